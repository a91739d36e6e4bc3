/*
 * Checks how UnitUtil.ValidateMonsterUnit works out a monster's hit points, walking speed, boss
 * marks and rewards from its base values. Each test sets up session values and boosts first, then
 * passes a JSON monster through Validate and reads the results off the same entity. The expected
 * numbers are rebuilt by hand from the constants in Data, so a change there must be matched in the
 * tests. Boosts and the random source are shared static state, which the constructor installs and
 * Dispose clears for each test.
 */
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Factory;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Testing;
using Glenspire.Tests.Battle.World;
using Glenspire.Tests.Framework;

namespace Glenspire.Tests.Battle.Stats;

public sealed class MonsterStatsTests : IDisposable
{
    // The stage multipliers are 1 except for the digits 7 (10) and 0 (2), so a test shows which digit was taken.
    private const string Data = """
        {
          "GlobalVariable": {
            "NormalToHugeNumber": 0.5, "HardModeStartStage": 1000, "HPPower": 1.01, "HardModeHPPower": 1.02,
            "TenThousandSquare": 100000000, "GoldPower": 1.03,
            "StageMultiply_0": 2, "StageMultiply_1": 1, "StageMultiply_2": 1, "StageMultiply_3": 1, "StageMultiply_4": 1,
            "StageMultiply_5": 1, "StageMultiply_6": 1, "StageMultiply_7": 10, "StageMultiply_8": 1, "StageMultiply_9": 1
          }
        }
        """;

    private readonly UnitTestBed _bed = new(Data);
    private readonly FixedBoosts _boosts = new();

    public MonsterStatsTests()
    {
        // The boosts must be in place before a monster is validated. The fixed seed makes the
        // random draws repeat from run to run.
        GlobalBuff.Init(_boosts);
        BattleRandom.Source = new Random(3);
    }

    public void Dispose()
    {
        // These two are static and would outlive the test, so they are cleared here along with the
        // bed.
        GlobalBuff.Init(null);
        BattleRandom.Source = null!;
        _bed.Dispose();
    }

    /// <summary>
    /// Validation writes its results into the entity it is given, so the parsed entity that comes
    /// back also carries MaxHP, HP, MoveSpeed and Rewards.
    /// </summary>
    private static KVEntity Validate(string json)
    {
        var e = JsonLoader.Parse(json)!;
        UnitUtil.ValidateMonsterUnit(e);
        return e;
    }

    /// <summary>
    /// Mirrors the StageMultiply values in Data by the level's last digit: 57 gives 10, 1000 gives
    /// 2, 999 gives 1. Both have to change together.
    /// </summary>
    private static double Multiply(int level) => (level % 10) switch { 0 => 2, 7 => 10, _ => 1 };

    /// <summary>
    /// Level 999 is the last on the normal curve. At 1000 the exponent starts again from zero, so
    /// the result is 0.5 * 3 * 100000000 * 1.02^0 * 2 = 300000000, the final 2 coming from the
    /// digit 0.
    /// </summary>
    [Theory]
    [InlineData(999, 0.5 * 3 * 1)]
    [InlineData(998, 0.5 * 3 * 1)]
    [InlineData(1000, 0.5 * 3 * 100000000)]
    [InlineData(1003, 0.5 * 3 * 100000000)]
    public void HardModeStartsTheHitPointCurveAgainScaledUp(int level, double scale)
    {
        var e = Validate($$"""{ "Level": {{level}}, "HPBase": 3 }""");

        double power = level < 1000 ? Math.Pow(1.01, level) : Math.Pow(1.02, level - 1000);
        Assert.Equal(scale * power * Multiply(level), e["MaxHP"].GetDouble(), 6);
        Assert.Equal(e["MaxHP"].GetDouble(), e["HP"].GetDouble());
    }

