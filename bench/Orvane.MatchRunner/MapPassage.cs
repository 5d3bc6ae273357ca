using System.Globalization;
using System.Numerics;
using System.Text;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Orvane.Gameplay.Environment;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.Units;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.MatchRunner;

/// <summary>
/// How near the characters' circles and the ball come to passing through the static map, measured after each round
/// tick: the largest distance a circle moved in one step (a set position, a teleport or a resize, is told apart by a
/// move longer than its speeds before and after allow), the deepest it is inside a static piece it collides with, and
/// every step whose centre went through a piece from one side to the other. A platform holds a unit only while the
/// unit's lower circle centre (the ball's bottom) is above the platform's line, so for a platform the count is of
/// units that were above it, are not dropping through it, and end a step below its line within its width.
/// </summary>
public sealed class MapPassage
{
    // The platform rule's line below a platform's centre, as the collision controller draws it.
    private const float PLATFORM_LINE = 0.5f - 0.015f;

    // Crossings and platform falls told with their path, the first of a run.
    private const int CROSSINGS_SHOWN = 5;

    // How near a circle is to a piece (its radius less the distance) for its approach to be measured.
    private const float NEAR = 0.05f;

    // Slack over the speeds' allowance before a move counts as a set position: a step's gravity and more.
    private const float SET_POSITION_SLACK = 0.05f;

    private readonly Dictionary<Fixture, Last> _last = new();
    private readonly Dictionary<string, double> _deepest = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _crossings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> _thinnest = new(StringComparer.Ordinal);
    private readonly List<Piece> _pieces = new();
    private readonly Dictionary<string, Margin> _margins = new(StringComparer.Ordinal);
    private readonly List<Crossing> _crossed = new();
    private PhysicsWorld? _world;

    private Step _characterStep;
    private Step _ballStep;
    private long _setPositions;
    private long _platformFalls;
    private double _smallestCircle = double.MaxValue;

    /// <summary>Measures the world as the tick left it; <paramref name="tick"/> counts the match's ticks.</summary>
    public void Count(PhysicsWorld world, float dt, long tick)
    {
        if (!ReferenceEquals(world, _world))
        {
            _world = world;
            _last.Clear();
            FindPieces(world);
        }

        foreach (Body body in world.BodyList)
        {
            if (body.BodyType != BodyType.Dynamic)
            {
                continue;
            }

            foreach (Fixture fixture in body.FixtureList)
            {
                if (fixture.IsSensor || fixture.Shape is not CircleShape circle || fixture.Tag is not (Character or Ball))
                {
                    continue;
                }

                Measure(fixture, body, circle, dt, tick);
            }
        }
    }

    public void Add(MapPassage other)
    {
        _characterStep.Add(other._characterStep);
        _ballStep.Add(other._ballStep);
        _setPositions += other._setPositions;
        _platformFalls += other._platformFalls;
        _smallestCircle = Math.Min(_smallestCircle, other._smallestCircle);
        foreach ((string key, double depth) in other._deepest)
        {
            _deepest[key] = Math.Max(_deepest.GetValueOrDefault(key, double.MinValue), depth);
        }

        foreach ((string key, Margin margin) in other._margins)
        {
            if (!_margins.TryGetValue(key, out Margin least) || margin.Left < least.Left)
            {
                _margins[key] = margin;
            }
        }

        _crossed.AddRange(other._crossed.Take(CROSSINGS_SHOWN - _crossed.Count));
        foreach ((string key, long count) in other._crossings)
        {
            _crossings[key] = _crossings.GetValueOrDefault(key) + count;
        }

        foreach ((string key, double width) in other._thinnest)
        {
            _thinnest[key] = Math.Min(_thinnest.GetValueOrDefault(key, double.MaxValue), width);
        }
    }

    /// <summary>Crossings of every kind and platform falls: 0 where nothing passed through the map.</summary>
    public long Passages => _crossings.Values.Sum() + _platformFalls;

