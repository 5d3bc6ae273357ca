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

    // Each player's actor is made as its connection authorizes: its parts call back through delegates of the actor's
    // own methods, one of them shared, where a lambda over the actor was a closure and a delegate per part.
    internal static Wallet CreateWallet(Actor actor, Func<string?> userName) =>
        new(actor.UserIdentityEx, userName, MetaDatabase, actor.OnBalanceStored);

    internal static ITracker<DailyQuestTypes> CreateQuestTracker(Actor actor, Func<string?> userName) =>
        new DailyQuestTracker(actor.DailyQuestData, userName, MetaDatabase);
}
