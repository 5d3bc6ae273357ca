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
public abstract class Ability<T> : IAbility
    where T : Character
{
    protected Ability(GameplayConfig.Ability.Names name, T owner, GameWorld gameWorld, GameplayConfig.Ability.Type type)
    {
        Name = name;
        Owner = owner;
        GameWorld = gameWorld;
        Type = type;
    }

    public GameplayConfig.Ability.Names Name { get; }

    public T Owner { get; }

    public GameWorld GameWorld { get; }

    public GameplayConfig.Ability.Type Type { get; }

    /// <summary>The room prefix of every line an ability logs.</summary>
    protected string LogPrefix => GameWorld.LogPrefix;

    protected PostUpdateManager Scheduler => GameWorld.PostUpdateManager;

    protected IGameplayComponent Room => GameWorld.GameplayComponent;

    /// <summary>The world's global time now, ms.</summary>
    protected long Now => Scheduler.Now;

    protected byte Id => (byte)Name;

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

    /// <summary>Tells the room the ability ended and reloads for <paramref name="reloadTimeMs"/>.</summary>
    protected void ReportDeactivated(int reloadTimeMs) => Room.OnAbilityDeactivated(Owner.ObjectId, Id, reloadTimeMs / 1000f);

    protected void ReportActivated() => Room.OnAbilityActivated(Owner.ObjectId, Id);

    protected void ReportReloaded() => Room.OnAbilityReloaded(Owner.ObjectId, Id);

    protected void ReportNotActivated() => Room.OnAbilityNotActivated(Owner.Player, Id);

    protected void LogState(string text) => Log.Info(LogPrefix + Name + text);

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
