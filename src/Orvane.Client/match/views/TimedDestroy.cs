using Quenk.Engine;

namespace Orvane.Client.Gameplay;

/// <summary>Destroys its object after a time-out, at once when made or on request.</summary>
public sealed class TimedDestroy : Component
{
    private bool _started;

    /// <summary>Destroy after <see cref="TimeOut"/> without being asked.</summary>
    public bool IsAutoDestroy { get; set; }

    public bool IsDestroyCalled { get; private set; }

    /// <summary>Seconds.</summary>
    public float TimeOut { get; private set; } = 5f;

    /// <summary>Changes the time-out while no destruction was requested.</summary>
    public void SetTimeOut(float seconds)
    {
        if (!IsDestroyCalled)
        {
            TimeOut = seconds;
        }
    }

    /// <summary>Requests destruction after the time-out, unless the object destroys itself or it was asked already.</summary>
    public void Destroy()
    {
        if (IsAutoDestroy || IsDestroyCalled)
        {
            return;
        }

        IsDestroyCalled = true;
        Node.Destroy(TimeOut);
    }

    protected override void Update()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        if (IsAutoDestroy)
        {
            IsDestroyCalled = true;
            Node.Destroy(TimeOut);
        }
    }
}
