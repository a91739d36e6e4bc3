/*
 * Checks the flags a Pirate's columns strengthen, from planting to the end of their time. Flags
 * are obstacles made through UnitFactory; while one stands it is marked in the session table
 * "Flags" under its holding, and units it has reached are marked in "FlagBuffs" under their
 * handle. The aura gives the speed, attack and critical buffs plus one JollyRoger marker per flag,
 * and enough markers on one unit bring the captain's share. A step is needed after planting,
 * moving or removing something before the buffs follow.
 */
using System.Numerics;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Heroes;
using Glenspire.Heroes.Pirate;

namespace Glenspire.Tests.Heroes.Pirate;

/// <summary>The Pirate's flags: their life, the buffs of their aura, the attack sum over standing flags and the captain's share (frames of 0.1 s).</summary>
public sealed class FlagTests : IDisposable
{
    /// <summary>
    /// An aura range of 50 with nothing added, and a speed bonus of 20. The distances in the tests
    /// are chosen around that 50.
    /// </summary>
    private const string Data = """
        { "UnitBinds": { "Obstacle_Flag": { "Tag": "Obstacle", "RangeBuffAuraRange": 50, "AddRange": 0, "BuffATKSpeedBonus": 20,
                                            "RangeBuffAura": "Effects/FlagAura", "RangeBuffAuraScaleBase": 0.02 } } }
        """;

    private readonly HeroBed _bed = new(Data);

