namespace Orvane.Gameplay.Units;

/// <summary>An object that can be made untouchable for a while (the ball around goals).</summary>
public interface IProtectable
{
    bool IsProtected();

    void SetProtect();

    void ResetProtect();
}
