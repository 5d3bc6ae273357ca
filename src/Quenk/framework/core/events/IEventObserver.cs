namespace Quenk.Client;

/// <summary>What the dispatcher needs of an observer, whatever its event type.</summary>
internal interface IEventObserver
{
    /// <summary>True while the observer has a subscription.</summary>
    bool IsSubscribed { get; }

    /// <summary>Calls the handler; false when its owner is gone and the observer should be dropped.</summary>
    bool Handle(Event e);
}
