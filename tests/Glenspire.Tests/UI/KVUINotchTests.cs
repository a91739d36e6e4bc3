/*
 * Checks how KVUINotch applies the session's safe-area insets to a rectangle and to the KVUIMove
 * and KVUILayoutElement beside it. Bar builds a canvas with one stretched child carrying these
 * components. The tests put insets under Screen.SafeArea before building, run two frames, then
 * read the results. xUnit creates the class anew for each case, so each gets its own bed, and
 * Dispose releases it.
 */
using System.Numerics;
using Glenspire.Engine.Objects;
using Glenspire.Testing;
using Glenspire.UI;

namespace Glenspire.Tests.UI;

public sealed class KVUINotchTests : IDisposable
{
    private readonly UITestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The sides text is pasted in as JSON members after notchType, so it must be valid there
    /// without a leading comma.
    /// </summary>
    private GameObject Bar(string type, string sides = """ "top": true, "bottom": true, "left": true, "right": true """) => _bed.Build($$"""
        {
          "components": [{ "type": "Canvas" }],
          "children": [{
            "name": "Bar",
            "rect": { "stretch": true },
            "components": [
              { "type": "LayoutElement", "PreferredWidth": 100, "PreferredHeight": 50 },
              { "type": "KVUIMove", "offset": [0, 0, 0] },
              { "type": "KVUILayoutElement", "size": [100, 50] },
              { "type": "KVUINotch", "notchType": "{{type}}", {{sides}} }
            ]
          }]
        }
        """);

    /// <summary>
    /// With left 10, right 5, top 44 and bottom 34, Offset gives (10, 34) and (-5, -44). Stretch
    /// swaps the two corners and grows the size by 10 - 5 and 34 - 44. Move shifts both corners by
    /// (5, -10).
    /// </summary>
    [Theory]
    [InlineData("Offset", 10f, 34f, -5f, -44f, 0f, 0f)]
    [InlineData("Stretch", -5f, -44f, 10f, 34f, 5f, -10f)]
    [InlineData("Move", 5f, -10f, 5f, -10f, 0f, 0f)]
    public void TheSafeAreaInsetsShrinkStretchOrMoveTheRectangle(string type, float minX, float minY, float maxX, float maxY, float growX, float growY)
    {
        UITestBed.Set("Screen.SafeArea.Top", 44);
        UITestBed.Set("Screen.SafeArea.Bottom", 34);
        UITestBed.Set("Screen.SafeArea.Left", 10);
        UITestBed.Set("Screen.SafeArea.Right", 5);
        var bar = UITestBed.Find(Bar(type), "Bar");
        _bed.Frame(2);

        var rect = bar.Transform.Rect!;
        Assert.Equal(new Vector2(minX, minY), rect.OffsetMin);
        Assert.Equal(new Vector2(maxX, maxY), rect.OffsetMax);
        // The move offset is the negated net shift, and it is the same for all three types.
        Assert.Equal(new Vector3(-5f, 10f, 0f), bar.GetComponent<KVUIMove>()!.offset);
        Assert.Equal(new Vector2(100f + growX, 50f + growY), bar.GetComponent<KVUILayoutElement>()!.size);
    }

    [Fact]
    public void OnlyTheFlaggedSidesCount()
    {
        UITestBed.Set("Screen.SafeArea.Top", 44);
        UITestBed.Set("Screen.SafeArea.Bottom", 34);
        // The bottom inset is set but not flagged, so OffsetMin must stay zero.
        var topOnly = UITestBed.Find(Bar("Offset", """ "top": true """), "Bar");
        _bed.Frame(2);
        Assert.Equal((Vector2.Zero, new Vector2(0f, -44f)), (topOnly.Transform.Rect!.OffsetMin, topOnly.Transform.Rect.OffsetMax));
    }

    [Fact]
    public void WithoutInsetsInTheSessionNothingMoves()
    {
        var none = UITestBed.Find(Bar("Stretch"), "Bar");
        _bed.Frame(2);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (none.Transform.Rect!.OffsetMin, none.Transform.Rect.OffsetMax));
        Assert.Equal(Vector3.Zero, none.GetComponent<KVUIMove>()!.offset);
    }
}
