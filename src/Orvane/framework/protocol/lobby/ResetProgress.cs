using Quenk.Network.GameServer;

namespace Orvane.Network.Lobby;

/// <summary>Asks the server to reset the player's progress; nothing answers it.</summary>
public sealed class ResetProgress : NetworkRequest<ResetProgress>, IReusableRequest
{
    public ResetProgress()
        : base(Request.OperationCode.ResetProgress)
    {
    }
}
