using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Orvane.Gameplay.Environment;
using Orvane.Gameplay.Physics;

namespace Orvane.Tests.World;

/// <summary>
/// The map's sensors make contacts only while a contact can do something: a teleport's end point never, a stun wall
/// or an interval teleport's begin point not while deactivated. What they do is unchanged.
/// </summary>
public class SensorContactTests
{
    [Fact]
    public void End_points_make_no_contact_and_begin_points_do_from_their_preparing_on()
    {
        var t = new TestWorld(TestMaps.ArenaWithoutStunWall());
        Teleport plainBegin = t.World.Teleports[0];
        Teleport plainEnd = t.World.Teleports[1];
        Teleport intervalBegin = t.World.Teleports[2];
        Teleport intervalEnd = t.World.Teleports[3];
        ProbeCharacter onPlainEnd = t.AddCharacter(new Vector2(6f, 5.75f), 0, userId: 1);
        ProbeCharacter onIntervalEnd = t.AddCharacter(new Vector2(10f, 0.76f), 1, userId: 2);
        ProbeCharacter onPlainBegin = t.AddCharacter(new Vector2(-6f, 0.76f), 0, userId: 3);
        ProbeCharacter onIntervalBegin = t.AddCharacter(new Vector2(-10f, 0.76f), 1, userId: 4);

        t.TickUntil(500);
        Assert.Equal(Teleport.State.Prepeare, plainBegin.CurrentState);
        Assert.True(ContactsOf(plainBegin) > 0, "a preparing begin point meets the character on it");
        Assert.Equal(Teleport.State.Deactivated, intervalBegin.CurrentState);
        Assert.Equal(0, ContactsOf(intervalBegin));

        // The plain begin point opens at 1.1 s and sends its character to the end point.
        t.TickUntil(1_500);
        Assert.InRange(onPlainBegin.Position.X, 5f, 7f);

        t.TickUntil(15_500);
        Assert.Equal(Teleport.State.Prepeare, intervalBegin.CurrentState);
        Assert.True(ContactsOf(intervalBegin) > 0, "a preparing interval begin point meets the character on it again");

        // The interval pair opens at 16.07 s: its character comes out at the end point, where it stands from then on.
        t.TickUntil(16_500);
        Assert.InRange(onIntervalBegin.Position.X, 9f, 11f);
        t.TickUntil(20_000);
        Assert.Equal(0, ContactsOf(plainEnd));
        Assert.Equal(0, ContactsOf(intervalEnd));
        Assert.InRange(onPlainEnd.Position.X, 5f, 7f);
        Assert.InRange(onIntervalEnd.Position.X, 9f, 11f);
    }

    [Fact]
    public void A_deactivated_stun_wall_makes_no_contact_and_still_stuns_a_character_walking_in_once_active_again()
    {
        var t = new TestWorld(TestMaps.ArenaWithoutTeleports());
        StunWall wall = t.World.StunWalls[0];
        ProbeCharacter inside = t.AddCharacter(new Vector2(0f, 0.76f), 0, userId: 1);
        ProbeCharacter walker = t.AddCharacter(new Vector2(-3f, 0.76f), 1, userId: 2);

        t.TickUntil(10_000);
        Assert.Equal(StunWall.State.Deactivated, wall.CurrentState);
        Assert.Equal(0, ContactsOf(wall));
        t.TickUntil(10_500);
        Assert.Equal(StunWall.State.Prepeare, wall.CurrentState);
        Assert.True(ContactsOf(wall) > 0, "a preparing stun wall meets the character inside it");

        // Turning active it stuns the one inside (a probe: it stays there, unstunned) and goes straight back off.
        t.TickUntil(11_200);
        Assert.Equal(new[] { "ForceDeactivate CatchThrow", "Activate Stun" }, inside.Calls);
        Assert.Equal(StunWall.State.Deactivated, wall.CurrentState);
        Assert.Equal(0, ContactsOf(wall));

        // The next active spell starts 11.1 s later; the one inside is stunned by the wall's own check, the walker
        // by its contact, from inside the step.
        inside.Position = new Vector2(6f, 0.76f);
        t.TickUntil(22_300);
        Assert.Equal(StunWall.State.Active, wall.CurrentState);
        walker.LinearVelocity = new Vector2(8f, 0f);
        t.TickUntil(23_000);
        Assert.Equal(new[] { "ForceDeactivate CatchThrow", "Activate Stun" }, walker.Calls);
        Assert.Equal(StunWall.State.Deactivated, wall.CurrentState);
    }

    private static int ContactsOf(PhysicalObject sensor)
    {
        int count = 0;
        for (ContactEdge? edge = sensor.Body!.ContactList; edge != null; edge = edge.Next)
        {
            count++;
        }

        return count;
    }
}
