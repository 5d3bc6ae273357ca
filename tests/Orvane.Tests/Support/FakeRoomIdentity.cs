/*
 * Keeps the identity a test assigns; until then the numbers are zero and IsTestRoom is false.
 */
using Orvane.Gameplay;
using Orvane.Gameplay.Contracts;

namespace Orvane.Tests.Support;

/// <summary>Settable room identity.</summary>
public sealed class FakeRoomIdentity : IRoomIdentity
{
    public int Id { get; set; }

    public bool IsTestRoom { get; set; }

    public byte LeagueId { get; set; }

    public GameRoundType GameRoundType { get; set; }
}
