using System.Numerics;
using Orvane.Gameplay.Abilitys;
using Orvane.Gameplay.Abilitys.Interface;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.Units.Extensions;
using Quenk;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Gameplay.Units;

/// <summary>
/// The body of a player or bot in a match: velocity-driven running, force-driven jumps, its abilities and its
/// scale, freeze and hide controllers. Updated once per tick before the physics step, only while the round runs.
/// </summary>
public class Character : Unit, IAbilityOwner<Character>, IGodMode, IMultipleJump, IAdditionalJumpCount
{
    private const int RECIEVE_PUSH_COOL_DOWN_MS = 150;

    // Queued once for every character made: one work, run on the character's scale controller it is queued with.
    private static readonly PostUpdate.QueuedWork _resetScale = new(nameof(ScaleController.ResetScale), static o => ((ScaleController)o).ResetScale());
    private static readonly PostUpdate.QueuedWork _awakeIfBody = new(nameof(AwakeIfBody), static o => ((Character)o).AwakeIfBody());

    private readonly int _recievePushCoolDown = RECIEVE_PUSH_COOL_DOWN_MS;

    // Delegates of the work queued on every push and teleport, made once; and the push cool-down's timed action,
    // queued again each time.
    private Action? _recievePush;
    private Action? _allowRecievePush;
    private PostUpdate.ActionInTime? _allowRecievePushKept;
    private AbilityContainer<Character>? _abilitysContainer;
    private CharacterMovable _movable = null!;
    private CharacterJump _jumper = null!;
    private GroundUnit _groundUnit = null!;
    private FootSensor _foot = null!;
    private CharacterState _characterState = null!;
    private CharacterScaleController _scaleController = null!;
    private HideController _hideController = null!;
    private CharacterFreezeController _freezeController = null!;
    private byte _gradeLevel;
    private byte _teamId;
    private bool _isGodModeOn;

    // Made by the graded constructor of the main configs: such a character is kept for a later match when its own ends.
    private bool _isKeepable;

    /// <summary>A character of a player, graded or not; its abilities are the base list, then the config's.</summary>
    public Character(Player player, int id, PhysicsWorld world, GameWorld gameWorld, ICharacterConfig characterConfig)
        : base(world)
    {
        Player = player;
        Id = id;
        GameWorld = gameWorld;
        Config = characterConfig;
        CharacterGrade = characterConfig as CharacterGrade;
        Init();
        if (CharacterGrade != null)
        {
            AddGradedAbilitys(CharacterGrade);
        }
        else
        {
            AddAbilitys(null);
        }
    }

    /// <summary>A character whose config and abilities come from a test-mode folder, without a grade.</summary>
    public Character(Player player, int id, PhysicsWorld world, GameWorld gameWorld, string configFolder)
        : base(world)
    {
        Player = player;
        Id = id;
        GameWorld = gameWorld;
        Config = GameplayConfig.GetConfig(GameplayConfig.GetCharacterConfigName(id), configFolder) as ICharacterConfig
            ?? throw new InvalidOperationException("Character config " + id + " is not loaded.");
        Init();
        AddAbilitys(configFolder);
    }

    /// <summary>
    /// A character with nothing built: no player, config, controllers or abilities. Only for subclasses that bring
    /// their own update and never reach the rest (world tests); the world itself never makes one.
    /// </summary>
    public Character(PhysicsWorld world)
        : base(world)
    {
        Player = null!;
        Config = null!;
        GameWorld = null!;
    }

    /// <summary>Set when the player asks to drop through the platform below; the platform rule clears it.</summary>
    public bool IsGoGetDown { get; set; }

    public Player Player { get; private set; }

    public ICharacterConfig Config { get; private set; }

    public CharacterGrade? CharacterGrade { get; private set; }

    /// <summary>The character config id.</summary>
    public int Id { get; }

    public GameWorld GameWorld { get; private set; }

    public byte GradeLevel
    {
        get => _gradeLevel;
        set => _gradeLevel = value;
    }

    /// <summary>0 or 1; written only by the team manager.</summary>
    public byte TeamId
    {
        get => _teamId;
        set => _teamId = value;
    }

    public AbilityContainer<Character> AbilitysContainer => _abilitysContainer ??= new AbilityContainer<Character>(this, GameWorld);

