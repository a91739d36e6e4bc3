using System.Numerics;
using Glenspire.Battle.World.Effects;
using Glenspire.Engine;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Input;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Platform;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.UI;
using Glenspire.Engine.UI.Events;

namespace Glenspire.Tests.Controls;

/// <summary>
/// The normal-mode battle of <see cref="TapBed"/> seen by a battle camera "SceneCam" looking straight down at the
/// ground (orthographic, 300 units high each way from the centre), with the UI event system, and a pointer the test
/// works: the mouse (<see cref="Press"/>, <see cref="MoveTo"/>, <see cref="Release"/>) or fingers (<see cref="Touch"/>).
/// The screen is 1280 × 720 pixels at 96 dots per inch, so a drag needs 75 pixels.
/// </summary>
public sealed class InputBed : IDisposable
{
    public InputBed()
    {
        Tap = new TapBed();
        App = (FixedAppInfo)Runtime.App;
        App.ScreenDpi = 96;
        EventSystem.Ensure(Runtime);
        var o = Runtime.CreateObject(CameraBinder.SceneCam);
        o.Transform.Position = new Vector3(0, 500, 0);
        o.Transform.LookDirection(new Vector3(0, -1, 0.0001f));
        Camera = o.AddComponent<Camera>();
        Camera.Orthographic = true;
        Camera.OrthographicSize = 300;
        Camera.NearClip = 1;
        Camera.FarClip = 2000;
        Camera.CullingMask = Layers.GetMask(Layers.Default, Layers.Ground, Layers.Hero);
        Input = InputState.Of(Runtime);
        Step();
    }

    public TapBed Tap { get; }

    public GameRuntime Runtime => Tap.Runtime;

    public FixedAppInfo App { get; }

    public Camera Camera { get; }

    public InputState Input { get; }

    public void Dispose() => Tap.Dispose();

    public void Step(int frames = 1) => Tap.Step(frames);

    public void Seconds(double seconds) => Tap.Seconds(seconds);

    /// <summary>The screen point of a world point.</summary>
    public Vector2 Screen(Vector3 world)
    {
        var at = Camera.WorldToScreenPoint(world);
        return new Vector2(at.X, at.Y);
    }

    /// <summary>The mouse goes down at the point; one frame.</summary>
    public void Press(Vector2 at)
    {
        Input.PointerPosition = at;
        Input.PressPrimary(at);
        Step();
    }

    /// <summary>The held mouse moves to the point; one frame.</summary>
    public void MoveTo(Vector2 at)
    {
        Input.PointerPosition = at;
        Step();
    }

    /// <summary>The mouse goes up at the point; one frame.</summary>
    public void Release(Vector2 at)
    {
        Input.PointerPosition = at;
        Input.ReleasePrimary(at);
        Step();
    }

    /// <summary>Fingers of the next frame; one frame.</summary>
    public void Touch(params TouchPoint[] touches)
    {
        foreach (var touch in touches)
            Input.QueueTouch(touch);
        Step();
    }

    /// <summary>A screen panel that takes the pointer, 40 pixels square around a screen point.</summary>
    public static GameObject Panel(ObjectRuntime runtime, Vector2 around)
    {
        var canvas = runtime.CreateObject("PanelCanvas").AddComponent<Canvas>();
        var o = runtime.CreateObject("Panel", canvas.GameObject);
        var rect = o.Transform.EnsureRect();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = around - new Vector2(20, 20);
        rect.SizeDelta = new Vector2(40, 40);
        o.AddComponent<Image>();
        return canvas.GameObject;
    }
}
