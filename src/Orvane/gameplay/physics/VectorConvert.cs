using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using NVector2 = System.Numerics.Vector2;

namespace Orvane.Gameplay.Physics;

/// <summary>Our vectors are System.Numerics ones; the engine has its own struct of the same layout.</summary>
public static class VectorConvert
{
    public static AVector2 ToPhysics(this NVector2 v) => new(v.X, v.Y);

    public static NVector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);

    /// <summary>Both components are finite numbers.</summary>
    public static bool IsFinite(this NVector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
