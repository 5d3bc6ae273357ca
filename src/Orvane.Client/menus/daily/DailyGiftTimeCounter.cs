using Orvane.Network.Lobby;
using Quenk.Client.Network;
using Quenk.Engine;

namespace Orvane.Client.UI;

/// <summary>
/// The menu's small gift counter, away from the gift window: while shown it asks the server how long until the
/// daily gift opens and counts down to it each second, then shows the ready text on the ready colour.
/// </summary>
public sealed class DailyGiftTimeCounter : Component
{
    public const string READY_TEXT = "Get it!";

    private ServerEventObserver<DailyGiftTimeCheckEvent>? _observer;
    private CountdownTimer _countdown = null!;
    private RoundedPanel _background = null!;
    private Label _text = null!;
    private bool _shown;

    public string ReadyText { get; set; } = READY_TEXT;

    public string Text => _text.Text;

    /// <summary>True while the ready background is shown.</summary>
    public bool IsReady { get; private set; }

    public static DailyGiftTimeCounter Create(Node parent, float x, float y)
    {
        Node node = parent.CreateChild("GiftCounter");
        RoundedPanel background = node.AddComponent<RoundedPanel>();
        background.Place(x, y, 130, 32);
        background.Radius = 16;
        background.CatchesPointer = false;
        var counter = node.AddComponent<DailyGiftTimeCounter>();
        counter._background = background;
        counter._text = MenuStyle.Text(node, "GiftCounterText", "--:--:--", MenuStyle.SMALL).Filling();
        counter._countdown = node.AddComponent<CountdownTimer>();
        counter._countdown.StoreKey = PreferenceKeys.DAILY_GIFT_LAST_TIME_TO_OPEN;
        counter._countdown.OnTick = s => counter._text.Text = CountdownTimer.Format(s);
        counter._countdown.OnDone = counter.ShowReady;
        counter.ShowTimer();
        return counter;
    }

    /// <summary>Shown: subscribe and ask for the time to the next gift.</summary>
    public void Show()
    {
        if (_shown)
        {
            return;
        }

        _shown = true;
        Node.ActiveSelf = true;
        MenuServices services = MenuServices.Current;
        _observer ??= new ServerEventObserver<DailyGiftTimeCheckEvent>(services.Network);
        _observer.Subscribe(OnTime);
        services.Send(new DailyGiftTimeCheckRequest());
        Log.Info("Send DailyGiftTimeCheckRequest", Log.Type.Client);
    }

    public void Hide()
    {
        if (!_shown)
        {
            return;
        }

        _shown = false;
        _countdown.Stop();
        _observer?.Unsubscribe();
    }

    public void OnTime(DailyGiftTimeCheckEvent e)
    {
        ShowTimer();
        _countdown.Begin(e.SecondsToOpen.Value);
    }

    protected override void OnDestroy() => _observer?.Unsubscribe();

    private void ShowTimer()
    {
        IsReady = false;
        _background.Color = MenuStyle.CardRaised;
        _background.RimColor = MenuStyle.Rim;
        _text.Color = MenuStyle.Ink;
    }

    private void ShowReady()
    {
        IsReady = true;
        _text.Text = ReadyText;
        _background.Color = MenuStyle.Good;
        _background.RimColor = MenuStyle.Accent;
    }
}
