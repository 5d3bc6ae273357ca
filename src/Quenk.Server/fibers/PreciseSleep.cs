using System.Runtime.InteropServices;

namespace Quenk.Threading;

/// <summary>
/// A sleep shorter than a millisecond, for a thread whose next due time is less than one away. A timed wait on a lock
/// counts whole milliseconds from the moment it starts, so it wakes up to a millisecond after a due time that falls
/// between two of them; on Linux the kernel's own sleep takes nanoseconds. Elsewhere there is none, and callers keep
/// to whole-millisecond waits.
/// </summary>
internal static partial class PreciseSleep
{
    /// <summary>True where sleeps shorter than a millisecond are made.</summary>
    public static readonly bool Available = OperatingSystem.IsLinux();

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

#pragma warning disable SYSLIB1054 // The generated form needs unsafe code, which this assembly does without; the struct is blittable.
    [DllImport("libc", EntryPoint = "nanosleep")]
    private static extern int NanoSleep(ref Timespec request, IntPtr remaining);
#pragma warning restore SYSLIB1054

    /// <summary>Sleeps about <paramref name="milliseconds"/> (under one); a signal may end it early, which callers allow for.</summary>
    public static void For(double milliseconds)
    {
        long nanoseconds = (long)(Math.Clamp(milliseconds, 0, 1) * 1_000_000);
        if (nanoseconds <= 0)
        {
            return;
        }

        var request = new Timespec { Seconds = 0, Nanoseconds = (nint)nanoseconds };
        _ = NanoSleep(ref request, IntPtr.Zero);
    }

    /// <summary>Milliseconds, with their fraction, on the monotonic clock of <see cref="SystemClock"/>.</summary>
    public static double Now() => SystemClock.Instance.ElapsedMillisecondsExact;
}
