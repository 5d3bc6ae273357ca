/*
 * Follows whole matches from joining to round over and checks stages, goals, payouts, win streaks
 * and leaving. Each test adds humans to the harness, usually starts the round, moves the clock and
 * then compares the text lines the recording room has collected. Those lines are matched
 * literally, so a change to the recorder's wording breaks tests here without any change in the
 * match. Times are chosen around the 33 ms tick, and margins such as 180 100 or 181 000 ms absorb
 * its rounding.
 */
using Orvane.Gameplay;
using Orvane.Gameplay.Units;
using Orvane.General.MetaGame;
using Orvane.Tests.Support;

namespace Orvane.Tests.Match;

[Collection(MatchCollection.NAME)]
public sealed class RoundFlowTests : IDisposable
{
    /// <summary>
    /// Equal to the harness defaults but spelled out, because the times in the tests rest on 3 x 60
    /// s = 180 s.
    /// </summary>
    private readonly MatchHarness _match = new(stageCount: 3, stageTime: 60_000);

    public void Dispose() => _match.Dispose();

    [Fact]
    public void A_round_of_three_stages_sends_each_stage_and_ends_a_full_stage_after_the_last_began()
    {
        _match.AddHuman(1, "Ann");
        _match.AddHuman(2, "Bob");
        long start = _match.ReadyAllAndStart();

        // The countdown announces 3 seconds, the room locks, and the first stage is sent before
        // the counter is hidden. Stage times are sent in seconds, so 60 000 ms reads as 60.
        _match.Events.AssertInOrder(
            "OnRoundStartCounter sync=False hide=False wait=False time=3 players=0/0",
            "IsLocked=True",
            "OnNextStage final=False stage=1/3 time=60",
            "OnRoundStartCounter sync=False hide=True wait=False time=0 players=0/0");
        Assert.Equal(GameWorld.State.Playing, _match.World.CurrentState);

        // The last tick lands at 180 015 ms, past the nominal end, yet the round must still run.
        // Each stage is timed from the tick that began it: the second starts at 60 027, the third
        // at 120 054, and the end falls at 180 081.
        _match.RunUntil(start + 179_990);
        _match.Events.AssertInOrder("OnNextStage final=False stage=2/3 time=60", "OnNextStage final=True stage=3/3 time=60");
        _match.Events.AssertNone("OnRoundOver");

        _match.RunUntil(start + 180_100);
        Assert.Equal(GameWorld.State.GameOver, _match.World.CurrentState);
        _match.Events.AssertContains("OnRoundOver winner=none leaved=False");
        Assert.Equal(3, _match.Events.Count("OnNextStage"));
    }

    /// <summary>
    /// 0 means no stage at all and 255 is the largest byte. The run allows the 3000 ms countdown
    /// plus two spare stages of 132 ms: 3264 ms for 0 stages and 36 924 ms for 255.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(255)]
    public void A_round_ends_after_its_configured_stages_even_at_the_edges_of_the_count(int stageCount)
    {
        using var match = new MatchHarness(stageCount: stageCount, stageTime: 100);
        match.AddHuman(1, "Ann");
        match.AddHuman(2, "Bob");
        foreach (Player player in match.World.Players.ToArray())
        {
            // ReadyAllAndStart would not do here, as it insists on seeing the Playing state
            // between ticks, which a round without stages need not show.
            match.World.OnPlayerReady(player.UserId);
        }

        // A stage of 100 ms lasts four ticks of 33 ms.
        match.RunFor(3_000 + ((stageCount + 2) * 4 * 33));

        Assert.Equal(GameWorld.State.GameOver, match.World.CurrentState);
        match.Events.AssertContains("OnRoundOver winner=none leaved=False");
        Assert.Equal(stageCount, match.Events.Count("OnNextStage"));
    }

    [Fact]
    public void A_draw_gives_each_human_back_the_cost_of_the_bet_and_moves_no_streak()
    {
        _match.AddHuman(1, "Ann", bet: BetTypes.Mid, leagueId: 1);
        _match.AddHuman(2, "Bob", bet: BetTypes.Min, leagueId: 1);
        _match.ReadyAllAndStart();

        _match.RunFor(181_000);

        // The accounts start at 1000, so the balances show that exactly the cost came back: 20 for
        // the Mid bet and 10 for the Min bet.
        _match.Events.AssertContains("Refill user=1 Soft +20 Default balance=1020");
        _match.Events.AssertContains("Refill user=2 Soft +10 Default balance=1010");
        _match.Events.AssertNone("WinStreak");
    }

