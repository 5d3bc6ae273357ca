namespace Orvane.Gameplay.Config;

/// <summary>Hiding the owner from the other team. Config "ability_hide_me".</summary>
public sealed class HideMeConfig : HidingAbilityConfig
{
}
