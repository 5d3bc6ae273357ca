/*
 * Provides the menu's small widgets: a stored on/off switch, a map selector, a greeting and the
 * version text. The three components do their setup in Begin, which their owner calls after
 * configuring them. A switch loads its value there and runs the matching callbacks, then writes
 * the value back when destroyed. The selector never sets its label directly on a step: it writes
 * the map to MenuModel, whose binding calls ShowMap.
 */
using System.Reflection;
using Orvane.Config.MapTool;
using Quenk.Client;
using Quenk.Engine;

namespace Orvane.Client.UI;

/// <summary>An on/off switch stored under its node's name; its callbacks apply the setting.</summary>
public sealed class OnOffToggle : Component
{
    /// <summary>
    /// Changes only after the callbacks have run, so a callback reading IsOn during a click still
    /// sees the previous value.
    /// </summary>
    private bool _isOn;
    /// <summary>
    /// Null for a switch that was not made through Create; the switch then works without a widget
    /// to update.
    /// </summary>
    private Toggle? _view;

    /// <summary>
    /// Filled in by Begin; until then OnDestroy takes the switch as not started and saves nothing.
    /// </summary>
    public string TOGGLE_SAVE_DATA_KEY { get; private set; } = string.Empty;

    /// <summary>Raised on switching on and off (the switch's own look).</summary>
    public event Action? On;

    public event Action? Off;

    public List<Action> OnAction { get; } = new();

    public List<Action> OffAction { get; } = new();

    public bool IsOn => _isOn;

    /// <summary>Makes the switch on a node of its own named <paramref name="key"/> (its storage key) with a toggle widget.</summary>
    public static OnOffToggle Create(Node parent, string key, string caption)
    {
        Node node = parent.CreateChild(key);
        Toggle view = node.AddComponent<Toggle>();
        view.Text = caption;
        var toggle = node.AddComponent<OnOffToggle>();
        toggle._view = view;
        // The widget's new value is ignored and _isOn is flipped instead, so the two must stay in
        // step.
        view.ValueChanged += _ => toggle.ChangeValue_ButtonClick();
        return toggle;
    }

    /// <summary>The start of the switch: its key, its stored value and the value applied.</summary>
    public void Begin()
    {
        // The order matters: loading needs the key, and applying needs the loaded value. Renaming
        // the node makes the switch lose its stored value, and two switches with the same node
        // name share one.
        TOGGLE_SAVE_DATA_KEY = Node.Name;
        LoadSelectedValue();
        SetValue();
    }

    public void On_ButtonClick()
    {
        Log.Warning("On_ButtonClick", Log.Type.Engine);
        On?.Invoke();
        Run(OnAction);
        _isOn = true;
        // Without notify: false the widget would report this change to ChangeValue_ButtonClick,
        // which would flip the switch back.
        _view?.SetIsOn(true, notify: false);
    }

    public void Off_ButtonClick()
    {
        Log.Warning("Off_ButtonClick", Log.Type.Engine);
        Off?.Invoke();
        Run(OffAction);
        _isOn = false;
        _view?.SetIsOn(false, notify: false);
    }

    public void ChangeValue_ButtonClick()
    {
        if (_isOn)
        {
            Off_ButtonClick();
        }
        else
        {
            On_ButtonClick();
        }
    }

    /// <summary>
    /// Applies the current value without flipping it, by running the same path as a click.
    /// </summary>
    public void SetValue()
    {
        if (_isOn)
        {
            On_ButtonClick();
        }
        else
        {
            Off_ButtonClick();
        }
    }

    /// <summary>
    /// A key with no stored value falls back to 1, so a new switch starts on; any stored value but
    /// 1 means off.
    /// </summary>
    public void LoadSelectedValue() => _isOn = Preferences.Storage.GetInt(TOGGLE_SAVE_DATA_KEY, 1) == 1;

    public void SaveSelectedValue() => Preferences.Storage.SetInt(TOGGLE_SAVE_DATA_KEY, _isOn ? 1 : 0);

    protected override void OnDestroy()
    {
        if (TOGGLE_SAVE_DATA_KEY.Length > 0)
        {
            SaveSelectedValue();
        }

        On = null;
        Off = null;
        OnAction.Clear();
        OffAction.Clear();
    }

    private static void Run(List<Action> actions)
    {
        // Iterates over a snapshot, so a callback may change the list; the change counts from the
        // next run.
        Action[] copy = actions.ToArray();
        for (int i = 0; i < copy.Length; i++)
        {
            copy[i]();
        }
    }
}

/// <summary>
/// The map choice of the room search: a selector over every map, which starts on the scene's map. It sets the
/// menu model's map and its label shows the model's map by its display name.
/// </summary>
public sealed class MapSelector : Component
{
    private readonly List<string> _options = new();
    private Label _shown = null!;
    /// <summary>
    /// Lies outside the index range, so the first SetValue always counts as a change and reaches
    /// the model.
    /// </summary>
    private int _value = -1;

