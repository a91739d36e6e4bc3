using System.Collections;

namespace Glenspire.Entity;

/// <summary>
/// The live children of an entity for a <c>foreach</c>, in enumeration order: the same children as
/// <see cref="KVContainerUtil.UnsafeLoop"/>, but a plain container is walked in place, without allocating, so
/// per-frame code can use it. Other kinds go through their fast enumeration. The entity must not be written
/// during the walk. The default value walks nothing.
/// </summary>
public readonly struct KVLiveChildren(KVEntity? entity) : IEnumerable<KVEntity>
{
    public Enumerator GetEnumerator() => new(entity);

    IEnumerator<KVEntity> IEnumerable<KVEntity>.GetEnumerator() =>
        entity?.GetUnsafeEntityEnumerator() ?? KVEntity.emptyEnumerable.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => ((IEnumerable<KVEntity>)this).GetEnumerator();

    /// <summary>Walks the map of a live container directly; any other kind through its own enumerator.</summary>
    public struct Enumerator : IDisposable
    {
        private readonly KVSlots _slots;
        private readonly IEnumerator<KVEntity>? _other;
        private int _index;

        internal Enumerator(KVEntity? entity)
        {
            if (entity is KVContainer { IsDetached: false } container)
            {
                _slots = container.Map.Slots;
            }
            else if (entity is not null)
            {
                _other = entity.GetUnsafeEntityEnumerator();
            }
            _index = -1;
        }

        public readonly KVEntity Current => _other is null ? _slots.Value(_index) : _other.Current;

        /// <summary>The current child's number, when it is a number, read without making its value node.</summary>
        public readonly bool TryCurrentNumber(out double number)
        {
            if (_other is null)
            {
                return KVMap.TryNumber(ref _slots.Entry(_index), out number);
            }
            if (_other.Current is KVValue { IsNumeric: true } value)
            {
                number = value.GetDouble();
                return true;
            }
            number = 0;
            return false;
        }

        /// <summary>The current child's text, when it is a text (kept inline or in its node), read without making its value node.</summary>
        public readonly bool TryCurrentText([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? text)
        {
            if (_other is null)
            {
                ref var entry = ref _slots.Entry(_index);
                text = entry.Value switch
                {
                    string inline => inline,
                    KVValueString node => node.value,
                    _ => null,
                };
                return text is not null;
            }
            text = (_other.Current as KVValueString)?.value;
            return text is not null;
        }

        /// <summary>The key of the current child; reading it alone makes no value node of a number or text kept inline.</summary>
        public readonly string CurrentKey => _other is null ? _slots.Key(_index) : _other.Current.ID!;

        public bool MoveNext()
        {
            if (_other is not null)
            {
                return _other.MoveNext();
            }
            return (_index = _slots.Next(_index)) < _slots.Used;
        }

        public readonly void Dispose() => _other?.Dispose();
    }
}
