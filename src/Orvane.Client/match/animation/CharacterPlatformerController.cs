/*
 * Turns a character's frame-by-frame movement into an animation state, a clip on its rig, and jump
 * and landing events. Each Update reads the node's position and ground flag and hands them to
 * Step, which measures the displacement, lets ability lock, stun, goal emotion and landing lock
 * override plain movement in that order, and plays a clip when the state changed. Input, ability
 * and goal callbacks arrive between steps and mostly leave flags for the next Step to read. Bind
 * must supply a rig handle before any clip can play.
 */
using System.Numerics;
using Orvane.Client.Gameplay.Animation;
using Orvane.Client.Rig;
using Orvane.Client.UI;
using Orvane.Gameplay;
using Orvane.Network.Room;
using Quenk.Engine;

namespace Orvane.Client.Gameplay;

/// <summary>
/// Picks a character view's animation state each frame from its on-screen motion, its ground contact, the
/// ability events and goals, and plays the clip of that state on the view's bone rig; raises jump and
/// landing events.
/// </summary>
public sealed class CharacterPlatformerController : Component
{
    public const float ANIMATION_FALL_UP_MOVE_TO_RUN_IDLE_INTEND = 0.05f;

    private Character? _character;
    private Synchronizer? _grounded;
    private SkeletonGraphicsHandle? _handle;
    private Vector2 _lastPos;
    private bool _started;
    private bool _wasGrounded;
    private bool _doJump;
    private int _jumpCount;
    private bool _landingAnimLock;
    private bool _isStunned;
    private bool _isLockedByAbility;
    private bool _isInputListenerAdded;
    private float _forceCrouchEndTime;
    /// <summary>
    /// Seconds summed from Update's delta times. Step compares deadlines with it but does not
    /// advance it.
    /// </summary>
    private float _clock;
    private Action? _afterLandingIfInEmotion;
    private AbilityManager? _abilities;
    private GameManager? _manager;

    public int CountOfJumpsAtAir { get; set; } = 1;

    public float IdleAbsValue { get; set; } = 0.15f;

    public float ForceCrouchVelocity { get; set; } = 0.25f;

    public float ForceCrouchDuration { get; set; } = 0.3f;

    public float RunAnimTimeScaleMultiplier { get; set; } = 1.2f;

    public Vector2 Input { get; private set; }

    /// <summary>
    /// Displacement since the previous step, not divided by time, so the movement thresholds here
    /// are distances per frame. Positive Y is upward.
    /// </summary>
    public Vector2 Velocity { get; private set; }

    public CharacterState CurrentState { get; private set; }

    public CharacterState PreviousState { get; private set; }

    /// <summary>States played so far (a change to the state shown plays nothing).</summary>
    public int PlayedStates { get; private set; }

    public bool IsInEmotionState => CurrentState is CharacterState.EmotionSad or CharacterState.EmotionHappy;

    private bool _onPlatform;

    public event Action? OnJumpEvent;

    public event Action? OnJumpAtAir;

    public event Action? OnHardLandEvent;

    public event Action? OnLandEvent;

    public void Bind(SkeletonGraphicsHandle handle) => _handle = handle;

    /// <summary>
    /// Does nothing while no input handler exists, leaving the flag false so a caller can try
    /// again. Each successful call subscribes once more, so pair it with one RemoveInputListener.
    /// </summary>
    public void AddInputListener()
    {
        PlayerInputHandler? input = PlayerInputHandler.Instance;
        if (input == null)
        {
            return;
        }

        input.OnMove += OnMove;
        input.OnJump += OnJump;
        _isInputListenerAdded = true;
    }

    public void RemoveInputListener()
    {
        _isInputListenerAdded = false;
        PlayerInputHandler? input = PlayerInputHandler.Instance;
        if (input != null)
        {
            input.OnMove -= OnMove;
            input.OnJump -= OnJump;
        }
    }

    public bool IsInputListenerAdded => _isInputListenerAdded;

    /// <summary>
    /// The direction is kept until the next call, so a held move needs no repeated events.
    /// </summary>
    public void OnMove(short direction) => Input = new Vector2(direction, Input.Y);

    /// <summary>
    /// Only records the request; Step consumes it in the first step that is neither locked, stunned
    /// nor hanging at zero vertical speed.
    /// </summary>
    public void OnJump() => _doJump = true;

