using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Pirate;

/// <summary>
/// A flag's marker on a unit in its aura (one per flag, id "JollyRoger" + the flag's handle), ending with the flag.
/// While a unit bears one it is listed in session "FlagBuffs", until it bears none. A unit other than the Pirate that
/// bears at least the Pirate's "FlagAuraCountValue" markers gets "CaptainBuffShare": the Pirate's own flag factor with
/// the per-flag term scaled by "CaptainBuffShareRateValue", given again whenever it changes.
/// </summary>
public sealed class JollyRoger : UnitBuff
{
    public const string ID = nameof(JollyRoger);
    public const string Share = "CaptainBuffShare";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        KeyedMarks.Set(KVGame.session[Pirate.FlagBuffs], unit.entity[UnitKeys.Handle], true);
        UpdateBuff(unit, buffContext);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext) => UpdateBuff(unit, buffContext);

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        // The unit stays counted while another flag's marker is on it.
        if (Markers(unit, except: buffContext.ID) == 0)
            KeyedMarks.Set(KVGame.session[Pirate.FlagBuffs], unit.entity[UnitKeys.Handle], false);
        unit.RemoveBuff(Share);
    }

    /// <summary>Gives, updates or takes back the captain's share.</summary>
    public static void UpdateBuff(Unit unit, KVEntity buffContext)
    {
        if (WorldUtil.GetWorldHeroUnit(unit.world, Pirate.HeroID) is not { HasEntity: true } pirate
            || pirate.entity[UnitKeys.Handle] == unit.entity[UnitKeys.Handle])
            return;
        var p = pirate.entity;
        if (EntityRead.Has(p, "CaptainBuffShareRateValue") && Markers(unit, except: null) >= EntityRead.Number(p, "FlagAuraCountValue"))
        {
            if (!EntityRead.Has(p, "FlagATKRateValue"))
                return;
            double flags = Pirate.StandingFlags();
            double marked = EntityRead.Child(KVGame.session, Pirate.FlagBuffs) is { } listed && listed.IsExist() && !listed.IsValue ? listed.Count() : 0;
            double v = (KVMath.ToKVRateValue(p["FlagATKRateValue"]) * flags * KVMath.ToKVRateValue(p["CaptainBuffShareRateValue"]) * KVMath.ToKVRate(p["FlagATKRate"]) + 1)
                * 100 * (KVMath.ToKVRateValue(p["JollyRogerATKPerHero"]) * marked + 1);
            bool has = EntityRead.Has(unit.entity[UnitKeys.Buffs], Share);
            if (EntityRead.Has(buffContext, "BuffATKRate") && buffContext["BuffATKRate"].GetDouble() == v && has)
                return;
            buffContext["BuffATKRate"] = v;
            var share = KVEntity.Empty;
            share["BuffATKRate"] = v;
            share["RequireUnitHandle"] = p[UnitKeys.Handle];
            share[UnitKeys.ResetBuff] = true;
            share["Name"] = "STR_Up_Pirate09";
            share[UnitKeys.Icon] = "Sprites/Icons/Ability/icon_pirate9";
            share[UnitKeys.HeroID] = p[UnitKeys.HeroID];
            unit.AddBuff(Share, "ATKRateUp", share);
            return;
        }
        if (EntityRead.Has(buffContext, "BuffATKRate"))
            unit.RemoveBuff(Share);
    }

    /// <summary>The markers on the unit (buffs of this class), leaving out the one of that id.</summary>
    private static int Markers(Unit unit, string? except)
    {
        int n = 0;
        foreach (var buff in EntityRead.Children(unit.entity, UnitKeys.Buffs))
        {
            if (!buff.IsValue && buff[UnitKeys.Buff].ToString() == ID && buff.ID != except)
                n++;
        }
        return n;
    }
}
