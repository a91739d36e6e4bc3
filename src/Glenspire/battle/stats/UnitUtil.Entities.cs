using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Battle.Stats;

public static partial class UnitUtil
{
    /// <summary>Whether the entity is a hero container the rules can write (not missing, not a plain value).</summary>
    private static bool IsHero(KVEntity? e) => !Utility.IsNullOrFalse(e) && !e!.IsValue;

    /// <summary>Whether the entity holds a child of that key (a stored 0 counts).</summary>
    private static bool Has(KVEntity e, string key) => e.IsExistChild(key);

    /// <summary>Deletes the key when it is there (a missing key is left alone, so nothing is allocated).</summary>
    private static void Delete(KVEntity e, string key)
    {
        if (e.IsExistChild(key))
            e[key] = false;
    }

    /// <summary>The container children of the hero's list, over a snapshot of its keys; plain values are skipped.</summary>
    private static IEnumerable<KVEntity> Entries(KVEntity hero, string list) => Containers(hero.IsExistChild(list) ? hero[list] : null);

    /// <summary>The container children of an entity, over a snapshot of its keys; plain values are skipped.</summary>
    private static IEnumerable<KVEntity> Containers(KVEntity? list)
    {
        if (list is null || list.IsValue || !list.IsExist())
            yield break;
        foreach (var entry in list)
        {
            if (!entry.IsValue)
                yield return entry;
        }
    }

    private static bool IsTapHero(KVEntity hero) => hero[HeroStatKeys.Type].ToString() == HeroStatKeys.Click;

    private static string Text(KVEntity e, string key) => e.IsExistChild(key) ? e[key].ToString() : "";

    /// <summary>The global value of that id (data space "GlobalVariable").</summary>
    private static KVEntity GV(string id) => KVSystem.GetGV(id);

    /// <summary>The account-wide boost of a type through the installed provider.</summary>
    private static double Boost(string type) => GlobalBuff.GetGlobalBoost(type, null, null);

    /// <summary>The sum of the active boosts of a type (missing when none).</summary>
    private static KVEntity Sum(string type) => GlobalBuff.Current.GetSumBonus(type);

    /// <summary>100 times the product of the active boosts of a type as factors (100 when none).</summary>
    private static double Prod(string type) => GlobalBuff.Current.GetRateBonus(type);

    /// <summary>A percentage entity as a factor: 1 when missing, else v × 0.01.</summary>
    private static double Rate(KVEntity e) => KVMath.ToKVRate(e);

    /// <summary>A percentage number as a factor: 1 for 0, else v × 0.01.</summary>
    private static double Rate(double v) => KVMath.ToKVRate(v);

    /// <summary>1 + v × 0.01 of an entity (1 when missing).</summary>
    private static double Bonus(KVEntity e) => KVMath.ToKVBonus(e);

    /// <summary>1 + v × 0.01 of a number.</summary>
    private static double Bonus(double v) => KVMath.ToKVBonus(v);

    /// <summary>v × 0.01 of an entity (0 when missing).</summary>
    private static double RateValue(KVEntity e) => KVMath.ToKVRateValue(e);

    /// <summary>The number of an entity as entity arithmetic reads a factor: missing or not a number gives 0.</summary>
    private static double Factor(KVEntity e) => e.IsExist() && e.IsNumeric ? e.GetDouble() : 0;

    private static KVEntity Session => KVGame.session;

    private static KVEntity PlayMode => KVGame.session[HeroStatKeys.PlayMode];

    private static string ModeId => KVGame.session[HeroStatKeys.PlayMode][HeroStatKeys.Mode].ToString();
}
