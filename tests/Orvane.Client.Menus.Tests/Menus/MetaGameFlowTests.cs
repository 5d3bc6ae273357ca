using System.Globalization;
using Orvane.Client.MetaGame;
using Orvane.Client.Tests.Support;
using Orvane.Client.UI;
using Orvane.General.MetaGame;
using Quenk.Client;
using Quenk.Engine;

namespace Orvane.Client.Tests.Menus;

/// <summary>The lobby windows against the game server program and a real database, as a registered player uses them.</summary>
public sealed class MetaGameFlowTests
{
    [Fact]
    public void Gift_quests_tournament_and_a_bet_work_against_the_server()
    {
        using LogCapture log = LogCapture.Begin();
        using MenuRig rig = Registered(takeFirstGift: false);
        MainMenu menu = rig.Menu;
        rig.Until(() => menu.Soft.Text.Length > 0 && menu.Hard.Text.Length > 0, "both balances");

        // The gift: a new player's window opened by itself, without a close button; today's card is selected and
        // opening it adds a money prize to the balance shown.
        Assert.Equal(MainMenuNavigationStates.DailyGiftWindow, menu.UI.CurrentState);
        Assert.Equal(GiftWindowOpenMode.NoCloseButton, menu.Gift.OpenMode);
        rig.Until(() => menu.Gift.Today != null && menu.Gift.GetGiftButton.Interactable && PleaseStandByWindow.PleaseStandBy.Instance?.IsShown != true, "the gift week with today's gift ready");
        Assert.Equal(7, menu.Gift.Cards.Count);
        ClientExtendedInfo.DailyGiftInfo today = menu.Gift.Today!.Info;
        BalanceHolder paid = today.GiftType == GiftTypes.HardMoney ? menu.Hard : menu.Soft;
        long before = long.Parse(paid.Text, CultureInfo.InvariantCulture);
        rig.Engine.Click("GetGiftButton");
        rig.Until(() => rig.Engine.Shows("Gift recieved!"), "the gift's answer");
        if (today.GiftType is GiftTypes.HardMoney or GiftTypes.SoftMoney)
        {
            rig.Until(() => long.Parse(paid.Text, CultureInfo.InvariantCulture) == before + today.Value, "the balance to grow by the gift");
        }

        Assert.False(menu.Gift.GetGiftButton.Interactable);
        rig.Engine.Click("OK");
        rig.Until(() => menu.UI.CurrentState == MainMenuNavigationStates.LoginIn, "the window to close");

        // The home screen's gift counter asked the server: the next gift is a reload period away.
        rig.Until(() => TimeSpan.TryParse(menu.GiftCounter.Text, CultureInfo.InvariantCulture, out TimeSpan left) && left > TimeSpan.Zero, "the gift counter's countdown");
        Assert.False(menu.GiftCounter.IsReady);

        // Quests: the cards the server sent, with their progress.
        menu.UI.Navigation_ShowDailyQuest();
        rig.Until(() => menu.Quests.Cards.Count > 0 && ClientExtendedInfo.DailyQuestData.Count == menu.Quests.Cards.Count && PleaseStandByWindow.PleaseStandBy.Instance?.IsShown != true, "the quests");
        foreach (var card in menu.Quests.Cards.Values)
        {
            Assert.Equal(card.Record.CurrentProgress.Value + "/" + card.Record.TargetProgress.Value, card.ProgressText);
        }

        menu.UI.Navigation_BackToLoginIn();
        rig.Engine.Frame();

        // Tournament: the leaderboard holds the player's own line.
        rig.Engine.Click("TournamentButton");
        rig.Until(() => menu.Tournament.SeasonText.StartsWith("Will end in ", StringComparison.Ordinal), "the leaderboard");
        Assert.Equal(ClientExtendedInfo.LocalPlayerName, menu.Tournament.PlayerInfo.Values[0]);
        menu.Tournament.Hide();

        // A league and a bet: the room search goes out with them and the server answers it.
        rig.Engine.Click("PlayButton");
        rig.Until(() => menu.Leagues.LeagueButtons.Count > 0 && PleaseStandByWindow.PleaseStandBy.Instance?.IsShown != true, "the leagues");
        rig.Engine.Frame();
        Assert.Equal("1", menu.Leagues.League.BetButons[0].Cost);
        rig.Engine.Click("League1");
        rig.Engine.Frame();
        Assert.Equal(new[] { "10", "20", "50" }, menu.Leagues.League.BetButons.Select(b => b.Cost));
        Assert.Equal("WIN +20", menu.Leagues.League.BetButons[0].Prize);
        rig.Engine.Click("League0");
        rig.Engine.Frame();

        // Escape answers the bet's question No: the bet screen stays and no search goes out.
        rig.Engine.Click("BetMin");
        Assert.True(rig.Engine.Shows("Are you sure you want to place bet 1?"));
        rig.Engine.Tap(Key.Escape);
        Assert.False(rig.Engine.Shows("Are you sure you want to place bet 1?"));
        Assert.Equal(MainMenuNavigationStates.SelectBetValue, menu.UI.CurrentState);
        Assert.False(log.Contains("SendFindMeRoomRequest"));
        rig.Engine.Click("BetMin");
        rig.Engine.Click("Place bet");
        Assert.Equal((byte)0, ClientExtendedInfo.SelectedPlayerJoinData.LeagueId);
        Assert.Equal("WIN +2", ClientExtendedInfo.SelectedPlayerJoinData.FormattedBetPrize);
        Assert.True(log.Contains("SendFindMeRoomRequest"));

        // The product analytics line of the search: the league and the bet type as numbers, and the cohort's month.
        string betLine = File.ReadAllLines(Game.Client.Analytics.ProductAnalyticService.Backend.Path).Last(l => l.Contains("\"event\":\"Bet\"", StringComparison.Ordinal));
        Newtonsoft.Json.Linq.JToken args = Newtonsoft.Json.Linq.JObject.Parse(betLine)["args"]!;
        Assert.Equal(Newtonsoft.Json.Linq.JTokenType.Integer, args["bet"]!.Type);
        Assert.Equal((int)BetTypes.Min, (int)args["bet"]!);
        Assert.Equal(0, (int)args["league"]!);
        Assert.InRange((int)args["cohort_month"]!, 1, 12);
        Assert.Equal(ClientExtendedInfo.PlayerEnterDate!.Value.Month, (int)args["cohort_month"]!);
        rig.Until(() => log.Contains("Send OnRoomFound"), "the room search's answer");
        Assert.DoesNotContain(log.Lines, l => l.Level == Log.Level.Error);
    }

