/*
 * Runs whole matches by playing room events into a scripted link and letting the headless engine
 * advance. Started brings a rig to the point where the world is synced; each test then plays
 * further events and checks the views, the HUD, the stored preferences and the requests sent back.
 * Some effects are checked right after Play, while others need frames to pass, so the Frame, Run
 * and RunSeconds calls between events and checks matter. The later tests follow the way out of a
 * match: the leave request, the room's approval, the result screen and the error popup when no
 * approval comes.
 */
using System.Numerics;
using IngamePopupMessage;
using Orvane.Client.Gameplay;
using Orvane.Client.UI;
using Orvane.Network.Lobby;
using Orvane.Network.Room;
using Orvane.Network.Room.Character;
using Quenk.Engine;
using Code = Orvane.Gameplay.GameplayConfig.Map.ObjectsCode;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Client.Tests.Match;

/// <summary>A match scene played from a recorded stream of room events, in the order a room sends them.</summary>
public sealed class MatchFlowTests
{
    /// <summary>
    /// Object ids as the room sends them. They key the spawned views, so they must differ from each
    /// other, and ME is the one the setup event names as the player's own.
    /// </summary>
    private const int ME = 10;
    private const int BOT = 11;
    private const int LEFT_GOAL = 20;
    private const int RIGHT_GOAL = 21;
    private const int BALL = 30;

    /// <summary>The world sync's answer: goals, ball, both characters, their teams; the setup event first, as it may come.</summary>
    private static MatchRig Started()
    {
        var rig = new MatchRig();
        rig.Link.Play(RoomEvents.Setup(ME, (byte)Names.Punch, (byte)Names.Dash, (byte)Names.CatchThrow));
        // A frame passes between the setup and the spawns, so the setup is handled while character
        // 10 does not exist yet.
        rig.Engine.Frame();
        rig.Link.Play(
            RoomEvents.Spawn(Code.Goal, LEFT_GOAL, new Vector2(-22, 2), "0"),
            RoomEvents.Spawn(Code.Goal, RIGHT_GOAL, new Vector2(22, 2), "1"),
            RoomEvents.Spawn(Code.Ball, BALL, new Vector2(0, 3.5f)),
            RoomEvents.Character(ME, 1, new Vector2(-12, 1.2f), "Me", level: 4),
            RoomEvents.Character(BOT, 2, new Vector2(12, 1.2f), "BOT", bot: true),
            RoomEvents.Team(ME, 0),
            RoomEvents.Team(BOT, 1));
        rig.Engine.Run(2);
        return rig;
    }

    private static Node View(MatchRig rig, int id) => rig.Parts.Spawner.SpawnedObjects[id];

