/*
 * Pins the arithmetic of HeroUtil to small tables written out here, so each expected number can be
 * worked out by hand. StatBed loads the globals and the tables; a test then writes the player's
 * records into the session, calls HeroUtil and compares the price, value or changed record. The
 * grade of a hero is its BasePromote, and many prices are found by it, either as a suffix of a
 * global's name or as a table key. Changing a number in the two constants therefore shifts the
 * expectations of several tests.
 */
using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Testing;
using Glenspire.Tests.Battle.Stats;

namespace Glenspire.Tests.Progression.Heroes;

/// <summary>The costs and values of hiring, awakening, exceed traits, the hero store and hero-select tokens.</summary>
public sealed class HeroProgressionRuleTests : IDisposable
{
    /// <summary>
    /// The suffix 4 matches the grade of "Epic". The fraction in 50.9 is there to show that the
    /// awaken cost is truncated to 50.
    /// </summary>
    private const string Globals = """
        "AwakenAbilityPow": 2, "AwakenGem4": 500, "AwakenStone4": 50.9, "ScrollToAwakenStone4": 25,
        "HeroStorePriceUpCount": 5, "ExceedTraitStonePerPoint": 100, "ExceedTraitCostPerPoint": 30, "ExceedTraitResetMax": 200,
        "ATKSpeedSetting": { "Pow": 0.5 }
        """;

    /// <summary>
    /// Holds one hero for each grade from 5 down to 1, and a second of grade 4 that is in
    /// preparation. The costs by count run under the grade and then the count, so "4", "3" is the
    /// third purchase for a grade 4 hero.
    /// </summary>
    private const string Spaces = """
        "Heroes": {
          "Legend": { "BasePromote": 5 }, "Epic": { "BasePromote": 4 }, "EpicSoon": { "BasePromote": 4, "Preparing": "True" },
          "Rare": { "BasePromote": 3, "AwakenName": "STR_Rare_Awaken" }, "Common": { "BasePromote": 2 }, "Plain": { "BasePromote": 1 } },
        "Costumes": { "Rare": { "Basic": { "UnitBind": "RareBasic" }, "Gala": { "UnitBind": "RareGala" } } },
        "AwakenAbils": {
          "Burn": { "CostMultiplier": 3, "CostBase": 1, "CostMul": 1, "StatType": "Fire" },
          "Chill": { "CostMultiplier": 1, "CostBase": 0, "CostMul": 2, "StatType": "Ice" } },
        "AwakenAbilAddCost": { "4": { "1": { "Cost": 10 }, "2": { "Cost": 20 }, "3": { "Cost": 40 } } },
        "AwakenAbilRefundCost": { "4": { "1": { "Cost": 5 }, "2": { "Cost": 7 } } },
        "AwakenSlotAddCost": { "4": { "Cost": 300 } },
        "ExceedTraits": { "Epic": {
          "Sharp": { "CostBase": 1, "CostAdd": 1, "CostMultiplier": 2 },
          "Keen": { "CostBase": 10, "CostAdd": 0, "CostMultiplier": 1, "RequireAwakenAbilityStat": "Fire", "RequireAnyAwakenAbilityStat": "Ice" },
          "Wide": { "RequireAnyAwakenAbilityStat": "Fire,Ice" } } },
        "ExceedTraitCosts": { "2": { "Value": 10 }, "3": { "Value": 15 }, "4": { "Value": 25 }, "10": { "Value": 50 } },
        "HeroShopPrice": { "Promote4": { "ScrollPrice": 7 } },
        "RankingStoreHeroShopPrice": { "Promote4": { "ScrollPrice": 3 } }
        """;

    private readonly StatBed _bed = new(Globals, Spaces);

    public void Dispose() => _bed.Dispose();

    private static KVEntity Player => KVGame.session["Player"];

    [Fact]
    public void AFirstHireWritesANewRecordAndAHireOfAHiredHeroOnlyAddsPromotionExperience()
    {
        // A record at level 0 exists but does not count as hired, so the next call has to take the
        // path of a first hire.
        Player["Heroes"]["Epic"]["Level"] = 0;

        HeroUtil.HireHero(Player, "Epic", 7);
        // The experience ends at 3, not 10: the 7 passed with the first hire is not credited, and
        // the second call adds its 3 to a fresh record.
        HeroUtil.HireHero(Player, "Epic", 3);

        Assert.Equal("Epic01=1 Level=1 Promote=1 PromoteExp=3 Rank=1", StatBed.Keys(Player["Heroes"]["Epic"]));
        Assert.Equal("Acquired=True Active=True", StatBed.Keys(Player["Costumes"]["Epic"]["Basic"]));
        Assert.Equal(0, Player["HeroAchievements"]["Epic"]["MaxPromote"]["Level"].GetInt());
        Assert.Equal("AccumAbilityUpCount=1 MaxLevel=1 MaxPromote=1 MaxRankUp=1", StatBed.Keys(Player["Statistics"]["Heroes"]["Epic"]));
    }

