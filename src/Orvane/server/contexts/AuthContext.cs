using Quenk.Server.Context;

namespace Orvane.Server.Context;

/// <summary>Where every new peer starts: it authorizes here and moves on to the lobby.</summary>
public sealed class AuthContext : BaseContext
{
    private readonly TimeSyncComponent _timeSyncComponent;
    private readonly AuthComponent _authComponent;
    private readonly AuthDeadlineComponent _deadlineComponent;

    public AuthContext(ContextStorage contextStorage)
        : this(new TimeSyncComponent(), new AuthComponent(), new AuthDeadlineComponent(), contextStorage)
    {
    }

    private AuthContext(TimeSyncComponent timeSync, AuthComponent auth, AuthDeadlineComponent deadline, ContextStorage contextStorage)
        : base(contextStorage, true)
    {
        _timeSyncComponent = timeSync;
        _authComponent = auth;
        _deadlineComponent = deadline;
    }

    /// <summary>Disconnects peers that do not authorize in time.</summary>
    public AuthDeadlineComponent DeadlineComponent => _deadlineComponent;

    /// <summary>The user-id counter that peers and bots share.</summary>
    public AuthComponent AuthComponent => _authComponent;

    public TimeSyncComponent TimeSyncComponent => _timeSyncComponent;
}
