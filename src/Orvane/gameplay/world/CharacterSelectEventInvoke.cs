using Orvane.Gameplay.Units;
using Orvane.Network.Room.Character;
using Orvane.Gameplay.Contracts;
using Quenk;
using Quenk.Server;

namespace Orvane.Gameplay.PostUpdate;

/// <summary>
/// Tells one client, after the step, which character is its own in the match: its user name, user id, the
/// character's object id and the ids of the character's configured abilities (the rest of the array 0).
/// </summary>
public sealed class CharacterSelectEventInvoke : IPostUpdateInvoke
{
    /// <summary>The ability array always has this many bytes.</summary>
    public const int ABILITY_IDS_LENGTH = 255;

    private readonly GameWorld _gameWorld;
    private readonly IClientPeer _peer;
    private readonly int _userId;

    public CharacterSelectEventInvoke(GameWorld gameWorld, IClientPeer peer, Player player)
    {
        _gameWorld = gameWorld;
        _peer = peer;
        _userId = player.UserId;
    }

    public void Invoke()
    {
        // The player may have left between the request and this step: there is no character to tell of.
        Player? player = _gameWorld.GetPlayer(_userId);
        if (player == null)
        {
            Log.Info($"{_gameWorld.LogPrefix}CharacterSelectEventInvoke: player {_userId} is no longer in the match.");
            return;
        }

        var abilityIds = new byte[ABILITY_IDS_LENGTH];
        Character? character = player.Character;
        if (character != null)
        {
            IReadOnlyList<GameplayConfig.Ability.Names> abilities = character.Config.Abilitys;
            for (int i = 0; i < abilities.Count && i < ABILITY_IDS_LENGTH; i++)
            {
                abilityIds[i] = (byte)abilities[i];
            }
        }

        var setup = new SetupCharacterInGameEvent();
        setup.UserName.Value = (_peer.PeerData as IActor)?.UserIdentity.UserName ?? string.Empty;
        setup.PlayerUserId.Value = _userId;
        setup.PlayerCharacterObjectId.Value = _gameWorld.GetUserCharObjectId(_userId);
        setup.AbilityIds.Value = abilityIds;
        _peer.Send(setup);
        Log.Info("CharacterSelectEventInvoke: Invoke");
    }
}
