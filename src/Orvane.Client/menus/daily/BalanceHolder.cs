using System.Globalization;
using Orvane.General.MetaGame;
using Orvane.Network.Lobby;
using Quenk.Client;
using Quenk.Client.Network;
using Quenk.Engine;

namespace Orvane.Client.UI;

/// <summary>
/// One balance, hard or soft: the last known value at once, then what the menu model holds, which every balance
/// event of the server updates; the last value is kept between runs. Short numbers are led by dim zeros up to
/// the always-visible width.
/// </summary>
public sealed class BalanceHolder : Component
{
    // The digits of the UI font are this fraction of the text size wide.
    private const float DIGIT_ADVANCE = 0.636f;

    private ServerEventObserver<PlayerAskBalanceCallbackEvent>? _observer;
    private Label _zeros = null!;
    private Label _balance = null!;
    private string _lastText = "0";
    private bool _firstLoad = true;
    private Bindable<long?>? _bound;

    public MoneyType MoneyType { get; private set; }

    public short AlwaysVisibleCount { get; set; } = 7;

    public Color32 ZerosColor { get; set; } = new(110, 120, 144);

    public Action? OnTextChanged { get; set; }

    /// <summary>The balance shown (without the leading zeros).</summary>
    public string Text => _balance.Text;

    /// <summary>The leading zeros shown before it.</summary>
    public string LeadingZeros => _zeros.Text;

    public string StoreKey => PreferenceKeys.LAST_BALANCE_INFO + MoneyType;

    public static BalanceHolder Create(Node parent, MoneyType type, float x, float y)
    {
        Node node = parent.CreateChild("Balance" + type);
        RoundedPanel panel = node.AddComponent<RoundedPanel>();
        panel.Place(x, y, 220, 52);
        panel.Radius = 26;
        IconView icon = node.CreateChild("BalanceIcon").AddComponent<IconView>();
        icon.Place(4, 4, 44, 44);
        icon.Sprite = MoneyIcons.Of(type);
        var holder = node.AddComponent<BalanceHolder>();
        holder.MoneyType = type;
        holder._zeros = MenuStyle.Text(node, "BalanceZeros", string.Empty, MenuStyle.HEADING, TextAlign.Left, holder.ZerosColor).At(56, 8, 160, 36);
        holder._balance = MenuStyle.Text(node, "BalanceText", string.Empty, MenuStyle.HEADING, TextAlign.Left).At(56, 8, 160, 36);
        holder._lastText = Preferences.Storage.GetString(holder.StoreKey, "0");
        return holder;
    }

    public void Show()
    {
        Log.Info("SubscribeCallbackEvent", Log.Type.Client);
        MenuServices services = MenuServices.Current;
        _observer ??= new ServerEventObserver<PlayerAskBalanceCallbackEvent>(services.Network);
        _observer.Subscribe(OnBalance);
        ShowText(_lastText);
        Bind(MenuModel.Current.Balance(MoneyType));
        var request = new PlayerAskBalanceRequest();
        request.MoneyType.Value = (byte)MoneyType;
        if (services.Send(request))
        {
            Log.Info("RequestRefreshBalance", Log.Type.Client);
        }
    }

    public void Hide()
    {
        _bound?.Unbind(OnModelBalance);
        _bound = null;
        _observer?.Unsubscribe();
        Log.Info("Unsubscribe", Log.Type.Client);
    }

    public void OnBalance(PlayerAskBalanceCallbackEvent e)
    {
        if (e.MoneyType.Value != (byte)MoneyType)
        {
            return;
        }

        MenuModel.Current.Apply(e);
        if (_bound == null)
        {
            // Not shown: the label takes the value the next time it is.
            OnModelBalance(e.Balance.Value);
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "Recieve callback: PlayerAskBalanceCallbackEvent for {0} balance", MoneyType), Log.Type.Client);
        _firstLoad = false;
    }

    private void Bind(Bindable<long?> balance)
    {
        _bound?.Unbind(OnModelBalance);
        _bound = balance;
        balance.Bind(OnModelBalance);
    }

    private void OnModelBalance(long? balance)
    {
        if (balance is not long value)
        {
            return;
        }

        string text = value.ToString(CultureInfo.InvariantCulture);
        ShowText(text);
        Preferences.Storage.SetString(StoreKey, text);
        _lastText = text;
    }

    protected override void OnDestroy() => Hide();

    private void ShowText(string text)
    {
        if (text != _lastText && !_firstLoad)
        {
            OnTextChanged?.Invoke();
        }

        // The zeros are a label of their own in their colour: the balance text itself carries no markup.
        int zeros = Math.Max(0, AlwaysVisibleCount - text.Length);
        _zeros.Text = new string('0', zeros);
        _balance.Place(56 + (zeros * DIGIT_ADVANCE * MenuStyle.HEADING), 8, 160, 36);
        _balance.Text = text;
        Log.Info("SetText", Log.Type.Client);
    }
}
