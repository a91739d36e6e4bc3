/*
 * Checks which drags an element inside a horizontal scroll view keeps and which it passes to the
 * view. The direction is decided when the gesture starts; a kept drag writes its position to
 * Shop.Drag and sends begin, move and end commands, while a passed one only scrolls. Press, MoveTo
 * and Release each set the pointer state and run a frame, so the tests call them in that order
 * after a first frame that sets up the screen.
 */
using System.Numerics;
using Glenspire.Engine.Input;
using Glenspire.Engine.Objects;
using Glenspire.Testing;

namespace Glenspire.Tests.UI;

/// <summary>Drags inside a horizontal scroll view: direction split, session data, commands, the allow condition.</summary>
public sealed class KVUIDragTests : IDisposable
{
    private readonly UITestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The item spans 10 to 110 on both axes, so a press at 50,50 lands on it, and the 1200 wide
    /// content leaves the 400 wide view room to scroll. The extra text is pasted at the end of the
    /// KVUIDrag object and must begin with a comma.
    /// </summary>
    private GameObject Shelf(string direction = "Vertical", string extra = "") => _bed.Build($$"""
        {
          "components": [{ "type": "Canvas" }],
          "children": [{
            "name": "Shop",
            "components": [{ "type": "KVUIEntity", "bind": "Shop" }],
            "children": [{
              "name": "Scroll",
              "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "position": [0, 0], "size": [400, 400] },
              "components": [{ "type": "Image" }, { "type": "RectMask" },
                             { "type": "ScrollRect", "Content": "Content", "Horizontal": true, "Vertical": false }],
              "children": [{
                "name": "Content",
                "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "position": [0, 0], "size": [1200, 400] },
                "children": [{
                  "name": "Item",
                  "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "position": [10, 10], "size": [100, 100] },
                  "components": [{ "type": "Image" },
                    { "type": "KVUIDrag", "dragDirection": "{{direction}}", "beginCommand": "PeriDragBegin",
                      "dragCommand": "PeriDragMove", "endCommand": "PeriDragEnd" {{extra}} }]
                }]
              }]
            }]
          }]
        }
        """);

    private InputState Input => InputState.Of(_bed.Runtime);

    private void Press(float x, float y)
    {
        Input.PointerPosition = new Vector2(x, y);
        Input.PrimaryHeld = true;
        _bed.Frame();
    }

    private void MoveTo(float x, float y)
    {
        Input.PointerPosition = new Vector2(x, y);
        _bed.Frame();
    }

    /// <summary>
    /// Position and release change in the same frame, so a drag let go at a new place still reports
    /// a last move before its end.
    /// </summary>
    private void Release(float x, float y)
    {
        Input.PointerPosition = new Vector2(x, y);
        Input.PrimaryHeld = false;
        _bed.Frame();
    }

    private static float ContentX(GameObject screen) => UITestBed.Find(screen, "Shop/Scroll/Content").Transform.Rect!.AnchoredPosition.X;

    [Fact]
    public void AMostlyVerticalGestureStaysWithTheElementAndReportsEveryStep()
    {
        var screen = Shelf();
        _bed.Frame();
        Press(50, 50);
        // Moves 2 across and 70 along the vertical, so the element keeps the drag. Begin and the
        // first move both come from this frame, with the same position.
        MoveTo(52, 120);
        MoveTo(60, 150);
        // Read while the drag is still held, because the end command clears Shop.Drag.
        Assert.Equal("60", UITestBed.Get("Shop.Drag.X").ToString());
        Release(70, 160);

        Assert.Equal(["PeriDragBegin:52,120", "PeriDragMove:52,120", "PeriDragMove:60,150", "PeriDragMove:70,160", "PeriDragEnd:70,160"], _bed.Game.Names);
        Assert.False(UITestBed.Get("Shop.Drag"));
        Assert.Equal(0f, ContentX(screen));
    }

