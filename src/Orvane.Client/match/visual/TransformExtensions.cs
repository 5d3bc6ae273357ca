using System.Numerics;
using Orvane.Client.Gameplay;

namespace Orvane.Client;

/// <summary>Turning a view toward a point in the plane.</summary>
public static class TransformExtensions
{
    /// <summary>
    /// Turns <paramref name="me"/> about z so that <paramref name="eye"/> (its up direction when not given)
    /// points at <paramref name="target"/>; a turn under 0.001 degrees changes nothing.
    /// </summary>
    public static void LookAt2D(ViewTransform me, Vector2 target, Vector2? eye = null)
    {
        float current = me.AngleZ * (MathF.PI / 180f);
        Vector2 from = eye ?? new Vector2(-MathF.Sin(current), MathF.Cos(current));
        Vector2 v = target - me.Node.WorldPosition;
        if (v == Vector2.Zero || from == Vector2.Zero)
        {
            return;
        }

        float angle = MathF.Atan2((from.X * v.Y) - (from.Y * v.X), Vector2.Dot(from, v)) * (180f / MathF.PI);
        if (Math.Abs(angle) >= 0.001f)
        {
            me.AngleZ += angle;
        }
    }
}
