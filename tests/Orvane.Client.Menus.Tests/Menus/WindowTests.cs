/*
 * Drives the menu windows in process and checks their texts, button states and navigation, with no
 * game server. A test builds an OfflineMenu, fills a callback event with the small builder methods
 * below, and hands it straight to the window's own handler, as if the answer had come over the
 * network. Clicks made through the engine need the menu's frames to run, while direct calls such
 * as SelectLeagueCard act at once. Preferences.Storage and ClientExtendedInfo are reached
 * statically, so a test sets the entries it depends on before it acts, and what it writes there is
 * not tied to its own menu object.
 */
using Orvane.Client.MetaGame;
using Orvane.Client.UI;
using Orvane.Gameplay.World.Transmit;
using Orvane.General.MetaGame;
using Orvane.Network.Lobby;
using Quenk.Client;
using Quenk.Engine;

namespace Orvane.Client.Tests.Menus;

public sealed class WindowTests
{
    /// <summary>
    /// The filter looks at the end of the text, since it runs as the player types: "ab@" loses its
    /// last character, but "a@b" passes because the end is a plain letter. The emoji is two UTF-16
    /// chars in C#, and both must go; cutting one would leave half a pair after "ab".
    /// </summary>
    [Theory]
    [InlineData("abc", "abc")]
    [InlineData("ab@", "ab")]
    [InlineData("ab ", "ab")]
    [InlineData("ab'", "ab")]
    [InlineData("abé", "ab")]
    [InlineData("a@b", "a@b")]
    [InlineData("ab😀", "ab")]
    [InlineData("", "")]
    public void Only_the_last_typed_character_is_filtered(string typed, string kept) => Assert.Equal(kept, NicknameRegistration.Filter(typed));

    /// <summary>
    /// The limit is exclusive: 254 characters pass and 255 do not. The empty nickname is refused
    /// too, so the accepted lengths run from 1 to 254.
    /// </summary>
    [Theory]
    [InlineData(254, true)]
    [InlineData(255, false)]
    [InlineData(0, false)]
    public void Nicknames_under_255_characters_are_accepted(int length, bool accepted) =>
        Assert.Equal(accepted, NicknameRegistration.IsAcceptable(new string('n', length)));

    [Fact]
    public void A_nickname_of_spaces_is_refused() => Assert.False(NicknameRegistration.IsAcceptable("   "));

    /// <summary>
    /// With the usual numbering F(0)=0, F(1)=1, the factor for a stage is F(stage + 2): stage 0
    /// gives 1, stage 3 gives 5, so 500 for a base of 100. Stage -2 lands on F(0) and costs
    /// nothing, which pins the lower end of the sequence.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 200)]
    [InlineData(2, 300)]
    [InlineData(3, 500)]
    [InlineData(4, 800)]
    [InlineData(-2, 0)]
    public void A_stage_costs_the_base_price_times_a_fibonacci_number(int stage, int price) =>
        Assert.Equal(price, ParamPanel.GetParamGradeCost(stage, 100));

    /// <summary>
    /// A league's costs are the initial bets times the coefficients of the steps below it: league 0
    /// keeps 1, 2, 5, and league 3 multiplies by 10 three times to reach 1000, 2000, 5000. A prize
    /// is the cost times the prize coefficient of that bet, here 2.
    /// </summary>
    [Theory]
    [InlineData(0, new long[] { 1, 2, 5 }, new long[] { 2, 4, 10 })]
    [InlineData(1, new long[] { 10, 20, 50 }, new long[] { 20, 40, 100 })]
    [InlineData(3, new long[] { 1000, 2000, 5000 }, new long[] { 2000, 4000, 10000 })]
    public void Bets_are_priced_as_the_server_prices_them(byte league, long[] costs, long[] prizes)
    {
        (long[] c, long[] p) = LeagueAndBetsManager.BetsOf(league, new long[] { 1, 2, 5 }, new byte[] { 10, 10, 10 }, new byte[] { 2, 2, 2 }, 3);
        Assert.Equal(costs, c);
        Assert.Equal(prizes, p);
        for (int j = 0; j < 3; j++)
        {
            // The computed costs must equal the shared LeagueAndBets table, so a change to either
            // one alone fails here. The cast relies on BetTypes numbering the bets from 0 in the
            // same order as the cost array.
            Assert.Equal(LeagueAndBets.GetBet(league, (BetTypes)j)!.Cost, c[j]);
        }
    }