    [Fact]
    public void AMostlyHorizontalGestureScrollsTheViewAndSendsNothing()
    {
        var screen = Shelf();
        _bed.Frame();
        Press(50, 50);
        // 80 across against 5 along the vertical hands the gesture to the scroll view for good,
        // even when it later turns back.
        MoveTo(130, 55);
        MoveTo(20, 55);
        Release(20, 55);

        Assert.Empty(_bed.Game.Commands);
        Assert.False(UITestBed.Get("Shop.Drag"));
        // The content follows the pointer from where it was pressed: 20 - 50 = -30, not the -110
        // between the last two moves.
        Assert.Equal(-30f, ContentX(screen));
    }

    /// <summary>
    /// A tie such as 60 by 60 stays with the element in both directions. The row with -60 shows
    /// that sizes are compared without their sign.
    /// </summary>
    [Theory]
    [InlineData("Vertical", 2f, 70f, true)]
    [InlineData("Vertical", 70f, 2f, false)]
    [InlineData("Vertical", 60f, 60f, true)]
    [InlineData("Horizontal", 70f, 2f, true)]
    [InlineData("Horizontal", 2f, 70f, false)]
    [InlineData("Horizontal", 60f, -60f, true)]
    public void AGestureGoesToTheParentOnlyWhenItStartsMoreAlongTheOtherAxis(string direction, float dx, float dy, bool stays)
    {
        Shelf(direction);
        _bed.Frame();
        Press(50, 50);
        MoveTo(50 + dx, 50 + dy);
        Release(50 + dx, 50 + dy);

        if (stays)
        {
            Assert.Equal($"PeriDragBegin:{50 + dx},{50 + dy}", _bed.Game.Names.First());
        }
        else
        {
            Assert.Empty(_bed.Game.Commands);
        }
    }

    [Fact]
    public void WithAllEveryGestureStaysWithTheElement()
    {
        var screen = Shelf("All");
        _bed.Frame();
        Press(50, 50);
        // The same 80 by 5 move that scrolls the view under Vertical; here the element keeps it
        // and the content stays at 0.
        MoveTo(130, 55);
        // Released without moving further, so there is an end but no second move.
        Release(130, 55);

        Assert.Equal(["PeriDragBegin:130,55", "PeriDragMove:130,55", "PeriDragEnd:130,55"], _bed.Game.Names);
        Assert.Equal(0f, ContentX(screen));
    }

    [Fact]
    public void WithoutAnEndCommandTheLastPositionStays()
    {
        // Appears after the endCommand already in the template, and the later, empty value is the
        // one that counts.
        Shelf(extra: """, "endCommand": "" """);
        _bed.Frame();
        Press(50, 50);
        MoveTo(50, 130);
        // Without an end command nothing clears Shop.Drag, so the release position 55,140 remains
        // readable.
        Release(55, 140);
        Assert.Equal("55", UITestBed.Get("Shop.Drag.X").ToString());
        Assert.Equal("140", UITestBed.Get("Shop.Drag.Y").ToString());
    }

    [Fact]
    public void WhenDraggingIsNoLongerAllowedTheDragEndsAtOnceAndTheRestGoesToTheView()
    {
        UITestBed.Set("Shop.CanDrag", true);
        var screen = Shelf(extra: """, "comparison": { "useCheckValue": true, "checkValue": "CanDrag" } """);
        _bed.Frame();
        Press(50, 50);
        MoveTo(50, 130);
        UITestBed.Set("Shop.CanDrag", false);
        // The pointer neither moves nor lets go in this frame; the failed condition alone ends the
        // drag, at the last position reported.
        _bed.Frame();
        Assert.Equal("PeriDragEnd:50,130", _bed.Game.Names.Last());
        Assert.False(UITestBed.Get("Shop.Drag"));

        // The button is still held, yet the rest of the gesture must neither start a new drag nor
        // send another command.
        MoveTo(10, 130);
        Release(10, 130);
        Assert.Equal(["PeriDragBegin:50,130", "PeriDragMove:50,130", "PeriDragEnd:50,130"], _bed.Game.Names);
        Assert.False(UITestBed.Get("Shop.Drag"));
    }
}
