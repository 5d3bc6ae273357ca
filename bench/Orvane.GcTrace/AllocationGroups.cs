namespace Orvane.GcTrace;

/// <summary>
/// The groups a server's sampled allocations are summed into by who made them, each with the frames its rule looks
/// for. A stack goes to the first group, in the order of <see cref="All"/>, whose rule it meets, else to "other": the
/// order decides the stacks two rules meet (a database answer sent to a peer is the database's; a contact handler of
/// ours that the engine's step calls is the tick's, not the engine's).
/// </summary>
public static class AllocationGroups
{
    /// <summary>The name of the group of the stacks no rule takes.</summary>
    public const string OTHER = "other";

    /// <summary>How a group's frames are looked for on a stack.</summary>
    public enum Match
    {
        /// <summary>Any frame of the stack is one of the group's.</summary>
        Anywhere,

        /// <summary>
        /// Counting from the allocation outwards, one of the group's frames comes before any frame of our own code
        /// other than the group's <see cref="Group.Through"/> (the package's work below our call, not what our code it
        /// calls back makes).
        /// </summary>
        BeforeOurs,
    }

    /// <summary>One group: its name, the rule said in words, and the frames the rule looks for.</summary>
    /// <param name="Frames">
    /// A frame names a method ("Namespace.Type.Method", a constructor "Namespace.Type..ctor"), which a stack's frame
    /// meets with any argument list; or, ending with '.', a namespace or a type, which every method under it meets (a
    /// type's nested types' too).
    /// </param>
    /// <param name="Through">
    /// With <see cref="Match.BeforeOurs"/>: frames of ours (named as <paramref name="Frames"/> are) that count as the
    /// package's own part, the search going on past them.
    /// </param>
    public sealed record Group(string Name, string Rule, Match How, IReadOnlyList<string> Frames, IReadOnlyList<string>? Through = null);

    /// <summary>The frames of our own code: the game's and the framework's.</summary>
    public static readonly IReadOnlyList<string> OwnPrefixes = new[] { "Orvane.", "Quenk." };

    /// <summary>The groups in the order they are tried.</summary>
    public static readonly IReadOnlyList<Group> All = new Group[]
    {
        new(
            "the database",
            "any stack through MySqlConnector or our database layer (the SQL helper, tracked and retried works, the statements' cache, the meta-game's transactions and write queue, row records), with the answers their callbacks send",
            Match.Anywhere,
            new[] { "MySqlConnector.", "Orvane.General.DB." }),
        new(
            "room building",
            "a room's creation to its round's first tick: the matchmaker's room creation, the room context and its gameplay component made and started, our game world's construction (the engine world and map bodies from the pool, the match's collections), the round's start",
            Match.Anywhere,
            new[]
            {
                "Orvane.Server.Matchmaking.Matchmaker.CreateRoom", "Orvane.Server.Room.RoomContext..ctor",
                "Orvane.Server.Room.Components.GameplayComponent..ctor", "Orvane.Server.Room.Components.GameplayComponent.Init",
                "Orvane.Server.Room.Components.GameplayComponent.StartTicking", "Orvane.Gameplay.GameWorld..ctor",
                "Orvane.Gameplay.GameWorld.StartRound",
            }),
        new(
            "joins",
            "a player's or a bot's join into a room: the room's join handler, the player and its character (controllers, abilities, bodies), a bot added, the team chosen",
            Match.Anywhere,
            new[]
            {
                "Orvane.Server.Room.Components.GameplayComponent.OnPeerJoined", "Orvane.Server.Room.Components.GameplayComponent.OnSetupCharacterInGame",
                "Orvane.Gameplay.GameWorld.OnPlayerJoined", "Orvane.Gameplay.GameWorld.OnSpectatorJoined", "Orvane.Gameplay.GameWorld.CreateCharacter",
                "Orvane.Gameplay.AI.AIManager.AddAI", "Orvane.Gameplay.AI.AIManager.AddAIToGameWorld", "Orvane.Gameplay.AI.AIManager.FillRoomByAI",
                "Orvane.Gameplay.Teamplay.TeamManager.SelectTeam",
            }),
        new(
            "the engine's step",
            "inside the engine world's step, outside our handlers it calls: the step's frame comes before any of ours but the match worlds' broad phase, which the step runs as its own (the contacts it makes for the pairs found)",
            Match.BeforeOurs,
            new[] { "nkast.Aether.Physics2D.Dynamics.World.Step" },
            new[] { "Orvane.Gameplay.Physics.ArenaBroadPhase." }),
        new(
            "the room tick's own",
            "the room's tick outside the engine's step: our world's update (its units, the work queued in it, our contact handlers), the snapshot and the events it sends",
            Match.Anywhere,
            new[]
            {
                "Orvane.Server.Room.Components.GameplayComponent.RunTick", "Orvane.Server.Room.Components.GameplayComponent.Update",
                "Orvane.Gameplay.GameWorld.Update",
            }),
        new(
            "the UDP engine and requests",
            "LiteNetLib, our reliable-UDP and WebSocket engines (Kestrel and the sockets under them), peers and their sends, the wire format and the datagrams' cipher, request decoding, the contexts' dispatch and what their handlers make outside the groups before",
            Match.Anywhere,
            new[]
            {
                "LiteNetLib.", "Quenk.Server.Network.", "Quenk.Network.", "Quenk.Encryption.",
                "Quenk.Server.ClientPeer.", "Quenk.Server.ClientPeerFactory.", "Quenk.Server.PeerBroadcast.",
                "Quenk.Server.SerializedOperation.", "Quenk.Server.SendBuffers.", "Quenk.Server.Context.",
                "Microsoft.AspNetCore.", "System.Net.Sockets.", "System.Net.WebSockets.",
            }),
    };