    /// <summary>
    /// The normal gold curve still covers 1000, with exponent 999, while hit points have already
    /// switched there. At 1001 the exponent is zero again and the total is 0.5 * 4 * 100000000 =
    /// 200000000.
    /// </summary>
    [Theory]
    [InlineData(999, false)]
    [InlineData(1000, false)]
    [InlineData(1001, true)]
    public void GoldSwitchesToHardModeOneLevelLater(int goldLevel, bool hard)
    {
        // Level 5 keeps the stage multiplier at 1, which is why the expected values have no digit
        // factor.
        var e = Validate($$"""{ "Level": 5, "GoldLevel": {{goldLevel}}, "GoldBase": 4, "GoldMonster": "True" }""");

        double expected = hard ? 0.5 * 4 * 100000000 * Math.Pow(1.03, goldLevel - 1001) : 0.5 * 4 * Math.Pow(1.03, goldLevel - 1);
        var gold = e["Rewards"]["Gold"];
        Assert.Equal("Gold", gold["RewardType"].ToString());
        Assert.Equal(expected, gold["TotalCoin"].GetDouble(), 4);
    }

    [Fact]
    public void TheHPLevelPicksTheHitPointDigitAndTheLevelTheGoldDigit()
    {
        // The two levels end in digits with different multipliers: 57 gives the hit points 10 and
        // 60 gives the gold 2. Without a GoldLevel, the gold exponent is Level - 1 = 59.
        var e = Validate("""{ "Level": 60, "HPLevel": 57, "HPBase": 1, "GoldBase": 1, "GoldMonster": "True" }""");

        Assert.Equal(0.5 * Math.Pow(1.01, 57) * 10, e["MaxHP"].GetDouble(), 6);
        Assert.Equal(0.5 * Math.Pow(1.03, 59) * 2, e["Rewards"]["Gold"]["TotalCoin"].GetDouble(), 6);
    }

    /// <summary>
    /// The level rows sit on both sides of a step, such as 10 with 0.8 against 11 with 1, and 100
    /// with 1.8 against 101 with 2. With NoUseLevel the factor grows with the stage and stands at
    /// 50 for both 7525 and 9000, while UseLogScale brings 9000 to 0.33. The Intro row replaces the
    /// 2 that level 101 would give.
    /// </summary>
    [Theory]
    [InlineData(10, """{}""", 0.8)]
    [InlineData(11, """{}""", 1)]
    [InlineData(21, """{}""", 1.2)]
    [InlineData(40, """{}""", 1.4)]
    [InlineData(50, """{}""", 1.6)]
    [InlineData(100, """{}""", 1.8)]
    [InlineData(101, """{}""", 2)]
    [InlineData(30, """{ "NoUseLevel": "True" }""", 0.5)]
    [InlineData(175, """{ "NoUseLevel": "True" }""", 1)]
    [InlineData(7525, """{ "NoUseLevel": "True" }""", 50)]
    [InlineData(9000, """{ "NoUseLevel": "True" }""", 50)]
    [InlineData(9000, """{ "NoUseLevel": "True", "UseLogScale": "True" }""", 0.33)]
    [InlineData(101, """{ "Intro": "True" }""", 0.35)]
    public void BossesTakeTheFactorOfTheirLevelOrOfTheirStage(int hpLevel, string flags, double factor)
    {
        var e = JsonLoader.Parse(flags)!;
        // Intro in the row is a switch for this test. It is moved to the session's Stage, where
        // the calculation takes it from, and cleared on the monster.
        if (e["Intro"])
            KVGame.session["Stage"]["Intro"] = true;
        e["Intro"] = false;
        e["HPLevel"] = hpLevel;
        e["HPBase"] = 1;
        // Cloned before Boss is set, so the two monsters differ in that flag alone and dividing
        // their MaxHP leaves just the boss factor.
        var plain = e.Clone();
        e["Boss"] = true;

        UnitUtil.ValidateMonsterUnit(plain);
        UnitUtil.ValidateMonsterUnit(e);

        Assert.Equal(factor, e["MaxHP"].GetDouble() / plain["MaxHP"].GetDouble(), 9);
    }

