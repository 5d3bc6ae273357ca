namespace Orvane.Gameplay.Config;

/// <summary>A field that pushes away from its centre. Config "ability_reverse_gravity_point".</summary>
public sealed class ReverseGravityPointConfig : GravityFieldConfig
{
}
