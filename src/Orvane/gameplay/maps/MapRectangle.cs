namespace Orvane.Config.MapTool;

/// <summary>An axis-aligned box of the map: lower-left corner and size, world units.</summary>
public readonly record struct MapRectangle(float X, float Y, float Width, float Height);
