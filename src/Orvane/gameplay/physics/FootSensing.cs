using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Orvane.Gameplay.Units;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Gameplay.Physics;

/// <summary>
/// The contacts of the characters' foot circles with ground and platform pieces, kept here instead of in the engine:
/// as the engine's sensor contacts each cost an overlap test with new vertex arrays every step. The foot stays a
/// sensor fixture of the body, for its place and its box in the broad phase; the contact filter refuses its pairs and
/// hands each one here (<see cref="Pair"/>) at the moment the engine would have made the contact. Before each step
/// <see cref="Sense"/> does for these what the step's first pass does for its own contacts, in the same order (the
/// newest first): a pair whose fat boxes no longer overlap goes, the others are tested with the engine's own overlap
/// test of the two shapes (the piece first, as a contact holds them) on proxies made once, and a change of touch lands
/// the foot or takes it off; a pair of which neither body moves keeps its touch.
/// </summary>
public sealed class FootSensing
{
    // The engine's overlap test calls two shapes touching below ten times its epsilon apart.
    private const float TOUCHING_DISTANCE = 1.1920929E-06f;

    private readonly PhysicsWorld _world;

    // Newest first, as the engine lists its contacts; the free ones are made again for the next pairs.
    private readonly List<FootContact> _contacts = new();
    private readonly Stack<FootContact> _free = new();
    private readonly Dictionary<Fixture, DistanceProxy> _pieces = new();

    public FootSensing(PhysicsWorld world)
    {
        _world = world;
    }

    /// <summary>A foot and a piece the engine would now make a contact of (their fat boxes began to overlap); a pair already kept stays where it is.</summary>
    public void Pair(Fixture foot, Fixture piece)
    {
        if (foot.Tag is not TriggerOnObject<Character> { Owner: { } character })
        {
            return;
        }

        for (int i = 0; i < _contacts.Count; i++)
        {
            if (ReferenceEquals(_contacts[i].Foot, foot) && ReferenceEquals(_contacts[i].Piece, piece))
            {
                return;
            }
        }

        FootContact contact = _free.Count > 0 ? _free.Pop() : new FootContact();
        contact.Character = character;
        contact.Foot = foot;
        contact.Piece = piece;
        contact.Touching = false;
        _contacts.Insert(0, contact);
    }

    /// <summary>Every pair of the character's foot goes now, taking the foot off what it touched: its body goes or changes its type.</summary>
    public void Drop(Character character)
    {
        for (int i = 0; i < _contacts.Count;)
        {
            if (ReferenceEquals(_contacts[i].Character, character))
            {
                Remove(i);
            }
            else
            {
                i++;
            }
        }
    }

    /// <summary>The pass the step would have begun with: each pair, newest first, goes, lands its foot or takes it off.</summary>
    public void Sense()
    {
        IBroadPhase broadPhase = _world.ContactManager.BroadPhase;
        for (int i = 0; i < _contacts.Count;)
        {
            FootContact contact = _contacts[i];
            Body footBody = contact.Foot.Body;
            Body? pieceBody = contact.Piece.Body;
            if (pieceBody?.World == null || !StillPair(contact.Foot, contact.Piece))
            {
                Remove(i);
                continue;
            }

            if (!footBody.Enabled || !pieceBody.Enabled || (!Moves(footBody) && !Moves(pieceBody)))
            {
                i++;
                continue;
            }

            if (!broadPhase.TestOverlap(contact.Foot.Proxies[0].ProxyId, contact.Piece.Proxies[0].ProxyId))
            {
                Remove(i);
                continue;
            }

            bool touching = Touches(contact);
            if (touching && !contact.Touching)
            {
                contact.Touching = true;
                contact.Character.Foot.Land(contact.Piece, (PhysicalObject)contact.Piece.Tag!);
            }
            else if (!touching && contact.Touching)
            {
                contact.Touching = false;
                contact.Character.Foot.Leave(contact.Piece);
            }

            i++;
        }
    }

    // A piece whose category or mask changed: the engine filters such a contact again and drops it.
    private static bool StillPair(Fixture foot, Fixture piece) =>
        (foot.CollidesWith & piece.CollisionCategories) != Category.None && (piece.CollidesWith & foot.CollisionCategories) != Category.None;

    private static bool Moves(Body body) => body.Awake && body.BodyType != BodyType.Static;

    private void Remove(int index)
    {
        FootContact contact = _contacts[index];
        _contacts.RemoveAt(index);
        if (contact.Touching)
        {
            contact.Character.Foot.Leave(contact.Piece);
        }

        contact.Character = null!;
        contact.Foot = null!;
        contact.Piece = null!;
        _free.Push(contact);
    }

    private bool Touches(FootContact contact)
    {
        Fixture foot = contact.Foot;
        Fixture piece = contact.Piece;
        if (!_pieces.TryGetValue(piece, out DistanceProxy pieceProxy))
        {
            pieceProxy = new DistanceProxy(piece.Shape, 0);
            _pieces.Add(piece, pieceProxy);
        }

        piece.Body.GetTransform(out Transform pieceTransform);
        foot.Body.GetTransform(out Transform footTransform);
        var input = new DistanceInput
        {
            ProxyA = pieceProxy,
            ProxyB = contact.Character.Foot.ProxyOf(foot),
            TransformA = pieceTransform,
            TransformB = footTransform,
            UseRadii = true,
        };
        Distance.ComputeDistance(out DistanceOutput output, out _, input);
        return output.Distance < TOUCHING_DISTANCE;
    }

    private sealed class FootContact
    {
        public Character Character = null!;
        public Fixture Foot = null!;
        public Fixture Piece = null!;
        public bool Touching;
    }
}
