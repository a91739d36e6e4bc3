using System.Globalization;
using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Battle.Stats;

public static partial class HeroUtil
{
    /// <summary>An exceed trait's value at a level: "BaseRate" + "BonusRate" × level.</summary>
    public static KVEntity GetExceedTraitValue(KVEntity trait, int traitLevel) => (trait["BaseRate"] + trait["BonusRate"] * traitLevel)!;

    /// <summary>
    /// <see cref="GetExceedTraitValue"/> read in place, without a value node: true with the value where "BaseRate" is a
    /// number or absent (an absent or non-number "BonusRate" counts 0, as in the entity arithmetic); false where
    /// "BaseRate" is anything else (a text joins as text), which only the arithmetic gives.
    /// </summary>
    public static bool TryExceedTraitValue(KVEntity trait, int traitLevel, out double value)
    {
        double product = KVInPlace.TryNumber(trait, "BonusRate", out double bonus) ? bonus * traitLevel : 0;
        if (KVInPlace.TryNumber(trait, "BaseRate", out double baseRate))
        {
            value = baseRate + product;
            return true;
        }
        value = product;
        return KVInPlace.Child(trait, "BaseRate") is not { } present || !present.IsExist();
    }

    /// <summary>The "ExceedTraitCosts" value of the trait's cost step for a level: row "CostBase" + "CostAdd" × level.</summary>
    private static double StepCost(KVEntity row, int level)
    {
        double step = row["CostBase"].GetDouble() + row["CostAdd"].GetDouble() * level;
        return KVSystem.GetEntity("ExceedTraitCosts", step.ToString(CultureInfo.InvariantCulture))["Value"].GetDouble();
    }

    /// <summary>The exceed stones of reaching <paramref name="level"/>: floor("CostMultiplier" × the cost step's "Value").</summary>
    public static double GetExceedTraitUpCost(string heroID, string traitID, int level)
    {
        var row = KVSystem.GetEntity("ExceedTraits", heroID)[traitID];
        return Math.Floor(row["CostMultiplier"].GetDouble() * StepCost(row, level));
    }

    /// <summary>The exceed stones spent on the hero's learned traits: for each, the prices of levels 1 to its level.</summary>
    public static int GetExceedTraitResetStone(KVEntity heroRecord, string heroID)
    {
        double sum = 0;
        foreach (var row in KVSystem.GetEntity("ExceedTraits", heroID))
        {
            if (row.IsValue)
                continue;
            int level = heroRecord["ExceedTraits"][row.ID!][HeroStatKeys.Level].GetInt();
            for (int i = 1; i <= level; i++)
                sum += Math.Floor(StepCost(row, i) * row["CostMultiplier"].GetDouble());
        }
        return (int)sum;
    }

    /// <summary>
    /// The gem price of resetting the hero's exceed traits: one point per started "ExceedTraitStonePerPoint" stones
    /// (a sum of exactly k of them still counts k + 1), each "ExceedTraitCostPerPoint", at most "ExceedTraitResetMax";
    /// 0 when nothing was spent. A stone count per point of 0 or less would divide by zero: it prices at 0 and is logged.
    /// </summary>
    public static int GetExceedTraitResetCost(KVEntity heroRecord, string heroID)
    {
        int stones = GetExceedTraitResetStone(heroRecord, heroID);
        if (stones == 0)
            return 0;
        double perPoint = KVSystem.GetGV("ExceedTraitStonePerPoint").GetDouble();
        if (perPoint <= 0)
        {
            KVShared.Log.Warn("ExceedTraitStonePerPoint is {0}: the exceed trait reset is priced at 0", perPoint);
            return 0;
        }
        double points = Math.Floor(stones / perPoint + 1);
        return (int)Math.Min(KVSystem.GetGV("ExceedTraitResetMax").GetDouble(), points * KVSystem.GetGV("ExceedTraitCostPerPoint").GetDouble());
    }

    /// <summary>
    /// Clears "ActiveSlot" of every active exceed trait whose awaken requirement the page in use no longer meets: a
    /// "RequireAwakenAbilityStat" (which alone decides when present), else one of "RequireAnyAwakenAbilityStat".
    /// </summary>
    public static void ExceedTraitActiveCheck(KVEntity heroRecord, string heroID)
    {
        var page = CurrentPage(heroRecord);
        var rows = KVSystem.GetEntity("ExceedTraits", heroID);
        foreach (var trait in heroRecord["ExceedTraits"])
        {
            if (trait.IsValue || !trait["ActiveSlot"])
                continue;
            var row = rows[trait.ID!];
            bool keep = true;
            if (row["RequireAwakenAbilityStat"])
                keep = PageHolds(page, row["RequireAwakenAbilityStat"].ToString());
            else if (row["RequireAnyAwakenAbilityStat"])
                keep = row["RequireAnyAwakenAbilityStat"].ToString().Split(',').Any(stat => PageHolds(page, stat));
            if (!keep)
                trait["ActiveSlot"] = false;
        }
    }

    private static bool PageHolds(KVEntity page, string statType)
    {
        foreach (var row in KVSystem.GetEntities("AwakenAbils"))
        {
            if (!row.IsValue && row["StatType"].ToString() == statType && page[row.ID!])
                return true;
        }
        return false;
    }

    /// <summary>A relic trait's value: its "BaseRate".</summary>
    public static double GetRelicTraitValue(KVEntity trait) => trait["BaseRate"].GetDouble();

    /// <summary>A relic stat at a level: "Add" grows by "BonusRate" per level, "Pow" by the factor "BonusRate" per level, any other type stays "BaseRate".</summary>
    public static double GetRelicStatValue(KVEntity stat, int level) => stat["CalcType"].ToString() switch
    {
        "Add" => stat["BaseRate"].GetDouble() + stat["BonusRate"].GetDouble() * level,
        "Pow" => stat["BaseRate"].GetDouble() * Math.Pow(stat["BonusRate"].GetDouble(), level),
        _ => stat["BaseRate"].GetDouble(),
    };
}
