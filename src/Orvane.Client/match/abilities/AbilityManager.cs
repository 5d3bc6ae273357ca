/*
 * Connects room ability events to the local player's buttons. SetupAbilityButtons fills a map from
 * ability id to button, and Subscribe registers the handlers that look buttons up in it. Each
 * handler with work to do raises its public event first, for any character, and only then checks
 * ownership before touching a button. In the other direction, a click stores the button's ability
 * as the selection, which stays until another click or CancelSelected replaces it. A refusal also
 * spawns a range ring that follows the local character.
 */
using Game.Client.Analytics;
using Orvane.Client.UI;
using Orvane.Gameplay;
using Orvane.Network.Room;
using Quenk.Engine;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Client;

/// <summary>
/// The ability controls of the match: assigns the on-screen buttons to the local character's abilities,
/// holds the ability a button selected until the input sampler sends it, passes the room's ability events on
/// to the views, and drives the local player's buttons (activated, cooldown, reloaded, refused with a range ring).
/// </summary>
public sealed class AbilityManager : Component
{
    /// <summary>
    /// Keyed by ability id. Buttons of passive abilities are in it too although their nodes are
    /// inactive, so finding an entry doesn't mean the button is visible.
    /// </summary>
    private readonly Dictionary<byte, AbilityButton> _buttons = new();
    private readonly List<IDisposable> _observers = new();
    private Names _selectedAbility = Names.None;

    public Names SelectedAbility => _selectedAbility;

    /// <summary>The buttons of the scene, in scene order.</summary>
    public List<AbilityButton> SceneButtons { get; } = new();

    public IReadOnlyDictionary<byte, AbilityButton> Buttons => _buttons;

    public event Action<AbilityActivatedEvent>? OnAbilityActivatedEvent;

    public event Action<AbilityDeactivatedEvent>? OnAbilityDeactivatedEvent;

    public event Action<AbilityReloadedEvent>? OnAbilityReloadedEvent;

    public event Action<AbilityNotactivatedEvent>? OnAbilityNotActivatedEvent;

    public event Action? OnSelfCharacterActivateAbility;

    public event Action? OnSelfCharacterDeactivateAbility;

    public event Action? OnSelfCharacterNotActivateAbility;

    /// <summary>Range rings shown so far.</summary>
    public int RangeRingsShown { get; private set; }

    /// <summary>
    /// Call once per link: each call adds another full set of handlers, and they stay registered
    /// until OnDestroy disposes them.
    /// </summary>
    public void Subscribe(IRoomLink link)
    {
        _observers.Add(link.Observe<AbilityActivatedEvent>(OnActivated));
        _observers.Add(link.Observe<AbilityStateChangedEvent>(OnStateChanged));
        _observers.Add(link.Observe<AbilityDeactivatedEvent>(OnDeactivated));
        _observers.Add(link.Observe<AbilityReloadedEvent>(OnReloaded));
        _observers.Add(link.Observe<AbilityNotactivatedEvent>(OnNotActivated));
    }

    /// <summary>
    /// Hands out ids in order of button priority, lowest first. With ids 4, 7, 0 and three unnamed
    /// buttons of priority 2, 1, 1, the two with priority 1 get 4 and 7 in scene order, and the one
    /// with priority 2 meets the zero and is hidden.
    /// </summary>
    public void SetupAbilityButtons(byte[] abilityIds)
    {
        var ordered = new List<AbilityButton>();
        foreach (AbilityButton b in SceneButtons)
        {
            if (!b.IsDestroyed && b.Node.ActiveSelf)
            {
                ordered.Add(b);
            }
        }

        // A stable sort: equal priorities keep the scene's order.
        ordered = ordered.Select((b, i) => (b, i)).OrderBy(x => x.b.Priority).ThenBy(x => x.i).Select(x => x.b).ToList();
        var queue = new Queue<byte>(abilityIds);
        foreach (AbilityButton button in ordered)
        {
            // A button that already has an ability keeps it and takes no id from the queue, so the
            // next unnamed button gets that id.
            if (button.AbilityName != Names.None)
            {
                _buttons[(byte)button.AbilityName] = button;
                continue;
            }

            // A zero id (the list's padding after the character's abilities) is treated as no ability left.
            if (queue.Count == 0 || queue.Peek() == 0)
            {
                button.Node.ActiveSelf = false;
                continue;
            }

            byte id = queue.Dequeue();
            button.Assign((Names)id);
            _buttons[id] = button;
            // A passive ability still uses up its id and a button, but the button is hidden
            // because there is nothing to press. It stays in the map so that lookups by id
            // succeed.
            if (GameplayConfig.Ability.Passive.Contains((Names)id))
            {
                button.Node.ActiveSelf = false;
            }
        }
    }

    /// <summary>
    /// AbilityButton.Bind stores this method as the click callback. The last click wins, since only
    /// one selection is held.
    /// </summary>
    public void SetAbilityState(AbilityButton button) => _selectedAbility = button.AbilityName;

    public void CancelSelected() => _selectedAbility = Names.None;

    /// <summary>
    /// Logs a warning when the id is missing, so callers need no message of their own and can index
    /// the map directly after a true result.
    /// </summary>
    public bool IsAbilityButtonExist(byte abilityId)
    {
        if (_buttons.ContainsKey(abilityId))
        {
            return true;
        }

        Log.Warning("Button for abilityId = " + abilityId + ", not found!", Log.Type.Engine);
        return false;
    }

