/*
 * Checks in a small scripted battle where the space is placed, what it does to a monster it
 * touches, and how the two movement buffs turn distance and speed into damage. The constructor
 * fills the shared KVGame.session and builds both paths before it creates the Tracer, whose
 * columns supply the steps and percentages behind the expected rates. Each test then places
 * monsters, changes positions or columns, runs half-second frames where time matters, and reads
 * the outcome from the entities or, through HitRate, from a raised hit.
 */
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes.Tracer;

/// <summary>The Tracer's unstable space near the path end and the two buffs that grow its hits with the monsters' movement.</summary>
public sealed class UnstableSpaceTests : IDisposable
{
    /// <summary>
    /// "HoldingPaths" ties a holding to a path name: the first test starts on "Base" and reaches
    /// "Path2" by setting the Tracer's "Holding" to "2". The obstacle's tag is what Space searches
    /// by, and its range of 20 covers the monsters placed at 310 and 295 around a space at 300.
    /// </summary>
    private const string Data = """
        {
          "GlobalVariable": { "AttackPerATKSpeed": 100 },
          "HoldingPaths": { "MapT": { "Base": "Path", "2": "Path2" } },
          "UnitBinds": {
            "Obstacle_UnstableSpace": { "Tag": "Obstacle", "Range": 20, "Actions": { "Idle": "T_Idle" } },
            "MonsterT": { "Actions": { "Idle": "T_Idle", "Move": "T_Move" } }
          },
          "Actions": { "T_Idle": { "Length": 60 }, "T_Move": { "Length": 60, "Move": "True" } }
        }
        """;

    private readonly HeroBed _bed = new(Data, frameTime: 0.5f);
    private readonly Unit _tracer;

    public UnstableSpaceTests()
    {
        KVGame.session["Stage"]["Start"] = true;
        KVGame.session["PlayMode"]["Mode"] = "NormalGame";
        var map = HeroBed.Json("""
            {
              "MapID": "MapT",
              "Path": { "1": { "X": 0, "Z": 0 }, "2": { "X": 400, "Z": 0 } },
              "Path2": { "1": { "X": 0, "Z": 0 }, "2": { "X": 0, "Z": 400 } }
            }
            """);
        KVGame.session["Map"] = map;
        // Both paths end 400 from the origin, one along X and one along Z, so the position alone
        // tells which path the space stands on: 100 before the end is (300, 0, 0) or (0, 0, 300).
        _bed.World.MakePath(map["Path"]);
        _bed.World.MakePath(map["Path2"]);
        _tracer = _bed.Hero("Tracer", """
            {
              "ReverseMoveDurationValue": 2, "ReverseMoveDamageRate": 150,
              "MaxMonsterMoveValue": 100, "DamagePerMonsterMove": 20, "MonsterMoveDamageRateValue": 10,
              "DamagePerMonsterSpeed": 10, "MonsterSpeedDamageRateValue": 5
            }
            """, Vector3.Zero, typeof(Glenspire.Heroes.Tracer.Tracer));
    }

    public void Dispose() => _bed.Dispose();

    private Unit Monster(Vector3 at, string json = "{}") =>
        _bed.BoundMonster("MonsterT", at, """{ "Ground": "True", "HP": 100, "MoveSpeed": 45 }""", json, typeof(BuffUser));

    /// <summary>
    /// Assert.Single fails on two matches as well as on none, so each read also proves that a moved
    /// space has left no second one behind.
    /// </summary>
    private Unit Space => Assert.Single(WorldUtil.UnitQuerys(_bed.World.ByTag("Obstacle"), u => u.HasEntity && u.entity["Type"].ToString() == "UnstableSpace"));

    /// <summary>
    /// Raises the hit on the unit itself and reads the rate back from the last hit in its EventLog,
    /// so the unit must carry that component.
    /// </summary>
    private static double HitRate(Unit unit, string hit)
    {
        unit.Event("Hit", HeroBed.Json(hit));
        return unit.GameObject.GetComponent<Glenspire.Tests.Battle.Attack.EventLog>()!.Hits.Last()["DamageRate"].GetDouble();
    }

