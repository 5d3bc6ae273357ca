using System.Numerics;
using Orvane.Client.Gameplay;
using Orvane.Client.UI;
using Orvane.Network.Room;
using Quenk.Engine;
using static Orvane.Client.Tests.Match.ThreeOnThree;
using Code = Orvane.Gameplay.GameplayConfig.Map.ObjectsCode;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Client.Tests.Match;

/// <summary>What the match shows, read from what the headless side drew, for a room played from recorded events.</summary>
public sealed class MatchLookTests
{
    /// <summary>The window's font, so the layout check measures texts as the window draws them.</summary>
    private static readonly Lazy<HeadlessFont?> Font = new(HeadlessFont.LoadDefault);

    private static readonly Color32 Blue = ViewTemplates.TeamColors[0];
    private static readonly Color32 Red = ViewTemplates.TeamColors[1];

    private static Node View(MatchRig rig, int id) => rig.Parts.Spawner.SpawnedObjects[id];

    private static bool SameColour(Color32 a, Color32 b) => a.R == b.R && a.G == b.G && a.B == b.B;

    /// <summary>The drawn items of the last frame within <paramref name="radius"/> pixels of a view's place on screen.</summary>
    private static List<DrawnItem> Around(MatchRig rig, int id, float radius)
    {
        Vector2 at = rig.Parts.Camera.WorldToScreen(View(rig, id).WorldPosition);
        return rig.Engine.Backend.Drawn.Where(d => d.Owner == null || d.Owner is WorldCanvas).Where(d => Vector2.Distance(d.Bounds.Center, at) < radius).ToList();
    }

    private static NamePlate PlateOf(MatchRig rig, int id) => View(rig, id).GetComponent<Character>()!.TextFollow!.Plate;

