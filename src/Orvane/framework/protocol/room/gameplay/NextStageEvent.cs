/*
 * Announces a stage change under the NextStage code. The constructor registers the four fields in
 * a fixed order, and a field that is declared but not added would stay out of the event's
 * parameters.
 */
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Room.Gameplay;

/// <summary>A stage of the round began.</summary>
public sealed class NextStageEvent : NetworkEvent<NextStageEvent>
{
    public readonly BoolParam IsFinalStage = new();

    public readonly ByteParam CurrentStage = new();

    public readonly ByteParam FinalStage = new();

    /// <summary>Seconds left.</summary>
    public readonly IntParam StageTime = new();

    public NextStageEvent()
        : base(Event.OperationCode.NextStage)
    {
        AddParam(IsFinalStage);
        AddParam(CurrentStage);
        AddParam(FinalStage);
        AddParam(StageTime);
    }
}
