using Orvane.Gameplay.AI.StrategyLogic;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Environment;
using Orvane.Gameplay.Units;
using Quenk;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Gameplay.AI;

/// <summary>
/// A bot: an ordinary character whose input comes from a queue of strategies run before its own update. The
/// movement strategy runs first every tick; after it the first ability strategy that acts ends the pass.
/// </summary>
public sealed class CharacterAI : Character
{
    public const int ActiveCatchTime = 3000;
    public const float DistanceToActivateMoveThroughBall = 4.0f;
    public const float DistanceToUseHoldTheGoal = 5.0f;
    public const float MinDistanceToActivatePunchToClosestChar = 5.0f;
    public const float MaxDistanceToActivatePunchToClosestChar = 10.0f;
    public const float MultiplyDistanceToUseTeleport = 5.0f;
    public const float DistanceToBallToUseTeleport = 7.0f;
    public const float DistanceToUseDashIfCloseToHome = 10.0f;
    public const float DistanceToUseDash = 5.0f;
    public const float DistanceToUseDashSquared = 25.0f;
    public const short DistanceToUseJumpForwardIfBallCatched = 7;
    public const short DistanceToUseJumpForwardIfBallFree = 15;

    public enum AITarget
    {
        Idle = 0,
        TryMakeGoal = 1,
    }

    public enum AIState
    {
        Idle = 0,
        BallFollow = 1,
        CharacterFollow = 2,
        WaitWhileStunWallIsActive = 3,
        MoveThroughBall = 4,
    }

    // What a bot holds once its match's collections have taken its list back: never written (an add throws), so a
    // late call on a bot of a match that is over runs nothing.
    private static readonly List<Strategy> _given = new();

    // Filled once at construction; a list walked in order is the queue without a dequeue per tick. One a bot of an
    // earlier match left, emptied, where the match's collections hold one.
    private List<Strategy> _strategies = null!;
    private Goal? _myGoal;
    private Goal? _enemyGoal;

    /// <summary>A bot of that config using the strategies of <paramref name="abilitysForAddStrategy"/>, in order.</summary>
    public CharacterAI(Player fakePlayer, int id, PhysicsWorld world, GameWorld gameWorld, ICharacterConfig characterConfig, IReadOnlyList<GameplayConfig.Ability.Names> abilitysForAddStrategy)
        : base(fakePlayer, id, world, gameWorld, characterConfig)
    {
        Init(abilitysForAddStrategy);
    }

    /// <summary>A bot using one strategy per ability of its container, in container order.</summary>
    public CharacterAI(Player fakePlayer, int id, PhysicsWorld world, GameWorld gameWorld, ICharacterConfig characterConfig)
        : base(fakePlayer, id, world, gameWorld, characterConfig)
    {
        Init(null);
    }

    /// <summary>A bot built from a test-mode config folder, using every ability of its container.</summary>
    public CharacterAI(Player fakePlayer, int id, PhysicsWorld world, GameWorld gameWorld, string customConfigsFolder)
        : base(fakePlayer, id, world, gameWorld, customConfigsFolder)
    {
        Init(null);
    }

    /// <summary>Set by the bot manager; no strategy reads it.</summary>
    public AITarget CurrentAITarget { get; set; }

    /// <summary>Idle until the first target selection, then BallFollow or MoveThroughBall.</summary>
    public AIState CurrentAIState { get; set; }

    /// <summary>The goal this bot defends (keyed by its team id).</summary>
    public Goal? MyGoal => _myGoal;

    /// <summary>The goal this bot attacks.</summary>
    public Goal? EnemyGoal => _enemyGoal;

    /// <summary>The strategies in the order they run.</summary>
    public IReadOnlyList<Strategy> Strategies => _strategies;

    public int GetMoveDirection() => InputDirection;

    public bool GetNeedJump() => NeedJump;

    public void SetMoveDirection(int direction) => InputDirection = direction;

    public void SetNeedJump(bool needJump) => NeedJump = needJump;

    /// <summary>Finds both goals from the bot's team id; call once the bot has a team.</summary>
    public void FindGoals()
    {
        byte enemyTeamId = TeamId == 0 ? (byte)1 : (byte)0;
        _myGoal = GameWorld.Goals.GetValueOrDefault(TeamId);
        _enemyGoal = GameWorld.Goals.GetValueOrDefault(enemyTeamId);
    }

    /// <summary>Queues a strategy; a missing one is not queued.</summary>
    public void AddStrategy(Strategy? strategy)
    {
        if (strategy == null)
        {
            Log.Warning("Trying to add null strategy!");
            return;
        }

        if (ReferenceEquals(_strategies, _given))
        {
            throw new InvalidOperationException("The bot's match is over: its strategies went back with its world.");
        }

        _strategies.Add(strategy);
    }

    /// <summary>The strategies, then the character's own movement from the input they left.</summary>
    public override void Update(float deltaTime)
    {
        TickAllocations? meter = GameWorld.Allocations;
        meter?.Enter(TickAllocations.Part.Bots);
        try
        {
            ProceedAILogic();
        }
        catch (Exception ex)
        {
            Log.Warning(ex.Message + "/" + ex.StackTrace + "/" + ex.Source);
        }
        finally
        {
            meter?.Leave();
        }

        base.Update(deltaTime);
    }

