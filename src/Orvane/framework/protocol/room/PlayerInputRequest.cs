using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Room;

/// <summary>
/// The player's input for the next steps of the world. Each player sends several a second, and the room's handler
/// only reads the three values, so the server decodes a peer's next input into the same object.
/// </summary>
public sealed class PlayerInputRequest : NetworkRequest<PlayerInputRequest>, IStreamedRequest
{
    /// <summary>Horizontal input.</summary>
    public readonly ShortParam MoveDirection = new();

    public readonly BoolParam Jump = new();

    /// <summary>Ability id to activate; 0 is none.</summary>
    public readonly ByteParam ActiveAbility = new();

    public PlayerInputRequest()
        : base(Request.OperationCode.PlayerInput)
    {
        AddParam(MoveDirection);
        AddParam(Jump);
        AddParam(ActiveAbility);
    }
}
