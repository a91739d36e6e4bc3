/*
 * Checks what a KVContainer gives back for a key it does not hold: a placeholder that reads as
 * missing and can be indexed further. A write through a placeholder creates the containers on its
 * path, and a placeholder kept in a local later finds a container made at its place by other
 * means. Each test builds its own tree and compares what a kept placeholder shows before and after
 * a write.
 */
using Glenspire.Entity;
using Glenspire.Testing;

namespace Glenspire.Tests.Entity;

public class KVContainerDangleTests
{
    [Fact]
    public void ReadingAbsentKeysChangesNothing()
    {
        var root = new KVContainer();
        // Each indexer runs on a node that does not exist, and the root's flags below show that
        // none of the four steps was stored.
        var deep = root["a"]["b"]["c"]["d"];
        Assert.False((bool)deep);
        Assert.Equal(0, (int)deep);
        Assert.Equal(string.Empty, deep.ToString());
        Assert.Empty(deep);
        Assert.False(root.IsExist());
        Assert.False(root.IsAddOrRemove);
        Assert.False(root.IsChanged);
    }

    // A watcher's placeholder asked again after a number or text was written at its place: it stands for containers only.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APlaceholderOfAKeyLaterWrittenInlineReadsMissingWithoutMakingTheValueNode(bool text)
    {
        var root = new KVContainer();
        root["Other"] = 1;
        var placeholder = root["Stat"];
        if (text)
            KVInPlace.SetText(root, "Stat", "Five");
        else
            KVInPlace.SetNumber(root, "Stat", 5.5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // With `||`, a false result means that all three reads ran: missing, unchanged, and
        // IsValue true.
        bool seen = placeholder.IsExist() || placeholder.IsChanged || !placeholder.IsValue;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(seen);
        Assert.Equal(text ? "Five" : "5.5", root["Stat"].ToString());
        Assert.False(placeholder.IsExist());
        Assert.Equal(string.Empty, placeholder.ToString());
    }

    [Fact]
    public void ADeepPlaceholderAnswersWithoutAllocatingAndFindsAChainWrittenElsewhere()
    {
        var root = new KVContainer();
        var deep = root["a"]["b"]["c"]["d"];
        // This read lies before the measured span, so any one-time cost of the first call is not
        // counted.
        Assert.False(deep.IsExist());
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool exists = deep.IsExist() || deep.IsChanged;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(exists);

        // The write goes through a new chain of placeholders, so `deep` has to find the containers
        // by itself.
        root["a"]["b"]["c"]["d"]["x"] = 1;
        Assert.True(deep.IsExist());
        Assert.Equal(1, (int)deep["x"]);
        before = GC.GetAllocatedBytesForCurrentThread();
        exists = deep.IsExist();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(exists);
    }

    [Fact]
    public void OneWriteCreatesTheWholeChain()
    {
        var root = new KVContainer();
        var a = root["a"];
        var b = a["b"];
        // Writing at the deepest placeholder has to place `a` and `b` first; both locals then
        // equal the stored containers.
        b["c"] = 5;
        Assert.Equal(5, (int)root["a"]["b"]["c"]);
        Assert.True((bool)a);
        Assert.True(a == root["a"]);
        Assert.True(b == root["a"]["b"]);
        Assert.Same(root, ((KVContainerBase)root["a"]).Parent);
    }

    [Fact]
    public void WritingNothingCreatesNothing()
    {
        var root = new KVContainer();
        // `false` stands for a deletion and the empty entity holds nothing, so neither may leave
        // "a" behind.
        root["a"]["b"] = false;
        root["a"]["c"] = KVEntity.Empty;
        Assert.False(root.IsExistChild("a"));
        Assert.False(root.IsAddOrRemove);
    }

    [Fact]
    public void ASecondPlaceholderFindsTheContainerMadeThroughTheFirst()
    {
        var root = new KVContainer();
        var first = root["Hero"];
        var second = root["Hero"];
        first["Level"] = 2;
        Assert.Equal(2, (int)second["Level"]);
        second["ATK"] = 9;
        Assert.Equal(9, (int)root["Hero"]["ATK"]);
    }

    [Fact]
    public void APlaceholderWhosePlaceGetsAValueStaysMissing()
    {
        var root = new KVContainer();
        var hero = root["Hero"];
        root["Hero"] = 3;
        Assert.True(root.IsExistChild("Hero"));
        Assert.False((bool)hero);
        // The double negative asks for IsDangle() to be true: the placeholder did not turn into
        // the value 3.
        Assert.False(((KVContainerDangle)hero).IsDangle() == false);
    }

    [Fact]
    public void AWrittenEmptyStoredUnderAKeyStandsForItsContainer()
    {
        var tree = KVEntity.Empty;
        tree["X"] = 1;
        tree["Y"] = 2;
        var root = new KVContainer();
        root["Tree"] = tree;
        Assert.Same(tree, root["Tree"]);
        Assert.Equal("Tree(2)", root["Tree"].ToString());
        root["Tree"]["Z"] = 3;
        Assert.Equal(3, (int)tree["Z"]);

        // A second key keeps the root from running empty when Tree is deleted.
        root["Keep"] = 1;
        root["Tree"] = false;
        Assert.False((bool)tree);
    }

    [Fact]
    public void CloneAndMoveOfPlaceholders()
    {
        var root = new KVContainer();
        var dangling = root["A"];
        Assert.False((bool)dangling.Clone());
        using (var log = new LogCapture())
        {
            // Nothing stands at A yet, so there is nothing to move; the write below creates it,
            // and the clone then has content.
            dangling.Move(root, "B");
            Assert.True(log.Has("Error", "Can't move dangle object : {0} -> {1}"));
        }
        dangling["X"] = 1;
        var copy = dangling.Clone();
        Assert.Equal(1, (int)copy["X"]);
        Assert.False(copy == dangling);
    }

    [Fact]
    public void EmptyIsNewEachTime()
    {
        var a = KVEntity.Empty;
        var b = KVEntity.Empty;
        // If Empty were one shared object, this write would show in `b` as well.
        a["X"] = 1;
        Assert.False((bool)b);
        Assert.True((bool)a);
        Assert.Equal("(1)", a.ToString());
    }
}
