using Glenspire.Battle.World.Units;
using Glenspire.Engine;
using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Battle.World.Factory;

/// <summary>
/// The unit component classes by class name, built once from the class registry, so that the factory can give
/// a unit a behaviour named by its tables and data. A name that no class answers is logged once per runtime and
/// skipped.
/// </summary>
public static class UnitComponentTypes
{
    // The game's own table never changes once built, so every runtime that uses it shares it.
    private static readonly Lazy<Dictionary<string, Type>> DefaultTypes = new(() => Table(KVClassRegistry.Default));

    /// <summary>The table the current runtime uses, the one of the game's registry unless another was built.</summary>
    public static IReadOnlyDictionary<string, Type> Types => S.Types ??= DefaultTypes.Value;

    private static InUse S => GameRuntime.Current.State<InUse>();

    /// <summary>Rebuilds the current runtime's table from the given registry (tools and tests bring their own classes).</summary>
    public static IReadOnlyDictionary<string, Type> Build(KVClassRegistry registry)
    {
        var state = S;
        var table = Table(registry);
        state.MissingNames.Clear();
        state.Types = table;
        return table;
    }

    private static Dictionary<string, Type> Table(KVClassRegistry registry)
    {
        var table = new Dictionary<string, Type>(StringComparer.Ordinal);
        registry.ForeachTypeof(typeof(UnitComponent), (_, type) =>
        {
            if (type.GetConstructor(Type.EmptyTypes) is not null)
                table.TryAdd(type.Name, type);
        });
        return table;
    }

    /// <summary>Whether a class of that name exists.</summary>
    public static bool Exists(string className) => Types.ContainsKey(className);

    /// <summary>
    /// Adds a component of the named class to the unit's object unless the object has one of that class already;
    /// returns the new or existing component, or null for a name no class answers (logged once).
    /// </summary>
    public static Component? Add(Unit unit, string className)
    {
        if (!Types.TryGetValue(className, out var type))
        {
            if (S.MissingNames.Add(className))
                KVShared.Log.Warn("No unit component class [{0}]", className);
            return null;
        }
        foreach (var component in unit.GameObject.Components)
        {
            if (component.GetType() == type)
                return component;
        }
        return unit.GameObject.AddComponent(type);
    }

    /// <summary>Whether the unit's object carries a component of the named class.</summary>
    public static bool Has(Unit unit, string className) =>
        unit.GameObject.Components.Any(c => c.GetType().Name == className);

    private sealed class InUse
    {
        public IReadOnlyDictionary<string, Type>? Types { get; set; }

        public HashSet<string> MissingNames { get; } = new(StringComparer.Ordinal);
    }
}
