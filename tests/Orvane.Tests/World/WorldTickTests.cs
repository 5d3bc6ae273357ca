/*
 * Checks how one world update treats queued actions, contact handlers and characters, above all
 * when one of them throws. Each test registers callbacks on a bare world, ticks it, and reads the
 * order or times they left in a list, together with the captured log. A failure must cost one
 * error line and leave the rest of the tick and the following ticks running.
 */
using System.Numerics;
using Orvane.Gameplay.Units;
using Quenk;

namespace Orvane.Tests.World;

public class WorldTickTests
{
    [Fact]
    public void A_throwing_timed_action_is_logged_once_and_the_next_ticks_run()
    {
        var t = new TestWorld(TestMaps.Bare());
        var ran = new List<long>();
        using LogCapture log = LogCapture.Begin();
        // Registered ahead of another action for the same moment, so the test also shows that the
        // second one still runs after this one throws.
        t.World.PostUpdateManager.AddPostUpdateInTime(t.World.Now + 100, () => throw new InvalidOperationException("stage boom"), false);
        t.World.PostUpdateManager.AddPostUpdateInTime(t.World.Now + 100, () => ran.Add(t.Elapsed), false);
        t.World.PostUpdateManager.AddPostUpdateInTime(t.World.Now + 500, () => ran.Add(t.Elapsed), false);

        t.TickUntil(1_000);

        // Actions run on the first tick at or past their time. Ticks fall on multiples of 33 ms,
        // so 100 is met at 132 (99 is too early) and 500 at 528.
        Assert.Equal(new long[] { 132, 528 }, ran);
        Assert.Equal(1, log.Count(Log.Level.Error));
        Assert.True(log.Contains("[Room:5]PostUpdateManager: timed action", Log.Level.Error));
        Assert.True(log.Contains("stage boom", Log.Level.Error));
    }

    [Fact]
    public void A_contact_handler_that_throws_inside_the_step_is_logged_and_the_world_goes_on()
    {
        var t = new TestWorld(TestMaps.Bare());
        int calls = 0;
        // Ball and Goal have the world's own goal handler; ball and level wall have none.
        t.World.CollisionController.RegisterStartHandler(CollisionCategory.Ball, CollisionCategory.Wall, (a, b, c) =>
        {
            calls++;
            throw new InvalidOperationException("wall boom");
        });
        using LogCapture log = LogCapture.Begin();
        // The wall's face is at x -20 and the ball's radius is 0.5, so the ball touches the wall
        // from the start and then slides down it.
        t.World.BallRespawnPos = new Vector2(-19.8f, 2f);
        t.World.CreateBall();

        t.Tick(30);

        // The contact begins once and lasts while the ball falls, so there is one call and one
        // error for 30 ticks.
        Assert.Equal(1, calls);
        Assert.Equal(1, log.Count(Log.Level.Error));
        Assert.True(log.Contains("[Room:5]CollisionController:", Log.Level.Error));
        Assert.True(t.World.Ball!.Position.Y < 1f, "the ball kept falling: " + t.World.Ball.Position);
    }

    [Fact]
    public void Players_without_a_character_are_skipped_and_characters_are_updated_in_joining_order_before_the_step()
    {
        var t = new TestWorld(TestMaps.Bare());
        var order = new List<string>();
        t.World.Players.Add(new Gameplay.Player(Gameplay.Player.Type.Human, 1, null));
        var first = new CountingCharacter(t.World.World, "first", order);
        var second = new CountingCharacter(t.World.World, "second", order);
        t.World.Players.Add(new Gameplay.Player(Gameplay.Player.Type.AI, 2, null) { Character = first });
        t.World.Players.Add(new Gameplay.Player(Gameplay.Player.Type.AI, 3, null) { Character = second });
        // Queued for a single run: it appears after both characters in the first tick and is
        // missing from the second.
        t.World.PostUpdateManager.AddPostUpdate(() => order.Add("queued"));

        t.Tick(2);

        Assert.Equal(new[] { "first", "second", "queued", "first", "second" }, order);
        // Both characters are updated, but no body was created for them, so the snapshot leaves
        // them out.
        Assert.Empty(t.World.GenerateWorldInfo().Characters.Params);
    }

    private sealed class CountingCharacter : Character
    {
        private readonly string _name;
        private readonly List<string> _order;

        public CountingCharacter(nkast.Aether.Physics2D.Dynamics.World world, string name, List<string> order)
            : base(world)
        {
            _name = name;
            _order = order;
        }

        /// <summary>
        /// Replaces the base update completely, so the list shows call order and nothing else
        /// happens to the character.
        /// </summary>
        public override void Update(float deltaTime) => _order.Add(_name);
    }
}
