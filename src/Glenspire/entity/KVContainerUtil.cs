using System.Collections;

namespace Glenspire.Entity;

/// <summary>Helpers over containers.</summary>
public static class KVContainerUtil
{
    /// <summary>
    /// The live children of any entity, lazily, through its fast enumeration: each pass starts a new
    /// enumerator. The entity must not be written during a pass.
    /// </summary>
    public static KVLoop UnsafeLoop(KVEntity list) => new(list);
}

/// <summary>
/// The live children of an entity (<see cref="KVContainerUtil.UnsafeLoop"/>): a live container's map is walked in
/// place, any other kind through its fast enumeration. A <c>foreach</c> over it makes nothing for a live container;
/// as an <see cref="IEnumerable{T}"/> it is a sequence like any other.
/// </summary>
public readonly struct KVLoop(KVEntity list) : IEnumerable<KVEntity>
{
    public Enumerator GetEnumerator() => new(list);

    IEnumerator<KVEntity> IEnumerable<KVEntity>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>One pass over the children.</summary>
    public struct Enumerator : IEnumerator<KVEntity>
    {
        private readonly KVSlots _slots;
        private readonly IEnumerator<KVEntity>? _other;
        private int _index;

        internal Enumerator(KVEntity list)
        {
            _index = -1;
            if (list is KVContainer { IsDetached: false } container)
            {
                _slots = container.Map.Slots;
            }
            else
            {
                _other = list.GetUnsafeEntityEnumerator();
            }
        }

        public readonly KVEntity Current => _other is not null ? _other.Current : _slots.Value(_index);

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_other is not null)
            {
                return _other.MoveNext();
            }
            return (_index = _slots.Next(_index)) < _slots.Used;
        }

        public readonly void Reset() => throw new NotSupportedException();

        public readonly void Dispose() => _other?.Dispose();
    }
}
