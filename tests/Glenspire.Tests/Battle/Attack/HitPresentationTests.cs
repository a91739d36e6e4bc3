/*
 * Checks what a monster's entity and model show around a hit: damage booked by shots still in
 * flight, stacked health bars, the swelling of the hit glow and the life clock. Bookings are sent
 * as events, while real hits go through HitBed.Hit, which hands back the context with what the
 * damage intake wrote. Changes to the model and the clock show only after the bed has stepped a
 * frame. The boss's HP comes from the session, so it must be set before the monster is made.
 */
using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Testing;
using Glenspire.Tests.Framework;

namespace Glenspire.Tests.Battle.Attack;

public sealed class HitPresentationTests : IDisposable
{
    private readonly HitBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static KVEntity Booking(double damage) => HitBed.Json($$"""{ "FutureDamage": {{damage}} }""");

    [Fact]
    public void BookingAShotThatCoversTheHPMakesTheMonsterUntargetableUntilItIsCancelled()
    {
        var m = _bed.Monster();

        // A booking of 60 leaves the monster open to further shots; 60 + 40 = 100 covers its HP
        // and closes it. Cancelling the 40 brings the books back to 60 and opens it again.
        m.Event("FutureHit", Booking(60));
        Assert.False(m.entity["CantTarget"]);
        m.Event("FutureHit", Booking(40));
        Assert.True(m.entity["CantTarget"]["FutureHit"]);
        Assert.True(m.entity["CantTarget"]);

        m.Event("CancelFutureHit", Booking(40));
        Assert.Equal(60, m.entity["FutureDamage"].GetDouble());
        Assert.False(m.entity["CantTarget"]);
    }

    [Fact]
    public void AShieldedMonsterBooksNothingAndALateReleaseNeverTakesTheBooksBelowZero()
    {
        var m = _bed.Monster("""{ "MaxHP": 100, "CurrentShield": 10 }""");

        m.Event("FutureHit", Booking(150));
        Assert.Equal(0, m.entity["FutureDamage"].GetDouble());
        // The shield is taken down so that the hit reaches the release. It gives back 150 that was
        // never booked, and 0 - 150 has to stop at 0.
        m.entity["CurrentShield"] = false;
        HitBed.Hit(m, """{ "ATK": 5, "DamageRate": 1, "FutureDamage": 150 }""");

        Assert.Equal(0, m.entity["FutureDamage"].GetDouble());
        Assert.False(m.entity["CantTarget"]);
    }

    [Fact]
    public void ClearingDropsEveryBookingEvenBehindAShield()
    {
        var m = _bed.Monster();
        // Booked before the shield goes up, because a shielded monster books nothing and there
        // would be nothing to clear.
        m.Event("FutureHit", Booking(300));
        m.entity["CurrentShield"] = 50;

        m.Event("ClearFutureHit", KVEntity.Empty);

        Assert.Equal(0, m.entity["FutureDamage"].GetDouble());
        Assert.False(m.entity["CantTarget"]);
    }

    [Fact]
    public void TheDelayedCopiesOfADoubleHitReleaseNothingTheHitItselfReleases()
    {
        var m = _bed.Monster("""{ "MaxHP": 1000 }""");
        m.Event("FutureHit", Booking(100));
        m.Event("FutureHit", Booking(100));

        // A hit marked "MultiHit" deals its 100 but leaves the books at 200; the plain hit after
        // it releases its 100. Both count against the HP: 1000 - 200 = 800.
        HitBed.Hit(m, """{ "ATK": 100, "DamageRate": 1, "FutureDamage": 100, "MultiHit": "True" }""");
        Assert.Equal(200, m.entity["FutureDamage"].GetDouble());
        HitBed.Hit(m, """{ "ATK": 100, "DamageRate": 1, "FutureDamage": 100 }""");

        Assert.Equal(100, m.entity["FutureDamage"].GetDouble());
        Assert.Equal(800, m.entity["HP"].GetDouble());
    }

    [Theory]
    // real HP in bars of 10, HP shown, full bars, colour
    [InlineData(30, 10, 3, 1)]
    [InlineData(9.5, 9.5, 0, 5)]
    [InlineData(25, 5, 2, 2)]
    [InlineData(50.5, 10.5, 5, 4)]
    public void AMultiBarMonsterShowsItsCurrentBarAndItsStack(double realHP, double hp, int count, int color)
    {
        KVGame.session["ClanRaidView"]["BossInfo"]["MaxHP"] = 100;
        KVGame.session["ClanRaidView"]["BossInfo"]["BossHP"] = realHP;

        // 25 shows as two full bars and 5 on the current one. An even 30 shows a full 10 rather
        // than 0, and 50.5 shows 10.5 rather than a sliver of 0.5.
        var m = _bed.Monster("""{ "MultiHPBarHP": 10 }""");

        Assert.Equal(100, m.entity["RealMaxHP"].GetDouble());
        Assert.Equal(10, m.entity["MaxHP"].GetDouble());
        Assert.Equal(hp, m.entity["HP"].GetDouble(), 9);
        Assert.Equal(count, m.entity["HPBar"]["Count"].GetInt());
        Assert.Equal(color, m.entity["HPBar"]["Color"].GetInt());
    }

