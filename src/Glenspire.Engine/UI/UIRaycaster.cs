using System.Numerics;
using Glenspire.Engine.Collections;
using Glenspire.Engine.Objects;

namespace Glenspire.Engine.UI;

/// <summary>
/// Finds the graphics under a screen point. A graphic counts when it is enabled on an active object, is a
/// raycast target, contains the point and the point lies inside every mask above it (masks that do not overlap
/// leave nothing, not even their shared edge, to hit). Hits come topmost first:
/// higher canvas sorting order first (a nested canvas that overrides its sorting counts as a canvas of its own), and inside a canvas the later in draw order (depth first, sibling order).
/// The walks use pooled buffers, so a hit test or a draw list filled into a kept list allocates nothing.
/// </summary>
public static class UIRaycaster
{
    [ThreadStatic]
    private static SnapshotPool<Canvas>? _canvasBuffers;

    [ThreadStatic]
    private static SnapshotPool<Graphic>? _graphicBuffers;

    /// <summary>Every graphic under the point, topmost first, in a new list.</summary>
    public static List<Graphic> RaycastAll(ObjectRuntime runtime, Vector2 screenPoint)
    {
        var hits = new List<Graphic>();
        RaycastAll(runtime, screenPoint, hits);
        return hits;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every graphic under the point, topmost first.</summary>
    public static void RaycastAll(ObjectRuntime runtime, Vector2 screenPoint, List<Graphic> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        Walk(runtime, screenPoint, results);
    }

    /// <summary>The topmost graphic under the point, or null.</summary>
    public static Graphic? Raycast(ObjectRuntime runtime, Vector2 screenPoint) => Walk(runtime, screenPoint, null);

    /// <summary>The graphics of a canvas that are drawn, bottom first.</summary>
    public static IEnumerable<Graphic> DrawOrder(GameObject canvasRoot)
    {
        var graphics = new List<Graphic>();
        ActiveSubtree.Collect(canvasRoot, graphics);
        return graphics;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with what the screens draw, bottom first: the root canvases
    /// in order (<see cref="Canvas.Layers"/>), each with its graphics in draw order.
    /// </summary>
    public static void DrawList(ObjectRuntime runtime, List<Graphic> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var canvases = CanvasBuffers.Rent();
        try
        {
            Canvas.Layers(runtime, canvases);
            foreach (var canvas in canvases)
            {
                ActiveSubtree.CollectLayer(canvas.GameObject, results);
            }
        }
        finally
        {
            CanvasBuffers.Return(canvases);
        }
    }

    /// <summary>
    /// Walks the graphics under the point topmost first: adds each to <paramref name="results"/>, or without a list
    /// stops at the first and returns it.
    /// </summary>
    private static Graphic? Walk(ObjectRuntime runtime, Vector2 screenPoint, List<Graphic>? results)
    {
        var graphics = GraphicBuffers.Rent();
        var layout = runtime.State<HitTestLayout>();
        if (layout.Walks++ == 0)
        {
            layout.Memo.Begin();
        }
        try
        {
            var layers = runtime.State<LayerTargets>();
            var entries = layers.Current(runtime);
            // While nothing changed below any object since every entry was last found to hold, each still holds: the
            // layers without targets are passed over without a look at their roots (most frames change nothing there).
            var structure = runtime.StructureVersion;
            var steady = layers.HeldAt == structure;
            for (var c = entries.Count - 1; c >= 0; c--)
            {
                // A layer's pointer targets, kept on its root while nothing below it changes, are known to be none
                // from the layer's entry alone: most screens of a game take the pointer nowhere while they are closed.
                var entry = entries[c];
                if (entry.Targets == 0 && (steady || entry.Version == entry.Root.SubtreeVersion))
                {
                    continue;
                }
                var root = entry.Root;
                graphics.Clear();
                if (root.ActiveInHierarchy)
                {
                    graphics.AddRange(ActiveSubtree.LayerTargets(root));
                }
                entries[c] = entry with { Version = root.SubtreeVersion, Targets = graphics.Count };
                for (var i = graphics.Count - 1; i >= 0; i--)
                {
                    if (!Hits(graphics[i], screenPoint, layout.Memo))
                    {
                        continue;
                    }
                    if (results is null)
                    {
                        return graphics[i];
                    }
                    results.Add(graphics[i]);
                }
            }
            // Every entry was looked at: they all hold at this version, unless a graphic's own test changed something.
            if (runtime.StructureVersion == structure)
            {
                layers.HeldAt = structure;
            }
            return null;
        }
        finally
        {
            layout.Walks--;
            GraphicBuffers.Return(graphics);
        }
    }

    // One buffer per walk, so a graphic whose hit test starts another walk never refills the outer walk's list.
    private static SnapshotPool<Canvas> CanvasBuffers => _canvasBuffers ??= new();

    private static SnapshotPool<Graphic> GraphicBuffers => _graphicBuffers ??= new();

    private static bool Hits(Graphic graphic, Vector2 screenPoint, LayoutMemo memo) =>
        graphic.RaycastTarget && graphic.Contains(screenPoint)
        && (UILayout.ClipRect(graphic.GameObject, memo) is not { } clip || (clip.Width > 0f && clip.Height > 0f && clip.Contains(screenPoint)));

    /// <summary>
    /// The layers of a runtime (<see cref="Canvas.Layers"/>) as the hit tests last met them: each root, its
    /// <see cref="GameObject.SubtreeVersion"/> then and how many graphics of it took the pointer, in a list made again
    /// only when the layers change.
    /// </summary>
    private sealed class LayerTargets
    {
        private readonly List<LayerEntry> _entries = [];
        private (long Canvases, long Parenting) _at = (-1, -1);

        /// <summary>
        /// The runtime's <see cref="ObjectRuntime.StructureVersion"/> when a walk last looked at every entry and found
        /// each to hold (-1: not since the entries were made).
        /// </summary>
        public long HeldAt { get; set; } = -1;

        public List<LayerEntry> Current(ObjectRuntime runtime)
        {
            var layers = Canvas.KeptLayers(runtime, out var at);
            if (at != _at)
            {
                _at = at;
                HeldAt = -1;
                _entries.Clear();
                foreach (var canvas in layers)
                {
                    // A version no root has had: the first walk of the layer asks it for its targets.
                    _entries.Add(new LayerEntry(canvas.GameObject, canvas.GameObject.SubtreeVersion - 1, 0));
                }
            }
            return _entries;
        }
    }

    private readonly record struct LayerEntry(GameObject Root, int Version, int Targets);

    /// <summary>The layout the graphics under a point are tested against while a walk runs.</summary>
    internal static LayoutMemo? WalkMemo(ObjectRuntime runtime) => runtime.State<HitTestLayout>() is { Walks: > 0 } layout ? layout.Memo : null;

    /// <summary>
    /// A runtime's layout memo for its hit tests (<see cref="LayoutMemo"/>): one turn for each outermost walk, so the
    /// rectangles, maps and clips of the parents that the tested graphics share are worked out once a walk, not once
    /// for each graphic; a walk that a graphic's own test starts inside another reads the same turn, nothing having
    /// moved meanwhile.
    /// </summary>
    private sealed class HitTestLayout
    {
        public LayoutMemo Memo { get; } = new();

        public int Walks { get; set; }
    }
}
