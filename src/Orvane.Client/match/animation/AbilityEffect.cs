using Orvane.Network.Room;
using Quenk.Engine;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Client.Gameplay;

/// <summary>
/// Base of the effects a character view shows for one of its abilities: it caches the view's character, listens to
/// the ability events of the match (when a match manager with ability controls exists at creation) and passes on
/// only those about its own view.
/// </summary>
public abstract class AbilityEffect : Component
{
    private AbilityManager? _abilities;
    private bool _started;

    protected Character? Character { get; private set; }

    /// <summary>The view's ground sensor: the grounded flag of its snapshots.</summary>
    protected Synchronizer? Grounded { get; private set; }

    /// <summary>True when the view faces left (its x scale is negative).</summary>
    protected bool FacesLeft => ViewTransform.Of(Node).LocalScale.X < 0f;

    /// <summary>Runs once, before the view's first frame (the template has set the effect objects by then).</summary>
    protected virtual void Start()
    {
    }

    protected virtual void OnActivated(Names ability)
    {
    }

    protected virtual void OnDeactivated(Names ability)
    {
    }

    protected virtual void OnReloaded(Names ability)
    {
    }

    protected override void OnCreate()
    {
        Character = Node.GetComponent<Character>();
        Grounded = Node.GetComponent<Synchronizer>();
        GameManager? manager = GameManager.Instance;
        _abilities = manager?.AbilityManager;
        if (manager != null && _abilities != null)
        {
            _abilities.OnAbilityActivatedEvent += Activated;
            _abilities.OnAbilityDeactivatedEvent += Deactivated;
            _abilities.OnAbilityReloadedEvent += Reloaded;
        }
    }

    protected override void Update() => EnsureStarted();

    private void EnsureStarted()
    {
        if (!_started)
        {
            _started = true;
            Start();
        }
    }

    protected override void OnDestroy()
    {
        if (_abilities != null)
        {
            _abilities.OnAbilityActivatedEvent -= Activated;
            _abilities.OnAbilityDeactivatedEvent -= Deactivated;
            _abilities.OnAbilityReloadedEvent -= Reloaded;
        }
    }

    /// <summary>Shows an effect object: activates it and plays every particle system in it.</summary>
    protected void Show(Node? effect)
    {
        if (effect == null)
        {
            return;
        }

        effect.ActiveSelf = true;
        PlayAll(effect, FacesLeft);
    }

    /// <summary>Hides an effect object at once, its particles and trails with it.</summary>
    protected static void Hide(Node? effect)
    {
        if (effect == null)
        {
            return;
        }

        effect.ActiveSelf = false;
        ClearAll(effect);
    }

    /// <summary>Plays <paramref name="particles"/> facing the view's way.</summary>
    protected void Play(ParticleSystem? particles)
    {
        if (particles != null)
        {
            particles.MirrorX = FacesLeft;
            particles.Play();
        }
    }

    private bool IsOwn(int objectId) => Character != null && objectId == Character.ObjectId;

    private void Activated(AbilityActivatedEvent e)
    {
        if (IsOwn(e.PlayerCharacterObjectId.Value))
        {
            EnsureStarted();
            OnActivated((Names)e.AbilityId.Value);
        }
    }

    private void Deactivated(AbilityDeactivatedEvent e)
    {
        if (IsOwn(e.PlayerCharacterObjectId.Value))
        {
            EnsureStarted();
            OnDeactivated((Names)e.AbilityId.Value);
        }
    }

    private void Reloaded(AbilityReloadedEvent e)
    {
        if (IsOwn(e.PlayerCharacterObjectId.Value))
        {
            EnsureStarted();
            OnReloaded((Names)e.AbilityId.Value);
        }
    }

    private static void PlayAll(Node node, bool mirror)
    {
        IReadOnlyList<Component> components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ParticleSystem particles)
            {
                particles.MirrorX = mirror;
                particles.Play();
            }
            else if (components[i] is TrailRenderer trail)
            {
                trail.Clear();
                trail.Emitting = true;
            }
        }

        for (int i = 0; i < node.Children.Count; i++)
        {
            PlayAll(node.Children[i], mirror);
        }
    }

    private static void ClearAll(Node node)
    {
        IReadOnlyList<Component> components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ParticleSystem particles)
            {
                particles.Clear();
            }
            else if (components[i] is TrailRenderer trail)
            {
                trail.Clear();
            }
        }

        for (int i = 0; i < node.Children.Count; i++)
        {
            ClearAll(node.Children[i]);
        }
    }
}
