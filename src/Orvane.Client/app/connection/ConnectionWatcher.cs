using Orvane.Client.NativePopupDialog;
using PleaseStandByWindow;
using Quenk.Engine;

namespace Orvane.Client;

/// <summary>
/// Watches the connection while the player is in the menus or a match. A check is good when the client is
/// connected and authorized and the one-way latency is under <see cref="MaxAllowedPingValue"/>. After a bad
/// check the connection-problem overlay shows and the watcher waits; one good waiting check restores normal
/// checking, five bad ones close the connection and show the connection-lost dialog, once.
/// </summary>
public sealed class ConnectionWatcher : Component
{
    private Node? _connectionProblemCanvasInScene;

    public static ConnectionWatcher? Instance { get; private set; }

    /// <summary>One-way latency from which a check counts as bad.</summary>
    public int MaxAllowedPingValue { get; set; } = 900;

    public float TimeInterval { get; set; } = 2f;

    public int CountOfIncorrectToLeave { get; set; } = 5;

    public int CountOfIncorrect { get; private set; }

    public bool IsShowConnectionProblem { get; private set; }

    public bool IsShowDialog { get; private set; }

    /// <summary>Times the connection-lost dialog was shown by this watcher.</summary>
    public int DialogsShown { get; private set; }

    /// <summary>The connection to judge; the registered manager unless set.</summary>
    public ConnectionManager? Connection { get; set; }

    /// <summary>The latency source; the registered clock synchronisation unless set.</summary>
    public TimeSyncManager? TimeSync { get; set; }

    /// <summary>Called when the connection is given up, before the dialog (the launcher's disconnect).</summary>
    public Action? OnGiveUp { get; set; }

    public void StartCheck() => InvokeRepeating(Check, TimeInterval, TimeInterval);

    public void StopCheck()
    {
        CancelInvoke(nameof(Check));
        CancelInvoke(nameof(WaitForConnect));
        CountOfIncorrect = 0;
    }

    public void Check()
    {
        if (IsGood())
        {
            return;
        }

        Log.Info(typeof(ConnectionWatcher).FullName + ": connection problem. Waiting for connect ...");
        CountOfIncorrect = 0;
        InvokeRepeating(WaitForConnect, TimeInterval, TimeInterval);
        ShowConnectionProblem();
        CancelInvoke(nameof(Check));
    }

    public void WaitForConnect()
    {
        if (CountOfIncorrect >= CountOfIncorrectToLeave)
        {
            StopCheck();
            (Connection ?? ConnectionManager.Instance).SetConnectionInvalid();
            OnGiveUp?.Invoke();
            ShowConnectionLostMsg();
            return;
        }

        if (IsGood())
        {
            HideConnectionProblem();
            CountOfIncorrect = 0;
            CancelInvoke(nameof(WaitForConnect));
            InvokeRepeating(Check, TimeInterval, TimeInterval);
            return;
        }

        CountOfIncorrect++;
    }

    public void ShowConnectionProblem()
    {
        if (_connectionProblemCanvasInScene == null || _connectionProblemCanvasInScene.IsDestroyed)
        {
            _connectionProblemCanvasInScene = ConnectionProblemOverlay.Build(Host.Scenes, ConnectionProblemOverlay.ServerTried((Connection ?? ConnectionManager.Instance).Settings));
        }

        IsShowConnectionProblem = true;
    }

    public void HideConnectionProblem()
    {
        _connectionProblemCanvasInScene?.Destroy();
        _connectionProblemCanvasInScene = null;
        IsShowConnectionProblem = false;
    }

    public void ShowConnectionLostMsg()
    {
        // The watcher gives up once per loss: a second call while the dialog is up shows nothing new.
        if (IsShowDialog)
        {
            return;
        }

        if (PleaseStandBy.Instance?.IsShown == true)
        {
            PleaseStandBy.Instance.Hide();
        }

        IsShowDialog = true;
        DialogsShown++;
        PopupDialogFacade.Instance.ShowConnectionProblemFoundOk(OnConnectionLostAcknowledged, ConnectionProblemOverlay.ServerTried((Connection ?? ConnectionManager.Instance).Settings));
    }

    protected override void OnCreate()
    {
        ConnectionWatcher? earlier = Instance;
        if (earlier != null && !ReferenceEquals(earlier, this) && !earlier.IsDestroyed)
        {
            earlier.StopCheck();
            earlier.StopAllRoutines();
            earlier.Node.Destroy();
        }

        Instance = this;
        if (Node.Parent == null)
        {
            Node.KeepAcrossScenes();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private bool IsGood() =>
        (Connection ?? ConnectionManager.Instance).ConnectedProperly &&
        (TimeSync ?? TimeSyncManager.Instance).CurrentPingTimestamp < MaxAllowedPingValue;

    private void OnConnectionLostAcknowledged()
    {
        HideConnectionProblem();
        Log.Info(typeof(ConnectionWatcher).FullName + ": connection problem not fixit. Leave ...");
        if (PleaseStandBy.Instance?.IsShown == true)
        {
            PleaseStandBy.Instance.Hide();
        }

        IsShowDialog = false;
        Host.Scenes.LoadScene(0);
    }
}
