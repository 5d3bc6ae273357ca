/*
 * Checks the result screen, the background music and the goal feedback on a headless MatchRig. The
 * result tests store preferences through PreferenceStorageSet and only then load the game-over
 * scene, since the screen takes its texts, cards and popup from those stored values. The goal test
 * instead plays room events through the rig's link and reads back jingles, animation state and
 * confetti. Every test disposes its own rig, which puts the static client settings back for the
 * next one.
 */
using Game.Client.Sound;
using Orvane.Client.Gameplay;
using Orvane.Client.Gameplay.Animation;
using Orvane.Network.Room;
using Quenk.Engine;

namespace Orvane.Client.Tests.Match;

public sealed class ResultAndSoundTests
{
    /// <summary>
    /// Rows run from round-over type to whether the reward shows. For type 0 the header stands on
    /// my side: winner 1 with myRight 0 gives "Win!" on the left, and with myRight 1 on the right.
    /// Type 1 gives a centred "Draw!" with both cards idle, and type 2 leaves headers and cards
    /// empty. The reward shows only in the two winning rows.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, "1.5K", "Win!", "", "", "EmotionHappy", "EmotionSad", true)]
    [InlineData(0, 0, 0, "0", "Lose!", "", "", "EmotionSad", "EmotionHappy", false)]
    [InlineData(0, 1, 1, "20", "", "Win!", "", "EmotionSad", "EmotionHappy", true)]
    [InlineData(1, 0, 0, "0", "", "", "Draw!", "Idle", "Idle", false)]
    [InlineData(2, 0, 0, "0", "", "", "", "", "", false)]
    public void The_result_screen_is_rebuilt_from_the_stored_values(int type, int winner, int myRight, string reward, string left, string right, string centre, string leftCard, string rightCard, bool rewardShown)
    {
        using var rig = new MatchRig();
        PreferenceStorageSet(rig, type, winner, myRight, reward);
        rig.Scenes.LoadScene(GameOverScene.INDEX);
        rig.Engine.Run(2);
        // Result is assigned by the game-over scene's build callback, so it is null until that
        // scene has been built.
        GameOverUI ui = rig.Result!;
        Assert.Equal((left, right, centre), (ui.HeaderLeftSide.Text, ui.HeaderRightSide.Text, ui.HeaderCenter.Text));
        Assert.Equal((leftCard, rightCard), (ui.LeftCard, ui.RightCard));
        Assert.Equal(rewardShown, ui.RewardParent.ActiveSelf);
        Assert.Equal("3 : 2", ui.ScoreText.Text);
        Assert.Equal("Ann (4 lvl)", ui.LeftCharacterExtendedInfo.Text);
        // An empty nickname must give an empty label, not a bare level suffix.
        Assert.Equal(string.Empty, ui.RightCharacterExtendedInfo.Text);
        if (rewardShown)
        {
            Assert.True(rig.Engine.Shows("+" + reward));
        }
    }

    [Fact]
    public void A_result_after_the_other_player_left_shows_the_popup_whose_ok_clears_the_flag()
    {
        using var rig = new MatchRig();
        PreferenceStorageSet(rig, 0, 1, 0, "0");
        // The helper leaves this flag alone, so it has to be set here, before the scene loads.
        rig.Prefs.SetInt(PreferenceKeys.GAMEOVER_LEAVED_GAME, 1);
        rig.Scenes.LoadScene(GameOverScene.INDEX);
        rig.Engine.Run(2);
        Assert.True(rig.Engine.Shows("Other player leave the game!"));
        rig.Engine.Click("Ok");
        Assert.Equal(0, rig.Prefs.GetInt(PreferenceKeys.GAMEOVER_LEAVED_GAME));
    }

