using System.Numerics;
using Glenspire.Engine;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Rendering;

namespace Glenspire.Battle.World.Effects;

/// <summary>
/// The scene's cameras by object name ("SceneCam" is the battle camera) and by the names of the layers they draw.
/// The name table is built from every camera of the running scene and built again when the scene changes or a listed
/// camera is gone; the layer table is never emptied, only overwritten: for each layer the camera registered last among
/// those that draw it. Only <see cref="GetByName"/> refreshes; the layer lookups use what is registered. Each runtime
/// has its own tables.
/// </summary>
public static class CameraBinder
{
    /// <summary>The battle camera's object name.</summary>
    public const string SceneCam = "SceneCam";

    /// <summary>The UI camera's object name.</summary>
    public const string UICam = "UICam";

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

    /// <summary>Fills the tables again from the running scene's cameras.</summary>
    public static void Init()
    {
        if (GameRuntime.CurrentOrNull is { } runtime)
            Rebuild(runtime, runtime.State<Table>());
    }

    /// <summary>
    /// Registers the camera under the name of every layer of the mask, from bit 0 upward, stopping once the rest of the
    /// mask is 0 or all ones: a camera that draws everything (-1) registers under no layer name.
    /// </summary>
    public static void AddLayer(Camera camera, int mask)
    {
        if (GameRuntime.CurrentOrNull is not { } runtime)
            return;
        var byLayer = runtime.State<Table>().ByLayer;
        for (int i = 0; mask != 0 && mask != -1; i++, mask >>= 1)
        {
            if ((mask & 1) != 0 && Layers.LayerToName(i) is { Length: > 0 } layer)
                byLayer[layer] = camera;
        }
    }

    /// <summary>The live camera registered for the layer, or null.</summary>
    public static Camera? GetByLayer(string layer)
    {
        if (GameRuntime.CurrentOrNull is not { } runtime)
            return null;
        return runtime.State<Table>().ByLayer.TryGetValue(layer, out var camera) && !camera.IsDestroyed ? camera : null;
    }

    /// <summary>The world position of the camera registered for the layer; the origin when none is.</summary>
    public static Vector3 GetPosition(string layer) => GetByLayer(layer)?.Transform.Position ?? Vector3.Zero;

    /// <summary>The ray of the camera registered for the layer through the screen point (pixels, y up); null when none is.</summary>
    public static Ray? InputToRay(Vector3 screen, string layer) => GetByLayer(layer)?.ScreenPointToRay(screen);

    /// <summary>
    /// The world point <paramref name="depth"/> in front of the camera registered for the layer at the screen point;
    /// null when none is.
    /// </summary>
    public static Vector3? InputToWorld(Vector2 screen, float depth, string layer) =>
        GetByLayer(layer)?.ScreenToWorldPoint(new Vector3(screen, depth));

    private static void Rebuild(GameRuntime runtime, Table table)
    {
        table.SceneName = runtime.Scenes.ActiveSceneName;
        table.ByName.Clear();
        // A scene without the camera asked for is searched again at every ask: the search fills one kept list.
        var cameras = table.Found;
        runtime.FindComponents(cameras);
        foreach (var camera in cameras)
        {
            table.ByName.TryAdd(camera.GameObject.Name, camera);
            AddLayer(camera, camera.CullingMask);
        }
        cameras.Clear();
    }

    private sealed class Table
    {
        public Dictionary<string, Camera> ByName { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, Camera> ByLayer { get; } = new(StringComparer.Ordinal);

        public List<Camera> Found { get; } = [];

        public string? SceneName { get; set; }
    }
}
