/*
 * Checks how joining humans are spread over teams, when bots fill the free places, and two edge
 * cases of team bookkeeping. The tests add players through the harness, run its clock and count
 * the bot fills. Order and time matter, because the fill is pending work that a later join
 * restarts and the round's start cancels.
 */
using System.Numerics;
using Orvane.Gameplay;
using Orvane.Gameplay.Teamplay;

namespace Orvane.Tests.Match;

[Collection(MatchCollection.NAME)]
public sealed class TeamSelectionTests : IDisposable
{
    private readonly MatchHarness _match = new(maxPlayers: 4);

    public void Dispose() => _match.Dispose();

    [Fact]
    public void The_second_human_goes_to_the_other_team_and_each_choice_is_announced()
    {
        Player ann = _match.AddHuman(1, "Ann");
        Player bob = _match.AddHuman(2, "Bob");

        Assert.NotEqual(ann.Character!.TeamId, bob.Character!.TeamId);
        Assert.Equal(2, _match.World.TeamManager.GetMembersInAllTeam());
        _match.Events.AssertContains($"OnPlayerSelectTeam object={ann.Character.ObjectId} team={ann.Character.TeamId} character=0");
        _match.Events.AssertContains($"OnPlayerSelectTeam object={bob.Character.ObjectId} team={bob.Character.TeamId} character=0");
    }

    [Fact]
    public void A_player_in_the_first_session_waits_one_second_for_bots_and_a_later_join_restarts_the_wait()
    {
        long start = _match.Now;
        _match.AddHuman(1, "Ann", firstSession: true);
        _match.RunUntil(start + 500);
        _match.AddHuman(2, "Bob");
        long secondChoice = _match.Now;

        // Ann's one-second wait would have ended at 1000, but Bob's join at about 500 replaced it.
        _match.RunUntil(start + 1100);
        Assert.Equal(0, _match.Bots.FillCount);

        // The wait now has the room's full length, counted from Bob's join; 50 ms on either side
        // leaves room for the tick step.
        _match.RunUntil(secondChoice + _match.Room.RoomConfig.MaxWaitOtherPlayerTime - 50);
        Assert.Equal(0, _match.Bots.FillCount);
        _match.RunUntil(secondChoice + _match.Room.RoomConfig.MaxWaitOtherPlayerTime + 50);
        Assert.Equal(1, _match.Bots.FillCount);
    }

    [Fact]
    public void The_first_session_fill_comes_at_one_second_whatever_the_room_waits()
    {
        long start = _match.Now;
        _match.AddHuman(1, "Ann", firstSession: true);

        _match.RunUntil(start + 990);
        Assert.Equal(0, _match.Bots.FillCount);
        _match.RunUntil(start + 1100);

        Assert.Equal(1, _match.Bots.FillCount);
    }

    [Fact]
    public void Starting_the_round_cancels_the_pending_fill()
    {
        _match.Room.RoomConfig.MaxPlayersAmount = 2;
        _match.AddHuman(1, "Ann");
        _match.AddHuman(2, "Bob");
        _match.ReadyAllAndStart();

        // Runs a second past the wait, so a fill that was still pending would have come.
        _match.RunFor(_match.Room.RoomConfig.MaxWaitOtherPlayerTime + 1000);

        Assert.Equal(0, _match.Bots.FillCount);
    }

    [Fact]
    public void Moving_a_character_into_a_missing_team_only_takes_it_out_of_its_old_one()
    {
        Player ann = _match.AddHuman(1, "Ann");
        byte before = ann.Character!.TeamId;

        _match.World.TeamManager.AddCharacterToTeam(ann.Character, 9);

        // The character has left its old team, yet its own TeamId keeps the old value.
        Assert.Null(_match.World.TeamManager.GetTeamByCharacter(ann.Character.ObjectId));
        Assert.Equal(before, ann.Character.TeamId);
    }

    [Fact]
    public void A_score_of_255_stays_at_255()
    {
        var team = new Team(0, Vector2.Zero);
        for (int i = 0; i < 300; i++)
        {
            team.AddScore();
        }

        // The score stops at its ceiling; a byte that wrapped would show 300 - 256 = 44.
        Assert.Equal(255, team.Score);
    }
}
