using System.Numerics;
using Quenk.Engine;

namespace Orvane.Client;

/// <summary>
/// The match's main camera in world units with y up, as the server's world is: its node's position is the
/// point shown at the centre of the screen, <see cref="OrthographicSize"/> half the height of the view.
/// </summary>
public sealed class MatchCamera : Component
{
    public static MatchCamera? Main { get; private set; }

    /// <summary>Half the visible height, in world units.</summary>
    public float OrthographicSize { get; set; } = 7f;

    /// <summary>Added to the node's position while drawing (the shake).</summary>
    public Vector2 ShakeOffset { get; set; }

    public Vector2 Position
    {
        get => Node.WorldPosition;
        set => Node.WorldPosition = value;
    }

    public int ScreenWidth => Host.Backend.ScreenWidth;

    public int ScreenHeight => Host.Backend.ScreenHeight;

    public float Aspect => ScreenHeight == 0 ? 1f : ScreenWidth / (float)ScreenHeight;

    /// <summary>Screen pixels per world unit now.</summary>
    public float PixelsPerUnit => ScreenHeight / (2f * Math.Max(0.01f, OrthographicSize));

    /// <summary>The screen pixel of world point <paramref name="world"/>.</summary>
    public Vector2 WorldToScreen(Vector2 world)
    {
        float ppu = PixelsPerUnit;
        Vector2 centre = Position + ShakeOffset;
        return new Vector2((ScreenWidth / 2f) + ((world.X - centre.X) * ppu), (ScreenHeight / 2f) - ((world.Y - centre.Y) * ppu));
    }

    /// <summary>The world-to-screen mapping of this frame, shake included.</summary>
    public WorldProjection Projection => new(Position + ShakeOffset, new Vector2(ScreenWidth / 2f, ScreenHeight / 2f), PixelsPerUnit);

    /// <summary>True when world point <paramref name="world"/> is inside the view.</summary>
    public bool IsVisible(Vector2 world)
    {
        Vector2 d = world - Position;
        return Math.Abs(d.X) <= OrthographicSize * Aspect && Math.Abs(d.Y) <= OrthographicSize;
    }

    protected override void OnCreate() => Main = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Main, this))
        {
            Main = null;
        }
    }
}