    public IMovable Movable => _movable;

    public IMultipleJump Jumper => _jumper;

    public IGroundUnit GroundUnit => _groundUnit;

    /// <summary>What the foot circle's touches of ground and platforms do to the character.</summary>
    public FootSensor Foot => _foot;

    public IState<CharacterState.State> State => _characterState;

    public override ScaleController ScaleController => _scaleController;

    public IHideController HideController => _hideController;

    public override IFreezeController FreezeController => _freezeController;

    /// <summary>Run direction of the latest input: -1, 0 or 1.</summary>
    public int InputDirection { get; set; }

    /// <summary>A jump was asked for the next tick.</summary>
    public bool NeedJump { get; set; }

    /// <summary>Impulse waiting for <see cref="RecievePush"/>.</summary>
    public Vector2 RecievePushForce { get; set; }

    public bool IsRecievePushAllowed { get; private set; } = true;

    /// <summary>Whether the player is a bot: bots run at the plain speed.</summary>
    public bool IsBot => Player.CurrentType == Player.Type.AI;

    public AbilityContainer<Character> GetAbilitys() => AbilitysContainer;

    /// <summary>The mask a character in play gets: a ball carrier also meets goals.</summary>
    public uint CollideWithMask() =>
        AbilitysContainer.IsAbilityActive(GameplayConfig.Ability.Names.CatchThrow)
            ? CollisionCategory.CharacterBigCollideWith
            : CollisionCategory.CharacterNormalCollideWith;

    /// <summary>Runs and jumps from the stored input; only while the round runs.</summary>
    public virtual void Update(float deltaTime)
    {
        if (GameWorld.CurrentState != GameWorld.State.Playing || Body == null)
        {
            return;
        }

        Movable.Move(InputDirection);
        if (NeedJump)
        {
            Jumper.Jump();
            NeedJump = false;
        }
    }

    /// <summary>True while the stun ability is active; the state then reads Stunned.</summary>
    public bool IsStunned()
    {
        if (!AbilitysContainer.IsAbilityActive(GameplayConfig.Ability.Names.Stun))
        {
            return false;
        }

        if (!_characterState.IsIn(CharacterState.State.Stunned))
        {
            _characterState.Set(CharacterState.State.Stunned);
        }

        return true;
    }

    /// <summary><see cref="RecievePush"/> as one delegate kept for the character, for the work queued after a step.</summary>
    public Action RecievePushAction => _recievePush ??= RecievePush;

    /// <summary>Applies the waiting push once; further pushes within the cool-down apply nothing.</summary>
    public void RecievePush()
    {
        if (!IsRecievePushAllowed || Body == null)
        {
            return;
        }

        ApplyImpulse(RecievePushForce, Vector2.Zero);
        RecievePushForce = Vector2.Zero;
        IsRecievePushAllowed = false;
        _allowRecievePushKept = GameWorld.PostUpdateManager.AddPostUpdateInTime(
            GameWorld.PostUpdateManager.Now + _recievePushCoolDown, _allowRecievePush ??= AllowRecievePush, false, _allowRecievePushKept);
    }

    public void AllowRecievePush() => IsRecievePushAllowed = true;

    /// <summary>Moves the character; the body is woken after the current step.</summary>
    public override void DoTeleport(Vector2 newPosition, bool isNeedResetDynamics)
    {
        if (Body == null)
        {
            return;
        }

        if (isNeedResetDynamics)
        {
            ResetDynamics();
        }

        Position = newPosition;
        GameWorld.PostUpdateManager.AddPostUpdate(_awakeIfBody, this);
    }

    public void On() => _isGodModeOn = true;

    public void Off() => _isGodModeOn = false;

    public bool IsGodModeOn() => _isGodModeOn;

    public void ResetJumpCount() => _jumper.ResetJumpCount();

    public int GetJumpCount() => _jumper.GetJumpCount();

    public float GetJumpForce() => _jumper.GetJumpForce();

    public void Jump() => _jumper.Jump();

    public void Jump(float jumpForce) => _jumper.Jump(jumpForce);

    public bool IsCanJump() => _jumper.IsCanJump();

    public void LockJump() => _jumper.LockJump();

    public void UnlockJump() => _jumper.UnlockJump();

