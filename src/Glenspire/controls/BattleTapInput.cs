using System.Numerics;
using Glenspire.Engine;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Input;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Physics;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.UI.Events;
using Glenspire.Play.Modes;

namespace Glenspire.Controls;

/// <summary>
/// Taps on the battlefield from the pointer: a press and release of the primary button no farther than
/// <see cref="MaxTapDistance"/> pixels apart, not over a screen element, is cast from the camera that draws the ground
/// onto the ground (layer "Ground") and the point is handed to the play mode (<see cref="PlayMode.OnClick"/>). It is
/// the whole input path of the battle until the input dispatch takes it over, which calls <see cref="Tap"/> itself.
/// </summary>
public sealed class BattleTapInput : Component
{
    /// <summary>The object name this component is made on.</summary>
    public const string ObjectName = "BattleTapInput";

    private const float MaxRayDistance = 100000f;

    private Vector2? _down;

    /// <summary>Farthest the pointer may move between press and release for a tap, in pixels.</summary>
    public float MaxTapDistance { get; set; } = 12f;

    /// <summary>Taps handed to the play mode so far.</summary>
    public int Taps { get; private set; }

    /// <summary>Makes the component on an object of its own that outlives scene loads, unless the runtime has one.</summary>
    public static BattleTapInput Ensure(GameRuntime runtime)
    {
        if (runtime.FindComponent<BattleTapInput>(includeInactive: true) is { } found)
            return found;
        var holder = runtime.CreateObject(ObjectName);
        holder.KeepAcrossSceneLoads = true;
        return holder.AddComponent<BattleTapInput>();
    }

    /// <summary>
    /// A tap at a screen point (pixels, Y up): the ground point under it, through the first enabled camera that draws
    /// the ground, goes to the play mode; false when no camera or no ground is there.
    /// </summary>
    public bool Tap(Vector2 screen)
    {
        if (GroundCamera() is not { } camera)
            return false;
        var ray = camera.ScreenPointToRay(new Vector3(screen, 0));
        if (!Runtime.Raycast(ray, MaxRayDistance, Layers.GetMask(Layers.Ground), out var hit))
            return false;
        Taps++;
        PlayMode.OnClick(hit.Point);
        return true;
    }

    protected override void OnFrame()
    {
        var input = InputState.Of(Runtime);
        foreach (var change in input.PrimaryChanges)
        {
            if (change.Down)
            {
                // A press on a screen element is the screen's, not the battle's.
                _down = EventSystem.Find(Runtime)?.IsPointerOverUI == true ? null : change.Position;
                continue;
            }
            if (_down is { } down && Vector2.Distance(down, change.Position) <= MaxTapDistance)
                Tap(change.Position);
            _down = null;
        }
    }

    private Camera? GroundCamera()
    {
        foreach (var camera in Camera.AllCameras(Runtime))
        {
            if (camera.IsActiveAndEnabled && camera.RendersLayer(Layers.Ground))
                return camera;
        }
        return null;
    }
}
