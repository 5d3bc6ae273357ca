using Orvane.Gameplay.World.Transmit;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Room;

/// <summary>The world snapshot the room sends every peer after each tick.</summary>
public sealed class WorldInfoEvent : NetworkEvent<WorldInfoEvent>
{
    /// <summary>
    /// Records a list may carry: its count is one byte. A snapshot with more is refused whole when it is
    /// written (logged, nothing sent) rather than sent with a count that wrapped around.
    /// </summary>
    public const int MAX_RECORDS = 255;

    /// <summary>The server's global timestamp (ms) at which the snapshot was taken.</summary>
    public readonly LongParam Timestamp = new();

    public readonly DynamicTypedArrayParam<CharacterParam> Characters = new(MAX_RECORDS);

    /// <summary>Always present.</summary>
    public readonly BallParam Ball = new();

    public readonly DynamicTypedArrayParam<StunWallParam> StunWalls = new(MAX_RECORDS);

    public readonly DynamicTypedArrayParam<GoalParam> Goals = new(MAX_RECORDS);

    public WorldInfoEvent()
        : base(Event.OperationCode.WorldInfo)
    {
        AddParam(Timestamp);
        AddParam(Characters);
        AddParam(Ball);
        AddParam(StunWalls);
        AddParam(Goals);
    }
}
