/*
 * Plays pointer input against an element inside a scroll view, with and without a button beside
 * it. Plus builds the screen, Hold sets the pointer and advances frames, and Lift lets go; several
 * Holds in a row without a Lift are one press that moves. Recorded commands carry the time held
 * after the colon. That time counts from the frame of the press, so n frames of holding reach (n -
 * 1) x 0.0625 seconds.
 */
using System.Numerics;
using Glenspire.Engine.Input;
using Glenspire.Engine.Objects;
using Glenspire.Framework.Time;

namespace Glenspire.Tests.UI;

/// <summary>Holding a button repeats its command on the engine's monotonic time and writes the time held.</summary>
public sealed class KVUILongPressedTests : IDisposable
{
    // A sixteenth of a second a frame, so the repeat times fall exactly on frames.
    private const float Dt = 0.0625f;

    private readonly UITestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Button and long press send the same command, so a click lands in the same list and is told
    /// from a repeat by its 0.00.
    /// </summary>
    private const string ButtonParts = """, { "type": "Button", "TargetGraphic": "." }, { "type": "KVUIButton", "command": "PeriHeld" }""";

    /// <summary>
    /// Plus covers 10 to 110 on both axes: (50, 50) hits it and (300, 60) misses it but is still
    /// over the scroll view. Content is 1200 wide in a view of 400, so a drag that got through
    /// would move it.
    /// </summary>
    private GameObject Plus(string settings = "", bool inBlock = true, bool button = false) => _bed.Build($$"""
        {
          "components": [{ "type": "Canvas" }],
          "children": [{
            "name": "Shop",
            "components": [{{(inBlock ? """{ "type": "KVUIEntity", "bind": "Shop" }""" : "")}}],
            "children": [{
              "name": "Scroll",
              "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "size": [400, 400] },
              "components": [{ "type": "Image" }, { "type": "ScrollRect", "Content": "Content", "Horizontal": true, "Vertical": false }],
              "children": [{
                "name": "Content",
                "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "size": [1200, 400] },
                "children": [{
                  "name": "Plus",
                  "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "position": [10, 10], "size": [100, 100] },
                  "components": [{ "type": "Image" }, { "type": "KVUILongPressed", "triggerCommand": "PeriHeld" {{settings}} }{{(button ? ButtonParts : "")}}]
                }]
              }]
            }]
          }]
        }
        """);

    private InputState Input => InputState.Of(_bed.Runtime);

    private void Hold(float x, float y, int frames)
    {
        Input.PointerPosition = new Vector2(x, y);
        Input.PrimaryHeld = true;
        _bed.Frame(frames, Dt);
    }

    private void Lift(int frames = 1)
    {
        Input.PrimaryHeld = false;
        _bed.Frame(frames, Dt);
    }

    [Fact]
    public void HoldingRepeatsAfterTheFirstDelayThenEveryIntervalWritingTheGrowingTimeHeld()
    {
        Plus();
        _bed.Frame(1, Dt);
        // Repeats fall at 5, 8, 11 and 14 steps: 0.3125, 0.5, 0.6875 and 0.875. Sixteen frames
        // reach 0.9375, short of the next at 1.0625.
        Hold(50, 50, 16);
        Assert.Equal(["PeriHeld:0.31", "PeriHeld:0.50", "PeriHeld:0.69", "PeriHeld:0.88"], _bed.Game.Names);
        Assert.NotEmpty(_bed.Audio.Of("UI/SE_UI_click"));

        Lift();
        Assert.False(UITestBed.Get("Shop.LongPressDuration"));
        _bed.Frame(10, Dt);
        Assert.Equal(4, _bed.Game.Commands.Count);
    }

    [Fact]
    public void WithAButtonAShortPressClicksOnceAndTheReleaseOfAHoldThatRepeatedClicksNot()
    {
        Plus(button: true);
        _bed.Frame(1, Dt);

        Hold(50, 50, 2);
        Lift(2);
        Assert.Equal(["PeriHeld:0.00"], _bed.Game.Names);

        Hold(50, 50, 16);
        Lift(2);
        Assert.Equal(["PeriHeld:0.00", "PeriHeld:0.31", "PeriHeld:0.50", "PeriHeld:0.69", "PeriHeld:0.88"], _bed.Game.Names);

        // Leaving the element mid-hold and releasing back over it ends the same hold: still no click.
        Hold(50, 50, 8);
        Hold(300, 60, 2);
        Hold(50, 50, 2);
        Lift(2);
        Assert.Equal(["PeriHeld:0.31", "PeriHeld:0.50"], _bed.Game.Names.Skip(5));

        // A new short press clicks again, so the suppression of clicks ends with its hold. The sum
        // is 1 + 4 + 2 + 1 = 8.
        Hold(50, 50, 2);
        Lift(2);
        Assert.Equal(8, _bed.Game.Commands.Count);
        Assert.Equal("PeriHeld:0.00", _bed.Game.Names.Last());
    }

    [Fact]
    public void RepeatsFollowTheEngineTimeThatNeverStopsNotTheGameClocks()
    {
        Plus();
        _bed.Frame(1, Dt);
        // Time scale and both clocks are stopped, and the held time still reaches 8 x 0.0625 =
        // 0.5.
        _bed.Runtime.Time.TimeScale = 0f;
        KVTime.Get(KVTime.Frame).Pause("Test");
        KVTime.Get(KVTime.Game).Pause("Test");
        Hold(50, 50, 9);
        Assert.Equal(["PeriHeld:0.31", "PeriHeld:0.50"], _bed.Game.Names);
    }

    [Fact]
    public void AnImmediateTriggerWritesNoTimeHeld()
    {
        Plus(""", "triggerImmediate": true""");
        _bed.Frame(1, Dt);
        Hold(50, 50, 1);
        Assert.Equal(["PeriHeld:0.00"], _bed.Game.Names);
        Assert.Equal(0.0, UITestBed.Get("Shop.LongPressDuration").GetDouble());
    }

    [Fact]
    public void LeavingTheElementStopsTheRepeatsAndDragsNeverReachTheScrollView()
    {
        var screen = Plus();
        _bed.Frame(1, Dt);
        Hold(50, 50, 2);
        // The press stays down for 12 frames in all, enough for repeats at 0.31 and 0.50 had the
        // pointer stayed.
        Hold(300, 60, 10);
        Assert.Empty(_bed.Game.Commands);
        Assert.Equal(0f, UITestBed.Find(screen, "Shop/Scroll/Content").Transform.Rect!.AnchoredPosition.X);
        Lift();
    }

    [Fact]
    public void HidingTheElementWhileHeldStopsTheRepeatsAndDeletesTheTimeHeld()
    {
        var screen = Plus();
        _bed.Frame(1, Dt);
        Hold(50, 50, 8);
        Assert.Single(_bed.Game.Commands);
        var plus = UITestBed.Find(screen, "Shop/Scroll/Content/Plus");
        plus.SetActive(false);
        Assert.False(UITestBed.Get("Shop.LongPressDuration"));

        // The pointer is let go while the element is hidden; shown again, it must not take up the
        // old hold.
        Input.PrimaryHeld = false;
        plus.SetActive(true);
        _bed.Frame(20, Dt);
        Assert.Single(_bed.Game.Commands);
    }

    [Fact]
    public void WithoutABlockNothingTriggers()
    {
        // With an immediate trigger the first delay cannot be the reason for the silence; only the
        // block is missing.
        Plus(""", "triggerImmediate": true""", inBlock: false);
        _bed.Frame(1, Dt);
        Hold(50, 50, 20);
        Assert.Empty(_bed.Game.Commands);
    }
}
