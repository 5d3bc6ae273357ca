using System.Numerics;
using Orvane.Client.Rig;
using Quenk.Engine;

namespace Orvane.Client.UI;

/// <summary>Draws the pose of the <see cref="SkeletonGraphicsHandle"/> on its node inside the widget's rectangle, feet on its bottom edge.</summary>
public sealed class SkeletonView : Widget
{
    private SkeletonGraphicsHandle? _handle;

    /// <summary>Extra size over the fit to the rectangle's height (1 fills it).</summary>
    public float Zoom { get; set; } = 1f;

    public byte Alpha { get; set; } = 255;

    protected override void Draw(IRenderBackend backend)
    {
        _handle ??= Node.GetComponent<SkeletonGraphicsHandle>();
        RigAnimator? animator = _handle?.skeletonAnimation;
        if (animator == null)
        {
            return;
        }

        RigPose pose = animator.Pose;
        float scale = Rect.Height / pose.Definition.Height * Zoom;
        var feet = new Vector2(Rect.X + (Rect.Width / 2f), Rect.Y + Rect.Height - (4f * Scale));
        RigPainter.Draw(backend, pose, feet, scale, _handle!.FacingLeft, yUp: false, Alpha);
    }
}

/// <summary>Draws the pose of the <see cref="SkeletonGraphicsHandle"/> on its node in the world, feet at the node's position.</summary>
public sealed class SkeletonWorldView : WorldRenderer
{
    private SkeletonGraphicsHandle? _handle;

    /// <summary>World units the figure is tall, feet to head top.</summary>
    public float WorldHeight { get; set; } = 2f;

    /// <summary>True for a world whose y grows upwards.</summary>
    public bool YUp { get; set; }

    /// <summary>Where the feet are from the node's position, in world units.</summary>
    public Vector2 FeetOffset { get; set; }

    public byte Alpha { get; set; } = 255;

    protected override void Draw(IRenderBackend backend)
    {
        _handle ??= Node.GetComponent<SkeletonGraphicsHandle>();
        RigAnimator? animator = _handle?.skeletonAnimation;
        if (animator == null)
        {
            return;
        }

        RigPose pose = animator.Pose;
        RigPainter.Draw(backend, pose, Node.WorldPosition + FeetOffset, WorldHeight / pose.Definition.Height, _handle!.FacingLeft, YUp, Alpha);
    }
}
