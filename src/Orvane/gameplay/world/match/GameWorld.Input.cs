using Orvane.Gameplay.Units;
using Quenk;

namespace Orvane.Gameplay;

/// <summary>
/// Player input. It comes from clients and is not trusted: a bad value, input outside the round and input for a
/// stunned or frozen character change nothing and throw nothing; each reason is logged once per player.
/// </summary>
public partial class GameWorld
{
    private readonly HashSet<(int UserId, InputRefusal Reason)> _loggedRefusals = new();

    /// <summary>Stores the run direction and a jump request for the next tick, and activates a chosen ability.</summary>
    public void OnPlayerInput(int userId, int direction, bool jump, byte abilityId)
    {
        Player? player = GetPlayer(userId);
        if (player == null)
        {
            Log.Error("OnPlayerInput: Cannot find player. UserId: " + userId);
            return;
        }

        Character? character = player.Character;
        if (_state != State.Playing)
        {
            Refuse(userId, InputRefusal.NotPlaying);
            return;
        }

        if (character?.Body == null)
        {
            Refuse(userId, InputRefusal.NoCharacter);
            return;
        }

        if (direction < -1 || direction > 1)
        {
            Refuse(userId, InputRefusal.MoveOutOfRange);
            return;
        }

        var ability = (GameplayConfig.Ability.Names)abilityId;
        if (ability != GameplayConfig.Ability.Names.None)
        {
            if (!Enum.IsDefined(ability))
            {
                Refuse(userId, InputRefusal.UnknownAbility);
                return;
            }

            if (!character.GetAbilitys().IsContains(ability))
            {
                Refuse(userId, InputRefusal.AbilityNotOwned);
                return;
            }
        }

        // The direction is the player's latest intent; the mover ignores it while stunned or frozen, and it
        // applies once the character is free again.
        character.InputDirection = direction;
        bool wantsAction = jump || ability != GameplayConfig.Ability.Names.None;
        if (wantsAction && (character.IsStunned() || character.FreezeController.IsFreezed()))
        {
            Refuse(userId, InputRefusal.StunnedOrFrozen);
            return;
        }

        if (jump)
        {
            character.NeedJump = true;
        }

        if (ability != GameplayConfig.Ability.Names.None)
        {
            character.GetAbilitys().Activate(ability);
        }
    }

    private void Refuse(int userId, InputRefusal reason)
    {
        if (_loggedRefusals.Add((userId, reason)))
        {
            Log.Info($"{LogPrefix}OnPlayerInput: refused input of user {userId}: {reason}");
        }
    }
}
