using Quenk.Server.Context;

namespace Orvane.Server.Context;

/// <summary>Logs players in with their account key and loads their records into the actor.</summary>
public sealed partial class LoginComponent : IContextComponent
{
    private readonly LobbyContext _lobbyContext;

    public LoginComponent(LobbyContext lobbyContext)
    {
        _lobbyContext = lobbyContext;
    }

    public void Init(IContext context)
    {
    }
}
