/*
 * Checks RelicManager from the player's stored level, pieces and stones to the relic view and the
 * bound hero. Own stores the values and rebuilds the views at once; Hero then creates a hero view
 * and copies the relic's level, stats, traits and upgrade state into it. Own must therefore run
 * first. The view mainly serves the upgrade window and looks one level ahead, while the hero gets
 * the values of the current level.
 */
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Items.Relics;
using Glenspire.Tests.Battle.Stats;

namespace Glenspire.Tests.Items;

/// <summary>The relic views, their upgrade reasons and detail rows, and the stats and traits the bound hero receives.</summary>
public sealed class RelicManagerTests : IDisposable
{
    /// <summary>
    /// Each stat covers one growth kind: Pow is BaseRate * BonusRate ^ Level, Add is BaseRate +
    /// BonusRate * Level, and Flat has no CalcType and keeps its BaseRate. RelicRequire also has a
    /// row for the maximum level 6, so a complete relic still shows a cost.
    /// </summary>
    private const string Spaces = """
        "Relics": { "Quiver": { "MaxLevel": 6, "HeroBind": "Archer",
          "Stats": { "Power": { "MainStat": "ATKRate", "BaseRate": 2, "BonusRate": 1.5, "CalcType": "Pow" },
                     "Aim": { "MainStat": "CriticalATKBonus", "BaseRate": 10, "BonusRate": 3, "CalcType": "Add" },
                     "Flat": { "MainStat": "ATKBonus", "BaseRate": 7, "BonusRate": 3 } },
          "Traits": { "Quick": { "MainStat": "ATKSpeedBonus", "BaseRate": 10, "RequireRelicLevel": 5 } },
          "ScoutPatrolInfos": { "First": { "RequireRelicLevel": 2 }, "Second": { "RequireRelicLevel": 6 } } } },
        "RelicRequire": { "0": { "Require": 1, "Cost": 50 }, "1": { "Require": 2, "Cost": 100 }, "2": { "Require": 3, "Cost": 200 },
                          "3": { "Require": 4, "Cost": 300 }, "4": { "Require": 5, "Cost": 400 }, "5": { "Require": 6, "Cost": 500 },
                          "6": { "Require": 7, "Cost": 600 } }
        """;

    private readonly StatBed _bed = new("", Spaces);

    public void Dispose() => _bed.Dispose();

    private static KVEntity Session => KVGame.session;

    private static KVEntity View => KVGame.session[RelicManager.RelicsView]["Quiver"];

    /// <summary>
    /// Runs UpdateRelics itself, so the views are current on return. Stones default to 0, which is
    /// too few for any upgrade in this data.
    /// </summary>
    private static void Own(int level, int exp, int stones = 0)
    {
        Session["Player"]["Relics"]["Quiver"]["Level"] = level;
        Session["Player"]["Relics"]["Quiver"]["Exp"] = exp;
        Session["Player"]["RelicStone"] = stones;
        RelicManager.UpdateRelics();
    }

    private static KVEntity Hero()
    {
        var hero = StatBed.View("Archer", """{ "HeroID": "Archer", "RelicBind": "Quiver" }""");
        // The level goes onto the hero before UpdateRelic and UpdateRelicView fill in its stats,
        // traits and link to the relic.
        hero["RelicLevel"] = RelicManager.GetRelicLevel(hero);
        RelicManager.UpdateRelic(hero);
        RelicManager.UpdateRelicView(hero);
        return hero;
    }

    /// <summary>
    /// The 4 stored pieces show as 0 while the relic is locked. The missing relic is reported both
    /// on the hero's link and in the relic's own view.
    /// </summary>
    [Fact]
    public void AnUnownedRelicIsLockedAndItsHeroGetsItsStatsUnlearned()
    {
        Own(0, 4);

        var hero = Hero();

        Assert.Equal("0 True", $"{View["Exp"]} {View["Locked"]}");
        Assert.Equal(0, Session["RelicCount"].GetInt());
        Assert.All(hero["RelicStats"], s => Assert.False(s["Learned"]));
        Assert.False(hero["RelicTraits"]["Quick"]["Learned"]);
        Assert.True(hero["Relic"]["Cant"]["NotFound"]);
        Assert.True(View["Cant"]["NotFound"]);
    }

