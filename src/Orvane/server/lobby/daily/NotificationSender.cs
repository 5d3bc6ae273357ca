using Orvane.Network.Lobby;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Server.Notification;

/// <summary>The one event both reward notifications send: its type and the paid amount as a decimal integer.</summary>
internal static class NotificationSender
{
    public static void Send(Actor actor, NotificationTypes type, string amount)
    {
        if (actor.Peer is not { Destroying: false } peer)
        {
            return;
        }

        var notification = new NotificationEvent();
        notification.NotificationType.Value = (byte)type;
        var arg = new StringParam();
        arg.Value = amount;
        notification.Args.Add(arg);
        peer.Send(notification);
    }
}
