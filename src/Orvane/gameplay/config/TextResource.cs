namespace Orvane.Gameplay.Config;

/// <summary>A text resource as the engine hands it out: its name (file name without extension) and its bytes.</summary>
public sealed record TextResource(string Name, byte[] Bytes);
