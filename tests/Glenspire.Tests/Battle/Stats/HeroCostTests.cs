/*
 * Pins the prices UnitUtil puts on hero levels: the base cost per ten-level tier, the gold cost of
 * the selected number of levels, and how many levels an amount of gold buys. Tests set globals
 * through the StatBed and write selections and reductions into KVGame.session, then run a Recalc
 * method and read the result from the hero or the session, or call a pricing method directly.
 * Level L costs its base times the power raised to L, so a run of levels is a geometric sum, split
 * where the tier or the discount changes.
 */
using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Data;
using Glenspire.Framework.Session;
using Glenspire.Testing;
using Glenspire.Tests.Framework;

namespace Glenspire.Tests.Battle.Stats;

/// <summary>Costs over a power of 2 and a flat base cost of 10 (the bed's values) unless a test sets others.</summary>
public sealed class HeroCostTests : IDisposable
{
    private StatBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Swaps the bed for one with other globals, disposing the old one first so that two never
    /// stand at once. Tests that need it call it before they build a hero or write to the session.
    /// </summary>
    private void Use(string globals)
    {
        _bed.Dispose();
        _bed = new StatBed(globals);
    }

    /// <summary>
    /// The text in more is pasted in as raw JSON members, so it must bring its own quotes; the
    /// comma before it is added here.
    /// </summary>
    private static KVEntity Hero(int level, double baseCost, string more = "")
    {
        var extra = more.Length > 0 ? ", " + more : "";
        return StatBed.View("Archer", $$"""{ "HeroID": "Archer", "Level": {{level}}, "BaseCost": {{baseCost}} {{extra}} }""");
    }

    /// <summary>
    /// RecalcGoldCost takes the number of levels to price from this session value, not from an
    /// argument.
    /// </summary>
    private static void Interval(int interval) => KVGame.session["Tabs"]["LevelUpInterval"]["Interval"] = interval;

    /// <summary>
    /// Level 49 has completed four tiers: 10 * 3^4 = 810. Level 50 completes the fifth, which also
    /// brings the step factor 2: 10 * 3^5 * 2 = 4860. At tier 7 the over-max base 10 joins in: 10 *
    /// 3^7 * 2 * 10 = 437400. A negative level is priced like level 0, and Click starts from
    /// ClickerCostBase.
    /// </summary>
    [Theory]
    [InlineData("", 0, 10)]
    [InlineData("", 9, 10)]
    [InlineData("", 10, 30)]
    [InlineData("", 49, 810)]
    [InlineData("", 50, 4860)]
    [InlineData("", 70, 437400)]
    [InlineData("", 80, 6561000)]
    [InlineData("", 100, 236196000)]
    [InlineData("Click", 10, 15)]
    [InlineData("", -5, 10)]
    public void TheBaseCostGrowsPerCompletedTierWithItsStepAndOverMaxMultipliers(string type, int level, double expected)
    {
        Use("""
            "TierGoldBonusBase": 3, "TierGoldBonusTier": 5, "TierGoldBonusAdd": 2, "OverMaxTier": 7, "OverMaxTierBase": 10,
            "OverMaxTierMulTier": 4, "OverMaxTierMul": 5, "HeroCostBase": 10, "ClickerCostBase": 5
            """);

        Assert.Equal(expected, UnitUtil.GetBaseCost(type, level));
    }

    /// <summary>
    /// Guards against stale values: a result or global remembered from an earlier call would miss
    /// the single writes, or the replacement of the whole GlobalVariable space by a clone (1 * 4 =
    /// 4).
    /// </summary>
    [Fact]
    public void TheBaseCostFollowsEachWriteToTheGlobalValuesAndANewSpaceOfThem()
    {
        Use(""" "TierGoldBonusBase": 3, "HeroCostBase": 10, "ClickerCostBase": 5 """);
        Assert.Equal(30, UnitUtil.GetBaseCost("", 10));

        var globals = KVSystem.GetEntities("GlobalVariable");
        globals["HeroCostBase"] = 20;
        Assert.Equal(60, UnitUtil.GetBaseCost("", 10));
        globals["TierGoldBonusBase"] = 4;
        Assert.Equal(80, UnitUtil.GetBaseCost("", 10));
        Assert.Equal(20, UnitUtil.GetBaseCost("Click", 10));

        var copy = globals.Clone();
        copy["HeroCostBase"] = 1;
        KVData.GetFileRoot()["GlobalVariable"] = copy;
        Assert.Equal(4, UnitUtil.GetBaseCost("", 10));
    }

