using System.Numerics;
using Orvane.Gameplay.Environment;
using Orvane.Gameplay.Units;
using Orvane.Gameplay.World.Transmit;
using Orvane.Network.Room;

namespace Orvane.Gameplay;

public sealed partial class GameWorld
{
    /// <summary>
    /// The snapshot after the tick: timestamp, every created character in joining order, the ball (or an empty ball
    /// record), every goal in map order. The event belongs to the world and is refilled by the next call.
    /// </summary>
    /// <remarks>
    /// One snapshot per world, refilled every tick: the room encodes it on this fiber before the next tick (encoding
    /// happens on the caller's thread), so reusing it and its records keeps the tick free of garbage. It and its records
    /// are the match's collections' (<see cref="MatchCollections"/>), so the next match of the engine world takes them
    /// on; once the world went back, a snapshot would fill another match's, and none is made.
    /// </remarks>
    public WorldInfoEvent GenerateWorldInfo()
    {
        ThrowIfEngineWorldGiven();
        WorldInfoEvent info = _collections.WorldInfo;
        info.Timestamp.Value = Now;

        info.Characters.Clear();
        int used = 0;
        for (int i = 0; i < Players.Count; i++)
        {
            Character? character = Players[i].Character;
            if (character?.Body == null)
            {
                continue;
            }

            CharacterParam record = Record(_collections.CharacterRecords, used++);
            record.Position.Value = character.Position;
            record.AnimationState.Value = (byte)character.State.Get();
            record.IsFacingRight.Value = character.IsFacingRight();
            record.IsGrounded.Value = character.GroundUnit.IsOnGround();
            record.ObjectId.Value = character.ObjectId;
            info.Characters.Add(record);
        }

        Ball? ball = _ball;
        if (ball?.Body != null)
        {
            info.Ball.Position.Value = ball.Position;
            info.Ball.State.Value = ball.State;
            info.Ball.IsGrounded.Value = ball.GroundUnit.IsOnGround();
        }
        else
        {
            info.Ball.Position.Value = Vector2.Zero;
            info.Ball.State.Value = 0;
            info.Ball.IsGrounded.Value = false;
        }

        info.StunWalls.Clear();
        info.Goals.Clear();
        for (int i = 0; i < _goalsInMapOrder.Count; i++)
        {
            Goal goal = _goalsInMapOrder[i];
            GoalParam record = Record(_collections.GoalRecords, i);
            record.Position.Value = goal.Body != null ? goal.Position : Vector2.Zero;
            record.ObjectId.Value = goal.ObjectId;
            info.Goals.Add(record);
        }

        return info;
    }

    private static T Record<T>(List<T> pool, int index)
        where T : new()
    {
        if (index == pool.Count)
        {
            pool.Add(new T());
        }

        return pool[index];
    }
}
