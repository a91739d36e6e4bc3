/*
 * Drives the Miner's battle behaviour with raised events and checks the buffs, rates and counters
 * they leave behind. A test sets up its bed, often through Use with its own columns, places heroes
 * and monsters, raises an event on the Miner, steps frames and reads the units' entities. The bed
 * in _m owns the world, and E and Behaviour look the Miner up through it on each call. Where a
 * test depends on chance, it queues the draws in BattleRandom.Source before the event that
 * consumes them.
 */
using System.Numerics;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Heroes.Miner;
using Glenspire.Tests.Battle.World;

namespace Glenspire.Tests.Heroes.Miner;

/// <summary>The Miner's mana stones and good mood, its charge per attack and drill, its wedge and the Gold Rush fade.</summary>
public sealed class MinerBattleTests : IDisposable
{
    /// <summary>
    /// Tests that need more columns cut off the closing brace and append their own members, so the
    /// text has to end with that brace.
    /// </summary>
    private const string Stones = """
        { "ManaStoneDamageRate": 120, "ManaStoneMiningRatio": 30, "ManaStoneRatioBonus": 0, "ManaStoneDurationValue": 5 }
        """;

    private MinerBed _m = new(Stones);

    public void Dispose() => _m.Dispose();

    private KVEntity E => _m.E;

    /// <summary>
    /// Call this before placing units or writing to E, because the Miner and its world are
    /// replaced. The old bed goes first, since building a bed writes the static session and clock.
    /// </summary>
    private void Use(string columns)
    {
        _m.Dispose();
        _m = new MinerBed(columns);
    }

    /// <summary>
    /// Keys the targets by handle in argument order. That order matters to the wedge test, which
    /// expects the first unit passed to carry the wedge.
    /// </summary>
    private KVEntity AttackOn(params Unit[] targets)
    {
        var context = KVEntity.Empty;
        foreach (var t in targets)
            context["Targets"][t.entity["Handle"].ToString()]["Handle"] = t.entity["Handle"];
        return context;
    }

    private Glenspire.Heroes.Miner.Miner Behaviour => _m.Miner.GameObject.GetComponent<Glenspire.Heroes.Miner.Miner>()!;

    /// <summary>
    /// The chance is 30 (ratio 30 plus bonus 0) and the comparison is strict: a draw of 29 gives a
    /// stone, a draw of 30 does not.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(29, true)]
    [InlineData(30, false)]
    [InlineData(99, false)]
    public void AGroundTargetGivesAStoneWhenTheDrawIsBelowTheChance(int draw, bool stone)
    {
        var archer = _m.Hero("Archer", new Vector3(20, 0, 0));
        _m.Miner.target = _m.Monster(new Vector3(10, 0, 0));
        BattleRandom.Source = new QueuedRandom(draw);

        _m.Miner.Event("BeforeAttack", KVEntity.Empty);

        Assert.Equal(stone, Units.HasBuff(archer, "ManaStoneATKRateUp"));
        Assert.Equal(stone, Units.HasBuff(_m.Miner, "ManaStoneATKRateUp"));
        if (!stone)
            return;
        var buff = Units.Buff(archer, "ManaStoneATKRateUp");
        Assert.Equal("GroundATKRateUp", buff["Buff"].ToString());
        Assert.Equal(120, buff["BuffGroundATKRate"].GetDouble(), 6);
        Assert.Equal(["STR_Up_Miner03"], _m.Chats);
    }

    [Fact]
    public void AnAirTargetGivesAStoneOnlyThroughThePartnersMarkUnlessAirStonesAreOn()
    {
        // Dropping the closing brace lets the appended text, which starts with a comma and brings
        // its own brace, extend the same object.
        Use(Stones.TrimEnd().TrimEnd('}') + """, "SynergyHero1": "Raider", "SnareManaStoneDamageRate": 150 }""");
        var flyer = _m.Monster(new Vector3(10, 0, 0), """{ "HP": 100, "Air": true }""");
        _m.Miner.target = flyer;
        // A draw of 0 would pass the chance of 30, so the missing stone below is due to the target
        // being in the air and not to luck.
        BattleRandom.Source = new QueuedRandom(0, 0);
        _m.Miner.Event("BeforeAttack", KVEntity.Empty);
        Assert.False(Units.HasBuff(_m.Miner, "ManaStoneATKRateUp"));

        var raider = _m.Hero("Raider", new Vector3(-10, 0, 0));
        // The buff on the flyer, together with a Raider on the field matching SynergyHero1, is
        // what opens the way for a stone against an air target.
        flyer.AddBuff("Raider01", "FakeBuff", HeroBed.Json("""{ "Duration": 10 }"""));
        _m.Miner.Event("BeforeAttack", KVEntity.Empty);
        var buff = Units.Buff(raider, "ManaStoneATKRateUp");
        Assert.Equal("AirATKRateUp", buff["Buff"].ToString());
        // The partner's rate scales the stone: 120 * 150 / 100 = 180.
        Assert.Equal(180, buff["BuffAirATKRate"].GetDouble(), 6);
    }

