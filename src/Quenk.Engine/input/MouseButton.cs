/*
 * Button values double as indexes into InputState's three mouse slots.
 */
namespace Quenk.Engine;

/// <summary>Mouse buttons.</summary>
public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
