namespace Orvane.Gameplay.Config;

/// <summary>A field that pulls toward its centre. Config "ability_gravitypoint".</summary>
public sealed class GravityPointConfig : GravityFieldConfig
{
}
