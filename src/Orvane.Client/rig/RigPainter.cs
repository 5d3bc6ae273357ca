/*
 * Turns a solved rig pose into circles, lines and triangles on a render backend. Draw reads the
 * joints, tips and directions that RigPose.Solve leaves behind, so a pose must be solved after its
 * last change and before it is painted. It paints from back to front: rim silhouette, aura, then
 * the bones in the rig's draw order, with face and head gear laid on as soon as the head disc is
 * down. Positions are worked out in rig units and pass through Mapping, which alone knows about
 * mirroring and flipping. The head and its gear are also reported to the backend as marked areas.
 */
using System.Numerics;
using Quenk.Engine;

namespace Orvane.Client.Rig;

/// <summary>Draws a solved pose with shapes: outlined capsules for limbs, a disc head with a face and its head gear.</summary>
public static class RigPainter
{
    /// <summary>
    /// Rig units, so the outline thickens with the figure; each use multiplies it by the scale.
    /// </summary>
    private const float OUTLINE = 1.6f;
    /// <summary>
    /// Rig units of rim left visible beyond the outline. The silhouette grows by 1.6 + 2.2 = 3.8,
    /// and the outline drawn later covers the inner 1.6.
    /// </summary>
    private const float RIM = 2.2f;

    /// <summary>Where a cap's brim meets the head, in head radii above its centre (the eyes stay below it).</summary>
    private const float CAP_BASE = 0.36f;

    /// <summary>
    /// Draws <paramref name="pose"/> with the rig's origin (between the feet) at <paramref name="origin"/>, one rig
    /// unit being <paramref name="scale"/> pixels; <paramref name="facingLeft"/> mirrors it, <paramref name="yUp"/>
    /// turns it upside down for spaces whose y grows upwards.
    /// </summary>
    /// <param name="rim">When not transparent, a band of this colour around the whole figure and across its chest (a team's colour).</param>
    public static void Draw(IRenderBackend backend, RigPose pose, Vector2 origin, float scale, bool facingLeft = false, bool yUp = false, byte alpha = 255, Color32 rim = default)
    {
        // Mirroring lives only in the signs given to Mapping. Radii and line widths below use the
        // plain scale, which must be positive, or they would turn negative.
        var map = new Mapping(origin, facingLeft ? -scale : scale, yUp ? -scale : scale);
        RigDefinition definition = pose.Definition;
        RigLook look = definition.Look;
        Color32 outline = look.Outline.WithAlpha(alpha);
        // The rim has to come before the bones, which paint over all but its outer edge. Its own
        // alpha is multiplied by the figure's, so 128 under an alpha of 128 gives 128 * 128 / 255
        // = 64.
        if (rim.A > 0)
        {
            DrawSilhouette(backend, pose, map, scale, (OUTLINE + RIM) * scale, rim.WithAlpha((byte)(rim.A * alpha / 255)));
        }

        if (look.Aura.A > 0)
        {
            RigBone body = definition.Bones[0];
            // The aura is centred 60 percent of the way along the root bone and sized from the
            // body and head lengths: 30 and 20 give a radius of 50 * 1.15 = 57.5 rig units.
            Vector2 centre = map.Point(Vector2.Lerp(pose.Joints[0], pose.Tips[0], 0.6f));
            float radius = (body.Length + definition.Bones[definition.HeadBone].Length) * 1.15f * scale;
            backend.DrawCircle(centre, radius, look.Aura.WithAlpha((byte)(look.Aura.A * alpha / 255)));
        }

        int[] order = definition.DrawOrder;
        for (int i = 0; i < order.Length; i++)
        {
            // DrawOrder holds bone indices, and the same index reads Bones, Joints and Tips. Later
            // entries cover earlier ones, so changing the order changes which limb is in front.
            int b = order[i];
            RigBone bone = definition.Bones[b];
            Color32 fill = bone.Color.WithAlpha(alpha);
            if (bone.Shape == BoneShape.Disc)
            {
                // A disc bone's length is its diameter: centred halfway, its edge passes through
                // both joint and tip.
                Vector2 centre = map.Point(Vector2.Lerp(pose.Joints[b], pose.Tips[b], 0.5f));
                float radius = bone.Length * 0.5f * scale;
                backend.DrawCircle(centre, radius + (OUTLINE * scale), outline);
                backend.DrawCircle(centre, radius, fill);
                if (b == definition.HeadBone)
                {
                    float marked = radius + (OUTLINE * scale);
                    // The marked square encloses the outline too, hence the larger radius, and is
                    // twice that radius on each side.
                    backend.MarkIcon(new RectF(centre.X - marked, centre.Y - marked, marked * 2f, marked * 2f), round: true);
                    // The face is drawn within the loop, not after it, so bones later in the
                    // order, such as a raised arm, can pass in front of it.
                    DrawFace(backend, pose, b, map, look, alpha);
                }
            }
            else
            {
                Vector2 from = map.Point(pose.Joints[b]);
                Vector2 to = map.Point(pose.Tips[b]);
                float half = bone.Width * 0.5f * scale;
                float edge = OUTLINE * scale;
                // A capsule is a line with a circle at each end. The line takes a full width and
                // the circles a radius, so the half width is doubled here. The whole outline goes
                // down before the fill, otherwise it would hide the fill.
                backend.DrawLine(from, to, (half + edge) * 2f, outline);
                backend.DrawCircle(from, half + edge, outline);
                backend.DrawCircle(to, half + edge, outline);
                backend.DrawLine(from, to, half * 2f, fill);
                backend.DrawCircle(from, half, fill);
                backend.DrawCircle(to, half, fill);
                if (b == 0 && rim.A > 0)
                {
                    // The team's band across the chest, under the arms: the kit says the team as the rim does.
                    Vector2 bandFrom = map.Point(Vector2.Lerp(pose.Joints[b], pose.Tips[b], 0.38f));
                    Vector2 bandTo = map.Point(Vector2.Lerp(pose.Joints[b], pose.Tips[b], 0.72f));
                    // As wide as the fill, not the outline, so the dark edges of the chest stay
                    // visible on both sides of the band.
                    backend.DrawLine(bandFrom, bandTo, half * 2f, rim.WithAlpha((byte)(rim.A * alpha / 255)));
                }
            }
        }
    }

