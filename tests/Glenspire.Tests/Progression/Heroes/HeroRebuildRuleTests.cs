/*
 * Checks with xUnit how HeroManager turns a stored hero record into the view the game reads. Each
 * test hires the hero Archer, writes to its record or the session, calls Rebuild and compares the
 * view with numbers worked out from the JSON tables at the top. The tables and session are reached
 * through the static KVSystem and KVGame.session, so every test case gets its own StatBed and
 * disposes it afterwards. The order is hire, write, rebuild, read: a record change is looked for
 * in the view only after a rebuild. Several tests rebuild repeatedly, because entries may be kept
 * in place yet must still follow every change.
 */
using Glenspire.Battle.World.Factory;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Progression.Heroes;
using Glenspire.Testing;
using Glenspire.Tests.Battle.Stats;

namespace Glenspire.Tests.Progression.Heroes;

/// <summary>The rebuild of a hero view from its record: attack base, abilities, promotion, awaken pages, exceed locks, badges and costumes.</summary>
public sealed class HeroRebuildRuleTests : IDisposable
{
    /// <summary>
    /// A list of JSON members without outer braces, passed to StatBed. Each key of RankATKRates is
    /// the last rank of its band: the step to rank 30 still multiplies by 2 and the step to 31 by
    /// 3. Expected values below are worked out from these numbers, so a change here means
    /// recalculating them.
    /// </summary>
    private const string Globals = """
        "MaxHeroRank": 70, "MaxPromoteLevel": 3, "AwakenATKMul": 2, "AwakenATKBase": 5,
        "RankATKRates": { "30": 2, "40": 3, "50": 5, "60": 7, "70": 11 }
        """;

    /// <summary>
    /// The data rows, also without outer braces. Some rows are edge cases because of what they
    /// omit: Flat has no BaseRate, Single has no Tiers, and Own in BadgeCommon only points to the
    /// hero's own row in BadgeHero. The badge prefixes Common, Rare, Epic and Legend serve grades
    /// 2, 3, 4 and 5. Many tests share these rows, so adding an ability, awaken ability or trait
    /// can change lists asserted elsewhere.
    /// </summary>
    private const string Spaces = """
        "Heroes": { "Archer": { "Name": "STR_Archer", "AwakenName": "STR_Archer_Awaken", "ATKType": "Ranged", "StatATK": 10, "BasePromote": 4,
          "ATKSpeedBase": 100, "RangeBase": 40, "TowerRangeBase": 60, "TowerRange": 1, "UnitBind": "ArcherModel" } },
        "Abilities": { "Archer": {
          "Archer01": { "Name": "STR_Up_Archer01", "MainStat": "ATKRate", "BaseRate": 100, "BonusRate": 10, "RequireRankBase": 1, "RequireRankFactor": 2, "MaxLevel": 3 },
          "Archer02": { "Name": "STR_Up_Archer02", "MainStat": "CriticalRatioBonus", "BaseRate": 3, "BonusRate": 2, "RequireRankBase": 4, "RequireRankFactor": 4, "MaxLevel": 9 } } },
        "Promotions": { "Archer": { "1": { "ATKRate": 100 }, "2": { "ATKRate": 110, "Bonus1": "CriticalRatioBonus", "Value1": 2, "Desc1": "STR_Crit" },
          "3": { "ATKRate": 130, "Bonus1": "CriticalRatioBonus", "Value1": 4, "Desc1": "STR_Crit", "Bonus2": "ATKSpeedBonus", "Value2": 10, "Desc2": "STR_Speed" } } },
        "PromotionRequire": { "1": 10, "2": 30, "3": 100 },
        "LogScaleSetting": { "PromotionBase": 1, "Base": 2, "AwakenMul": 3, "AwakenBase": 4, "RankBase": 5 },
        "AwakenAbils": {
          "Focus": { "Name": "STR_Focus", "MainStat": "CriticalATKBonus", "StatType": "Crit", "BaseRate": 5, "BonusRate": 5 },
          "Haste": { "Name": "STR_Haste", "MainStat": "ATKSpeedBonus", "StatType": "Speed", "BaseRate": 2, "BonusRate": 1 },
          "Flat": { "Name": "STR_Flat", "MainStat": "ATKBonus", "StatType": "Flat", "BonusRate": 7 } },
        "ExceedTraits": { "Archer": {
          "Either": { "MainStat": "ATKBonus", "BaseRate": 1, "BonusRate": 1, "RequireAnyAwakenAbilityStat": "Crit,Speed" },
          "Missing": { "MainStat": "ATKBonus", "BaseRate": 1, "BonusRate": 1, "RequireAnyAwakenAbilityStat": "Crit,Nothing", "RequireAbility": "Archer02",
                       "RequireCustomGear": "ArcherGear" },
          "Gated": { "MainStat": "ATKBonus", "BaseRate": 1, "BonusRate": 1, "RequireAbility": "Archer01", "RequireCustomGear": "ArcherGear" } } },
        "BadgeCommon": {
          "Power": { "MainStat": "ATKBonus", "Tiers": 5, "CommonMinValue": 10, "CommonMaxValue": 30, "LegendMinValue": 40, "LegendMaxValue": 80 },
          "Reach": { "MainStat": "RangeValue", "Tiers": 3, "RareMinValue": 2, "RareMaxValue": 6 },
          "Single": { "MainStat": "ATKBonus", "EpicMinValue": 4, "EpicMaxValue": 9 },
          "Own": { "HeroSpecial": "True", "MainStat": "ATKBonus" } },
        "BadgeHero": { "Archer": { "Own": { "MainStat": "CriticalRatioBonus", "Tiers": 2, "EpicMinValue": 1, "EpicMaxValue": 3,
          "RequireAbility": "Archer02", "RequireRelicLevel": 5 } } },
        "Costumes": { "Archer": {
          "Basic": { "Key": "Basic", "UnitBind": "ArcherModel", "Icon": "Sprites/Archer", "FullIcon": "Sprites/ArcherFull" },
          "Awaken": { "Key": "Awaken", "UnitBind": "ArcherAwake", "Icon": "Sprites/ArcherAwake", "FullIcon": "Sprites/ArcherAwakeFull", "MainStat": "CriticalATKBonus", "Value": 10 },
          "Ranger": { "Key": "Ranger", "CostumeID": "Archer_Ranger", "UnitBind": "ArcherRanger", "Icon": "Sprites/Ranger", "FullIcon": "Sprites/RangerFull",
                      "MainStat": "RangeValue", "Value": 5, "MainStat2": "ATKBonus", "Value2": 3 },
          "Parade": { "Key": "Parade", "UnitBind": "ArcherParade", "Icon": "Sprites/Parade", "MainStat": "ATKBonus", "Value": 50, "FakeStat": "True" } } }
        """;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, each InlineData row included,
    /// so this initializer runs again every time and no record carries over from another case.
    /// </summary>
    private readonly StatBed _bed = new(Globals, Spaces);

