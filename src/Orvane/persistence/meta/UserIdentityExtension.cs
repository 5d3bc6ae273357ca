using Quenk;

namespace Orvane.General.DB;

/// <summary>A player's database identity for the current connection: id, login flag and session number.</summary>
public sealed class UserIdentityExtension
{
    private readonly object _sync = new();
    private long _dbId;
    private volatile bool _isLoginIn;
    private volatile int _sessionNumber;

    /// <summary>The player's database id; 0 until login.</summary>
    public long DBId => Interlocked.Read(ref _dbId);

    /// <summary>False until login has set the id.</summary>
    public bool IsLoginIn => _isLoginIn;

    /// <summary>Logins of the player including this one: 1 on the first session.</summary>
    public int SessionNumber
    {
        get => _sessionNumber;
        set => _sessionNumber = value;
    }

    /// <summary>Sets the id once; a later call only warns.</summary>
    public void SetId(long dbId)
    {
        lock (_sync)
        {
            if (_isLoginIn)
            {
                Log.Warning("Can't set id when if player already login.");
                return;
            }

            Interlocked.Exchange(ref _dbId, dbId);
            _isLoginIn = true;
        }
    }
}
