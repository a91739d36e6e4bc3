/*
 * Tests the Berserker's timed states on a small test bed: the Corruption rampage, its
 * single-target form, the Derange relic with its penalty, and BloodThirst stacking with
 * Overwhelming. Each test builds a hero tied to a shared holding unit, starts a state through
 * AddBuff or a hero event, steps the bed, and reads the result from the hero's entity tree.
 * Strikes and trail signals are read back from the HeroEvents recorder attached to the hero.
 * Expected step counts fit a tick of a tenth of a second, so a duration of 1 is over after 11
 * steps.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Animation;
using Glenspire.Entity;
using Glenspire.Heroes.Berserker;

namespace Glenspire.Tests.Heroes;

/// <summary>
/// xUnit builds a new instance for each test case, so the bed and the holding are never shared
/// between cases, and Dispose runs after each.
/// </summary>
public sealed class BerserkerTests : IDisposable
{
    private const string AuraName = "Effects/TestCorruptionAura";
    /// <summary>
    /// Holds just the Berserker10 icon, which the Overwhelming buff is expected to show in the
    /// full-stacks test.
    /// </summary>
    private const string Data = """
        { "Abilities": { "Berserker": { "Berserker10": { "Icon": "Sprites/Icons/Ability/Berserker10" } } } }
        """;

    private readonly HeroBed _bed = new(Data);
    /// <summary>
    /// The unit the heroes are parented to. Stun range, the circle of the run and the place to
    /// return to are all measured from its position.
    /// </summary>
    private readonly Unit _holding;

    public BerserkerTests()
    {
        // The aura name must be registered before a hero with CorruptionAura starts its rampage,
        // so that there is a template to build the aura from.
        _bed.Attack.Bed.Runtime.Templates.Register(AuraName, root =>
            root.AddComponent<LegacyAnimation>().Clip = new AnimationClip("Aura", 100f, false, []));
        _holding = _bed.Unit("Holding", "{}", new Vector3(100, 0, 100));
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Builds a hero on the holding's spot unless told otherwise. ParentHandle is what links it to
    /// the holding, and HeroEvents must be attached here because Strikes and the other event checks
    /// read from it.
    /// </summary>
    private Unit Berserker(string json, Vector3? at = null)
    {
        var hero = _bed.Hero("Berserker", json, at ?? _holding.position, typeof(Berserker), typeof(HeroEvents));
        hero.entity["ParentHandle"] = _holding.entity["Handle"];
        return hero;
    }

    private static int Strikes(Unit hero) => HeroEvents.Of(hero).Of("Attack").Count();

    /// <summary>
    /// Derives the duration from the hero's own strike count at 0.4 per strike: a count of 5 gives
    /// 2. ActiveCountValue must therefore already be set on the hero.
    /// </summary>
    private static KVEntity Rampage(Unit hero)
    {
        var c = KVEntity.Empty;
        c["Duration"] = hero.entity["ActiveCountValue"].GetDouble() * 0.4;
        return c;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(8)]
    public void TheRampageStrikesItsCountWithinItsDurationAndThenEnds(int count)
    {
        // ActiveAATKRate is a percentage: 300 reaches the strike as a DamageRate of 3.
        var hero = Berserker($$"""{ "ActiveCountValue": {{count}}, "ActiveAATKRate": 300, "ViewRange": 80 }""");
        _bed.Monster(_holding.position + new Vector3(30, 0, 0));

        hero.AddBuff("Corruption", "Corruption", Rampage(hero));
        double interval = hero.entity["Buffs"]["Corruption"]["DamageDelay"].GetDouble();
        // Four steps per strike cover the whole duration, and five more let the buff end: a count
        // of 3 lasts 1.2 and gets 17 steps.
        _bed.Step((int)Math.Round(count * 4.0) + 5);

        // The duration is split by count + 0.5, not by count, so the last strike falls before the
        // end. For 3 that is 1.2 / 3.5, about 0.343, which puts the third strike at about 1.03 of
        // 1.2.
        Assert.Equal(count * 0.4 / (count + 0.5), interval, 6);
        Assert.Equal(count, Strikes(hero));
        Assert.False(hero.entity["Buffs"].IsExistChild("Corruption"));
        var strike = HeroEvents.Of(hero).Of("Attack").First();
        Assert.Equal(3, strike["DamageRate"].GetDouble(), 9);
        Assert.True(strike["FakeSplash"]);
        Assert.Equal("Effects/ShockWave_001", strike["HitEffect"].ToString());
        Assert.Single(strike["Targets"]);
    }

    [Fact]
    public void OnlyTheFirstStrikeStunsEvenWhenNobodyWasInRangeThen()
    {
        var hero = Berserker("""{ "ActiveCountValue": 5, "ViewRange": 80, "CorruptionStunDurationValue": 2 }""");
        hero.AddBuff("Corruption", "Corruption", Rampage(hero));
        // With a count of 5 the interval is 2 / 5.5, about 0.364, so five steps hold exactly one
        // strike. No monster exists yet, and the strike must still use up the stun.
        _bed.Step(5);
        Assert.Equal(1, Strikes(hero));

        // Placed 20 from the holding, well inside the view range of 80, so distance cannot be the
        // reason it stays unstunned when the second strike comes at about 0.727.
        var late = _bed.Monster(_holding.position + new Vector3(20, 0, 0));
        _bed.Step(5);

        Assert.True(Strikes(hero) >= 2);
        Assert.False(late.entity["Buffs"].IsExistChild("Stun"));
    }

    [Fact]
    public void TheFirstStrikeStunsTheMonstersNearTheHoldingOnly()
    {
        var hero = Berserker("""{ "ActiveCountValue": 5, "ViewRange": 80, "CorruptionStunDurationValue": 2 }""");
        var near = _bed.Monster(_holding.position + new Vector3(20, 0, 0));
        // 200 from the holding, outside the view range of 80.
        var far = _bed.Monster(_holding.position + new Vector3(200, 0, 0));

        hero.AddBuff("Corruption", "Corruption", Rampage(hero));
        _bed.Step(5);

        // A range is accepted because the stun may already have been running down for a step or so
        // when it is read.
        Assert.InRange(near.entity["Buffs"]["Stun"]["Duration"].GetDouble(), 1.5, 2);
        Assert.False(far.entity["Buffs"].IsExistChild("Stun"));
    }

    [Fact]
    public void EachArrivalTurnsTheRunByFiveToEightOfSixteenDirectionsOnTheViewCircle()
    {
        // A count of 50 makes the rampage last 20, far longer than the twelve steps taken here, so
        // it cannot end in the middle of the run.
        var hero = Berserker("""{ "ActiveCountValue": 50, "ViewRange": 80 }""");
        hero.AddBuff("Corruption", "Corruption", Rampage(hero));
        var centre = _holding.position;
        var points = new List<Vector3>();

        for (int i = 0; i < 12; i++)
        {
            _bed.Step();
            points.Add(hero.dest);
            // Putting the hero on its destination makes the next step count as an arrival, so each
            // step yields a new point without waiting for real movement.
            hero.position = hero.dest;
        }

        Assert.Equal(30, hero.entity["MoveSpeedModify"]["Corruption"].GetDouble());
        Assert.True(hero.entity["LockAction"]["Corruption"]);
        for (int i = 0; i < points.Count; i++)
        {
            Assert.Equal(80, Vector3.Distance(points[i], centre), 2);
            if (i == 0)
                continue;
            var a = Vector3.Normalize(points[i - 1] - centre);
            var b = Vector3.Normalize(points[i] - centre);
            // The clamp guards against rounding that pushes the dot product just past 1 or -1,
            // where Acos returns NaN. Acos gives an unsigned angle, so a turn to either side reads
            // the same.
            double degrees = Math.Acos(Math.Clamp(Vector3.Dot(a, b), -1, 1)) * 180 / Math.PI;
            // Sixteen directions are 22.5 degrees apart: five of them make 112.5 and eight make
            // 180. The 0.01 absorbs rounding.
            Assert.InRange(degrees, 112.5 - 0.01, 180 + 0.01);
        }
    }

    [Fact]
    public void AStunEndsTheRampageAndTheEndTakesEverythingBackAndLeavesTheBonus()
    {
        var hero = Berserker("""{ "ActiveCountValue": 5, "ViewRange": 80, "ActiveAATKRate": 300, "CorruptionATKBuffDurationValue": 3, "ATKRate": 1, "ATKDelay": 2 }""");
        hero.AddBuff("Corruption", "Corruption", Rampage(hero));
        _bed.Step(3);

        // The stun is written straight into CantMove, with no Stun buff involved. Only three steps
        // of a rampage lasting 2 have passed, so the end seen below cannot come from the duration
        // running out.
        hero.entity["CantMove"]["Stun"] = true;
        _bed.Step(2);

        Assert.False(hero.entity["Buffs"].IsExistChild("Corruption"));
        Assert.False(EntityRead.Has(hero.entity["MoveSpeedModify"], "Corruption"));
        Assert.False(EntityRead.Has(hero.entity["LockAction"], "Corruption"));
        Assert.Equal(_holding.position, hero.dest);
        // The delay started at 2, so reading about 0 shows that the end of the rampage lets the
        // hero attack again at once.
        Assert.Equal(0, hero.entity["ATKDelay"].GetDouble(), 1);
        Assert.Equal(300, hero.entity["Buffs"]["CorruptionATK"]["BuffATKRate"].GetDouble());
        // The bonus left behind multiplies the rate: 1 * 300 / 100 = 3.
        Assert.Equal(3, hero.entity["ATKRate"].GetDouble(), 9);
        Assert.Single(HeroEvents.Of(hero).Of("TrailStart"));
        Assert.Single(HeroEvents.Of(hero).Of("TrailEnd"));
    }

    [Fact]
    public void TwoBerserkersEachKeepTheirOwnAura()
    {
        var first = Berserker($$"""{ "ActiveCountValue": 5, "ViewRange": 80, "CorruptionAura": "{{AuraName}}" }""");
        // The different counts give durations of 2 and 8, so the 25 steps below end the first
        // rampage while the second is still running.
        var second = Berserker($$"""{ "ActiveCountValue": 20, "ViewRange": 80, "CorruptionAura": "{{AuraName}}" }""");
        first.AddBuff("Corruption", "Corruption", Rampage(first));
        second.AddBuff("Corruption", "Corruption", Rampage(second));
        var secondAura = CorruptionBase.Aura(second, second.entity["Buffs"]["Corruption"]);
        Assert.NotNull(secondAura);
        Assert.NotSame(CorruptionBase.Aura(first, first.entity["Buffs"]["Corruption"]), secondAura);

        _bed.Step(25);

        Assert.False(first.entity["Buffs"].IsExistChild("Corruption"));
        // The same instance must survive: if the auras were looked up by name alone, the end of
        // the first rampage could take down the second hero's aura.
        Assert.Same(secondAura, CorruptionBase.Aura(second, second.entity["Buffs"]["Corruption"]));
        Assert.True(secondAura!.IsLive);
    }

    /// <summary>
    /// Context for the single form: Count is the number of attacks it lasts, and MultiAttackRatio
    /// is added to MultiShotValue while it holds.
    /// </summary>
    private static KVEntity Single(int count)
    {
        var c = KVEntity.Empty;
        c["Count"] = count;
        c["MultiAttackRatio"] = 40;
        c["ResetBuff"] = true;
        return c;
    }

    [Theory]
    [InlineData(false, 6)]
    [InlineData(true, 12)]
    public void TheSingleFormEmpowersItsAttacksAndEndsAfterItsCount(bool withRate, double damageRate)
    {
        var hero = Berserker("""{ "ActiveAATKRate": 300, "CorruptionSingleDamageRate": 200, "CSRate": 50, "ATKSpeedBonus": 10, "MultiShotValue": 5 }""");
        hero.AddBuff("CorruptionSingle", "CorruptionSingle", Single(1));
        // CSRate and MultiAttackRatio are added on top of what the hero has: 10 + 50 = 60 here,
        // and 5 + 40 = 45 below.
        Assert.Equal(60, hero.entity["ATKSpeedBonus"].GetDouble());
        Assert.Equal(45, hero.entity["MultiShotValue"].GetDouble());
        var attack = KVEntity.Empty;
        if (withRate)
            attack["DamageRate"] = 2;

        // Raises the event on the buff directly, so no real attack is needed. The handler changes
        // the attack entity in place, and with a Count of 1 this one attack uses the buff up; its
        // removal shows after the next step.
        UnitBuff.Event("BeforeAttack", "CorruptionSingle", hero, hero.entity["Buffs"]["CorruptionSingle"], attack);
        _bed.Step();

        // The two percentages multiply, 300 / 100 * 200 / 100 = 6, and a rate the attack already
        // carries is multiplied in as well: 2 * 6 = 12.
        Assert.Equal(damageRate, attack["DamageRate"].GetDouble(), 9);
        Assert.Equal("Effects/ShockWave_001", attack["HitEffect"].ToString());
        Assert.False(hero.entity["Buffs"].IsExistChild("CorruptionSingle"));
        Assert.Equal(10, hero.entity["ATKSpeedBonus"].GetDouble());
        Assert.Equal(5, hero.entity["MultiShotValue"].GetDouble());
        Assert.False(EntityRead.Has(hero.entity["MoveSpeedModify"], "Corruption"));
    }

    [Fact]
    public void TheSingleFormStunsAroundTheHoldingOnceAndWithoutAHoldingNobody()
    {
        var hero = Berserker("""{ "ViewRange": 80, "CorruptionStunDurationValue": 2 }""");
        var near = _bed.Monster(_holding.position + new Vector3(10, 0, 0));
        // Built without the helper, so it has no ParentHandle and no holding to centre a stun on.
        // Its monster stands 5 away, so distance is not what spares it.
        var homeless = _bed.Hero("Berserker", """{ "ViewRange": 80, "CorruptionStunDurationValue": 2 }""", new Vector3(500, 0, 500));
        var byHomeless = _bed.Monster(new Vector3(505, 0, 500));

        hero.AddBuff("CorruptionSingle", "CorruptionSingle", Single(3));
        homeless.AddBuff("CorruptionSingle", "CorruptionSingle", Single(3));
        _bed.Step(2);

        Assert.True(near.entity["Buffs"].IsExistChild("Stun"));
        Assert.True(hero.entity["Buffs"]["CorruptionSingle"]["CorruptionStart"]);
        Assert.False(byHomeless.entity["Buffs"].IsExistChild("Stun"));
        Assert.True(homeless.entity["Buffs"].IsExistChild("CorruptionSingle"));
    }

    private static KVEntity Relic() => HeroBed.Json("""{ "Effect": "Effects/Derange", "BuffIcon": "Icons/Derange", "PenaltyEffect": "Effects/Tired", "PenaltyBuffIcon": "Icons/Tired" }""");

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 7)]
    public void DerangeHitsSeveralTimesUnlessTheAttackSetsItsOwnCount(bool own, int hits)
    {
        // DerangeATKRate is a percentage of ATKRate, so 1 becomes 2.5. DerangeCountValue fills
        // MultiHitCount only when the attack brings none of its own.
        var hero = Berserker("""{ "RelicDurationValue": 2, "DerangeATKRate": 250, "DerangeCountValue": 3, "ATKRate": 1 }""");
        hero.Event("Derange", Relic());
        var attack = KVEntity.Empty;
        if (own)
            attack["MultiHitCount"] = 7;

        UnitBuff.Event("BeforeAttack", "Derange", hero, hero.entity["Buffs"]["Derange"], attack);

        Assert.Equal(hits, attack["MultiHitCount"].GetInt());
        Assert.Equal(2.5, hero.entity["ATKRate"].GetDouble(), 9);
        Assert.Equal("Icons/Derange", hero.entity["Buffs"]["Derange"]["Icon"].ToString());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AfterDerangeThePenaltyHoldsTheHeroUnlessItIsImmune(bool immune)
    {
        // The immunity key is spliced into the JSON with its own leading comma, so the text stays
        // valid in both cases.
        var hero = Berserker($$"""{ "RelicDurationValue": 1, "DerangeATKRate": 250, "DerangePenaltyDuration": 2, "ATKRate": 1 {{(immune ? ", \"CantMoveImmune\": true" : "")}} }""");
        hero.Event("Derange", Relic());

        _bed.Step(11);
        Assert.Equal(1, hero.entity["ATKRate"].GetDouble(), 9);
        var penalty = hero.entity["Buffs"]["DerangePenalty"];
        Assert.Equal("Effects/Tired", penalty["BuffEffect"].ToString());
        Assert.True(penalty["IsDebuff"]);
        // An immune hero still gets the penalty buff with its effect and debuff mark; just the
        // movement lock is left out.
        Assert.Equal(!immune, EntityRead.Has(hero.entity["CantMove"], "Derange"));

        _bed.Step(21);
        Assert.False(hero.entity["Buffs"].IsExistChild("DerangePenalty"));
        Assert.False(EntityRead.Has(hero.entity["CantMove"], "Derange"));
    }

    /// <summary>
    /// Stands in for kills by adding the buff they grant, once per kill. It is stored under the key
    /// Berserker3, which is where the tests read StackCount.
    /// </summary>
    private static void Kill(Unit hero, int kills)
    {
        for (int i = 0; i < kills; i++)
            hero.AddBuff("Berserker3", "BloodThirst", KVEntity.Empty);
    }

    [Theory]
    [InlineData("{}", "CriticalRatioBonus", 4, 4.0)]
    [InlineData("""{ "BloodThirstToATKSpeedBonus": 12 }""", "ATKSpeedBonus", 4, 48.0)]
    [InlineData("{}", "CriticalRatioBonus", 9, 5.0)]
    public void BloodThirstStacksPerKillUpToTheCap(string extra, string stat, int kills, double amount)
    {
        var hero = Berserker("""{ "MaxStackCountValue": 5 }""");
        // The extra keys go in before the first kill, because their presence decides which stat
        // the stacks feed.
        foreach (var key in HeroBed.Json(extra))
            hero.entity[key.ID!] = key;

        Kill(hero, kills);

        Assert.Equal(amount, hero.entity[stat].GetDouble(), 9);
        Assert.Equal(Math.Min(kills, 5), hero.entity["Buffs"]["Berserker3"]["StackCount"].GetInt());
    }

    [Fact]
    public void SwitchingTheModeEndsBloodThirstNextFrameWithItsWholeAmount()
    {
        var hero = Berserker("""{ "MaxStackCountValue": 5, "CriticalRatioBonus": 10 }""");
        Kill(hero, 3);
        Assert.Equal(13, hero.entity["CriticalRatioBonus"].GetDouble());

        // Setting this key mid-buff changes the stat the stacks belong to. The buff must give back
        // the 3 it added to the critical ratio, 13 to 10, and take nothing from attack speed,
        // which it never raised.
        hero.entity["BloodThirstToATKSpeedBonus"] = 12;
        _bed.Step();

        Assert.False(hero.entity["Buffs"].IsExistChild("Berserker3"));
        Assert.Equal(10, hero.entity["CriticalRatioBonus"].GetDouble());
        Assert.Equal(0, hero.entity["ATKSpeedBonus"].GetDouble());
    }

    [Fact]
    public void FullStacksBringOverwhelmingAndDerangesExtraCapIsClampedAwayAtItsEnd()
    {
        var hero = Berserker("""
            { "MaxStackCountValue": 5, "DerangeMaxStackCountValue": 2, "OverwhelmingRangeValue": 30, "TowerRangeValue": 100,
              "RelicDurationValue": 1, "DerangeATKRate": 200, "ATKRate": 1 }
            """);
        Kill(hero, 5);
        // Reaching the cap of 5 brings Overwhelming, which adds its range: 100 + 30 = 130.
        Assert.Equal(130, hero.entity["TowerRangeValue"].GetDouble());
        Assert.Equal("Sprites/Icons/Ability/Berserker10", hero.entity["Buffs"]["Overwhelming"]["Icon"].ToString());

        hero.Event("Derange", Relic());
        // Derange lifts the cap by 2 while it lasts, so three more kills on top of five stop at 7,
        // not 8.
        Assert.Equal(7, hero.entity["MaxStackCountValue"].GetDouble());
        Kill(hero, 3);
        Assert.Equal(7, hero.entity["Buffs"]["Berserker3"]["StackCount"].GetInt());
        Assert.Equal(7, hero.entity["CriticalRatioBonus"].GetDouble());

        // Twelve steps outlast the relic's duration of 1. The cap falls back to 5 and the two
        // surplus stacks go together with their critical ratio, while Overwhelming stays because
        // five stacks are still full.
        _bed.Step(12);
        Assert.Equal(5, hero.entity["MaxStackCountValue"].GetDouble());
        Assert.Equal(5, hero.entity["Buffs"]["Berserker3"]["StackCount"].GetInt());
        Assert.Equal(5, hero.entity["CriticalRatioBonus"].GetDouble());
        Assert.Equal(130, hero.entity["TowerRangeValue"].GetDouble());

        // Without the stacks Overwhelming has to end too, and two steps give it time to notice and
        // hand its 30 range back.
        hero.RemoveBuff("Berserker3");
        _bed.Step(2);
        Assert.Equal(100, hero.entity["TowerRangeValue"].GetDouble());
        Assert.Equal(0, hero.entity["CriticalRatioBonus"].GetDouble());
    }
}
