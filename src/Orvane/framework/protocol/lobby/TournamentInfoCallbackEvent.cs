using Orvane.Gameplay.World.Transmit;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Lobby;

/// <summary>The daily tournament's season, the player's score and the top of the board.</summary>
public sealed class TournamentInfoCallbackEvent : NetworkEvent<TournamentInfoCallbackEvent>
{
    // The board shows 20 rows, but a longer board must still go out whole; the limit is therefore the
    // one-byte count's own, which keeps the same wire width as a limit of 20.
    private const int TOP_INFO_CAPACITY = 255;

    public readonly StringParam SeasonInfo = new();

    public readonly ShortParam CurrentSavedScore = new();

    public readonly IntParam Score = new();

    public readonly ShortParam NextSavedScore = new();

    public readonly IntParam TimeToResetInMS = new();

    /// <summary>The rows of the board; the count is one byte.</summary>
    public readonly DynamicTypedArrayParam<TournamentTopDataParam> TopInfo = new(TOP_INFO_CAPACITY);

    public TournamentInfoCallbackEvent()
        : base(Event.OperationCode.TournamentInfo)
    {
        AddParam(SeasonInfo);
        AddParam(CurrentSavedScore);
        AddParam(Score);
        AddParam(NextSavedScore);
        AddParam(TimeToResetInMS);
        AddParam(TopInfo);
    }
}
