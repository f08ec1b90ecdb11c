using System.Runtime.InteropServices;

namespace Crownhold.Bench.Night;

/// <summary>
/// The CPU time the calling thread has used (Linux). Unlike wall time it does not count waiting or
/// being pushed off a busy machine's cores, so builds can be compared while other work runs.
/// </summary>
internal static partial class ThreadClock
{
    private const int ThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID

    public static double Milliseconds()
    {
        return clock_gettime(ThreadCpuTime, out var t) == 0 ? (t.seconds * 1000.0) + (t.nanoseconds / 1e6) : double.NaN;
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int clock_gettime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long seconds;
        public long nanoseconds;
    }
}
