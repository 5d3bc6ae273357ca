using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Lobby;

/// <summary>The answer to a registration, with the new account key.</summary>
public sealed class RegistrationCallback : NetworkEvent<RegistrationCallback>
{
    /// <summary>A <see cref="RegistrationResult"/>.</summary>
    public readonly ByteParam Result = new();

    /// <summary>The new account key, which the client stores for its logins.</summary>
    public readonly StringParam SecretKey = new();

    public RegistrationCallback()
        : base(Event.OperationCode.RegistrationCallback)
    {
        AddParam(Result);
        AddParam(SecretKey);
    }
}
