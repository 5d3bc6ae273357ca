/*
 * Lets callers set an object's size whole or one dimension at a time, and read it in full or
 * halved.
 */
using System.Numerics;

namespace Orvane.Gameplay.Units;

/// <summary>An object's size at scale 1 and now.</summary>
public interface ISize
{
    void SetSize(Vector2 size);

    void SetHeight(float height);

    void SetWidth(float width);

    float GetHeight();

    float GetWidth();

    Vector2 GetSize();

    float GetHalfHeight();

    float GetHalfWidth();

    Vector2 GetHalfSize();
}
