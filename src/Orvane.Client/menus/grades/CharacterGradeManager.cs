/*
 * Runs the character upgrade screen: a grid of cards, a detail panel for the clicked card, and the
 * requests that raise a grade or a parameter. Begin must be called first; it sets the services,
 * subscribes to three events and asks for the grade data that OnCharacterGradeDataRecieved turns
 * into cards. Clicking a card opens a panel whose choices pass through UpgradeAction to
 * SendCharacterUpgradeRequest, and OnCharacterUpgradeCallback applies the answer to the open panel
 * and its card. _requestPending holds back a second request until that answer, and
 * LastAskedUpgrade tells the callback which parameter to raise.
 */
using System.Globalization;
using Game.Client.Analytics;
using IngamePopupMessage;
using Orvane.Client.NativePopupDialog;
using Orvane.Client.UI;
using Orvane.General.MetaGame;
using Orvane.Network.Lobby;
using Quenk.Client;
using Quenk.Client.Network;
using Quenk.Engine;

namespace Orvane.Client.MetaGame;

/// <summary>
/// The grade screen's controller: asks for every character's grade data, shows a card per character, opens a
/// character's detail panel and sends its upgrade and selection requests, then applies the answers.
/// </summary>
public sealed class CharacterGradeManager : Component
{
    /// <summary>
    /// Keyed by character id and rebuilt with each grade data answer. The detail panel is handed
    /// this same dictionary.
    /// </summary>
    private readonly Dictionary<byte, CharacterUpgradeCard> _characterUpgradeCards = new();
    private ServerEventObserver<CharacterGradeDataEvent> _charGradeDataEvent = null!;
    private ServerEventObserver<CharacterUpgradeCallbackEvent> _characterUpgradeCallbackEvent = null!;
    private ServerEventObserver<PlayerAskBalanceCallbackEvent> _balanceEvent = null!;
    private Node _originForCharacterCards = null!;
    /// <summary>
    /// The open detail panel, or null when none is open. The answer handlers check it before they
    /// touch any panel.
    /// </summary>
    private SelectedCharacterGradeInfo? _currentShowInfo;
    private MenuServices _services = null!;
    /// <summary>
    /// Set when an upgrade request goes out and cleared only by OnCharacterUpgradeCallback.
    /// </summary>
    private bool _requestPending;

    /// <summary>
    /// The callback reads no upgrade type from the answer, so it takes the parameter from here.
    /// </summary>
    public CharacterUpgradeType LastAskedUpgrade { get; private set; }

    public IReadOnlyDictionary<byte, CharacterUpgradeCard> Cards => _characterUpgradeCards;

    public SelectedCharacterGradeInfo? CurrentShowInfo => _currentShowInfo;

    /// <summary>The hard balance (upgrades are paid in it) as the server last told it (null until told).</summary>
    /// <summary>The hard balance the server last told (null before it did).</summary>
    public long? HardBalance => MenuModel.Current.Hard.Value;

    public Action? ActionAfterShowUpCard { get; set; }

    /// <summary>
    /// Runs while CurrentShowInfo still points to the closing panel; the reference is cleared right
    /// after.
    /// </summary>
    public Action? ActionAfterHideCardInfo { get; set; }

    public static CharacterGradeManager Create(Node parent)
    {
        Node root = parent.CreateChild("CharacterGrades");
        var manager = root.AddComponent<CharacterGradeManager>();
        manager._originForCharacterCards = root.CreateChild("CharacterCards");
        manager._originForCharacterCards.AddComponent<Label>().Place(40, 110, 1200, 560);
        return manager;
    }

    /// <summary>
    /// Meant to run once after Create. All three subscriptions are made before the first request,
    /// so that its answer finds a handler.
    /// </summary>
    public void Begin()
    {
        _services = MenuServices.Current;
        _charGradeDataEvent = new ServerEventObserver<CharacterGradeDataEvent>(_services.Network);
        _characterUpgradeCallbackEvent = new ServerEventObserver<CharacterUpgradeCallbackEvent>(_services.Network);
        _balanceEvent = new ServerEventObserver<PlayerAskBalanceCallbackEvent>(_services.Network);
        _charGradeDataEvent.Subscribe(OnCharacterGradeDataRecieved);
        _characterUpgradeCallbackEvent.Subscribe(OnCharacterUpgradeCallback);
        _balanceEvent.Subscribe(OnBalance);
        SendCharacterGradeDataRequest();
    }

