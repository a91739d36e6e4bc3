using System.Runtime.InteropServices;

namespace Glenspire.Engine.Raylib;

/// <summary>
/// Gives the native heap's free memory back to the system every <see cref="Period"/> while the window is open, on a
/// timer thread (nothing runs on the game's thread). The C library keeps what the graphics driver's threads allocate
/// and free again each frame in per-thread pools, so without this the window's resident memory rises in steps with
/// each new peak and never comes down. Only where the C library has malloc_trim (glibc on Linux); elsewhere nothing.
/// Between two trims the freed memory is kept for the next frame (see <see cref="KeepFreedMemory"/>).
/// </summary>
public sealed partial class NativeHeapTrim : IDisposable
{
    /// <summary>How often the free memory is given back.</summary>
    public static readonly TimeSpan Period = TimeSpan.FromSeconds(30);

    private readonly Timer? _timer;
    private int _failed;

    /// <summary>
    /// Freed memory at the top of a pool kept for reuse rather than given back at once: above a frame's worth of the
    /// driver's buffers, so the next frame finds them again.
    /// </summary>
    public const int KeptFree = 128 << 20;

    /// <summary>
    /// Blocks at least this large are mapped from the system on their own (and unmapped when freed) instead of taken
    /// from a pool: the largest the C library accepts, so the driver's per-frame buffers come from the pools.
    /// </summary>
    public const int OwnMappingFrom = 32 << 20;

    private NativeHeapTrim(bool start) =>
        _timer = start ? new Timer(_ => Trim(), null, Period, Period) : null;

    /// <summary>Starts the trimming where the system supports it; dispose it when the window closes.</summary>
    public static NativeHeapTrim Start() => new(OperatingSystem.IsLinux());

    /// <summary>
    /// Makes the C library keep the memory the graphics driver frees each frame for the next one (see
    /// <see cref="KeptFree"/> and <see cref="OwnMappingFrom"/>) instead of giving it back to the system and taking it
    /// again page by page: under a software renderer its threads otherwise spend much of each frame on fresh pages, and
    /// wait on each other to map and unmap them. Called before the window opens; true when the C library took both
    /// settings (glibc on Linux), false elsewhere, where nothing changes.
    /// </summary>
    public static bool KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        try
        {
            // Setting either also stops glibc from moving both limits by itself as blocks come and go.
            return MallocOption(TrimThreshold, KeptFree) == 1 && MallocOption(MmapThreshold, OwnMappingFrom) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;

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

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallocOption(int option, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
