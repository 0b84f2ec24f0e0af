using System.Runtime.InteropServices;

namespace Koban.Bench.Navigation;

/// <summary>
/// CPU time of the calling thread (Linux <c>CLOCK_THREAD_CPUTIME_ID</c>): unlike the wall clock it leaves out the
/// time the thread waited for a core, so frame times on a busy machine show the work itself. NaN elsewhere.
/// </summary>
internal static partial class ThreadClock
{
    private const int ThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private static readonly bool Available = OperatingSystem.IsLinux() && Probe();

    private static bool Probe()
    {
        try
        {
            return ClockGetTime(ThreadCpuTime, out _) == 0;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Milliseconds of CPU time the thread has used.</summary>
    public static double Milliseconds
    {
        get
        {
            if (!Available || ClockGetTime(ThreadCpuTime, out var t) != 0) return double.NaN;
            return t.Seconds * 1e3 + t.Nanoseconds * 1e-6;
        }
    }
}