    public void Dispose()
    {
        // The world is a static member that outlives this instance, so it is cleared by hand
        // before the bed goes.
        UnitFactory.World = null;
        _bed.Dispose();
    }

    /// <summary>
    /// Walks the path from the session on each access, so it always gives the record of the session
    /// in force and never a reference kept from an earlier one.
    /// </summary>
    private static KVEntity Record => KVGame.session["Player"]["Heroes"]["Archer"];

    /// <summary>
    /// Must come before any write to Record, since hiring is what gives the player this hero.
    /// UpdateHeroes then runs so that GetHero has a view to return. Tests ignore the result and
    /// take the view from Rebuild after their writes.
    /// </summary>
    private static KVEntity Hire()
    {
        HeroManager.HireHero("Archer");
        HeroManager.UpdateHeroes(false);
        return HeroManager.GetHero("Archer");
    }

    /// <summary>
    /// Runs the code under test on the view HeroManager already holds, not on a fresh one. That is
    /// why repeated calls can show whether old entries are kept, replaced or left behind.
    /// </summary>
    private static KVEntity Rebuild()
    {
        var view = HeroManager.GetHero("Archer");
        HeroManager.UpdateMyHeroEntity(view);
        return view;
    }

    /// <summary>
    /// Each rank above 1 multiplies by its band's rate. Rank 31 takes 29 steps of 2 (536870912) and
    /// one of 3; rank 41 takes ten steps of 3 (59049) and one of 5. The leading 10.0 keeps the
    /// constants in double arithmetic, as the products would overflow int.
    /// </summary>
    [Theory]
    [InlineData(1, 10.0)]
    [InlineData(2, 20.0)]
    [InlineData(30, 10.0 * 536870912)]
    [InlineData(31, 10.0 * 536870912 * 3)]
    [InlineData(41, 10.0 * 536870912 * 59049 * 5)]
    [InlineData(61, 10.0 * 536870912 * 59049 * 9765625 * 282475249 * 11)]
    public void TheRankMultipliesTheAttackBaseBandByBand(int rank, double atkBase)
    {
        Hire();
        Record["Rank"] = rank;

        var view = Rebuild();

        // The tolerance is relative because the last row is near 1e31, far beyond the range where
        // a double holds every integer. A fixed number of decimals would mean nothing there.
        Assert.Equal(atkBase, view["ATKBase"].GetDouble(), atkBase * 1e-12);
        // Rank goes into ATKBase alone, so the hero's own stat stays 10 at every rank.
        Assert.Equal(10, view["FinalStatATK"].GetDouble());
        Assert.Equal(rank >= 70, (bool)view["MaxRank"]);
    }

