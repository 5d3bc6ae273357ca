using System.Numerics;
using Orvane.Network.Room;
using Quenk.Engine;

namespace Orvane.Client.Gameplay;

/// <summary>
/// What the ball's look says beyond its place: a short trail while it flies fast, ice while it is frozen, a ghost
/// ring while it is hidden from the others (the one who hid it still sees it), and a golden ring while it is enlarged.
/// </summary>
public sealed class BallLook : Component
{
    /// <summary>Speed in world units a second above which the ball leaves a trail.</summary>
    public const float TRAIL_SPEED = 6f;

    public static readonly Color32 BallColor = new(255, 252, 232);
    public static readonly Color32 BallEdge = new(22, 24, 32);
    public static readonly Color32 IceColor = new(186, 232, 255);
    public static readonly Color32 IceEdge = new(70, 150, 220);
    public static readonly Color32 GhostColor = new(230, 240, 255, 170);
    public static readonly Color32 EnlargedColor = new(255, 206, 70);

    private IDisposable? _freezeObserver;
    private Ball? _ball;
    private float _frozenLeft;
    private float _time;

    public Shape? Body { get; set; }

    public Shape? Glow { get; set; }

    /// <summary>The ring drawn round the ball for its states (ghost, enlarged).</summary>
    public Shape? StateRing { get; set; }

    public TrailRenderer? Trail { get; set; }

    public bool IsFrozen => _frozenLeft > 0f;

    public bool IsHiddenFromOthers => _ball != null && _ball.IsHide();

    public bool IsEnlarged => ViewTransform.Of(Node).LocalScale.Y > (_ball?.InitialScale.Y ?? 1f) * 1.05f;

    protected override void OnCreate() => _ball = Node.GetComponent<Ball>();

    protected override void Update()
    {
        if (_freezeObserver == null && GameManager.Instance?.Link is { } link)
        {
            _freezeObserver = link.Observe<ObjectFreezeEvent>(OnFreeze);
        }

        float dt = Host.DeltaTime;
        _time += dt;
        _frozenLeft = Math.Max(0f, _frozenLeft - dt);
        float alpha = _ball?.Alpha ?? 1f;
        if (Body != null)
        {
            Body.Color = IsFrozen ? IceColor : BallColor;
            Body.EdgeColor = IsFrozen ? IceEdge : BallEdge;
            Body.EdgeWidth = IsFrozen ? 0.12f : 0.07f;
        }

        if (Glow != null)
        {
            Glow.Alpha = alpha * (0.75f + (0.25f * MathF.Sin(_time * 5f)));
        }

        if (StateRing != null)
        {
            bool ghost = IsHiddenFromOthers && alpha > 0f;
            bool enlarged = IsEnlarged;
            StateRing.Enabled = ghost || enlarged;
            StateRing.Color = enlarged ? EnlargedColor : GhostColor;
            StateRing.Alpha = enlarged ? 0.7f + (0.3f * MathF.Sin(_time * 6f)) : 1f;
        }

        if (Trail != null)
        {
            Trail.Emitting = alpha >= 1f && (_ball?.VelocityMagnitude ?? 0f) > TRAIL_SPEED;
        }
    }

    protected override void OnDestroy()
    {
        _freezeObserver?.Dispose();
        _freezeObserver = null;
    }

    private void OnFreeze(ObjectFreezeEvent e)
    {
        if (_ball != null && e.ObjectId.Value == _ball.ObjectId)
        {
            _frozenLeft = e.IsFreeze.Value ? Math.Max(0.1f, e.FreezeTime.Value / 1000f) : 0f;
        }
    }
}