    [Fact]
    public void TheSpaceStandsBeforeThePathEndAndTouchesEachMonsterOnce()
    {
        _bed.Step();
        Assert.Equal(new Vector3(300, 0, 0), Space.position);
        Assert.True(KVGame.session["UnstableSpace"].IsExist());

        var m = Monster(new Vector3(310, 0, 0));
        var immune = Monster(new Vector3(295, 0, 0), """{ "Immuned": "True" }""");
        _bed.Step();
        Assert.True(m.entity["Buffs"].IsExistChild("UnstableDamageUp"));
        Assert.True(EntityRead.Has(m.entity["ReverseMove"], "Unstable"));
        Assert.False(immune.entity["Buffs"].IsExist());
        // Hits of every source are raised while the space lives.
        Assert.Equal(3, HitRate(m, """{ "DamageRate": 2, "HeroID": "Archer" }"""), 6);

        // Five frames of 0.5 s make 2.5 s, past the 2 s of the reverse move, so the walk back is
        // over while the damage buff stays.
        _bed.Step(5);
        Assert.False(EntityRead.Has(m.entity, "ReverseMove"));
        Assert.False(m.entity["Buffs"].IsExistChild("Unstable"));
        Assert.True(m.entity["Buffs"].IsExistChild("UnstableDamageUp"));

        // Another holding on another path moves it; losing the value removes it, regaining it makes a new one.
        _tracer.entity["Holding"] = "2";
        _bed.Step();
        Assert.Equal(new Vector3(0, 0, 300), Space.position);
        // Kept before it is overwritten, because the same value is put back below.
        var value = _tracer.entity["ReverseMoveDurationValue"].GetDouble();
        _tracer.entity["ReverseMoveDurationValue"] = false;
        _bed.Step(2);
        Assert.False(KVGame.session["UnstableSpace"].IsExist());
        _tracer.entity["ReverseMoveDurationValue"] = value;
        _bed.Step(2);
        Assert.True(KVGame.session["UnstableSpace"].IsExist());
    }

    [Fact]
    public void TheWayWalkedRaisesOnlyTheTracersHitsStepByStepUpToTheCap()
    {
        var m = Monster(new Vector3(100, 0, 100));
        m.AddBuff("Tracer05", "MoveAmountDamageUp", KVEntity.Empty);
        // The buff is added before this move, so the 45 units from 100 to 145 count as way walked.
        m.position = new Vector3(145, 0, 100);
        _bed.Step();
        Assert.Equal(45, m.entity["MoveAmount"].GetDouble(), 3);
        // Two full steps of 20: 10 percent each.
        Assert.Equal(1.2, HitRate(m, """{ "DamageRate": 1, "HeroID": "Tracer" }"""), 6);
        Assert.Equal(1, HitRate(m, """{ "DamageRate": 1, "HeroID": "Archer" }"""), 6);

        // Walking back counts too: 45 + 100 = 145 is cut to the maximum of 100, which is five
        // steps of 20 and so 50 percent. The net distance from the start would be only 55, or two
        // steps.
        m.position = new Vector3(45, 0, 100);
        _bed.Step();
        Assert.Equal(100, m.entity["MoveAmount"].GetDouble(), 3);
        Assert.Equal(1.5, HitRate(m, """{ "DamageRate": 1, "HeroID": "Tracer" }"""), 6);

        // A step of nothing gives no bonus instead of dividing by zero.
        _tracer.entity["DamagePerMonsterMove"] = 0;
        // No frame runs after the change, so this passes only if the step size is read at the hit
        // itself.
        Assert.Equal(1, HitRate(m, """{ "DamageRate": 1, "HeroID": "Tracer" }"""), 6);
    }

    [Theory]
    // 45 a second: four full steps of 10.
    [InlineData("{}", 1.2)]
    // Flashing from a hit: 36, three steps.
    [InlineData("""{ "HitGlow": 0.1 }""", 1.15)]
    // Held in place: nothing.
    [InlineData("""{ "CantMove": { "Stun": "True" } }""", 1)]
    public void TheSpeedNowRaisesTheTracersHits(string json, double rate)
    {
        var m = Monster(new Vector3(100, 0, 100), json);
        // No frame runs between adding the buff and the hit, so the rate rests on the speed at
        // that moment and not on a distance walked.
        m.AddBuff("Tracer06", "MoveSpeedDamageUp", KVEntity.Empty);
        Assert.Equal(rate, HitRate(m, """{ "DamageRate": 1, "HeroID": "Tracer" }"""), 6);
    }

    [Fact]
    public void WithoutTheTracerTheMovementBuffsChangeNothing()
    {
        var m = Monster(new Vector3(100, 0, 100));
        m.AddBuff("Tracer05", "MoveAmountDamageUp", KVEntity.Empty);
        m.AddBuff("Tracer06", "MoveSpeedDamageUp", KVEntity.Empty);
        // The Tracer goes only after both buffs are added. Were it still there, the 100 units
        // walked would give 1.5 and the speed of 45 another 1.2.
        _bed.World.RemoveUnit(_tracer);
        m.position = new Vector3(200, 0, 100);
        _bed.Step();
        Assert.Equal(1, HitRate(m, """{ "DamageRate": 1, "HeroID": "Tracer" }"""), 6);
    }
}
