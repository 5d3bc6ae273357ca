using Quenk.Engine;

namespace PleaseStandByWindow;

/// <summary>
/// The modal wait overlay shown while a request is pending. With a callback, it closes itself after
/// <see cref="PSBWSettings.TimeToAutoClose"/> seconds and runs the callback first. The wait screen belongs
/// to the scene that was active at <see cref="Show"/>: a scene load removes it.
/// </summary>
public sealed class PleaseStandBy : Component
{
    private Node? _activeCanvas;

    /// <summary>The overlay of the running client, or null.</summary>
    public static PleaseStandBy? Instance { get; private set; }

    /// <summary>The callback of the armed automatic close, or null.</summary>
    public Action? OnAutoClose { get; private set; }

    /// <summary>True while a wait screen is on screen.</summary>
    public bool IsShown => _activeCanvas != null && !_activeCanvas.IsDestroyed;

    /// <summary>Shows the wait screen; with a callback, arms the automatic close.</summary>
    public void Show(Action? onAutoClose)
    {
        if (IsShown)
        {
            Log.Warning("Already show!", Log.Type.Engine);
            return;
        }

        _activeCanvas = WaitScreen.Build(Host.Scenes);
        if (onAutoClose != null)
        {
            OnAutoClose = onAutoClose;
            Invoke(AutoHide, PSBWSettings.Instance.TimeToAutoClose);
        }
    }

    /// <summary>Removes the wait screen and cancels a pending automatic close.</summary>
    public void Hide()
    {
        if (!IsShown)
        {
            Log.Warning("Nothing to hide!", Log.Type.Engine);
            return;
        }

        _activeCanvas!.Destroy();
        _activeCanvas = null;
        CancelInvoke(nameof(AutoHide));
    }

    /// <summary>Hides after <paramref name="delaySeconds"/>.</summary>
    public void Hide(float delaySeconds) => Invoke(DelayedHide, delaySeconds);

    protected override void OnCreate()
    {
        Instance = this;
        Node.KeepAcrossScenes();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }

        OnAutoClose = null;
    }

    private void DelayedHide() => Hide();

    private void AutoHide()
    {
        if (!IsShown)
        {
            Log.Warning("Nothing to AutoHide!", Log.Type.Engine);
            return;
        }

        OnAutoClose?.Invoke();
        Hide();
        OnAutoClose = null;
    }
}
