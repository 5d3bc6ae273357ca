using System.Globalization;
using System.Numerics;
using Quenk;
using Quenk.Engine;

namespace Pellam.Swipes;

/// <summary>Where a swipe went.</summary>
public enum Swipe : byte
{
    None = 0,
    Up = 1,
    Down = 2,
    Left = 3,
    TopLeft = 4,
    BottomLeft = 5,
    Right = 6,
    TopRight = 7,
    BottomRight = 8,
}

/// <summary>
/// The swipe detector of the match scene. On the desktop a swipe is a drag of the left mouse button: where it was
/// pressed to where it was let go. A drag shorter than <see cref="MinSwipeLength"/> pixels is no swipe (None); a
/// longer one is told as one of eight directions, up being up on the screen. One per scene.
/// </summary>
public sealed class SwipeManager : Component
{
    private Vector2 _fingerStart;
    private Vector2 _fingerEnd;
    private float _angle;
    private Vector2 _strength;

    public static SwipeManager? Instance { get; private set; }

    public float MinSwipeLength { get; set; } = 200f;

    public bool ShowDebugInfo { get; set; }

    /// <summary>The direction of a drag just let go, once per drag.</summary>
    public event Action<Swipe>? OnSwipe;

    /// <summary>The direction of a drag of <paramref name="strength"/> (x right, y up), or null on a bound between two.</summary>
    public static Swipe? Direction(Vector2 strength, float minLength, out float angle)
    {
        angle = 0f;
        if (strength.Length() < minLength)
        {
            return Swipe.None;
        }

        angle = MathF.Atan2(strength.Y, strength.X) / MathF.PI;
        return ByAngle(angle);
    }

    /// <summary>The direction of a drag at <paramref name="angle"/> (in half turns, -1 to 1), or null on a bound between two.</summary>
    public static Swipe? ByAngle(float angle) =>
        angle switch
        {
            > 0.375f and < 0.625f => Swipe.Up,
            > -0.625f and < -0.375f => Swipe.Down,
            < -0.875f or > 0.875f => Swipe.Left,
            > -0.125f and < 0.125f => Swipe.Right,
            > 0.125f and < 0.375f => Swipe.TopRight,
            > 0.625f and < 0.875f => Swipe.TopLeft,
            > -0.375f and < -0.125f => Swipe.BottomRight,
            > -0.875f and < -0.625f => Swipe.BottomLeft,
            _ => null,
        };

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }

        OnSwipe = null;
    }

    protected override void Update()
    {
        InputState input = Host.Input;
        if (input.IsMousePressed(MouseButton.Left))
        {
            _fingerStart = input.MousePosition;
            _fingerEnd = _fingerStart;
        }

        if (!input.IsMouseReleased(MouseButton.Left))
        {
            return;
        }

        _fingerEnd = input.MousePosition;

        // Screen pixels grow downward; a swipe's up is up on the screen.
        _strength = new Vector2(_fingerEnd.X - _fingerStart.X, _fingerStart.Y - _fingerEnd.Y);
        Swipe? swipe = Direction(_strength, MinSwipeLength, out _angle);
        if (swipe == Swipe.None)
        {
            OnSwipe?.Invoke(Swipe.None);
            return;
        }

        if (ShowDebugInfo)
        {
            Log.Info(_angle.ToString(CultureInfo.InvariantCulture), Log.Type.Engine);
        }

        if (swipe is { } direction)
        {
            OnSwipe?.Invoke(direction);
            if (ShowDebugInfo)
            {
                Log.Info(DebugName(direction), Log.Type.Engine);
            }
        }
    }

    private static string DebugName(Swipe swipe) => swipe switch
    {
        Swipe.Up => "Up",
        Swipe.Down => "Down",
        Swipe.Left => "Left",
        Swipe.Right => "Right",
        Swipe.TopRight => "top right",
        Swipe.TopLeft => "top left",
        Swipe.BottomRight => "bottom right",
        _ => "bottom left",
    };
}
