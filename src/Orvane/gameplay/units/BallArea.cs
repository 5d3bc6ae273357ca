using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Orvane.Gameplay.Physics;

namespace Orvane.Gameplay.Units;

/// <summary>
/// The ball's detection area: a circle on the ball's centre, of the radius it was made with for the ball's body, and
/// the characters whose solid circles touch it. It is no fixture: as a sensor on the ball it cost the engine an
/// overlap test with new arrays for each of a character's three circles every step they were near, where one pass
/// over the players before the step, with the engine's own circle test, tells the same. A character enters once a
/// circle of its touches the area and leaves once none does, its body goes, it is joined to the ball or it is out
/// of play (not of the character category); every character leaves the moment the ball's body goes or changes
/// its type, as the engine's contacts did.
/// </summary>
public sealed class BallArea
{
    private readonly List<Character> _inside;

    // The body each character inside had when it entered: a character rebuilt with a new body enters anew.
    private readonly List<Body> _insideBodies;
    private Body? _ballBody;
    private CircleShape? _shape;

    /// <summary>
    /// An area keeping its characters in <paramref name="inside"/> and their bodies in <paramref name="insideBodies"/>,
    /// both empty (the match's collections: a ball's area is empty when the ball goes, as its body's going empties it).
    /// </summary>
    public BallArea(List<Character> inside, List<Body> insideBodies)
    {
        _inside = inside;
        _insideBodies = insideBodies;
    }

    /// <summary>The area's radius; 0 before it is first made.</summary>
    public float Radius => _shape?.Radius ?? 0f;

    /// <summary>The characters inside, in the order they entered.</summary>
    public IReadOnlyList<Character> Inside => _inside;

    /// <summary>Makes the area for the ball's current body (a rebuilt body gets its own).</summary>
    public void Make(Body ballBody, float radius)
    {
        _ballBody = ballBody;
        _shape = SharedShapes.Circle(radius, System.Numerics.Vector2.Zero);
    }

    /// <summary>Every character inside leaves, now: the ball's body goes or changes its type; who still touches enters again at the next pass.</summary>
    public void Clear(Ball ball)
    {
        for (int i = _inside.Count - 1; i >= 0; i--)
        {
            Character character = _inside[i];
            _inside.RemoveAt(i);
            _insideBodies.RemoveAt(i);
            ball.LeaveArea(character);
        }
    }

    /// <summary>
    /// Who enters and leaves since the last pass; run before each step, where the engine would have told the touches
    /// of the positions the step starts from.
    /// </summary>
    public void Sense(Ball ball, List<Player> players)
    {
        Body? ballBody = ReferenceEquals(ball.Body, _ballBody) ? _ballBody : null;
        for (int i = _inside.Count - 1; i >= 0; i--)
        {
            Character character = _inside[i];
            if (ballBody == null || !ReferenceEquals(character.Body, _insideBodies[i]) || !Touches(ballBody, character.Body))
            {
                _inside.RemoveAt(i);
                _insideBodies.RemoveAt(i);
                ball.LeaveArea(character);
            }
        }

        if (ballBody == null)
        {
            return;
        }

        for (int i = 0; i < players.Count; i++)
        {
            Character? character = players[i].Character;
            if (character?.Body is { } body && !_inside.Contains(character) && Touches(ballBody, body))
            {
                _inside.Add(character);
                _insideBodies.Add(body);
                ball.EnterArea(character);
            }
        }
    }

    private bool Touches(Body ballBody, Body? body)
    {
        if (body == null || (ballBody.BodyType != BodyType.Dynamic && body.BodyType != BodyType.Dynamic) || JoinedWithoutContact(ballBody, body))
        {
            return false;
        }

        ballBody.GetTransform(out Transform areaTransform);
        body.GetTransform(out Transform bodyTransform);
        var manifold = default(Manifold);
        for (int i = 0; i < body.FixtureList.Count; i++)
        {
            Fixture fixture = body.FixtureList[i];
            if (fixture.IsSensor || fixture.Shape is not CircleShape circle
                || CollisionCategory.Of(fixture) != CollisionCategory.Character
                || ((uint)fixture.CollidesWith & CollisionCategory.Trigger) == 0)
            {
                continue;
            }

            Collision.CollideCircles(ref manifold, _shape!, ref areaTransform, circle, ref bodyTransform);
            if (manifold.PointCount > 0)
            {
                return true;
            }
        }

        return false;
    }

    // A joint that does not let its bodies collide (the fast carry's) keeps the carrier out of the area, as it kept
    // the engine's contacts of the two bodies.
    private static bool JoinedWithoutContact(Body ballBody, Body body)
    {
        for (JointEdge? edge = ballBody.JointList; edge != null; edge = edge.Next)
        {
            if (ReferenceEquals(edge.Other, body) && !edge.Joint.CollideConnected)
            {
                return true;
            }
        }

        return false;
    }
}
