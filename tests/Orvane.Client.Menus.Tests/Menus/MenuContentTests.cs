/*
 * Checks the texts and choices the menus derive from content and from server events, without a
 * server. The tests build the events by hand, pass them straight to the handler of the widget
 * concerned, and read back its text, its buttons or the shared MenuModel. Where the drawn screen
 * matters too, a frame is run before Shows is asked. The two helpers at the end fill in balance
 * and gift events.
 */
using Orvane.Client.UI;
using Orvane.Config.MapTool;
using Orvane.General.MetaGame;
using Orvane.General.MetaGame.DailyQuest;
using Orvane.Network.Lobby;
using Quenk.Engine;

namespace Orvane.Client.Tests.Menus;

/// <summary>What the menus show comes from the content and the menu model: display names, prizes, keys, balances.</summary>
public sealed class MenuContentTests
{
    [Fact]
    public void Every_map_quest_type_and_character_has_a_display_text_in_the_content()
    {
        UISettings settings = UISettings.Instance;
        // The enum itself is the list, so a newly added map without a display name fails here, and
        // the message names it.
        Assert.All(Enum.GetValues<MapConfig.Identifier>(), map => Assert.False(string.IsNullOrEmpty(settings.FindMapName(map)), map.ToString()));
        Assert.All(Enum.GetValues<DailyQuestTypes>(), quest => Assert.False(string.IsNullOrEmpty(settings.FindQuestName((byte)quest)), quest.ToString()));
        for (byte id = 0; id < Rig.RigLibrary.CharacterCount; id++)
        {
            Assert.Contains(settings._characterTexts, t => t.CharacterId == id && t.Name.Length > 0);
        }
    }

    [Fact]
    public void The_map_chooser_shows_display_names_and_sets_the_match_choice()
    {
        using var menu = new OfflineMenu();
        menu.Menu.UI.Navigation_ShowSelectBet();
        menu.Engine.Frame();
        Assert.Equal("Map: Vestan Arena", menu.Menu.Map.ShownText);
        // The content's identifier must not reach the screen in place of the display name.
        Assert.False(menu.Engine.Shows("VestanLikeMap"));
        menu.Engine.Click("MapNext");
        Assert.Equal("Map: Training Ground", menu.Menu.Map.ShownText);
        // One click must reach both holders of the choice, the menu model and ClientExtendedInfo;
        // if they differed, the menu would show one map while other code read another.
        Assert.Equal(MapConfig.Identifier.TestMap, MenuModel.Current.Map.Value);
        Assert.Equal(MapConfig.Identifier.TestMap, ClientExtendedInfo.SelectedMapId);
    }

    [Fact]
    public void The_bets_follow_the_soft_balance_the_server_told_not_the_label()
    {
        using var menu = new OfflineMenu();
        LeagueAndBetsManager leagues = menu.Menu.Leagues;
        menu.Menu.UI.Navigation_ShowSelectBet();
        var info = new LeagueInfoCallbackEvent();
        info.AvaliableLeague.Value = new byte[] { 0, 1 };
        // With every league coefficient at 10, the bets 1, 2 and 5 cost 10, 20 and 50. The
        // balances used below are picked around these sums.
        info.InitialBets.Value = new byte[] { 1, 2, 5 };
        info.BetsByLeagueCoefficients.Value = new byte[] { 10, 10, 10 };
        info.PrizeForBetsCoefficients.Value = new byte[] { 2, 2, 2 };
        leagues.ProceedRecievedData(info);
        leagues.LeagueButtons[1].OnClick();

        // Not known yet: every bet may be tried (the server judges it).
        Assert.Null(menu.Menu.SoftBalanceValue);
        Assert.All(leagues.League.BetButons, b => Assert.True(b.Button.Interactable));

        // The server tells 25: the label shows it with its zeros, the bets above it close at once.
        menu.Menu.Soft.OnBalance(Balance(MoneyType.Soft, 25));
        Assert.Equal(25, MenuModel.Current.Soft.Value);
        Assert.Equal(25, menu.Menu.SoftBalanceValue);
        Assert.Equal("25", menu.Menu.Soft.Text);
        // 25 covers the bets of 10 and 20 but not the one of 50.
        Assert.Equal(new[] { true, true, false }, leagues.League.BetButons.Select(b => b.Button.Interactable));

        // Another money's event changes nothing; a bigger soft balance opens the last bet.
        menu.Menu.Soft.OnBalance(Balance(MoneyType.Hard, 1000));
        // 1000 would open every bet if hard money were taken for soft.
        Assert.Equal(25, menu.Menu.SoftBalanceValue);
        menu.Menu.Soft.OnBalance(Balance(MoneyType.Soft, 50));
        // 50 equals the dearest bet exactly, so a bet that takes the whole balance is open.
        Assert.Equal(new[] { true, true, true }, leagues.League.BetButons.Select(b => b.Button.Interactable));
        Assert.Equal("50", menu.Menu.Soft.Text);
    }

