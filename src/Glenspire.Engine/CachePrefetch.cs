using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Glenspire.Engine;

/// <summary>
/// Asks the processor to bring an object's first bytes into its cache ahead of use, where it can be asked (x86); a
/// hint only: it reads and changes nothing, and an object the collector moves meanwhile is found where it is.
/// </summary>
public static class CachePrefetch
{
    private sealed class Raw
    {
#pragma warning disable CS0649 // never written: only its place is taken
        public byte Data;
#pragma warning restore CS0649
    }

    /// <summary>The lines of an object's first 64 bytes, its header included.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Object(object? o) => Object(o, 64);

    /// <summary>The line holding <paramref name="item"/> (an array's item, a field).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void At<T>(ref T item)
    {
        if (Sse.IsSupported)
            Sse.Prefetch0(Unsafe.AsPointer(ref item));
    }

    /// <summary>The lines of <paramref name="bytes"/> bytes from <paramref name="first"/> (a run of an array's items).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Range<T>(ref T first, int bytes)
    {
        if (!Sse.IsSupported || bytes <= 0)
            return;
        byte* start = (byte*)Unsafe.AsPointer(ref first);
        for (int i = 0; i < bytes; i += 64)
            Sse.Prefetch0(start + i);
        Sse.Prefetch0(start + bytes - 1);
    }

    /// <summary>
    /// The lines of the object's first <paramref name="bytes"/> bytes counted from its header, which is what the
    /// collector allocates for it (of an array: its length and first items).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? o, int bytes)
    {
        if (!Sse.IsSupported || o is null || bytes <= 0)
            return;
        // The first field follows the header word and the type pointer.
        byte* start = (byte*)Unsafe.AsPointer(ref Unsafe.As<Raw>(o).Data) - 2 * sizeof(nint);
        for (int i = 0; i < bytes; i += 64)
            Sse.Prefetch0(start + i);
        Sse.Prefetch0(start + bytes - 1);
    }
}
