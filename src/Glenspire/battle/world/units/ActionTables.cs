using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Battle.World.Units;

/// <summary>
/// The action tables of one game, one per unit bind: "UnitBinds".(bind)."Actions" as tag (in upper case) to a copy
/// of the action of the space "Actions" with its "ActionID" and "Tag" (an id without data gives an action without
/// length or events). Every unit of a bind reads the same table, so a field of monsters of a few kinds reads a few
/// tables; a play never writes into it (it plays an overlay of the table's action, and frame events reach their
/// handlers as lent copies). A table is built on first use and built again once the data is loaded anew.
/// </summary>
internal sealed class ActionTables
{
    private readonly Dictionary<string, KVEntity> _tables = new(StringComparer.Ordinal);
    private KVEntity? _root;

    /// <summary>The table of the unit bind, of the game's current data.</summary>
    public static KVEntity Of(ObjectRuntime runtime, string bind) => runtime.State<ActionTables>().Table(bind);

    private KVEntity Table(string bind)
    {
        var root = KVSystem.GetFileRoot();
        if (!ReferenceEquals(root, _root))
        {
            _tables.Clear();
            _root = root;
        }
        if (!_tables.TryGetValue(bind, out var table))
            _tables[bind] = table = Build(bind);
        return table;
    }

    private static KVEntity Build(string bind)
    {
        var table = KVEntity.Empty;
        var binds = KVSystem.GetEntity("UnitBinds", bind)["Actions"];
        if (Utility.IsNullOrFalse(binds))
            return table;
        foreach (var entry in binds)
        {
            string tag = entry.ID!.ToUpperInvariant();
            string id = entry.ToString();
            var data = KVSystem.GetEntity("Actions", id);
            var action = Utility.IsNullOrFalse(data) ? KVEntity.Empty : data.Clone();
            action[UnitKeys.ActionID] = id;
            action[UnitKeys.Tag] = tag;
            table[tag] = action;
        }
        return table;
    }
}