    [Fact]
    public void RatesAndTheAccountsReduceRatesScaleTheHitPoints()
    {
        // A reduce rate divides by its hundredth: 200 halves the hit points and 50 doubles them.
        KVGame.session["GlobalBoost"]["MonsterHPReduceRate"] = 200;
        KVGame.session["GlobalBoost"]["BossHPReduceRate"] = 50;
        var plain = Validate("""{ "Level": 1, "HPBase": 10, "HPRate": 300 }""");
        var boss = Validate("""{ "Level": 1, "HPBase": 10, "HPRate": 300, "Boss": "True", "BossHPRate": 200 }""");

        // This comes to 7.575 for the plain monster. The boss keeps the monster reduction and
        // multiplies further by 2 for BossHPRate, 2 for its own reduce rate of 50 and 0.8 as the
        // factor of a level 1 boss, giving 24.24.
        double hp = 0.5 * 10 * 1.01 * 1 * (1 / 2.0) * 3;
        Assert.Equal(hp, plain["MaxHP"].GetDouble(), 9);
        Assert.Equal(hp * 2 * 2 * 0.8, boss["MaxHP"].GetDouble(), 9);
    }

    [Fact]
    public void AFixedMaxHPComesFromTheStageWhateverTheLevelAndFactors()
    {
        // The stage's 40 is still scaled by NormalToHugeNumber, 0.5, which gives 20. The HP of 3
        // on the monster is overwritten.
        KVGame.session["Stage"]["HP"] = 40;
        var e = Validate("""{ "Level": 600, "HPBase": 10, "HPRate": 300, "Boss": "True", "FixMaxHP": "True", "HP": 3 }""");

        Assert.Equal(20, e["MaxHP"].GetDouble());
        Assert.Equal(20, e["HP"].GetDouble());
    }

    /// <summary>
    /// Both limits are exclusive: 1800 still walks at the base speed, 1801 adds a tenth, and 2501
    /// adds a fifth.
    /// </summary>
    [Theory]
    [InlineData(1800, 10)]
    [InlineData(1801, 11)]
    [InlineData(2500, 11)]
    [InlineData(2501, 12)]
    public void MonstersWalkFasterPastTheHighLevels(int level, double speed)
    {
        Assert.Equal(speed, Validate($$"""{ "Level": {{level}}, "MoveSpeedBase": 10 }""")["MoveSpeed"].GetDouble(), 9);
    }

    [Fact]
    public void TheAccountsSlowSkillLockAndRageApplyWhereTheyShould()
    {
        KVGame.session["GlobalBoost"]["MonsterSpeedReduceRate"] = 80;
        _boosts.Boosts["GlobalLockSkillValue"] = 1;

        // Levels 49 and 50 bracket the start of rage, and the plain level 50 monster shows that
        // the level alone does not bring it.
        var boss49 = Validate("""{ "Level": 49, "Boss": "True" }""");
        var boss50 = Validate("""{ "Level": 50, "Boss": "True" }""");
        var plain50 = Validate("""{ "Level": 50 }""");

        Assert.Equal(0.8, boss49["SpeedModifyAdd"]["MonsterSpeedReduceRate"].GetDouble(), 9);
        Assert.True(boss49["LockSkill"]["GlobalBuff"]);
        Assert.False(boss49["RageBoss"]);
        Assert.True(boss50["RageBoss"]);
        Assert.False(plain50["RageBoss"]);
    }

    /// <summary>
    /// The pickup count follows GoldBase with its fraction cut off, so 21.9 gives 21, while 100 is
    /// held to 60 and 0 is raised to 1. Power mode starts above 20 pickups. The gold dungeon gives
    /// 5 pickups for the same base of 100.
    /// </summary>
    [Theory]
    [InlineData(100, "", 60, true)]
    [InlineData(100, "GoldDungeon", 5, false)]
    [InlineData(0, "", 1, false)]
    [InlineData(21.9, "", 21, true)]
    [InlineData(20, "", 20, false)]
    public void GoldSplitsIntoOneToSixtyPickups(double goldBase, string mode, int count, bool powerMode)
    {
        KVGame.session["PlayMode"]["Mode"] = mode;
        var gold = Validate($$"""{ "Level": 1, "GoldBase": {{goldBase}}, "GoldMonster": "True" }""")["Rewards"]["Gold"];

        Assert.Equal(count, gold["TotalCoinCount"].GetInt());
        Assert.Equal(powerMode, (bool)gold["PowerMode"]);
    }

