/*
 * Decides whether a buff on this unit has lost something it depends on. The caller passes the buff
 * with flags for the owner keys it holds, and each flag set opens one group of checks, run in a
 * fixed order until one finds a loss. Handles stored in the buff are resolved through the unit's
 * world, then the owner's entity is read for the state the buff relies on. Range checks compare
 * squared distances from this unit's current position, so the answer can change as either side
 * moves.
 */
using System.Numerics;
using Glenspire.Entity;

namespace Glenspire.Battle.World.Units;

public sealed partial class Unit
{
    /// <summary>
    /// The owner checks of a buff: true when the unit, ability, trait, rune set, range or aura that the buff
    /// depends on is gone, so the buff ends. Units are looked up by handle in this unit's world. Only the checks
    /// of the owner keys the buff holds (<see cref="BuffScan.Owners"/>) run.
    /// </summary>
    private bool IsOwnerHandleNull(KVEntity buff, OwnerKeys owners)
    {
        if (owners == OwnerKeys.None)
            return false;
        if ((owners & OwnerKeys.Ability) != 0 && AbilityOwnerGone(buff))
            return true;
        // A trait with no entry on the owner does not end the buff; only an entry whose
        // "ActiveSlot" is null or false does.
        if ((owners & OwnerKeys.Exceed) != 0)
        {
            var owner = UnitOf(buff["ExceedOwnerHandle"]);
            if (owner is null)
                return true;
            var trait = owner.entity["ExceedTraits"][buff["ExceedTraitID"].ToString()];
            if (!Utility.IsNullOrFalse(trait) && Utility.IsNullOrFalse(trait["ActiveSlot"]))
                return true;
        }
        if ((owners & OwnerKeys.RuneSet) != 0)
        {
            var owner = UnitOf(buff["RuneSetOwnerHandle"]);
            if (owner is null || owner.entity["RuneSet"] != buff["RuneSet"])
                return true;
            // As with traits, a missing ability entry is let through here, while one present but
            // not "Checked" ends the buff.
            var abil = owner.entity["RuneSetAbils"][buff["RuneSetAbil"].ToString()];
            if (!Utility.IsNullOrFalse(abil) && Utility.IsNullOrFalse(abil["Checked"]))
                return true;
        }
        if ((owners & OwnerKeys.Range) != 0 && RangeOwnerGone(buff))
            return true;
        if ((owners & OwnerKeys.RequireAll) != 0)
        {
            // One handle that finds no unit is enough to end the buff; an empty list ends nothing.
            foreach (var handle in new KVLiveChildren(buff["RequireUnitHandles"]))
            {
                if (UnitOf(handle) is null)
                    return true;
            }
        }
        if ((owners & OwnerKeys.Require) != 0 && UnitOf(buff["RequireUnitHandle"]) is null)
            return true;
        if ((owners & OwnerKeys.Aura) != 0)
        {
            var owner = UnitOf(buff["AuraOwnerHandle"]);
            if (owner is null || Has(owner.entity, "NoAura"))
                return true;
            if (Has(buff, "Range") && OutOfRange(buff["Range"].GetDouble(), owner.position))
                return true;
        }
        return false;
    }

    private bool AbilityOwnerGone(KVEntity buff)
    {
        var owner = UnitOf(buff["AbilityOwnerHandle"]);
        // Distance may be measured from a different unit than the one holding the ability; without
        // that key the owner serves as both.
        var rangeOwner = Has(buff, "AbilityRangeOwnerHandle") ? UnitOf(buff["AbilityRangeOwnerHandle"]) : owner;
        if (owner is null || rangeOwner is null)
            return true;
        string id = buff["AbilityID"].ToString();
        var hero = owner.entity;
        // One of the four places is enough, but the first and third also need their "Learned" or
        // "Checked" mark.
        bool hasAbility = Has(hero["Abilities"][id], "Learned")
            || !Utility.IsNullOrFalse(hero["AwakenAbilities"][id])
            || Has(hero["RuneSetAbils"][id], "Checked")
            || !Utility.IsNullOrFalse(hero["BadgeStats"][id]);
        if (!hasAbility)
            return true;
        if (Has(buff, "Range") && OutOfRange(buff["Range"].GetDouble(), rangeOwner.position))
            return true;
        return Has(buff, "RangeBuff") && hero["RangeBuff"] != buff["RangeBuff"];
    }

    private bool RangeOwnerGone(KVEntity buff)
    {
        var owner = UnitOf(buff["RangeOwnerHandle"]);
        if (owner is null)
            return true;
        var centre = Has(buff, "RangeOwnerCheckHoldingPosition") ? BattleStats.Current.GetHoldingPosition(owner) : owner.position;
        float d2 = OwnerDistanceSquared(centre);
        var ownerEntity = owner.entity;
        // Both limits come from the owner's entity, not the buff, and are inclusive: with a range
        // of 5 and a minimum of 2, squared distances from 4 to 25 keep the buff.
        if (Has(ownerEntity, "RangeOwnerRange"))
        {
            double range = ownerEntity["RangeOwnerRange"].GetDouble();
            if (range * range < d2)
                return true;
        }
        if (Has(ownerEntity, "RangeOwnerMinRange"))
        {
            double min = ownerEntity["RangeOwnerMinRange"].GetDouble();
            if (d2 < min * min)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Exactly on the edge is still inside: range 3 gives 9, so a squared distance of 9 passes and
    /// 9.5 is out.
    /// </summary>
    private bool OutOfRange(double range, Vector3 centre) => range * range < OwnerDistanceSquared(centre);

    /// <summary>The squared distance in three dimensions from the bearer to an owner's centre.</summary>
    private float OwnerDistanceSquared(Vector3 centre) => Vector3.DistanceSquared(position, centre);

    /// <summary>
    /// Null also when this unit has no world, which the callers treat as the owner being gone.
    /// </summary>
    private Unit? UnitOf(KVEntity handle) => world?.GetUnit(handle.GetInt());

    private static bool Has(KVEntity entity, string key) => EntityRead.Has(entity, key);
}
