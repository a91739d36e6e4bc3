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

    /// <summary>The line holding the object's first fields.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? o)
    {
        if (Sse.IsSupported && o is not null)
            Sse.Prefetch0(Unsafe.AsPointer(ref Unsafe.As<Raw>(o).Data));
    }

    /// <summary>The line holding <paramref name="item"/> (an array's item, a field).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void At<T>(ref T item)
    {
        if (Sse.IsSupported)
            Sse.Prefetch0(Unsafe.AsPointer(ref item));
    }

    /// <summary>The lines of the object's first <paramref name="bytes"/> bytes (of an array: its length and first items).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? o, int bytes)
    {
        if (!Sse.IsSupported || o is null)
            return;
        byte* p = (byte*)Unsafe.AsPointer(ref Unsafe.As<Raw>(o).Data);
        for (int i = 0; i < bytes; i += 64)
            Sse.Prefetch0(p + i);
    }
}
