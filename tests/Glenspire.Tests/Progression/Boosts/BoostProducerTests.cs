/*
 * Checks the boosts that GlobalBuffManager produces by itself from the play mode, the heroes'
 * views and the hard-mode stage. A test writes those inputs into the session, calls the matching
 * update method and reads the entries by type and id. New entries are visible at once, while tests
 * that expect an entry to be gone call UpdateStatic first. BoostBed supplies the global values
 * behind the numbers: hard mode starts at 1000, a step is 50 stages and a party is 4.
 */
using Glenspire.Entity;
using Glenspire.Progression.Boosts;
using static Glenspire.Tests.Progression.Boosts.BoostBed;

namespace Glenspire.Tests.Progression.Boosts;

/// <summary>The boost manager's own producers: the activity flags, the hero boosts and the hard-mode step boosts.</summary>
public sealed class BoostProducerTests : IDisposable
{
    /// <summary>
    /// NeedDeploy and NeedUnDeploy decide whether a row applies to a deployed or a benched hero.
    /// The key of a row is also the name of a stat in the hero's view, while GlobalBuff names the
    /// boost type it feeds. GoldDungeon lacks UseHardModeBuff, and the two hard-mode rows overlap
    /// at step 3.
    /// </summary>
    private const string Spaces = """
        "PlayMode": {
          "NormalGame": { "Mode": "NormalGame", "GlobalBuffActive": { "UseItem": "True", "UseHardModeBuff": "True" } },
          "GoldDungeon": { "Mode": "GoldDungeon", "GlobalBuffActive": { "UseItem": "True" } }
        },
        "Maps": { "Map01": {}, "Map02": {} },
        "HeroGlobalBuffStat": {
          "GoldSkill": { "GlobalBuff": "GoldBonus", "NeedDeploy": "True" },
          "UndeployATKBonus": { "GlobalBuff": "UndeployATKBonus", "NeedUnDeploy": "True" },
          "UndeployLevelAddValue": { "GlobalBuff": "HeroLevelAddValue", "NeedUnDeploy": "True", "CanSupport": "True" },
          "MedalCostReduceRateValue": { "GlobalBuff": "MedalCostReduceRate", "NeedUnDeploy": "True" },
          "LogisticsBuffATKRate": { "GlobalBuff": "ATKRate", "NeedUnDeploy": "True" },
          "QueenGoldCostReduceRateValue": { "GlobalBuff": "GoldCostReduceRate", "NeedUnDeploy": "True" }
        },
        "HardModeBuffs": {
          "HardGold1": { "StartStep": 1, "EndStep": 3, "ValueName": "GoldBonus", "Value": 50 },
          "HardHP2": { "StartStep": 3, "EndStep": 4, "ValueName": "MonsterHPRate", "Value": 130 }
        }
        """;

    private readonly BoostBed _bed = new(Spaces);

    public void Dispose() => _bed.Dispose();

    private static void Mode(string mode) => Session["PlayMode"] = JsonLoader.Parse($$"""{ "Mode": "{{mode}}" }""")!;

    private static void Counts(int melee, int ranged, int magic)
    {
        Session["MeleeHoldingCount"] = melee;
        Session["RangedHoldingCount"] = ranged;
        Session["MagicHoldingCount"] = magic;
    }

    /// <summary>
    /// Joins the flags that are on in their stored order, so the expected strings fix the order as
    /// well: the mode's own flags, then the map or the party.
    /// </summary>
    private static string On() => string.Join(" ", Session["GlobalBuffActive"].Where(f => f).Select(f => f.ID));

    /// <summary>
    /// One hero of every attack type gives AllATKType1, two of every type add AllATKType2, and four
    /// of one type give that type's party. A line-up of a single type gives AllParty alone, so 5,
    /// 0, 0 has no MeleeParty, and an empty line-up counts the same way. 3, 3, 0 misses a type and
    /// has no group of four.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 1, "AllATKType1 MeleeParty")]
    [InlineData(5, 0, 0, "AllParty")]
    [InlineData(0, 0, 0, "AllParty")]
    [InlineData(2, 2, 4, "AllATKType1 AllATKType2 MagicParty")]
    [InlineData(3, 3, 0, "")]
    public void TheNormalModesPartyFlagsFollowTheLineUpByAttackType(int melee, int ranged, int magic, string party)
    {
        Mode("NormalGame");
        Counts(melee, ranged, magic);

        GlobalBuffManager.UpdateGlobalBuffActive("NormalGame");

        Assert.Equal(("UseItem UseHardModeBuff " + party).Trim(), On());
    }

