/*
 * Builds the room events that the match tests feed to ScriptedRoomLink.Play. Each method creates a
 * new event, fills its value fields from the arguments and fixed defaults, and returns it without
 * sending anything. No state is kept between calls, so the order and consistency of a stream, such
 * as spawning a character before giving it a team, are up to the test. Several defaults are relied
 * on by assertions elsewhere, so changing one can alter what a test proves.
 */
using System.Globalization;
using System.Numerics;
using Orvane.Gameplay.World.Transmit;
using Orvane.Network.Room;
using Orvane.Network.Room.Character;
using Orvane.Network.Room.Gameplay;
using Quenk.Network.TransmitProtocol;
using Code = Orvane.Gameplay.GameplayConfig.Map.ObjectsCode;

namespace Orvane.Client.Tests.Match;

/// <summary>Room events as the room sends them, with the fields a test sets.</summary>
internal static class RoomEvents
{
    /// <summary>
    /// The arguments carry no names and are added in the order given, so their position is their
    /// meaning. Character depends on this: its nickname must stay third and its bot flag last.
    /// </summary>
    public static ObjectSpawnEvent Spawn(Code code, int id, Vector2 position, params string[] args)
    {
        var e = new ObjectSpawnEvent();
        e.ObjectCode.Value = (byte)code;
        e.ObjectId.Value = id;
        e.Position.Value = position;
        foreach (string a in args)
        {
            var p = new StringParam();
            p.Value = a;
            e.Args.Add(p);
        }

        return e;
    }

    /// <summary>A character spawn: id, grade, nickname, user id, (unused), speed, level, bot flag.</summary>
    public static ObjectSpawnEvent Character(int objectId, int characterId, Vector2 position, string nickname, bool bot = false, byte grade = 0, byte level = 3) =>
        Spawn(Code.Character, objectId, position, characterId.ToString(CultureInfo.InvariantCulture), grade.ToString(CultureInfo.InvariantCulture), nickname, "7", "0", "6.5", level.ToString(CultureInfo.InvariantCulture), bot ? "True" : "False");

    public static ObjectDestroyEvent Destroy(int id, Code code)
    {
        var e = new ObjectDestroyEvent();
        e.ObjectId.Value = id;
        e.ObjectCode.Value = (byte)code;
        return e;
    }

    /// <summary>The character setup as the room sends it: the character's own abilities, then zeros to 255 bytes.</summary>
    public static SetupCharacterInGameEvent Setup(int objectId, params byte[] abilities)
    {
        var e = new SetupCharacterInGameEvent();
        e.UserName.Value = "me";
        // The same user id that Character writes as "7" for every spawn, so it does not single out
        // my character; the object id below does.
        e.PlayerUserId.Value = 7;
        e.PlayerCharacterObjectId.Value = objectId;
        // A new array is all zeros, so Setup(10) sends 255 zeros. CopyTo throws if more than 255
        // abilities are passed.
        var ids = new byte[255];
        abilities.CopyTo(ids, 0);
        e.AbilityIds.Value = ids;
        return e;
    }

    /// <summary>
    /// Only the object and its team vary. User name and character id are fixed fillers, so a test
    /// should not expect them to match the spawned character.
    /// </summary>
    public static PlayerSelectTeamEvent Team(int objectId, byte team)
    {
        var e = new PlayerSelectTeamEvent();
        e.CharacterObjectId.Value = objectId;
        e.TeamId.Value = team;
        e.UserName.Value = "x";
        e.CharacterId.Value = 0;
        return e;
    }

    /// <summary>
    /// Describes a full room of two, with character 1 at grade 1 on the left and character 2 at
    /// grade 0 on the right. A test that needs other characters overwrites those fields on the
    /// returned event, as ResultMatchUpTests does.
    /// </summary>
    public static RoundStartCounterEvent Counter(int seconds, bool wait = false, bool hide = false, bool sync = false, bool right = false)
    {
        var e = new RoundStartCounterEvent();
        e.IsSyncEvent.Value = sync;
        e.IsHide.Value = hide;
        e.IsWaitForPlayer.Value = wait;
        e.Time.Value = seconds;
        e.CurrentPlayersInRoom.Value = 2;
        e.ReqPlayersForStart.Value = 2;
        e.LeftCharacterId.Value = 1;
        e.LeftCharacterGrade.Value = 1;
        e.RightCharacterId.Value = 2;
        e.RightCharacterGrade.Value = 0;
        e.IsMyCharacterOnRightSide.Value = right;
        e.IsHaveBotInGame.Value = true;
        return e;
    }

    public static NextStageEvent Stage(byte current, byte final, int seconds)
    {
        var e = new NextStageEvent();
        // Derived so that the flag cannot contradict the numbers: stage 3 of 3 is final, stage 1
        // of 3 is not.
        e.IsFinalStage.Value = current == final;
        e.CurrentStage.Value = current;
        e.FinalStage.Value = final;
        e.StageTime.Value = seconds;
        return e;
    }

    /// <summary>
    /// Shorthand for a snapshot without goals. The explicit empty array is what selects the longer
    /// overload below.
    /// </summary>
    public static WorldInfoEvent World(long timestamp, Vector2 ball, params (int Id, Vector2 Position, bool Right)[] characters) =>
        World(timestamp, ball, Array.Empty<(int, Vector2)>(), characters);

