/*
 * Checks how the camera controller turns drags, pinches, mode changes and battle events into a
 * view that stays inside the map's limit. The constructor builds a rig with a camera under it,
 * adds the controller and runs one frame. Tests raise session events and then step the bed,
 * because the controller applies input during a frame. They read the result from the camera's
 * orthographic size and from the controller's static bounds. The last tests call the rectangle
 * helpers directly or add a second rig.
 */
using System.Numerics;
using Glenspire.Battle.World.Effects;
using Glenspire.Controls;
using Glenspire.Controls.Input;
using Glenspire.Controls.View;
using Glenspire.Engine;
using Glenspire.Engine.Platform;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.Transforms;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Shell;

namespace Glenspire.Tests.Controls;

/// <summary>The camera controller on a rig whose plane is the world's x-y plane (map angles 0), over a 1280 × 720 screen.</summary>
public sealed class CameraControllerTests : IDisposable
{
    private readonly TapBed _bed = new();
    private readonly Camera _camera;

    public CameraControllerTests()
    {
        var rig = _bed.Runtime.CreateObject("CameraRig");
        // The camera is created under the rig before the controller is added, so it is already
        // there for the controller to find.
        _camera = _bed.Runtime.CreateObject(CameraBinder.SceneCam, rig).AddComponent<Camera>();
        _camera.Orthographic = true;
        rig.AddComponent<CameraController>().distance = 700f;
        _bed.Step();
    }

    public void Dispose() => _bed.Dispose();

    private static KVEntity Session => KVGame.session;

    private static float ZoomMin => (float)KVSystem.GetGV("ZoomMin").GetDouble();

    /// <summary>
    /// Puts input into control mode, where the view follows within one step. Tests that expect
    /// exact values after a single step call this first.
    /// </summary>
    private static void Steer() => PZInput.currMode = new ControlMode();

    /// <summary>
    /// Raises a pointer event as the input code would. Drags are read from X and Y in screen
    /// pixels, pinches from DeltaSize, a ratio where 1 means no change.
    /// </summary>
    private static void Raise(string name, float x, float y, double deltaSize)
    {
        var context = KVEntity.Empty;
        context["X"] = x;
        context["Y"] = y;
        context["Z"] = 0;
        context["DeltaSize"] = deltaSize;
        KVGame.SessionEvent(name, context);
    }

    [Fact]
    public void TheFirstViewIsTheLimitFittedAndShowsTheLargestSize()
    {
        // Out of control mode the camera eases toward the view.
        _bed.Seconds(3);
        var limit = CameraController.limitBound;

        Assert.Equal(2 * 355.55554f, limit.Width, 3);
        // 1280 / 720 is about 1.7778, so the factor nearly cancels and the height comes to twice
        // ZoomMax. The orthographic size checked next is half of that height.
        Assert.Equal(2 * KVSystem.GetGV("ZoomMax").GetDouble() * 1.777777 / (1280.0 / 720), limit.Height, 3);
        Assert.Equal(limit.Height / 2, _camera.OrthographicSize, 2);
        Assert.Equal(0, CameraController.viewBound.Center.X, 3);
    }

    [Fact]
    public void APanMovesTheViewAgainstTheFingerByScreenPixelsAndStopsAtTheLimit()
    {
        Steer();
        float size = _camera.OrthographicSize;

        Raise("Drag", 36, 0, 1);
        // Two drags in one frame add up to 72 pixels, a tenth of the 720 pixel height. The view is
        // 2 × size high, so it moves by 0.2 × size, to the left because the finger went right. A
        // size of 100 gives -20.
        Raise("Drag", 36, 0, 1);
        _bed.Step();

        Assert.Equal(-72f / 720 * size * 2, CameraController.viewBound.Center.X, 3);
        Assert.Equal(-72f / 720 * size * 2, CameraController.cameraPosition.X, 3);

        // Far more than the map allows: right pushes the view to the left edge, and down pushes it
        // to the top edge, where it must stop.
        Raise("Drag", 100000, -100000, 1);
        _bed.Step();

        var view = CameraController.viewBound;
        var limit = CameraController.limitBound;
        Assert.Equal(limit.Min.X, view.Min.X, 0.01f);
        Assert.Equal(limit.Max.Y, view.Max.Y, 0.01f);
        Assert.False(Session["Camera"]["User"]);
    }