    /// <summary>
    /// Fifteen plus ten levels crosses a tier. Levels 15 to 19 use the stored base: 7 * 2^15 * 31 =
    /// 7110656. Levels 20 to 24 use the tier's base: 10 * 2^20 * 31 = 325058560. At the cap of
    /// 1000, or with an interval of zero or less, the cost is 0.
    /// </summary>
    [Theory]
    [InlineData(19, 1, 3670016)]
    [InlineData(15, 3, 1605632)]
    [InlineData(15, 10, 7110656 + 325058560)]
    [InlineData(1000, 10, 0)]
    [InlineData(15, 0, 0)]
    [InlineData(15, -2, 0)]
    public void TheGoldCostSumsTierSegmentsTheFirstAtTheStoredBaseCost(int level, int interval, double expected)
    {
        var hero = Hero(level, 7);
        Interval(interval);

        UnitUtil.RecalcGoldCost(hero);

        Assert.Equal(expected, hero["Cost"].GetDouble());
    }

    [Fact]
    public void TheGoldCostStopsAtTheLevelCap()
    {
        Use("\"MaxHeroLevel\": 20");
        var hero = Hero(18, 7);
        Interval(10);

        UnitUtil.RecalcGoldCost(hero);

        // Only levels 18 and 19 are left before the cap of 20, so the sum is 2^18 * (1 + 2)
        // although ten levels were asked for.
        Assert.Equal(7 * Math.Pow(2, 18) * 3, hero["Cost"].GetDouble());
    }

    /// <summary>
    /// The closed form of a geometric sum divides by power - 1, which is zero here, so this case
    /// needs a plain count: five levels at the stored 7, then five at the tier's 10.
    /// </summary>
    [Fact]
    public void APowerOfOneSumsTheSegmentsPlainlyInsteadOfDividingByZero()
    {
        Use("\"CostPower\": 1");
        var hero = Hero(15, 7);
        Interval(10);

        UnitUtil.RecalcGoldCost(hero);

        Assert.Equal(7 * 5 + 10 * 5, hero["Cost"].GetDouble());
        Assert.Equal(10 * 3, UnitUtil.GetLevelUpCost(hero, 22, 3));
    }

    /// <summary>
    /// A rate of 200 halves the price of levels below the discount level. From 22 with discount
    /// level 25, levels 22 to 24 cost half at the stored base 8, levels 25 to 29 full price at the
    /// tier's base 10, and 30 and 31 follow as a third segment. The stored base thus serves the
    /// first segment only, even when the next one lies in the same tier. A hero already at the
    /// discount level gets no discount.
    /// </summary>
    [Theory]
    [InlineData(25, 30, 8 * 33554432.0 * 31 / 2 + 10 * 1073741824.0 * 31)]
    [InlineData(22, 25, 8 * 4194304.0 * 7 / 2 + 10 * 33554432.0 * 31 + 10 * 1073741824.0 * 3)]
    [InlineData(30, 30, 8 * 1073741824.0 * 1023)]
    public void TheUnderLevelDiscountHalvesTheLevelsBelowItsLevelInASegmentOfTheirOwn(int level, int discountLevel, double expected)
    {
        var hero = Hero(level, 8);
        Interval(10);
        KVGame.session["UnderLevelCostReduceRate"]["Rate"] = 200;
        KVGame.session["UnderLevelCostReduceRate"]["Level"] = discountLevel;

        UnitUtil.RecalcGoldCost(hero);

        Assert.Equal(expected, hero["Cost"].GetDouble());
    }

    [Fact]
    public void AccountAndOwnReductionsDivideTheCost()
    {
        var hero = Hero(19, 7, "\"SingleGoldCostReduceRate\": 125");
        Interval(1);
        KVGame.session["GlobalBoost"]["GoldCostReduceRate"] = 200;

        UnitUtil.RecalcGoldCost(hero);

        // Rates are percentages used as divisors and they stack: 200 divides by 2 and 125 by 1.25.
        Assert.Equal(3670016 / 2 / 1.25, hero["Cost"].GetDouble(), 6);
    }