    public void SendCharacterGradeDataRequest()
    {
        // OnCharacterGradeDataRecieved takes the overlay down. The action passed here shows an
        // error whose OK button leads to Reload.
        MenuOverlay.Show(Host, () => Reloaded("Cant recieve data for character. Game has been reloaded!"));
        _services.Send(new CharacterGradeDataRequest());
    }

    public void SendCharacterUpgradeRequest(byte characterId, CharacterUpgradeType characterUpgradeType)
    {
        // A second click while an answer is awaited is dropped, so two purchases are not sent side
        // by side.
        if (_requestPending)
        {
            return;
        }

        _requestPending = true;
        SetUpgradeButtons(false);
        MenuOverlay.Show(Host, () => Reloaded("Cant recieve callback for upgrade request. Game has been reloaded!"));
        var request = new CharacterUpgradeRequest();
        request.CharacterId.Value = characterId;
        request.UpgradeType.Value = (byte)characterUpgradeType;
        _services.Send(request);
    }

    /// <summary>
    /// Throws away the present cards and builds one for each record, in the order received.
    /// </summary>
    public void OnCharacterGradeDataRecieved(CharacterGradeDataEvent e)
    {
        MenuOverlay.Hide();
        // ToArray takes a snapshot, because destroying a child can change the collection being
        // walked.
        foreach (Node child in _originForCharacterCards.Children.ToArray())
        {
            child.Destroy();
        }

        _characterUpgradeCards.Clear();
        foreach (var data in e.CharactersInfo.Params)
        {
            CharacterUpgradeCard card = UISettings.Instance.UpgradeCharacterCardUI(_originForCharacterCards);
            int index = _characterUpgradeCards.Count;
            card.Node.GetComponent<RoundedPanel>()!.Place((index % 5) * 240, (index / 5) * 280, 200, 256);
            card.Button.Node.Name = "CharacterCard" + data.CharacterId.Value;
            if (data.Unlocked.Value)
            {
                card.Unlock();
            }
            else
            {
                card.Lock();
            }

            card.SetCharacterId(data.CharacterId.Value);
            card.SetGradeLevel(data.CurrentGrade.Value);
            card.IsMaxGrade = data.IsMaxGrade.Value;
            // The selected character comes from the client's own join data, not from this answer.
            if (data.CharacterId.Value == ClientExtendedInfo.SelectedPlayerJoinData.CharacterId)
            {
                card.SetSelected();
            }
            else
            {
                card.Unselect();
            }

            card.Stage_Params = new CharacterUpgradableParams(0, data.Stage_Speed.Value, data.Stage_Acceleration.Value, data.Stage_Cooldown.Value, data.Stage_PunchForce.Value, data.MaxStage.Value);
            card.NextGradePrice = data.NextGradeCost.Value;
            card.SetUpgradeButtonShown(data.IsGradeUpgradeAllowed.Value);
            // Stricter than the button's visibility above: at the maximum grade the button may be
            // shown, yet the upgrade is not allowed.
            card.IsUpgradeAllowed = !data.IsMaxGrade.Value && data.IsGradeUpgradeAllowed.Value;
            card.AddAction(CardButton_OnClick);
            foreach (var pair in data.CurrentGradeParams.Params)
            {
                card.CurrentGradeInfo.Add(pair.Key.Value ?? string.Empty, pair.Value.Value ?? string.Empty);
            }

            card.AddCharacterUI(data.CurrentGrade.Value);
            card.SetupCharacterName();
            card.SetLevel(data.Level.Value);
            _characterUpgradeCards[data.CharacterId.Value] = card;
        }
    }

    public void CardButton_OnClick(CharacterUpgradeCard characterCard)
    {
        SelectedCharacterGradeInfo info = UISettings.Instance.UpgradeCharacterInfoCanvas(Host.Scenes.ActiveScene!);
        _currentShowInfo = info;
        // Passed as a function so that the panel reads the balance of the moment, not the one at
        // opening.
        info.HardBalance = () => HardBalance;
        info.ShowUp(characterCard, _characterUpgradeCards, type => UpgradeAction(characterCard, type));
        ActionAfterShowUpCard?.Invoke();
        // Clearing the reference makes answers that arrive after closing skip the panel:
        // SetUpgradeButtons returns and the two success cases no longer match.
        info.BeforeDestroy = () =>
        {
            ActionAfterHideCardInfo?.Invoke();
            _currentShowInfo = null;
        };
    }

