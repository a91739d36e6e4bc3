using System.Runtime.InteropServices;

namespace Glenspire.Engine.Raylib;

/// <summary>
/// The processor time the calling thread has used, where the system tells it to the nanosecond (Linux's
/// per-thread clock); 0 elsewhere. For the drawing benchmark's split of a frame's work, never for a decision.
/// </summary>
public static partial class ThreadClock
{
    private const int ThreadCpuTime = 3;
    private static bool _missing;

    /// <summary>Milliseconds of processor time of this thread so far, or 0 where the system does not tell.</summary>
    public static double Milliseconds()
    {
        if (_missing || !OperatingSystem.IsLinux())
        {
            return 0;
        }
        try
        {
            return ClockGetTime(ThreadCpuTime, out var t) == 0 ? (t.Seconds * 1000.0) + (t.Nanoseconds / 1e6) : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
            return 0;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}
