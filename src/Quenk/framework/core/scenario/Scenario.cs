namespace Quenk;

/// <summary>
/// Strings episodes into a chain: the next episode starts when one completes, and a failure without a
/// failure target starts the chain again from its first episode. Runs on the caller's thread.
/// </summary>
public partial class Scenario
{
    private readonly List<EpisodeStage> _stages = new();
    private EpisodeStage? _activeStage;
    private EpisodeStage? _pendingStage;
    private bool _isStartingStages;

    // Every stage start, stop and end moves the run on; an episode's report counts only for the run it was
    // started in, so a stopped episode that reports late (an answer arriving after a restart) moves nothing.
    private int _run;

    /// <summary>True from the start of a stage until the chain ends or is stopped.</summary>
    public bool IsActive { get; private set; }

    /// <summary>Called when the chain ends.</summary>
    public Action? OnScenarioComplete { get; set; }

    /// <summary>The episode of the active stage, or null.</summary>
    public Episode? ActiveEpisode => _activeStage?.Episode;

    /// <summary>Appends a stage; <paramref name="onComplete"/> and <paramref name="onFail"/> name the episode to run next, or null for the default.</summary>
    public void Register(Episode episode, Episode? onComplete = null, Episode? onFail = null)
    {
        ArgumentNullException.ThrowIfNull(episode);
        _stages.Add(new EpisodeStage(episode, onComplete, onFail));
    }

    /// <summary>Stops every episode and starts the first stage; without stages the chain ends at once.</summary>
    public void Start()
    {
        StopAll();
        if (_stages.Count == 0)
        {
            Log.Error("Empty Scenario");
            End();
            return;
        }

        StartStage(_stages[0]);
    }

    /// <summary>Stops every registered episode in registration order; the active stage is kept.</summary>
    public void StopAll()
    {
        _run++;
        _pendingStage = null;
        for (int i = 0; i < _stages.Count; i++)
        {
            _stages[i].Episode.Stop();
        }

        IsActive = false;
    }

    private void StartStage(EpisodeStage stage)
    {
        _pendingStage = stage;

        // An episode that ends inside its own Start asks for the next stage from within this loop; taking the
        // stages one after another here keeps a long run of instant episodes (or instant failures) off the stack.
        if (_isStartingStages)
        {
            return;
        }

        _isStartingStages = true;
        try
        {
            while (_pendingStage != null)
            {
                EpisodeStage next = _pendingStage;
                _pendingStage = null;
                int run = ++_run;
                _activeStage = next;
                next.Episode.OnComplete = () => OnEpisodeComplete(run);
                next.Episode.OnFail = () => OnEpisodeFail(run);
                next.Episode.Start();
                if (run == _run)
                {
                    IsActive = true;
                }
            }
        }
        finally
        {
            _isStartingStages = false;
        }
    }

    private void OnEpisodeComplete(int run)
    {
        EpisodeStage? stage = _activeStage;
        if (run != _run || stage == null)
        {
            return;
        }

        _run++;
        IsActive = false;
        if (stage.OnComplete != null)
        {
            StartStage(_stages[IndexOf(stage.OnComplete)]);
            return;
        }

        int next = _stages.IndexOf(stage) + 1;
        if (next >= _stages.Count)
        {
            Log.Info("Scenario completed chain");
            End();
            return;
        }

        StartStage(_stages[next]);
    }

    private void OnEpisodeFail(int run)
    {
        EpisodeStage? stage = _activeStage;
        if (run != _run || stage == null)
        {
            return;
        }

        _run++;
        IsActive = false;
        Log.Info("Episode failed = " + stage.Episode.GetType().FullName);
        if (stage.OnFail != null)
        {
            StartStage(_stages[IndexOf(stage.OnFail)]);
            return;
        }

        Log.Info("Scenario failed stage, start from begining");
        Start();
    }

    private void End()
    {
        _run++;
        IsActive = false;
        _activeStage = null;
        OnScenarioComplete?.Invoke();
    }

    // An episode that was never registered restarts the chain at its first stage.
    private int IndexOf(Episode episode)
    {
        for (int i = 0; i < _stages.Count; i++)
        {
            if (ReferenceEquals(_stages[i].Episode, episode))
            {
                return i;
            }
        }

        return 0;
    }
}
