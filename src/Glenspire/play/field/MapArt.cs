using Glenspire.Engine;
using Glenspire.Engine.Rendering;
using Glenspire.Entity;

namespace Glenspire.Play.Field;

/// <summary>
/// The map resources: a template named "Maps/" + name is the voxel model of the text resource of that name
/// (resources/Maps/&lt;name&gt;.json, the model form of resources/Models/README.md: ground, roads and holding pads
/// as coloured boxes, the path highlight as parts on the layer "Path"). The map's parts share one material and the
/// path highlight another, so a tint of either colours all of its parts at once (the path display). Its mesh
/// renderers are marked static: the window may keep the map's picture while the view stays. Names under
/// "Maps/Collider/" are left to the engine's own JSON templates (the collider objects).
/// </summary>
public sealed class MapArt
{
    /// <summary>The prefix of map resource names.</summary>
    public const string Prefix = "Maps/";

    private readonly Dictionary<string, VoxelModel?> _models = new(StringComparer.Ordinal);
    private bool _registered;

    /// <summary>Adds the map resolver to the runtime's templates (once per runtime).</summary>
    public static void Register(GameRuntime runtime)
    {
        var art = runtime.State<MapArt>();
        if (art._registered)
            return;
        art._registered = true;
        runtime.Templates.AddResolver(name => art.Resolve(runtime, name));
    }

    private Action<Engine.Objects.GameObject>? Resolve(GameRuntime runtime, string name)
    {
        if (!name.StartsWith(Prefix, StringComparison.Ordinal) || name.StartsWith(MapGenerator.ColliderPrefix, StringComparison.Ordinal))
            return null;
        if (!_models.TryGetValue(name, out var model))
        {
            model = Read(runtime, name);
            _models[name] = model;
        }
        return model is null ? null : root => Build(root, model);
    }

    private static void Build(Engine.Objects.GameObject root, VoxelModel model)
    {
        VoxelModelBuilder.Build(root, model);
        var highlight = new Material(model.Name + "Path");
        foreach (var renderer in root.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            if (renderer.GameObject.Layer == Engine.Geometry.Layers.Path)
                renderer.SharedMaterial = highlight;
            if (renderer is MeshRenderer mesh)
                mesh.Static = true;
        }
    }

    private static VoxelModel? Read(GameRuntime runtime, string name)
    {
        if (!runtime.Assets.TryRead(name, out var text) || text is null)
            return null;
        try
        {
            return VoxelModelReader.Parse(text, name);
        }
        catch (FormatException e)
        {
            KVShared.Log.Error("Map resource [{0}] does not read: {1}", name, e.Message);
            return null;
        }
    }
}
