/*
 * Checks the recording helpers themselves, since the match tests can be no better than the record
 * they compare with. The first tests pin the exact text of the lines and show that the order and
 * absence checks really fail when they ought to. The others cover the room's place counts, its
 * removal through the matchmaker, and the actors' wallets, streaks and quests, which write into
 * the record of the room that made them. A change to a line's wording has to be matched in the
 * expected strings here.
 */
using System.Numerics;
using Orvane.Gameplay;
using Orvane.Gameplay.Contracts;
using Orvane.Gameplay.DynamicObjectSpawner;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.Teamplay;
using Orvane.General.MetaGame;
using Orvane.Server;
using Xunit.Sdk;

namespace Orvane.Tests.Support;

public class RecordingRoomTests
{
    [Fact]
    public void Each_callback_becomes_one_readable_line_in_call_order()
    {
        var world = new Orvane.Tests.World.TestWorld(Orvane.Tests.World.TestMaps.Bare());
        RecordingRoom room = world.Room;
        // Drops whatever was recorded while the world was being set up, so that the exact
        // comparison below covers only the calls made in this test.
        room.Events.Clear();
        // Calls go through the interface, as the world's do, so overloads are chosen from the
        // interface's own signatures.
        IGameplayComponent component = room;
        Team team = world.World.TeamManager.GetTeam(1)!;
        // This player has user id 7 and is given no character, which is why the ability line below
        // expects object=-1.
        var scorer = new Player(Player.Type.Human, 7, null);
        var ballLike = new PhysicalObject(world.World.World);
        ballLike.CreateBody(new BodyDef { Position = new Vector2(1.5f, -2f) }, new FixtureDef(new nkast.Aether.Physics2D.Collision.Shapes.CircleShape(0.5f, 0f)));
        // The id has to be set before the spawn call, because the line takes object=5 from the
        // body.
        ballLike.SetObjectId(5);

        component.OnRoundStartCounter(false, false, true, 3, 2, 4);
        component.OnNextStage(false, 1, 3, 30);
        component.OnObjectSpawn(new DynamicObject(GameplayConfig.Map.ObjectsCode.Ball, ballLike, new[] { "a", "b" }));
        // The byte cast picks the overload with a raw code; the line must still show the name,
        // StunWall, and an empty argument list as [].
        component.OnObjectSpawn((byte)3, 6, Vector2.Zero, Array.Empty<string>());
        component.OnAbilityDeactivated(4, (byte)GameplayConfig.Ability.Names.Dash, 2.5f);
        // Ability 21 is passed as a bare number and has to come out by name, as Punch.
        component.OnAbilityNotActivated(scorer, 21);
        component.OnObjectHide(4, true, -1, false);
        component.OnPlayerScoredBall(1, 0, world.World.Goals[0], scorer, false);
        // The same callback without a scorer, to cover the "none" branch; the next two calls do
        // likewise for a round with and without a winner.
        component.OnPlayerScoredBall(1, 1, world.World.Goals[1], null, false);
        component.OnRoundOver(team, false);
        component.OnRoundOver(null, true);

        room.Events.AssertExactly(
            "OnRoundStartCounter sync=False hide=False wait=True time=3 players=2/4",
            "OnNextStage final=False stage=1/3 time=30",
            "OnObjectSpawn code=Ball object=5 pos=(1.5, -2) args=[a,b]",
            "OnObjectSpawn code=StunWall object=6 pos=(0, 0) args=[]",
            "OnAbilityDeactivated object=4 ability=Dash reload=2.5",
            "OnAbilityNotActivated user=7 object=-1 ability=Punch",
            "OnObjectHide object=4 hide=True exclude=-1 partForAll=False",
            "OnPlayerScoredBall score=1:0 goalTeam=0 scorer=7 auto=False",
            "OnPlayerScoredBall score=1:1 goalTeam=1 scorer=none auto=False",
            "OnRoundOver winner=1 leaved=False",
            "OnRoundOver winner=none leaved=True");
    }

    [Fact]
    public void Order_checks_fail_when_lines_are_missing_or_swapped()
    {
        // Two different lines in a known order are enough for the checks below to have one passing
        // case and three failing ones.
        var room = new RecordingRoom();
        room.OnCharacterStunned(1);
        room.OnObjectFreeze(2, true, 500);

        room.Events.AssertInOrder("OnCharacterStunned object=1", "OnObjectFreeze object=2 freeze=True time=500");
        // Both lines exist, so only their swapped order can make this fail.
        Assert.Throws<FailException>(() => room.Events.AssertInOrder("OnObjectFreeze object=2 freeze=True time=500", "OnCharacterStunned object=1"));
        // Differs from the recorded line in the object id alone, which shows that the id takes
        // part in the match.
        Assert.Throws<FailException>(() => room.Events.AssertContains("OnCharacterStunned object=2"));
        // Given just the callback's name, the check has to find the longer line that begins with
        // it.
        Assert.Throws<FailException>(() => room.Events.AssertNone("OnObjectFreeze"));
        Assert.Equal(1, room.Events.Count("OnCharacterStunned"));
    }