    [Fact]
    public void The_league_panel_shows_abbreviated_costs_and_blocks_bets_the_balance_does_not_cover()
    {
        using LogCapture log = LogCapture.Begin();
        using var menu = new OfflineMenu();
        LeagueAndBetsManager leagues = menu.Menu.Leagues;
        // The balance is read through a delegate, and 25 is picked to fall between the bets of
        // league 1 (10, 20, 50), so one league shows both open and blocked buttons.
        leagues.SoftBalance = () => 25;
        leagues.ProceedRecievedData(LeagueInfo());
        Assert.Equal(new[] { "1", "2", "5" }, leagues.League.BetButons.Select(b => b.Cost));
        Assert.Equal("WIN +2", leagues.League.BetButons[0].Prize);
        Assert.Equal("Sandlot", leagues.LeagueButtons[0].LeagueName);
        // League 3 costs 1000, 2000 and 5000, which checks the K abbreviation and, with a balance
        // of 25, blocks all three bets. The click also stores the league as the last selected one.
        leagues.LeagueButtons[3].OnClick();
        Assert.Equal(new[] { "1K", "2K", "5K" }, leagues.League.BetButons.Select(b => b.Cost));
        Assert.All(leagues.League.BetButons, b => Assert.False(b.Button.Interactable));
        Assert.Equal(3, Preferences.Storage.GetInt(PreferenceKeys.LAST_SELECTED_LEAGUE));
        // 10 and 20 are covered by 25 while 50 is not, so just the last button is blocked. The
        // earlier blocking must be undone here, not only added to.
        leagues.LeagueButtons[1].OnClick();
        Assert.Equal(new[] { true, true, false }, leagues.League.BetButons.Select(b => b.Button.Interactable));

        // The chosen league again: raised, but nothing rescaled or stored.
        int raised = 0;
        leagues.OnLeagueSelected = () => raised++;
        // 9 is a marker that no league in this test has: if choosing league 1 again wrote the
        // preference, the marker would be replaced by 1.
        Preferences.Storage.SetInt(PreferenceKeys.LAST_SELECTED_LEAGUE, 9);
        leagues.SelectLeagueCard(1);
        Assert.Equal(1, raised);
        Assert.Equal(9, Preferences.Storage.GetInt(PreferenceKeys.LAST_SELECTED_LEAGUE));

        // A league number without a button must end in a logged warning and not in an exception.
        leagues.SelectLeagueCard(42);
        Assert.True(log.Contains("League buttons not found for 42!", Log.Level.Warning));
    }

