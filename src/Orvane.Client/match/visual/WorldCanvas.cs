/*
 * Paints the world in two steps each frame: Collect walks the trees under Roots and notes shapes,
 * rigs and live effects with their accumulated origin and scale or alpha, then Draw sorts shapes
 * and effects by layer and merges them, with the rigs slotted in at RIG_LAYER. Each group is held
 * in parallel lists that share an index, so code that adds, moves or clears an entry in one list
 * must do the same in its siblings. MatchCamera.Main gives the clip area, the scale and the
 * projection; without a camera only the sky is painted.
 */
using System.Numerics;
using Orvane.Client.Gameplay;
using Orvane.Client.Rig;
using Orvane.Client.UI;
using Quenk.Engine;

namespace Orvane.Client;

/// <summary>
/// Draws every <see cref="Shape"/> below its world root through the match camera, lower layers first, as a
/// full-screen widget under the HUD. Its lists are kept between frames, so a steady frame allocates nothing.
/// </summary>
public sealed class WorldCanvas : Widget
{
    /// <summary>Layer the character rigs draw at; world units from a character's centre to its feet; its height.</summary>
    public const int RIG_LAYER = 20;
    public const float RIG_FEET = -0.9f;
    public const float RIG_HEIGHT = 1.8f;
    private readonly List<Shape> _shapes = new(256);
    private readonly List<Vector2> _origins = new(256);
    private readonly List<Vector3> _scales = new(256);
    private readonly List<SkeletonGraphicsHandle> _rigs = new(16);
    private readonly List<Vector2> _rigOrigins = new(16);
    private readonly List<Vector3> _rigScales = new(16);
    private readonly List<Component> _effects = new(32);
    private readonly List<Vector2> _effectOrigins = new(32);
    private readonly List<float> _effectAlphas = new(32);

    /// <summary>The nodes whose shapes are drawn (the map and the objects container).</summary>
    public List<Node> Roots { get; } = new();

    public Color32 Sky { get; set; } = new(34, 46, 74);

    /// <summary>Shapes drawn in the last frame.</summary>
    public int DrawnShapes { get; private set; }

    protected override void Draw(IRenderBackend backend)
    {
        backend.DrawRect(Rect, Sky);
        MatchCamera? camera = MatchCamera.Main;
        if (camera == null || camera.IsDestroyed)
        {
            return;
        }

        // Clearing keeps the capacity the lists have grown to, which is what lets later frames
        // refill them without allocating.
        _shapes.Clear();
        _origins.Clear();
        _scales.Clear();
        _rigs.Clear();
        _rigOrigins.Clear();
        _rigScales.Clear();
        _effects.Clear();
        _effectOrigins.Clear();
        _effectAlphas.Clear();
        for (int i = 0; i < Roots.Count; i++)
        {
            if (!Roots[i].IsDestroyed)
            {
                // The walk starts from the origin at scale one, so a root's local position is
                // taken as its world position and a parent above the root has no influence.
                Collect(Roots[i], Vector2.Zero, Vector3.One, 1f);
            }
        }

        // Both sorts must come before the loop below, which moves through shapes and effects
        // forward only.
        SortByLayer();
        SortEffectsByLayer();

        // The world stays inside the camera's view: the band below it belongs to the HUD's controls.
        backend.PushClip(camera.Viewport.Intersect(Rect));
        float ppu = camera.PixelsPerUnit;
        WorldProjection projection = camera.Projection;
        bool rigsDrawn = false;
        int effect = 0;
        for (int i = 0; i < _shapes.Count; i++)
        {
            int layer = _shapes[i].Layer;
            // Rigs are drawn just before the first shape above RIG_LAYER, after effects up to that
            // layer. With shapes at 0, 20 and 25 and an effect at 20, the order is shape 0, shape
            // 20, effect, rigs, shape 25.
            if (!rigsDrawn && layer > RIG_LAYER)
            {
                effect = DrawEffects(backend, projection, effect, RIG_LAYER + 1);
                DrawRigs(backend, camera, ppu);
                rigsDrawn = true;
            }

            // The limit is exclusive, so an effect on the same layer as a shape is drawn over it.
            effect = DrawEffects(backend, projection, effect, layer);

            DrawShape(backend, camera, ppu, _shapes[i], _origins[i], _scales[i]);
        }

        // With no shape above RIG_LAYER, or no shapes at all, the loop never reached the rigs, so
        // they are drawn here.
        if (!rigsDrawn)
        {
            effect = DrawEffects(backend, projection, effect, RIG_LAYER + 1);
            DrawRigs(backend, camera, ppu);
        }

        DrawEffects(backend, projection, effect, int.MaxValue);
        backend.PopClip();
        // Counts what was collected, rigs included, so shapes that DrawShape skips as tiny or
        // transparent count too.
        DrawnShapes = _shapes.Count + _rigs.Count;
        DrawnEffects = _effects.Count;
    }