    /// <summary>
    /// Stores what an ended match would leave behind. Score, left nickname and left level are
    /// fixed, which is why the theory can expect "3 : 2" and "Ann (4 lvl)" in every row.
    /// </summary>
    private static void PreferenceStorageSet(MatchRig rig, int type, int winner, int myRight, string reward)
    {
        rig.Prefs.SetInt(PreferenceKeys.GAMEOVER_ROUND_OVER_TYPE, type);
        rig.Prefs.SetInt(PreferenceKeys.GAMEOVER_IS_WINNER, winner);
        rig.Prefs.SetInt(PreferenceKeys.IS_MY_CHARACTER_ON_RIGHT_SIDE, myRight);
        rig.Prefs.SetString(PreferenceKeys.GAMEOVER_ROUND_REWARD_VALUE, reward);
        rig.Prefs.SetString(PreferenceKeys.GAMEOVER_ROUND_OVER_SCORE, "3 : 2");
        rig.Prefs.SetString(PreferenceKeys.LEFT_CHARACTER_NICKNAME, "Ann");
        rig.Prefs.SetInt(PreferenceKeys.LEFT_CHARACTER_LVL, 4);
        rig.Prefs.SetString(PreferenceKeys.RIGHT_CHARACTER_NICKNAME, string.Empty);
    }

    [Fact]
    public void Without_a_sound_device_the_music_plays_silently_a_tune_asked_for_again_does_not_restart_and_every_clip_is_synthesised()
    {
        using var rig = new MatchRig();
        BackgroundSoundManager music = BackgroundSoundManager.Ensure(rig.Engine.Host);
        music.PlayMainMenu();
        rig.Engine.Run(3);
        music.PlayMainMenu();
        rig.Engine.Run(3);
        // Two requests for the same tune count as one start; the switch to the in-game tune below
        // makes it two.
        Assert.Equal(1, music.Starts);
        music.PlayInGame();
        rig.Engine.Run(2);
        Assert.Equal(2, music.Starts);
        Assert.False(rig.Engine.Host.Audio.IsReady);

        foreach ((string name, Func<float[]> make) in SoundSynth.Clips)
        {
            byte[] wav = SoundSynth.ToWav(make());
            // A plain WAV header takes 44 bytes, so this asks for more than 1000 bytes of samples
            // behind it.
            Assert.True(wav.Length > 44 + 1000, name);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        }

        Assert.True(SoundSynth.Seconds(SoundSynth.Clips.First(c => c.Name == "music_match").Make()) > 2f);
    }

    [Fact]
    public void Goal_jingles_follow_the_local_team_and_a_goal_while_airborne_celebrates_on_landing()
    {
        using var rig = new MatchRig();
        rig.Link.Play(RoomEvents.Setup(10), RoomEvents.Character(10, 0, new System.Numerics.Vector2(0, 1), "Me"), RoomEvents.Team(10, 0));
        rig.Engine.Run(2);
        // Taken before the goals, so later confetti can be told from earlier blasts.
        int blasts = rig.Parts.Confetti.Blasts;
        // goalTeam is the side that conceded: the second score rises while team 0, mine, is named,
        // hence the failure jingle.
        rig.Link.Play(RoomEvents.Goal(0, 1, goalTeam: 0));
        Assert.Equal("goal_fail", rig.Parts.Jingles.Played[^1]);
        rig.Link.Play(RoomEvents.Goal(1, 1, goalTeam: 1, own: true));
        Assert.Equal("goal_fail", rig.Parts.Jingles.Played[^1]);
        rig.Link.Play(RoomEvents.Goal(2, 1, goalTeam: 1));
        Assert.Equal("goal_success", rig.Parts.Jingles.Played[^1]);

        // No snapshot said the character stands, so it is airborne: the emotion waits for the ground.
        CharacterPlatformerController anim = rig.Parts.Spawner.SpawnedObjects[10].GetComponent<CharacterPlatformerController>()!;
        rig.Engine.Run(2);
        Assert.Equal(CharacterState.FlyDown, anim.CurrentState);
        Assert.Equal(blasts, rig.Parts.Confetti.Blasts);
        // World marks its characters as grounded, and that lets the waiting emotion and confetti
        // start.
        rig.Link.Play(RoomEvents.World(Quenk.TimeInfo.GlobalTimestamp, System.Numerics.Vector2.Zero, (10, new System.Numerics.Vector2(0, 1), true)));
        rig.Engine.Run(2);
        Assert.Equal(CharacterState.EmotionHappy, anim.CurrentState);
        Assert.True(rig.Parts.Confetti.Blasts > blasts);
    }
}
