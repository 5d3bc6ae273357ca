using System.Numerics;

namespace Quenk.Engine;

/// <summary>
/// The input of the current frame and of the one before, filled by the drawing backend once per frame.
/// "Pressed" means down now and up in the previous frame.
/// </summary>
public sealed class InputState
{
    private const int KEY_SLOTS = 512;
    private const int MOUSE_SLOTS = 3;
    private const int PAD_BUTTON_SLOTS = 18;
    private const int PAD_AXIS_SLOTS = 6;
    private const int MAX_CHARS_PER_FRAME = 32;

    private readonly bool[] _keys = new bool[KEY_SLOTS];
    private readonly bool[] _previousKeys = new bool[KEY_SLOTS];
    private readonly bool[] _mouse = new bool[MOUSE_SLOTS];
    private readonly bool[] _previousMouse = new bool[MOUSE_SLOTS];
    private readonly bool[] _pad = new bool[PAD_BUTTON_SLOTS];
    private readonly bool[] _previousPad = new bool[PAD_BUTTON_SLOTS];
    private readonly float[] _axes = new float[PAD_AXIS_SLOTS];
    private readonly int[] _chars = new int[MAX_CHARS_PER_FRAME];
    private int _charCount;

    /// <summary>Mouse position in screen pixels.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Wheel movement of this frame; positive is away from the user.</summary>
    public float MouseWheel { get; private set; }

    /// <summary>True while a gamepad is connected.</summary>
    public bool HasGamepad { get; private set; }

    /// <summary>Number of characters typed this frame.</summary>
    public int CharCount => _charCount;

    /// <summary>The <paramref name="index"/>-th code point typed this frame.</summary>
    public int CharAt(int index) => _chars[index];

    public bool IsKeyDown(Key key) => Slot(key) is int i && _keys[i];

    public bool IsKeyPressed(Key key) => Slot(key) is int i && _keys[i] && !_previousKeys[i];

    public bool IsKeyReleased(Key key) => Slot(key) is int i && !_keys[i] && _previousKeys[i];

    public bool IsMouseDown(MouseButton button) => _mouse[(int)button];

    public bool IsMousePressed(MouseButton button) => _mouse[(int)button] && !_previousMouse[(int)button];

    public bool IsMouseReleased(MouseButton button) => !_mouse[(int)button] && _previousMouse[(int)button];

    public bool IsPadDown(GamepadButton button) => HasGamepad && _pad[(int)button];

    public bool IsPadPressed(GamepadButton button) => HasGamepad && _pad[(int)button] && !_previousPad[(int)button];

    /// <summary>The axis value in -1..1; 0 without a gamepad.</summary>
    public float PadAxis(GamepadAxis axis) => HasGamepad ? _axes[(int)axis] : 0f;

    /// <summary>Starts a new frame: this frame's states become the previous ones and the typed text is cleared.</summary>
    public void BeginFrame()
    {
        Array.Copy(_keys, _previousKeys, KEY_SLOTS);
        Array.Copy(_mouse, _previousMouse, MOUSE_SLOTS);
        Array.Copy(_pad, _previousPad, PAD_BUTTON_SLOTS);
        _charCount = 0;
        MouseWheel = 0;
    }

    public void SetKey(Key key, bool down)
    {
        if (Slot(key) is int i)
        {
            _keys[i] = down;
        }
    }

    public void SetMouse(MouseButton button, bool down) => _mouse[(int)button] = down;

    public void SetMousePosition(Vector2 position) => MousePosition = position;

    public void AddWheel(float amount) => MouseWheel += amount;

    /// <summary>Adds one typed code point; past 32 in one frame the rest are dropped.</summary>
    public void AddChar(int codepoint)
    {
        if (_charCount < MAX_CHARS_PER_FRAME)
        {
            _chars[_charCount++] = codepoint;
        }
    }

    public void SetGamepad(bool connected) => HasGamepad = connected;

    public void SetPadButton(GamepadButton button, bool down) => _pad[(int)button] = down;

    public void SetPadAxis(GamepadAxis axis, float value) => _axes[(int)axis] = Math.Clamp(value, -1f, 1f);

    /// <summary>The keys the backend should read each frame.</summary>
    public static IReadOnlyList<Key> AllKeys { get; } = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    private static int? Slot(Key key) => (int)key is > 0 and < KEY_SLOTS ? (int)key : null;
}
