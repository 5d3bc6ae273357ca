using System.Collections;

namespace Quenk.Engine;

/// <summary>
/// Behaviour attached to a <see cref="Node"/>. It is told when it is created and destroyed, runs per frame
/// and per fixed step while enabled and its node is active, and owns named timed calls and routines that
/// end with it.
/// </summary>
public abstract class Component
{
    private Node? _node;

    /// <summary>The node this component is attached to.</summary>
    public Node Node => _node ?? throw new InvalidOperationException("component not attached");

    /// <summary>False stops <see cref="Update"/> and <see cref="FixedUpdate"/>; timed calls still run.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>True once destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The host the node lives in.</summary>
    public EngineHost Host => Node.Host;

    /// <summary>Called once when the component is added to its node.</summary>
    protected internal virtual void OnCreate()
    {
    }

    /// <summary>Called once when the component or its node is destroyed.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Called once per frame.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Called once per fixed step.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>Calls <paramref name="call"/> once, <paramref name="delaySeconds"/> from now, under the name of its method.</summary>
    public void Invoke(Action call, float delaySeconds) => Host.TimedCalls.Schedule(this, call, delaySeconds, -1f);

    /// <summary>Calls <paramref name="call"/> first after <paramref name="delaySeconds"/>, then every <paramref name="periodSeconds"/>.</summary>
    public void InvokeRepeating(Action call, float delaySeconds, float periodSeconds) =>
        Host.TimedCalls.Schedule(this, call, delaySeconds, Math.Max(0.001f, periodSeconds));

    /// <summary>Cancels this component's pending calls of the method named <paramref name="methodName"/>.</summary>
    public void CancelInvoke(string methodName) => Host.TimedCalls.Cancel(this, methodName);

    /// <summary>Cancels this component's pending calls of <paramref name="call"/>'s method.</summary>
    public void CancelInvoke(Action call) => Host.TimedCalls.Cancel(this, call.Method.Name);

    /// <summary>Cancels every pending call of this component.</summary>
    public void CancelInvoke() => Host.TimedCalls.Cancel(this, null);

    /// <summary>True while a call of the method named <paramref name="methodName"/> is pending.</summary>
    public bool IsInvoking(string methodName) => Host.TimedCalls.IsPending(this, methodName);

    /// <summary>Runs <paramref name="steps"/> as a routine of the frame loop; it ends with this component.</summary>
    public IEnumerator StartRoutine(IEnumerator steps) => Host.StartRoutine(this, steps);

    /// <summary>Stops a routine started by <see cref="StartRoutine"/>.</summary>
    public void StopRoutine(IEnumerator steps) => Host.StopRoutine(steps);

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllRoutines() => Host.StopRoutines(this);

    internal void Attach(Node node) => _node = node;

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        Host.TimedCalls.Cancel(this, null);
        Host.StopRoutines(this);
        try
        {
            OnDestroy();
        }
        catch (Exception ex)
        {
            Log.Error(ex);
        }
    }
}
