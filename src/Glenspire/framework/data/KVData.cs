using Glenspire.Engine;
using Glenspire.Engine.Objects;
using Glenspire.Entity;

namespace Glenspire.Framework.Data;

/// <summary>
/// The loaded data root of a game, one per runtime, and the reads the lower framework folders make of it (global values,
/// configuration, texts) without reaching the boot. Every read walks the root at the time of the call; a missing space
/// or id, or a read before any data is open, gives a placeholder that reads as 0, empty text and false. The entities
/// handed out are the root's own nodes: writing into one writes into the data root.
/// </summary>
public sealed class KVData
{
    /// <summary>The data of the runtime's game.</summary>
    public static KVData Of(ObjectRuntime runtime) => runtime.State<KVData>();

    /// <summary>The loader chosen at boot, or none.</summary>
    public KVEntityLoader? Loader { get; set; }

    /// <summary>The data space over the loader, or none before boot.</summary>
    public KVEntitySpace? FileSpace { get; set; }

    /// <summary>Whether the data root is open.</summary>
    public bool IsOpen => FileSpace is not null && Loader is not null;

    /// <summary>The data root of this game.</summary>
    public KVEntity Root => FileSpace?.GetRoot() ?? KVEntity.Empty;

    /// <summary>The current game's data root.</summary>
    public static KVEntity GetFileRoot() => Of(GameRuntime.Current).Root;

    /// <summary>root[space][id] of the current game.</summary>
    public static KVEntity GetEntity(string space, string id) => GetFileRoot()[space][id];

    /// <summary>An entity of the space "Configuration".</summary>
    public static KVEntity GetConfig(string id) => GetEntity("Configuration", id);

    /// <summary>An entity of the space "GlobalVariable".</summary>
    public static KVEntity GetGV(string id) => GetEntity("GlobalVariable", id);
}
