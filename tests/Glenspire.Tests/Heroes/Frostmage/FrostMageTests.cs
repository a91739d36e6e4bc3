/*
 * Checks the rules that the Frost Mage's own behaviour keeps while the stage runs. It marks the
 * foremost monster in the session when all are frozen, places ice stones and snowballs in answer
 * to events, and raises damage on held monsters. The tests set columns directly on the hero's
 * entity, raise the event or step frames, and then read the session, the world's obstacles or the
 * logged damage. The mark and the HideIcon flag are read only after a step.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes.Frostmage;

/// <summary>The Frost Mage's own rules: the foremost frozen monster, the skill's and relic's anchors, the synergy and the held-monster bonus.</summary>
public sealed class FrostMageTests : IDisposable
{
    private readonly FrostBed _f = new("""{ "AllFrozenForwardDamageToBackward": "True", "SummonDurationValue": 5, "RelicDurationValue": 5 }""");

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Shorter than the ten frames (1 s) stepped later, so this monster thaws while the other one,
    /// frozen for 5 s, does not.
    /// </summary>
    private static KVEntity Freeze => HeroBed.Json("""{ "Duration": 0.35 }""");

    [Fact]
    public void WhileEveryMonsterIsFrozenTheForemostIsNamedAndTheMarkGoesWhenOneThaws()
    {
        var back = _f.Monster(new Vector3(50, 0, 0), """{ "PathValue": 10 }""");
        var front = _f.Monster(new Vector3(80, 0, 0), """{ "PathValue": 20 }""");
        back.AddBuff("F", "Freeze", HeroBed.Json("""{ "Duration": 5 }"""));
        front.AddBuff("F", "Freeze", Freeze);
        _f.Step();
        // Foremost means the higher PathValue, here 20 against 10.
        Assert.Equal(Units.Handle(front), KVGame.session["AllFrozenForwardMonsterHandle"].GetInt());

        _f.Step(10);
        Assert.False(Units.HasBuff(front, "F"));
        Assert.False(EntityRead.Has(KVGame.session, "AllFrozenForwardMonsterHandle"));

        front.AddBuff("F", "Freeze", HeroBed.Json("""{ "Duration": 5 }"""));
        _f.Step();
        // Both monsters are frozen again at this point, so the mark has to go because no monster
        // is left, not because one thawed.
        _f.World.RemoveUnit(front);
        _f.World.RemoveUnit(back);
        _f.Step();
        Assert.False(EntityRead.Has(KVGame.session, "AllFrozenForwardMonsterHandle"));
    }

    [Fact]
    public void TheIceStoneRisesOnlyAtATargetThatIsNotImmuneUnlessTheBlizzardPutsItAtTheHero()
    {
        // With no target set, the event has nowhere to put a stone and makes none.
        _f.Frost.Event("IceStone", KVEntity.Empty);
        Assert.Empty(WorldUtil.UnitQuerys(_f.World.ByTag("Obstacle")));

        var immune = _f.Monster(new Vector3(50, 0, 0), """{ "Immuned": { "Immune": "True" } }""");
        _f.Frost.target = immune;
        _f.Frost.Event("IceStone", KVEntity.Empty);
        Assert.Empty(WorldUtil.UnitQuerys(_f.World.ByTag("Obstacle")));
        Assert.Contains(HeroEvents.Of(immune).Of("SkillChat"), c => c["Name"].ToString() == "STR_Chat_Immune");

        // With this rate set, the stone goes to the hero's position and the target is ignored, so
        // the immune monster that blocked the last attempt no longer matters.
        _f.Frost.entity["ActiveAChargeBonusRate"] = 50;
        _f.Frost.Event("IceStone", HeroBed.Json("""{ "Scale": 2 }"""));
        var stone = Assert.Single(WorldUtil.UnitQuerys(_f.World.ByTag("Obstacle")));
        Assert.Equal(Vector3.Zero, stone.position);
        Assert.Equal(2, stone.entity["Scale"].GetInt());
    }

    [Fact]
    public void ASecondSnowballStartsTheTermAboveTheFirstOnesNextPoint()
    {
        _f.Frost.entity["ObstacleName"] = "SnowBall";
        _f.Frost.entity["DoubleSnowballPathTerm"] = 2;
        // Point i lies at x = 100 * i and z = 500, away from the monster's z = 0, so a position
        // taken from the path can be told from one taken from a monster.
        for (int i = 0; i < 8; i++)
            KVVectorMath(KVGame.session["Map"]["Path"][i.ToString()], new Vector3(100 * i, 0, 500));
        // There are path points but no monster yet, so no snowball is made or listed.
        _f.Frost.Event("SnowBall", KVEntity.Empty);
        Assert.False(EntityRead.Has(_f.Frost.entity, "SnowBall"));

        var monster = _f.Monster(new Vector3(300, 0, 0), """{ "MoveContext": { "Path": "Path1", "PathIndex": 4, "PathDirection": 1 } }""");
        _f.Frost.Event("SnowBall", KVEntity.Empty);
        var first = _f.World.GetUnit(_f.Frost.entity["SnowBall"].First().GetInt())!;
        // The ball rolls against the monster's direction, so a monster heading for point 4 gives a
        // ball heading for point 3.
        Assert.Equal(3, first.entity["MoveContext"]["PathIndex"].GetInt());
        Assert.Equal(monster.position, first.position);

        _f.Frost.Event("SnowBall", KVEntity.Empty);
        var second = _f.World.GetUnit(_f.Frost.entity["SnowBall"].Last().GetInt())!;
        // The first ball's next point 3 plus the term 2 gives point 5, at x = 500. The second ball
        // starts there and heads for point 4.
        Assert.Equal(4, second.entity["MoveContext"]["PathIndex"].GetInt());
        Assert.Equal(new Vector3(500, 0, 500), second.position);
    }

    private static void KVVectorMath(KVEntity into, Vector3 at) => Glenspire.Framework.Numbers.KVVectorMath.MakeXYZToEntity(into, at);

    [Fact]
    public void ARateOf200DoublesHitsOnAHeldMonsterOnlyWhileAFrostMageIsDeployed()
    {
        var held = _f.Monster(new Vector3(50, 0, 0));
        var free = _f.Monster(new Vector3(90, 0, 0));
        _f.Frost.entity["CantMoveDamageRate"] = 200;
        foreach (var m in (Unit[])[held, free])
            m.AddBuff("CantMoveUp", "CantMoveDamageRateUp", KVEntity.Empty);
        held.entity["CantMove"]["Stun"] = true;
        // The frame lets the buff notice the hold: its icon shows on the held monster and is
        // hidden on the free one.
        _f.Step();
        Assert.False(EntityRead.Has(Units.Buff(held, "CantMoveUp"), "HideIcon"));
        Assert.True(EntityRead.Has(Units.Buff(free, "CantMoveUp"), "HideIcon"));

        held.Event("Hit", FrostBed.HitOf(10, "\"DamageRate\": 1"));
        free.Event("Hit", FrostBed.HitOf(10, "\"DamageRate\": 1"));
        // The buff stays on the monster, but its bonus depends on the hero being in the world. The
        // held monster's total is therefore 10 x 2 + 10 = 30.
        _f.World.RemoveUnit(_f.Frost);
        held.Event("Hit", FrostBed.HitOf(10, "\"DamageRate\": 1"));

        Assert.Equal(30, FrostBed.Dealt(held), 6);
        Assert.Equal(10, FrostBed.Dealt(free), 6);
    }
}