    /// <summary>Every bone grown by <paramref name="grow"/> pixels in one colour: the figure's outline band.</summary>
    private static void DrawSilhouette(IRenderBackend backend, RigPose pose, Mapping map, float scale, float grow, Color32 color)
    {
        RigDefinition definition = pose.Definition;
        // Plain index order is enough here because all shapes share one colour and overlaps look
        // the same either way round.
        for (int b = 0; b < definition.Bones.Length; b++)
        {
            RigBone bone = definition.Bones[b];
            if (bone.Shape == BoneShape.Disc)
            {
                // The growth is already in pixels, so it is added after scaling.
                backend.DrawCircle(map.Point(Vector2.Lerp(pose.Joints[b], pose.Tips[b], 0.5f)), (bone.Length * 0.5f * scale) + grow, color);
            }
            else
            {
                Vector2 from = map.Point(pose.Joints[b]);
                Vector2 to = map.Point(pose.Tips[b]);
                float half = (bone.Width * 0.5f * scale) + grow;
                backend.DrawLine(from, to, half * 2f, color);
                backend.DrawCircle(from, half, color);
                backend.DrawCircle(to, half, color);
            }
        }
    }

    /// <summary>
    /// Builds the face in the head's own axes, so it tilts with the head bone and is mirrored by
    /// the mapping. Features are placed in fractions of the head radius.
    /// </summary>
    private static void DrawFace(IRenderBackend backend, RigPose pose, int head, Mapping map, RigLook look, byte alpha)
    {
        float radius = pose.Definition.Bones[head].Length * 0.5f;
        Vector2 centre = Vector2.Lerp(pose.Joints[head], pose.Tips[head], 0.5f);
        float direction = pose.Directions[head];
        var up = new Vector2(MathF.Cos(direction), MathF.Sin(direction));
        // A quarter turn from up. For an upright head the direction is -π/2, up is (0, -1) in
        // y-down units and forward is (1, 0), to the right before mirroring.
        var forward = new Vector2(-up.Y, up.X);
        Color32 ink = look.Eyes.WithAlpha(alpha);
        float s = map.Unit;
        // Strokes keep at least one pixel, so the face does not fade on small figures: at a scale
        // of 0.5 the computed 0.8 becomes 1.
        float line = MathF.Max(1f, 1.6f * s);

        // Both eyes sit forward of the centre, which makes the head look sideways. With a radius
        // of 10 they are 1.5 and 6.2 forward and 1.5 up.
        Vector2 eyeA = centre + (forward * radius * 0.15f) + (up * radius * 0.15f);
        Vector2 eyeB = centre + (forward * radius * 0.62f) + (up * radius * 0.15f);
        Vector2 mouth = centre + (forward * radius * 0.42f) - (up * radius * 0.42f);
        // The dizzy crosses reach highest, 0.15 + 0.16 * 1.2 = 0.342 radii before stroke
        // thickness, just under the cap's base at 0.36. Larger or higher eyes would slip under the
        // cap.
        float eye = radius * 0.16f;
        switch (pose.Face)
        {
            case FaceMood.Happy:
                Arc(backend, map, eyeA, up, forward, eye * 1.3f, line, ink, upward: true);
                Arc(backend, map, eyeB, up, forward, eye * 1.3f, line, ink, upward: true);
                // An open mouth: the flat side is on top, four eye radii wide, and the point hangs
                // below.
                backend.DrawTriangle(map.Point(mouth - (forward * eye * 2f) + (up * eye * 0.6f)), map.Point(mouth + (forward * eye * 2f) + (up * eye * 0.6f)), map.Point(mouth - (up * eye * 1.6f)), ink);
                break;
            case FaceMood.Sad:
                backend.DrawCircle(map.Point(eyeA - (up * eye * 0.6f)), eye * s, ink);
                backend.DrawCircle(map.Point(eyeB - (up * eye * 0.6f)), eye * s, ink);
                // The same upward bend that makes smiling eyes makes a frown here: the ends lie
                // 0.8 eye radii below the mouth point and the middle 0.6 above it.
                Arc(backend, map, mouth - (up * eye * 0.8f), up, forward, eye * 2f, line, ink, upward: true);
                break;
            case FaceMood.Dizzy:
                Cross(backend, map, eyeA, up, forward, eye * 1.2f, line, ink);
                Cross(backend, map, eyeB, up, forward, eye * 1.2f, line, ink);
                backend.DrawCircle(map.Point(mouth), eye * 0.9f * s, ink);
                break;
            case FaceMood.Effort:
                backend.DrawLine(map.Point(eyeA - (forward * eye)), map.Point(eyeA + (forward * eye)), line, ink);
                backend.DrawLine(map.Point(eyeB - (forward * eye)), map.Point(eyeB + (forward * eye)), line, ink);
                backend.DrawLine(map.Point(mouth - (forward * eye * 1.4f)), map.Point(mouth + (forward * eye * 1.4f)), line, ink);
                break;
            // Calm and any mood without a case of its own get round eyes and a short flat mouth.
            default:
                backend.DrawCircle(map.Point(eyeA), eye * s, ink);
                backend.DrawCircle(map.Point(eyeB), eye * s, ink);
                backend.DrawLine(map.Point(mouth - (forward * eye)), map.Point(mouth + (forward * eye * 1.2f)), line, ink);
                break;
        }

        // Gear comes last so that it covers the face where they overlap.
        DrawGear(backend, map, look, centre, up, forward, radius, alpha);
    }