    [Fact]
    public void The_gift_week_marks_taken_days_selects_today_and_previews_a_combined_day()
    {
        using LogCapture log = LogCapture.Begin();
        using var menu = new OfflineMenu();
        DailyGiftWindow gift = menu.Menu.Gift;
        menu.Menu.UI.Navigation_ShowDailyGift();
        var data = new DailyGiftDataEvent();
        // Seven days with values 10 to 70. Day 2 is the combined one and carries 30 as its soft
        // part; its hard part follows as a separate record.
        for (int day = 0; day < 7; day++)
        {
            data.GiftInfos.Add(GiftInfo(day, day == 2 ? GiftTypes.SoftAndHardMoneyCombo : GiftTypes.SoftMoney, 10 * (day + 1)));
        }

        // A second record for a day that already has a card joins that card as additional info.
        // Eight records therefore give seven cards, and the preview of day 2 reads both values, 30
        // and 7.
        data.GiftInfos.Add(GiftInfo(2, GiftTypes.HardMoney, 7));
        gift.OnGiftData(data);
        // Days count from 0, so day 2 leaves cards 0 and 1 taken and has the header "3 day". 3725
        // seconds are 1 h 2 min 5 s, and the button shows one second less, 01:02:04, staying
        // blocked while time remains.
        gift.OnGiftState(State(day: 2, seconds: 3725));
        Assert.Equal(7, gift.Cards.Count);
        Assert.Equal(new[] { true, true, false, false, false, false, false }, gift.Cards.Select(c => c.IsReceived));
        Assert.Same(gift.Cards[2], gift.Today);
        Assert.True(gift.Cards[2].IsHaveAdditionalInfos);
        Assert.Equal("+ 30  + 7", gift.PreviewText);
        Assert.Equal("3 day", gift.Cards[2].Header);
        Assert.Equal("01:02:04", gift.GetGiftButton.Text);
        Assert.False(gift.GetGiftButton.Interactable);

        // Zero seconds opens the button and swaps the countdown for its label. Day 6 is the last
        // of the seven, which sets IsLastDayOfWeek.
        gift.OnGiftState(State(day: 6, seconds: 0));
        Assert.True(gift.GetGiftButton.Interactable);
        Assert.Equal("GET GIFT", gift.GetGiftButton.Text);
        Assert.True(gift.IsLastDayOfWeek);
        var opened = new DailyGiftOpenResultEvent();
        opened.Result.Value = (byte)DailyGiftOpenResult.Successful;
        // 90000 seconds are 25 hours. One second less is 24:59:59, and the text carries only the
        // hours within a day, hence 00:59:59.
        opened.SecondsToOpen.Value = 90000;
        gift.OnOpenResult(opened);
        Assert.Equal("00:59:59", gift.GetGiftButton.Text);
        menu.Engine.Frame();
        // Confirming the result empties the shared gift list and leads back to the home state, so
        // the next opening does not start from the old week.
        menu.Engine.Click("OK");
        Assert.Empty(ClientExtendedInfo.DailyGiftData);
        Assert.Equal(MainMenuNavigationStates.LoginIn, menu.Menu.UI.CurrentState);
    }

    [Fact]
    public void A_quest_once_complete_keeps_its_mark_and_an_unknown_quest_is_logged()
    {
        using LogCapture log = LogCapture.Begin();
        using var menu = new OfflineMenu();
        var quests = menu.Menu.Quests;
        menu.Menu.UI.Navigation_ShowDailyQuest();
        var data = new QuestDataCallbackEvent();
        // Cards are looked up by quest type, not by position: WinXGames is found under 1 and
        // PlayXTime under 5, which is why two quests can be read at those indexes.
        data.QuestData.Add(Quest(DailyQuestTypes.WinXGames, 1, 3, 40));
        data.QuestData.Add(Quest(DailyQuestTypes.PlayXTime, 0, 10, 5));
        quests.OnQuestData(data);
        Assert.Equal("Win matches", quests.Cards[1].Header);
        Assert.Equal("Finish matches", quests.Cards[5].Header);
        Assert.Equal("+ 40", quests.Cards[1].RewardText);
        Assert.Equal("1/3", quests.Cards[1].ProgressText);

        // One message mixes a known and an unknown type. Type 1 reaches its target of 3 and is
        // complete, while type 4 has no card and only causes the warning checked below.
        quests.OnQuestProgress(Progress((1, 3), (4, 2)));
        Assert.True(quests.Cards[1].IsComplete);
        // A lower progress that arrives after completion must not take the mark away or turn the
        // text back to 2/3.
        quests.OnQuestProgress(Progress((1, 2)));
        Assert.True(quests.Cards[1].IsComplete);
        Assert.Equal("3/3", quests.Cards[1].ProgressText);
        Assert.True(log.Contains("Daily quest card not found!", Log.Level.Warning));

        // A second showing builds the cards from the kept quests.
        menu.Menu.UI.Navigation_BackToLoginIn();
        menu.Menu.UI.Navigation_ShowDailyQuest();
        Assert.Equal(2, quests.Cards.Count);
    }

