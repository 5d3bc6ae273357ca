/*
 * Puts an arena into the layout a test names, so that table rows can describe their starting point
 * with a string. Distances are measured from the owner's current x, with the owner first turned to
 * facing 1. The recorded events are cleared last, so a test sees only what happens after the
 * setup. An unknown name throws, which makes a mistyped row fail.
 */
using System.Numerics;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Tests.Abilities;

/// <summary>The situations the ability tables put the owner in before it presses, by name.</summary>
internal static class Situations
{
    public static void Prepare(AbilityArena arena, string situation)
    {
        AbilityArena.Face(arena.Owner, 1);
        float x = arena.Owner.Position.X;
        switch (situation)
        {
            case "none":
                break;
            case "ball":
                arena.PlaceBall(new Vector2(x + 1.5f, 0.5f));
                break;
            case "ball far":
                arena.PlaceBall(new Vector2(x + 8f, 0.5f));
                break;
            case "ball behind":
                arena.PlaceBall(new Vector2(x + 1.5f, 0.5f));
                AbilityArena.Face(arena.Owner, -1);
                break;
            case "ball frozen":
                arena.PlaceBall(new Vector2(x + 1.5f, 0.5f));
                arena.Ball.Freeze(60_000);
                break;
            case "ball hidden":
                arena.PlaceBall(new Vector2(x + 1.5f, 0.5f));
                arena.Ball.HideController.Hide();
                break;
            case "ball protected":
                arena.PlaceBall(new Vector2(x + 1.5f, 0.5f));
                arena.Ball.SetProtect();
                break;
            case "enemy":
                // The ball is sent 12 away so that the enemy at 1.5 is the near target.
                arena.PlaceBall(new Vector2(x + 12f, 0.5f));
                AbilityArena.Place(arena.Enemy, new Vector2(x + 1.5f, arena.Owner.Position.Y));
                arena.SettleAll();
                break;
            case "enemy far":
                AbilityArena.Place(arena.Enemy, new Vector2(x + 19f, arena.Owner.Position.Y));
                arena.SettleAll();
                break;
            case "enemy behind":
                arena.PlaceBall(new Vector2(x + 12f, 0.5f));
                AbilityArena.Place(arena.Enemy, new Vector2(x - 1.5f, arena.Owner.Position.Y));
                arena.SettleAll();
                break;
            case "air":
                // Two ticks without settling leave the owner off the ground when the test presses.
                AbilityArena.Place(arena.Owner, new Vector2(x, 7f));
                arena.Tick();
                arena.Tick();
                break;
            case "going home":
                // The press records its own events, which the clearing below removes.
                arena.Press(Names.HomeTeleport);
                break;
            default:
                throw new ArgumentException("No situation " + situation, nameof(situation));
        }

        arena.Events.Clear();
    }
}
