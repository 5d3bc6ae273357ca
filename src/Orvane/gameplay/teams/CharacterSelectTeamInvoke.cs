/*
 * Runs a joining player's automatic team choice through TeamManager, which also reschedules the
 * bot fill while the room has a free place.
 */
using Orvane.Gameplay.Teamplay;

namespace Orvane.Gameplay.PostUpdate;

/// <summary>The team choice of a joining human, run after the step; a character of team 1 then faces left.</summary>
public sealed class CharacterSelectTeamInvoke : IPostUpdateInvoke
{
    private readonly TeamManager _teamManager;
    private readonly GameWorld _gameWorld;
    private readonly Player _player;
    /// <summary>
    /// SelectTeam cancels this pending fill only when the world holds none of its own; null leaves
    /// nothing to cancel.
    /// </summary>
    private readonly ActionInTime? _calledActionIfPlayerWaitOthersTooLong;

    public CharacterSelectTeamInvoke(TeamManager teamManager, GameWorld gameWorld, Player player, ActionInTime? calledActionIfPlayerWaitOthersTooLong)
    {
        _teamManager = teamManager;
        _gameWorld = gameWorld;
        _player = player;
        _calledActionIfPlayerWaitOthersTooLong = calledActionIfPlayerWaitOthersTooLong;
    }

    public void Invoke()
    {
        _teamManager.SelectTeam(_player, _gameWorld, _calledActionIfPlayerWaitOthersTooLong);
        // TeamId alone does not prove membership: leaving a team does not reset it, so the lookup
        // confirms it.
        if (_player.Character is { TeamId: 1 } character && _teamManager.GetTeamByCharacter(character.ObjectId) != null)
        {
            _gameWorld.PostUpdateManager.AddPostUpdate(FaceLeft);
        }
    }

    /// <summary>
    /// Reads the character again when it runs, so one gone by then is skipped.
    /// </summary>
    private void FaceLeft() => _player.Character?.Movable.FlipOnDirection(-1);
}