    /// <summary>
    /// The index in <see cref="All"/> of the first group whose rule the stack meets, or <c>All.Count</c> ("other").
    /// </summary>
    /// <param name="frames">The stack's method names, the allocating frame first.</param>
    public static int Classify(IReadOnlyList<string> frames)
    {
        for (int g = 0; g < All.Count; g++)
        {
            if (Meets(All[g], frames))
            {
                return g;
            }
        }

        return All.Count;
    }

    /// <summary>The name of group <paramref name="index"/> of <see cref="Classify"/>.</summary>
    public static string NameOf(int index) => index < All.Count ? All[index].Name : OTHER;

    /// <summary>True when the frame is a method of our own code.</summary>
    public static bool IsOwn(string frame)
    {
        foreach (string prefix in OwnPrefixes)
        {
            if (frame.StartsWith(prefix, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when the stack's frame is the method (any argument list) or lies under the namespace or type.</summary>
    public static bool FrameMeets(string frame, string rule)
    {
        if (rule.EndsWith('.'))
        {
            // A nested type's frame reads "Namespace.Type+Nested.Method".
            return frame.StartsWith(rule, StringComparison.Ordinal)
                || (frame.StartsWith(rule.AsSpan(0, rule.Length - 1), StringComparison.Ordinal) && frame.Length > rule.Length - 1 && frame[rule.Length - 1] == '+');
        }

        return frame.StartsWith(rule, StringComparison.Ordinal) && (frame.Length == rule.Length || frame[rule.Length] == '(');
    }

    private static bool Meets(Group group, IReadOnlyList<string> frames)
    {
        foreach (string frame in frames)
        {
            if (AnyMeets(frame, group.Frames))
            {
                return true;
            }

            if (group.How == Match.BeforeOurs && IsOwn(frame) && (group.Through == null || !AnyMeets(frame, group.Through)))
            {
                return false;
            }
        }

        return false;
    }

    private static bool AnyMeets(string frame, IReadOnlyList<string> rules)
    {
        foreach (string rule in rules)
        {
            if (FrameMeets(frame, rule))
            {
                return true;
            }
        }

        return false;
    }
}
