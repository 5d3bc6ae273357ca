namespace Orvane.Client;

/// <summary>The hidden button that opens the debug console: every eleventh tap opens its log window.</summary>
public sealed class SettingsHelper
{
    private int _touches;

    public int CountOfTouchesForShowDebugConsole { get; set; } = 10;

    /// <summary>The tap handler.</summary>
    public void ShowDebugConsole()
    {
        if (_touches < CountOfTouchesForShowDebugConsole)
        {
            _touches++;
            return;
        }

        DebugConsole.ShowLogWindow();
        _touches = 0;
    }
}
