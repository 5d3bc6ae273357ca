using System.Numerics;
using Orvane.Gameplay.DynamicObjectSpawner;
using Orvane.Gameplay.Environment;
using Orvane.Gameplay.Teamplay;

namespace Orvane.Gameplay.Contracts;

/// <summary>
/// The room's gameplay component as the match world, its objects, abilities and bots call it: their only way out
/// to the clients. Each call becomes a room event; the world never sends by itself. Called on the room's fiber only.
/// Times sent as stage and reload times are seconds.
/// </summary>
public interface IGameplayComponent
{
    /// <summary>The room; null once the room was removed.</summary>
    IRoomContext? RoomContext { get; }

    /// <summary>Where bots take their user ids.</summary>
    IUserIdCounter AuthIdCounter { get; }

    /// <summary>Ends rooms (a finished test room removes itself).</summary>
    IRoomRemover Matchmaker { get; }

    /// <summary>The tally that test rooms read their setup from and add their results to.</summary>
    ITestRoomStatistics RoomStatistics { get; }

    /// <summary>Drops the room reference after the room was removed.</summary>
    void SetRoomContextAsNull();

    /// <summary>The pre-round counter, composed for each peer; <paramref name="time"/> in seconds.</summary>
    void OnRoundStartCounter(bool isSyncEvent, bool isHide, bool isWaitForPlayer, int time, byte curPlayers, byte maxPlayers);

    /// <summary>A stage began; <paramref name="stageTime"/> in seconds.</summary>
    void OnNextStage(bool isFinalStage, byte currentStage, byte finalStage, int stageTime);

    /// <summary>Tells the stunned character's own player only.</summary>
    void OnCharacterStunned(int objectId);

    /// <summary>The round ended; a null team is a draw. Rewards are paid by the world before this call.</summary>
    void OnRoundOver(Team? winnnedTeam, bool isLeavedGameWin);

    void OnObjectStateChange(byte state, int objectId);

    /// <summary>Announces a registered object at its current position.</summary>
    void OnObjectSpawn(DynamicObject dynObj);

    /// <summary>Announces an object with exactly these values (no record, or a changed state).</summary>
    void OnObjectSpawn(GameplayConfig.Map.ObjectsCode objectCode, int objectId, Vector2 position, IReadOnlyList<string> args);

    /// <summary>The same with the code as a byte.</summary>
    void OnObjectSpawn(byte objectCode, int objectId, Vector2 position, IReadOnlyList<string> args);

    void OnObjectMoved(byte objectCode, int objectId, Vector2 position);

    void OnObjectDestroy(int objectId, byte objectCode);

    /// <summary>An ability's state changed; <paramref name="time"/> as the ability reports it.</summary>
    void OnAbilityStateChanged(int objectId, byte abilityId, float time);

    void OnAbilityActivated(int objectId, byte abilityId);

    /// <summary>An ability ended and reloads for <paramref name="reloadingTime"/> seconds.</summary>
    void OnAbilityDeactivated(int objectId, byte abilityId, float reloadingTime);

    void OnAbilityReloaded(int objectId, byte abilityId);

    /// <summary>Tells the player's own peer that the ability refused; nothing for a bot.</summary>
    void OnAbilityNotActivated(Player player, byte abilityId);

    void OnPlayerSelectTeam(int objectId, byte teamId, int characterId);

    void OnObjectSetScale(int objectId, float newScale, bool isSyncEvent);

    void OnObjectFreeze(int objectId, bool isFreeze, int freezeTimeInMS);

    /// <summary>Hides or shows an object; <paramref name="excludeObjectId"/> -1 excludes nobody.</summary>
    void OnObjectHide(int objectId, bool isHide, int excludeObjectId, bool isHidePartForAll);

    /// <summary>A goal. It counts and is announced even with no scorer (nobody touched the ball, or the scorer left); the scorer's name and quest are then skipped.</summary>
    void OnPlayerScoredBall(byte team1Score, byte team2Score, Goal goal, Player? playerWhoMakeGoal, bool isAutoGoal);
}
