namespace Orvane.Client;

/// <summary>Haptic feedback. A desktop has no vibration motor, so only the switch is kept; gamepad rumble could hang here later.</summary>
public static class Haptics
{
    public static bool Enabled { get; set; } = true;
}
