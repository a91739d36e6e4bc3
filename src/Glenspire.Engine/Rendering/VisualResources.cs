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
}
