using Orvane.General.DB;
using Orvane.General.MetaGame;
using Orvane.Server;

namespace Orvane.Gameplay.Contracts;

/// <summary>A human player's server-side state, as far as the match reads it. Bots have none.</summary>
public interface IActor
{
    IUserIdentity UserIdentity { get; }

    IMatchMakerData MatchMakerData { get; }

    ICharactersData CharactersData { get; }

    UserIdentityExtension UserIdentityEx { get; }

    /// <summary>Pays match rewards.</summary>
    IWallet Wallet { get; }

    /// <summary>Counts the player's daily-quest events.</summary>
    ITracker<DailyQuestTypes> DailyQuestTracker { get; }
}
