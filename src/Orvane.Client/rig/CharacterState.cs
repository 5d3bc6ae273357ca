namespace Orvane.Client.Gameplay.Animation;

/// <summary>What a character is doing, as its views show it; the member names key the clips of every rig.</summary>
public enum CharacterState : byte
{
    None = 0,
    Idle = 1,
    Run = 2,
    Jump = 3,
    Landing = 4,
    EmotionSad = 5,
    EmotionHappy = 6,
    Stunned = 7,
    FlyUp = 8,
    FlyDown = 9,
}
