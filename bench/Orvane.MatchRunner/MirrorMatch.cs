/*
 * Plays one bot match on a map and on its x-mirrored copy, and reports the first tick at which the
 * two stop being reflections. Run builds both worlds from the same seed, Play advances them in
 * lockstep, and after each tick the rooms' recorded events are compared first, then, through
 * Compare, the game state, the characters and the physics bodies. Players and bodies are paired by
 * list index, so both worlds must create and remove them in the same order. The properties hold
 * the figures of the last run and are read after Run returns.
 */
using System.Globalization;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Orvane.Config.MapTool;
using Orvane.Gameplay;
using Orvane.Gameplay.AI;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Contracts;
using Orvane.Gameplay.Abilitys.Interface;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.Units;
using Quenk;

namespace Orvane.MatchRunner;

/// <summary>
/// A bot match and its mirror image (the map mirrored in x, so the teams change sides) from one seed, stepped
/// side by side: every body of one world must stand, move and turn as the mirror image of the same body of the
/// other after every tick.
/// </summary>
public sealed class MirrorMatch
{
    private readonly GameWorldConfig _worldConfig;

    public MirrorMatch(GameWorldConfig worldConfig)
    {
        _worldConfig = worldConfig;
    }

    /// <summary>Ticks run, counted from the world's creation.</summary>
    public long Ticks { get; private set; }

    /// <summary>Round ticks (state Playing) among them.</summary>
    public long PlayingTicks { get; private set; }

    public bool ReachedEnd { get; private set; }

    /// <summary>Also compare the engine's contacts after every tick and keep the first that is not a mirror.</summary>
    public bool WatchContacts { get; set; }

    /// <summary>Where both worlds' engine worlds come from and go back to after the match, as a room's do; null for new ones.</summary>
    public EngineWorldPool? Pool { get; set; }

    /// <summary>With <see cref="WatchContacts"/>: the first tick's contact that was not a mirror, with both worlds' touching contacts then.</summary>
    public string? FirstContactDifference { get; private set; }

    /// <summary>The match's score, first team then second, of the original world.</summary>
    public (byte First, byte Second) Score { get; private set; }

    /// <summary>
    /// Plays the match to its end, or up to the first tick at which the two worlds are no longer mirror images;
    /// returns what differs then, or null when they stayed mirrors throughout.
    /// </summary>
    public string? Run(MapConfig map, int maxPlayers, int seed)
    {
        MapConfig mirror = MirroredMap.Of(map);
        (GameWorld a, ManualClock clockA) = NewWorld(map, maxPlayers, seed);
        (GameWorld b, ManualClock clockB) = NewWorld(mirror, maxPlayers, seed);
        // The returned text and the score are taken from the worlds inside Play, before the
        // finally block hands their engine worlds back. That block also runs when a difference
        // ends the match early or a tick throws.
        try
        {
            return Play(a, clockA, b, clockB);
        }
        finally
        {
            if (Pool != null)
            {
                a.GiveEngineWorld(Pool);
                b.GiveEngineWorld(Pool);
            }
        }
    }

    private string? Play(GameWorld a, ManualClock clockA, GameWorld b, ManualClock clockB)
    {
        // Countdown plus all stages in ticks, with 600 ticks to spare (600 * 33 ms = 19.8 s of
        // match time), so a match that never ends still stops. The casts to long keep the product
        // from overflowing int.
        long limit = ((long)GameWorld.ROUND_START_COUNTER_MS + ((long)_worldConfig.StageTime * _worldConfig.StageCount)) / MatchSimulation.TICK_MS + 600;
        Ticks = 0;
        PlayingTicks = 0;
        FirstContactDifference = null;
        // Testing the original alone is enough: Compare demands equal states after each tick, so
        // the mirror enters GameOver on the same tick or the run has already returned.
        for (long i = 0; i < limit && a.CurrentState != GameWorld.State.GameOver; i++)
        {
            clockA.Advance(MatchSimulation.TICK_MS);
            clockB.Advance(MatchSimulation.TICK_MS);
            a.Update(MatchSimulation.DT);
            b.Update(MatchSimulation.DT);
            Ticks++;
            if (a.CurrentState == GameWorld.State.Playing)
            {
                PlayingTicks++;
            }

            // NewWorld gives every room a trace list, which is what makes the null-forgiving
            // operator valid here.
            List<string> traceA = ((HeadlessRoom)a.GameplayComponent).Trace!;
            List<string> traceB = ((HeadlessRoom)b.GameplayComponent).Trace!;
            // Events must match in content and order. When they differ, Compare is not run and the
            // events alone are reported.
            string? difference = traceA.SequenceEqual(traceB) ? Compare(a, b) : "events [" + string.Join(", ", traceA) + "] and [" + string.Join(", ", traceB) + "]";
            // Cleared only after the text above has copied the events, so that each comparison
            // covers a single tick.
            traceA.Clear();
            traceB.Clear();
            // Contacts are checked before the return below, so a difference in them is kept even
            // if the bodies part on the same tick. A contact difference does not stop the match:
            // it may come some ticks before the bodies show it. Once one is kept, the comparison
            // is skipped.
            if (WatchContacts && FirstContactDifference == null && MirrorContacts.FirstDifference(a.World, b.World) is string contact)
            {
                FirstContactDifference = "tick " + Ticks.ToString(CultureInfo.InvariantCulture) + ": " + contact + Environment.NewLine + " original:" + Environment.NewLine + MirrorContacts.Dump(a.World) + " mirror:" + Environment.NewLine + MirrorContacts.Dump(b.World);
            }

            if (difference != null)
            {
                Score = Scores(a);
                return "tick " + Ticks.ToString(CultureInfo.InvariantCulture) + " (state " + a.CurrentState + "): " + difference;
            }
        }

        // A null result alone does not mean the match was finished: running out of ticks also
        // returns null, and then this is false.
        ReachedEnd = a.CurrentState == GameWorld.State.GameOver;
        Score = Scores(a);
        return null;
    }

