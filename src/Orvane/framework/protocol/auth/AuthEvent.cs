/*
 * Reports whether authorization succeeded, together with the user's id and name, which are built
 * with the flag that AuthRequest also gives to values that may be absent.
 */
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network;

/// <summary>The outcome of the authorization.</summary>
public sealed class AuthEvent : NetworkEvent<AuthEvent>
{
    public readonly BoolParam Result = new() { DebugData = "AuthEvent.Result" };

    public readonly IntParam UserId = new(true) { DebugData = "AuthEvent.UserId" };

    public readonly StringParam UserName = new(true) { DebugData = "AuthEvent.UserName" };

    public AuthEvent()
        : base(Event.OperationCode.Auth)
    {
        // A field reaches the base class only through its AddParam call.
        AddParam(Result);
        AddParam(UserId);
        AddParam(UserName);
    }
}
