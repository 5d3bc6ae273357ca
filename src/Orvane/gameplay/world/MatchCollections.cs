using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using Orvane.Gameplay.Abilitys.Interface;
using Orvane.Gameplay.AI.StrategyLogic;
using Orvane.Gameplay.DynamicObjectSpawner;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.Units;
using Orvane.Gameplay.World.Transmit;
using Orvane.Network.Room;

namespace Orvane.Gameplay.PostUpdate;

/// <summary>
/// The collections a match's deferred-work queue, object registry, foot and field sensing, ball's area, snapshot, characters' abilities and bots' strategies fill and empty, kept with the engine worlds of
/// <see cref="Physics.EngineWorldPool"/> for the next match: each match's queue grows its lists and the registry its
/// dictionary, from nothing, to about the same size as the match before. Emptied, a kept list or dictionary is a new
/// one that has grown already: what it holds and the order it holds it in come only from what the next match adds
/// and removes (a cleared dictionary hands out its slots from the first again, as a new one does).
/// </summary>
public sealed class MatchCollections
{
    internal List<DeferredCall> Actions { get; }

    internal List<ActionInTime> Timed { get; } = new();

    internal List<IPostUpdateInvoke> Invokes { get; } = new();

    internal List<DeferredCall> ActionsPass { get; }

    internal List<IPostUpdateInvoke> InvokesPass { get; } = new();

    internal List<ActionInTime> TimedPass { get; } = new();

    /// <summary>
    /// Collections for a match of a new engine world, with room from the start for <paramref name="objects"/> in the
    /// registry and as much queued work (each map object and character queues its first work as it is made).
    /// </summary>
    public MatchCollections(int objects = 0)
    {
        Objects = new Dictionary<int, DynamicObject>(objects);
        Actions = new List<DeferredCall>(objects);
        ActionsPass = new List<DeferredCall>(objects);
    }

    internal Dictionary<int, DynamicObject> Objects { get; }

    internal SensorPairCollections FootPairs { get; } = new();

    internal Dictionary<Fixture, DistanceProxy> FootPieces { get; } = new();

    internal SensorPairCollections FieldPairs { get; } = new();

    internal List<FieldSensing.Told> FieldTouchesAtStart { get; } = new();

    internal List<FieldSensing.Told> FieldTouchesHeld { get; } = new();

    internal List<Character> BallAreaInside { get; } = new();

    internal List<Body> BallAreaBodies { get; } = new();

    internal FixtureQuery Query { get; } = new();

    // The world's snapshot and its records: every snapshot sets each value it sends, so only its lists are emptied.
    internal WorldInfoEvent WorldInfo { get; } = new();

    internal List<CharacterParam> CharacterRecords { get; } = new();

    internal List<GoalParam> GoalRecords { get; } = new();

    // The ability dictionaries of characters the pool does not keep whole (one of a test-mode folder), emptied when
    // their match ends, for the characters of the next: each character made one with its arrays.
    internal Stack<Dictionary<GameplayConfig.Ability.Names, IAbility>> AbilitySets { get; } = new();

    // The bots' strategy lists, likewise.
    internal Stack<List<Strategy>> StrategyLists { get; } = new();

    /// <summary>Whether every collection is empty (as it waits in the pool).</summary>
    public bool IsEmpty =>
        Actions.Count == 0 && Timed.Count == 0 && Invokes.Count == 0 && ActionsPass.Count == 0 && InvokesPass.Count == 0 && TimedPass.Count == 0
        && Objects.Count == 0 && FootPairs.IsEmpty && FootPieces.Count == 0 && FieldPairs.IsEmpty && FieldTouchesAtStart.Count == 0
        && FieldTouchesHeld.Count == 0 && BallAreaInside.Count == 0
        && BallAreaBodies.Count == 0
        && Query.IsEmpty
        && WorldInfo.Characters.Count == 0 && WorldInfo.StunWalls.Count == 0 && WorldInfo.Goals.Count == 0
        && AllEmpty(AbilitySets) && AllEmpty(StrategyLists);

    /// <summary>Empties every collection, keeping what each has grown to: the match that filled them is over.</summary>
    internal void Clear()
    {
        Actions.Clear();
        Timed.Clear();
        Invokes.Clear();
        ActionsPass.Clear();
        InvokesPass.Clear();
        TimedPass.Clear();
        Objects.Clear();
        FootPairs.Clear();
        FootPieces.Clear();
        FieldPairs.Clear();
        FieldTouchesAtStart.Clear();
        FieldTouchesHeld.Clear();
        BallAreaInside.Clear();
        BallAreaBodies.Clear();
        Query.Clear();
        WorldInfo.Characters.Clear();
        WorldInfo.StunWalls.Clear();
        WorldInfo.Goals.Clear();
        foreach (Dictionary<GameplayConfig.Ability.Names, IAbility> set in AbilitySets)
        {
            set.Clear();
        }

        foreach (List<Strategy> list in StrategyLists)
        {
            list.Clear();
        }
    }

    private static bool AllEmpty(IEnumerable<System.Collections.ICollection> kept)
    {
        foreach (System.Collections.ICollection collection in kept)
        {
            if (collection.Count != 0)
            {
                return false;
            }
        }

        return true;
    }
}
