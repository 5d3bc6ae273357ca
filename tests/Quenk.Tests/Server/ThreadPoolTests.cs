/*
 * Checks the ordering, limits and shutdown of BaseThreadPool by queueing small closures and
 * watching what they record. Each test builds its own pool and terminates it in a finally block,
 * so a failed assertion does not leave its threads running. Results come back through counters and
 * concurrent collections that the worker threads fill, and the test polls them with Wait.Until
 * before asserting. Where the queue must grow predictably, a first operation signals busy and then
 * blocks on gate, which keeps the single thread occupied until the test opens it.
 */
using System.Collections.Concurrent;
using Quenk.Server.Network;
using Quenk.Tests.Support;

namespace Quenk.Tests.Server;

public class ThreadPoolTests
{
    [Fact]
    public void Keys_3_and_11_share_peer_thread_3_and_never_run_in_parallel()
    {
        var pool = new BaseThreadPool("keys", 8, 0, 10, false);
        try
        {
            // Thread ids are collected per key; both bags together must hold one distinct id.
            var threads = new ConcurrentDictionary<int, ConcurrentBag<int>>();
            int inside = 0;
            int overlaps = 0;
            int done = 0;
            for (int i = 0; i < 500; i++)
            {
                foreach (int key in new[] { 3, 11 })
                {
                    pool.AddOperation(key, () =>
                    {
                        // A result above 1 means another operation had entered and not yet left,
                        // so the two overlapped.
                        if (Interlocked.Increment(ref inside) > 1)
                        {
                            Interlocked.Increment(ref overlaps);
                        }

                        threads.GetOrAdd(key, _ => new ConcurrentBag<int>()).Add(Environment.CurrentManagedThreadId);
                        // Lengthens the time spent inside, so that two threads running in parallel
                        // would be likely to meet.
                        Thread.SpinWait(200);
                        Interlocked.Decrement(ref inside);
                        // Counted last, so when done reaches 1000 (500 rounds of two keys) every
                        // thread id and overlap is already recorded.
                        Interlocked.Increment(ref done);
                    });
                }
            }

            Wait.Until(() => Volatile.Read(ref done) == 1000, "all operations");
            // With 8 threads, 11 lands on index 3 because 11 mod 8 is 3, the same index as key 3.
            Assert.Equal(3, pool.IndexOf(11));
            Assert.Single(threads[3].Concat(threads[11]).Distinct());
            Assert.Equal(0, overlaps);
        }
        finally
        {
            pool.Terminate();
        }
    }

    [Fact]
    public void The_2049th_operation_is_reported_and_queued_and_the_10240th_dropped()
    {
        using LogCapture log = LogCapture.Begin();
        var pool = new BaseThreadPool("full", 1, 0, 10, false);
        using var gate = new ManualResetEventSlim();
        using var busy = new ManualResetEventSlim();
        try
        {
            pool.AddOperation(0, () =>
            {
                busy.Set();
                gate.Wait();
            });
            // The blocking operation must have left the queue before counting starts; otherwise it
            // could add one to the queue counts expected below.
            busy.Wait();

            int ran = 0;
            var results = new List<bool>();
            for (int i = 1; i <= BaseThreadPool.MaxActions; i++)
            {
                results.Add(pool.AddOperation(0, () => Interlocked.Increment(ref ran)));
                // With 2048 operations accepted there is no report yet. The 2049th finds 2048
                // waiting, which is the count the log line carries.
                if (i == 2048)
                {
                    Assert.False(log.Contains("#Thread, BaseThreadPool full"));
                }

                if (i == 2049)
                {
                    Assert.True(log.Contains("#Thread, BaseThreadPool full index = 0,  queue count = 2048"));
                }
            }

            // The queue takes MaxActions - 1 operations, 10239 by the logged count; the last one
            // offered gets false and never runs, so ran stops at that same number.
            Assert.All(results.Take(BaseThreadPool.MaxActions - 1), Assert.True);
            Assert.False(results[^1]);
            Assert.True(log.Contains("#Thread, BaseThreadPool suspened full index = 0, queue count = 10239"));

            gate.Set();
            Wait.Until(() => Volatile.Read(ref ran) == BaseThreadPool.MaxActions - 1, "the queued operations");
        }
        finally
        {
            // Opens the gate even when an assertion failed earlier, since the worker would
            // otherwise stay blocked in gate.Wait; setting it twice does no harm.
            gate.Set();
            pool.Terminate();
        }
    }

