namespace Game.Client.Analytics;

/// <summary>Names of the analytics events the client pushes.</summary>
public static class AnalyticsEvents
{
    public const string Launch = "Launch";
    public const string TutorGame = "Tutor_game";
    public const string Bonus = "Bonus";
    public const string AbilityActivate = "AbilityActivate";
    public const string PersUpdate = "pers_update";
    public const string GameStart = "Game_start";
    public const string GameFinish = "Game_finish";
    public const string Bet = "Bet";
    public const string Progress = "Progress";

    /// <summary>The "pers_update" key of the highest league played; its last letter is the Cyrillic ha (U+0445).</summary>
    public const string LeagueMaxKey = "league_ma\u0445";
}
