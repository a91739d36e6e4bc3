using Glenspire.Engine.Collections;
using Glenspire.Engine.Objects;

namespace Glenspire.Engine.UI;

/// <summary>Applies layout groups now, innermost first, so an outer group sees the fitted sizes of inner ones.</summary>
public static class LayoutRebuilder
{
    [ThreadStatic]
    private static SnapshotPool<LayoutGroup>? _groupBuffers;

    [ThreadStatic]
    private static SnapshotPool<Canvas>? _canvasBuffers;

    /// <summary>Applies every enabled layout group in the subtree of <paramref name="root"/> that is active.</summary>
    public static void Rebuild(GameObject root)
    {
        // A snapshot of its own for each rebuild: placing a child may start another rebuild.
        var groups = GroupBuffers.Rent();
        try
        {
            ActiveSubtree.Collect(root, groups);
            for (var i = groups.Count - 1; i >= 0; i--)
            {
                groups[i].Apply();
            }
        }
        finally
        {
            GroupBuffers.Return(groups);
        }
    }

    /// <summary>Rebuilds the layouts of every root canvas of the runtime.</summary>
    public static void ForceRebuildAll(ObjectRuntime runtime)
    {
        var canvases = CanvasBuffers.Rent();
        try
        {
            Canvas.RootCanvases(runtime, canvases);
            foreach (var canvas in canvases)
            {
                Rebuild(canvas.GameObject);
            }
        }
        finally
        {
            CanvasBuffers.Return(canvases);
        }
    }

    private static SnapshotPool<LayoutGroup> GroupBuffers => _groupBuffers ??= new();

    private static SnapshotPool<Canvas> CanvasBuffers => _canvasBuffers ??= new();
}
