using System.Globalization;
using Orvane.Network.Room;
using Quenk.Engine;

namespace Orvane.Client.UI;

/// <summary>The root of the match HUD: room info, the goal banner, the label layer and the control groups.</summary>
public sealed class UIManager : Component
{
    public static UIManager? Current { get; private set; }

    public Label? RoomInfo { get; set; }

    /// <summary>The whole HUD; inactive once the round is over.</summary>
    public Node? OriginCanvas { get; set; }

    /// <summary>Parent of the nickname labels.</summary>
    public Node? LowPriorityUIOrigin { get; set; }

    public Node? RoundStartCounter { get; set; }

    public Node? SpectatorControlUI { get; set; }

    public Node? CharacterControlUI { get; set; }

    /// <summary>The band along the window's bottom that holds the controls, below the camera's view.</summary>
    public Panel? ControlDeck { get; set; }

    /// <summary>The HUD's widgets that world labels must not cover (score, timer, buttons, texts).</summary>
    public List<Widget> KeepClear { get; } = new();

    /// <summary>True when <paramref name="screenRect"/> meets a drawn widget of <see cref="KeepClear"/>.</summary>
    public bool Covers(RectF screenRect)
    {
        for (int i = 0; i < KeepClear.Count; i++)
        {
            Widget w = KeepClear[i];
            if (w.IsDestroyed || !w.Node.ActiveInHierarchy || w.Rect.Width <= 0)
            {
                continue;
            }

            RectF r = w.Rect;
            if (screenRect.X < r.Right && r.X < screenRect.Right && screenRect.Y < r.Bottom && r.Y < screenRect.Bottom)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The goal banner now shown, if any.</summary>
    public Label? GoalBanner { get; private set; }

    public void HideCharacterUI() => SetCharacterControls(false);

    public void ShowCharacterUI() => SetCharacterControls(true);

    public void SetCharacterControls(bool shown)
    {
        if (CharacterControlUI != null)
        {
            CharacterControlUI.ActiveSelf = shown;
        }
    }

    public void SetSpectatorControls(bool shown)
    {
        if (SpectatorControlUI != null)
        {
            SpectatorControlUI.ActiveSelf = shown;
        }
    }

    /// <summary>The panel of the goal banner now shown, in the scoring team's colour.</summary>
    public Panel? GoalBannerPanel { get; private set; }

    /// <summary>The scorer's line of the goal banner now shown.</summary>
    public Label? GoalScorer { get; private set; }

    /// <summary>
    /// Shows the goal banner for <paramref name="seconds"/>: "GOAL!" (or "OWN GOAL!") on a panel in the colour of the
    /// team the point goes to, that is the team that does not own the goal that was hit, with the scorer below.
    /// </summary>
    public void ShowGoalBanner(GoalEvent goal, float seconds)
    {
        Node parent = OriginCanvas ?? Node;
        if (GoalBannerPanel != null && !GoalBannerPanel.Node.IsDestroyed)
        {
            GoalBannerPanel.Node.Destroy();
        }

        Node banner = parent.CreateChild("GoalText");
        int scoring = goal.GoalTeamId.Value == 0 ? 1 : 0;
        Color32 colour = ViewTemplates.TeamColors[scoring];
        GoalBannerPanel = banner.AddComponent<Panel>();
        KeepClear.RemoveAll(w => w.IsDestroyed || w.Node.IsDestroyed);
        KeepClear.Add(GoalBannerPanel);
        GoalBannerPanel.PlaceCentered(560, 140, 0, -170);
        GoalBannerPanel.Color = colour.WithAlpha(225);
        GoalBannerPanel.BorderColor = Color32.White;
        GoalBannerPanel.CornerRadius = 28;
        GoalBannerPanel.CatchesPointer = false;
        GoalBanner = banner.CreateChild("GoalTitle").AddComponent<Label>();
        GoalBanner.StretchWidth(6, 86);
        GoalBanner.FontSize = 72;
        GoalBanner.Color = Color32.White;
        GoalBanner.Text = goal.IsAutoGoal.Value ? "OWN GOAL!" : "GOAL!";
        GoalScorer = banner.CreateChild("GoalScorer").AddComponent<Label>();
        GoalScorer.StretchWidth(92, 38, 16);
        GoalScorer.FontSize = 26;
        GoalScorer.Color = new Color32(255, 255, 255, 235);
        GoalScorer.Text = goal.GoalOwnerName.Value ?? string.Empty;
        banner.Destroy(seconds);
    }

    protected override void OnCreate() => Current = this;

    protected override void Update()
    {
        if (RoomInfo != null && RoomInfo.Text.Length == 0)
        {
            RoomInfo.Text = string.Format(CultureInfo.InvariantCulture, "ROOM ID: {0}", ClientExtendedInfo.CurrentRoomId);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }
    }
}
