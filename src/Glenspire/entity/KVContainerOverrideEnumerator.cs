using System.Collections;

namespace Glenspire.Entity;

/// <summary>
/// The safe enumeration of an overlay over a key snapshot: existence is tested with the overlay's
/// <see cref="KVEntity.IsExistChild"/> and elements are read with its indexer. Reset keeps the keys.
/// </summary>
public sealed class KVContainerOverrideEnumerator : IEnumerator<KVEntity>
{
    private readonly KVContainerOverride _original;
    private readonly List<string> _keys;
    private int _current = -1;

    internal KVContainerOverrideEnumerator(KVContainerOverride original, List<string> keys)
    {
        _original = original;
        _keys = keys;
    }

    public KVEntity Current
    {
        get
        {
            while (_current >= 0 && _current < _keys.Count)
            {
                var key = _keys[_current];
                if (_original.IsExistChild(key))
                {
                    return _original[key];
                }
                KVShared.Log.Error("Enumerator Invalid");
                _current++;
            }
            KVShared.Log.Error("Enumerator Invalid");
            return KVEntity.Empty;
        }
    }

    object IEnumerator.Current => Current;

    public bool MoveNext() => ++_current < _keys.Count;

    public void Reset() => _current = -1;

    public void Dispose()
    {
    }
}
