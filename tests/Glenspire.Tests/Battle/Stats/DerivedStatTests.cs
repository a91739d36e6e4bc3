/*
 * Checks how attack, critical, speed, range, damage-per-second and game-speed values are worked
 * out from a hero's JSON keys, global settings, boosts and session values. A test typically sets
 * its inputs with Use, Given or direct writes, builds a hero through Hero, runs a UnitUtil
 * recalculation and compares what that left on the hero, the session or the game clock. The inputs
 * live partly in static state (KVGame.session, UnitFactory.World, KVTime), so they must be in
 * place before the recalculation, and Dispose takes the bed down afterwards. Percent-style inputs
 * are written as whole numbers: a rate of 150 means times 1.5, a bonus of 50 means plus half.
 */
using System.Globalization;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Factory;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Testing;
using Glenspire.Tests.Framework;

namespace Glenspire.Tests.Battle.Stats;

/// <summary>Derived stats with the bed's flat level curve (1 at every level) unless a test sets its own.</summary>
public sealed class DerivedStatTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each row of a theory starts
    /// with its own bed. Not readonly, because Use replaces it.
    /// </summary>
    private StatBed _bed = new();

    public void Dispose()
    {
        // The world is static and would outlive this instance, so a later test could otherwise sum
        // the units of this one.
        UnitFactory.World = null;
        _bed.Dispose();
    }

    /// <summary>
    /// Swaps the bed for one built with the given global settings, written as the inside of a JSON
    /// object. Call it before touching _bed.Boosts, because boosts set earlier belong to the bed
    /// that is thrown away.
    /// </summary>
    private void Use(string globals)
    {
        // The old bed goes first, so its clean-up can't undo what the new one sets up.
        _bed.Dispose();
        _bed = new StatBed(globals);
    }

    /// <summary>
    /// Applies "P:T=v" (product of boosts T), "S:T=v" (sum of boosts T), "G:T=v" (session "GlobalBoost".T) and
    /// "@dotted.path=v" (a session value) items separated by ";".
    /// </summary>
    private void Given(string setup)
    {
        foreach (var item in setup.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var (kind, rest) = (item[0], item[1..].TrimStart(':'));
            var at = rest.IndexOf('=');
            var (key, text) = (rest[..at], rest[(at + 1)..]);
            // Numbers are parsed with the invariant culture, so "1.5" reads the same on any
            // machine. Other text, such as "True" or "Arena", stays text for the session; n is
            // then 0, which is what a P, S or G item would store.
            KVEntity value = double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) ? n : text;
            switch (kind)
            {
                case 'P':
                    _bed.Boosts.Rates[key] = n;
                    break;
                case 'S':
                    _bed.Boosts.Sums[key] = n;
                    break;
                case 'G':
                    KVGame.session["GlobalBoost"][key] = n;
                    break;
                default:
                    Utility.Set(KVGame.session, key, value);
                    break;
            }
        }
    }

    private static KVEntity Hero(string json) => StatBed.View("Hero", json);

    /// <summary>
    /// Starts from base 10, rate 1 and a flat curve, so the expected value divided by 10 is the
    /// combined factor. Separate factors multiply: ATKRate 200 with ATKRateValue 10 gives 10 * 2 *
    /// 1.1 = 22. Bonuses of one kind add first: 50 + 50 gives 20, not 22.5. Counted factors add per
    /// item: two idolized at 120 give 1 + 2 * 0.2 = 1.4, not 1.44. The same-type count leaves out
    /// one hero: 3 held at 50 gives 1 + 2 * 0.5 = 2.
    /// </summary>
    [Theory]
    [InlineData("", "", 10)]
    [InlineData("\"ATKRate\": 1.5", "", 15)]
    [InlineData("\"NormalATKRate\": 200", "", 20)]
    [InlineData("\"ATKBonus\": 50", "S:UndeployATKBonus=50", 20)]
    [InlineData("", "@PlayMode.Mode=Arena;G:ArenaATKRate=150", 15)]
    [InlineData("", "P:ATKRate=200;S:ATKRateValue=10", 22)]
    [InlineData("", "P:RangedATKRate=120", 12)]
    [InlineData("\"AddATKRaw\": 7", "", 17)]
    [InlineData("\"MaxPromoteATKBonus\": 130", "", 13)]
    [InlineData("\"Holding\": \"2\"", "P:Holding1And2ATKRate=150;P:Holding7And8ATKRate=300", 15)]
    [InlineData("\"Holding\": \"8\"", "P:Holding1And2ATKRate=150;P:Holding7And8ATKRate=300", 30)]
    [InlineData("\"Holding\": \"3\"", "P:Holding1And2ATKRate=150;P:Holding7And8ATKRate=300", 10)]
    [InlineData("", "@MajorATKType.Ranged=True;P:MajorATKTypeATKRate=200;@MinorATKType.Melee=True;P:MinorATKTypeATKRate=400", 20)]
    [InlineData("\"Idolize\": \"True\", \"SanctuaryATKRate\": 120", "@Idolized.A=1;@Idolized.B=1", 14)]
    [InlineData("\"FlagATKRateValue\": 10, \"JollyRogerATKPerHero\": 50", "@Flags.A=1;@Flags.B=1;@FlagBuffs.X=1", 18)]
    [InlineData("\"Summons\": { \"a\": 5, \"b\": 6 }, \"ATKPerSummonCountRateValue\": 25", "", 15)]
    [InlineData("\"NoneSummonATKRate\": 50", "", 5)]
    [InlineData("\"Tag\": \"Summon\", \"SummonATKRate\": 200, \"SummonATKPerSummonCountRateValue\": 50, \"SummonsCount\": 2", "P:SummonATKRate=150", 60)]
    [InlineData("\"ATKPerSameATKTypeRateValue\": 50, \"Handle\": 3", "@RangedHoldingCount=3", 20)]
    [InlineData("", "@PlayMode.Mode=ClanRaid;P:ClanRaidPlayerHoldingATKRate=300", 30)]
    [InlineData("\"MakeOtherUserHeroUnit\": \"Other.Hero\"", "@PlayMode.Mode=ClanRaid;P:ClanRaidPlayerHoldingATKRate=300", 10)]
    [InlineData("\"ATKPerGameSpeedRate\": 100", "@GlobalBuffActive.UseSpeedBoost=True;S:GameSpeed3X=1", 30)]
    [InlineData("\"ATKPerGameSpeedRate\": 100", "@GlobalBuffActive.UseSpeedBoost=True;S:GameSpeed3X=1;@SpeedNotices.GameSpeed3X.Off=True;S:GameSpeed5X=1", 40)]
    [InlineData("\"ATKPerGameSpeedRate\": 100, \"GameSpeedBonus\": 50", "@GlobalBuffActive.UseSpeedBoost=True;S:GameSpeed2X=1", 25)]
    [InlineData("\"ATKPerGameSpeedRate\": 100", "S:GameSpeed3X=1", 10)]
    public void EachFactorOfTheAttackChainMultipliesInTurn(string heroKeys, string setup, double expected)
    {
        Given(setup);
        // The row's keys come after the defaults, so a row can name a default again: with
        // "ATKRate": 1.5 the later value has to win over the 1 for the result to be 15.
        var extra = heroKeys.Length > 0 ? ", " + heroKeys : "";
        var hero = Hero($$"""{ "ATKType": "Ranged", "Level": 1, "ATKRate": 1, "ATKBase": 10 {{extra}} }""");

        UnitUtil.RecalcATK(hero);

        Assert.Equal(expected, hero["ATK"].GetDouble(), 9);
    }

    /// <summary>
    /// ForceATK is scaled only by NormalToHugeNumber: 3 * 10 = 30, with rate, base and level left
    /// out. HeroLevelAdd keeps the 4 the hero came with, where the normal path writes it afresh.
    /// </summary>
    [Fact]
    public void AForcedAttackIgnoresEverythingElseAndKeepsTheLevelAdd()
    {
        Use("\"NormalToHugeNumber\": 10");
        var hero = Hero("""{ "ForceATK": 3, "ATKRate": 5, "ATKBase": 100, "HeroLevelAdd": 4, "Level": 50 }""");

        UnitUtil.RecalcATK(hero);

        Assert.Equal(30, hero["ATK"].GetDouble());
        Assert.Equal(4, hero["HeroLevelAdd"].GetInt());
    }

    /// <summary>
    /// The last digit of the level picks the ATKRate key and the tier sets the scale: level 1 gives
    /// 10 * (1 + 0.1) = 11 and level 15 gives 10 * 2 * (1 + 0.5) = 30. A digit of 0 closes a tier
    /// rather than opening the next, so level 10 is still 10 * (1 + 0.9) = 19, and level 0 gives
    /// the same. NoUseLevel gives the level 1 value whatever the level. The level add counts before
    /// the lookup: 12 + 3 reads as 15.
    /// </summary>
    [Theory]
    [InlineData(15, false, 30)]
    [InlineData(10, false, 19)]
    [InlineData(11, false, 22)]
    [InlineData(1, false, 11)]
    [InlineData(0, false, 19)]
    [InlineData(15, true, 11)]
    [InlineData(12, false, 30, 3)]
    public void TheLevelCurveInterpolatesInsideTiersOfTen(int level, bool noUseLevel, double expected, int levelAdd = 0)
    {
        Use("""
            "TierATKBase": 10, "TierATKBonus": 2, "ATKRate0": 0.9, "ATKRate1": 0.1, "ATKRate5": 0.5
            """);
        KVGame.session["PlayMode"]["NoUseLevel"] = noUseLevel;
        KVGame.session["GlobalBoost"]["HeroLevelAddValue"] = levelAdd;
        var hero = Hero($$"""{ "Level": {{level}}, "ATKRate": 1, "ATKBase": 1 }""");

        UnitUtil.RecalcATK(hero);

        Assert.Equal(expected, hero["ATK"].GetDouble(), 9);
        // The hero's JSON has no HeroLevelAdd, so this value can only come from the recalculation
        // copying the session's global add.
        Assert.Equal(levelAdd, hero["HeroLevelAdd"].GetDouble());
    }

    /// <summary>
    /// Up to level 9 growth is linear, 9 * 10 = 90. Level 12 gives the 100 of ten levels doubled
    /// twice by ClickerATKPower, 400. Level 0 and NoUseLevel both give the level 1 value of 10. The
    /// ATKBase of 99 and the holding rate of 500 are there to show up in the result if they were
    /// ever applied.
    /// </summary>
    [Theory]
    [InlineData(9, false, 90)]
    [InlineData(12, false, 100 * 4)]
    [InlineData(12, true, 10)]
    [InlineData(0, false, 10)]
    public void TheTapHeroGrowsByItsPerLevelAttackAndTakesNoHeroFactors(int level, bool noUseLevel, double expected)
    {
        Use("\"ClickerATKPower\": 2");
        KVGame.session["PlayMode"]["NoUseLevel"] = noUseLevel;
        _bed.Boosts.Rates["Holding1And2ATKRate"] = 500;
        var hero = Hero($$"""{ "Type": "Click", "ATKType": "Click", "Level": {{level}}, "ATKRate": 1, "ATKPerLevel": 10, "Holding": "1", "ATKBase": 99 }""");

        UnitUtil.RecalcATK(hero);

        Assert.Equal(expected, hero["ATK"].GetDouble(), 9);
    }

    /// <summary>
    /// The shares from the hero and the boosts add up, 10 + 5 = 15% of 1000, and the resulting 150
    /// is added after the rates. The tap attack itself is 10 * 1.5 * 2 * 3 = 90, so the total is
    /// 240.
    /// </summary>
    [Fact]
    public void TheTapHeroTakesItsShareOfTheGlobalDamagePerSecond()
    {
        _bed.Boosts.Sums["DPSToClickRateValue"] = 5;
        _bed.Boosts.Rates["ClickATKRate"] = 200;
        KVGame.session["GlobalDPS"] = 1000;
        var hero = Hero("""{ "Type": "Click", "ATKType": "Melee", "Level": 1, "ATKRate": 1, "ATKPerLevel": 10, "DPSToClickRateValue": 10, "ClickerATKRate": 150 }""");
        // Set after the hero is built, yet it counts, since boosts are read during the
        // recalculation. Both the Click type and the Melee attack type bring in their rate.
        _bed.Boosts.Rates["MeleeATKRate"] = 300;

        UnitUtil.RecalcATK(hero);

        Assert.Equal(10 * 1.5 * 2 * 3 + 150, hero["ATK"].GetDouble(), 9);
    }

    /// <summary>
    /// Each point above 100 is worth OverCriticalMaxATKRateValue percent: 50 * 2 = 100% more, a
    /// factor of 2. The rate scales only that extra part, so 150 gives 1 + 1 * 1.5 = 2.5 and not 3.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 1)]
    [InlineData(150, 0, 2)]
    [InlineData(150, 50, 2.5)]
    public void OverCriticalRaisesTheAttackByTheRatioAbove100(double ratio, double rate, double factor)
    {
        // A rate of 0 leaves the key out altogether, so those rows also cover a hero without it.
        var rateKey = rate > 0 ? $", \"OverCriticalMaxATKRate\": {100 + rate}" : "";
        var hero = Hero($$"""{ "Level": 1, "ATKRate": 1, "ATKBase": 10, "CriticalRatio": {{ratio}}, "OverCriticalMaxATKRateValue": 2 {{rateKey}} }""");

        UnitUtil.RecalcATK(hero);

        Assert.Equal(10 * factor, hero["ATK"].GetDouble(), 9);
    }

    /// <summary>
    /// The hero's and the boosts' bonuses join a starting critical attack of 200 before the rates
    /// multiply; the last 1.5 is one summon at 50%. The ratio has no such start: (15 + 5) * 2 = 40.
    /// </summary>
    [Fact]
    public void TheCriticalAttackAndRatioAddTheirBonusesAndMultiplyTheirRates()
    {
        _bed.Boosts.Sums["CriticalATKBonus"] = 10;
        _bed.Boosts.Sums["MagicCriticalATKBonus"] = 20;
        _bed.Boosts.Rates["CriticalATKRate"] = 200;
        _bed.Boosts.Sums["MagicCriticalRatioBonus"] = 5;
        var hero = Hero("""
            { "ATKType": "Magic", "CriticalATKBonus": 50, "CriticalATKRate": 150, "CriticalRatioBonus": 15, "CriticalRatioRate": 200,
              "Summons": { "a": 1 }, "CriticalATKPerSummonCountRateValue": 50 }
            """);

        UnitUtil.RecalcCriticalATK(hero);
        UnitUtil.RecalcCriticalRatio(hero);

        Assert.Equal((200 + 50 + 10 + 20) * 1.5 * 2 * 1.5, hero["CriticalATK"].GetDouble(), 9);
        Assert.Equal(40, hero["CriticalRatio"].GetDouble(), 9);

        // The sum is now -50 + 5, below zero, and the ratio must stop at 0 instead of going
        // negative.
        hero["CriticalRatioBonus"] = -50;
        UnitUtil.RecalcCriticalRatio(hero);
        Assert.Equal(0, hero["CriticalRatio"].GetDouble());
    }

    /// <summary>
    /// Compares two heroes made from the same JSON: "read" has had each key fetched through the
    /// indexer beforehand, "kept" has not. Both must give the same stats, and for numeric values
    /// the first pass over "kept" may allocate no more than a repeated pass over "read".
    /// </summary>
    [Theory]
    [InlineData("\"CriticalATKBonus\": 50, \"CriticalATKRate\": 150, \"CriticalRatioBonus\": 15, \"CriticalRatioRate\": 200", true)]
    [InlineData("\"CriticalATKBonus\": 0, \"CriticalATKRate\": 0, \"CriticalRatioBonus\": 0, \"CriticalRatioRate\": 0", true)]
    [InlineData("\"CriticalATKRate\": 150", true)]
    [InlineData("\"CriticalATKBonus\": \"Much\", \"CriticalATKRate\": 150, \"CriticalRatioBonus\": \"Some\"", false)]
    public void ACriticalBonusAndRateKeptInlineWorkOutAsTheirNodesAndNumbersMakeNothing(string keys, bool numbers)
    {
        _bed.Boosts.Sums["CriticalATKBonus"] = 10;
        _bed.Boosts.Sums["MagicCriticalRatioBonus"] = 5;
        // The stats have their places already, so only the reads of the keys can make anything.
        string json = $$"""{ "ATKType": "Magic", "CriticalATK": 0, "CriticalRatio": 0, {{keys}} }""";
        var read = StatBed.View("Read", json);
        // ToList finishes the enumeration before the indexer is used, so a read that changes the
        // hero's children can't disturb the loop.
        foreach (var key in read.Select(c => c.ID!).ToList())
            _ = read[key];
        // This unmeasured pass takes the one-time costs, such as compiling the methods, out of the
        // counts below.
        UnitUtil.RecalcCriticalATK(read);
        UnitUtil.RecalcCriticalRatio(read);
        // Its keys must stay untouched until the measured pass; an earlier read or recalculation
        // would make it the same case as "read".
        var kept = StatBed.View("Kept", json);

        // What the bed's boosts make on each pass is the same for both heroes.
        long again = GC.GetAllocatedBytesForCurrentThread();
        UnitUtil.RecalcCriticalATK(read);
        UnitUtil.RecalcCriticalRatio(read);
        again = GC.GetAllocatedBytesForCurrentThread() - again;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        UnitUtil.RecalcCriticalATK(kept);
        UnitUtil.RecalcCriticalRatio(kept);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Assert.Equal(read["CriticalATK"].GetDouble(), kept["CriticalATK"].GetDouble());
        Assert.Equal(read["CriticalRatio"].GetDouble(), kept["CriticalRatio"].GetDouble());
        // The row with text in its bonuses is held only to equal results, not to equal allocation.
        if (numbers)
            Assert.Equal(again, bytes);
    }

    /// <summary>
    /// The plain row is 100 * 1.5 * (1 + 0.2) = 180. Bonuses add up before they multiply: 20 + 30 +
    /// 50 makes a factor of 2. A tap hero takes the Click bonus and rate but not the general
    /// ATKSpeedBonus, so the 1000 has no effect. NoLimitedATKSpeed holds the speed before the limit
    /// whenever a limit is set, even one of 500 that cuts nothing; without a limit the stale 7 must
    /// be removed.
    /// </summary>
    [Theory]
    [InlineData("", "", 180, false)]
    [InlineData("\"ATKSpeedLimit\": 120", "", 120, true)]
    [InlineData("\"ATKSpeedLimit\": 500", "", 180, true)]
    [InlineData("\"Awaken\": 1", "", 360, false)]
    [InlineData("\"Tag\": \"Summon\", \"SummonATKSpeedRate\": 50", "", 90, false)]
    [InlineData("", "S:ATKSpeedBonus=30;S:RangedATKSpeedBonus=50;P:ATKSpeedRate=200", 150 * 2 * 2, false)]
    [InlineData("", "@MajorATKType.Ranged=True;S:MajorATKTypeATKSpeedBonus=80", 150 * 2, false)]
    [InlineData("\"Type\": \"Click\"", "S:ClickATKSpeedBonus=80;P:ClickATKSpeedRate=200;S:ATKSpeedBonus=1000", 150 * 2 * 2, false)]
    [InlineData("\"Idolize\": \"True\", \"IdolizeATKSpeedBonus\": 40", "@Idolized.A=1", 150 * 1.6, false)]
    public void TheAttackSpeedIsTheBaseTimesItsFactorAndBonusUnderTheCapsAndLimit(string heroKeys, string setup, double expected, bool limited)
    {
        Given(setup);
        var extra = heroKeys.Length > 0 ? ", " + heroKeys : "";
        var hero = Hero($$"""{ "ATKType": "Ranged", "ATKSpeedBase": 100, "ATKSpeedRate": 1.5, "ATKSpeedBonus": 20, "NoLimitedATKSpeed": 7 {{extra}} }""");

        UnitUtil.RecalcATKSpeed(hero);

        Assert.Equal(expected, hero["ATKSpeed"].GetDouble(), 9);
        Assert.Equal(limited, hero.IsExistChild("NoLimitedATKSpeed"));
        if (limited)
            Assert.Equal(180, hero["NoLimitedATKSpeed"].GetDouble(), 9);
    }

    /// <summary>
    /// Rate 3 alone would give 300, so the maximum of 150 decides the speed. FinalStatATKSpeed is
    /// not held to that maximum and may be higher.
    /// </summary>
    [Fact]
    public void TheAttackSpeedNeverPassesTheGlobalMaximum()
    {
        Use("\"MaxATKSpeed\": 150");
        var hero = Hero("""{ "ATKSpeedBase": 100, "ATKSpeedRate": 3, "Awaken": 1 }""");

        UnitUtil.RecalcATKSpeed(hero);

        Assert.Equal(150, hero["ATKSpeed"].GetDouble());
        Assert.Equal(200, hero["FinalStatATKSpeed"].GetDouble());
    }

    /// <summary>
    /// The hero's type decides which range matters: Range for a Tower, TowerRange for the others.
    /// Range boosts and the 9999 of ClanRaid go to that one only, and ViewRange equals it. Turret
    /// values add up by BattleAI: TurretSuperRobot takes both extras, 60 + 10 + 3 + 2 = 75, while
    /// TurretBuff takes only its own, 73.
    /// </summary>
    [Theory]
    [InlineData("", "", 40, 60, 60)]
    [InlineData("\"Type\": \"Tower\"", "S:RangeValue=5;S:RangedRangeValue=1", 46, 60, 46)]
    [InlineData("", "S:RangeValue=5", 40, 65, 65)]
    [InlineData("\"AllRange2X\": \"True\"", "", 80, 120, 120)]
    [InlineData("\"BattleAI\": \"TurretSuperRobot\", \"TurretRangeValue\": 10, \"TurretBuffAddRangeValue\": 3, \"TurretSlowAddRangeValue\": 2", "", 40, 75, 75)]
    [InlineData("\"BattleAI\": \"TurretBuff\", \"TurretRangeValue\": 10, \"TurretBuffAddRangeValue\": 3, \"TurretSlowAddRangeValue\": 2", "", 40, 73, 73)]
    [InlineData("", "@PlayMode.Mode=ClanRaid", 40, 9999, 9999)]
    [InlineData("\"Type\": \"Tower\"", "@PlayMode.Mode=ClanRaid", 9999, 60, 9999)]
    public void TheRangesFollowTheirValuesTurretsAndBoosts(string heroKeys, string setup, double range, double towerRange, double viewRange)
    {
        Given(setup);
        var extra = heroKeys.Length > 0 ? ", " + heroKeys : "";
        var hero = Hero($$"""{ "ATKType": "Ranged", "RangeValue": 40, "TowerRangeValue": 60, "MinRangeValue": 5 {{extra}} }""");

        UnitUtil.RecalcRange(hero);

        Assert.Equal(range, hero["Range"].GetDouble());
        Assert.Equal(towerRange, hero["TowerRange"].GetDouble());
        Assert.Equal(viewRange, hero["ViewRange"].GetDouble());
    }

    /// <summary>
    /// A ratio of 50 weighs both hits equally, (100 + 300) / 2 = 200, and 150 counts as 100, so
    /// each hit is critical. The doubling in the assert is the speed of 200 over its base of 100.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 100)]
    [InlineData(50, 300, 200)]
    [InlineData(150, 300, 300)]
    public void DamagePerSecondAveragesCriticalsWithTheRatioCappedAt100(double ratio, double criticalATK, double expected)
    {
        var hero = Hero($$"""{ "ATK": 100, "CriticalRatio": {{ratio}}, "CriticalATK": {{criticalATK}}, "ATKSpeed": 200, "ATKSpeedBase": 100 }""");

        UnitUtil.RecalcDPS(hero);

        Assert.Equal(expected * 2, hero["DPS"].GetDouble(), 9);
    }

    /// <summary>
    /// Speed counts in full up to 4 * 100 = 400; the 100 beyond that adds only 10, so the damage is
    /// worked out with 410.
    /// </summary>
    [Fact]
    public void DamagePerSecondTakesTheBentSpeedAboveFourTimesTheBase()
    {
        var hero = Hero("""{ "ATK": 100, "ATKSpeed": 500, "ATKSpeedBase": 100 }""");

        UnitUtil.RecalcDPS(hero);

        Assert.Equal(100 * (400 + 10) / 100.0, hero["DPS"].GetDouble(), 9);
    }

    /// <summary>
    /// A setting of 0 leaves no attack time to divide by, so the result must be a plain 0. The
    /// second call shows that the warning isn't repeated on each recalculation.
    /// </summary>
    [Fact]
    public void WithoutAnAttackTimeTheDamagePerSecondIsZeroAndWarnedOnce()
    {
        Use("\"AttackPerATKSpeed\": 0");
        // Capturing starts before the first recalculation, the one that logs the warning.
        using var log = LogCapture.Start();
        var hero = Hero("""{ "ATK": 100, "ATKSpeed": 100, "ATKSpeedBase": 100 }""");

        UnitUtil.RecalcDPS(hero);
        UnitUtil.RecalcDPS(hero);

        Assert.Equal(0, hero["DPS"].GetDouble());
        Assert.Single(log.Lines, l => l.Level == "Warn" && l.Text.Contains("AttackPerATKSpeed", StringComparison.Ordinal));
    }

    /// <summary>
    /// The tap hero's 1000 stays out, leaving 10 + 25 = 35. Its attack can take a share of
    /// GlobalDPS, so counting it would feed the sum back into itself.
    /// </summary>
    [Fact]
    public void TheGlobalDamagePerSecondSumsTheHeroUnitsButTheTapHero()
    {
        var world = _bed.Units.World;
        foreach (var (type, dps) in new[] { ("", 10.0), ("", 25.0), ("Click", 1000.0) })
        {
            var unit = _bed.Units.MakeUnit("Hero");
            unit.entity["Type"] = type;
            unit.entity["DPS"] = dps;
            world.AddUnit(unit);
        }

        UnitUtil.RecalcGlobalDPS();

        Assert.Equal(35, KVGame.session["GlobalDPS"].GetDouble());
        // Single also fails if the recalculation raises more than one DPS event.
        var raised = KVGame.session["Events"]["DPS"].Single();
        Assert.Equal("Max", raised["StatType"].ToString());
        Assert.Equal(35, raised["Value"].GetDouble());
        Assert.Equal(35, raised["GlobalDPS"].GetDouble());
    }

    /// <summary>
    /// With no world there is nothing to sum, and the old 42 must survive instead of dropping to 0;
    /// no event may be raised either.
    /// </summary>
    [Fact]
    public void WithoutABattleWorldTheGlobalDamagePerSecondKeepsItsLastValue()
    {
        KVGame.session["GlobalDPS"] = 42;
        UnitFactory.World = null;

        UnitUtil.RecalcGlobalDPS();

        Assert.Equal(42, KVGame.session["GlobalDPS"].GetDouble());
        Assert.False(KVGame.session["Events"].IsExistChild("DPS"));
    }

    /// <summary>
    /// GameSpeed3X adds 1.5 and GameSpeed5X adds 2, so together they give 1 + 1.5 + 2 = 4.5.
    /// GameSpeed2X adds 0.7, but only when GameSpeed3X isn't active; a 3X that is switched off by
    /// its notice still blocks it, hence the 1. Bonuses add as percent, 20 + 30 = 50, and a hero
    /// without a Handle, like B with its 400, isn't counted.
    /// </summary>
    [Theory]
    [InlineData("", 1)]
    [InlineData("S:GameSpeed3X=1", 2.5)]
    [InlineData("S:GameSpeed2X=1", 1.7)]
    [InlineData("S:GameSpeed5X=1", 3)]
    [InlineData("S:GameSpeed5X=1;S:GameSpeed3X=1", 4.5)]
    [InlineData("S:GameSpeed3X=1;S:GameSpeed2X=1", 2.5)]
    [InlineData("S:GameSpeed3X=1;@SpeedNotices.GameSpeed3X.Off=True", 1)]
    [InlineData("S:GameSpeed3X=1;S:GameSpeed2X=1;@SpeedNotices.GameSpeed3X.Off=True", 1)]
    [InlineData("S:GameSpeed5X=1;S:GameSpeed3X=1;@SpeedNotices.GameSpeed3X.Off=True", 3)]
    [InlineData("S:GameSpeed2X=1;@SpeedNotices.GameSpeed2X.Off=True", 1)]
    [InlineData("S:GameSpeedBonus=20;@HeroesView.A.Handle=1;@HeroesView.A.GameSpeedBonus=30;@HeroesView.B.GameSpeedBonus=400", 1.5)]
    public void TheGameSpeedLayerFollowsTheSpeedBoosts(string setup, double factor)
    {
        Given("@GlobalBuffActive.UseSpeedBoost=True;" + setup);

        UnitUtil.RecalcGameSpeedBonus();

        Assert.Equal(factor, KVTime.Get(KVTime.Game).GetSpeed(UnitUtil.GameSpeedLayer), 5);
        // Only the bonus row expects a factor of 1.5, so the factor doubles as its marker. A new
        // row that reaches 1.5 another way would wrongly be expected to have a bonus of 50.
        Assert.Equal((factor == 1.5 ? 50 : 0), KVGame.session["GlobalBoost"]["GameSpeedBonus"].GetDouble());
    }

    [Fact]
    public void WithTheSpeedBoostOffTheLayerIsRemovedWhateverBoostsAreActive()
    {
        Given("@GlobalBuffActive.UseSpeedBoost=True;S:GameSpeed3X=1");
        // Puts a speed of 2.5 on the layer first; without it the checks below would pass on a
        // layer that was never set.
        UnitUtil.RecalcGameSpeedBonus();
        KVGame.session["GlobalBuffActive"]["UseSpeedBoost"] = false;

        UnitUtil.RecalcGameSpeedBonus();

        Assert.Equal(1, KVTime.Get(KVTime.Game).GetSpeed(UnitUtil.GameSpeedLayer));
        // The clock's overall speed is checked as well, so the boost can't linger outside the
        // layer.
        Assert.Equal(1, KVTime.Get(KVTime.Game).Speed);
    }

    /// <summary>
    /// Below four times the base the speed is returned as it is; above it only the excess shrinks,
    /// 500 becoming 410. The same 500 on a tap hero comes back unchanged.
    /// </summary>
    [Fact]
    public void TheEffectiveAttackSpeedBendsOnlyTheExcessOfNonTapHeroes()
    {
        Assert.Equal(300, HeroUtil.CalcAtkSpeedActural(StatBed.Json("""{ "ATKSpeed": 300, "ATKSpeedBase": 100 }""")));
        Assert.Equal(400 + 10, HeroUtil.CalcAtkSpeedActural(StatBed.Json("""{ "ATKSpeed": 500, "ATKSpeedBase": 100 }""")), 9);
        Assert.Equal(500, HeroUtil.CalcAtkSpeedActural(StatBed.Json("""{ "ATKSpeed": 500, "ATKSpeedBase": 100, "Type": "Click" }""")));
    }
}
