/*
 * Checks overlays made by Override(): a view over a container that keeps its own writes and
 * deletions and reads the rest from the source. Peek looks at a source branch in place, while the
 * indexer first copies the branch into the overlay so that it can be written. Enumerating, cloning
 * or storing an overlay gives the merged content. Tests take a freshly parsed hero or a small
 * root, change one side and compare both.
 */
using Glenspire.Entity;
using Glenspire.Testing;

namespace Glenspire.Tests.Entity;

public class KVContainerOverrideTests
{
    private static KVEntity Hero()
    {
        var data = JsonLoader.Parse("""{"Heroes":{"Archer":{"ATK":5,"HP":100,"Skills":{"Level":1,"Name":"Shot"}}}}""")!;
        return data["Heroes"]["Archer"];
    }

    [Fact]
    public void APeekReadsTheSourceBranchInPlaceAndFollowsTheOverlaysOwnWritesAndDeletions()
    {
        var hero = Hero();
        var view = (KVContainerOverride)hero.Override()!;
        // An overlay over an overlay: its Peek has to pass through `view` to reach the source.
        var nested = (KVContainerOverride)view.Override()!;

        Assert.Same(hero["Skills"], view.Peek("Skills"));
        Assert.Same(hero["Skills"], nested.Peek("Skills"));
        // Shows that the peeks above copied nothing into the overlay.
        Assert.Null(view.OwnChild("Skills"));
        Assert.Null(view.Peek("Missing"));

        // Written after `nested` was made, yet seen through it, because it asks the overlay below
        // at each read.
        view["Skills"] = 3;
        Assert.Equal(3, view.Peek("Skills")!.GetInt());
        Assert.Equal(3, nested.Peek("Skills")!.GetInt());
        // The deletion has to be remembered in the overlay; merely having no child of its own
        // would let the source's 100 show again.
        view["HP"] = null;
        Assert.Null(view.Peek("HP"));
        Assert.Null(nested.Peek("HP"));
        Assert.Equal(100, (int)hero["HP"]);
    }

    [Fact]
    public void WritesStayInTheOverlay()
    {
        var hero = Hero();
        var view = hero.Override()!;
        view["ATK"] = 7;
        Assert.Equal(5, (int)hero["ATK"]);
        Assert.Equal(7, (int)view["ATK"]);
        Assert.Equal(100, (int)view["HP"]);
        // A plain value is handed out as the source's own node; just branches are copied.
        Assert.Same(hero["HP"], view["HP"]);
    }

    [Fact]
    public void ABranchIsCopiedOnFirstRead()
    {
        var hero = Hero();
        var view = hero.Override()!;
        // The first index copies the whole branch, so Level changes in the copy, and the source's
        // later "Volley" no longer reaches it.
        view["Skills"]["Level"] = 2;
        Assert.Equal(1, (int)hero["Skills"]["Level"]);
        Assert.Equal(2, (int)view["Skills"]["Level"]);
        hero["Skills"]["Name"] = "Volley";
        Assert.Equal("Shot", view["Skills"]["Name"].ToString());
    }

    [Fact]
    public void APlaceholderOfTheOverlayNeverWritesIntoTheSource()
    {
        var hero = Hero();
        var view = hero.Override()!;
        var buffs = view["Buffs"];
        // The source gains the branch after the placeholder was taken. The write below then has to
        // copy that branch into the overlay, which ends with both Slow and Stun while the source
        // has Slow alone.
        hero["Buffs"]["Slow"] = 1;
        buffs["Stun"] = 2;
        Assert.False(hero["Buffs"].IsExistChild("Stun"));
        Assert.Equal(2, (int)view["Buffs"]["Stun"]);
        Assert.Equal(1, (int)view["Buffs"]["Slow"]);
    }

    [Fact]
    public void DeletingHidesTheSourceKeyUntilWrittenAgain()
    {
        var hero = Hero();
        var view = hero.Override()!;
        view["HP"] = null;
        Assert.False(view.IsExistChild("HP"));
        Assert.False((bool)view["HP"]);
        Assert.Equal(["ATK", "Skills"], view.Select(c => c.ID));
        Assert.True((bool)hero["HP"]);
        view["HP"] = 1;
        Assert.True(view.IsExistChild("HP"));
        Assert.Equal(1, (int)view["HP"]);
    }

    [Fact]
    public void EnumerationListsAnOverwrittenKeyOnceWithTheOverlaysChild()
    {
        var hero = Hero();
        var view = hero.Override()!;
        view["ATK"] = 9;
        view["New"] = 1;
        // Source children that were not overwritten come first, then the overlay's own in the
        // order written, so ATK moves behind Skills.
        Assert.Equal(["HP:100", "Skills:", "ATK:9", "New:1"], view.Select(c => c.ID + ":" + (c.IsValue ? c.ToString() : "")));
        // The fast pass first copies the source-only children in, then walks the overlay's own map.
        Assert.Equal(["ATK", "New", "Skills", "HP"], KVContainerUtil.UnsafeLoop(view).Select(c => c.ID));
    }

    [Fact]
    public void CloneAndWritingTheOverlayKeepTheMergedContent()
    {
        var hero = Hero();
        var view = hero.Override()!;
        view["ATK"] = 9;
        view["HP"] = null;
        var expected = """{"Skills":{"Level":1,"Name":"Shot"},"ATK":9}""";
        Assert.Equal(expected, JsonLoader.SaveToJsonNoIndent(view.Clone()));
        var session = new KVContainer();
        session["Hit"] = view;
        // IsType asks for the exact type, so the overlay itself was not stored.
        Assert.IsType<KVContainer>(session["Hit"]);
        Assert.Equal(expected, JsonLoader.SaveToJsonNoIndent(session["Hit"]));
    }

    [Fact]
    public void OverlayIdentityTextAndTruth()
    {
        var root = new KVContainer();
        root["X"] = 1;
        var view = root.Override()!;
        // An overlay of a container without a key answers with this fixed name; over a placed one
        // it gives the source's key, as Archer below.
        Assert.Equal("__Root", view.ID);
        Assert.Equal("__Root", view["ID"].ToString());
        Assert.True((bool)view);
        // Unlike an empty container, an overlay over one still counts as true.
        Assert.True((bool)new KVContainer().Override());
        Assert.Equal("Override((1))", view.ToString());
        Assert.True(KVEntity.EntityEquals(view, view));
        Assert.False(view == (KVEntity)root);
        Assert.Equal("Archer", Hero().Override()!.ID);
        using var log = new LogCapture();
        Assert.Null(view.Link());
        view.Move(root, "Y");
        Assert.True(log.Has("Error", "Cant link"));
        Assert.True(log.Has("Error", "Cant Move"));
    }
}
