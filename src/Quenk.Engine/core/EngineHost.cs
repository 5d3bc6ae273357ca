using System.Collections;
using Quenk.Client.Timing;

namespace Quenk.Engine;

/// <summary>
/// One running engine: its drawing backend, audio, input, scenes, timed calls and UI. Each frame it reads
/// the input, runs a pending scene load, runs the framework's frame loop (fixed steps, then the frame, in
/// which components update and timed calls fall due) and draws. Main thread only.
/// </summary>
public sealed class EngineHost : IDisposable
{
    private readonly RoutineRunner _routines = new();
    private readonly UpdatesProvider _provider;
    private string? _captureTarget;

    public EngineHost(IRenderBackend backend, IAudioBackend? audio = null)
    {
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
        Audio = audio ?? new SilentAudio();
        Scenes = new SceneManager(this);
        Ui = new UiSystem(this);
        _provider = UpdatesProvider.CreateNewProvider("Engine");
        _provider.RegisterFixedUpdate(OnFixedStep);
        _provider.RegisterUpdate(OnFrame);
        _provider.RegisterLateUpdate(OnAfterFrame);
        Current = this;
    }

    /// <summary>The host made last and not yet disposed.</summary>
    public static EngineHost? Current { get; private set; }

    public IRenderBackend Backend { get; }

    public IAudioBackend Audio { get; }

    public SceneManager Scenes { get; }

    public UiSystem Ui { get; }

    public TimedCalls TimedCalls { get; } = new();

    /// <summary>This frame's raw input.</summary>
    public InputState Input { get; } = new();

    /// <summary>The named axes and buttons.</summary>
    public InputMap InputMap { get; set; } = InputMap.CreateDefault();

    /// <summary>Colour the screen is cleared to each frame.</summary>
    public Color32 ClearColor { get; set; } = new(24, 28, 36);

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Seconds of the frame now running.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Routines running now.</summary>
    public int RoutineCount => _routines.Count;

    private bool _quitRequested;

    /// <summary>Set to end the window loop after the current frame.</summary>
    public bool QuitRequested
    {
        get => Volatile.Read(ref _quitRequested);
        private set => Volatile.Write(ref _quitRequested, value);
    }

    /// <summary>The named axis value in -1..1.</summary>
    public float GetAxis(string name) => InputMap.GetAxis(Input, name);

    /// <summary>True while the named button is held.</summary>
    public bool GetButton(string name) => InputMap.GetButton(Input, name);

    /// <summary>True in the frame the named button went down.</summary>
    public bool GetButtonDown(string name) => InputMap.GetButtonDown(Input, name);

    /// <summary>Ends the window loop after this frame.</summary>
    /// <remarks>Safe from any thread (a signal handler's): the loop ends after the frame under way.</remarks>
    public void Quit() => QuitRequested = true;

    /// <summary>Writes the next drawn frame to <paramref name="pngPath"/>.</summary>
    public void CaptureNextFrame(string pngPath) => _captureTarget = pngPath;

    /// <summary>Raised after a capture was written (true) or failed (false), with its path.</summary>
    public event Action<string, bool>? Captured;

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/>: input, scene load, the frame loop, drawing.</summary>
    public void RunFrame(float deltaSeconds)
    {
        DeltaTime = deltaSeconds;
        Input.BeginFrame();
        Backend.PollInput(Input);
        Scenes.ApplyPendingLoad();
        FrameLoop.RunFrame(deltaSeconds);
        Draw();
        FrameCount++;
    }

    /// <summary>Runs frames until the window is closed or <see cref="Quit"/> is called.</summary>
    public void RunWindowLoop()
    {
        while (!Backend.CloseRequested && !QuitRequested)
        {
            RunFrame(Backend.FrameSeconds);
        }

        FrameLoop.ApplicationQuit();
    }

    internal IEnumerator StartRoutine(Component owner, IEnumerator steps) => _routines.Start(owner, steps);

    internal void StopRoutine(IEnumerator steps) => _routines.Stop(steps);

    internal void StopRoutines(Component owner) => _routines.StopAll(owner);

    private void OnFixedStep() => Scenes.RunUpdates(fixedStep: true);

    private void OnFrame()
    {
        Ui.ProcessInput();
        Scenes.RunUpdates(fixedStep: false);
        TimedCalls.Run();
        _routines.Run();
    }

    private void OnAfterFrame() => Scenes.FlushDestroyed();

    private void Draw()
    {
        Backend.BeginFrame(ClearColor);
        WorldDrawing.Draw(this);
        Ui.Draw();
        if (_captureTarget != null)
        {
            string path = _captureTarget;
            _captureTarget = null;
            bool ok = Backend.CaptureScreen(path);
            Captured?.Invoke(path, ok);
        }

        Backend.EndFrame();
    }

    public void Dispose()
    {
        Scenes.DestroyAll();
        _provider.Destroy();
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }

        Audio.Dispose();
        Backend.Dispose();
    }
}
