namespace Orvane.Server.Context;

/// <summary>
/// What a nickname may be: after trimming the blanks around it, 1 to 254 characters of 7-bit ASCII with no
/// inner blank, apostrophe, at sign or control character.
/// </summary>
public static class NicknameRules
{
    public const int MAX_LENGTH = 254;

    /// <summary>The trimmed nickname when it passes the rules, else null.</summary>
    public static string? Normalize(string? nickname)
    {
        if (nickname == null)
        {
            return null;
        }

        string trimmed = nickname.Trim();
        if (trimmed.Length == 0 || trimmed.Length > MAX_LENGTH)
        {
            return null;
        }

        foreach (char c in trimmed)
        {
            if (c > 0x7E || c < 0x20 || c == ' ' || c == '\'' || c == '@')
            {
                return null;
            }
        }

        return trimmed;
    }
}