    [Fact]
    public void EmptyingABarMovesToTheNextAndLetsTheOncePerBarEffectsStrikeAgain()
    {
        KVGame.session["ClanRaidView"]["BossInfo"]["BossHP"] = 25;
        var m = _bed.Monster("""{ "MultiHPBarHP": 10 }""");
        m.entity["Meteored"] = true;
        m.entity["DragonFire"] = true;

        var first = HitBed.Hit(m, """{ "ATK": 3, "DamageRate": 1 }""");
        Assert.Equal(2, m.entity["HP"].GetDouble(), 9);
        Assert.False(first["HPLineReduce"]);

        // 25 real HP shows 5 on the current bar. After 3 and then 2 that bar is empty, so the next
        // one is shown full with 20 left, and the hit does not count as a kill.
        var second = HitBed.Hit(m, """{ "ATK": 2, "DamageRate": 1 }""");
        Assert.True(second["HPLineReduce"]);
        Assert.False(second["Kill"]);
        Assert.Equal(20, m.entity["RealHP"].GetDouble(), 9);
        Assert.Equal(10, m.entity["HP"].GetDouble(), 9);
        Assert.Equal(2, m.entity["HPBar"]["Count"].GetInt());
        Assert.False(m.entity["Meteored"]);
        Assert.False(m.entity["DragonFire"]);

        var last = HitBed.Hit(m, """{ "ATK": 10, "DamageRate": 1 }""");
        Assert.False(last["Kill"]);
        Assert.Equal(1, m.entity["HPBar"]["Count"].GetInt());
        // One bar of 10 is left, so 25 exceeds the real HP, and only now is it a kill.
        Assert.True(HitBed.Hit(m, """{ "ATK": 25, "DamageRate": 1 }""")["Kill"]);
    }

    [Theory]
    [InlineData(0.1, 1.1f, -20f)]
    [InlineData(0.5, 1.1f, -20f)]
    [InlineData(0.05, 1.05f, -10f)]
    [InlineData(0, 1f, 0f)]
    public void TheHitGlowSwellsAndTipsTheModel(double glow, float scale, float tilt)
    {
        // The scale is 1 plus the glow and the tilt -200 times the glow, both capped at a glow of
        // 0.1: 0.05 gives 1.05 and -10, while 0.5 gives the same as 0.1.
        var m = _bed.Monster();

        m.entity["HitGlow"] = glow;
        _bed.Bed.Step();

        var model = m.GameObject.Children[0].Transform;
        Assert.Equal(scale, model.LocalScale.X, 4);
        Assert.Equal(tilt, NormalizeDegrees(model.LocalEulerAngles.X), 3);
    }

    [Fact]
    public void AModelKeepsTheRestScaleItHadWhenTheMonsterStarted()
    {
        var m = _bed.Monster();
        _bed.World.RemoveUnit(m);
        var model = m.GameObject.Children[0].Transform;
        // Set while the unit is out of the world: the rest scale is read when it is added again.
        // The glow then gives 3 * 1.1 = 3.3, and removal puts 3 back.
        model.LocalScale = new Vector3(3);
        // Reused as the factory reuses a parked unit: active again, with a fresh entity.
        m.GameObject.SetActive(true);
        m.entity = HitBed.Json("""{ "Tag": "Monster", "MaxHP": 10, "HP": 10 }""");
        _bed.World.AddUnit(m);

        m.entity["HitGlow"] = 1;
        _bed.Bed.Step();
        Assert.Equal(3.3f, model.LocalScale.X, 4);
        _bed.World.RemoveUnit(m);
        Assert.Equal(3f, model.LocalScale.X, 4);
    }

    [Fact]
    public void AModelPutFirstUnderTheUnitIsTheOneThatSwells()
    {
        var m = _bed.Monster();
        var old = m.GameObject.Children[0].Transform;
        // This step lets the old model be used first, so the test fails if that choice is held on
        // to after another child has moved to the front.
        _bed.Bed.Step();
        var swapped = new Glenspire.Engine.Objects.GameObject("Model", m.GameObject);
        swapped.SetSiblingIndex(0);

        m.entity["HitGlow"] = 1;
        _bed.Bed.Step();

        Assert.Equal(1.1f, swapped.Transform.LocalScale.X, 4);
        Assert.Equal(1f, old.LocalScale.X, 4);
    }

    [Fact]
    public void LifeTimeCountsOnTheGameClock()
    {
        var m = _bed.Monster();
        _bed.Bed.Step(5);
        Assert.Equal(0.5, m.entity["LifeTime"].GetDouble(), 4);
    }

    [Theory]
    [InlineData(0.5, 1, 0, 5)]
    [InlineData(3.5, 1, 3, 1)]
    [InlineData(5, 1, 5, 4)]
    [InlineData(1, 1, 1, 3)]
    [InlineData(7, 0, 0, 5)]
    public void TheStackedBarCountsFullBarsAndCyclesItsColours(double realHP, double maxHP, int count, int color)
    {
        // Whole bars are counted, so 3.5 gives 3. A maximum of 0 must not be divided by and gives
        // the result of an empty stack.
        var bar = MultiHPBar.Make(realHP, maxHP);
        Assert.Equal(count, bar["Count"].GetInt());
        Assert.Equal(color, bar["Color"].GetInt());
    }

    /// <summary>
    /// Euler angles may be read back as 0 to 360, so a tilt of -20 can arrive as 340.
    /// </summary>
    private static float NormalizeDegrees(float degrees) => degrees > 180 ? degrees - 360 : degrees;
}
