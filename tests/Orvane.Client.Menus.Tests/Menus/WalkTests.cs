using System.Diagnostics;
using Orvane.Client.UI;
using Orvane.Gameplay;
using Orvane.General.MetaGame;
using Orvane.Network.Room;
using Quenk.Client;
using Quenk.Client.Network;
using Quenk.Engine;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Client.Tests.Menus;

/// <summary>
/// The whole road a new player takes, on the client's real scenes against the game server program and a real
/// database: first run, the gift, a league and bet, a room with bots, a match played with scripted input, the
/// result screen and back to the menu with the balance the rules give.
/// </summary>
public sealed class WalkTests
{
    [Fact]
    public void A_first_run_player_registers_plays_a_match_against_bots_and_returns_to_the_menu_with_the_balance_the_rules_give()
    {
        using LogCapture log = LogCapture.Begin();
        using var rig = new MenuRig(MenuGameServer.Port).Start();
        RoomLinks.Use(new NetworkRoomLink(rig.Network, () => rig.Connection.ConnectedProperly));
        try
        {
            Walk(rig, log);
        }
        finally
        {
            RoomLinks.Use(null);
            MatchScene.NextMap = null;
        }

        Assert.DoesNotContain(log.Lines, l => l.Level == Log.Level.Error);
    }

    private static void Walk(MenuRig rig, LogCapture log)
    {
        // First run: the nickname window, then the menu.
        Preferences.Storage.SetInt(PreferenceKeys.TUTORIAL_PROGRESS, 1);
        // On a loaded machine the clock's latency can pass the watcher's limit for a moment: its overlay then covers
        // the window until a good check, and the player waits for it to go, as here.
        rig.UntilNicknameWindow();
        rig.Engine.TypeInto("NicknameInput", "walk" + Guid.NewGuid().ToString("N")[..8]);
        rig.Engine.Click("NicknameApprove");
        // The gift window opens by itself after the login, without a close button: the first character is in it.
        rig.Until(() => rig.Menu.UI.CurrentState == MainMenuNavigationStates.DailyGiftWindow, "the login and the first gift window");
        MainMenu menu = rig.Menu;
        rig.Until(() => menu.SoftBalanceValue != null, "the balance");
        Assert.Equal("music_menu", Game.Client.Sound.BackgroundSoundManager.Instance?.Playing);
        Assert.Equal(GiftWindowOpenMode.NoCloseButton, menu.Gift.OpenMode);
        Assert.False(rig.Engine.Host.Scenes.Find("GiftClose")!.ActiveInHierarchy);
        rig.Until(() => menu.Gift.Today != null && menu.Gift.GetGiftButton.Interactable && PleaseStandByWindow.PleaseStandBy.Instance?.IsShown != true, "today's gift");
        ClientExtendedInfo.DailyGiftInfo gift = menu.Gift.Today!.Info;
        long soft = menu.SoftBalanceValue!.Value;
        rig.Engine.Click("GetGiftButton");
        rig.Until(() => rig.Engine.Shows("Gift recieved!"), "the gift's answer");

        // Every gift of the day is given; the soft money ones add to the balance shown.
        soft += ClientExtendedInfo.DailyGiftData.Where(g => g.Day == gift.Day && g.Week == gift.Week && g.GiftType == GiftTypes.SoftMoney).Sum(g => (long)g.Value);
        rig.Until(() => menu.SoftBalanceValue == soft, "the balance after the gift: " + soft);
        rig.Engine.Click("OK");
        rig.Until(() => menu.UI.CurrentState == MainMenuNavigationStates.LoginIn, "the gift window to close");

        // A league and a bet: the room search, answered with a room that bots fill.
        RoundOverEvent? over = null;
        var overObserver = new ServerEventObserver<RoundOverEvent>(rig.Network);
        overObserver.Subscribe(e => over = e);
        rig.Engine.Click("PlayButton");
        rig.Until(() => menu.Leagues.LeagueButtons.Count > 0 && PleaseStandByWindow.PleaseStandBy.Instance?.IsShown != true, "the leagues");
        rig.Engine.Click("League0");
        rig.Engine.Frame();
        rig.Engine.Click("BetMin");
        rig.Engine.Click("Place bet");
        Bet bet = LeagueAndBets.GetBet(0, BetTypes.Min)!;
        rig.Until(() => Scene(rig) == MatchScene.INDEX && GameManager.Instance?.GetMyCharacter() != null, "the match scene with the player's character");
        MatchParts parts = MatchScene.Last!;

        // Every ability of the character that a player presses has a button on the screen: its own ones (as the login
        // listed them) and Home teleport, which every character has.
        byte[] own = ClientExtendedInfo.CharactersToSelect[ClientExtendedInfo.SelectedPlayerJoinData.CharacterId].AbilityIds;
        IEnumerable<Names> pressed = own.Select(a => (Names)a).Where(a => a != Names.None && !GameplayConfig.Ability.Passive.Contains(a)).Append(Names.HomeTeleport);
        Assert.All(pressed, a => Assert.True(parts.Abilities.Buttons.TryGetValue((byte)a, out AbilityButton? b) && b.Node.ActiveSelf, a + " has no button shown"));
        int homeTeleports = 0;
        parts.Abilities.OnAbilityActivatedEvent += e =>
        {
            if (e.PlayerCharacterObjectId.Value == (int)parts.Manager.MyCharacterObjectId && e.AbilityId.Value == (byte)Names.HomeTeleport)
            {
                homeTeleports++;
            }
        };
        int abilities = 0;
        parts.Abilities.OnSelfCharacterActivateAbility += () => abilities++;
        parts.Abilities.OnAbilityDeactivatedEvent += e =>
        {
            if (e.PlayerCharacterObjectId.Value == (int)parts.Manager.MyCharacterObjectId)
            {
                abilities++;
            }
        };
        rig.Until(() => parts.Manager.PlayersSynchronizers.Count >= 2, "a bot beside the player");

        // The match, played on the server's real time: run left and right, jump, and use the abilities.
        PlayScripted(rig, () => Scene(rig) == GameOverScene.INDEX, (ShortMatchContent.STAGE_MS * 2) + 20_000);
        overObserver.Unsubscribe();
        Assert.NotNull(over);
        Assert.True(abilities > 0, "no ability of the player was used");
        Assert.True(homeTeleports > 0, "the player's Home teleport key never teleported it");
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("Button for abilityId = " + (byte)Names.HomeTeleport + ",", StringComparison.Ordinal));