    [Fact]
    public void HiringTheTapHeroLearnsNoAbilityAndStartsOnlyItsTraitPointStatistic()
    {
        HeroUtil.HireHero(Player, "Fighter", 0);

        Assert.Equal("Level=1 Promote=1 PromoteExp=0 Rank=1", StatBed.Keys(Player["Heroes"]["Fighter"]));
        Assert.Equal("MaxLevel=1 MaxTraitPoint=0", StatBed.Keys(Player["Statistics"]["Heroes"]["Fighter"]));
        // The stored value is 0 and still converts to true, so this conversion asks whether the
        // entry exists, not whether it is nonzero.
        Assert.True(Player["Statistics"]["Heroes"]["Fighter"]["MaxTraitPoint"]);
        Assert.False(Player["HeroAchievements"]["Fighter"]);
    }

    /// <summary>
    /// Grade 5 gives 40 and grade 4 gives 20, while grades 3, 2 and 1 share the floor of 10.
    /// </summary>
    [Theory]
    [InlineData("Legend", 40)]
    [InlineData("Epic", 20)]
    [InlineData("Rare", 10)]
    [InlineData("Common", 10)]
    [InlineData("Plain", 10)]
    public void AHeroIsWorthScrollsByItsGrade(string heroID, int scrolls) => Assert.Equal(scrolls, HeroUtil.GetHeroToScroll(heroID));

    /// <summary>
    /// The excess over four times the base is raised to the power of 0.5 from the globals: 500 on a
    /// base of 100 exceeds 400 by 100, whose root is 10, giving 410. Exactly 400 is not bent yet,
    /// and the "Click" type keeps its 500.
    /// </summary>
    [Theory]
    [InlineData(400, 100, "", 400)]
    [InlineData(300, 100, "", 300)]
    [InlineData(500, 100, "", 400 + 10)]
    [InlineData(500, 100, "Click", 500)]
    public void AttackSpeedAboveFourTimesTheBaseIsBentAndTheTapHeroNever(double speed, double speedBase, string type, double expected)
    {
        var hero = StatBed.Json($$"""{ "ATKSpeed": {{speed}}, "ATKSpeedBase": {{speedBase}}, "Type": "{{type}}" }""");

        Assert.Equal(expected, HeroUtil.CalcAtkSpeedActural(hero), 9);
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData(0, "")]
    [InlineData(1, "")]
    [InlineData(2, "2")]
    [InlineData(3, "3")]
    public void TheFirstAwakenPageHasNoSuffix(int? page, string suffix)
    {
        var record = KVEntity.Empty;
        // A null page leaves the key unset, so the missing key is tested separately from a stored
        // 0.
        if (page is { } p)
            record["CurrentAwakenPage"] = p;

        Assert.Equal(suffix, HeroUtil.GetAwakenAbilPresetIndex(record));
    }

    [Fact]
    public void AwakeningIsPricedByGradeAndThePageInUse()
    {
        var record = Player["Heroes"]["Epic"];
        record["Promote"] = 3;
        record["AwakenSlotAddValue"] = 1;
        record["CurrentAwakenPage"] = 2;
        // A decoy: page 2 is in use, so this level 9 on page 1 must not enter any price below.
        record["AwakenAbils"]["Chill"]["Level"] = 9;
        record["AwakenAbils2"]["Burn"]["Level"] = 3;
        record["AwakenAbils2"]["Chill"]["Level"] = 1;

        Assert.Equal(2, HeroUtil.GetAwakenable(Player, "Epic"));
        // The gem price is AwakenGem4 and the stone price on the next line is AwakenStone4, both
        // picked by the grade of "Epic".
        Assert.Equal(500, HeroUtil.GetAwakenGemCost(Player, "Epic"));
        Assert.Equal(50, HeroUtil.GetAwakenCost(Player, "Epic"));
        Assert.Equal(4, HeroUtil.GetAwakenAbilMax(Player, "Epic"));
        Assert.Equal(300, HeroUtil.GetAwakenAbilSlotAddCost("Epic"));
        // Two abilities on page 2: the next one is the third purchase.
        Assert.Equal(40, HeroUtil.GetAwakenAbilCost(Player, "Epic"));
        // floor(3 × 2^(1 + 1 × 3)) for level 3 of "Burn" on page 2.
        Assert.Equal(48, HeroUtil.GetAwakenAbilLevelUpCost(Player, "Epic", "Burn"));
        // Two abilities on the page select entry "2" of the refund table, which is 7; the
        // ability's own level plays no part in this number.
        Assert.Equal(7, HeroUtil.GetAwakenAbilRefundCost(Player, "Epic", "Burn"));
        // 25 × 3 / 10 = 7.5, truncated.
        Assert.Equal(7, HeroUtil.RecalcAwakenStone("Epic", 3));
    }