    [Fact]
    public void Team_colours_the_own_mark_and_the_ball_outline_follow_the_rooms_events()
    {
        using MatchRig rig = Start();
        Backend(rig);

        // Each character wears its team's colour as the rim round its figure and on its name plate.
        Assert.Contains(Around(rig, ME, 60), d => SameColour(d.Color, Blue) && d.Kind == DrawKind.Line);
        Assert.Contains(Around(rig, FOE, 60), d => SameColour(d.Color, Red) && d.Kind == DrawKind.Line);
        Assert.DoesNotContain(Around(rig, FOE, 25), d => SameColour(d.Color, Blue) && d.Kind == DrawKind.Line);
        Assert.Equal(Red, PlateOf(rig, FOE).TeamColor);

        // Its kit carries the colour too: a band drawn over the body, not only the rim behind it.
        foreach ((int id, Color32 colour) in new[] { (ME, Blue), (FOE, Red) })
        {
            List<DrawnItem> figure = Around(rig, id, 60);
            int firstBone = figure.FindIndex(d => d.Kind == DrawKind.Line && !SameColour(d.Color, colour));
            Assert.True(firstBone >= 0);
            Assert.Contains(figure.Skip(firstBone), d => d.Kind == DrawKind.Line && SameColour(d.Color, colour));
        }

        Assert.Contains(rig.Engine.Backend.Drawn, d => d.Owner == PlateOf(rig, FOE) && d.Kind == DrawKind.RoundedRectLines && SameColour(d.Color, Red));

        // The player's own plate alone carries the mark that points at its head.
        Assert.True(PlateOf(rig, ME).IsOwn);
        Assert.Single(rig.Engine.Backend.Drawn, d => d.Owner is NamePlate && d.Kind == DrawKind.Triangle);
        Assert.Contains(rig.Engine.Backend.Drawn, d => d.Owner == PlateOf(rig, ME) && d.Kind == DrawKind.Triangle && SameColour(d.Color, NamePlate.OwnMark));

        // The HUD's score wears the same two colours: team 0's on the left, team 1's on the right.
        foreach ((string name, Color32 colour) in new[] { ("ScoreChip0", Blue), ("ScoreChip1", Red) })
        {
            DrawnItem chip = Assert.Single(rig.Engine.Backend.Drawn, d => d.Owner is Widget w && w.Node.Name == name && d.Kind == DrawKind.RoundedRectLines);
            Assert.True(SameColour(chip.Color, colour), name);
        }

        Assert.True(rig.Engine.Backend.Drawn.Single(d => d.Owner is Widget w && w.Node.Name == "ScoreChip0" && d.Kind == DrawKind.RoundedRectLines).Bounds.X
            < rig.Engine.Backend.Drawn.Single(d => d.Owner is Widget w && w.Node.Name == "ScoreChip1" && d.Kind == DrawKind.RoundedRectLines).Bounds.X);

        // A character the room moves to the other team changes its colours with it.
        rig.Link.Play(RoomEvents.Team(FOE, 0));
        rig.Engine.Run(2);
        Assert.Contains(Around(rig, FOE, 60), d => SameColour(d.Color, Blue) && d.Kind == DrawKind.Line);
        Assert.DoesNotContain(Around(rig, FOE, 60), d => SameColour(d.Color, Red) && d.Kind == DrawKind.Line);
        Assert.Equal(Blue, PlateOf(rig, FOE).TeamColor);

        // The ball is a round disc with a dark outline that follows its round edge, brighter than anything near it.
        List<DrawnItem> ball = Around(rig, BALL, 30);
        DrawnItem body = Assert.Single(ball, d => d.Kind == DrawKind.Ellipse && SameColour(d.Color, BallLook.BallColor));
        Assert.True(body.IsRound);
        DrawnItem outline = Assert.Single(ball, d => d.Kind == DrawKind.Ring && SameColour(d.Color, BallLook.BallEdge));
        Assert.Equal(body.Bounds, outline.Bounds);

        // Frozen, it turns to ice for the freeze's time; hidden from the others, its owner sees a ghost ring.
        rig.Link.Play(RoomEvents.Freeze(BALL, 500));
        rig.Engine.Run(2);
        Assert.Contains(Around(rig, BALL, 30), d => d.Kind == DrawKind.Ellipse && SameColour(d.Color, BallLook.IceColor));
        rig.Engine.RunSeconds(0.6);
        Assert.Contains(Around(rig, BALL, 30), d => d.Kind == DrawKind.Ellipse && SameColour(d.Color, BallLook.BallColor));
        rig.Link.Play(RoomEvents.Hide(BALL, true, ME));
        rig.Engine.Run(2);
        Assert.Contains(Around(rig, BALL, 40), d => d.Kind == DrawKind.Ring && SameColour(d.Color, BallLook.GhostColor));
        rig.Link.Play(RoomEvents.Hide(BALL, true, FOE));
        rig.Engine.Run(2);
        Assert.DoesNotContain(Around(rig, BALL, 40), d => d.Kind is DrawKind.Ellipse or DrawKind.Ring && d.Color.A > 0);
        rig.Link.Play(RoomEvents.Hide(BALL, false, FOE), RoomEvents.Scale(BALL, 1.6f));
        rig.Engine.Run(2);
        Assert.Contains(Around(rig, BALL, 60), d => d.Kind == DrawKind.Ring && SameColour(d.Color, BallLook.EnlargedColor));

        // Caught, the ball leaves the world and shows in the catcher's hands, ringed in its team's colour.
        rig.Link.Play(RoomEvents.Destroy(BALL, Code.Ball), RoomEvents.Activated(MATE, (byte)Names.CatchThrow));
        rig.Engine.Run(2);
        Assert.Contains(Around(rig, MATE, 60), d => d.Kind == DrawKind.Ring && SameColour(d.Color, Blue) && d.IsRound);
        Assert.Contains(Around(rig, MATE, 60), d => d.Kind == DrawKind.Ellipse && SameColour(d.Color, BallLook.BallColor));
        rig.Link.Play(RoomEvents.Deactivated(MATE, (byte)Names.CatchThrow, 2f));
        rig.Engine.Run(2);
        Assert.DoesNotContain(Around(rig, MATE, 60), d => d.Kind == DrawKind.Ellipse && SameColour(d.Color, BallLook.BallColor));
    }

    private static void Backend(MatchRig rig) => rig.Engine.RunSeconds(3.5);

    private static float Luminance(Color32 c) => (0.2126f * c.R) + (0.7152f * c.G) + (0.0722f * c.B);

