using Game.Client;
using Game.Client.Analytics;
using Orvane.Client.NativePopupDialog;
using Quenk.Client;
using Quenk.Engine;

namespace Orvane.Client;

/// <summary>
/// The start-up controller of scene 0: runs a fixed queue of start-up actions one at a time behind the
/// progress bar, each holding the bar for at least one unit of it, and one second after the bar is full
/// loads the main menu. Every later scene asks <see cref="CheckInit"/> first.
/// </summary>
public sealed class OneTimeInit : Component
{
    private readonly Queue<Action> _initialTasks = new();
    private Action? _currentInitTask;
    private int _progressBarTargetValue;
    private bool _isInit;

    /// <summary>The live start-up controller, or null.</summary>
    public static OneTimeInit? Instance { get; private set; }

    /// <summary>When set, every local preference is deleted when the controller starts.</summary>
    public bool IsNeedResetPlayerData { get; set; }

    /// <summary>Seconds between the full bar and loading scene 1.</summary>
    public float DelayBeforeLoadNextScene { get; set; } = 1f;

    /// <summary>Bar units added per frame.</summary>
    public float LoadSpeedStep { get; set; } = 0.05f;

    public ProgressBar ProgressBar { get; set; } = null!;

    public Label ProgressText { get; set; } = null!;

    /// <summary>Called once when the bar is full.</summary>
    public List<Action> OnProgressComplete { get; } = new();

    /// <summary>True once start-up has finished in this process.</summary>
    public bool IsInit => _isInit;

    /// <summary>Start-up actions left in the queue.</summary>
    public int QueuedActions => _initialTasks.Count;

    /// <summary>True when start-up has finished; otherwise loads scene 0 and returns false.</summary>
    public static bool CheckInit()
    {
        if (Instance != null && !Instance.IsDestroyed && Instance.IsInit)
        {
            return true;
        }

        EngineHost.Current?.Scenes.LoadScene(0);
        return false;
    }

    /// <summary>The failed-start-up popup: Retry reloads the active scene, Exit ends the analytics session and quits.</summary>
    public void ShowGameInitFailed() => PopupDialogFacade.Instance.ShowGameInitFailed(
        () => Host.Scenes.ReloadActive(),
        () =>
        {
            ProductAnalyticService.EndSession();
            Host.Quit();
        });

    protected override void OnCreate()
    {
        if (IsNeedResetPlayerData)
        {
            Preferences.Storage.DeleteAll();
        }

        OneTimeInit? older = Instance;
        if (older != null && !ReferenceEquals(older, this) && !older.IsDestroyed)
        {
            older.Node.Destroy();
            ProductAnalyticService.EndSession();
        }

        Instance = this;
        _initialTasks.Enqueue(HideDebugConsoleButton);
        _initialTasks.Enqueue(CheckInternet);
        _initialTasks.Enqueue(FetchRemoteConfig);
        _initialTasks.Enqueue(InitAdMediation);
        _initialTasks.Enqueue(InitAttribution);
        _initialTasks.Enqueue(InitPush);
        _initialTasks.Enqueue(InitAnalyticsManager);
        _initialTasks.Enqueue(InitHaptic);
    }

    /// <summary>Sets up the bar once the scene has given the controller its bar and text.</summary>
    public void BindProgress(ProgressBar bar, Label text)
    {
        ProgressBar = bar;
        ProgressText = text;
        bar.MinValue = 0;
        bar.MaxValue = _initialTasks.Count + 1;
        bar.Value = 0;
        text.Text = "0%";
        _progressBarTargetValue = 0;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    protected override void Update()
    {
        if (Host.Input.IsKeyPressed(Key.Escape) && !_isInit)
        {
            Host.Scenes.ReloadActive();
        }

        if (_isInit)
        {
            return;
        }

        ProgressBar bar = ProgressBar;
        if (bar.Value <= bar.MaxValue && _currentInitTask == null && bar.Value >= _progressBarTargetValue)
        {
            if (_initialTasks.Count > 0)
            {
                Action next = _initialTasks.Dequeue();
                _currentInitTask = next;
                _progressBarTargetValue++;
                try
                {
                    next();
                }
                catch (Exception ex)
                {
                    // The action stays current: start-up stops here until the back key reloads the scene.
                    Log.Error(ex.Message + "///" + ex.StackTrace + "///" + ex.Source);
                }
            }
            else
            {
                _progressBarTargetValue++;
            }
        }

        if (bar.Value < _progressBarTargetValue)
        {
            // Float steps of 0.05 land a hair short of a whole unit; stopping at the target keeps the bar
            // from creeping one step past a unit whose action has not completed.
            bar.Value = Math.Min(bar.Value + LoadSpeedStep, _progressBarTargetValue);
            if (_progressBarTargetValue - bar.Value < LoadSpeedStep * 1e-3f)
            {
                bar.Value = _progressBarTargetValue;
            }

            float max = bar.MaxValue;
            float shown = (1f - ((max - bar.Value) / max)) * 100f;
            ProgressText.Text = ((int)Math.Truncate((double)shown)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        }

        if (bar.Value == bar.MaxValue)
        {
            _isInit = true;
            Invoke(OnInitSucces, DelayBeforeLoadNextScene);
            foreach (Action listener in OnProgressComplete)
            {
                listener();
            }
        }
    }

    /// <summary>Called one delay after the bar is full: keeps the controller and opens the main menu.</summary>
    public void OnInitSucces()
    {
        Log.Warning("OnInitSucces");
        Node.KeepAcrossScenes();
        Host.Scenes.LoadScene(1);
    }

    private void CompleteCurrentTask() => _currentInitTask = null;

    private void HideDebugConsoleButton()
    {
        DebugConsole.HideButton();
        CompleteCurrentTask();
    }

    private void CheckInternet()
    {
        Log.Warning("CheckInternet");
        if (!NetHelper.IsInternetAvaliable())
        {
            // Start-up waits here: Retry reloads the scene, which runs the whole queue again.
            PopupDialogFacade.Instance.ShowNoInternet(() => Host.Scenes.ReloadActive());
            return;
        }

        CompleteCurrentTask();
    }

    private void FetchRemoteConfig()
    {
        RemoteConfigFacade facade = RemoteConfigFacade.Instance ?? throw new InvalidOperationException("the start-up scene has no remote configuration facade");
        facade.Fetch(CompleteCurrentTask);
    }

    private void InitAdMediation() => AdMediation.Initialize(NetworkSettings.Instance.AdMediationKey, CompleteCurrentTask);

    private void InitAttribution() => CompleteCurrentTask();

    private void InitPush()
    {
        PushIntegration.Instance?.Init();
        CompleteCurrentTask();
    }

    private void InitAnalyticsManager()
    {
        AnalyticsManager manager = AnalyticsManager.Instance ?? throw new InvalidOperationException("the start-up scene has no analytics manager");
        manager.AddService(AnalyticsServiceTypes.ProductAnalytics);
        manager.AddService(AnalyticsServiceTypes.SocialNetwork);
        manager.AddService(AnalyticsServiceTypes.EngineAnalytics);
        manager.AddService(AnalyticsServiceTypes.MobileAnalytics);
        manager.AddService(AnalyticsServiceTypes.Attribution);
        manager.Init();
        CompleteCurrentTask();
    }

    private void InitHaptic()
    {
        Haptics.Enabled = Preferences.Storage.GetInt(PreferenceKeys.HAPTIC, 1) == 1;
        CompleteCurrentTask();
    }
}