    /// <summary>
    /// An upgrade from level 2 takes 3 pieces and 200 stones, and both shortages are named
    /// together, pieces first. At level 6 the 9 pieces cover the 7 asked for, but 0 stones do not
    /// cover 600, so that reason stays even though the relic is complete and never upgradable.
    /// </summary>
    [Theory]
    [InlineData(3, 500, 2, "")]
    [InlineData(1, 500, 2, "RequireRelic")]
    [InlineData(3, 100, 2, "RequireRelicStone")]
    [InlineData(0, 0, 2, "RequireRelic RequireRelicStone")]
    [InlineData(9, 0, 6, "RequireRelicStone")]
    public void TheUpgradeNamesWhatItLacksAndAMaximumRelicIsCompleteInstead(int exp, int stones, int level, string lacks)
    {
        Own(level, exp, stones);

        Assert.Equal(lacks, string.Join(" ", View["CantUpgrade"].Select(c => c.ID)));
        bool max = level >= 6;
        Assert.Equal(lacks.Length == 0 && !max, (bool)View["Upgradable"]);
        Assert.Equal(max, (bool)View["Complete"]);
        // The first reason carries the cost as well, even when it is the lack of pieces and not of
        // stones.
        if (lacks.Length > 0)
            Assert.Equal(View["UpgradeCost"].GetDouble(), View["CantUpgrade"].First()["UpgradeCost"].GetDouble());
    }

    /// <summary>
    /// At level 2 Power is 2 * 1.5 ^ 2 = 4.5 and Aim is 10 + 3 * 2 = 16. Flat stays 7 despite its
    /// BonusRate of 3. The hero finds each value twice, under Value and under the stat's own name.
    /// </summary>
    [Fact]
    public void StatsGrowByTheirKindAtTheLevelItselfAndTheHeroGetsThemUnderTheirStats()
    {
        Own(2, 0);

        var hero = Hero();

        var stats = hero["RelicStats"];
        Assert.Equal(4.5, stats["Power"]["Value"].GetDouble(), 9);
        Assert.Equal(4.5, stats["Power"]["ATKRate"].GetDouble(), 9);
        Assert.Equal(16, stats["Aim"]["CriticalATKBonus"].GetDouble());
        Assert.Equal(7, stats["Flat"]["Value"].GetDouble());
        Assert.All(stats, s => Assert.Equal("True 2", $"{s["Learned"]} {s["Level"]}"));
        // The view keeps the next level's value; the detail rows hold both.
        Assert.Equal(6.75, View["Stats"]["Power"]["Value"].GetDouble(), 9);
        Assert.Equal(4.5, View["Details"]["Stats"]["Power"]["Current"]["Value"].GetDouble(), 9);
        Assert.Equal(6.75, View["Details"]["Stats"]["Power"]["Next"]["Value"].GetDouble(), 9);
        // First opens at level 2 and is learned; Second needs level 6 and has no value yet, which
        // prints as nothing.
        Assert.Equal("True ", $"{View["ScoutPatrolInfos"]["First"]["Learned"]} {View["ScoutPatrolInfos"]["Second"]["Learned"]}");
    }

    /// <summary>
    /// Quick needs level 5. At level 4 it is announced as the next trait, and at 5 it is learned
    /// and the announcement disappears.
    /// </summary>
    [Theory]
    [InlineData(4, false, true)]
    [InlineData(5, true, false)]
    public void ATraitIsLearnedFromItsRelicLevelAndShownAsTheNextOneJustBefore(int level, bool learned, bool next)
    {
        Own(level, 0);

        var hero = Hero();

        Assert.Equal(learned, (bool)hero["RelicTraits"]["Quick"]["Learned"]);
        // The trait's value is on the hero in both cases and does not grow with the level; Learned
        // tells whether it applies.
        Assert.Equal(10, hero["RelicTraits"]["Quick"]["ATKSpeedBonus"].GetDouble());
        Assert.Equal(next, View["Details"]["NextRelicTrait"].IsExist());
        Assert.Equal(1, Session["RelicCount"].GetInt());
    }
}
