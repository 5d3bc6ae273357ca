/*
 * Keeps one current screen for the main menu and turns it into visible and hidden nodes. The
 * Navigation_ shortcuts funnel into Navigation_SetState, which stores the state, raises
 * OnStateChanged and then lets Navigation_CheckSceneObjects rewrite the visibility of the table's
 * nodes. Showing or hiding the root canvas is independent of that state. WireSwitches belongs
 * before the switches' Begin, because Begin runs the callbacks for the stored value, and those
 * added later wait for the next switching.
 */
using Quenk.Engine;

namespace Orvane.Client.UI;

/// <summary>The main menu's screens.</summary>
public enum MainMenuNavigationStates : byte
{
    WaitCallback = 0,
    Disconnected = 1,
    Connected = 2,
    LoginIn = 3,
    SelectBetValue = 4,
    BetValueSelection = 5,
    CheckingLuckyBox = 6,
    Settings = 7,
    Ignore = 8,
    DailyGiftWindow = 9,
    DailyQuestWindow = 10,
}

/// <summary>
/// Keeps the main menu's current screen and shows exactly the elements its table lists for it: an element
/// is shown in its own state, and in every state when it is always shown and the state is not one of its exceptions.
/// </summary>
public sealed class MainMenuUI : Component
{
    /// <summary>
    /// No node is touched for this initial value until Navigation_SetState or
    /// Navigation_CheckSceneObjects runs.
    /// </summary>
    private MainMenuNavigationStates _currentNavState = MainMenuNavigationStates.Disconnected;

    /// <summary>The menu's root canvas.</summary>
    public Node? MainUICanvas { get; set; }

    public OnOffToggle? SoundFxToggle { get; set; }

    public OnOffToggle? BackgroundMusicsToggle { get; set; }

    public OnOffToggle? HapticToggle { get; set; }

    /// <summary>
    /// Give a node one row only: rows are applied in order and each writes ActiveSelf, so a later
    /// row for the same node overrides an earlier one.
    /// </summary>
    public List<SceneObjectInNavState> SceneObjectsInNavState { get; } = new();

    public event Action<MainMenuNavigationStates>? OnStateChanged;

    public MainMenuNavigationStates CurrentState => _currentNavState;

    public void Navigation_SetState(MainMenuNavigationStates newState)
    {
        // Stored before the event, so handlers reading CurrentState see the new screen. The table
        // pass comes last and reads the field, so if a handler navigates again, the outer call
        // still applies the newest state. Setting the same state again repeats both steps.
        _currentNavState = newState;
        OnStateChanged?.Invoke(newState);
        Navigation_CheckSceneObjects();
    }

    public void Navigation_ShowSelectBet() => Navigation_SetState(MainMenuNavigationStates.SelectBetValue);

    public void Navigation_BackToLoginIn() => Navigation_SetState(MainMenuNavigationStates.LoginIn);

    public void Navigation_Settings() => Navigation_SetState(MainMenuNavigationStates.Settings);

    public void Navigation_ShowDailyGift() => Navigation_SetState(MainMenuNavigationStates.DailyGiftWindow);

    public void Navigation_ShowDailyQuest() => Navigation_SetState(MainMenuNavigationStates.DailyQuestWindow);

    public void ShowCanvas()
    {
        if (MainUICanvas != null && !MainUICanvas.ActiveSelf)
        {
            MainUICanvas.ActiveSelf = true;
        }
    }

    public void HideCanvas()
    {
        if (MainUICanvas != null && MainUICanvas.ActiveSelf)
        {
            MainUICanvas.ActiveSelf = false;
        }
    }

    public bool IsOnExceptState(MainMenuNavigationStates[]? exceptStates) =>
        exceptStates != null && Array.IndexOf(exceptStates, _currentNavState) >= 0;

    public void Navigation_CheckSceneObjects()
    {
        for (int i = 0; i < SceneObjectsInNavState.Count; i++)
        {
            SceneObjectInNavState row = SceneObjectsInNavState[i];
            if (row.SceneObject == null || row.SceneObject.IsDestroyed)
            {
                continue;
            }

            // The row's own state wins even if listed as an exception. With State LoginIn,
            // AlwaysShow and ExceptStates { Settings }, the node shows in LoginIn and Connected
            // but not in Settings.
            bool show = row.State == _currentNavState || (row.AlwaysShow && !IsOnExceptState(row.ExceptStates));
            row.SceneObject.ActiveSelf = show;
        }
    }

    /// <summary>Appends the settings callbacks to the three switches.</summary>
    public void WireSwitches(Action muteMusic, Action unmuteMusic, Action<bool> haptics)
    {
        if (BackgroundMusicsToggle != null)
        {
            BackgroundMusicsToggle.OffAction.Add(muteMusic);
            BackgroundMusicsToggle.OnAction.Add(unmuteMusic);
        }

        if (SoundFxToggle != null)
        {
            // The key stores muting, so off writes 1; HAPTIC below stores the opposite sense, with
            // 1 for on.
            SoundFxToggle.OffAction.Add(() => Quenk.Client.Preferences.Storage.SetInt(PreferenceKeys.SOUNDFX_MUTE, 1));
            SoundFxToggle.OnAction.Add(() => Quenk.Client.Preferences.Storage.SetInt(PreferenceKeys.SOUNDFX_MUTE, 0));
        }

        if (HapticToggle != null)
        {
            HapticToggle.OffAction.Add(() =>
            {
                // Written before the callback, so code it calls already reads the new preference.
                Quenk.Client.Preferences.Storage.SetInt(PreferenceKeys.HAPTIC, 0);
                haptics(false);
            });
            HapticToggle.OnAction.Add(() =>
            {
                Quenk.Client.Preferences.Storage.SetInt(PreferenceKeys.HAPTIC, 1);
                haptics(true);
            });
        }
    }

    /// <summary>One row of the menu's table.</summary>
    public sealed record SceneObjectInNavState(MainMenuNavigationStates State, Node? SceneObject, bool AlwaysShow = false, MainMenuNavigationStates[]? ExceptStates = null);
}