    [Fact]
    public void The_tournament_shows_dashes_for_no_score_cups_for_the_top_and_counts_down()
    {
        using LogCapture log = LogCapture.Begin();
        using var menu = new OfflineMenu();
        Tournament tournament = menu.Menu.Tournament;
        var info = new TournamentInfoCallbackEvent();
        // 61999 ms hold 61 whole seconds, and the countdown shows one less, so the text is
        // 00:01:00.
        info.TimeToResetInMS.Value = 61999;
        // First place with a score of 0: score and reward become dashes, and the row gets no cup
        // despite its position. The nickname contains markup to check that the row keeps it as
        // literal text.
        info.TopInfo.Add(Row(1, "<color=red>Ann</color>", 0, 0, false));
        info.TopInfo.Add(Row(2, "Bob", 30, 5, false));
        // The row flagged as self also feeds the player panel, whose values are nickname,
        // position, score, then the current and next saved scores. Position 7 gets no cup although
        // it has a score.
        info.TopInfo.Add(Row(7, "Me", 12, 0, true));
        info.CurrentSavedScore.Value = 10;
        info.NextSavedScore.Value = 20;
        bool filled = false;
        tournament.OnTopIsFilled = () => filled = true;
        tournament.OnTournamentInfo(info);
        Assert.True(filled);
        Assert.Equal("Will end in 00:01:00", tournament.SeasonText);
        Assert.Equal(new[] { "---", "30", "12" }, tournament.Rows.Select(r => r.ScoreText));
        Assert.Equal("---", tournament.Rows[0].RewardText);
        Assert.Equal("<color=red>Ann</color>", tournament.Rows[0].NickNameText);
        Assert.Equal(new[] { false, true, false }, tournament.Rows.Select(r => r.ShowsSpecialIcon));
        Assert.Equal(new[] { "Me", "7", "12", "10", "20" }, tournament.PlayerInfo.Values);
        Assert.Equal(3 * Tournament.ROW_HEIGHT, tournament.ContentHeight);

        // An event without rows raises OnTopIsEmpty and leaves the player's position as dashes,
        // replacing the 7 from the previous answer.
        var empty = new TournamentInfoCallbackEvent();
        bool wasEmpty = false;
        tournament.OnTopIsEmpty = () => wasEmpty = true;
        tournament.OnTournamentInfo(empty);
        Assert.True(wasEmpty);
        Assert.Equal("------", tournament.PlayerInfo.Values[1]);
    }

    [Fact]
    public void A_balance_is_led_by_zeros_and_only_a_later_change_is_announced()
    {
        using var menu = new OfflineMenu();
        BalanceHolder soft = menu.Menu.Soft;
        int changes = 0;
        soft.OnTextChanged = () => changes++;
        // The first balance only fills the field and is not announced. The number is padded to
        // seven digits, so 150 needs four zeros, kept in a text of their own.
        soft.OnBalance(Balance(MoneyType.Soft, 150));
        Assert.Equal("150", soft.Text);
        Assert.Equal("0000", soft.LeadingZeros);
        Assert.Equal(0, changes);
        // The holder belongs to soft money, so an answer about hard money leaves its text alone.
        // The count of 1 further down also proves that it was not announced.
        soft.OnBalance(Balance(MoneyType.Hard, 9));
        Assert.Equal("150", soft.Text);
        // Seven digits fill the whole width, so no zeros are left. This is the first real change,
        // hence one announcement, and the value is stored under a key that ends in the money type.
        soft.OnBalance(Balance(MoneyType.Soft, 1234567));
        Assert.Equal(string.Empty, soft.LeadingZeros);
        Assert.Equal(1, changes);
        Assert.Equal("1234567", Preferences.Storage.GetString(PreferenceKeys.LAST_BALANCE_INFO + "Soft"));
    }

