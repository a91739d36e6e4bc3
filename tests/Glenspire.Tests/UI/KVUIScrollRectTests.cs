using Glenspire.Engine.Objects;
using Glenspire.Engine.UI;
using Glenspire.Tests.Framework;

namespace Glenspire.Tests.UI;

/// <summary>A vertical list of 1000 units in a 400-unit view: start placement, refresh flag, ratios, write-back.</summary>
[Collection(FrameworkState.Name)]
public sealed class KVUIScrollRectTests : IDisposable
{
    private readonly UITestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private GameObject List(string settings = "") => _bed.Build($$"""
        {
          "components": [{ "type": "Canvas" }],
          "children": [{
            "name": "Shop",
            "components": [{ "type": "KVUIEntity", "bind": "Shop" }],
            "children": [{
              "name": "Scroll",
              "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "size": [300, 400] },
              "components": [{ "type": "Image" }, { "type": "RectMask" }, { "type": "ScrollRect", "Content": "Content" },
                { "type": "KVUIScrollRect", "bindingValue": "ScrollPos", "checkValue": "ResetScroll" {{settings}} }],
              "children": [{
                "name": "Content",
                "rect": { "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "size": [0, 1000] }
              }]
            }]
          }]
        }
        """);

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
        Assert.Equal(0.25, UITestBed.Get("Shop.ScrollPos").GetDouble(), 4);

        UITestBed.Find(screen, "Shop/Scroll").SetActive(false);
        UITestBed.Find(screen, "Shop/Scroll").SetActive(true);
        Assert.Equal(1f, View(screen).VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void ToMinStartsAtTheBottom()
    {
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
    }

    [Fact]
    public void ARatioPathPlacesByThePivotFirstThenByTheNormalizedPositionAfterTheDelay()
    {
        UITestBed.Set("Scroll.Ratio", 0.5);
        var screen = List(""", "verticalScrollRatio": "Scroll.Ratio" """);
        Assert.True(UITestBed.Get("Scroll.RatioScrollInit"));
        Assert.Equal(1f, PivotY(screen));
        _bed.Frame(1, 0.06f);
        Assert.Equal(1f, PivotY(screen));
        _bed.Frame(1, 0.06f);
        Assert.Equal(0.5f, PivotY(screen));

        UITestBed.Find(screen, "Shop/Scroll/Content").Transform.Rect!.Pivot = new System.Numerics.Vector2(0.5f, 1f);
        UITestBed.Set("Shop.ResetScroll", true);
        _bed.Frame(2, 0.06f);
        Assert.Equal(1f, View(screen).VerticalNormalizedPosition, 4);
        _bed.Frame(1, 0.06f);
        Assert.Equal(1000f / 600f * 0.5f, View(screen).VerticalNormalizedPosition, 4);
        Assert.Equal(1f, PivotY(screen));
    }

    [Fact]
    public void AReversedRatioOfZeroPutsThePivotAtTheOtherEnd()
    {
        UITestBed.Set("Scroll.Ratio", 0);
        var screen = List(""", "verticalScrollRatio": "Scroll.Ratio", "scrollReversed": true""");
        UITestBed.Find(screen, "Shop/Scroll/Content").Transform.Rect!.Pivot = new System.Numerics.Vector2(0.5f, 0f);
        _bed.Frame(3);
        Assert.Equal(1f, PivotY(screen));
    }
}
