/*
 * Places one gift in the calendar by day and week. GiftType says what kind of gift it is and Value
 * is a bare integer, so the two have to be read together.
 */
using Quenk.Network.TransmitProtocol;

namespace Orvane.Gameplay.World.Transmit;

/// <summary>One gift of the daily gift calendar.</summary>
public sealed class DailyGiftInfoTransmitParam : ParamsCollection
{
    public readonly IntParam Day = new();

    public readonly IntParam Week = new();

    /// <summary>A <see cref="Orvane.General.MetaGame.GiftTypes"/>.</summary>
    public readonly ByteParam GiftType = new();

    public readonly IntParam Value = new();

    public readonly BoolParam IsRepeatable = new();

    public DailyGiftInfoTransmitParam()
    {
        Add(Day);
        Add(Week);
        Add(GiftType);
        Add(Value);
        Add(IsRepeatable);
    }
}