    [Fact]
    public void A_parameter_waits_five_seconds_for_its_confirmation_and_another_panel_takes_it_over()
    {
        using var menu = new OfflineMenu();
        Node host = menu.Engine.Host.Scenes.CreateNode("Panels");
        host.AddComponent<Label>().Stretch();
        ParamPanel a = ParamPanel.Create(host);
        ParamPanel b = ParamPanel.Create(host);
        CharacterUpgradeCard card = CharacterUpgradeCard.Create(host);
        card.SetGradeLevel(2);
        int upgrades = 0;
        // Panel a starts at stage 3 and b at stage 0, both with a base price of 100 and a top
        // stage of 5. The last callback of each cancels the other's wait, so at most one of the
        // two asks for confirmation. Grade 2 with stage 3 reads as level 23, and stage 3 costs 100
        // * 5.
        a.Init(card, UpgradableParams.Speed, 100, 3, 5, () => upgrades++, () => b.CancelUpgradeConfirmationWait());
        b.Init(card, UpgradableParams.Cooldown, 100, 0, 5, () => upgrades++, () => a.CancelUpgradeConfirmationWait());
        Assert.Equal("LVL. 23", a.LevelText);
        Assert.Equal("Price:500", a.PriceText);
        Assert.Equal("100?", b.PopupText);

        a.UpgradeOrAcceptButton_Click();
        // The first click on a panel only asks. Clicking b while a is waiting puts a back to its
        // upgrade state without buying anything.
        b.UpgradeOrAcceptButton_Click();
        Assert.True(a.IsButtonInUpgradeState);
        Assert.False(b.IsButtonInUpgradeState);
        // Just past five seconds the wait is over but the popup is still visible; it is gone after
        // another 1.1 seconds. A wait that runs out must not count as an upgrade.
        menu.Engine.RunSeconds(5.1);
        Assert.True(b.IsButtonInUpgradeState);
        Assert.True(b.IsPopupShown);
        menu.Engine.RunSeconds(1.1);
        Assert.False(b.IsPopupShown);
        Assert.Equal(0, upgrades);

        // Asking and confirming take two clicks within the wait, and the pair yields one upgrade.
        b.UpgradeOrAcceptButton_Click();
        b.UpgradeOrAcceptButton_Click();
        Assert.Equal(1, upgrades);

        // At the top stage a click does nothing, so the count stays at 1.
        a.Stage = 5;
        Assert.False(a.IsCanUpgrade());
        Assert.True(a.IsTopStageShown);
        a.UpgradeOrAcceptButton_Click();
        Assert.Equal(1, upgrades);
    }

    [Fact]
    public void The_tutorial_pages_forward_and_back_and_its_skip_is_reported()
    {
        using var menu = new OfflineMenu();
        VideoTutorial tutorial = VideoTutorial.Create(menu.Engine.Host.Scenes.ActiveScene!);
        int last = 0;
        int first = 0;
        tutorial.OnLastPage = () => last++;
        tutorial.OnFirstPage = () => first++;
        // Starting from page 0, PageCount - 1 steps reach the last page and two more stay there.
        // The index is held at the end, and OnLastPage is raised for the arrival and for both
        // extra steps, which gives 3.
        for (int i = 0; i < tutorial.PageCount + 1; i++)
        {
            tutorial.Next();
        }

        Assert.Equal(tutorial.PageCount - 1, tutorial.CurrentIndex);
        Assert.Equal(3, last);
        Assert.True(tutorial.ProgressDots[^1].Interactable);
        Assert.False(tutorial.ProgressDots[0].Interactable);
        tutorial.Prev();
        Assert.Equal(tutorial.PageCount - 2, tutorial.CurrentIndex);
        bool skipped = false;
        tutorial.OnSkip += () => skipped = true;
        // Skipping both tells the listener and destroys the tutorial's node, so the object must
        // not be used afterwards.
        tutorial.Skip();
        Assert.True(skipped);
        Assert.True(tutorial.Node.IsDestroyed);
    }