    [Fact]
    public void A_gift_card_shows_every_prize_of_its_day()
    {
        using var menu = new OfflineMenu();
        DailyGiftWindow gift = menu.Menu.Gift;
        menu.Menu.UI.Navigation_ShowDailyGift();
        var data = new DailyGiftDataEvent();
        // Two prizes share day 0 and must both land on card 0, in the order they were added. A
        // character is shown by its name, money as "+ " and the amount.
        data.GiftInfos.Add(GiftInfo(0, GiftTypes.Character, 0));
        data.GiftInfos.Add(GiftInfo(0, GiftTypes.SoftMoney, 1000));
        data.GiftInfos.Add(GiftInfo(1, GiftTypes.HardMoney, 5));
        gift.OnGiftData(data);
        Assert.Equal(new[] { "Bolt", "+ 1000" }, gift.Cards[0].PrizeTexts);
        Assert.Equal(new[] { "+ 5" }, gift.Cards[1].PrizeTexts);
        menu.Engine.Frame();
        Assert.True(menu.Engine.Shows("Bolt"));
        Assert.True(menu.Engine.Shows("+ 1000"));
    }

    [Fact]
    public void The_gift_counter_counts_down_to_the_next_gift_and_then_says_get_it()
    {
        using var menu = new OfflineMenu();
        menu.Menu.UI.Navigation_BackToLoginIn();
        DailyGiftTimeCounter counter = menu.Menu.GiftCounter;
        var time = new DailyGiftTimeCheckEvent();
        // 90000 seconds are 25 hours. The text starts one second lower, at one day and 00:59:59,
        // and shows only the hours, minutes and seconds left over beside the whole day.
        time.SecondsToOpen.Value = 90000;
        counter.OnTime(time);
        Assert.Equal("00:59:59", counter.Text);
        Assert.False(counter.IsReady);
        time.SecondsToOpen.Value = 2;
        counter.OnTime(time);
        Assert.Equal("00:00:01", counter.Text);
        // Slightly more than the 2 seconds told, so that the countdown is surely past zero
        // whatever the frame steps add up to.
        menu.Engine.RunSeconds(2.1);
        Assert.Equal("Get it!", counter.Text);
        Assert.True(counter.IsReady);
        menu.Engine.Frame();
        Assert.True(menu.Engine.Shows("Get it!"));
    }

    [Fact]
    public void The_tutorial_names_the_ability_keys_the_match_uses()
    {
        // Single throws when the page is missing or its title occurs twice, so a renamed page
        // fails here at once.
        string page = VideoTutorial.Pages.Single(p => p.Title == "Abilities").Text;
        // The labels come from the match's own key table, so changing a key there without changing
        // the tutorial's text fails this test.
        foreach ((Key _, Key _, GamepadButton _, string label) in MatchControls.AbilityKeys)
        {
            Assert.Contains(label, page, StringComparison.Ordinal);
        }

        Assert.Contains("1 to " + MatchControls.ABILITY_SLOTS, page, StringComparison.Ordinal);
        // Agrees with the line above only while the slot count is not 3; with three slots the two
        // checks would contradict each other.
        Assert.DoesNotContain("1 to 3", page, StringComparison.Ordinal);
    }

    private static PlayerAskBalanceCallbackEvent Balance(MoneyType type, long value)
    {
        var e = new PlayerAskBalanceCallbackEvent();
        e.MoneyType.Value = (byte)type;
        e.Balance.Value = value;
        return e;
    }

    /// <summary>
    /// The meaning of the value follows the type: a character's id for Character, an amount for the
    /// two kinds of money. The week is fixed at 0, so the day alone picks the card.
    /// </summary>
    private static Orvane.Gameplay.World.Transmit.DailyGiftInfoTransmitParam GiftInfo(int day, GiftTypes type, int value)
    {
        var p = new Orvane.Gameplay.World.Transmit.DailyGiftInfoTransmitParam();
        p.Day.Value = day;
        p.Week.Value = 0;
        p.GiftType.Value = (byte)type;
        p.Value.Value = value;
        return p;
    }
}