    /// <summary>
    /// Frees the screen for the next request first, whatever the result, and only then looks at
    /// what the server decided.
    /// </summary>
    public void OnCharacterUpgradeCallback(CharacterUpgradeCallbackEvent e)
    {
        MenuOverlay.Hide();
        _requestPending = false;
        SetUpgradeButtons(true);
        var result = (CharacterUpgradeResult)e.Result.Value;
        // Larger values are outside the results handled below, so they are dropped without a
        // message.
        if (e.Result.Value > 5)
        {
            return;
        }

        CharacterUpgradeCard? card = _currentShowInfo?.OpenedCard;
        switch (result)
        {
            // The guard needs an open panel, since the card to change is taken from it. If the
            // panel was closed in the meantime, nothing is applied here.
            case CharacterUpgradeResult.GradeUpgraded when card != null && _currentShowInfo != null:
                card.SetLevel(e.CharacterLevel.Value);
                _currentShowInfo.SetLevelText(e.CharacterLevel.Value);
                card.Stage_Params.GradeLevel++;
                // The stored grade belongs to the selected character, so upgrading another one
                // leaves it alone. A stored 2 becomes 3, and a missing value counts as 0 and
                // becomes 1.
                if (card.CharacterId == Preferences.Storage.GetInt(PreferenceKeys.LOCAL_PLAYER_SELECTED_CHARACTER_ID, 0))
                {
                    Preferences.Storage.SetInt(PreferenceKeys.LOCAL_PLAYER_SELECTED_CHARACTER_GRADE, Preferences.Storage.GetInt(PreferenceKeys.LOCAL_PLAYER_SELECTED_CHARACTER_GRADE, 0) + 1);
                }

                PushUpgradeEvent(card, e.CharacterLevel.Value, card.GradeLevel + 1);
                PopupDialogFacade.Instance.ShowMessage("UPGRADE", "GradeUpgraded", ("OK", PopupButtonStyle.Blue, () => Host.Scenes.ReloadActive()));
                break;
            case CharacterUpgradeResult.ParamUpgraded when card != null && _currentShowInfo != null:
                (UpgradableParams param, Func<byte> stage, Action raise) = LastAskedUpgrade switch
                {
                    CharacterUpgradeType.Param_Speed => (UpgradableParams.Speed, (Func<byte>)(() => card.Stage_Params.ParamStage_Speed), (Action)(() => card.Stage_Params.ParamStage_Speed++)),
                    CharacterUpgradeType.Param_Acceleration => (UpgradableParams.Acceleration, () => card.Stage_Params.ParamStage_Acceleration, () => card.Stage_Params.ParamStage_Acceleration++),
                    CharacterUpgradeType.Param_Cooldown => (UpgradableParams.Cooldown, () => card.Stage_Params.ParamStage_Cooldown, () => card.Stage_Params.ParamStage_Cooldown++),
                    _ => (UpgradableParams.PunchForce, () => card.Stage_Params.ParamStage_PunchForce, () => card.Stage_Params.ParamStage_PunchForce++),
                };
                // Raised before stage() is called, so the analytics event carries the new stage: 3
                // becomes 4 and 4 is reported. The switch above treats any type other than speed,
                // acceleration and cooldown as punch force.
                raise();
                PushUpgradeEvent(card, e.CharacterLevel.Value, stage());
                if (_currentShowInfo.GetParamPanel(param) is ParamPanel panel)
                {
                    // The stage goes up before the refresh calls, so that they work with the new
                    // value.
                    panel.Stage += 1;
                    panel.RefreshPrice();
                    panel.RefreshAbilityLvl();
                    panel.IsCanUpgrade();
                }

                _currentShowInfo.PlayHappyAnimation(2.5f);
                _currentShowInfo.CheckGradeCup();
                card.SetLevel(e.CharacterLevel.Value);
                _currentShowInfo.SetLevelText(e.CharacterLevel.Value);
                break;
            // Nothing was bought, so only a message is shown, and the scene is not reloaded as it
            // is for the refusals below.
            case CharacterUpgradeResult.MaximumReached:
                PopupDialogFacade.Instance.ShowMessage("UPGRADE", "MaximumReached", ("OK", PopupButtonStyle.Blue, () => _currentShowInfo?.PlayHappyAnimation(2.5f)));
                break;
            case CharacterUpgradeResult.Unexpected:
            case CharacterUpgradeResult.NoMoney:
            case CharacterUpgradeResult.ConditionsNotCompleted:
                PopupDialogFacade.Instance.ShowMessage("UPGRADE", result.ToString(), ("OK", PopupButtonStyle.Blue, () => Host.Scenes.ReloadActive()));
                break;
        }
    }

