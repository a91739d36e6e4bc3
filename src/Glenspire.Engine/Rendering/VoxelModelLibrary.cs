using Glenspire.Engine.Animation;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Templates;

namespace Glenspire.Engine.Rendering;

/// <summary>
/// The voxel models of the game by name, loaded from the JSON files of a folder (resources/Models).
/// A file that does not read is logged with its fault and skipped; the others still load. Models are
/// read-only once loaded.
/// </summary>
public sealed class VoxelModelLibrary
{
    /// <summary>Prefix of the template names of models.</summary>
    public const string TemplatePrefix = "Models/";

    private readonly Dictionary<string, VoxelModel> _models = new(StringComparer.Ordinal);

    public IReadOnlyCollection<VoxelModel> Models => _models.Values;

    /// <summary>Adds or replaces a model under its name.</summary>
    public void Add(VoxelModel model) => _models[model.Name] = model;

    /// <summary>Reads one model from JSON text and adds it; false (and a log line) when it does not read.</summary>
    public bool AddJson(string json, string source)
    {
        try
        {
            Add(VoxelModelReader.Parse(json, source));
            return true;
        }
        catch (FormatException e)
        {
            EngineLog.Error(e.Message);
            return false;
        }
    }

    /// <summary>Reads the text resource "Models/" + name and adds the model; false (and a log line) when it is missing or does not read.</summary>
    public bool Load(ITextAssetSource assets, string name)
    {
        if (!assets.TryRead(TemplatePrefix + name, out var text) || text is null)
        {
            EngineLog.Error($"Model {name}: no resource {TemplatePrefix}{name}");
            return false;
        }
        return AddJson(text, name);
    }

    /// <summary>Loads every *.json file of a folder (not its subfolders), in name order; returns how many loaded.</summary>
    public int LoadFolder(string folder)
    {
        if (!Directory.Exists(folder))
        {
            EngineLog.Warn($"Model folder {folder} does not exist");
            return 0;
        }
        var loaded = 0;
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            string text;
            try
            {
                text = File.ReadAllText(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"Model {file}: cannot be read ({e.Message})");
                continue;
            }
            if (AddJson(text, Path.GetFileNameWithoutExtension(file)))
            {
                loaded++;
            }
        }
        return loaded;
    }

    /// <summary>
    /// Registers every model as the object template "Models/" + its name, so a unit template can name its
    /// model and instantiate it by name.
    /// </summary>
    public void RegisterTemplates(TemplateRegistry templates)
    {
        foreach (var model in _models.Values)
        {
            templates.Register(TemplatePrefix + model.Name, root => VoxelModelBuilder.Build(root, model));
        }
    }

    /// <summary>Prefix of the controller names of model clips.</summary>
    public const string ControllerPrefix = "Anims/";

    /// <summary>
    /// Registers every clip of every model as a controller of one state (named after the clip) under
    /// "Anims/" + model name + "/" + clip name, e.g. "Anims/Knight/Idle".
    /// </summary>
    public void RegisterControllers(AnimatorControllerLibrary controllers)
    {
        foreach (var model in _models.Values)
        {
            foreach (var clip in model.Clips)
            {
                controllers.Register($"{ControllerPrefix}{model.Name}/{clip.Name}", AnimatorController.FromClips($"{model.Name}/{clip.Name}", [clip]));
            }
        }
    }

    /// <summary>The model of that name, or null (logged).</summary>
    public VoxelModel? Find(string name)
    {
        if (_models.TryGetValue(name, out var m))
        {
            return m;
        }
        EngineLog.Warn($"No voxel model named '{name}'");
        return null;
    }
}