    /// <summary>
    /// Each world gets its own room, user id counter, clock and random generator, all starting from
    /// equal values. Sharing a counter or generator would let one world use up ids or draws of the
    /// other and make them part without a real asymmetry.
    /// </summary>
    private (GameWorld World, ManualClock Clock) NewWorld(MapConfig map, int maxPlayers, int seed)
    {
        var room = new HeadlessRoom(1, (int)map.MapId, maxPlayers, new UserIdCounter()) { Trace = new List<string>() };
        var clock = new ManualClock(MatchSimulation.START_TIMESTAMP);
        var world = new GameWorld(room, map, _worldConfig, null, clock, new Quenk.Random(seed), Pool);
        AIManager.AttachTo(world);
        return (world, clock);
    }

    /// <summary>
    /// A missing team counts as a score of 0.
    /// </summary>
    private static (byte, byte) Scores(GameWorld world) =>
        (world.TeamManager.GetTeam(0)?.Score ?? 0, world.TeamManager.GetTeam(1)?.Score ?? 0);

    /// <summary>
    /// Goes from coarse to fine and returns at the first mismatch, so a changed state or score is
    /// named instead of the body differences that come with it. Null means that no check failed.
    /// </summary>
    private static string? Compare(GameWorld a, GameWorld b)
    {
        if (a.CurrentState != b.CurrentState)
        {
            return "world states " + a.CurrentState + " and " + b.CurrentState;
        }

        if (Scores(a) != Scores(b))
        {
            return "scores " + Scores(a) + " and " + Scores(b);
        }

        if (a.Players.Count != b.Players.Count)
        {
            return "player counts " + a.Players.Count + " and " + b.Players.Count;
        }

        for (int i = 0; i < a.Players.Count; i++)
        {
            string? character = CompareCharacters(a.Players[i].Character, b.Players[i].Character);
            if (character != null)
            {
                return "player " + a.Players[i].UserId + ": " + character;
            }
        }

        // Object ids are expected to be equal in both worlds; -1 stands for nobody having had the
        // ball.
        if ((a.LastCharacterWithBall?.ObjectId ?? -1) != (b.LastCharacterWithBall?.ObjectId ?? -1))
        {
            return "last with the ball " + (a.LastCharacterWithBall?.ObjectId ?? -1) + " and " + (b.LastCharacterWithBall?.ObjectId ?? -1);
        }

        BodyCollection bodiesA = a.World.BodyList;
        BodyCollection bodiesB = b.World.BodyList;
        if (bodiesA.Count != bodiesB.Count)
        {
            return "body counts " + bodiesA.Count + " and " + bodiesB.Count;
        }

        // Bodies have no shared key, so the list index pairs them; the equal counts checked above
        // keep the index valid in both lists.
        for (int i = 0; i < bodiesA.Count; i++)
        {
            Body x = bodiesA[i];
            Body y = bodiesB[i];
            // The mirror axis is x = 0: a body at (2.5, 1) moving (-3, 0) at angle 0.3 must face
            // one at (-2.5, 1) moving (3, 0) at angle -0.3. Equality is exact, without tolerance,
            // so a difference in the last bit already ends the run; 0 and -0 still count as equal.
            bool same = x.BodyType == y.BodyType
                && x.Enabled == y.Enabled
                && x.Position.X == -y.Position.X
                && x.Position.Y == y.Position.Y
                && x.LinearVelocity.X == -y.LinearVelocity.X
                && x.LinearVelocity.Y == y.LinearVelocity.Y
                && x.Rotation == -y.Rotation
                && x.AngularVelocity == -y.AngularVelocity;
            if (!same)
            {
                return "body " + i + " " + Describe(x) + " against " + Describe(y) + "; the bodies touching it: " + Touching(x) + " || mirror: " + Touching(y);
            }
        }

        return null;
    }

