/*
 * Checks the message that tells a client which character it plays. The request is queued as a
 * post-update action, so nothing is sent until the arena ticks, and a player who leaves in between
 * gets nothing. A RecordingPeer tied to the player's actor stands at the receiving end and keeps
 * what was sent.
 */
using Orvane.Gameplay;
using Orvane.Gameplay.PostUpdate;
using Orvane.Network.Room.Character;
using Orvane.Tests.Support;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Tests.Abilities;

[Collection(Match.MatchCollection.NAME)]
public sealed class CharacterSetupTests
{
    [Fact]
    public void A_client_asking_for_its_character_is_told_after_the_step_its_name_id_character_and_abilities()
    {
        using var arena = new AbilityArena(new[] { Names.Punch, Names.Dash, Names.CatchThrow });
        Player player = arena.World.GetPlayer(arena.Owner.Player.UserId)!;
        var peer = new RecordingPeer { PeerData = player.Actor };
        arena.World.PostUpdateManager.AddPostUpdate(new CharacterSelectEventInvoke(arena.World, peer, player));
        Assert.Empty(peer.SentEvents);
        arena.Tick();

        var setup = Assert.IsType<SetupCharacterInGameEvent>(Assert.Single(peer.SentEvents));
        Assert.Equal(player.Actor!.UserIdentity.UserName, setup.UserName.Value);
        Assert.Equal(player.UserId, setup.PlayerUserId.Value);
        Assert.Equal(arena.Owner.ObjectId, setup.PlayerCharacterObjectId.Value);
        byte[] ids = setup.AbilityIds.Value!;
        // The ability list has a fixed length of 255 bytes: the chosen ids come first in the order
        // they were given, and the rest is zero.
        Assert.Equal(255, ids.Length);
        Assert.Equal(new[] { (byte)Names.Punch, (byte)Names.Dash, (byte)Names.CatchThrow }, ids.Take(3));
        Assert.All(ids.Skip(3), b => Assert.Equal(0, b));
    }

    [Fact]
    public void A_player_who_left_before_the_step_is_told_nothing()
    {
        using var arena = new AbilityArena(new[] { Names.Dash });
        Player player = arena.World.GetPlayer(arena.Owner.Player.UserId)!;
        var peer = new RecordingPeer { PeerData = player.Actor };
        arena.World.PostUpdateManager.AddPostUpdate(new CharacterSelectEventInvoke(arena.World, peer, player));
        // The request is already queued when the player leaves, so the check has to happen when it
        // runs.
        arena.World.OnPlayerLeaved(player.UserId, player.Actor);
        arena.Tick();

        Assert.Empty(peer.SentEvents);
    }
}
