using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Battle.Attack;

/// <summary>
/// Snapshots of an entity's children for the attack rules' walks that may change what they walk (a hit delivered to
/// each target, a buff made for each learned ability): the children as they stood when the walk began, in a list lent
/// for that walk and taken back after it, so an attack allocates no list once a few have run. Walks started from inside
/// a walk get lists of their own. One set per runtime.
/// </summary>
internal sealed class ChildSnapshots
{
    // Enough for walks inside walks inside walks.
    private const int MaxKept = 8;

    private readonly Stack<List<KVEntity>> _free = new();

    /// <summary>The children under the key (none when absent); give the list back with <see cref="Return"/>.</summary>
    public List<KVEntity> Take(KVEntity entity, string key)
    {
        var list = _free.Count > 0 ? _free.Pop() : new List<KVEntity>();
        foreach (var child in EntityRead.Children(entity, key))
            list.Add(child);
        return list;
    }

    /// <summary>Takes a list back; it keeps no child.</summary>
    public void Return(List<KVEntity> list)
    {
        list.Clear();
        if (_free.Count < MaxKept)
            _free.Push(list);
    }
}
