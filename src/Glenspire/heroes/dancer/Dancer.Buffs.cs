using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Dancer;

public sealed partial class Dancer
{
    private const string SideBuffName = "STR_RelicTraits_Dancer01_Name";
    private const string SideBuffIcon = "Sprites/Icons/Relics/buff_dancer_OpenChasse";

    /// <summary>The defense type each attack type beats, which "Dance3" forces on the monsters; none for another type.</summary>
    private static string BeatenDefense(string atkType) => atkType switch
    {
        "Melee" => "Medium",
        "Ranged" => "Light",
        "Magic" => "Heavy",
        _ => "",
    };

    /// <summary>
    /// The power factor of the dance: the synergy rate while both synergy heroes are on the field, the rate of
    /// "OtherDancePowerRate" for a kind not yet finished in this bar, and "DanceTypeEnhanceRateValue" percent per
    /// distinct kind in the bar.
    /// </summary>
    internal double DancePower(KVEntity dance)
    {
        var e = entity;
        double p = 1;
        if (Has(e, DancerKeys.DanceSynergyOn))
            p *= KVMath.ToKVRate(e["SynergyDancePowerRate"]);
        if (Has(e, DancerKeys.OtherDancePowerRate) && !e[DancerKeys.PerfectBeatAlreadyDance].IsExistChild(dance[DancerKeys.DanceAction].ToString()))
            p *= KVMath.ToKVRate(e[DancerKeys.OtherDancePowerRate]);
        if (Has(e, "DanceTypeEnhanceRateValue"))
            p *= 1 + e["DanceTypeEnhanceRateValue"].GetDouble() * 0.01 * e[DancerKeys.DanceTypeCountValue].GetDouble();
        return p;
    }

    /// <summary>The buff context of the dance: its buff class and value by kind, its display keys and owner checks.</summary>
    internal KVEntity GetCurrentDanceBuffEntity(KVEntity dance)
    {
        var e = entity;
        var ctx = KVEntity.Empty;
        ctx[DancerKeys.BuffKey] = dance.ID;
        ctx["BuffEffect"] = dance["RangeBuffEffect"];
        ctx["BuffEffectContext"]["Priority"] = "High";
        ctx["BuffEffectContext"]["NoBindRotate"] = true;
        ctx["Name"] = dance["Name"];
        ctx[UnitKeys.Icon] = dance[UnitKeys.Icon];
        ctx[UnitKeys.HeroID] = dance[UnitKeys.HeroID];
        string kind = dance[DancerKeys.DanceAction].ToString();
        string buff;
        switch (kind)
        {
            case "Dance1":
                ctx["DamageRate"] = e["DanceDamageRate"].GetDouble() * DancePower(dance);
                ctx[DancerKeys.BuffPower] = ctx["DamageRate"].GetDouble();
                buff = "Trance";
                if (Has(e, "TranceSpeedRate"))
                    ctx["SpeedRate"] = e["TranceSpeedRate"].GetDouble() * KVMath.ToKVRate(e["RuneTranceSpeedRate"]);
                break;
            case "Dance2":
                ctx["BuffATKRate"] = e[DancerKeys.DanceATKRate].GetDouble() * KVMath.ToKVRate(e["Dance2ATKRate"]) * DancePower(dance);
                ctx[DancerKeys.BuffPower] = ctx["BuffATKRate"].GetDouble();
                buff = "ATKRateUp";
                break;
            case "Dance3":
                ctx[DancerKeys.DanceDefenseType] = ForcedDefenseType();
                ctx[DancerKeys.BuffPower] = ctx[DancerKeys.DanceDefenseType];
                buff = "Changing";
                break;
            case "Dance4":
                ctx["BuffATKSpeedBonus"] = e[DancerKeys.DanceATKSpeedBonus].GetDouble() * DancePower(dance);
                ctx[DancerKeys.BuffPower] = ctx["BuffATKSpeedBonus"].GetDouble();
                buff = "ATKSpeedBonusUp";
                break;
            default:
                return ctx;
        }
        ctx[DancerKeys.BuffName] = buff;
        ctx["AbilityOwnerHandle"] = e[UnitKeys.Handle];
        ctx["AbilityID"] = dance.ID;
        if (kind is "Dance1" or "Dance3" && !Has(e, DancerKeys.DanceCompatibilityDamageRate))
            ctx[UnitKeys.IsDebuff] = true;
        return ctx;
    }

