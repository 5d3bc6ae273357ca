using System.Numerics;

namespace Quenk.Engine;

/// <summary>
/// Maps world points (y up) to screen pixels (y down): the world point <see cref="Centre"/> lands on
/// <see cref="ScreenCentre"/>, <see cref="PixelsPerUnit"/> pixels per world unit.
/// </summary>
public readonly record struct WorldProjection(Vector2 Centre, Vector2 ScreenCentre, float PixelsPerUnit)
{
    public Vector2 ToScreen(Vector2 world) =>
        new(ScreenCentre.X + ((world.X - Centre.X) * PixelsPerUnit), ScreenCentre.Y - ((world.Y - Centre.Y) * PixelsPerUnit));
}