    [Fact]
    public void The_character_window_keeps_locked_characters_unclickable_and_confirms_the_pick()
    {
        using var menu = new OfflineMenu();
        // The flag says whether the character is unlocked: 0 and 5 are, 3 is not. The three ids
        // have gaps so that cards cannot be mistaken for ids.
        ClientExtendedInfo.CharactersToSelect[0] = new ClientExtendedInfo.CharactersData(0, true, new byte[] { 21 });
        ClientExtendedInfo.CharactersToSelect[3] = new ClientExtendedInfo.CharactersData(3, false, new byte[] { 6 });
        ClientExtendedInfo.CharactersToSelect[5] = new ClientExtendedInfo.CharactersData(5, true, new byte[] { 1 });
        SelectCharacter window = menu.Menu.CharacterWindow;
        window.Show();
        Assert.Equal(new[] { true, false, true }, window.Cards.Select(c => c.Button.Interactable));

        // Named and locked as on the grade screen; the character chosen now is marked, even a locked one.
        Assert.Equal(new[] { "Bolt", "Grit", "Frost" }, window.Cards.Select(c => c.HeaderText));
        Assert.Equal(new[] { false, true, false }, window.Cards.Select(c => c.IsLockShown));
        Assert.Equal(new[] { true, false, false }, window.Cards.Select(c => c.IsChosen));
        Assert.False(window.ConfirmButton.Interactable);
        menu.Engine.Frame();
        // Clicking the locked card changes neither the mark nor the confirm button.
        menu.Engine.Click("SelectCharacter3");
        Assert.False(window.ConfirmButton.Interactable);
        Assert.Equal(new[] { true, false, false }, window.Cards.Select(c => c.IsChosen));
        // A pick moves the mark to 5 and makes that card unclickable, while 0 becomes the
        // alternative. The choice is written to the join data only by ConfirmSelection.
        menu.Engine.Click("SelectCharacter5");
        Assert.Equal(new[] { false, false, true }, window.Cards.Select(c => c.IsChosen));
        Assert.Equal(new[] { true, false, false }, window.Cards.Select(c => c.Button.Interactable));
        window.ConfirmSelection();
        Assert.Equal(5, ClientExtendedInfo.SelectedPlayerJoinData.CharacterId);
        // Showing the window again must rebuild or reuse the cards without adding a second set.
        window.Hide();
        window.Show();
        Assert.Equal(3, window.Cards.Count);
        // The chosen character is static state, so it is put back to 0 for the tests that run
        // later.
        ClientExtendedInfo.SelectedPlayerJoinData.CharacterId = 0;
    }

    /// <summary>
    /// Four leagues need three league coefficients, one for each step up from league 0. The values
    /// match those of the pricing test above.
    /// </summary>
    private static LeagueInfoCallbackEvent LeagueInfo()
    {
        var e = new LeagueInfoCallbackEvent();
        e.AvaliableLeague.Value = new byte[] { 0, 1, 2, 3 };
        e.InitialBets.Value = new byte[] { 1, 2, 5 };
        e.BetsByLeagueCoefficients.Value = new byte[] { 10, 10, 10 };
        e.PrizeForBetsCoefficients.Value = new byte[] { 2, 2, 2 };
        return e;
    }

    private static DailyGiftInfoTransmitParam GiftInfo(int day, GiftTypes type, int value)
    {
        var p = new DailyGiftInfoTransmitParam();
        p.Day.Value = day;
        p.Week.Value = 0;
        p.GiftType.Value = (byte)type;
        p.Value.Value = value;
        return p;
    }

