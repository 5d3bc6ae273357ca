using System.Globalization;
using Orvane.General.MetaGame;
using Orvane.General.MetaGame.DailyQuest;
using Orvane.Network.Lobby;

namespace Orvane.Server.Notification;

/// <summary>
/// Pays a logged-in player's queued daily-quest rewards in hard money and says so. The queue is read, emptied and
/// credited in one transaction, so a reward is paid once however many lobby entries race for it.
/// </summary>
public sealed class DailyQuestNotifications : INotification<Actor, string>
{
    public void CheckFor(Actor actor)
    {
        if (!actor.UserIdentityEx.IsLoginIn || actor.DailyQuestData.UnpaidRewardSummary <= 0 || !actor.Wallet.IsContainMoney(MoneyType.Hard))
        {
            return;
        }

        Pay(actor);
    }

    // Apart from the check: a captured parameter's closure is made as its method starts, so every lobby entry made one.
    private void Pay(Actor actor) =>
        DailyQuestManager.PayQueuedRewards(
            actor.DailyQuestData,
            actor.Wallet,
            paid =>
            {
                if (paid > 0)
                {
                    Send(actor, paid.ToString(CultureInfo.InvariantCulture));
                }
            },
            null);

    public void Send(Actor actor, string args) => NotificationSender.Send(actor, NotificationTypes.DailyQuestReward, args);
}
