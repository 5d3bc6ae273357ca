namespace Quenk.Engine;

/// <summary>
/// Named axes and buttons over the keyboard, the mouse and a gamepad when one is there, so game code
/// asks for "Horizontal" or "Jump" and players may use either device.
/// </summary>
public sealed class InputMap
{
    private readonly Dictionary<string, AxisBinding> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonBinding> _buttons = new(StringComparer.Ordinal);

    /// <summary>The axes and buttons of a side-view game: arrows/WASD, jump, two actions and cancel.</summary>
    public static InputMap CreateDefault()
    {
        var map = new InputMap();
        map.AddAxis("Horizontal", Key.Left, Key.Right, Key.A, Key.D, GamepadAxis.LeftX);
        map.AddAxis("Vertical", Key.Down, Key.Up, Key.S, Key.W, GamepadAxis.LeftY, invertPad: true);
        map.AddButton("Jump", Key.Space, Key.W, GamepadButton.FaceDown);
        map.AddButton("Fire1", Key.J, Key.None, GamepadButton.FaceLeft, MouseButton.Left);
        map.AddButton("Fire2", Key.K, Key.None, GamepadButton.FaceRight, MouseButton.Right);
        map.AddButton("Cancel", Key.Escape, Key.None, GamepadButton.Start);
        return map;
    }

    /// <summary>Adds or replaces an axis: -1 while a negative key is down, +1 for a positive one, else the gamepad axis.</summary>
    public void AddAxis(string name, Key negative, Key positive, Key altNegative = Key.None, Key altPositive = Key.None, GamepadAxis? padAxis = null, bool invertPad = false) =>
        _axes[name] = new AxisBinding(negative, positive, altNegative, altPositive, padAxis, invertPad);

    /// <summary>Adds or replaces a button.</summary>
    public void AddButton(string name, Key key, Key altKey = Key.None, GamepadButton padButton = GamepadButton.None, MouseButton? mouse = null) =>
        _buttons[name] = new ButtonBinding(key, altKey, padButton, mouse);

    /// <summary>The axis value in -1..1; 0 for an unknown axis.</summary>
    public float GetAxis(InputState input, string name)
    {
        if (!_axes.TryGetValue(name, out AxisBinding axis))
        {
            return 0f;
        }

        float keys = 0f;
        if (input.IsKeyDown(axis.Negative) || input.IsKeyDown(axis.AltNegative))
        {
            keys -= 1f;
        }

        if (input.IsKeyDown(axis.Positive) || input.IsKeyDown(axis.AltPositive))
        {
            keys += 1f;
        }

        if (keys != 0f || axis.PadAxis == null)
        {
            return keys;
        }

        float pad = input.PadAxis(axis.PadAxis.Value);
        return axis.InvertPad ? -pad : pad;
    }

    /// <summary>True while the button is held.</summary>
    public bool GetButton(InputState input, string name) =>
        _buttons.TryGetValue(name, out ButtonBinding b) &&
        (input.IsKeyDown(b.Key) || input.IsKeyDown(b.AltKey) || (b.Pad != GamepadButton.None && input.IsPadDown(b.Pad)) ||
         (b.Mouse != null && input.IsMouseDown(b.Mouse.Value)));

    /// <summary>True in the frame the button went down.</summary>
    public bool GetButtonDown(InputState input, string name) =>
        _buttons.TryGetValue(name, out ButtonBinding b) &&
        (input.IsKeyPressed(b.Key) || input.IsKeyPressed(b.AltKey) || (b.Pad != GamepadButton.None && input.IsPadPressed(b.Pad)) ||
         (b.Mouse != null && input.IsMousePressed(b.Mouse.Value)));

    private readonly record struct AxisBinding(Key Negative, Key Positive, Key AltNegative, Key AltPositive, GamepadAxis? PadAxis, bool InvertPad);

    private readonly record struct ButtonBinding(Key Key, Key AltKey, GamepadButton Pad, MouseButton? Mouse);
}
