/*
 * Checks how GearManager turns a player's stored gear levels and pieces into views, counters,
 * boosts and a hero's own gear stat. A test writes levels through Own or AddGear, calls
 * GearManager.UpdateGears to rebuild the derived data, then reads the result from KVGame.session.
 * The rebuild has to come between the write and the read. The session is reached through a static
 * member, so the StatBed that xUnit creates with each test case's instance is disposed when that
 * case ends.
 */
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Items.Gear;
using Glenspire.Progression.Boosts;
using Glenspire.Tests.Battle.Stats;

namespace Glenspire.Tests.Items;

/// <summary>The gear views, counters, red-dot cost, gear boosts and the hero's own gear stat.</summary>
public sealed class GearManagerTests : IDisposable
{
    /// <summary>
    /// A bonus is worth BaseRate + (Level - 1) * BonusRate, so a Sword at level 3 would give 10 + 2
    /// * 2 = 14. GearRequire is looked up by grade and current level. Ring and Crown share Order 1
    /// but differ in tier, and Bow is the one gear bound to a hero and barred from the raid, which
    /// lets the tests tell these rules apart.
    /// </summary>
    private const string Spaces = """
        "Gears": {
          "Sword": { "Grade": "Common", "Tier": 1, "MaxLevel": 5, "Order": 2, "Bonus1": "ATKRate", "BaseRate1": 10, "BonusRate1": 2 },
          "Ring": { "Grade": "Common", "Tier": 3, "MaxLevel": 5, "Order": 1, "Bonus1": "ATKRate", "BaseRate1": 5, "BonusRate1": 1,
                    "Bonus2": "MedalBonus", "BaseRate2": 50, "BonusRate2": 0 },
          "Crown": { "Grade": "Common", "Tier": 2, "MaxLevel": 5, "Order": 1, "Bonus1": "ATKRate", "BaseRate1": 50, "BonusRate1": 0 },
          "Bow": { "Grade": "Common", "Tier": 4, "MaxLevel": 5, "Order": 3, "HeroBind": "Archer",
                   "Bonus1": "GoldBonus", "BaseRate1": 1, "BonusRate1": 1, "Bonus2": "CriticalRatioBonus", "BaseRate2": 3, "BonusRate2": 2 } },
        "GearRequire": { "Common": { "1": { "Require": 2, "Cost": 100 }, "2": { "Require": 4, "Cost": 300 }, "3": { "Require": 6, "Cost": 500 },
                                     "4": { "Require": 8, "Cost": 700 } } },
        "RaidUnusable": { "Gears": { "Bow": "True" } }
        """;

    private readonly StatBed _bed = new("\"GearBoxTierPerStage\": 10", Spaces);

    public void Dispose() => _bed.Dispose();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Gears => KVGame.session["Player"]["Gears"];

    /// <summary>
    /// Writes the stored values only; the caller still has to run UpdateGears. Level 0 means
    /// locked, even when pieces are present.
    /// </summary>
    private static void Own(string id, int level, int exp)
    {
        Gears[id]["Level"] = level;
        Gears[id]["Exp"] = exp;
    }

    private static KVEntity View(string id) => Session[GearManager.GearsView][id];

    /// <summary>
    /// The gears' total for one type is a single boost named after it, for example ATKRate /
    /// Gear_ATKRate, however many gears feed it.
    /// </summary>
    private static KVEntity Boost(string type) => Session[GlobalBuffManager.Buffs][type]["Gear_" + type];

    /// <summary>
    /// Ring is locked but holds 7 pieces, Sword is owned. The gear count of 1 comes from Sword
    /// alone, while the top tier of 3 comes from the locked Ring.
    /// </summary>
    [Fact]
    public void ALockedGearShowsNoExperienceAndFeedsNothingButCountsForTheTopTier()
    {
        Own("Ring", 0, 7);
        Own("Sword", 1, 0);

        GearManager.UpdateGears();

        var ring = View("Ring");
        Assert.Equal("0 True", $"{ring["Exp"]} {ring["Locked"]}");
        Assert.Equal(1, Session["GearCount"].GetInt());
        Assert.Equal(3, Session["MaxGearTier"].GetInt());
        Assert.False(Session[GearManager.GearBuffs]["MedalBonus"]);
        // The keys run boost type, gear, bonus slot, so "1" stands for Bonus1.
        Assert.Equal(10, Session[GearManager.GearBuffs]["ATKRate"]["Sword"]["1"].GetDouble());
        Assert.False(Session[GearManager.GearBuffs]["ATKRate"]["Ring"]);
        // The locked gear's effect rows still show its level-0 value.
        Assert.Equal(4, ring["Details"]["1"]["Current"]["Value"].GetDouble());
        Assert.Equal("Max 1", Read(Session["Events"]["GearCount"]));
    }