    /// <summary>Gives the ability dictionary and the strategy list, emptied, to <paramref name="collections"/>: the bot's match is over.</summary>
    internal override void GiveBackCollections(PostUpdate.MatchCollections collections)
    {
        base.GiveBackCollections(collections);
        if (!ReferenceEquals(_strategies, _given))
        {
            _strategies.Clear();
            collections.StrategyLists.Push(_strategies);
            _strategies = _given;
        }
    }

    /// <summary>
    /// Whether this kept bot is what a new one of that character, grade and strategies (<paramref name="abilitysForAddStrategy"/>,
    /// or one per ability when null) would be made of.
    /// </summary>
    internal bool CanTakeUp(int id, Units.CharacterGrade grade, IReadOnlyList<GameplayConfig.Ability.Names>? abilitysForAddStrategy)
    {
        if (!CanTakeUp(typeof(CharacterAI), id, grade) || _strategies.Count == 0 || _strategies[0] is not MoveStrategy)
        {
            return false;
        }

        int next = 1;
        if (abilitysForAddStrategy != null)
        {
            for (int i = 0; i < abilitysForAddStrategy.Count; i++)
            {
                if (!HoldsStrategyFor(abilitysForAddStrategy[i], ref next))
                {
                    return false;
                }
            }
        }
        else
        {
            foreach (GameplayConfig.Ability.Names name in GetAbilitys().Names)
            {
                if (!HoldsStrategyFor(name, ref next))
                {
                    return false;
                }
            }
        }

        return next == _strategies.Count;
    }

    /// <summary>
    /// Takes the kept bot up as the constructor of <paramref name="abilitysForAddStrategy"/> makes one: the character,
    /// then its strategies in their order (with the line for each ability that has none). Only after <see cref="CanTakeUp(int, Units.CharacterGrade, IReadOnlyList{GameplayConfig.Ability.Names}?)"/> said so.
    /// </summary>
    internal void TakeUp(Player player, GameWorld gameWorld, Units.CharacterGrade grade, IReadOnlyList<GameplayConfig.Ability.Names>? abilitysForAddStrategy)
    {
        base.TakeUp(player, gameWorld, grade);
        ((MoveStrategy)_strategies[0]).Renew(gameWorld);
        int next = 1;
        if (abilitysForAddStrategy != null)
        {
            for (int i = 0; i < abilitysForAddStrategy.Count; i++)
            {
                RenewStrategyFor(abilitysForAddStrategy[i], ref next);
            }

            return;
        }

        foreach (GameplayConfig.Ability.Names name in GetAbilitys().Names)
        {
            RenewStrategyFor(name, ref next);
        }
    }

    protected override void Forget()
    {
        base.Forget();
        CurrentAITarget = AITarget.Idle;
        CurrentAIState = AIState.Idle;
        _myGoal = null;
        _enemyGoal = null;
        for (int i = 0; i < _strategies.Count; i++)
        {
            _strategies[i].Forget();
        }
    }

    // The kept strategy at next is of the class a new bot would make for that ability (none: nothing is held for it).
    private bool HoldsStrategyFor(GameplayConfig.Ability.Names name, ref int next)
    {
        System.Type? strategyClass = GameplayConfig.Ability.GetStrategyClass(name);
        if (strategyClass == null)
        {
            return true;
        }

        if (next >= _strategies.Count || _strategies[next].GetType() != strategyClass)
        {
            return false;
        }

        next++;
        return true;
    }

    // As AddStrategy of the strategy a new bot would make for that ability: a missing one says so and holds no place.
    private void RenewStrategyFor(GameplayConfig.Ability.Names name, ref int next)
    {
        if (GameplayConfig.Ability.GetStrategyClass(name) == null)
        {
            Log.Warning("Trying to add null strategy!");
            return;
        }

        _strategies[next++].Renew();
    }

    /// <summary>Each strategy in order while the round runs, up to the first that acted.</summary>
    public void ProceedAILogic()
    {
        if (GameWorld.CurrentState != GameWorld.State.Playing)
        {
            return;
        }

        for (int i = 0; i < _strategies.Count; i++)
        {
            Strategy strategy = _strategies[i];
            strategy.Use();
            if (strategy.IsUsed)
            {
                return;
            }
        }
    }

    private void Init(IReadOnlyList<GameplayConfig.Ability.Names>? abilitysForAddStrategy)
    {
        // Room for the move and one strategy per ability at once: grown add by add, the list made its array twice for
        // each bot. A kept list that has room already keeps its array.
        int needed = 1 + (abilitysForAddStrategy?.Count ?? GetAbilitys().Container.Count);
        _strategies = GameWorld.TakeStrategyList() ?? new List<Strategy>(needed);
        if (_strategies.Capacity < needed)
        {
            _strategies.Capacity = needed;
        }

        AddStrategy(new MoveStrategy(this, GameWorld));
        if (abilitysForAddStrategy != null)
        {
            for (int i = 0; i < abilitysForAddStrategy.Count; i++)
            {
                AddStrategy(GameplayConfig.Ability.GetStrategyByAbility(abilitysForAddStrategy[i], this));
            }

            return;
        }

        foreach (GameplayConfig.Ability.Names name in GetAbilitys().Names)
        {
            AddStrategy(GameplayConfig.Ability.GetStrategyByAbility(name, this));
        }
    }
}