    [Fact]
    public void The_scene_asks_for_a_sync_reports_ready_and_sets_up_the_character_even_when_its_spawn_comes_later()
    {
        using MatchRig rig = Started();
        // Only the first three requests are compared, because input requests may follow them.
        Assert.Equal(new[] { typeof(WorldSyncRequest), typeof(PlayerReadyToPlay), typeof(SetupCharacterInGameRequest) }, rig.Link.Sent.Take(3).Select(r => r.GetType()));

        GameManager manager = rig.Parts.Manager;
        Assert.Equal((uint)ME, manager.MyCharacterObjectId);
        Assert.True(rig.Parts.Follow.IsHaveTarget);
        Assert.Same(View(rig, ME).GetComponent<Character>(), manager.GetMyCharacter());
        // The registries hold exactly the two characters and two goals that were spawned, which
        // later lets a snapshot be matched by its character count.
        Assert.Equal(2, manager.PlayersSynchronizers.Count);
        Assert.Equal(2, manager.GoalSynchronizers.Count);
        Assert.NotNull(manager.BallSynchronizer);
        Assert.True(manager.BallDesignator!.IsHaveTarget());
        Assert.True(View(rig, ME).GetComponent<CharacterPlatformerController>()!.IsInputListenerAdded);
        // Input callbacks belong to the player's own view; with a listener here the bot would
        // animate the player's jumps.
        Assert.False(View(rig, BOT).GetComponent<CharacterPlatformerController>()!.IsInputListenerAdded);

        // Buttons by priority take the character's own abilities in order; the last holds Home teleport, which
        // every character has and the setup does not list. All four show.
        Assert.Equal(new[] { Names.Punch, Names.Dash, Names.CatchThrow, Names.HomeTeleport }, rig.Parts.Abilities.SceneButtons.Select(b => b.AbilityName));
        Assert.All(rig.Parts.Abilities.SceneButtons, b => Assert.True(b.Node.ActiveInHierarchy, b.AbilityName + " is hidden"));

        // Teams colour the views and record the match-up for the result screen.
        Assert.Equal(0, View(rig, ME).GetComponent<Character>()!.TeamId);
        Assert.Equal("Me", rig.Prefs.GetString(PreferenceKeys.LEFT_CHARACTER_NICKNAME));
        Assert.Equal(4, rig.Prefs.GetInt(PreferenceKeys.LEFT_CHARACTER_LVL));
        Assert.Equal("BOT", rig.Prefs.GetString(PreferenceKeys.RIGHT_CHARACTER_NICKNAME));
        Assert.True(rig.Engine.Shows("Me"));

        // A second setup event changes nothing; a world sync re-sends every object and moves none of them.
        View(rig, ME).LocalPosition = new Vector2(-5, 1);
        // This setup names the bot as the player's character, and the spawn repeats id 10 with
        // another place and name. Both must be ignored, so the id, the position (-5, 1) and the
        // label "Me" stay.
        rig.Link.Play(RoomEvents.Setup(BOT, (byte)Names.Punch), RoomEvents.Character(ME, 1, new Vector2(30, 30), "Other"));
        rig.Engine.Run(2);
        Assert.Equal((uint)ME, manager.MyCharacterObjectId);
        Assert.Equal(new Vector2(-5, 1), View(rig, ME).LocalPosition);
        Assert.Equal("Me", View(rig, ME).GetComponent<Character>()!.TextFollow!.GetText);
    }

    [Fact]
    public void Views_follow_the_snapshots_a_snapshot_with_another_character_count_moves_no_character_and_the_camera_follows_mine()
    {
        using MatchRig rig = Started();
        long t0 = TimeInfo.GlobalTimestamp;
        // Thirty snapshots, two frames apart. The last one puts my character at -12 + 29 * 0.2 =
        // -6.2 and the bot at 12 - 29 * 0.1 = 9.1.
        for (int i = 0; i < 30; i++)
        {
            rig.Link.Play(RoomEvents.World(TimeInfo.GlobalTimestamp, new Vector2(0, 3.5f),
                new[] { (LEFT_GOAL, new Vector2(-22, 2)), (RIGHT_GOAL, new Vector2(22, 2)) },
                (ME, new Vector2(-12 + (i * 0.2f), 1.2f), true), (BOT, new Vector2(12 - (i * 0.1f), 1.2f), false)));
            rig.Engine.Run(2);
        }

        // The ranges lie around -6.2 and 9.1, as a view may trail its last snapshot or run a
        // little past it.
        Assert.InRange(View(rig, ME).LocalPosition.X, -7f, -5f);
        Assert.InRange(View(rig, BOT).LocalPosition.X, 8.9f, 9.6f);
        // The snapshots give the bot's facing flag as false, which mirrors its view through a
        // negative X scale.
        Assert.Equal(-1f, ViewTransform.Of(View(rig, BOT)).LocalScale.X);
        Assert.True(rig.Parts.Camera.Position.X > -12f, "the camera moved toward my character");
        // Sixty frames must move the room's clock by more than 900 ms; the snapshots take their
        // timestamps from it.
        Assert.True(TimeInfo.GlobalTimestamp - t0 > 900);

        Vector2 me = View(rig, ME).LocalPosition;
        // Three characters are listed while the client holds two, so the character part is
        // dropped, though both known ids are in it. The ball's move from 0 to 0.5 still applies.
        rig.Link.Play(RoomEvents.World(TimeInfo.GlobalTimestamp, new Vector2(0.5f, 3.5f),
            new[] { (LEFT_GOAL, new Vector2(-22, 2)), (RIGHT_GOAL, new Vector2(22, 2)) },
            (ME, new Vector2(20, 1.2f), true), (BOT, new Vector2(20, 1.2f), true), (99, new Vector2(0, 0), true)));
        rig.Engine.Run(20);
        // My view only finishes the short extrapolation of its last applied snapshot; the unapplied one is far away.
        Assert.InRange(View(rig, ME).LocalPosition.X, me.X - 0.1f, me.X + 1.5f);
        Assert.True(View(rig, BALL).LocalPosition.X > 0.4f, "the ball still takes its part of the snapshot");

        // A stalled stream holds everything still.
        Vector2 ball = View(rig, BALL).LocalPosition;
        // The first second lets the last extrapolation run out, so the positions around the next
        // second can be compared for exact equality.
        rig.Engine.RunSeconds(1);
        Vector2 held = View(rig, BALL).LocalPosition;
        rig.Engine.RunSeconds(1);
        Assert.Equal(held, View(rig, BALL).LocalPosition);
        Assert.InRange(Vector2.Distance(ball, held), 0f, 0.6f);
    }