    /// <summary>
    /// Without the log scale, awakening changes the stat itself: 10 * 2 + 5 = 25 from the globals,
    /// then rank 2 doubles it to 50. With it, the stat stays 10 and awakening enters ATKBase: 10 /
    /// 4 * 5 * 2 * 3 = 75, plus 4 is 79, times 7 is 553.
    /// </summary>
    [Theory]
    [InlineData(false, 25.0, 25.0 * 2)]
    [InlineData(true, 10.0, (10.0 / 4 * 5 * 2 * 3 + 4) * 7)]
    public void AnAwakenedHeroTakesItsAwakeningThroughTheGlobalsOrThroughTheLogScale(bool logScale, double finalStat, double atkBase)
    {
        Hire();
        Record["Awaken"] = 1;
        Record["Rank"] = 2;
        if (logScale)
            KVGame.session["PlayMode"]["UseLogScale"] = true;

        var view = Rebuild();

        Assert.Equal(finalStat, view["FinalStatATK"].GetDouble(), 9);
        Assert.Equal(atkBase, view["ATKBase"].GetDouble(), 9);
        Assert.Equal("STR_Archer_Awaken", view["Name"].ToString());
    }

    [Fact]
    public void AnAbilityAtItsMaximumIsMaxAndLockedAndAnUnlearnedOneShowsItsFirstLevel()
    {
        Hire();
        Record["Archer01"] = 3;
        Record["Rank"] = 7;

        var view = Rebuild();

        var top = view["Abilities"]["Archer01"];
        // The required rank for level 3 is 1 + 2 * 3 = 7, which the hero has. The lock therefore
        // comes from the maximum level, not from the rank.
        Assert.Equal("True True 7", $"{top["Max"]} {top["Lock"]} {top["RequireRank"]}");
        var unlearned = view["Abilities"]["Archer02"];
        Assert.False(unlearned["Learned"]);
        Assert.Equal(0, unlearned["Level"].GetInt());
        // At level 0 the stat previews level 1, 3 + 2 * 1 = 5, while Level still reads 0. The
        // required rank uses the real level: 4 + 4 * 0 = 4.
        Assert.Equal(5, unlearned["CriticalRatioBonus"].GetDouble());
        Assert.False(unlearned["Lock"]);
        Assert.Equal(4, unlearned["RequireRank"].GetInt());

        // Rank 3 lies between the two requirements: Archer01 at level 1 needs 1 + 2 * 1 = 3 and is
        // open, Archer02 needs 4 and is locked.
        Record["Rank"] = 3;
        Record["Archer01"] = 1;
        view = Rebuild();

        Assert.False(view["Abilities"]["Archer01"]["Max"]);
        Assert.False(view["Abilities"]["Archer01"]["Lock"]);
        Assert.True(view["Abilities"]["Archer02"]["Lock"]);
    }

    /// <summary>
    /// The experience needed is looked up by the current promotion: 9 falls short of 10 at
    /// promotion 1, and exactly 30 is enough at promotion 2. At the top level, 500 exceeds the 100
    /// in the table and still does not allow a promotion. The surplus rows fit 100 plus a fifth of
    /// the experience, fraction dropped: 57 gives 111 and 500 gives 200.
    /// </summary>
    [Theory]
    [InlineData(1, 9, false, false, null)]
    [InlineData(2, 30, false, true, null)]
    [InlineData(3, 57, false, false, 111)]
    [InlineData(3, 500, false, false, 200)]
    [InlineData(3, 500, true, false, null)]
    public void AFullyPromotedHeroIsNeverPromotableAndItsSurplusRaisesItsAttack(int promote, int exp, bool logScale, bool promotable, int? bonus)
    {
        Hire();
        Record["Promote"] = promote;
        Record["PromoteExp"] = exp;
        if (logScale)
            KVGame.session["PlayMode"]["UseLogScale"] = true;

        var view = Rebuild();

        Assert.Equal(promotable, (bool)view["Promotable"]);
        Assert.Equal(bonus ?? 0, view["MaxPromoteATKBonus"].GetInt());
        // A missing key also reads as 0, so the line above cannot tell it from a stored zero.
        // Below the top level, and under the log scale, the key must be absent.
        Assert.Equal(bonus is not null, view["MaxPromoteATKBonus"].IsExist());
        Assert.Equal(promote >= 3, (bool)view["MaxPromote"]);
    }

