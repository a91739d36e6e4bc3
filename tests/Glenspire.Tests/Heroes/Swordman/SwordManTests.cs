/*
 * Checks how the SwordMan's Attack, JumpAttackTarget and JumpAttack events change the hit's
 * context, the hero's own state and the monsters around it. A test builds the hero from JSON,
 * plays the action whose tag the hero's handlers look at, and raises the event by hand.
 * AttackRecorder supplies the resulting contexts, targets and trail, and HeroEvents the KnockBack
 * events each monster heard. Distances are easy to follow because the hero is made at the origin:
 * a monster's position is also its offset from him.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Tests.Battle.Attack;

namespace Glenspire.Tests.Heroes.Swordman;

/// <summary>The SwordMan's growing whirlwinds, the thrown whirlwind it carries, and the leap's landing pull.</summary>
public sealed class SwordManTests : IDisposable
{
    /// <summary>
    /// The tag played decides how a hit is treated: WHIRLWIND counts and widens, WHIRLWINDSHOOT
    /// fills in the flight, and IDLE leaves the damage rate alone.
    /// </summary>
    private const string Data = """
        {
          "GlobalVariable": { "AttackPerATKSpeed": 100 },
          "UnitBinds": {
            "SwordManT": { "Actions": { "Idle": "S_Idle", "Whirlwind": "S_Spin", "WhirlwindShoot": "S_Shoot", "JumpAttack": "S_Jump" } },
            "MonsterT": { "Actions": { "Idle": "S_Idle" } }
          },
          "Actions": { "S_Idle": { "Length": 60 }, "S_Spin": { "Length": 60 }, "S_Shoot": { "Length": 60 }, "S_Jump": { "Length": 60 } }
        }
        """;

    private readonly HeroBed _bed = new(Data);

    public SwordManTests() => KVGame.session["Stage"]["Start"] = true;

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The recorder stands after the SwordMan component, so that what it hears can be checked for
    /// the hero's changes.
    /// </summary>
    private Unit SwordMan(string json) =>
        _bed.Hero("SwordMan", json, Vector3.Zero, typeof(Glenspire.Heroes.Swordman.SwordMan), typeof(AttackRecorder));

    /// <summary>
    /// Passes no component types, so the HeroEvents that the pull tests read must come from the bed
    /// itself.
    /// </summary>
    private Unit Monster(Vector3 at, string json = "{}") =>
        _bed.BoundMonster("MonsterT", at, """{ "HP": 100, "MaxHP": 100, "MoveSpeed": 40 }""", json);

    /// <summary>Raises the hit's "Attack" on the hero and returns the context its handlers left.</summary>
    private static KVEntity Hit(Unit hero, string json = "{}")
    {
        hero.Event("Attack", HeroBed.Json(json));
        return AttackRecorder.Of(hero).Heard[^1].Context;
    }

    [Theory]
    // Each hit of a spin adds 10 percent for every hit before it.
    [InlineData(0, new[] { 1, 1.1, 1.2, 1.3, 1.4 })]
    // An echo of 2 makes every hit count three times.
    [InlineData(2, new[] { 1, 1.3, 1.6 })]
    public void EveryHitOfASpinStrengthensTheNext(int echo, double[] rates)
    {
        // With the doubled dollar sign, single braces are JSON and double braces insert a value.
        // The echo member is left out at 0, so the first row runs without it.
        var sword = SwordMan($$"""{ "UnitBind": "SwordManT", "ActiveAATKPerHitDuringActiveARateValue": 10, "AARangeValue": 50 {{(echo > 0 ? $", \"WhirlwindDamageEcho\": {echo}" : "")}} }""");
        HeroBed.Play(sword, "WHIRLWIND");
        foreach (double rate in rates)
        {
            var hit = Hit(sword);
            // The hit's own count is added only after its rate is set, which is why the first
            // stays at 1. With an echo of 2 each hit adds 3 * 10 percent: 1, 1.3, 1.6.
            Assert.Equal(rate, hit["DamageRate"].GetDouble(), 6);
            Assert.True(EntityRead.Has(hit, "FakeSplash"));
        }
        // Outside the whirlwind nothing is changed or counted.
        HeroBed.Play(sword, "IDLE");
        // Read after the change to IDLE, so that only the hit on the next line could move it.
        double count = sword.entity["ActiveAHitCount"].GetDouble();
        Assert.False(EntityRead.Has(Hit(sword), "DamageRate"));
        Assert.Equal(count, sword.entity["ActiveAHitCount"].GetDouble());
    }

    [Fact]
    public void TheSpinWidensByItsHitsAndFindsTheMonstersInside()
    {
        var sword = SwordMan("""{ "UnitBind": "SwordManT", "AARangeValue": 100, "ActiveARangePerHitDuringActiveAValue": 5 }""");
        var near = Monster(new Vector3(60, 0, 0));
        // At 112 it lies between the reach of the third hit, 110, and that of the fourth, 115, so
        // it shows exactly when the spin has grown enough.
        var far = Monster(new Vector3(0, 0, 112));
        Monster(new Vector3(30, 0, 0), """{ "CantTarget": { "Hide": "True" } }""");
        HeroBed.Play(sword, "WHIRLWIND");
        var reach = new List<double>();
        for (int i = 0; i < 4; i++)
        {
            Hit(sword);
            // The added range is read after the hit but is the one this hit used, as the first
            // entry of 100 shows.
            reach.Add(100 + sword.entity["AARangeAddValue"].GetDouble());
        }
        Assert.Equal([100, 105, 110, 115], reach);
        var targets = AttackRecorder.Of(sword).Targets;
        Assert.Equal([Units.Handle(near)], targets[2]);
        // Handles are compared in sorted order, so the order in which the spin found them does not
        // matter. The hidden monster at 30 is missing although it is well inside.
        Assert.Equal(new[] { Units.Handle(near), Units.Handle(far) }.Order(), targets[3]);
    }

    [Fact]
    public void TheThrownWhirlwindCarriesItsStrikesFlightAndPull()
    {
        var sword = SwordMan("""
            { "UnitBind": "SwordManT", "AALoopCountValue": 2, "AARangeValue": 40, "ActiveAATKPerHitDuringActiveARateValue": 10,
              "ActiveARangePerHitDuringActiveAValue": 5, "WhirlwindDamageEcho": 1 }
            """);
        HeroBed.Play(sword, "WHIRLWINDSHOOT");
        // The shot's speed comes with the event, because the length of the flight is worked out
        // from it.
        var shot = Hit(sword, """{ "ShootSpeed": 200 }""");
        Assert.Equal(9, shot["PenetrateAttackCountValue"].GetInt());
        // The way is speed times strikes times 0.15, here 200 * 9 * 0.15 = 270, so it must change
        // along with the strike count.
        Assert.Equal(200 * 9 * 0.15, shot["PenetrateRangeValue"].GetDouble(), 6);
        Assert.Equal(40, shot["PenetrateAttackRangeValue"].GetInt());
        Assert.Equal(1, shot["Scale"].GetDouble(), 6);
        Assert.Equal(1, shot["DamageEcho"].GetInt());
        // The growth per hit and the echo travel in the shot's context, so that the whirlwind in
        // flight can apply them without asking the hero.
        Assert.Equal(5, shot["ActiveARangePerHitDuringActiveAValue"].GetInt());
        Assert.False(EntityRead.Has(shot, "WhirlwindKnockBack"));

        // After a landing the thrown whirlwind deals the buff's rate and pulls through its flag.
        sword.AddBuff("WhirlwindKnockback", "WhirlwindKnockback", HeroBed.Json("""{ "Duration": 5, "DamageRate": 150 }"""));
        shot = Hit(sword, """{ "ShootSpeed": 200 }""");
        Assert.True(EntityRead.Has(shot, "WhirlwindKnockBack"));
        // The buff's DamageRate of 150 is a percentage and reaches the shot as 1.5.
        Assert.Equal(1.5, shot["DamageRate"].GetDouble(), 6);
    }

    [Fact]
    public void TheLandingPullsTheMonstersAroundToFiveAndStunsThem()
    {
        var sword = SwordMan("""
            { "UnitBind": "SwordManT", "RelicRangeBuffRangeValue": 50, "ActiveAATKRate": 200, "JumpAttackDamageRate": 150,
              "JumpAttackStunDurationValue": 2, "JumpAttackNoDelay": "True", "ATKDelay": 3, "CurrentActiveACharge": 10,
              "JumpAttackWhirlwindDamageRate": 130, "RelicDurationValue": 6, "ViewRange": 200 }
            """);
        // The distances cover both sides of the pull's end point at five: 3 lies inside it and 40
        // outside. The others are the cases to be left alone, with 80 beyond the range of 50.
        var near = Monster(new Vector3(3, 0, 0));
        var far = Monster(new Vector3(0, 0, 40));
        var onTop = Monster(Vector3.Zero);
        var immune = Monster(new Vector3(-20, 0, 0), """{ "Immuned": "True" }""");
        var outside = Monster(new Vector3(80, 0, 0));

        sword.Event("JumpAttackTarget", KVEntity.Empty);
        Assert.True(Units.HasBuff(sword, "JumpAttackBuff"));
        // Puts the hero at the origin for the landing, because the pull is measured from where he
        // stands.
        sword.position = Vector3.Zero;
        sword.Event("JumpAttack", KVEntity.Empty);

        var blow = AttackRecorder.Of(sword).Heard[^1].Context;
        Assert.Equal(50, blow["Splash"].GetInt());
        // Both rates multiply: 200 percent from ActiveAATKRate and 150 percent from
        // JumpAttackDamageRate give 3.
        Assert.Equal(3, blow["DamageRate"].GetDouble(), 6);
        // Asserts on every call that the monster heard exactly one KnockBack, so a second pull on
        // near or far would fail here.
        KVEntity Pull(Unit m) => Assert.Single(HeroEvents.Of(m).Of("KnockBack"));
        // The power is the distance less five: 3 - 5 = -2 pushes the near one outward, and 40 - 5
        // = 35 draws the far one in. Direction is the plain offset towards the hero, not scaled to
        // length one.
        Assert.Equal(-2, Pull(near)["KnockBackPower"].GetDouble(), 4);
        Assert.Equal(-3, Pull(near)["Direction"]["X"].GetDouble(), 4);
        Assert.Equal(35, Pull(far)["KnockBackPower"].GetDouble(), 4);
        Assert.Equal(-40, Pull(far)["Direction"]["Z"].GetDouble(), 4);
        Assert.Equal(0.15, Pull(far)["KnockBackTime"].GetDouble(), 6);
        // The stun is handed over as the buff to apply when the pull ends, with its duration from
        // JumpAttackStunDurationValue.
        Assert.Equal("Stun", Pull(far)["KnockBackEndBuff"]["KnockBackEndBuff"].ToString());
        Assert.Equal(2, Pull(far)["KnockBackEndBuff"]["Duration"].GetInt());
        // No way to pull along (it would be a position of no number), immune, or out of reach: left alone.
        foreach (var m in (Unit[])[onTop, immune, outside])
            Assert.Empty(HeroEvents.Of(m).Of("KnockBack"));

        Assert.True(EntityRead.Has(Units.Buff(sword, "JumpAttackBuff"), "End"));
        // With JumpAttackNoDelay set, the landing clears the delay of 3 and raises the charge from
        // 10 to 1000.
        Assert.Equal(0, sword.entity["ATKDelay"].GetDouble());
        Assert.Equal(1000, sword.entity["CurrentActiveACharge"].GetDouble());
        // The landing leaves a buff carrying JumpAttackWhirlwindDamageRate, and the spin below
        // pulls because of it.
        Assert.Equal(130, Units.Buff(sword, "WhirlwindKnockback")["DamageRate"].GetInt());

        // Under the buff a spin pulls what it hit; a monster standing on the SwordMan is still left alone.
        HeroBed.Play(sword, "WHIRLWIND");
        // Created after the landing, so the one KnockBack it hears can only come from the spin: 30
        // - 5 = 25.
        var again = Monster(new Vector3(0, 0, -30));
        sword.Event("Attack", HeroBed.Json($$"""{ "Targets": { "a": { "Handle": {{Units.Handle(again)}} }, "b": { "Handle": {{Units.Handle(onTop)}} } } }"""));
        Assert.Equal(25, Assert.Single(HeroEvents.Of(again).Of("KnockBack"))["KnockBackPower"].GetDouble(), 4);
        // A spin pulls without stunning; only the landing adds an end buff.
        Assert.False(EntityRead.Has(HeroEvents.Of(again).Of("KnockBack").Single(), "KnockBackEndBuff"));
        Assert.Empty(HeroEvents.Of(onTop).Of("KnockBack"));
    }

    [Fact]
    public void TheLeapFliesAtTheMonsterFurthestAlongThePathAndEndsWhenItIsGone()
    {
        var sword = SwordMan("""{ "UnitBind": "SwordManT", "ViewRange": 200 }""");
        // Nearer to the hero but with the larger ReversePathValue. The leap takes the smaller
        // value, so distance is not what decides.
        var behind = Monster(new Vector3(50, 0, 0), """{ "ReversePathValue": 300 }""");
        var ahead = Monster(new Vector3(100, 0, 0), """{ "ReversePathValue": 20 }""");
        sword.Event("JumpAttackTarget", KVEntity.Empty);
        Assert.Equal(Units.Handle(ahead), sword.entity["FixedTargetHandle"].GetInt());
        Assert.Equal("Start", AttackRecorder.Of(sword).Trail[0]);
        _bed.Step();
        // One step covers 20 of the 100 units, so the hero is still in flight when his target is
        // removed.
        Assert.Equal(20, sword.position.X, 3);
        _bed.World.RemoveUnit(ahead);
        _bed.Step(2);
        // The leap ends although the other monster is still in view; it does not pick a new
        // target. The fixed target must go too, or the hero would stay tied to a unit that no
        // longer exists.
        Assert.False(Units.HasBuff(sword, "JumpAttackBuff"));
        Assert.False(EntityRead.Has(sword.entity, "FixedTargetHandle"));
        Assert.Equal("End", AttackRecorder.Of(sword).Trail[^1]);
        Assert.NotNull(behind);
    }
}