    public MapConfig.Identifier OnStartSelectedMap { get; set; } = MapConfig.Identifier.VestanLikeMap;

    public IReadOnlyList<string> Options => _options;

    public int Value => _value;

    /// <summary>The text its label shows.</summary>
    public string ShownText => _shown.Text;

    public static MapSelector Create(Node parent)
    {
        Node node = parent.CreateChild("MapSelector");
        node.AddComponent<RoundedPanel>().Color = MenuStyle.CardRaised;
        var selector = node.AddComponent<MapSelector>();
        selector._shown = MenuStyle.Text(node, "MapName", string.Empty, MenuStyle.BODY);
        selector._shown.Stretch();
        MenuStyle.Button(node, "MapPrev", "<", () => selector.Step(-1), MenuStyle.Card).Place(4, 4, 40, 40);
        Button next = MenuStyle.Button(node, "MapNext", ">", () => selector.Step(1), MenuStyle.Card);
        // Both anchors sit on the right edge, so offsets -44 to -4 give a button 40 wide with a
        // margin of 4, mirroring MapPrev.
        next.AnchorMin = new System.Numerics.Vector2(1, 0);
        next.AnchorMax = new System.Numerics.Vector2(1, 0);
        next.OffsetMin = new System.Numerics.Vector2(-44, 4);
        next.OffsetMax = new System.Numerics.Vector2(-4, 44);
        return selector;
    }

    public void Begin()
    {
        _options.Clear();
        // A list position is later cast straight to an Identifier, so the identifiers must run
        // from 0 without gaps.
        foreach (MapConfig.Identifier id in Enum.GetValues<MapConfig.Identifier>())
        {
            _options.Add(UISettings.Instance.GetMapName(id));
        }

        // Unbinding first keeps a repeated Begin from binding ShowMap twice.
        MenuModel.Current.Map.Unbind(ShowMap);
        MenuModel.Current.Map.Bind(ShowMap);

        SetValue((int)ClientExtendedInfo.SelectedMapId);
        // OnStartSelectedMap has the last word. If map 2 was selected and the start map is 0, a
        // new selector sends 2 and then 0 to the model.
        if (_value != (int)OnStartSelectedMap)
        {
            SetValue((int)OnStartSelectedMap);
        }
    }

    public void OnMapChanged(int optionIndex) => MenuModel.Current.Map.Value = (MapConfig.Identifier)optionIndex;

    /// <summary>
    /// The model outlives this component and would otherwise keep calling ShowMap for a destroyed
    /// label.
    /// </summary>
    protected override void OnDestroy() => MenuModel.Current.Map.Unbind(ShowMap);

    private void ShowMap(MapConfig.Identifier map) =>
        _shown.Text = "Map: " + UISettings.Instance.GetMapName(map);

    private void Step(int by)
    {
        if (_options.Count > 0)
        {
            // Adding the count before the second remainder wraps negative steps: with 3 options, 0
            // - 1 gives -1, then 2, while 2 + 1 gives 0.
            SetValue((((_value + by) % _options.Count) + _options.Count) % _options.Count);
        }
    }

    private void SetValue(int index)
    {
        // The inner Max keeps the upper bound at 0 for an empty list, since Clamp throws when the
        // maximum is below the minimum.
        index = Math.Clamp(index, 0, Math.Max(0, _options.Count - 1));
        bool changed = index != _value;
        _value = index;
        if (changed)
        {
            OnMapChanged(index);
        }
    }
}

/// <summary>The greeting: prefix, the player's name, postfix.</summary>
public sealed class NickNameHolder : Component
{
    public string NameOutputPrefix { get; set; } = "Welcome, ";

    public string NameOutputPostfix { get; set; } = "!";

    public Label? Label { get; private set; }

    public void Begin()
    {
        Label = Node.GetComponent<Label>();
        LoadSavedNickname();
    }

    /// <summary>
    /// Builds the text once from the current name, so call it again after the name changes.
    /// </summary>
    public void LoadSavedNickname()
    {
        if (Label != null)
        {
            Label.Text = NameOutputPrefix + ClientExtendedInfo.LocalPlayerName + NameOutputPostfix;
        }
    }
}

/// <summary>The application's version text.</summary>
public static class ShowAppVersion
{
    /// <summary>
    /// Cuts build metadata at the first plus sign, so "a+b" gives "a"; without that attribute it
    /// falls back to the assembly version, then to an empty text.
    /// </summary>
    public static string VersionText =>
        typeof(ShowAppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion?.Split('+')[0]
        ?? typeof(ShowAppVersion).Assembly.GetName().Version?.ToString() ?? string.Empty;
}
