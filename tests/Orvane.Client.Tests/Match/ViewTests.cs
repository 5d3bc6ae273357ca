/*
 * Checks that room events become the right views: characters, teleporters, walls, goals and the
 * ball. The tests play events through the rig's link, look the view up by object id in the
 * spawner's SpawnedObjects, and read its component, node or animator. Map objects get their
 * settings as an ordered list of strings, so the order of the arguments is part of what is tested.
 * Effects that are worked out per frame need an engine frame between the event and the assertion.
 * The parallax test stands apart and steps its component directly on a headless engine.
 */
using System.Globalization;
using System.Numerics;
using Orvane.Client.Gameplay;
using Orvane.Client.Gameplay.ObjectSpawner;
using Orvane.Client.Visual;
using Quenk.Engine;
using Code = Orvane.Gameplay.GameplayConfig.Map.ObjectsCode;

namespace Orvane.Client.Tests.Match;

public sealed class ViewTests
{
    /// <summary>
    /// The view keeps the grade it was sent, even the 3 of the last row, so a fallback in the
    /// template lookup must not write its own grade back. The speed is 6.5 in all three rows.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(3, 3, 3)]
    public void A_character_template_is_picked_by_its_id_as_an_index_and_an_unknown_grade_takes_grade_zero(int characterId, byte grade, int expectedId)
    {
        using var rig = new MatchRig();
        rig.Link.Play(RoomEvents.Character(50, characterId, new Vector2(1, 1), "N", grade: grade));
        Character view = rig.Parts.Spawner.SpawnedObjects[50].GetComponent<Character>()!;
        Assert.Equal(expectedId, view.CharacterId);
        Assert.Equal(grade, view.GradeLevel);
        Assert.Equal(6.5f, view.MaxSpeed);
    }

    [Fact]
    public void A_character_id_without_a_template_is_refused_with_an_error_and_spawns_nothing()
    {
        using var rig = new MatchRig();
        using LogCapture log = LogCapture.Begin();
        // The object id 51 and the character id 40 are separate numbers: the first is the key in
        // SpawnedObjects, the second picks the template. A refused spawn must leave no entry under
        // 51, or later events for that id would find a view without a setup.
        rig.Link.Play(RoomEvents.Character(51, 40, Vector2.Zero, "N"));
        Assert.False(rig.Parts.Spawner.SpawnedObjects.ContainsKey(51));
        Assert.True(log.Contains("Not found character setup in settings!", Log.Level.Error));
    }

    [Fact]
    public void Bot_names_replace_a_bot_label_only_when_fake_names_are_on()
    {
        using var rig = new MatchRig();
        rig.Link.Play(RoomEvents.Character(60, 0, Vector2.Zero, "BOT", bot: true));
        Assert.Equal("BOT", rig.Parts.Spawner.SpawnedObjects[60].GetComponent<Character>()!.TextFollow!.GetText);

        // The switch is turned on after the first spawn, so object 60 covers the off case and 61
        // the on case with the same label. A list of one name makes the result certain whichever
        // way an entry is picked.
        ClientExtendedInfo.IsShowBotFakeName = true;
        ClientExtendedInfo.BotNames = new[] { "Zed" };
        rig.Link.Play(RoomEvents.Character(61, 0, Vector2.Zero, "BOT", bot: true), RoomEvents.Character(62, 0, Vector2.Zero, "Human"));
        Assert.Equal("Zed", rig.Parts.Spawner.SpawnedObjects[61].GetComponent<Character>()!.TextFollow!.GetText);
        Assert.Equal("Human", rig.Parts.Spawner.SpawnedObjects[62].GetComponent<Character>()!.TextFollow!.GetText);
    }

    /// <summary>
    /// The first argument becomes the animator's State and the third tells an enter point from an
    /// exit. The fourth is optional and in radians: 1.5707964 is read as 90 degrees, and leaving it
    /// out gives 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { "1", "40", "1" }, true, 0f)]
    [InlineData(new[] { "0", "40", "0", "1.5707964" }, false, 90f)]
    public void A_teleporter_reads_its_state_point_kind_and_angle(string[] args, bool enter, float angle)
    {
        using var rig = new MatchRig();
        rig.Link.Play(RoomEvents.Spawn(Code.Teleport, 40, new Vector2(2, 3), args));
        Teleporter t = rig.Parts.Spawner.SpawnedObjects[40].GetComponent<Teleporter>()!;
        Assert.Equal(enter, t.IsEnterPoint);
        Assert.Equal(angle, t.AngleDeg, 2);
        Assert.Equal(int.Parse(args[0], CultureInfo.InvariantCulture), t.Animator!.GetInteger("State"));
        // Compared with a tolerance because the position loses some precision on its way through
        // the event.
        Assert.True(Vector2.Distance(new Vector2(2, 3), t.Node.LocalPosition) < 0.01f, "at its spawn position, to the wire's precision");
    }

