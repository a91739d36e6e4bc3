using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes;

/// <summary>
/// A hero's synergy with partner heroes named by literal id or by its columns ("SynergyHero1" to "SynergyHero3"),
/// looked up every frame (<see cref="WorldUtil.GetWorldHeroUnit"/>). A kept synergy stores a record on the giver
/// (the partner columns and the values it was given with); while the partners stay and the record equals the
/// columns nothing happens; a changed value or a missing partner takes the buffs off the partners the record names
/// and deletes the record, and once every partner is back the buffs go on again (restarted, "ResetBuff"). Synergy
/// buffs carry the giver's handle ("RequireUnitHandle", and "AbilityOwnerHandle" with the ability), so they also
/// end by the owner checks when the giver leaves.
/// </summary>
public static class SynergyTracker
{
    /// <summary>The three partner columns.</summary>
    public static readonly string[] Columns = ["SynergyHero1", "SynergyHero2", "SynergyHero3"];

    /// <summary>The heroes named by the giver's columns, or null when a column is empty or its hero is not in the world.</summary>
    public static List<Unit>? Partners(IWorld? world, KVEntity giver, params string[] columns)
    {
        var found = new List<Unit>(columns.Length);
        foreach (var column in columns)
        {
            if (Partner(world, EntityRead.Text(giver, column)) is not { } hero)
                return null;
            found.Add(hero);
        }
        return found;
    }

    /// <summary>The first hero of that id in the world, or null (also for an empty id).</summary>
    public static Unit? Partner(IWorld? world, string heroID) =>
        heroID.Length > 0 && WorldUtil.GetWorldHeroUnit(world, heroID) is { HasEntity: true } hero ? hero : null;

    /// <summary>
    /// Keeps one synergy in step with the giver's columns: <paramref name="record"/> is the giver's record key,
    /// <paramref name="columns"/> the partner columns (the first decides whether the synergy exists at all),
    /// <paramref name="values"/> pairs a record key with the column it copies; the partners get the buff
    /// <paramref name="buffID"/> of <paramref name="buffClass"/> with the context <paramref name="context"/> builds
    /// (one context, cloned by each add). True when the buffs were put on this call.
    /// </summary>
    public static bool Keep(Unit giver, string record, string[] columns, (string Record, string Column)[] values,
        string buffID, string buffClass, Func<KVEntity> context)
    {
        var e = giver.entity;
        if (!EntityRead.Has(e, columns[0]))
        {
            if (EntityRead.Has(e, record))
                Remove(giver, record, columns, buffID);
            return false;
        }
        var partners = Partners(giver.world, e, columns);
        bool changed = false;
        foreach (var (recordKey, column) in values)
        {
            if (e[record][recordKey] != e[column])
                changed = true;
        }
        if (!changed && partners is not null)
            return false;
        Remove(giver, record, columns, buffID);
        if (partners is null)
            return false;
        var kept = e[record];
        foreach (var column in columns)
            kept[column] = e[column];
        foreach (var (recordKey, column) in values)
            kept[recordKey] = e[column];
        var buff = context();
        buff["ResetBuff"] = true;
        foreach (var partner in partners)
            partner.AddBuff(buffID, buffClass, buff);
        return true;
    }

    /// <summary>Takes the buff off the partners the record names that are in the world and deletes the record.</summary>
    public static void Remove(Unit giver, string record, string[] columns, string buffID)
    {
        if (!giver.HasEntity)
            return;
        var e = giver.entity;
        if (EntityRead.Child(e, record) is { } kept && kept.IsExist())
        {
            foreach (var column in columns)
                Partner(giver.world, EntityRead.Text(kept, column))?.RemoveBuff(buffID);
        }
        e[record] = false;
    }

    /// <summary>Ties a buff context to its giver: "RequireUnitHandle", and with an ability "AbilityOwnerHandle" and "AbilityID".</summary>
    public static KVEntity OwnedBy(KVEntity buff, Unit giver, string? abilityID = null)
    {
        var handle = giver.entity[UnitKeys.Handle];
        buff["RequireUnitHandle"] = handle;
        if (abilityID is not null)
        {
            buff["AbilityOwnerHandle"] = handle;
            buff["AbilityID"] = abilityID;
        }
        return buff;
    }
}
