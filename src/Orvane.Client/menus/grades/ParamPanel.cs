/*
 * Provides the two building blocks of the character detail panel: a parameter row that can be
 * upgraded and a card describing one ability. In a parameter row the progress bar's value is the
 * stage itself, and the price, the level text and the top-stage star are worked out from it. Init
 * fills the row, and clicks then move it between an idle state and a timed wait for confirmation.
 * The row never raises its own stage: it calls the upgrade callback, and whoever holds the row
 * sets the new stage and refreshes it. An ability card is filled once from UISettings by ability
 * id.
 */
using System.Globalization;
using Orvane.Client.MetaGame;
using Orvane.General.MetaGame;
using Quenk.Engine;

namespace Orvane.Client.UI;

/// <summary>The four upgradable parameters of a character.</summary>
public enum UpgradableParams : byte
{
    Speed = 0,
    Acceleration = 1,
    Cooldown = 2,
    PunchForce = 3,
}

/// <summary>
/// One parameter of the grade screen: its stage on a bar, its level, and a button that asks for the next stage
/// in two clicks (the first shows the price and waits for the second).
/// </summary>
public sealed class ParamPanel : Component
{
    private Label _header = null!;
    private Label _price = null!;
    private Label _abilityLvl = null!;
    private ProgressBar _progress = null!;
    private IconView _maxGrade = null!;
    private Button _upgradeOrAcceptButton = null!;
    private Node _upgradeParamPopup = null!;
    private Label _popupText = null!;
    /// <summary>
    /// Base price that GetParamGradeCost multiplies; the price of the current stage is derived on
    /// demand and not stored.
    /// </summary>
    private int _initialPrice;
    private CharacterUpgradeCard? _card;
    private Action? _onUpgradeClicked;
    /// <summary>
    /// Called as this row begins waiting, so the owner can end the wait of the other rows.
    /// </summary>
    private Action? _onStartWaitConfirmation;

    public UpgradableParams Param { get; private set; }

    public bool IsShowPrice { get; set; } = true;

    /// <summary>
    /// True while idle, when a click asks for the price; false while waiting, when a click accepts
    /// it.
    /// </summary>
    public bool IsButtonInUpgradeState { get; private set; } = true;

    /// <summary>
    /// Seconds the price popup stays visible after the wait has ended.
    /// </summary>
    public float PopupHideTime { get; set; } = 1f;

    /// <summary>
    /// Seconds the row waits for the second click before it falls back to idle.
    /// </summary>
    public float TimeForUpgradeParamConfirmation { get; set; } = 5f;

    /// <summary>False while the player cannot pay the next stage (the server still judges the upgrade).</summary>
    public Func<int, bool> CanAfford { get; set; } = _ => true;

    public string Header => _header.Text;

    public string PriceText => _price.Text;

    public string LevelText => _abilityLvl.Text;

    public string PopupText => _popupText.Text;

    public bool IsPopupShown => _upgradeParamPopup.ActiveSelf;

    public bool IsTopStageShown => _maxGrade.Node.ActiveSelf;

    public Button UpgradeButton => _upgradeOrAcceptButton;

    /// <summary>
    /// Writing the stage moves just the bar. Follow it with RefreshPrice, RefreshAbilityLvl and
    /// IsCanUpgrade, or the texts and buttons keep showing the former stage.
    /// </summary>
    public float Stage
    {
        get => _progress.Value;
        set => _progress.Value = value;
    }

