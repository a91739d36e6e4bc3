/*
 * Exercises the dotted-path helpers over entity trees: reading, writing and joining paths, and
 * turning a tree into flat dotted keys and back. Other tests cover the prefix, suffix and
 * substring checks on texts and the check for null or false. Trees are built inside the tests that
 * use them, and the refused write is observed through LogCapture.
 */
using Glenspire.Entity;
using Glenspire.Testing;

namespace Glenspire.Tests.Entity;

public class UtilityTests
{
    [Theory]
    [InlineData("Player.Gold")]
    [InlineData(".Player.Gold")]
    [InlineData("Player..Gold")]
    [InlineData("Player.Gold.")]
    public void GetSkipsEmptySegments(string path)
    {
        var root = new KVContainer();
        root["Player"]["Gold"] = 10;
        Assert.Equal(10, (int)Utility.Get(root, path));
    }

    [Fact]
    public void GetOfAnEmptyPathIsTheEntityAndAbsentPathsChangeNothing()
    {
        var root = new KVContainer();
        Assert.Same(root, Utility.Get(root, ""));
        var missing = Utility.Get(root, "Player.Gold");
        Assert.False((bool)missing);
        // Reading through the absent Player must not add it: the root still has no children and so
        // does not exist.
        Assert.False(root.IsExist());
        Utility.Set(root, "Player.Gold.Amount", 3);
        // An entity read while its path was absent sees the later write: it stands for
        // Player.Gold, so its Amount now reads 3.
        Assert.Equal(3, (int)missing["Amount"]);
    }

    [Fact]
    public void SetCreatesAndDeletesTheChain()
    {
        var root = new KVContainer();
        Utility.Set(root, "a.b.c", 5);
        Assert.Equal(5, (int)root["a"]["b"]["c"]);
        Utility.Set(root, "a.b.c", false);
        // Deleting c leaves b and then a without children, and the emptied chain goes with it.
        Assert.False(root.IsExistChild("a"));
        Utility.Set(root, "Gold", 7);
        Assert.Equal(7, (int)root["Gold"]);
    }

    [Fact]
    public void SetRefusesATrailingDot()
    {
        var root = new KVContainer();
        using var log = new LogCapture();
        Utility.Set(root, "a.b.", 5);
        // The refusal comes before any write, so not even the valid part a.b is created.
        Assert.False(root.IsExist());
        var error = Assert.Single(log.Messages, m => m.Format == "Set Can't end with . : {0}");
        Assert.Equal("a.b.", error.Args[0]);
    }

    [Theory]
    [InlineData(null, "Gold", "Gold")]
    [InlineData("", "Gold", "Gold")]
    [InlineData("Player", "Gold", "Player.Gold")]
    public void CombinePath(string? first, string add, string expected) =>
        Assert.Equal(expected, Utility.CombinePath(first, add));

    /// <summary>
    /// An empty piece matches at both ends, even of an empty text, while a piece longer than the
    /// text matches at neither.
    /// </summary>
    [Theory]
    [InlineData("STR_Hero", "STR_", true, false)]
    [InlineData("ATKRate", "Rate", false, true)]
    [InlineData("ab", "abc", false, false)]
    [InlineData("ab", "", true, true)]
    [InlineData("", "", true, true)]
    public void LeftAndRight(string text, string piece, bool left, bool right)
    {
        Assert.Equal(left, Utility.IsLeft(text, piece));
        Assert.Equal(right, Utility.IsRight(text, piece));
        Assert.Equal(right, Utility.IsRight((KVEntity)text, piece));
    }

    [Fact]
    public void ContainsAndIsNullOrFalse()
    {
        Assert.True(Utility.Contains(new KVValueString("FireBall"), "reB"));
        Assert.False(Utility.Contains(new KVValueString("FireBall"), "reb"));
        Assert.True(Utility.IsNullOrFalse(null));
        Assert.True(Utility.IsNullOrFalse(KVEntity.Empty));
        // Zero counts as a value here, unlike null and the empty entity.
        Assert.False(Utility.IsNullOrFalse(0));
    }

    [Fact]
    public void FlattenAndHierarchyAreInverses()
    {
        var tree = JsonLoader.Parse("""{"A":{"B":{"C":1,"D":"x"},"E":2.5},"F":3}""")!;
        var flat = Utility.MakeFlatten(tree);
        Assert.Equal("""{"A.B.C":1,"A.B.D":"x","A.E":2.5,"F":3}""", JsonLoader.SaveToJsonNoIndent(flat));
        var back = Utility.MakeHierarchy(flat);
        Assert.Equal(JsonLoader.SaveToJsonNoIndent(tree), JsonLoader.SaveToJsonNoIndent(back));
    }
}