    /// <summary>
    /// Characters and goals are matched by object id, so the ids should be those used when
    /// spawning.
    /// </summary>
    public static WorldInfoEvent World(long timestamp, Vector2 ball, (int Id, Vector2 Position)[] goals, params (int Id, Vector2 Position, bool Right)[] characters)
    {
        var e = new WorldInfoEvent();
        e.Timestamp.Value = timestamp;
        foreach ((int id, Vector2 position, bool right) in characters)
        {
            var c = new CharacterParam();
            c.ObjectId.Value = id;
            c.Position.Value = position;
            c.AnimationState.Value = 1;
            c.IsFacingRight.Value = right;
            // Every listed character stands on the ground. The airborne goal test relies on it:
            // one snapshot from here counts as the landing. To keep a character in the air, leave
            // it out or change the returned event.
            c.IsGrounded.Value = true;
            e.Characters.Add(c);
        }

        foreach ((int id, Vector2 position) in goals)
        {
            var g = new GoalParam();
            g.ObjectId.Value = id;
            g.Position.Value = position;
            e.Goals.Add(g);
        }

        // The ball is a single part of the event, not a list entry, so it is filled in place and
        // is present in every snapshot, never grounded.
        e.Ball.Position.Value = ball;
        e.Ball.IsGrounded.Value = false;
        e.Ball.State.Value = 0;
        return e;
    }

    /// <summary>
    /// The scores are the totals after the goal, and goalTeam is the team that conceded. Nothing
    /// ties them together here, so the caller keeps them in step: 1 : 0 for team 0 goes with
    /// goalTeam 1.
    /// </summary>
    public static GoalEvent Goal(byte first, byte second, byte goalTeam, bool sync = false, bool own = false)
    {
        var e = new GoalEvent();
        e.ScoreFirst.Value = first;
        e.ScoreSecond.Value = second;
        e.IsAutoGoal.Value = own;
        e.SyncEvent.Value = sync;
        e.GoalOwnerName.Value = "me";
        e.GoalTeamId.Value = goalTeam;
        return e;
    }

    /// <summary>
    /// The initiator is the object that caused the hiding and may differ from the hidden one.
    /// </summary>
    public static ObjectHideEvent Hide(int id, bool hide, int initiator, bool partForAll = false)
    {
        var e = new ObjectHideEvent();
        e.ObjectId.Value = id;
        e.IsHide.Value = hide;
        e.HideObjectInitiatorId.Value = initiator;
        e.HidePartForAll.Value = partForAll;
        return e;
    }

    public static ObjectSetScaleEvent Scale(int id, float scale, bool sync = false)
    {
        var e = new ObjectSetScaleEvent();
        e.ObjectId.Value = id;
        e.Scale.Value = scale;
        e.IsSyncEvent.Value = sync;
        return e;
    }

    /// <summary>
    /// Always starts a freeze, with the duration in whole milliseconds; Counter and Stage take
    /// seconds instead.
    /// </summary>
    public static ObjectFreezeEvent Freeze(int id, int ms)
    {
        var e = new ObjectFreezeEvent();
        e.ObjectId.Value = id;
        e.IsFreeze.Value = true;
        e.FreezeTime.Value = ms;
        return e;
    }

    public static RoundOverEvent RoundOver(bool winner, long reward, RoundOverEvent.Type type = RoundOverEvent.Type.Standart, bool left = false)
    {
        var e = new RoundOverEvent();
        e.IsInWinnerTeam.Value = winner;
        // Follows from the type, so a draw is asked for with Type.Draw alone. The winner flag is
        // still sent as given.
        e.DrawInRound.Value = type == RoundOverEvent.Type.Draw;
        e.UserName.Value = "me";
        e.RoundOverType.Value = (byte)type;
        e.RecievedReward.Value = reward;
        e.IsLeavedGame.Value = left;
        return e;
    }

    /// <summary>
    /// Takes the name of the scene to load, not its index; the result tests pass
    /// GameOverScene.NAME.
    /// </summary>
    public static PlayerLeaveApproveEvent LeaveApproved(string scene)
    {
        var e = new PlayerLeaveApproveEvent();
        e.SceneNameForLoad.Value = scene;
        return e;
    }

    public static CharacterStunnedEvent Stunned(int id)
    {
        var e = new CharacterStunnedEvent();
        e.ObjectId.Value = id;
        return e;
    }

    /// <summary>
    /// The ability events here name a character by object id together with an ability id, so both
    /// must match for a sequence of activation, deactivation and reload to concern the same
    /// ability.
    /// </summary>
    public static AbilityActivatedEvent Activated(int id, byte ability, bool ai = false)
    {
        var e = new AbilityActivatedEvent();
        e.PlayerCharacterObjectId.Value = id;
        e.AbilityId.Value = ability;
        e.IsCharacterAI.Value = ai;
        return e;
    }

    public static AbilityDeactivatedEvent Deactivated(int id, byte ability, float reload)
    {
        var e = new AbilityDeactivatedEvent();
        e.PlayerCharacterObjectId.Value = id;
        e.AbilityId.Value = ability;
        // The reload time goes out as given, with no check for zero or negative values.
        e.ReloadingTime.Value = reload;
        return e;
    }

    public static AbilityReloadedEvent Reloaded(int id, byte ability)
    {
        var e = new AbilityReloadedEvent();
        e.PlayerCharacterObjectId.Value = id;
        e.AbilityId.Value = ability;
        return e;
    }

    public static AbilityNotactivatedEvent Refused(int id, byte ability)
    {
        var e = new AbilityNotactivatedEvent();
        e.PlayerCharacterObjectId.Value = id;
        e.AbilityId.Value = ability;
        return e;
    }
}