    /// <summary>
    /// Places gear in head radii from the head's centre or top, so it scales and tilts with the
    /// head. Each case also marks its area with hand-set bounds, which must be changed together
    /// with the shape. A gear value without a case draws and marks nothing.
    /// </summary>
    private static void DrawGear(IRenderBackend backend, Mapping map, RigLook look, Vector2 centre, Vector2 up, Vector2 forward, float radius, byte alpha)
    {
        Color32 gear = look.GearColor.WithAlpha(alpha);
        Color32 outline = look.Outline.WithAlpha(alpha);
        Vector2 top = centre + (up * radius);
        float s = map.Unit;
        switch (look.Gear)
        {
            case HeadGear.Cap:
                // The crown covers the head above the brim's line and follows its outline; the brim starts at the
                // crown's front edge and juts forward from its base.
                Crown(backend, map, centre, up, forward, radius, CAP_BASE, gear);
                // At this height the crown reaches about 0.93 radii forward, so a root at 0.55
                // overlaps it and leaves no gap.
                Vector2 brimRoot = centre + (up * radius * CAP_BASE) + (forward * radius * 0.55f);
                Vector2 brimTip = centre + (up * radius * (CAP_BASE - 0.04f)) + (forward * radius * 1.45f);
                float brim = radius * 0.2f * s;
                // Here the outline is added to the full width, so it shows half of OUTLINE on each
                // side.
                backend.DrawLine(map.Point(brimRoot), map.Point(brimTip), brim + (OUTLINE * s), outline);
                backend.DrawCircle(map.Point(brimTip), (brim + (OUTLINE * s)) / 2f, outline);
                backend.DrawLine(map.Point(brimRoot), map.Point(brimTip), brim, gear.Scaled(0.8f));
                backend.DrawCircle(map.Point(brimTip), brim / 2f, gear.Scaled(0.8f));
                // The front bound is the brim tip's 1.45 plus its half width of 0.1.
                MarkGear(backend, map, centre, up, forward, radius, -1f, 1.55f, CAP_BASE - 0.2f, 1.05f);
                break;
            case HeadGear.Crest:
                backend.DrawTriangle(map.Point(top - (forward * radius * 0.7f)), map.Point(top + (forward * radius * 0.3f)), map.Point(top + (up * radius * 0.9f) - (forward * radius * 0.5f)), gear);
                MarkGear(backend, map, centre, up, forward, radius, -0.7f, 0.3f, 0.9f, 1.9f);
                break;
            case HeadGear.Horns:
                Horn(backend, map, top - (forward * radius * 0.55f) - (up * radius * 0.15f), up, forward, radius, gear, -1f);
                Horn(backend, map, top + (forward * radius * 0.45f) - (up * radius * 0.15f), up, forward, radius, gear, 1f);
                // The horn tips lie 0.9 back and 0.8 forward, at a height of 0.85 + 0.75 = 1.6.
                MarkGear(backend, map, centre, up, forward, radius, -0.95f, 1.05f, 0.85f, 1.6f);
                break;
            case HeadGear.Band:
                backend.DrawLine(map.Point(centre + (up * radius * 0.55f) - (forward * radius)), map.Point(centre + (up * radius * 0.55f) + (forward * radius)), radius * 0.3f * s, gear);
                // The band's loose end, trailing behind the head and sloping down; it is why the
                // marked area reaches back to 1.7.
                backend.DrawLine(map.Point(centre + (up * radius * 0.55f) - (forward * radius)), map.Point(centre + (up * radius * 0.2f) - (forward * radius * 1.6f)), radius * 0.18f * s, gear);
                MarkGear(backend, map, centre, up, forward, radius, -1.7f, 1f, 0.1f, 0.75f);
                break;
            case HeadGear.Ears:
                // The ear's outline is a larger disc beneath the fill, a ring of 0.1 radii that
                // grows with the head instead of using OUTLINE.
                backend.DrawCircle(map.Point(top - (forward * radius * 0.6f)), radius * 0.38f * s, outline);
                backend.DrawCircle(map.Point(top - (forward * radius * 0.6f)), radius * 0.28f * s, gear);
                backend.DrawCircle(map.Point(top + (forward * radius * 0.5f)), radius * 0.38f * s, outline);
                backend.DrawCircle(map.Point(top + (forward * radius * 0.5f)), radius * 0.28f * s, gear);
                MarkGear(backend, map, centre, up, forward, radius, -1f, 0.9f, 0.6f, 1.4f);
                break;
        }
    }

