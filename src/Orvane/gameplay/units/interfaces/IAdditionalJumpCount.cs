namespace Orvane.Gameplay.Units;

/// <summary>Extra jumps an ability grants.</summary>
public interface IAdditionalJumpCount
{
    void SetAdditionalJumpCount(int count);

    void ResetAdditionalJumpCount();

    int GetAdditionalJumpCount();
}