    [Fact]
    public void The_counter_waits_counts_down_to_go_and_gives_the_controls_back_and_the_stage_timer_runs()
    {
        using MatchRig rig = Started();
        rig.Link.Play(RoomEvents.Counter(0, wait: true));
        rig.Engine.Frame();
        Assert.True(rig.Engine.Shows("WAIT"));
        // The controls stay hidden while the room waits, and come back when the counter is done.
        Assert.False(rig.Parts.Ui.CharacterControlUI!.ActiveSelf);

        rig.Link.Play(RoomEvents.Counter(3, right: true));
        rig.Engine.Frame();
        // The label shows the whole seconds left, rounded down: 3 less one frame reads 2. Each
        // further 1.01 seconds moves it on, to 1, then GO, then nothing.
        Assert.True(rig.Engine.Shows("2"));
        Assert.Equal(1, rig.Prefs.GetInt(PreferenceKeys.IS_MY_CHARACTER_ON_RIGHT_SIDE));
        Assert.Equal(1, rig.Prefs.GetInt(PreferenceKeys.LEFT_CHARACTER_ID));

        // A sync re-send while counting changes nothing, not even the stored match-up.
        var sync = RoomEvents.Counter(9, sync: true);
        // Differs from the stored left character 1, so a write caused by this event would show in
        // the check below.
        sync.LeftCharacterId.Value = 3;
        rig.Link.Play(sync);
        rig.Engine.RunSeconds(1.01);
        Assert.True(rig.Engine.Shows("1"));
        Assert.Equal(1, rig.Prefs.GetInt(PreferenceKeys.LEFT_CHARACTER_ID));
        rig.Engine.RunSeconds(1.01);
        Assert.True(rig.Engine.Shows("GO"));
        rig.Engine.RunSeconds(1.01);
        Assert.False(rig.Engine.Shows("GO"));
        Assert.True(rig.Parts.Counter.IsDestroyed);
        Assert.True(rig.Parts.Ui.CharacterControlUI!.ActiveSelf);

        rig.Link.Play(RoomEvents.Stage(2, 2, 90));
        rig.Engine.Frame();
        // Ninety seconds read as minutes and seconds; below one minute the label drops the
        // minutes, so 31 seconds later it reads 59.
        Assert.True(rig.Engine.Shows("1:30"));
        Assert.Contains("stage_start", rig.Parts.Jingles.Played);
        rig.Engine.RunSeconds(31);
        Assert.True(rig.Engine.Shows("59"));
        Assert.DoesNotContain("stage_mid", rig.Parts.Jingles.Played);
        // Brings the total to 86 of 90 seconds, which leaves 4 on the label. The mid-stage jingle
        // has to play somewhere in this stretch.
        rig.Engine.RunSeconds(55);
        Assert.Contains("stage_mid", rig.Parts.Jingles.Played);
        Assert.True(rig.Engine.Shows("4"));
        // 31 + 55 + 5 = 91 seconds, just past the stage's 90, so the timer has stopped.
        rig.Engine.RunSeconds(5);
        Assert.False(rig.Parts.Timer.IsRunning);
    }

