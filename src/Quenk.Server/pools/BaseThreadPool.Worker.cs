namespace Quenk.Server.Network;

public partial class BaseThreadPool
{
    /// <summary>Milliseconds a thread sleeps after a batch before it waits to be woken; bounds the delay it adds under load.</summary>
    public const int DEFAULT_LINGER_MS = 2;

    /// <summary>Signals owed by the action running on this pool thread; null on other threads.</summary>
    [ThreadStatic]
    private static List<ManualResetEventSlim>? _deferredWakes;

    private static bool DeferWake(ManualResetEventSlim signal)
    {
        List<ManualResetEventSlim>? owed = _deferredWakes;
        if (owed == null)
        {
            return false;
        }

        if (!owed.Contains(signal))
        {
            owed.Add(signal);
        }

        return true;
    }

    private static void PayDeferredWakes(List<ManualResetEventSlim> owed)
    {
        for (int i = 0; i < owed.Count; i++)
        {
            owed[i].Set();
        }

        owed.Clear();
    }

    private void StartThread(Slot slot, ThreadParams threadParams, Thread? predecessor)
    {
        var thread = new Thread(() => Work(slot, threadParams, predecessor))
        {
            IsBackground = true,
            Name = ThreadName + "#" + threadParams.Index,
        };
        slot.Thread = thread;
        thread.Start();
    }

    private void Work(Slot slot, ThreadParams p, Thread? predecessor)
    {
        // A substitute must never run beside the thread it replaces, or work of one key would overtake itself.
        predecessor?.Join();
        _deferredWakes = new List<ManualResetEventSlim>();
        lock (slot.Lock)
        {
            slot.Substituted = false;
        }

        bool lingering = false;
        while (p.Working)
        {
            WorkItem[]? batch = null;
            lock (slot.Lock)
            {
                if (!p.Working)
                {
                    break;
                }

                if (slot.Count == 0)
                {
                    if (!lingering)
                    {
                        slot.Idle = true;
                        slot.Signal.Reset();
                    }
                }
                else
                {
                    batch = slot.Queue;
                    slot.Queue = slot.Spare ?? new WorkItem[MaxActions];
                    slot.Spare = null;
                    slot.Count = 0;
                    p.PrimaryDequeued = true;
                }
            }

            if (batch == null)
            {
                if (lingering)
                {
                    // Right after a batch more work is likely: a short sleep that nobody has to interrupt
                    // costs far less than a wake-up signalled from another core for every operation.
                    lingering = false;
                    Thread.Sleep(_lingerMs);
                    continue;
                }

                // The idle time bounds the sleep; an added operation ends it at once.
                slot.Signal.Wait(p.SuspendTimeout);
                continue;
            }

            lingering = _lingerMs > 0;
            RunBatch(batch, p);
            lock (slot.Lock)
            {
                p.PrimaryDequeued = false;
                if (slot.Params == p && slot.Spare == null)
                {
                    slot.Spare = batch;
                }
            }

            if (p.Terminated)
            {
                return;
            }

            if (p.MandatoryTimeout > 0)
            {
                Thread.Sleep(p.MandatoryTimeout);
            }
        }

        if (!p.Terminated)
        {
            Log.Info("#Thread, Thread interrupted, index = " + p.Index, Log.Type.Server);
        }
    }

    private void RunBatch(WorkItem[] batch, ThreadParams p)
    {
        for (int i = 0; i < batch.Length; i++)
        {
            WorkItem item = batch[i];
            if (item.Operation == null)
            {
                break;
            }

            batch[i] = default;
            if (p.Terminated)
            {
                continue;
            }

            _lastOperation = item.Operation;
            try
            {
                if (item.Operation is Action action)
                {
                    action();
                }
                else
                {
                    ((Action<object?>)item.Operation)(item.State);
                }
            }
            catch (Exception ex)
            {
                Log.Info("#Thread, THREAD POOL FATAL ERROR, index = " + p.Index, Log.Type.Server);
                Guard.Report(ex, "pool " + ThreadName);
            }
            finally
            {
                PayDeferredWakes(_deferredWakes!);
            }
        }
    }
}
