/*
 * Guards the rules that sort allocation stacks into named groups, from two sides. The theory feeds
 * written-out stacks to AllocationGroups.Classify and compares the group's name, which pins both
 * the rules and their order. The fact goes the other way: it takes the text of the rules in
 * AllocationGroups.All and looks each one up by reflection among the types that ServerTypes
 * gathers, with Exists parsing the rule. Without that second check, renaming a method would leave
 * a rule that matches nothing, and its allocations would slip into another group with no error.
 */
using System.Reflection;
using Orvane.GcTrace;

namespace Orvane.Server.Tests;

/// <summary>
/// The groups the server's sampled allocations are summed into: stacks written as a trace's frames read (the
/// allocating frame first, " <- " between frames), and the frames the rules name checked against the server's code.
/// </summary>
public sealed class AllocationGroupsTests
{
    /// <summary>
    /// Most stacks here hold frames that could suit several groups, so the cases fix which one
    /// wins. The gift's stack starts in the transport but has MetaDatabase.Guard at its far end,
    /// and still counts as the database; a bot's body made under RunTick counts as joins, not as
    /// the tick. World.Step in a stack is not enough for the engine's group either: with
    /// CollisionController.BeginContact nearer the allocation, the stack belongs to the tick.
    /// Reordering the groups or widening a rule can therefore move stacks that the edit was not
    /// aimed at.
    /// </summary>
    [Theory]
    [InlineData("the database",
        "MySqlConnector.Protocol.Serialization.BufferedByteReader..ctor() <- MySqlConnector.Core.ServerSession+<ReceiveReplyAsync>d__90.MoveNext() <- Orvane.General.DB.SQLHelper+<RunOnceAsync>d__58.MoveNext() <- Orvane.General.DB.TrackedWork.Start()")]
    [InlineData("the database", // a gift's answer, sent to its peer from the callback of the wallet's committed transaction
        "LiteNetLib.NetPeer.Send(value class System.ReadOnlySpan`1<unsigned int8>) <- Quenk.Server.Network.Udp.UdpNetworkPeer.Send(value class System.ReadOnlySpan`1<unsigned int8>,value class Quenk.Network.DeliveryMode) <- Quenk.Server.ClientPeer.Flush(class Quenk.Network.TransmitProtocol.IWriter,bool,bool) <- Orvane.Server.Context.DailyGiftComponent+<>c__DisplayClass19_0.<OnGiftTryOpen>g__Answer|0(value class Orvane.Network.Lobby.DailyGiftOpenResult) <- Orvane.Server.Wallet.Finish(class System.Collections.Generic.List`1<class Orvane.Server.WalletJob>,bool[]) <- Orvane.Server.Wallet+BatchWrite.Committed() <- Orvane.General.DB.MetaDatabase.Guard(class System.Action)")]
    [InlineData("room building", // a room made by a find-room request that came through the lobby's dispatch
        "nkast.Aether.Physics2D.Dynamics.World..ctor(class nkast.Aether.Physics2D.Collision.IBroadPhase) <- Orvane.Gameplay.Physics.EngineWorldPool.NewWorld(value class Orvane.Gameplay.Physics.BroadPhaseSizes) <- Orvane.Gameplay.GameWorld..ctor(class Orvane.Gameplay.Contracts.IGameplayComponent,class Quenk.IClock,class Quenk.Random,class Orvane.Gameplay.Physics.EngineWorldPool) <- Orvane.Server.Room.Components.GameplayComponent.Init(class Quenk.Server.Context.IContext) <- Orvane.Server.Matchmaking.Matchmaker.CreateRoom(class Quenk.Server.Context.BaseContext,value class Orvane.Gameplay.GameRoundType,unsigned int8,int32,bool) <- Quenk.Server.Context.BaseContext+QueuedRequest.CallHandler()")]
    [InlineData("room building", // the round's start (its ball) runs inside the tick, at the countdown's end
        "nkast.Aether.Physics2D.Dynamics.Body..ctor() <- Orvane.Gameplay.GameWorld.CreateBall() <- Orvane.Gameplay.GameWorld.StartRound() <- Orvane.General.Gameplay.RoundStartCounter.StopCounter() <- Orvane.Gameplay.PostUpdate.PostUpdateManager.ApplyPostUpdateActionsInTime() <- Orvane.Gameplay.GameWorld.Update(float32) <- Orvane.Server.Room.Components.GameplayComponent.RunTick()")]
    [InlineData("joins", // a bot filling the room from the tick's queued work
        "nkast.Aether.Physics2D.Dynamics.Fixture..ctor() <- Orvane.Gameplay.GameWorld.CreateCharacterBody(class Orvane.Gameplay.Units.Character,float32,value class Orvane.Gameplay.Physics.BodyDef,value class Orvane.Gameplay.Physics.FixtureDef,bool) <- Orvane.Gameplay.GameWorld.CreateCharacter(class Orvane.Gameplay.Player) <- Orvane.Gameplay.AI.AIManager.AddAI(unsigned int8,int32,class System.String,value class AITarget) <- Orvane.Gameplay.PostUpdate.PostUpdateManager.ApplyPostUpdate() <- Orvane.Gameplay.GameWorld.Update(float32) <- Orvane.Server.Room.Components.GameplayComponent.RunTick()")]
    [InlineData("joins",
        "Orvane.Gameplay.Physics.FixtureProxies..ctor(int32) <- Orvane.Gameplay.Units.Character..ctor(class Orvane.Gameplay.Player,int32) <- Orvane.Gameplay.GameWorld.OnPlayerJoined(int32,class Orvane.Gameplay.Contracts.IActor,class System.Object) <- Orvane.Server.Room.Components.GameplayComponent.OnPeerJoined(class Quenk.Server.IClientPeer,class System.Object[]) <- Quenk.Server.Context.BaseContext.Join(class Quenk.Server.IClientPeer)")]
    [InlineData("the engine's step",
        "nkast.Aether.Physics2D.Collision.DistanceProxy..ctor(class nkast.Aether.Physics2D.Collision.Shapes.Shape,int32) <- nkast.Aether.Physics2D.Dynamics.World.SolveTOI(value class nkast.Aether.Physics2D.Dynamics.TimeStep&) <- nkast.Aether.Physics2D.Dynamics.World.Step(float32,value class nkast.Aether.Physics2D.Dynamics.SolverIterations&) <- Orvane.Gameplay.GameWorld.Update(float32) <- Orvane.Server.Room.Components.GameplayComponent.RunTick()")]
    [InlineData("the engine's step", // the contact the engine makes for a pair our broad phase found in the step
        "nkast.Aether.Physics2D.Dynamics.Contacts.Contact.Create(class nkast.Aether.Physics2D.Dynamics.ContactManager,class nkast.Aether.Physics2D.Dynamics.Fixture,int32,class nkast.Aether.Physics2D.Dynamics.Fixture,int32) <- nkast.Aether.Physics2D.Dynamics.ContactManager.AddPair(int32,int32) <- Orvane.Gameplay.Physics.ArenaBroadPhase.UpdatePairs(class nkast.Aether.Physics2D.Collision.BroadphaseDelegate) <- nkast.Aether.Physics2D.Dynamics.ContactManager.FindNewContacts() <- nkast.Aether.Physics2D.Dynamics.World.Step(float32,value class nkast.Aether.Physics2D.Dynamics.SolverIterations&) <- Orvane.Gameplay.GameWorld.Update(float32) <- Orvane.Server.Room.Components.GameplayComponent.RunTick()")]
    [InlineData("the room tick's own", // our contact handler, called by the engine's step
        "Orvane.Gameplay.PostUpdate.PostUpdateManager.AddPostUpdate(class System.Action) <- Orvane.Gameplay.Units.CollisionController.BeginContact(class nkast.Aether.Physics2D.Dynamics.Contacts.Contact) <- nkast.Aether.Physics2D.Dynamics.ContactManager.Collide() <- nkast.Aether.Physics2D.Dynamics.World.Step(float32,value class nkast.Aether.Physics2D.Dynamics.SolverIterations&) <- Orvane.Gameplay.GameWorld.Update(float32) <- Orvane.Server.Room.Components.GameplayComponent.Update() <- Orvane.Server.Room.Components.GameplayComponent.RunTick()")]
    [InlineData("the room tick's own", // the snapshot the tick sends, down into the transport
        "LiteNetLib.NetPacketPool.GetPacket(int32) <- Quenk.Server.Network.Udp.UdpNetworkPeer.Send(value class System.ReadOnlySpan`1<unsigned int8>,value class Quenk.Network.DeliveryMode) <- Quenk.Server.PeerBroadcast.Send(class Quenk.Server.IClientPeer) <- Quenk.Server.Context.BaseContext.SendToAll(class Quenk.Network.GameServer.INetworkEvent) <- Orvane.Server.Room.Components.GameplayComponent.Update() <- Orvane.Server.Room.Components.GameplayComponent.RunTick()")]
    [InlineData("the UDP engine and requests",
        "Quenk.Network.TransmitProtocol.ParamsCollection.Add(class Quenk.Network.TransmitProtocol.BaseParam) <- Quenk.Server.ClientPeer.Receive(value class System.ReadOnlySpan`1<unsigned int8>) <- Quenk.Server.Network.Udp.UdpEngine.PollLoop()")]
    [InlineData("the UDP engine and requests", // a peer's nested type (its lambdas' closure class)
        "System.Collections.Generic.List`1[System.__Canon].set_Capacity(int32) <- Quenk.Server.ClientPeer+<>c.<Send>b__12_0(class System.Object) <- System.Threading.ThreadPoolWorkQueue.Dispatch()")]
    [InlineData("the UDP engine and requests",
        "System.Buffers.SharedArrayPool`1[System.Byte].Rent(int32) <- Quenk.Server.Network.Tcp.WebSocketNetworkPeer+<ReceiveLoopAsync>d__21.MoveNext() <- System.Threading.ExecutionContext.RunInternal(class System.Threading.ExecutionContext,class System.Threading.ContextCallback,class System.Object)")]
    [InlineData("other",
        "System.String.Concat(class System.String,class System.String) <- Quenk.Log.Info(class System.String) <- Orvane.Server.LoadReporter.Report() <- Quenk.Guard.Run(class System.Action,class System.String,value class Type)")]
    [InlineData("other", // a method whose name merely begins as the tick's does
        "System.Collections.Generic.List`1[System.__Canon].set_Capacity(int32) <- Orvane.Gameplay.GameWorld.UpdateLater(float32) <- Quenk.Threading.SharedFiberThread.Run()")]
    public void A_stack_goes_to_the_first_group_whose_rule_it_meets(string group, string stack)
    {
        // The separator includes its spaces, so the frames come out without padding and a rule can
        // be compared from a frame's first character. Index 0 is the allocating frame and the last
        // index the outermost caller.
        string[] frames = stack.Split(" <- ");

        Assert.Equal(group, AllocationGroups.NameOf(AllocationGroups.Classify(frames)));
    }