    public void SpawnAbilityAreaSelf(AbilityButton button)
    {
        GameManager? manager = GameManager.Instance;
        // Without a match manager, a world object manager or a spawned view of the local
        // character, no ring is shown.
        if (manager?.WorldObjectManager != null && manager.WorldObjectManager.SpawnedObjects.TryGetValue((int)manager.MyCharacterObjectId, out Node? view))
        {
            SpawnAbilityArea(view, button.AbilityName);
        }
    }

    public void SpawnAbilityArea(Node target, Names abilityName)
    {
        GameplaySettings settings = GameplaySettings.Instance;
        // The ring goes under the shared objects container if there is one, otherwise beside the
        // target, or under the target itself when it has no parent.
        Node parent = GameManager.Instance?.WorldObjectManager?.ObjectsContainer ?? target.Parent ?? target;
        Node? ring = settings.AbilityActiveArea?.Invoke(parent, "AbilityActiveArea");
        AbilityActiveArea? area = ring?.GetComponent<AbilityActiveArea>();
        if (ring == null || area == null)
        {
            return;
        }

        area.SetRadius(settings.GetAbilityDistanceToActivate(abilityName));
        area.SetColorCorrect();
        FollowTarget follow = ring.AddComponent<FollowTarget>();
        follow.Target = target;
        // Places the ring on the target at once instead of relying on the follower for its first
        // position.
        ring.WorldPosition = target.WorldPosition;
        RangeRingsShown++;
    }

    protected override void OnDestroy()
    {
        foreach (IDisposable o in _observers)
        {
            o.Dispose();
        }

        _observers.Clear();
    }

    /// <summary>
    /// The out manager is set even when the result is false, and is null only when no manager
    /// exists.
    /// </summary>
    private static bool IsLocal(int objectId, out GameManager? manager)
    {
        manager = GameManager.Instance;
        return manager != null && manager.IsMine(objectId);
    }

    private void OnActivated(AbilityActivatedEvent e)
    {
        OnAbilityActivatedEvent?.Invoke(e);
        // Passive activations stop here: listeners have been told, but no button changes and
        // nothing is reported.
        if (GameManager.Instance == null || GameplayConfig.Ability.Passive.Contains((Names)e.AbilityId.Value))
        {
            return;
        }

        if (e.IsCharacterAI.Value)
        {
            ReportActivation(e.AbilityId.Value, true);
        }

        if (!IsLocal(e.PlayerCharacterObjectId.Value, out _))
        {
            return;
        }

        OnSelfCharacterActivateAbility?.Invoke();
        byte id = e.AbilityId.Value;
        if (!IsAbilityButtonExist(id))
        {
            return;
        }

        AbilityButton button = _buttons[id];
        if (button.Node.ActiveSelf)
        {
            // The reset must come first, because it also removes the OnActivated trigger set on
            // the next line.
            button.ResetAnimTriggers();
            button.SetTrigger("OnActivated");
            button.Interactable = false;
        }
        else
        {
            Log.Warning("Ability button not found! Ability id: " + id, Log.Type.Engine);
        }

        ReportActivation(id, e.IsCharacterAI.Value);
    }

    private static void ReportActivation(byte abilityId, bool isBot) =>
        AnalyticsManager.Instance?.PushEvent(AnalyticsEvents.AbilityActivate, new Dictionary<string, object>
        {
            ["ability_name"] = ((Names)abilityId).ToString(),
            ["is_bot"] = isBot,
        });

    /// <summary>State changes of abilities carry nothing the controls show.</summary>
    private void OnStateChanged(AbilityStateChangedEvent e)
    {
    }

    private void OnDeactivated(AbilityDeactivatedEvent e)
    {
        OnAbilityDeactivatedEvent?.Invoke(e);
        if (!IsLocal(e.PlayerCharacterObjectId.Value, out _))
        {
            return;
        }

        OnSelfCharacterDeactivateAbility?.Invoke();
        if (IsAbilityButtonExist(e.AbilityId.Value))
        {
            // Restarts the dial with the reload time from the event and keeps the button disabled
            // while it runs.
            _buttons[e.AbilityId.Value].ActivateCoolDownTimer(e.ReloadingTime.Value);
        }
    }

    private void OnReloaded(AbilityReloadedEvent e)
    {
        OnAbilityReloadedEvent?.Invoke(e);
        if (!IsLocal(e.PlayerCharacterObjectId.Value, out _))
        {
            return;
        }

        if (_buttons.TryGetValue(e.AbilityId.Value, out AbilityButton? button))
        {
            // This event, not the countdown, makes the button usable again: when the countdown
            // runs out, the button only clears its dial and text.
            button.DeactivateCoolDownTimer();
            button.Interactable = true;
        }
        else
        {
            Log.Warning("Ability button not found! Ability id: " + e.AbilityId.Value, Log.Type.Engine);
        }
    }

    private void OnNotActivated(AbilityNotactivatedEvent e)
    {
        OnAbilityNotActivatedEvent?.Invoke(e);
        if (!IsLocal(e.PlayerCharacterObjectId.Value, out _))
        {
            return;
        }

        OnSelfCharacterNotActivateAbility?.Invoke();
        if (_buttons.TryGetValue(e.AbilityId.Value, out AbilityButton? button))
        {
            // The refusal leaves Interactable and any running countdown as they were; only the
            // ring and the flash are added.
            SpawnAbilityAreaSelf(button);
            button.ResetAnimTriggers();
            button.SetTrigger("OnNotActivated");
        }
        else
        {
            Log.Warning("Ability button not found! Ability id: " + e.AbilityId.Value, Log.Type.Engine);
        }
    }
}