    /// <summary>
    /// The part of the head's disc above the line <paramref name="base"/> radii up from its centre, as a fan of
    /// triangles, so head gear can cover the head's top and keep its round outline.
    /// </summary>
    private static void Crown(IRenderBackend backend, Mapping map, Vector2 centre, Vector2 up, Vector2 forward, float radius, float @base, Color32 color)
    {
        const int STEPS = 10;
        // The angle from up at which the base line cuts the circle; the base must lie within -1 to
        // 1 or this is NaN. For 0.36 it is about 69 degrees, so the arc spans 138 degrees in ten
        // steps of nearly 14.
        float half = MathF.Acos(@base);
        Vector2 middle = centre + (up * radius * @base);
        // Starts at the rear end of the base line, where the sine is negative, and sweeps over the
        // top to the front.
        Vector2 previous = centre + (radius * ((up * MathF.Cos(-half)) + (forward * MathF.Sin(-half))));
        for (int k = 1; k <= STEPS; k++)
        {
            float angle = -half + (2f * half * k / STEPS);
            Vector2 next = centre + (radius * ((up * MathF.Cos(angle)) + (forward * MathF.Sin(angle))));
            backend.DrawTriangle(map.Point(middle), map.Point(previous), map.Point(next), color);
            previous = next;
        }
    }

