using System.Globalization;
using Orvane.Client.Tests.Support;
using Orvane.Client.UI;
using Orvane.General.DB;

namespace Orvane.Client.Tests.Menus;

/// <summary>
/// A new player's first start of the client program ended from outside right after the tutorial: Ctrl+C in the
/// terminal (SIGINT), the system's SIGTERM, or a SIGKILL that leaves no time to save anything. The next start, from
/// another folder, logs in to the same account and shows no tutorial again.
/// </summary>
public sealed class InterruptedFirstSessionTests
{
    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    [InlineData("KILL")]
    public async System.Threading.Tasks.Task A_first_session_ended_by_a_signal_after_the_tutorial_keeps_the_account_and_the_tutorial(string signal)
    {
        using LogCapture log = LogCapture.Begin();
        int port = MenuGameServer.Port;
        using var home = new TempFolder();
        long walkersBefore = Walkers();

        WindowProcess.Outcome first;
        using (WindowProcess.Running client = WindowProcess.StartClientAsUser(home.Path, Path.Combine(home.Path, "first"), port, "--walk", Path.Combine(home.Path, "walk")))
        {
            client.WaitForOutput("Walk read the tutorial's", TimeSpan.FromSeconds(180));
            client.Signal(signal);
            first = await client.WaitForExit(TimeSpan.FromSeconds(60));
        }

        if (signal != "KILL")
        {
            // The program closes as its window's close button does, rather than dying of the signal.
            Assert.Contains("Orvane: SIG" + signal + " received, closing.", first.Errors);
            Assert.True(first.ExitCode is 0 or 1, first.ToString());
        }

        Assert.Equal(walkersBefore + 1, Walkers());
        (long id, int sessions) = LastWalker();
        Assert.Equal(1, sessions);

        // The key, the nickname and the tutorial's end were on disk the moment they were known.
        string config = Path.Combine(home.Path, ".config", ClientPaths.APPLICATION_FOLDER);
        Assert.True(File.Exists(Path.Combine(config, PreferenceKeys.PLAYER_ACCT_PSSWD_CRYPTED_KEY)), "no account key in " + config + "\n" + first);
        var preferences = new Quenk.Client.PreferenceStorage(Path.Combine(config, Quenk.Client.Preferences.FILE_NAME));
        Assert.StartsWith("Walker", preferences.GetString(PreferenceKeys.LOCAL_STORED_NICKNAME), StringComparison.Ordinal);
        Assert.Equal(1, preferences.GetInt(PreferenceKeys.TUTORIAL_PROGRESS));

        // Started again from another folder: the same account, its second session, and the gift window that opens by
        // itself for a player still without a character, not the tutorial.
        WindowProcess.Outcome again = await WindowProcess.RunClientAsUser(
            home.Path, Path.Combine(home.Path, "elsewhere"), port, TimeSpan.FromSeconds(240), "--screenshot", Path.Combine(home.Path, "again.png"), "--after-seconds", "1", "--after-connected");
        Assert.True(again.ExitCode == 0, again.ToString());
        Assert.Equal(walkersBefore + 1, Walkers());
        Assert.Equal((id, 2), LastWalker());
        Assert.Contains("Screenshot of the menu in state " + MainMenuNavigationStates.DailyGiftWindow + "\n", again.Output);
    }

    private static long Walkers() =>
        Convert.ToInt64(MenuGameServer.Database.Scalar("SELECT COUNT(*) FROM Players WHERE NICKNAME LIKE 'Walker%'"), CultureInfo.InvariantCulture);

    private static (long Id, int Sessions) LastWalker()
    {
        long id = Convert.ToInt64(MenuGameServer.Database.Scalar("SELECT MAX(ID) FROM Players WHERE NICKNAME LIKE 'Walker%'"), CultureInfo.InvariantCulture);
        int sessions = Convert.ToInt32(MenuGameServer.Database.Scalar("SELECT SESSION_NUMBER FROM Players WHERE ID = @id", new SqlParam("id", id)), CultureInfo.InvariantCulture);
        return (id, sessions);
    }
}
