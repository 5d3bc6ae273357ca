using System.Numerics;

namespace Quenk.Engine;

/// <summary>
/// The drawing seam: everything the engine draws, loads or reads from the window goes through it. The
/// Raylib backend draws into a real window; the headless one runs the same scenes without a window and
/// records what would be on screen, so tests can read it.
/// </summary>
public interface IRenderBackend : IDisposable
{
    /// <summary>Width of the drawable area in pixels.</summary>
    int ScreenWidth { get; }

    /// <summary>Height of the drawable area in pixels.</summary>
    int ScreenHeight { get; }

    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Seconds the last frame took, as the window measured it.</summary>
    float FrameSeconds { get; }

    /// <summary>Copies this frame's keyboard, mouse, text and gamepad input into <paramref name="input"/>.</summary>
    void PollInput(InputState input);

    void BeginFrame(Color32 clear);

    void EndFrame();

    void DrawRect(RectF rect, Color32 color);

    void DrawRectLines(RectF rect, float thickness, Color32 color);

    /// <summary>Draws the <paramref name="source"/> part of a texture into <paramref name="destination"/>.</summary>
    void DrawTexture(TextureHandle texture, RectF source, RectF destination, Color32 tint);

    /// <summary>Draws one line of text with its top-left corner at <paramref name="position"/>.</summary>
    void DrawText(string text, Vector2 position, float size, Color32 color);

    /// <summary>Width and height of one line of text at <paramref name="size"/>.</summary>
    Vector2 MeasureText(string text, float size);

    /// <summary>A filled circle; backends without shapes draw its bounding box.</summary>
    void DrawCircle(Vector2 centre, float radius, Color32 color) => DrawEllipse(centre, new Vector2(radius, radius), color);

    /// <summary>A straight line <paramref name="thickness"/> wide.</summary>
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color32 color) =>
        DrawRect(new RectF(Math.Min(from.X, to.X), Math.Min(from.Y, to.Y), Math.Max(thickness, Math.Abs(to.X - from.X)), Math.Max(thickness, Math.Abs(to.Y - from.Y))), color);

    /// <summary>A filled rectangle with corners rounded by <paramref name="radius"/> pixels.</summary>
    void DrawRoundedRect(RectF rect, float radius, Color32 color) => DrawRect(rect, color);

    /// <summary>
    /// A filled ellipse with radii <paramref name="radii"/> (a circle when both are equal), smooth at any size;
    /// backends without shapes draw its bounding box.
    /// </summary>
    void DrawEllipse(Vector2 centre, Vector2 radii, Color32 color) =>
        DrawRect(new RectF(centre.X - radii.X, centre.Y - radii.Y, radii.X * 2f, radii.Y * 2f), color);

    /// <summary>
    /// A band <paramref name="thickness"/> pixels wide just inside the edge of the ellipse of radii
    /// <paramref name="radii"/>: a ring, the outline of a disc, or with a sweep below 360 an arc. Angles are in
    /// degrees, 0 at the top and growing clockwise on screen. Backends without shapes draw the bounding box's lines.
    /// </summary>
    void DrawRing(Vector2 centre, Vector2 radii, float thickness, Color32 color, float startDeg = 0f, float sweepDeg = 360f) =>
        DrawRectLines(new RectF(centre.X - radii.X, centre.Y - radii.Y, radii.X * 2f, radii.Y * 2f), thickness, color);

    /// <summary>The outline of a rounded rectangle, <paramref name="thickness"/> pixels wide inside its edge.</summary>
    void DrawRoundedRectLines(RectF rect, float radius, float thickness, Color32 color) => DrawRectLines(rect, thickness, color);

    /// <summary>A filled triangle (any winding).</summary>
    void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color32 color) =>
        DrawRect(new RectF(MathF.Min(a.X, MathF.Min(b.X, c.X)), MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), MathF.Max(a.X, MathF.Max(b.X, c.X)) - MathF.Min(a.X, MathF.Min(b.X, c.X)), MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) - MathF.Min(a.Y, MathF.Min(b.Y, c.Y))), color);

    /// <summary>
    /// Marks a picture that text must not cover (a face, a helmet, an icon) at <paramref name="bounds"/> in the
    /// current space; <paramref name="round"/> means the ellipse inside the bounds. Only the headless side keeps it,
    /// for the layout check.
    /// </summary>
    void MarkIcon(RectF bounds, bool round)
    {
    }

    /// <summary>Limits drawing to <paramref name="rect"/> until <see cref="PopClip"/>.</summary>
    void PushClip(RectF rect);

    void PopClip();

    /// <summary>Draws in world coordinates through <paramref name="camera"/> until <see cref="EndWorld"/>.</summary>
    void BeginWorld(Camera2DState camera);

    void EndWorld();

    /// <summary>Loads an image file as a texture; an invalid handle (and a logged warning) when it cannot.</summary>
    TextureHandle LoadTexture(string path);

    /// <summary>Writes what this frame has drawn so far to a PNG file; false when it cannot.</summary>
    bool CaptureScreen(string path);
}
