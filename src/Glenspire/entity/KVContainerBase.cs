namespace Glenspire.Entity;

/// <summary>
/// Base of the container kinds: a node that may sit under a parent container. Such a node is no value:
/// asking whether it is numeric or reading its value logs an error and gives false, null or 0, unless
/// the kind reads through to the node it stands for (the placeholder and the link do).
/// </summary>
public abstract class KVContainerBase : KVEntity
{
    /// <summary>The container (or placeholder, or overlay) under which this node sits, or absent.</summary>
    protected internal KVContainerBase? parent;

    protected KVContainerBase(KVContainerBase? parent) => this.parent = parent;

    public KVContainerBase? Parent => parent;

    public override bool IsNumeric
    {
        get
        {
            KVShared.Log.Error("this is not value : {0}", ID);
            return false;
        }
    }

    public override object? GetObj()
    {
        KVShared.Log.Error("this is not value : {0}", ID);
        return null;
    }

    public override int GetInt()
    {
        KVShared.Log.Error("this is not value : {0}", ID);
        return 0;
    }

    public override double GetDouble()
    {
        KVShared.Log.Error("this is not value : {0}", ID);
        return 0;
    }

    /// <summary>
    /// The write of a number or a text kept inline into <paramref name="map"/>, this node's own map (see
    /// <see cref="KVContainer.SetInline"/>): an absent key is added; a number (a text, for a text) takes the new one with
    /// the write's flags, an equal one changes nothing. False (nothing done) when the key holds anything else.
    /// </summary>
    private protected bool WriteInline(ref KVMap map, string key, long bits, string? text)
    {
        int i = map.IndexOf(key);
        if (i < 0)
        {
            IsAddOrRemove = true;
            if (text is null)
            {
                map.AddInline(key, bits);
            }
            else
            {
                map.AddInlineText(key, text);
            }
            return true;
        }
        return WriteInlineAt(ref map, i, bits, text);
    }

    /// <summary><see cref="WriteInline"/> of a key known to sit at slot <paramref name="i"/> of <paramref name="map"/>.</summary>
    private protected bool WriteInlineAt(ref KVMap map, int i, long bits, string? text)
    {
        ref var entry = ref map.EntryAt(i);
        if (!KVMap.SameKind(ref entry, bits, text, out bool equal))
        {
            return false;
        }
        if (equal)
        {
            return true;
        }
        if (entry.Value is KVEntity node)
        {
            // A value node has no children and no links: letting it go leaves the map as it is.
            Release(node);
        }
        else
        {
            IsAddOrRemove = true;
        }
        map.SetInline(i, bits, text);
        return true;
    }

    /// <summary>Lets go of a child that a write deletes: it is marked changed and detached, this node marked added to or removed from.</summary>
    private protected void Release(KVEntity old)
    {
        old.IsChanged = true;
        old.SetParent(null, null);
        IsAddOrRemove = true;
    }

    /// <summary>
    /// Takes <paramref name="value"/> in under <paramref name="key"/> in place of <paramref name="old"/>, a value placed
    /// elsewhere as a deep copy: the old child is marked changed and detached, the new one marked changed and placed,
    /// this node marked added to or removed from. Gives the node to store.
    /// </summary>
    private protected KVEntity Replace(KVEntity old, KVEntity value, string key)
    {
        if (value.ID is not null)
        {
            value = value.Clone();
        }
        old.IsChanged = true;
        old.SetParent(null, null);
        value.IsChanged = true;
        IsAddOrRemove = true;
        value.SetParent(this, key);
        return value;
    }
}
