/*
 * Checks small rules of the session data held by UserIdentity and Actor, without starting a
 * server. The identity tests run tables of inputs through the setters and compare the result; the
 * actor tests work on a fresh Actor. The last one also registers its actor in the shared
 * ActorStorage.Instance.
 */
using Orvane.Gameplay.AI;
using Orvane.Server.Database;
using Quenk;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Server.Tests;

public sealed class SessionModelTests
{
    /// <summary>
    /// An id of 0 and null texts leave out their part entirely, while the platform appears in each
    /// case.
    /// </summary>
    [Theory]
    [InlineData(0, null, null, null, "p:Android;")]
    [InlineData(7, "dev", "Ann", null, "u:7;p:Android;d:dev;n:Ann;")]
    [InlineData(3, null, null, "G1", "u:3;p:Android;s:G1,Undefined;")]
    public void The_short_form_of_an_identity_lists_only_what_it_holds(int userId, string? device, string? name, string? social, string expected)
    {
        var identity = new UserIdentity { PlatformType = PlatformType.Android, DeviceId = device, SocialId = social };
        identity.SetUserId(userId);
        identity.SetUserName(name);

        Assert.Equal(expected, identity.ToMiniString());
    }

    /// <summary>
    /// Ids 1 and 2 differ even on the same device. With 0 on either side the ids are ignored and
    /// the devices decide.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "a", "b", true)]
    [InlineData(1, 2, "a", "a", false)]
    [InlineData(0, 2, "a", "a", true)]
    [InlineData(0, 0, "a", "b", false)]
    public void Identities_match_by_user_id_when_both_have_one_else_by_device(int firstId, int secondId, string firstDevice, string secondDevice, bool equal)
    {
        var first = new UserIdentity { DeviceId = firstDevice };
        var second = new UserIdentity { DeviceId = secondDevice };
        first.SetUserId(firstId);
        second.SetUserId(secondId);

        Assert.Equal(equal, first.IsEquel(second));
    }

    [Fact]
    public void Bot_difficulties_cycle_easy_hard_hard()
    {
        var actor = new Actor();

        // Every call moves the cycle on, and the fourth shows it wrapping back to Easy.
        AiDifficulty[] seen = Enumerable.Range(0, 4).Select(_ => actor.MatchMakerData.GetCurrentAiDifficulty()).ToArray();

        Assert.Equal(new[] { AiDifficulty.Easy, AiDifficulty.Hard, AiDifficulty.Hard, AiDifficulty.Easy }, seen);
    }

    [Fact]
    public void A_character_without_a_record_counts_as_unlocked_with_a_warning()
    {
        var actor = new Actor();
        using LogCapture log = LogCapture.Begin();

        Assert.True(actor.CharactersData.IsCharacterUnlocked(9));
        Assert.True(log.Contains("UnlockCharacter: Character 9 not found!", Log.Level.Warning));
    }

    [Fact]
    public void A_disposed_actor_leaves_the_storage_and_detaches_its_win_streak()
    {
        var actor = new Actor();
        // The storage is shared, so the id is kept far from the low ids other actors may use.
        actor.UserIdentity.SetUserId(int.MaxValue - 5);
        // Set to a real handler first, so that the null found later must come from Dispose.
        actor.MatchMakerData.WinStreak.OnScoreIncreased = _ => { };
        ActorStorage.Instance.RegisterActor(actor);

        actor.Dispose();

        Assert.False(ActorStorage.Instance.TryGetActor(int.MaxValue - 5, out _));
        Assert.Null(actor.MatchMakerData.WinStreak.OnScoreIncreased);
    }
}
