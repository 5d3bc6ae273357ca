/*
 * Runs the stage clock on a local stopwatch. SetTimer arms it with a length in seconds, and Update
 * then derives the time label, the last-seconds counter, the ring and the middle and end events
 * from the elapsed time until it stops the watch. SetStage only stores numbers, which must be in
 * place by the end of the time, when they choose the closing text.
 */
using System.Globalization;
using Quenk.Engine;

namespace Orvane.Client.UI;

/// <summary>The stage clock: remaining time, a ring, and the big last-seconds counter.</summary>
public sealed class StageTimer : Component
{
    private readonly ClockStopwatch _stopwatch = new();
    private byte _currentStage;
    private byte _maxStages;
    private int _endTimeInSec;
    private int _midGameTimeInSec;
    private int _shownRemaining = int.MinValue;
    private int _shownBig = int.MinValue;

    public ProgressBar? RoundCircleForTimeSeconds { get; set; }

    public Label? NormalCounter { get; set; }

    public Label? CloserToZeroCounter { get; set; }

    public int LessOrEqualForCloserToZero { get; set; } = 5;

    public event Action? OnStart;

    public event Action? OnMiddleReached;

    public event Action? OnStopCount;

    public bool IsRunning => _stopwatch.IsRunning;

    public void SetStage(byte current, byte max)
    {
        _currentStage = current;
        _maxStages = max;
    }

    public void SetTimer(int endTime)
    {
        _stopwatch.Reset();
        // Forgetting the shown values forces both labels to be rewritten, even if the new timer
        // starts on the same number.
        _shownRemaining = int.MinValue;
        _shownBig = int.MinValue;
        ShowBig(false);
        _endTimeInSec = endTime;
        // Whole seconds, rounded down: a 75 second stage has its middle at 37.
        _midGameTimeInSec = endTime / 2;
        _stopwatch.Start();
        Node.ActiveSelf = true;
        OnStart?.Invoke();
    }

    protected override void Update()
    {
        if (!_stopwatch.IsRunning)
        {
            return;
        }

        long elapsedMs = _stopwatch.ElapsedMilliseconds;
        int e = (int)(elapsedMs / 1000);
        int end = _endTimeInSec;
        int remaining = Math.Max(0, end - e);
        int minutes = remaining / 60;
        int seconds = remaining % 60;
        // The text is rebuilt only when the whole second changes: 125 gives 2:05, 60 gives 1:00
        // and 59 gives just 59.
        if (NormalCounter != null && remaining != _shownRemaining)
        {
            _shownRemaining = remaining;
            NormalCounter.Text = minutes <= 0
                ? remaining.ToString(CultureInfo.InvariantCulture)
                : seconds < 10
                    ? string.Format(CultureInfo.InvariantCulture, "{0}:0{1}", minutes, seconds)
                    : string.Format(CultureInfo.InvariantCulture, "{0}:{1}", minutes, seconds);
        }

        if (end - e <= LessOrEqualForCloserToZero)
        {
            ShowBig(true);
            // Seconds left are positive here, so -1 and -2 can mark the two closing texts in the
            // change check below.
            int big = e < end ? end - e : _currentStage == _maxStages ? -1 : -2;
            if (CloserToZeroCounter != null && big != _shownBig)
            {
                _shownBig = big;
                CloserToZeroCounter.Text = e < end
                    ? (end - e).ToString(CultureInfo.InvariantCulture)
                    : _currentStage == _maxStages ? "Round Over" : "Next Stage";
            }
        }

        if (RoundCircleForTimeSeconds != null && end > 0)
        {
            // Uses milliseconds so the ring moves smoothly between seconds: 15 s into 60 gives
            // 0.75.
            RoundCircleForTimeSeconds.Value = Math.Clamp((end - (elapsedMs / 1000f)) / end, 0f, 1f);
        }

        if (e == _midGameTimeInSec)
        {
            OnMiddleReached?.Invoke();
            // The same second lasts many frames; -1 can never match the elapsed time, so the event
            // is raised once per timer.
            _midGameTimeInSec = -1;
        }

        if (e >= end)
        {
            // Stopped before the event, so handlers see IsRunning as false and later updates
            // return early.
            _stopwatch.Stop();
            OnStopCount?.Invoke();
            ShowBig(false);
        }
    }

    private void ShowBig(bool shown)
    {
        if (CloserToZeroCounter != null)
        {
            CloserToZeroCounter.Node.ActiveSelf = shown;
        }
    }
}
