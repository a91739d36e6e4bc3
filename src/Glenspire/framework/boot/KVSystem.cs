using System.Diagnostics.CodeAnalysis;
using Glenspire.Engine;
using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework.Data;
using Glenspire.Framework.Text;
using Glenspire.Framework.Time;

namespace Glenspire.Framework.Boot;

/// <summary>
/// The access point to the loaded data files: one entity by space and id, a whole space, the spaces
/// "Configuration" and "GlobalVariable", text templates and the current time. Created once per runtime by
/// the boot; the loader and the data root belong to the current runtime. Every read walks the data root at the time of the call; a missing space or id,
/// or a read before any data is open, gives a placeholder that reads as 0, empty text and false. The
/// entities handed out are the root's own nodes: writing into one writes into the data root.
/// </summary>
public sealed partial class KVSystem
{
    /// <summary>Stores the loader and opens the data root from it (the preloaded root when there is one).</summary>
    public KVSystem(KVEntityLoader loader)
        : this(GameRuntime.Current, loader)
    {
    }

    /// <summary>The same in the game of <paramref name="runtime"/>.</summary>
    public KVSystem(ObjectRuntime runtime, KVEntityLoader loader)
    {
        _data = KVData.Of(runtime);
        _data.Loader = loader;
        Reload();
    }

    private readonly KVData _data;

    /// <summary>The loader chosen at boot, or none.</summary>
    public static KVEntityLoader? loader => S.Loader;

    /// <summary>The data space over the loader, or none before boot.</summary>
    public static KVEntitySpace? fileSpace => S.FileSpace;

    /// <summary>Whether the data root is open.</summary>
    public static bool Inititialized => S.IsOpen;

    private static KVData S => KVData.Of(GameRuntime.Current);

    /// <summary>The game's current time: the installed provider's (the client clock), set from the server's replies.</summary>
    public static DateTime Now
    {
        get => KVDateTimeUtil.KVDateTime.Now;
        set => KVDateTimeUtil.KVDateTime.Now = value;
    }

    /// <summary>Replaces the data space with a new one over the stored loader.</summary>
    public void Reload()
    {
        var state = _data;
        if (state.Loader is null)
            return;
        state.FileSpace = new KVEntitySpace(state.Loader);
        KVShared.Log.Info("FileSpace Reload");
    }

    /// <summary>The data root.</summary>
    public static KVEntity GetFileRoot() => KVData.GetFileRoot();

    /// <summary>root[space][id].</summary>
    public static KVEntity GetEntity(string space, string id) => GetFileRoot()[space][id];

    /// <summary>root[space]: the container of every id of the space.</summary>
    public static KVEntity GetEntities(string space) => GetFileRoot()[space];

    /// <summary>An entity of the space "Configuration".</summary>
    public static KVEntity GetConfig(string id) => KVData.GetConfig(id);

    /// <summary>An entity of the space "GlobalVariable".</summary>
    public static KVEntity GetGV(string id) => KVData.GetGV(id);

    /// <summary>Writes the entity back into its data file and reloads the root (desktop loader only).</summary>
    public static void SaveEntity(KVEntity entity, string spaceID, string entityID, string saveFile, bool sort) =>
        S.FileSpace?.SaveEntity(entity, spaceID, entityID, saveFile, sort);

    /// <summary>
    /// The template expanded against the context; before the data is open the text comes back unchanged.
    /// A null template gives null, whether or not the data is open.
    /// </summary>
    [return: NotNullIfNotNull(nameof(str))]
    public static string? GetString(string? str, KVEntity context) => KVStringUtil.Expand(str, context);
}
