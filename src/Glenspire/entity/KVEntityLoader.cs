using Glenspire.Engine;

namespace Glenspire.Entity;

/// <summary>
/// Base of the data loaders: reads every data file and merges them into one root whose first level is
/// the space and whose second the id. A root preloaded once is shared by every loader of the current
/// runtime from then on.
/// </summary>
public class KVEntityLoader
{
    /// <summary>The preloaded root when there is one, otherwise a fresh <see cref="Load"/>.</summary>
    public KVEntity? LoadRoot() =>
        GameRuntime.CurrentOrNull?.State<Preloaded>() is { Done: true } preloaded ? preloaded.Root : Load();

    /// <summary>Loads once and keeps the root for every loader's <see cref="LoadRoot"/> in the current runtime.</summary>
    public void Preload()
    {
        var preloaded = GameRuntime.Current.State<Preloaded>();
        preloaded.Done = true;
        preloaded.Root = Load();
    }

    public virtual KVEntity? Load() => null;

    public virtual void SaveFile(KVEntity root, string saveFile, bool sort)
    {
    }

    public virtual void SaveRoot(KVEntity root, string rootID, bool sort)
    {
    }

    public virtual void SaveEntity(KVEntity root, KVEntity entity, string spaceID, string entityID, string saveFile, bool sort)
    {
    }

    /// <summary>Called for each entity merged into the root, before it moves there.</summary>
    public virtual void OnSet(string fileName, KVEntity fileSpace, KVEntity entity)
    {
    }

    /// <summary>
    /// Moves each entity of each space of a parsed file into the root. An id the root's space already
    /// holds is logged and skipped whole: the first file that provides an id wins.
    /// </summary>
    public void MergeToRoot(string fileName, KVEntity root, KVEntity? fileRoot)
    {
        if (fileRoot is null)
        {
            return;
        }
        foreach (var space in fileRoot)
        {
            // A value at the top of a file is no space: enumerating it below logs the error that names it.
            if (space.ID is not { } spaceId)
            {
                continue;
            }
            var target = root[spaceId];
            foreach (var entity in space)
            {
                if (entity.ID is not { } id)
                {
                    continue;
                }
                if (target.IsExistChild(id))
                {
                    KVShared.Log.Error("ID duplicated. ID[{0}], {1} is skipped", id, fileName);
                    continue;
                }
                OnSet(fileName, space, entity);
                entity.Move(target, id);
                if (target is KVContainerDangle { Container: { } made })
                {
                    target = made;
                }
            }
        }
    }

    /// <summary>Logs the visible error of a data root that opened with nothing in it.</summary>
    protected static KVEntity CheckNotEmpty(KVEntity root, string source)
    {
        if (!root.IsExist())
        {
            KVShared.Log.Error("Data root is empty: nothing was loaded from {0}", source);
        }
        return root;
    }

    /// <summary>Parses one data file; a failure names the file.</summary>
    protected static KVEntity? ParseFile(string fileName, string text)
    {
        try
        {
            return JsonLoader.LoadJson(text);
        }
        catch (FormatException e)
        {
            throw new FormatException($"Data file {fileName}: {e.Message}", e);
        }
    }

    private sealed class Preloaded
    {
        public bool Done { get; set; }

        public KVEntity? Root { get; set; }
    }
}
