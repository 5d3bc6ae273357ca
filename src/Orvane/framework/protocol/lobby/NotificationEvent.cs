using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Lobby;

/// <summary>A notice to the player.</summary>
public sealed class NotificationEvent : NetworkEvent<NotificationEvent>
{
    /// <summary>A <see cref="NotificationTypes"/>.</summary>
    public readonly ByteParam NotificationType = new();

    /// <summary>Texts whose meaning depends on the type.</summary>
    public readonly DynamicTypedArrayParam<StringParam> Args = new(255);

    public NotificationEvent()
        : base(Event.OperationCode.Notification)
    {
        AddParam(NotificationType);
        AddParam(Args);
    }
}