    /// <summary>
    /// Rows are listed for promotions below the current one as well. Within a row, Details is keyed
    /// by stat name, with ATKRate first and Bonus1 and Bonus2 after it as Order 2 and 3.
    /// </summary>
    [Fact]
    public void ThePromotionTableListsEveryRowAndTheCurrentOneFeedsTheStats()
    {
        Hire();
        Record["Promote"] = 3;
        Record["Awaken"] = 1;

        var view = Rebuild();

        Assert.Equal("1 2 3", string.Join(" ", view["PromotionView"].Select(p => p["Promote"].ToString())));
        var third = view["PromotionView"]["3"]["Details"];
        Assert.Equal("130 STR_Promotion_ATKRate 1", $"{third["ATKRate"]["Value"]} {third["ATKRate"]["Desc"]} {third["ATKRate"]["Order"]}");
        Assert.Equal("4 STR_Crit 2 3", $"{third["CriticalRatioBonus"]["Value"]} {third["CriticalRatioBonus"]["Desc"]} {third["CriticalRatioBonus"]["Order"]} {third["CriticalRatioBonus"]["Promote"]}");
        Assert.Equal("10 3", $"{third["ATKSpeedBonus"]["Value"]} {third["ATKSpeedBonus"]["Order"]}");
        Assert.Equal(1, view["PromotionView"]["1"]["Awaken"].GetInt());
        Assert.Equal(130, view["CurrentPromotion"]["Details"]["ATKRate"]["Value"].GetInt());
        Assert.True(view["ShowPromoteExpBar"]);
    }

    /// <summary>
    /// Page 1 is read from AwakenAbils and page 2 from AwakenAbils2. Haste is on both pages with
    /// different levels, Focus and Flat on one each, so the switch has to remove one entry, add one
    /// and update one.
    /// </summary>
    [Fact]
    public void SwitchingTheAwakenPageSwapsTheShownAbilitiesAndKeepsWhatStays()
    {
        Hire();
        Record["AwakenAbils"]["Focus"]["Level"] = 2;
        Record["AwakenAbils"]["Focus"]["AddTime"] = 5;
        Record["AwakenAbils"]["Haste"]["Level"] = 1;
        Record["AwakenAbils2"]["Flat"]["Level"] = 4;
        Record["AwakenAbils2"]["Haste"]["Level"] = 3;
        var view = Rebuild();
        // Buyed is written to the view, not the record, so a rebuild could not restore it. It
        // survives the switch only if the Haste entry is updated rather than made anew.
        view["AwakenAbilities"]["Haste"]["Buyed"] = true;

        Assert.Equal("Focus Haste", string.Join(" ", view["AwakenAbilities"].Select(a => a.ID)));
        // Level 2 gives 5 + 5 * 2 = 15, and Order takes the record's AddTime.
        Assert.Equal("15 5 Archer", $"{view["AwakenAbilities"]["Focus"]["CriticalATKBonus"]} {view["AwakenAbilities"]["Focus"]["Order"]} {view["AwakenAbilities"]["Focus"]["HeroID"]}");

        Record["CurrentAwakenPage"] = 2;
        view = Rebuild();

        Assert.Equal("Flat Haste", string.Join(" ", view["AwakenAbilities"].Select(a => a.ID).Order(StringComparer.Ordinal)));
        Assert.Equal("True", view["AwakenAbilities"]["Haste"]["Buyed"].ToString());
        // Haste now has its page 2 level: 2 + 1 * 3 = 5. Flat has no BaseRate, so its value is the
        // bare BonusRate, 7, even at level 4.
        Assert.Equal(5, view["AwakenAbilities"]["Haste"]["ATKSpeedBonus"].GetDouble());
        Assert.Equal(7, view["AwakenAbilities"]["Flat"]["Value"].GetDouble());
        Assert.Equal(2, view["CurrentAwakenPage"].GetInt());
    }

    /// <summary>
    /// For level 5 the preview gives 7 * 5 = 35, both in Value and under the stat's own name. The
    /// entry must still read 4 and 7 afterwards, because it belongs to the live view.
    /// </summary>
    [Fact]
    public void TheNextLevelPreviewOverlaysTheEntryAndLeavesItAlone()
    {
        Hire();
        Record["AwakenAbils"]["Flat"]["Level"] = 4;
        var entry = Rebuild()["AwakenAbilities"]["Flat"];

        var next = HeroManager.ApplyAwakenAbilityNextLevel(entry);

        // The preview is linear (a missing "BaseRate" adds nothing) although the value itself is the constant 7.
        Assert.Equal("5 35 35", $"{next["Level"]} {next["Value"]} {next["ATKBonus"]}");
        Assert.Equal("4 7", $"{entry["Level"]} {entry["Value"]}");
    }

