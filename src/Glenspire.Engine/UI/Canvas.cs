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

    private int _sortingOrder;

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder != value)
            {
                _sortingOrder = value;
                OrderChanged();
            }
        }
    }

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
                OrderChanged();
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
        ArgumentNullException.ThrowIfNull(results);
        var kept = Kept(runtime, layers, out _);
        results.Clear();
        results.AddRange(kept);
    }

    /// <summary>
    /// The layers (or root canvases) as <see cref="Layers"/> gives them, in the runtime's own list, to be read at once and
    /// not changed; <paramref name="version"/> moves whenever the list may have.
    /// </summary>
    internal static List<Canvas> KeptLayers(ObjectRuntime runtime, out (long Canvases, long Parenting) version) => Kept(runtime, true, out version);

    private static List<Canvas> Kept(ObjectRuntime runtime, bool layers, out (long Canvases, long Parenting) at)
    {
        var kept = runtime.State<KeptOrder>();
        var list = layers ? kept.Layers : kept.Roots;
        ref var version = ref layers ? ref kept.LayersAt : ref kept.RootsAt;
        if (version.Canvases != kept.Version || version.Parenting != runtime.ParentingVersion)
        {
            Find(runtime, list, layers);
            version = (kept.Version, runtime.ParentingVersion);
        }
        at = version;
        return list;
    }

    private static void Find(ObjectRuntime runtime, List<Canvas> results, bool layers)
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

    protected internal override void OnCreated()
    {
        Transform.EnsureRect();
        OrderChanged();
    }

    protected internal override void OnEnabled()
    {
        OrderChanged();
        EventSystem.UseRaycaster(Runtime, CanvasRaycaster.Instance);
        EventSystem.Ensure(Runtime);
    }

    protected internal override void OnDisabled() => OrderChanged();

    protected internal override void OnDestroyed() => OrderChanged();

    // The canvases switched on, their sorting and whether they draw as layers are kept (see KeptOrder): any change of them.
    private void OrderChanged()
    {
        if (GameObjectOrNull?.Runtime is { } runtime)
        {
            runtime.State<KeptOrder>().Version++;
        }
    }

    /// <summary>
    /// A runtime's root canvases and layers in drawing order as last found, kept while no canvas has switched on or off,
    /// been made or destroyed, changed its sorting or its overriding of it, and no object has changed its parent (which
    /// can make a canvas root or nested): the hit test and the screens' drawing ask for them every frame, and a game
    /// holds some eighty screens.
    /// </summary>
    private sealed class KeptOrder
    {
        public List<Canvas> Layers { get; } = [];

        public List<Canvas> Roots { get; } = [];

        public long Version;

        public (long Canvases, long Parenting) LayersAt = (-1, -1);

        public (long Canvases, long Parenting) RootsAt = (-1, -1);
    }

    protected internal override void OnLateFrame()
    {
        var o = GameObject;
        var order = Runtime.State<KeptOrder>();
        if (_idleAt == (o.SubtreeVersion, order.Version, Runtime.ParentingVersion))
        {
            return;
        }
        if (!IsRoot || !ActiveSubtree.Any<LayoutGroup>(o))
        {
            // Nothing to lay out until something below it changes, or whether it is a root canvas may have.
            _idleAt = (o.SubtreeVersion, order.Version, Runtime.ParentingVersion);
            return;
        }
        LayoutRebuilder.Rebuild(o);
    }

    // When the canvas was last found to have no layout to apply: its subtree's version, the canvases' and the parenting's.
    private (int Subtree, long Canvases, long Parenting) _idleAt = (0, -1, -1);

    internal Rect2 RootRect
    {
        get
        {
            var scale = ScaleFactor;
            return new Rect2(0f, 0f, ScreenSize.X / scale, ScreenSize.Y / scale);
        }
    }
}
