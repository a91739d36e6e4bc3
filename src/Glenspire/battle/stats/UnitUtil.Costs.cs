using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Battle.Stats;

public static partial class UnitUtil
{
    private const string GoldCostReduceRate = "GoldCostReduceRate";
    private const string MedalCostReduceRate = "MedalCostReduceRate";
    private const string ClickerCostReduceRate = "ClickerCostReduceRate";

    /// <summary>
    /// The base gold cost at a level: "HeroCostBase" ("ClickerCostBase" for the tap hero) times
    /// "NormalToHugeNumber", multiplied once per completed tier of 10 levels by "TierGoldBonusBase", every
    /// "TierGoldBonusTier"-th tier also by a step multiplier growing by "TierGoldBonusAdd", the tier "OverMaxTier"
    /// by "OverMaxTierBase" and every "OverMaxTierMulTier"-th tier after it by "OverMaxTierMul".
    /// </summary>
    public static double GetBaseCost(string type, int level)
    {
        var k = StatEngineState.Current.CostValues();
        if (k is null)
        {
            k = new StatEngineState.BaseCostValues();
            k.Fill();
        }
        double h = k.H;
        int a = k.A;
        int stepTier = k.StepTier;
        double stepAdd = k.StepAdd;
        int overMaxTier = k.OverMaxTier;
        double overMaxBase = k.OverMaxBase;
        int overMulTier = k.OverMulTier;
        double overMul = k.OverMul;
        int tiers = 0;
        int n = Math.Max(0, level / 10);
        for (int i = 0; i < n; i++)
        {
            // A tier count of 0 in the data names no tier (the remainder has no value there).
            if (stepTier != 0 && i % stepTier == stepTier - 1)
            {
                tiers = (int)(tiers + stepAdd);
                h *= tiers;
            }
            h *= a;
            if (i == overMaxTier - 1)
                h *= overMaxBase;
            if (i > overMaxTier - 1 && overMulTier != 0 && i % overMulTier == overMulTier - 1)
                h *= overMul;
        }
        return (type == HeroStatKeys.Click ? k.ClickerBase : k.HeroBase) * h;
    }

    /// <summary>
    /// Writes the hero's "Cost": the gold for the level-up interval chosen in the hero list (session
    /// "Tabs"."LevelUpInterval"."Interval"), never past the level cap, priced tier segment by tier segment (the
    /// first at "BaseCost", each later one at its own level's base cost), a published under-level discount halving
    /// (or whatever its "Rate" says) the levels below its "Level"; then divided by the account-wide and the hero's
    /// own gold-cost reductions, and for the tap hero also by the "ClickerCostReduceRate" boost. A hero at its cap,
    /// or an interval of 0 or less, costs 0.
    /// </summary>
    public static void RecalcGoldCost(KVEntity hero)
    {
        if (!IsHero(hero))
            return;
        KVInPlace.SetNumber(hero, HeroStatKeys.Cost, IntervalCost(hero, KVInPlace.Int(hero, HeroStatKeys.Level), KVInPlace.Number(hero, HeroStatKeys.BaseCost)));
    }

    /// <summary>
    /// The gold of one level-up step of the chosen interval from <paramref name="level"/>: the "Cost" that
    /// <see cref="RecalcGoldCost"/> writes once the hero has been rebuilt at that level (its "BaseCost" then being the
    /// base cost of that level), with the hero's reductions as they stand. It lets a held level-up button price the
    /// steps of one repeat before it buys them.
    /// </summary>
    public static double GetIntervalCost(KVEntity hero, int level) =>
        IsHero(hero) ? IntervalCost(hero, level, GetBaseCost(Text(hero, HeroStatKeys.Type), level)) : 0;

    private static double IntervalCost(KVEntity hero, int level, double c)
    {
        int interval = Child(Session, "Tabs") is { } tabs && Child(tabs, "LevelUpInterval") is { } chosen
            ? KVInPlace.Int(chosen, "Interval")
            : 0;
        double p = CostPower(hero);
        int b = (int)Math.Min(HeroUtil.GetHeroMaxLevel(hero, null) - level, interval);
        string type = Text(hero, HeroStatKeys.Type);
        double sum = 0;
        while (b > 0)
        {
            int d = Math.Min(b, 10 - level % 10);
            sum += HugeRound(Segment(c, p, level, ref d));
            b -= d;
            level += d;
            if (b > 0)
                c = GetBaseCost(type, level);
        }
        return sum * CostReduction(hero);
    }

    /// <summary>
    /// The gold for up to <paramref name="interval"/> level-ups from <paramref name="level"/>, within that level's
    /// tier of 10 and priced at that level's base cost, with the same discount and reductions as "Cost". It does not
    /// look past the tier's end or the level cap; no level-up (an interval of 0 or less) costs 0.
    /// </summary>
    public static double GetLevelUpCost(KVEntity hero, int level, int interval)
    {
        if (!IsHero(hero))
            return 0;
        int d = Math.Min(interval, 10 - level % 10);
        if (d <= 0)
            return 0;
        double p = CostPower(hero);
        double c = GetBaseCost(Text(hero, HeroStatKeys.Type), level);
        return HugeRound(Segment(c, p, level, ref d)) * CostReduction(hero);
    }

