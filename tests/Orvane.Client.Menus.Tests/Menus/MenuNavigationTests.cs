/*
 * Checks the main menu's navigation table, settings switches, map selector and greeting without a
 * server. Three of the tests build the whole menu through OfflineMenu and drive it by direct
 * method calls, while the always-shown test puts a bare MainMenuUI on a HeadlessEngine and fills
 * in its own rows. Preferences, Haptics and ClientExtendedInfo are static state that outlives a
 * single test, so a test that changes a value OfflineMenu.Dispose does not reset puts it back
 * itself.
 */
using Orvane.Client.UI;
using Quenk.Client;
using Quenk.Engine;
using State = Orvane.Client.UI.MainMenuNavigationStates;

namespace Orvane.Client.Tests.Menus;

public sealed class MenuNavigationTests
{
    /// <summary>
    /// The second argument lists, separated by spaces, the scene objects that must be active in
    /// that state; CheckingLuckyBox, for example, has only the top bar and back button.
    /// </summary>
    [Theory]
    [InlineData(State.Disconnected, "DisconnectedScreen")]
    [InlineData(State.LoginIn, "HomeScreen TopBar")]
    [InlineData(State.SelectBetValue, "BetScreen TopBar BackButton")]
    [InlineData(State.Settings, "SettingsScreen TopBar BackButton")]
    [InlineData(State.DailyGiftWindow, "GiftScreen TopBar")]
    [InlineData(State.DailyQuestWindow, "QuestScreen TopBar BackButton")]
    [InlineData(State.CheckingLuckyBox, "TopBar BackButton")]
    public void Each_state_shows_exactly_what_the_table_lists(State state, string shown)
    {
        using LogCapture log = LogCapture.Begin();
        using var menu = new OfflineMenu();
        var changes = new List<State>();
        menu.Menu.UI.OnStateChanged += s => changes.Add(s);
        menu.Menu.UI.Navigation_SetState(state);
        // Setting the same state again must still raise OnStateChanged, hence two entries in the
        // final assertion.
        menu.Menu.UI.Navigation_SetState(state);

        string[] expected = shown.Split(' ');
        foreach (MainMenuUI.SceneObjectInNavState row in menu.Menu.UI.SceneObjectsInNavState)
        {
            // Comparing the two booleans checks both directions: a listed object must be active
            // and an unlisted one inactive.
            Assert.True(expected.Contains(row.SceneObject!.Name) == row.SceneObject.ActiveSelf, row.SceneObject.Name + " in " + state);
        }

        Assert.Equal(new[] { state, state }, changes);
    }

    [Fact]
    public void Always_shown_rows_obey_their_exceptions_and_absent_elements_are_skipped()
    {
        using var engine = new HeadlessEngine();
        Node host = engine.Host.Scenes.CreateNode("Menu");
        MainMenuUI ui = host.AddComponent<MainMenuUI>();
        Node always = host.CreateChild("Always");
        Node except = host.CreateChild("Except");
        // A row without a scene object must be passed over without throwing.
        ui.SceneObjectsInNavState.Add(new(State.Ignore, null, AlwaysShow: true));
        ui.SceneObjectsInNavState.Add(new(State.Ignore, always, AlwaysShow: true, ExceptStates: Array.Empty<State>()));
        // The row's own state wins over its exceptions: Settings is in both and shows the node,
        // LoginIn is only an exception and hides it, and DailyGiftWindow is in neither, so
        // AlwaysShow applies.
        ui.SceneObjectsInNavState.Add(new(State.Settings, except, AlwaysShow: true, ExceptStates: new[] { State.Settings, State.LoginIn }));
        ui.Navigation_SetState(State.LoginIn);
        Assert.True(always.ActiveSelf);
        Assert.False(except.ActiveSelf);
        ui.Navigation_SetState(State.Settings);
        Assert.True(except.ActiveSelf);
        ui.Navigation_SetState(State.DailyGiftWindow);
        Assert.True(except.ActiveSelf);
        Assert.False(ui.IsOnExceptState(null));
    }

    [Fact]
    public void Switches_start_on_apply_their_settings_at_once_and_store_their_own_value_when_destroyed()
    {
        using LogCapture log = LogCapture.Begin();
        using var menu = new OfflineMenu();
        OnOffToggle music = menu.Menu.UI.BackgroundMusicsToggle!;
        Assert.True(music.IsOn);
        // The -1 default tells a stored 0 (not muted) from a key that was never written.
        Assert.Equal(0, Preferences.Storage.GetInt(PreferenceKeys.BACKGROUND_MUSIC_MUTE, -1));
        Assert.True(log.Contains("On_ButtonClick", Log.Level.Warning));

        music.ChangeValue_ButtonClick();
        Assert.Equal(1, Preferences.Storage.GetInt(PreferenceKeys.BACKGROUND_MUSIC_MUTE));
        // The switch's own key stays absent until the node is destroyed; only the mute setting is
        // written on the click.
        Assert.False(Preferences.Storage.HasKey("MusicToggle"));
        menu.Menu.UI.HapticToggle!.ChangeValue_ButtonClick();
        Assert.False(Haptics.Enabled);
        Assert.Equal(0, Preferences.Storage.GetInt(PreferenceKeys.HAPTIC));
        music.Node.Destroy();
        menu.Engine.Frame();
        Assert.Equal(0, Preferences.Storage.GetInt("MusicToggle"));
        // Turns haptics back on, since Haptics.Enabled is static and would stay off for later
        // tests.
        menu.Menu.UI.HapticToggle!.ChangeValue_ButtonClick();
    }

    [Fact]
    public void The_map_selector_ends_on_its_start_map_and_the_greeting_wraps_the_name()
    {
        using var menu = new OfflineMenu();
        // Starts from the other map, so the last assertion proves that Begin itself moved the
        // selection.
        ClientExtendedInfo.SelectedMapId = Orvane.Config.MapTool.MapConfig.Identifier.TestMap;
        menu.Menu.Map.Begin();
        Assert.Equal(new[] { "Vestan Arena", "Training Ground" }, menu.Menu.Map.Options);
        Assert.Equal(Orvane.Config.MapTool.MapConfig.Identifier.VestanLikeMap, ClientExtendedInfo.SelectedMapId);

        ClientExtendedInfo.LocalPlayerName = string.Empty;
        menu.Menu.Greeting.LoadSavedNickname();
        Assert.Equal("Welcome, !", menu.Menu.Greeting.Label!.Text);
        ClientExtendedInfo.LocalPlayerName = "<b>Zed</b>";
        menu.Menu.Greeting.LoadSavedNickname();
        Assert.Equal("Welcome, <b>Zed</b>!", menu.Menu.Greeting.Label!.Text);
        // OfflineMenu.Dispose leaves the player name alone, so the test restores it here.
        ClientExtendedInfo.LocalPlayerName = "Player";
    }
}
