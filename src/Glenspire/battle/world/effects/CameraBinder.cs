using Glenspire.Engine;
using Glenspire.Engine.Rendering;

namespace Glenspire.Battle.World.Effects;

/// <summary>
/// Finds the scene's cameras by object name ("SceneCam" is the battle camera). The table is built from every
/// camera of the running scene and built again when the scene changes or a listed camera is gone; each
/// runtime has its own table.
/// </summary>
public static class CameraBinder
{
    /// <summary>The enabled camera of that object name, or null when there is none or it was destroyed.</summary>
    public static Camera? GetByName(string name)
    {
        var runtime = GameRuntime.CurrentOrNull;
        if (runtime is null)
            return null;
        var table = runtime.State<Table>();
        if (runtime.Scenes.ActiveSceneName != table.SceneName
            || (table.ByName.TryGetValue(name, out var cached) && cached.IsDestroyed) || !table.ByName.ContainsKey(name))
            Rebuild(runtime, table);
        return table.ByName.TryGetValue(name, out var camera) && !camera.IsDestroyed ? camera : null;
    }

    private static void Rebuild(GameRuntime runtime, Table table)
    {
        table.SceneName = runtime.Scenes.ActiveSceneName;
        table.ByName.Clear();
        foreach (var camera in runtime.FindComponents<Camera>())
            table.ByName.TryAdd(camera.GameObject.Name, camera);
    }

    private sealed class Table
    {
        public Dictionary<string, Camera> ByName { get; } = new(StringComparer.Ordinal);

        public string? SceneName { get; set; }
    }
}
