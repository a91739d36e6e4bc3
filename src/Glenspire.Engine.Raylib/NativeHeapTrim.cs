using System.Runtime.InteropServices;

namespace Glenspire.Engine.Raylib;

/// <summary>
/// Gives the native heap's free memory back to the system every <see cref="Period"/> while the window is open, on a
/// timer thread (nothing runs on the game's thread). The C library keeps what the graphics driver's threads allocate
/// and free again each frame in per-thread pools, so without this the window's resident memory rises in steps with
/// each new peak and never comes down. Only where the C library has malloc_trim (glibc on Linux); elsewhere nothing.
/// </summary>
public sealed partial class NativeHeapTrim : IDisposable
{
    /// <summary>How often the free memory is given back.</summary>
    public static readonly TimeSpan Period = TimeSpan.FromSeconds(30);

    private readonly Timer? _timer;
    private int _failed;

    private NativeHeapTrim(bool start) =>
        _timer = start ? new Timer(_ => Trim(), null, Period, Period) : null;

    /// <summary>Starts the trimming where the system supports it; dispose it when the window closes.</summary>
    public static NativeHeapTrim Start() => new(OperatingSystem.IsLinux());

    private void Trim()
    {
        if (Volatile.Read(ref _failed) != 0)
        {
            return;
        }
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without malloc_trim (not glibc): nothing to give back this way, and nothing to tell.
            Volatile.Write(ref _failed, 1);
        }
    }

    public void Dispose() => _timer?.Dispose();

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
