using Orvane.Gameplay.World.Transmit;
using Orvane.Network;
using Orvane.Network.Lobby;

namespace Orvane.Server.Context;

/// <summary>
/// The records of the lobby's answers sent at the rate of its players' requests, one set per thread, as a room's are
/// (<see cref="Orvane.Server.Room.Components.RoomEvents"/>): a record is filled and sent before the call returns (a
/// peer encodes an event before its send returns), so the lobby and every room a thread runs can fill the same one.
/// </summary>
internal sealed class LobbyEvents
{
    [ThreadStatic]
    private static LobbyEvents? _ofThread;

    private LobbyEvents()
    {
    }

    /// <summary>The set of the calling thread; fill a record and send it before giving the thread up.</summary>
    public static LobbyEvents OfThisThread => _ofThread ??= new LobbyEvents();

    /// <summary>A find-room request's answer, found or refused: every field is set for each send.</summary>
    public PlayerRoomFoundEvent RoomFound { get; } = new();

    /// <summary>A stored balance, told after each change of it: every field is set for each send.</summary>
    public PlayerAskBalanceCallbackEvent Balance { get; } = new();

    /// <summary>An authorization's answer when it succeeds: every field is set for each send.</summary>
    public AuthEvent Authorized { get; } = new();

    /// <summary>A gift opening's answer: every field is set for each send.</summary>
    public DailyGiftOpenResultEvent GiftOpened { get; } = new();

    /// <summary>A login's answer when it succeeds: every field is set for each send.</summary>
    public LoginCallbackEvent LoginAnswer { get; } = new();

    /// <summary>The answer's character entries, grown to the characters there are and refilled for each answer.</summary>
    public List<CharacterToSelectParam> LoginCharacters { get; } = new();
}
