namespace Orvane.Tests.Meta.Db;

/// <summary>Which callback of an asynchronous meta-game call ran, awaited with a time limit.</summary>
public sealed class Outcome<T>
{
    private static readonly TimeSpan LIMIT = TimeSpan.FromSeconds(30);
    private readonly TaskCompletionSource<(string Which, T Value)> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _calls;

    public Action Success(T value = default!) => () => Set("success", value);

    public Action<T> SuccessWith() => value => Set("success", value);

    public Action Fail(T value = default!) => () => Set("fail", value);

    public Action<T> FailWith() => value => Set("fail", value);

    /// <summary>Callbacks that ran; a call must run exactly one.</summary>
    public int Calls => Volatile.Read(ref _calls);

    public (string Which, T Value) Wait()
    {
        Assert.True(_done.Task.Wait(LIMIT), "no callback ran");
        return _done.Task.Result;
    }

    private void Set(string which, T value)
    {
        Interlocked.Increment(ref _calls);
        _done.TrySetResult((which, value));
    }
}

public static class Outcome
{
    public static Outcome<bool> New() => new();
}
