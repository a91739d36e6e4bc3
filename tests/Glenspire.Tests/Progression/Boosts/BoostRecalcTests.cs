/*
 * Checks what follows when the entries of a boost type change: which total appears under the
 * session's GlobalBoost, and which features are told. The tests add entries through BoostBed's
 * Add, which is enough to bring a total up to date, whereas a removal takes effect at
 * UpdateStatic. They then read the session and the ordered "family type" lines in Followers.Told.
 * xUnit builds a new instance per test case, so the bed and its recorded lines start afresh and
 * Dispose ends them.
 */
using Glenspire.Progression.Boosts;
using static Glenspire.Tests.Progression.Boosts.BoostBed;

namespace Glenspire.Tests.Progression.Boosts;

/// <summary>What a change of a boost type's entries brings up to date, by the type's family.</summary>
public sealed class BoostRecalcTests : IDisposable
{
    /// <summary>
    /// A bare member without outer braces, so it is a fragment to embed and not a JSON document by
    /// itself. XmasEvent is found by its row name, Spring through its ShowHotTimeBuff value.
    /// </summary>
    private const string Seasons = """
        "SeasonEvent": {
          "XmasEvent": { "Setting": { "Type": "XmasCoin" } },
          "Spring": { "Setting": { "Type": "SpringCoin", "ShowHotTimeBuff": "SpringEvent2023Reward" } }
        }
        """;

    private readonly BoostBed _bed = new(Seasons);

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void EveryBoostNameHasExactlyOneOfTheFourteenFamilies()
    {
        var names = BoostFamilies.Names.SelectMany(f => f.Value).ToList();

        Assert.Equal(14, BoostFamilies.Names.Count);
        Assert.Equal(Enum.GetValues<BoostFamily>().Order(), BoostFamilies.Names.Keys.Order());
        Assert.Equal(208, names.Count);
        Assert.Empty(names.GroupBy(n => n).Where(g => g.Count() > 1).Select(g => g.Key));
        Assert.All(BoostFamilies.Names[BoostFamily.Rate], n => Assert.EndsWith("Rate", n));
        Assert.All(BoostFamilies.Names[BoostFamily.Sum], n => Assert.False(n.EndsWith("Rate", StringComparison.Ordinal), n));
        Assert.Equal(BoostFamily.LeaderBonus, BoostFamilies.Of("LeaderBonus"));
        // Lookup is case-sensitive: the same letters in lower case belong to no family.
        Assert.Null(BoostFamilies.Of("leaderbonus"));
    }

    [Fact]
    public void ARateTypeKeepsItsProductAndASumTypeLosesItsKeyWhenTheLastEntryEnds()
    {
        Add("Shop", """{ "Type": "GoldRate", "Bonus": 150 }""");
        Add("Shop", """{ "Type": "GoldBonus", "Bonus": 20 }""");
        Assert.Equal(150.0, Session["GlobalBoost"]["GoldRate"].GetDouble());
        Assert.Equal(20, Session["GlobalBoost"]["GoldBonus"].GetDouble());

        GlobalBuffManager.RemoveBuff("Shop");
        GlobalBuffManager.UpdateStatic();

        // With no entry left the product falls back to its neutral 100 and stays stored, while a
        // sum has its key taken away.
        Assert.Equal(100.0, Session["GlobalBoost"]["GoldRate"].GetDouble());
        Assert.False(Session["GlobalBoost"].IsExistChild("GoldBonus"));
    }

    [Fact]
    public void AStatTypeAsksTheStatEngineAndAPassiveOrUnknownNameWritesNothing()
    {
        Add("Shop", """{ "Type": "ATKRate", "Bonus": 150 }""");
        Add("Shop", """{ "Type": "StunATKRate", "Bonus": 150 }""");
        // These two spellings differ from GoldRate in case alone and count as unknown names, so no
        // GoldRate total may appear.
        Add("Shop", """{ "Type": "goldrate", "Bonus": 150 }""");
        Add("Shop", """{ "Type": "Goldrate", "Bonus": 150 }""");

        Assert.True(Session["Recalc"]["ATKRate"]);
        Assert.Equal(["ATKRate"], Session["Recalc"].Select(c => c.ID!));
        Assert.False(Session["GlobalBoost"].IsExist());
        Assert.Empty(_bed.Followers.Told);
    }