    [Fact]
    public void EachGoodMoodStackStrengthensTheNextStoneUpToItsCap()
    {
        Use(Stones.TrimEnd().TrimEnd('}') + """
            , "ManaStoneDamageRateValue": 10, "ManaStoneDamageUpRatioValue": 100, "ManaStoneMaxStackCountValue": 2, "FeelsGoodDurationValue": 8,
              "AwakenAbilities": { "Awaken_Miner_Feels": { "StatType": "Miner_ManaStoneDamagerRateValue" } } }
            """);
        var archer = _m.Hero("Archer", new Vector3(20, 0, 0));
        _m.Miner.target = _m.Monster(new Vector3(10, 0, 0));
        var rates = new List<double>();
        for (int i = 0; i < 3; i++)
        {
            // Calling the method directly skips the attack and its draw, so each pass gives a
            // stone.
            Behaviour.ManaStonerBuff(KVEntity.Empty);
            _m.Step();
            rates.Add(Units.Buff(archer, "ManaStoneATKRateUp")["BuffGroundATKRate"].GetDouble());
        }

        // Each stack adds 10 %: 120 * 1.1 = 132, then 120 * 1.2 = 144. The third pass stays at 144
        // because the cap is two stacks.
        Assert.Equal([132.0, 144.0, 144.0], rates.Select(r => Math.Round(r, 6)));
        Assert.Equal(2, Units.Buff(_m.Miner, "FeelsGood")["StackCount"].GetInt());
        // Ninety frames are 9 s, past the 8 s the mood lasts, and its rate must leave the Miner's
        // entity with it.
        _m.Step(90);
        Assert.False(E.IsExistChild("FeelsGoodRate"));
    }

    [Fact]
    public void TheFifthOrdinaryAttackStartsADrillAndAttacksOfTheDrillAreNotCounted()
    {
        Use("""{ "AttackStackCount": 5, "DrillDurationValue": 2, "DrillMultiAttackRatio": 40, "MultiShotValue": 10, "AttackChargeBonus": 3 }""");
        var monster = _m.Monster(new Vector3(10, 0, 0));
        _m.Miner.target = monster;
        var drilling = HeroBed.Json("""{ "DrillAttack": true }""");

        for (int i = 0; i < 4; i++)
            _m.Miner.Event("AfterAttack", KVEntity.Empty);
        // An attack marked DrillAttack leaves the count at 4, so it cannot bring the next drill
        // closer.
        _m.Miner.Event("AfterAttack", drilling);
        Assert.False(Units.HasBuff(_m.Miner, "Drill"));
        Assert.Equal(4, E["StackCount"].GetInt());
        _m.Miner.Event("AfterAttack", KVEntity.Empty);
        Assert.True(Units.HasBuff(_m.Miner, "Drill"));
        Assert.Equal(0, E["StackCount"].GetInt());
        // Charge ignores that distinction: four ordinary attacks, one drill attack and the fifth
        // ordinary one make 6 * 3 = 18.
        Assert.Equal(18, E["CurrentActiveACharge"].GetDouble());
        Assert.Contains("STR_Awaken_Miner_DrillAttack1", _m.Chats);

        _m.Step();
        // The drill adds its 40 to the Miner's own 10 for as long as the buff lasts, and the value
        // must return to 10 afterwards.
        Assert.Equal(50, E["MultiShotValue"].GetDouble());
        Assert.True(E["ActionOverride"].IsExistChild("CanCustomAction"));
        // Even an unmarked attack is not counted while the Drill buff is on.
        _m.Miner.Event("AfterAttack", KVEntity.Empty);
        Assert.Equal(0, E["StackCount"].GetInt());

        // With the step above this makes 23 frames, or 2.3 s, beyond the drill's 2 s.
        _m.Step(22);
        Assert.False(Units.HasBuff(_m.Miner, "Drill"));
        Assert.Equal(10, E["MultiShotValue"].GetDouble());
        Assert.False(E.IsExistChild("ActionOverride"));
    }