    [Fact]
    public void A_throwing_operation_is_logged_and_the_thread_goes_on()
    {
        using LogCapture log = LogCapture.Begin();
        var pool = new BaseThreadPool("throws", 1, 0, 10, false);
        try
        {
            bool after = false;
            pool.AddOperation(0, () => throw new InvalidOperationException("on purpose"));
            // Runs on the same single thread as the throwing operation, so it shows that the
            // exception did not end the processing of the queue.
            pool.AddOperation(0, () => after = true);

            Wait.Until(() => Volatile.Read(ref after), "the next operation");
            Assert.True(log.Contains("#Thread, THREAD POOL FATAL ERROR, index = 0"));
            Assert.True(log.Contains("on purpose", Log.Level.Error));
        }
        finally
        {
            pool.Terminate();
        }
    }

    [Fact]
    public void A_substitute_thread_never_runs_beside_the_one_it_replaces()
    {
        using LogCapture log = LogCapture.Begin();
        var pool = new BaseThreadPool("substitute", 1, 0, 10, true);
        using var gate = new ManualResetEventSlim();
        using var busy = new ManualResetEventSlim();
        try
        {
            var order = new ConcurrentQueue<int>();
            int inside = 0;
            int overlaps = 0;
            pool.AddOperation(0, () =>
            {
                busy.Set();
                gate.Wait();
                // Enqueued only after the gate opens, so -1 comes first in order unless another
                // thread has overtaken this operation.
                order.Enqueue(-1);
            });
            busy.Wait();

            // The thread is busy with a batch and its queue passes 2048: a substitute is started.
            for (int i = 0; i < 3000; i++)
            {
                // A for loop has one variable for all its rounds; the copy gives each closure its
                // own number.
                int n = i;
                pool.AddOperation(0, () =>
                {
                    if (Interlocked.Increment(ref inside) > 1)
                    {
                        Interlocked.Increment(ref overlaps);
                    }

                    order.Enqueue(n);
                    Interlocked.Decrement(ref inside);
                });
            }

            // Gives a substitute time to start on the queue wrongly; order must still be empty
            // because the blocked operation has not finished.
            Thread.Sleep(50);
            Assert.Empty(order);
            gate.Set();

            Wait.Until(() => order.Count == 3001, "every operation");
            // The 3001 entries are -1 followed by 0 to 2999, so the handover neither lost,
            // repeated nor reordered an operation.
            Assert.Equal(new[] { -1 }.Concat(Enumerable.Range(0, 3000)), order.ToArray());
            Assert.Equal(0, overlaps);
            Wait.Until(() => log.Contains("#Thread, Thread interrupted, index = 0"), "the replaced thread to end");
        }
        finally
        {
            gate.Set();
            pool.Terminate();
        }
    }

    [Fact]
    public void Operations_with_state_and_plain_operations_of_one_key_run_in_queue_order()
    {
        var pool = new BaseThreadPool("state", 2, 0, 10, false);
        try
        {
            var order = new ConcurrentQueue<int>();
            // The number travels as a boxed object and is cast back here, while the odd numbers
            // below are captured by a closure.
            Action<object?> withState = state => order.Enqueue((int)state!);
            for (int i = 0; i < 200; i++)
            {
                int value = i;
                if (i % 2 == 0)
                {
                    // Even numbers use the overload with state and odd ones the plain overload,
                    // all under key 5, so a separate queue for either kind could break the 0 to
                    // 199 sequence.
                    Assert.True(pool.AddOperation(5, withState, value));
                }
                else
                {
                    Assert.True(pool.AddOperation(5, () => order.Enqueue(value)));
                }
            }

            Wait.Until(() => order.Count == 200, "every operation");
            Assert.Equal(Enumerable.Range(0, 200), order.ToArray());

            // Terminated here to check that the overload with state refuses work afterwards; the
            // finally block then calls Terminate a second time.
            pool.Terminate();
            Assert.False(pool.AddOperation(5, withState, 0));
        }
        finally
        {
            pool.Terminate();
        }
    }

    [Fact]
    public void A_terminated_pool_drops_new_work_and_leaves_the_registry()
    {
        // The registry is shared by all pools, so the Guid keeps the name unique and the counts of
        // 1 and 0 independent of other tests.
        var pool = new BaseThreadPool("ended-" + Guid.NewGuid(), 2, 0, 10, false);
        Assert.Equal(1, BaseThreadPool.CountRegistered(pool.ThreadName));

        pool.Terminate();

        Assert.Equal(0, BaseThreadPool.CountRegistered(pool.ThreadName));
        Assert.False(pool.AddOperation(0, () => { }));
    }
}