    [Fact]
    public void The_winners_get_the_prize_and_the_losers_the_compensation_and_both_streaks_move_once()
    {
        Player ann = _match.AddHuman(1, "Ann", bet: BetTypes.Mid, leagueId: 1);
        Player bob = _match.AddHuman(2, "Bob", bet: BetTypes.Mid, leagueId: 1);
        _match.ReadyAllAndStart();
        byte annTeam = ann.Character!.TeamId;

        // Teams are 0 and 1, so 1 - annTeam is the opponent's goal. The subtraction yields an int,
        // hence the cast.
        _match.ScoreInto(_match.GoalOf((byte)(1 - annTeam)));
        _match.RunFor(181_000);

        // The compensation is computed by the game's own rule, while the prize is checked as a
        // fixed 40, twice the Mid cost of 20.
        int compensation = LeagueAndBets.GetCompensation(LeagueAndBets.GetBet(1, BetTypes.Mid));
        _match.Events.AssertContains("Refill user=1 Soft +40 RewardForMatch balance=1040");
        _match.Events.AssertContains($"Refill user=2 Soft +{compensation} Default balance={1000 + compensation}");
        // The text stops at the equals sign, so the streak's value is left open and only the
        // number of entries counts.
        Assert.Equal(1, _match.Events.Count("WinStreak user=1 score="));
        Assert.Equal(1, _match.Events.Count("WinStreak user=2 saved="));
        _match.Events.AssertContains("OnRoundOver winner=" + annTeam + " leaved=False");
        // Guards the premise of the test: with both humans in one team there would be no loser to
        // compensate.
        Assert.NotEqual(bob.Character!.TeamId, annTeam);
    }

    [Fact]
    public void A_goal_scores_for_the_other_team_pauses_play_and_then_puts_everybody_back_at_the_spawns()
    {
        Player ann = _match.AddHuman(1, "Ann");
        _match.AddHuman(2, "Bob");
        _match.ReadyAllAndStart();
        _match.RunFor(3000);
        Character character = ann.Character!;
        byte team = character.TeamId;
        // Moves the character 3 units off its place, so that being at the spawn later proves it
        // was put back.
        character.DoTeleport(character.Position + new System.Numerics.Vector2(3f, 0f), true);
        _match.Tick();

        long goalTime = _match.Now;
        _match.ScoreInto(_match.GoalOf((byte)(1 - team)));
        _match.Tick();

        Assert.False(character.Movable.IsCanMove());
        Assert.Equal(1, _match.World.TeamManager.GetTeam(team)!.Score);
        Assert.Equal(1, _match.World.Ball!.State);
        // The score lists team 0 first, and goalTeam is the team whose goal was hit, not the one
        // that gains the point.
        _match.Events.AssertContains($"OnPlayerScoredBall score={(team == 0 ? "1:0" : "0:1")} goalTeam={1 - team} scorer=none auto=False");

        _match.RunUntil(goalTime + GameWorld.GOAL_PAUSE_MS + 100);
        Assert.True(character.Movable.IsCanMove());
        Assert.Equal(_match.World.TeamManager.GetTeam(team)!.RespawnPosition.X, character.Position.X, 2);
        Assert.Equal(0, _match.World.Ball!.State);
    }

    /// <summary>
    /// The two rows pin the boundary to the millisecond: with exactly 7000 ms left play stays
    /// paused, with 7001 it resumes.
    /// </summary>
    [Theory]
    [InlineData(7000, false)]
    [InlineData(7001, true)]
    public void A_goal_too_close_to_the_next_stage_leaves_play_paused_until_that_stage(int msBeforeNextStage, bool resumesAfterPause)
    {
        Player ann = _match.AddHuman(1, "Ann");
        _match.AddHuman(2, "Bob");
        long start = _match.ReadyAllAndStart();
        // Stops 40 ms early because RunUntil can overshoot by up to 32 ms, and TickAt refuses to
        // move the clock backwards.
        _match.RunUntil(start + 60_000 - msBeforeNextStage - 40);
        Assert.True(ann.Character!.Movable.IsCanMove());

        _match.TickAt(start + 60_000 - msBeforeNextStage);
        _match.ScoreInto(_match.GoalOf(1));
        // Long enough for the pause to be over, as the 7001 row expects movement by then; in the
        // 7000 row only the next stage releases the players.
        _match.RunFor(2100);

        Assert.Equal(resumesAfterPause, ann.Character.Movable.IsCanMove());
        _match.RunUntil(start + 60_100);
        Assert.True(ann.Character.Movable.IsCanMove());
    }

    [Fact]
    public void A_goal_with_nobody_to_credit_still_counts_and_a_touch_credits_the_toucher()
    {
        Player ann = _match.AddHuman(1, "Ann");
        _match.AddHuman(2, "Bob");
        _match.ReadyAllAndStart();
        _match.RunFor(3000);

        _match.ScoreInto(_match.GoalOf(0));
        // Lets the pause after the first goal pass, so the second goal falls in running play.
        _match.RunFor(2500);
        // Sets the last toucher directly, so no physical contact has to be arranged. Both goals
        // hit goal 0, which is why the second number rises.
        _match.World.SetLastCharacterWithBall(ann.Character!);
        _match.ScoreInto(_match.GoalOf(0));

        _match.Events.AssertContains("OnPlayerScoredBall score=0:1 goalTeam=0 scorer=none auto=False");
        _match.Events.AssertContains("OnPlayerScoredBall score=0:2 goalTeam=0 scorer=1 auto=False");
    }

