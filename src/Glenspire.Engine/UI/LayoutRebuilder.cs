using Glenspire.Engine.Objects;

namespace Glenspire.Engine.UI;

/// <summary>Applies layout groups now, innermost first, so an outer group sees the fitted sizes of inner ones.</summary>
public static class LayoutRebuilder
{
    /// <summary>Applies every enabled layout group in the subtree of <paramref name="root"/> that is active.</summary>
    public static void Rebuild(GameObject root)
    {
        var groups = root.GetComponentsInChildren<LayoutGroup>().Where(g => g.IsActiveAndEnabled).ToList();
        for (var i = groups.Count - 1; i >= 0; i--)
        {
            groups[i].Apply();
        }
    }

    /// <summary>Rebuilds the layouts of every root canvas of the runtime.</summary>
    public static void ForceRebuildAll(GameRuntime runtime)
    {
        foreach (var canvas in Canvas.RootCanvases(runtime))
        {
            Rebuild(canvas.GameObject);
        }
    }
}
