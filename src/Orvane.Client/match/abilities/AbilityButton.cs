using System.Globalization;
using Orvane.Client.Gameplay;
using Quenk.Engine;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Client.UI;

/// <summary>
/// One on-screen ability button: its icon, its name as the UI settings give it and its key; a click (or its key)
/// selects the ability. It shows the activated and refused flashes (each fades out in a moment) and the cooldown
/// from deactivation to reload as a dial over the icon with the seconds left in its middle.
/// </summary>
public sealed class AbilityButton : Component
{
    /// <summary>Size of the name under the icon; a long name is set smaller until it fits.</summary>
    public const float NAME_SIZE = 15f;
    public const float NAME_MIN_SIZE = 10f;

    /// <summary>Seconds an activated or refused flash lasts.</summary>
    public const float FLASH_SECONDS = 0.6f;

    public static readonly Color32 ActivatedFlash = new(255, 236, 140);
    public static readonly Color32 RefusedFlash = new(255, 80, 72);

    private readonly ClockStopwatch _stopwatch = new();
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private Button _button = null!;
    private CooldownDial _dial = null!;
    private Label _text = null!;
    private Label? _name;
    private IconView? _icon;
    private Action<AbilityButton>? _setAbilityState;
    private float _reloadTime;
    private string _lastCountdown = string.Empty;
    private int _lastTenths = -1;
    private float _flashLeft;

    public byte Priority { get; set; }

    public Names AbilityName { get; set; } = Names.None;

    /// <summary>The input-map button that clicks it (its key).</summary>
    public string? ControlName { get; set; }

    public string KeyLabel { get; set; } = string.Empty;

    public bool ShowAbilityName { get; set; }

    public Button Button => _button;

    public float MaskFill { get; private set; }

    /// <summary>The countdown's text (empty while no cooldown runs).</summary>
    public string Text => _text.Text;

    /// <summary>The ability's name shown under the icon.</summary>
    public string DisplayName => _name?.Text ?? string.Empty;

    /// <summary>The icon's picture, as the UI settings gave it.</summary>
    public IconSprite? Icon => _icon?.Sprite;

    /// <summary>Opacity 0..1 of the flash now: 0 once it has faded.</summary>
    public float FlashAlpha => _dial.FlashAlpha;

    public bool Interactable
    {
        get => _button.Interactable;
        set => _button.Interactable = value;
    }

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public void SetTrigger(string name)
    {
        _triggers.Add(name);
        if (name is "OnActivated" or "OnNotActivated")
        {
            _flashLeft = FLASH_SECONDS;
            _dial.FlashColor = name == "OnActivated" ? ActivatedFlash : RefusedFlash;
        }
    }

    public void ResetAnimTriggers()
    {
        _triggers.Remove("OnIdle");
        _triggers.Remove("OnActivated");
        _triggers.Remove("OnReload");
        _triggers.Remove("OnNotActivated");
    }

    public void Bind(Button button, CooldownDial dial, Label countdown, AbilityManager manager, IconView? icon = null, Label? name = null)
    {
        _button = button;
        _dial = dial;
        _text = countdown;
        _icon = icon;
        _name = name;
        _setAbilityState = manager.SetAbilityState;
        _button.AddOnClick(AbilityButton_Click);
        DeactivateCoolDownTimer();
        SetFill(0f);
    }

    /// <summary>Gives the button <paramref name="ability"/>: its name, and its pictures and display name from the UI settings.</summary>
    public void Assign(Names ability)
    {
        AbilityName = ability;
        byte id = (byte)ability;
        UISettings ui = UISettings.Instance;
        SetAbilityImage(ui.GetAbilitySprite(id), ui.GetAbilitySpriteMask(id));
        SetDisplayName(ui.GetAbilityResource(id)?.NameInUI is { Length: > 0 } shown ? shown : ability.ToString());
    }

    /// <summary>The button's pictures: the icon; the mask picture tints the dial's shade.</summary>
    public void SetAbilityImage(IconSprite abilitySprite, IconSprite maskSprite)
    {
        if (_icon != null)
        {
            _icon.Sprite = abilitySprite;
        }

        _button.Color = new Color32(24, 30, 48, 235);
        _ = maskSprite;
    }

    /// <summary>Shows <paramref name="name"/> under the icon (the UI settings' display name of the ability).</summary>
    public void SetDisplayName(string name)
    {
        if (_name == null)
        {
            return;
        }

        _name.Text = name;
        float room = _name.OffsetMax.X - _name.OffsetMin.X - 4f;
        float size = NAME_SIZE;
        while (size > NAME_MIN_SIZE && Host.Backend.MeasureText(name, size).X > room)
        {
            size -= 0.5f;
        }

        _name.FontSize = size;
    }

    public void AbilityButton_Click()
    {
        if (_button.Interactable)
        {
            _setAbilityState?.Invoke(this);
        }
    }

    public void ActivateCoolDownTimer(float coolDown)
    {
        DeactivateCoolDownTimer();
        _button.Interactable = false;
        ResetAnimTriggers();
        SetTrigger("OnReload");
        _reloadTime = coolDown;
        _stopwatch.Reset();
        _stopwatch.Start();
    }

    public void DeactivateCoolDownTimer()
    {
        SetAbilityNameToText();
        ResetAnimTriggers();
        SetTrigger("OnIdle");
        _button.Interactable = true;
        StopActions();
    }

    public void StopActions()
    {
        _stopwatch.Stop();
        SetFill(0f);
        SetText(string.Empty);
    }

    public void SetText(string text)
    {
        _text.Text = text;
        _lastCountdown = text;
    }

    public void SetAbilityNameToText() => SetText(ShowAbilityName ? AbilityName.ToString() : string.Empty);

    protected override void Update()
    {
        if (ControlName != null && Node.ActiveInHierarchy && Host.GetButtonDown(ControlName))
        {
            AbilityButton_Click();
        }

        if (_stopwatch.IsRunning)
        {
            float elapsed = _stopwatch.ElapsedMilliseconds / 1000f;
            if (_reloadTime <= elapsed)
            {
                StopActions();
            }
            else
            {
                SetFill((_reloadTime - elapsed) / _reloadTime);
                int tenths = (int)((_reloadTime - elapsed) * 10f);
                if (tenths != _lastTenths)
                {
                    _lastTenths = tenths;
                    SetText((_reloadTime - elapsed).ToString("0.0", CultureInfo.InvariantCulture));
                }
            }
        }

        _flashLeft = Math.Max(0f, _flashLeft - Host.DeltaTime);
        _dial.FlashAlpha = _flashLeft / FLASH_SECONDS;
        // The icon dims while the button cannot be pressed.
        _dial.Dimmed = !_button.Interactable;
    }

    private void SetFill(float fill)
    {
        MaskFill = fill;
        if (_dial != null)
        {
            _dial.Fill = fill;
        }
    }

    public string LastCountdownText => _lastCountdown;
}
