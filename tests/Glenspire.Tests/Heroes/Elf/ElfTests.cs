/*
 * Checks how the Elf reshapes its own attack and how it ties marbles and gauges to the account in
 * KVGame.session. The strafe tests raise Attack and read the context that AttackRecorder heard.
 * The marble tests change the ElfMarble count in the session and step a frame for the buffs and
 * beads to follow. The gauge tests rely on order: the play mode and the stored values must be set
 * before the Elf is made, since it reads them on start, and a frame must pass before its own
 * values are written back.
 */
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Heroes.Elf;
using Glenspire.Shell;

namespace Glenspire.Tests.Heroes.Elf;

/// <summary>The Elf's strafe fan, its marbles and beads, and the gauges it keeps in the account, in frames of 0.1 s.</summary>
public sealed class ElfTests : IDisposable
{
    private readonly HeroBed _bed = new();

    public ElfTests()
    {
        _bed.Attack.Bed.Runtime.Templates.Register("Effects/FairyBead", _ => { });
        KVGame.session["PlayMode"]["Mode"] = "NormalGame";
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Looked up anew at each use, so it follows the session even when the Player entry is
    /// replaced.
    /// </summary>
    private static KVEntity Stored => KVGame.session["Player"]["Modes"]["NormalGame"];

    /// <summary>
    /// Facing +Z fixes the fan's axes: the front shot's reach is read from Z and the side shots'
    /// spread from X.
    /// </summary>
    private Unit Elf(string json = "{}", Vector3 at = default)
    {
        var elf = _bed.Hero("Elf", json, at, typeof(Glenspire.Heroes.Elf.Elf), typeof(BuffUser), typeof(AttackRecorder));
        elf.Transform.LookDirection(new Vector3(0, 0, 1));
        return elf;
    }

    private Unit Hero(string id, Vector3 at) => _bed.Hero(id, """{ "Type": "Unit", "ATKRate": 100 }""", at, typeof(BuffUser));

    /// <summary>
    /// The fan is not returned by the event; it is read from the last context AttackRecorder heard,
    /// so a second call yields the newer attack.
    /// </summary>
    private static KVEntity Strafe(Unit elf)
    {
        elf.Event("Attack", KVEntity.Empty);
        return AttackRecorder.Of(elf).Heard.Last().Context;
    }

    /// <summary>
    /// The cases fit (StrafeValue - 1) / 2 pairs, rounded down: 4 gives one pair, 5 gives two, and
    /// 2 gives none, leaving only the front shot.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { "Front", "Left0", "Right0" })]
    [InlineData(5, new[] { "Front", "Left0", "Left1", "Right0", "Right1" })]
    [InlineData(2, new[] { "Front" })]
    public void TheStrafeFanHasFrontAndOnePairPerStep(int strafeValue, string[] shots)
    {
        var elf = Elf($$"""{ "StrafeRateValue": 100, "StrafeValue": {{strafeValue}}, "StrafeAngle": 40, "StrafeATKBonus": 10, "Range": 100, "ShootSpeed": 300 }""");

        var attack = Strafe(elf);

        // Sorted by ID, so the order in which the fan adds its shots does not matter.
        Assert.Equal(shots, attack["Targets"].Select(t => t.ID!).Order(StringComparer.Ordinal));
        Assert.True(EntityRead.Has(attack, "Strafe"));
        Assert.Equal(150, attack["ShootSpeed"].GetDouble(), 6);
        // StrafeATKBonus is percent per point of StrafeValue: 10 with a value of 4 gives 1.4, with
        // 5 gives 1.5.
        Assert.Equal(1 + 0.1 * strafeValue, attack["DamageRate"].GetDouble(), 6);
        // The shots aim 50 beyond the Range of 100.
        Assert.Equal(150, attack["Targets"]["Front"]["Position"]["Z"].GetDouble(), 4);
        // The expected X is 150 x sin 10°, about 26.05 to either side.
        if (strafeValue == 4)
        {
            // One step is 40 / 4 = 10 degrees; the left shot turns toward +X, the right one toward −X.
            Assert.Equal(150 * Math.Sin(Math.PI / 18), attack["Targets"]["Left0"]["Position"]["X"].GetDouble(), 3);
            Assert.Equal(-150 * Math.Sin(Math.PI / 18), attack["Targets"]["Right0"]["Position"]["X"].GetDouble(), 3);
        }
    }

    [Fact]
    public void WithoutAStrafeRateNoAttackStrafes()
    {
        var elf = Elf("""{ "StrafeValue": 5, "StrafeAngle": 40, "Range": 100 }""");

        var attack = Strafe(elf);

        Assert.False(EntityRead.Has(attack, "Targets"));
        Assert.False(EntityRead.Has(attack, "Strafe"));
    }

    [Fact]
    public void AGlobalRangedTargetBeyondTheRangeCarriesTheFan50BeyondIt()
    {
        var elf = Elf("""{ "StrafeRateValue": 100, "StrafeValue": 1, "Range": 100 }""");
        // At 180 the target lies beyond the Range of 100. Being the target is not enough to
        // stretch the fan, which still ends at 150.
        var far = _bed.Monster(new Vector3(0, 0, 180));
        elf.GameObject.GetComponent<Glenspire.Heroes.Elf.Elf>()!.target = far;
        Assert.Equal(150, Strafe(elf)["Targets"]["Front"]["Position"]["Z"].GetDouble(), 4);

        // Once the target's Handle is listed here, the reach is measured from its distance: 180 +
        // 50 = 230.
        KVGame.session["GlobalRangedTarget"][far.entity["Handle"].ToString()] = far.entity["Handle"];

        Assert.Equal(230, Strafe(elf)["Targets"]["Front"]["Position"]["Z"].GetDouble(), 4);
    }

    private int Beads(Unit elf) => Marble.Beads(elf, Units.Buff(elf, "MarbleFakeBuff"));

    [Fact]
    public void MarblesMultiplyEveryHerosAttackAndShowAsBeadsThatFollowTheCount()
    {
        // Each marble multiplies by MarbleATKRate / 100, so three give 100 x 1.1^3 = 133.1. The
        // Elf itself is raised like the other heroes.
        KVGame.session["Player"]["ElfMarble"] = 3;
        var elf = Elf("""{ "ATKRate": 100, "MaxMarbleCountValue": 12, "MarbleATKRate": 110 }""");
        var archer = Hero("Archer", new Vector3(30, 0, 0));

        _bed.Step();
        Assert.Equal(133.1, archer.entity["ATKRate"].GetDouble(), 6);
        Assert.Equal(133.1, elf.entity["ATKRate"].GetDouble(), 6);
        Assert.Equal(3, Beads(elf));
        Assert.True(Units.HasBuff(elf, "ElfSkipStageFakeBuff"));

        KVGame.session["Player"]["ElfMarble"] = 4;
        _bed.Step();
        Assert.Equal(146.41, archer.entity["ATKRate"].GetDouble(), 6);
        Assert.Equal(4, Beads(elf));

        // One above MaxMarbleCountValue: the rate goes on growing to about 345.23, while the bead
        // count drops to 0.
        KVGame.session["Player"]["ElfMarble"] = 13;
        _bed.Step();
        Assert.Equal(100 * Math.Pow(1.1, 13), archer.entity["ATKRate"].GetDouble(), 6);
        Assert.Equal(0, Beads(elf));

        // With no marbles left the marble buffs go from both heroes and the rate returns to 100,
        // but ElfSkipStageFakeBuff stays.
        KVGame.session["Player"]["ElfMarble"] = 0;
        _bed.Step(2);
        Assert.Equal(100, archer.entity["ATKRate"].GetDouble(), 6);
        Assert.False(Units.HasBuff(elf, "MarbleFakeBuff"));
        Assert.False(Units.HasBuff(archer, "Marble"));
        Assert.True(Units.HasBuff(elf, "ElfSkipStageFakeBuff"));
    }

    [Fact]
    public void WithoutAMarbleCapTheBeadsShowButNoHeroIsBuffed()
    {
        KVGame.session["Player"]["ElfMarble"] = 2;
        // MaxMarbleCountValue is left out: the beads still follow the count of 2, but neither the
        // attack buff nor ElfSkipStageFakeBuff appears.
        var elf = Elf("""{ "ATKRate": 100, "MarbleATKRate": 110 }""");
        var archer = Hero("Archer", new Vector3(30, 0, 0));

        _bed.Step(2);

        Assert.Equal(2, Beads(elf));
        Assert.Equal(100, archer.entity["ATKRate"].GetDouble(), 6);
        Assert.False(Units.HasBuff(elf, "ElfSkipStageFakeBuff"));
    }

    [Fact]
    public void TheGaugeAndTheSkippedStagesAreKeptInTheNormalModeAndReadBackOnStart()
    {
        // Stored before the Elf is made, because its start copies them into CurrentActiveACharge
        // and CurrentSkippedStages.
        Stored["Elf"] = 40;
        Stored["ElfSkipStage"] = 7;
        var elf = Elf();
        Assert.Equal(40, elf.entity["CurrentActiveACharge"].GetDouble());
        Assert.Equal(7, elf.entity["CurrentSkippedStages"].GetDouble());
        Assert.Equal(100, elf.entity["MaxActiveACharge"].GetInt());

        elf.entity["CurrentActiveACharge"] = 65;
        elf.entity["CurrentSkippedStages"] = 9;
        _bed.Step();
        Assert.Equal(65, Stored["Elf"].GetDouble());
        Assert.Equal(9, Stored["ElfSkipStage"].GetDouble());
    }

    [Fact]
    public void OtherModesNeitherReadNorWriteTheKeptGauge()
    {
        Stored["Elf"] = 40;
        // The mode changes before the Elf is made, so its start finds no gauge to read and begins
        // at 0. The 40 already stored must outlive the frame in which the Elf holds 65.
        KVGame.session["PlayMode"]["Mode"] = "GoldDungeon";
        var elf = Elf();
        Assert.Equal(0, elf.entity["CurrentActiveACharge"].GetDouble());

        elf.entity["CurrentActiveACharge"] = 65;
        _bed.Step();

        Assert.Equal(40, Stored["Elf"].GetDouble());
        Assert.False(Stored.IsExistChild("ElfSkipStage"));
    }

    [Fact]
    public void TheKeptGaugeSurvivesASaveAndLoad()
    {
        KVGame.session["PlayMode"]["UseSave"] = true;
        var elf = Elf();
        elf.entity["CurrentActiveACharge"] = 55;
        elf.entity["CurrentSkippedStages"] = 12;
        // This frame carries the gauge from the Elf to the account; the save is taken from the
        // account, so it has to come after.
        _bed.Step();
        PZGameSaver.SaveGame(force: true);
        // The first Elf leaves before the load, so it cannot write its gauge over the loaded
        // account, and the second must get its values from the save.
        elf.world!.RemoveUnit(elf);

        KVGame.session["Player"] = PZGameSaver.ReadSave(PZGameSaver.CurrentSlot)!;
        var again = Elf();

        Assert.Equal(55, again.entity["CurrentActiveACharge"].GetDouble());
        Assert.Equal(12, again.entity["CurrentSkippedStages"].GetDouble());
    }
}