    [Fact]
    public void Leaving_before_the_start_makes_the_others_winners_once_and_the_world_keeps_waiting()
    {
        // The harness room holds two by default; the limit has to be raised before the third human
        // joins.
        _match.Room.RoomConfig.MaxPlayersAmount = 3;
        _match.AddHuman(1, "Ann", bet: BetTypes.Min, leagueId: 1);
        _match.AddHuman(2, "Bob", bet: BetTypes.Min, leagueId: 1);
        _match.AddHuman(3, "Cid", bet: BetTypes.Min, leagueId: 1);

        _match.Leave(1);
        _match.Leave(2);
        // Repeats the leave of a user already gone. Three calls may produce only two OnRoundOver
        // events, and user 3, a winner since the first leave, must not be paid again.
        _match.Leave(2);

        Assert.Equal(GameWorld.State.WaitForPlayer, _match.World.CurrentState);
        Assert.Equal(1, _match.Events.Count("Refill user=2 Soft +20 RewardForMatch"));
        Assert.Equal(1, _match.Events.Count("Refill user=3 Soft +20 RewardForMatch"));
        _match.Events.AssertNone("Refill user=1");
        Assert.Equal(2, _match.Events.Count("OnRoundOver"));
        Assert.Equal(1, _match.Events.Count("WinStreak user=2"));
        Assert.Equal(1, _match.Events.Count("WinStreak user=3"));
    }

    [Fact]
    public void A_winner_by_leave_gets_nothing_more_at_round_over_and_a_leave_after_the_end_pays_nothing()
    {
        _match.AddHuman(1, "Ann", bet: BetTypes.Min, leagueId: 1);
        _match.AddHuman(2, "Bob", bet: BetTypes.Min, leagueId: 1);
        _match.ReadyAllAndStart();
        _match.Leave(1);
        // Counted at this moment, before the rest of the round can add lines.
        int linesAfterLeave = _match.Events.Lines.Count(l => l.StartsWith("Refill", StringComparison.Ordinal) || l.StartsWith("WinStreak", StringComparison.Ordinal));

        _match.RunFor(181_000);
        _match.Leave(2);

        Assert.Equal(GameWorld.State.GameOver, _match.World.CurrentState);
        Assert.Equal(3, linesAfterLeave);
        // Still one refill and one streak line for user 2 after round over and after the user's
        // own leave, so neither paid a second time.
        Assert.Equal(1, _match.Events.Count("Refill user=2"));
        Assert.Equal(1, _match.Events.Count("WinStreak user=2"));
    }

    [Fact]
    public void A_late_ready_request_does_not_start_the_round_a_second_time()
    {
        _match.AddHuman(1, "Ann");
        _match.AddHuman(2, "Bob");
        long start = _match.ReadyAllAndStart();

        _match.World.OnPlayerReady(1);
        // Outlasts a countdown of 3 seconds, so a round started again by the late request would
        // already have sent a second OnNextStage.
        _match.RunFor(4000);

        Assert.Equal(1, _match.Events.Count("OnNextStage"));
        _match.RunUntil(start + 180_100);
        Assert.Equal(3, _match.Events.Count("OnNextStage"));
    }

    [Fact]
    public void A_ball_rolling_into_a_goal_scores_through_its_contact()
    {
        _match.AddHuman(1, "Ann");
        _match.AddHuman(2, "Bob");
        _match.ReadyAllAndStart();
        _match.RunFor(3000);
        Orvane.Gameplay.Units.Ball ball = _match.World.Ball!;
        Orvane.Gameplay.Environment.Goal goal = _match.GoalOf(1);

        // Starts 2.5 units to the left of goal 1. At 12 units per second the ball needs about 0.2
        // s, well within the 600 ms run.
        ball.DoTeleport(goal.Position + new System.Numerics.Vector2(-2.5f, 0f), true);
        ball.LinearVelocity = new System.Numerics.Vector2(12f, 0f);
        _match.RunFor(600);

        _match.Events.AssertContains("OnPlayerScoredBall score=1:0 goalTeam=1 scorer=none auto=False");
        // The run continues after the hit, so this also shows that one entry into the goal scores
        // once.
        Assert.Equal(1, _match.Events.Count("OnPlayerScoredBall"));
    }

    [Fact]
    public void A_spectator_joins_once_and_leaves_without_touching_the_match()
    {
        using Quenk.LogCapture log = Quenk.LogCapture.Begin();

        _match.World.OnSpectatorJoined(40, null);
        // The second join and the second leave must both be ignored, which the single log line for
        // each confirms.
        _match.World.OnSpectatorJoined(40, null);
        _match.World.OnSpectatorLeaved(40);
        _match.World.OnSpectatorLeaved(40);

        Assert.Empty(_match.World.Spectators);
        Assert.Empty(_match.World.Players);
        // Compared as a whole, so the spelling must match what the world logs; 9 is the id the
        // harness gives its room.
        Assert.Equal(1, log.Lines.Count(l => l.Message == "[Room:9]Specatator joined. Userid: 40"));
        Assert.Equal(1, log.Lines.Count(l => l.Message == "[Room:9]Spectator leaved. Userid: 40"));
    }
}
