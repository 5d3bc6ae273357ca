/*
 * Keeps the room limits a test assigns, without checking them; each is zero until set.
 */
using Orvane.Gameplay.Contracts;

namespace Orvane.Tests.Support;

/// <summary>Settable room limits.</summary>
public sealed class FakeRoomConfig : IRoomConfig
{
    public int MapId { get; set; }

    public int MaxPlayersAmount { get; set; }

    public int MaxBotsAmount { get; set; }

    public int MaxWaitOtherPlayerTime { get; set; }
}
