/*
 * Kills a server process while at least ten of sixteen simulated players are in a match, starts a
 * second one on the same port and run folder, and waits until the crowd has reconnected and
 * finished its matches. The fixture's database outlives both processes, so the balances told
 * before and after the kill, and the final ledger, can be compared.
 */
using Orvane.Tests.Database;
using Orvane.Tests.Players;

namespace Orvane.Server.Tests.Faults;

/// <summary>The server program killed outright (SIGKILL) in the middle of its matches and started again on the same port.</summary>
public sealed class ServerKillTests : IClassFixture<ServerKillTests.Fixture>
{
    private readonly Fixture _fixture;

    public ServerKillTests(Fixture fixture)
    {
        _fixture = fixture;
    }

    [Fact]
    public void Players_cut_off_mid_match_log_in_again_after_the_restart_see_the_balances_they_were_told_and_play_on()
    {
        using var content = new MatchContent(stageMs: 4000, roomSize: 2, bots: true);
        string runFolder = Path.Combine(Path.GetTempPath(), "orvane-fault-kill", Guid.NewGuid().ToString("N"));
        var first = new ServerChild(_fixture.Database.Settings, content.Root, runFolder);
        ServerChild? second = null;
        try
        {
            using var crowd = new PlayerCrowd(16, _fixture.Database, first.UdpPort, matches: 2, reconnect: true, startPerSecond: 8);
            Assert.True(crowd.WaitUntil(() => crowd.Players.Count(p => p.Current == SimulatedPlayer.Stage.Playing) >= 10, TimeSpan.FromSeconds(60)), crowd.Summary());

            first.KillHard();
            Assert.True(first.HasExited);
            // The crowd was built with the first server's port, so the second must listen there
            // for the players to find it.
            second = new ServerChild(_fixture.Database.Settings, content.Root, runFolder, first.UdpPort);

            Assert.True(crowd.WaitUntil(() => crowd.AllThrough, TimeSpan.FromSeconds(120)), crowd.Summary());
            Assert.All(crowd.Players, p => Assert.Equal(SimulatedPlayer.Stage.Done, p.Current));

            // Every player lost its connection once and, logged in again, was told exactly the balance it had been told before.
            Assert.All(crowd.Players, p => Assert.Equal(1, p.Drops));
            // Index 0 is the only drop, as the check above has shown.
            Assert.All(crowd.Players, p => Assert.Equal(p.SoftAcrossDrops[0].Before, p.SoftAcrossDrops[0].After));

            Assert.True(crowd.WaitUntil(() => Ledger.Check(_fixture.Database, crowd.Players).Agrees, PlayerCrowd.HANG_LIMIT), Ledger.Check(_fixture.Database, crowd.Players).ToString());
        }
        finally
        {
            // The crowd's scope is the try block, so it is gone by now. Both servers stop before
            // their shared folder is deleted; second is null if the test failed before the
            // restart.
            second?.Dispose();
            first.Dispose();
            try
            {
                Directory.Delete(runFolder, true);
            }
            catch (IOException)
            {
            }
        }
    }

    public sealed class Fixture : IDisposable
    {
        public TestDatabase Database { get; } = TestDatabase.Create("kill");

        public void Dispose() => Database.Dispose();
    }
}