    /// <summary>
    /// Lock is either false or a container with one child per unmet requirement. Either accepts an
    /// awaken ability of type Crit or Speed, so Haste alone opens it, and its stat is 1 + 1 * 2 =
    /// 3.
    /// </summary>
    [Fact]
    public void AnExceedTraitListsTheReasonsItCannotBeActive()
    {
        Hire();
        Record["AwakenAbils"]["Haste"]["Level"] = 1;
        Record["ExceedTraits"]["Either"]["Level"] = 2;
        Record["ExceedTraits"]["Either"]["ActiveSlot"] = 1;

        var view = Rebuild();

        var either = view["ExceedTraits"]["Either"];
        Assert.Equal("True 2 1 3", $"{either["Learned"]} {either["Level"]} {either["ActiveSlot"]} {either["ATKBonus"]}");
        Assert.False(either["Lock"]);
        var missing = view["ExceedTraits"]["Missing"];
        Assert.False(missing["Learned"]);
        Assert.Equal("STR_Up_Archer02", missing["Lock"]["RequireAbility"]["Name"].ToString());
        Assert.Equal("STR_ArcherGear", missing["Lock"]["RequireCustomGear"]["Name"].ToString());
        // The list names the abilities that would satisfy the requirement. No ability has the type
        // Nothing, so Focus is the only one, and the number ending LockText is the count of names.
        Assert.Equal("0=STR_Focus LockText=STR_ExceedTrait_RequireAnyAbility1", StatBed.Keys(missing["Lock"]["RequireAnyAwakenAbilityStat"]));

        // With Haste gone, neither type is met, so both candidates are listed and the text ends in
        // 2.
        Record["AwakenAbils"]["Haste"] = false;
        view = Rebuild();

        Assert.Equal("0=STR_Focus 1=STR_Haste LockText=STR_ExceedTrait_RequireAnyAbility2", StatBed.Keys(view["ExceedTraits"]["Either"]["Lock"]["RequireAnyAwakenAbilityStat"]));
    }

    /// <summary>Whether the trait's required ability is learned before and after (its gear is never worn): the lock reads as the second state's.</summary>
    [Theory]
    [InlineData(false, false, "RequireAbility RequireCustomGear")]
    [InlineData(false, true, "RequireCustomGear")]
    [InlineData(true, false, "RequireAbility RequireCustomGear")]
    [InlineData(true, true, "RequireCustomGear")]
    public void AnExceedTraitsLockRebuiltOverTheLastOneReadsAsItsReasonsNow(bool learnedBefore, bool learned, string reasons)
    {
        Hire();
        // int and bool have no common type, so each branch converts to KVEntity on its own.
        // Writing false stands for an ability that is not learned.
        Record["Archer01"] = learnedBefore ? 1 : false;
        // Keeps the container itself, not a copy, because the last assertion compares references.
        var lockBefore = Rebuild()["ExceedTraits"]["Gated"]["Lock"];

        Record["Archer01"] = learned ? 1 : false;
        var view = Rebuild();

        var held = view["ExceedTraits"]["Gated"]["Lock"];
        Assert.Equal(reasons, string.Join(" ", held.Select(r => r.ID)));
        Assert.Equal(learned ? "" : "STR_Up_Archer01", held["RequireAbility"]["Name"].ToString());
        Assert.Equal("STR_ArcherGear", held["RequireCustomGear"]["Name"].ToString());
        // Unchanged reasons keep their containers.
        Assert.Equal(learnedBefore == learned, ReferenceEquals(lockBefore, held));
    }

    /// <summary>
    /// The value is the minimum plus the span times tier / (Tiers - 1), with tiers counted from 0.
    /// Grade 2, tier 2 gives 10 + 20 * 2 / 4 = 20; grade 5, tier 1 gives 40 + 40 * 1 / 4 = 50.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 10.0)]
    [InlineData(2, 2, 20.0)]
    [InlineData(2, 4, 30.0)]
    [InlineData(5, 1, 50.0)]
    public void ABadgeValueRunsFromTheGradesMinimumToItsMaximumOverTheTiers(int grade, int tier, double value)
    {
        Hire();
        Record["Badges"]["Slot1"] = StatBed.Json($$"""{ "Key": "Power", "Grade": {{grade}}, "Tier": {{tier}} }""");

        var view = Rebuild();

        // An entry's key is made of hero, slot, stat, grade and tier. Any change of grade or tier
        // therefore moves the badge to a new key.
        var entry = view["BadgeStats"]["BadgeStats_ArcherSlot1ATKBonus" + grade + tier];
        Assert.Equal(value, entry["ATKBonus"].GetDouble());
        Assert.Equal(value, entry["Value"].GetDouble());
        Assert.Equal(grade, entry["Grade"].GetInt());
    }

