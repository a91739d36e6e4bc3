using System.Collections;

namespace Glenspire.Entity;

/// <summary>
/// The safe enumeration of a container: it walks a snapshot of the keys, so the loop body may delete
/// children. A deleted, not yet visited child is skipped with the error "Enumerator Invalid"; reading
/// the current element can therefore advance the enumerator. A container deleted or replaced during
/// the pass is walked on over the children it held then, never over whatever took its place.
/// </summary>
public sealed class KVContainerEnumerator : IEnumerator<KVEntity>
{
    private readonly KVContainer _attributes;
    private readonly int _generation;
    private KVSlots _slots;
    private string[] _keys;
    private int _current = -1;

    internal KVContainerEnumerator(KVContainer attributes, string[] keys)
    {
        _attributes = attributes;
        _generation = attributes.Generation;
        _keys = keys;
        Remember();
    }

    public KVEntity Current
    {
        get
        {
            while (_current >= 0 && _current < _keys.Length)
            {
                if (Find(_keys[_current]) is { } child)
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
        if (_attributes.Generation == _generation)
        {
            _keys = _attributes.Map.KeySnapshot();
        }
        else
        {
            var keys = new List<string>();
            for (int i = _slots.Next(-1); i < _slots.Used; i = _slots.Next(i))
            {
                keys.Add(_slots.Key(i));
            }
            _keys = [.. keys];
        }
        _current = -1;
    }

    public void Dispose()
    {
    }

    private KVEntity? Find(string key)
    {
        if (_attributes.Generation == _generation)
        {
            Remember();
            return _attributes.FindChild(key);
        }
        // The container let go of this map when it was detached; nothing writes into it any more.
        for (int i = _slots.Next(-1); i < _slots.Used; i = _slots.Next(i))
        {
            if (string.Equals(_slots.Key(i), key, StringComparison.Ordinal))
            {
                return _slots.Value(i);
            }
        }
        return null;
    }

    private void Remember()
    {
        _slots = _attributes.Map.Slots;
    }
}
