using System.Numerics;

namespace Quenk.Engine;

/// <summary>How world coordinates map to the screen: the world point <see cref="Target"/> appears at screen point <see cref="Offset"/>, scaled by <see cref="Zoom"/>.</summary>
public readonly record struct Camera2DState(Vector2 Target, Vector2 Offset, float Zoom);
