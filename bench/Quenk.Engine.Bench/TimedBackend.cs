/*
 * Wraps a render backend so that the cost of ending a frame can be told apart from the rest of the
 * frame. Every member forwards to the wrapped backend, and EndFrame also records its duration.
 * FrameMeasure reads that figure after each RunFrame and subtracts it from the whole frame's time.
 */
using System.Diagnostics;
using System.Numerics;
using Quenk.Engine;

namespace Quenk.Engine.Bench;

/// <summary>Passes every call on and times <see cref="EndFrame"/>: where the batched draw calls are flushed to the GPU and the buffers swapped.</summary>
internal sealed class TimedBackend : IRenderBackend
{
    /// <summary>
    /// Disposed through this wrapper's Dispose, so it must not be used on its own after that.
    /// </summary>
    private readonly IRenderBackend _inner;
    /// <summary>
    /// One instance restarted for each frame, so the timing adds no allocation to the bytes counted
    /// per frame.
    /// </summary>
    private readonly Stopwatch _watch = new();

    public TimedBackend(IRenderBackend inner)
    {
        _inner = inner;
    }

    /// <summary>Milliseconds the last <see cref="EndFrame"/> took.</summary>
    public double LastEndFrameMs { get; private set; }

    public int ScreenWidth => _inner.ScreenWidth;

    public int ScreenHeight => _inner.ScreenHeight;

    public bool CloseRequested => _inner.CloseRequested;

    public float FrameSeconds => _inner.FrameSeconds;

    public void PollInput(InputState input) => _inner.PollInput(input);

    public void BeginFrame(Color32 clear) => _inner.BeginFrame(clear);

    public void EndFrame()
    {
        _watch.Restart();
        _inner.EndFrame();
        // Set only after the inner call returns; if that call throws, the previous frame's figure
        // stays. It is overwritten rather than summed, so it must be read before the next frame
        // ends.
        LastEndFrameMs = _watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// The drawing calls are forwarded untimed. Whatever the inner backend does inside them
    /// therefore stays in the figure that FrameMeasure reports without the flush and swap.
    /// </summary>
    public void DrawRect(RectF rect, Color32 color) => _inner.DrawRect(rect, color);

    public void DrawCircle(Vector2 centre, float radius, Color32 color) => _inner.DrawCircle(centre, radius, color);

    public void DrawEllipse(Vector2 centre, Vector2 radii, Color32 color) => _inner.DrawEllipse(centre, radii, color);

    /// <summary>
    /// C# takes default arguments from the static type of the receiver, so a caller holding the
    /// interface gets the interface's defaults, not these. Both angles are passed on explicitly to
    /// keep the inner backend's own defaults out of play.
    /// </summary>
    public void DrawRing(Vector2 centre, Vector2 radii, float thickness, Color32 color, float startDeg = 0f, float sweepDeg = 360f) =>
        _inner.DrawRing(centre, radii, thickness, color, startDeg, sweepDeg);

    public void DrawRoundedRectLines(RectF rect, float radius, float thickness, Color32 color) => _inner.DrawRoundedRectLines(rect, radius, thickness, color);

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color32 color) => _inner.DrawLine(from, to, thickness, color);

    public void DrawRoundedRect(RectF rect, float radius, Color32 color) => _inner.DrawRoundedRect(rect, radius, color);

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color32 color) => _inner.DrawTriangle(a, b, c, color);

    public void DrawRectLines(RectF rect, float thickness, Color32 color) => _inner.DrawRectLines(rect, thickness, color);

    public void DrawTexture(TextureHandle texture, RectF source, RectF destination, Color32 tint) => _inner.DrawTexture(texture, source, destination, tint);

    public void DrawText(string text, Vector2 position, float size, Color32 color) => _inner.DrawText(text, position, size, color);

    public Vector2 MeasureText(string text, float size) => _inner.MeasureText(text, size);

    public void PushClip(RectF rect) => _inner.PushClip(rect);

    public void PopClip() => _inner.PopClip();

    public void BeginWorld(Camera2DState camera) => _inner.BeginWorld(camera);

    public void EndWorld() => _inner.EndWorld();

    public TextureHandle LoadTexture(string path) => _inner.LoadTexture(path);

    public bool CaptureScreen(string path) => _inner.CaptureScreen(path);

    public void Dispose() => _inner.Dispose();
}
