using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Text;
using Glenspire.Framework.Time;

namespace Glenspire.Framework.Boot;

/// <summary>
/// The framework's boot steps, each for the runtime it is given: the clocks on the engine's time, the data root, the
/// text-format tags and the managers. The game's boot and the framework's host component run these same steps.
/// </summary>
public static class BootSteps
{
    /// <summary>The clocks of the runtime read its engine time (kept when they already do).</summary>
    public static void UseEngineTime(GameRuntime runtime)
    {
        if (KVTime.SourceOf(runtime) is not EngineTimeSource engine || !engine.Reads(runtime.Time))
            KVTime.UseSource(runtime, new EngineTimeSource(runtime.Time));
    }

    /// <summary>Opens the runtime's data root over <paramref name="loader"/>, replacing any open one.</summary>
    public static KVSystem OpenData(GameRuntime runtime, KVEntityLoader loader) => KVSystemHost.OpenDataRoot(runtime, loader);

    /// <summary>Opens the runtime's data root with a loader of that kind unless one is open (see <see cref="KVSystemHost.OpenDataRoot(Glenspire.Engine.Objects.ObjectRuntime, EntitySpace, string?)"/>).</summary>
    public static KVSystem? OpenData(GameRuntime runtime, EntitySpace kind, string? folder = null) => KVSystemHost.OpenDataRoot(runtime, kind, folder);

    /// <summary>Registers every text-format tag of the registry, then <paramref name="more"/>; a second registration is ignored.</summary>
    public static void RegisterFormatTags(IEnumerable<KVStringOption> more) => KVSystemHost.RegisterFormatTags(more);

    /// <summary>One new instance of every concrete manager class of the registry, in registry (and so tick) order.</summary>
    public static List<KVManager> AllManagers()
    {
        var managers = new List<KVManager>();
        KVSystemUtility.CreateInstanceList(managers);
        return managers;
    }

    /// <summary>Makes <paramref name="managers"/> the runtime's managers and initialises them in order.</summary>
    public static void StartManagers(GameRuntime runtime, IEnumerable<KVManager> managers) => KVManager.Initialize(runtime, managers);
}
