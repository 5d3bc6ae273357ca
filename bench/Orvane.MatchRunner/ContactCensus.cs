using System.Globalization;
using System.Text;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Orvane.Gameplay.Environment;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.Units;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.MatchRunner;

/// <summary>
/// Counts, after each round tick, the engine's contacts whose next step makes new vertex arrays, by the kinds of
/// their two fixtures: a contact with a sensor runs an overlap test every step while the two boxes overlap and one
/// body moves; a solid contact of a body that is not dynamic (or a bullet), without <see cref="Body.IgnoreCCD"/>,
/// runs a time-of-impact search. Each makes one array per fixture.
/// </summary>
public sealed class ContactCensus
{
    private readonly Dictionary<string, long> _overlapTests = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _impactSearches = new(StringComparer.Ordinal);
    private long _arrayBytes;

    public long Ticks { get; private set; }

    /// <summary>How near the moving circles came to passing through the map, measured at the same ticks.</summary>
    public MapPassage Passage { get; } = new();

    /// <summary>Counts the contacts of the world as the tick left them.</summary>
    public void Count(PhysicsWorld world)
    {
        Ticks++;
        ContactListHead head = world.ContactList;
        for (Contact contact = head.Next; contact != head; contact = contact.Next)
        {
            Fixture a = contact.FixtureA;
            Fixture b = contact.FixtureB;
            if (!Moves(a.Body) && !Moves(b.Body))
            {
                continue;
            }

            if (a.IsSensor || b.IsSensor)
            {
                Add(_overlapTests, a, b);
            }
            else if (contact.Enabled && (Searches(a.Body) || Searches(b.Body)))
            {
                Add(_impactSearches, a, b);
            }
            else
            {
                continue;
            }

            _arrayBytes += ArrayBytes(a.Shape) + ArrayBytes(b.Shape);
        }
    }

    public void Add(ContactCensus other)
    {
        Ticks += other.Ticks;
        _arrayBytes += other._arrayBytes;
        Passage.Add(other.Passage);
        Merge(_overlapTests, other._overlapTests);
        Merge(_impactSearches, other._impactSearches);
    }

    /// <summary>The kind of a fixture, as the census names it.</summary>
    public static string KindOf(Fixture fixture)
    {
        string kind = fixture.Tag switch
        {
            Character c when ReferenceEquals(c.Fixture, fixture) => "character box",
            Character => "character circle",
            CharacterClone => "clone",
            TriggerOnObject<Character> => "foot sensor",
            TriggerOnObject<Ball> => "ball area",
            Ball => "ball",
            Teleport t => t.TeleportType == Teleport.Type.BeginPoint ? "teleport begin (" + t.CurrentState + ")" : "teleport end (" + t.CurrentState + ")",
            StunWall w => "stun wall (" + w.CurrentState + ")",
            MagneticField<Character> => "magnetic field",
            Trigger => "trigger",
            Goal => "goal",
            Platform => "platform",
            Ground => "ground",
            Wall => "level wall",
            BallFilterObstacle => "ball filter",
            null when fixture.Shape is EdgeShape => "world wall",
            null => "untagged",
            object other => other.GetType().Name,
        };
        return CollisionCategory.Of(fixture) == CollisionCategory.Inactive ? kind + " [inactive]" : kind;
    }

    public string Text()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"   vertex arrays these contacts make per round tick (one search or test each): {Mean(_arrayBytes):0} B\n");
        Append(text, "overlap tests (a sensor's contact)", _overlapTests);
        Append(text, "time-of-impact candidates", _impactSearches);
        text.Append(Passage.Text());
        return text.ToString();
    }

    /// <summary>Pair name to mean count per round tick, for the JSON output.</summary>
    public Dictionary<string, double> PerTick(bool overlapTests)
    {
        var result = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach ((string pair, long count) in Sorted(overlapTests ? _overlapTests : _impactSearches))
        {
            result[pair] = Math.Round(Mean(count), 3);
        }

        return result;
    }

    /// <summary>Bytes of a new array of the shape's vertices (a circle's one centre, an edge's two ends).</summary>
    private static long ArrayBytes(Shape shape)
    {
        int vertices = shape switch
        {
            PolygonShape polygon => polygon.Vertices.Count,
            CircleShape => 1,
            _ => 2,
        };
        return 24 + (8 * vertices);
    }

    private static bool Moves(Body body) => body.Awake && body.BodyType != BodyType.Static;

    private static bool Searches(Body body) => (body.IsBullet || body.BodyType != BodyType.Dynamic) && !body.IgnoreCCD;

    private static void Add(Dictionary<string, long> table, Fixture a, Fixture b)
    {
        string kindA = KindOf(a);
        string kindB = KindOf(b);
        string pair = string.CompareOrdinal(kindA, kindB) <= 0 ? kindA + " x " + kindB : kindB + " x " + kindA;
        table[pair] = table.GetValueOrDefault(pair) + 1;
    }

    private static void Merge(Dictionary<string, long> into, Dictionary<string, long> from)
    {
        foreach ((string pair, long count) in from)
        {
            into[pair] = into.GetValueOrDefault(pair) + count;
        }
    }

    private static IEnumerable<KeyValuePair<string, long>> Sorted(Dictionary<string, long> table) =>
        table.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal);

    private double Mean(long count) => Ticks == 0 ? 0 : (double)count / Ticks;

    private void Append(StringBuilder text, string title, Dictionary<string, long> table)
    {
        long total = table.Values.Sum();
        text.Append(CultureInfo.InvariantCulture, $"   {title} per round tick: {Mean(total):0.00}\n");
        foreach ((string pair, long count) in Sorted(table))
        {
            text.Append(CultureInfo.InvariantCulture, $"      {Mean(count),8:0.000}  {pair}\n");
        }
    }
}
