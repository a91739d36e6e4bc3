/*
 * Follows two transitions frame by frame, one that shifts a block by an offset and one that grows
 * its layout size. Drawer builds the block around the transition's JSON, the key Drawer.Open
 * switches it, and the tests compare positions or sizes with the curve. The frame counts share one
 * rhythm: one frame to take up the request, eight of progress, and one more that ends the
 * transition and sends its command.
 */
using System.Numerics;
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI;

namespace Glenspire.Tests.UI;

/// <summary>The moving and resizing transitions: eased curves, preserved layout moves, unused axes.</summary>
public sealed class KVUIMoveTests : IDisposable
{
    // 0.5 s at 1/16 s a frame: the progress moves exactly 0.125 a frame.
    private const float Dt = 0.0625f;

    private readonly UITestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The layout text needs a leading comma and the transition text none, because of where each is
    /// spliced in. Body is the child that shows whether the block is open.
    /// </summary>
    private GameObject Drawer(string transition, string layout = "") => _bed.Build($$"""
        {
          "components": [{ "type": "Canvas" }],
          "children": [{
            "name": "Drawer",
            "rect": { "position": [0, 0], "size": [200, 100] },
            "components": [
              { "type": "Image" } {{layout}},
              { "type": "KVUIEntity", "bind": "Drawer.Open", "useOnOff": true },
              {{transition}}
            ],
            "children": [{ "name": "Body", "components": [{ "type": "Text", "Content": "Hello" }] }]
          }]
        }
        """);

    /// <summary>
    /// The offset is where the block stands when closed; open, it returns to its own place.
    /// </summary>
    private const string Move = """
        { "type": "KVUIMove", "onDuration": 0.5, "offDuration": 0.5, "offset": [0, -100, 4],
          "onCommand": "UIBindNoticeShown", "offCommand": "UIBindNoticeHidden" }
        """;

    private static Vector2 Position(GameObject screen) => UITestBed.Find(screen, "Drawer").Transform.Rect!.AnchoredPosition;

    [Fact]
    public void AMoveSlidesInAndOutStartingFastAndSlowingDown()
    {
        var screen = Drawer(Move);
        _bed.Frame(1, Dt);
        Assert.Equal(new Vector2(0, -100), Position(screen));
        // AnchoredPosition has only two axes, so the depth part is read from LocalPosition.
        Assert.Equal(4f, UITestBed.Find(screen, "Drawer").Transform.LocalPosition.Z);

        UITestBed.Set("Drawer.Open", true);
        _bed.Frame(1, Dt);
        // For k = 4, s is 0.5 and the expected height is -100 x 0.25 = -25: three quarters of the
        // way at half time.
        var shownAt = new List<float>();
        for (var k = 1; k <= 8; k++)
        {
            _bed.Frame(1, Dt);
            shownAt.Add(Position(screen).Y);
        }
        // offset x (1 - s)^2 with s the elapsed fraction
        Assert.Equal(Enumerable.Range(1, 8).Select(k => -100f * MathF.Pow(1f - (k / 8f), 2f)), shownAt, new Near(1e-3f));
        Assert.DoesNotContain("UIBindNoticeShown", _bed.Game.Names);
        _bed.Frame(1, Dt);
        Assert.Contains("UIBindNoticeShown", _bed.Game.Names);
        Assert.Equal(0f, UITestBed.Find(screen, "Drawer").Transform.LocalPosition.Z);

        UITestBed.Set("Drawer.Open", false);
        _bed.Frame(1, Dt);
        // For k = 4 this gives -100 x (1 - 0.25) = -75, so the way out also starts fast.
        var hiddenAt = new List<float>();
        for (var k = 1; k <= 8; k++)
        {
            _bed.Frame(1, Dt);
            hiddenAt.Add(Position(screen).Y);
        }
        // offset x (2s - s^2)
        Assert.Equal(Enumerable.Range(1, 8).Select(k => -100f * ((2f * k / 8f) - MathF.Pow(k / 8f, 2f))), hiddenAt, new Near(1e-3f));
        _bed.Frame(1, Dt);
        Assert.False(UITestBed.Find(screen, "Drawer/Body").ActiveSelf);
    }

