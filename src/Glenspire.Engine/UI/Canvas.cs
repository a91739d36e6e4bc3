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
/// siblings draw on top of earlier ones. A canvas nested in another is an ordinary element of the outer one.
/// Enabling a canvas makes sure the runtime has an <see cref="EventSystem"/>.
/// </summary>
public sealed class Canvas : Component
{
    private float _scaleFactor = 1f;

    public int SortingOrder { get; set; }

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
    public static void RootCanvases(ObjectRuntime runtime, List<Canvas> results)
    {
        runtime.FindComponents(results);
        results.RemoveAll(c => !c.IsActiveAndEnabled || !c.IsRoot);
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
