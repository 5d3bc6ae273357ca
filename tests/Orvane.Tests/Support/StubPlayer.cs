using Orvane.Gameplay.Contracts;

namespace Orvane.Tests.Support;

/// <summary>A player as the room sees it.</summary>
public sealed record StubPlayer(int UserId, int CharacterObjectId, IActor? Actor = null) : IPlayer;