    public void AbilityActivated(AbilityActivatedEvent e)
    {
        var id = (GameplayConfig.Ability.Names)e.AbilityId.Value;
        Log.Warning("AbilityActivated: " + id, Log.Type.Engine);
        if (_character == null || e.PlayerCharacterObjectId.Value != _character.ObjectId)
        {
            return;
        }

        // A stun only raises a flag and Step picks the state from it. Other abilities play their
        // clip at once, then lock the state choice so that movement clips do not replace it.
        if (id == GameplayConfig.Ability.Names.Stun)
        {
            _isStunned = true;
        }
        else
        {
            OnAbilityCalled(id);
            _isLockedByAbility = true;
        }
    }

    public void AbilityDeactivated(AbilityDeactivatedEvent e)
    {
        var id = (GameplayConfig.Ability.Names)e.AbilityId.Value;
        Log.Warning("AbilityDeactivated: " + id, Log.Type.Engine);
        if (id == GameplayConfig.Ability.Names.Stun && _character != null && e.PlayerCharacterObjectId.Value == _character.ObjectId)
        {
            _isStunned = false;
        }
        else
        {
            _isLockedByAbility = false;
        }
    }

    /// <summary>Plays the ability's one-shot clip.</summary>
    public void OnAbilityCalled(GameplayConfig.Ability.Names id)
    {
        if (_isStunned || _handle == null)
        {
            return;
        }

        // The clip is looked up by the enum member's name, so renaming a member changes which clip
        // is searched for.
        Orvane.Client.Rig.RigClip? clip = _handle.GetAnimationForState(id.ToString());
        if (clip == null)
        {
            Log.Warning("Animation " + id + " not found for characterId: " + (_character?.CharacterId ?? -1));
            return;
        }

        _handle.PlayOneShot(clip, 0);
    }

    public void OnGoal(GoalEvent goal)
    {
        if (_character == null || _grounded == null)
        {
            return;
        }

        if (_grounded.IsGrounded)
        {
            // A character whose team id equals the event's is sad; any other is happy.
            CurrentState = _character.TeamId == goal.GoalTeamId.Value ? CharacterState.EmotionSad : CharacterState.EmotionHappy;
            HandleStateChanged();
            // Matching the previous state here stops Step from seeing a change and starting the
            // same emotion clip again.
            PreviousState = CurrentState;
            if (CurrentState == CharacterState.EmotionHappy)
            {
                _manager?.RaiseLocalCharacterMakeGoal();
            }
        }
        else
        {
            // In the air the reaction waits for a grounded step; a later goal replaces the waiting
            // one. The field is cleared before OnGoal runs, because OnGoal may store a new
            // callback.
            _afterLandingIfInEmotion = () =>
            {
                _afterLandingIfInEmotion = null;
                OnGoal(goal);
            };
        }
    }

    public void ResetLandingLock() => _landingAnimLock = false;

    /// <summary>Hides the get-down button when this is the player's own character.</summary>
    public void HideGetDownButton()
    {
        if (IsMine)
        {
            UI.GetDownButton.Instance?.Hide();
        }
    }

    /// <summary>Shows the get-down button when this is the player's own character.</summary>
    public void ShowGetDownButton()
    {
        if (IsMine)
        {
            UI.GetDownButton.Instance?.Show();
        }
    }

    private bool IsMine => _character != null && _manager != null && _manager.IsMine(_character.ObjectId);

    protected override void OnCreate()
    {
        _character = Node.GetComponent<Character>();
        _grounded = Node.GetComponent<Synchronizer>();
        _manager = GameManager.Instance;
        _abilities = _manager?.AbilityManager;
        if (_manager != null && _abilities != null)
        {
            _abilities.OnAbilityActivatedEvent += AbilityActivated;
            _abilities.OnAbilityDeactivatedEvent += AbilityDeactivated;
            _manager.OnGoal += OnGoal;
        }
    }

    protected override void OnDestroy()
    {
        RemoveInputListener();
        if (_manager != null && _abilities != null)
        {
            _abilities.OnAbilityActivatedEvent -= AbilityActivated;
            _abilities.OnAbilityDeactivatedEvent -= AbilityDeactivated;
            _manager.OnGoal -= OnGoal;
        }
    }

