using Glenspire.Engine;
using Glenspire.Engine.Rendering;

namespace Glenspire.Battle.World.Effects;

/// <summary>
/// Finds the scene's cameras by object name ("SceneCam" is the battle camera). The table is built from every
/// camera of the running scene and built again when the scene changes or a listed camera is gone.
/// </summary>
public static class CameraBinder
{
    private static readonly Dictionary<string, Camera> ByName = new(StringComparer.Ordinal);
    private static string? _sceneName;
    private static GameRuntime? _runtime;

    /// <summary>The enabled camera of that object name, or null when there is none or it was destroyed.</summary>
    public static Camera? GetByName(string name)
    {
        var runtime = GameRuntime.CurrentOrNull;
        if (runtime is null)
            return null;
        if (!ReferenceEquals(runtime, _runtime) || runtime.Scenes.ActiveSceneName != _sceneName
            || (ByName.TryGetValue(name, out var cached) && cached.IsDestroyed) || !ByName.ContainsKey(name))
            Rebuild(runtime);
        return ByName.TryGetValue(name, out var camera) && !camera.IsDestroyed ? camera : null;
    }

    private static void Rebuild(GameRuntime runtime)
    {
        _runtime = runtime;
        _sceneName = runtime.Scenes.ActiveSceneName;
        ByName.Clear();
        foreach (var camera in runtime.FindComponents<Camera>())
            ByName.TryAdd(camera.GameObject.Name, camera);
    }
}
