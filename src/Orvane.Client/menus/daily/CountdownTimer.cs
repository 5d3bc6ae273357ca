using System.Globalization;
using Quenk.Client;
using Quenk.Engine;

namespace Orvane.Client.UI;

/// <summary>
/// A once-a-second countdown of whole seconds, kept under a preference key: each step takes one second off
/// and shows the rest as hours, minutes and seconds (the hours part only, so whole days are not shown).
/// </summary>
public sealed class CountdownTimer : Component
{
    public const float TICK_TIME_IN_SEC = 1f;
    public const string TIME_FORMAT = "hh\\:mm\\:ss";

    public string StoreKey { get; set; } = string.Empty;

    /// <summary>Seconds left.</summary>
    public int Counter { get; private set; }

    /// <summary>Called on each step with the seconds left after it.</summary>
    public Action<int>? OnTick { get; set; }

    /// <summary>Called when a step finds nothing left.</summary>
    public Action? OnDone { get; set; }

    public bool IsRunning => IsInvoking(nameof(Step));

    public static string Format(int seconds) => TimeSpan.FromSeconds(Math.Max(0, seconds)).ToString(TIME_FORMAT, CultureInfo.InvariantCulture);

    /// <summary>Starts from <paramref name="seconds"/>: stores them and runs the first step at once.</summary>
    public void Begin(int seconds)
    {
        Stop();
        Counter = seconds;
        Store();
        Step();
        if (Counter > 0 || seconds > 0)
        {
            InvokeRepeating(Step, TICK_TIME_IN_SEC, TICK_TIME_IN_SEC);
        }
    }

    public void Stop() => CancelInvoke(nameof(Step));

    private void Step()
    {
        if (Counter <= 0)
        {
            Stop();
            OnDone?.Invoke();
            return;
        }

        Counter--;
        OnTick?.Invoke(Counter);
        Store();
    }

    private void Store()
    {
        if (StoreKey.Length > 0)
        {
            Preferences.Storage.SetInt(StoreKey, Counter);
        }
    }
}
