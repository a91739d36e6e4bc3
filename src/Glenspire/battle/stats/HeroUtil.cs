using System.Globalization;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;

namespace Glenspire.Battle.Stats;

/// <summary>
/// Hero rules that the stat engine and the attack code ask: the effective attack speed, the level cap, the medal
/// prices of abilities and ranks, and the lock of an awaken ability by another. They read the hero entity, the
/// data and the account-wide boosts; none of them writes anything.
/// </summary>
public static partial class HeroUtil
{
    private const string MedalCostReduceRate = "MedalCostReduceRate";

    /// <summary>
    /// The attack speed that counts for damage over time: "ATKSpeed", except that (for all but the tap hero) the part
    /// above 4 × "ATKSpeedBase" is raised to the power of the global value "ATKSpeedSetting"."Pow" and added to 4 × "ATKSpeedBase".
    /// </summary>
    public static double CalcAtkSpeedActural(KVEntity hero)
    {
        // Asked at every attack: read in place, without the placeholder of an absent "Type".
        double s = KVInPlace.Number(hero, HeroStatKeys.ATKSpeed);
        double limit = 4 * KVInPlace.Number(hero, HeroStatKeys.ATKSpeedBase);
        if (KVInPlace.Text(hero, HeroStatKeys.Type) == HeroStatKeys.Click || s <= limit)
            return s;
        return limit + Math.Pow(s - limit, KVSystem.GetGV("ATKSpeedSetting")["Pow"].GetDouble());
    }

    /// <summary>
    /// The hero's level cap: global "MaxHeroLevel", plus the "MeleeMaxLevelAddValue", "RangedMaxLevelAddValue" or
    /// "MagicMaxLevelAddValue" boost by the hero's "BaseATKType", plus its "BadgeMaxLevelAddValue". Player may be null.
    /// </summary>
    public static double GetHeroMaxLevel(KVEntity hero, KVEntity? player)
    {
        double cap = KVSystem.GetGV("MaxHeroLevel").GetDouble();
        string boost = KVInPlace.Text(hero, HeroStatKeys.BaseATKType) switch
        {
            "Melee" => "MeleeMaxLevelAddValue",
            "Ranged" => "RangedMaxLevelAddValue",
            "Magic" => "MagicMaxLevelAddValue",
            _ => "",
        };
        if (boost.Length > 0)
            cap += GlobalBuff.GetGlobalBoost(boost, player, null);
        return cap + KVInPlace.Number(hero, "BadgeMaxLevelAddValue");
    }

    /// <summary>The medal price of the next rank after <paramref name="rank"/>: data "RankRequire".&lt;rank&gt; divided by the medal reduction, rounded half to even.</summary>
    public static double GetRankUpCost(KVEntity? player, string rank, string heroID) =>
        KVMath.RoundHalfEven(KVSystem.GetEntity("RankRequire", rank).GetDouble() * (1 / MedalRate(player)));

    /// <summary>
    /// The medal price of the next level of an ability at <paramref name="level"/>: from the rank that level requires
    /// ("RequireRankBase" + level × "RequireRankFactor" of data "Abilities".&lt;hero&gt;.&lt;ability&gt;), data
    /// "AbilityRequire" of that rank times the row's "CostMultiplier"; a big ability (its "MainStat" set in global
    /// "BigAbility") past global "MaxRankLevelOld" is priced from "RankRequire" of the rank below instead, times
    /// "ATKAbilityCostRate" ("OldATKAbilityCostRate" for an old ability). Divided by the medal reduction, rounded half to even.
    /// </summary>
    public static double GetAbilityUpCost(KVEntity? player, string abilityID, int level, string heroID, bool oldAbility) =>
        new AbilityPrices(player, heroID).Cost(abilityID, level, oldAbility);

