/*
 * Checks how named lifts and groundings drive a monster's "Air" and "Ground" keys, how named holds
 * stun a unit and let it go, and how a per-stage counter is read under a global cap. The lift
 * tests work on bare entities parsed from JSON, as AirGround reads and writes keys only. The hold
 * test starts a unit with bound actions, because it judges the result by the tag of the running
 * action. The counter test builds a bed of its own for each case, so that each can put its own cap
 * in the data.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Heroes;

namespace Glenspire.Tests.Heroes.Shared;

/// <summary>The air and ground registry of lifted and grounded monsters, and the hold by reason.</summary>
public sealed class AirGroundTests : IDisposable
{
    private const string Data = """
        {
          "UnitBinds": { "MonsterT": { "Actions": { "Idle": "T_Idle", "Move": "T_Move", "Stun": "T_Stun" } } },
          "Actions": { "T_Idle": { "Length": 60 }, "T_Move": { "Length": 60, "Move": "True" }, "T_Stun": { "Length": 60 } }
        }
        """;

    private readonly HeroBed _bed = new(Data);

    public void Dispose() => _bed.Dispose();

    private static KVEntity Monster(string json) => HeroBed.Json(json);

    [Theory]
    // The base state comes back once every effect is gone.
    [InlineData("""{ "Ground": "True" }""", "", "", false, true)]
    // A second caster's lift keeps the monster up.
    [InlineData("""{ "Ground": "True" }""", "7", "", true, false)]
    // A grounding that outlives the lift puts it down.
    [InlineData("""{ "Air": "True" }""", "", "8", false, true)]
    // Both remaining: the state is left as it stood.
    [InlineData("""{ "Ground": "True" }""", "7", "8", false, true)]
    // A fixed state is never changed.
    [InlineData("""{ "Ground": "True", "FixedGround": "True" }""", "7", "", true, true)]
    [InlineData("""{ "Air": "True", "FixedAir": "True" }""", "", "", true, false)]
    public void AnEndingLiftRestoresFromWhatRemains(string start, string otherLift, string grounding, bool air, bool ground)
    {
        var m = Monster(start);
        // The order counts: the grounding comes after the lifts, so in the case with both "7" and
        // "8" the monster is already down when "5" ends, and with a lift and a grounding left it
        // stays down.
        AirGround.Lift(m, "5");
        if (otherLift.Length > 0)
            AirGround.Lift(m, otherLift);
        if (grounding.Length > 0)
            AirGround.PutDown(m, grounding);

        AirGround.EndLift(m, "5");

        Assert.Equal(air, EntityRead.Has(m, "Air"));
        Assert.Equal(ground, EntityRead.Has(m, "Ground"));
    }

    [Fact]
    public void TheFirstLiftSavesTheBaseStateAndLaterLiftsKeepIt()
    {
        var m = Monster("""{ "Ground": "True" }""");

        AirGround.Lift(m, "5");
        AirGround.EndLift(m, "5");
        // Cleared after the first lift has ended, so the "Ground" seen at the end can only come
        // from the base state the first lift saved, not from one taken anew by lift "6".
        m["Ground"] = false;
        AirGround.Lift(m, "6");
        Assert.True(AirGround.InAir(m));
        AirGround.EndLift(m, "6");

        Assert.True(EntityRead.Has(m, "Ground"));
        Assert.False(EntityRead.Has(m, "Air"));
        Assert.False(EntityRead.Has(m, "ToAir"));
    }

    [Fact]
    public void AHoldStunsAndTheLastReleaseWalksWhileAnImmuneUnitIsNeverHeld()
    {
        var m = _bed.Attack.Bed.StartBoundUnit("Monster", "MonsterT");

        Assert.True(Pin.Hold(m, "5"));
        Assert.Equal("STUN", m.currAction["Tag"].ToString());
        // This hold asks for no stun, yet after "5" is released the unit stays in its stun action:
        // any remaining reason keeps it held.
        Assert.True(Pin.Hold(m, "6", movable: false, stun: false));
        Pin.Release(m, "5");
        Assert.Equal("STUN", m.currAction["Tag"].ToString());
        Assert.False(EntityRead.Has(m.entity, "CantMovable"));
        Pin.Release(m, "6");
        Assert.Equal("MOVE", m.currAction["Tag"].ToString());
        Assert.False(EntityRead.Has(m.entity, "CantMove"));

        m.entity["CantMoveImmune"] = true;
        // An immune unit is refused before anything is recorded: no reason is kept and the current
        // action goes on.
        Assert.False(Pin.Hold(m, "5"));
        Assert.False(Pin.Held(m));
        Assert.Equal("MOVE", m.currAction["Tag"].ToString());
    }

    [Theory]
    [InlineData(25, 20, 20)]
    [InlineData(25, null, 25)]
    [InlineData(3, 20, 3)]
    public void APerStageCounterReadsCappedByTheGlobalValue(int raised, int? cap, double read)
    {
        string gv = cap is null ? "{}" : $$"""{ "StageHeroCheckMaxValue": {{cap}} }""";
        using var bed = new HeroBed($$"""{ "GlobalVariable": {{gv}} }""");
        var hero = bed.Hero("Tester", "{}", Vector3.Zero);

        for (int i = 0; i < raised; i++)
            StageCounter.Add(hero.entity, "MeteorCount");

        // The stored count is not cut: 25 raises under a cap of 20 store 25 and read 20. With no
        // cap in the data the count is read as it is.
        Assert.Equal(raised, hero.entity["StageMeteorCount"].GetInt());
        Assert.Equal(read, StageCounter.Capped(hero.entity, "MeteorCount"));
    }
}
