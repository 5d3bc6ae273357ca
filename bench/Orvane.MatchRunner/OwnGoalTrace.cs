using System.Globalization;
using System.Text;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Orvane.Gameplay;
using Orvane.Gameplay.AI;
using Orvane.Gameplay.AI.StrategyLogic;
using Orvane.Gameplay.Environment;
using Orvane.Gameplay.Units;

namespace Orvane.MatchRunner;

/// <summary>
/// Keeps the last seconds of a match (the ball and every character, a line each per round tick) and writes them out
/// when an own goal falls, for the first few own goals of a run: where everyone stood, how fast, what each bot was
/// doing and who touched the ball last. It can also write every tick of one stage as it is played.
/// </summary>
public sealed class OwnGoalTrace
{
    /// <summary>Round ticks kept before a goal.</summary>
    public const int TICKS_KEPT = 60;

    private readonly string[] _ticks = new string[TICKS_KEPT];
    private readonly TextWriter _output;
    private int _next;
    private int _count;
    private long _tick;

    public OwnGoalTrace(TextWriter output, int goalsToWrite, int stageToWrite = -1)
    {
        _output = output;
        GoalsLeft = goalsToWrite;
        StageToWrite = stageToWrite;
    }

    /// <summary>The stage whose every round tick is written as it is played; -1 for none.</summary>
    public int StageToWrite { get; }

    /// <summary>Own goals still to write in this run.</summary>
    public int GoalsLeft { get; private set; }

    /// <summary>Forgets the kept ticks (a new match).</summary>
    public void Reset()
    {
        _next = 0;
        _count = 0;
        _tick = 0;
    }

    /// <summary>Keeps one round tick of the world.</summary>
    public void Record(GameWorld world)
    {
        _tick++;
        bool stageWritten = StageToWrite >= 0 && world.CurrentStage == StageToWrite;
        if (GoalsLeft <= 0 && !stageWritten)
        {
            return;
        }

        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"t{_tick,5}");
        if (world.Ball is { Body: not null } ball)
        {
            line.Append(CultureInfo.InvariantCulture, $" ball ({ball.Position.X,6:0.00},{ball.Position.Y,5:0.00}) v({ball.LinearVelocity.X,6:0.0},{ball.LinearVelocity.Y,5:0.0}) f{ball.FloorNumber}");
        }
        else
        {
            line.Append(" ball carried                          ");
        }

        Character? last = world.LastCharacterWithBall;
        line.Append(CultureInfo.InvariantCulture, $" last={(last == null ? "-" : last.ObjectId.ToString(CultureInfo.InvariantCulture))}");
        foreach (Player player in world.Players)
        {
            if (player.Character is not { Body: not null } c)
            {
                continue;
            }

            line.Append(CultureInfo.InvariantCulture, $" | {c.ObjectId}:T{c.TeamId} ({c.Position.X,6:0.00},{c.Position.Y,5:0.00}) v({c.LinearVelocity.X,5:0.0},{c.LinearVelocity.Y,5:0.0}) in{c.InputDirection,2}{(c.GroundUnit.IsOnGround() ? " g" : " a")} j{c.Jumper.GetJumpCount()}{(c.IsCanJump() ? "+" : "-")}");
            if (c is CharacterAI bot)
            {
                string state = bot.CurrentAIState == CharacterAI.AIState.MoveThroughBall ? "MTB" : bot.CurrentAIState == CharacterAI.AIState.BallFollow ? "BF" : bot.CurrentAIState.ToString();
                int move = bot.Strategies.Count > 0 && bot.Strategies[0] is MoveStrategy m ? m.MoveDirection : 0;
                line.Append(CultureInfo.InvariantCulture, $" {state} m{move,2}");
            }

            if (TouchesBall(c, world.Ball))
            {
                line.Append(" TOUCH");
            }
        }

        if (stageWritten)
        {
            _output.WriteLine(line.ToString());
        }

        _ticks[_next] = line.ToString();
        _next = (_next + 1) % TICKS_KEPT;
        _count = Math.Min(_count + 1, TICKS_KEPT);
    }

    /// <summary>Writes the kept ticks under a heading naming the match and the scorer.</summary>
    public void WriteOwnGoal(string match, Player? scorer, Goal? goal)
    {
        if (GoalsLeft <= 0)
        {
            return;
        }

        GoalsLeft--;
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"== own goal {match} tick {_tick}: scorer {scorer?.Character?.ObjectId} of team {scorer?.Character?.TeamId}, goal of team {goal?.OwnedByTeam.Id} at x {goal?.Position.X:0.00}"));
        for (int i = 0; i < _count; i++)
        {
            _output.WriteLine(_ticks[(_next - _count + i + TICKS_KEPT) % TICKS_KEPT]);
        }

        _output.Flush();
    }

    private static bool TouchesBall(Character character, Ball? ball)
    {
        if (ball?.Body == null || character.Body == null)
        {
            return false;
        }

        for (ContactEdge? edge = ball.Body.ContactList; edge != null; edge = edge.Next)
        {
            Contact contact = edge.Contact;
            if (contact.IsTouching && ReferenceEquals(edge.Other.Tag, character) && !contact.FixtureA.IsSensor && !contact.FixtureB.IsSensor)
            {
                return true;
            }
        }

        return false;
    }
}