    /// <summary>The medal prices of one hero's abilities, with the boost and the global values read once for all of them.</summary>
    internal readonly struct AbilityPrices
    {
        private readonly KVEntity _rows;
        private readonly double _reduction;
        private readonly double _oldMaxRank;
        private readonly KVEntity _big;
        private readonly KVEntity _abilityRequire;

        public AbilityPrices(KVEntity? player, string heroID)
        {
            _rows = KVSystem.GetEntity(HeroStatKeys.Abilities, heroID);
            _reduction = 1 / MedalRate(player);
            _oldMaxRank = KVSystem.GetGV("MaxRankLevelOld").GetDouble();
            _big = KVSystem.GetGV("BigAbility");
            // Found once for every ability of the hero; its row of a rank is read in place.
            _abilityRequire = KVSystem.GetEntities("AbilityRequire");
        }

        public double Cost(string abilityID, int level, bool oldAbility)
        {
            // The row's numbers and text are read in place, a missing row or key as 0 and empty: every rebuild prices
            // every ability of the hero again.
            var row = KVInPlace.Child(_rows, abilityID);
            double r = 0, multiplier = 0;
            string mainStat = "";
            if (row is not null)
            {
                r = KVInPlace.Number(row, "RequireRankBase") + level * KVInPlace.Number(row, "RequireRankFactor");
                multiplier = KVInPlace.Number(row, "CostMultiplier");
                mainStat = KVInPlace.Text(row, HeroStatKeys.MainStat);
            }
            bool isBig = mainStat.Length > 0 && !_big.IsValue && _big.IsExistChild(mainStat);
            if (!isBig || r <= _oldMaxRank)
                return KVMath.RoundHalfEven(_reduction * (KVInPlace.Number(_abilityRequire, Id(r)) * multiplier));
            double costRate = KVSystem.GetGV(oldAbility ? "OldATKAbilityCostRate" : "ATKAbilityCostRate").GetDouble();
            return KVMath.RoundHalfEven(_reduction * (KVSystem.GetEntity("RankRequire", Id(r - 1)).GetDouble() * multiplier * costRate));
        }
    }

    /// <summary>
    /// The value of an ability row at a level: "BaseRate" + "BonusRate" × level; a big ability (its "MainStat" set
    /// in global "BigAbility") whose required rank passes global "MaxRankLevelOld" grows instead from the value at
    /// the last old level by the factors of global "AbilityRate" ("40", "50", "60", "70") per rank of each band.
    /// Outside the log-scale play modes only.
    /// </summary>
    public static double GetAbilityValue(KVEntity ability, int abilityLevel)
    {
        double rankBase = KVInPlace.Number(ability, "RequireRankBase");
        double rankFactor = KVInPlace.Number(ability, "RequireRankFactor");
        double baseRate = KVInPlace.Number(ability, "BaseRate");
        double bonusRate = KVInPlace.Number(ability, "BonusRate");
        double r = rankBase + rankFactor * (abilityLevel - 1);
        double oldMax;
        KVEntity? big;
        // Every rebuild works out every ability's value: the global values are read once while the data keeps them.
        if (StatEngineState.Current.AbilityGlobals() is { } globals)
        {
            oldMax = globals.OldMaxRank;
            big = globals.Big;
        }
        else
        {
            oldMax = KVSystem.GetGV("MaxRankLevelOld").GetDouble();
            big = KVSystem.GetGV("BigAbility");
        }
        string mainStat = KVInPlace.Text(ability, HeroStatKeys.MainStat);
        bool curve = !World.Buffs.LogScale.IsOn && mainStat.Length > 0 && big is not null && !big.IsValue && big.IsExistChild(mainStat) && r > oldMax;
        if (!curve || rankFactor == 0)
            return baseRate + bonusRate * abilityLevel;
        double lastOld = Math.Floor((oldMax - rankBase) / rankFactor) + 1;
        double v = baseRate + bonusRate * lastOld;
        var rates = KVSystem.GetGV("AbilityRate");
        double f40 = rates["40"].GetDouble(), f50 = rates["50"].GetDouble(), f60 = rates["60"].GetDouble(), f70 = rates["70"].GetDouble();
        if (r <= 40)
            return v * Math.Pow(f40, r - 30);
        if (r <= 50)
            return v * Math.Pow(f40, 10) * Math.Pow(f50, r - 40);
        if (r <= 60)
            return v * Math.Pow(f40, 10) * Math.Pow(f50, 10) * Math.Pow(f60, r - 50);
        return v * Math.Pow(f40, 10) * Math.Pow(f50, 10) * Math.Pow(f60, 10) * Math.Pow(f70, r - 60);
    }

