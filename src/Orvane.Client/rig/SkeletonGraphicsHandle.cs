using Orvane.Client.Gameplay.Animation;
using Orvane.Client.Rig;
using Orvane.Gameplay;
using Quenk.Engine;

namespace Orvane.Client.UI;

/// <summary>
/// Drives one character's rig: its state and ability names map to clips, a change of looping clip may
/// pass through a transition clip, one-shot gestures return to the looping clip. A view on the same node
/// (<see cref="SkeletonView"/> in menus, <see cref="SkeletonWorldView"/> in the world) draws its pose.
/// </summary>
public sealed class SkeletonGraphicsHandle : Component
{
    private RigAnimator? _animator;

    /// <summary>The rig's animation runtime; null until <see cref="Init"/>.</summary>
    public RigAnimator? skeletonAnimation => _animator;

    /// <summary>Clips by character state, searched first.</summary>
    public List<StateNameToAnimationReference> statesAndAnimations { get; } = new();

    /// <summary>Clips by ability, searched after the states.</summary>
    public List<AbilityToAnimationReference> abilitysAndAnimations { get; } = new();

    /// <summary>Clips played once between two looping clips.</summary>
    public List<AnimationTransition> transitions { get; } = new();

    /// <summary>The clip last chosen to loop.</summary>
    public RigClip? TargetAnimation { get; private set; }

    /// <summary>True when the figure faces left.</summary>
    public bool FacingLeft { get; private set; }

    /// <summary>
    /// Gives the handle its rig, fills the state and ability tables from the rig's clips of those names and
    /// adds the standard transitions (a landing between a fall and standing, a stagger out of a stun);
    /// then loops Idle.
    /// </summary>
    public SkeletonGraphicsHandle Init(RigDefinition rig)
    {
        _animator = new RigAnimator(rig);
        statesAndAnimations.Clear();
        abilitysAndAnimations.Clear();
        transitions.Clear();
        foreach (CharacterState state in Enum.GetValues<CharacterState>())
        {
            RigClip? clip = rig.GetClip(state.ToString());
            if (clip != null)
            {
                statesAndAnimations.Add(new StateNameToAnimationReference(state, clip));
            }
        }

        foreach (GameplayConfig.Ability.Names ability in Enum.GetValues<GameplayConfig.Ability.Names>())
        {
            RigClip? clip = rig.GetClip(ability.ToString());
            if (clip != null)
            {
                abilitysAndAnimations.Add(new AbilityToAnimationReference(ability, clip));
            }
        }

        RigClip? landing = rig.GetClip(nameof(CharacterState.Landing));
        RigClip? idle = rig.GetClip(nameof(CharacterState.Idle));
        if (landing != null && idle != null)
        {
            AddTransition(rig, CharacterState.FlyDown, CharacterState.Idle, landing);
            AddTransition(rig, CharacterState.Jump, CharacterState.Idle, landing);
        }

        PlayAnimationForState(nameof(CharacterState.Idle), 0);
        _animator.Update(0f);
        return this;
    }

    /// <summary>Plays the clip of a state or ability name (states first); the warning "Animation not found!" when there is none.</summary>
    public void PlayAnimationForState(string stateShortName, int layerIndex) => PlayAnimationForState(StringToHash(stateShortName), layerIndex);

    public void PlayAnimationForState(int shortNameHash, int layerIndex)
    {
        RigClip? clip = GetAnimationForState(shortNameHash);
        if (clip == null)
        {
            Log.Warning("Animation not found!", Log.Type.Engine);
            return;
        }

        PlayNewAnimation(clip, layerIndex);
    }

    public RigClip? GetAnimationForState(string stateShortName) => GetAnimationForState(StringToHash(stateShortName));

    public RigClip? GetAnimationForState(int shortNameHash)
    {
        for (int i = 0; i < statesAndAnimations.Count; i++)
        {
            if (statesAndAnimations[i].NameHash == shortNameHash)
            {
                return statesAndAnimations[i].animation;
            }
        }

        for (int i = 0; i < abilitysAndAnimations.Count; i++)
        {
            if (abilitysAndAnimations[i].NameHash == shortNameHash)
            {
                return abilitysAndAnimations[i].animation;
            }
        }

        return null;
    }

