using System.Collections;

namespace Glenspire.Entity;

/// <summary>
/// The safe enumeration of a container: it walks a snapshot of the keys, so the loop body may delete
/// children. A deleted, not yet visited child is skipped with the error "Enumerator Invalid"; reading
/// the current element can therefore advance the enumerator.
/// </summary>
public sealed class KVContainerEnumerator : IEnumerator<KVEntity>
{
    private readonly KVContainer _attributes;
    private string[] _keys;
    private int _current = -1;

    internal KVContainerEnumerator(KVContainer attributes, string[] keys)
    {
        _attributes = attributes;
        _keys = keys;
    }

    public KVEntity Current
    {
        get
        {
            while (_current >= 0 && _current < _keys.Length)
            {
                if (_attributes.FindChild(_keys[_current]) is { } child)
                {
                    return child;
                }
                KVShared.Log.Error("Enumerator Invalid");
                _current++;
            }
            KVShared.Log.Error("Enumerator Invalid");
            return KVEntity.Empty;
        }
    }

    object IEnumerator.Current => Current;

    public bool MoveNext() => ++_current < _keys.Length;

    public void Reset()
    {
        _keys = _attributes.Map.KeySnapshot();
        _current = -1;
    }

    public void Dispose()
    {
    }
}