    [Fact]
    public void The_ball_is_the_brightest_thing_on_the_field_and_trails_only_while_it_flies_fast()
    {
        using MatchRig rig = Start();
        Backend(rig);
        BallLook look = View(rig, BALL).GetComponent<BallLook>()!;

        // Nothing of the world away from the ball outshines it (the small white of eyes and sparks aside).
        Vector2 at = rig.Parts.Camera.WorldToScreen(View(rig, BALL).WorldPosition);
        float ball = Luminance(BallLook.BallColor);
        List<DrawnItem> brighter = rig.Engine.Backend.Drawn
            .Where(d => (d.Owner == null || d.Owner is WorldCanvas) && d.Color.A > 128 && Vector2.Distance(d.Bounds.Center, at) > 40)
            .Where(d => d.Bounds.Width * d.Bounds.Height > 200 && Luminance(d.Color) > ball).ToList();
        Assert.True(brighter.Count == 0, "brighter than the ball: " + string.Join(", ", brighter.Select(d => d.Kind + " " + d.Bounds + " " + d.Color)));

        // Flying fast it draws a trail behind it; slow or still, none.
        Assert.False(look.Trail!.Emitting);
        Vector2 p = new(-6f, 4f);
        for (int i = 0; i < 20; i++)
        {
            p += new Vector2(0.4f, 0f);
            MoveBall(rig, p);
        }

        Assert.True(look.Trail.Emitting);
        Assert.True(look.Trail.PointCount > 1);
        for (int i = 0; i < 5; i++)
        {
            MoveBall(rig, p);
        }

        Assert.False(look.Trail.Emitting);
        rig.Engine.RunSeconds(1);
        Assert.Equal(0, look.Trail.PointCount);
    }

    private static UITextFollow FollowOf(MatchRig rig, int id) => View(rig, id).GetComponent<Character>()!.TextFollow!;

    /// <summary>The world point whose plate would sit at screen pixel <paramref name="screen"/>.</summary>
    private static Vector2 WorldUnder(MatchRig rig, Vector2 screen)
    {
        Vector2 world = rig.Parts.Camera.ScreenToWorld(screen);
        return world - new Vector2(FollowOf(rig, ME).Intend.X, FollowOf(rig, ME).Intend.Y);
    }

    [Fact]
    public void Name_plates_stay_on_their_character_keep_off_the_hud_and_give_way_where_characters_crowd()
    {
        using MatchRig rig = Start();
        Backend(rig);
        float scale = rig.Engine.Host.Ui.Scale;

        // A character that runs, or teleports, across the screen takes its plate along: it never trails it by more than a
        // few pixels.
        UITextFollow runner = FollowOf(rig, FOE3);
        void Follows(string what)
        {
            Vector2 anchor = rig.Parts.Camera.WorldToScreen(View(rig, FOE3).WorldPosition + new Vector2(runner.Intend.X, runner.Intend.Y)) / scale;
            Assert.True(Vector2.Distance(runner.ReferenceRect.Center, anchor) <= UITextFollow.MAX_LAG + 1f, $"{what}: the plate at {runner.ReferenceRect.Center} trails its character at {anchor}");
        }

        for (int step = 0; step < 6; step++)
        {
            Move(rig, (FOE3, new Vector2(6f - step, 6.6f)));
            Follows("running, step " + step);
        }

        Move(rig, (FOE3, new Vector2(-6f, 6.6f)));
        for (int f = 0; f < 20; f++)
        {
            Follows("teleported, frame " + f);
            rig.Engine.Frame();
        }

        // A frame of a quarter of a second (a loaded machine) while the camera chases the player's own character
        // across the arena: the camera moves far in it, and the plate is still drawn on the character.
        UITextFollow mine = FollowOf(rig, ME);
        MoveMe(rig, new Vector2(12f, 1.2f));
        rig.Engine.Clock.Advance(250);
        rig.Engine.Host.RunFrame(0.25f);
        Vector2 mark = rig.Parts.Camera.WorldToScreen(View(rig, ME).WorldPosition + new Vector2(mine.Intend.X, mine.Intend.Y)) / scale;
        Assert.True(Vector2.Distance(mine.ReferenceRect.Center, mark) <= UITextFollow.MAX_LAG + 1f, $"after a long frame the plate at {mine.ReferenceRect.Center} trails its character at {mark}");
        MoveMe(rig, Places[0].Position);
        rig.Engine.RunSeconds(1.5);

        // Characters under the score, the room panel and the buttons: their plates are not drawn there.
        UIManager ui = rig.Parts.Ui;
        Move(rig, (FOE3, WorldUnder(rig, new Vector2(640, 30))), (MATE2, WorldUnder(rig, new Vector2(120, 30))), (FOE2, WorldUnder(rig, new Vector2(1090, 630))));
        rig.Engine.RunSeconds(1);
        foreach (int id in new[] { FOE3, MATE2, FOE2 })
        {
            Assert.Equal(0f, FollowOf(rig, id).ShownAlpha);
        }

        foreach (DrawnItem plate in rig.Engine.Backend.Drawn.Where(d => d.Owner is NamePlate && d.Color.A > 0))
        {
            Assert.False(ui.Covers(plate.Bounds), $"a plate drawn at {plate.Bounds} covers the HUD");
        }

        // The team mate at the player's shoulder gives way to the player's own plate, and fades back in once apart.
        Move(rig);
        rig.Engine.RunSeconds(1);
        Assert.Equal(1f, FollowOf(rig, ME).ShownAlpha);
        Assert.Equal(0f, FollowOf(rig, MATE).ShownAlpha);
        Move(rig, (MATE, new Vector2(-5f, 1.2f)));
        rig.Engine.Run(4);
        Assert.InRange(FollowOf(rig, MATE).ShownAlpha, 0.01f, 0.99f);
        rig.Engine.RunSeconds(1);
        Assert.Equal(1f, FollowOf(rig, MATE).ShownAlpha);

        // Two others on one spot: one plate stays.
        Move(rig, (FOE2, new Vector2(3f, 1.2f)));
        rig.Engine.RunSeconds(1);
        Assert.Equal(1f, FollowOf(rig, FOE).ShownAlpha + FollowOf(rig, FOE2).ShownAlpha);
    }

