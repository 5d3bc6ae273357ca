using System.Globalization;
using Quenk.Engine;

namespace Orvane.Client.Gameplay;

/// <summary>The score of the match HUD: two labels with the two teams' scores from goal events.</summary>
public sealed class ScoreSynchronizer : Component
{
    public const uint INITIAL_SCORE_VALUE = 0;

    public Label? ScoreTeam1Label { get; set; }

    public Label? ScoreTeam2Label { get; set; }

    /// <summary>Show the second team's score in the first label and the other way round.</summary>
    public bool ScoreReplace { get; set; }

    public string ScoreTeam1 => ScoreTeam1Label?.Text ?? string.Empty;

    public string ScoreTeam2 => ScoreTeam2Label?.Text ?? string.Empty;

    public void UpdateScore(byte score1, byte score2)
    {
        if (ScoreTeam1Label == null || ScoreTeam2Label == null)
        {
            Log.Warning("Text objects not set correctly!", Log.Type.Engine);
            return;
        }

        ScoreTeam1Label.Text = (ScoreReplace ? score2 : score1).ToString(CultureInfo.InvariantCulture);
        ScoreTeam2Label.Text = (ScoreReplace ? score1 : score2).ToString(CultureInfo.InvariantCulture);
    }

    public void ResetText()
    {
        string zero = INITIAL_SCORE_VALUE.ToString(CultureInfo.InvariantCulture);
        if (ScoreTeam1Label != null)
        {
            ScoreTeam1Label.Text = zero;
        }

        if (ScoreTeam2Label != null)
        {
            ScoreTeam2Label.Text = zero;
        }
    }

    public string GetScoreText() => ScoreTeam1 + " : " + ScoreTeam2;

    protected override void OnCreate() => ResetText();
}
