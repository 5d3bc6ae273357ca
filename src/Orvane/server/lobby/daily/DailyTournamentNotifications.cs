using System.Globalization;
using Orvane.General.MetaGame;
using Orvane.Network.Lobby;
using Quenk;

namespace Orvane.Server.Notification;

/// <summary>Pays a logged-in player's tournament reward in hard money, takes it off the reward queue and says so.</summary>
public sealed class DailyTournamentNotifications : INotification<Actor, string>
{
    private readonly DailyTournamentManager _manager;

    public DailyTournamentNotifications(DailyTournamentManager manager)
    {
        _manager = manager;
    }

    public void CheckFor(Actor actor)
    {
        if (!actor.UserIdentityEx.IsLoginIn || !actor.Wallet.IsContainMoney(MoneyType.Hard))
        {
            return;
        }

        long dbId = actor.UserIdentityEx.DBId;
        if (!_manager.IsLoaded)
        {
            // The queue in memory is not read yet: the stored queue, which the payment reads anyway, decides.
            Pay(actor, dbId);
            return;
        }

        _manager.IsPlayerHaveReward(
            dbId,
            value =>
            {
                Log.Warning(Log.Format("Player {0} have reward!", dbId));
                Pay(actor, dbId);
            },
            () => Log.Warning(Log.Format("Player {0} not have reward!", dbId)));
    }

    private void Pay(Actor actor, long dbId) =>
        _manager.PayReward(dbId, actor.Wallet, paid =>
        {
            if (paid > 0)
            {
                Send(actor, paid.ToString(CultureInfo.InvariantCulture));
            }
        }, null);

    public void Send(Actor actor, string args) => NotificationSender.Send(actor, NotificationTypes.DailyTournamentReward, args);
}
