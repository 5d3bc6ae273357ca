/*
 * Checks how three kinds of singleton get and replace their instance: StaticSingleton on first
 * use, BaseManager by registration in GlobalContext or on its own, and ComponentSingletone by
 * SetInstance. The instances are static and outlive a test, so each test has a nested type of its
 * own and does not depend on the order in which tests run.
 */
namespace Quenk.Tests.Core.Singletons;

public class SingletonTests
{
    [Fact]
    public void A_static_singleton_is_made_once_on_first_use()
    {
        // Compared as a difference, so just the instances made by the two reads below count.
        int before = Counted.Made;
        Counted first = Counted.Instance;
        Assert.Same(first, Counted.Instance);
        Assert.Equal(before + 1, Counted.Made);
    }

    [Fact]
    public void A_registered_manager_becomes_its_managers_instance_and_a_second_registration_fails()
    {
        RegisteredManager added = GlobalContext.Instance.Add<RegisteredManager>();

        Assert.Same(added, RegisteredManager.Instance);
        Assert.Same(added, GlobalContext.Instance.Get<RegisteredManager>());
        // Read after the first registration: the refused one must throw before it constructs a
        // second manager.
        int made = RegisteredManager.Made;
        Assert.Throws<InvalidOperationException>(() => GlobalContext.Instance.Add<RegisteredManager>());
        Assert.Equal(made, RegisteredManager.Made);
        Assert.Same(added, RegisteredManager.Instance);
    }

    [Fact]
    public void A_manager_asked_before_registration_makes_its_own_and_keeps_it()
    {
        // Must be asked first, since reading Instance is what creates the manager.
        Assert.False(UnregisteredManager.HasInstance);
        UnregisteredManager own = UnregisteredManager.Instance;

        Assert.Same(own, UnregisteredManager.Instance);
        Assert.Null(GlobalContext.Instance.Get<UnregisteredManager>());
    }

    [Fact]
    public void A_later_registration_replaces_a_managers_own_instance()
    {
        // Read before Add so that a self-made instance exists. Add then replaces it without
        // throwing, unlike a second Add, and code still holding the old reference keeps the old
        // object.
        LateManager own = LateManager.Instance;
        LateManager registered = GlobalContext.Instance.Add<LateManager>();

        Assert.NotSame(own, registered);
        Assert.Same(registered, LateManager.Instance);
    }

    [Fact]
    public void A_second_component_destroys_the_first_ones_scene_object()
    {
        var first = new SceneComponent();
        first.SetInstance();
        var second = new SceneComponent();
        second.SetInstance();

        Assert.True(first.Destroyed);
        Assert.False(second.Destroyed);
        Assert.Same(second, SceneComponent.Instance);

        // A replaced component that resets late must not clear the instance of its successor; only
        // the current holder's reset does.
        first.ResetInstance();
        Assert.Same(second, SceneComponent.Instance);
        second.ResetInstance();
        Assert.Null(SceneComponent.Instance);
    }

    private sealed class Counted : StaticSingleton<Counted>
    {
        public Counted()
        {
            Interlocked.Increment(ref _made);
        }

        private static int _made;

        public static int Made => Volatile.Read(ref _made);
    }

    private sealed class RegisteredManager : BaseManager<RegisteredManager>
    {
        public RegisteredManager()
        {
            Made++;
        }

        public static int Made { get; private set; }
    }

    private sealed class UnregisteredManager : BaseManager<UnregisteredManager>
    {
    }

    private sealed class LateManager : BaseManager<LateManager>
    {
    }

    private sealed class SceneComponent : ComponentSingletone<SceneComponent>
    {
        public bool Destroyed { get; private set; }

        /// <summary>
        /// Only records the call, so the test can see which component was told to go.
        /// </summary>
        protected override void DestroySceneObject() => Destroyed = true;
    }
}
