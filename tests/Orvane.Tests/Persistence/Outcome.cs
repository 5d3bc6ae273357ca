namespace Orvane.Tests.Persistence;

/// <summary>
/// Catches the callbacks of one database call: which one ran first, with what value, and how many ran,
/// so a test can wait for the outcome and check that exactly one callback came.
/// </summary>
internal sealed class Outcome<T>
{
    public static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(15);

    private readonly TaskCompletionSource<(string Kind, T? Value)> _first = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _calls;

    public Action<T> Value => v => Set("succes", v);

    public Action Succes => () => Set("succes", default);

    public Action Fail => () => Set("fail", default);

    public Action NotExist => () => Set("notExist", default);

    /// <summary>Callbacks that ran so far.</summary>
    public int Calls => Volatile.Read(ref _calls);

    /// <summary>Waits for the first callback; fails the test when none comes in time.</summary>
    public (string Kind, T? Value) Wait(TimeSpan? timeout = null)
    {
        Task<(string, T?)> first = _first.Task;
        Assert.True(first.Wait(timeout ?? TIMEOUT), "no callback within " + (timeout ?? TIMEOUT));
        return first.Result;
    }

    /// <summary>Waits for the first callback and returns its value, failing the test unless it was a success.</summary>
    public T? WaitValue()
    {
        (string kind, T? value) = Wait();
        Assert.Equal("succes", kind);
        return value;
    }

    public Action Other(string kind) => () => Set(kind, default);

    private void Set(string kind, T? value)
    {
        Interlocked.Increment(ref _calls);
        _first.TrySetResult((kind, value));
    }
}

/// <summary>Outcome of a call whose success carries no value.</summary>
internal sealed class Outcome
{
    private readonly Outcome<bool> _inner = new();

    public Action Succes => _inner.Succes;

    public Action Fail => _inner.Fail;

    public Action NotExist => _inner.NotExist;

    public int Calls => _inner.Calls;

    public Action Other(string kind) => _inner.Other(kind);

    public string Wait(TimeSpan? timeout = null) => _inner.Wait(timeout).Kind;
}