    public void SetAdditionalJumpCount(int count) => _jumper.SetAdditionalJumpCount(count);

    public void ResetAdditionalJumpCount() => _jumper.ResetAdditionalJumpCount();

    public int GetAdditionalJumpCount() => _jumper.GetAdditionalJumpCount();

    /// <summary>
    /// The character's match is over. A graded character of the main configs is kept whole in <paramref name="pool"/>
    /// for a join of a later match (<see cref="Forget"/>); any other gives what it keeps for a character of a later
    /// match (its ability dictionary), emptied, to <paramref name="collections"/>.
    /// </summary>
    internal void GiveBack(PostUpdate.MatchCollections collections, EngineWorldPool pool)
    {
        if (_isKeepable && _abilitysContainer != null)
        {
            Forget();
            pool.KeepCharacter(this);
            return;
        }

        GiveBackCollections(collections);
    }

    /// <summary>Gives the ability dictionary (a bot its strategy list too), emptied, to <paramref name="collections"/>.</summary>
    internal virtual void GiveBackCollections(PostUpdate.MatchCollections collections) => _abilitysContainer?.GiveBack(collections.AbilitySets);

    /// <summary>
    /// Whether this kept character is what a new one of <paramref name="id"/> and <paramref name="grade"/> would be
    /// made of: the same class, character and abilities, each of its main config as it is now.
    /// </summary>
    internal bool CanTakeUp(System.Type type, int id, CharacterGrade grade) =>
        GetType() == type && Id == id && _abilitysContainer != null && _abilitysContainer.Holds(GameplayConfig.Ability.BaseAvaliableAbility, grade.Abilitys);

    /// <summary>
    /// Takes a kept character up for <paramref name="player"/> in <paramref name="gameWorld"/>: everything as the
    /// graded constructor makes it, in the same order (its controllers, the work it queues, its abilities with the
    /// grade's reload multiplier and punch force, its lines). Only after <see cref="CanTakeUp"/> said so.
    /// </summary>
    internal virtual void TakeUp(Player player, GameWorld gameWorld, CharacterGrade grade)
    {
        ResetTo(gameWorld.World);
        Player = player;
        GameWorld = gameWorld;
        Config = grade;
        CharacterGrade = grade;
        _movable.Renew();
        _jumper.Renew();
        _groundUnit.Renew();
        _foot.Renew();
        _characterState.Renew();
        _scaleController.Renew(gameWorld, Config.InitialScale);
        _hideController.Renew(gameWorld);
        _freezeController.Renew(gameWorld);
        Begin();
        _abilitysContainer!.TakeUp(gameWorld);
        AddGradedAbilitys(grade, true);
    }

    /// <summary>
    /// Lets go of the match that is over, kept for a later one: no player, world, body, config or grade; every field
    /// and controller as a new one has it; its abilities kept in their order, each forgotten.
    /// </summary>
    protected virtual void Forget()
    {
        _abilitysContainer!.Forget();
        ResetTo(null!);
        Player = null!;
        GameWorld = null!;
        Config = null!;
        CharacterGrade = null;
        IsGoGetDown = false;
        _gradeLevel = 0;
        _teamId = 0;
        _isGodModeOn = false;
        InputDirection = 0;
        NeedJump = false;
        RecievePushForce = Vector2.Zero;
        IsRecievePushAllowed = true;
        CircleProxies.Clear();
        _scaleController.Renew(null, 0f);
        _hideController.Renew(null);
        _freezeController.Renew(null);
        _jumper.Renew();
        _groundUnit.Renew();
        _foot.Renew();
        _characterState.Renew();
    }

    /// <summary>Takes the body out of the world.</summary>
    public void Destroy() => DestroyBody();

    /// <summary>The configured radius at the current scale: half the body's height.</summary>
    public float GetScaledRadius() => Config.Radius * _scaleController.CurrentScale;

    /// <summary>Half the body's height at the current scale.</summary>
    public float GetScaledHalfHeight() => GetScaledRadius();

    public bool IsFacingRight() => _movable.IsFacingRight();

    /// <summary>Ends that ability at once when the character has it active; true when it did.</summary>
    public virtual bool ForceDeactivateAbility(GameplayConfig.Ability.Names abilityId)
    {
        bool active = AbilitysContainer.IsAbilityActive(abilityId);
        AbilitysContainer.ForceDeactivateIfActive(abilityId);
        return active;
    }