    [Fact]
    public void AMoveAppliesOnlyItsChangeSoALayoutMoveMeanwhileIsKept()
    {
        var screen = Drawer(Move);
        _bed.Frame(1, Dt);
        UITestBed.Set("Drawer.Open", true);
        _bed.Frame(4, Dt);
        // Shifts the block in mid-slide as a layout would. Writing absolute positions would wipe
        // this out; adding just each frame's change ends exactly at (30, 7).
        UITestBed.Find(screen, "Drawer").Transform.Rect!.AnchoredPosition += new Vector2(30, 7);
        _bed.Frame(10, Dt);
        Assert.Equal(new Vector2(30, 7), Position(screen));
    }

    [Fact]
    public void AZeroOffsetStaysInPlaceYetTakesItsDuration()
    {
        var screen = Drawer("""{ "type": "KVUIMove", "onDuration": 0.5, "onCommand": "UIBindNoticeShown" }""");
        _bed.Frame(1, Dt);
        UITestBed.Set("Drawer.Open", true);
        // The ten-frame rhythm holds without any movement, so the command comes no sooner.
        _bed.Frame(9, Dt);
        Assert.DoesNotContain("UIBindNoticeShown", _bed.Game.Names);
        _bed.Frame(1, Dt);
        Assert.Contains("UIBindNoticeShown", _bed.Game.Names);
        Assert.Equal(Vector2.Zero, Position(screen));
    }

    [Fact]
    public void ALayoutElementGrowsItsUsedAxesFromNothingWithTheEasedCurve()
    {
        var screen = Drawer(
            """{ "type": "KVUILayoutElement", "onDuration": 0.5, "offDuration": 0.5, "size": [200, 80] }""",
            """, { "type": "LayoutElement", "PreferredWidth": 10, "PreferredHeight": -1 }""");
        var layout = UITestBed.Find(screen, "Drawer").GetComponent<LayoutElement>()!;
        _bed.Frame(1, Dt);
        // The 10 only marks the width as used, as the size to grow to comes from the transition;
        // -1 leaves the height out.
        Assert.Equal((0f, -1f), (layout.PreferredWidth, layout.PreferredHeight));

        UITestBed.Set("Drawer.Open", true);
        _bed.Frame(3, Dt);
        // Three frames are one to start and two of progress, so s = 0.25, which gives 200 x 0.4375
        // = 87.5.
        Assert.Equal(200f * (1f - MathF.Pow(1f - 0.25f, 2f)), layout.PreferredWidth, 3);
        _bed.Frame(8, Dt);
        Assert.Equal((200f, -1f), (layout.PreferredWidth, layout.PreferredHeight));

        UITestBed.Set("Drawer.Open", false);
        _bed.Frame(3, Dt);
        // Again s = 0.25, now shrinking: 200 x 0.5625 = 112.5.
        Assert.Equal(200f * 0.75f * 0.75f, layout.PreferredWidth, 3);
    }

    [Fact]
    public void ALayoutElementWithNoUsedAxisChangesNothingYetTakesItsDuration()
    {
        var screen = Drawer(
            """{ "type": "KVUILayoutElement", "onDuration": 0.5, "size": [200, 80], "onCommand": "UIBindNoticeShown" }""",
            """, { "type": "LayoutElement" }""");
        var layout = UITestBed.Find(screen, "Drawer").GetComponent<LayoutElement>()!;
        _bed.Frame(1, Dt);
        UITestBed.Set("Drawer.Open", true);
        _bed.Frame(9, Dt);
        Assert.DoesNotContain("UIBindNoticeShown", _bed.Game.Names);
        _bed.Frame(1, Dt);
        Assert.Contains("UIBindNoticeShown", _bed.Game.Names);
        Assert.Equal((-1f, -1f), (layout.PreferredWidth, layout.PreferredHeight));
    }

    private sealed class Near(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values that count as equal must share a hash code, and with a tolerance a constant
        /// ensures that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