    [Fact]
    public void TheWedgeStacksOnTheSameFirstTargetAndMovesWithIt()
    {
        Use("""
            { "WedgeMaxStackCountValue": 3, "WedgeDamageRateValue": 10,
              "AwakenAbilities": { "Awaken_Miner_Wedge": { "StatType": "Miner_Wedge" } } }
            """);
        var a = _m.Monster(new Vector3(10, 0, 0));
        var b = _m.Monster(new Vector3(12, 0, 0));

        // Four attacks against a cap of 3 show that the last one adds no stack.
        for (int i = 0; i < 4; i++)
            _m.Miner.Event("AfterAttack", AttackOn(a, b));
        _m.Step();
        Assert.Equal(3, Units.Buff(a, "Wedge")["StackCount"].GetInt());
        Assert.False(Units.HasBuff(b, "Wedge"));
        var hit = HeroBed.Json("""{ "DamageRate": 2 }""");
        // A new Wedge can be used here because the stack count is read from the buff entity passed
        // in. Three stacks of 10 % turn 2 into 2 * 1.3 = 2.6.
        new Wedge().BeforeHit(a, Units.Buff(a, "Wedge"), hit);
        Assert.Equal(2.6, hit["DamageRate"].GetDouble(), 9);

        // Swapping the order makes b the first target: a loses its wedge and b starts again at one
        // stack, not at the three a had.
        _m.Miner.Event("AfterAttack", AttackOn(b, a));
        _m.Step();
        Assert.False(Units.HasBuff(a, "Wedge"));
        Assert.Equal(1, Units.Buff(b, "Wedge")["StackCount"].GetInt());
        Assert.Equal(b.entity["Handle"].GetInt(), E["WedgeTargetHandle"].GetInt());

        // The wedge depends on its owner, so it must come off the monster once the Miner has left
        // the world.
        _m.Bed.World.RemoveUnit(_m.Miner);
        _m.Step(2);
        Assert.False(Units.HasBuff(b, "Wedge"));
    }

    [Fact]
    public void GoldRushGivesItsFullBonusThenFadesOverItsLastSeconds()
    {
        Use("""
            { "GoldRushBuffATKRate": 200, "GoldRushBuffATKSpeedRate": 150, "RelicDurationValue": 10, "GoldRushReduceTime": 4,
              "RelicRangeBuffRangeValue": 30 }
            """);
        var near = _m.Hero("Archer", new Vector3(20, 0, 0));
        var far = _m.Hero("Mage", new Vector3(50, 0, 0));

        _m.Miner.Event("GoldRush", KVEntity.Empty);
        // Five of the 10 s have passed, so 5 s remain and the 4 s fade has not begun. The Mage at
        // 50 lies outside the range of 30.
        _m.Step(50);
        Assert.Equal(200, near.entity["ATKRate"].GetDouble(), 6);
        Assert.Equal(150, near.entity["ATKSpeedRate"].GetDouble(), 6);
        Assert.Equal(200, _m.E["ATKRate"].GetDouble(), 6);
        Assert.False(Units.HasBuff(far, "GoldRush"));

        // 2 s left of the 4 s fade: half the bonus.
        _m.Step(30);
        var rush = Units.Buff(near, "GoldRush");
        Assert.Equal(2, rush["Duration"].GetDouble(), 1);
        // Only the part above 100 fades: 100 + (200 - 100) * 2 / 4 = 150. The loose precision
        // allows for the frame on which the value was last updated.
        Assert.Equal(150, rush["BuffATKRate"].GetDouble(), 0);
        Assert.Equal(rush["BuffATKRate"].GetDouble(), near.entity["ATKRate"].GetDouble(), 6);

        // This brings the total to 105 frames, or 10.5 s, so the buff has ended and the rates must
        // be back at their base of 100.
        _m.Step(25);
        Assert.False(Units.HasBuff(near, "GoldRush"));
        Assert.Equal(100, near.entity["ATKRate"].GetDouble(), 6);
        Assert.Equal(100, near.entity["ATKSpeedRate"].GetDouble(), 6);
    }
}