    private static DailyGiftStateEvent State(int day, int seconds)
    {
        var e = new DailyGiftStateEvent();
        e.Day.Value = day;
        e.SecondsToOpen.Value = seconds;
        return e;
    }

    private static DailyQuestTransmitParam Quest(DailyQuestTypes type, int current, int target, int reward)
    {
        var p = new DailyQuestTransmitParam();
        p.QuestType.Value = (byte)type;
        p.CurrentProgress.Value = current;
        p.TargetProgress.Value = target;
        p.RewardValue.Value = reward;
        return p;
    }

    /// <summary>
    /// Takes raw type numbers rather than the enum, so a test can send a type for which no card
    /// exists.
    /// </summary>
    private static UpdateQuestProgressCallbackEvent Progress(params (byte Type, int Current)[] records)
    {
        var e = new UpdateQuestProgressCallbackEvent();
        foreach ((byte type, int current) in records)
        {
            var p = new DailyQuestProgressTransmitParam();
            p.QuestType.Value = type;
            p.CurrentProgress.Value = current;
            e.QuestData.Add(p);
        }

        return e;
    }

    private static TournamentTopDataParam Row(long position, string nickname, int score, int reward, bool self)
    {
        var p = new TournamentTopDataParam();
        p.Position.Value = position;
        p.NickName.Value = nickname;
        p.Score.Value = score;
        p.RewardValue.Value = reward;
        p.IsSelf.Value = self;
        return p;
    }

    private static PlayerAskBalanceCallbackEvent Balance(MoneyType type, long value)
    {
        var e = new PlayerAskBalanceCallbackEvent();
        e.MoneyType.Value = (byte)type;
        e.Balance.Value = value;
        return e;
    }
}

public sealed class LoginAnswerTests
{
    [Fact]
    public void Answers_to_repeated_logins_are_handled_once()
    {
        using LogCapture log = LogCapture.Begin();
        using var menu = new OfflineMenu();
        Preferences.Storage.SetInt(PreferenceKeys.TUTORIAL_PROGRESS, 1);
        GameLauncher launcher = menu.Menu.Launcher;
        int firstCharacter = 0;
        launcher.OnFirstBeforeRecieveFirstCharacter.Add(() => firstCharacter++);
        // Starts the repeated login that the answers below belong to; the first answer has to stop
        // it.
        launcher.StartLoginActions(new string('A', 64));
        Assert.True(launcher.IsLoginRepeating);
        launcher.OnRecieveLoginCallback(Login(LoginResult.Succes));
        launcher.OnRecieveLoginCallback(Login(LoginResult.Succes));
        // A late refusal after a success must not reach the player either: the gift window stays,
        // and no message about the key appears.
        launcher.OnRecieveLoginCallback(Login(LoginResult.InvalidSecretKey));
        menu.Engine.Frame();
        Assert.Equal(1, firstCharacter);
        Assert.False(launcher.IsLoginRepeating);
        Assert.Equal(MainMenuNavigationStates.DailyGiftWindow, menu.Menu.UI.CurrentState);
        Assert.False(menu.Engine.Shows("Stored account key is invalid"));
    }

