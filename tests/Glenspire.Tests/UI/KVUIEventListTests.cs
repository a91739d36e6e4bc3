/*
 * Checks the event list, which shows entries that may vanish from the session after one frame. The
 * list copies a new child of its bind path to a path of its own, binds a row to the copy, and
 * drops both once the duration is over, so the tests watch the source keys, the copies under
 * bindPath and the rows side by side. Feed builds the screen, Frame moves time on in equal steps
 * and Shown lists the visible rows.
 */
using Glenspire.Engine.Objects;
using Glenspire.Framework.Session;
using Glenspire.UI;

namespace Glenspire.Tests.UI;

public sealed class KVUIEventListTests : IDisposable
{
    /// <summary>
    /// A sixteenth of a second has an exact binary form, so the 0.5 second duration is 8 steps with
    /// no rounding.
    /// </summary>
    private const float Dt = 0.0625f;

    private readonly UITestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private (GameObject Screen, KVUIEventList List) Feed(string settings = "")
    {
        var screen = _bed.Build($$"""
            {
              "components": [{ "type": "Canvas" }],
              "children": [{
                "name": "Feed",
                "components": [{ "type": "KVUIEventList", "bind": "Feed", "duration": 0.5 {{settings}} }],
                "children": [{
                  "name": "Row",
                  "components": [{ "type": "KVUIEntity" }],
                  "children": [{ "name": "Label", "components": [{ "type": "Text" }, { "type": "KVUIValue", "bindingValue": "Text" }] }]
                }]
              }]
            }
            """);
        return (screen, UITestBed.Find(screen, "Feed").GetComponent<KVUIEventList>()!);
    }

    private static List<string> Shown(KVUIEventList list) =>
        [.. list.bindObjects.Where(p => p.Value.GameObject.ActiveSelf).Select(p => p.Key + "=" + UITestBed.TextOf(p.Value.GameObject, "Label"))];

    [Fact]
    public void AnEntryThatLivesOneTickIsShownFromItsCopyForTheWholeDuration()
    {
        var (_, list) = Feed();
        UITestBed.Set("Feed.a.Text", "Gold found");
        _bed.Frame(1, Dt);
        // The frame before this let the list copy the entry; from here on the row lives off the
        // copy alone.
        UITestBed.Set("Feed.a", null);
        _bed.Frame(2, Dt);

        Assert.Equal(["a=Gold found"], Shown(list));
        Assert.StartsWith("UIEventList.", list.bindPath);
        Assert.Equal("Gold found", UITestBed.Get(list.bindPath + ".a.Text").ToString());
        // Eight frames after the entry came it is still there; the ninth, 8 x 0.0625 = 0.5 seconds
        // after the copy, ends it.
        _bed.Frame(5, Dt);
        Assert.Equal(["a=Gold found"], Shown(list));
        _bed.Frame(1, Dt);
        Assert.Empty(Shown(list));
        Assert.False(KVGame.SessionGet(list.bindPath + ".a"));
    }

    [Fact]
    public void TheCopyIsTakenOnceAndAKeyStillPresentIsShownAgainAtTheNextChange()
    {
        var (_, list) = Feed();
        UITestBed.Set("Feed.a.Text", "first");
        _bed.Frame(1, Dt);
        UITestBed.Set("Feed.a.Text", "second");
        _bed.Frame(2, Dt);
        Assert.Equal(["a=first"], Shown(list));

        _bed.Frame(8, Dt);
        Assert.Empty(Shown(list));
        // A new sibling changes the bound branch, so the list looks through its keys again and
        // copies a with its present text.
        UITestBed.Set("Feed.b.Text", "other");
        _bed.Frame(2, Dt);
        Assert.Equal(["a=second", "b=other"], Shown(list).Order());
    }

    [Fact]
    public void TwoListsKeepTheirOwnCopiesAndDisablingDropsThem()
    {
        var (_, first) = Feed();
        var (secondScreen, second) = Feed();
        UITestBed.Set("Feed.a.Text", "hello");
        _bed.Frame(2, Dt);
        Assert.NotEqual(first.bindPath, second.bindPath);
        Assert.Single(Shown(second));

        // Disabling has to delete the copies at once, with no frame after it, and must not touch
        // those of the other list.
        secondScreen.SetActive(false);
        Assert.False(KVGame.SessionGet(second.bindPath + ".a"));
        Assert.Single(Shown(first));
    }