    /// <summary>Particle systems and trails drawn in the last frame.</summary>
    public int DrawnEffects { get; private set; }

    // Draws the effects from index <paramref name="from"/> whose layer is below <paramref name="layer"/>; returns the next.
    private int DrawEffects(IRenderBackend backend, in WorldProjection projection, int from, int layer)
    {
        // Works as a cursor over the sorted effects: it stops at the first one at or above the
        // limit, and the caller passes the returned index back in, so no effect is drawn twice in
        // a frame.
        int i = from;
        for (; i < _effects.Count && EffectLayer(_effects[i]) < layer; i++)
        {
            if (_effects[i] is ParticleSystem particles)
            {
                particles.Draw(backend, projection, _effectOrigins[i], _effectAlphas[i]);
            }
            else if (_effects[i] is TrailRenderer trail)
            {
                trail.Draw(backend, projection, _effectOrigins[i], _effectAlphas[i]);
            }
        }

        return i;
    }

    private static int EffectLayer(Component c) => c is ParticleSystem p ? p.Layer : c is TrailRenderer t ? t.Layer : 0;

    /// <summary>
    /// Rigs are not sorted: where two overlap, the one collected later is painted on top.
    /// </summary>
    private void DrawRigs(IRenderBackend backend, MatchCamera camera, float ppu)
    {
        for (int i = 0; i < _rigs.Count; i++)
        {
            RigAnimator? animator = _rigs[i].skeletonAnimation;
            if (animator == null)
            {
                continue;
            }

            Vector3 scale = _rigScales[i];
            // Only the size is taken from the scale; the side a rig faces comes from FacingLeft,
            // so a mirrored view does not flip it here.
            float size = Math.Abs(scale.Y);
            Vector2 feet = camera.WorldToScreen(_rigOrigins[i] + new Vector2(0f, RIG_FEET * size));
            // Opacity and team belong to the view on the rig node's parent; without such a view
            // the rig is opaque and gets the default rim.
            Gameplay.ObjectSpawner.BaseDynamicObject? view = _rigs[i].Node.Parent?.GetComponent<Gameplay.ObjectSpawner.BaseDynamicObject>();
            float alpha = view?.Alpha ?? 1f;
            Color32 rim = view is Character { TeamId: >= 0 } character ? ViewTemplates.TeamColors[character.TeamId == 0 ? 0 : 1] : default;
            // Converts rig units to pixels: at 40 pixels per world unit and size 1, a rig defined
            // 360 high gets 40 * 1.8 / 360 = 0.2, which makes it 72 pixels tall.
            RigPainter.Draw(backend, animator.Pose, feet, ppu * RIG_HEIGHT * size / animator.Pose.Definition.Height, _rigs[i].FacingLeft, yUp: false, (byte)(255 * Math.Clamp(alpha, 0f, 1f)), rim);
        }
    }