    /// <summary>Marks the head gear's area, given in head radii along the face's forward and up directions, as a picture text must not cover.</summary>
    private static void MarkGear(IRenderBackend backend, Mapping map, Vector2 centre, Vector2 up, Vector2 forward, float radius, float back, float front, float low, float high)
    {
        // All four corners are mapped because a tilted head, mirroring or flipping can make any of
        // them the leftmost or lowest. The result is an upright box around them, larger than the
        // gear when the head tilts.
        Vector2 a = map.Point(centre + (forward * radius * back) + (up * radius * low));
        Vector2 b = map.Point(centre + (forward * radius * front) + (up * radius * low));
        Vector2 c = map.Point(centre + (forward * radius * back) + (up * radius * high));
        Vector2 d = map.Point(centre + (forward * radius * front) + (up * radius * high));
        float x = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float y = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float r = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float t = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        backend.MarkIcon(new RectF(x, y, r - x, t - y), round: false);
    }

    /// <summary>
    /// A triangle 0.44 radii wide at the root and 0.75 tall; side moves the tip by 0.35 backward
    /// for -1 or forward for 1.
    /// </summary>
    private static void Horn(IRenderBackend backend, Mapping map, Vector2 root, Vector2 up, Vector2 forward, float radius, Color32 color, float side) =>
        backend.DrawTriangle(map.Point(root - (forward * radius * 0.22f)), map.Point(root + (forward * radius * 0.22f)), map.Point(root + (up * radius * 0.75f) + (forward * radius * 0.35f * side)), color);

    /// <summary>
    /// Approximates an arc with two straight strokes meeting at the bend, 0.7 of the size above or
    /// below the centre. Size is half the overall width.
    /// </summary>
    private static void Arc(IRenderBackend backend, Mapping map, Vector2 centre, Vector2 up, Vector2 forward, float size, float line, Color32 ink, bool upward)
    {
        Vector2 bend = up * size * (upward ? 0.7f : -0.7f);
        backend.DrawLine(map.Point(centre - (forward * size)), map.Point(centre + bend), line, ink);
        backend.DrawLine(map.Point(centre + bend), map.Point(centre + (forward * size)), line, ink);
    }

    /// <summary>
    /// The strokes are the diagonals of a square whose half side is size.
    /// </summary>
    private static void Cross(IRenderBackend backend, Mapping map, Vector2 centre, Vector2 up, Vector2 forward, float size, float line, Color32 ink)
    {
        backend.DrawLine(map.Point(centre - (forward * size) - (up * size)), map.Point(centre + (forward * size) + (up * size)), line, ink);
        backend.DrawLine(map.Point(centre - (forward * size) + (up * size)), map.Point(centre + (forward * size) - (up * size)), line, ink);
    }

    /// <summary>
    /// Maps rig units to the target space. The two scales may differ in sign but share one
    /// magnitude, which is why Unit can read just one of them.
    /// </summary>
    private readonly struct Mapping
    {
        private readonly Vector2 _origin;
        private readonly float _sx;
        private readonly float _sy;

        public Mapping(Vector2 origin, float sx, float sy)
        {
            _origin = origin;
            _sx = sx;
            _sy = sy;
        }

        /// <summary>Pixels per rig unit.</summary>
        public float Unit => MathF.Abs(_sx);

        /// <summary>
        /// With origin (100, 200) and scales -2 and 2, the rig point (3, -10) lands at (94, 180):
        /// mirrored to the left and above the feet.
        /// </summary>
        public Vector2 Point(Vector2 rig) => new(_origin.X + (rig.X * _sx), _origin.Y + (rig.Y * _sy));
    }
}
