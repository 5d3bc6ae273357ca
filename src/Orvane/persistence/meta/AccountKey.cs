using System.Security.Cryptography;
using System.Text;

namespace Orvane.General.DB;

/// <summary>
/// Account keys: 256 random bits as 64 upper-case hexadecimal digits. The client holds the key itself; the database
/// holds only its SHA-256 (again 64 upper-case digits, so it fits the same column), so a leaked table logs nobody in.
/// </summary>
public static class PlayerParamExtension
{
    /// <summary>Digits of a key and of its stored hash.</summary>
    public const int ACCOUNT_KEY_LENGTH = 64;

    private const int KEY_BYTES = 32;

    /// <summary>A new account key from the operating system's secure random source.</summary>
    public static string NewAccountKey() => Convert.ToHexString(RandomNumberGenerator.GetBytes(KEY_BYTES));

    /// <summary>Whether the text has the form of a key: exactly 64 digits 0-9 and A-F.</summary>
    public static bool IsWellFormedAccountKey(string? key)
    {
        if (key == null || key.Length != ACCOUNT_KEY_LENGTH)
        {
            return false;
        }

        foreach (char c in key)
        {
            if (!char.IsAsciiHexDigitUpper(c) && !char.IsAsciiDigit(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The form in which a key is stored and looked up: its SHA-256 as 64 upper-case hexadecimal digits.</summary>
    public static string HashAccountKey(string key) => Convert.ToHexString(SHA256.HashData(Encoding.ASCII.GetBytes(key)));

    /// <summary>Whether a presented key hashes to the stored hash; the comparison takes the same time wherever they differ.</summary>
    public static bool AccountKeyMatches(string presentedKey, string? storedHash)
    {
        if (storedHash == null || !IsWellFormedAccountKey(presentedKey))
        {
            return false;
        }

        byte[] presented = Encoding.ASCII.GetBytes(HashAccountKey(presentedKey));
        byte[] stored = Encoding.ASCII.GetBytes(storedHash);
        return CryptographicOperations.FixedTimeEquals(presented, stored);
    }
}