    /// <summary>
    /// The three cases cover a new player who has seen the tutorial, a new player who still has to
    /// leave it, and a player who already owns a character and therefore gets no gift window by
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_player_without_a_character_gets_the_gift_window_without_a_close_button_after_the_tutorial(bool noCharacterYet, bool tutorialSeen)
    {
        using LogCapture log = LogCapture.Begin();
        using var menu = new OfflineMenu();
        Preferences.Storage.SetInt(PreferenceKeys.TUTORIAL_PROGRESS, tutorialSeen ? 1 : 0);
        GameLauncher launcher = menu.Menu.Launcher;
        launcher.StartLoginActions(new string('A', 64));
        launcher.OnRecieveLoginCallback(Login(LoginResult.Succes, noCharacterYet));
        menu.Engine.Frame();
        // The tutorial holds the gift window back: the state stays at LoginIn until the skip,
        // which also stores the progress so that the tutorial counts as seen.
        if (!tutorialSeen)
        {
            Assert.Equal(MainMenuNavigationStates.LoginIn, menu.Menu.UI.CurrentState);
            menu.Engine.Click("TutorialSkip");
            menu.Engine.Frame();
            Assert.Equal(1, Preferences.Storage.GetInt(PreferenceKeys.TUTORIAL_PROGRESS));
        }

        if (!noCharacterYet)
        {
            Assert.Equal(MainMenuNavigationStates.LoginIn, menu.Menu.UI.CurrentState);
            return;
        }

        // The first character comes with this gift, so the window must not be closable before it
        // is taken.
        Assert.Equal(MainMenuNavigationStates.DailyGiftWindow, menu.Menu.UI.CurrentState);
        Assert.Equal(GiftWindowOpenMode.NoCloseButton, menu.Menu.Gift.OpenMode);
        Assert.False(menu.Engine.Host.Scenes.Find("GiftClose")!.ActiveInHierarchy);

        // Later, from the home screen, the same window opens with its close button.
        menu.Menu.UI.Navigation_BackToLoginIn();
        menu.Engine.Frame();
        menu.Engine.Click("GiftButton");
        menu.Engine.Frame();
        Assert.Equal(GiftWindowOpenMode.Normal, menu.Menu.Gift.OpenMode);
        Assert.True(menu.Engine.Host.Scenes.Find("GiftClose")!.ActiveInHierarchy);
    }

    /// <summary>
    /// Counts as a new player unless told otherwise, which is why the repeated login test ends in
    /// the gift window. The date travels as text with the month first.
    /// </summary>
    private static LoginCallbackEvent Login(LoginResult result, bool noCharacterYet = true)
    {
        var e = new LoginCallbackEvent();
        e.Result.Value = (byte)result;
        e.EnterDate.Value = "12/30/2026 10:00:00";
        e.IsNotRecieveFirstCharacter.Value = noCharacterYet;
        return e;
    }
}

public sealed class GradePanelTests
{
    [Fact]
    public void A_character_missing_from_the_login_shows_its_parameters_without_select_or_play()
    {
        using LogCapture log = LogCapture.Begin();
        using var menu = new OfflineMenu();
        Node host = menu.Engine.Host.Scenes.CreateNode("Cards");
        host.AddComponent<Label>().Stretch();
        CharacterUpgradeCard card = CharacterUpgradeCard.Create(host);
        card.SetCharacterId(6);
        card.CurrentGradeInfo["grade_base_price"] = "100";
        // Acceleration is at stage 2 and so costs 100 * 3, while PunchForce is at 5, the top
        // stage, and shows no further price step.
        card.Stage_Params = new CharacterUpgradableParams(0, 1, 2, 0, 5, 5);
        var info = SelectedCharacterGradeInfo.Create(menu.Engine.Host.Scenes.ActiveScene!);
        // Character 6 has a card but no login data. The panel logs an error and still shows the
        // four parameters, but offers no grade, select or play button.
        info.ShowUp(card, new Dictionary<byte, CharacterUpgradeCard> { [6] = card }, _ => { });
        Assert.True(log.Contains("Character data not recieved", Log.Level.Error));
        Assert.Equal(4, info.ParamPanels.Count);
        Assert.Equal("Price:300", info.GetParamPanel(UpgradableParams.Acceleration)!.PriceText);
        Assert.True(info.GetParamPanel(UpgradableParams.PunchForce)!.IsTopStageShown);
        Assert.False(info.IsGradeButtonShown);
        Assert.False(info.IsSelectButtonShown || info.IsPlayButtonShown);
    }
}
