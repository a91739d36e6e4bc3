/*
 * Verifies a list that shows child keys of its bind path as rows made from the Row template, and
 * pools the rows of vanished keys for later use. Hero writes the keys, Heroes builds the screen, a
 * Frame lets the list react, and Shown reads the visible names. Tests that change keys after the
 * build need another Frame, or a direct call of OnChange, before they look. The template stays
 * inactive among the list's children, so it counts in Children but not in Shown.
 */
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI;
using Glenspire.Testing;
using Glenspire.UI;

namespace Glenspire.Tests.UI;

public sealed class KVUIListTests : IDisposable
{
    private readonly UITestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The settings text must begin with a comma, as it follows the bind entry. Row has no bind of
    /// its own; the list gives it one.
    /// </summary>
    private (GameObject Screen, KVUIList List) Heroes(string settings = "")
    {
        var screen = _bed.Build($$"""
            {
              "components": [{ "type": "Canvas" }],
              "children": [{
                "name": "List",
                "components": [{ "type": "KVUIList", "bind": "Heroes" {{settings}} }],
                "children": [{
                  "name": "Row",
                  "components": [{ "type": "KVUIEntity" }],
                  "children": [{ "name": "Name", "components": [{ "type": "Text" }, { "type": "KVUIValue", "bindingValue": "Name", "userInput": true }] }]
                }]
              }]
            }
            """);
        return (screen, UITestBed.Find(screen, "List").GetComponent<KVUIList>()!);
    }

    private static void Hero(string key, string name, int level)
    {
        UITestBed.Set($"Heroes.{key}.Name", name);
        UITestBed.Set($"Heroes.{key}.Level", level);
    }

    /// <summary>
    /// Inactive children are the template and the pooled rows, so skipping them leaves the rows in
    /// use, in sibling order.
    /// </summary>
    private static List<string> Shown(GameObject screen) =>
        [.. UITestBed.Find(screen, "List").Children.Where(c => c.ActiveSelf).Select(c => c.FindChild("Name")!.GetComponent<Text>()!.Content)];

    [Fact]
    public void EveryChildGetsARowBoundBelowTheListAndVanishedKeysArePooledAndReused()
    {
        Hero("a", "Archer", 1);
        Hero("b", "Bard", 2);
        Hero("c", "Cleric", 3);
        var (screen, list) = Heroes();
        _bed.Frame();
        Assert.Equal(["Archer", "Bard", "Cleric"], Shown(screen));
        Assert.Equal("Heroes.b", list.bindObjects["b"].bindPath);
        Assert.False(UITestBed.Find(screen, "List/Row").ActiveSelf);

        var rowB = list.bindObjects["b"];
        UITestBed.Set("Heroes.b", false);
        _bed.Frame();
        Assert.Equal(["Archer", "Cleric"], Shown(screen));
        Assert.Same(rowB, Assert.Single(list.unused));

        Hero("d", "Druid", 4);
        _bed.Frame();
        Assert.Same(rowB, list.bindObjects["d"]);
        Assert.Equal("Heroes.d", rowB.bindPath);
        Assert.Contains("Druid", Shown(screen));
        // One template and three rows; a fourth row built for d would make it five.
        Assert.Equal(4, UITestBed.Find(screen, "List").Children.Count);
    }

    /// <summary>
    /// When the key named by the cap path is missing, the cap is 0 and no row appears; it does not
    /// mean unlimited.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(null, 0)]
    public void TheCapLimitsRowsInEnumerationOrder(int? cap, int rows)
    {
        Hero("a", "Archer", 1);
        Hero("b", "Bard", 2);
        Hero("c", "Cleric", 3);
        if (cap is { } c)
        {
            UITestBed.Set("Limits.Heroes", c);
        }
        var (screen, _) = Heroes(""", "bindMaxCount": "Limits.Heroes" """);
        _bed.Frame();
        Assert.Equal(new[] { "Archer", "Bard", "Cleric" }[..rows], Shown(screen));
    }

