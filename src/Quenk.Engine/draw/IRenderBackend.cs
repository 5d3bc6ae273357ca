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