    /// <summary>
    /// Tier 2 is the last of Reach's three, so it has the Rare maximum, 6. The stat is renamed
    /// before the key is built, so TowerRangeValue appears in both places. Single has no Tiers and
    /// stays at its Epic minimum, 4, whatever its tier.
    /// </summary>
    [Fact]
    public void ATowerHeroTakesARangeBadgeAsTowerRangeAndABadgeWithOneTierHasItsMinimum()
    {
        Hire();
        Record["Badges"]["Slot1"] = StatBed.Json("""{ "Key": "Reach", "Grade": 3, "Tier": 2 }""");
        Record["Badges"]["Slot2"] = StatBed.Json("""{ "Key": "Single", "Grade": 4, "Tier": 3 }""");

        var view = Rebuild();

        Assert.Equal(6, view["BadgeStats"]["BadgeStats_ArcherSlot1TowerRangeValue32"]["TowerRangeValue"].GetDouble());
        Assert.Equal(4, view["BadgeStats"]["BadgeStats_ArcherSlot2ATKBonus43"]["ATKBonus"].GetDouble());
    }

    /// <summary>
    /// Rows 1 and 6 sit just outside the valid grades, and 0 is what a missing grade would read as.
    /// With its one badge rejected, BadgeStats as a whole reads as false.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(0)]
    public void ABadgeOfAGradeOutsideTwoToFiveGivesNoStatAndALogLine(int grade)
    {
        Hire();
        Record["Badges"]["Slot1"] = StatBed.Json($$"""{ "Key": "Power", "Grade": {{grade}}, "Tier": 1 }""");
        using var log = new LogCapture();

        var view = Rebuild();

        Assert.False(view["BadgeStats"]);
        Assert.Contains(log.Messages, m => m.Level == "Warn" && m.Format.Contains("outside 2 to 5", StringComparison.Ordinal));
    }

    /// <summary>
    /// BadgeHero replaces the common row, so the stat is CriticalRatioBonus, not ATKBonus. Tier 1
    /// of 2 is the last, giving the maximum, 3. The value is filled in even while Unabled is set,
    /// so a reader has to check both.
    /// </summary>
    [Fact]
    public void AHeroSpecialBadgeUsesTheHerosRowAndItsFirstUnmetRequirementDisablesIt()
    {
        Hire();
        Record["Badges"]["Slot1"] = StatBed.Json("""{ "Key": "Own", "Grade": 4, "Tier": 1 }""");

        var view = Rebuild();

        var entry = view["BadgeStats"]["BadgeStats_ArcherSlot1CriticalRatioBonus41"];
        Assert.Equal(3, entry["CriticalRatioBonus"].GetDouble());
        Assert.Equal("<STR:STR_Up_Archer02>", entry["Unabled"].ToString());

        // Learning the ability clears the first requirement, and the relic level, checked after
        // it, becomes the reason.
        Record["Archer02"] = 1;
        view = Rebuild();

        Assert.Equal("<STR:STR_Badge_RequireRelic>", view["BadgeStats"]["BadgeStats_ArcherSlot1CriticalRatioBonus41"]["Unabled"].ToString());
    }

    [Fact]
    public void BadgeEntriesRebuiltFromTheSameBadgesStayInPlaceAndFollowEveryChangeOfThem()
    {
        Hire();
        Record["Badges"]["Slot1"] = StatBed.Json("""{ "Key": "Power", "Grade": 2, "Tier": 2 }""");
        Record["Badges"]["Slot2"] = StatBed.Json("""{ "Key": "Own", "Grade": 4, "Tier": 1 }""");
        var view = Rebuild();
        var power = view["BadgeStats"]["BadgeStats_ArcherSlot1ATKBonus22"];
        // Taken as text, because the entries are reused and a kept reference would change along
        // with them.
        var shown = Flat(view["BadgeStats"]);

        view = Rebuild();

        Assert.Same(power, view["BadgeStats"]["BadgeStats_ArcherSlot1ATKBonus22"]);
        Assert.Equal(shown, Flat(view["BadgeStats"]));

        // Two kinds of change at once: the tier gives slot 1 a new key, so the old entry must go,
        // while slot 2 keeps its key and only its reason changes, through a record field outside
        // the badge.
        Record["Badges"]["Slot1"]["Tier"] = 4;
        Record["Archer02"] = 1;
        view = Rebuild();

        Assert.Equal(["BadgeStats_ArcherSlot1ATKBonus24", "BadgeStats_ArcherSlot2CriticalRatioBonus41"], view["BadgeStats"].Select(e => e.ID!));
        Assert.Equal(30, view["BadgeStats"]["BadgeStats_ArcherSlot1ATKBonus24"]["ATKBonus"].GetDouble());
        Assert.Equal("<STR:STR_Badge_RequireRelic>", view["BadgeStats"]["BadgeStats_ArcherSlot2CriticalRatioBonus41"]["Unabled"].ToString());

        // Clears one slot and makes the other's grade invalid, so no entry from the earlier
        // rebuilds may remain.
        Record["Badges"]["Slot2"] = false;
        Record["Badges"]["Slot1"]["Grade"] = 9;
        using var log = new LogCapture();
        view = Rebuild();

        Assert.False(view["BadgeStats"]);
        Assert.Contains(log.Messages, m => m.Level == "Warn" && m.Format.Contains("outside 2 to 5", StringComparison.Ordinal));
    }

