/*
 * Follows a turret slot through "SwapTurretMode": the next unlocked kind is picked, kept in the
 * session's choices and in "CustomSummonType" plus the slot number, and the turret is rebuilt.
 * Which kinds are unlocked comes from the columns each test hands to the bed. Tests step once for
 * the Tinker's start, fill the slots with SummonAll, then toggle or move, each followed by a
 * frame. The census in "TurretType" and the recorded summon events show the effect on the field.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes.Tinker;

/// <summary>The Tinker's turret slots: the toggle cycle, the kept choices, the census and the move to another holding.</summary>
public sealed class TinkerSlotTests : IDisposable
{
    /// <summary>
    /// Unlocks the buff, slow and robot kinds together. It is a fragment without braces that the
    /// bed appends to the Tinker's row.
    /// </summary>
    private const string All = """ "BuffATKRate": 20, "SlowBuffRate": 70, "CanSummonSuperRobot": "True", "AwakenAbilities": { "Awaken_Tinker_SlowTurret1": { "SlowBuffRate": 70 } } """;

    private TinkerBed _t = new();

    public void Dispose() => _t.Dispose();

    private void Use(string columns)
    {
        _t.Dispose();
        _t = new TinkerBed(columns);
    }

    /// <summary>
    /// The order is default, buff, slow, robot and back, with locked kinds skipped. With only the
    /// slow kind unlocked the slot alternates between "TurretSlow" and "Turret".
    /// </summary>
    [Theory]
    [InlineData(All, new[] { "TurretBuff", "TurretSlow", "TurretSuperRobot", "Turret", "TurretBuff" })]
    [InlineData(""" "SlowBuffRate": 70, "AwakenAbilities": { "Awaken_Tinker_SlowTurret1": { "SlowBuffRate": 70 } } """, new[] { "TurretSlow", "Turret", "TurretSlow" })]
    [InlineData(""" "BuffATKRate": 20, "CanSummonSuperRobot": "True" """, new[] { "TurretBuff", "TurretSuperRobot", "Turret" })]
    [InlineData(""" "BuffATKRate": 20 """, new[] { "TurretBuff", "Turret" })]
    public void TogglingCyclesTheSlotThroughTheUnlockedKindsAndRebuildsItsTurret(string columns, string[] cycle)
    {
        Use(columns);
        _t.Step();
        _t.SummonAll();
        foreach (var kind in cycle)
        {
            _t.Toggle(2);

            Assert.Equal(["Turret", kind, "Turret"], _t.Kinds());
            // The default kind is kept as an empty choice, not as the name "Turret".
            string expected = kind == "Turret" ? "" : kind;
            Assert.Equal(expected, TinkerBed.Choices["2"].ToString());
            Assert.Equal(expected, _t.E["CustomSummonType2"].ToString());
        }
        // Still three after the whole cycle, so each rebuild took the old turret out of the
        // registry.
        Assert.Equal(3, Glenspire.Heroes.UnitRegistry.Count("Turrets"));
    }

    [Fact]
    public void WithARobotOnTheFieldNoSecondRobotIsChosenAndTheRobotItselfGoesBackToTheDefault()
    {
        Use(""" "BuffATKRate": 20, "CanSummonSuperRobot": "True" """);
        _t.Step();
        _t.SummonAll();
        _t.Toggle(1);
        _t.Toggle(1);
        Assert.Equal("TurretSuperRobot", _t.Kinds()[0]);
        Assert.Equal(1, KVGame.session["TurretType"]["SuperRobot"].GetInt());

        // Slot 2 goes to the buff kind and then, because slot 1 already holds the robot, past the
        // robot to the default.
        _t.Toggle(2);
        _t.Toggle(2);
        Assert.Equal("Turret", _t.Kinds()[1]);

        _t.Toggle(1);
        Assert.Equal("Turret", _t.Kinds()[0]);
    }

    [Fact]
    public void AToggleOfATurretNoSlowHoldsChangesNothing()
    {
        Use(All);
        _t.Step();
        _t.SummonAll();
        // Handles are compared rather than kinds, because a turret rebuilt as the same kind would
        // look unchanged.
        int[] before = [.. Enumerable.Range(1, 3).Select(i => _t.Slot(i)!.entity["Handle"].GetInt())];
        var stranger = _t.Bed.Unit("Summon", """{ "BattleAI": "Turret" }""", new Vector3(50, 0, 0));

        _t.Tinker.Event("SwapTurretMode", stranger.entity);
        _t.Step();

        Assert.Equal(before, Enumerable.Range(1, 3).Select(i => _t.Slot(i)?.entity["Handle"].GetInt() ?? 0));
        Assert.Equal(3, _t.E["Summons"].Count());
        // The bed has three slots, so a "4" here would mean the stranger had been taken for one
        // more slot.
        Assert.False(EntityRead.Has(_t.E, "CustomSummonType4"));
        Assert.False(EntityRead.Has(TinkerBed.Choices, "4"));
        Assert.Empty(SummonEvents.Of(_t.Tinker).Of("Unsummon"));
    }

    [Theory]
    [InlineData("TurretSlow", """ "SlowBuffRate": 70 """, "TurretSlow")]
    [InlineData("TurretSlow", """ "BuffATKRate": 20 """, "")]
    [InlineData("TurretBuff", """ "BuffATKRate": 20 """, "TurretBuff")]
    [InlineData("TurretSuperRobot", """ "BuffATKRate": 20 """, "")]
    [InlineData("TurretSuperRobot", """ "CanSummonSuperRobot": "True" """, "TurretSuperRobot")]
    [InlineData("Turret", """ "BuffATKRate": 20 """, "")]
    public void TheStartRestoresAKeptChoiceOnlyWhileItsKindIsUnlocked(string kept, string columns, string restored)
    {
        _t.Dispose();
        // The choices are in the session before the Tinker starts, which is when they are read.
        // The column "CustomSummonType2" holds an older value that the start must overwrite, even
        // with an empty one when the kept kind is locked. Naming "SummonCountValue" keeps the bed
        // from adding its own 3.
        _t = new TinkerBed(columns + """, "SummonCountValue": 5, "CustomSummonType2": "TurretBuff" """, null, ("2", kept), ("4", "TurretBuff"));
        _t.Step();

        Assert.Equal(restored, _t.E["CustomSummonType2"].ToString());
        Assert.False(EntityRead.Has(_t.E, "CustomSummonType4"));
        // The session's choice survives a start at which it could not be used, so a later unlock
        // can still bring it back.
        Assert.Equal(kept, TinkerBed.Choices["2"].ToString());
    }

    [Fact]
    public void TheCensusCountsTheLiveTurretsByModeAndTheKinds()
    {
        Use(All);
        _t.Step();
        Assert.False(EntityRead.Has(KVGame.session, "TurretType"));

        _t.SummonAll();
        _t.Toggle(3);
        _t.Step();

        var census = KVGame.session["TurretType"];
        Assert.Equal(2, census["Attack"].GetInt());
        Assert.Equal(1, census["Buff"].GetInt());
        Assert.Equal(2, census["TurretTypeCountValue"].GetInt());
        // "Attack", "Buff" and the count of kinds make three entries, so modes without a turret
        // leave none behind.
        Assert.Equal(3, census.Count());

        _t.Tinker.Event("UnsummonAll", KVEntity.Empty);
        _t.Step();
        Assert.False(EntityRead.Has(KVGame.session, "TurretType"));
    }

    [Fact]
    public void AMoveToAnotherHoldingSendsTheTurretsHomeOnceAndTheFirstFrameOnlyRecordsTheHolding()
    {
        _t.E["Holding"] = "H1";
        _t.Step();
        Assert.Empty(SummonEvents.Of(_t.Tinker).Of("UnsummonAll"));
        Assert.Equal("H1", _t.E["TurretHolding"].ToString());

        _t.E["Holding"] = "H2";
        // No turret stands yet, so this move has nothing to send home and raises no event.
        _t.Step(3);
        Assert.Empty(SummonEvents.Of(_t.Tinker).Of("UnsummonAll"));

        _t.SummonAll();
        _t.E["Holding"] = "H3";
        // Several frames after one move, to show that the event is raised on the change and not
        // repeated while the holding stays the same.
        _t.Step(3);

        Assert.Single(SummonEvents.Of(_t.Tinker).Of("UnsummonAll"));
        Assert.Equal("H3", _t.E["TurretHolding"].ToString());
    }
}
