/*
 * Checks what the Necromancer does on a kill, how its CopyBuff event hands buffs to its summons,
 * and how the MadnessSkeleton buff changes a skeleton. Summons are registered by hand in the
 * owner's Summons entry, from which the hero counts its roster and finds the receivers of its
 * buffs. A RosterEvents component on the hero keeps the events it raises, so the bomb is inspected
 * as a recorded Attack and not as a flying shot.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Heroes;
using Glenspire.Heroes.Necromancer;
using Glenspire.Testing;
using NecromancerHero = Glenspire.Heroes.Necromancer.Necromancer;

namespace Glenspire.Tests.Heroes.Necromancer;

/// <summary>The Necromancer's full-roster kill reward, its free-slot count, its copied buffs and the maddened skeleton.</summary>
public sealed class NecromancerTests : IDisposable
{
    /// <summary>
    /// The bomb takes its Shoot value from this bind entry, so the path here and the one expected
    /// in the kill test must stay the same.
    /// </summary>
    private const string Data = """
        { "UnitBinds": { "Summons_NecromBomb": { "Shoot": "Shots/NecromBomb", "HitEffect": "Effects/Boom" } } }
        """;

    private readonly HeroBed _bed = new(Data);

    public void Dispose() => _bed.Dispose();

    private Unit Necromancer(string json) =>
        _bed.Hero(NecromancerHero.HeroID, json, Vector3.Zero, typeof(NecromancerHero), typeof(RosterEvents));

    /// <summary>
    /// Creating the unit is not enough: it becomes part of the roster only through the entry under
    /// its handle, with the handle's text as key.
    /// </summary>
    private Unit Skeleton(Unit owner)
    {
        var skeleton = _bed.Unit("Summon", """{ "ATKRate": 100 }""", new Vector3(5, 0, 0));
        var handle = skeleton.entity[UnitKeys.Handle];
        owner.entity["Summons"][handle.ToString()] = handle;
        return skeleton;
    }

    private static KVEntity Kill() => HeroBed.Json("""{ "Position": { "X": 40, "Y": 0, "Z": 7 }, "Handle": 99 }""");

    /// <summary>
    /// A bare list of pairs without braces or a trailing comma, so it must be spliced into an
    /// object as its last part.
    /// </summary>
    private const string Rewards = """
        "ATKRate": 100, "KillBuffATKRate": 150, "KillBuffDuration": 5, "KillDamageATKRate": 300, "KillDamageSplashValue": 25,
        "StageNotKillSummonATKRateValue": 10, "HeroID": "Necromancer"
        """;

    /// <summary>
    /// The reward comes when max + extra − roster leaves a single slot: 2 + 0 − 1 = 1 is full,
    /// while 1 + 1 − 0 = 2 only adds to the count.
    /// </summary>
    [Theory]
    // No summon and room for one: the roster counts as full.
    [InlineData(1, 0, 0, true)]
    [InlineData(2, 0, 1, true)]
    // One short of full: only the count.
    [InlineData(2, 0, 0, false)]
    [InlineData(1, 1, 0, false)]
    public void AKillWithNoFreeSlotGivesTheKillBuffAndTheBombOtherwiseOnlyCounts(int max, int extra, int roster, bool full)
    {
        var necro = Necromancer($$"""{ "MaxSummonCountValue": {{max}}, "SummonCountValue": {{extra}}, {{Rewards}} }""");
        var summons = Enumerable.Range(0, roster).Select(_ => Skeleton(necro)).ToList();

        necro.Event("KillMonster", Kill());

        Assert.Equal(full, Units.HasBuff(necro, NecromancerHero.KillBuff));
        // An empty list passes this check, and the one row that has a summon is also a full one,
        // so no condition on full is needed.
        Assert.All(summons, s => Assert.True(Units.HasBuff(s, NecromancerHero.KillBuff)));
        var bombs = RosterEvents.Of(necro).Of("Attack").ToList();
        Assert.Equal(full ? 1 : 0, bombs.Count);
        Assert.Equal(full ? 0 : 1, necro.entity[NecromancerHero.NotKillSummon].GetInt());
        if (full)
        {
            var bomb = bombs[0];
            Assert.Equal("Shots/NecromBomb", bomb["Shoot"].ToString());
            Assert.Equal(25, bomb["Splash"].GetDouble());
            // The damage rate is the column's 300 % as a factor. Start and target are both the
            // kill's position, so the bomb goes off where the monster fell.
            Assert.Equal(3, bomb["DamageRate"].GetDouble(), 9);
            Assert.Equal(new Vector3(40, 0, 7), EntityRead.XYZ(bomb["Targets"]["0"], "Position"));
            Assert.Equal(new Vector3(40, 0, 7), EntityRead.XYZ(bomb, "StartPosition"));
            Assert.Equal(150, necro.entity["ATKRate"].GetDouble(), 9);
        }
    }

    [Fact]
    public void ASecondKillRefreshesTheKillBuffWithoutApplyingItTwice()
    {
        var necro = Necromancer($$"""{ "MaxSummonCountValue": 1, {{Rewards}} }""");
        necro.Event("KillMonster", Kill());
        // Twenty frames of 0.1 s take the 5 seconds down to about 3; the range allows for rounding
        // in the summed steps.
        _bed.Step(20);
        Assert.InRange(Units.Buff(necro, NecromancerHero.KillBuff)["Duration"].GetDouble(), 2.9, 3.1);

        necro.Event("KillMonster", Kill());

        Assert.Equal(5, Units.Buff(necro, NecromancerHero.KillBuff)["Duration"].GetDouble(), 6);
        // A second application on top of the first would give 225 instead of 150.
        Assert.Equal(150, necro.entity["ATKRate"].GetDouble(), 9);
    }

    [Fact]
    public void CopyBuffPutsTheMovableBuffsOnEverySummonUnderItsOwnIdAndRefreshesAgain()
    {
        var necro = Necromancer($$"""{ "MaxSummonCountValue": 3, "CopyBuffDurationValue": 8, {{Rewards}} }""");
        var summons = new[] { Skeleton(necro), Skeleton(necro) };
        // Only this buff carries the MovableBuff flag; the one called Own lacks it and must stay
        // with the hero. The copy's id is the hero's name followed by the source id.
        necro.AddBuff(NecromancerHero.KillBuff, "ATKRateUp", HeroBed.Json("""{ "BuffATKRate": 150, "Duration": 2, "MovableBuff": true }"""));
        necro.AddBuff("Own", "ATKRateUp", HeroBed.Json("""{ "BuffATKRate": 200, "Duration": 2 }"""));

        necro.Event("CopyBuff", KVEntity.Empty);
        // One second passes, so the source with its 2 seconds is still there to be copied again.
        // The copy would stand at 7 by now, and reading 8 proves the refresh.
        _bed.Step(10);
        necro.Event("CopyBuff", KVEntity.Empty);

        foreach (var summon in summons)
        {
            var copy = Units.Buff(summon, "NecromancerKillBuffATK");
            Assert.Equal("ATKRateUp", copy["Buff"].ToString());
            Assert.Equal(8, copy["Duration"].GetDouble(), 6);
            Assert.Equal(150, summon.entity["ATKRate"].GetDouble(), 9);
            Assert.False(Units.HasBuff(summon, "NecromancerOwn"));
        }
        Assert.True(Units.HasBuff(necro, "CopyBuffFakeBuff"));
    }

    [Fact]
    public void CopyBuffWithNothingMovableStillMarksTheHeroAndAnUnknownClassIsLoggedAndNotCopied()
    {
        // Capture starts before the unknown buff is added, so a warning from adding or from
        // copying would be counted, and exactly one is expected.
        using var log = LogCapture.Start();
        var necro = Necromancer("""{ "MaxSummonCountValue": 3, "CopyBuffDurationValue": 8 }""");
        var summon = Skeleton(necro);
        necro.AddBuff("Odd", "NoSuchBuffClass", HeroBed.Json("""{ "Duration": 5, "MovableBuff": true }"""));

        necro.Event("CopyBuff", KVEntity.Empty);

        Assert.False(Units.HasBuff(summon, "NecromancerOdd"));
        Assert.True(Units.HasBuff(necro, "CopyBuffFakeBuff"));
        Assert.Single(log.Warnings, w => w.Contains("NoSuchBuffClass", StringComparison.Ordinal));
    }

    [Fact]
    public void AMaddenedSkeletonHitsHarderShowsLargerAndKeepsItsLookAfterTheBuffEnds()
    {
        var skeleton = _bed.Unit("Summon", """{ "ATKRate": 100 }""", Vector3.Zero);
        skeleton.AddBuff("MadnessSkeleton", "MadnessSkeleton", HeroBed.Json("""{ "BuffATKRate": 250 }"""));

        Assert.Equal(250, skeleton.entity["ATKRate"].GetDouble(), 9);
        // The scale is not in the JSON given to the buff, so the 1.5 comes from the buff class
        // itself.
        Assert.Equal(1.5, Units.Buff(skeleton, "MadnessSkeleton")["BuffScale"].GetDouble());
        Assert.Equal(1, ShaderLooks.Holders(skeleton, MadnessSkeleton.Look));

        // Removal takes back the attack rate but not the look, whose holder count is meant to stay
        // at 1.
        skeleton.RemoveBuff("MadnessSkeleton");
        _bed.Step();

        Assert.Equal(100, skeleton.entity["ATKRate"].GetDouble(), 9);
        Assert.Equal(1, ShaderLooks.Holders(skeleton, MadnessSkeleton.Look));
    }
}
