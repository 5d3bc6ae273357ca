/*
 * Gives tests a component whose lifecycle calls, update counts and timed calls can be read back
 * afterwards. The engine drives the overrides, while tests schedule Ping and Pong themselves.
 */
using Quenk.Engine;

namespace Quenk.Engine.Tests;

/// <summary>A component that writes down what the engine told it, in order.</summary>
internal sealed class Probe : Component
{
    public List<string> Calls { get; } = new();

    public int Updates { get; private set; }

    public int FixedUpdates { get; private set; }

    public List<long> FiredAt { get; } = new();

    public void Ping() => FiredAt.Add(TimeInfo.LocalTimestamp);

    /// <summary>
    /// Stores the time negated, so a single list shows both the order of the calls and which of the
    /// two methods ran.
    /// </summary>
    public void Pong() => FiredAt.Add(-TimeInfo.LocalTimestamp);

    protected override void OnCreate() => Calls.Add("create " + Node.Name);

    protected override void OnDestroy() => Calls.Add("destroy " + Node.Name);

    protected override void Update() => Updates++;

    protected override void FixedUpdate() => FixedUpdates++;
}