    public static ParamPanel Create(Node parent)
    {
        Node node = parent.CreateChild("ParamPanel");
        node.AddComponent<RoundedPanel>().Color = MenuStyle.CardRaised;
        var panel = node.AddComponent<ParamPanel>();
        panel._header = MenuStyle.Text(node, "ParamHeader", string.Empty, MenuStyle.BODY, TextAlign.Left).At(16, 6, 200, 30);
        panel._abilityLvl = MenuStyle.Text(node, "ParamLevel", string.Empty, MenuStyle.SMALL, TextAlign.Left, MenuStyle.Dim).At(220, 6, 120, 30);
        panel._progress = node.CreateChild("ParamProgress").AddComponent<ProgressBar>();
        panel._progress.Place(16, 40, 300, 18);
        // A stage is paid in hard money (the server charges the crystals): the price wears the crystal balance's colour and icon.
        panel._price = MenuStyle.Text(node, "ParamPrice", string.Empty, MenuStyle.SMALL, TextAlign.Left, MenuStyle.Hard).At(16, 62, 200, 24);
        panel._upgradeOrAcceptButton = MenuStyle.Button(node, "ParamUpgrade", "+", panel.UpgradeOrAcceptButton_Click, MenuStyle.Good, MenuStyle.HEADING).At(340, 14, 64, 64);
        panel._maxGrade = node.CreateChild("ParamTopStage").AddComponent<IconView>();
        panel._maxGrade.Place(344, 18, 56, 56);
        panel._maxGrade.Sprite = new IconSprite(IconGlyph.Star, MenuStyle.Accent, MenuStyle.Card);
        panel._upgradeParamPopup = node.CreateChild("ParamPricePopup");
        RoundedPanel popup = panel._upgradeParamPopup.AddComponent<RoundedPanel>();
        popup.Place(220, 60, 120, 34);
        popup.Color = MenuStyle.Backdrop;
        IconView money = panel._upgradeParamPopup.CreateChild("ParamPriceIcon").AddComponent<IconView>();
        money.Place(4, 4, 26, 26);
        money.Sprite = MoneyIcons.Of(MoneyType.Hard) with { Plate = Color32.Transparent };
        panel._popupText = MenuStyle.Text(panel._upgradeParamPopup, "ParamPopupText", string.Empty, MenuStyle.SMALL).At(30, 0, 90, 34);
        return panel;
    }

    /// <summary>The price of the stage after stage <paramref name="n"/>: the base price times Fib(n + 2); 0 below stage 0.</summary>
    public static int GetParamGradeCost(int n, int costStart)
    {
        // Returns 0 from n = -2 downwards; n = -1 passes and yields the base price, as n = 0 does.
        if (n + 1 < 0)
        {
            return 0;
        }

        // Both start at 1 and b becomes the multiplier: n = 0 skips the loop and gives 1, then n =
        // 1, 2, 3 give 2, 3, 5. With a base of 100, stage 3 costs 500.
        long a = 1;
        long b = 1;
        for (int i = 2; i < n + 2; i++)
        {
            (a, b) = (b, a + b);
        }

        // The product is a long because b is one, so a price beyond the int range is capped
        // instead of wrapping: 2,000,000,000 * 2 becomes 2,147,483,647.
        return (int)Math.Min(int.MaxValue, costStart * b);
    }

    /// <summary>
    /// Set CanAfford and IsShowPrice before calling this, since both are read while the row is
    /// being filled.
    /// </summary>
    public void Init(CharacterUpgradeCard charCard, UpgradableParams param, int initialPriceValue, int currentValue, int maxvalue, Action onUpgradeClicked, Action onStartWaitConfirmation)
    {
        _upgradeParamPopup.ActiveSelf = false;
        Param = param;
        _header.Text = param.ToString();
        _initialPrice = initialPriceValue;
        _card = charCard;
        // The bar's values and the card must be in place before the refresh calls below, which
        // compute from them.
        _progress.MaxValue = maxvalue;
        _progress.Value = currentValue;
        RefreshPrice();
        RefreshAbilityLvl();
        IsCanUpgrade();
        _onUpgradeClicked = onUpgradeClicked;
        _onStartWaitConfirmation = onStartWaitConfirmation;
        // IsCanUpgrade leaves the price label alone when IsShowPrice is false, so this line is
        // what hides it in that case.
        _price.Node.ActiveSelf = IsShowPrice && IsCanUpgrade();
    }

    public int CurrentPrice => GetParamGradeCost((int)_progress.Value, _initialPrice);

    public void RefreshPrice()
    {
        int price = CurrentPrice;
        _popupText.Text = string.Format(CultureInfo.InvariantCulture, "{0}", price) + "?";
        _price.Text = string.Format(CultureInfo.InvariantCulture, "Price:{0}", price);
    }

    /// <summary>
    /// Ten levels per grade plus the stage: grade 2 at stage 3 reads "LVL. 23". Without a card the
    /// grade counts as 0.
    /// </summary>
    public void RefreshAbilityLvl() =>
        _abilityLvl.Text = string.Format(CultureInfo.InvariantCulture, "LVL. {0}", (int)_progress.Value + ((_card?.GradeLevel ?? 0) * 10));