    /// <summary>
    /// The first awaken ability of <paramref name="abilList"/> (other than the target) that keeps the target from
    /// being used, within the hero's awaken sets (data "AwakenSets" rows whose id contains the hero id): the same
    /// special "Type", the same "StatType" at a higher "Grade", a "BlockStat" list naming the target's "StatType", or
    /// "BlockAI" against an "AI" ability either way. A set lists its abilities by id; their columns are the
    /// "AwakenAbils" rows of those ids (or the set's own child, where that is a row). Returns that entry, or false.
    /// </summary>
    public static KVEntity CheckLockAwakenAbil(KVEntity abilList, string heroID, string targetAbilID) =>
        CheckLockAwakenAbil(abilList, AwakenSetsOf(heroID), targetAbilID);

    /// <summary>The "AwakenSets" rows of the hero (whose id contains the hero id), in data order.</summary>
    internal static List<KVEntity> AwakenSetsOf(string heroID)
    {
        var sets = new List<KVEntity>();
        foreach (var set in StatEngineState.Current.AwakenSetsNaming(heroID))
        {
            if (!set.IsValue)
                sets.Add(set);
        }
        return sets;
    }

    /// <summary><see cref="CheckLockAwakenAbil(KVEntity, string, string)"/> within awaken sets already found.</summary>
    internal static KVEntity CheckLockAwakenAbil(KVEntity abilList, List<KVEntity> sets, string targetAbilID)
    {
        if (Utility.IsNullOrFalse(abilList) || abilList.IsValue || sets.Count == 0)
            return false;
        var target = KVEntity.Empty;
        foreach (var set in sets)
        {
            if (set.IsExistChild(targetAbilID))
            {
                target = Row(set, targetAbilID);
                break;
            }
        }
        string targetType = target[HeroStatKeys.Type].ToString();
        string targetStat = target["StatType"].ToString();
        foreach (var owned in abilList)
        {
            if (owned.IsValue || owned.ID == targetAbilID)
                continue;
            foreach (var set in sets)
            {
                var other = set.IsExistChild(owned.ID!) ? Row(set, owned.ID!) : KVEntity.Empty;
                if (Blocks(other, target, targetType, targetStat))
                    return owned;
            }
        }
        return false;
    }

    // An absent "Type" or "StatType" names no kind: two abilities without one never block each other by it.
    private static bool Blocks(KVEntity other, KVEntity target, string targetType, string targetStat)
    {
        string otherType = other[HeroStatKeys.Type].ToString();
        if (otherType.Length > 0 && otherType != "Normal" && otherType != "Hero" && otherType == targetType)
            return true;
        if (targetStat.Length > 0 && other["StatType"].ToString() == targetStat && other["Grade"] > target["Grade"])
            return true;
        if (targetStat.Length > 0 && other.IsExistChild("BlockStat") && other["BlockStat"].ToString().Split(',').Contains(targetStat))
            return true;
        if (targetType == "AI" && other.IsExistChild("BlockAI"))
            return true;
        return target.IsExistChild("BlockAI") && otherType == "AI";
    }

    /// <summary>The columns of an awaken ability listed in a set: the set's child when it is a row, else the "AwakenAbils" row of the id.</summary>
    private static KVEntity Row(KVEntity set, string id)
    {
        var child = set[id];
        return child.IsValue ? KVSystem.GetEntity("AwakenAbils", id) : child;
    }

    /// <summary>The medal reduction as a factor: the "MedalCostReduceRate" boost, 0 counting as none.</summary>
    private static double MedalRate(KVEntity? player) => KVMath.ToKVRate(GlobalBuff.GetGlobalBoost(MedalCostReduceRate, player, null));

    /// <summary>The ids of the whole ranks from 0, made once: every rebuild prices every ability by the id of a rank.</summary>
    private static readonly string[] RankIds = Enumerable.Range(0, 512).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>A rank as a data id: whole numbers without a fraction.</summary>
    private static string Id(double rank)
    {
        if (rank >= 0 && rank < RankIds.Length && rank == Math.Floor(rank))
            return RankIds[(int)rank];
        return rank == Math.Floor(rank) && Math.Abs(rank) < 1e15 ? ((long)rank).ToString(CultureInfo.InvariantCulture) : rank.ToString(CultureInfo.InvariantCulture);
    }
}