    /// <summary>
    /// How many level-ups the player's gold (session "Player"."Gold") buys in a row, at most
    /// <paramref name="maxLevelUp"/> and never up to the level cap, when the first one costs <paramref name="cost"/>
    /// (already compared with the gold by the caller): a new entity {"Level": the count, at least 1, "Cost": their total}.
    /// </summary>
    public static KVEntity GetLevelUpCostAndLevel(Unit unit, double maxLevelUp, double cost) =>
        GetLevelUpCostAndLevel(unit.entity, maxLevelUp, cost);

    /// <inheritdoc cref="GetLevelUpCostAndLevel(Unit, double, double)"/>
    public static KVEntity GetLevelUpCostAndLevel(KVEntity hero, double maxLevelUp, double cost)
    {
        var result = KVEntity.Empty;
        int count = 1;
        if (IsHero(hero))
        {
            int level = hero[HeroStatKeys.Level].GetInt();
            double gold = Session["Player"]["Gold"].GetDouble();
            double cap = HeroUtil.GetHeroMaxLevel(hero, null);
            for (int i = 1; i < maxLevelUp && level + i < cap; i++)
            {
                double next = cost + GetLevelUpCost(hero, level + i, 1);
                if (next > gold)
                    break;
                count++;
                cost = next;
            }
        }
        result[HeroStatKeys.Level] = count;
        result[HeroStatKeys.Cost] = cost;
        return result;
    }

    /// <summary>
    /// Writes the medal price of each ability's next level (its "Cost") and of the next rank ("RankUpCost"); the
    /// tap hero has no medal costs.
    /// </summary>
    public static void RecalcMedalCost(KVEntity hero)
    {
        if (!IsHero(hero) || IsTapHero(hero))
            return;
        var heroId = Text(hero, UnitKeys.HeroID);
        // The player is not read by the boost provider: no placeholder is made to stand for one.
        var prices = new HeroUtil.AbilityPrices(null, heroId);
        // Written in place: a pass after a summon prices every ability of every hero again, mostly at the same price.
        // The entries' step does not read the price: an entry keeps its mark through it (its first price included).
        foreach (var entry in Entries(hero, HeroStatKeys.Abilities))
        {
            long stamp = (entry as KVContainer)?.ContentStamp ?? 0;
            KVInPlace.SetNumber(entry, HeroStatKeys.Cost, prices.Cost(entry.ID!, KVInPlace.Int(entry, HeroStatKeys.Level), false));
            AbilityEntryMarks.Restamp(entry, stamp);
        }
        KVInPlace.SetNumber(hero, "RankUpCost", HeroUtil.GetRankUpCost(null, KVInPlace.Text(hero, HeroStatKeys.Rank), heroId));
    }

    /// <summary>Publishes the account-wide gold-cost reduction: session "GlobalBoost"."GoldCostReduceRate".</summary>
    public static void RecalcGoldCostReduce() => KVInPlace.SetNumber(KVInPlace.Into(Session, HeroStatKeys.GlobalBoost), GoldCostReduceRate, Prod(GoldCostReduceRate));

    /// <summary>Publishes the account-wide medal-cost reduction: session "GlobalBoost"."MedalCostReduceRate".</summary>
    public static void RecalcMedalDiscount() => KVInPlace.SetNumber(KVInPlace.Into(Session, HeroStatKeys.GlobalBoost), MedalCostReduceRate, Prod(MedalCostReduceRate));

    private static double CostPower(KVEntity hero) => GV(IsTapHero(hero) ? "ClickerCostPower" : "CostPower").GetDouble();

    /// <summary>
    /// One segment of d level-ups from level L at base cost c: the geometric sum c × (p^L + ... + p^(L+d−1)),
    /// divided by the published discount's "Rate" for levels below its "Level" (which then also ends the segment,
    /// shortening d). With a power of exactly 1 the closed form would divide 0 by 0: the sum is then c × p^L × d.
    /// </summary>
    private static double Segment(double c, double p, int level, ref int d)
    {
        double f = Math.Pow(p, level);
        var discount = Child(Session, HeroStatKeys.UnderLevelCostReduceRate);
        double divisor = 1;
        if (discount is not null && discount.IsExist() && level < discount[HeroStatKeys.Level].GetDouble())
        {
            d = (int)Math.Min(d, discount[HeroStatKeys.Level].GetDouble() - level);
            divisor = Rate(discount["Rate"]);
        }
        if (p == 1)
            return c * f * d / divisor;
        double e = c * f * (Math.Pow(p, d) - 1) / divisor;
        return e / (p - 1);
    }

    /// <summary>The factor of every gold-cost reduction: account-wide, the hero's own, and the tap hero's (published first).</summary>
    private static double CostReduction(KVEntity hero)
    {
        double r = 1 / Rate(Boost(GoldCostReduceRate)) * (1 / Rate(Read(hero, "SingleGoldCostReduceRate")));
        if (IsTapHero(hero))
        {
            KVInPlace.SetNumber(KVInPlace.Into(Session, HeroStatKeys.GlobalBoost), ClickerCostReduceRate, Prod(ClickerCostReduceRate));
            r *= 1 / Rate(Boost(ClickerCostReduceRate));
        }
        return r;
    }

    private static double HugeRound(double v) => KVMath.HugeRound(v).GetDouble();
}
