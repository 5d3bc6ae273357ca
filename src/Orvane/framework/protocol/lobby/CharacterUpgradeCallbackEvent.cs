/*
 * Reports an upgrade attempt as an outcome byte and a character level.
 */
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Lobby;

/// <summary>The outcome of a character upgrade.</summary>
public sealed class CharacterUpgradeCallbackEvent : NetworkEvent<CharacterUpgradeCallbackEvent>
{
    /// <summary>A <see cref="CharacterUpgradeResult"/>.</summary>
    public readonly ByteParam Result = new();

    public readonly IntParam CharacterLevel = new();

    public CharacterUpgradeCallbackEvent()
        : base(Event.OperationCode.CharacterUpgradeResultEvent)
    {
        // Result holds the enum's number, such as 4 for NoMoney, so renumbering the enum changes
        // the message.
        AddParam(Result);
        AddParam(CharacterLevel);
    }
}