    [Fact]
    public void GoldTakesTheBossAndMonsterBonusesAndTheAccountsGoldFactor()
    {
        _boosts.Boosts["MonsterGoldBonus"] = 50;
        _boosts.Boosts["BossGoldBonus"] = 100;
        _boosts.Boosts["GoldBonus"] = 20;
        _boosts.Boosts["GoldRate"] = 200;

        var plain = Validate("""{ "Level": 1, "GoldBase": 10, "GoldMonster": "True" }""")["Rewards"]["Gold"];
        var boss = Validate("""{ "Level": 1, "GoldBase": 10, "GoldMonster": "True", "Boss": "True" }""")["Rewards"]["Gold"];

        // The boss bonus takes the place of the monster bonus and is not added to it: the totals
        // are 18 for the plain monster and 24 for the boss.
        Assert.Equal(0.5 * 10 * 1.5 * 1.2 * 2, plain["TotalCoin"].GetDouble(), 9);
        Assert.Equal(0.5 * 10 * 2 * 1.2 * 2, boss["TotalCoin"].GetDouble(), 9);
    }

    [Fact]
    public void MimicScrollFragmentsDropDoubleOnADrawAtOrBelowTheBonusAndOnceInAHundredWithout()
    {
        int doubles = 0;
        for (int i = 0; i < 2000; i++)
        {
            var scroll = Validate("""{ "MimicScrollFragmentMonster": "True" }""")["Rewards"]["MimicScrollFragment"];
            Assert.True(scroll["PowerMode"]);
            Assert.Equal(scroll["TotalCoin"].GetInt(), scroll["TotalCoinCount"].GetInt());
            if (scroll["TotalCoin"].GetInt() == 2)
                doubles++;
        }
        // One double in a hundred means about 20 in 2000 draws, so the range leaves wide room on
        // both sides.
        Assert.InRange(doubles, 5, 45);

        _boosts.Boosts["MimicScrollBonusValue"] = 99;
        _boosts.Boosts["MimicScrollDropRate"] = 300;
        // The doubled drop of 2 is multiplied by the drop rate of 300 percent, which gives 6.
        Assert.Equal(6, Validate("""{ "MimicScrollFragmentMonster": "True" }""")["Rewards"]["MimicScrollFragment"]["TotalCoin"].GetInt());
    }

    /// <summary>
    /// A boss gives 20 stones in 20 pickups. For other monsters the total stays at 1, and a Reward
    /// of 21 changes just how many pickups are shown.
    /// </summary>
    [Theory]
    [InlineData(false, 5, 1, 1)]
    [InlineData(true, 5, 20, 20)]
    [InlineData(false, 21, 1, 20)]
    public void GearStonesAndGearBoxesAreShownNotCredited(bool boss, int reward, int total, int count)
    {
        KVGame.session["GearDungeon"]["DropGearBoxCount"] = 3;
        var e = Validate($$"""{ "GearStoneMonster": "True", "NewGearMonster": "True", "Boss": "{{(boss ? "True" : "")}}", "Reward": {{reward}} }""");

        var stone = e["Rewards"]["GearStone"];
        Assert.True(stone["Virtual"]);
        Assert.Equal(total, stone["TotalCoin"].GetInt());
        Assert.Equal(count, stone["TotalCoinCount"].GetInt());
        var gear = e["Rewards"]["NewGear"];
        Assert.True(gear["Virtual"] && gear["PowerMode"]);
        Assert.Equal(3, gear["TotalCoin"].GetInt());
        Assert.Equal(3, gear["TotalCoinCount"].GetInt());
        // Sorted because the order of the rewards is not part of the check. The exact list also
        // proves that no gold entry was made.
        Assert.Equal(["GearStone", "NewGear"], e["Rewards"].Select(r => r.ID).Order());
    }

    [Fact]
    public void AReusedMonsterStartsAtFullHealth()
    {
        var e = Validate("""{ "Level": 1, "HPBase": 10 }""");
        // Stands for damage taken in an earlier life, which validating the same entity again must
        // undo.
        e["HP"] = 1;

        UnitUtil.ValidateMonsterUnit(e);

        Assert.Equal(e["MaxHP"].GetDouble(), e["HP"].GetDouble());
    }
}
