using System.Globalization;
using System.Numerics;
using Orvane.Client.Gameplay;
using Quenk.Engine;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Client.UI;

/// <summary>
/// One on-screen ability button: a click (or its key) selects the ability; it shows the activated flash and
/// the cooldown countdown from deactivation to reload.
/// </summary>
public sealed class AbilityButton : Component
{
    private readonly ClockStopwatch _stopwatch = new();
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private Button _button = null!;
    private Panel _mask = null!;
    private Label _text = null!;
    private Action<AbilityButton>? _setAbilityState;
    private float _reloadTime;
    private string _lastCountdown = string.Empty;
    private int _lastTenths = -1;

    public byte Priority { get; set; }

    public Names AbilityName { get; set; } = Names.None;

    /// <summary>The input-map button that clicks it (its key).</summary>
    public string? ControlName { get; set; }

    public string KeyLabel { get; set; } = string.Empty;

    public bool ShowAbilityName { get; set; }

    public Button Button => _button;

    public float MaskFill { get; private set; }

    public string Text => _text.Text;

    public bool Interactable
    {
        get => _button.Interactable;
        set => _button.Interactable = value;
    }

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetAnimTriggers()
    {
        _triggers.Remove("OnIdle");
        _triggers.Remove("OnActivated");
        _triggers.Remove("OnReload");
        _triggers.Remove("OnNotActivated");
    }

    public void Bind(Button button, Panel mask, Label text, AbilityManager manager)
    {
        _button = button;
        _mask = mask;
        _text = text;
        _setAbilityState = manager.SetAbilityState;
        _button.AddOnClick(AbilityButton_Click);
        DeactivateCoolDownTimer();
        SetFill(0f);
    }

    public void SetAbilityImage(Names ability)
    {
        _button.Text = ShortName(ability);
        _button.Color = AbilityColor(ability);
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

        Color32 flash = _triggers.Contains("OnNotActivated") ? new Color32(255, 70, 70) : _triggers.Contains("OnActivated") ? new Color32(255, 240, 140) : Color32.Transparent;
        _button.TextColor = flash.A == 0 ? UiTheme.Text : flash;
    }

    private void SetFill(float fill)
    {
        MaskFill = fill;
        if (_mask != null)
        {
            _mask.OffsetMin = new Vector2(0f, 0f);
            _mask.OffsetMax = new Vector2(0f, 0f);
            _mask.AnchorMin = new Vector2(0f, 1f - fill);
            _mask.AnchorMax = new Vector2(1f, 1f);
        }
    }

    public string LastCountdownText => _lastCountdown;

    /// <summary>A short label for a button.</summary>
    public static string ShortName(Names ability)
    {
        string name = ability.ToString();
        return name.Length <= 9 ? name : name.Substring(0, 9);
    }

    public static Color32 AbilityColor(Names ability)
    {
        int h = (int)ability * 47;
        return new Color32((byte)(60 + (h % 120)), (byte)(70 + ((h / 3) % 110)), (byte)(120 + ((h / 7) % 120)));
    }
}
