namespace Orvane.Gameplay.Units;

/// <summary>While on, the character cannot be stunned.</summary>
public interface IGodMode
{
    void On();

    void Off();

    bool IsGodModeOn();
}
