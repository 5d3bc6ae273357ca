namespace Quenk.Tests.Core.Scenarios;

/// <summary>An episode whose end the test decides, optionally from inside its own start.</summary>
internal sealed class ScriptedEpisode : Scenario.Episode
{
    private readonly List<string>? _trace;

    public ScriptedEpisode(string name, List<string>? trace = null)
    {
        Name = name;
        _trace = trace;
    }

    public string Name { get; }

    public int Starts { get; private set; }

    public int Stops { get; private set; }

    /// <summary>Runs inside Start, after the start is counted.</summary>
    public Action<ScriptedEpisode>? OnStarted { get; set; }

    public override void Start()
    {
        Starts++;
        _trace?.Add("start " + Name);
        OnStarted?.Invoke(this);
    }

    public override void Stop()
    {
        Stops++;
        _trace?.Add("stop " + Name);
    }

    public void Succeed() => OnComplete?.Invoke();

    public void Break() => OnFail?.Invoke();
}