    [Fact]
    public void TheTapHeroPricesWithItsOwnPowerAndBaseAndItsPublishedReduction()
    {
        // The rate is set on the boost source, not in the session, so the price is right only if
        // the recalculation publishes it first. The factor 27 is 3^3, the tap hero's own power at
        // level 3.
        _bed.Boosts.Rates["ClickerCostReduceRate"] = 150;
        var hero = StatBed.View("Clicker", """{ "HeroID": "Clicker", "Type": "Click", "Level": 3, "BaseCost": 5, "Abilities": { "C1": { "Level": 1 } } }""");
        Interval(1);

        UnitUtil.RecalcGoldCost(hero);
        UnitUtil.RecalcMedalCost(hero);

        Assert.Equal(150, KVGame.session["GlobalBoost"]["ClickerCostReduceRate"].GetDouble());
        Assert.Equal(5 * 27 / 1.5, hero["Cost"].GetDouble(), 6);
        Assert.Equal(5 * 27 / 1.5, UnitUtil.GetLevelUpCost(hero, 3, 1), 6);
        // A Click hero gets neither a rank price nor ability prices, even though it has an
        // ability.
        Assert.False(hero.IsExistChild("RankUpCost"));
        Assert.False(hero["Abilities"]["C1"].IsExistChild("Cost"));
    }

    /// <summary>
    /// The level passed in decides the price; the hero's own level 5 and stored base 7 play no
    /// part. From 19 only one level fits before the tier ends, so asking for five still costs 10 *
    /// 2^19.
    /// </summary>
    [Theory]
    [InlineData(19, 5, 10 * 524288.0)]
    [InlineData(11, 2, 10 * 2048.0 * 3)]
    [InlineData(11, 0, 0)]
    public void ALevelUpCostStaysInsideItsTierAtThatLevelsBaseCost(int level, int interval, double expected)
    {
        var hero = Hero(5, 7);

        Assert.Equal(expected, UnitUtil.GetLevelUpCost(hero, level, interval));
    }

    /// <summary>
    /// The third argument, 1000, is the already known price of the first level, which is counted
    /// even when the maximum is 0. Later levels are added while gold, count and cap allow: from 996
    /// only four fit below 1000. Gold that matches the sum exactly is enough, as 1000 + 20480 +
    /// 40960 buys three.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 1e12, 5)]
    [InlineData(10, 1, 1e12, 1)]
    [InlineData(10, 0, 1e12, 1)]
    [InlineData(999, 5, 1e308, 1)]
    [InlineData(996, 9, 1e305, 4)]
    [InlineData(10, 5, 1000 + 20480 + 40960, 3)]
    public void AffordableLevelUpsStopAtTheGoldTheCountAndTheCap(int level, double maxLevelUp, double gold, int expectedLevels)
    {
        var hero = Hero(level, 7);
        KVGame.session["Player"]["Gold"] = gold;

        var result = UnitUtil.GetLevelUpCostAndLevel(hero, maxLevelUp, 1000);

        Assert.Equal(expectedLevels, result["Level"].GetInt());
        double expectedCost = 1000;
        // Starts at 1 because the first level is already covered by the 1000 above.
        for (int i = 1; i < expectedLevels; i++)
            expectedCost += UnitUtil.GetLevelUpCost(hero, level + i, 1);
        Assert.Equal(expectedCost, result["Cost"].GetDouble());
    }

    /// <summary>
    /// Only one rate is set for each reduction, so the published product equals that rate.
    /// </summary>
    [Fact]
    public void ThePublishedReductionsAreTheProductsOfTheirBoosts()
    {
        _bed.Boosts.Rates["GoldCostReduceRate"] = 120;
        _bed.Boosts.Rates["MedalCostReduceRate"] = 300;

        UnitUtil.RecalcGoldCostReduce();
        UnitUtil.RecalcMedalDiscount();

        Assert.Equal(120, KVGame.session["GlobalBoost"]["GoldCostReduceRate"].GetDouble());
        Assert.Equal(300, KVGame.session["GlobalBoost"]["MedalCostReduceRate"].GetDouble());
    }
}