    /// <summary>
    /// Looks at the newest event only; earlier ones in the same list go unchecked.
    /// </summary>
    private static string Read(KVEntity events)
    {
        var last = events.Last();
        return $"{last["StatType"]} {last["Value"]}";
    }

    /// <summary>
    /// Ring at level 2 has the 4 pieces it needs and costs 300; Crown at level 3 has its 6 and
    /// costs 500, so the red dot takes 300. Sword is at MaxLevel 5, and its 100 spare pieces do not
    /// make it upgradable.
    /// </summary>
    [Fact]
    public void ACompleteGearIsNotUpgradableAndOnlyUpgradableGearsSetTheRedDotCost()
    {
        Own("Sword", 5, 100);
        Own("Ring", 2, 4);
        Own("Crown", 3, 6);

        GearManager.UpdateGears();

        // A value that is not set prints as nothing, hence the trailing blank in the expected
        // text.
        Assert.Equal("True ", $"{View("Sword")["Complete"]} {View("Sword")["Upgradable"]}");
        Assert.True(View("Ring")["Upgradable"]);
        Assert.Equal(300, Session["RedDots"]["Gear"]["MinGearStoneCost"].GetDouble());

        // One piece short in both cases: 3 of 4 and 5 of 6.
        Own("Ring", 2, 3);
        Own("Crown", 3, 5);
        GearManager.UpdateGears();

        // With no upgradable gear the minimum stays at the largest double, a cost that no stone
        // count reaches.
        Assert.Equal(1.7976931348623157e308, Session["RedDots"]["Gear"]["MinGearStoneCost"].GetDouble());
        Assert.False(View("Ring")["Upgradable"]);
    }

    /// <summary>
    /// A rate boost is built around 100: Sword's 10 and Ring's 5 give 115. MedalBonus is a plain
    /// bonus, so Ring's 50 stays 50.
    /// </summary>
    [Fact]
    public void TwoGearsFeedOneRateBoostAroundAHundredAndLosingBothEndsIt()
    {
        Own("Sword", 1, 0);
        Own("Ring", 1, 0);

        GearManager.UpdateGears();

        Assert.Equal(115, Boost("ATKRate")["Bonus"].GetDouble());
        Assert.Equal("Gear UseGear", $"{Boost("ATKRate")["ContentType"]} {Boost("ATKRate")["CheckActive"]}");
        // The effect list holds the bare sum, 10 + 5, without the hundred.
        Assert.Equal(15, Session[GearManager.GearEffectInfo]["List"]["ATKRate"].GetDouble());
        Assert.Equal(50, Boost("MedalBonus")["Bonus"].GetDouble());

        Own("Sword", 0, 0);
        Own("Ring", 0, 0);
        GearManager.UpdateGears();

        Assert.False(Session[GearManager.GearEffectInfo]["List"]["ATKRate"]);
        // The boost entry can still be read after its last gear is lost; it is marked as ended,
        // while the effect list drops the type.
        Assert.True(Boost("ATKRate")[GlobalBuffManager.End]);
    }

    [Fact]
    public void ARebuildThatChangesNothingTouchesNoBoost()
    {
        Own("Sword", 2, 0);
        GearManager.UpdateGears();
        // The marker is a field the rebuild knows nothing about, so it survives only if the
        // unchanged boost is left in place and not replaced.
        Boost("ATKRate")["Marker"] = 1;

        GearManager.UpdateGears();

        Assert.Equal(1, Boost("ATKRate")["Marker"].GetInt());
    }

    /// <summary>
    /// A reduction of 20 leaves 80 % of each rate: Crown's 50 becomes 40 and Ring's 5 becomes 4, so
    /// the boost is 100 + 44 = 144. MedalBonus is exempt and keeps its 50.
    /// </summary>
    [Fact]
    public void APowerReductionScalesTheBoostsButNotTheExemptTypes()
    {
        // Written straight into the buff tree, so it must be in place before UpdateGears reads it.
        Session[GlobalBuffManager.Buffs][GearManager.PowerReduce]["Event"] = StatBed.Json("""{ "Type": "GearPowerReduceRateValue", "Bonus": 20, "Active": "True" }""");
        Own("Crown", 1, 0);
        Own("Ring", 1, 0);
        Own("Sword", 0, 0);

        GearManager.UpdateGears();

        var buffs = Session[GearManager.GearBuffs];
        Assert.Equal(40, buffs["ATKRate"]["Crown"]["1"].GetDouble(), 9);
        Assert.Equal(50, buffs["MedalBonus"]["Ring"]["2"].GetDouble());
        // A locked gear holds a stored 0 while a reduction runs, which changes no total.
        Assert.True(buffs["ATKRate"]["Sword"]["1"].IsExist());
        Assert.Equal(0, buffs["ATKRate"]["Sword"]["1"].GetDouble());
        Assert.Equal(144, Boost("ATKRate")["Bonus"].GetDouble(), 9);
    }