    /// <summary>
    /// Besides answering, this redraws the star, the button and the price label, so callers also
    /// use it as a refresh. The result says whether a stage is left to buy; a balance that is too
    /// low just disables the button and still returns true.
    /// </summary>
    public bool IsCanUpgrade()
    {
        bool can = _progress.Value != _progress.MaxValue;
        _maxGrade.Node.ActiveSelf = !can;
        _upgradeOrAcceptButton.Node.ActiveSelf = can;
        _upgradeOrAcceptButton.Interactable = can && CanAfford(CurrentPrice);
        if (IsShowPrice)
        {
            _price.Node.ActiveSelf = can;
        }

        return can;
    }

    public void UpgradeOrAcceptButton_Click()
    {
        if (!IsCanUpgrade())
        {
            return;
        }

        if (IsButtonInUpgradeState)
        {
            // Must run while this row still counts as idle. The owner's callback cancels the wait
            // of each row including this one, and after the flag changes it would cancel the wait
            // being started.
            _onStartWaitConfirmation?.Invoke();
            // An earlier wait may have left a delayed hide pending, which would close the popup in
            // the middle of the new wait.
            CancelInvoke(nameof(HidePopup));
            RefreshPrice();
            _upgradeParamPopup.ActiveSelf = true;
            IsButtonInUpgradeState = false;
            _upgradeOrAcceptButton.Text = "OK";
            _upgradeOrAcceptButton.Color = MenuStyle.Accent;
            // Without a second click in time, the row returns to idle and nothing is bought.
            Invoke(CancelUpgradeConfirmationWait, TimeForUpgradeParamConfirmation);
            return;
        }

        // The callback runs before the row is reset, so it still sees the waiting state.
        _onUpgradeClicked?.Invoke();
        CancelUpgradeConfirmationWait();
    }

    /// <summary>
    /// Shared exit from the wait: reached by accepting, by the timeout, or when another row is
    /// clicked. On an idle row it does nothing, which makes it harmless to call on all rows.
    /// </summary>
    public void CancelUpgradeConfirmationWait()
    {
        if (IsButtonInUpgradeState)
        {
            return;
        }

        Invoke(HidePopup, PopupHideTime);
        IsButtonInUpgradeState = true;
        _upgradeOrAcceptButton.Text = "+";
        _upgradeOrAcceptButton.Color = MenuStyle.Good;
        // Stops the timeout when the wait ends early; otherwise it could fire during a later wait
        // and cut that one short.
        CancelInvoke(nameof(CancelUpgradeConfirmationWait));
        IsCanUpgrade();
    }

    public void HidePopup() => _upgradeParamPopup.ActiveSelf = false;
}

/// <summary>One ability of the grade screen's detail panel: its picture, name and text.</summary>
public sealed class AbilityPanel : Component
{
    /// <summary>Width and height of the card; its text wraps inside it, in up to three lines.</summary>
    public const float WIDTH = 360;

    public const float HEIGHT = 112;

    /// <summary>
    /// The card width less 80 for the icon column and 12 of right margin: 268.
    /// </summary>
    private const float TEXT_WIDTH = WIDTH - 80 - 12;

    public IconView Icon { get; private set; } = null!;

    public Label Header { get; private set; } = null!;

    public Label Body { get; private set; } = null!;

    public static AbilityPanel Create(Node parent)
    {
        Node node = parent.CreateChild("AbilityPanel");
        node.AddComponent<RoundedPanel>().Color = MenuStyle.CardRaised;
        var panel = node.AddComponent<AbilityPanel>();
        panel.Icon = node.CreateChild("AbilityIcon").AddComponent<IconView>();
        panel.Icon.Place(10, 10, 60, 60);
        panel.Header = MenuStyle.Text(node, "AbilityName", "Ability", MenuStyle.BODY, TextAlign.Left).At(80, 6, TEXT_WIDTH, 30);
        panel.Body = MenuStyle.Text(node, "AbilityText", string.Empty, MenuStyle.SMALL, TextAlign.Left, MenuStyle.Dim).At(80, 36, TEXT_WIDTH, HEIGHT - 44);
        panel.Body.Wrap = true;
        return panel;
    }

    public void Init(byte abilityId)
    {
        Icon.Sprite = UISettings.Instance.GetAbilitySprite(abilityId);
        AbilityNameDescription? res = UISettings.Instance.GetAbilityResource(abilityId);
        // An unknown ability keeps the "Ability" header and empty body from Create; the icon is
        // set either way.
        if (res != null)
        {
            Header.Text = res.NameInUI;
            Body.Text = res.Description;
        }
    }
}