    public string Text()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"   map passage: smallest solid circle r {_smallestCircle:0.000}; set positions told apart {_setPositions}\n");
        text.Append(CultureInfo.InvariantCulture, $"      character circle: largest step {_characterStep.Longest:0.000} (at speed {_characterStep.LongestSpeed:0.00}/s), largest fall in a step {_characterStep.Fall:0.000}, steps over 0.25 {_characterStep.Over:0}\n");
        text.Append(CultureInfo.InvariantCulture, $"      ball: largest step {_ballStep.Longest:0.000} (at speed {_ballStep.LongestSpeed:0.00}/s), largest fall in a step {_ballStep.Fall:0.000}, steps over 0.25 {_ballStep.Over:0}\n");
        text.Append("      thinnest piece by kind:");
        foreach ((string kind, double width) in _thinnest.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            text.Append(CultureInfo.InvariantCulture, $" {kind} {width:0.00};");
        }

        text.Append('\n');
        foreach ((string key, double depth) in _deepest.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            text.Append(CultureInfo.InvariantCulture, $"      deepest {key}: {depth:0.0000}\n");
        }

        foreach ((string key, Margin m) in _margins.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            text.Append(CultureInfo.InvariantCulture, $"      least margin {key}: {m.Left:0.000} (approach {m.Approach:0.000} in a step, room {m.Room:0.000}, at {m.At.X:0.00},{m.At.Y:0.00})\n");
        }

        text.Append(CultureInfo.InvariantCulture, $"      crossings {_crossings.Values.Sum()}");
        foreach ((string key, long count) in _crossings.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            text.Append(CultureInfo.InvariantCulture, $"; {key} {count}");
        }

        text.Append(CultureInfo.InvariantCulture, $"; fell below a platform's line from above {_platformFalls}\n");
        foreach (Crossing c in _crossed)
        {
            text.Append(CultureInfo.InvariantCulture, $"      crossed {c.Key}: {c.From.X:0.00},{c.From.Y:0.00} -> {c.To.X:0.00},{c.To.Y:0.00} at {c.Speed:0.00}/s\n");
        }
        return text.ToString();
    }

    private void Measure(Fixture fixture, Body body, CircleShape circle, float dt, long tick)
    {
        bool isBall = fixture.Tag is Ball;
        string mover = isBall ? "ball" : "character circle";

        // The platform rule is the unit's, so its falls are counted once, with its lower circle.
        bool lowest = isBall || circle.Position.Y < 0f;
        Vector2 centre = body.GetWorldPoint(circle.Position).ToNumerics();
        Vector2 velocity = body.LinearVelocity.ToNumerics();
        float radius = circle.Radius;
        _smallestCircle = Math.Min(_smallestCircle, radius);
        _last.TryGetValue(fixture, out Last last);
        bool moved = last.Tick == tick - 1 && last.Tick > 0;
        bool setPosition = false;
        if (moved)
        {
            float step = Vector2.Distance(last.Centre, centre);
            float allowed = (Math.Max(last.Velocity.Length(), velocity.Length()) * dt) + SET_POSITION_SLACK;
            setPosition = step > allowed;
            if (setPosition)
            {
                _setPositions++;
            }
            else if (isBall)
            {
                _ballStep.Note(step, last.Centre.Y - centre.Y, velocity.Length());
            }
            else
            {
                _characterStep.Note(step, last.Centre.Y - centre.Y, velocity.Length());
            }
        }

        for (int i = 0; i < _pieces.Count; i++)
        {
            Piece piece = _pieces[i];
            if (!Collides(fixture, piece.Fixture))
            {
                continue;
            }

            string key = mover + " x " + piece.Kind;
            if (piece.Platform != null)
            {
                if (moved && !setPosition && lowest && last.Above != null && last.Above.Contains(piece.Platform) && FellBelow(fixture.Tag!, piece))
                {
                    _platformFalls++;
                    if (_crossed.Count < CROSSINGS_SHOWN)
                    {
                        _crossed.Add(new Crossing(mover + " below the line of " + piece.Kind, last.Centre, centre, velocity.Length()));
                    }
                }

                if (!IsHeldBy(fixture.Tag!, piece.Platform))
                {
                    continue;
                }
            }

            float depth = Penetration(piece, centre, radius);
            if (depth > 0f)
            {
                _deepest[key] = Math.Max(_deepest.GetValueOrDefault(key, double.MinValue), depth);
            }

            if (moved && !setPosition && depth > -NEAR)
            {
                NoteMargin(mover + " x " + piece.Name, piece, centre, radius, last.Velocity, velocity, dt);
            }

            if (moved && !setPosition && piece.Platform == null && Crosses(piece, last.Centre, centre))
            {
                _crossings[key] = _crossings.GetValueOrDefault(key) + 1;
                if (_crossed.Count < CROSSINGS_SHOWN)
                {
                    _crossed.Add(new Crossing(key, last.Centre, centre, velocity.Length()));
                }
            }
        }

        _last[fixture] = new Last(centre, velocity, tick, AboveSet(fixture.Tag!));
    }

    /// <summary>
    /// What a step's approach left of the room a circle has before its centre passes the middle of the piece (a
    /// platform: before its rule line), the approach being the speed toward the piece, before or after the step,
    /// times the step: what one step without a time-of-impact search could drive it in.
    /// </summary>
    private void NoteMargin(string key, Piece piece, Vector2 centre, float radius, Vector2 before, Vector2 after, float dt)
    {
        (Vector2 point, Vector2 way, float thickness) = Nearest(piece, centre);
        float approach = Math.Max(0f, Math.Max(-Vector2.Dot(before, way), -Vector2.Dot(after, way))) * dt;
        float room = piece.Platform != null && way.Y > 0.7f
            ? radius + (piece.Vertices.Max(p => p.Y) - (piece.Platform.Position.Y + PLATFORM_LINE))
            : radius + (thickness * 0.5f);
        float margin = room - approach;
        if (!_margins.TryGetValue(key, out Margin least) || margin < least.Left)
        {
            _margins[key] = new Margin(margin, approach, room, point);
        }
    }

    private HashSet<Platform> AboveSet(object unit)
    {
        var set = new HashSet<Platform>();
        foreach (Piece piece in _pieces)
        {
            if (piece.Platform != null && IsHeldBy(unit, piece.Platform))
            {
                set.Add(piece.Platform);
            }
        }

        return set;
    }

    /// <summary>Whether the unit is below the platform's line within its width, and not dropping through it.</summary>
    private static bool FellBelow(object unit, Piece piece)
    {
        if (unit is Character c && c.IsGoGetDown && c.FloorNumber > 0)
        {
            return false;
        }

        (float x, float y) = RuleBottom(unit);
        return y < piece.Platform!.Position.Y + PLATFORM_LINE && x >= piece.MinX && x <= piece.MaxX;
    }

    /// <summary>Whether the platform rule keeps the unit's contacts with the platform.</summary>
    private static bool IsHeldBy(object unit, Platform platform)
    {
        if (unit is Character c && c.IsGoGetDown && c.FloorNumber > 0)
        {
            return false;
        }

        return RuleBottom(unit).Y >= platform.Position.Y + PLATFORM_LINE;
    }

    /// <summary>The point the platform rule tests: a character's lower circle centre, the ball's bottom.</summary>
    private static (float X, float Y) RuleBottom(object unit) => unit switch
    {
        Character c => (c.Position.X, c.Position.Y - c.GetScaledRadius()),
        Ball b => (b.Position.X, b.Position.Y - b.GetScaledHeight()),
        _ => (0f, float.MaxValue),
    };

    private static bool Collides(Fixture a, Fixture b) =>
        ((uint)a.CollisionCategories & (uint)b.CollidesWith) != 0 && ((uint)b.CollisionCategories & (uint)a.CollidesWith) != 0;

    private void FindPieces(PhysicsWorld world)
    {
        _pieces.Clear();
        foreach (Body body in world.BodyList)
        {
            if (body.BodyType == BodyType.Dynamic)
            {
                continue;
            }

            foreach (Fixture fixture in body.FixtureList)
            {
                if (fixture.IsSensor || fixture.Shape is not (PolygonShape or EdgeShape))
                {
                    continue;
                }

                string kind = ContactCensus.KindOf(fixture);
                var piece = new Piece(fixture, kind, kind + " " + _pieces.Count(p => p.Kind == kind), fixture.Tag as Platform, WorldVertices(fixture));
                _pieces.Add(piece);
                if (piece.Vertices.Length > 2)
                {
                    double width = Width(piece.Vertices);
                    _thinnest[piece.Kind] = Math.Min(_thinnest.GetValueOrDefault(piece.Kind, double.MaxValue), width);
                }
            }
        }
    }

    private static Vector2[] WorldVertices(Fixture fixture)
    {
        Body body = fixture.Body;
        if (fixture.Shape is EdgeShape edge)
        {
            return [body.GetWorldPoint(edge.Vertex1).ToNumerics(), body.GetWorldPoint(edge.Vertex2).ToNumerics()];
        }

        var polygon = (PolygonShape)fixture.Shape;
        var vertices = new Vector2[polygon.Vertices.Count];
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i] = body.GetWorldPoint(polygon.Vertices[i]).ToNumerics();
        }

        return vertices;
    }

    /// <summary>A convex polygon's least width: over its edges, the farthest vertex from the edge's line.</summary>
    private static double Width(Vector2[] vertices)
    {
        double least = double.MaxValue;
        for (int i = 0; i < vertices.Length; i++)
        {
            Vector2 a = vertices[i];
            Vector2 b = vertices[(i + 1) % vertices.Length];
            Vector2 normal = Normal(a, b);
            double farthest = 0;
            foreach (Vector2 v in vertices)
            {
                farthest = Math.Max(farthest, Math.Abs(Vector2.Dot(normal, v - a)));
            }

            least = Math.Min(least, farthest);
        }

        return least;
    }

    /// <summary>How deep the circle is inside the piece (its radius less the centre's distance, or plus the centre's depth).</summary>
    private static float Penetration(Piece piece, Vector2 centre, float radius)
    {
        Vector2[] v = piece.Vertices;
        if (v.Length == 2)
        {
            return radius - SegmentDistance(centre, v[0], v[1]);
        }

        float separation = float.MinValue;
        for (int i = 0; i < v.Length; i++)
        {
            separation = Math.Max(separation, Vector2.Dot(piece.Normals[i], centre - v[i]));
        }

        if (separation <= 0f)
        {
            return radius - separation;
        }

        float distance = float.MaxValue;
        for (int i = 0; i < v.Length; i++)
        {
            distance = Math.Min(distance, SegmentDistance(centre, v[i], v[(i + 1) % v.Length]));
        }

        return radius - distance;
    }

    /// <summary>Whether the centre went through the piece: both ends outside, the path between inside it somewhere.</summary>
    private static bool Crosses(Piece piece, Vector2 from, Vector2 to)
    {
        Vector2[] v = piece.Vertices;
        if (v.Length == 2)
        {
            return SegmentsCross(from, to, v[0], v[1]);
        }

        return Clip(piece, from, to, out float enter, out float leave) && enter > 0f && leave < 1f && leave - enter > 1e-4f;
    }

    /// <summary>The part of the path from <paramref name="from"/> to <paramref name="to"/> inside the polygon, as fractions of it.</summary>
    private static bool Clip(Piece piece, Vector2 from, Vector2 to, out float enter, out float leave)
    {
        Vector2[] v = piece.Vertices;
        enter = 0f;
        leave = 1f;
        Vector2 path = to - from;
        for (int i = 0; i < v.Length; i++)
        {
            float start = Vector2.Dot(piece.Normals[i], from - v[i]);
            float along = Vector2.Dot(piece.Normals[i], path);
            if (Math.Abs(along) < 1e-9f)
            {
                if (start > 0f)
                {
                    return false;
                }

                continue;
            }

            float t = -start / along;
            if (along < 0f)
            {
                enter = Math.Max(enter, t);
            }
            else
            {
                leave = Math.Min(leave, t);
            }
        }

        return leave > enter;
    }

    /// <summary>
    /// The piece's nearest boundary point to the centre and the way out there (away from the piece), with the piece's
    /// thickness along that way through that point (0 for an edge, which is solid from both sides).
    /// </summary>
    private static (Vector2 Point, Vector2 Out, float Thickness) Nearest(Piece piece, Vector2 centre)
    {
        Vector2[] v = piece.Vertices;
        if (v.Length == 2)
        {
            Vector2 closest = ClosestOnSegment(centre, v[0], v[1]);
            Vector2 away = centre - closest;
            return (closest, away.LengthSquared() > 1e-12f ? Vector2.Normalize(away) : Normal(v[0], v[1]), 0f);
        }

        float separation = float.MinValue;
        int face = 0;
        for (int i = 0; i < v.Length; i++)
        {
            float s = Vector2.Dot(piece.Normals[i], centre - v[i]);
            if (s > separation)
            {
                separation = s;
                face = i;
            }
        }

        Vector2 point;
        Vector2 way;
        if (separation <= 0f)
        {
            way = piece.Normals[face];
            point = centre - (separation * way);
        }
        else
        {
            point = v[0];
            float best = float.MaxValue;
            for (int i = 0; i < v.Length; i++)
            {
                Vector2 c = ClosestOnSegment(centre, v[i], v[(i + 1) % v.Length]);
                float d = Vector2.DistanceSquared(centre, c);
                if (d < best)
                {
                    best = d;
                    point = c;
                }
            }

            way = Vector2.Normalize(centre - point);
        }

        const float REACH = 100f;
        Vector2 from = point + (way * 1e-3f);
        Vector2 to = point - (way * REACH);
        float thickness = Clip(piece, from, to, out float enter, out float leave) ? (leave - enter) * (REACH + 1e-3f) : 0f;
        return (point, way, thickness);
    }

    private static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return a + (t * ab);
    }

    private static bool SegmentsCross(Vector2 p, Vector2 p2, Vector2 q, Vector2 q2)
    {
        static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
        Vector2 r = p2 - p;
        Vector2 s = q2 - q;
        float denominator = Cross(r, s);
        if (Math.Abs(denominator) < 1e-9f)
        {
            return false;
        }

        float t = Cross(q - p, s) / denominator;
        float u = Cross(q - p, r) / denominator;
        return t > 0f && t < 1f && u >= 0f && u <= 1f;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b) => Vector2.Distance(p, ClosestOnSegment(p, a, b));

    /// <summary>The outward normal of a counter-clockwise polygon's edge from a to b.</summary>
    private static Vector2 Normal(Vector2 a, Vector2 b)
    {
        Vector2 e = Vector2.Normalize(b - a);
        return new Vector2(e.Y, -e.X);
    }

    /// <summary>The least room left after a step's approach, what the approach was, the room, and where on the piece.</summary>
    private readonly record struct Margin(float Left, float Approach, float Room, Vector2 At);

    /// <summary>A centre's path through a piece in one step.</summary>
    private readonly record struct Crossing(string Key, Vector2 From, Vector2 To, float Speed);

    /// <summary>A circle at a round tick's end: where, how fast, and the platforms its unit was held by.</summary>
    private readonly record struct Last(Vector2 Centre, Vector2 Velocity, long Tick, HashSet<Platform>? Above);

    private sealed class Piece
    {
        public Piece(Fixture fixture, string kind, string name, Platform? platform, Vector2[] vertices)
        {
            Fixture = fixture;
            Kind = kind;
            Name = name;
            Platform = platform;
            Vertices = vertices;
            Normals = new Vector2[vertices.Length];
            for (int i = 0; i < vertices.Length; i++)
            {
                Normals[i] = Normal(vertices[i], vertices[(i + 1) % vertices.Length]);
            }

            MinX = vertices.Min(p => p.X);
            MaxX = vertices.Max(p => p.X);
        }

        public Fixture Fixture { get; }

        public string Kind { get; }

        /// <summary>The kind and the piece's place among the map's pieces of that kind, in the world's order.</summary>
        public string Name { get; }

        public Platform? Platform { get; }

        public Vector2[] Vertices { get; }

        public Vector2[] Normals { get; }

        public float MinX { get; }

        public float MaxX { get; }
    }

    private struct Step
    {
        public double Longest;
        public double LongestSpeed;
        public double Fall;
        public long Over;

        public void Note(float step, float fall, float speed)
        {
            if (step > Longest)
            {
                Longest = step;
                LongestSpeed = speed;
            }

            Fall = Math.Max(Fall, fall);
            if (step > 0.25f)
            {
                Over++;
            }
        }

        public void Add(Step other)
        {
            if (other.Longest > Longest)
            {
                Longest = other.Longest;
                LongestSpeed = other.LongestSpeed;
            }

            Fall = Math.Max(Fall, other.Fall);
            Over += other.Over;
        }
    }
}