    /// <summary>
    /// The limits are two places and one bot. One peer and one bot use up both limits; two peers
    /// fill the room yet leave the bot limit untouched, so the two answers differ.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, true)]
    [InlineData(1, 0, true, true)]
    [InlineData(1, 1, false, false)]
    [InlineData(2, 0, false, true)]
    public void The_room_counts_peers_and_bots_against_its_limits(int peers, int bots, bool free, bool placeForBots)
    {
        var room = new RecordingRoom(maxPlayersAmount: 2, maxBotsAmount: 1) { PeersCount = peers };
        for (int i = 0; i < bots; i++)
        {
            // Bots are added through the callback because BotsCount can't be set from outside.
            room.OnBotAdded();
        }

        Assert.Equal((free, placeForBots), (room.IsFree(), room.IsHavePlaceForBots()));
    }

    [Fact]
    public void Removing_the_room_clears_the_reference_once_and_a_second_removal_is_not_found()
    {
        var room = new RecordingRoom(id: 3);
        IGameplayComponent component = room;
        // A local copy is needed because RemoveRoom takes its argument by ref and a property can't
        // be passed that way.
        IRoomContext? reference = component.RoomContext;

        component.Matchmaker.RemoveRoom(ref reference);
        component.SetRoomContextAsNull();
        // Taken from the room itself, since component.RoomContext is null by now and would test
        // the null case instead of a repeated removal.
        IRoomContext? again = room;
        component.Matchmaker.RemoveRoom(ref again);

        Assert.Null(reference);
        Assert.Null(component.RoomContext);
        Assert.True(room.IsRemoved);
        room.Events.AssertExactly("RemoveRoom room=3", "SetRoomContextAsNull", "RemoveRoom room=3 not found");
    }

    [Fact]
    public void Actors_record_rewards_quests_streaks_and_bet_resets_into_the_room()
    {
        var room = new RecordingRoom();
        // The actor starts with 100 soft money and a bet whose prize is 40, the figures behind the
        // balances expected below.
        IActor actor = room.AddActor(7, "Ann", softBalance: 100).WithBet(1, BetTypes.Mid);

        // Adds the prize to the balance: 100 + 40 = 140. The line shows the balance after the
        // refill.
        actor.Wallet.Refill(MoneyType.Soft, actor.MatchMakerData.CurrentBet!.Prize, null, null, Operation.RewardForMatch);
        actor.MatchMakerData.WinStreak.Check(actor.MatchMakerData.SelectedLeagueId, true);
        actor.DailyQuestTracker.Update(DailyQuestTypes.WinXGames);
        // Asks for 1000 with only 140 there, so it is recorded as refused and the balance checked
        // at the end is still 140.
        actor.Wallet.Withdraw(MoneyType.Soft, 1000, null, null);
        actor.MatchMakerData.ResetCurrentBet();

        room.Events.AssertExactly(
            "Refill user=7 Soft +40 RewardForMatch balance=140",
            "WinStreak user=7 score=2",
            "Quest user=7 WinXGames +1",
            "Withdraw user=7 Soft -1000 refused",
            "ResetCurrentBet user=7");
        Assert.Null(actor.MatchMakerData.CurrentBet);
        Assert.Equal(140, actor.Wallet.GetBalance(MoneyType.Soft));
    }

    [Fact]
    public void A_wallet_before_login_refuses_refills_like_the_real_one()
    {
        var room = new RecordingRoom();
        RecordingActor actor = room.AddActor(7, "Ann");
        // Emptying removes the money types themselves, which is different from having a balance of
        // zero.
        actor.Wallet.Empty();

        var ex = Assert.Throws<InvalidOperationException>(() => actor.Wallet.Refill(MoneyType.Soft, 5, null, null, Operation.Default));
        Assert.Equal("Wallet does not contain Soft money type.", ex.Message);
        // The exception comes from the balances before the wallet writes its line, so a failed
        // refill leaves no trace in the record.
        room.Events.AssertNone("Refill");
    }
}
