/*
 * Starts the "Tribute" buff on Dragoons and checks its damage pulses, the stacks they earn and the
 * life of its aura effect. The Tribute helper sends the event with an aura template that the
 * constructor has registered. Pulses gather in the buff's "Time" as the bed steps, each monster
 * hit adds a stack, and the stacks raise the Dragoon's "ActiveAATKRate" until the buff goes.
 */
using System.Numerics;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Heroes.Dragoon;

namespace Glenspire.Tests.Heroes;

/// <summary>The Dragoon's tribute aura, in frames of 1.2 s.</summary>
public sealed class DragoonTributeTests : IDisposable
{
    private const string Aura = "Effects/TestAura";

    private const string Hero = """
        { "ATK": 50, "RelicDurationValue": 30, "RelicRangeBuffRangeValue": 60, "TributeDamageRate": 200, "TributeAddDamageRate": 150,
          "TributeATKSpeedValue": 0.5, "TributeBuffATKRateValue": 10, "ActiveAATKRate": 300 }
        """;

    /// <summary>
    /// A frame of 1.2 s is longer than two pulse periods of 0.5 s, so one step has to deal more
    /// than one pulse.
    /// </summary>
    private readonly HeroBed _bed = new(frameTime: 1.2f);

    public DragoonTributeTests() => _bed.Attack.Bed.Runtime.Templates.Register(Aura, _ => { });

    public void Dispose() => _bed.Dispose();

    private Unit Dragoon(Vector3 at, string json = Hero) => _bed.Hero("Dragoon", json, at, typeof(Dragoon));

    private static void Tribute(Unit dragoon)
    {
        var context = KVEntity.Empty;
        context["AuraEffect"] = Aura;
        context["AuraScaleBase"] = 0.02;
        dragoon.Event("Tribute", context);
    }

    [Fact]
    public void ALongFrameDealsEveryPulseItHoldsAndCarriesTheRest()
    {
        var dragoon = Dragoon(Vector3.Zero);
        var inside = _bed.Monster(new Vector3(30, 0, 0));
        var feared = _bed.Monster(new Vector3(0, 0, 30));
        // Sixty seconds keep the monster feared through the whole test.
        feared.AddBuff("Fear", "Fear", DragoonUtil.MakeFearContext(HeroBed.Json("""{ "FearDurationValue": 60 }""")));
        var outside = _bed.Monster(new Vector3(70, 0, 0));
        Tribute(dragoon);

        // The frame holds two pulses, 2 × 0.5 s, and leaves 0.2 s in "Time" for the next one.
        _bed.Step();

        var hits = Units.Log(inside).Hits.ToList();
        Assert.Equal(2, hits.Count);
        Assert.All(hits, h =>
        {
            Assert.Equal(2, h["DamageRate"].GetDouble(), 9);
            Assert.Equal(50, h["ATK"].GetDouble());
            Assert.Equal(Units.Handle(dragoon), h["AttackerHandle"].GetInt());
        });
        // The fear multiplies the base rate: 200 / 100 × 150 / 100 = 3.
        Assert.All(Units.Log(feared).Hits, h => Assert.Equal(3, h["DamageRate"].GetDouble(), 9));
        Assert.Equal(2, Units.Log(feared).Hits.Count());
        Assert.Empty(Units.Log(outside).Hits);
        Assert.Equal(0.2, Units.Buff(dragoon, "Tribute")["Time"].GetDouble(), 5);
    }

    [Fact]
    public void EveryMonsterHitRaisesTheLeapRatesUntilTheTributeEnds()
    {
        var dragoon = Dragoon(Vector3.Zero);
        for (int i = 0; i < 3; i++)
            _bed.Monster(new Vector3(10 * i, 0, 10));
        Tribute(dragoon);

        _bed.Step();

        var tribute = Units.Buff(dragoon, "Tribute");
        // Three monsters hit by two pulses give 6 stacks. At 10 a stack the rate is 100 + 6 × 10 =
        // 160, so the leap's 300 becomes 480.
        Assert.Equal(6, tribute["StackCount"].GetInt());
        Assert.Equal(160, tribute["BuffATKRate"].GetDouble(), 9);
        Assert.Equal(300 * 1.6, dragoon.entity["ActiveAATKRate"].GetDouble(), 9);
        // The hero has no such key, and the tribute must not create it.
        Assert.False(EntityRead.Has(dragoon.entity, "LeapAttackBuffATKRate"));

        dragoon.RemoveBuff("Tribute");
        _bed.Step();
        Assert.Equal(300, dragoon.entity["ActiveAATKRate"].GetDouble(), 9);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-0.5)]
    public void APulsePeriodThatIsNotPositiveDealsNoPulses(double period)
    {
        var dragoon = Dragoon(Vector3.Zero, Hero.Replace("\"TributeATKSpeedValue\": 0.5", $"\"TributeATKSpeedValue\": {period}", StringComparison.Ordinal));
        var inside = _bed.Monster(new Vector3(30, 0, 0));
        Tribute(dragoon);

        _bed.Step(3);

        // Without pulses there are no hits and no stacks, so the leap rate stays at 300 while the
        // buff itself runs on.
        Assert.Empty(Units.Log(inside).Hits);
        Assert.True(Units.HasBuff(dragoon, "Tribute"));
        Assert.Equal(300, dragoon.entity["ActiveAATKRate"].GetDouble(), 9);
    }

    [Fact]
    public void TwoTributesEachKeepAndEndTheirOwnAura()
    {
        var first = Dragoon(Vector3.Zero);
        var second = Dragoon(new Vector3(500, 0, 0));
        // The count is static and may include other effects, so the test compares with this
        // starting value.
        int before = KVEffect.EffectsCount;
        Tribute(first);
        Tribute(second);
        Assert.Equal(before + 2, KVEffect.EffectsCount);

        first.RemoveBuff("Tribute");
        // The aura's end is counted after one more frame. The second dragoon's aura must survive
        // it, which shows that each buff finds its own effect.
        _bed.Step();

        Assert.Equal(before + 1, KVEffect.EffectsCount);
        Assert.True(Units.HasBuff(second, "Tribute"));
        Assert.NotNull(Glenspire.Heroes.BuffEffects.Find(second, Units.Buff(second, "Tribute"), "TributeAura"));
    }
}
