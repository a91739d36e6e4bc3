/*
 * Pins down the results of KVLinqUtil's helpers for searching, index loops, small sequences and
 * conditional removal, with attention to empty input and to a search without a match. The tests
 * are independent and share only a fixed number array.
 */
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Tests.Framework;

public sealed class KVLinqUtilTests
{
    private static readonly int[] s_numbers = [3, 8, 5, 10];

    /// <summary>
    /// Without a match or an element, the result is the type's default (0 or null), so 0 alone does
    /// not tell a missing item from a stored zero. FindIndex returns -1 instead.
    /// </summary>
    [Fact]
    public void FindsAndIndexes()
    {
        Assert.Equal(3, KVLinqUtil.First(s_numbers));
        Assert.Equal(0, KVLinqUtil.First(Array.Empty<int>()));
        Assert.Null(KVLinqUtil.First(Array.Empty<string>()));
        Assert.Equal(8, KVLinqUtil.Find(s_numbers, n => n > 5));
        Assert.Equal(0, KVLinqUtil.Find(s_numbers, n => n > 50));
        Assert.Equal([8, 10], KVLinqUtil.Finds(s_numbers, n => n % 2 == 0));
        Assert.Equal(["8", "10"], KVLinqUtil.Finds(s_numbers, n => n % 2 == 0, n => n.ToString()));
        Assert.Equal(2, KVLinqUtil.FindIndex(s_numbers, n => n == 5));
        Assert.Equal(-1, KVLinqUtil.FindIndex(s_numbers, n => n == 6));
        Assert.Equal(4, KVLinqUtil.Count(s_numbers));
    }

    [Fact]
    public void IndexLoops()
    {
        var seen = new List<int>();
        KVLinqUtil.ForeachIndex(3, seen.Add);
        // A fractional count still covers the started step: 2.5 visits 0, 1 and 2, just as 3 does.
        // The empty entity on the next line visits nothing.
        KVLinqUtil.ForeachIndex((KVEntity)2.5, seen.Add);
        KVLinqUtil.ForeachIndex(KVEntity.Empty, seen.Add);
        Assert.Equal([0, 1, 2, 0, 1, 2], seen);

        var pairs = new List<string>();
        KVLinqUtil.ForeachIdx(["a", "b"], (s, i) => pairs.Add($"{s}{i}"));
        Assert.Equal(["a0", "b1"], pairs);
    }

    [Fact]
    public void SmallSequences()
    {
        Assert.Equal([7], KVLinqUtil.SingleItemAsEnumerable(7));
        Assert.Empty(KVLinqUtil.Empty<int>());
        var copy = KVLinqUtil.ToArray(s_numbers);
        Assert.Equal(s_numbers, copy);
        // The copy must be a separate array, so changing it cannot alter the source.
        Assert.NotSame(s_numbers, copy);
    }

    [Fact]
    public void RemoveIfDeletesAfterTheWalk()
    {
        var root = KVEntity.Empty;
        root["List"]["a"] = 1;
        root["List"]["b"] = 2;
        root["List"]["c"] = 3;
        var visited = 0;
        // The predicate returns true for children to remove: 1 and 3 go, 2 stays. Three visits
        // show that removing children does not make the walk skip any.
        KVLinqUtil.RemoveIf(root["List"], e => { visited++; return e.GetInt() != 2; });
        Assert.Equal(3, visited);
        Assert.False(root["List"]["a"]);
        Assert.Equal(2, root["List"]["b"].GetInt());
    }

    /// <summary>
    /// When no child is left, the emptied container is itself taken out of its parent.
    /// </summary>
    [Fact]
    public void RemoveIfOfEveryChildRemovesTheContainer()
    {
        var root = KVEntity.Empty;
        root["List"]["a"] = 1;
        root["List"]["b"] = 2;
        root["Other"] = 1;
        KVLinqUtil.RemoveIf(root["List"], _ => true);
        Assert.False(root.IsExistChild("List"));
    }
}
