using Orvane.Gameplay.Abilitys.Interface;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Units;

namespace Orvane.Gameplay.Abilitys;

/// <summary>
/// Leaves a static copy of the owner where it stands, for its lifetime; an enemy or the ball touching it ends it.
/// Clones outlive the activation. A scheduled removal takes the oldest clone present.
/// </summary>
public sealed class StaticClone<T> : AbilityJustInTime<T>, ICloneOwner
    where T : Character
{
    private readonly StaticCloneConfig _config;
    private readonly Queue<CharacterClone> _clones = new();

    // Clones whose end is announced and whose body goes after the step: a second touch in the same step must
    // neither announce nor destroy it again.
    private readonly HashSet<CharacterClone> _ending = new();

    public StaticClone(T owner, GameWorld gameWorld, IConfig config)
        : base(GameplayConfig.Ability.Names.StaticClone, owner, gameWorld, ((StaticCloneConfig)config).ReloadingTime)
    {
        _config = (StaticCloneConfig)config;
        LiveTime = _config.LiveTime;
    }

    /// <summary>Lifetime of each clone, ms.</summary>
    public int LiveTime { get; }

    /// <summary>The clones not yet removed from the queue, oldest first (an ended one stays until its time).</summary>
    public IReadOnlyCollection<CharacterClone> Clones => _clones;

    public override IConfig GetConfig() => _config;

    /// <summary>Removes the oldest clone.</summary>
    public void DestroyClone()
    {
        if (_clones.Count == 0)
        {
            return;
        }

        CharacterClone clone = _clones.Dequeue();
        if (!_ending.Remove(clone))
        {
            End(clone);
        }
    }

    /// <summary>Ends that clone when it is one of this ability's and still stands; it keeps its place in the queue.</summary>
    public void DestroyClone(CharacterClone clone)
    {
        if (clone != null && !_ending.Contains(clone) && _clones.Contains(clone) && End(clone))
        {
            _ending.Add(clone);
        }
    }

    protected override bool IsCanActivate() => Owner.GroundUnit.IsOnGround();

    protected override void OnActivateAction()
    {
        CharacterClone clone = GameWorld.CreateCloneCharacter(Owner);
        ScheduleOwn(LiveTime, DestroyClone, true);
        _clones.Enqueue(clone);
    }

    protected override void OnDeactivateAction()
    {
    }

    /// <summary>Every clone goes, and so do their pending removals, which would otherwise cut later clones short.</summary>
    protected override void OnForceDeactivateAction() => RemoveAllClones();

    protected override void OnReloadAction()
    {
    }

    protected override void OnRelease() => RemoveAllClones();

    protected override void ResetState()
    {
        base.ResetState();
        _clones.Clear();
        _ending.Clear();
    }

    private void RemoveAllClones()
    {
        while (_clones.Count > 0)
        {
            DestroyClone();
        }

        WithdrawOwnTimedWork();
    }

    private bool End(CharacterClone clone)
    {
        if (clone.Body == null)
        {
            return false;
        }

        GameWorld.SpawnManager.RemoveObject(clone.ObjectId);
        Room.OnObjectDestroy(clone.ObjectId, (byte)GameplayConfig.Map.ObjectsCode.CharacterClone);
        Scheduler.AddPostUpdate(clone.DestroyBody);
        return true;
    }
}