    public FlagTests()
    {
        _bed.Attack.Bed.Runtime.Templates.Register("Effects/FlagAura", _ => { });
        // Holdings lie 1000 apart, so flags planted on different ones never reach the same unit.
        for (int i = 1; i <= 4; i++)
            KVVectorMath.MakeXYZToEntity(KVGame.session["Map"]["Holdings"][i.ToString()], new Vector3(i * 1000, 0, 0));
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Stands at −5000, outside the auras, so the Pirate lends its columns to the flags without
    /// being buffed by them.
    /// </summary>
    private Unit Pirate(string columns) =>
        _bed.Hero("Pirate", columns, new Vector3(-5000, 0, 0), typeof(Glenspire.Heroes.Pirate.Pirate));

    private Unit Ally(string id, Vector3 at, string json = """{ "ATKRate": 100, "ATKSpeedBonus": 0, "CriticalATKRate": 100 }""") => _bed.Hero(id, json, at);

    /// <summary>
    /// The holding's number also gives the position, matching the map set up in the constructor.
    /// The default life of 10 s outlasts the stepped frames.
    /// </summary>
    private static Unit Plant(string holding, double life = 10) =>
        UnitFactory.MakeObstacle(HeroBed.Json($$"""{ "Type": "Flag", "Holding": "{{holding}}", "LifeTime": {{life}} }"""),
            new Vector3(int.Parse(holding) * 1000, 0, 0))!;

    private static int Listed(string key) => KVGame.session[key].IsExist() ? KVGame.session[key].Count() : 0;

    [Fact]
    public void AMarkUnderTheHoldingOrHandleOfAFlagOrUnitAlreadyTornDownIsNotWrittenUnderAnEmptyKey()
    {
        // Opened before the writes, so an error logged for an empty key would be caught.
        using var log = new Glenspire.Testing.LogCapture();
        var table = KVGame.session["FlagBuffs"];
        // An empty entity and an empty string are the two forms a lost key can take. Both writes
        // must be skipped without an error, and the valid key after them must still work.
        KeyedMarks.Set(table, KVEntity.Empty, true);
        KeyedMarks.Set(table, "", false);
        KeyedMarks.Set(table, "3", true);

        Assert.DoesNotContain(log.Lines, line => line.Level == "Error");
        Assert.Equal(["3"], table.Select(mark => mark.ID));
    }

    [Fact]
    public void AFlagWhoseTimeReachesExactlyZeroStillStandsThatFrame()
    {
        // The life set next is the float step widened to double, slightly more than 0.1, so one
        // step brings it to exactly zero. A plain 0.1 would end just below zero.
        var flag = Plant("1");
        // The frame's step, as the clock gives it.
        flag.entity["LifeTime"] = (double)0.1f;
        Assert.True(KVGame.session["Flags"]["1"]);
        _bed.Step();
        Assert.True(flag.HasEntity);
        Assert.Equal(0, flag.entity["LifeTime"].GetDouble(), 9);
        // Only now does the time fall below zero, so the flag goes and its holding's mark is
        // cleared with it.
        _bed.Step();
        Assert.False(flag.HasEntity);
        Assert.False(KVGame.session["Flags"]["1"]);
    }

    [Fact]
    public void TheAttackRateIsOneHundredPlusTheAddPerStandingFlagAndRestartsWhenAFlagJoins()
    {
        // Three standing flags give 100 + 10 × 3 = 130. The ally is in reach of the first flag
        // only, so the sum runs over the standing flags and not over those near the unit.
        Pirate("""{ "FlagTotalATKRateValue": 10 }""");
        var ally = Ally("Archer", new Vector3(1010, 0, 0));
        Plant("1");
        Plant("2");
        Plant("3");
        _bed.Step();
        Assert.Equal(130, Units.Buff(ally, Flag.ATKBuff)["BuffATKRate"].GetDouble(), 9);
        Assert.Equal(130, ally.entity["ATKRate"].GetDouble(), 9);

        // The fourth flag must renew the buff at 140. Left to stack, 130 and 140 would multiply to
        // 182.
        Plant("4");
        _bed.Step();
        Assert.Equal(140, Units.Buff(ally, Flag.ATKBuff)["BuffATKRate"].GetDouble(), 9);
        Assert.Equal(140, ally.entity["ATKRate"].GetDouble(), 9);
        Assert.False(Units.Buff(ally, Flag.ATKBuff)["Icon"]);
    }

    [Fact]
    public void UnitsInTheAuraGetSpeedCriticalAndTheMarkerTheTappingHeroNothingAndLeavingTakesAllButTheMarker()
    {
        var pirate = Pirate("""{ "FlagCriticalRatioRateValue": 15, "FlagCriticalATKRate": 150, "FlagTotalATKRateValue": 5 }""");
        var ally = Ally("Archer", new Vector3(1000, 0, 30));
        var summon = _bed.Unit("Summon", """{ "ATKRate": 100, "ATKSpeedBonus": 0 }""", new Vector3(1000, 20, 0));
        // Well inside the aura, so only its Click type keeps the buffs away.
        var clicker = Ally("Clicker", new Vector3(1000, 0, 10), """{ "Type": "Click", "ATKSpeedBonus": 0 }""");
        var far = Ally("Bard", new Vector3(1100, 0, 0));
        var flag = Plant("1");
        _bed.Step();

        // The marker's id contains the flag's handle, so a unit can carry one marker for each
        // flag.
        string marker = JollyRoger.ID + Units.Handle(flag);
        foreach (var unit in new[] { ally, summon })
        {
            Assert.Equal(20, unit.entity["ATKSpeedBonus"].GetDouble(), 9);
            Assert.True(Units.HasBuff(unit, marker));
            Assert.All([Flag.CriticalATKBuff, Flag.ATKBuff, Flag.CriticalBuff, Flag.RangeView], id => Assert.True(Units.HasBuff(unit, id), id));
        }
        Assert.Equal(150, ally.entity["CriticalATKRate"].GetDouble(), 9);
        Assert.Equal(15, ally.entity["CriticalRatioBonus"].GetDouble(), 9);
        // Plain values under Buffs are passed over; an entry with content of its own would count
        // as a buff.
        Assert.DoesNotContain(EntityRead.Children(clicker.entity, "Buffs"), b => !b.IsValue);
        Assert.False(Units.HasBuff(far, Flag.SpeedBuff));
        Assert.True(KVGame.session["FlagBuffs"][Units.Handle(ally).ToString()]);

        // At 80 the ally is beyond the range of 50. The aura's buffs leave within one step, while
        // the marker stays.
        ally.position = new Vector3(1000, 0, 80);
        _bed.Step();
        Assert.False(Units.HasBuff(ally, Flag.SpeedBuff) || Units.HasBuff(ally, Flag.ATKBuff) || Units.HasBuff(ally, Flag.CriticalATKBuff));
        Assert.Equal(0, ally.entity["ATKSpeedBonus"].GetDouble(), 9);
        Assert.True(Units.HasBuff(ally, marker));

        // Coming back must bring the buffs again, so having been marked once does not shut a unit
        // out.
        ally.position = new Vector3(1000, 0, 30);
        _bed.Step();
        Assert.True(Units.HasBuff(ally, Flag.SpeedBuff));
        Assert.NotNull(pirate);
    }

    [Fact]
    public void TwoMarkersGiveTheCaptainsShareAndTheUnitStaysCountedWhileOneFlagStillMarksIt()
    {
        KVGame.session["PlayMode"]["Mode"] = "NormalGame";
        // The share needs FlagAuraCountValue markers, here two, on the same unit.
        var pirate = Pirate("""
            { "Level": 10, "FlagATKSpeedPerLevelRateValue": 10, "FlagATKRateValue": 10, "CaptainBuffShareRateValue": 50,
              "FlagAuraCountValue": 2 }
            """);
        var ally = Ally("Archer", new Vector3(1500, 0, 0));
        // Built directly instead of through Plant, so that the two flags stand 20 and 40 from the
        // ally and their auras overlap there.
        var first = UnitFactory.MakeObstacle(HeroBed.Json("""{ "Type": "Flag", "Holding": "1", "LifeTime": 10 }"""), new Vector3(1480, 0, 0))!;
        var second = UnitFactory.MakeObstacle(HeroBed.Json("""{ "Type": "Flag", "Holding": "2", "LifeTime": 10 }"""), new Vector3(1540, 0, 0))!;
        _bed.Step(2);

        string handle = Units.Handle(ally).ToString();
        Assert.True(Units.HasBuff(ally, JollyRoger.ID + Units.Handle(first)) && Units.HasBuff(ally, JollyRoger.ID + Units.Handle(second)));
        // Two flags at 10 % each, half of it shared: (0.1 × 2 × 0.5 + 1) × 100.
        Assert.Equal(110, Units.Buff(ally, JollyRoger.Share)["BuffATKRate"].GetDouble(), 9);
        Assert.False(Units.HasBuff(pirate, JollyRoger.Share));
        // The bind's speed bonus of 20 arrives doubled under the Pirate's level and per-level
        // column.
        Assert.Equal(40, Units.Buff(ally, Flag.SpeedBuff)["BuffATKSpeedBonus"].GetDouble(), 9);

        // One marker is left, below the two the share needs, so the share ends. The unit's mark
        // must stay because the second flag still holds it.
        _bed.World.RemoveUnit(first);
        _bed.Step(2);
        Assert.False(Units.HasBuff(ally, JollyRoger.Share));
        Assert.True(KVGame.session["FlagBuffs"][handle]);

        // With the last flag gone nothing marks the unit any more, so its entry clears and the
        // table of flags is empty.
        _bed.World.RemoveUnit(second);
        _bed.Step(2);
        Assert.False(KVGame.session["FlagBuffs"][handle]);
        Assert.Equal(0, Listed("Flags"));
    }
}
