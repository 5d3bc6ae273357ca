using System.Numerics;

namespace Quenk.Engine;

/// <summary>
/// A fading ribbon behind a moving node: while <see cref="Emitting"/>, the node's world position is sampled
/// whenever it has moved <see cref="MinVertexDistance"/>; each sample lives <see cref="Time"/> seconds and the
/// ribbon narrows and fades toward its oldest end. The samples live in a ring made once, so a frame allocates nothing.
/// The view that shows the world draws it through <see cref="Draw"/> with its own projection.
/// </summary>
public sealed class TrailRenderer : Component
{
    private Vector2[] _points = Array.Empty<Vector2>();
    private float[] _ages = Array.Empty<float>();
    private int _head;
    private int _count;

    /// <summary>Most samples kept; the oldest goes when a new one comes past it.</summary>
    public int MaxPoints { get; set; } = 24;

    /// <summary>Seconds a sample lives.</summary>
    public float Time { get; set; } = 0.35f;

    /// <summary>Distance in world units the node must move before a new sample is taken.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Width in world units at the newest end and at the oldest end.</summary>
    public float StartWidth { get; set; } = 0.3f;

    public float EndWidth { get; set; }

    public Color32 StartColor { get; set; } = Color32.White;

    public Color32 EndColor { get; set; } = Color32.White.WithAlpha(0);

    /// <summary>Takes new samples; false lets the ribbon fade away.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Drawing order among the world's renderers: higher draws later.</summary>
    public int Layer { get; set; }

    /// <summary>Samples alive now.</summary>
    public int PointCount => _count;

    /// <summary>Removes every sample.</summary>
    public void Clear()
    {
        _count = 0;
        _head = 0;
    }

    /// <summary>Moves the ribbon on by <paramref name="dt"/> seconds with its node at <paramref name="position"/>.</summary>
    public void Simulate(float dt, Vector2 position)
    {
        if (_points.Length != MaxPoints)
        {
            _points = new Vector2[Math.Max(2, MaxPoints)];
            _ages = new float[_points.Length];
            Clear();
        }

        // Samples are stored newest at _head - 1; the oldest ones expire first, from the tail.
        for (int i = 0; i < _count; i++)
        {
            _ages[Index(i)] += dt;
        }

        while (_count > 0 && _ages[Index(_count - 1)] >= Time)
        {
            _count--;
        }

        if (!Emitting)
        {
            return;
        }

        if (_count > 0 && Vector2.DistanceSquared(_points[Index(0)], position) < MinVertexDistance * MinVertexDistance)
        {
            return;
        }

        _points[_head] = position;
        _ages[_head] = 0f;
        _head = (_head + 1) % _points.Length;
        _count = Math.Min(_count + 1, _points.Length);
    }

    /// <summary>Draws the ribbon from the node's current position back through its samples.</summary>
    public void Draw(IRenderBackend backend, in WorldProjection projection, Vector2 position, float alpha = 1f)
    {
        Vector2 from = projection.ToScreen(position);
        for (int i = 0; i < _count; i++)
        {
            int at = Index(i);
            float t = Math.Clamp(_ages[at] / Math.Max(0.001f, Time), 0f, 1f);
            Vector2 to = projection.ToScreen(_points[at]);
            float width = (StartWidth + ((EndWidth - StartWidth) * t)) * projection.PixelsPerUnit;
            Color32 c = new(
                (byte)(StartColor.R + ((EndColor.R - StartColor.R) * t)),
                (byte)(StartColor.G + ((EndColor.G - StartColor.G) * t)),
                (byte)(StartColor.B + ((EndColor.B - StartColor.B) * t)),
                (byte)Math.Clamp((StartColor.A + ((EndColor.A - StartColor.A) * t)) * alpha, 0f, 255f));
            if (c.A > 0 && width >= 0.5f && from != to)
            {
                backend.DrawLine(from, to, width, c);
            }

            from = to;
        }
    }

    protected internal override void Update() => Simulate(Host.DeltaTime, Node.WorldPosition);

    // The i-th newest sample.
    private int Index(int i) => ((_head - 1 - i) % _points.Length + _points.Length) % _points.Length;
}