    /// <summary>Seconds of the clip of that name; 0 when there is none.</summary>
    public float GetAnimationDuration(string stateShortName) => GetAnimationForState(stateShortName)?.Duration ?? 0f;

    /// <summary>Loops <paramref name="target"/>, through the transition from the clip now playing when one is listed.</summary>
    public void PlayNewAnimation(RigClip target, int layerIndex)
    {
        RigAnimator animator = Animator();
        RigClip? from = animator.GetCurrent(layerIndex);
        AnimationTransition? transition = from == null ? null : TryGetTransition(from, target);
        if (transition != null)
        {
            animator.SetAnimation(layerIndex, transition.transition, false);
            animator.AddAnimation(layerIndex, target, true);
        }
        else
        {
            animator.SetAnimation(layerIndex, target, true);
        }

        TargetAnimation = target;
    }

    /// <summary>Plays <paramref name="oneShot"/> once on track 0, then returns to the looping clip (through its transition when listed).</summary>
    public void PlayOneShot(RigClip oneShot, int layerIndex)
    {
        RigAnimator animator = Animator();
        animator.SetAnimation(0, oneShot, false);
        if (TargetAnimation != null)
        {
            AnimationTransition? back = TryGetTransition(oneShot, TargetAnimation);
            if (back != null)
            {
                animator.AddAnimation(0, back.transition, false);
            }

            animator.AddAnimation(0, TargetAnimation, true);
        }
    }

    /// <summary>The first transition listed from <paramref name="from"/> to <paramref name="to"/>, or null.</summary>
    public AnimationTransition? TryGetTransition(RigClip from, RigClip to)
    {
        for (int i = 0; i < transitions.Count; i++)
        {
            if (ReferenceEquals(transitions[i].from, from) && ReferenceEquals(transitions[i].to, to))
            {
                return transitions[i];
            }
        }

        return null;
    }

    public RigClip? GetCurrentAnimation(int layerIndex) => _animator?.GetCurrent(layerIndex);

    /// <summary>A positive value faces right, a negative one left; 0 keeps the facing.</summary>
    public void SetFlip(float horizontal)
    {
        if (horizontal > 0)
        {
            FacingLeft = false;
        }
        else if (horizontal < 0)
        {
            FacingLeft = true;
        }
    }

    /// <summary>The name hash the tables are searched by (FNV-1a of the UTF-16 code units).</summary>
    public static int StringToHash(string s)
    {
        unchecked
        {
            uint hash = 2166136261;
            for (int i = 0; i < s.Length; i++)
            {
                hash = (hash ^ s[i]) * 16777619;
            }

            return (int)hash;
        }
    }

    protected override void Update() => _animator?.Update(Host.DeltaTime);

    private RigAnimator Animator() => _animator ?? throw new InvalidOperationException("the skeleton has no rig yet");

    private void AddTransition(RigDefinition rig, CharacterState from, CharacterState to, RigClip transition)
    {
        RigClip? a = rig.GetClip(from.ToString());
        RigClip? b = rig.GetClip(to.ToString());
        if (a != null && b != null)
        {
            transitions.Add(new AnimationTransition(a, b, transition));
        }
    }
}

/// <summary>A state's clip.</summary>
public sealed class StateNameToAnimationReference
{
    public StateNameToAnimationReference(CharacterState stateName, RigClip animation)
    {
        this.stateName = stateName;
        this.animation = animation;
        NameHash = SkeletonGraphicsHandle.StringToHash(stateName.ToString());
    }

    public CharacterState stateName { get; }

    public RigClip animation { get; }

    public int NameHash { get; }
}

/// <summary>An ability's clip.</summary>
public sealed class AbilityToAnimationReference
{
    public AbilityToAnimationReference(GameplayConfig.Ability.Names stateName, RigClip animation)
    {
        this.stateName = stateName;
        this.animation = animation;
        NameHash = SkeletonGraphicsHandle.StringToHash(stateName.ToString());
    }

    public GameplayConfig.Ability.Names stateName { get; }

    public RigClip animation { get; }

    public int NameHash { get; }
}

/// <summary>A clip played once on the way from one looping clip to another.</summary>
public sealed record AnimationTransition(RigClip from, RigClip to, RigClip transition);