    [Fact]
    public void The_goal_banner_takes_the_scoring_teams_colour_and_the_camera_shows_the_goal_then_comes_back()
    {
        using MatchRig rig = Start();
        Backend(rig);
        Vector2 before = rig.Parts.Camera.Position;

        // Team 1's goal hit: the point is team 0's, the banner blue with the scorer; the right goal flashes blue.
        rig.Link.Play(RoomEvents.Goal(1, 0, goalTeam: 1));
        rig.Engine.Frame();
        UIManager ui = rig.Parts.Ui;
        Assert.Equal(Blue.WithAlpha(225), ui.GoalBannerPanel!.Color);
        Assert.Contains(rig.Engine.Backend.Drawn, d => d.Owner == ui.GoalBannerPanel && d.Kind == DrawKind.RoundedRect && SameColour(d.Color, Blue));
        Assert.True(rig.Engine.Shows("GOAL!"));
        Assert.True(rig.Engine.Shows("me"));
        Assert.True(rig.Parts.GoalCamera.IsShowing);
        Assert.True(rig.Parts.Camera.IsVisible(View(rig, RIGHT_GOAL).WorldPosition), "the camera cut to the goal that was hit");
        Assert.True(View(rig, RIGHT_GOAL).Find("GoalFlash")!.GetComponent<Orvane.Client.Visual.GoalFlash>()!.IsPlaying);

        rig.Engine.RunSeconds(1.6);
        Assert.False(rig.Parts.GoalCamera.IsShowing);
        Assert.True(Vector2.Distance(before, rig.Parts.Camera.Position) < 1f, "back with the player's character");
        Assert.True(rig.Parts.Follow.Enabled);

        // An own goal in team 0's goal: the point is team 1's, red.
        rig.Link.Play(RoomEvents.Goal(1, 1, goalTeam: 0, own: true));
        rig.Engine.Frame();
        Assert.Equal(Red.WithAlpha(225), ui.GoalBannerPanel!.Color);
        Assert.True(rig.Engine.Shows("OWN GOAL!"));

        // A goal re-sent by a world sync moves the score only.
        rig.Engine.RunSeconds(2);
        rig.Link.Play(RoomEvents.Goal(1, 1, goalTeam: 1, sync: true));
        rig.Engine.Frame();
        Assert.False(rig.Engine.Shows("GOAL!"));
        Assert.False(rig.Parts.GoalCamera.IsShowing);
    }

    [Fact]
    public void Ability_buttons_show_their_icon_and_display_name_and_their_flashes_fade_out()
    {
        using MatchRig rig = Start();
        Backend(rig);
        AbilityButton dash = rig.Parts.Abilities.Buttons[(byte)Names.Dash];
        AbilityButton hook = rig.Parts.Abilities.Buttons[(byte)Names.GetOverHere];
        Assert.Equal("Dash", dash.DisplayName);
        Assert.Equal("Get Over Here", hook.DisplayName);
        Assert.Equal(UISettings.Instance.GetAbilitySprite((byte)Names.GetOverHere), hook.Icon);
        Assert.NotEqual(dash.Icon, hook.Icon);
        Assert.True(rig.Engine.Shows("Get Over Here"));

        rig.Link.Play(RoomEvents.Refused(ME, (byte)Names.Punch), RoomEvents.Activated(ME, (byte)Names.Dash));
        rig.Engine.Frame();
        AbilityButton punch = rig.Parts.Abilities.Buttons[(byte)Names.Punch];
        Assert.True(punch.FlashAlpha > 0.9f);
        Assert.True(dash.FlashAlpha > 0.9f);
        rig.Engine.RunSeconds(AbilityButton.FLASH_SECONDS + 0.1);
        Assert.Equal(0f, punch.FlashAlpha);
        Assert.Equal(0f, dash.FlashAlpha);
        Assert.True(punch.Interactable);

        // The range ring of the refusal is a ring.
        DrawnItem ring = Assert.Single(rig.Engine.Backend.Drawn, d => d.Kind == DrawKind.Ring && d.Color.A > 0 && d.Bounds.Width > 200);
        Assert.True(ring.IsRound);
    }

