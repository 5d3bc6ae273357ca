/*
 * Delivers character grades as one array parameter, which the constructor adds to the event.
 */
using Orvane.Gameplay.World.Transmit;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Lobby;

/// <summary>The grade data of every character.</summary>
public sealed class CharacterGradeDataEvent : NetworkEvent<CharacterGradeDataEvent>
{
    /// <summary>
    /// The reference is fixed, but the parameter's contents are filled per message.
    /// </summary>
    public readonly DynamicTypedArrayParam<CharacterGradeDataParam> CharactersInfo = new(255);

    public CharacterGradeDataEvent()
        : base(Event.OperationCode.CharacterGradeDataEvent)
    {
        AddParam(CharactersInfo);
    }
}
