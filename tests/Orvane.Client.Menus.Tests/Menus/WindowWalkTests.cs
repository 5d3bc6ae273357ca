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
        using var home = new TempFolder();
        string shots = Path.Combine(home.Path, "walk");

        WindowProcess.Outcome run = await WindowProcess.RunClient(home.Path, port, TimeSpan.FromSeconds(240), "--walk", shots);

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

        // A daily quest the match completed was told back in the menu (which quests a new player draws is chance).
        long completed = Convert.ToInt64(MenuGameServer.Database.Scalar(
            "SELECT COUNT(*) FROM DAILY_ISSUED_QUESTS Q WHERE Q.PROGRESS_VALUE >= Q.TARGET_VALUE AND Q.ID = (SELECT MAX(P.ID) FROM Players P WHERE P.NICKNAME LIKE 'Walker%')"),
            CultureInfo.InvariantCulture);
        Assert.Contains(completed > 0 ? "Walk saw the daily quest reward in the menu" : "Walk back on the menu with no daily quest reward told", run.Output);

        foreach (string shot in new[] { "match.png", "result.png" })
        {
            string path = Path.Combine(shots, shot);
            Assert.True(File.Exists(path) && new FileInfo(path).Length > 4_000, shot + " was not written");
        }
    }

    [GeneratedRegex(@"Walk back on the menu with the balance the rules give: (?<before>\d+) - (?<bet>\d+) \+ (?<reward>\d+) = (?<after>\d+)")]
    private static partial Regex BalanceLine();
}
