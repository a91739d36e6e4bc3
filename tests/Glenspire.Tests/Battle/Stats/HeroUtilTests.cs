/*
 * Covers the HeroUtil formulas behind hero progress: level cap, rank and ability prices, ability
 * and trait values, and which awaken abilities exclude each other. The tests share one StatBed,
 * whose Globals and Spaces hold small made-up tables, so an expected number can be worked out from
 * the rows below. Boosts are read from KVGame.session and have to be written there before the
 * call.
 */
using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Testing;
using Glenspire.Tests.Framework;

namespace Glenspire.Tests.Battle.Stats;

public sealed class HeroUtilTests : IDisposable
{
    /// <summary>
    /// AbilityRate holds the growth per rank for the band that ends at its key, so 40 covers the
    /// ranks after MaxRankLevelOld up to 40. BigAbility names the main stats that grow this way.
    /// </summary>
    private const string Globals = """
        "MaxHeroLevel": 100, "MaxRankLevelOld": 30, "BigAbility": { "ATKRate": "True" }, "ATKAbilityCostRate": 3, "OldATKAbilityCostRate": 2,
        "AbilityRate": { "40": 2, "50": 3, "60": 1, "70": 1 }
        """;

    private const string Spaces = """
        "RankRequire": { "1": 10, "2": 250, "3": 2.5, "4": 3.5, "31": 1000 },
        "AbilityRequire": { "5": 40, "22": 9 },
        "Abilities": { "Archer": {
          "Small": { "MainStat": "CriticalRatioBonus", "RequireRankBase": 1, "RequireRankFactor": 2, "CostMultiplier": 3, "BaseRate": 1, "BonusRate": 2 },
          "Big": { "MainStat": "ATKRate", "RequireRankBase": 2, "RequireRankFactor": 10, "CostMultiplier": 4, "BaseRate": 100, "BonusRate": 10 } } },
        "AwakenSets": { "Awaken_Archer": { "Fire": "True", "Ice": "True", "Mind": "True", "Calm": "True", "Plain": "True", "PlainToo": "True" },
                        "Awaken_Other": { "Far": "True" } },
        "AwakenAbils": {
          "Fire": { "Type": "Element", "StatType": "Burn", "Grade": 1 },
          "Ice": { "Type": "Element", "StatType": "Chill", "Grade": 1 },
          "Mind": { "Type": "AI", "StatType": "Focus" },
          "Calm": { "Type": "Normal", "StatType": "Burn", "Grade": 3, "BlockAI": "True" },
          "Plain": { "Type": "Normal", "StatType": "Pierce", "BlockStat": "Chill,Stun" },
          "PlainToo": { "Type": "Normal" },
          "Far": { "Type": "Element" } }
        """;

    private readonly StatBed _bed = new(Globals, Spaces);

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The parts are added: Magic with a badge of 5 gives 100 + 20 + 5 = 125. Melee and Click have
    /// no boost set here and keep 100 plus the badge.
    /// </summary>
    [Theory]
    [InlineData("Melee", 0, 100)]
    [InlineData("Ranged", 0, 110)]
    [InlineData("Magic", 5, 125)]
    [InlineData("Click", 5, 105)]
    public void TheLevelCapAddsTheBoostOfTheBaseTypeAndTheBadges(string baseType, double badge, double expected)
    {
        KVGame.session["GlobalBoost"]["RangedMaxLevelAddValue"] = 10;
        KVGame.session["GlobalBoost"]["MagicMaxLevelAddValue"] = 20;
        var hero = StatBed.Json($$"""{ "BaseATKType": "{{baseType}}", "BadgeMaxLevelAddValue": {{badge}} }""");

        Assert.Equal(expected, HeroUtil.GetHeroMaxLevel(hero, null));
    }

    /// <summary>
    /// A reduction of 125 divides 250 to 200. Halves go to the even neighbour, so 2.5 becomes 2 and
    /// 3.5 becomes 4. A rank without a row costs 0.
    /// </summary>
    [Theory]
    [InlineData("2", 0, 250)]
    [InlineData("2", 125, 200)]
    [InlineData("3", 0, 2)]
    [InlineData("4", 0, 4)]
    [InlineData("9", 0, 0)]
    public void TheRankCostIsItsRowDividedByTheMedalReductionRoundedHalfToEven(string rank, double boost, double expected)
    {
        // Without a boost the key stays absent, so these rows also check that a missing reduction
        // leaves the price undivided.
        if (boost > 0)
            KVGame.session["GlobalBoost"]["MedalCostReduceRate"] = boost;

        Assert.Equal(expected, HeroUtil.GetRankUpCost(KVEntity.Empty, rank, "Archer"));
    }

    /// <summary>
    /// The rank needed is RequireRankBase + level * RequireRankFactor, with level being the current
    /// one. Small at 2 needs rank 5: 40 * 3. Big at 3 needs 32, beyond the old maximum of 30, so
    /// the price comes from RankRequire row 31, times the multiplier 4 and the cost rate, which is
    /// 3 or, with the old flag, 2. Rank 2 has no AbilityRequire row, so level 0 costs 0.
    /// </summary>
    [Theory]
    [InlineData("Small", 2, false, 40 * 3)]
    [InlineData("Big", 2, false, 9 * 4)]
    [InlineData("Big", 3, false, 1000 * 4 * 3)]
    [InlineData("Big", 3, true, 1000 * 4 * 2)]
    [InlineData("Big", 0, false, 0)]
    public void AnAbilityIsPricedByTheRankItsNextLevelNeeds(string ability, int level, bool old, double expected)
    {
        Assert.Equal(expected, HeroUtil.GetAbilityUpCost(KVEntity.Empty, ability, level, "Archer", old));
    }

