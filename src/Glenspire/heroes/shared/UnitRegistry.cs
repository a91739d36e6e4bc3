using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes;

/// <summary>
/// The session's registries of live family units ("Beasts", and in later families "Turrets", "Totems", "Freeze",
/// "Flags", "PaladinBuff" ...): one child per registered unit under session &lt;registry&gt;, named by the unit's
/// "Handle" and holding a live link to the unit's "WorldUnit" entry (<see cref="Unit.entityLink"/>), so a reader sees
/// the unit's own keys; a unit outside the session's "WorldUnit" gets a plain record {"Handle"} instead. A unit
/// writes its entry when it starts (<see cref="Register"/>, which keeps an entry already there) and deletes it when
/// it ends (<see cref="Unregister"/>); the number of entries is the live count. Readers skip entries whose unit has
/// left the world (<see cref="Units"/>), so a unit that ended without unregistering never counts as live there.
/// </summary>
public static class UnitRegistry
{
    /// <summary>The Tamer's registered beasts (bears and wolves with their awaken skills, tigers).</summary>
    public const string Beasts = "Beasts";

    /// <summary>Registers the unit under the registry unless it is registered already; true when it wrote the entry.</summary>
    public static bool Register(Unit unit, string registry)
    {
        if (!unit.HasEntity)
            return false;
        string handle = HandleOf(unit);
        if (handle.Length == 0)
            return false;
        var entries = KVGame.session[registry];
        if (entries.IsExistChild(handle))
            return false;
        var link = unit.entityLink;
        if (link.IsExist())
        {
            entries[handle] = link;
        }
        else
        {
            var record = KVEntity.Empty;
            record[UnitKeys.Handle] = unit.entity[UnitKeys.Handle];
            entries[handle] = record;
        }
        return true;
    }

    /// <summary>Deletes the unit's entry (nothing when it has none).</summary>
    public static void Unregister(Unit unit, string registry)
    {
        Unregister(unit.HasEntity ? HandleOf(unit) : "", registry);
    }

    /// <summary>Deletes the entry of that handle (nothing when there is none).</summary>
    public static void Unregister(string handle, string registry)
    {
        if (handle.Length == 0 || EntityRead.Child(KVGame.session, registry) is not { } entries || !entries.IsExistChild(handle))
            return;
        EntityWrite.Clear(entries, handle);
    }

    /// <summary>The unit's "Handle" as text: the text its world files it under, so an entry's key is not made again.</summary>
    private static string HandleOf(Unit unit) => WorldUtil.HandleKey(unit.world, unit.entity);

    /// <summary>Whether the unit has an entry in the registry.</summary>
    public static bool Has(Unit unit, string registry) =>
        unit.HasEntity && EntityRead.Child(KVGame.session, registry) is { } entries && entries.IsExistChild(HandleOf(unit));

    /// <summary>The number of entries: the live count as the units keep it.</summary>
    public static int Count(string registry) =>
        EntityRead.Child(KVGame.session, registry) is { } entries && entries.IsExist() && !entries.IsValue ? entries.Count() : 0;

    /// <summary>The live units of the registry's entries, in entry order; an entry whose unit is gone is skipped.</summary>
    public static List<Unit> Units(IWorld? world, string registry)
    {
        var found = new List<Unit>();
        if (world is null || EntityRead.Child(KVGame.session, registry) is not { } entries || !entries.IsExist() || entries.IsValue)
            return found;
        foreach (var entry in entries)
        {
            if (!int.TryParse(entry.ID, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int handle))
                continue;
            if (world.GetUnit(handle) is { HasEntity: true } unit)
                found.Add(unit);
        }
        return found;
    }
}