    [Fact]
    public void AtTheCapANewKeyWaitsForTheNextUpdateSinceAddsRunFirst()
    {
        Hero("a", "Archer", 1);
        Hero("b", "Bard", 2);
        UITestBed.Set("Limits.Heroes", 2);
        var (screen, list) = Heroes(""", "bindMaxCount": "Limits.Heroes" """);
        _bed.Frame();
        UITestBed.Set("Heroes.a", false);
        Hero("c", "Cleric", 3);
        // The update offers c a row while a and b still fill the cap of 2, and only then takes a
        // away. That leaves one row free, which the next update gives to c.
        _bed.Frame();
        Assert.Equal(["Bard"], Shown(screen));
        list.OnChange();
        Assert.Equal(["Bard", "Cleric"], Shown(screen).Order());
    }

    [Fact]
    public void SortedRowsFollowTheirSortValueAtOnce()
    {
        Hero("a", "Archer", 5);
        Hero("b", "Bard", 9);
        Hero("c", "Cleric", 1);
        var (screen, _) = Heroes(""", "useSort": true, "descending": true, "sortKey": "Level" """);
        _bed.Frame();
        Assert.Equal(["Bard", "Archer", "Cleric"], Shown(screen));

        // Only a value inside an entry changes, no key comes or goes, and the list must still sort
        // again.
        UITestBed.Set("Heroes.c.Level", 20);
        _bed.Frame();
        Assert.Equal(["Cleric", "Bard", "Archer"], Shown(screen));
    }

    [Fact]
    public void EqualSortValuesKeepTheOrderInWhichRowsWereShown()
    {
        Hero("a", "Archer", 1);
        Hero("b", "Bard", 1);
        Hero("c", "Cleric", 1);
        var (screen, _) = Heroes(""", "useSort": true, "descending": true, "sortKey": "Level" """);
        _bed.Frame();
        Assert.Equal(["Archer", "Bard", "Cleric"], Shown(screen));

        // The entry b moves to the front with 5, while a and c tie at 1 and must keep their
        // places. List.Sort does not promise that, so a plain sort by value would not do.
        UITestBed.Set("Heroes.b.Level", 5);
        _bed.Frame();
        Assert.Equal(["Bard", "Archer", "Cleric"], Shown(screen));

        UITestBed.Set("Heroes.a", false);
        Hero("d", "Druid", 1);
        _bed.Frame();
        // Druid ties with Cleric but was shown later, so it goes behind.
        Assert.Equal(["Bard", "Cleric", "Druid"], Shown(screen));
    }

    [Fact]
    public void AnInheritingListBindsItsRowsBelowTheBlockAbove()
    {
        UITestBed.Set("Player.Heroes.a.Name", "Archer");
        var screen = _bed.Build("""
            {
              "components": [{ "type": "Canvas" }, { "type": "KVUIEntity", "bind": "Player" }],
              "children": [{
                "name": "List",
                "components": [{ "type": "KVUIList", "bind": "Heroes", "inherit": true }],
                "children": [{
                  "name": "Row",
                  "components": [{ "type": "KVUIEntity" }],
                  "children": [{ "name": "Name", "components": [{ "type": "Text" }, { "type": "KVUIValue", "bindingValue": "Name" }] }]
                }]
              }]
            }
            """);
        _bed.Frame();
        // Added after the first frame, so a row made later is also checked for the full path.
        UITestBed.Set("Player.Heroes.b.Name", "Bard");
        _bed.Frame();
        var list = UITestBed.Find(screen, "List").GetComponent<KVUIList>()!;
        Assert.Equal("Player.Heroes.b", list.bindObjects["b"].bindPath);
        Assert.Equal(["Archer", "Bard"], Shown(screen));
    }

    [Fact]
    public void ADisabledListPoolsEveryRowAndRebuildsFromThePool()
    {
        Hero("a", "Archer", 1);
        Hero("b", "Bard", 2);
        var (screen, list) = Heroes();
        _bed.Frame();
        var listObject = UITestBed.Find(screen, "List");
        listObject.SetActive(false);
        Assert.Empty(list.bindObjects);
        Assert.Equal(2, list.unused.Count);

        listObject.SetActive(true);
        _bed.Frame();
        Assert.Equal(["Archer", "Bard"], Shown(screen));
        // The template and two rows: both came back from the pool and none was built anew.
        Assert.Equal(3, listObject.Children.Count);
    }
}
