/*
 * Raises the Corsair's duel on a small test bed and checks what it does to the dueled monster, to
 * the bystanders near it and to the Corsair. A test builds the hero from JSON, places monsters,
 * raises the "Duel" event, then steps whole frames and reads buffs and values from the entities.
 * Monsters meant as duel candidates must stand before the event, since the target is chosen there;
 * bystanders are placed afterwards so that they can't be chosen. xUnit creates a new instance for
 * each test case, so the bed isn't shared between them.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Heroes.Corsair;

namespace Glenspire.Tests.Heroes;

/// <summary>The Corsair's duel, in frames of 1.2 s.</summary>
public sealed class CorsairDuelTests : IDisposable
{
    /// <summary>
    /// Percentages are whole numbers here: a DuelATKRateValue of 10 adds 0.1 to an attack rate of
    /// 1. The range of 50 decides who becomes a witness, and 100 is the usual reach of the dash.
    /// </summary>
    private const string Hero = """
        { "ATKRate": 1, "RelicDurationValue": 30, "DuelATKRateValue": 10, "CorsairMarkCreateTime": 0.5, "MarkDuration": 20,
          "WitnessMarkPerSecValue": 2, "RelicRangeBuffRangeValue": 50, "BalestraRangeValue": 100 }
        """;

    /// <summary>
    /// A frame is longer than the mark period of 0.5 s and than one second, so a single step must
    /// give several marks at once and keep the unused time.
    /// </summary>
    private readonly HeroBed _bed = new(frameTime: 1.2f);

    public void Dispose() => _bed.Dispose();

    private Unit Corsair(string json = Hero) => _bed.Hero("Corsair", json, Vector3.Zero, typeof(Corsair), typeof(AttackRecorder));

    private static void Duel(Unit corsair)
    {
        // The effect named here has to reach the dueled monster's own "DuelTarget" buff, where the
        // first test reads it back.
        var context = KVEntity.Empty;
        context["BuffEffect"] = "Effects/Duel";
        context["BuffIcon"] = "Sprites/Icons/Duel";
        corsair.Event("Duel", context);
    }

    [Fact]
    public void TheDuelPinsItsMonsterAndMarksItOncePerPeriodCarryingTheRest()
    {
        var corsair = Corsair();
        var dueled = _bed.Monster(new Vector3(300, 0, 0));
        Duel(corsair);

        Assert.Equal(Units.Handle(dueled), corsair.entity["FixedTargetHandle"].GetInt());
        Assert.True(EntityRead.Has(corsair.entity, "NoCheckRange"));
        Assert.True(EntityRead.Has(dueled.entity["CantMove"], "DuelTarget"));
        Assert.True(EntityRead.Has(dueled.entity["CantMovable"], "DuelTarget"));
        Assert.Equal(0, dueled.entity["SpeedModify"]["DuelTarget"].GetDouble());
        Assert.Equal("Effects/Duel", Units.Buff(dueled, "DuelTarget")["BuffEffect"].ToString());

        // 1.2 s holds two periods of 0.5 s, so two marks come and 0.2 s stays in "Time". The next
        // frame starts from that rest: 0.2 + 1.2 = 1.4 s gives two more marks and leaves 0.4 s.
        // Dropping the rest would leave 0.2 s again.
        _bed.Step();
        Assert.Equal(2, dueled.entity["CorsairMark"].GetInt());
        Assert.Equal(0.2, Units.Buff(dueled, "DuelTarget")["Time"].GetDouble(), 5);
        _bed.Step();
        Assert.Equal(4, dueled.entity["CorsairMark"].GetInt());
        Assert.Equal(0.4, Units.Buff(dueled, "DuelTarget")["Time"].GetDouble(), 5);
    }

    [Fact]
    public void DuringADuelTheCorsairDashesAtTheMarkedDueledMonsterHoweverFar()
    {
        var corsair = Corsair();
        var near = _bed.Monster(new Vector3(30, 0, 0));
        near.AddBuff("CorsairMark", "CorsairMark", Glenspire.Heroes.Corsair.Corsair.MarkContext(corsair.entity, 1));
        var dueled = _bed.Monster(new Vector3(3000, 0, 0));
        // Hidden only while the target is chosen, so the duel must take the monster at 3000. Once
        // visible again, the near one is marked and well inside the dash range of 100, which makes
        // it a real rival for the dash.
        near.entity["CantTarget"] = true;
        Duel(corsair);
        near.entity["CantTarget"] = false;
        Assert.Equal(Units.Handle(dueled), corsair.entity["FixedTargetHandle"].GetInt());

        _bed.Step(2);

        Assert.True(EntityRead.Has(dueled.entity, "CorsairMark"));
        Assert.Equal(Units.Handle(dueled), corsair.entity["BalestraTargetHandle"].GetInt());
    }

    [Fact]
    public void EveryDashAndDerringerShotOfADuelRaisesTheCorsairsAttackUntilItEnds()
    {
        var corsair = Corsair();
        var dueled = _bed.Monster(new Vector3(300, 0, 0));
        Duel(corsair);

        // The steps add up and don't compound: 100 + 10 + 10 = 120 percent, so the rate goes 1,
        // 1.1, 1.2 and not 1.21.
        corsair.Event("Derringer");
        Assert.Equal(1.1, corsair.entity["ATKRate"].GetDouble(), 9);
        corsair.Event("BalestraEnd");
        Assert.Equal(1.2, corsair.entity["ATKRate"].GetDouble(), 9);
        Assert.Equal(120, Units.Buff(corsair, "Duel")["BuffATKRate"].GetDouble(), 9);

        // Losing the dueled monster ends the duel, which must take back the whole bonus and
        // release the fixed aim.
        _bed.World.RemoveUnit(dueled);
        _bed.Step(2);
        Assert.False(Units.HasBuff(corsair, "Duel"));
        Assert.Equal(1, corsair.entity["ATKRate"].GetDouble(), 9);
        Assert.False(EntityRead.Has(corsair.entity, "FixedTargetHandle"));
        Assert.False(EntityRead.Has(corsair.entity, "NoCheckRange"));
    }

    [Fact]
    public void ANewDuelReplacesTheRunningOne()
    {
        var corsair = Corsair();
        _bed.Monster(new Vector3(300, 0, 0));
        Duel(corsair);
        corsair.Event("Derringer");

        // No frame runs between the two duels, so the event itself has to undo the 1.1 left by the
        // Derringer shot and start again without stacks.
        Duel(corsair);

        Assert.Equal(1, corsair.entity["ATKRate"].GetDouble(), 9);
        Assert.False(EntityRead.Has(Units.Buff(corsair, "Duel"), "StackCount"));
    }

    [Fact]
    public void MonstersNearTheDueledOneBecomeFrozenWitnessesMarkedEverySecondAndGoFreeAtTheEnd()
    {
        var corsair = Corsair();
        var dueled = _bed.Monster(new Vector3(300, 0, 0));
        Duel(corsair);
        // Distances to the dueled monster at (300, 0, 0) are 40 for the witness, 40 for the immune
        // one and 60 for the far one, against a range of 50. The immune monster is thus left out
        // for its immunity and the far one for its distance.
        var witness = _bed.Monster(new Vector3(300, 0, 40));
        var immune = _bed.Monster(new Vector3(260, 0, 0), """{ "HP": 100, "Immuned": { "Immune": "True" } }""");
        var far = _bed.Monster(new Vector3(300, 0, 60));

        _bed.Step();
        Assert.True(Units.HasBuff(witness, "Witness"));
        Assert.True(EntityRead.Has(witness.entity["CantMove"], "Witness"));
        Assert.Equal(0, witness.entity["SpeedModify"]["Witness"].GetDouble());
        Assert.Equal(Units.Handle(witness), KVGame.session["Witnesses"][Units.Handle(witness).ToString()].GetInt());
        // The witness stands at z 40 and the dueled monster at z 0, so facing it means looking
        // along minus Z.
        Assert.Equal(-1, witness.Transform.Forward.Z, 3);
        Assert.False(Units.HasBuff(immune, "Witness"));
        Assert.False(Units.HasBuff(far, "Witness"));
        Assert.False(Units.HasBuff(dueled, "Witness"));

        int marks = witness.entity["CorsairMark"].GetInt();
        // At 45 the monster is inside the range, so witnesses are also taken on while the duel
        // runs. The same frame completes one more second for the first witness, worth 2 marks.
        far.position = new Vector3(300, 0, 45);
        _bed.Step();
        Assert.Equal(marks + 2, witness.entity["CorsairMark"].GetInt());
        Assert.True(Units.HasBuff(far, "Witness"));

        // Taking the buff off by hand ends the duel while its monster lives, so the release of
        // both monsters can be checked, down to the removal of the emptied containers.
        dueled.RemoveBuff("DuelTarget");
        _bed.Step(2);
        Assert.False(Units.HasBuff(witness, "Witness"));
        Assert.False(EntityRead.Has(witness.entity, "CantMove"));
        Assert.False(EntityRead.Has(KVGame.session, "Witnesses"));
        Assert.False(EntityRead.Has(dueled.entity, "CantMove"));
        Assert.False(EntityRead.Has(dueled.entity, "SpeedModify"));
    }

    [Fact]
    public void AMonsterUnderARollingSnowballIsNeverDueledAndWithNoCandidateNothingHappens()
    {
        var corsair = Corsair();
        var rolling = _bed.Monster(new Vector3(100, 0, 0));
        // An empty context is enough: carrying a buff of this name is what rules the monster out.
        rolling.AddBuff("SnowBallBuff", "FakeBuff", KVEntity.Empty);
        Duel(corsair);
        Assert.False(Units.HasBuff(corsair, "Duel"));
        Assert.False(Units.HasBuff(rolling, "DuelTarget"));

        var other = _bed.Monster(new Vector3(200, 0, 0));
        // Repeated so that a wrong choice of the rolling monster, which is also the nearer one,
        // gets several chances to show.
        for (int i = 0; i < 5; i++)
            Duel(corsair);
        Assert.True(Units.HasBuff(other, "DuelTarget"));
        Assert.False(Units.HasBuff(rolling, "DuelTarget"));
    }

    [Fact]
    public void AnImmuneDrawnMonsterIsNotDueled()
    {
        var corsair = Corsair();
        // As the only monster it is the only possible choice, and the refusal must leave neither
        // side with its half of the duel.
        var immune = _bed.Monster(new Vector3(100, 0, 0), """{ "HP": 100, "Immuned": { "Immune": "True" } }""");
        Duel(corsair);
        Assert.False(Units.HasBuff(corsair, "Duel"));
        Assert.False(Units.HasBuff(immune, "DuelTarget"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void AMarkPeriodThatIsNotPositiveGivesNoPeriodicMarksButStillWitnesses(double period)
    {
        // The replaced text must match the JSON above to the space; otherwise the period stays 0.5
        // and the dueled monster gets marks. Three frames make 3.6 s, ample time for a mark to
        // appear if one were given.
        var corsair = Corsair(Hero.Replace("\"CorsairMarkCreateTime\": 0.5", $"\"CorsairMarkCreateTime\": {period}", StringComparison.Ordinal));
        var dueled = _bed.Monster(new Vector3(300, 0, 0));
        Duel(corsair);
        var witness = _bed.Monster(new Vector3(300, 0, 40));

        _bed.Step(3);

        Assert.False(EntityRead.Has(dueled.entity, "CorsairMark"));
        Assert.True(Units.HasBuff(witness, "Witness"));
        Assert.True(Units.HasBuff(dueled, "DuelTarget"));
    }
}