    // The attack type stays chosen until the dance ends; it is drawn again when it is no longer among the most placed.
    private string ForcedDefenseType()
    {
        var e = entity;
        var major = KVGame.session[DancerKeys.MajorATKType];
        if (!Has(e, DancerKeys.MajorATKType) || !major.IsExistChild(e[DancerKeys.MajorATKType].ToString()))
        {
            var types = major.IsValue ? [] : major.Select(t => t.ID!).ToList();
            e[DancerKeys.MajorATKType] = types.Count == 0 ? KVEntity.Empty : types[HeroChance.Range(0, types.Count)];
        }
        return BeatenDefense(e[DancerKeys.MajorATKType].ToString());
    }

    /// <summary>
    /// Gives the running dance's buff to the units in the dance range: while dancing a copy that holds while the
    /// unit stays in range, else (the finish) a timed after-dance copy. Resonant units get the stronger copy; a
    /// unit that holds the same power already is left alone. Heroes in range also get "Acceleration" and monsters
    /// "Tacet" when the Dancer has those upgrades.
    /// </summary>
    public void ApplyDanceBuff(bool isDancing)
    {
        var e = entity;
        if (FirstRunning(e) is not { } dance || unit is not { } self)
            return;
        double range = e[DancerKeys.DanceOverallRangeValue].GetDouble();
        string condition = dance[DancerKeys.BuffCondition].ToString();
        var (first, summons) = Receivers(condition, range);
        if (isDancing)
            e["RangeOwnerRange"] = range;
        else
            e["RangeOwnerRange"] = false;

        var ctx = GetCurrentDanceBuffEntity(dance);
        ctx[UnitKeys.ResetBuff] = true;
        ctx["BuffEffect"] = dance["RangeBuffEffect"];
        if (isDancing)
            ctx["RangeOwnerHandle"] = e[UnitKeys.Handle];
        else
            ctx[UnitKeys.Duration] = e[DancerKeys.AfterDanceDurationValue].GetDouble() + e["FanServiceDurationValue"].GetDouble();
        var strong = ctx.Clone();
        if (Has(e, DancerKeys.AfterDancePowerRate))
        {
            foreach (var key in (string[])["DamageRate", "BuffATKRate", "BuffATKSpeedBonus"])
            {
                if (!Has(strong, key))
                    continue;
                strong[key] = strong[key].GetDouble() * KVMath.ToKVRate(e[DancerKeys.AfterDancePowerRate]);
                strong[DancerKeys.BuffPower] = strong[key].GetDouble();
                break;
            }
        }

        var given = new List<Unit>(first.Count);
        foreach (var target in first)
        {
            if (target == self || target.CheckMonsterImmuned())
                continue;
            given.Add(target);
            Give(target, ctx, strong, isDancing);
        }
        foreach (var summon in summons)
            Give(summon, ctx, strong, isDancing);

        if (condition == "Hero" && Has(e, DancerKeys.DanceActiveAChargeBonus))
            GiveSide(given, DancerKeys.AccelerationBuff, AccelerationContext());
        if (condition == "Monster" && Has(e, DancerKeys.DanceCompatibilityDamageRate))
            GiveSide(given, DancerKeys.TacetBuff, TacetContext());
    }

    private void Give(Unit target, KVEntity ctx, KVEntity strong, bool isDancing)
    {
        var c = Has(target.entity, DancerKeys.ResonanceFlag) ? strong : ctx;
        string key = c[DancerKeys.BuffKey].ToString();
        string buff = c[DancerKeys.BuffName].ToString();
        if (key.Length == 0 || buff.Length == 0)
            return;
        var live = target.entity[UnitKeys.Buffs][key];
        if (isDancing && !Utility.IsNullOrFalse(live) && live[DancerKeys.BuffPower] == c[DancerKeys.BuffPower])
            return;
        if (isDancing)
        {
            string handle = target.entity[UnitKeys.Handle].ToString();
            entity[DancerKeys.DancerBuff][handle] = target.entity[UnitKeys.Handle].GetInt();
        }
        target.AddBuff(key, buff, c);
    }

    private static void GiveSide(List<Unit> units, string id, KVEntity context)
    {
        foreach (var u in units)
        {
            if (!u.entity[UnitKeys.Buffs].IsExistChild(id))
                u.AddBuff(id, id, context);
        }
    }