    private static string? CompareCharacters(Character? x, Character? y)
    {
        if (x == null || y == null)
        {
            // Two missing characters match; one missing against one present is a difference.
            return x == y ? null : "one has no character";
        }

        if (x.Movable.LookDirection() != -y.Movable.LookDirection())
        {
            return "character " + x.ObjectId + " faces " + x.Movable.LookDirection() + " and " + y.Movable.LookDirection();
        }

        // Input changes sign with the map, while jumping, getting down and the floor number are
        // vertical matters and must be equal.
        if (x.InputDirection != -y.InputDirection || x.NeedJump != y.NeedJump || x.IsGoGetDown != y.IsGoGetDown || x.FloorNumber != y.FloorNumber)
        {
            return string.Format(
                CultureInfo.InvariantCulture,
                "character {0} input {1}/{2}, jump {3}/{4}, get down {5}/{6}, floor {7}/{8}",
                x.ObjectId,
                x.InputDirection,
                y.InputDirection,
                x.NeedJump,
                y.NeedJump,
                x.IsGoGetDown,
                y.IsGoGetDown,
                x.FloorNumber,
                y.FloorNumber);
        }

        // States are compared only when both are bots; other characters have none.
        if (x is CharacterAI botX && y is CharacterAI botY && botX.CurrentAIState != botY.CurrentAIState)
        {
            return "bot " + x.ObjectId + " state " + botX.CurrentAIState + " and " + botY.CurrentAIState;
        }

        foreach ((GameplayConfig.Ability.Names name, IAbility ability) in x.GetAbilitys().Container)
        {
            // Looked up by name, so the order of the containers does not matter. A missing
            // counterpart is a difference and prints as nothing after the slash, as in "active
            // True/".
            IAbility? other = y.GetAbilitys().Get(name);
            if (other == null || ability.IsActive() != other.IsActive() || ability.IsReady() != other.IsReady())
            {
                return "character " + x.ObjectId + " ability " + name + " active " + ability.IsActive() + "/" + other?.IsActive() + " ready " + ability.IsReady() + "/" + other?.IsReady();
            }
        }

        return null;
    }

    /// <summary>
    /// Prints floats in round-trip form, so the text shows even the last-bit differences that
    /// Compare rejects. A tag that is not a PhysicalObject gives its type name only.
    /// </summary>
    private static string Describe(Body body)
    {
        string name = body.Tag is PhysicalObject o ? o.GetType().Name + " " + o.ObjectId.ToString(CultureInfo.InvariantCulture) : body.Tag?.GetType().Name ?? "untagged";
        return string.Format(
            CultureInfo.InvariantCulture,
            "{0} {1} at ({2:R}, {3:R}) moving ({4:R}, {5:R}) angle {6:R} spin {7:R}",
            name,
            body.BodyType,
            body.Position.X,
            body.Position.Y,
            body.LinearVelocity.X,
            body.LinearVelocity.Y,
            body.Rotation,
            body.AngularVelocity);
    }

    /// <summary>
    /// Follows the body's linked contact edges and keeps the solid, enabled, touching ones, to show
    /// what could have pushed the body when it parted from its mirror.
    /// </summary>
    private static string Touching(Body body)
    {
        var names = new List<string>();
        for (ContactEdge? edge = body.ContactList; edge != null; edge = edge.Next)
        {
            Contact contact = edge.Contact;
            if (contact.IsTouching && contact.Enabled && !contact.FixtureA.IsSensor && !contact.FixtureB.IsSensor)
            {
                Body other = edge.Other;
                // Shape types, fixture indexes and first proxy ids, in the contact's own A-B
                // order, which need not start with the body being described.
                string shapes = contact.FixtureA.Shape.ShapeType + "/" + contact.FixtureB.Shape.ShapeType + " f" + contact.FixtureA.Body.FixtureList.IndexOf(contact.FixtureA) + "-" + contact.FixtureB.Body.FixtureList.IndexOf(contact.FixtureB) + " p" + contact.FixtureA.Proxies[0].ProxyId + "-" + contact.FixtureB.Proxies[0].ProxyId;
                contact.GetWorldManifold(out nkast.Aether.Physics2D.Common.Vector2 normal, out _);
                // Gives the point count but the impulses of the first point only, as
                // normal/tangent. The normal is in world space and runs from fixture A to fixture
                // B.
                names.Add((other.Tag is PhysicalObject o ? o.GetType().Name + o.ObjectId : other.Tag?.GetType().Name ?? "untagged") + " (" + shapes + ", " + contact.Manifold.PointCount + " points n=" + normal.X.ToString("R", CultureInfo.InvariantCulture) + "," + normal.Y.ToString("R", CultureInfo.InvariantCulture) + " imp=" + contact.Manifold.Points[0].NormalImpulse.ToString("R", CultureInfo.InvariantCulture) + "/" + contact.Manifold.Points[0].TangentImpulse.ToString("R", CultureInfo.InvariantCulture) + " other at " + other.Position.X.ToString("R", CultureInfo.InvariantCulture) + "," + other.Position.Y.ToString("R", CultureInfo.InvariantCulture) + " v " + other.LinearVelocity.X.ToString("R", CultureInfo.InvariantCulture) + "," + other.LinearVelocity.Y.ToString("R", CultureInfo.InvariantCulture) + ")");
            }
        }

        return names.Count == 0 ? "none" : string.Join(", ", names);
    }
}
