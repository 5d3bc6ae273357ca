namespace Orvane.Gameplay.Units.Extensions;

/// <summary>An object's size control, as abilities and the registry's world sync use it.</summary>
public interface IScaleController
{
    void SetScale(float newScale);

    float GetCurrentScale();

    void ResetScale();

    /// <summary>Re-sends the current scale to the room marked as a sync event, without touching the body.</summary>
    void SyncScale();

    bool IsScaleChanged();
}