    [Fact]
    public void An_upgrade_changes_the_card_and_the_balance()
    {
        using LogCapture log = LogCapture.Begin();
        using MenuRig rig = Registered();
        rig.Until(() => rig.Menu.Soft.Text.Length > 0, "the balance");
        rig.Engine.Click("CharactersButton");
        rig.Until(() => rig.Engine.Host.Scenes.ActiveScene!.BuildIndex == GradeScene.INDEX && FindManager(rig)?.Cards.Count > 0 && PleaseStandByWindow.PleaseStandBy.Instance?.IsShown != true, "the grade screen's cards");
        CharacterGradeManager grades = FindManager(rig)!;
        rig.Until(() => grades.HardBalance != null, "the hard balance");
        long balance = grades.HardBalance!.Value;
        byte selected = ClientExtendedInfo.SelectedPlayerJoinData.CharacterId;
        CharacterUpgradeCard card = grades.Cards[selected];
        rig.Engine.Click("CharacterCard" + selected);
        SelectedCharacterGradeInfo info = grades.CurrentShowInfo!;
        ParamPanel speed = info.GetParamPanel(UpgradableParams.Speed)!;
        float stage = speed.Stage;
        int price = speed.CurrentPrice;
        Assert.True(balance >= price, "a new player can pay the first stage: " + balance + " for " + price + " at stage " + stage);
        rig.Engine.Click("UpgradeSpeed");
        rig.Engine.Frame();
        Assert.True(speed.IsPopupShown);
        Assert.False(speed.IsButtonInUpgradeState);

        // The price asked wears the icon of the balance that pays it (the crystals, as the server charges).
        IconSprite? asked = DrawnIcon(rig, "ParamPriceIcon", speed.Node);
        IconSprite? paying = DrawnIcon(rig, "BalanceIcon", rig.Engine.Host.Ui.Drawn.Select(w => w.Node.GetComponent<BalanceHolder>()).First(b => b?.MoneyType == MoneyType.Hard)!.Node);
        Assert.Equal(paying?.Glyph, asked?.Glyph);
        Assert.Equal(paying?.Color, asked?.Color);
        rig.Engine.Click("UpgradeSpeed");
        rig.Until(() => speed.Stage == stage + 1, "the upgraded stage");
        Assert.Equal(stage + 1, card.Stage_Params.ParamStage_Speed);
        rig.Until(() => grades.HardBalance == balance - price, "the balance less the price");

        // Escape is the back key here too: it closes the character's panel first, then leaves for the menu's home.
        rig.Engine.Tap(Key.Escape);
        Assert.Null(grades.CurrentShowInfo);
        Assert.Equal(GradeScene.INDEX, rig.Engine.Host.Scenes.ActiveScene!.BuildIndex);
        rig.Engine.Tap(Key.Escape);
        rig.Until(() => rig.Engine.Host.Scenes.ActiveScene!.BuildIndex == MainMenuScene.INDEX && rig.Menu.UI.CurrentState == MainMenuNavigationStates.LoginIn, "the menu's home after the grade screen");
        Assert.DoesNotContain(log.Lines, l => l.Level == Log.Level.Error);
    }

