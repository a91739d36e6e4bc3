namespace Glenspire.Entity;

/// <summary>Base of the container kinds: a node that may sit under a parent container.</summary>
public abstract class KVContainerBase : KVEntity
{
    /// <summary>The container (or placeholder, or overlay) under which this node sits, or absent.</summary>
    protected internal KVContainerBase? parent;

    protected KVContainerBase(KVContainerBase? parent) => this.parent = parent;

    public KVContainerBase? Parent => parent;
}