    /// <summary>Activates that ability directly (a map object's effect, not input); false when the character lacks it.</summary>
    public virtual bool ActivateAbility(GameplayConfig.Ability.Names abilityId)
    {
        if (!AbilitysContainer.IsContains(abilityId))
        {
            return false;
        }

        try
        {
            AbilitysContainer.Container[abilityId].Activate();
        }
        catch (Exception ex)
        {
            Log.Warning(GameWorld.LogPrefix + ex.Message + "/" + ex.StackTrace + "/" + ex.Source);
        }

        return true;
    }

    private void Init()
    {
        _movable = new CharacterMovable(this);
        _jumper = new CharacterJump(this);
        _groundUnit = new GroundUnit();
        _foot = new FootSensor(this);
        _characterState = new CharacterState();
        _scaleController = new CharacterScaleController(this, GameWorld, Config.InitialScale);
        _hideController = new HideController(this, GameWorld);
        _freezeController = new CharacterFreezeController(this, GameWorld);
        Begin();
    }

    // What a new or taken-up character does once its controllers are as new.
    private void Begin()
    {
        RecievePushForce = Vector2.Zero;
        _movable.ResetSpeedModifier();
        _movable.LockMovement();

        // The world builds the first body before this runs, so the body is rebuilt and announced at its initial scale.
        GameWorld.PostUpdateManager.AddPostUpdate(_resetScale, _scaleController);
    }

    // By index: a foreach over a read-only list makes an enumerator object per character.
    private void AddAbilitys(string? configFolder)
    {
        IReadOnlyList<GameplayConfig.Ability.Names> shared = GameplayConfig.Ability.BaseAvaliableAbility;
        for (int i = 0; i < shared.Count; i++)
        {
            AbilitysContainer.Add(shared[i], GameplayConfig.Ability.GetConfig(shared[i], configFolder));
        }

        IReadOnlyList<GameplayConfig.Ability.Names> own = Config.Abilitys;
        for (int i = 0; i < own.Count; i++)
        {
            AbilitysContainer.Add(own[i], GameplayConfig.Ability.GetConfig(own[i], configFolder));
        }
    }

    // Taken up, each kept ability is renewed where a new one would be made, in the same order.
    private void AddGradedAbilitys(CharacterGrade grade, bool takenUp = false)
    {
        _isKeepable = true;
        float multiplier = grade.ReloadingTimeMultiplier;
        IReadOnlyList<GameplayConfig.Ability.Names> shared = GameplayConfig.Ability.BaseAvaliableAbility;
        for (int i = 0; i < shared.Count; i++)
        {
            IAbility? made = takenUp ? AbilitysContainer.TakeUp(shared[i]) : AbilitysContainer.Add(shared[i]);
            (made as IReloadTimeMultiplier)?.SetMultiplier(multiplier);
        }

        Log.Info($"Character {Id} basic abilitys added with grade time {multiplier}");

        IReadOnlyList<GameplayConfig.Ability.Names> own = Config.Abilitys;
        for (int i = 0; i < own.Count; i++)
        {
            GameplayConfig.Ability.Names name = own[i];
            IAbility? ability = takenUp ? AbilitysContainer.TakeUp(name) : AbilitysContainer.Add(name);
            if (name == GameplayConfig.Ability.Names.Punch)
            {
                (ability as IPunchForce)?.Set_ForceMultiplier(grade.PunchForce);
            }

            (ability as IReloadTimeMultiplier)?.SetMultiplier(multiplier);
        }

        Log.Info($"Character {Id} additional abilitys added with grade time {multiplier}");
    }

    /// <summary>The engine's distance proxies of the character's circles, for the world's field sensing.</summary>
    internal FixtureProxies CircleProxies { get; } = new(3);

    /// <summary>The foot leaves what it stood on and the circles the fields they touched the moment the engine drops the body's contacts.</summary>
    protected override void OnContactsDropped()
    {
        GameWorld.Feet.Drop(this);
        GameWorld.Fields.Drop(this);
    }

    private void AwakeIfBody()
    {
        if (Body != null)
        {
            Awake();
        }
    }
}
