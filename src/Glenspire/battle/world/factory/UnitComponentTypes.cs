using Glenspire.Battle.World.Units;
using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Battle.World.Factory;

/// <summary>
/// The unit component classes by class name, built once from the class registry, so that the factory can give
/// a unit a behaviour named by its tables and data. A name that no class answers is logged once and skipped.
/// </summary>
public static class UnitComponentTypes
{
    private static readonly HashSet<string> MissingNames = new();
    private static Dictionary<string, Type>? types;

    /// <summary>The table in use, built from the game's registry on first use.</summary>
    public static IReadOnlyDictionary<string, Type> Types => types ?? Build(KVClassRegistry.Default);

    /// <summary>Rebuilds the table from the given registry (tools and tests bring their own classes).</summary>
    public static IReadOnlyDictionary<string, Type> Build(KVClassRegistry registry)
    {
        var table = new Dictionary<string, Type>(StringComparer.Ordinal);
        registry.ForeachTypeof(typeof(UnitComponent), (_, type) =>
        {
            if (type.GetConstructor(Type.EmptyTypes) is not null)
                table.TryAdd(type.Name, type);
        });
        MissingNames.Clear();
        types = table;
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
            if (MissingNames.Add(className))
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
}