    [Fact]
    public void Goals_update_the_score_a_sync_goal_shows_no_banner_and_hide_scale_freeze_and_stun_act_on_the_views()
    {
        using MatchRig rig = Started();
        var goals = new List<GoalEvent>();
        // Counts the goals that are announced; the sync goal further down must set the score
        // without raising this event.
        rig.Parts.Manager.OnGoal += goals.Add;
        rig.Link.Play(RoomEvents.Goal(1, 0, goalTeam: 1));
        rig.Engine.Frame();
        Assert.Equal("1 : 0", rig.Parts.Score.GetScoreText());
        Assert.True(rig.Engine.Shows("GOAL!"));
        Assert.Single(goals);
        Assert.Contains("goal_success", rig.Parts.Jingles.Played);
        // Outlasts the banner, so the next check for "GOAL!" cannot be met by the first goal's
        // text.
        rig.Engine.RunSeconds(1.6);
        Assert.False(rig.Engine.Shows("GOAL!"));

        rig.Link.Play(RoomEvents.Goal(1, 1, goalTeam: 0, sync: true));
        rig.Engine.Frame();
        Assert.Equal("1 : 1", rig.Parts.Score.GetScoreText());
        Assert.False(rig.Engine.Shows("GOAL!"));
        Assert.Single(goals);

        Character botTorso = View(rig, BOT).GetComponent<Character>()!;
        // The alpha depends on who started the hiding. Started by my character, the bot stays half
        // visible to me; started by the bot itself it is invisible; with partForAll it is half
        // visible whoever started it. Ending the hiding restores full alpha.
        rig.Link.Play(RoomEvents.Hide(BOT, true, initiator: ME));
        Assert.Equal(0.5f, botTorso.Alpha);
        rig.Link.Play(RoomEvents.Hide(BOT, true, initiator: BOT));
        Assert.Equal(0f, botTorso.Alpha);
        rig.Link.Play(RoomEvents.Hide(BOT, true, initiator: BOT, partForAll: true));
        Assert.Equal(0.5f, botTorso.Alpha);
        rig.Link.Play(RoomEvents.Hide(BOT, false, initiator: BOT));
        Assert.Equal(1f, botTorso.Alpha);

        // Mirrored first, so that the scale event has a sign to keep: X becomes -1 * 1.5 = -1.5
        // while Y and Z become 1.5. Losing the sign would turn the character round.
        View(rig, BOT).GetComponent<Synchronizer>()!.Flip();
        rig.Link.Play(RoomEvents.Scale(BOT, 1.5f));
        Assert.Equal(new Vector3(-1.5f, 1.5f, 1.5f), ViewTransform.Of(View(rig, BOT)).LocalScale);

        rig.Link.Play(RoomEvents.Freeze(BALL, 500));
        rig.Engine.Frame();
        Assert.NotNull(View(rig, BALL).Find("FreezeEffect"));
        // The freeze lasts 500 ms, so 0.6 seconds is enough for its effect node to be removed.
        rig.Engine.RunSeconds(0.6);
        Assert.Null(View(rig, BALL).Find("FreezeEffect"));

        rig.Link.Play(RoomEvents.Stunned(ME));
        // A stun of my own character shakes the camera. The count must still be 1 after the stun
        // of the unknown object 999 below.
        Assert.Equal(1, rig.Parts.Manager.CameraShake!.Shakes);

        // Events about objects the client does not hold are logged and change nothing.
        rig.Link.Play(RoomEvents.Stunned(999), RoomEvents.Hide(999, true, ME), RoomEvents.Scale(999, 2), RoomEvents.Freeze(999, 100), RoomEvents.Team(999, 1), RoomEvents.Destroy(999, Code.Ball));
        rig.Engine.Frame();
        Assert.Equal(1, rig.Parts.Manager.CameraShake!.Shakes);

        // A destroyed character leaves the registry and its label goes with it.
        rig.Link.Play(RoomEvents.Destroy(BOT, Code.Character));
        // The view and its label need frames to go, so the checks wait for two.
        rig.Engine.Run(2);
        Assert.False(rig.Parts.Manager.PlayersSynchronizers.ContainsKey(BOT));
        Assert.False(rig.Engine.Shows("BOT"));
    }

