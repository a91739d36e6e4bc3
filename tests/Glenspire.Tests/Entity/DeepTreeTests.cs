using System.Runtime.ExceptionServices;
using Glenspire.Entity;
using Glenspire.Testing;

namespace Glenspire.Tests.Entity;

/// <summary>
/// Trees far deeper than any stack: each case runs on a thread with a 256 KiB stack, where walking the
/// depth by recursion dies within a few thousand levels.
/// </summary>
public class DeepTreeTests
{
    private const int Depth = 100_000;

    private static readonly string DeepJson =
        string.Concat(Enumerable.Repeat("{\"a\":", Depth)) + "{\"x\":1}" + new string('}', Depth);

    [Fact]
    public void AHundredThousandLevelsReadWriteCopyFlattenAndDelete() => OnSmallStack(() =>
    {
        var root = JsonLoader.Parse(DeepJson)!;
        var leaf = Descend(root, Depth);
        Assert.Equal(1, Assert.IsType<KVValueInt>(leaf["x"]).value);
        Assert.True(leaf["x"].IsChanged);
        Assert.True(root.IsAddOrRemove);

        Assert.Equal(DeepJson, JsonLoader.SaveToJsonNoIndent(root));
        Assert.Equal(DeepJson, JsonLoader.SaveToJsonNoIndent(root.Clone()));
        var flat = Utility.MakeFlatten(root);
        Assert.Equal(string.Concat(Enumerable.Repeat("a.", Depth)) + "x", Assert.Single(flat).ID);
        Assert.Equal(DeepJson, JsonLoader.SaveToJsonNoIndent(Utility.MakeHierarchy(flat)));

        // Deleting the only value empties every level, and each deletes itself from its parent.
        leaf["x"] = false;
        Assert.False(root.IsExistChild("a"));
        Assert.True(root.IsChanged);
        Assert.False((bool)leaf);
        // Writing through the deepest handle puts the whole chain back.
        leaf["y"] = 2;
        Assert.Equal(2, (int)Descend(root, Depth)["y"]);
    });

    [Theory]
    [InlineData("""{"Keep":1,"List":[""", """],"After":2}""")]
    [InlineData("""{"Keep":1,"V":5,"V":""", ""","After":2}""")]
    [InlineData("""{"Keep":1,"":""", ""","After":2}""")]
    public void DeepObjectsWhereTheReaderDropsThemStillReadInOnePass(string before, string after) => OnSmallStack(() =>
    {
        using var log = new LogCapture();
        var root = JsonLoader.Parse(before + DeepJson + after)!;
        Assert.Equal(1, (int)root["Keep"]);
        Assert.Equal(2, (int)root["After"]);
        Assert.False(root.IsExistChild("List"));
        Assert.False(root.IsExistChild("a"));
        Assert.True(log.Messages.Count <= 3, string.Join("\n", log.Formats));
    });

    [Fact]
    public void APlaceholderChainAHundredThousandLevelsLongIsAskedAndWrittenWithoutRecursion() => OnSmallStack(() =>
    {
        var root = new KVContainer();
        root["Keep"] = 1;
        var path = string.Join('.', Enumerable.Repeat("a", Depth));
        var placeholder = Utility.Get(root, path);
        Assert.False((bool)placeholder);
        Assert.False(placeholder.IsChanged);
        Assert.False(placeholder.IsAddOrRemove);
        Assert.Equal(string.Empty, placeholder.ToString());

        Utility.Set(root, path + ".x", 3);
        Assert.Equal(3, (int)Utility.Get(root, path + ".x"));
        // The placeholder read before the write now finds the container written at its place.
        Assert.True((bool)placeholder);
        Assert.True(placeholder.IsChanged);
        Assert.Equal(3, (int)placeholder["x"]);
        Assert.Same(Descend(root["a"], Depth - 2)["a"], Utility.Get(root, path));
    });

    [Fact]
    public void AskingAPlaceholderChainFollowsEachLinkAFixedNumberOfTimes()
    {
        // Twice the chain, twice the links followed: the way down from the top must not walk up again for each level.
        int StepsAt(int depth)
        {
            var root = new KVContainer();
            root["Keep"] = 1;
            return ((KVContainerDangle)Utility.Get(root, string.Join('.', Enumerable.Repeat("a", depth)))).StepsToResolve();
        }
        int shorter = StepsAt(10_000), longer = StepsAt(20_000);
        Assert.InRange(shorter, 10_000, 3 * 10_000);
        Assert.InRange(longer, 2 * shorter - 8, 2 * shorter + 8);
    }

    [Fact]
    public void WalksThatWouldNeverEndAreCutWithAnError() => OnSmallStack(() =>
    {
        // A link back to its own branch, and a root written into itself: copying, writing and flattening
        // follow each once and cut where it leads back, instead of walking on without end.
        var root = new KVContainer();
        root["A"]["X"] = 1;
        root["A"]["Back"] = root["A"].Link();
        using (var log = new LogCapture())
        {
            Assert.Equal("""{"A.X":1,"A.Back.X":1}""", JsonLoader.SaveToJsonNoIndent(Utility.MakeFlatten(root)));
            Assert.Equal(1, log.Count("MakeFlatten: a link leads back into its own branch, cut : {0}"));
        }

        var self = new KVContainer();
        self["X"] = 1;
        self["Self"] = self;
        using (var log = new LogCapture())
        {
            Assert.Equal("""{"X":1}""", JsonLoader.SaveToJsonNoIndent(self.Clone()));
            Assert.Equal("""{"X":1}""", JsonLoader.SaveToJsonNoIndent(self));
            Assert.Equal("""{"X":1}""", JsonLoader.SaveToJsonNoIndent(Utility.MakeFlatten(self)));
            Assert.Equal(3, log.Messages.Count(m => m.Level == "Error"));
        }
    });

    private static KVEntity Descend(KVEntity node, int levels)
    {
        for (int i = 0; i < levels; i++)
        {
            Assert.Equal("a", Assert.Single(node).ID);
            node = node["a"];
        }
        return node;
    }

    private static void OnSmallStack(Action action)
    {
        ExceptionDispatchInfo? failure = null;
        var thread = new Thread(
            () =>
            {
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    failure = ExceptionDispatchInfo.Capture(e);
                }
            },
            256 * 1024);
        thread.Start();
        thread.Join();
        failure?.Throw();
    }
}