    private static void DrawShape(IRenderBackend backend, MatchCamera camera, float ppu, Shape shape, Vector2 origin, Vector3 scale)
    {
        // Without FollowScale only the sign of x survives, so a scale of (-2, 3) becomes (-1, 1).
        // Zero counts as positive, because a sign of 0 would collapse the shape.
        float sx = shape.FollowScale ? scale.X : Math.Sign(scale.X == 0 ? 1 : scale.X);
        float sy = shape.FollowScale ? scale.Y : 1f;
        Vector2 centre = origin + new Vector2(shape.Offset.X * sx, shape.Offset.Y * sy);
        float w = Math.Abs(shape.Size.X * sx) * ppu;
        float h = Math.Abs(shape.Size.Y * sy) * ppu;
        // Drops shapes under half a pixel on either side, which includes scaled shapes of a view
        // that OptimalView has shrunk to zero. Polygons are judged by Size as well, so it has to
        // match their Points.
        if (w < 0.5f || h < 0.5f)
        {
            return;
        }

        Vector2 screen = camera.WorldToScreen(centre);
        Color32 c = shape.Color;
        // The clamp comes before the cast so that an Alpha above 1 stays at 255. A result of 0
        // ends the draw, edge line included.
        byte alpha = (byte)Math.Clamp(c.A * shape.Alpha, 0f, 255f);
        if (alpha == 0)
        {
            return;
        }

        var color = new Color32(c.R, c.G, c.B, alpha);
        if (shape.Kind == ShapeKind.Polygon)
        {
            DrawPolygon(backend, camera, ppu, shape, centre, new Vector2(sx, sy), color);
            return;
        }

        var radii = new Vector2(w / 2f, h / 2f);
        var rect = new RectF(screen.X - radii.X, screen.Y - radii.Y, w, h);
        switch (shape.Kind)
        {
            case ShapeKind.Disc:
                backend.DrawEllipse(screen, radii, color);
                break;
            case ShapeKind.Ring:
                backend.DrawRing(screen, radii, Math.Max(1f, shape.Thickness * ppu), color);
                break;
            case ShapeKind.Outline:
                backend.DrawRectLines(rect, Math.Max(1f, shape.Thickness * ppu), color);
                break;
            case ShapeKind.RoundedBox:
                backend.DrawRoundedRect(rect, shape.CornerRadius * ppu, color);
                break;
            default:
                backend.DrawRect(rect, color);
                break;
        }

        if (!TryEdge(shape, ppu, out Color32 edge, out float width))
        {
            return;
        }

        // The edge reuses the radii or rectangle of the fill and is drawn after it, so it lies on
        // top along the outer border.
        switch (shape.Kind)
        {
            case ShapeKind.Disc:
            case ShapeKind.Ring:
                backend.DrawRing(screen, radii, width, edge);
                break;
            case ShapeKind.RoundedBox:
                backend.DrawRoundedRectLines(rect, shape.CornerRadius * ppu, width, edge);
                break;
            default:
                backend.DrawRectLines(rect, width, edge);
                break;
        }
    }

    /// <summary>The shape's edge colour at its alpha and its width on screen; false when the edge is not seen.</summary>
    private static bool TryEdge(Shape shape, float ppu, out Color32 edge, out float width)
    {
        Color32 e = shape.EdgeColor;
        // The edge fades with the shape's Alpha but not with the alpha of its fill colour, so a
        // faint fill can keep a strong outline.
        byte edgeAlpha = (byte)Math.Clamp(e.A * shape.Alpha, 0f, 255f);
        edge = new Color32(e.R, e.G, e.B, edgeAlpha);
        width = Math.Max(1f, shape.EdgeWidth * ppu);
        return edgeAlpha != 0;
    }

    /// <summary>A convex polygon: a fan of triangles from its first corner, then its edge line corner to corner.</summary>
    private static void DrawPolygon(IRenderBackend backend, MatchCamera camera, float ppu, Shape shape, Vector2 centre, Vector2 scale, Color32 color)
    {
        Vector2[] points = shape.Points;
        int n = points.Length;
        if (n < 3)
        {
            return;
        }

        // Up to 16 corners fit on the stack; a larger polygon allocates an array each time it is
        // drawn.
        Span<Vector2> screen = n <= 16 ? stackalloc Vector2[n] : new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            screen[i] = camera.WorldToScreen(centre + (points[i] * scale));
        }

        // Four corners give the triangles (0, 1, 2) and (0, 2, 3). All share corner 0, which
        // covers the area correctly only when the polygon is convex.
        for (int i = 1; i < n - 1; i++)
        {
            backend.DrawTriangle(screen[0], screen[i], screen[i + 1], color);
        }

