using System.Runtime.CompilerServices;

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
        uint hash = (uint)text.Length * 0x9E3779B1u;
        foreach (char c in text)
        {
            hash = (hash ^ c) * 0x01000193u;
        }
        ref var slot = ref _slots[(hash ^ (hash >> 15)) & (Slots - 1)];
        var known = slot;
        if (known is not null && text.SequenceEqual(known))
        {
            return known;
        }
        var made = new string(text);
        slot = made;
        return made;
    }
}
