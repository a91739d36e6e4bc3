using Glenspire.Engine.Objects;
using Glenspire.Entity;

namespace Glenspire.Battle.World.Units;

/// <summary>
/// The gate for handler and buff names that come from data ("HitSkill", "NoKillEvent", "KillRangeEvent",
/// "KillEvent", "TargetBuff", a buff context's "Buff", ...). Such a name reaches code only through the registered
/// handler tables of the unit components and buff classes, and never names a lifecycle operation (<see cref="Lifecycle"/>):
/// a name that no class of the running game answers, under itself or its "Before"/"After" phases, is refused, and
/// the first refusal of each name is logged as a warning. The answered names are gathered once per set of tables.
/// </summary>
public static class DataNames
{
    /// <summary>Names of lifecycle operations, which no event of data may reach; the handler tables leave them out.</summary>
    public static readonly IReadOnlySet<string> Lifecycle = new HashSet<string>(StringComparer.Ordinal)
    {
        "OnStart", "OnEnd", "OnUpdate", "OnRefresh", "OnUpdateBehavior", "OnCreated", "OnEnabled", "OnDisabled",
        "OnDestroyed", "OnFrame", "Invoke", "Event",
    };

    /// <summary>Whether a class of the game's tables answers the event name (or one of its phases).</summary>
    public static bool IsAnswered(ObjectRuntime runtime, string name)
    {
        if (name.Length == 0 || Lifecycle.Contains(name))
            return false;
        var names = Known.Of(runtime).Names(runtime);
        return names.Contains(name) || names.Contains("Before" + name) || names.Contains("After" + name);
    }

    /// <summary>
    /// Raises the event named by data on the unit when some class answers it; otherwise refuses it (logged once per
    /// name). An empty name is no event and is not logged. Returns whether the event was raised.
    /// </summary>
    public static bool Raise(Unit unit, KVEntity name, KVEntity? context, string source)
    {
        string text = name.ToString();
        if (text.Length == 0 || !unit.HasEntity)
            return false;
        if (!IsAnswered(unit.Runtime, text))
        {
            Refuse(unit.Runtime, "event", text, source);
            return false;
        }
        unit.Event(text, context);
        return true;
    }

    /// <summary>Whether the buff class named by data exists; an unknown one is refused (logged once per name).</summary>
    public static bool CheckBuff(ObjectRuntime runtime, string className, string source)
    {
        if (className.Length > 0 && UnitBuff.Kind(className, runtime, out _) is not null)
            return true;
        Refuse(runtime, "buff class", className, source);
        return false;
    }

    private static void Refuse(ObjectRuntime runtime, string kind, string name, string source)
    {
        if (Known.Of(runtime).Logged.Add(kind + ":" + name))
            KVShared.Log.Warn("The {0} [{1}] named by {2} has no handler in the game: refused", kind, name, source);
    }

    /// <summary>The answered names of one runtime, rebuilt when its tables are replaced; the names already logged.</summary>
    private sealed class Known
    {
        private object? _componentTables;
        private object? _buffTables;
        private HashSet<string> _names = new(StringComparer.Ordinal);

        public HashSet<string> Logged { get; } = new(StringComparer.Ordinal);

        public static Known Of(ObjectRuntime runtime) => runtime.State<Known>();

        public HashSet<string> Names(ObjectRuntime runtime)
        {
            var components = UnitComponent.CacheMethodInfos(runtime);
            object buffs = UnitBuff.TablesIn(runtime);
            if (!ReferenceEquals(components, _componentTables) || !ReferenceEquals(buffs, _buffTables))
            {
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (var className in components.ClassNames)
                    names.UnionWith(components.NamesOf(className));
                var buffHandlers = UnitBuff.HandlersIn(runtime);
                foreach (var className in buffHandlers.ClassNames)
                    names.UnionWith(buffHandlers.NamesOf(className));
                _names = names;
                _componentTables = components;
                _buffTables = buffs;
            }
            return _names;
        }
    }
}
