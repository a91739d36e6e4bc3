using Glenspire.Entity;

namespace Glenspire.Framework.Numbers;

/// <summary>Sequence helpers; "none" is the element type's default (0 for numbers, no object for references).</summary>
public static class KVLinqUtil
{
    /// <summary>The first element, or none when the sequence is empty.</summary>
    public static T? First<T>(IEnumerable<T> sequence)
    {
        foreach (var item in sequence)
            return item;
        return default;
    }

    /// <summary>The first element for which the predicate holds, or none.</summary>
    public static T? Find<T>(IEnumerable<T> sequence, Func<T, bool> predicate)
    {
        foreach (var item in sequence)
        {
            if (predicate(item))
                return item;
        }
        return default;
    }

    /// <summary>A new list of all elements for which the predicate holds, in order.</summary>
    public static List<T> Finds<T>(IEnumerable<T> sequence, Func<T, bool> predicate)
    {
        var result = new List<T>();
        foreach (var item in sequence)
        {
            if (predicate(item))
                result.Add(item);
        }
        return result;
    }

    /// <summary>A new list of the selected values of all elements for which the predicate holds, in order.</summary>
    public static List<TResult> Finds<T, TResult>(IEnumerable<T> sequence, Func<T, bool> predicate, Func<T, TResult> select)
    {
        var result = new List<TResult>();
        foreach (var item in sequence)
        {
            if (predicate(item))
                result.Add(select(item));
        }
        return result;
    }

    /// <summary>The position (from 0) of the first element for which the predicate holds, or -1.</summary>
    public static int FindIndex<T>(IEnumerable<T> sequence, Func<T, bool> predicate)
    {
        var index = 0;
        foreach (var item in sequence)
        {
            if (predicate(item))
                return index;
            index++;
        }
        return -1;
    }

    /// <summary>Calls the action with 0 to count - 1.</summary>
    public static void ForeachIndex(int count, Action<int> action)
    {
        for (var i = 0; i < count; i++)
            action(i);
    }

    /// <summary>Calls the action with 0, 1, ... while the index is below the entity's number (a missing count is 0).</summary>
    public static void ForeachIndex(KVEntity count, Action<int> action)
    {
        var limit = count.GetDouble();
        for (var i = 0; i < limit; i++)
            action(i);
    }

    /// <summary>The number of elements, counted by walking the sequence.</summary>
    public static int Count<T>(IEnumerable<T> sequence)
    {
        var count = 0;
        foreach (var _ in sequence)
            count++;
        return count;
    }

    /// <summary>
    /// Deletes the children of the entity for which the predicate holds. Deletion waits until the walk ends, so the
    /// predicate sees every child once; deleting every child also removes the emptied container from its parent.
    /// </summary>
    public static void RemoveIf(KVEntity list, Func<KVEntity, bool> predicate)
    {
        var keys = new List<string>();
        foreach (KVEntity child in list)
        {
            if (predicate(child) && child.ID is { } id)
                keys.Add(id);
        }
        foreach (var key in keys)
            list[key] = false;
    }

    /// <summary>An array copy of the sequence.</summary>
    public static T[] ToArray<T>(IEnumerable<T> sequence) => [.. sequence];

    /// <summary>Calls the action with each element and its position from 0.</summary>
    public static void ForeachIdx<T>(IEnumerable<T> sequence, Action<T, int> action)
    {
        var index = 0;
        foreach (var item in sequence)
            action(item, index++);
    }

    /// <summary>A sequence holding exactly the item.</summary>
    public static IEnumerable<T> SingleItemAsEnumerable<T>(T item)
    {
        yield return item;
    }

    /// <summary>An empty sequence.</summary>
    public static IEnumerable<T> Empty<T>() => [];
}