    /// <summary>
    /// Repeats an extreme ratio over three frames to show that the size ends on its bound and does
    /// not creep past it. Below 1 the view shrinks to ZoomMin; above 1 it grows to zoomMax or to
    /// half the limit's height, whichever is less.
    /// </summary>
    [Theory]
    [InlineData(0.001)]
    [InlineData(1000.0)]
    public void APinchZoomsWithinTheSmallestAndLargestSize(double deltaSize)
    {
        Steer();

        for (int i = 0; i < 3; i++)
        {
            Raise("Pinch", 0, 0, deltaSize);
            _bed.Step();
        }

        float expected = deltaSize < 1 ? ZoomMin : Math.Min(CameraController.zoomMax, CameraController.limitBound.Height / 2);
        Assert.Equal(expected, _camera.OrthographicSize, 2);
        Assert.True(CameraController.viewBound.Width <= CameraController.limitBound.Width + 0.01f);
    }

    [Fact]
    public void SpreadingFingersZoomInByTheRatioTimesTheGain()
    {
        Steer();
        // The view starts at its largest, so it is made smaller first. Without that, the second
        // pinch would have no room to grow.
        Raise("Pinch", 0, 0, 0.5);
        _bed.Step();
        float half = _camera.OrthographicSize;

        Raise("Pinch", 0, 0, 1.5);
        _bed.Step();

        double gain = KVSystem.GetGV("ZoomSpeed").GetDouble();
        // Only the part of the ratio away from 1 is scaled by the gain. With a gain of 0.5, a
        // ratio of 1.5 gives 0.5 × 0.5 + 1 = 1.25 times the size.
        Assert.Equal(half * (((1.5 - 1) * gain) + 1), _camera.OrthographicSize, 2);
    }

    [Fact]
    public void DeployModeZoomsOutAndHoldsUntilItEndsAndTheTutorialsZoomBackOutlivesIt()
    {
        Steer();
        Raise("Pinch", 0, 0, 0.5);
        _bed.Step();
        var game = (PZGame)KVGame.GetSessionObject()!;

        // The tutorial and deploy mode each add one entry that waits to zoom back, which makes 2.
        // Ending deploy mode takes away only its own, and the tutorial's stays until TutorialOff.
        KVGame.SessionEvent("TutorialOn", KVEntity.Empty);
        DeployModeCommands.Of(GameRuntime.Current).DeployModeOn(false);
        Assert.Equal(2, CameraController.BackEventCount);
        _bed.Seconds(1);
        Assert.Equal(CameraController.zoomMax, _camera.OrthographicSize, 1);

        DeployModeCommands.Of(GameRuntime.Current).DeployModeOff();
        Assert.Equal(1, CameraController.BackEventCount);
        KVGame.SessionEvent("TutorialOff", KVEntity.Empty);
        Assert.Equal(0, CameraController.BackEventCount);
    }

    [Fact]
    public void AWindowTurnedUprightInDeployModeStillShowsTheWholeField()
    {
        Steer();
        DeployModeCommands.Of(GameRuntime.Current).DeployModeOn(false);
        _bed.Seconds(1);
        float wide = _camera.OrthographicSize;

        ((FixedAppInfo)_bed.Runtime.App).SetScreenSize(720, 1280);
        _bed.Seconds(1);

        Assert.Equal(CameraController.zoomMax, _camera.OrthographicSize, 1);
        // Turning 1280 × 720 upright cuts the aspect from 1.78 to 0.56. Showing the same width
        // then takes about 3.2 times the height, hence a size more than double.
        Assert.True(_camera.OrthographicSize > 2 * wide, $"{_camera.OrthographicSize} after {wide}");
    }