    [Fact]
    public void TheFlagsAreRebuiltWholeWithTheCurrentMapAndNoPartyOutsideTheNormalMode()
    {
        Session["GlobalBuffActive"]["Stale"] = true;
        Session["GlobalBuffActive"]["Map01"] = true;
        Session["Map"]["MapID"] = "Map02";
        Mode("GoldDungeon");
        Counts(4, 1, 1);
        // The entry is gated by a flag that is not set yet, so GoldRate stays at its neutral 100
        // until the rebuild switches Map02 on.
        Add("Shop", """{ "Type": "GoldRate", "Bonus": 200, "CheckActive": "Map02" }""");
        Assert.Equal(100, Session["GlobalBoost"]["GoldRate"].GetDouble());

        GlobalBuffManager.UpdateGlobalBuffActive("GoldDungeon");

        Assert.Equal("UseItem Map02", On());
        // The gated entry followed at once.
        Assert.Equal(200, Session["GlobalBoost"]["GoldRate"].GetDouble());
    }

    [Fact]
    public void ADeployedHeroBoostsWithItsNeedDeployRowsAndABenchedOneWithItsBenchRows()
    {
        Mode("NormalGame");
        Session["HeroesView"]["Elf"] = JsonLoader.Parse("""{ "GoldSkill": 35, "UndeployATKBonus": 20, "Handle": 7 }""")!;
        var view = Session["HeroesView"]["Elf"];

        GlobalBuffManager.UpdateHeroGlobalBuff();
        Assert.Equal(35, Entry("GoldBonus", "ElfGoldSkill")["Bonus"].GetDouble());
        Assert.Equal("Hero", Entry("GoldBonus", "ElfGoldSkill")["ContentType"].ToString());
        Assert.False(Entry("UndeployATKBonus", "ElfUndeployATKBonus").IsExist());

        // Handle marks the hero as deployed, and clearing it puts the hero on the bench. The same
        // view then loses its GoldSkill boost and gains the UndeployATKBonus one.
        view["Handle"] = false;
        GlobalBuffManager.UpdateHeroGlobalBuff();
        GlobalBuffManager.UpdateStatic();
        Assert.False(Entry("GoldBonus", "ElfGoldSkill").IsExist());
        Assert.Equal(20, GlobalBuffManager.GetSumBonus("UndeployATKBonus").GetDouble());
        Assert.Equal(0, GlobalBuffManager.GetSumBonus("GoldBonus").GetDouble());
    }

    [Fact]
    public void OutsideTheNormalModeBenchBoostsGoWhileDeployedOnesStayAndNoPlayerTouchesNothing()
    {
        Mode("NormalGame");
        Session["HeroesView"]["Elf"] = (JsonLoader.Parse("""{ "GoldSkill": 35, "Handle": 7 }""")!);
        Session["HeroesView"]["Orc"] = (JsonLoader.Parse("""{ "UndeployATKBonus": 20 }""")!);
        GlobalBuffManager.UpdateHeroGlobalBuff();

        Session["PlayMode"]["Mode"] = "GoldDungeon";
        // NoPlayer makes the update return without changes, so Orc's bench boost outlives the
        // switch to GoldDungeon. It ends once NoPlayer is off and the update runs again.
        Session["PlayMode"]["NoPlayer"] = true;
        GlobalBuffManager.UpdateHeroGlobalBuff();
        GlobalBuffManager.UpdateStatic();
        Assert.True(Entry("UndeployATKBonus", "OrcUndeployATKBonus").IsExist());

        Session["PlayMode"]["NoPlayer"] = false;
        GlobalBuffManager.UpdateHeroGlobalBuff();
        GlobalBuffManager.UpdateStatic();
        Assert.False(Entry("UndeployATKBonus", "OrcUndeployATKBonus").IsExist());
        Assert.True(Entry("GoldBonus", "ElfGoldSkill").IsExist());
    }

    [Fact]
    public void AHeroAwayKeepsABenchBoostOnlyWithCanSupport()
    {
        Mode("NormalGame");
        // Supporter marks the hero as away. Of the two bench rows it has stats for,
        // UndeployLevelAddValue alone has CanSupport, and its bonus adds both level stats: 3 + 2 =
        // 5.
        Session["HeroesView"]["Elf"] = (JsonLoader.Parse("""
            { "Supporter": "True", "UndeployATKBonus": 20, "HeroLevelAddValue": 3, "UndeployLevelAddValue": 2 }
            """)!);

        GlobalBuffManager.UpdateHeroGlobalBuff();

        Assert.False(Entry("UndeployATKBonus", "ElfUndeployATKBonus").IsExist());
        Assert.Equal(5, Entry("HeroLevelAddValue", "ElfUndeployLevelAddValue")["Bonus"].GetDouble());
    }

