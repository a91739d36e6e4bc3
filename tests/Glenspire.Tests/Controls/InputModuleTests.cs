/*
 * Checks what pointer gestures on the field become: Drag and Pinch events, and heroes moved
 * between holdings. Each gesture is played frame by frame through an InputBed, and the active
 * module is read from ControlMode.currModule. Results are read from the session, where Count and
 * Last look up the logged events and the Drag and DragHolding entries mark a hero drag under way.
 * The hero tests lean on the bed's line-up, with the Knight on holding 1 and the Archer on holding
 * 2, and switch deploy mode on before the gesture that needs it.
 */
using Glenspire.Controls;
using System.Numerics;
using Glenspire.Controls.Input;
using Glenspire.Engine;
using Glenspire.Engine.Input;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Controls;

public sealed class InputModuleTests : IDisposable
{
    private readonly InputBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static KVEntity Session => KVGame.session;

    private static int Count(string name) => Session["EventCounts"][name].GetInt();

    /// <summary>
    /// Events are keyed by their running number as text, so the current count is also the key of
    /// the newest: after one Drag this reads entry "1".
    /// </summary>
    private static KVEntity Last(string name) => Session["Events"][name][Session["EventCounts"][name].ToString()];

    private Vector2 Ground => _bed.Screen(new Vector3(100, 0, 100));

    [Fact]
    public void APanSendsNothingUntilTheFingerIsTheDragDistanceAwayAndThenOnlyEachFramesMove()
    {
        _bed.Press(Ground);
        Assert.Equal(1, PZInput.Taps);
        Assert.IsType<InputMove>(ControlMode.currModule);

        // Both moves stay within 75 pixels of the press point, the drag distance of the bed's
        // 720-pixel, 96-dpi screen.
        _bed.MoveTo(Ground + new Vector2(50, 0));
        _bed.MoveTo(Ground + new Vector2(70, 0));
        Assert.Equal(0, Count("Drag"));

        // Now about 90.6 pixels from the press, so the pan starts. The event carries the step from
        // the last frame, 90 - 70 = 20 and 10 - 0 = 10, not the whole way from the press; its size
        // factor of 1 means no zoom.
        _bed.MoveTo(Ground + new Vector2(90, 10));
        Assert.Equal(1, Count("Drag"));
        Assert.Equal(20, Last("Drag")["X"].GetDouble(), 3);
        Assert.Equal(10, Last("Drag")["Y"].GetDouble(), 3);
        Assert.Equal(1, Last("Drag")["DeltaSize"].GetInt());

        _bed.Release(Ground + new Vector2(90, 10));
        Assert.IsType<InputIdle>(ControlMode.currModule);
        Assert.Equal(1, PZInput.Taps);
    }

    [Fact]
    public void TwoFingersPinchOnceTogetherTheyHaveMovedTheDragDistanceAndOneLiftedPansOn()
    {
        var a = Ground;
        var b = Ground + new Vector2(100, 0);
        _bed.Touch(new TouchPoint(0, TouchPhase.Began, a));
        _bed.Touch(new TouchPoint(1, TouchPhase.Began, b));
        Assert.IsType<InputZoom>(ControlMode.currModule);

        // Each finger moves 30 pixels, 60 together, which is still under 75.
        _bed.Touch(new TouchPoint(0, TouchPhase.Moved, a - new Vector2(30, 0)), new TouchPoint(1, TouchPhase.Moved, b + new Vector2(30, 0)));
        Assert.Equal(0, Count("Pinch"));

        // Each finger is now 50 pixels from its start, 100 together, so the pinch begins. Its
        // factor is the starting gap over the present one, 100 / 200, and not the last frame's 160
        // / 200. X stays 0 because the midpoint has not moved.
        _bed.Touch(new TouchPoint(0, TouchPhase.Moved, a - new Vector2(50, 0)), new TouchPoint(1, TouchPhase.Moved, b + new Vector2(50, 0)));
        Assert.Equal(1, Count("Pinch"));
        Assert.Equal(100.0 / 200.0, Last("Pinch")["DeltaSize"].GetDouble(), 3);
        Assert.Equal(0, Last("Pinch")["X"].GetDouble(), 3);

        _bed.Touch(new TouchPoint(1, TouchPhase.Ended, b + new Vector2(50, 0)));
        Assert.IsType<InputMove>(ControlMode.currModule);
        // Neither the second finger nor the return to panning adds a tap to the first finger's.
        Assert.Equal(1, PZInput.Taps);
    }

