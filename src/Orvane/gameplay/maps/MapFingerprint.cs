/*
 * Folds a map into one 64-bit number by passing a running hash through its fields in a fixed
 * order. Of starts from Offset and walks the map, Each handles the lists, and the Mix overloads
 * reduce their input to ulong values for the last one, which does the hashing. Because the order
 * of calls is part of the result, moving a line changes the digests, and a new config field must
 * be added here or edits to it go unnoticed.
 */
using System.Numerics;

namespace Orvane.Config.MapTool;

/// <summary>
/// A 64-bit digest of everything a map holds: every field of every object, with the lengths of its lists and a mark
/// for each one absent. Two maps of one content give one digest; any change of a value gives another (but for a
/// 64-bit coincidence), which is what lets the map check run once per content instead of once per world.
/// </summary>
public static class MapFingerprint
{
    /// <summary>
    /// The standard starting value and multiplier of 64-bit FNV-1a.
    /// </summary>
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(MapConfig map)
    {
        ulong h = Offset;
        h = Mix(h, (ulong)(ushort)map.MapId);
        h = Mix(h, map.SceneName);
        h = Mix(h, map.WorldBoundary.X, map.WorldBoundary.Y);
        h = Mix(h, map.WorldBoundary.Width, map.WorldBoundary.Height);
        if (map.TeamSpawn == null)
        {
            // Marks an absent dictionary. A count cannot reach this value, so null and empty give
            // different input.
            h = Mix(h, ulong.MaxValue);
        }
        else
        {
            h = Mix(h, (ulong)map.TeamSpawn.Count);
            // Entries are mixed in enumeration order, so that order affects the digest as well.
            foreach (KeyValuePair<byte, TeamSpawnPointConfig> spawn in map.TeamSpawn)
            {
                h = Mix(h, spawn.Key);
                h = spawn.Value == null ? Mix(h, ulong.MaxValue) : Mix(Mix(Mix(h, spawn.Value.Position), spawn.Value.TeamId), spawn.Value.FloorNumber);
            }
        }

        h = Each(h, map.BallSpawn, static (h, e) => Mix(Mix(h, e.Position), e.FloorNumber));
        h = Each(h, map.Platforms, static (h, e) => Mix(Mix(Mix(Mix(h, e.Vertices), e.Position), e.Size), e.FloorNumber));
        h = Each(h, map.Ground, static (h, e) => Mix(Mix(h, e.Vertices), e.FloorNumber));
        h = Each(h, map.Walls, static (h, e) => Mix(Mix(h, e.Vertices), e.FloorNumber));
        h = Each(h, map.AIMovePoints, static (h, e) => Mix(Mix(Mix(h, e.Position), (int)e.Type), e.FloorNumber));
        h = Each(h, map.Goals, static (h, e) =>
        {
            h = Mix(Mix(Mix(h, e.Position), e.Vertices), e.TeamId);
            h = Mix(Mix(h, e.MoveDistanceTop, e.MoveDistanceBot), e.MoveForce, e.InitialMoveDirection);
            return Mix(h, e.FloorNumber);
        });
        h = Each(h, map.Teleports, static (h, e) =>
        {
            h = Mix(Mix(Mix(h, e.Position), e.EndPointPosition), e.IsEndPoint ? 1 : 0);
            h = Mix(Mix(h, e.IsInterval ? 1 : 0), e.EndPointFloorNumber);
            // The angle is paired with 0f because floats are mixed two at a time and a float does
            // not convert implicitly to int or ulong.
            return Mix(Mix(h, e.RotateAngle, 0f), e.FloorNumber);
        });
        h = Each(h, map.StunWalls, static (h, e) => Mix(Mix(h, e.Position), e.FloorNumber));
        h = Each(h, map.BallFilterObstacles, static (h, e) => Mix(Mix(Mix(h, e.Vertices), e.Position), e.FloorNumber));
        return h;
    }

    private static ulong Each<T>(ulong h, List<T>? items, Func<ulong, T, ulong> mix)
        where T : class
    {
        if (items == null)
        {
            return Mix(h, ulong.MaxValue);
        }

        // The count goes in first so that an item moved from the end of one list to the start of
        // the next changes the input. Null items get a mark of their own, distinct from that of a
        // null list.
        h = Mix(h, (ulong)items.Count);
        foreach (T item in items)
        {
            h = item == null ? Mix(h, ulong.MaxValue - 1) : mix(h, item);
        }

        return h;
    }

    private static ulong Mix(ulong h, Vector2[]? vertices)
    {
        if (vertices == null)
        {
            return Mix(h, ulong.MaxValue);
        }

        h = Mix(h, (ulong)vertices.Length);
        foreach (Vector2 v in vertices)
        {
            h = Mix(h, v);
        }

        return h;
    }

    private static ulong Mix(ulong h, string? text)
    {
        if (text == null)
        {
            return Mix(h, ulong.MaxValue);
        }

        h = Mix(h, (ulong)text.Length);
        foreach (char c in text)
        {
            h = Mix(h, c);
        }

        return h;
    }

    private static ulong Mix(ulong h, Vector2 v) => Mix(h, v.X, v.Y);

    /// <summary>
    /// Packs the exact bits of both floats into one value, the first in the upper half: (1, 0)
    /// becomes 0x3F80000000000000. Bits are compared, not numbers, so 0 and -0 differ.
    /// </summary>
    private static ulong Mix(ulong h, float a, float b) =>
        Mix(h, ((ulong)BitConverter.SingleToUInt32Bits(a) << 32) | BitConverter.SingleToUInt32Bits(b));

    private static ulong Mix(ulong h, float a, float b, float c) => Mix(Mix(h, a, b), c, 0f);

    /// <summary>
    /// Going through uint avoids sign extension: -1 mixes as 4294967295 and cannot be taken for the
    /// null mark.
    /// </summary>
    private static ulong Mix(ulong h, int value) => Mix(h, (ulong)(uint)value);

    /// <summary>FNV-1a over the value's eight bytes.</summary>
    private static ulong Mix(ulong h, ulong value)
    {
        // Takes the lowest byte first by shifting, so the result does not depend on the machine's
        // byte order. The product must wrap modulo 2^64; in a checked context it would throw.
        for (int i = 0; i < 8; i++)
        {
            h ^= (value >> (i * 8)) & 0xff;
            h *= Prime;
        }

        return h;
    }
}
