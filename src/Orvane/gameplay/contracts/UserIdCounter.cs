namespace Orvane.Gameplay.Contracts;

/// <summary>A user-id counter safe to read from any thread (authorizations and bot fills race for it).</summary>
public sealed class UserIdCounter : IUserIdCounter
{
    private int _last;

    public UserIdCounter(int start = 0)
    {
        _last = start;
    }

    public int IdCounter => Interlocked.Increment(ref _last);
}