    [Fact]
    public void TheWheelPinchesThroughTheSameFingers()
    {
        _bed.Input.PointerPosition = Ground;
        _bed.Input.Scroll(new Vector2(0, 1));
        _bed.Step();
        _bed.Input.Scroll(new Vector2(0, 1));
        _bed.Step();

        Assert.True(Count("Pinch") >= 1);
        // A factor below 1 is the same direction as two fingers moving apart.
        Assert.True(Last("Pinch")["DeltaSize"].GetDouble() < 1);
        _bed.Seconds(1);
        // A second after the last scroll, no touch may be left behind in the list.
        Assert.Empty(ControlMode.touchs);
    }

    [Fact]
    public void ADropThatEndsWithoutPlacingClearsEveryDragMark()
    {
        // The marks are set by hand, as if a hero were in mid-drag, so the cancel is tested
        // without any pointer.
        Session["Drag"]["HeroID"] = "Knight";
        Session["DragHolding"] = "2";
        Session[InputDragHero.ChangeHoldingHandleHeroOrigin] = true;

        InputDragHero.CancelDrop(KVEntity.Empty);

        Assert.False(Session["Drag"]);
        Assert.False(Session["DragHolding"]);
        Assert.False(Session[InputDragHero.ChangeHoldingHandleHeroOrigin]);
        Assert.Equal(1, Count("Unselect"));
    }

    /// <summary>
    /// Projects the holding's X and Z to the screen. The camera is orthographic and looks straight
    /// down, so the height of 20 hardly shifts the point.
    /// </summary>
    private Vector2 HoldingPoint(string id)
    {
        var holding = Glenspire.Play.Field.HeroPlacement.MapHoldings[id];
        return _bed.Screen(new Vector3((float)holding["X"].GetDouble(), 20, (float)holding["Z"].GetDouble()));
    }

    [Fact]
    public void InDeployModeAHeroDraggedToAnotherHoldingIsPlacedThereAndTheMarksAreCleared()
    {
        var game = (Glenspire.Shell.PZGame)KVGame.GetSessionObject()!;
        DeployModeCommands.Of(GameRuntime.Current).DeployModeOn(false);
        var from = HoldingPoint("1");
        var to = HoldingPoint("3");

        _bed.Press(from);
        Assert.IsType<InputDragHero>(ControlMode.currModule);
        Assert.Equal("Knight", Session["Drag"]["HeroID"].ToString());
        // Moves in five equal steps, the last of which ends exactly on holding 3, so the release
        // comes where the drag already is.
        for (int k = 1; k <= 5; k++)
            _bed.MoveTo(from + ((to - from) * k / 5f));
        Assert.Equal("3", Session["DragHolding"].ToString());
        _bed.Release(to);

        var holdings = Glenspire.Play.Field.HeroPlacement.SubMode["Holdings"];
        Assert.Equal("Knight", holdings["3"].ToString());
        Assert.False(holdings["1"]);
        Assert.Equal(1, Count("Swap"));
        Assert.False(Session["Drag"]);
        Assert.False(Session["DragHolding"]);
        Assert.IsType<InputIdle>(ControlMode.currModule);
        DeployModeCommands.Of(GameRuntime.Current).DeployModeOff();
    }

