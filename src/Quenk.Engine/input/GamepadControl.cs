namespace Quenk.Engine;

/// <summary>Gamepad sticks and triggers; the values are the window system's axis numbers.</summary>
public enum GamepadAxis
{
    LeftX = 0,
    LeftY = 1,
    RightX = 2,
    RightY = 3,
    LeftTrigger = 4,
    RightTrigger = 5,
}

/// <summary>Gamepad buttons; the values are the window system's button numbers.</summary>
public enum GamepadButton
{
    None = 0,
    DpadUp = 1,
    DpadRight = 2,
    DpadDown = 3,
    DpadLeft = 4,
    FaceUp = 5,
    FaceRight = 6,
    FaceDown = 7,
    FaceLeft = 8,
    LeftShoulder = 9,
    RightShoulder = 11,
    Select = 13,
    Start = 15,
}
