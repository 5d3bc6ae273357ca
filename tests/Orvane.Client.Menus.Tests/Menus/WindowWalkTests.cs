using System.Globalization;
using System.Text.RegularExpressions;
using Orvane.Client.Tests.Support;
using Orvane.General.DB;

namespace Orvane.Client.Tests.Menus;

/// <summary>
/// The client program's scripted walk (<c>--walk</c>) in a real window on a virtual display, against the game
/// server of this process with its short match and its own database: first run, the gift, a bet, a match
/// against bots with scripted input, the result screen, and back to the menu with the balance the rules give.
/// </summary>
public sealed partial class WindowWalkTests
{
    [Fact]
    public async System.Threading.Tasks.Task The_window_walks_a_new_player_through_a_match_to_the_result_and_back_to_the_menu_with_the_balance_the_rules_give()
    {
        using LogCapture log = LogCapture.Begin();
        int port = MenuGameServer.Port;
        // A fresh home folder with nothing in it (no ~/.config yet), the client started from a folder of its own.
        using var home = new TempFolder();
        string shots = Path.Combine(home.Path, "walk");
        string firstFolder = Path.Combine(home.Path, "started-here");

        WindowProcess.Outcome run = await WindowProcess.RunClientAsUser(home.Path, firstFolder, port, TimeSpan.FromSeconds(480), "--walk", shots);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Auth completed with successful == true", run.Output);

        // A new player's road, by clicks only: the tutorial, then the gift window that opened by itself.
        Assert.Contains("Walk read the tutorial's", run.Output);
        Assert.Contains("Walk found the gift window open by itself, without a close button", run.Output);
        Assert.Contains("Walk took the first gift", run.Output);
        Assert.Contains("Walk reached the result screen", run.Output);
        Assert.DoesNotContain("[ERROR]", run.Output);

        // Every gesture the characters make in the match has its clip.
        Assert.DoesNotMatch(@"Animation( \S+)? not found", run.Output);
        Match balance = BalanceLine().Match(run.Output);
        Assert.True(balance.Success, run.ToString());
        long before = long.Parse(balance.Groups["before"].Value, CultureInfo.InvariantCulture);
        long bet = long.Parse(balance.Groups["bet"].Value, CultureInfo.InvariantCulture);
        long reward = long.Parse(balance.Groups["reward"].Value, CultureInfo.InvariantCulture);
        long after = long.Parse(balance.Groups["after"].Value, CultureInfo.InvariantCulture);
        Assert.True(bet > 0, "a bet was placed");
        Assert.Equal(before - bet + reward, after);

        // The server kept what the menu shows.
        object? stored = MenuGameServer.Database.Scalar(
            "SELECT W.VALUE FROM PLAYERS_WALLET W JOIN Players P ON P.ID = W.ID WHERE P.NICKNAME LIKE 'Walker%' AND W.COIN_TYPE = @coin ORDER BY P.ID DESC LIMIT 1",
            new SqlParam("coin", (byte)Orvane.General.MetaGame.MoneyType.Soft));
        Assert.Equal(after, Convert.ToInt64(stored, CultureInfo.InvariantCulture));

        // The walk played on until a daily quest was done and its reward told back in the menu (a new player's quests
        // ask for one to three matches or bets), and the server holds that quest done with its reward queued.
        Match told = QuestRewardLine().Match(run.Output);
        Assert.True(told.Success, run.ToString());
        int matches = int.Parse(told.Groups["match"].Value, CultureInfo.InvariantCulture);
        Assert.InRange(matches, 1, 3);
        for (int match = 1; match < matches; match++)
        {
            Assert.Contains("Walk back on the menu after match " + match + " with no daily quest reward told", run.Output);
        }

        long paid = Convert.ToInt64(MenuGameServer.Database.Scalar(
            "SELECT COUNT(*) FROM DAILY_ISSUED_QUESTS Q WHERE Q.PROGRESS_VALUE >= Q.TARGET_VALUE AND Q.REWARD_QUEUED AND Q.ID = (SELECT MAX(P.ID) FROM Players P WHERE P.NICKNAME LIKE 'Walker%')"),
            CultureInfo.InvariantCulture);
        Assert.True(paid > 0, "the server holds no completed quest of the walker");

        foreach (string shot in new[] { "match.png", "result.png" })
        {
            string path = Path.Combine(shots, shot);
            Assert.True(File.Exists(path) && new FileInfo(path).Length > 4_000, shot + " was not written");
        }

        // The account and the preferences are in the user's folders, not below the folder the client started in.
        string config = Path.Combine(home.Path, ".config", ClientPaths.APPLICATION_FOLDER);
        Assert.True(File.Exists(Path.Combine(config, PreferenceKeys.PLAYER_ACCT_PSSWD_CRYPTED_KEY)), "no account key in " + config);
        Assert.True(File.Exists(Path.Combine(config, Quenk.Client.Preferences.FILE_NAME)), "no preferences in " + config);
        Assert.False(Directory.Exists(Path.Combine(firstFolder, ClientPaths.APPLICATION_FOLDER)), "the client wrote below the folder it started in");

        // Started again from another folder, the client logs in to the same account: no new player, a second session.
        long walker = Convert.ToInt64(MenuGameServer.Database.Scalar("SELECT MAX(ID) FROM Players WHERE NICKNAME LIKE 'Walker%'"), CultureInfo.InvariantCulture);
        WindowProcess.Outcome again = await WindowProcess.RunClientAsUser(
            home.Path, Path.Combine(home.Path, "elsewhere"), port, TimeSpan.FromSeconds(120), "--screenshot", Path.Combine(shots, "again.png"), "--after-seconds", "1", "--after-connected");
        Assert.True(again.ExitCode == 0, again.ToString());
        Assert.Equal(walker, Convert.ToInt64(MenuGameServer.Database.Scalar("SELECT MAX(ID) FROM Players WHERE NICKNAME LIKE 'Walker%'"), CultureInfo.InvariantCulture));
        Assert.Equal(2, Convert.ToInt32(MenuGameServer.Database.Scalar("SELECT SESSION_NUMBER FROM Players WHERE ID = @id", new SqlParam("id", walker)), CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"Walk saw the daily quest reward in the menu after match (?<match>\d+)")]
    private static partial Regex QuestRewardLine();

    [GeneratedRegex(@"Walk back on the menu with the balance the rules give: (?<before>\d+) - (?<bet>\d+) \+ (?<reward>\d+) = (?<after>\d+)")]
    private static partial Regex BalanceLine();
}
