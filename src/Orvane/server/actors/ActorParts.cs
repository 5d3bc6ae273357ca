using Orvane.General.DB;
using Orvane.General.MetaGame;
using Orvane.General.MetaGame.DailyQuest;
using Orvane.Server.Context;

namespace Orvane.Server;

/// <summary>The database that actor parts (wallet, quest tracker, tournament score) write through: the process's database settings.</summary>
public static class ActorParts
{
    /// <summary>Meta-game transactions on the database the launcher configured.</summary>
    public static IMetaDatabase MetaDatabase { get; set; } = new MetaDatabase(static () => SQLHelper.Instance.ConnectionString());

    /// <summary>The players' tournament score writers, on <see cref="MetaDatabase"/> as it is at each write.</summary>
    public static TournamentScores TournamentScores { get; set; } = new(static () => MetaDatabase);

    internal static Wallet CreateWallet(Actor actor) =>
        new(actor.UserIdentityEx, () => actor.UserIdentity.UserName, MetaDatabase, (moneyType, balance) => LobbyContext.SendUpdateBalance(actor, moneyType, balance));

    internal static ITracker<DailyQuestTypes> CreateQuestTracker(Actor actor) =>
        new DailyQuestTracker(actor.DailyQuestData, () => actor.UserIdentity.UserName, MetaDatabase);
}
