using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Lobby;

/// <summary>How long until the daily quests reset.</summary>
public sealed class DailyQuestTimeEvent : NetworkEvent<DailyQuestTimeEvent>
{
    /// <summary>Whole seconds until the reset, like the daily gift's count-down.</summary>
    public readonly IntParam SecondsToOpen = new();

    public DailyQuestTimeEvent()
        : base(Event.OperationCode.DailyQuestTimeEvent)
    {
        AddParam(SecondsToOpen);
    }
}
