namespace Orvane.Client;

/// <summary>The in-game debug console: its on-screen button and its log window, as flags the menus can show.</summary>
public static class DebugConsole
{
    public static bool IsButtonVisible { get; private set; } = true;

    public static bool IsLogWindowOpen { get; private set; }

    public static void HideButton() => IsButtonVisible = false;

    public static void ShowLogWindow() => IsLogWindowOpen = true;

    public static void CloseLogWindow() => IsLogWindowOpen = false;
}