    private KVEntity AccelerationContext()
    {
        var e = entity;
        var c = SideContext();
        c["ActiveAChargeBonus"] = e[DancerKeys.DanceActiveAChargeBonus];
        c["ActiveRelicChargeBonus"] = e["DanceActiveRelicChargeBonus"];
        c["AccelerationChargeRate"] = e["AccelerationChargeRate"];
        return c;
    }

    private KVEntity TacetContext()
    {
        var c = SideContext();
        c["BuffCompatibilityDamageRate"] = entity[DancerKeys.DanceCompatibilityDamageRate];
        return c;
    }

    private KVEntity SideContext()
    {
        var e = entity;
        var c = KVEntity.Empty;
        c["RangeOwnerHandle"] = e[UnitKeys.Handle];
        c["Name"] = SideBuffName;
        c[UnitKeys.Icon] = SideBuffIcon;
        c[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        return c;
    }

    /// <summary>Removes the dance buff and the side buffs from the units that got them during this dance; after-dance copies run out by themselves.</summary>
    public void RemoveBuffs()
    {
        var e = entity;
        string id = FirstRunning(e)?.ID ?? "";
        foreach (var handle in EntityRead.Children(e, DancerKeys.DancerBuff))
        {
            if (world?.GetUnit(handle.GetInt()) is not { } u)
                continue;
            if (id.Length > 0)
                u.RemoveBuff(id);
            if (Has(e, DancerKeys.DanceActiveAChargeBonus))
                u.RemoveBuff(DancerKeys.AccelerationBuff);
            if (Has(e, DancerKeys.DanceCompatibilityDamageRate))
                u.RemoveBuff(DancerKeys.TacetBuff);
        }
        e[DancerKeys.DancerBuff] = false;
    }

    /// <summary>
    /// At a dance's start the units in range (monsters, heroes but the Dancer, summons) begin to appreciate it;
    /// at its finish those then in range hear "EndDance", which turns an appreciation into resonance.
    /// </summary>
    public void Resonance(bool isDanceStart)
    {
        var e = entity;
        if (unit is not { } self)
            return;
        double range = e[DancerKeys.DanceOverallRangeValue].GetDouble();
        var units = new List<Unit>();
        units.AddRange(WorldUtil.GetRangeBuffTarget(world, "Monster", range, "Monster", self.position, false));
        units.AddRange(WorldUtil.GetRangeBuffTarget(world, "Hero", range, "Hero", self.position, false).Where(h => h != self));
        units.AddRange(WorldUtil.GetRangeBuffTarget(world, "Summon", range, "Hero", self.position, false));
        if (!isDanceStart)
        {
            foreach (var u in units)
                u.Event(DancerKeys.EndDance, KVEntity.Empty);
            return;
        }
        // Without the awaken ability the appreciation would fail its ability check at once.
        if (ResonanceAbility(e) is not { } ability)
            return;
        var ctx = KVEntity.Empty;
        ctx["ResonanceDuration"] = e["ResonanceDurationValue"];
        ctx["RangeOwnerHandle"] = e[UnitKeys.Handle];
        ctx["AbilityOwnerHandle"] = e[UnitKeys.Handle];
        ctx["AbilityID"] = ability;
        foreach (var u in units)
            u.AddBuff(DancerKeys.AppreciationBuff, DancerKeys.AppreciationBuff, ctx);
    }

    private static string? ResonanceAbility(KVEntity e)
    {
        foreach (var ability in EntityRead.Children(e, "AwakenAbilities"))
        {
            if (ability["MainStat"].ToString() == DancerKeys.AfterDancePowerRate && ability.ID is { Length: > 0 } id)
                return id;
        }
        return null;
    }

    private (List<Unit> First, List<Unit> Summons) Receivers(string condition, double range)
    {
        var at = unit!.position;
        return condition switch
        {
            "Monster" => (WorldUtil.GetRangeBuffTarget(world, "Monster", range, condition, at, false), []),
            "Hero" => (WorldUtil.GetRangeBuffTarget(world, "Hero", range, condition, at, true),
                WorldUtil.GetRangeBuffTarget(world, "Summon", range, condition, at, true)),
            _ => ([], []),
        };
    }
}
