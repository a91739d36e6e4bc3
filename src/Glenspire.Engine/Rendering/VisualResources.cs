using System.Runtime.CompilerServices;
using Glenspire.Engine.Animation;

namespace Glenspire.Engine.Rendering;

/// <summary>
/// The voxel models and animation controllers of one runtime, kept beside it so any code holding the
/// runtime can find them by name. <see cref="LoadModels"/> loads a model folder and makes its models
/// available as templates ("Models/" + name) and its clips as controllers ("Anims/" + model + "/" + clip).
/// </summary>
public sealed class VisualResources
{
    private static readonly ConditionalWeakTable<GameRuntime, VisualResources> Table = new();

    private readonly GameRuntime _runtime;

    private VisualResources(GameRuntime runtime) => _runtime = runtime;

    public VoxelModelLibrary Models { get; } = new();

    public AnimatorControllerLibrary Controllers { get; } = new();

    /// <summary>The resources of a runtime, made empty on first use.</summary>
    public static VisualResources For(GameRuntime runtime) => Table.GetValue(runtime, r => new VisualResources(r));

    /// <summary>Loads every model file of the folder (bad files are logged and skipped), then registers templates and controllers; returns how many loaded.</summary>
    public int LoadModels(string folder)
    {
        var loaded = Models.LoadFolder(folder);
        Models.RegisterTemplates(_runtime.Templates);
        Models.RegisterControllers(Controllers);
        return loaded;
    }

    /// <summary>
    /// Registers the clips of a file in the model format (its parts are not used) as controllers of one state under
    /// <paramref name="prefix"/> + the clip's name, such as "ShootType/Parabola" for the flight clips of projectiles.
    /// Returns how many clips it registered; a file that does not read is logged and registers none.
    /// </summary>
    public int AddClipControllers(string json, string source, string prefix)
    {
        VoxelModel model;
        try
        {
            model = VoxelModelReader.Parse(json, source);
        }
        catch (FormatException e)
        {
            Logging.EngineLog.Error(e.Message);
            return 0;
        }
        foreach (var clip in model.Clips)
        {
            Controllers.Register(prefix + clip.Name, AnimatorController.FromClips(prefix + clip.Name, [clip]));
        }
        return model.Clips.Count;
    }

    /// <summary>As <see cref="AddClipControllers"/> from the text resource of that name; a missing resource is logged.</summary>
    public int LoadClipControllers(Assets.ITextAssetSource assets, string resourceName, string prefix)
    {
        if (!assets.TryRead(resourceName, out var text) || text is null)
        {
            Logging.EngineLog.Error($"Clips {resourceName}: no such resource");
            return 0;
        }
        return AddClipControllers(text, resourceName, prefix);
    }
}
