using System.Collections;

namespace Glenspire.Entity;

/// <summary>The fast enumeration over a map's live children; the map must not be written meanwhile.</summary>
internal sealed class KVMapEnumerator(KVMap.Entry[] entries, int used) : IEnumerator<KVEntity>
{
    private int _index = -1;

    public KVEntity Current => KVMap.ValueOf(ref entries[_index]);

    object IEnumerator.Current => Current;

    public bool MoveNext()
    {
        while (++_index < used)
        {
            if (entries[_index].Key is not null)
            {
                return true;
            }
        }
        return false;
    }

    public void Reset() => _index = -1;

    public void Dispose()
    {
    }
}
