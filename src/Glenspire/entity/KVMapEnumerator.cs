using System.Collections;

namespace Glenspire.Entity;

/// <summary>The fast enumeration over a map's live children; the map must not be written meanwhile.</summary>
internal sealed class KVMapEnumerator(KVSlots slots) : IEnumerator<KVEntity>
{
    private int _index = -1;

    public KVEntity Current => slots.Value(_index);

    object IEnumerator.Current => Current;

    public bool MoveNext() => (_index = slots.Next(_index)) < slots.Used;

    public void Reset() => _index = -1;

    public void Dispose()
    {
    }
}
