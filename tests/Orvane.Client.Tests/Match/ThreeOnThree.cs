using System.Numerics;
using Quenk.Client;
using Code = Orvane.Gameplay.GameplayConfig.Map.ObjectsCode;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Client.Tests.Match;

/// <summary>
/// A 3-versus-3 room as the room sends it after a world sync: both goals, the ball, six characters on their teams
/// (the player's own, a team mate standing close by, bots), the player's setup with its three own abilities, the start
/// counter and the first stage; then one snapshot that puts everyone where the test says.
/// </summary>
internal static class ThreeOnThree
{
    public const int ME = 10;
    public const int MATE = 11;
    public const int MATE2 = 12;
    public const int FOE = 13;
    public const int FOE2 = 14;
    public const int FOE3 = 15;
    public const int LEFT_GOAL = 20;
    public const int RIGHT_GOAL = 21;
    public const int BALL = 30;

    /// <summary>The player's own abilities, as the room's setup lists them (Home teleport, which all have, is not listed).</summary>
    public static readonly Names[] Abilities = { Names.Dash, Names.GetOverHere, Names.Punch };

    /// <summary>Where everyone stands: the player in the middle, a mate at its shoulder, a foe at the bottom right under the buttons.</summary>
    public static readonly (int Id, Vector2 Position)[] Places =
    {
        (ME, new Vector2(-2f, 1.2f)), (MATE, new Vector2(-1.6f, 1.2f)), (MATE2, new Vector2(-7f, 3.6f)),
        (FOE, new Vector2(3f, 1.2f)), (FOE2, new Vector2(9.5f, 0.4f)), (FOE3, new Vector2(6f, 6.6f)),
    };

    /// <param name="me">Where the player's character is spawned and stands; null: its place in <see cref="Places"/>.</param>
    public static MatchRig Start(int width = 1280, int height = 720, Quenk.Engine.HeadlessFont? font = null, Vector2? me = null)
    {
        Vector2 mine = me ?? Places[0].Position;
        ClientExtendedInfo.CurrentRoomId = 7;
        ClientExtendedInfo.SelectedPlayerJoinData.LeagueId = 2;
        ClientExtendedInfo.SelectedPlayerJoinData.FormattedBetPrize = "1.5K";
        var rig = new MatchRig(width: width, height: height, font: font);
        rig.Link.Play(RoomEvents.Setup(ME, Abilities.Select(a => (byte)a).ToArray()));
        rig.Link.Play(
            RoomEvents.Spawn(Code.Goal, LEFT_GOAL, new Vector2(-22.15f, 2.25f), "0"),
            RoomEvents.Spawn(Code.Goal, RIGHT_GOAL, new Vector2(22.15f, 2.25f), "1"),
            RoomEvents.Spawn(Code.Ball, BALL, new Vector2(1f, 4f)),
            RoomEvents.Character(ME, 0, mine, "Me", level: 4),
            RoomEvents.Character(MATE, 1, Places[1].Position, "Wanda Longname"),
            RoomEvents.Character(MATE2, 2, Places[2].Position, "BOT", bot: true),
            RoomEvents.Character(FOE, 3, Places[3].Position, "BOT", bot: true),
            RoomEvents.Character(FOE2, 4, Places[4].Position, "Quill"),
            RoomEvents.Character(FOE3, 5, Places[5].Position, "BOT", bot: true),
            RoomEvents.Team(ME, 0),
            RoomEvents.Team(MATE, 0),
            RoomEvents.Team(MATE2, 0),
            RoomEvents.Team(FOE, 1),
            RoomEvents.Team(FOE2, 1),
            RoomEvents.Team(FOE3, 1),
            RoomEvents.Counter(3),
            RoomEvents.Stage(1, 2, 90));
        rig.Engine.Frame();
        MoveMe(rig, mine);
        rig.Engine.Run(30);
        return rig;
    }

    /// <summary>
    /// Puts the player's character at <paramref name="me"/> and the others at their places: the snapshot twice, a frame
    /// apart, as a standing character's snapshots come (so nothing is extrapolated past it).
    /// </summary>
    public static void MoveMe(MatchRig rig, Vector2 me) => Move(rig, (ME, me));

    /// <summary>As <see cref="MoveMe"/>, with the characters of <paramref name="moved"/> where it says and the others at their places.</summary>
    public static void Move(MatchRig rig, params (int Id, Vector2 Position)[] moved)
    {
        Vector2 At(int id, Vector2 place)
        {
            foreach ((int Id, Vector2 Position) m in moved)
            {
                if (m.Id == id)
                {
                    return m.Position;
                }
            }

            return place;
        }

        for (int i = 0; i < 2; i++)
        {
            rig.Link.Play(RoomEvents.World(Quenk.TimeInfo.GlobalTimestamp, new Vector2(1f, 4f), Goals, Places.Select(p => (p.Id, At(p.Id, p.Position), true)).ToArray()));
            rig.Engine.Frame();
        }
    }

    /// <summary>One snapshot with the ball at <paramref name="ball"/> and everyone at their places, then a frame.</summary>
    public static void MoveBall(MatchRig rig, Vector2 ball)
    {
        rig.Link.Play(RoomEvents.World(Quenk.TimeInfo.GlobalTimestamp, ball, Goals, Places.Select(p => (p.Id, p.Position, true)).ToArray()));
        rig.Engine.Frame();
    }

    private static readonly (int, Vector2)[] Goals = { (LEFT_GOAL, new Vector2(-22.15f, 2.25f)), (RIGHT_GOAL, new Vector2(22.15f, 2.25f)) };
}
