/*
 * Works the pointer of an InputBed and checks which input mode the session then names: AutoMode,
 * ControlMode or TouchMode. A press steps one frame, so its effect is read straight after it,
 * while idle time is stepped as seconds of frames. PZInput.Taps tells whether a press reached the
 * field, which a screen panel in the way prevents. xUnit builds a new instance for each test, so
 * each starts with its own bed.
 */
using System.Numerics;
using Glenspire.Controls.Input;
using Glenspire.Engine.Input;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Controls;

public sealed class InputModeTests : IDisposable
{
    private readonly InputBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static KVEntity Session => KVGame.session;

    private static string Mode => Session["InputMode"].ToString();

    private Vector2 Ground => _bed.Screen(new Vector3(100, 0, 100));

    /// <summary>
    /// Takes two frames, one for the press and one for the release, so clicks in a row start 1/30 s
    /// apart.
    /// </summary>
    private void Click(Vector2 at)
    {
        _bed.Press(at);
        _bed.Release(at);
    }

    [Fact]
    public void TheFourthQuickPressTapsThroughTouchModeWhichFallsBackAfterAMomentAndControlAfterFifteenSeconds()
    {
        Assert.Equal("AutoMode", Mode);

        Click(Ground);
        Assert.Equal("ControlMode", Mode);
        Assert.True(Session["LastTouchTime"]);
        Click(Ground);
        Click(Ground);
        Assert.Equal("ControlMode", Mode);
        Assert.Equal(3, PZInput.Taps);

        // The fourth press of the burst changes the mode and still counts as a tap.
        _bed.Press(Ground);
        Assert.Equal("TouchMode", Mode);
        Assert.Equal(4, PZInput.Taps);
        _bed.Release(Ground);

        // TouchMode outlives 0.1 s without a press but not 0.2 s.
        _bed.Seconds(0.1);
        Assert.Equal("TouchMode", Mode);
        _bed.Seconds(0.1);
        Assert.Equal("ControlMode", Mode);

        // A fresh control mode: the burst starts again, so the next three presses go to the modules.
        Click(Ground);
        Click(Ground);
        Click(Ground);
        Assert.Equal("ControlMode", Mode);

        _bed.Seconds(14.5);
        Assert.Equal("ControlMode", Mode);
        _bed.Seconds(0.6);
        Assert.Equal("AutoMode", Mode);
    }

    [Fact]
    public void PressesFartherApartThanTheBurstGapNeverLeaveControlMode()
    {
        for (int i = 0; i < 6; i++)
        {
            Click(Ground);
            _bed.Seconds(0.65);
        }

        Assert.Equal("ControlMode", Mode);
        Assert.Equal(6, PZInput.Taps);
    }

    [Fact]
    public void AHeldMouseKeepsControlModeAliveAndAStillFingerDoesNot()
    {
        _bed.Press(Ground);
        _bed.Seconds(16);
        Assert.Equal("ControlMode", Mode);
        _bed.Release(Ground);

        // The finger is queued once and then reports nothing, so the 16 s pass the 15 s limit,
        // unlike with the held mouse above.
        _bed.Touch(new TouchPoint(0, TouchPhase.Began, Ground));
        _bed.Seconds(16);
        Assert.Equal("AutoMode", Mode);
        _bed.Touch(new TouchPoint(0, TouchPhase.Ended, Ground));
        Assert.Equal("AutoMode", Mode);
    }

    [Fact]
    public void APressOnAScreenStampsTheTouchTimeButReachesNoModule()
    {
        var panel = InputBed.Panel(_bed.Runtime, Ground);

        Click(Ground);

        Assert.Equal("ControlMode", Mode);
        Assert.True(Session["LastTouchTime"]);
        Assert.Equal(0, PZInput.Taps);
        Assert.Empty(ControlMode.touchs);
        panel.Destroy();
    }

    [Fact]
    public void APressOnAScreenDuringQuickTappingIsNoTapEither()
    {
        for (int i = 0; i < 4; i++)
            Click(Ground);
        Assert.Equal("TouchMode", Mode);
        Assert.Equal(4, PZInput.Taps);
        var panel = InputBed.Panel(_bed.Runtime, Ground);

        Click(Ground);

        Assert.Equal("TouchMode", Mode);
        Assert.Equal(4, PZInput.Taps);
        panel.Destroy();
        // Only three frames, 0.05 s, run from here to the end of the next click, too few for
        // TouchMode to fall back.
        _bed.Step();
        Click(Ground);
        Assert.Equal("TouchMode", Mode);
        Assert.Equal(5, PZInput.Taps);
    }

    /// <summary>
    /// Ten times 1920 / 480 is 40 pixels and ten times 720 / 96 is 75. A density of 0 is taken as
    /// 96, so 1080 gives 112.5 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(1920, 480f, 40f)]
    [InlineData(720, 96f, 75f)]
    [InlineData(1080, 0f, 112.5f)]
    public void TheDragDistanceIsTenTimesTheScreenHeightOverItsDotsPerInch(int height, float dpi, float pixels)
    {
        _bed.App.ScreenHeight = height;
        _bed.App.ScreenDpi = dpi;

        Assert.Equal(pixels, InputUtil.DragDistance, 3);
    }

    [Fact]
    public void APressShowsTheTouchMarkerInFrontOfTheOverlayCamera()
    {
        var overlay = _bed.Runtime.CreateObject("FixedOverlayCam").AddComponent<Glenspire.Engine.Rendering.Camera>();
        overlay.CullingMask = Glenspire.Engine.Geometry.Layers.GetMask(Glenspire.Engine.Geometry.Layers.FixedOverlay);
        Glenspire.Battle.World.Effects.CameraBinder.Init();

        Click(Ground);

        // Single also fails when the click leaves more than one marker.
        var marker = _bed.Runtime.FindComponents<Glenspire.Battle.World.Effects.KVEffect>()
            .Single(e => e.GameObject.Name == "Effects/Touch");
        Assert.Equal(200, marker.Transform.Position.Z - overlay.Transform.Position.Z, 1);
    }
}