        // The result screen, rebuilt from what the round over stored.
        Assert.True(rig.Engine.Shows("Main menu"));
        Assert.True(rig.Engine.Shows("+" + over!.RecievedReward.Value.ToLetterAbbreviations()));
        long expected = soft - bet.Cost + over.RecievedReward.Value;

        // "Play again": back on the menu, with the bets open for a new search and the balance the rules give.
        rig.Engine.Click("PlayAgainButton");
        rig.Until(() => Scene(rig) == MainMenuScene.INDEX && MainMenu.Current is { IsDestroyed: false } m && m.UI.CurrentState == MainMenuNavigationStates.SelectBetValue, "the menu's bets");
        rig.Until(() => rig.Menu.SoftBalanceValue == expected, "the balance after the match: " + expected);
        Assert.Equal("music_menu", Game.Client.Sound.BackgroundSoundManager.Instance?.Playing);
    }

    private static int Scene(MenuRig rig) => rig.Engine.Host.Scenes.ActiveScene?.BuildIndex ?? -1;

    /// <summary>Runs frames paced to real time (the server's stages run on it) with a scripted player's keys.</summary>
    private static void PlayScripted(MenuRig rig, Func<bool> done, int limitMs)
    {
        HeadlessBackend keys = rig.Engine.Backend;
        Key[] abilityKeys = { Key.J, Key.K, Key.L, Key.Q };
        var watch = Stopwatch.StartNew();
        long next = 0;
        for (int frame = 0; !done(); frame++)
        {
            if (watch.ElapsedMilliseconds > limitMs)
            {
                throw new TimeoutException("the match did not end in " + limitMs + " ms; screen:\n" + rig.Engine.ScreenText);
            }

            if (frame % 90 == 0)
            {
                keys.ReleaseKey(Key.A);
                keys.HoldKey(Key.D);
            }
            else if (frame % 90 == 45)
            {
                keys.ReleaseKey(Key.D);
                keys.HoldKey(Key.A);
            }

            if (frame % 30 == 10)
            {
                keys.TapKey(Key.Space);
            }

            if (frame % 16 == 4)
            {
                keys.TapKey(abilityKeys[(frame / 16) % abilityKeys.Length]);
            }

            rig.Engine.Frame();
            next += rig.Engine.FrameMs;
            int ahead = (int)(next - watch.ElapsedMilliseconds);
            if (ahead > 0)
            {
                Thread.Sleep(ahead);
            }
        }

        keys.ReleaseKey(Key.A);
        keys.ReleaseKey(Key.D);

        // The backend takes one queued change a frame: let the script's last keys land before anything else.
        rig.Engine.Run(12);
    }
}
