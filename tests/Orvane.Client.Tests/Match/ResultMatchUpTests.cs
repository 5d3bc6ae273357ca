/*
 * Plays whole matches through the scripted link and checks which characters, names and cards the
 * result screen puts on each side. The theory spawns the other players, announces my team last,
 * sends the counter built by RoundEvents, then a goal, the round's end and the approval that names
 * the result scene. The counter knows only the first member of each team, so in bigger rooms it
 * can disagree with what the screen must show. The spectator test stops before the result scene
 * and reads the stored preferences instead.
 */
using System.Numerics;
using Orvane.Client.Rig;
using Orvane.Client.UI;
using Orvane.Network.Room;
using Quenk.Engine;

namespace Orvane.Client.Tests.Match;

/// <summary>Who the result screen shows after rooms of two and of more, from a recorded stream of room events.</summary>
public sealed class ResultMatchUpTests
{
    /// <summary>
    /// Must differ from the object ids in the rows, which run from 10 to 16.
    /// </summary>
    private const int ME = 17;

    /// <summary>
    /// Characters as (object id, character id, team, nickname, bot); the room's counter names each team's first
    /// member and says whether I am the right one, as the room composes it.
    /// </summary>
    [Theory]
    [InlineData("1v1 on the left", 0, "10:1:1:Ann:False", "Ann (3 lvl)", 1)]
    [InlineData("1v1 on the right", 1, "10:1:0:Ann:False", "Ann (3 lvl)", 1)]
    [InlineData("3v3, third of team 1", 1, "10:1:0:BOT:True,11:2:0:Zed:False,12:3:0:BOT:True,13:4:1:BOT:True,14:5:1:BOT:True", "Zed (3 lvl)", 2)]
    [InlineData("4v4, second of team 0, only bots against", 0, "13:4:0:BOT:True,10:1:1:BOT:True,11:2:1:BOT:True,12:3:1:BOT:True,14:5:0:BOT:True,15:6:0:BOT:True,16:7:1:BOT:True", "BOT (3 lvl)", 1)]
    public void The_result_shows_my_character_on_my_team_s_side_and_one_of_the_other_team_on_the_other(string room, byte myTeam, string others, string otherInfo, int otherCharacterId)
    {
        // The room text only labels the row in test output; nothing else reads it.
        Assert.NotEmpty(room);
        using var rig = new MatchRig();
        // Level 4 and grade 1 set me apart from the others, who keep the defaults of level 3 and
        // grade 0.
        rig.Link.Play(RoomEvents.Setup(ME), RoomEvents.Character(ME, 6, new Vector2(0, 1), "Me", level: 4, grade: 1));
        var firsts = new Dictionary<byte, (int Object, byte Character)>();
        foreach (string entry in others.Split(','))
        {
            string[] f = entry.Split(':');
            int id = int.Parse(f[0], System.Globalization.CultureInfo.InvariantCulture);
            byte team = byte.Parse(f[2], System.Globalization.CultureInfo.InvariantCulture);
            rig.Link.Play(RoomEvents.Character(id, int.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture), new Vector2(id, 1), f[3], bot: bool.Parse(f[4])), RoomEvents.Team(id, team));
            // TryAdd keeps the first entry per team. In the 3v3 row team 0 keeps object 10 with
            // character 1, although the screen is expected to show Zed, character 2, the one who
            // is not a bot.
            firsts.TryAdd(team, (id, byte.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture)));
        }

        // My team is announced last: in a bigger room I am not its first member.
        rig.Link.Play(RoomEvents.Team(ME, myTeam));
        // Takes effect only when nobody else is on my team, as in the 1v1 rows.
        firsts.TryAdd(myTeam, (ME, 6));
        RoundStartCounterEvent counter = RoundEvents(firsts, myRight: firsts.TryGetValue(1, out var r) && r.Object == ME);
        rig.Link.Play(counter);
        rig.Engine.Run(2);

        // The goal is scored against the other team: for team 0 this sends 1 : 0 with goalTeam 1.
        rig.Link.Play(RoomEvents.Goal(myTeam == 0 ? (byte)1 : (byte)0, myTeam == 0 ? (byte)0 : (byte)1, goalTeam: (byte)(1 - myTeam)));
        rig.Link.Play(RoomEvents.RoundOver(winner: true, reward: 40));
        rig.Engine.RunSeconds(2.1);
        rig.Link.Play(RoomEvents.LeaveApproved(GameOverScene.NAME));
        rig.Engine.Run(3);

        GameOverUI ui = rig.Result!;
        bool myRight = myTeam == 1;
        Assert.Equal(myRight ? 1 : 0, rig.Prefs.GetInt(PreferenceKeys.IS_MY_CHARACTER_ON_RIGHT_SIDE));
        Assert.Equal("Me (4 lvl)", (myRight ? ui.RightCharacterExtendedInfo : ui.LeftCharacterExtendedInfo).Text);
        Assert.Equal(otherInfo, (myRight ? ui.LeftCharacterExtendedInfo : ui.RightCharacterExtendedInfo).Text);
        Assert.Equal("Win!", (myRight ? ui.HeaderRightSide : ui.HeaderLeftSide).Text);
        Assert.Equal("EmotionHappy", myRight ? ui.RightCard : ui.LeftCard);
        // Compared by reference, so the card must hold the library's own definition. The counter
        // carries grade 0 for both sides, so my grade 1 has to come from elsewhere, such as my
        // spawn.
        Assert.Same(RigLibrary.Get(6, 1), Card(myRight ? ui.RightCharacterUIHolder : ui.LeftCharacterUIHolder));
        Assert.Same(RigLibrary.Get((byte)otherCharacterId, 0), Card(myRight ? ui.LeftCharacterUIHolder : ui.RightCharacterUIHolder));
        Assert.True(rig.Engine.Shows("+40"));
    }

    [Fact]
    public void A_spectator_s_result_keeps_what_the_room_s_counter_and_the_teams_stored()
    {
        using var rig = new MatchRig(ClientInGameType.Spectator);
        // No Setup is played for a spectator; the sides follow the teams, team 0 on the left and
        // team 1 on the right.
        rig.Link.Play(RoomEvents.Character(10, 1, new Vector2(0, 1), "Ann"), RoomEvents.Team(10, 0), RoomEvents.Character(11, 2, new Vector2(3, 1), "Bob"), RoomEvents.Team(11, 1));
        rig.Link.Play(RoomEvents.RoundOver(winner: false, reward: 0, RoundOverEvent.Type.Spectator));
        rig.Engine.Run(2);
        Assert.Equal("Ann", rig.Prefs.GetString(PreferenceKeys.LEFT_CHARACTER_NICKNAME));
        Assert.Equal("Bob", rig.Prefs.GetString(PreferenceKeys.RIGHT_CHARACTER_NICKNAME));
        Assert.Equal(0, rig.Prefs.GetInt(PreferenceKeys.IS_MY_CHARACTER_ON_RIGHT_SIDE));
    }

    /// <summary>
    /// A missing card node or component throws here before any comparison is made.
    /// </summary>
    private static RigDefinition Card(Node holder) => holder.Find("Card")!.GetComponent<SkeletonGraphicsHandle>()!.skeletonAnimation!.Pose.Definition;

    /// <summary>
    /// Overwrites the fixed characters and grades that Counter fills in. A team without an entry
    /// gets character id 0.
    /// </summary>
    private static RoundStartCounterEvent RoundEvents(Dictionary<byte, (int Object, byte Character)> firsts, bool myRight)
    {
        RoundStartCounterEvent e = RoomEvents.Counter(3, right: myRight);
        e.LeftCharacterId.Value = firsts.TryGetValue(0, out var l) ? l.Character : (byte)0;
        e.LeftCharacterGrade.Value = 0;
        e.RightCharacterId.Value = firsts.TryGetValue(1, out var r) ? r.Character : (byte)0;
        e.RightCharacterGrade.Value = 0;
        return e;
    }
}