    /// <summary>
    /// Rules are plain strings, so the compiler does not notice when the code they name is renamed
    /// or moved; this test does. It also covers the packages' names, which can change with a
    /// package update.
    /// </summary>
    [Fact]
    public void Every_frame_a_rule_names_is_a_method_namespace_or_type_of_the_server_or_its_packages()
    {
        List<Type> types = ServerTypes();
        // Misses are collected instead of asserted one at a time, so a single run lists all the
        // stale rules, each with its group.
        var missing = new List<string>();
        foreach (AllocationGroups.Group group in AllocationGroups.All)
        {
            // Through may be null for a group, and the empty array lets Concat run all the same.
            // Both lists are written in the same rule format, so one lookup serves them.
            foreach (string rule in group.Frames.Concat(group.Through ?? Array.Empty<string>()))
            {
                if (!Exists(rule, types))
                {
                    missing.Add(group.Name + ": " + rule);
                }
            }
        }

        Assert.True(missing.Count == 0, "rules naming nothing in the code (renamed or moved?): " + string.Join("; ", missing));
    }

    /// <summary>
    /// Tells whether a rule names something that exists. A rule ending in a dot stands for a
    /// namespace or a type with what lies under it; one without stands for a single method or
    /// constructor, written without its parameter list. The second form must contain a dot between
    /// type and method, since the text is cut at the last one.
    /// </summary>
    private static bool Exists(string rule, List<Type> types)
    {
        if (rule.EndsWith('.'))
        {
            string name = rule[..^1];
            // The equality test uses the name without its dot and the prefix test keeps the dot.
            // For "A.B." the namespaces A.B and A.B.C match but A.Bc does not. Types in the global
            // namespace have a null Namespace, hence the guard, though they can still match by
            // FullName.
            return types.Exists(t => t.Namespace != null && (t.Namespace == name || t.Namespace.StartsWith(rule, StringComparison.Ordinal)) || t.FullName == name);
        }

        // "Namespace.Type.Method" or "Namespace.Type..ctor".
        bool constructor = rule.EndsWith("..ctor", StringComparison.Ordinal);
        // A constructor's name starts with a dot of its own, so cutting at the last dot would
        // leave "N.T." as the owner. Removing the whole "..ctor" gives "N.T". For
        // "Orvane.Gameplay.GameWorld.Update" the last dot does split correctly, into
        // Orvane.Gameplay.GameWorld and Update.
        string owner = constructor ? rule[..^"..ctor".Length] : rule[..rule.LastIndexOf('.')];
        string method = constructor ? ".ctor" : rule[(rule.LastIndexOf('.') + 1)..];
        // FullName joins a nested type to its outer one with '+' and marks generic types with a
        // backtick and their arity, so a rule naming such a type has to be spelled that way.
        Type? type = types.Find(t => t.FullName == owner);
        // DeclaredOnly makes a rule name the type that declares the method, so an inherited method
        // does not satisfy a rule written against the derived type. NonPublic is needed because
        // stacks run through private methods too.
        const BindingFlags ALL = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        // Comparing names with Any accepts overloaded methods, where GetMethod by name alone would
        // throw for an ambiguous match.
        return type != null && (constructor ? type.GetConstructors(ALL).Length > 0 : type.GetMethods(ALL).Any(m => m.Name == method));
    }

