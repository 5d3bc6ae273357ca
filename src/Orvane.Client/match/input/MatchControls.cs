using Quenk.Engine;

namespace Orvane.Client;

/// <summary>
/// The match's named controls over keyboard, mouse and gamepad: the move axis, jump, get down, and one button
/// per ability slot. The HUD shows this layout.
/// </summary>
public static class MatchControls
{
    public const string GET_DOWN = "GetDown";
    public const int ABILITY_SLOTS = 4;

    /// <summary>
    /// The slot that always holds Home teleport. Every character has it, but the room's character setup lists only
    /// the character's own abilities, so the scene fixes it to one button and the others take the list.
    /// </summary>
    public const int HOME_TELEPORT_SLOT = ABILITY_SLOTS - 1;

    /// <summary>Keys of the ability slots, in slot order, as the HUD labels them.</summary>
    public static readonly (Key Key, Key Alt, GamepadButton Pad, string Label)[] AbilityKeys =
    {
        (Key.J, Key.One, GamepadButton.FaceLeft, "J"),
        (Key.K, Key.Two, GamepadButton.FaceUp, "K"),
        (Key.L, Key.Three, GamepadButton.RightShoulder, "L"),
        (Key.Q, Key.Four, GamepadButton.LeftShoulder, "Q"),
    };

    /// <summary>The layout lines shown on the HUD's controls deck, between the get-down button and the ability buttons.</summary>
    public static readonly string[] LAYOUT_LINES =
    {
        "A/D or arrows: move    Space/W: jump    S: get down",
        "J K L Q or 1-4: abilities    Esc: leave",
    };

    /// <summary>The ability keys as the menus name them ("J, K, L and Q (or 1 to 4)"), made from the slots above.</summary>
    public static readonly string AbilityKeysText = NameAbilityKeys();

    public static string AbilityButtonName(int slot) => "Ability" + slot;

    private static string NameAbilityKeys()
    {
        var keys = new System.Text.StringBuilder();
        for (int i = 0; i < AbilityKeys.Length; i++)
        {
            keys.Append(i == 0 ? string.Empty : i == AbilityKeys.Length - 1 ? " and " : ", ").Append(AbilityKeys[i].Label);
        }

        return keys + " (or 1 to " + AbilityKeys.Length + ")";
    }

    /// <summary>Adds the match controls to <paramref name="map"/>.</summary>
    public static void Install(InputMap map)
    {
        map.AddButton(GET_DOWN, Key.S, Key.Down, GamepadButton.DpadDown);
        for (int i = 0; i < AbilityKeys.Length; i++)
        {
            map.AddButton(AbilityButtonName(i), AbilityKeys[i].Key, AbilityKeys[i].Alt, AbilityKeys[i].Pad);
        }
    }
}
