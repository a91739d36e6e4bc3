/*
 * Checks the skills that monsters run when they die: dispelling and silencing heroes, and eating
 * another monster to stay alive. A test spawns monsters by name in a MonsterBed, places heroes
 * around them, deals a deadly hit and looks at what is left. Silences and deaths show as soon as
 * the hit returns, whereas a dispelled buff is first only marked with End and leaves the hero's
 * Buffs in a later step, which is why the dispel tests step before they count.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Tests.Battle.Attack;
using Glenspire.Tests.Play.Stages;

namespace Glenspire.Tests.Play.Monsters;

public sealed class DeathSkillTests : IDisposable
{
    private readonly MonsterBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The damage is far beyond the 1000 HP that a consumer comes back with, so a single hit is
    /// deadly.
    /// </summary>
    private static void Kill(Unit monster) => MonsterBed.Hit(monster, 1_000_000);

    /// <summary>
    /// Takes buff ids separated by spaces. Timed buffs get a Duration of 30, while lasting ones get
    /// none, and that is the difference a dispel goes by.
    /// </summary>
    private static void Buffs(Unit hero, string timed, string lasting = "")
    {
        foreach (var id in timed.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            hero.AddBuff(id, "FakeBuff", StageBed.Json("""{ "Duration": 30 }"""));
        foreach (var id in lasting.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            hero.AddBuff(id, "FakeBuff", KVEntity.Empty);
    }

    /// <summary>
    /// Skips entries that no longer exist and sorts the ids, so comparisons do not depend on the
    /// order in which buffs were added.
    /// </summary>
    private static string[] BuffIds(Unit hero) =>
        hero.entity["Buffs"].Where(b => b.IsExist()).Select(b => b.ID!).Order().ToArray();

    /// <summary>
    /// Three buffs less two leaves one; a count of 2 on a single buff simply ends that one; a count
    /// of 0 ends nothing.
    /// </summary>
    [Theory]
    [InlineData("A B C", 2, 1)]
    [InlineData("A", 2, 0)]
    [InlineData("A B", 0, 2)]
    public void ADispellerEndsUpToItsCountOfTimedBuffsOnOneHeroAndNeverALastingOne(string timed, int dispel, int timedLeft)
    {
        var purger = _bed.Spawn("Purger");
        purger.entity["Dispel"] = dispel;
        var hero = _bed.Hero(new Vector3(0, 0, 300));
        Buffs(hero, timed, "Aura");

        Kill(purger);
        _bed.Step();

        var left = BuffIds(hero);
        Assert.Contains("Aura", left);
        // One is taken off for Aura, the lasting buff that has to survive.
        Assert.Equal(timedLeft, left.Length - 1);
    }

    [Fact]
    public void ADispellerPicksOneHeroAndDispelsAlsoWhileLocked()
    {
        var purger = _bed.Spawn("Purger");
        purger.entity["LockSkill"]["Hero"] = true;
        var heroes = Enumerable.Range(0, 3).Select(i => _bed.Hero(new Vector3(100 * i, 0, 300))).ToList();
        foreach (var hero in heroes)
            Buffs(hero, "A B");

        Kill(purger);
        _bed.Step();

        // Sorted, because the test does not say which hero is picked: one loses both buffs and the
        // other two keep theirs. The lock set above does not stop this skill, though it does stop
        // a silence.
        Assert.Equal([0, 2, 2], heroes.Select(h => BuffIds(h).Length).Order().ToArray());
    }

    [Fact]
    public void ADispelOfAllEndsEveryTimedBuffOfEveryHero()
    {
        var cleanser = _bed.Spawn("Cleanser");
        var first = _bed.Hero(new Vector3(0, 0, 300));
        var second = _bed.Hero(new Vector3(0, 0, -300));
        Buffs(first, "A B", "Aura");
        Buffs(second, "C");

        Kill(cleanser);
        _bed.Step();

        Assert.Equal(["Aura"], BuffIds(first));
        Assert.Empty(BuffIds(second));
    }

    [Fact]
    public void ASilencerSilencesTheHeroesStrictlyWithin120ThatTakeDebuffs()
    {
        var hush = _bed.Spawn("Hush");
        _bed.Step();
        var at = hush.position;
        // 119.9 is inside the radius and exactly 120 is outside. The two heroes after these stand
        // well within it, but refuse debuffs in two different ways.
        var near = _bed.Hero(at + new Vector3(0, 0, 119.9f));
        var edge = _bed.Hero(at + new Vector3(120, 0, 0));
        var proof = _bed.Hero(at + new Vector3(0, 0, 10), json: """{ "CantDebuff": "True" }""");
        var immune = _bed.Hero(at + new Vector3(0, 0, -10), json: """{ "Immuned": { "Relic": "True" } }""");
        // This hero is already silenced for 1 second, so the 4 read below shows that the longer
        // silence takes over from the running one.
        near.AddBuff("Silence", "Silence", StageBed.Json("""{ "Duration": 1, "FixDuration": "True" }"""));

        Kill(hush);

        Assert.True(near.entity["Silenced"]);
        Assert.Equal(4, near.entity["Buffs"]["Silence"]["Duration"].GetDouble());
        Assert.False(edge.entity["Silenced"]);
        Assert.False(proof.entity["Silenced"]);
        Assert.False(immune.entity["Silenced"]);
        // 3.9 and then 4.1 seconds bracket the 4 second silence.
        _bed.Step((int)(3.9 / _bed.FrameTime));
        Assert.True(near.entity["Silenced"]);
        _bed.Step((int)(0.2 / _bed.FrameTime));
        Assert.False(near.entity["Silenced"]);
    }

    [Fact]
    public void ALockedSilencerSilencesNobody()
    {
        var hush = _bed.Spawn("Hush");
        var hero = _bed.Hero(hush.position + new Vector3(0, 0, 10));
        hush.entity["LockSkill"]["Hero"] = true;

        Kill(hush);

        Assert.False(hero.entity["Silenced"]);
    }

    [Fact]
    public void AConsumerEatsAnotherMonsterInsteadOfDyingComesBackAtFullHPAndCountsAsAKillEachTime()
    {
        var glutton = _bed.Spawn("Glutton");
        var ant = _bed.Spawn("Ant");
        var hero = _bed.Hero(new Vector3(0, 0, 300));
        var kills = hero.GameObject.AddComponent<KillCounter>();
        var hit = StageBed.Json("""{ "ATK": 1000000, "DamageRate": 1 }""");
        // The hit names its hero by handle, which is how the kill reaches the counter attached to
        // that hero.
        hit["HeroHandle"] = hero.entity["Handle"];

        glutton.Event("Hit", hit);

        var e = glutton.entity;
        Assert.True(glutton.HasEntity);
        Assert.Equal(1000, e["HP"].GetDouble());
        Assert.False(e["Dead"]);
        Assert.False(e["CantMove"]);
        Assert.Equal(0.1, e["HitGlow"].GetDouble(), 3);
        Assert.False(ant.HasEntity);
        Assert.Equal(1, kills.Kills);
        // Only the victim's death is handled: the consumer lives on.
        Assert.Equal(1, HitBed.SessionEventCount("MonsterKill"));

        // The ant is gone, so there is nobody left to eat and the same hit now kills. It counts as
        // the second kill.
        glutton.Event("Hit", hit);
        Assert.False(glutton.HasEntity);
        Assert.Equal(2, kills.Kills);
    }

    [Fact]
    public void ASkillLockAtTheCheckLeavesTheConsumerToDie()
    {
        // The paladin's lock is applied when the monster checks its skill, so the consumer has no
        // lock beforehand and still dies without eating the ant.
        _bed.Paladin();
        var glutton = _bed.Spawn("Glutton");
        var ant = _bed.Spawn("Ant");

        Kill(glutton);

        Assert.False(glutton.HasEntity);
        Assert.True(ant.HasEntity);
    }

    [Fact]
    public void TwoConsumersNeverEatEachOtherBackAndForth()
    {
        // Twenty seeds vary the random choices. The ant has to be the victim each time, which
        // shows that another consumer is not picked while both stand there.
        for (int seed = 0; seed < 20; seed++)
        {
            using var bed = new MonsterBed();
            Glenspire.Battle.World.Factory.BattleRandom.Source = new Random(seed);
            var first = bed.Spawn("Glutton");
            var second = bed.Spawn("Glutton");
            var ant = bed.Spawn("Ant");

            Kill(first);

            Assert.True(first.HasEntity);
            Assert.False(ant.HasEntity);
            Assert.True(second.HasEntity);
        }
    }

    [Fact]
    public void AVictimThatDiesRunsItsOwnDeathSkills()
    {
        var glutton = _bed.Spawn("Glutton");
        // The silencer is the only possible victim here, so its own death skill must run although
        // the hit was aimed at the consumer.
        var hush = _bed.Spawn("Hush");
        var hero = _bed.Hero(hush.position + new Vector3(0, 0, 10));

        Kill(glutton);

        Assert.False(hush.HasEntity);
        Assert.True(hero.entity["Silenced"]);
    }

    [Fact]
    public void AConsumerThatComesBackStillSilencesAndDispelsOnThatDeath()
    {
        var omen = _bed.Spawn("Omen");
        var ant = _bed.Spawn("Ant");
        var hero = _bed.Hero(omen.position + new Vector3(0, 0, 10));
        Buffs(hero, "A");

        // No step follows, so the dispelled buffs are still listed and can be checked by their End
        // mark.
        Kill(omen);

        Assert.True(omen.HasEntity);
        Assert.False(ant.HasEntity);
        // The silence comes first and the dispel after it, so the dispel of all timed buffs ends the silence too.
        Assert.True(hero.entity["Silenced"]);
        Assert.True(hero.entity["Buffs"]["A"]["End"]);
        Assert.True(hero.entity["Buffs"]["Silence"]["End"]);
    }
}
