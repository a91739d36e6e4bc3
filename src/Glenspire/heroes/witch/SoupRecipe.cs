using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Witch;

/// <summary>
/// The soup of one explosion, from the cauldron's values and what it stored: "BuffATKRate" = "SoupATKRate" with the
/// most-stored bonus (per essence of the largest count), the explosion rates, the per-monster-hit bonus and the
/// all-kinds-of-the-stage bonus; each compatibility rate 100 plus its accumulated bonus, × "MostEssenceSoupATKRate"
/// for every kind tied at the largest count.
/// </summary>
public static class SoupRecipe
{
    /// <summary>The four rates whose change from the previous soup marks it "Refresh".</summary>
    public static readonly string[] Compared =
        ["BuffATKRate", "BuffMeleeCompatibilityATKRate", "BuffRangedCompatibilityATKRate", "BuffMagicCompatibilityATKRate"];

    private static string RateOf(string kind) => "Buff" + kind + "CompatibilityATKRate";

    /// <summary>The soup context of an explosion that struck <paramref name="struck"/> monsters (the Witch's entity holds the stage record).</summary>
    public static KVEntity Cook(KVEntity cauldron, KVEntity witch, int struck)
    {
        var e = cauldron;
        var soup = KVEntity.Empty;
        soup["Name"] = "STR_Up_Witch02";
        soup["Icon"] = "Sprites/Icons/Ability/icon_witch02";
        soup[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        soup[UnitKeys.Duration] = e["TargetBuffDurationValue"];
        soup["MovableBuff"] = true;
        soup["DoubleSoupATKRateValue"] = e["DoubleSoupATKRateValue"];
        double atk = EntityRead.Number(e, "SoupATKRate");
        var rates = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var kind in WitchKeys.Kinds)
            rates[RateOf(kind)] = 100;
        var essence = e[WitchKeys.Essence];
        foreach (var bonus in EntityRead.Children(essence, "SoupCompatibilityATKRate"))
            rates[RateOf(bonus.ID ?? "")] = 100 + bonus.GetDouble() * KVMath.ToKVRate(e["SoupCompatibilityATKRate"]);
        if (EntityRead.Has(e, "MostEssenceSoupATKRateValue"))
        {
            double most = EntityRead.Number(essence, WitchKeys.Melee);
            foreach (var kind in (string[])[WitchKeys.Ranged, WitchKeys.Magic])
                most = Math.Max(most, EntityRead.Number(essence, kind));
            atk *= 1 + most * KVMath.ToKVRateValue(e["MostEssenceSoupATKRateValue"]);
            if (EntityRead.Has(e, "MostEssenceSoupATKRate"))
            {
                foreach (var kind in WitchKeys.Kinds)
                {
                    if (EntityRead.Number(essence, kind) == most)
                        rates[RateOf(kind)] *= KVMath.ToKVRate(e["MostEssenceSoupATKRate"]);
                }
            }
        }
        foreach (var key in (string[])["FocusedExplosionRate", "HalloweenDamageRate", "TargetBuffRate"])
        {
            if (EntityRead.Has(e, key))
                atk *= KVMath.ToKVRate(e[key]);
        }
        if (EntityRead.Has(e, "SoupATKPerActiveADamageRateValue"))
            atk *= 1 + KVMath.ToKVRateValue(e["SoupATKPerActiveADamageRateValue"]) * struck;
        if (EntityRead.Has(e, "StageAllEssenceSoupATKRate") && AllKindsDelivered(witch))
            atk *= KVMath.ToKVRate(e["StageAllEssenceSoupATKRate"]);
        soup["BuffATKRate"] = atk;
        foreach (var (key, value) in rates)
            soup[key] = value;
        return soup;
    }

    /// <summary>Whether essence of every monster kind of the running stage (its "Mimic" aside) has reached the cauldron.</summary>
    private static bool AllKindsDelivered(KVEntity witch)
    {
        var check = witch[WitchKeys.StageEssenceCheck];
        foreach (var monster in EntityRead.Children(KVGame.session["Stage"], "MonsterList"))
        {
            string id = monster.ID ?? "";
            if (id != "Mimic" && !EntityRead.Has(check, id))
                return false;
        }
        return true;
    }
}