    /// <summary>Every type of the server program and of the assemblies it references, down to the runtime's.</summary>
    private static List<Type> ServerTypes()
    {
        // Holds the full names of assemblies already walked. References between assemblies can
        // form cycles, and this set is what ends the loop.
        var seen = new HashSet<string>();
        var pending = new Stack<Assembly>();
        pending.Push(typeof(Orvane.Server.Launcher.Standalone).Assembly);
        var types = new List<Type>();
        while (pending.Count > 0)
        {
            Assembly assembly = pending.Pop();
            // The same assembly can be pushed by several referrers before it is first popped, and
            // a reference to an older version can load a newer one under a different full name.
            // Checking the loaded assembly's own name here catches both, which the check before
            // loading cannot.
            if (!seen.Add(assembly.FullName!))
            {
                continue;
            }

            try
            {
                types.AddRange(assembly.GetTypes());
            }
            catch (ReflectionTypeLoadException partly)
            {
                // When some types of an assembly fail to load, the exception still carries the
                // ones that did, with null in the failed places. Dropping the nulls keeps the rest
                // available, and Exists reads members of each entry without a null check.
                types.AddRange(partly.Types.Where(t => t != null)!);
            }

            foreach (AssemblyName reference in assembly.GetReferencedAssemblies())
            {
                // Spares a load for references already walked; it is only a shortcut, as the check
                // after the pop decides.
                if (!seen.Contains(reference.FullName))
                {
                    try
                    {
                        // Only a missing file is passed over. Another load failure, such as a bad
                        // image, leaves the method and fails the test.
                        pending.Push(Assembly.Load(reference));
                    }
                    catch (FileNotFoundException)
                    {
                        // A reference the runtime does not ship beside the tests: not one the rules name.
                    }
                }
            }
        }

        return types;
    }
}
