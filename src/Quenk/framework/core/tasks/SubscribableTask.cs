namespace Quenk;

/// <summary>
/// A task that tells any number of subscribers how it ended. Subscribers are held weakly (see
/// <see cref="WeakDelegate{T}"/>), so a task never keeps its subscribers alive.
/// </summary>
/// <typeparam name="T">The concrete task class, handed to the handlers.</typeparam>
public abstract class SubscribableTask<T> : Task
    where T : SubscribableTask<T>
{
    private List<WeakDelegate<T>>? _onCompleteHandlers;
    private List<WeakDelegate<T>>? _onFailHandlers;

    /// <summary>Calls <paramref name="onComplete"/> with the task when it completes.</summary>
    public T AddOnComplete(Action<T> onComplete)
    {
        (_onCompleteHandlers ??= new List<WeakDelegate<T>>()).Add(new WeakDelegate<T>(onComplete));
        return (T)this;
    }

    /// <summary>Calls <paramref name="onFail"/> with the task when it fails.</summary>
    public T AddOnFail(Action<T> onFail)
    {
        (_onFailHandlers ??= new List<WeakDelegate<T>>()).Add(new WeakDelegate<T>(onFail));
        return (T)this;
    }

    protected override void OnComplete()
    {
        Call(ref _onCompleteHandlers);
        _onFailHandlers = null;
    }

    protected override void OnFail()
    {
        Call(ref _onFailHandlers);
        _onCompleteHandlers = null;
    }

    private void Call(ref List<WeakDelegate<T>>? handlers)
    {
        List<WeakDelegate<T>>? list = handlers;
        if (list == null)
        {
            return;
        }

        // Handlers added while these run land in a fresh list that is never called: the task has ended.
        handlers = null;
        var self = (T)this;
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].Invoke(self);
            }
            catch (Exception ex)
            {
                // One faulty subscriber must not keep the others from learning the end, nor skip the task's clean-up.
                Log.Error(ex);
            }
        }

        list.Clear();
    }
}
