using Orvane.Client.Gameplay;
using Orvane.Network;
using Quenk.Client.Network;
using Quenk.Client.Timing;
using Quenk.Network.GameServer;

namespace Orvane.Client;

/// <summary>Registers the client managers in the global context, in their fixed order, and readies the network engine.</summary>
public sealed class GameInitializationTask : SubscribableTask<GameInitializationTask>
{
    private static TimingUpdate? _networkFrame;

    protected override void Activate()
    {
        base.Activate();
        if (CurrentState != State.Active)
        {
            return;
        }

        InitializeManagers();
        Complete();
    }

    /// <summary>Timing, the hero, the network engine (with the game's messages, polled every frame), the connection and the clock.</summary>
    public static void InitializeManagers()
    {
        GlobalContext context = GlobalContext.Instance;
        context.Add<TimingManager>();
        context.Add<Hero>();
        NetworkEngine engine = context.Add<NetworkEngine>();
        engine.Init(ProtocolCatalogue.Register(new NetworkOperationFactory()));
        _networkFrame = new TimingUpdate(engine.Update);
        context.Add<ConnectionManager>();
        context.Add<TimeSyncManager>();
    }
}
