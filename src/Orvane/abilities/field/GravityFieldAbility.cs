using Orvane.Gameplay.Config;
using Orvane.Gameplay.DynamicObjectSpawner;
using Orvane.Gameplay.Environment;
using Orvane.Gameplay.Units;

namespace Orvane.Gameplay.Abilitys;

/// <summary>
/// Leaves a magnetic field where the owner stands, for its lifetime; fields outlive the activation and several
/// may exist at once. A scheduled removal takes the oldest field present.
/// </summary>
public abstract class GravityFieldAbility<T> : AbilityJustInTime<T>
    where T : Character
{
    private readonly GravityFieldConfig _config;
    private readonly bool _isAttract;
    private readonly Queue<MagneticField<Character>> _magneticFields = new();

    protected GravityFieldAbility(GameplayConfig.Ability.Names name, T owner, GameWorld gameWorld, GravityFieldConfig config, bool isAttract)
        : base(name, owner, gameWorld, config.ReloadingTime)
    {
        _config = config;
        _isAttract = isAttract;
        CenterFieldMass = config.Mass;
        FieldRadius = config.Radius;
        FieldTime = config.GravTime;
    }

    public float CenterFieldMass { get; }

    public float FieldRadius { get; }

    /// <summary>Lifetime of each field, ms.</summary>
    public int FieldTime { get; }

    /// <summary>The fields alive, oldest first.</summary>
    public IReadOnlyCollection<MagneticField<Character>> MagneticFields => _magneticFields;

    public override IConfig GetConfig() => _config;

    /// <summary>Removes the oldest field.</summary>
    public void DestroyMagneticField()
    {
        if (_magneticFields.Count == 0)
        {
            return;
        }

        MagneticField<Character> field = _magneticFields.Dequeue();
        GameWorld.SpawnManager.RemoveObject(field.ObjectId);
        Room.OnObjectDestroy(field.ObjectId, (byte)GameplayConfig.Map.ObjectsCode.MagneticField);
        field.DestroyBody();
        GameWorld.MagneticFields.Remove(field);
    }

    protected override bool IsCanActivate() => true;

    protected override void OnActivateAction()
    {
        if (CenterFieldMass == 0f || FieldRadius == 0f)
        {
            return;
        }

        MagneticField<Character> field = GameWorld.CreateMagneticField(_isAttract, CenterFieldMass, FieldRadius, Owner.Position, Owner);
        var record = new DynamicObject(GameplayConfig.Map.ObjectsCode.MagneticField, field);
        field.SetObjectId(GameWorld.SpawnManager.AddObject(record));
        Room.OnObjectSpawn(record);
        ScheduleOwn(FieldTime, DestroyMagneticField, true);
        _magneticFields.Enqueue(field);
    }

    protected override void OnDeactivateAction()
    {
    }

    /// <summary>
    /// Every field goes at once, and so do their pending removals: left behind, they would cut the fields made
    /// after this short.
    /// </summary>
    protected override void OnForceDeactivateAction() => RemoveAllFields();

    protected override void OnReloadAction()
    {
    }

    protected override void OnRelease() => RemoveAllFields();

    protected override void ResetState()
    {
        base.ResetState();
        _magneticFields.Clear();
    }

    private void RemoveAllFields()
    {
        while (_magneticFields.Count > 0)
        {
            DestroyMagneticField();
        }

        WithdrawOwnTimedWork();
    }
}
