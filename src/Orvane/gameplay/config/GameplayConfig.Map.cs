using System.Numerics;
using Quenk;

namespace Orvane.Gameplay;

public static partial class GameplayConfig
{
    /// <summary>Constants of the map space, shared by the world, its snapshots and the client's views.</summary>
    public static class Map
    {
        /// <summary>Margin beyond the playable box that positions may still be carried with.</summary>
        public const float PositionGap = 10f;

        /// <summary>Upper corner of the playable coordinate box.</summary>
        public static readonly Vector2 MaxPosition = new(100f, 100f);

        /// <summary>Lower corner of the playable coordinate box.</summary>
        public static readonly Vector2 MinPosition = new(-100f, -100f);

        /// <summary>Angles in degrees into [-180, 180).</summary>
        public static readonly AngleNormalizer AngleNormalizer = new(-180f);

        /// <summary>Angles in degrees as int16 over -180..180.</summary>
        public static readonly ShortFloatConverter AngleConverter = new(-180f, 180f);

        /// <summary>World x as int16 over -110..110 (the box widened by the gap).</summary>
        public static readonly ShortFloatConverter ShortConverterX = new(MinPosition.X - PositionGap, MaxPosition.X + PositionGap);

        /// <summary>World y as int16 over -110..110.</summary>
        public static readonly ShortFloatConverter ShortConverterY = new(MinPosition.Y - PositionGap, MaxPosition.Y + PositionGap);

        /// <summary>Kinds of spawned world objects, shared by spawn events and client views.</summary>
        public enum ObjectsCode
        {
            Ball = 0,
            Character = 1,
            StunClockStick = 2,
            StunWall = 3,
            Teleport = 4,
            MagneticField = 5,
            Goal = 6,
            GoalHolder = 7,
            CharacterClone = 8,
            PortableTeleportEndPoint = 9,
        }
    }
}