    [Fact]
    public void BadgeCostumeAndLookEntriesWrittenToBetweenRebuildsTakeTheirRowsAgain()
    {
        Hire();
        Record["Badges"]["Slot1"] = StatBed.Json("""{ "Key": "Power", "Grade": 2, "Tier": 2 }""");
        KVGame.session["Player"]["Costumes"]["Archer"]["Ranger"]["Acquired"] = true;
        var view = Rebuild();
        // The second rebuild finds nothing changed. The writes below therefore hit entries that a
        // rebuild has already found up to date.
        view = Rebuild();
        var shown = Flat(view);
        var badge = view["BadgeStats"]["BadgeStats_ArcherSlot1ATKBonus22"];
        var ranger = view["Costumes"]["List"]["Ranger"];

        // Written by someone else after a rebuild that left the entries as their rows and its own keys made them.
        badge["MainStat"] = "CriticalATKBonus";
        badge["CommonMaxValue"] = 1000;
        ranger["Icon"] = "Sprites/Elsewhere";
        view = Rebuild();

        Assert.Same(badge, view["BadgeStats"]["BadgeStats_ArcherSlot1ATKBonus22"]);
        Assert.Equal(shown, Flat(view));

        // And a change of the record after rebuilds that found nothing to write reaches the entries.
        view = Rebuild();
        // The key now ends in 52 and the value is 40 + 40 * 2 / 4 = 60. The extra rebuild before
        // this again lets the view settle first.
        Record["Badges"]["Slot1"]["Grade"] = 5;
        KVGame.session["Player"]["Costumes"]["Archer"]["Ranger"]["Acquired"] = false;
        view = Rebuild();

        Assert.Equal(["BadgeStats_ArcherSlot1ATKBonus52"], view["BadgeStats"].Select(e => e.ID!));
        Assert.Equal(60, view["BadgeStats"]["BadgeStats_ArcherSlot1ATKBonus52"]["ATKBonus"].GetDouble());
        Assert.False(view["Costumes"]["List"]["Ranger"]["Acquired"]);
        Assert.Equal("Sprites/Ranger", view["Costumes"]["List"]["Ranger"]["Icon"].ToString());

        // So does a data patch written into the rows themselves.
        view = Rebuild();
        // Changes the source row, not the record. The entry must take over the new maximum and
        // recompute its value: 40 + 80 * 2 / 4 = 80.
        KVSystem.GetEntity("BadgeCommon", "Power")["LegendMaxValue"] = 120;
        KVSystem.GetEntity("Costumes", "Archer")["Ranger"]["Icon"] = "Sprites/RangerNew";
        view = Rebuild();

        Assert.Equal(120, view["BadgeStats"]["BadgeStats_ArcherSlot1ATKBonus52"]["LegendMaxValue"].GetDouble());
        Assert.Equal(80, view["BadgeStats"]["BadgeStats_ArcherSlot1ATKBonus52"]["ATKBonus"].GetDouble());
        Assert.Equal("Sprites/RangerNew", view["Costumes"]["List"]["Ranger"]["Icon"].ToString());
    }

    /// <summary>
    /// With the costume records removed, the awakening alone picks the look. The list still marks
    /// that look as active and Basic as acquired, while Costumes.Active, which holds a worn store
    /// costume's key, stays false.
    /// </summary>
    [Fact]
    public void WithoutACostumeRecordTheHeroWearsItsBasicOrAwakenLook()
    {
        Hire();
        KVGame.session["Player"]["Costumes"] = false;

        var view = Rebuild();
        Assert.Equal("ArcherModel Sprites/Archer Basic", $"{view["UnitBind"]} {view["Icon"]} {ActiveOf(view)}");

        Record["Awaken"] = 1;
        view = Rebuild();

        Assert.Equal("ArcherAwake Sprites/ArcherAwakeFull Awaken", $"{view["UnitBind"]} {view["FullIcon"]} {ActiveOf(view)}");
        Assert.True(view["Costumes"]["List"]["Basic"]["Acquired"]);
        Assert.False(view["Costumes"]["Active"]);
    }

    /// <summary>
    /// Joins every active entry, so two costumes marked at once would show up as a mismatch.
    /// </summary>
    private static string ActiveOf(KVEntity view) =>
        string.Join(",", view["Costumes"]["List"].Where(c => c["Active"]).Select(c => c.ID));

