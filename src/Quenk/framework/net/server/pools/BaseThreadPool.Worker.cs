/*
 * Runs the worker threads of the pool, each serving one slot's queue in order. StartThread
 * launches Work, which first waits for any thread it replaces, then loops: it sleeps on the slot
 * lock while the queue is empty, swaps the filled array for an empty one under that lock, and
 * hands it to RunBatch outside it. The thread's own ThreadParams tell it when to stop.
 */
namespace Quenk.Server.Network;

public partial class BaseThreadPool
{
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
        lock (slot.Lock)
        {
            slot.Substituted = false;
        }

        while (p.Working)
        {
            Action?[]? batch;
            lock (slot.Lock)
            {
                // Tested again under the lock, because a stop that came after the loop test could
                // otherwise leave the thread waiting a full SuspendTimeout.
                if (!p.Working)
                {
                    break;
                }

                if (slot.Count == 0)
                {
                    // Waiting on the queue's lock with the idle time as the limit: an added operation wakes the thread at once.
                    slot.Idle = true;
                    Monitor.Wait(slot.Lock, p.SuspendTimeout);
                    slot.Idle = false;
                    continue;
                }

                batch = slot.Queue;
                // Two arrays take turns: RunBatch leaves the old one all null, so it can come back
                // as the spare. A new one is allocated only when no spare was returned.
                slot.Queue = slot.Spare ?? new Action?[MaxActions];
                slot.Spare = null;
                slot.Count = 0;
                p.PrimaryDequeued = true;
            }

            RunBatch(batch, p);
            lock (slot.Lock)
            {
                p.PrimaryDequeued = false;
                // A thread whose params no longer belong to the slot must not hand its array to
                // the successor.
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

    private void RunBatch(Action?[] batch, ThreadParams p)
    {
        for (int i = 0; i < batch.Length; i++)
        {
            Action? action = batch[i];
            if (action == null)
            {
                break;
            }

            batch[i] = null;
            // After termination the remaining actions are dropped unrun, but their entries are
            // still cleared.
            if (p.Terminated)
            {
                continue;
            }

            _lastOperationName = action.Method.Name;
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Log.Info("#Thread, THREAD POOL FATAL ERROR, index = " + p.Index, Log.Type.Server);
                Log.Error(ex, Log.Type.Server);
            }
        }
    }
}
