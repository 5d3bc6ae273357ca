/*
 * Plays registration and login through a MenuRig, which runs the menus against the server at
 * MenuGameServer.Port. A test types and clicks as a player would, then waits with Until for the
 * state or text that the server's answer brings, because answers arrive some frames later.
 * Nicknames end in random hex digits, since the database refuses a name that is already taken.
 * Whether a rig starts as a new or a known player depends on the folder it is given.
 */
using Orvane.Client.Tests.Support;
using Orvane.Client.UI;
using Quenk.Client;

namespace Orvane.Client.Tests.Menus;

/// <summary>The menus against the game server program and a real database: registration, login and the lobby's answers.</summary>
public sealed class LobbyFlowTests
{
    [Fact]
    public void A_first_run_registers_through_the_nickname_window_and_a_second_run_logs_in_with_the_stored_key()
    {
        using LogCapture log = LogCapture.Begin();
        // Both rigs get this folder, so it must outlive the first: the key and preferences stored
        // by the first run are what the second run logs in with.
        using var folder = new TempFolder();
        string nickname = "menu" + Guid.NewGuid().ToString("N")[..8];
        using (var first = new MenuRig(MenuGameServer.Port, folder).Start())
        {
            first.UntilNicknameWindow();
            Assert.True(first.Engine.Shows("Pick the nickname"));
            Assert.False(first.Menu.UI.MainUICanvas!.ActiveSelf);
            // The "@" is typed to show that the input drops it: the field must hold the nickname
            // alone, and that is the name sent for registration.
            first.Engine.TypeInto("NicknameInput", nickname + "@");
            Assert.Equal(nickname, first.Menu.Launcher.NicknameWindow!.Input.Text);
            first.Engine.Click("NicknameApprove");

            // From the registration's answer to the login's, the connecting screen and its Connect button stay away.
            bool connectingShown = false;
            // The flag is gathered inside the wait's condition, so the screen is sampled each time
            // the condition is evaluated. A check after the wait would see only the final screen
            // and miss a brief flash.
            first.Until(
                () =>
                {
                    connectingShown |= first.Engine.Shows("Connecting to the server...");
                    return first.Menu.UI.CurrentState == MainMenuNavigationStates.LoginIn;
                },
                "the login after registration");
            Assert.False(connectingShown, "the connecting screen flashed up after the registration succeeded");
            Assert.True(AccountKeyStore.HasValidKey());
            Assert.Null(first.Menu.Launcher.NicknameWindow);
            Assert.Equal(1, Preferences.Storage.GetInt(PreferenceKeys.IS_SHOWN_NICKNAME_INPUT_FIRST_TIME));

            // A new player sees the tutorial first; skipping it records the progress.
            first.Engine.Frame();
            Assert.True(first.Engine.Shows("Move and jump"));
            first.Engine.Click("TutorialSkip");
            first.Engine.Frame();
            Assert.Equal(1, Preferences.Storage.GetInt(PreferenceKeys.TUTORIAL_PROGRESS));
            // With the tutorial gone, a player without a character lands on the gift window, not
            // on plain home.
            Assert.Equal(MainMenuNavigationStates.DailyGiftWindow, first.Menu.UI.CurrentState);
            Assert.True(first.Engine.Shows("Welcome, " + nickname + "!"));
            Assert.NotEmpty(ClientExtendedInfo.CharactersToSelect);
            // Saved before this rig is disposed, because the second one reads the tutorial's
            // progress from the same folder and must not show the tutorial again.
            Preferences.Storage.Save();
        }

        using (var second = new MenuRig(MenuGameServer.Port, folder).Start())
        {
            // Still without a character (its gift not taken): the gift window opens again, and no tutorial.
            second.Until(() => second.Menu.UI.CurrentState == MainMenuNavigationStates.DailyGiftWindow, "the login with the stored key");
            // No nickname window and no repeated login: the stored key was accepted at the first
            // try.
            Assert.Null(second.Menu.Launcher.NicknameWindow);
            Assert.False(second.Menu.Launcher.IsLoginRepeating);
            second.Engine.Frame();
            Assert.True(second.Engine.Shows("Welcome, " + nickname + "!"));
            Assert.False(second.Engine.Shows("Move and jump"));
            Assert.True(second.Menu.UI.MainUICanvas!.ActiveSelf);
        }

        // The capture began before either rig, so this covers both sessions.
        Assert.DoesNotContain(log.Lines, l => l.Level == Log.Level.Error);
    }

    [Fact]
    public void The_nickname_window_takes_the_keyboard_at_once_and_Enter_plays_as_the_button_does()
    {
        using LogCapture log = LogCapture.Begin();
        string nickname = "keys" + Guid.NewGuid().ToString("N")[..8];
        using var rig = new MenuRig(MenuGameServer.Port).Start();
        rig.UntilNicknameWindow();
        // Two frames pass without a click, so the keyboard focus that the typing relies on can
        // come only from the window itself.
        rig.Engine.Run(2);

        // Typed without a click first, then Enter: the name goes in and the player is registered and logged in.
        rig.Engine.Backend.Type(nickname);
        rig.Engine.Frame();
        Assert.Equal(nickname, rig.Menu.Launcher.NicknameWindow!.Input.Text);
        rig.Engine.Tap(Quenk.Engine.Key.Enter);
        rig.Until(() => rig.Menu.UI.CurrentState == MainMenuNavigationStates.LoginIn, "the login after registration");
        Assert.Equal(nickname, ClientExtendedInfo.LocalPlayerName);
        Assert.True(AccountKeyStore.HasValidKey());
        Assert.DoesNotContain(log.Lines, l => l.Level == Log.Level.Error);
    }

    [Fact]
    public void A_taken_nickname_is_refused_by_name_and_the_window_stays_open()
    {
        using LogCapture log = LogCapture.Begin();
        string nickname = "menu" + Guid.NewGuid().ToString("N")[..8];
        // The owner registers the name and is disposed before the second player starts; the name
        // stays taken because it is in the database, not because its owner is connected.
        using (var owner = new MenuRig(MenuGameServer.Port).Start())
        {
            owner.UntilNicknameWindow();
            owner.Engine.TypeInto("NicknameInput", nickname);
            owner.Engine.Click("NicknameApprove");
            owner.Until(() => owner.Menu.UI.CurrentState == MainMenuNavigationStates.LoginIn, "the first registration");
        }

        // No folder is shared with the owner, so this rig has no stored key and comes to the
        // nickname window as a new player.
        using var rig = new MenuRig(MenuGameServer.Port).Start();
        rig.UntilNicknameWindow();
        rig.Engine.TypeInto("NicknameInput", nickname);
        rig.Engine.Click("NicknameApprove");
        rig.Until(() => rig.Engine.Shows("NicknameAlreadyExist"), "the refusal");
        // Line breaks become spaces first, so the check does not depend on where the window wraps
        // the message.
        Assert.Contains("Registration result is NicknameAlreadyExist. Please try again!", rig.Engine.ScreenText.Replace("\n", " "));
        Assert.NotNull(rig.Menu.Launcher.NicknameWindow);
        // A refused registration must leave no key behind, or the next start would try to log in
        // without an account.
        Assert.False(AccountKeyStore.HasValidKey());
    }
}
