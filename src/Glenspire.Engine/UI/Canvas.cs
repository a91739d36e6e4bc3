using System.Numerics;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.Transforms;
using Glenspire.Engine.UI.Events;

namespace Glenspire.Engine.UI;

/// <summary>
/// The root of a screen. A canvas that has no canvas above it covers the whole window; its children are laid out
/// in canvas units, which are screen pixels divided by <see cref="ScaleFactor"/>. Root canvases draw and take the
/// pointer in <see cref="SortingOrder"/> (higher on top; equal orders by creation), and inside a canvas later
/// siblings draw on top of earlier ones. A canvas nested in another is an ordinary element of the outer one, unless
/// it sets <see cref="OverrideSorting"/>: it is then laid out inside the outer canvas but draws and takes the pointer
/// as a layer of its own at its <see cref="SortingOrder"/>, among the root canvases (a window kept in one screen with
/// the HUD button that opens it stands above the whole HUD).
/// Enabling a canvas makes sure the runtime has an <see cref="EventSystem"/>.
/// </summary>
public sealed class Canvas : Component
{
    private float _scaleFactor = 1f;
    private bool _overrideSorting;

    public int SortingOrder { get; set; }

    /// <summary>A nested canvas draws and takes the pointer at its own <see cref="SortingOrder"/> instead of inside its outer canvas.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set
        {
            if (_overrideSorting != value)
            {
                _overrideSorting = value;
                // The walks kept for the outer canvas's layer must see the change.
                GameObject.MarkSubtreeChanged();
            }
        }
    }

    /// <summary>Whether the canvas draws as a layer of its own: a root canvas, or a nested one that overrides its sorting.</summary>
    public bool IsLayer => OverrideSorting || IsRoot;

    /// <summary>
    /// The scene camera the screen belongs to, for code that places screen elements over the world; the canvas
    /// still draws over the whole window after the 3D picture.
    /// </summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>
    /// Screen pixels per canvas unit. While an enabled <see cref="CanvasScaler"/> sits on the same object it decides
    /// the value from the current window size and what is set here is kept for when it goes; values of 0 or less are refused.
    /// </summary>
    public float ScaleFactor
    {
        get => GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler ? scaler.ScaleFor(ScreenSize) : _scaleFactor;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A scale factor must be a positive number.");
            }
            _scaleFactor = value;
        }
    }

    /// <summary>The window size in pixels.</summary>
    public Vector2 ScreenSize => new(Runtime.App.ScreenWidth, Runtime.App.ScreenHeight);

    /// <summary>Whether no canvas lies above this one.</summary>
    public bool IsRoot => GameObject.Parent?.GetComponentInParent<Canvas>() is null;

    /// <summary>The outermost canvas at or above this one.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var c = GameObject.Parent?.GetComponentInParent<Canvas>(); c is not null; c = c.GameObject.Parent?.GetComponentInParent<Canvas>())
            {
                root = c;
            }
            return root;
        }
    }

    /// <summary>The root canvases of the runtime that are enabled on active objects, bottom first, in a new list.</summary>
    public static List<Canvas> RootCanvases(ObjectRuntime runtime)
    {
        var canvases = new List<Canvas>();
        RootCanvases(runtime, canvases);
        return canvases;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the root canvases of the runtime that are enabled on
    /// active objects, bottom first: by <see cref="SortingOrder"/>, equal orders in creation order.
    /// </summary>
    public static void RootCanvases(ObjectRuntime runtime, List<Canvas> results) => Canvases(runtime, results, layers: false);

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the canvases that draw as layers of their own
    /// (<see cref="IsLayer"/>) and are enabled on active objects, bottom first: by <see cref="SortingOrder"/>, equal
    /// orders in creation order. Each layer's graphics are those below it outside the nested layers.
    /// </summary>
    public static void Layers(ObjectRuntime runtime, List<Canvas> results) => Canvases(runtime, results, layers: true);

    private static void Canvases(ObjectRuntime runtime, List<Canvas> results, bool layers)
    {
        runtime.FindComponents(results);
        // Kept in place by hand: a predicate reading the flag would be a closure made at every call.
        var kept = 0;
        for (var i = 0; i < results.Count; i++)
        {
            var c = results[i];
            if (c.IsActiveAndEnabled && (layers ? c.IsLayer : c.IsRoot))
            {
                results[kept++] = c;
            }
        }
        results.RemoveRange(kept, results.Count - kept);
        // Insertion sort: stable, allocates nothing, and a runtime has a handful of root canvases.
        for (var i = 1; i < results.Count; i++)
        {
            var canvas = results[i];
            var j = i - 1;
            for (; j >= 0 && results[j].SortingOrder > canvas.SortingOrder; j--)
            {
                results[j + 1] = results[j];
            }
            results[j + 1] = canvas;
        }
    }

    protected internal override void OnCreated() => Transform.EnsureRect();

    protected internal override void OnEnabled()
    {
        EventSystem.UseRaycaster(Runtime, CanvasRaycaster.Instance);
        EventSystem.Ensure(Runtime);
    }

    protected internal override void OnLateFrame()
    {
        if (IsRoot)
        {
            LayoutRebuilder.Rebuild(GameObject);
        }
    }

    internal Rect2 RootRect
    {
        get
        {
            var scale = ScaleFactor;
            return new Rect2(0f, 0f, ScreenSize.X / scale, ScreenSize.Y / scale);
        }
    }
}
