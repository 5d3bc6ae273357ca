/*
 * Holds what the client knows about one character and drives the nickname label that follows it.
 * Init reads the spawn arguments and creates the label under the UI's low-priority origin, outside
 * the character's own node. SetTeam later stores the label's text and the level in the preferences
 * of that side, so it relies on Init having run. Ability events are filtered by object id and
 * passed to virtual hooks that subclasses can override.
 */
using IngamePopupMessage;
using Orvane.Client.NativePopupDialog;
using PleaseStandByWindow;
using Quenk.Client;
using System.Globalization;
using Orvane.Client.Gameplay.ObjectSpawner;
using Orvane.Client.UI;
using Orvane.Network.Room;
using Quenk.Engine;

namespace Orvane.Client.Gameplay;

/// <summary>The view of a character: its id, grade, level, team, speed and nickname label.</summary>
public class Character : BaseDynamicObject, IInitWithArgs<string>
{
    /// <summary>How far a nickname moves toward its character each frame: enough to stay on it while it dashes.</summary>
    public const float NAME_LERP = 0.55f;

    private static readonly System.Random _names = new();
    private bool _characterControlledByBot;
    private int _characterId;
    /// <summary>
    /// Stays -1 until SetTeam runs, because 0 is a real team.
    /// </summary>
    private int _teamId = -1;
    private byte _gradeLevel;
    private byte _level;
    private float _maxSpeed = 1f;
    private UITextFollow? _textFollow;

    public int CharacterId => _characterId;

    public int TeamId => _teamId;

    public byte GradeLevel => _gradeLevel;

    public byte Level => _level;

    public float MaxSpeed => _maxSpeed;

    public bool IsCharacterControlledByBot => _characterControlledByBot;

    public UITextFollow? TextFollow => _textFollow;

    /// <summary>Raised when the team changes (the view recolours itself).</summary>
    public event Action<int>? TeamChanged;

    public void SetCharacterId(int id) => _characterId = id;

    public void SetLevel(byte level) => _level = level;

    /// <summary>
    /// Arguments are positional: 0 is the character id, 1 the grade, 2 the nickname, 5 the speed, 6
    /// the level and 7 the bot flag; 3 and 4 are not read. Each has its own length check, so a
    /// short array leaves the later fields unchanged. The object id must be set first, as the
    /// label's name and rank come from it.
    /// </summary>
    public virtual void Init(string[] args)
    {
        Node? labels = UIManager.Current?.LowPriorityUIOrigin;
        // Without a UI origin there is no label, which is why later uses of it are
        // null-conditional.
        if (labels != null)
        {
            _textFollow = labels.CreateChild("Nickname" + ObjectId).AddComponent<UITextFollow>();
            _textFollow.SetTarget(Node);
            _textFollow.SetColor(false);
            _textFollow.Rank = ObjectId;
            _textFollow.Lerp = NAME_LERP;
        }

        if (args.Length > 0)
        {
            _characterId = int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) ? id : -1;
        }

        if (args.Length > 1)
        {
            // Text outside the byte range fails to parse, so "300" gives grade 0.
            _gradeLevel = byte.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out byte g) ? g : (byte)0;
        }

        if (args.Length > 2)
        {
            _textFollow?.SetText(args[2]);
        }

        // An unreadable speed keeps the previous value instead of dropping to 0. The invariant
        // culture makes "3.5" parse alike whatever the device's decimal sign.
        if (args.Length > 5 && float.TryParse(args[5], NumberStyles.Float, CultureInfo.InvariantCulture, out float speed))
        {
            _maxSpeed = speed;
        }

        if (args.Length > 6)
        {
            _level = byte.TryParse(args[6], NumberStyles.Integer, CultureInfo.InvariantCulture, out byte l) ? l : (byte)0;
        }

        if (args.Length > 7)
        {
            // Only the words true and false parse, in any letter case; "1" counts as false.
            _characterControlledByBot = bool.TryParse(args[7], out bool bot) && bot;
        }

        // Must follow the nickname step above, because the randomly picked name replaces the one
        // from the arguments.
        if (_characterControlledByBot && ClientExtendedInfo.IsShowBotFakeName)
        {
            // An empty array has no element to index, so the nickname already on the label stays.
            if (ClientExtendedInfo.BotNames.Length == 0)
            {
                Log.Warning("Empty fake bot names array!", Log.Type.Engine);
            }
            else
            {
                _textFollow?.SetText(ClientExtendedInfo.BotNames[_names.Next(ClientExtendedInfo.BotNames.Length)]);
            }
        }
    }

    public void SetTeam(byte teamId)
    {
        _teamId = teamId;
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Character: set team method with arg teamid = {0} called.", teamId));
        PreferenceStorage prefs = Preferences.Storage;
        // This is the name on display, so a bot's substituted name is what gets stored; with no
        // label it is empty.
        string nickname = _textFollow?.GetText ?? string.Empty;
        if (teamId == 0)
        {
            prefs.SetString(PreferenceKeys.LEFT_CHARACTER_NICKNAME, nickname);
            prefs.SetInt(PreferenceKeys.LEFT_CHARACTER_LVL, _level);
        }
        else
        {
            prefs.SetString(PreferenceKeys.RIGHT_CHARACTER_NICKNAME, nickname);
            prefs.SetInt(PreferenceKeys.RIGHT_CHARACTER_LVL, _level);
        }

        // Every team other than 0 takes the second colour, matching the split between left and
        // right above.
        _textFollow?.SetTeamColor(ViewTemplates.TeamColors[teamId == 0 ? 0 : 1]);
        TeamChanged?.Invoke(teamId);
    }

    public void OnAbilityActivated(AbilityActivatedEvent e)
    {
        if (e.PlayerCharacterObjectId.Value == ObjectId)
        {
            Log.Warning("AbilityActivated: " + (Orvane.Gameplay.GameplayConfig.Ability.Names)e.AbilityId.Value, Log.Type.Engine);
            OnAbilityActivated(e.AbilityId.Value);
        }
    }

    public void OnAbilityDeactivated(AbilityDeactivatedEvent e)
    {
        if (e.PlayerCharacterObjectId.Value == ObjectId)
        {
            OnAbilityDeactivated(e.AbilityId.Value);
        }
    }

    public virtual void OnAbilityActivated(byte abilityId)
    {
    }

    public virtual void OnAbilityDeactivated(byte abilityId)
    {
    }

    protected override void OnDestroy()
    {
        // The label hangs under the UI origin, so destroying the character's node would not remove
        // it.
        _textFollow?.Node.Destroy();
    }
}
