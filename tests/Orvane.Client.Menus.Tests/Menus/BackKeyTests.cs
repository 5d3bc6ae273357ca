/*
 * Taps Escape in an offline menu and checks where the menu ends up. Each test builds its own menu,
 * puts a screen or window up, runs a frame so that it is live, taps the key, and then reads the
 * navigation state, a window's active flag or the tutorial's page index. Nothing here talks to a
 * server.
 */
using Orvane.Client.UI;
using Quenk.Engine;
using State = Orvane.Client.UI.MainMenuNavigationStates;

namespace Orvane.Client.Tests.Menus;

/// <summary>Escape is the menus' back key: it goes back one screen, or closes the window open on top, wherever there is a back or close button.</summary>
public sealed class BackKeyTests
{
    [Theory]
    [InlineData(State.Settings)]
    [InlineData(State.SelectBetValue)]
    [InlineData(State.DailyQuestWindow)]
    [InlineData(State.DailyGiftWindow)]
    public void Escape_goes_back_from_a_screen_to_home(State screen)
    {
        // Each screen is entered directly by its state, so the case does not depend on the buttons
        // that normally lead there.
        using var menu = new OfflineMenu();
        menu.Menu.UI.Navigation_SetState(screen);
        menu.Engine.Frame();
        menu.Engine.Tap(Key.Escape);
        Assert.Equal(State.LoginIn, menu.Menu.UI.CurrentState);

        // Home has no back button: Escape does nothing more.
        menu.Engine.Tap(Key.Escape);
        Assert.Equal(State.LoginIn, menu.Menu.UI.CurrentState);
    }

    [Fact]
    public void Escape_closes_the_window_on_top_first_and_never_a_gift_window_without_its_close_button()
    {
        using var menu = new OfflineMenu();
        menu.Menu.UI.Navigation_BackToLoginIn();
        menu.Menu.CharacterWindow_Open();
        menu.Engine.Frame();
        menu.Engine.Tap(Key.Escape);
        Assert.False(menu.Menu.CharacterWindow.Node.ActiveSelf);

        menu.Menu.Tournament.Show();
        menu.Menu.Tournament.OnTournamentInfo(new Orvane.Network.Lobby.TournamentInfoCallbackEvent());
        menu.Engine.Frame();
        menu.Engine.Tap(Key.Escape);
        Assert.False(menu.Menu.Tournament.Node.ActiveSelf);
        // The state is still home, so this Escape closed the window only and did not also
        // navigate.
        Assert.Equal(State.LoginIn, menu.Menu.UI.CurrentState);

        // Without a close button Escape has nothing to press, so the gift screen has to stay.
        menu.Menu.Gift.OpenInNoCloseButtonMode();
        menu.Menu.UI.Navigation_ShowDailyGift();
        menu.Engine.Frame();
        menu.Engine.Tap(Key.Escape);
        Assert.Equal(State.DailyGiftWindow, menu.Menu.UI.CurrentState);
    }

    [Fact]
    public void Escape_pages_the_tutorial_back()
    {
        using var menu = new OfflineMenu();
        VideoTutorial tutorial = VideoTutorial.Create(menu.Engine.Host.Scenes.ActiveScene!);
        // Two steps forward from index 0 reach 2, and one Escape must give 1: a single page back,
        // not a return to the start.
        tutorial.Next();
        tutorial.Next();
        menu.Engine.Frame();
        menu.Engine.Tap(Key.Escape);
        Assert.Equal(1, tutorial.CurrentIndex);
    }
}
