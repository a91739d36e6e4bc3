using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Glenspire.Entity;

/// <summary>
/// Member names and short texts of one document, shared so that a name repeated on every entity is one
/// string. A small table indexed by a cheap hash of the characters: a miss costs one new string and
/// replaces whatever the slot held, so texts that never repeat cost no more than making them.
/// </summary>
internal sealed class JsonTextCache
{
    private const int Slots = 1024;

    private readonly string?[] _slots = new string?[Slots];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public string Get(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty)
        {
            return string.Empty;
        }
        ref var slot = ref _slots[Hash(text) & (Slots - 1)];
        var known = slot;
        if (known is not null && text.SequenceEqual(known))
        {
            return known;
        }
        var made = new string(text);
        slot = made;
        return made;
    }

    /// <summary>
    /// A cheap hash of the length and of the first, middle and last eight bytes: a collision only costs a miss.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Hash(ReadOnlySpan<char> text)
    {
        ref byte start = ref Unsafe.As<char, byte>(ref MemoryMarshal.GetReference(text));
        int bytes = text.Length * sizeof(char);
        ulong hash;
        if (bytes >= sizeof(ulong))
        {
            hash = Unsafe.ReadUnaligned<ulong>(ref start) * 0x9E3779B97F4A7C15UL;
            hash ^= Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref start, bytes - sizeof(ulong)));
            if (bytes > 2 * sizeof(ulong))
            {
                hash = hash * 0xC2B2AE3D27D4EB4FUL ^ Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref start, bytes / 2 - sizeof(ulong) / 2));
            }
        }
        else
        {
            // One to three characters: the first, the second (or the first again) and the last.
            hash = text[0] | (ulong)text[text.Length > 1 ? 1 : 0] << 16 | (ulong)text[^1] << 32;
        }
        hash = (hash ^ (ulong)bytes) * 0xFF51AFD7ED558CCDUL;
        return (uint)(hash >> 40);
    }
}