    /// <summary>
    /// Both abilities are on the page, so the last purchase was the second and returned 20.
    /// Reaching level 3 with "Burn" cost 3 × 2^2 = 12 and then 3 × 2^3 = 24, so 56 comes back in
    /// all; at level 1 there is no level-up price to return.
    /// </summary>
    [Theory]
    [InlineData("Chill", 1, 20)]
    [InlineData("Burn", 1, 20)]
    [InlineData("Burn", 3, 12 + 24 + 20)]
    public void ARefundReturnsTheLevelUpPricesBelowItsLevelAndThePriceOfTheLastPurchase(string ability, int level, double stones)
    {
        var page = Player["Heroes"]["Epic"]["AwakenAbils"];
        // The ability not under test stays at level 1, which keeps the count of purchases at two
        // in every case.
        page["Burn"]["Level"] = ability == "Burn" ? level : 1;
        page["Chill"]["Level"] = ability == "Chill" ? level : 1;

        Assert.Equal(stones, HeroUtil.GetAwakenAbilRefundStone(Player, "Epic", ability));
    }

    /// <summary>
    /// With both rates the value is base plus bonus times level, 5 + 2 × 3 = 11. A base of 0 still
    /// counts as present and gives 6, but a missing base makes the bonus a constant 2, whatever the
    /// level.
    /// </summary>
    [Theory]
    [InlineData("""{ "BaseRate": 5, "BonusRate": 2 }""", 3, 11)]
    [InlineData("""{ "BaseRate": 0, "BonusRate": 2 }""", 3, 6)]
    [InlineData("""{ "BonusRate": 2 }""", 3, 2)]
    [InlineData("""{ "BaseRate": 5 }""", 3, 5)]
    public void AnAwakenAbilityWithoutARateIsAConstant(string row, int level, double value) =>
        Assert.Equal(value, HeroUtil.GetAwakenAbilityValue(StatBed.Json(row), level).GetDouble());

    /// <summary>
    /// A level of "Sharp" costs twice the table entry at 1 + level: 20, 30, then 50. Each level of
    /// "Keen" costs entry "10", which is 50. The fee is 30 for each point, where points are the
    /// stones divided by 100, rounded down, plus one: 200 stones make 3 points and 90. No stones at
    /// all cost nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(1, 0, 20, 30)]
    [InlineData(3, 0, 20 + 30 + 50, 60)]
    [InlineData(3, 2, 100 + 100, 90)]
    [InlineData(9, 9, 9999, 200)]
    public void TheExceedResetCountsAStartedPointForEveryHundredStonesUpToItsCap(int sharp, int keen, int stones, int cost)
    {
        var record = Player["Heroes"]["Epic"];
        if (sharp > 0)
            record["ExceedTraits"]["Sharp"]["Level"] = sharp;
        if (keen > 0)
            record["ExceedTraits"]["Keen"]["Level"] = keen;
        // 9999 is a marker for the case of the cap, not an expected sum. The levels set here give
        // 1100 stones, or 12 points and 360 before the cap of 200.
        if (stones == 9999)
        {
            // Enough levels to pass the cap: the costs past the table read 0, so use the table's steps only.
            record["ExceedTraits"]["Sharp"]["Level"] = 3;
            record["ExceedTraits"]["Keen"]["Level"] = 20;
            stones = 100 + 20 * 50;
        }

        Assert.Equal(stones, HeroUtil.GetExceedTraitResetStone(record, "Epic"));
        Assert.Equal(cost, HeroUtil.GetExceedTraitResetCost(record, "Epic"));
    }

    /// <summary>
    /// Two levels of "Keen" make exactly 100 stones, the boundary where rounding up would give one
    /// point but rounding down and adding one gives two.
    /// </summary>
    [Fact]
    public void AStoneSumOfExactlyKPointsStillCountsKPlusOne()
    {
        Player["Heroes"]["Epic"]["ExceedTraits"]["Keen"]["Level"] = 2;

        Assert.Equal(100, HeroUtil.GetExceedTraitResetStone(Player["Heroes"]["Epic"], "Epic"));
        Assert.Equal(2 * 30, HeroUtil.GetExceedTraitResetCost(Player["Heroes"]["Epic"], "Epic"));
        Assert.Equal(2 * 15, HeroUtil.GetExceedTraitUpCost("Epic", "Sharp", 2));
    }

