using System.Runtime.InteropServices;

namespace Quenk.WakeBench;

/// <summary>
/// The calling thread's place on the machine, as a deployment would set it for a room thread only: pinned to one core
/// (its own cpuset), or in the real-time FIFO class above every ordinary thread. Linux only; each call says whether
/// the kernel allowed it (real-time priority needs CAP_SYS_NICE or an RLIMIT_RTPRIO above 0).
/// </summary>
internal static partial class LinuxScheduling
{
    private const int SCHED_FIFO = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct SchedParam
    {
        public int Priority;
    }

    [LibraryImport("libc", EntryPoint = "sched_setscheduler", SetLastError = true)]
    private static partial int SetScheduler(int pid, int policy, ref SchedParam param);

    [LibraryImport("libc", EntryPoint = "sched_setaffinity", SetLastError = true)]
    private static partial int SetAffinity(int pid, nint size, ref ulong mask);

    /// <summary>Puts the calling thread (pid 0 is the caller's own thread) in SCHED_FIFO at <paramref name="priority"/>; null or the error.</summary>
    public static string? TryRealTime(int priority)
    {
        var param = new SchedParam { Priority = priority };
        return SetScheduler(0, SCHED_FIFO, ref param) == 0 ? null : "sched_setscheduler: errno " + Marshal.GetLastPInvokeError();
    }

    /// <summary>Lets the calling thread run on <paramref name="core"/> only (0 to 63); null or the error.</summary>
    public static string? TryPin(int core)
    {
        ulong mask = 1UL << core;
        return SetAffinity(0, sizeof(ulong), ref mask) == 0 ? null : "sched_setaffinity: errno " + Marshal.GetLastPInvokeError();
    }
}