    [Fact]
    public void Every_ability_a_character_uses_plays_a_gesture_clip_with_no_line_about_a_missing_animation()
    {
        using MatchRig rig = Start();
        using LogCapture log = LogCapture.Begin();
        foreach (Names ability in Enum.GetValues<Names>().Where(a => a != Names.None && a != Names.Stun))
        {
            foreach (int id in new[] { ME, FOE })
            {
                rig.Link.Play(RoomEvents.Activated(id, (byte)ability));
                rig.Engine.Frame();
                rig.Link.Play(RoomEvents.Deactivated(id, (byte)ability, 0.1f));
                rig.Engine.Run(3);
            }
        }

        Assert.DoesNotContain(log.Lines, l => l.Message.StartsWith("Animation", StringComparison.Ordinal));
    }

    [Fact]
    public void The_top_edges_texts_sit_on_panels_of_their_own_so_an_off_screen_marker_held_under_them_leaves_them_readable()
    {
        using MatchRig rig = Start();
        Backend(rig);

        // The ball far up and to the right: its marker is held in the view's top-right corner, under the ping.
        MoveBall(rig, new Vector2(60f, 40f));
        rig.Engine.Run(2);
        Assert.True(rig.Parts.Manager.BallDesignator!.IsShown);
        IReadOnlyList<DrawnItem> drawn = rig.Engine.Backend.Drawn;
        int lastWorld = -1;
        for (int i = 0; i < drawn.Count; i++)
        {
            if (drawn[i].Owner == null || drawn[i].Owner is WorldCanvas)
            {
                lastWorld = i;
            }
        }

        float band = 110f * rig.Engine.Host.Ui.Scale;
        var texts = Enumerable.Range(0, drawn.Count).Where(i => drawn[i].Kind == DrawKind.Text && drawn[i].Owner != null && drawn[i].Bounds.Bottom <= band).ToList();
        DrawnItem ping = drawn[texts.Single(i => drawn[i].Owner!.Node.Name == "PingText")];
        Assert.Contains(drawn.Take(lastWorld + 1), d => d.Color.A > 0 && d.Bounds.Intersect(ping.Bounds).Width >= 1f);

        // Each text of the top edge has an opaque box of the HUD under it, drawn over the world.
        foreach (int i in texts)
        {
            RectF text = drawn[i].Bounds;
            bool backed = drawn.Skip(lastWorld + 1).Take(i - lastWorld - 1).Any(d => d.Kind is DrawKind.Rect or DrawKind.RoundedRect && d.Color.A >= 200
                && d.Bounds.X <= text.X && d.Bounds.Y <= text.Y && d.Bounds.Right >= text.Right && d.Bounds.Bottom >= text.Bottom);
            Assert.True(backed, $"\"{drawn[i].Text}\" ({drawn[i].Owner!.Node.Name} at {text}) is drawn straight over the world");
        }
    }

    [Fact]
    public void The_compass_points_at_the_goal_to_score_in_while_it_is_off_screen()
    {
        using MatchRig rig = Start();
        Backend(rig);
        Compass compass = rig.Parts.GoalCompass;
        Assert.Same(View(rig, RIGHT_GOAL), compass.Target);
        CompassArrow arrow = compass.Arrow!;
        Assert.True(arrow.Shown);
        Assert.True(arrow.Rect.Center.X > 1180, "at the right edge");
        Assert.InRange(arrow.AngleDeg, -20f, 20f);
        Assert.Equal(Red, arrow.Color);

        // Near the goal it is on screen and the compass goes away.
        MoveMe(rig, new Vector2(17f, 1.2f));
        rig.Engine.RunSeconds(3);
        Assert.False(arrow.Shown);
    }

