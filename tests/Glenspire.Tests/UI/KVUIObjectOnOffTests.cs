/*
 * Checks how a KVUIEntity works out its bindPath from its own bind and the block it continues.
 * Block creates an object under an optional parent and gives it a configured entity. The tests
 * then read bindPath directly, with no frame run in between, so the path has to be right at the
 * moment of the read.
 */
using Glenspire.Engine;
using Glenspire.Engine.Objects;
using Glenspire.Testing;
using Glenspire.UI;

namespace Glenspire.Tests.UI;

public sealed class KVUIObjectOnOffTests
{
    private readonly GameRuntime _runtime = new();

    private KVUIEntity Block(GameObject? parent, string bind, bool inherit)
    {
        var o = _runtime.CreateObject("Block", parent);
        var block = o.AddComponent<KVUIEntity>();
        block.bind = bind;
        block.inherit = inherit;
        return block;
    }

    /// <summary>
    /// A dot joins two non-empty parts, as in Player.Heroes. An empty part adds neither text nor
    /// dot, and without inherit the parent's bind is ignored.
    /// </summary>
    [Theory]
    [InlineData("Player", "", true, "Player")]
    [InlineData("Player", "Heroes", true, "Player.Heroes")]
    [InlineData("", "Heroes", true, "Heroes")]
    [InlineData("Player", "Heroes", false, "Heroes")]
    [InlineData("", "", true, "")]
    public void APathContinuesTheBlockAboveOnlyWhenItInherits(string parentBind, string bind, bool inherit, string expected)
    {
        var top = Block(null, parentBind, inherit: false);
        // This object has no block of its own, so the lookup must climb past it to reach the one
        // on top.
        var middle = _runtime.CreateObject("Plain", top.GameObject);
        Assert.Equal(expected, Block(middle, bind, inherit).bindPath);
    }

    [Fact]
    public void WithoutABlockAboveTheBindIsThePath() =>
        Assert.Equal("Heroes", Block(null, "Heroes", inherit: true).bindPath);

    [Fact]
    public void AChangeAtAnyLevelReachesEveryBlockBelowOnItsNextRead()
    {
        var top = Block(null, "Player", inherit: false);
        var middle = Block(top.GameObject, "Heroes", inherit: true);
        var leaf = Block(middle.GameObject, "H1", inherit: true);
        Assert.Equal("Player.Heroes.H1", leaf.bindPath);

        // The leaf's path has already been read once, so a path remembered from that read would
        // fail here.
        top.bind = "Guest";
        Assert.Equal("Guest.Heroes.H1", leaf.bindPath);
        middle.bind = "Units";
        leaf.bind = "";
        Assert.Equal("Guest.Units", leaf.bindPath);
    }

    [Fact]
    public void AnExplicitParentIsFollowedEvenWithoutInherit()
    {
        var other = Block(null, "Mail", inherit: false);
        var block = Block(null, "M1", inherit: false);
        // Both blocks are roots and neither inherits, so Mail can only come from bindParent.
        block.bindParent = other;
        Assert.Equal("Mail.M1", block.bindPath);
    }
}