    /// <summary>
    /// Ring and Crown tie on Order 1, but Ring is locked and gets skipped. Once Crown is locked
    /// too, Sword with Order 2 is next.
    /// </summary>
    [Fact]
    public void TheFirstGearIsTheLowestOrderedUnlockedOneInViewOrder()
    {
        Own("Sword", 1, 0);
        Own("Ring", 0, 0);
        Own("Crown", 1, 0);
        GearManager.UpdateGears();

        Assert.Equal("Crown", GearManager.GetFirstGear());

        Own("Crown", 0, 0);
        GearManager.UpdateGears();
        Assert.Equal("Sword", GearManager.GetFirstGear());
    }

    /// <summary>
    /// The first grant unlocks the gear at level 1. The second only adds pieces, 3 + 2 = 5, and
    /// leaves the level alone.
    /// </summary>
    [Fact]
    public void AGrantedGearIsNewUnlockedAndCollectsItsPieces()
    {
        GearManager.AddGear("Sword", 3);
        GearManager.AddGear("Sword", 2);
        GearManager.UpdateGears();

        Assert.Equal("1 5 True", $"{Gears["Sword"]["Level"]} {Gears["Sword"]["Exp"]} {View("Sword")["New"]}");
    }

    /// <summary>
    /// CustomGearOptionDesc picks the bonus slot: 2 selects Bow's CriticalRatioBonus, not the
    /// GoldBonus in slot 1.
    /// </summary>
    private static KVEntity Archer() => StatBed.View("Archer", """{ "HeroID": "Archer", "CustomGearBind": "Bow", "CustomGearOptionDesc": 2 }""");

    /// <summary>
    /// Slot 2 gives 3 + (3 - 1) * 2 = 7 at level 3 and 3 at level 1. In ClanRaid the stat is
    /// withheld but the hero's gear level still reads 3, so the two results are checked separately.
    /// </summary>
    [Theory]
    [InlineData(3, "NormalGame", 7.0)]
    [InlineData(1, "NormalGame", 3.0)]
    [InlineData(0, "NormalGame", null)]
    [InlineData(3, "ClanRaid", null)]
    public void AHerosOwnGearGivesItsSlotStatAtItsLevelExceptLockedOrBarredFromTheRaid(int level, string mode, double? value)
    {
        Session["PlayMode"]["Mode"] = mode;
        var hero = Archer();
        Own("Bow", level, 0);
        GearManager.UpdateGears();
        hero["CustomGearLevel"] = GearManager.GetCustomGearLevel(hero);

        GearManager.UpdateCustomGear(hero);

        Assert.Equal(level, hero["CustomGearLevel"].GetInt());
        if (value is null)
        {
            Assert.False(hero["CustomGearOption"]);
            return;
        }
        Assert.Equal("CriticalRatioBonus", hero["CustomGearOption"]["MainStat"].ToString());
        Assert.Equal(value.Value, hero["CustomGearOption"]["CriticalRatioBonus"].GetDouble());
    }

    /// <summary>
    /// The reached tier is the clear stage divided by 10, plus 1: stage 0 gives tier 1, stage 30
    /// gives tier 4, which is Bow's. In the first case Bow is also unowned, yet the tier is the
    /// reason reported.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Tier=4")]
    [InlineData(30, 0, "NotFound=True")]
    [InlineData(30, 2, "")]
    public void TheHeroWindowSaysTheGearTierIsOutOfReachBeforeItSaysTheGearIsMissing(int clearStage, int level, string cant)
    {
        Session["Player"]["GearDungeon"]["GearClearStage"] = clearStage;
        Own("Bow", level, 0);
        GearManager.UpdateGears();
        var hero = Archer();

        GearManager.UpdateCustomGearView(hero);

        var gear = hero["CustomGear"];
        // The tier reason carries a value and sits under Temp, so it is read by itself; other
        // reasons are compared by their keys.
        string reasons = gear["Cant"]["Temp"]["Tier"] ? "Tier=" + gear["Cant"]["Temp"]["Tier"].ToString() : StatBed.Keys(gear["Cant"]);
        Assert.Equal(cant, reasons);
        // The description treats a locked gear as level 1, giving 1 * 2 + 1 = 3, unlike the detail
        // rows, which use level 0. At level 2 it gives 5.
        Assert.Equal(Math.Max(1, level) * 2 + 1, gear["CustomGearDesc"]["Value"].GetDouble());
        // The hero's link writes through to the gear's own view.
        Assert.True(View("Bow")["CustomGearDesc"]);
    }
}