    [Fact]
    public void The_get_down_button_shows_while_the_character_stands_on_a_platform_and_a_click_asks_the_room_to_drop()
    {
        using MatchRig rig = Start();
        Backend(rig);
        Assert.False(rig.Parts.GetDown.IsShown);
        Assert.Throws<InvalidOperationException>(() => rig.Engine.Click("GetDownButton"));

        // On the left low platform (its top at 3.0): the button comes, and a click sends the get-down request.
        MoveMe(rig, new Vector2(-13f, 3.9f));
        rig.Engine.RunSeconds(1.5);
        Assert.True(rig.Parts.GetDown.IsShown);
        int before = rig.Link.SentOf<PlayerInputGetDownRequest>().Count();
        rig.Engine.Click("GetDownButton");
        Assert.Equal(before + 1, rig.Link.SentOf<PlayerInputGetDownRequest>().Count());

        MoveMe(rig, new Vector2(-2f, 1.2f));
        rig.Engine.RunSeconds(1.5);
        Assert.False(rig.Parts.GetDown.IsShown);
    }

    [Fact]
    public void Map_objects_off_screen_shrink_to_nothing_with_their_log_lines_and_a_goals_net_fades_while_a_character_stands_in_it()
    {
        using MatchRig rig = Start();
        using LogCapture log = LogCapture.Begin();
        rig.Link.Play(RoomEvents.Spawn(Code.Teleport, 40, new Vector2(20f, 8f), "1", "40", "1"), RoomEvents.Spawn(Code.Teleport, 41, new Vector2(0f, 6f), "1", "41", "0"));
        rig.Engine.Run(3);
        Assert.Equal(System.Numerics.Vector3.Zero, ViewTransform.Of(View(rig, 40)).LocalScale);
        Assert.NotEqual(System.Numerics.Vector3.Zero, ViewTransform.Of(View(rig, 41)).LocalScale);
        Assert.Contains(log.Lines, l => l.Message == "Orvane.Client.Visual.OptimalView OnBecameInvisible!");

        // The player walks to the right goal: the far teleport comes into sight again, and the net fades.
        Game.Client.Gameplay.HideIfTriggerStay net = View(rig, RIGHT_GOAL).GetComponent<Game.Client.Gameplay.HideIfTriggerStay>()!;
        Assert.False(net.IsHiding);
        MoveMe(rig, new Vector2(21.5f, 1.2f));
        rig.Engine.RunSeconds(3);
        Assert.Equal(System.Numerics.Vector3.One, ViewTransform.Of(View(rig, 40)).LocalScale);
        Assert.Contains(log.Lines, l => l.Message == "Orvane.Client.Visual.OptimalView OnBecameVisible!");
        Assert.True(net.IsHiding);
        Assert.False(View(rig, RIGHT_GOAL).Find("Net")!.ActiveSelf);
        Assert.False(View(rig, LEFT_GOAL).GetComponent<Game.Client.Gameplay.HideIfTriggerStay>()!.IsHiding);

        // The ball in the net changes nothing; the character leaving brings the net back.
        MoveMe(rig, new Vector2(10f, 1.2f));
        rig.Engine.RunSeconds(2);
        Assert.False(net.IsHiding);
        Assert.True(View(rig, RIGHT_GOAL).Find("Net")!.ActiveSelf);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 450)]
    [InlineData(1920, 1200)]
    public void The_match_hud_of_a_three_a_side_room_has_no_text_outside_its_widget_cut_or_over_another_text_or_an_icon(int width, int height)
    {
        using MatchRig rig = Start(width, height, Font.Value);
        var problems = new List<string>();
        void Check(string moment)
        {
            problems.AddRange(LayoutCheck.Find(rig.Engine.Backend.Drawn, width, height).Select(p => moment + ": " + p));
        }

        Check("start counter");
        rig.Engine.RunSeconds(3.5);
        Check("playing");

        // A cooldown, a refusal and a goal at once.
        rig.Link.Play(RoomEvents.Activated(ME, (byte)Names.Dash), RoomEvents.Deactivated(ME, (byte)Names.Dash, 12f), RoomEvents.Refused(ME, (byte)Names.Punch));
        rig.Link.Play(RoomEvents.Goal(1, 0, goalTeam: 1));
        rig.Engine.Run(3);
        Check("goal");
        rig.Engine.RunSeconds(2);
        Check("after the goal");

        // The stage's last seconds: the big counter.
        rig.Engine.RunSeconds(83);
        Check("last seconds");
        Assert.True(rig.Parts.Timer.CloserToZeroCounter!.Node.ActiveSelf);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