    [Fact]
    public void My_ability_buttons_flash_count_the_cooldown_down_come_back_on_reload_and_a_refusal_shows_the_range_ring()
    {
        using MatchRig rig = Started();
        AbilityButton dash = rig.Parts.Abilities.Buttons[(byte)Names.Dash];
        // The bot uses the same ability as my button shows; the button must react to the owner of
        // the ability and not just to its id.
        rig.Link.Play(RoomEvents.Activated(BOT, (byte)Names.Dash, ai: true));
        Assert.True(dash.Interactable);

        rig.Link.Play(RoomEvents.Activated(ME, (byte)Names.Dash));
        Assert.True(dash.IsTriggerSet("OnActivated"));
        // The button locks on activation, before a cooldown is known; the deactivation event
        // brings the cooldown's length.
        Assert.False(dash.Interactable);

        rig.Link.Play(RoomEvents.Deactivated(ME, (byte)Names.Dash, 5f));
        rig.Engine.Frame();
        Assert.Equal("5.0", dash.Text);
        rig.Engine.RunSeconds(1.6);
        // 5.0 - 1.6 = 3.4 seconds are left, and the mask covers that share of the cooldown: 3.4 /
        // 5 = 0.68.
        Assert.Equal("3.4", dash.Text);
        Assert.InRange(dash.MaskFill, 0.65f, 0.70f);
        // In all 5.1 seconds have passed, so the countdown text is gone. The button stays locked
        // all the same, because the room's reload event is what frees it.
        rig.Engine.RunSeconds(3.5);
        Assert.Equal(string.Empty, dash.Text);
        Assert.False(dash.Interactable);
        rig.Link.Play(RoomEvents.Reloaded(ME, (byte)Names.Dash));
        Assert.True(dash.Interactable);

        rig.Link.Play(RoomEvents.Refused(ME, (byte)Names.Punch));
        rig.Engine.Frame();
        // The ring is fetched while it still exists, since it removes itself within the next 1.6
        // seconds.
        AbilityActiveArea ring = rig.Parts.Spawner.ObjectsContainer!.Find("AbilityActiveArea")!.GetComponent<AbilityActiveArea>()!;
        Assert.Equal(2.5f, ring.Radius);
        Assert.True(rig.Parts.Abilities.Buttons[(byte)Names.Punch].IsTriggerSet("OnNotActivated"));
        rig.Engine.RunSeconds(1.6);
        Assert.True(ring.IsDestroyed || ring.Node.IsDestroyed);
    }

    [Fact]
    public void Home_teleport_which_the_setup_does_not_list_has_a_button_its_key_sends_it_and_its_cooldown_and_reload_show()
    {
        using LogCapture log = LogCapture.Begin();
        using MatchRig rig = Started();
        AbilityButton home = rig.Parts.Abilities.Buttons[(byte)Names.HomeTeleport];
        Assert.Equal(UISettings.Instance.GetAbilitySprite((byte)Names.HomeTeleport), home.Icon);
        Assert.True(rig.Engine.Shows(home.DisplayName));
        Assert.True(rig.Engine.Shows(home.KeyLabel));

        // Its key, as the button names it, selects it and the next input request carries it.
        rig.Link.Sent.Clear();
        // The label must be the exact name of a Key value, or the parse throws and the test fails
        // here.
        rig.Engine.Tap(Enum.Parse<Key>(home.KeyLabel));
        rig.Engine.Run(10);
        // Looks for the ability among the requests without counting them, as the ten frames may
        // also send ordinary input.
        Assert.Contains((byte)Names.HomeTeleport, rig.Link.SentOf<PlayerInputRequest>().Select(r => r.ActiveAbility.Value));

        rig.Link.Play(RoomEvents.Activated(ME, (byte)Names.HomeTeleport));
        Assert.True(home.IsTriggerSet("OnActivated"));
        Assert.False(home.Interactable);
        rig.Link.Play(RoomEvents.Deactivated(ME, (byte)Names.HomeTeleport, 8f));
        // The countdown text is written during a frame, unlike the trigger and the lock, which are
        // read straight after the event.
        rig.Engine.Frame();
        Assert.Equal("8.0", home.Text);

        // Play resuming after a goal makes it ready at once: a deactivation, then the reload.
        rig.Link.Play(RoomEvents.Deactivated(ME, (byte)Names.HomeTeleport, 8f), RoomEvents.Reloaded(ME, (byte)Names.HomeTeleport));
        rig.Engine.Frame();
        Assert.True(home.Interactable);
        Assert.Equal(string.Empty, home.Text);
        // The capture begins before the scene starts, so a warning about the ability during setup
        // would count as well.
        Assert.DoesNotContain(log.Lines, l => l.Level == Log.Level.Warning && l.Message.Contains("abilityId", StringComparison.Ordinal));
    }

