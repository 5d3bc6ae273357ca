using System.Text;
using Orvane.Client.NativePopupDialog;
using Orvane.Client.UI;
using Quenk.Client;
using Quenk.Engine;

namespace Orvane.Client;

/// <summary>The first-run window in which a player picks a nickname; approving a valid one passes it on.</summary>
public sealed class NicknameRegistration : Component
{
    public const int MAX_LENGTH = 255;

    private TextField _input = null!;
    private bool _filtering;

    /// <summary>Called with an approved nickname.</summary>
    public event Action<string>? OnApproveAction;

    public TextField Input => _input;

    /// <summary>Builds the registration canvas in <paramref name="scene"/>.</summary>
    public static NicknameRegistration Create(Scene scene)
    {
        Node root = scene.CreateNode("RegistrationCanvas");
        root.SortOrder = 50;
        root.AddComponent<MenuBackdrop>().Stretch();
        RoundedPanel panel = MenuStyle.Panel(root, "NicknamePanel").Centered(620, 340);
        MenuStyle.Text(panel.Node, "NicknameTitle", "Welcome to Orvane!", MenuStyle.TITLE).At(0, 30, 620, 50);
        MenuStyle.Text(panel.Node, "NicknameHint", "Pick the nickname other players will see.", MenuStyle.BODY, color: MenuStyle.Dim).At(0, 90, 620, 30);
        var window = root.AddComponent<NicknameRegistration>();
        TextField field = panel.Node.CreateChild("NicknameInput").AddComponent<TextField>();
        field.Place(70, 140, 480, 56);
        field.Placeholder = "Nickname";
        field.MaxLength = MAX_LENGTH + 1;
        window._input = field;
        field.Changed += window.OnInputChanged;
        field.Submitted += _ => window.NicknameApprove_buttonClick();
        MenuStyle.Button(panel.Node, "NicknameApprove", "Play", window.NicknameApprove_buttonClick, MenuStyle.Good, MenuStyle.HEADING).At(210, 230, 200, 64);
        if (IsAlreadyShown())
        {
            // A player who registered once but lost the key is not asked again; the window removes itself.
            window.DestroyMe();
        }

        return window;
    }

    public static bool IsAlreadyShown() => Preferences.Storage.GetInt(PreferenceKeys.IS_SHOWN_NICKNAME_INPUT_FIRST_TIME, 0) != 0;

    public static void SetIsShown() => Preferences.Storage.SetInt(PreferenceKeys.IS_SHOWN_NICKNAME_INPUT_FIRST_TIME, 1);

    /// <summary>Drops a last typed character that is not plain ASCII, a space, an at sign or an apostrophe.</summary>
    public static string Filter(string text)
    {
        if (text.Length == 0)
        {
            return text;
        }

        int start = text.Length - 1;
        if (start > 0 && char.IsLowSurrogate(text[start]) && char.IsHighSurrogate(text[start - 1]))
        {
            start--;
        }

        string last = text.Substring(start).ToUpperInvariant();
        bool refused = Encoding.UTF8.GetByteCount(last) > 1 || last == " " || last == "@" || last == "'";
        return refused ? text.Substring(0, start) : text;
    }

    /// <summary>True for a nickname that is not empty, not only spaces and shorter than 255 characters.</summary>
    public static bool IsAcceptable(string nickname) =>
        nickname.Length > 0 && nickname.Trim(' ').Length > 0 && nickname.Length < MAX_LENGTH;

    public void NicknameApprove_buttonClick()
    {
        string nickname = _input.Text;
        if (!IsAcceptable(nickname))
        {
            PopupDialogFacade.Instance.ShowWarning("Warning", "Nickname is incorrect! Please try again!", "OK");
            return;
        }

        ClientExtendedInfo.LocalPlayerName = nickname;
        Preferences.Storage.SetString(PreferenceKeys.LOCAL_STORED_NICKNAME, nickname);
        OnApproveAction?.Invoke(nickname);
    }

    public void DestroyMe() => Node.Destroy();

    /// <summary>The field takes the keyboard whenever nothing else holds it (at first, after a warning), so a player types at once and Enter plays.</summary>
    protected override void Update()
    {
        if (Host.Ui.Focused == null && !Host.Ui.IsBlocked(_input))
        {
            Host.Ui.Focus(_input);
        }
    }

    protected override void OnDestroy() => OnApproveAction = null;

    private void OnInputChanged(string text)
    {
        if (_filtering)
        {
            return;
        }

        string filtered = Filter(text);
        if (filtered.Length != text.Length)
        {
            _filtering = true;
            _input.Text = filtered;
            _filtering = false;
        }
    }
}
