using Orvane.Gameplay.Abilitys.Interface;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Contracts;
using Orvane.Gameplay.PostUpdate;
using Orvane.Gameplay.Units;
using Quenk;

namespace Orvane.Gameplay.Abilitys;

/// <summary>
/// Base of every ability: its id, owner and world. The families give it a life cycle; an operation a family
/// does not give is refused with a warning, never thrown, because abilities are driven by untrusted input.
/// </summary>
public abstract class Ability<T> : IAbility, IReleasable
    where T : Character
{
    // Timed work of this ability's own (field and clone lifetimes, a strike, a return to dynamic), so that an
    // ability that ends for good can withdraw it, protected or not. Made at the first such work: most abilities
    // never schedule any, and every character of every match made one list per ability.
    private List<ActionInTime>? _ownTimedWork;

    protected Ability(GameplayConfig.Ability.Names name, T owner, GameWorld gameWorld, GameplayConfig.Ability.Type type)
    {
        Name = name;
        Owner = owner;
        GameWorld = gameWorld;
        Type = type;
    }

    public GameplayConfig.Ability.Names Name { get; }

    public T Owner { get; }

    /// <summary>The owner's match world; none while the ability waits, kept with its character, for the next match.</summary>
    public GameWorld GameWorld { get; private set; }

    public GameplayConfig.Ability.Type Type { get; }

    /// <summary>The room prefix of every line an ability logs.</summary>
    protected string LogPrefix => GameWorld.LogPrefix;

    protected PostUpdateManager Scheduler => GameWorld.PostUpdateManager;

    protected IGameplayComponent Room => GameWorld.GameplayComponent;

    /// <summary>The world's global time now, ms.</summary>
    protected long Now => Scheduler.Now;

    protected byte Id => (byte)Name;

    /// <summary>Whether another ability of the owner is active (false when the owner lacks it).</summary>
    protected bool IsOwnerAbilityActive(GameplayConfig.Ability.Names name) => Owner.GetAbilitys().IsAbilityActive(name);

    /// <summary>
    /// The nearest character of the other team within the squared radius of the owner, or null. The owner is of its
    /// own team, so it is never the one found.
    /// </summary>
    protected Character? ClosestEnemyWithin(float radiusSquared) =>
        GameWorld.GetClosestCharacterInRadius(Owner.Position, radiusSquared, Owner.TeamId == 0 ? (byte)1 : (byte)0, null);

    public abstract IConfig GetConfig();

    public virtual void Activate() => NotSupported(nameof(Activate));

    public virtual void Activate(string[] args) => NotSupported("Activate(string[])");

    public virtual void Activate(int[] args) => NotSupported("Activate(int[])");

    public virtual void Deactivate() => NotSupported(nameof(Deactivate));

    public virtual void ForceDeactivate() => NotSupported(nameof(ForceDeactivate));

    public virtual bool IsActive()
    {
        NotSupported(nameof(IsActive));
        return false;
    }

    public virtual bool IsReady()
    {
        NotSupported(nameof(IsReady));
        return false;
    }

    public virtual void Reload() => NotSupported(nameof(Reload));

    /// <summary>
    /// Ends the ability for good (the round is over, the owner leaves): undoes what it holds in the world and
    /// withdraws every timed action it scheduled. Each family and ability adds its own undoing.
    /// </summary>
    public virtual void Release() => WithdrawOwnTimedWork();

    /// <summary>
    /// Lets go of the match that is over (its character is kept for a later one): every field back to what the
    /// constructor leaves, and no reference to the world, another character, the ball or anything it made.
    /// </summary>
    internal void Forget()
    {
        ResetState();
        GameWorld = null!;
    }

    /// <summary>
    /// Takes the forgotten ability up again in <paramref name="gameWorld"/>, as its constructor would make it there:
    /// what it reads of the world and what the constructor does beyond its fields (a passive ability activates).
    /// </summary>
    internal void TakeUp(GameWorld gameWorld)
    {
        GameWorld = gameWorld;
        OnTakenUp();
    }

    /// <summary>Every field of the ability's own state back to the constructor's value; each family and ability resets its own.</summary>
    protected virtual void ResetState() => _ownTimedWork?.Clear();

    /// <summary>What the constructor does with the world beyond setting fields; nothing by default.</summary>
    protected virtual void OnTakenUp()
    {
    }

    /// <summary>Runs <paramref name="action"/> <paramref name="delayMs"/> from now as work of this ability's own.</summary>
    protected ActionInTime ScheduleOwn(int delayMs, Action action, bool isProtected)
    {
        _ownTimedWork ??= new List<ActionInTime>();
        for (int i = _ownTimedWork.Count - 1; i >= 0; i--)
        {
            if (!Scheduler.IsPending(_ownTimedWork[i]))
            {
                _ownTimedWork.RemoveAt(i);
            }
        }

        ActionInTime actionInTime = Scheduler.AddPostUpdateInTime(Now + delayMs, action, isProtected);
        _ownTimedWork.Add(actionInTime);
        return actionInTime;
    }

    /// <summary>Withdraws that own timed work, protected or not, when it is still pending.</summary>
    protected void Withdraw(ref ActionInTime? actionInTime)
    {
        if (actionInTime != null)
        {
            Scheduler.Discard(actionInTime);
            _ownTimedWork?.Remove(actionInTime);
        }

        actionInTime = null;
    }

    /// <summary>Withdraws every own timed work still pending.</summary>
    protected void WithdrawOwnTimedWork()
    {
        if (_ownTimedWork == null)
        {
            return;
        }

        for (int i = 0; i < _ownTimedWork.Count; i++)
        {
            Scheduler.Discard(_ownTimedWork[i]);
        }

        _ownTimedWork.Clear();
    }

    /// <summary>Tells the room the ability ended and reloads for <paramref name="reloadTimeMs"/>.</summary>
    protected void ReportDeactivated(int reloadTimeMs) => Room.OnAbilityDeactivated(Owner.ObjectId, Id, reloadTimeMs / 1000f);

    protected void ReportActivated() => Room.OnAbilityActivated(Owner.ObjectId, Id);

    protected void ReportReloaded() => Room.OnAbilityReloaded(Owner.ObjectId, Id);

    protected void ReportNotActivated() => Room.OnAbilityNotActivated(Owner.Player, Id);

    protected void LogState(string text) => Log.Info($"{LogPrefix}{Name}{text}");

    /// <summary>Cancels the pending timer of the ability, if any.</summary>
    protected void CancelTimer(ref ActionInTime? timer)
    {
        if (timer != null)
        {
            Scheduler.RemovePostUpdateInTime(ref timer);
        }

        timer = null;
    }

    private void NotSupported(string operation) =>
        Log.Warning(LogPrefix + Name + " does not support " + operation + "! Owner id: " + Owner.ObjectId);
}
