/*
 * Drives the real Samurai component through its events and checks what it leaves on its entity,
 * its buffs and the attack recorder beside it. The constructor puts it at (5, 0, 0) with its
 * holding at the origin, links the two and steps once, so that "home" and "where it stood" can be
 * told apart. Tests raise events such as "ContinuousSlashStart" or "Attack" by hand, in the order
 * the battle would need, and step the bed where the hero has to react to a changed state. The
 * recorder supplies the attack contexts, the targets struck and the trail of starts and ends.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using SamuraiHero = Glenspire.Heroes.Samurai.Samurai;

namespace Glenspire.Tests.Heroes.Samurai;

/// <summary>The Samurai: its dash, the continuous slash from its stacks to its end, revenge, the last slash, the Legion synergy and the distance window.</summary>
public sealed class SamuraiTests : IDisposable
{
    private readonly HeroBed _bed = new();
    private readonly Unit _holding;
    private readonly Unit _samurai;

    public SamuraiTests()
    {
        _holding = _bed.Unit("Holding", """{ "HoldingID": "H1" }""", Vector3.Zero);
        // Rates are percentages: 250 becomes a damage rate of 2.5, and 120 a factor of 1.2.
        // "KillEvent" and "NoKillEvent" hold the event names that the revenge test raises.
        _samurai = _bed.Hero("Samurai", """
            { "ATKRate": 1, "ActiveAATKRate": 250, "ContinousSlashReadyStack": 3, "ViewRange": 50, "RevengeATKRate": 120,
              "KarmaMinMaxCountValue": 10, "KarmaATKRateValue": 2, "KarmaStackRemoveValue": 1, "KillKarmaStackRemoveValue": 2,
              "LastSlashHPRateValue": 30, "LastSlashDamageRate": 200, "KillEvent": "RevengeKill", "NoKillEvent": "RevengeNoKill" }
            """, new Vector3(5, 0, 0), typeof(SamuraiHero), typeof(AttackRecorder), typeof(DevilEvents));
        _samurai.entity["ParentHandle"] = _holding.entity["Handle"];
        _samurai.entity["Holding"] = "H1";
        // The links must be in place before this step, which is the hero's first with a known
        // holding.
        _bed.Step();
    }

    public void Dispose() => _bed.Dispose();

    private KVEntity E => _samurai.entity;

    /// <summary>
    /// Looked up again at each use, so a test sees the buff as it is now and not a copy from before
    /// the event.
    /// </summary>
    private KVEntity Slash => Units.Buff(_samurai, "ContinuousSlashBuff");

    private double Karma => Units.Buff(_samurai, "Karma")["StackCount"].GetDouble();

    private void Stack(string json = "{}") => _samurai.Event("ContinuousSlashStack", HeroBed.Json(json));

    /// <summary>
    /// Raises one slash step with its count. It does not advance the world; that is what _bed.Step
    /// does.
    /// </summary>
    private void Step(int count) => _samurai.Event("ContinuousSlash", HeroBed.Json($$"""{ "Count": {{count}} }"""));

    private List<int[]> Struck => AttackRecorder.Of(_samurai).Targets;

    [Fact]
    public void StacksWithoutACountAddOneUpToTheMaximumWhichMakesTheSlashReady()
    {
        Stack();
        Assert.Equal(1, Slash["StackCount"].GetDouble());
        Assert.False(E.IsExistChild("ContinuousSlash"));

        // 1 + 5 would be 6, but the stack stops at "ContinousSlashReadyStack", which is 3.
        // Reaching it sets "Ready".
        Stack("""{ "StackCount": 5 }""");

        Assert.Equal(3, Slash["StackCount"].GetDouble());
        Assert.True(EntityRead.Has(E["ContinuousSlash"], "Ready"));
    }

    [Fact]
    public void TheSlashStrikesEachMonsterThatStoodInViewOnceThenReturnsAndEnds()
    {
        var near = Enumerable.Range(0, 4).Select(i => _bed.Monster(new Vector3(10 + i, 0, 10))).ToList();
        // At 80 this monster is beyond the "ViewRange" of 50 and must stay out of the slash.
        _bed.Monster(new Vector3(80, 0, 0));
        _samurai.Event("ContinuousSlashStart", KVEntity.Empty);
        // Well within view but created after the start, so it shows that the targets are gathered
        // once, when the slash begins.
        _bed.Monster(new Vector3(9, 0, 0));

        Assert.Equal(40, E["MoveSpeedModify"]["ContinuousSlash"].GetDouble());
        Assert.True(EntityRead.Has(E["LockAction"], "ContinuousSlash"));
        var struck = new List<int>();
        for (int i = 1; i <= 4; i++)
        {
            Step(i);
            // Each step has to leave its victim in target. The order is free, which is why both
            // lists are sorted before they are compared.
            struck.Add(Units.Handle(_samurai.target!));
        }
        Assert.Equal(4, AttackRecorder.Of(_samurai).Heard.Count);
        Assert.All(AttackRecorder.Of(_samurai).Heard, h => Assert.Equal(2.5, h.Context["DamageRate"].GetDouble(), 9));
        Assert.Equal(near.Select(Units.Handle).Order(), struck.Order());

        // The return step strikes nothing; a step with nothing left ends the slash at the holding.
        _samurai.position = new Vector3(40, 0, 40);
        Step(5);
        Assert.Equal(Vector3.Zero, _samurai.dest);
        Assert.Equal(4, AttackRecorder.Of(_samurai).Heard.Count);
        // The count is back at 1, so the slash ends because no target is left and not because the
        // count ran past the last one.
        Step(1);
        Assert.Equal(Vector3.Zero, _samurai.position);
        Assert.False(E.IsExistChild("ContinuousSlash"));
        Assert.False(E.IsExistChild("LockAction"));
        // A finished slash costs "KarmaStackRemoveValue", 1, and karma may go below zero.
        Assert.Equal(-1, Karma);
    }

    [Fact]
    public void ASingleSlashStrikesItsTargetAtEveryStepUntilItIsLost()
    {
        E["SingleContinuousSlash"] = true;
        var monster = _bed.Monster(new Vector3(10, 0, 0));
        // In single mode the slash works on the current target, so it must be set before the start
        // event.
        _samurai.target = monster;
        _samurai.Event("ContinuousSlashStart", KVEntity.Empty);

        Step(1);
        Step(2);
        Step(3);
        // "CantTarget" makes the monster count as lost while it still stands there. The fourth
        // step then strikes nothing and ends the slash, leaving three attacks.
        monster.entity["CantTarget"]["Test"] = true;
        Step(4);

        Assert.Equal(3, AttackRecorder.Of(_samurai).Heard.Count);
        Assert.False(E.IsExistChild("ContinuousSlash"));
    }

    [Fact]
    public void AStunnedSamuraiLosesItsReadySlashAndItsStacksAndStandsOnItsHolding()
    {
        // Three stacks reach the maximum, so the stun meets a slash that is ready but has not
        // begun.
        Stack("""{ "StackCount": 3 }""");
        _samurai.position = new Vector3(30, 0, 0);
        E["CantMove"]["Stun"] = true;

        _bed.Step();

        Assert.False(E.IsExistChild("ContinuousSlash"));
        Assert.Equal(0, Slash["StackCount"].GetDouble());
        Assert.Equal(Vector3.Zero, _samurai.position);
        // The lost slash costs its karma just as a finished one does.
        Assert.Equal(-1, Karma);
    }

    [Fact]
    public void ADashRunsAtFortyTimesItsSpeedAndAStunSendsItHome()
    {
        var monster = _bed.Monster(new Vector3(40, 0, 0));
        _samurai.target = monster;
        _samurai.Event("MoveTargetStart", KVEntity.Empty);
        _samurai.Event("MoveTarget", KVEntity.Empty);
        Assert.Equal(40, E["MoveSpeedModify"]["Attack"].GetDouble());
        Assert.Equal(monster.position, _samurai.dest);

        E["CantMove"]["Stun"] = true;
        _bed.Step();

        // Home is the holding at the origin, not (5, 0, 0) where the dash began.
        Assert.Equal(Vector3.Zero, _samurai.dest);
        Assert.False(E.IsExistChild("LockAction"));
        // The broken dash must still report its end, exactly once, so that listeners waiting for
        // it are released.
        Assert.Equal(["Start", "End"], AttackRecorder.Of(_samurai).Trail);
    }

    [Fact]
    public void RevengeMultipliesOnceAndASwappedRateReplacesIt()
    {
        _samurai.Event("RevengeNoKill", KVEntity.Empty);
        _samurai.Event("RevengeNoKill", KVEntity.Empty);
        // Two events give 1.2 and not 1.2 × 1.2 = 1.44, so the second one must not multiply again.
        Assert.Equal(1.2, E["ATKRate"].GetDouble(), 9);

        E["RevengeATKRate"] = 150;
        _samurai.Event("RevengeNoKill", KVEntity.Empty);
        // The old factor is taken out before the new one goes in: 1.5, not 1.2 × 1.5 = 1.8.
        Assert.Equal(1.5, E["ATKRate"].GetDouble(), 9);

        // A kill ends the revenge and takes "KillKarmaStackRemoveValue", 2, from karma.
        _samurai.Event("RevengeKill", KVEntity.Empty);
        _bed.Step();
        Assert.False(Units.HasBuff(_samurai, "Revenge"));
        Assert.Equal(-2, Karma);
        // Karma 2 away from 0 raises the attack by 2 × 2 percent.
        Assert.Equal(1.04, E["ATKRate"].GetDouble(), 9);
    }

    /// <summary>
    /// The share is inclusive: 30 of 100 HP is exactly 30 percent and takes the rate of 200, while
    /// 31 keeps the plain rate of 1.
    /// </summary>
    [Theory]
    [InlineData(30, 2)]
    [InlineData(31, 1)]
    public void ATargetAtTheLastSlashShareOfItsHPTakesTheLastSlashRate(int hp, double rate)
    {
        _samurai.target = _bed.Monster(new Vector3(10, 0, 0), $$"""{ "HP": {{hp}}, "MaxHP": 100 }""");
        _samurai.Event("Attack", HeroBed.Json("""{ "DamageRate": 1 }"""));

        var attack = AttackRecorder.Of(_samurai).Heard.Single().Context;
        Assert.Equal(rate, attack["DamageRate"].GetDouble(), 9);
        // The attack leaves with the follow-up events written into its context, the kill event
        // being the one from the hero's own entity.
        Assert.Equal("KarmaStackUp", attack["CriticalSkill"].ToString());
        Assert.Equal("RevengeKill", attack["KillEvent"].ToString());
    }

    [Fact]
    public void WithTheGateEveryMarkedMonsterIsInTheAttack()
    {
        // No gate is made here; the session map and the fixed target are filled in by hand. The
        // second monster is 55 from the Samurai, past its view of 50, and is struck because it is
        // marked.
        var a = _bed.Monster(new Vector3(50, 0, 0));
        var b = _bed.Monster(new Vector3(60, 0, 0));
        foreach (var m in new[] { a, b })
            KVGame.session["Rashomon"][Units.Handle(m).ToString()] = Units.Handle(m);
        E["FixedTargetHandle"] = Units.Handle(a);
        _samurai.target = a;

        _samurai.Event("Attack", KVEntity.Empty);

        Assert.Equal(new[] { Units.Handle(a), Units.Handle(b) }.Order(), Struck.Single());
    }

    [Fact]
    public void TheLegionSynergyGrowsWithTheLegionsSummons()
    {
        E["SynergyHero1"] = "Legion";
        E["SynergyATKRateValue"] = 5;
        E["AwakenAbilities"]["Awaken_Samurai_SynergyATK1"]["StatType"] = "Samurai_SynergyATK";
        var legion = _bed.Hero("Legion", "{}", new Vector3(-50, 0, 0));
        var soldiers = Enumerable.Range(0, 5).Select(i => _bed.Unit("Summon", """{ "ATKRate": 1 }""", new Vector3(-50, 0, i))).ToList();
        // The fifth soldier exists but is not yet listed under the Legion's summons, so it must
        // not count.
        foreach (var s in soldiers.Take(4))
            legion.entity["Summons"][Units.Handle(s).ToString()] = Units.Handle(s);
        _bed.Step();
        // 100 + 4 summons × 5 = 120, which is a factor of 1.2 for the Samurai and the listed
        // summons alike.
        Assert.Equal(120, E["LegionSynergyBuffRate"].GetDouble());
        Assert.Equal(1.2, E["ATKRate"].GetDouble(), 9);
        Assert.All(soldiers.Take(4), s => Assert.Equal(1.2, s.entity["ATKRate"].GetDouble(), 9));

        legion.entity["Summons"][Units.Handle(soldiers[4]).ToString()] = Units.Handle(soldiers[4]);
        _bed.Step();

        // The fifth summon brings 125. The new factor replaces the old one: 1.25, not 1.2 × 1.25 =
        // 1.5.
        Assert.Equal(1.25, E["ATKRate"].GetDouble(), 9);
        Assert.All(soldiers, s => Assert.Equal(1.25, s.entity["ATKRate"].GetDouble(), 9));
    }

    /// <summary>
    /// With nine slashes the plain sums would be 40 - 90 = -50 and 100 + 90 = 190, which are held
    /// at 20 and 150.
    /// </summary>
    [Theory]
    // Each slash used widens the window by 10 on either side, never past the change bounds.
    [InlineData(0, 40, 100)]
    [InlineData(1, 30, 110)]
    [InlineData(9, 20, 150)]
    public void TheDistanceWindowWidensPerSlashWithinItsBounds(int used, double min, double max)
    {
        foreach (var (key, value) in new[] { ("MinDistanceRangeValue", 40), ("MaxDistanceRangeValue", 100), ("MinChangeDistanceRangeValue", 20),
                     ("MaxChangeDistanceRangeValue", 150), ("MinDistanceRangePerStageActiveACount", 10), ("MaxDistanceRangePerStageActiveACount", 10) })
            E[key] = value;
        // Starting a slash is enough to count as a use; none of these is carried through to its
        // end.
        for (int i = 0; i < used; i++)
            _samurai.Event("ContinuousSlashStart", KVEntity.Empty);

        _bed.Step();

        Assert.Equal(used, E["StageActiveACount"].GetDouble());
        Assert.Equal(min, E["RealMinDistanceRangeValue"].GetDouble());
        Assert.Equal(max, E["RealMaxDistanceRangeValue"].GetDouble());
    }
}
