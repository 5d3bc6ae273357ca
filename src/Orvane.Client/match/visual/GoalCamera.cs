using System.Numerics;
using Quenk.Engine;

namespace Orvane.Client.Visual;

/// <summary>
/// Shows the goal when it happens: the camera cuts to the goal that was hit and closes in on it for a moment,
/// then cuts back to where the follow camera was and hands the view back to it. A goal scored far from the
/// player's character is seen, not only announced.
/// </summary>
public sealed class GoalCamera : Component
{
    /// <summary>Seconds the goal stays on screen.</summary>
    public const float SHOW_SECONDS = 1.4f;

    /// <summary>Half the view's height while the goal is shown, in world units.</summary>
    public const float CLOSE_SIZE = 5f;

    private Vector2 _savedPosition;
    private float _savedSize;
    private float _left;
    private bool _followWasOn;

    public Camera2DFollow? Follow { get; set; }

    /// <summary>The arena's corners in world units: the close view stays inside them.</summary>
    public Vector2 BoundsMin { get; set; } = new(-1000f, -1000f);

    public Vector2 BoundsMax { get; set; } = new(1000f, 1000f);

    /// <summary>True while the goal is on screen.</summary>
    public bool IsShowing => _left > 0f;

    /// <summary>The world point shown now (or last).</summary>
    public Vector2 ShownPoint { get; private set; }

    /// <summary>Cuts to <paramref name="point"/> for <paramref name="seconds"/>; a goal shown already is replaced.</summary>
    public void Show(Vector2 point, float seconds = SHOW_SECONDS)
    {
        MatchCamera? camera = Node.GetComponent<MatchCamera>();
        if (camera == null)
        {
            return;
        }

        // A spectator moves its own camera: the cut is the follow camera's.
        if (!IsShowing && (Follow == null || !Follow.Enabled))
        {
            return;
        }

        if (!IsShowing)
        {
            _savedPosition = camera.Position;
            _savedSize = camera.OrthographicSize;
            _followWasOn = Follow != null && Follow.Enabled;
        }

        if (Follow != null)
        {
            Follow.Enabled = false;
        }

        ShownPoint = point;
        camera.OrthographicSize = CLOSE_SIZE;
        Vector2 p = point + new Vector2(0f, 1f);
        var half = new Vector2(CLOSE_SIZE * camera.Aspect, CLOSE_SIZE);
        Vector2 low = BoundsMin + half;
        Vector2 high = BoundsMax - half;
        p = new Vector2(low.X <= high.X ? Math.Clamp(p.X, low.X, high.X) : (BoundsMin.X + BoundsMax.X) / 2f, low.Y <= high.Y ? Math.Clamp(p.Y, low.Y, high.Y) : (BoundsMin.Y + BoundsMax.Y) / 2f);

        camera.Position = p;
        _left = seconds;
    }

    protected override void Update()
    {
        if (_left <= 0f)
        {
            return;
        }

        _left -= Host.DeltaTime;
        if (_left > 0f)
        {
            return;
        }

        MatchCamera? camera = Node.GetComponent<MatchCamera>();
        if (camera != null)
        {
            camera.Position = _savedPosition;
            camera.OrthographicSize = _savedSize;
        }

        if (Follow != null && _followWasOn)
        {
            Follow.Enabled = true;
        }
    }
}