    [Fact]
    public void BenchFormulasCombineTheirStatsAndAnUnchangedBonusIsNotAddedAgain()
    {
        Mode("NormalGame");
        Session["HeroesView"]["Queen"] = (JsonLoader.Parse("""
            { "MedalCostReduceRate": 80, "MedalCostReduceRateValue": 1, "LogisticsBuffATKRate": 150, "BuffATKBonus": 20,
              "GoldCostReduceRate": 80, "QueenGoldCostReduceRateValue": 50 }
            """)!);

        GlobalBuffManager.UpdateHeroGlobalBuff();
        // The attack rate is 100 + 150 × 20 / 100 = 130. The gold cost rate of 80 is a reduction
        // of 20, of which 50 percent is passed on, giving 90. The doubled Queen in its id is the
        // hero's id followed by a row id that starts with the same word.
        Assert.Equal(80, Entry("MedalCostReduceRate", "QueenMedalCostReduceRateValue")["Bonus"].GetDouble());
        Assert.Equal(130, Entry("ATKRate", "QueenLogisticsBuffATKRate")["Bonus"].GetDouble(), 9);
        Assert.Equal(90, Entry("GoldCostReduceRate", "QueenQueenGoldCostReduceRateValue")["Bonus"].GetDouble(), 9);

        // Clearing Recalc removes the marks of the first update, so a mark found later comes from
        // a later one. Raising BuffATKBonus to 40 gives 100 + 150 × 40 / 100 = 160 and marks
        // ATKRate alone.
        Session["Recalc"] = false;
        GlobalBuffManager.UpdateHeroGlobalBuff();
        Assert.False(Session["Recalc"].IsExist());
        Session["HeroesView"]["Queen"]["BuffATKBonus"] = 40;
        GlobalBuffManager.UpdateHeroGlobalBuff();
        Assert.Equal(["ATKRate"], Session["Recalc"].Select(r => r.ID!));
        Assert.Equal(160, Entry("ATKRate", "QueenLogisticsBuffATKRate")["Bonus"].GetDouble(), 9);
    }

    /// <summary>
    /// The step is the stages past 1000 divided by 50, rounded up: 1001 is step 1, 1100 step 2,
    /// 1150 step 3, 1151 step 4 and 1250 step 5. Both ends of a row's range count, so at step 3
    /// HardGold1 (1 to 3) and HardHP2 (3 to 4) are granted together.
    /// </summary>
    [Theory]
    [InlineData(1000, "")]
    [InlineData(1001, "HardGold1")]
    [InlineData(1100, "HardGold1")]
    [InlineData(1150, "HardGold1 HardHP2")]
    [InlineData(1151, "HardHP2")]
    [InlineData(1250, "")]
    public void AHardModeRowIsGrantedOverItsStepRange(int stage, string granted)
    {
        Session["HardMode"]["Stage"] = stage;

        GlobalBuffManager.UpdateHardModeBuff();
        GlobalBuffManager.UpdateStatic();

        var ids = new[] { "GoldBonus", "MonsterHPRate" }.SelectMany(t => GlobalBuffManager.GetBuffs(t).Select(e => e.ID!));
        Assert.Equal(granted, string.Join(" ", ids));
    }

    [Fact]
    public void AHardModeBoostFollowsTheStepsAndEndsWithHardMode()
    {
        // The flag is set by hand because this test does not call UpdateGlobalBuffActive; the
        // entry counts towards GlobalBoost through it.
        Session["GlobalBuffActive"]["UseHardModeBuff"] = true;
        Session["HardMode"]["Stage"] = 1001;
        GlobalBuffManager.UpdateHardModeBuff();
        var entry = Entry("GoldBonus", "HardGold1");
        Assert.Equal("UseHardModeBuff", entry["CheckActive"].ToString());
        Assert.Equal("HardMode", entry["ContentType"].ToString());
        Assert.Equal(50, Session["GlobalBoost"]["GoldBonus"].GetDouble());

        Session["HardMode"]["Stage"] = 1151;
        GlobalBuffManager.UpdateHardModeBuff();
        GlobalBuffManager.UpdateStatic();
        Assert.False(Entry("GoldBonus", "HardGold1").IsExist());
        Assert.True(Entry("MonsterHPRate", "HardHP2").IsExist());

        Session["HardMode"] = false;
        // UpdateHardModeBuff is not called here: the frame run by Step has to notice by itself
        // that hard mode is over.
        _bed.Game.Step();
        GlobalBuffManager.UpdateStatic();
        Assert.False(Entry("MonsterHPRate", "HardHP2").IsExist());
    }
}

/// <summary>A hard-mode step length of 0 cannot count steps.</summary>
public sealed class HardModeStepLengthTests : IDisposable
{
    /// <summary>
    /// StartStep 0 makes the row cover step 0 too, so a step count that merely fell back to 0 would
    /// still grant it and fail the test.
    /// </summary>
    private readonly BoostBed _bed = new("""
        "HardModeBuffs": { "HardGold1": { "StartStep": 0, "EndStep": 3, "ValueName": "GoldBonus", "Value": 50 } }
        """, stepLength: 0);

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void AStepLengthOfZeroGrantsNoStepBoostAndSaysSoOnce()
    {
        Session["HardMode"]["Stage"] = 1100;

        GlobalBuffManager.UpdateHardModeBuff();
        // The second call repeats the same failing setup, so the single warning asserted below
        // shows that it is not logged on every update.
        GlobalBuffManager.UpdateHardModeBuff();

        Assert.False(GlobalBuffManager.GetBuffs("GoldBonus").IsExist());
        Assert.Single(_bed.Game.Log.Warnings, w => w.Contains("HardModeStageStep", StringComparison.Ordinal));
    }
}
