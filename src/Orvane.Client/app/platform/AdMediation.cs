namespace Orvane.Client;

/// <summary>
/// The ad-mediation layer. The desktop client shows no ads, so initialisation only checks the key's form
/// and reports itself initialised.
/// </summary>
public static class AdMediation
{
    /// <summary>Length of a mediation key.</summary>
    public const int KEY_LENGTH = 86;

    public static bool IsInitialized { get; private set; }

    /// <summary>Initialises with <paramref name="key"/> and calls <paramref name="onInitialized"/> once done.</summary>
    public static void Initialize(string key, Action onInitialized)
    {
        if (key.Length != KEY_LENGTH || !key.All(c => char.IsAsciiLetterOrDigit(c) || c == '-'))
        {
            Log.Warning("Ad mediation key has not the expected form; ads stay off");
        }

        IsInitialized = true;
        onInitialized();
    }
}
