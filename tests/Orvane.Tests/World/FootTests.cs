using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Orvane.Config.MapTool;

namespace Orvane.Tests.World;

/// <summary>
/// What a character's foot stands on, told without engine contacts of the foot: landing on ground and on platforms,
/// jumping from them again, and leaving them the moment the body's contacts go.
/// </summary>
public class FootTests
{
    // The arena's platform (floor 1): top at 5.5, a character of radius 0.5 rests on it at 6.25; on the ground at 0.75.
    private const float ON_PLATFORM = 6.25f;
    private const float ON_GROUND = 0.75f;

    [Theory]
    [InlineData(ON_GROUND, (short)0)]
    [InlineData(ON_PLATFORM, (short)1)]
    public void A_character_lands_on_ground_and_platforms_and_again_after_a_jump_from_them(float restsAt, short floor)
    {
        var t = new TestWorld(ArenaPlatform());
        ProbeCharacter character = t.AddCharacter(new Vector2(0f, restsAt + 1f), 0);
        character.FloorNumber = 7;

        TickUntilGrounded(t, character);
        Assert.InRange(character.Position.Y, restsAt - 0.05f, restsAt + 0.05f);
        Assert.Equal(floor, character.FloorNumber);

        character.FloorNumber = 7;
        character.LinearVelocity = new Vector2(0f, 8f);
        t.Tick(3);
        Assert.False(character.GroundUnit.IsOnGround());

        TickUntilGrounded(t, character);
        Assert.InRange(character.Position.Y, restsAt - 0.05f, restsAt + 0.05f);
        Assert.Equal(floor, character.FloorNumber);
        Assert.Equal(NoFootContact, FootContacts(character));
    }

    [Fact]
    public void A_character_made_static_leaves_the_ground_at_once_and_lands_again_once_dynamic()
    {
        var t = new TestWorld(ArenaPlatform());
        ProbeCharacter character = t.AddCharacter(new Vector2(0f, ON_GROUND + 0.5f), 0);
        TickUntilGrounded(t, character);

        character.SetBodyType(BodyType.Static);
        Assert.False(character.GroundUnit.IsOnGround());
        t.Tick(3);
        Assert.False(character.GroundUnit.IsOnGround());

        // The engine finds the body's pairs again at the end of the next step; the foot lands at the one after.
        character.SetBodyType(BodyType.Dynamic);
        t.Tick(2);
        Assert.True(character.GroundUnit.IsOnGround());
    }

    private const int NoFootContact = 0;

    // The engine's contacts of the foot fixture: the foot's touches are told without them.
    private static int FootContacts(ProbeCharacter character)
    {
        int count = 0;
        for (ContactEdge? edge = character.Body!.ContactList; edge != null; edge = edge.Next)
        {
            if (edge.Contact.FixtureA.Tag is Orvane.Gameplay.Physics.TriggerOnObject<Orvane.Gameplay.Units.Character>
                || edge.Contact.FixtureB.Tag is Orvane.Gameplay.Physics.TriggerOnObject<Orvane.Gameplay.Units.Character>)
            {
                count++;
            }
        }

        return count;
    }

    private static void TickUntilGrounded(TestWorld t, ProbeCharacter character)
    {
        for (int i = 0; i < 200; i++)
        {
            t.Tick();
            if (character.GroundUnit.IsOnGround() && MathF.Abs(character.LinearVelocity.Y) < 0.01f)
            {
                return;
            }
        }

        Assert.Fail("The character never landed.");
    }

    private static MapConfig ArenaPlatform()
    {
        MapConfig map = TestMaps.Bare();
        map.Platforms = TestMaps.Arena().Platforms;
        return map;
    }
}
