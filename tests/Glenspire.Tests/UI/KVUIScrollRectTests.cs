/*
 * Checks how KVUIScrollRect places a ScrollRect's content and keeps it in step with the session.
 * List builds a Shop block holding the view and its 1000-unit content, on either axis, with extra
 * settings for the scroll component. The tests scroll the view or set session values, run frames,
 * and compare the normalized position, the content's pivot and the values written back. Where a
 * ratio path is given, placement comes late, so those tests step time by 0.06 a frame.
 */
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI;
using Glenspire.Testing;

namespace Glenspire.Tests.UI;

/// <summary>A vertical list of 1000 units in a 400-unit view: start placement, refresh flag, ratios, write-back.</summary>
public sealed class KVUIScrollRectTests : IDisposable
{
    private readonly UITestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The vertical content hangs from the top edge with pivot Y 1, the horizontal one starts at
    /// the left edge with pivot X 0. The settings come after a finished member, so non-empty text
    /// must begin with a comma.
    /// </summary>
    private GameObject List(string settings = "", bool horizontal = false) => _bed.Build($$"""
        {
          "components": [{ "type": "Canvas" }],
          "children": [{
            "name": "Shop",
            "components": [{ "type": "KVUIEntity", "bind": "Shop" }],
            "children": [{
              "name": "Scroll",
              "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "size": [300, 400] },
              "components": [{ "type": "Image" }, { "type": "RectMask" },
                { "type": "ScrollRect", "Content": "Content", "Horizontal": {{Json(horizontal)}}, "Vertical": {{Json(!horizontal)}} },
                { "type": "KVUIScrollRect", "bindingValue": "ScrollPos", "checkValue": "ResetScroll" {{settings}} }],
              "children": [{
                "name": "Content",
                "rect": {{(horizontal
                    ? """{ "anchorMin": [0, 0], "anchorMax": [0, 1], "pivot": [0, 0.5], "size": [1000, 0] }"""
                    : """{ "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "size": [0, 1000] }""")}}
              }]
            }]
          }]
        }
        """);

    /// <summary>
    /// Interpolating a bool would give True or False with a capital, which is not valid JSON.
    /// </summary>
    private static string Json(bool value) => value ? "true" : "false";

    private static ScrollRect View(GameObject screen) => UITestBed.Find(screen, "Shop/Scroll").GetComponent<ScrollRect>()!;

    private static float PivotY(GameObject screen) => UITestBed.Find(screen, "Shop/Scroll/Content").Transform.Rect!.Pivot.Y;

    [Fact]
    public void EveryEnablingShowsTheTopAndEveryScrollIsWrittenBack()
    {
        var screen = List();
        _bed.Frame();
        Assert.Equal(1f, View(screen).VerticalNormalizedPosition, 4);

        View(screen).VerticalNormalizedPosition = 0.25f;
        _bed.Frame();
        // The bound name is relative to the block, so ScrollPos ends up at Shop.ScrollPos.
        Assert.Equal(0.25, UITestBed.Get("Shop.ScrollPos").GetDouble(), 4);

        UITestBed.Find(screen, "Shop/Scroll").SetActive(false);
        UITestBed.Find(screen, "Shop/Scroll").SetActive(true);
        // No frame runs after SetActive, so enabling itself must put the view back to the top,
        // over the 0.25 scrolled to before.
        Assert.Equal(1f, View(screen).VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void ToMinStartsAtTheBottom()
    {
        // Normalized position 0 is the bottom of a vertical list and 1 the top, so toMin turns the
        // usual start around.
        var screen = List(""", "toMin": true""");
        _bed.Frame();
        Assert.Equal(0f, View(screen).VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void TheRefreshFlagReturnsTheViewToItsStartAndIsCleared()
    {
        var screen = List();
        _bed.Frame();
        View(screen).VerticalNormalizedPosition = 0.4f;
        _bed.Frame();

        UITestBed.Set("Shop.ResetScroll", true);
        _bed.Frame();
        Assert.Equal(1f, View(screen).VerticalNormalizedPosition, 4);
        Assert.False(UITestBed.Get("Shop.ResetScroll"));

        // A hidden view leaves the flag for when it is shown again.
        _bed.Frame();
        var scroll = UITestBed.Find(screen, "Shop/Scroll");
        scroll.SetActive(false);
        UITestBed.Set("Shop.ResetScroll", true);
        _bed.Frame(2);
        Assert.True(UITestBed.Get("Shop.ResetScroll"));
        scroll.SetActive(true);
        // The flag is consumed while the object is being enabled, again without a frame.
        Assert.False(UITestBed.Get("Shop.ResetScroll"));
    }

    [Fact]
    public void ARatioPathPlacesByThePivotFirstThenByTheNormalizedPositionAfterTheDelay()
    {
        // The ratio path is read from the session's root, not below Shop as ScrollPos and
        // ResetScroll are.
        UITestBed.Set("Scroll.Ratio", 0.5);
        var screen = List(""", "verticalScrollRatio": "Scroll.Ratio" """);
        // Building the screen alone sets this marker, whose name is the ratio path with ScrollInit
        // appended, while the pivot is still untouched.
        Assert.True(UITestBed.Get("Scroll.RatioScrollInit"));
        Assert.Equal(1f, PivotY(screen));
        _bed.Frame(1, 0.06f);
        // One step of 0.06 is too early; the second, at 0.12 in total, moves the pivot to the
        // ratio.
        Assert.Equal(1f, PivotY(screen));
        _bed.Frame(1, 0.06f);
        Assert.Equal(0.5f, PivotY(screen));

        // Putting the pivot back by hand makes it visible that the second placement goes through
        // the normalized position and leaves the pivot at 1.
        UITestBed.Find(screen, "Shop/Scroll/Content").Transform.Rect!.Pivot = new System.Numerics.Vector2(0.5f, 1f);
        UITestBed.Set("Shop.ResetScroll", true);
        _bed.Frame(2, 0.06f);
        // After the flag the view first returns to its start at 1 and stays there for two steps;
        // the ratio is applied on the third.
        Assert.Equal(1f, View(screen).VerticalNormalizedPosition, 4);
        _bed.Frame(1, 0.06f);
        // The content can travel 1000 - 400 = 600 units, so a low edge at 500 gives 500 / 600,
        // about 0.833.
        Assert.Equal(1000f / 600f * 0.5f, View(screen).VerticalNormalizedPosition, 4);
        Assert.Equal(1f, PivotY(screen));
    }

    /// <summary>
    /// A ratio of 0.12 on a 1000-unit content: first the pivot, then the view's low edge (or, reversed, its high
    /// edge) at that fraction of the content. The view is 400 high and 300 wide.
    /// </summary>
    [Theory]
    [InlineData(false, true, 0.88f, 1f - (1000f / 600f * 0.12f))]
    [InlineData(true, false, 0.12f, 1000f / 700f * 0.12f)]
    [InlineData(true, true, 0.88f, 1f - (1000f / 700f * 0.12f))]
    public void ARatioPlacesEitherAxisFromEitherEnd(bool horizontal, bool reversed, float pivot, float position)
    {
        UITestBed.Set("Scroll.Ratio", 0.12);
        var axis = horizontal ? "horizontalScrollRatio" : "verticalScrollRatio";
        var screen = List($$""", "{{axis}}": "Scroll.Ratio", "scrollReversed": {{Json(reversed)}} """, horizontal);
        var content = UITestBed.Find(screen, "Shop/Scroll/Content").Transform.Rect!;
        var authored = content.Pivot;
        _bed.Frame(2, 0.06f);
        // Only the pivot of the scrolled axis may change; the other keeps its authored value.
        Assert.Equal(horizontal ? new System.Numerics.Vector2(pivot, authored.Y) : new System.Numerics.Vector2(authored.X, pivot), content.Pivot);

        content.Pivot = authored;
        UITestBed.Set("Shop.ResetScroll", true);
        _bed.Frame(3, 0.06f);
        var view = View(screen);
        Assert.Equal(position, horizontal ? view.HorizontalNormalizedPosition : view.VerticalNormalizedPosition, 4);
        Assert.Equal(authored, content.Pivot);
    }

    [Fact]
    public void AReversedRatioOfZeroPutsThePivotAtTheOtherEnd()
    {
        UITestBed.Set("Scroll.Ratio", 0);
        var screen = List(""", "verticalScrollRatio": "Scroll.Ratio", "scrollReversed": true""");
        // The authored pivot is already 1, the value expected below, so it is moved to 0 first;
        // otherwise the test would pass without any placement.
        UITestBed.Find(screen, "Shop/Scroll/Content").Transform.Rect!.Pivot = new System.Numerics.Vector2(0.5f, 0f);
        _bed.Frame(3);
        Assert.Equal(1f, PivotY(screen));
    }
}
