namespace Glenspire.Entity;

/// <summary>The merged data root of a loader, by space and id. Absent spaces and ids give placeholders.</summary>
public sealed class KVEntitySpace
{
    private readonly KVEntityLoader _entityLoader;
    private KVEntity _root;

    public KVEntitySpace(KVEntityLoader loader)
    {
        _entityLoader = loader;
        _root = loader.LoadRoot() ?? KVEntity.Empty;
    }

    public KVEntityLoader entityLoader => _entityLoader;

    public KVEntity GetRoot() => _root;

    public KVEntity GetEntities(string space) => _root[space];

    public KVEntity GetEntity(string space, string id) => _root[space][id];

    /// <summary>Writes one data file back, then reloads the root from the files.</summary>
    public void SaveFile(string saveFile, bool sort)
    {
        _entityLoader.SaveFile(_root, saveFile, sort);
        Reload();
    }

    /// <summary>Writes back every file holding entities of a space, then reloads the root from the files.</summary>
    public void SaveRoot(string rootID, bool sort)
    {
        _entityLoader.SaveRoot(_root, rootID, sort);
        Reload();
    }

    /// <summary>Writes one entity into its file, then reloads the root from the files.</summary>
    public void SaveEntity(KVEntity entity, string spaceID, string entityID, string saveFile, bool sort)
    {
        _entityLoader.SaveEntity(_root, entity, spaceID, entityID, saveFile, sort);
        Reload();
    }

    private void Reload() => _root = _entityLoader.Load() ?? KVEntity.Empty;
}