    [Theory]
    [InlineData("HeroStorePriceUpCount")]
    [InlineData("ExceedTraitStonePerPoint")]
    public void ADivisorOfZeroPricesAtZeroWithALogLineInsteadOfDividingByZero(string global)
    {
        // Overwrites the loaded value in the table, so the calculation meets the zero when it
        // reads the global.
        KVSystem.GetEntities("GlobalVariable")[global] = 0;
        Player["Heroes"]["Epic"]["ExceedTraits"]["Keen"]["Level"] = 2;
        // Has to be in place before the price is asked for, because the warning is written during
        // that call.
        using var log = new LogCapture();

        int cost = global == "HeroStorePriceUpCount"
            ? HeroUtil.GetHeroStoreBuyCost(3, 4, 4, "Gem")
            : HeroUtil.GetExceedTraitResetCost(Player["Heroes"]["Epic"], "Epic");

        Assert.Equal(0, cost);
        Assert.Contains(log.Messages, m => m.Level == "Warn" && string.Format(m.Format, m.Args).Contains(global, StringComparison.Ordinal));
    }

    /// <summary>
    /// The multiple is one plus the earlier purchases divided by five, rounded down, and it is
    /// found for each scroll. After 3 purchases, four scrolls take two at 7 and two at 14, 42 in
    /// all. After 9, the next costs 2 × 3 and the one after it 3 × 3, at the ranking store's own
    /// price of 3.
    /// </summary>
    [Theory]
    [InlineData(3, 4, "Gem", 2 * 7 + 2 * (2 * 7))]
    [InlineData(0, 1, "Gem", 7)]
    [InlineData(3, 0, "Gem", 0)]
    [InlineData(9, 2, "RankingCoin", 2 * 3 + 3 * 3)]
    public void TheHeroStoreRaisesTheScrollPriceByOneMultipleEveryFivePurchases(int bought, int scrolls, string priceType, int price) =>
        Assert.Equal(price, HeroUtil.GetHeroStoreBuyCost(bought, 4, scrolls, priceType));

    /// <summary>
    /// The heroes come in the order of the Heroes table, not in the order the token names the
    /// grades: "CommonRareSelect01" yields "Rare" first. "EpicSoon" has the grade for two of these
    /// tokens but is marked as preparing, so neither offers it.
    /// </summary>
    [Theory]
    [InlineData("LegendHeroSelect01", "Legend")]
    [InlineData("EpicHeroSelect01", "Epic")]
    [InlineData("CommonRareSelect01", "Rare Common")]
    [InlineData("AnyHeroSelect", "Legend Epic Rare Common Plain")]
    public void AHeroSelectTokenOffersItsGradesAndNoHeroInPreparation(string token, string heroes) =>
        Assert.Equal(heroes, string.Join(" ", HeroUtil.GetHeroSelectHeroes(Player, token).Select(h => h["HeroID"].ToString())));

    [Fact]
    public void AHiredHeroOfAHeroSelectListShowsItsWornCostumeAndAwakenedName()
    {
        Player["Heroes"]["Rare"]["Level"] = 4;
        Player["Heroes"]["Rare"]["Awaken"] = 1;
        Player["Costumes"]["Rare"]["Basic"]["Acquired"] = true;
        // "Basic" is owned but not worn, so the offered unit has to follow Active rather than
        // Acquired or the first costume in the table.
        Player["Costumes"]["Rare"]["Gala"]["Active"] = true;

        var offered = HeroUtil.GetHeroSelectHeroes(Player, "CommonRareSelect01");

        Assert.Equal("RareGala", offered["Rare"]["UnitBind"].ToString());
        Assert.Equal("STR_Rare_Awaken", offered["Rare"]["Name"].ToString());
        // "Common" is not hired, so its entry carries no costume unit.
        Assert.False(offered["Common"]["UnitBind"]);
    }

    [Fact]
    public void AnExceedTraitLosesItsSlotWhenThePageNoLongerHoldsTheStatItNeeds()
    {
        var record = Player["Heroes"]["Epic"];
        // All three traits start in a slot, so a slot that is empty afterwards was cleared by the
        // check. No page is set in the record, which means page 1 and its "AwakenAbils".
        foreach (var trait in new[] { "Sharp", "Keen", "Wide" })
            record["ExceedTraits"][trait]["ActiveSlot"] = 1;
        // Page 1 holds an ice ability only: "Keen" needs fire (its any-list naming ice does not count), "Wide" takes either.
        record["AwakenAbils"]["Chill"]["Level"] = 1;

        // Works on the record in place; the slots are read back from the same record below.
        HeroUtil.ExceedTraitActiveCheck(record, "Epic");

        // "Sharp" names no required stat, so it keeps its slot whatever the page holds.
        Assert.True(record["ExceedTraits"]["Sharp"]["ActiveSlot"]);
        Assert.False(record["ExceedTraits"]["Keen"]["ActiveSlot"]);
        Assert.True(record["ExceedTraits"]["Wide"]["ActiveSlot"]);
    }
}