    [Fact]
    public void AnAttackFollowsItsHeroForItsDelayAndAgainWithoutAllocating()
    {
        Session["Options"]["Camera"] = true;
        // A frame runs between setting the option and raising the event, so that the controller
        // has taken the option up.
        _bed.Step();
        var context = KVEntity.Empty;
        context["Handle"] = 7;
        context["ATKDelay"] = 0.5;
        KVGame.SessionEvent("OnAttack", context);
        var entry = Session["Camera"]["UnitHandles"]["7"];
        // An attack is followed for one second plus its delay: 1 + 0.5 = 1.5.
        Assert.Equal(1.5, entry["Duration"].GetDouble(), 6);
        Assert.IsType<KVValueInt>(entry["Handle"]);

        // Shortens the time in place, so that the next call has something to change on an entry
        // that already exists.
        KVInPlace.SetNumber(entry, "Duration", 0.25);
        // Only the follow call sits between the two readings. The checks come after the second one
        // because they may allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        CameraController.SetFollowUnitHandle(7, 1f, 1.5f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The entry fetched earlier shows the new time, so the call updated that same object and
        // did not replace it.
        Assert.Equal(1.5, entry["Duration"].GetDouble(), 6);
        CameraController.SetFollowUnitHandle(7, 0.25f, 0);
        Assert.Equal(0.25, Session["Camera"]["UnitHandles"]["7"]["Duration"].GetDouble(), 6);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void WithTheCameraOptionOffBattleEventsFollowNoUnit()
    {
        var context = KVEntity.Empty;
        context["Handle"] = 7;
        KVGame.SessionEvent("AddEnemy", context);
        Assert.False(Session["Camera"]["UnitHandles"]);

        Session["Options"]["Camera"] = true;
        _bed.Step();
        KVGame.SessionEvent("AddEnemy", context);
        // A new enemy gets a fixed 999, not a time worked out from a delay as an attack does.
        Assert.Equal(999, Session["Camera"]["UnitHandles"]["7"]["Duration"].GetDouble());
    }

    [Fact]
    public void OnAWideScreenTheLargestSizeShrinksButKeepsRoomForThePanel()
    {
        ((FixedAppInfo)_bed.Runtime.App).ScreenWidth = 1440;
        KVSystem.GetFileRoot()["GlobalVariable"]["ZoomMax"] = 200;

        // The screen's aspect is now 2. No frame runs after the two changes, so zoomMax is worked
        // out when it is read. Fitting a half width of 355.56 would give 177.8; the result lies
        // between that and the 200 set above.
        Assert.Equal(193.06f, CameraController.zoomMax, 1);
    }

    /// <summary>
    /// The limit spans x -10 to 10 and y -5 to 10. The 40 wide case is halved to 20 × 5 from its
    /// lower corner, then moved to x -10. The last case sticks out at 15 and 18, so it moves back
    /// by 5 and 8 to 0, 0.
    /// </summary>
    [Theory]
    [InlineData(-5, 0, 10, 10, -5, 0, 10, 10)]
    [InlineData(-50, 0, 20, 10, -10, 0, 20, 10)]
    [InlineData(0, 0, 40, 10, -10, 0, 20, 5)]
    [InlineData(5, 8, 10, 10, 0, 0, 10, 10)]
    public void ToInsideCameraScalesThenShiftsIntoTheLimit(float x, float y, float w, float h, float ex, float ey, float ew, float eh)
    {
        var r = CameraControllerUtils.ToInsideCamera(new Rect2(x, y, w, h), new Rect2(-10, -5, 20, 15));

        Assert.Equal(new Rect2(ex, ey, ew, eh), r);
    }

    /// <summary>
    /// The short side grows around the centre, and 25 is the least half height. A 10 × 10 square
    /// becomes 50 high and, at aspect 2, 100 wide; around its centre 5, 5 that starts at -45, -20.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 10, 2f, -45, -20, 100, 50)]
    [InlineData(0, 0, 400, 100, 2f, 0, -50, 400, 200)]
    [InlineData(0, 0, 200, 300, 2f, -200, 0, 600, 300)]
    public void ToScreenRatioGrowsTheShortSide(float x, float y, float w, float h, float aspect, float ex, float ey, float ew, float eh)
    {
        var r = CameraControllerUtils.ToScreenRatio(new Rect2(x, y, w, h), aspect, 25);

        Assert.Equal(new Rect2(ex, ey, ew, eh), r);
    }

    [Fact]
    public void CamerasOfTheScreensUnderTheRigAreDetachedAndTheOthersStay()
    {
        var rig = _bed.Runtime.CreateObject("OtherRig");
        var ui = _bed.Runtime.CreateObject("UICam", rig).AddComponent<Camera>();
        ui.CullingMask = Glenspire.Engine.Geometry.Layers.GetMask("UI");
        var both = _bed.Runtime.CreateObject("Both", rig).AddComponent<Camera>();
        both.CullingMask = Glenspire.Engine.Geometry.Layers.GetMask("UI", "Default");

        // Adding the controller does the detaching at once, with no step, so both cameras must be
        // under the rig beforehand. Only the one that draws nothing but UI leaves; a mask that
        // also holds Default keeps its parent.
        rig.AddComponent<CameraController>();

        Assert.Null(ui.GameObject.Parent);
        Assert.Same(rig, both.GameObject.Parent);
    }
}
