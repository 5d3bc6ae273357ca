using Orvane.Gameplay;
using Orvane.General.MetaGame;

namespace Orvane.Server.Matchmaking;

/// <summary>
/// What a player asked to play, fixed when the request is queued: a later request of the same player changes
/// nothing of a queued one, so the room it gets and the bet it was charged always match.
/// </summary>
public sealed record MatchChoice(GameRoundType RoundType, int MapId, byte CharacterId, byte LeagueId, BetTypes BetType, Bet? Bet);