    /// <summary>The picture of the icon named <paramref name="name"/> drawn in the last frame under <paramref name="under"/>.</summary>
    private static IconSprite? DrawnIcon(MenuRig rig, string name, Node under) =>
        rig.Engine.Host.Ui.Drawn.OfType<IconView>().Single(v => v.Node.Name == name && Within(v.Node, under)).Sprite;

    private static bool Within(Node node, Node under)
    {
        for (Node? n = node; n != null; n = n.Parent)
        {
            if (n == under)
            {
                return true;
            }
        }

        return false;
    }

    private static CharacterGradeManager? FindManager(MenuRig rig) =>
        rig.Engine.Host.Scenes.Find("CharacterGrades")?.GetComponent<CharacterGradeManager>();

    /// <summary>A new player past the tutorial: its first gift window opens by itself; <paramref name="takeFirstGift"/> takes it.</summary>
    private static MenuRig Registered(bool takeFirstGift = true)
    {
        var rig = new MenuRig(MenuGameServer.Port).Start();
        Preferences.Storage.SetInt(PreferenceKeys.TUTORIAL_PROGRESS, 1);
        rig.UntilNicknameWindow();
        rig.Engine.TypeInto("NicknameInput", "meta" + Guid.NewGuid().ToString("N")[..8]);
        rig.Engine.Click("NicknameApprove");
        rig.Until(() => rig.Menu.UI.CurrentState == MainMenuNavigationStates.DailyGiftWindow, "the login and the first gift window");
        rig.Engine.Frame();
        if (takeFirstGift)
        {
            rig.Until(() => rig.Menu.Gift.GetGiftButton.Interactable && PleaseStandByWindow.PleaseStandBy.Instance?.IsShown != true, "the first gift ready");
            rig.Engine.Click("GetGiftButton");
            rig.Until(() => rig.Engine.Shows("Gift recieved!"), "the gift's answer");
            rig.Engine.Click("OK");
            rig.Until(() => rig.Menu.UI.CurrentState == MainMenuNavigationStates.LoginIn, "the home screen");
        }

        return rig;
    }
}
