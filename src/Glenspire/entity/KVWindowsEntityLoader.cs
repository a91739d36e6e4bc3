namespace Glenspire.Entity;

/// <summary>
/// Loads every "*.json" file of a data folder and its subfolders (in ordinal order of their relative
/// paths, so the first-file-wins rule is the same on every machine), and writes data files back.
/// Files are reached only through an <see cref="IDataFolder"/>.
/// </summary>
public sealed class KVWindowsEntityLoader : KVEntityLoader
{
    private readonly IDataFolder _files;

    /// <summary>File name to the dotted keys ("Space.Id") of the entities it provided, in merge order.</summary>
    public readonly Dictionary<string, List<string>> fileToEntity = new(StringComparer.Ordinal);

    /// <summary>Dotted key ("Space.Id") to the file that provided it.</summary>
    public readonly Dictionary<string, string> entityToFile = new(StringComparer.Ordinal);

    /// <param name="dataPath">The data folder; a platform path separator is added when it ends in none.</param>
    /// <param name="files">The file access; the machine's own file system when omitted.</param>
    public KVWindowsEntityLoader(string dataPath, IDataFolder? files = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataPath);
        this.dataPath = dataPath.EndsWith('/') || dataPath.EndsWith('\\') ? dataPath : dataPath + Path.DirectorySeparatorChar;
        _files = files ?? LocalDataFolder.Instance;
    }

    /// <summary>The data folder, always ending in a path separator.</summary>
    public string dataPath { get; }

    public override KVEntity? Load()
    {
        var root = KVEntity.Empty;
        if (!_files.DirectoryExists(dataPath))
        {
            KVShared.Log.Error("Cant Find Data Path {0}", Path.Combine(_files.CurrentDirectory, dataPath));
            return root;
        }
        var names = _files.FindFiles(dataPath, "*.json")
            .Select(path => path.StartsWith(dataPath, StringComparison.Ordinal) ? path[dataPath.Length..] : path)
            .Order(StringComparer.Ordinal)
            .ToList();
        foreach (var name in names)
        {
            var text = _files.ReadAllText(dataPath + name);
            MergeToRoot(name, root, ParseFile(name, text));
        }
        return CheckNotEmpty(root, dataPath);
    }

    public override void OnSet(string fileName, KVEntity fileSpace, KVEntity entity)
    {
        var key = string.Concat(fileSpace.ID, ".", entity.ID);
        if (!fileToEntity.TryGetValue(fileName, out var keys))
        {
            fileToEntity[fileName] = keys = [];
        }
        keys.Add(key);
        entityToFile[key] = fileName;
    }

    public override void SaveFile(KVEntity root, string saveFile, bool sort)
    {
        if (!fileToEntity.TryGetValue(saveFile, out var keys))
        {
            KVShared.Log.Error(saveFile + " is not in fileToEntity Dic");
            return;
        }
        foreach (var space in keys.Select(SpaceOf).Distinct(StringComparer.Ordinal).ToList())
        {
            SaveToFile(root, KVEntity.Empty, space, saveFile, sort);
        }
    }

    public override void SaveEntity(KVEntity root, KVEntity entity, string spaceID, string entityID, string saveFile, bool sort)
    {
        var key = string.Concat(spaceID, ".", entityID);
        if (entityToFile.TryGetValue(key, out var known))
        {
            saveFile = known;
        }
        var saveEntity = KVEntity.Empty;
        saveEntity[spaceID][entityID] = entity;
        SaveToFile(root, saveEntity, key, saveFile, sort);
    }

    public override void SaveRoot(KVEntity root, string rootID, bool sort)
    {
        var files = new List<string>();
        foreach (var entity in root[rootID])
        {
            if (entityToFile.TryGetValue(string.Concat(rootID, ".", entity.ID), out var file) && !files.Contains(file))
            {
                files.Add(file);
            }
        }
        foreach (var file in files)
        {
            SaveToFile(root, KVEntity.Empty, rootID, file, sort);
        }
    }

    private void SaveToFile(KVEntity root, KVEntity saveEntity, string entityID, string saveFile, bool sort)
    {
        if (fileToEntity.TryGetValue(saveFile, out var keys))
        {
            foreach (var key in keys)
            {
                if (key == entityID)
                {
                    continue;
                }
                var space = SpaceOf(key);
                var id = key[(space.Length + 1)..];
                saveEntity[space][id] = root[space][id];
            }
        }
        if (saveFile.Contains(".json", StringComparison.Ordinal))
        {
            _files.WriteAllText(dataPath + saveFile, JsonLoader.SaveToJson(saveEntity, sort));
        }
    }

    private static string SpaceOf(string key)
    {
        int dot = key.IndexOf('.');
        return dot < 0 ? key : key[..dot];
    }
}
