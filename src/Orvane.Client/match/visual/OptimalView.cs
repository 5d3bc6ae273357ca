using System.Numerics;
using Orvane.Client.Gameplay;
using Quenk.Engine;

namespace Orvane.Client.Visual;

/// <summary>
/// Scales its view to nothing while the view is out of the camera's sight and back to the scale it had when made
/// once it comes into sight, so views off screen cost nothing to draw. Each switch writes its line to the engine log.
/// </summary>
public sealed class OptimalView : Component
{
    private Vector3 _savedScale = Vector3.One;
    private bool _visible = true;
    private bool _started;

    /// <summary>Half the view's size in world units: it counts as visible while any of that box is in sight.</summary>
    public Vector2 Extent { get; set; } = new(1.5f, 1.5f);

    public bool IsVisible => _visible;

    protected override void OnCreate() => _savedScale = ViewTransform.Of(Node).LocalScale;

    protected override void Update()
    {
        MatchCamera? camera = MatchCamera.Main;
        if (camera == null)
        {
            return;
        }

        if (!_started)
        {
            // The spawn arguments may have turned or mirrored the view after it was made.
            _started = true;
            _savedScale = ViewTransform.Of(Node).LocalScale;
        }

        Vector2 d = Node.WorldPosition - camera.Position;
        bool visible = Math.Abs(d.X) <= (camera.OrthographicSize * camera.Aspect) + Extent.X && Math.Abs(d.Y) <= camera.OrthographicSize + Extent.Y;
        if (visible == _visible)
        {
            return;
        }

        _visible = visible;
        ViewTransform transform = ViewTransform.Of(Node);
        if (visible)
        {
            transform.LocalScale = _savedScale;
            Log.Info(typeof(OptimalView).FullName + " OnBecameVisible!", Log.Type.Engine);
        }
        else
        {
            _savedScale = transform.LocalScale;
            transform.LocalScale = Vector3.Zero;
            Log.Info(typeof(OptimalView).FullName + " OnBecameInvisible!", Log.Type.Engine);
        }
    }
}
