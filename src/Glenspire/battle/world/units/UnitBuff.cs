using Glenspire.Engine;
using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Battle.World.Units;

/// <summary>
/// Base of every buff kind. One shared, stateless instance per concrete class serves every unit: all state of
/// a live buff is in its buff context, the entry "Buffs".&lt;id&gt; of the bearer's entity. Besides the four
/// operations below, a buff class answers unit events with public operations named after the event that take
/// exactly (<see cref="Unit"/> bearer, <see cref="KVEntity"/> buff context, <see cref="KVEntity"/> event context).
/// </summary>
public abstract class UnitBuff
{
    private static readonly Type[] HandlerShape = [typeof(Unit), typeof(KVEntity), typeof(KVEntity)];

    // The game's own tables never change once built, so every runtime that uses them shares them.
    private static readonly Lazy<Tables> DefaultTables = new(() => Build(KVClassRegistry.Default));

    /// <summary>The buff has started on the bearer (it runs once per start, again after a restart).</summary>
    public abstract void OnStart(Unit unit, KVEntity buffContext);

    /// <summary>One frame of the running buff, after its countdown and owner checks.</summary>
    public abstract void OnUpdate(Unit unit, KVEntity buffContext);

    /// <summary>The buff ends; undo what <see cref="OnStart"/> did.</summary>
    public abstract void OnEnd(Unit unit, KVEntity buffContext);

    /// <summary>The live buff was given again under its id; "DurationLeft" holds the duration before the refresh.</summary>
    public virtual void OnRefresh(Unit unit, KVEntity buffContext)
    {
    }

    /// <summary>
    /// Chooses the game's buff tables for the current runtime: one instance of every concrete buff class of our
    /// code by class name, and the event handlers of each class. Runs at game start; the tables are also chosen
    /// on first use.
    /// </summary>
    public static void Init() => S.Tables = DefaultTables.Value;

    /// <summary>Builds the current runtime's buff tables from the classes of the given registry (tools and tests bring their own).</summary>
    public static void Init(KVClassRegistry registry) => S.Tables = Build(registry);

    /// <summary>The event handlers of the buff classes.</summary>
    public static UnitHandlerTable<Action<Unit, KVEntity, KVEntity>> Handlers => Methods;

    private static Dictionary<string, UnitBuff> Buffs => Current.Buffs;

    private static UnitHandlerTable<Action<Unit, KVEntity, KVEntity>> Methods => Current.Methods;

    private static Tables Current => S.Tables ??= DefaultTables.Value;

    private static Tables TablesOf(ObjectRuntime runtime)
    {
        var inUse = runtime.State<InUse>();
        return inUse.Tables ??= DefaultTables.Value;
    }

    private static InUse S => GameRuntime.Current.State<InUse>();

    /// <summary>Whether a buff class of that name exists.</summary>
    public static bool IsRegistered(string buffName) => Buffs.ContainsKey(buffName);

    /// <summary>The event names the buff class answers; empty for an unknown class.</summary>
    public static IReadOnlyList<string> HandlerNames(string buffName) => Methods.NamesOf(buffName);

    /// <summary>The event handlers of the buff class by event name, each bound to the class's shared instance.</summary>
    public static IReadOnlyDictionary<string, Action<Unit, KVEntity, KVEntity>> HandlersOf(string buffName) => Methods.HandlersOf(buffName);

    public static void Start(string buffName, Unit unit, KVEntity buffContext)
    {
        if (Find(buffName, unit) is { } buff)
            buff.OnStart(unit, buffContext);
    }

    public static void Refresh(string buffName, Unit unit, KVEntity buffContext)
    {
        if (Find(buffName, unit) is { } buff)
            buff.OnRefresh(unit, buffContext);
    }

    public static void Update(string buffName, Unit unit, KVEntity buffContext)
    {
        if (Find(buffName, unit) is { } buff)
            buff.OnUpdate(unit, buffContext);
    }

    public static void End(string buffName, Unit unit, KVEntity buffContext)
    {
        if (Find(buffName, unit) is { } buff)
            buff.OnEnd(unit, buffContext);
    }

    /// <summary>
    /// Runs the handler named <paramref name="ev"/> of the buff class <paramref name="buff"/>. Nothing when the
    /// unit was removed, the class is unknown or it has no such handler.
    /// </summary>
    public static void Event(string ev, string buff, Unit unit, KVEntity buffContext, KVEntity context)
    {
        if (Find(buff, unit) is null)
            return;
        if (TablesOf(unit.Runtime).Methods.Find(buff, ev) is { } handler)
            handler(unit, buffContext, context);
    }

    /// <summary>
    /// The shared instance of the buff class in the tables of that runtime's game, or null for an unknown class;
    /// <paramref name="tables"/> identifies the tables it came from (they are replaced by <see cref="Init()"/>).
    /// </summary>
    internal static UnitBuff? Kind(string buffName, ObjectRuntime runtime, out object tables)
    {
        var inUse = TablesOf(runtime);
        tables = inUse;
        return inUse.Buffs.GetValueOrDefault(buffName);
    }

    /// <summary>The event handlers of the buff classes in the tables of that runtime's game.</summary>
    internal static UnitHandlerTable<Action<Unit, KVEntity, KVEntity>> HandlersIn(ObjectRuntime runtime) => TablesOf(runtime).Methods;

    /// <summary>The object identifying the tables that runtime's game uses now (see <see cref="Kind"/>).</summary>
    internal static object TablesIn(ObjectRuntime runtime) => TablesOf(runtime);

    // The tables of the unit's own runtime, reached without asking which runtime is current.
    private static UnitBuff? Find(string buffName, Unit unit)
    {
        if (!unit.HasEntity)
            return null;
        return TablesOf(unit.Runtime).Buffs.GetValueOrDefault(buffName);
    }

    private static Tables Build(KVClassRegistry registry)
    {
        var table = new Dictionary<string, UnitBuff>();
        KVSystemUtility.CreateInstanceDictionary(registry, table);
        // Each handler is bound once to its class's shared instance.
        var handlers = UnitHandlerTable<Action<Unit, KVEntity, KVEntity>>.Build<UnitBuff>(registry, HandlerShape,
            (type, method) => method.IsStatic
                ? method.CreateDelegate<Action<Unit, KVEntity, KVEntity>>()
                : method.CreateDelegate<Action<Unit, KVEntity, KVEntity>>(table[type.Name]));
        return new Tables(table, handlers);
    }

    private sealed record Tables(Dictionary<string, UnitBuff> Buffs, UnitHandlerTable<Action<Unit, KVEntity, KVEntity>> Methods);

    /// <summary>The tables a runtime uses.</summary>
    private sealed class InUse
    {
        public Tables? Tables { get; set; }
    }
}
