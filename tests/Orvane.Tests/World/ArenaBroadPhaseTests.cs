/*
 * Drives ArenaBroadPhase with boxes and compares its answers with ones worked out in the plainest
 * way. Model repeats each add, move, touch and removal on its own lists, then tests all pairs of
 * live boxes, which is slow but easy to trust. Since the comparisons are of ordered lists, the
 * tests fix the order of the results as well as their content: pairs, queries and rays come by
 * ascending id. Further tests cover the reuse of freed ids, Renew, and the broad phase at work
 * inside a physics world.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Orvane.Gameplay.Physics;

namespace Orvane.Tests.World;

/// <summary>
/// The match worlds' broad phase on its own, against a brute-force model of what it must report: the fat boxes a
/// proxy's moves give it, the pairs of a moved proxy with every overlapping one, queries and rays by id.
/// </summary>
public class ArenaBroadPhaseTests
{
    /// <summary>
    /// Added on all four sides of a tight box, so a box 0.4 wide becomes 0.6 wide. Fat boxes are
    /// compared exactly, so this and LEAD must agree with what the broad phase uses.
    /// </summary>
    private const float MARGIN = 0.1f;
    /// <summary>
    /// How many steps ahead a fat box reaches when it is remade after a move: a step of 1 to the
    /// right adds 2 on the right side.
    /// </summary>
    private const float LEAD = 2f;

    [Theory]
    [InlineData(1, 40, 400)]
    [InlineData(2, 150, 300)]
    [InlineData(3, 8, 600)]
    public void Pairs_and_queries_are_those_of_every_overlapping_fat_box_through_moves_removals_and_re_adds(int seed, int proxies, int rounds)
    {
        // A fixed seed repeats the same boxes and steps on each run, so a failing round can be
        // reproduced.
        var random = new System.Random(seed);
        var model = new Model();
        var broad = new ArenaBroadPhase();
        for (int i = 0; i < proxies; i++)
        {
            model.Add(broad, RandomBox(random));
        }

        for (int round = 0; round < rounds; round++)
        {
            // Loops over a copy, because Remove takes ids out of Live during the loop.
            foreach (int id in model.Live.ToArray())
            {
                // Out of 100: 0 to 14 is a small step of up to 0.05 per axis, 15 to 29 a large one
                // of up to 1.5, 30 to 32 a removal, 33 and 34 a touch. The rest leave the proxy
                // alone, so that unmoved proxies also meet moved ones.
                int roll = random.Next(100);
                if (roll < 30)
                {
                    // Small steps mostly stay in the fat box; large ones leave it.
                    var step = new Vector2((float)(random.NextDouble() - 0.5) * (roll < 15 ? 0.1f : 3f), (float)(random.NextDouble() - 0.5) * (roll < 15 ? 0.1f : 3f));
                    model.Move(broad, id, step);
                }
                else if (roll < 33)
                {
                    model.Remove(broad, id);
                }
                else if (roll < 35)
                {
                    model.Touch(broad, id);
                }
            }

            // Refills the gaps left by removals, but only with a chance of one in three per try,
            // so the number of proxies varies between rounds and freed ids come back into use.
            while (model.Live.Count < proxies && random.Next(3) == 0)
            {
                model.Add(broad, RandomBox(random));
            }

            var reported = new List<(int, int)>();
            broad.UpdatePairs((a, b) => reported.Add((a, b)));
            // Compared in order: pairs are expected sorted by the lower id and then the higher,
            // each once. ExpectedPairs also clears the model's moved set, so it must run once for
            // each UpdatePairs.
            Assert.Equal(model.ExpectedPairs(), reported);
            Assert.Equal(model.Live.Count, broad.ProxyCount);
            foreach (int id in model.Live)
            {
                broad.GetFatAABB(id, out AABB fat);
                // An exact comparison, which also catches a fat box that was remade when the proxy
                // had not left it.
                Assert.Equal((model.Fat[id].LowerBound, model.Fat[id].UpperBound), (fat.LowerBound, fat.UpperBound));
            }

            AABB box = RandomBox(random);
            var found = new List<int>();
            broad.Query(id => { found.Add(id); return true; }, ref box);
            // Queries are matched against the fat boxes, not the tight ones, so a proxy may be
            // reported whose real box lies just outside.
            Assert.Equal(model.Live.Where(id => AABB.TestOverlap(ref model.Fat[id], ref box)).Order(), found);
        }
    }

    [Fact]
    public void A_renewed_broad_phase_hands_out_ids_and_pairs_as_a_new_one()
    {
        var kept = new ArenaBroadPhase();
        var model = new Model();
        var random = new System.Random(11);
        for (int i = 0; i < 60; i++)
        {
            model.Add(kept, RandomBox(random));
        }

        // Removing about half at random leaves a scattered set of freed ids, which the twenty adds
        // below start to use up.
        foreach (int id in model.Live.Where(_ => random.Next(2) == 0).ToArray())
        {
            model.Remove(kept, id);
        }

        for (int i = 0; i < 20; i++)
        {
            model.Add(kept, RandomBox(random));
        }

        kept.UpdatePairs((_, _) => { });
        // The pairs were just updated, so this makes a fresh pending move: a step of 2 is far
        // beyond the margin of 0.1. Renew must drop it along with the rest.
        model.Move(kept, model.Live[3], new Vector2(2f, 0f));
        // Renewing is refused while proxies are still live; the removals below are what make it
        // allowed.
        Assert.Throws<InvalidOperationException>(kept.Renew);

        // Emptied out of the order they came in, with a move still pending.
        foreach (int id in model.Live.OrderByDescending(id => id % 7).ToArray())
        {
            model.Remove(kept, id);
        }

        kept.Renew();
        var fresh = new ArenaBroadPhase();
        // One generator feeds both broad phases the same boxes, so any difference in ids or pairs
        // comes from what the renewed one kept.
        var matches = new System.Random(12);
        var live = new List<int>();
        for (int i = 0; i < 90; i++)
        {
            AABB box = RandomBox(matches);
            int id = fresh.AddProxy(ref box);
            Assert.Equal(id, kept.AddProxy(ref box));
            live.Add(id);
            // After each fourth add one proxy from the middle is removed from both, so the order
            // in which freed ids are reused is compared too.
            if (i % 4 == 3)
            {
                int gone = live[live.Count / 2];
                live.Remove(gone);
                fresh.RemoveProxy(gone);
                kept.RemoveProxy(gone);
            }
        }

        // 90 adds less 22 removals leave 68. As each freed id is taken by the next add, the live
        // ids are exactly 0 to 67 with no gaps.
        Assert.Equal(Enumerable.Range(0, 68), live.Order());

        var freshPairs = new List<(int, int)>();
        var keptPairs = new List<(int, int)>();
        fresh.UpdatePairs((a, b) => freshPairs.Add((a, b)));
        kept.UpdatePairs((a, b) => keptPairs.Add((a, b)));
        // Without this, two broad phases that reported nothing at all would pass as equal.
        Assert.NotEmpty(freshPairs);
        Assert.Equal(freshPairs, keptPairs);
    }

    // Boxes along the x axis, added out of their order along the ray from x = 0 to x = 10: id 0 round x = 2, id 1
    // round 6, id 2 round 4, id 3 round 8 (fat boxes 0.6 wide). Each case lists what the callback answers per id
    // (a fraction to clip the ray at, -1 to pass over the proxy, 0 to stop) and the ids it must be asked about.
    [Theory]
    [InlineData("-1,-1,-1,-1", "0,1,2,3")]
    [InlineData("0.2,-1,-1,-1", "0")]
    [InlineData("-1,0.6,-1,-1", "0,1,2")]
    [InlineData("-1,0.5,-1,-1", "0,1,2")]
    [InlineData("-1,0.38,-1,-1", "0,1,2")]
    [InlineData("-1,0.36,-1,-1", "0,1")]
    [InlineData("-1,-1,0.4,-1", "0,1,2")]
    [InlineData("-1,0,-1,-1", "0,1")]
    [InlineData("1,1,1,1", "0,1,2,3")]
    public void A_ray_asks_about_each_box_its_clipped_part_still_touches_by_id(string answers, string expected)
    {
        float[] answer = answers.Split(',').Select(float.Parse).ToArray();
        float[] centres = { 2f, 6f, 4f, 8f };
        // Runs the case again mirrored, since a ray towards negative x has its bounds the other
        // way round; the answers must be the same.
        foreach (float side in new[] { 1f, -1f })
        {
            var broad = new ArenaBroadPhase();
            foreach (float x in centres)
            {
                AABB box = Box(side * x, 0f, 0.2f, 0.2f);
                broad.AddProxy(ref box);
            }

            var asked = new List<int>();
            // Runs slightly off the boxes' centre line but well within their height, so only the
            // distance along x decides.
            var input = new RayCastInput { Point1 = new Vector2(0f, 0.05f), Point2 = new Vector2(side * 10f, 0.05f), MaxFraction = 1f };
            // Clipping is by fraction of ten units. If id 1 answers 0.38 the ray ends at 3.8, past
            // the near side of id 2's fat box at 3.7, so id 2 is still asked; at 0.36 it ends at
            // 3.6 and id 2 is skipped.
            broad.RayCast((ref RayCastInput part, int id) =>
            {
                asked.Add(id);
                return answer[id];
            }, ref input);
            // The order is by id and not by distance: id 1 at x = 6 is asked before id 2 at x = 4.
            Assert.Equal(expected.Split(',').Select(int.Parse), asked);
        }
    }

    /// <summary>
    /// The fourth case stops just short: the ray ends at y = 1.3, while the fat box of id 1 begins
    /// at 2 - 0.5 - 0.1 = 1.4. In the second, the slanted ray passes below id 1 on its way from id
    /// 0 to id 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 10f, "1")]
    [InlineData(-6f, -1f, 6f, 1f, "0,2")]
    [InlineData(-1f, 1f, 1f, 3f, "1")]
    [InlineData(0f, 0f, 0f, 1.3f, "")]
    [InlineData(-6f, 5f, 6f, 5f, "")]
    [InlineData(3f, 3f, 3f, -3f, "2")]
    public void A_ray_finds_the_boxes_on_its_way_in_any_direction(float x1, float y1, float x2, float y2, string expected)
    {
        var broad = new ArenaBroadPhase();
        foreach (AABB b in new[] { Box(-5f, -1f, 0.5f, 0.5f), Box(0f, 2f, 0.5f, 0.5f), Box(3f, 0f, 0.5f, 2f) })
        {
            // A foreach variable can't be passed by ref, hence the copy.
            AABB box = b;
            broad.AddProxy(ref box);
        }

        var asked = new List<int>();
        var input = new RayCastInput { Point1 = new Vector2(x1, y1), Point2 = new Vector2(x2, y2), MaxFraction = 1f };
        // Answering -1 passes over each box without clipping, so the whole ray is searched.
        broad.RayCast((ref RayCastInput part, int id) => { asked.Add(id); return -1f; }, ref input);
        Assert.Equal(expected.Length == 0 ? Array.Empty<int>() : expected.Split(',').Select(int.Parse).ToArray(), asked);
    }

    /// <summary>
    /// Freed ids act as a stack. After freeing 5, 2 and 9 the next adds get 9, 2 and 5; once those
    /// are used up, new ids follow from 10.
    /// </summary>
    [Theory]
    [InlineData("5,2,9", "9,2,5,10,11")]
    [InlineData("0", "0,10,11,12,13")]
    [InlineData("9,8,7,6", "6,7,8,9,10")]
    public void A_freed_id_is_handed_out_again_last_freed_first(string freed, string handedOut)
    {
        // Starts with the smallest sizes, so ten proxies also make it grow before any id is freed.
        var broad = new ArenaBroadPhase(new BroadPhaseSizes(1, 1));
        for (int i = 0; i < 10; i++)
        {
            AABB box = Box(i, 0f, 0.2f, 0.2f);
            broad.AddProxy(ref box);
        }

        foreach (int id in freed.Split(',').Select(int.Parse))
        {
            broad.RemoveProxy(id);
        }

        var ids = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            AABB box = Box(i, 3f, 0.2f, 0.2f);
            ids.Add(broad.AddProxy(ref box));
        }

        Assert.Equal(handedOut.Split(',').Select(int.Parse), ids);
    }

    [Fact]
    public void The_engine_finds_each_fixture_by_its_proxy_while_bodies_come_and_go()
    {
        // Room for 16, against the 54 fixtures that the first forty bodies bring.
        var broad = new ArenaBroadPhase(new BroadPhaseSizes(16, 16));
        var world = new nkast.Aether.Physics2D.Dynamics.World(broad);
        var bodies = new List<Body>();
        for (int i = 0; i < 40; i++)
        {
            // Each third body gets two fixtures and the others one. Bodies stand 3 apart and are
            // 0.8 wide, so neighbours don't overlap.
            bodies.Add(NewBox(world, new Vector2(i * 3f, (i % 5) * 3f), i % 3 == 0 ? 2 : 1));
        }

        // Freed ids go to the next fixtures, and the arrays grow past the room they were made with.
        for (int i = 0; i < bodies.Count; i += 3)
        {
            // Takes out the 14 bodies with two fixtures, which frees 28 ids. The 45 fixtures added
            // next use those up and then need new ones.
            world.Remove(bodies[i]);
        }

        List<Body> gone = bodies.Where((_, i) => i % 3 == 0).ToList();
        List<Body> live = bodies.Where((_, i) => i % 3 != 0).ToList();
        for (int i = 0; i < 30; i++)
        {
            live.Add(NewBox(world, new Vector2(i * 3f, 20f), 1 + (i % 2)));
        }

        // Moves one body before the step, so the proxy comparison also covers a box that changed
        // after it was added.
        live[4].Position += new Vector2(0.5f, 0.25f);
        world.Step(1f / 30f);
        foreach (Body body in live)
        {
            foreach (Fixture fixture in body.FixtureList)
            {
                // A polygon has a single child shape, so its fixture has just this one proxy.
                FixtureProxy own = fixture.Proxies[0];
                FixtureProxy told = broad.GetProxy(own.ProxyId);
                Assert.Same(fixture, told.Fixture);
                Assert.Equal(own.ChildIndex, told.ChildIndex);
                Assert.Equal(own.ProxyId, told.ProxyId);
                Assert.Equal(own.AABB.LowerBound, told.AABB.LowerBound);
                Assert.Equal(own.AABB.UpperBound, told.AABB.UpperBound);
            }

            var found = new List<Fixture>();
            AABB around = Box(body.Position.X, body.Position.Y, 0.5f, 0.5f);
            world.QueryAABB(f => { found.Add(f); return true; }, ref around);
            // Both sides are sorted by proxy id, so this checks that all of the body's fixtures
            // are found, not the order they come in. Fixtures of other bodies are left out here
            // and checked on the next line.
            Assert.Equal(body.FixtureList.OrderBy(f => f.Proxies[0].ProxyId), found.Where(f => f.Body == body).OrderBy(f => f.Proxies[0].ProxyId));
            Assert.All(found, f => Assert.Contains(f.Body, live));
        }

        var hit = new List<Body>();
        // Returning -1 ignores the hit and goes on, so bodies all along the row at y = 20 are
        // collected. The first forty bodies lie at y = 12 or lower, out of the ray's way.
        world.RayCast((f, point, normal, fraction) => { hit.Add(f.Body); return -1f; }, new Vector2(-5f, 20f), new Vector2(200f, 20f));
        // Bodies with two fixtures can be hit twice, so the positions are made distinct before
        // comparing.
        Assert.Equal(live.Where(b => b.Position.Y == 20f).Select(b => b.Position.X).Distinct().Order(), hit.Select(b => b.Position.X).Distinct().Order());
        Assert.DoesNotContain(hit, gone.Contains);
    }

    private static Body NewBox(nkast.Aether.Physics2D.Dynamics.World world, Vector2 at, int fixtures)
    {
        Body body = world.CreateBody(at, 0f, BodyType.Static);
        for (int i = 0; i < fixtures; i++)
        {
            // Each further fixture sits 0.1 higher than the last, so the fixtures of one body
            // overlap almost fully and a query at its centre touches them all.
            body.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(0.4f, 0.4f, new Vector2(0f, i * 0.1f), 0f), 1f));
        }

        return body;
    }

    /// <summary>
    /// Centres fall within 40 by 20 units and half sizes run from 0.1 to 1.1, crowded enough for
    /// overlaps to be common.
    /// </summary>
    private static AABB RandomBox(System.Random random)
    {
        float x = (float)(random.NextDouble() * 40.0) - 20f;
        float y = (float)(random.NextDouble() * 20.0) - 10f;
        return Box(x, y, 0.1f + (float)random.NextDouble(), 0.1f + (float)random.NextDouble());
    }

    private static AABB Box(float x, float y, float halfWidth, float halfHeight) =>
        new() { LowerBound = new Vector2(x - halfWidth, y - halfHeight), UpperBound = new Vector2(x + halfWidth, y + halfHeight) };

    // What the broad phase must hold, kept the plain way: each proxy's tight box and fat box, and which moved.
    private sealed class Model
    {
        /// <summary>
        /// In the order the proxies were added, not by id; comparisons that need id order sort it
        /// first.
        /// </summary>
        public readonly List<int> Live = new();
        public readonly Dictionary<int, AABB> Tight = new();
        /// <summary>
        /// An array, because its elements can be passed by ref to TestOverlap, which a dictionary's
        /// can't. It is indexed by proxy id, so ids must stay below 1024. Entries of removed
        /// proxies stay behind but are not read.
        /// </summary>
        public AABB[] Fat = new AABB[1024];
        private readonly HashSet<int> _moved = new();

        public void Add(ArenaBroadPhase broad, AABB box)
        {
            int id = broad.AddProxy(ref box);
            Assert.DoesNotContain(id, Live);
            Live.Add(id);
            Tight[id] = box;
            Fat[id] = Fatten(box, Vector2.Zero);
            // A new proxy counts as moved, so its overlaps are expected at the next update even if
            // nothing else changes.
            _moved.Add(id);
        }

        public void Move(ArenaBroadPhase broad, int id, Vector2 step)
        {
            AABB box = Tight[id];
            box.LowerBound += step;
            box.UpperBound += step;
            // AABB is a struct, so the shifted copy has to be stored back.
            Tight[id] = box;
            broad.MoveProxy(id, ref box, step);
            // While the tight box stays inside the fat one nothing is remade and no pairs are
            // expected. With a right side at 1 and a fat one at 1.1, a step of 0.05 changes
            // nothing, but a step of 1 puts the fat side at 2 + 0.1 + 2 = 4.1.
            if (!Fat[id].Contains(ref box))
            {
                Fat[id] = Fatten(box, step * LEAD);
                _moved.Add(id);
            }
        }

        public void Touch(ArenaBroadPhase broad, int id)
        {
            broad.TouchProxy(id);
            // Both boxes stay as they are; the mark alone makes the proxy's existing overlaps be
            // reported again.
            _moved.Add(id);
        }

        public void Remove(ArenaBroadPhase broad, int id)
        {
            broad.RemoveProxy(id);
            Live.Remove(id);
            Tight.Remove(id);
            _moved.Remove(id);
        }

        public List<(int, int)> ExpectedPairs()
        {
            var pairs = new List<(int, int)>();
            foreach (int a in Live.Order())
            {
                foreach (int b in Live.Order())
                {
                    // Taking only a < b gives each pair once, even if both proxies moved. Pairs in
                    // which neither moved are left out, although their boxes may still overlap.
                    if (a < b && (_moved.Contains(a) || _moved.Contains(b)) && AABB.TestOverlap(ref Fat[a], ref Fat[b]))
                    {
                        pairs.Add((a, b));
                    }
                }
            }

            // The marks last for one update; a proxy that then rests brings no pairs of its own
            // next time.
            _moved.Clear();
            return pairs;
        }

        private static AABB Fatten(AABB box, Vector2 lead)
        {
            var fat = new AABB { LowerBound = box.LowerBound - new Vector2(MARGIN), UpperBound = box.UpperBound + new Vector2(MARGIN) };
            // Min and max stretch only the sides the proxy is heading for: a lead of (2, -1)
            // lowers the bottom by 1 and moves the right side out by 2, while left and top keep
            // the bare margin.
            fat.LowerBound = new Vector2(fat.LowerBound.X + Math.Min(lead.X, 0f), fat.LowerBound.Y + Math.Min(lead.Y, 0f));
            fat.UpperBound = new Vector2(fat.UpperBound.X + Math.Max(lead.X, 0f), fat.UpperBound.Y + Math.Max(lead.Y, 0f));
            return fat;
        }
    }
}