    protected override void Update()
    {
        _clock += Host.DeltaTime;
        Vector2 position = Node.WorldPosition;
        if (!_started)
        {
            _started = true;
            // Makes the first displacement zero, so the spawn position is not read as a huge
            // movement.
            _lastPos = position;
            HideGetDownButton();
        }

        bool grounded = _grounded?.IsGrounded ?? true;
        Step(position, grounded);

        // The get-down button is there while the own character stands on a one-way platform.
        bool onPlatform = grounded && MapView.IsOnPlatform(position + new Vector2(0f, WorldCanvas.RIG_FEET));
        // The remembered value changes only for the player's own character, so the button is
        // switched once per change and other characters never touch it.
        if (onPlatform != _onPlatform && IsMine)
        {
            _onPlatform = onPlatform;
            if (onPlatform)
            {
                ShowGetDownButton();
            }
            else
            {
                HideGetDownButton();
            }
        }
        if (_handle?.skeletonAnimation != null)
        {
            _handle.skeletonAnimation.TimeScale = CurrentState == CharacterState.Run ? RunAnimTimeScaleMultiplier : 1f;
            _handle.SetFlip(ViewTransform.Of(Node).LocalScale.X);
        }
    }

    /// <summary>One frame of the state choice for a view at <paramref name="position"/>.</summary>
    public void Step(Vector2 position, bool grounded)
    {
        Velocity = position - _lastPos;
        _lastPos = position;
        // Needs a downward step as well as new ground contact. It is computed before the lock and
        // stun checks, so landing events and the jump reset still happen during both.
        bool landed = grounded && !_wasGrounded && Velocity.Y < 0f;
        _wasGrounded = grounded;
        bool hard = false;
        bool jumped = false;
        if (_isLockedByAbility)
        {
        }
        else if (_isStunned)
        {
            CurrentState = CharacterState.Stunned;
        }
        else
        {
            // With the default 0.25, a landing step of -0.4 is hard and one of -0.1 is soft.
            if (landed && ForceCrouchVelocity < -Velocity.Y)
            {
                hard = true;
                _forceCrouchEndTime = _clock + ForceCrouchDuration;
            }

            if (!grounded && Velocity.Y == 0f)
            {
                CurrentState = CharacterState.FlyDown;
            }
            else
            {
                jumped = _doJump;
                _doJump = false;
                if (!grounded)
                {
                    CurrentState = Velocity.Y > 0f ? CharacterState.FlyUp : CharacterState.FlyDown;
                }
                else
                {
                    // Must come before the emotion check, so an emotion started here is kept
                    // instead of being overwritten by Idle or Run.
                    _afterLandingIfInEmotion?.Invoke();
                    if (IsInEmotionState)
                    {
                    }
                    else if (_landingAnimLock)
                    {
                        // The lock ends at this deadline or when the invoked reset fires,
                        // whichever is first. The pending reset is cancelled so it cannot cut
                        // short a later landing's lock.
                        if (_clock >= _forceCrouchEndTime)
                        {
                            CancelInvoke(nameof(ResetLandingLock));
                            _landingAnimLock = false;
                        }
                    }
                    else if (hard)
                    {
                        _landingAnimLock = true;
                        CurrentState = CharacterState.Landing;
                        Invoke(ResetLandingLock, _handle?.GetAnimationDuration("Landing") ?? 0.25f);
                    }
                    else if (Math.Abs(Velocity.Y) < ANIMATION_FALL_UP_MOVE_TO_RUN_IDLE_INTEND)
                    {
                        CurrentState = Input.X != 0f || Math.Abs(Velocity.X) > IdleAbsValue ? CharacterState.Run : CharacterState.Idle;
                    }
                }
            }
        }

        if (CurrentState != PreviousState)
        {
            HandleStateChanged();
        }

        PreviousState = CurrentState;
        if (jumped)
        {
            // The first jump must start on the ground and sets the count to 1. With one air jump
            // allowed, count 1 passes (0 < 1) and becomes 2, then 1 < 1 fails. Walking off a ledge
            // leaves the count at 0, so no air jump event is raised.
            if (grounded && _jumpCount == 0)
            {
                OnJumpEvent?.Invoke();
                _jumpCount = 1;
            }
            else if (!grounded && _jumpCount >= 1 && _jumpCount - 1 < CountOfJumpsAtAir)
            {
                OnJumpAtAir?.Invoke();
                _jumpCount++;
            }
        }

        if (landed)
        {
            _jumpCount = 0;
            if (hard)
            {
                OnHardLandEvent?.Invoke();
            }
            else
            {
                OnLandEvent?.Invoke();
            }
        }
    }

    /// <summary>
    /// Counts the state even when no rig is bound.
    /// </summary>
    private void HandleStateChanged()
    {
        PlayedStates++;
        if (_handle?.skeletonAnimation != null)
        {
            _handle.PlayAnimationForState(StateNames[(int)CurrentState], 0);
        }
    }

    /// <summary>
    /// Indexed by the state's numeric value, so CharacterState must run from 0 without gaps or
    /// duplicate values.
    /// </summary>
    private static readonly string[] StateNames = Enum.GetNames<CharacterState>();

}
