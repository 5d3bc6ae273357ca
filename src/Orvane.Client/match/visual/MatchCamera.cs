using System.Numerics;
using Quenk.Engine;

namespace Orvane.Client;

/// <summary>
/// The match's main camera in world units with y up, as the server's world is: its node's position is the
/// point shown at the centre of its view, <see cref="OrthographicSize"/> half the height of the view. The view is
/// the window less the band at its bottom that the HUD's controls own (<see cref="BottomBand"/>), so no control
/// ever covers the play.
/// </summary>
public sealed class MatchCamera : Component
{
    public static MatchCamera? Main { get; private set; }

    /// <summary>Half the visible height, in world units.</summary>
    public float OrthographicSize { get; set; } = 7f;

    /// <summary>Reference pixels at the bottom of the window kept for the HUD's controls: the world is not drawn there.</summary>
    public float BottomBand { get; set; }

    /// <summary>Added to the node's position while drawing (the shake).</summary>
    public Vector2 ShakeOffset { get; set; }

    public Vector2 Position
    {
        get => Node.WorldPosition;
        set => Node.WorldPosition = value;
    }

    public int ScreenWidth => Host.Backend.ScreenWidth;

    public int ScreenHeight => Host.Backend.ScreenHeight;

    /// <summary>The part of the window the world is drawn in, in screen pixels: all of it above the controls' band.</summary>
    public RectF Viewport
    {
        get
        {
            float width = ScreenWidth;
            float height = ScreenHeight;
            float band = BottomBand * UiSystem.ScaleFor(width, height);
            return new RectF(0f, 0f, width, Math.Max(1f, height - band));
        }
    }

    public float Aspect
    {
        get
        {
            RectF view = Viewport;
            return view.Height <= 0f ? 1f : view.Width / view.Height;
        }
    }

    /// <summary>Screen pixels per world unit now.</summary>
    public float PixelsPerUnit => Viewport.Height / (2f * Math.Max(0.01f, OrthographicSize));

    /// <summary>The screen pixel of world point <paramref name="world"/>.</summary>
    public Vector2 WorldToScreen(Vector2 world)
    {
        RectF view = Viewport;
        float ppu = view.Height / (2f * Math.Max(0.01f, OrthographicSize));
        Vector2 centre = Position + ShakeOffset;
        return new Vector2(view.Center.X + ((world.X - centre.X) * ppu), view.Center.Y - ((world.Y - centre.Y) * ppu));
    }

    /// <summary>The world point at screen pixel <paramref name="screen"/>.</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        RectF view = Viewport;
        float ppu = view.Height / (2f * Math.Max(0.01f, OrthographicSize));
        Vector2 centre = Position + ShakeOffset;
        return centre + new Vector2((screen.X - view.Center.X) / ppu, (view.Center.Y - screen.Y) / ppu);
    }

    /// <summary>The world-to-screen mapping of this frame, shake included.</summary>
    public WorldProjection Projection
    {
        get
        {
            RectF view = Viewport;
            return new(Position + ShakeOffset, view.Center, view.Height / (2f * Math.Max(0.01f, OrthographicSize)));
        }
    }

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