    /// <summary>
    /// The observers are null if the screen is destroyed before Begin, hence the null checks.
    /// </summary>
    protected override void OnDestroy()
    {
        _charGradeDataEvent?.Unsubscribe();
        _characterUpgradeCallbackEvent?.Unsubscribe();
        _balanceEvent?.Unsubscribe();
    }

    /// <summary>
    /// Only the hard balance matters here, as upgrades are paid in it. The model is updated before
    /// the panel is refreshed, because the panel reads the balance from the model through
    /// HardBalance.
    /// </summary>
    private void OnBalance(PlayerAskBalanceCallbackEvent e)
    {
        if (e.MoneyType.Value == (byte)MoneyType.Hard)
        {
            MenuModel.Current.Apply(e);
            _currentShowInfo?.RefreshAffordability();
        }
    }

    private void SetUpgradeButtons(bool enabled)
    {
        if (_currentShowInfo == null)
        {
            return;
        }

        foreach (ParamPanel panel in _currentShowInfo.ParamPanels)
        {
            if (enabled)
            {
                // Enabling asks the panel to judge for itself whether an upgrade is possible, so a
                // button that should stay off is not simply switched on.
                panel.IsCanUpgrade();
            }
            else
            {
                panel.UpgradeButton.Interactable = false;
            }
        }
    }

    /// <summary>
    /// Parameter upgrades are sent at once, while a grade is sent only after YES in a dialog that
    /// names its price.
    /// </summary>
    private void UpgradeAction(CharacterUpgradeCard card, CharacterUpgradeType type)
    {
        if (type != CharacterUpgradeType.Grade)
        {
            SendCharacterUpgradeRequest(card.CharacterId, type);
            LastAskedUpgrade = type;
            return;
        }

        void BuyGrade()
        {
            SendCharacterUpgradeRequest(card.CharacterId, CharacterUpgradeType.Grade);
            LastAskedUpgrade = CharacterUpgradeType.Grade;
        }

        PopupDialogFacade.Instance.ShowMessage("Confirm", string.Format(CultureInfo.InvariantCulture, "Get grade for {0} ?", card.NextGradePrice),
            ("YES", PopupButtonStyle.Blue, BuyGrade),
            ("NO", PopupButtonStyle.Blue, null));
    }

    /// <summary>
    /// Does nothing without an analytics manager. The type comes from LastAskedUpgrade, and the
    /// caller passes the level reached. The last key ends in the escaped character, not a Latin x,
    /// so retyping it would send a different key.
    /// </summary>
    private void PushUpgradeEvent(CharacterUpgradeCard card, int characterLevel, int parameterLevel) =>
        AnalyticsManager.Instance?.PushEvent("pers_update", new Dictionary<string, object>
        {
            ["pers_id"] = card.CharacterId,
            ["parameter_type"] = LastAskedUpgrade.ToString(),
            ["character_level"] = characterLevel,
            ["parameter_level"] = parameterLevel,
            ["league_ma\u0445"] = Preferences.Storage.GetInt(PreferenceKeys.MAX_PLAYED_LEAGUE, 0),
        });

    /// <summary>
    /// Despite its name it only shows the message; the reload happens when the player presses OK.
    /// </summary>
    private void Reloaded(string message) =>
        PopupDialogFacade.Instance.ShowMessage("ERROR", message, ("OK", PopupButtonStyle.Blue, Reload));

    /// <summary>
    /// Drops the connection before the startup scene is loaded, so the game starts again without
    /// the old session.
    /// </summary>
    private void Reload()
    {
        GameLauncher.Instance?.Disconnect();
        Host.Scenes.LoadScene(StartupScene.INDEX);
    }
}
