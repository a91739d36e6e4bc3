using System.Numerics;
using Glenspire.Battle.World.Effects;
using Glenspire.Engine;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Physics;
using Glenspire.Engine.UI;
using Glenspire.Engine.UI.Events;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Play.Modes;

namespace Glenspire.Controls.Input;

/// <summary>What the input modes and modules share: the world pick, the screen-element test, the tap and the touch marker.</summary>
public static class InputUtil
{
    /// <summary>How far a world pick reaches.</summary>
    public const float PickDistance = 99999f;

    /// <summary>The screen's dots per inch taken when the device does not say: the global "InputDpi", else 96.</summary>
    public const string InputDpi = "InputDpi";

    /// <summary>
    /// Pixels a finger must travel before a touch pans, pinches or drags: the screen height in pixels × 10 over its dots
    /// per inch (1920 × 10 / 480 gives 40).
    /// </summary>
    public static float DragDistance
    {
        get
        {
            var app = GameRuntime.Current.App;
            float dpi = app.ScreenDpi;
            if (!(dpi > 0))
                dpi = KVSystem.GetGV(InputDpi) is { } setting && setting.GetDouble() > 0 ? (float)setting.GetDouble() : 96f;
            return (float)(app.ScreenHeight * 10) / dpi;
        }
    }

    /// <summary>
    /// The nearest hit of a ray from the camera that draws the layer "Default" through the screen point, against the
    /// named layers; null for no hit or no such camera.
    /// </summary>
    public static RaycastHit? WorldPick(Vector3 screen, params string[] layers)
    {
        if (CameraBinder.InputToRay(screen, Layers.Default) is not { } ray)
            return null;
        return GameRuntime.Current.Raycast(ray, PickDistance, Layers.GetMask(layers), out var hit) ? hit : null;
    }

    /// <summary>
    /// Whether a down at the point belongs to the screens: no event system, a screen element under the point, or a
    /// screen element holding the keyboard.
    /// </summary>
    public static bool IsOverUI(Vector2 point)
    {
        var runtime = GameRuntime.Current;
        if (EventSystem.Find(runtime) is not { } events)
            return true;
        return events.Focused is not null || UIRaycaster.Raycast(runtime, point) is not null;
    }

    /// <summary>A tap on the world at a world point, handed to the play mode.</summary>
    public static void Tap(Vector3 world)
    {
        InputDispatch.Of.Taps++;
        PlayMode.OnClick(world);
    }

    /// <summary>The touch marker "Effects/Touch" at a screen point, 200 units in front of the camera of the layer "FixedOverlay"; nothing without that camera.</summary>
    public static void TouchEffect(Vector2 point)
    {
        if (CameraBinder.InputToWorld(point, 200f, Layers.FixedOverlay) is not { } at)
            return;
        var context = KVEntity.Empty;
        context["Layer"] = Layers.FixedOverlay;
        context["X"] = 15;
        context["Priority"] = "High";
        KVEffect.MakeEffect("Effects/Touch", context, null, at, Quaternion.Identity, Vector3.One);
    }
}
