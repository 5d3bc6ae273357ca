/*
 * Turns the room's counter events into the label shown before a round. An event either hides the
 * counter, shows the waiting text or starts the Counter routine, which then counts down on the
 * local clock without further events. Live events also store the two characters of the match-up in
 * the preferences, whatever the counter is doing. A hide event and a finished countdown both
 * finish in EndCounter, which raises CountEndAction and destroys the node, so an instance serves
 * one countdown.
 */
using Game.Client.Analytics;
using IngamePopupMessage;
using Orvane.Client.NativePopupDialog;
using PleaseStandByWindow;
using Quenk.Client;
using System.Collections;
using System.Globalization;
using Orvane.Network.Room;
using Quenk.Engine;

namespace Orvane.Client.UI;

/// <summary>The counter before the round: "WAIT" while players are missing, then the seconds down to "GO".</summary>
public sealed class RoundStartCounter : Component
{
    public const string WaitPlayerText = "WAIT";
    public const string CounterPattern = "{0}";

    private IEnumerator? _routine;
    private bool _isGameStarted;
    private int _endTime = 10;

    public enum State
    {
        None = 0,
        WaitForPlayer = 1,
        Counter = 2,
    }

    public Label? Text { get; set; }

    public State CurrentState { get; private set; }

    public event Action? CountEndAction;

    public event Action? StartWaitAction;

    public event Action? OnTimerStarted;

    public void OnRoundStartCounterAction(RoundStartCounterEvent e)
    {
        // The node is destroyed when the counter ends, so an event that arrives later must not
        // touch it.
        if (Node.IsDestroyed)
        {
            return;
        }

        // A re-sent event skips this block: it neither overwrites the stored match-up nor marks
        // the game as started.
        if (!e.IsSyncEvent.Value)
        {
            PreferenceStorage prefs = Preferences.Storage;
            prefs.SetInt(PreferenceKeys.LEFT_CHARACTER_ID, e.LeftCharacterId.Value);
            prefs.SetInt(PreferenceKeys.LEFT_CHARACTER_GRADE, e.LeftCharacterGrade.Value);
            prefs.SetInt(PreferenceKeys.RIGHT_CHARACTER_ID, e.RightCharacterId.Value);
            prefs.SetInt(PreferenceKeys.RIGHT_CHARACTER_GRADE, e.RightCharacterGrade.Value);
            prefs.SetInt(PreferenceKeys.IS_MY_CHARACTER_ON_RIGHT_SIDE, e.IsMyCharacterOnRightSide.Value ? 1 : 0);
            // The flag is set only after this check, so the game start is reported for the first
            // live event and not for later ones.
            if (!_isGameStarted)
            {
                AnalyticsManager.Instance?.PushEvent(AnalyticsEvents.GameStart, new Dictionary<string, object>
                {
                    ["Character_id"] = ClientExtendedInfo.SelectedPlayerJoinData.CharacterId,
                    ["Character_lvl"] = prefs.GetInt(PreferenceKeys.LOCAL_PLAYER_SELECTED_CHARACTER_LEVEL),
                    ["IsHaveBotInGame"] = e.IsHaveBotInGame.Value,
                    ["cohort_week"] = (ClientExtendedInfo.PlayerEnterDate ?? DateTime.UtcNow).DayOfWeek.ToString(),
                });
            }

            _isGameStarted = true;
        }

        if (!Node.ActiveSelf)
        {
            Node.ActiveSelf = true;
        }

        // A countdown already running ignores re-sent events, even one that asks to hide; live
        // events still get through.
        if (CurrentState == State.Counter && e.IsSyncEvent.Value)
        {
            return;
        }

        Log.Warning("> OnRoundStartCounterAction", Log.Type.Engine);
        if (e.IsHide.Value)
        {
            EndCounter();
            Log.Warning(">> OnRoundStartCounterAction: IsHide = true ", Log.Type.Engine);
        }
        else if (e.IsWaitForPlayer.Value)
        {
            StartWaitAction?.Invoke();
            SetText(WaitPlayerText);
            CurrentState = State.WaitForPlayer;
            Log.Warning(">> OnRoundStartCounterAction: WaitForPlayer ", Log.Type.Engine);
        }
        else
        {
            if (CurrentState != State.Counter)
            {
                // Set before the routine starts, because Counter reads it in its first step.
                // Further counter events during the countdown leave it alone, so their time does
                // not correct the running count.
                _endTime = e.Time.Value;
                _routine = StartRoutine(Counter());
                CurrentState = State.Counter;
                OnTimerStarted?.Invoke();
            }

            Log.Warning(">> OnRoundStartCounterAction: Counter ", Log.Type.Engine);
        }
    }

    /// <summary>True once a live (not re-sent) counter event was taken.</summary>
    public bool IsGameStarted => _isGameStarted;

    private IEnumerator Counter()
    {
        while (true)
        {
            if (_endTime >= 1)
            {
                // The number drops before it is shown, so the received value itself never appears:
                // a time of 3 shows 2, 1 and GO for about a second each, then the counter ends.
                _endTime--;
                SetText(_endTime == 0 ? "GO" : string.Format(CultureInfo.InvariantCulture, CounterPattern, _endTime));
            }
            else
            {
                EndCounter();
                yield break;
            }

            // Each step is timed from the moment it begins, so the pace does not depend on the
            // frame rate, but the delay of a late frame carries over to the steps after it.
            long due = TimeInfo.LocalTimestamp + 1000;
            while (TimeInfo.LocalTimestamp < due)
            {
                yield return null;
            }
        }
    }

    private void EndCounter()
    {
        SetText(string.Empty);
        // Counter also gets here from inside its own routine, where the yield break after the call
        // finishes it.
        if (_routine != null)
        {
            StopRoutine(_routine);
            _routine = null;
        }

        CurrentState = State.None;
        Log.Warning("OnRoundStartCounterAction: Hide ", Log.Type.Engine);
        // Raised before the node is destroyed, since OnDestroy clears the subscribers.
        CountEndAction?.Invoke();
        Node.Destroy();
    }

    private void SetText(string text)
    {
        if (Text != null)
        {
            Text.Text = text;
        }
    }

    protected override void OnDestroy()
    {
        CountEndAction = null;
        StartWaitAction = null;
        OnTimerStarted = null;
    }
}
