namespace Orvane.Gameplay.Config;

/// <summary>Hiding the ball from the other team. Config "ability_hide_ball".</summary>
public sealed class HideBallConfig : HidingAbilityConfig
{
}
