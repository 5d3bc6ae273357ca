using System.Numerics;

namespace Orvane.Gameplay.Physics;

/// <summary>Small 2D vector helpers of the world's physics code.</summary>
public static class Vector2Extention
{
    private const float DEG_TO_RAD = 0.017453292f;
    private const float RAD_TO_DEG = 57.29578f;

    public static float Length(Vector2 v) => MathF.Sqrt((v.X * v.X) + (v.Y * v.Y));

    public static float LengthSquared(Vector2 v) => (v.X * v.X) + (v.Y * v.Y);

    public static float Dot(Vector2 a, Vector2 b) => (a.X * b.X) + (a.Y * b.Y);

    public static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    public static Vector2 Cross(float s, Vector2 a) => new(-s * a.Y, s * a.X);

    public static Vector2 Cross(Vector2 a, float s) => new(s * a.Y, -s * a.X);

    public static Vector2 Mul(Vector2 a, Vector2 b) => new(a.X * b.X, a.Y * b.Y);

    public static float DistanceSquared(Vector2 a, Vector2 b) => LengthSquared(a - b);

    /// <summary>Both components smaller in magnitude than the smallest positive float.</summary>
    public static bool IsZero(Vector2 v) => MathF.Abs(v.X) < float.Epsilon && MathF.Abs(v.Y) < float.Epsilon;

    public static bool IsValid(Vector2 v) => true;

    public static Vector2 RotateInRadians(Vector2 v, float radians)
    {
        float cos = MathF.Cos(radians);
        float sin = MathF.Sin(radians);
        return new Vector2((cos * v.X) - (sin * v.Y), (sin * v.X) + (cos * v.Y));
    }

    public static Vector2 Rotate(Vector2 v, float degrees) => RotateInRadians(v, degrees * DEG_TO_RAD);

    public static float AngleInRadians(Vector2 v) => MathF.Atan2(v.Y, v.X);

    public static float AngleInDegrees(Vector2 v) => MathF.Atan2(v.Y, v.X) * RAD_TO_DEG;

    /// <summary>The signed angle from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float Angle(Vector2 a, Vector2 b) => MathF.Atan2(Cross(a, b), Dot(a, b));

    public static float SignAngleInRadians(Vector2 a, Vector2 b) => Angle(a, b);

    public static float AngleInDegrees(Vector2 a, Vector2 b) => Angle(a, b) * RAD_TO_DEG;

    /// <summary>
    /// Projection as the world's code uses it: <paramref name="a"/> itself when <paramref name="b"/> has no length;
    /// otherwise the direction of b times Dot(b, a) / |b|.
    /// </summary>
    public static Vector2 Projection(Vector2 a, Vector2 b)
    {
        float length = Length(b);
        if (length <= float.Epsilon)
        {
            return a;
        }

        return b / length * (Dot(b, a) / length);
    }
}
