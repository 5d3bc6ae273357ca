namespace Quenk.Tests.Core.Tasks;

/// <summary>A task whose end the test decides; counts how often its work and its clean-up ran.</summary>
internal sealed class ProbeTask : SubscribableTask<ProbeTask>
{
    public int Activations { get; private set; }

    public int Destroys { get; private set; }

    public bool CompleteOnActivate { get; init; }

    public void Finish() => Complete();

    public void Break() => Fail();

    public void Break(object reason) => Fail(reason);

    public override void Destroy() => Destroys++;

    protected override void Activate()
    {
        base.Activate();
        Activations++;
        if (CompleteOnActivate)
        {
            Complete();
        }
    }
}