    [Fact]
    public void TwoListsOnOneObjectKeepTheirOwnCopies()
    {
        var screen = _bed.Build("""
            {
              "components": [{ "type": "Canvas" }],
              "children": [{
                "name": "Feed",
                "components": [
                  { "type": "KVUIEventList", "bind": "FeedA", "duration": 0.5 },
                  { "type": "KVUIEventList", "bind": "FeedB", "duration": 0.5 }
                ],
                "children": [{
                  "name": "Row",
                  "components": [{ "type": "KVUIEntity" }],
                  "children": [{ "name": "Label", "components": [{ "type": "Text" }, { "type": "KVUIValue", "bindingValue": "Text" }] }]
                }]
              }]
            }
            """);
        var lists = UITestBed.Find(screen, "Feed").GetComponents<KVUIEventList>();
        UITestBed.Set("FeedA.a.Text", "from A");
        UITestBed.Set("FeedB.b.Text", "from B");
        _bed.Frame(2, Dt);

        // Both lists share one object and one row template, so the object alone cannot tell their
        // copy paths apart.
        Assert.NotEqual(lists[0].bindPath, lists[1].bindPath);
        Assert.Equal(["a=from A"], Shown(lists[0]));
        Assert.Equal(["b=from B"], Shown(lists[1]));
        Assert.False(KVGame.SessionGet(lists[0].bindPath + ".b"));
        // Each copy counts down once a frame, by the list that made it.
        _bed.Frame(4, Dt);
        // Six frames have passed. Were a copy counted down twice a frame, it would be gone after
        // four: 4 x 2 x 0.0625 = 0.5.
        Assert.Equal(["a=from A"], Shown(lists[0]));
        Assert.Equal(["b=from B"], Shown(lists[1]));
    }

    [Fact]
    public void AKeyRefusedByTheCapGetsNoCopyAndIsOfferedAgainLater()
    {
        UITestBed.Set("FeedCap", 1);
        var (_, list) = Feed(""", "bindMaxCount": "FeedCap" """);
        UITestBed.Set("Feed.a.Text", "one");
        UITestBed.Set("Feed.b.Text", "two");
        _bed.Frame(2, Dt);
        Assert.Equal(["a=one"], Shown(list));
        Assert.False(KVGame.SessionGet(list.bindPath + ".b"));

        UITestBed.Set("Feed.a", null);
        _bed.Frame(8, Dt);
        // The freed row stays empty although b still waits, since nothing in the feed changed
        // after the copy ran out.
        Assert.Empty(Shown(list));
        UITestBed.Set("Feed.c.Text", "three");
        _bed.Frame(2, Dt);
        // One of the two waiting keys gets the free row, and only it has a copy.
        var shown = Assert.Single(Shown(list));
        Assert.Contains(shown, new[] { "b=two", "c=three" });
        Assert.Single(UITestBed.Get(list.bindPath));
    }

    [Fact]
    public void RowsStandInTheOrderTheirEntriesCameAlsoWhenARowComesFromThePool()
    {
        var (screen, list) = Feed();
        void Post(string key, string text)
        {
            UITestBed.Set($"Feed.{key}.Text", text);
            _bed.Frame(1, Dt);
            UITestBed.Set($"Feed.{key}", null);
            _bed.Frame(1, Dt);
        }
        Post("a", "one");
        // The entry a lasts until its ninth frame, so it ends while b is being posted. Its row,
        // which stands before b's, is then free for c and has to move behind b's to keep the order
        // of arrival.
        _bed.Frame(5, Dt);
        Post("b", "two");
        Assert.Equal(["b=two"], Shown(list));

        Post("c", "three");
        Post("d", "four");

        var rows = UITestBed.Find(screen, "Feed").Children.Where(c => c.ActiveSelf).Select(c => UITestBed.TextOf(c, "Label"));
        Assert.Equal(["two", "three", "four"], rows);
    }
}
