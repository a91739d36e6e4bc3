using System.Collections;

namespace Glenspire.Entity;

/// <summary>Helpers over containers.</summary>
public static class KVContainerUtil
{
    /// <summary>
    /// The live children of any entity, lazily, through its fast enumeration: each pass starts a new
    /// enumerator. The entity must not be written during a pass.
    /// </summary>
    public static IEnumerable<KVEntity> UnsafeLoop(KVEntity list) => new Loop(list);

    /// <summary>
    /// The sequence and, for its first pass, its own enumerator (one object per loop, as an iterator is);
    /// a live container's map is walked in place, any other kind through its fast enumeration.
    /// </summary>
    private sealed class Loop(KVEntity list) : IEnumerable<KVEntity>, IEnumerator<KVEntity>
    {
        private bool _handedOut;
        private bool _started;
        private KVSlots _slots;
        private int _index = -1;
        private IEnumerator<KVEntity>? _other;

        public KVEntity Current => _other is not null ? _other.Current : _slots.Value(_index);

        object IEnumerator.Current => Current;

        public IEnumerator<KVEntity> GetEnumerator()
        {
            // Entities live on the main thread only, so the first pass may use this object itself.
            if (!_handedOut)
            {
                _handedOut = true;
                return this;
            }
            return new Loop(list) { _handedOut = true };
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        public bool MoveNext()
        {
            if (!_started)
            {
                _started = true;
                if (list is KVContainer { IsDetached: false } container)
                {
                    _slots = container.Map.Slots;
                }
                else
                {
                    _other = list.GetUnsafeEntityEnumerator();
                }
            }
            if (_other is not null)
            {
                return _other.MoveNext();
            }
            return (_index = _slots.Next(_index)) < _slots.Used;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose() => _other?.Dispose();
    }
}
