/*
 * Plays a whole match in a test room that no human joins. Bots fill both teams, the harness scores
 * the goals of each case, the stage time runs out, and the result must reach the room's statistics
 * before the room removes itself. The four cases cover a goalless draw, a win for either team and
 * a draw with goals.
 */
using Orvane.Gameplay;

namespace Orvane.Tests.Match;

[Collection(MatchCollection.NAME)]
public sealed class TestRoomTests : IDisposable
{
    private readonly MatchHarness _match = new(stageCount: 1, stageTime: 20_000, maxPlayers: 4, isTestRoom: true);

    public void Dispose() => _match.Dispose();

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    public void A_test_room_fills_both_teams_with_bots_plays_and_adds_its_result_and_goals_to_the_tally_then_removes_itself(int firstGoals, int secondGoals)
    {
        // A single tick is enough to fill the four places, two in each team.
        _match.Tick();
        Assert.Equal(2, _match.World.TeamManager.GetTeam(0)!.GetMembersCount);
        Assert.Equal(2, _match.World.TeamManager.GetTeam(1)!.GetMembersCount);
        _match.RunFor(3100);
        Assert.Equal(GameWorld.State.Playing, _match.World.CurrentState);

        // A goal in the other team's goal scores for a team; a drawn match's goals count in the totals too.
        for (int i = 0; i < firstGoals; i++)
        {
            _match.RunFor(1000);
            _match.ScoreInto(_match.GoalOf(1));
        }

        for (int i = 0; i < secondGoals; i++)
        {
            // After a goal the ball waits out the pause before it can score again.
            _match.RunFor(GameWorld.GOAL_PAUSE_MS + 500);
            _match.ScoreInto(_match.GoalOf(0));
        }

        // Here -1 stands for a draw: 0:0 and 1:1 give -1, 1:0 gives 0 and 0:1 gives 1.
        int scoringTeam = firstGoals == secondGoals ? -1 : firstGoals > secondGoals ? 0 : 1;
        // Slightly more than the stage time of 20,000 ms, so the only stage is over whatever the
        // goals took.
        _match.RunFor(20_100);
        long over = _match.Now;
        Assert.Equal(GameWorld.State.GameOver, _match.World.CurrentState);
        var tally = _match.Room.RoomStatistics;
        Assert.Equal(1, tally.RoomsTested);
        Assert.Equal(scoringTeam < 0 ? 1 : 0, tally.DrawCount);
        Assert.Equal(scoringTeam == 0 ? 1 : 0, tally.FirstTeamWinCount);
        Assert.Equal(scoringTeam == 1 ? 1 : 0, tally.SecondTeamWinCount);
        Assert.Equal(firstGoals, tally.FirstTeamScore);
        Assert.Equal(secondGoals, tally.SecondTeamScore);
        Assert.False(_match.Room.IsRemoved);

        _match.RunUntil(over + GameWorld.TEST_ROOM_REMOVE_DELAY_MS + 50);
        _match.Events.AssertInOrder("RemoveRoom room=9", "SetRoomContextAsNull");
        _match.Events.AssertNone("Refill");
    }
}
