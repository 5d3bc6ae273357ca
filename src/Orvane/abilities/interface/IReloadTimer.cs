namespace Orvane.Gameplay.Abilitys.Interface;

/// <summary>An ability with a pending timer that its container may cancel (an immediate reload).</summary>
public interface IReloadTimer
{
    /// <summary>Cancels the pending deactivation or reload timer, if any.</summary>
    void CancelPendingTimer();
}
