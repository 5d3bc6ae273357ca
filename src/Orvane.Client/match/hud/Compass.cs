using System.Numerics;
using Quenk.Engine;

namespace Orvane.Client.UI;

/// <summary>
/// A compass arrow on the HUD that points at its target (the ball, or the goal to score in) while the target is off
/// screen: it sits at the screen's edge in the target's direction and turns toward it. Without a target it searches
/// the scene for a node tagged <see cref="Tag"/> every <see cref="FinderDelay"/> seconds while auto search is on.
/// </summary>
public sealed class Compass : Component
{
    /// <summary>Reference pixels kept between the arrow and the view's edge, and free at the top for the HUD's score and timer.</summary>
    public const float EDGE = 44f;
    public const float TOP_BAND = 120f;

    /// <summary>World units of a target past the view's edge that still count as in sight (a goal's half width).</summary>
    public const float VISIBLE_MARGIN = 1.2f;

    private bool _started;
    private float _searchWait;
    private bool _searching;

    public bool IsOnCanvas { get; set; } = true;

    public Node? Target { get; set; }

    public bool IsAutoSearchEnable { get; set; }

    public string Tag { get; set; } = "MyTag";

    public CompassArrow? Arrow { get; set; }

    public float FinderDelay { get; set; } = 0.25f;

    /// <summary>Searches made so far.</summary>
    public int Searches { get; private set; }

    protected override void Update()
    {
        if (!_started)
        {
            _started = true;
            if (Arrow == null)
            {
                Log.Warning("Compas: Не задан указатель на цель!", Log.Type.Engine);
                Enabled = false;
                return;
            }

            if (Target == null)
            {
                Log.Warning("Compas: Не задана цель! Поиск цели по тегу " + Tag, Log.Type.Engine);
                _searching = IsAutoSearchEnable;
            }
        }

        if (Arrow == null)
        {
            return;
        }

        if (Target == null || Target.IsDestroyed)
        {
            Target = null;
            Arrow.Shown = false;
            if (IsAutoSearchEnable)
            {
                _searching = true;
                Search();
            }

            return;
        }

        MatchCamera? camera = MatchCamera.Main;
        if (camera == null)
        {
            Arrow.Shown = false;
            return;
        }

        // Shown only while the target is off screen: on screen the target speaks for itself.
        Vector2 away = Target.WorldPosition - camera.Position;
        if (Math.Abs(away.X) <= (camera.OrthographicSize * camera.Aspect) + VISIBLE_MARGIN && Math.Abs(away.Y) <= camera.OrthographicSize + VISIBLE_MARGIN)
        {
            Arrow.Shown = false;
            return;
        }

        float scale = Math.Max(0.01f, Host.Ui.Scale);
        Vector2 screen = IsOnCanvas ? camera.WorldToScreen(Target.WorldPosition) / scale : Target.WorldPosition;
        // Inside the camera's view, which ends above the HUD's controls.
        RectF view = camera.Viewport;
        var size = new Vector2(view.Width / scale, view.Height / scale);
        Vector2 centre = size / 2f;
        Vector2 d = screen - centre;
        var min = new Vector2(EDGE, TOP_BAND);
        Vector2 max = size - new Vector2(EDGE, EDGE);

        // Along the line from the screen's centre to the target, to the edge of the free area.
        float t = 1f;
        if (d.X != 0f)
        {
            t = Math.Min(t, ((d.X > 0 ? max.X : min.X) - centre.X) / d.X);
        }

        if (d.Y != 0f)
        {
            t = Math.Min(t, ((d.Y > 0 ? max.Y : min.Y) - centre.Y) / d.Y);
        }

        Vector2 at = centre + (d * Math.Max(0f, t));
        Vector2 v = screen - at;

        // The angle from the x axis to the target, negated when the arrow is not below it (screen y grows down).
        float angle = MathF.Acos(Math.Clamp(v.X / Math.Max(0.0001f, v.Length()), -1f, 1f)) * 180f / MathF.PI;
        Arrow.AngleDeg = at.Y >= screen.Y ? -angle : angle;
        Arrow.Place(at.X - (CompassArrow.SIZE / 2f), at.Y - (CompassArrow.SIZE / 2f), CompassArrow.SIZE, CompassArrow.SIZE);
        Arrow.Shown = true;
    }

    private void Search()
    {
        _searchWait -= Host.DeltaTime;
        if (!_searching || _searchWait > 0f)
        {
            return;
        }

        Searches++;
        Node? found = Host.Scenes.FindWithTag(Tag);
        if (found != null)
        {
            Target = found;
            _searching = false;
            return;
        }

        _searchWait = FinderDelay;
    }
}

/// <summary>The compass's arrow: a round badge in its colour with a pointer turned toward the target.</summary>
public sealed class CompassArrow : Widget
{
    public const float SIZE = 40f;

    public Color32 Color { get; set; } = new(255, 226, 90);

    /// <summary>Direction the pointer shows, in degrees from the screen's x axis, growing downward (screen space).</summary>
    public float AngleDeg { get; set; }

    public bool Shown { get; set; }

    /// <summary>A small mark drawn in the badge: a ball (true) or a goal frame.</summary>
    public bool BallMark { get; set; }

    protected override void Draw(IRenderBackend backend)
    {
        if (!Shown)
        {
            return;
        }

        float r = Math.Min(Rect.Width, Rect.Height) / 2f;
        Vector2 c = Rect.Center;
        float a = AngleDeg * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var side = new Vector2(-dir.Y, dir.X);
        backend.DrawTriangle(c + (dir * r * 1.45f), c + (dir * r * 0.55f) + (side * r * 0.6f), c + (dir * r * 0.55f) - (side * r * 0.6f), Color);
        backend.DrawCircle(c, r * 0.82f, new Color32(12, 16, 26, 220));
        backend.DrawRing(c, new Vector2(r * 0.82f, r * 0.82f), Math.Max(1.5f, 2.5f * Scale), Color);
        if (BallMark)
        {
            backend.DrawCircle(c, r * 0.38f, new Color32(255, 252, 232));
            backend.DrawRing(c, new Vector2(r * 0.38f, r * 0.38f), Math.Max(1f, 1.5f * Scale), new Color32(22, 24, 32));
        }
        else
        {
            float w = r * 0.8f;
            float h = r * 0.7f;
            float t = Math.Max(1.5f, 2.5f * Scale);
            backend.DrawRect(new RectF(c.X - (w / 2f), c.Y - (h / 2f), w, t), Color);
            backend.DrawRect(new RectF(c.X - (w / 2f), c.Y - (h / 2f), t, h), Color);
            backend.DrawRect(new RectF(c.X + (w / 2f) - t, c.Y - (h / 2f), t, h), Color);
        }
    }
}
