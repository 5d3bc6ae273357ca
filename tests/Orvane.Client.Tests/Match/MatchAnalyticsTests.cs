/*
 * Plays room events into a match and checks the analytics events that come out of it. Record puts
 * an analytics manager into the match's scenes with a recorder as its service, and the recorder
 * keeps each event's name and arguments in the order they were pushed. The two tests differ in how
 * the player's side can be told: by the character each side plays, or by the team when both play
 * the same one.
 */
using System.Numerics;
using Game.Client.Analytics;
using Quenk.Engine;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Client.Tests.Match;

public sealed class MatchAnalyticsTests
{
    /// <summary>
    /// Keeps the events in arrival order, which the tests rely on when they read them by index.
    /// </summary>
    private sealed class Recorder : IAnalyticService
    {
        public List<(string Name, Dictionary<string, object> Args)> Events { get; } = new();

        public void Init()
        {
        }

        public void PushEvent(string eventName, Dictionary<string, object> args) => Events.Add((eventName, args));

        public AnalyticsServiceTypes GetServiceType() => AnalyticsServiceTypes.ProductAnalytics;
    }

    [Fact]
    public void A_match_reports_its_start_once_bot_and_own_ability_uses_and_its_finish_with_my_team_score()
    {
        using var rig = new MatchRig();
        Recorder recorder = Record(rig);
        using LogCapture log = LogCapture.Begin();

        rig.Link.Play(RoomEvents.Setup(10, (byte)Names.Dash), RoomEvents.Character(10, 1, Vector2.Zero, "Me"), RoomEvents.Character(11, 2, Vector2.Zero, "BOT", bot: true));
        rig.Engine.Run(2);
        // The counter event comes twice, yet Game_start must be reported once.
        rig.Link.Play(RoomEvents.Counter(3), RoomEvents.Counter(3));
        // Object 12 is neither the player's character nor marked as AI, so its use is not
        // reported: three activations give two events.
        rig.Link.Play(RoomEvents.Activated(11, (byte)Names.Punch, ai: true), RoomEvents.Activated(12, (byte)Names.Punch), RoomEvents.Activated(10, (byte)Names.Dash));
        rig.Link.Play(RoomEvents.Goal(2, 1, goalTeam: 1), RoomEvents.RoundOver(winner: true, reward: 10));

        Assert.Equal(new[] { "Game_start", "AbilityActivate", "AbilityActivate", "Game_finish" }, recorder.Events.Select(e => e.Name));
        Assert.Equal(true, recorder.Events[1].Args["is_bot"]);
        Assert.Equal(("Dash", false), ((string)recorder.Events[2].Args["ability_name"], (bool)recorder.Events[2].Args["is_bot"]));
        Assert.Equal("Win", recorder.Events[3].Args["game_result"]);
        Assert.Equal("2", recorder.Events[3].Args["player_score"]);
    }

    [Fact]
    public void The_finish_reports_my_team_s_score_when_both_sides_play_the_same_character()
    {
        using var rig = new MatchRig();
        Recorder recorder = Record(rig);

        rig.Link.Play(RoomEvents.Setup(10), RoomEvents.Character(10, 1, Vector2.Zero, "Me"), RoomEvents.Character(11, 1, Vector2.Zero, "BOT", bot: true));
        // Both characters have character id 1, so the teams must decide: mine is team 1, the right
        // side, and of 2 : 1 my score is 1.
        rig.Link.Play(RoomEvents.Team(11, 0), RoomEvents.Team(10, 1));
        rig.Engine.Run(2);
        rig.Link.Play(RoomEvents.Counter(3, right: true), RoomEvents.Goal(2, 1, goalTeam: 1), RoomEvents.RoundOver(winner: false, reward: 0));

        (string _, Dictionary<string, object> finish) = recorder.Events.Last(e => e.Name == "Game_finish");
        // The result strings are compared exactly, capitals included: "Win" in the other test,
        // "lose" here.
        Assert.Equal("lose", finish["game_result"]);
        Assert.Equal("1", finish["player_score"]);
    }

    /// <summary>An analytics manager in the match's scenes with a recorder as its only service.</summary>
    private static Recorder Record(MatchRig rig)
    {
        // Has to run before the events a test wants to see, as nothing played earlier reaches the
        // recorder. The service is added before Init.
        AnalyticsManager manager = rig.Scenes.CreateNode("Analytics").AddComponent<AnalyticsManager>();
        var recorder = new Recorder();
        manager.AddService(recorder);
        manager.Init();
        return recorder;
    }
}
