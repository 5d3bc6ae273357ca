using Orvane.Gameplay.Abilitys.Interface;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Units;
using Quenk;

namespace Orvane.Gameplay.Abilitys;

/// <summary>
/// A character's abilities by id: the one way the world, the contact handlers, other abilities and bots reach
/// them. Operations by an id the character lacks log and do nothing, so callers need not test first.
/// </summary>
public sealed class AbilityContainer<T>
    where T : Character
{
    private const int INITIAL_CAPACITY = 5;

    // What a container holds once its match's collections have taken its dictionary back: never written (an add
    // throws), so a late call on a character of a match that is over reads nothing of the next match's.
    private static readonly Dictionary<GameplayConfig.Ability.Names, IAbility> _given = new();

    // Room from the start for the two abilities every character has and its own three: grown add by add, the
    // dictionary made its arrays twice for every character. One an earlier match's character left, emptied, where
    // the match's collections hold one.
    private Dictionary<GameplayConfig.Ability.Names, IAbility> _container;

    public AbilityContainer(T owner, GameWorld gameWorld)
    {
        Owner = owner;
        GameWorld = gameWorld;
        _container = gameWorld?.TakeAbilitySet() ?? new Dictionary<GameplayConfig.Ability.Names, IAbility>(INITIAL_CAPACITY);
    }

    public T Owner { get; }

    public GameWorld GameWorld { get; private set; }

    public IReadOnlyDictionary<GameplayConfig.Ability.Names, IAbility> Container => _container;

    /// <summary>The ids in the container's order, walked without an enumerator object (the read-only view's is boxed).</summary>
    public Dictionary<GameplayConfig.Ability.Names, IAbility>.KeyCollection Names => _container.Keys;

    private string LogPrefix => GameWorld.LogPrefix;

    /// <summary>Creates the ability of that id with its main config and stores it; null when it cannot be made.</summary>
    public IAbility? Add(GameplayConfig.Ability.Names name) => Add(name, null);

    /// <summary>Creates the ability with <paramref name="abilityConfig"/> (the main config when null) and stores it.</summary>
    public IAbility? Add(GameplayConfig.Ability.Names name, IConfig? abilityConfig)
    {
        IAbility? ability = null;
        if (!_container.ContainsKey(name))
        {
            ability = GameplayConfig.Ability.Get(name, Owner, GameWorld, abilityConfig);
        }

        return AddAbility(name, ability);
    }

    /// <summary>Stores an ability made elsewhere; an id already present keeps the first one.</summary>
    public IAbility? AddAbility(GameplayConfig.Ability.Names name, IAbility? ability)
    {
        if (_container.TryGetValue(name, out IAbility? present))
        {
            Log.Info($"{LogPrefix}Ability {name} already added to {Owner.ObjectId}!");
            return present;
        }

        if (ability == null)
        {
            Log.Info($"{LogPrefix}Ability {name} not found at adding to {Owner.ObjectId}! Operation abort.");
            return null;
        }

        if (ReferenceEquals(_container, _given))
        {
            throw new InvalidOperationException("The character's match is over: its abilities went back with its world.");
        }

        _container.Add(name, ability);
        return ability;
    }

    /// <summary>
    /// Empties the dictionary and hands it to <paramref name="sets"/> for a character of a later match: the match is
    /// over. The container then holds no ability and takes none.
    /// </summary>
    internal void GiveBack(Stack<Dictionary<GameplayConfig.Ability.Names, IAbility>> sets)
    {
        if (ReferenceEquals(_container, _given))
        {
            return;
        }

        _container.Clear();
        sets.Push(_container);
        _container = _given;
    }

    /// <summary>
    /// Whether every ability is one of <paramref name="names"/>'s, in that order, each of its main config as it is now:
    /// what a new container of those names would hold, so the kept one can be taken up instead.
    /// </summary>
    internal bool Holds(IReadOnlyList<GameplayConfig.Ability.Names> shared, IReadOnlyList<GameplayConfig.Ability.Names> own)
    {
        if (ReferenceEquals(_container, _given) || _container.Count != shared.Count + own.Count)
        {
            return false;
        }

        int i = 0;
        foreach (KeyValuePair<GameplayConfig.Ability.Names, IAbility> pair in _container)
        {
            GameplayConfig.Ability.Names name = i < shared.Count ? shared[i] : own[i - shared.Count];
            if (pair.Key != name || pair.Value is not Ability<T> || !ReferenceEquals(pair.Value.GetConfig(), GameplayConfig.Ability.GetConfig(name, null)))
            {
                return false;
            }

            i++;
        }

        return true;
    }

    /// <summary>Lets every ability go of the match that is over; the container keeps them, in their order, for the owner's next match.</summary>
    internal void Forget()
    {
        foreach (KeyValuePair<GameplayConfig.Ability.Names, IAbility> pair in _container)
        {
            ((Ability<T>)pair.Value).Forget();
        }

        GameWorld = null!;
    }

    /// <summary>Takes the container up in <paramref name="gameWorld"/>; its abilities are taken up one by one by the owner, as it would add them.</summary>
    internal void TakeUp(GameWorld gameWorld) => GameWorld = gameWorld;

    /// <summary>The forgotten ability of that id taken up again in the container's world, as <see cref="Add(GameplayConfig.Ability.Names)"/> would make it.</summary>
    internal IAbility TakeUp(GameplayConfig.Ability.Names name)
    {
        var ability = (Ability<T>)_container[name];
        ability.TakeUp(GameWorld);
        return ability;
    }

    public void RemoveAbility(GameplayConfig.Ability.Names name)
    {
        if (!_container.Remove(name))
        {
            Log.Info($"{LogPrefix}Ability {name} not found at {Owner.ObjectId}!");
        }
    }

    /// <summary>The ability of that id; null, with a line, when the character lacks it.</summary>
    public IAbility? Get(GameplayConfig.Ability.Names name)
    {
        if (_container.TryGetValue(name, out IAbility? ability))
        {
            return ability;
        }

        Log.Info($"{LogPrefix}Ability not found in AbilityContainer! Ability name: {name}, ownerId: {Owner.ObjectId}");
        return null;
    }

    public bool IsContains(GameplayConfig.Ability.Names name) => _container.ContainsKey(name);

    /// <summary>False for an id the character lacks; asks nothing else, so it logs nothing.</summary>
    public bool IsAbilityActive(GameplayConfig.Ability.Names name) =>
        _container.TryGetValue(name, out IAbility? ability) && ability.IsActive();

    public bool IsAbilityReady(GameplayConfig.Ability.Names name) =>
        _container.TryGetValue(name, out IAbility? ability) && ability.IsReady();

    /// <summary>The ability's config when present and of type <typeparamref name="TConfig"/>.</summary>
    public TConfig? GetConfig<TConfig>(GameplayConfig.Ability.Names name)
        where TConfig : class, IConfig =>
        _container.TryGetValue(name, out IAbility? ability) ? ability.GetConfig() as TConfig : null;

    /// <summary>
    /// Activates by id, as player input and bots do. Refused silently while the owner is stunned or frozen;
    /// a hidden owner is shown first. Nothing an ability throws leaves this call.
    /// </summary>
    public void Activate(GameplayConfig.Ability.Names name)
    {
        try
        {
            if (Owner.IsStunned() || Owner.FreezeController.IsFreezed())
            {
                return;
            }

            if (Owner.HideController.IsHiding())
            {
                Owner.HideController.Show();
            }

            if (!_container.TryGetValue(name, out IAbility? ability))
            {
                Log.Info($"{LogPrefix}Incorrect ability id! Cancel. AbilityId: {name}, character objectId: {Owner.ObjectId}");
                return;
            }

            // A passive ability acts by itself; once a goal has ended it, no request may bring it back.
            if (ability is Ability<T> { Type: GameplayConfig.Ability.Type.Passive })
            {
                return;
            }

            ability.Activate();
        }
        catch (Exception ex)
        {
            Warn(ex);
        }
    }

    /// <summary>Activates by id with arguments (a stun with its time); the same refusals as <see cref="Activate(GameplayConfig.Ability.Names)"/> do not apply.</summary>
    public void Activate(GameplayConfig.Ability.Names name, int[] args)
    {
        if (!_container.TryGetValue(name, out IAbility? ability))
        {
            return;
        }

        // As Guard does, without a closure and a delegate for every stun.
        try
        {
            ability.Activate(args);
        }
        catch (Exception ex)
        {
            Warn(ex);
        }
    }

    /// <summary>Ends the ability of that id at once when the character has it and it is active.</summary>
    public void ForceDeactivateIfActive(GameplayConfig.Ability.Names name)
    {
        if (_container.TryGetValue(name, out IAbility? ability) && ability.IsActive())
        {
            Guard(ability, static ability => ability.ForceDeactivate());
        }
    }

    /// <summary>Puts every ability but the excluded ones into a full reload from now.</summary>
    public void SetAbilitysToReload(GameplayConfig.Ability.Names[]? exclude)
    {
        foreach (KeyValuePair<GameplayConfig.Ability.Names, IAbility> pair in _container)
        {
            if (exclude != null && Array.IndexOf(exclude, pair.Key) >= 0)
            {
                continue;
            }

            Guard(pair.Value, static ability => ability.ForceDeactivate());
        }

        Log.Info($"{LogPrefix}Owner id: {Owner.ObjectId} - all ability on reload!");
    }

    /// <summary>
    /// Ends every ability for good (the round is over, the owner leaves): nothing any of them made or scheduled
    /// stays in the world.
    /// </summary>
    public void ReleaseAll()
    {
        foreach (KeyValuePair<GameplayConfig.Ability.Names, IAbility> pair in _container)
        {
            if (pair.Value is IReleasable)
            {
                Guard(pair.Value, static ability => ((IReleasable)ability).Release());
            }
        }
    }

    public void ReloadAbility(GameplayConfig.Ability.Names name)
    {
        if (_container.TryGetValue(name, out IAbility? ability))
        {
            ReloadAbility(ability);
        }
    }

    /// <summary>Makes the ability ready at once: one deactivation and one reload reach the players, no reload stays pending.</summary>
    public void ReloadAbility(IAbility ability) =>
        Guard(ability, static ability =>
        {
            ability.ForceDeactivate();
            (ability as IReloadTimer)?.CancelPendingTimer();
            ability.Reload();
        });

    /// <summary>Runs work on one ability (a static lambda: no delegate of its own); what it throws is logged as a warning.</summary>
    private void Guard(IAbility ability, Action<IAbility> work)
    {
        try
        {
            work(ability);
        }
        catch (Exception ex)
        {
            Warn(ex);
        }
    }

    // An ability that throws ends only its own action: the tick and the other abilities go on.
    private void Warn(Exception ex) => Log.Warning(LogPrefix + ex.Message + "/" + ex.StackTrace + "/" + ex.Source);
}
