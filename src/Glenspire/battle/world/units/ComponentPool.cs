using Glenspire.Engine.Objects;

namespace Glenspire.Battle.World.Units;

/// <summary>
/// Parks finished components by a key under one root object and hands them out again, oldest first. A pool
/// belongs to one runtime (its owners keep one per runtime). Parked components that were destroyed meanwhile are
/// skipped and not counted.
/// </summary>
internal sealed class ComponentPool<T>
    where T : Component
{
    private readonly Dictionary<string, Queue<T>> _parked = new(StringComparer.Ordinal);
    private readonly string _rootName;
    private GameObject? _root;

    // The room a key's queue is made with: a queue's first growth, as many as one parks before its storage grows.
    private const int FirstRoom = 4;

    /// <summary>A pool whose parked objects go under a root object of the given name.</summary>
    public ComponentPool(string rootName) => _rootName = rootName;

    /// <summary>Moves the component's object under the pool's root (made anew when gone) and queues it under the key.</summary>
    public void Park(string key, T item)
    {
        var go = item.GameObject;
        if (_root is null || _root.IsDestroyed)
            _root = go.Runtime.CreateObject(_rootName);
        go.SetParent(_root);
        if (!_parked.TryGetValue(key, out var queue))
            _parked[key] = queue = new Queue<T>();
        queue.Enqueue(item);
    }

    /// <summary>
    /// The oldest parked component of the key whose object still lives, taken off the queue; null when none. A key
    /// asked for the first time gets its queue now, with room for a few, so that parking the component its maker
    /// makes instead (often many frames later, while the field is under way) needs no storage of its own.
    /// </summary>
    public T? Take(string key)
    {
        if (!_parked.TryGetValue(key, out var queue))
        {
            _parked[key] = new Queue<T>(FirstRoom);
            return null;
        }
        while (queue.Count > 0)
        {
            var item = queue.Dequeue();
            if (!item.IsDestroyed && !item.GameObject.IsDestroyed)
                return item;
        }
        return null;
    }

    /// <summary>The number of parked components of the key not destroyed.</summary>
    public int Count(string key) => _parked.TryGetValue(key, out var queue) ? queue.Count(item => !item.IsDestroyed) : 0;

    /// <summary>Destroys the objects of every parked component and empties the pool.</summary>
    public void Clear()
    {
        foreach (var queue in _parked.Values)
        {
            foreach (var item in queue)
            {
                if (!item.IsDestroyed)
                    item.GameObject.Destroy();
            }
        }
        _parked.Clear();
    }
}