    [Fact]
    public void Round_over_stores_the_result_hides_the_hud_and_leaves_to_the_result_screen_once_the_room_approves()
    {
        using MatchRig rig = Started();
        rig.Link.Play(RoomEvents.Counter(3));
        rig.Link.Play(RoomEvents.Goal(2, 1, goalTeam: 1));
        rig.Link.Play(RoomEvents.RoundOver(winner: true, reward: 1500));
        rig.Engine.Frame();

        Assert.Equal(1, rig.Prefs.GetInt(PreferenceKeys.GAMEOVER_IS_WINNER));
        // Rewards of a thousand and more are stored shortened: 1500 becomes 1.5K, the text the
        // result screen later shows with a plus sign.
        Assert.Equal("1.5K", rig.Prefs.GetString(PreferenceKeys.GAMEOVER_ROUND_REWARD_VALUE));
        Assert.Equal("2 : 1", rig.Prefs.GetString(PreferenceKeys.GAMEOVER_ROUND_OVER_SCORE));
        Assert.False(rig.Parts.Ui.OriginCanvas!.ActiveSelf);
        Assert.Contains("stage_end", rig.Parts.Jingles.Played);
        // The leave request waits about two seconds after the round's end, while the HUD is
        // already hidden.
        Assert.Empty(rig.Link.SentOf<PlayerLeaveRequest>());

        rig.Engine.RunSeconds(2.05);
        // The manager clears its static instance when it leaves, but the match scene stays active
        // until the room's approval arrives.
        Assert.Null(GameManager.Instance);
        PlayerLeaveRequest leave = Assert.Single(rig.Link.SentOf<PlayerLeaveRequest>());
        // The request names the scene to load next, and the approval played below carries the same
        // name back.
        Assert.Equal("GameOver", leave.SceneNameForLoad.Value);
        Assert.Equal(MatchScene.NAME, rig.Scenes.ActiveScene!.Name);

        rig.Link.Play(RoomEvents.LeaveApproved("GameOver"));
        rig.Engine.Run(2);
        Assert.Equal(GameOverScene.NAME, rig.Scenes.ActiveScene!.Name);
        Assert.True(rig.Engine.Shows("Win!"));
        Assert.True(rig.Engine.Shows("2 : 1"));
        Assert.True(rig.Engine.Shows("+1.5K"));
        // Name and level come from the preferences stored during the match, as the match scene is
        // gone by now.
        Assert.True(rig.Engine.Shows("Me (4 lvl)"));
        // My character is on the left and won, so the left card is the happy one.
        Assert.Equal(("EmotionHappy", "EmotionSad"), (rig.Result!.LeftCard, rig.Result.RightCard));

        rig.Engine.Click("ToMenuButton");
        rig.Engine.Frame();
        Assert.Equal(MainMenuScene.NAME, rig.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void Escape_asks_the_leave_question_answers_it_no_when_pressed_again_and_the_question_goes_with_the_match_when_the_round_ends_under_it()
    {
        using MatchRig rig = Started();
        rig.Link.Play(RoomEvents.Counter(3));
        // Outlasts the three-second start counter, so Escape is pressed in running play.
        rig.Engine.RunSeconds(3.5);

        // Escape asks; Escape again answers No and the match goes on; a third asks again, one question on screen.
        rig.Engine.Tap(Key.Escape);
        Assert.True(rig.Engine.Shows("Do you want to leave the game?"));
        rig.Engine.Tap(Key.Escape);
        Assert.False(rig.Engine.Shows("Do you want to leave the game?"));
        Assert.Empty(rig.Link.SentOf<PlayerLeaveRequest>());
        // Answering No must leave the manager in place, as leaving would clear the instance.
        Assert.Same(rig.Parts.Manager, GameManager.Instance);
        rig.Engine.Tap(Key.Escape);
        Assert.NotNull(rig.Parts.Manager.LeaveConfirm);
        // Exactly one Yes button is drawn, so asking again has not stacked a second question on
        // the first.
        Assert.Single(rig.Engine.Host.Ui.Drawn, w => w.Node.Name == "Yes");

        // The round ends while the question is open: the result screen comes without it, and nothing there asks
        // the lobby to leave a room again.
        rig.Link.Play(RoomEvents.RoundOver(winner: true, reward: 2));
        // Runs past the two-second wait after the round's end. The leave starts while the question
        // is open and has to take it off the screen.
        rig.Engine.RunSeconds(2.05);
        Assert.False(rig.Engine.Shows("Do you want to leave the game?"));
        rig.Link.Play(RoomEvents.LeaveApproved("GameOver"));
        rig.Engine.Run(2);
        Assert.Equal(GameOverScene.NAME, rig.Scenes.ActiveScene!.Name);
        Assert.False(rig.Engine.Shows("Do you want to leave the game?"));
        // Click throws when no such button can be clicked, which shows that the question is gone
        // from the result screen and not just its text.
        Assert.Throws<InvalidOperationException>(() => rig.Engine.Click("Yes"));
        // Five seconds are longer than the two-second resend interval, so a retry still running
        // after the approval would send a second request or show the error popup.
        rig.Engine.RunSeconds(5);
        Assert.Single(rig.Link.SentOf<PlayerLeaveRequest>());
        Assert.False(rig.Engine.Shows("Something went wrong"));
    }

    [Fact]
    public void Without_an_approval_the_leave_request_goes_five_times_two_seconds_apart_then_the_error_popup_restarts_the_client()
    {
        using MatchRig rig = Started();
        long start = TimeInfo.LocalTimestamp;
        var sentAt = new List<long>();
        rig.Parts.Manager.Leave();
        // The loop normally ends at the error popup; the two limits keep it finite if the popup
        // does not come.
        for (int i = 0; i < 800 && sentAt.Count < 6; i++)
        {
            int before = rig.Link.SentOf<PlayerLeaveRequest>().Count();
            rig.Engine.Frame();
            // The first frame is recorded whatever the count says: a request sent inside Leave is
            // already part of the count taken before this frame, so no rise would show.
            if (i == 0 || rig.Link.SentOf<PlayerLeaveRequest>().Count() > before)
            {
                // Adding 500 before the division rounds to the nearest second, so a send at 2016
                // ms is recorded as 2.
                sentAt.Add((TimeInfo.LocalTimestamp - start + 500) / 1000);
            }

            if (rig.Engine.Shows("Something went wrong. Game has been reloaded!"))
            {
                break;
            }
        }

        Assert.Equal(new long[] { 0, 2, 4, 6, 8 }, sentAt.Take(5));
        Assert.Equal(5, rig.Link.SentOf<PlayerLeaveRequest>().Count());
        Assert.True(rig.Engine.Shows("ERROR"));
        // The fifth request goes out at 8 seconds and gets its own two seconds to be answered, so
        // the popup comes at about 10.
        Assert.InRange(TimeInfo.LocalTimestamp - start, 9_900, 10_200);

        rig.Engine.Click("OK");
        rig.Engine.Frame();
        // Confirming the popup drops the connection once and goes back to the first scene, so the
        // client starts afresh.
        Assert.Equal(1, rig.Link.Disconnects);
        Assert.Equal("Startup", rig.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void Leaving_while_not_connected_sends_nothing_and_only_clears_the_manager()
    {
        using MatchRig rig = Started();
        // Must be set before Leave, which chooses by it whether to ask the room at all.
        rig.Link.ConnectedProperly = false;
        rig.Parts.Manager.Leave();
        // Longer than the two-second resend interval, so a request sent late by a retry would be
        // caught too.
        rig.Engine.RunSeconds(3);
        Assert.Null(GameManager.Instance);
        Assert.Empty(rig.Link.SentOf<PlayerLeaveRequest>());
        // No leave is left pending, since there is no approval to wait for; the rig still holds
        // the manager although the static instance is cleared.
        Assert.False(rig.Parts.Manager.IsLeaving);
    }
}