    /// <summary>
    /// Ranger is acquired and worn, and Parade acquired only. The hero is also awakened, which
    /// shows that a worn store costume wins over the awakened look.
    /// </summary>
    [Fact]
    public void AWornStoreCostumeGivesItsLookAndStatsAndAFakeOrUnacquiredOneGrantsNothing()
    {
        Hire();
        var costumes = KVGame.session["Player"]["Costumes"]["Archer"];
        costumes["Basic"]["Active"] = false;
        costumes["Ranger"]["Acquired"] = true;
        costumes["Ranger"]["Active"] = true;
        costumes["Parade"]["Acquired"] = true;
        Record["Awaken"] = 1;

        var view = Rebuild();

        Assert.Equal("ArcherRanger Sprites/Ranger Ranger", $"{view["UnitBind"]} {view["Icon"]} {view["Costumes"]["Active"]}");
        var ranger = view["CostumeStats"]["CostumeStats_Ranger"];
        // The range stat becomes TowerRangeValue here too, as it does for badges.
        Assert.Equal("5 3 True", $"{ranger["TowerRangeValue"]} {ranger["ATKBonus"]} {ranger["Acquired"]}");
        // Parade is acquired but its row has FakeStat, so it gets no entry. Awaken does get one,
        // with Acquired false, so an entry's presence alone does not mean its stats count.
        Assert.False(view["CostumeStats"]["CostumeStats_Parade"]);
        Assert.True(view["CostumeStats"]["CostumeStats_Awaken"]);
        Assert.False(view["CostumeStats"]["CostumeStats_Awaken"]["Acquired"]);
        // The private icon follows the worn costume, while the public one shows the awakened look.
        // GetCostume searches by CostumeID, not by key, and an unknown id reads as false.
        Assert.Equal("Sprites/Ranger", Glenspire.Progression.Costumes.CostumeManager.GetPrivateHeroIcon("Archer").ToString());
        Assert.Equal("Sprites/ArcherAwake", Glenspire.Progression.Costumes.CostumeManager.GetPublicHeroIcon("Archer").ToString());
        Assert.Equal("ArcherRanger", Glenspire.Progression.Costumes.CostumesUtil.GetCostume("Archer_Ranger")["UnitBind"].ToString());
        Assert.False(Glenspire.Progression.Costumes.CostumesUtil.GetCostume("Nobody"));
    }

    /// <summary>Every value of an entity tree as "path=value" lines in ordinal order (the order of keys is not compared).</summary>
    private static string Flat(KVEntity e, string path = "")
    {
        // A nested container comes back as one sorted block and is then sorted among its siblings
        // as a single string. The text is the same for equal trees, though not sorted line by line
        // overall.
        var lines = new List<string>();
        foreach (var child in e)
        {
            var at = path + "." + child.ID;
            lines.Add(child.IsValue ? at + "=" + child : Flat(child, at));
        }
        return string.Join("\n", lines.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Fills every source at once, so a rebuild that added to earlier totals, or left an entry
    /// behind, would make the second text differ from the first.
    /// </summary>
    [Fact]
    public void AHeroWithEverySourceRebuildsTwiceToTheSameView()
    {
        Hire();
        Record["Level"] = 35;
        Record["Rank"] = 9;
        Record["Promote"] = 3;
        Record["PromoteExp"] = 57;
        Record["Awaken"] = 1;
        Record["Archer01"] = 2;
        Record["Archer02"] = 1;
        Record["AwakenAbils"]["Focus"]["Level"] = 3;
        Record["ExceedTraits"]["Either"]["Level"] = 2;
        Record["ExceedTraits"]["Either"]["ActiveSlot"] = 1;
        Record["Badges"]["Slot1"] = StatBed.Json("""{ "Key": "Power", "Grade": 5, "Tier": 3 }""");
        Record["Badges"]["Slot2"] = StatBed.Json("""{ "Key": "Own", "Grade": 4, "Tier": 1 }""");
        KVGame.session["Player"]["Costumes"]["Archer"]["Ranger"]["Acquired"] = true;
        KVGame.session["Player"]["Costumes"]["Archer"]["Ranger"]["Active"] = true;

        var first = Flat(Rebuild());
        var second = Flat(Rebuild());

        Assert.Equal(first, second);
        var view = HeroManager.GetHero("Archer");
        // Two equal views could both be empty, so these lines check that the sources arrived. 57
        // experience gives 111 again, and with no buff active ATK equals ATKIgnoreBuff.
        Assert.Equal(111, view["MaxPromoteATKBonus"].GetInt());
        Assert.True(view["ATK"].GetDouble() > 0);
        Assert.Equal(view["ATK"].GetDouble(), view["ATKIgnoreBuff"].GetDouble());
    }
}
