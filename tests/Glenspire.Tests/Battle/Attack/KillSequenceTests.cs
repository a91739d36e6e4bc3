/*
 * Follows a monster's death from the killing hit to its end: the marks on the entity, the reports
 * to heroes and session, the coins, the follow-up monster and the slow-motion finale of a boss
 * stage. HitBed.Hit returns the context, whose "Kill" tells whether the blow was deadly.
 * Everything else is read from the unit recorders, the bed's coin bursts, the session and the game
 * clock. A usual death finishes within the hit, while the finale needs the bed to be stepped.
 * Session keys and hero settings must be in place before the hit, since the sequence reads them as
 * it runs.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Testing;
using Glenspire.Tests.Framework;

namespace Glenspire.Tests.Battle.Attack;

public sealed class KillSequenceTests : IDisposable
{
    private const string Gold = """{ "Gold": { "RewardType": "Gold", "TotalCoin": 40, "TotalCoinCount": 3 } }""";

    /// <summary>
    /// The finale changes its speed every 0.05 s, so frames must be much shorter than that for each
    /// change to be seen.
    /// </summary>
    private readonly HitBed _bed = new(frameTime: 0.01f);

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// "HeroHandle" credits the kill to this unit, which is the one that hears the report. The
    /// "HeroID" is only text passed along and need not match the hero.
    /// </summary>
    private static KVEntity Killing(Unit hero) =>
        HitBed.Json($$"""{ "ATK": 1000, "DamageRate": 1, "HeroHandle": {{hero.entity[UnitKeys.Handle]}}, "HeroID": "Archer", "Shoot": "Models/Arrow" }""");

    [Fact]
    public void AKillMarksTheMonsterReportsItPaysItsDropsAndRemovesIt()
    {
        var hero = _bed.Hero();
        var m = _bed.Monster($$"""{ "MaxHP": 100, "MonsterID": "Imp", "Rewards": {{Gold}} }""", new Vector3(5, 0, 7));
        // Read before the hit, because the killed monster leaves the world and loses its entity.
        int handle = m.entity[UnitKeys.Handle].GetInt();

        var result = HitBed.Hit(m, Killing(hero));

        Assert.True(result["Kill"]);
        Assert.Null(_bed.World.GetUnit(handle));
        var report = Assert.Single(HitBed.Recorder(hero).Of("KillMonster"));
        // The report carries the full damage of the blow, not the 100 HP it took away.
        Assert.Equal(1000, report["Damage"].GetDouble());
        Assert.Equal(handle, report["Handle"].GetInt());
        Assert.Equal("Models/Arrow", report["Shoot"].ToString());
        Assert.Equal(5, report["Position"]["X"].GetDouble());
        var burst = Assert.Single(_bed.Coins.Bursts);
        Assert.Equal(40, burst["TotalCoin"].GetDouble());
        Assert.Equal(3, burst["TotalCoinCount"].GetInt());
        Assert.Equal(7, burst["Position"]["Z"].GetDouble());
        Assert.Equal(0, burst["Delay"].GetDouble());
        Assert.Equal(40, KVGame.session["Stage"]["Rewards"]["Gold"].GetDouble());
        Assert.Equal(1, HitBed.SessionEventCount("MonsterKill"));
        Assert.Equal(0, HitBed.SessionEventCount("BossKill"));
        Assert.Equal(hero.entity[UnitKeys.Handle].GetInt(), HitBed.LastSessionEvent("MonsterKill")["HeroHandle"].GetInt());
    }

    [Fact]
    public void RepeatedKillingHitsInOneFrameRunTheKillSequenceOnce()
    {
        var hero = _bed.Hero();
        var m = _bed.Monster($$"""{ "MaxHP": 100, "Rewards": {{Gold}} }""");
        // A consumed death keeps the monster in the world, which is what makes a second and third
        // killing hit possible here.
        HitBed.Recorder(m).ConsumeDeath = true;

        var first = HitBed.Hit(m, Killing(hero));
        var second = HitBed.Hit(m, Killing(hero));
        var third = HitBed.Hit(m, Killing(hero));

        // Later blows still answer that they kill, but reports, coins and rewards come from the
        // first one only. Paying again would show as 80 or 120 gold.
        Assert.True(first["Kill"] && second["Kill"] && third["Kill"]);
        Assert.Single(HitBed.Recorder(hero).Of("KillMonster"));
        Assert.Single(HitBed.Recorder(m).Of("Dead"));
        Assert.Single(_bed.Coins.Bursts);
        Assert.Equal(40, KVGame.session["Stage"]["Rewards"]["Gold"].GetDouble());
        Assert.Equal(0, m.entity["HP"].GetDouble());
        Assert.Equal(999, m.entity["HitGlow"].GetDouble());
        Assert.True(m.entity["CantMove"]["Dead"]);
    }

    [Fact]
    public void AConsumedDeathLeavesTheMonsterInTheWorldWithoutAKillReport()
    {
        var m = _bed.Monster();
        HitBed.Recorder(m).ConsumeDeath = true;

        HitBed.Hit(m, """{ "ATK": 1000, "DamageRate": 1 }""");

        Assert.Same(m, _bed.World.GetUnit(m.entity[UnitKeys.Handle].GetInt()));
        // This is the session's event. The credited hero's own "KillMonster" is raised even when
        // the death is consumed, as the test above shows.
        Assert.Equal(0, HitBed.SessionEventCount("MonsterKill"));
        Assert.True(m.entity["Dead"]);
    }

    /// <summary>
    /// The bound is inclusive: a hero at exactly 50 still hears. "KillRangeValue" replaces "Range"
    /// whenever the key is there, so a value of 0 means only the very spot, not a fall back to 50.
    /// </summary>
    [Theory]
    // hero at, its range keys, heard
    [InlineData(30, """{ "Range": 50 }""", true)]
    [InlineData(60, """{ "Range": 50 }""", false)]
    [InlineData(50, """{ "Range": 50 }""", true)]
    [InlineData(30, """{ "Range": 50, "KillRangeValue": 20 }""", false)]
    [InlineData(0, """{ "Range": 50, "KillRangeValue": 0 }""", true)]
    [InlineData(1, """{ "Range": 50, "KillRangeValue": 0 }""", false)]
    public void HeroesInKillRangeHearOfTheKillWhoeverMadeIt(float distance, string ranges, bool heard)
    {
        var e = HitBed.Json(ranges);
        e["KillRangeEvent"] = "OnKillNear";
        // The hero stands 40 units up, yet it is heard at 50 in a range of 50, so only the
        // distance on the ground counts.
        var hero = _bed.Hero(JsonOf(e), new Vector3(distance, 40, 0));
        var m = _bed.Monster("""{ "MaxHP": 10, "IndexID": "Imp_3", "Boss": "True" }""");

        HitBed.Hit(m, """{ "ATK": 100, "DamageRate": 1, "HeroID": "Witch" }""");

        var near = HitBed.Recorder(hero).Of("OnKillNear").ToList();
        Assert.Equal(heard ? 1 : 0, near.Count);
        if (heard)
        {
            // The report names the monster by its "IndexID", and the hero by the "HeroID" of the
            // hit rather than by the one that listens.
            Assert.Equal("Imp_3", near[0]["MonsterID"].ToString());
            Assert.Equal("Witch", near[0]["HeroID"].ToString());
            Assert.True(near[0]["Boss"]);
        }
    }

    [Fact]
    public void TheCreditedHeroSummonsOnceMoreThanItsExtraCountAndHearsItsKillEvents()
    {
        var hero = _bed.Hero("""{ "SkeletonDurationValue": 2 }""");
        var m = _bed.Monster("""{ "MaxHP": 10 }""");
        var context = Killing(hero);
        context["KillSummon"] = 5;
        context["KillSummonAddCountValue"] = 2;
        context["KillEvent"] = "OnKill";
        context["ExecutionRate"] = 100;
        context["PurifyHit"] = true;

        HitBed.Hit(m, context);

        var heard = HitBed.Recorder(hero).Heard.Select(h => h.Name).ToList();
        // The order matters: the kill event comes first, then 1 + 2 = 3 summons, then the report,
        // and the execution last.
        Assert.Equal(["OnKill", "KillSummon", "KillSummon", "KillSummon", "KillMonster", "Execution"], heard);
        // The hit's 5 and the hero's own 2 are added up: each summon lasts 7.
        Assert.All(HitBed.Recorder(hero).Of("KillSummon"), s => Assert.Equal(7, s["SummonDuration"].GetDouble()));
        Assert.Single(HitBed.Recorder(m).Of("PurifyDead"));
    }

    [Fact]
    public void GearStonesDoubleForEveryHeroThatWinsItsDraw()
    {
        // The bonuses of each hero add up to 100, so the result does not depend on luck.
        _bed.Hero("""{ "Drop2XRatioBonus": 60, "GearStoneDrop2XRatioBonus": 40 }""");
        _bed.Hero("""{ "Drop2XRatioBonus": 100 }""");
        _bed.Hero("""{ "GearStoneDrop2XRatioBonus": 100 }""");
        var m = _bed.Monster("""{ "MaxHP": 10, "Rewards": { "GearStone": { "RewardType": "GearStone", "TotalCoin": 20, "TotalCoinCount": 20, "Virtual": "True" } } }""");

        HitBed.Hit(m, """{ "ATK": 100, "DamageRate": 1 }""");

        var burst = Assert.Single(_bed.Coins.Bursts);
        // 20 becomes 80, four times the drop and not the 160 of three doublings in a row. The
        // number of coins grows along with the amount.
        Assert.Equal(80, burst["TotalCoin"].GetDouble());
        Assert.Equal(80, burst["TotalCoinCount"].GetDouble());
        Assert.Equal(80, KVGame.session["Stage"]["Rewards"]["GearStone"].GetDouble());
    }

    [Fact]
    public void ADropThatIsNotANumberNeverReachesTheCoinsOrTheStageRewards()
    {
        var m = _bed.Monster("""{ "MaxHP": 10, "Rewards": { "Gold": { "RewardType": "Gold", "TotalCoin": 1, "TotalCoinCount": 3 } } }""");
        // JSON has no way to write infinity, so the value is put in after parsing.
        m.entity["Rewards"]["Gold"]["TotalCoin"] = double.PositiveInfinity;
        // Started just before the hit, so that the one line about the refused drop is caught.
        using var log = LogCapture.Start();

        HitBed.Hit(m, """{ "ATK": 100, "DamageRate": 1 }""");

        Assert.Empty(_bed.Coins.Bursts);
        Assert.Equal(0, KVGame.session["Stage"]["Rewards"]["Gold"].GetDouble());
        Assert.Single(log.Lines, l => l.Text.Contains("not a number", StringComparison.Ordinal));
    }

    [Fact]
    public void TheBossStagesLastMonsterSlowsTheGameAndDiesOneSecondOfItsClockLater()
    {
        StageIsBoss();
        var m = _bed.Monster($$"""{ "MaxHP": 10, "Boss": "True", "Rewards": {{Gold}} }""", new Vector3(5, 0, 0));
        int handle = m.entity[UnitKeys.Handle].GetInt();
        var game = KVTime.Get(KVTime.Game);

        var result = HitBed.Hit(m, """{ "ATK": 100, "DamageRate": 1 }""");

        Assert.True(m.entity["BossStageLastMonster"]);
        // The speed falls to 0.31 in three equal ratios, so the first step is the cube root, about
        // 0.677, and it is set within the hit itself.
        Assert.Equal(Math.Pow(0.31, 1 / 3.0), game.GetSpeed("BossStageClear"), 5);
        Assert.Equal(5, result["DeadPosition"]["X"].GetDouble());
        Assert.Equal(1, HitBed.SessionEventCount("BossStageClearTransition"));
        // The coins burst with the blow; they do not wait for the delayed death.
        var burst = Assert.Single(_bed.Coins.Bursts);
        Assert.True(burst["PowerMode"]);
        Assert.Equal(0.0065, burst["Delay"].GetDouble(), 6);

        var speeds = new List<double> { Math.Round(game.GetSpeed("BossStageClear"), 3) };
        double monsterClock = 0;
        var at = new List<double> { 0 };
        // Runs until the monster leaves the world, with 400 frames as a stop in case it never
        // does. Time is added up from the game clock, and each new speed is noted with the time
        // reached.
        for (int frame = 0; frame < 400 && _bed.World.GetUnit(handle) is not null; frame++)
        {
            monsterClock += game.DeltaTime;
            _bed.Bed.Step();
            double speed = Math.Round(game.GetSpeed("BossStageClear"), 3);
            if (speeds[^1] != speed)
            {
                speeds.Add(speed);
                at.Add(monsterClock);
            }
        }

        // After 0.677 and 0.458 the speed rests at 0.31 from about 0.10 to 0.65 s. It then climbs
        // in eight equal ratios, 0.31 to the power 7/8 = 0.359 and so on, reaching 1 at about one
        // second.
        Assert.Equal([0.677, 0.458, 0.31, 0.359, 0.415, 0.481, 0.557, 0.645, 0.746, 0.864, 1], speeds);
        Assert.InRange(at[1], 0.04, 0.06);
        Assert.InRange(at[2], 0.09, 0.11);
        Assert.InRange(at[3], 0.64, 0.66);
        Assert.InRange(at[^1], 0.99, 1.01);
        Assert.Null(_bed.World.GetUnit(handle));
        // The session hears of the kill only when the delayed death is carried out, and of a boss
        // kill too because the monster is marked as one.
        Assert.Equal(1, HitBed.SessionEventCount("MonsterKill"));
        Assert.Equal(1, HitBed.SessionEventCount("BossKill"));
    }

    [Fact]
    public void ASecondBlowWhileTheLastMonsterWaitsForItsDeathChangesOnlyTheMarks()
    {
        StageIsBoss();
        var m = _bed.Monster($$"""{ "MaxHP": 10, "Rewards": {{Gold}} }""");

        HitBed.Hit(m, """{ "ATK": 100, "DamageRate": 1 }""");
        // A few frames only, so the second blow falls in the middle of the wait.
        _bed.Bed.Step(5);
        m.entity["HitGlow"] = 0;
        var again = HitBed.Hit(m, """{ "ATK": 100, "DamageRate": 1 }""");
        // Long enough for the finale to end, so a second death or transition set off by the later
        // blow would be counted.
        _bed.Bed.Step(300);

        Assert.True(again["Kill"]);
        Assert.Single(_bed.Coins.Bursts);
        Assert.Equal(1, HitBed.SessionEventCount("MonsterKill"));
        Assert.Equal(1, HitBed.SessionEventCount("BossStageClearTransition"));
    }

    [Fact]
    public void RemovingTheLastMonsterInSlowMotionRestoresTheGameSpeed()
    {
        StageIsBoss();
        var m = _bed.Monster();
        var game = KVTime.Get(KVTime.Game);
        HitBed.Hit(m, """{ "ATK": 1e7, "DamageRate": 1 }""");
        // Brings the finale to its slowest stretch, where removal has the most to restore.
        _bed.Bed.Step(20);
        Assert.Equal(0.31, game.GetSpeed("BossStageClear"), 3);

        _bed.World.RemoveUnit(m);

        Assert.Equal(1, game.GetSpeed("BossStageClear"));
        // Runs on past the point where the finale would have ended, to show that no step left
        // waiting changes the speed again.
        _bed.Bed.Step(200);
        Assert.Equal(1, game.GetSpeed("BossStageClear"));
    }

    /// <summary>
    /// The first case has an ordinary stage and a second monster. The second has a boss stage and a
    /// lone monster, but one whose follow-up is still to come.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void OnlyTheLastMonsterOfABossStageHasAFinale(bool bossStage, bool twoMonsters)
    {
        if (bossStage)
            StageIsBoss();
        var m = _bed.Monster("""{ "MaxHP": 10, "Boss": "True" }""");
        if (twoMonsters)
            _bed.Monster();
        else
            m.entity["NextMonster"] = "Imp";

        HitBed.Hit(m, """{ "ATK": 100, "DamageRate": 1 }""");

        Assert.Equal(1, KVTime.Get(KVTime.Game).GetSpeed("BossStageClear"));
        // The entity is empty right after the hit, so the monster died at once instead of waiting
        // for a finale.
        Assert.False(m.entity);
        Assert.Equal(0, HitBed.SessionEventCount("BossStageClearTransition"));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void AMonsterWithAFollowUpIsFollowedByItUnlessItsSkillsAreLocked(bool locked, int followers)
    {
        KVGame.session["Stage"]["Level"] = 12;
        var m = _bed.Monster("""{ "MaxHP": 10, "Level": 12, "NextMonster": "Imp", "MoveContext": { "Path": "Lane", "PathIndex": 2 } }""", new Vector3(40, 0, 0));
        // Any reason under "LockSkill" holds the follow-up back; the name "Stun" has no meaning of
        // its own here.
        if (locked)
            m.entity["LockSkill"]["Stun"] = true;

        HitBed.Hit(m, """{ "ATK": 100, "DamageRate": 1 }""");

        // The dead monster has already left the world, so only the follower is counted. It appears
        // where the other fell and goes on from the same point of its path.
        var spawned = _bed.World.ByTag("Monster").ToList();
        Assert.Equal(followers, spawned.Count);
        if (followers == 1)
        {
            Assert.Equal("Imp", spawned[0].entity["MonsterID"].ToString());
            Assert.Equal(new Vector3(40, 0, 0), spawned[0].position);
            Assert.Equal(2, spawned[0].entity["MoveContext"]["PathIndex"].GetInt());
            Assert.Equal(12, spawned[0].entity["Level"].GetInt());
        }
    }

    [Fact]
    public void AMainModeKillMayDropASeasonCoinAndChargesTheStageSkipHeroesInRange()
    {
        KVGame.session["PlayMode"]["NormalGame"] = true;
        KVGame.session["HotTimeBuffs"]["h1"]["Type"] = "Harvest";
        KVGame.session["HotTimeBuffs"]["h1"]["EndTime"] = 1e6;
        // One coin is all that may still be won. The first kill takes it and brings this to 0, so
        // the second kill pays nothing.
        KVGame.session["Player"]["SeasonEvent"]["Harvest"]["SeasonEventCoinMax"] = 1;
        var elf = _bed.Hero("""{ "HeroID": "Elf", "Range": 100, "StageSkipKillValue": 3, "CurrentActiveACharge": 1 }""");
        var teller = _bed.Hero("""{ "HeroID": "FortuneTeller", "Range": 5, "StageSkipNearDeadMonsterCountValue": 1 }""", new Vector3(50, 0, 0));

        var first = _bed.Monster("""{ "MaxHP": 10 }""");
        string handle = first.entity[UnitKeys.Handle].ToString();
        HitBed.Hit(first, """{ "ATK": 100, "DamageRate": 1 }""");
        HitBed.Hit(_bed.Monster("""{ "MaxHP": 10 }"""), """{ "ATK": 100, "DamageRate": 1 }""");

        var block = KVGame.session["Player"]["SeasonEvent"]["Harvest"];
        Assert.Equal(1, block["EventCoin"].GetDouble());
        Assert.Equal(0, block["SeasonEventCoinMax"].GetDouble());
        Assert.Equal("Icons/Leaf", KVGame.session["SeasonEvent"]["UIEffect"][handle]["Icon"].ToString());
        // Two kills in range at 3 each on top of the starting 1 make 7. The other hero stands 50
        // away with a range of 5 and gains no charge.
        Assert.Equal(7, elf.entity["CurrentActiveACharge"].GetDouble());
        Assert.False(teller.entity["CurrentStageSkipNearDeadCharge"]);
    }

    [Fact]
    public void TheWitchCollectsEssencesByDefenseTypeUntilHerStoreIsFull()
    {
        _bed.Hero("""{ "HeroID": "Witch", "TowerRange": 100, "EssenceLoadMaxValue": 2 }""");
        var store = KVGame.session["WitchEssence"];
        store["Droppable"] = true;

        foreach (var defense in new[] { "Light", "Stone", "Heavy", "Medium" })
            HitBed.Hit(_bed.Monster($$"""{ "MaxHP": 10, "DefenseType": "{{defense}}", "MonsterID": "M{{defense}}" }"""), """{ "ATK": 100, "DamageRate": 1 }""");

        // The second entry is the Heavy monster, so just one of the two kills before it left an
        // essence. The Medium one met a store already holding its limit of two, which also
        // switches "Droppable" off.
        Assert.Equal(["Ranged", "Magic"], store["List"].Select(r => r["Compatibility"].ToString()));
        Assert.Equal("MHeavy", store["List"]["1"]["MonsterID"].ToString());
        Assert.Equal(2, store["NextDrop"].GetInt());
        Assert.False(store["Droppable"]);
    }

    /// <summary>
    /// Makes the stage a boss stage in its last wave, with wave and count both 3. Must run before
    /// the hit, which looks at the stage when the monster dies.
    /// </summary>
    private void StageIsBoss()
    {
        var stage = KVGame.session["Stage"];
        stage["Boss"] = true;
        stage["Wave"] = 3;
        stage["WaveCount"] = 3;
    }

    /// <summary>
    /// Turns an entity back into text, because the bed makes its heroes from JSON.
    /// </summary>
    private static string JsonOf(KVEntity e) => JsonWriter.Write(e, false, false);
}
