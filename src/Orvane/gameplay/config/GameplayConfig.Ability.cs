namespace Orvane.Gameplay;

public static partial class GameplayConfig
{
    /// <summary>Ability ids, their kinds and lists, and the tables tying each id to its config, class and bot strategy.</summary>
    public static partial class Ability
    {
        /// <summary>Abilities that fight the other team.</summary>
        public static readonly IReadOnlyList<Names> Attack = Array.AsReadOnly(new[]
        {
            Names.Dash, Names.JumpForward, Names.Fallout, Names.FreezeClosedCharacter,
            Names.DashToCharacter, Names.GetOverHere, Names.Punch, Names.Toss,
        });

        /// <summary>Abilities that keep the ball or the goal.</summary>
        public static readonly IReadOnlyList<Names> Defend = Array.AsReadOnly(new[]
        {
            Names.CatchThrow, Names.GravityPoint, Names.FastBallCarrying, Names.IncreaseBallSize,
            Names.FreezeBall, Names.HideBall, Names.HideMe, Names.HoldTheGoal,
            Names.ReverseGravityPoint, Names.StaticClone, Names.PortableTeleportPoint, Names.AdditionalJumps,
        });

        /// <summary>Abilities without a button: they act by themselves.</summary>
        public static readonly IReadOnlyList<Names> Passive = Array.AsReadOnly(new[] { Names.AdditionalJumps });

        /// <summary>Passive abilities that wait for a condition (none yet).</summary>
        public static readonly IReadOnlyList<Names> ConditionPassive = Array.AsReadOnly(Array.Empty<Names>());

        /// <summary>The abilities every character gets, in this order, before its own.</summary>
        public static readonly IReadOnlyList<Names> BaseAvaliableAbility = Array.AsReadOnly(new[] { Names.Stun, Names.HomeTeleport });

        /// <summary>Ability ids, one byte each on the wire.</summary>
        public enum Names : byte
        {
            None = 0,
            CatchThrow = 1,
            Dash = 2,
            JumpForward = 3,
            HomeTeleport = 4,
            GetOverHere = 5,
            Stun = 6,
            GravityPoint = 7,
            Fallout = 8,
            FastBallCarrying = 9,
            IncreaseBallSize = 10,
            FreezeBall = 11,
            HideBall = 12,
            HideMe = 13,
            FreezeClosedCharacter = 14,
            HoldTheGoal = 15,
            AdditionalJumps = 16,
            DashToCharacter = 17,
            ReverseGravityPoint = 18,
            StaticClone = 19,
            PortableTeleportPoint = 20,
            Punch = 21,
            Toss = 22,
            MoveThroughBall = 23,
            SwapBall = 24,
        }

        /// <summary>Ability kinds.</summary>
        public enum Type : byte
        {
            Other = 0,
            Attack = 1,
            Defend = 2,
            Passive = 3,
            ConditionPassive = 4,
        }
    }
}
