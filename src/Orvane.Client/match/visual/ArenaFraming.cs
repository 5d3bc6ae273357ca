using System.Numerics;
using Quenk.Engine;

namespace Orvane.Client.Visual;

/// <summary>
/// Keeps the follow camera's limits fitted to the arena for the view's present size, so a window of any shape
/// shows no space past the walls and, at the bottom, only <see cref="GroundShown"/> units of what lies under the
/// arena's floor: the characters on the floor stand in the view, clear of the HUD's controls below it. Runs
/// before the follow camera on the camera's node.
/// </summary>
public sealed class ArenaFraming : Component
{
    /// <summary>The arena's lower-left corner and size, in world units.</summary>
    public Vector2 BoundsMin { get; set; }

    public Vector2 BoundsSize { get; set; }

    /// <summary>World units above the arena's lower edge hidden below the view (the lower part of the floor's body).</summary>
    public float GroundShown { get; set; } = 1f;

    public Camera2DFollow? Follow { get; set; }

    /// <summary>The camera position that shows the middle of the arena's floor, where a camera waits for its target.</summary>
    public Vector2 FloorView(MatchCamera camera) => new(BoundsMin.X + (BoundsSize.X / 2f), BoundsMin.Y + GroundShown + camera.OrthographicSize);

    /// <summary>Fits the limits to the view of <paramref name="camera"/> now.</summary>
    public void Fit(MatchCamera camera)
    {
        if (Follow == null)
        {
            return;
        }

        float halfWidth = camera.OrthographicSize * camera.Aspect;
        float halfHeight = camera.OrthographicSize;
        float centreX = BoundsMin.X + (BoundsSize.X / 2f);
        float minX = BoundsMin.X + halfWidth;
        float maxX = BoundsMin.X + BoundsSize.X - halfWidth;
        if (minX > maxX)
        {
            // A view wider than the arena stays on its middle.
            minX = maxX = centreX;
        }

        float minY = BoundsMin.Y + GroundShown + halfHeight;
        float maxY = Math.Max(minY, BoundsMin.Y + BoundsSize.Y - halfHeight);
        Follow.MinPosition = new Vector2(minX, minY);
        Follow.MaxPosition = new Vector2(maxX, maxY);
    }

    protected override void Update()
    {
        MatchCamera? camera = Node.GetComponent<MatchCamera>();
        if (camera != null)
        {
            Fit(camera);
        }
    }
}
