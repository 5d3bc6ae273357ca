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

    /// <summary>Shows the goal banner for <paramref name="seconds"/>.</summary>
    public void ShowGoalBanner(GoalEvent goal, float seconds)
    {
        Node parent = OriginCanvas ?? Node;
        Node banner = parent.CreateChild("GoalText");
        GoalBanner = banner.AddComponent<Label>();
        GoalBanner.PlaceCentered(900, 120, 0, -140);
        GoalBanner.FontSize = 84;
        GoalBanner.Color = new Color32(255, 220, 70);
        string who = string.IsNullOrEmpty(goal.GoalOwnerName.Value) ? string.Empty : "  " + goal.GoalOwnerName.Value;
        GoalBanner.Text = (goal.IsAutoGoal.Value ? "OWN GOAL!" : "GOAL!") + who;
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