    /// <summary>
    /// Normally the value is BaseRate + level * BonusRate. Big at level 4 stands at rank 2 + 3 * 10
    /// = 32, two past the old 30, so the level 3 value of 130 is held and multiplied by 2^2. At
    /// level 5 the rank is 42: ten ranks at 2 and two at 3 give 1024 * 9.
    /// </summary>
    [Theory]
    [InlineData("Small", 3, 7)]
    [InlineData("Big", 3, 130)]
    [InlineData("Big", 4, 130 * 4)]
    [InlineData("Big", 5, 130 * 1024 * 9)]
    public void AnAbilityValueIsLinearUntilABigAbilityPassesTheOldRanks(string ability, int level, double expected)
    {
        var row = Glenspire.Framework.Boot.KVSystem.GetEntity("Abilities", "Archer")[ability];

        Assert.Equal(expected, HeroUtil.GetAbilityValue(row, level), 6);
    }

    [Fact]
    public void AnAbilityValueFollowsEachWriteToTheGlobalValuesAndToTheBigAbilities()
    {
        var row = Glenspire.Framework.Boot.KVSystem.GetEntity("Abilities", "Archer")["Big"];
        var globals = Glenspire.Framework.Boot.KVSystem.GetEntities("GlobalVariable");
        Assert.Equal(130 * 4, HeroUtil.GetAbilityValue(row, 4), 6);

        // Once the stat is no longer big, level 4 is linear again: 100 + 4 * 10 = 140. The flag
        // may be a boolean or the text True.
        globals["BigAbility"]["ATKRate"] = false;
        Assert.Equal(140, HeroUtil.GetAbilityValue(row, 4), 6);
        globals["BigAbility"]["ATKRate"] = true;
        Assert.Equal(130 * 4, HeroUtil.GetAbilityValue(row, 4), 6);

        // Raising the old maximum above rank 32 also brings back the linear value, so each global
        // has to be read afresh.
        globals["MaxRankLevelOld"] = 40;
        Assert.Equal(140, HeroUtil.GetAbilityValue(row, 4), 6);
        globals["MaxRankLevelOld"] = 30;
        globals["BigAbility"] = false;
        Assert.Equal(140, HeroUtil.GetAbilityValue(row, 4), 6);
        globals["BigAbility"] = Glenspire.Entity.JsonLoader.Parse("""{ "ATKRate": "True" }""")!;
        Assert.Equal(130 * 4, HeroUtil.GetAbilityValue(row, 4), 6);
    }

    /// <summary>
    /// Ice and Fire exclude each other by their shared type, Fire and Calm by the stat type Burn,
    /// Mind and Calm through BlockAI in both directions, and Ice falls to Plain because Chill is in
    /// its BlockStat list. Sharing the type Normal blocks nothing, an ability never blocks itself,
    /// and Far is outside this hero's set.
    /// </summary>
    [Theory]
    [InlineData("Ice", "Fire", "Fire")]
    [InlineData("Fire", "Calm", "Calm")]
    [InlineData("Mind", "Calm", "Calm")]
    [InlineData("Calm", "Mind", "Mind")]
    [InlineData("Ice", "Plain", "Plain")]
    [InlineData("Plain", "PlainToo", "")]
    [InlineData("PlainToo", "Plain", "")]
    [InlineData("Far", "Fire", "")]
    [InlineData("Fire", "Fire", "")]
    public void AnAwakenAbilityIsBlockedByTheFirstOwnedOneThatForbidsIt(string target, string owned, string blocker)
    {
        var list = StatBed.Json($$"""{ "{{owned}}": { "Level": 1 } }""");

        var found = HeroUtil.CheckLockAwakenAbil(list, "Archer", target);

        // The result converts to false when nothing blocks, and the ID is read only when there is
        // a blocker.
        Assert.Equal(blocker, found ? found.ID : "");
    }

    /// <summary>Trait rows (rates as numbers, absent or texts) and whether the in-place value applies.</summary>
    [Theory]
    [InlineData("""{"BaseRate":10,"BonusRate":5}""", true)]
    [InlineData("""{"BaseRate":1.5,"BonusRate":0.25}""", true)]
    [InlineData("""{"BonusRate":7}""", true)]
    [InlineData("""{"BaseRate":3}""", true)]
    [InlineData("""{"BaseRate":3,"BonusRate":"x"}""", true)]
    [InlineData("""{"Other":1}""", true)]
    [InlineData("""{"BaseRate":"x","BonusRate":2}""", false)]
    public void AnExceedTraitValueReadInPlaceIsTheOneTheEntityArithmeticGives(string row, bool inPlace)
    {
        var trait = JsonLoader.Parse(row)!;

        // The in-place path accepts a missing rate or a text BonusRate but refuses a text
        // BaseRate. After a refusal the out value is not checked, so callers should use it only
        // when the method returns true.
        Assert.Equal(inPlace, HeroUtil.TryExceedTraitValue(trait, 3, out double value));

        var expected = HeroUtil.GetExceedTraitValue(trait, 3);
        if (inPlace)
        {
            // Both paths must agree exactly, without a tolerance, and the entity path must yield a
            // double even for whole-number rates.
            Assert.IsType<KVValueDouble>(expected);
            Assert.Equal(expected.GetDouble(), value);
        }
    }
}