    [Fact]
    public void SeasonTypesWriteUnderTheKeysTheirDataNames()
    {
        Add("Event", """{ "Type": "XmasEvent", "Bonus": 30 }""");
        Add("Event", """{ "Type": "SpringEvent2023Reward", "Bonus": 7 }""");
        Add("Event", """{ "Type": "WhiteEvent2023Reward", "Bonus": 9 }""");

        // The key comes from the row's Setting.Type: XmasEvent writes to XmasCoin, and the type
        // named by ShowHotTimeBuff writes to SpringCoin plus "Reward". No row names
        // WhiteEvent2023Reward, so its 9 is written nowhere.
        Assert.Equal(30, Session["GlobalBoost"]["XmasCoin"].GetDouble());
        Assert.Equal(7, Session["GlobalBoost"]["SpringCoinReward"].GetDouble());
        Assert.Equal(["XmasCoin", "SpringCoinReward"], Session["GlobalBoost"].Select(c => c.ID!));
        Assert.Equal(["SeasonEvent XmasEvent"], _bed.Followers.Told);
    }

    [Fact]
    public void ASeasonEventWithoutItsRowWarnsAndStillRefreshesTheSeasons()
    {
        Add("Event", """{ "Type": "HalloweenEvent", "Bonus": 30 }""");

        Assert.Contains(_bed.Game.Log.Warnings, w => w.Contains("HalloweenEvent", StringComparison.Ordinal));
        Assert.False(Session["GlobalBoost"].IsExist());
        Assert.Equal(["SeasonEvent HalloweenEvent"], _bed.Followers.Told);
    }

    [Fact]
    public void AHeroLevelCapRebuildsTheHeroesOnlyWhenItsSumChanges()
    {
        Add("A", """{ "Type": "MeleeMaxLevelAddValue", "Bonus": 10 }""");
        Add("A", """{ "Type": "MeleeMaxLevelAddValue", "Bonus": 10 }""");
        Add("B", """{ "Type": "MeleeMaxLevelAddValue", "Bonus": 0 }""");
        Add("B", """{ "Type": "MeleeMaxLevelAddValue", "Bonus": 5 }""");

        Assert.Equal(15, Session["GlobalBoost"]["MeleeMaxLevelAddValue"].GetDouble());
        // The sum goes 10, 10, 10, 15: the second Add replaces entry A with an equal one, and B
        // first brings 0. Two changes of the sum give two rebuilds, not four.
        Assert.Equal(["HeroLevelCap MeleeMaxLevelAddValue", "HeroLevelCap MeleeMaxLevelAddValue"], _bed.Followers.Told);
    }

    [Theory]
    [InlineData("GoldDungeonFragmentReduceValue", "MimicScrolls")]
    [InlineData("GearDungeonKeyMaxCountValue", "GearDungeonKeys")]
    [InlineData("SkillDurationBonus", "SkillDuration")]
    [InlineData("ClanRaidKeyMaxCountValue", "ClanRaidKeys")]
    [InlineData("LeaderBonus", "LeaderBonus")]
    [InlineData("GearPowerReduceRateValue", "GearPower")]
    public void AFeatureTypeWritesItsSumAndThenTellsItsFeature(string type, string family)
    {
        Add("Shop", $$"""{ "Type": "{{type}}", "Bonus": 3 }""");

        Assert.Equal(3, Session["GlobalBoost"][type].GetDouble());
        Assert.Equal([$"{family} {type}"], _bed.Followers.Told);
    }

    [Fact]
    public void TheAwakenRateUpOnlySyncsTheHeroes()
    {
        Add("RateUp1", """{ "Type": "HeroAwakenAbilRateUp", "Bonus": 3 }""");

        // This type is passed on to its follower without any total being stored.
        Assert.False(Session["GlobalBoost"].IsExist());
        Assert.Equal(["AwakenAbilRateUp HeroAwakenAbilRateUp"], _bed.Followers.Told);
    }
}
