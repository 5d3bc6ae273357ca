using System.Numerics;

namespace Quenk.Engine;

/// <summary>The world camera: its node's position is the world point shown at the centre of the screen.</summary>
public sealed class CameraView : Component
{
    /// <summary>Screen pixels per world unit at the reference window height; scales with the window.</summary>
    public float PixelsPerUnit { get; set; } = 40f;

    /// <summary>The camera of the running scene, or null.</summary>
    public static CameraView? Main { get; private set; }

    /// <summary>The mapping for a screen of the given size.</summary>
    public Camera2DState StateFor(int screenWidth, int screenHeight) =>
        new(Node.WorldPosition, new Vector2(screenWidth / 2f, screenHeight / 2f), PixelsPerUnit * (screenHeight / UiSystem.REFERENCE_HEIGHT));

    protected internal override void OnCreate() => Main = this;

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(Main, this))
        {
            Main = null;
        }
    }
}