        if (!TryEdge(shape, ppu, out Color32 edge, out float width))
        {
            return;
        }

        for (int i = 0; i < n; i++)
        {
            backend.DrawLine(screen[i], screen[(i + 1) % n], width, edge);
        }
    }

    /// <summary>
    /// Goes depth first, a node before its children, and that order settles ties between equal
    /// layers. An inactive or destroyed node cuts off its whole subtree. A view's own Alpha
    /// replaces the inherited one; the two are not multiplied.
    /// </summary>
    private void Collect(Node node, Vector2 parentOrigin, Vector3 parentScale, float parentAlpha)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return;
        }

        // The parent's scale also moves the child: under a parent at (10, 0) with scale (-1, 1), a
        // child at (2, 1) lands at (8, 1). The node's own scale affects only its components and
        // children.
        Vector2 origin = parentOrigin + (node.LocalPosition * new Vector2(parentScale.X, parentScale.Y));
        ViewTransform? transform = node.GetComponent<ViewTransform>();
        Vector3 scale = transform == null ? parentScale : parentScale * transform.LocalScale;

        // An effect fades with the view it belongs to (a hidden character hides its dust too).
        float alpha = node.GetComponent<Gameplay.ObjectSpawner.BaseDynamicObject>()?.Alpha ?? parentAlpha;
        IReadOnlyList<Component> components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // Effects with nothing alive are left out, so they cost no sorting or drawing.
            if ((components[i] is ParticleSystem { AliveCount: > 0 } || components[i] is TrailRenderer { PointCount: > 0 }) && components[i].Enabled && !components[i].IsDestroyed)
            {
                _effects.Add(components[i]);
                _effectOrigins.Add(origin);
                _effectAlphas.Add(alpha);
            }
            else if (components[i] is SkeletonGraphicsHandle rig && rig.Enabled && !rig.IsDestroyed)
            {
                _rigs.Add(rig);
                _rigOrigins.Add(origin);
                _rigScales.Add(scale);
            }
            else if (components[i] is Shape shape && shape.Enabled && !shape.IsDestroyed)
            {
                _shapes.Add(shape);
                _origins.Add(origin);
                _scales.Add(scale);
            }
        }

        IReadOnlyList<Node> children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i], origin, scale, alpha);
        }
    }

    private void SortEffectsByLayer()
    {
        for (int i = 1; i < _effects.Count; i++)
        {
            Component effect = _effects[i];
            Vector2 origin = _effectOrigins[i];
            float alpha = _effectAlphas[i];
            int layer = EffectLayer(effect);
            int j = i - 1;
            // The strict comparison keeps effects of equal layer in collection order, and all
            // three lists shift together so that origins and alphas stay with their effect.
            while (j >= 0 && EffectLayer(_effects[j]) > layer)
            {
                _effects[j + 1] = _effects[j];
                _effectOrigins[j + 1] = _effectOrigins[j];
                _effectAlphas[j + 1] = _effectAlphas[j];
                j--;
            }

            _effects[j + 1] = effect;
            _effectOrigins[j + 1] = origin;
            _effectAlphas[j + 1] = alpha;
        }
    }

    /// <summary>Insertion sort by layer: stable, no allocation, and nearly sorted input costs little.</summary>
    private void SortByLayer()
    {
        for (int i = 1; i < _shapes.Count; i++)
        {
            Shape shape = _shapes[i];
            Vector2 origin = _origins[i];
            Vector3 scale = _scales[i];
            int j = i - 1;
            // Layers 0, 2, 1 shift the 2 up one place and stop at the 0. Comparing with >= would
            // reverse equal layers and change which shape covers which.
            while (j >= 0 && _shapes[j].Layer > shape.Layer)
            {
                _shapes[j + 1] = _shapes[j];
                _origins[j + 1] = _origins[j];
                _scales[j + 1] = _scales[j];
                j--;
            }

            // The slot is one above where the scan stopped; j is -1 when the shape goes to the
            // front.
            _shapes[j + 1] = shape;
            _origins[j + 1] = origin;
            _scales[j + 1] = scale;
        }
    }
}