    [Fact]
    public void LeavingDeployModeDuringAHeroDragPlacesNothing()
    {
        var game = (Glenspire.Shell.PZGame)KVGame.GetSessionObject()!;
        DeployModeCommands.Of(GameRuntime.Current).DeployModeOn(false);
        var from = HoldingPoint("1");

        _bed.Press(from);
        _bed.MoveTo(HoldingPoint("3"));
        DeployModeCommands.Of(GameRuntime.Current).DeployModeOff();
        // One frame with the mouse still held lets the input notice that deploy mode has ended
        // before the release arrives.
        _bed.Step();
        _bed.Release(HoldingPoint("3"));

        Assert.Equal("Knight", Glenspire.Play.Field.HeroPlacement.SubMode["Holdings"]["1"].ToString());
        Assert.Equal(0, Count("Swap"));
        Assert.False(Session["Drag"]);
    }

    [Fact]
    public void TheHeroPanelDragsAndDropsOnlyInDeployMode()
    {
        var game = (Glenspire.Shell.PZGame)KVGame.GetSessionObject()!;
        var knight = Session["HeroesView"]["Knight"];
        var to = HoldingPoint("3");
        // The panel commands take the pointer from the hero's own Drag entry, as screen X and Y
        // with Z 0. It is written once and serves both halves of the test.
        Glenspire.Framework.Numbers.KVVectorMath.MakeXYZToEntity(knight["Drag"], new Vector3(to, 0));

        // Outside deploy mode the drop is ignored, although the stored point lies on holding 3.
        KVGame.Command("EndHeroDrag", knight);
        Assert.Equal("Knight", Glenspire.Play.Field.HeroPlacement.SubMode["Holdings"]["1"].ToString());

        DeployModeCommands.Of(GameRuntime.Current).DeployModeOn(false);
        HeroDragCommands.Of(GameRuntime.Current).BeginHeroDrag(knight);
        Assert.Equal("Knight", Session["Drag"]["HeroID"].ToString());
        KVGame.Command("OnHeroDrag", knight);
        Assert.Equal("3", Session["DragHolding"].ToString());
        KVGame.Command("EndHeroDrag", knight);

        Assert.Equal("Knight", Glenspire.Play.Field.HeroPlacement.SubMode["Holdings"]["3"].ToString());
        Assert.False(Session["Drag"]);
        DeployModeCommands.Of(GameRuntime.Current).DeployModeOff();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHeroWaitingForItsHoldingIsPlacedWhereTheFieldIsTapped(bool deployMode)
    {
        var knight = Session["HeroesView"]["Knight"];
        // Taking the Knight off the field first is what lets DeployHero leave him waiting under
        // EntryUp until a holding is tapped.
        KVGame.Command("Undeploy", knight);
        Assert.False(Glenspire.Play.Field.HeroPlacement.SubMode["Holdings"]["1"]);
        if (deployMode)
            DeployModeCommands.Of(GameRuntime.Current).DeployModeOn(false);
        KVGame.Command("DeployHero", knight);
        Assert.Equal("Knight", Session["EntryUp"]["HeroID"].ToString());
        // Read before the tap, because the tap that places the hero must be used up by the placing
        // and not count as a field tap.
        int taps = InputDispatch.Of.Taps;

        _bed.Press(HoldingPoint("3"));
        _bed.Release(HoldingPoint("3"));

        Assert.Equal("Knight", Glenspire.Play.Field.HeroPlacement.SubMode["Holdings"]["3"].ToString());
        Assert.False(Session["EntryUp"]);
        Assert.Equal(taps, InputDispatch.Of.Taps);
        // With nobody waiting, the same tap is the field's tap again and moves nobody.
        _bed.Press(HoldingPoint("2"));
        _bed.Release(HoldingPoint("2"));
        Assert.Equal("Knight", Glenspire.Play.Field.HeroPlacement.SubMode["Holdings"]["3"].ToString());
        Assert.Equal("Archer", Glenspire.Play.Field.HeroPlacement.SubMode["Holdings"]["2"].ToString());
        if (deployMode)
            DeployModeCommands.Of(GameRuntime.Current).DeployModeOff();
    }
}