    [Fact]
    public void State_changes_reach_their_own_map_object_only_and_too_few_arguments_are_logged()
    {
        using var rig = new MatchRig();
        // The second argument repeats the wall's own object id. Two walls are needed here: the
        // change names 41, and 42 must stay at state 0 although it is in the same room.
        rig.Link.Play(RoomEvents.Spawn(Code.StunWall, 41, Vector2.Zero, "0", "41"), RoomEvents.Spawn(Code.StunWall, 42, Vector2.Zero, "0", "42"));
        var change = new Orvane.Network.Room.ObjectStateChangeEvent();
        change.ObjectId.Value = 41;
        change.State.Value = 2;
        rig.Link.Play(change);
        Assert.Equal(2, rig.Parts.Spawner.SpawnedObjects[41].GetComponent<StunWall>()!.Animator!.GetInteger("State"));
        Assert.Equal(0, rig.Parts.Spawner.SpawnedObjects[42].GetComponent<StunWall>()!.Animator!.GetInteger("State"));

        using LogCapture log = LogCapture.Begin();
        // One argument where a wall needs two: the problem is logged with the object's id and no
        // exception reaches the test.
        rig.Link.Play(RoomEvents.Spawn(Code.StunWall, 43, Vector2.Zero, "1"));
        Assert.Contains(log.Lines, l => l.Message == "Incorrect args! Objectid: 43");
    }

    /// <summary>
    /// The mirroring is a negative x scale on the view transform, so anything placed under that
    /// transform is mirrored with it.
    /// </summary>
    [Theory]
    [InlineData("0", 1f)]
    [InlineData("1", -1f)]
    public void The_goal_of_team_one_is_mirrored(string team, float scaleX)
    {
        using var rig = new MatchRig();
        rig.Link.Play(RoomEvents.Spawn(Code.Goal, 20, Vector2.Zero, team));
        Node goal = rig.Parts.Spawner.SpawnedObjects[20];
        Assert.Equal(scaleX, ViewTransform.Of(goal).LocalScale.X);
        Assert.Equal(byte.Parse(team, CultureInfo.InvariantCulture), goal.GetComponent<Goal>()!.TeamOwnerId);
    }

    [Fact]
    public void A_goal_holder_follows_the_goal_it_names()
    {
        using var rig = new MatchRig();
        // The holder is spawned at the origin and the goal at (-22, 2), so the two positions can
        // agree only if the holder has moved. The goal comes first, so that its id 20 can already
        // be found when the holder names it.
        rig.Link.Play(RoomEvents.Spawn(Code.Goal, 20, new Vector2(-22, 2), "0"), RoomEvents.Spawn(Code.GoalHolder, 24, Vector2.Zero, "True", "20"));
        rig.Engine.Frame();
        Assert.Equal(rig.Parts.Spawner.SpawnedObjects[20].WorldPosition, rig.Parts.Spawner.SpawnedObjects[24].WorldPosition);
    }

    /// <summary>
    /// The share is (speed - 3) / (7 - 3), kept within 0 to 1: speed 5 gives 2 / 4 = 0.5, while 2
    /// gives 0 and 9 gives 1.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f)]
    [InlineData(5f, 0.5f)]
    [InlineData(9f, 1f)]
    public void The_ball_squashes_in_proportion_to_its_speed_between_three_and_seven(float speed, float percent)
    {
        using var rig = new MatchRig();
        rig.Link.Play(RoomEvents.Spawn(Code.Ball, 30, Vector2.Zero));
        Node view = rig.Parts.Spawner.SpawnedObjects[30];
        Ball ball = view.GetComponent<Ball>()!;
        rig.Engine.Frame();
        ball.Synchronizer!.OnReceiveData(Vector2.Zero, 1000, true, false);
        // The snapshots are 1000 ms apart, so the distance moved equals the speed in units per
        // second. The frame that follows applies the scale to the sprite's transform.
        ball.Synchronizer.OnReceiveData(new Vector2(speed, 0), 2000, true, false);
        rig.Engine.Frame();
        Assert.Equal(percent, ball.GetPercentOfScaleByMagnitude(), 3);
        Assert.Equal(Vector3.One - (percent * ball.CompressedScale), ball.TransformWithSprite!.LocalScale);
    }

    [Fact]
    public void Parallax_layers_wrap_around_as_the_camera_travels()
    {
        using var engine = new HeadlessEngine();
        Node root = engine.Host.Scenes.CreateNode("Back");
        for (int i = 0; i < 3; i++)
        {
            // Three layers at x 0, 10 and 20, made before the component is added so that they are
            // there when it collects its children. The spacing must match IndentX, or a wrapped
            // layer would leave a gap or overlap.
            root.CreateChild("L" + i).LocalPosition = new Vector2(i * 10f, 0f);
        }

        Parallax2DBackground parallax = root.AddComponent<Parallax2DBackground>();
        parallax.IsParallaxEnabled = false;
        parallax.IndentX = 10f;
        parallax.ViewZone = 5f;
        // The camera at 12 is 8 short of the rightmost layer at 20, more than the view zone of 5,
        // so nothing moves.
        parallax.Step(new Vector2(12f, 0f));
        Assert.Equal((0, 2), (parallax.LeftIndex, parallax.RightIndex));
        // At 16 the distance is 4, inside the zone, so the leftmost layer goes one indent past the
        // rightmost: 20 + 10 = 30. The indexes move on in a circle, which makes layer 1 the left
        // end and layer 0 the right end.
        parallax.Step(new Vector2(16f, 0f));
        Assert.Equal(30f, parallax.Layers[0].WorldPosition.X);
        Assert.Equal((1, 0), (parallax.LeftIndex, parallax.RightIndex));
    }
}
