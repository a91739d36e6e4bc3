using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Battle.Attack;

/// <summary>
/// The overlay an attack lends each hit it lands at once is taken back and emptied for the next hit, unless the hit
/// kept an overlay of it: whatever a later hit carries is its own, and what was kept still reads the attack it came from.
/// </summary>
public sealed class HitOverlaysTests : IDisposable
{
    private readonly AttackBed _bed = new();
    private readonly Unit _hero;

    public HitOverlaysTests()
    {
        _hero = _bed.Unit("Hero", """{ "HeroID": "Corsair" }""", Vector3.Zero, typeof(EventLog));
    }

    public void Dispose() => _bed.Dispose();

    private static KVEntity Aimed(string json, Unit target)
    {
        var c = AttackBed.Json(json);
        AttackUtil.SetTarget(c["Targets"][target.entity[UnitKeys.Handle].ToString()], target);
        return c;
    }

    private static List<KVEntity> Heard(Unit u, string name) =>
        AttackBed.Log(u).Heard.Where(h => h.Name == name).Select(h => h.Context).ToList();

    [Fact]
    public void AHitCarriesNothingOfTheHitsBeforeIt()
    {
        var m = _bed.Monster(new Vector3(5, 0, 0));

        // The first hit writes its defaults and its factor into its overlay; the next ones bring their own.
        AttackUtil.TargetHitToTargets(_hero, Aimed("""{ "DamageRate": 2, "NoneSplashATKRate": 300, "Bleed": "True" }""", m));
        AttackUtil.TargetHitToTargets(_hero, Aimed("""{ "DamageRate": 5, "HitEffect": "Effects/Hit_Fire", "HitGlow": 0.4 }""", m));
        AttackUtil.TargetHitToTargets(_hero, Aimed("""{ "DamageRate": 7 }""", m));

        var hits = Heard(m, "Hit");
        Assert.Equal([6.0, 5.0, 7.0], hits.Select(h => Math.Round(h["DamageRate"].GetDouble(), 6)));
        Assert.Equal(["Effects/Hit_Common", "Effects/Hit_Fire", "Effects/Hit_Common"], hits.Select(h => h["HitEffect"].ToString()));
        Assert.Equal([0.1, 0.4, 0.1], hits.Select(h => h["HitGlow"].GetDouble()));
        Assert.Equal([true, false, false], hits.Select(h => h.IsExistChild("Bleed")));
    }

    [Fact]
    public void ADelayedExtraHitReadsItsOwnAttackAfterLaterAttacksLanded()
    {
        var m = _bed.Monster(new Vector3(5, 0, 0));

        AttackUtil.TargetHitToTargets(_hero, Aimed("""{ "DamageRate": 2, "MultiHitCount": 2, "Tag": "First" }""", m));
        AttackUtil.TargetHitToTargets(_hero, Aimed("""{ "DamageRate": 5, "Tag": "Second" }""", m));
        AttackUtil.TargetHitToTargets(_hero, Aimed("""{ "DamageRate": 7, "Tag": "Third" }""", m));
        _bed.Step(3);

        var hits = Heard(m, "Hit");
        Assert.Equal(4, hits.Count);
        var delayed = Assert.Single(hits, h => h.IsExistChild("MultiHit"));
        Assert.Equal(("First", 2.0), (delayed["Tag"].ToString(), delayed["DamageRate"].GetDouble()));
    }

    [Fact]
    public void AnEventAHitHandlerQueuesReadsItsOwnAttackAfterLaterAttacksLanded()
    {
        // The handler queues an event with its hit: the queued overlay reads through the hit's overlay.
        var m = _bed.Unit("Monster", """{ "HP": 100, "MaxHP": 100 }""", new Vector3(5, 0, 0), typeof(EventLog), typeof(HitEcho));

        AttackUtil.TargetHitToTargets(_hero, Aimed("""{ "DamageRate": 2, "Tag": "First" }""", m));
        AttackUtil.TargetHitToTargets(_hero, Aimed("""{ "DamageRate": 5, "Tag": "Second" }""", m));
        _bed.Step(3);

        var strikes = Heard(m, "Strike");
        Assert.Equal(["First", "Second"], strikes.Select(s => s["Tag"].ToString()));
        Assert.Equal([2.0, 5.0], strikes.Select(s => s["DamageRate"].GetDouble()));
    }
}

/// <summary>Raises "Strike" with its hit 0.1 s after each hit.</summary>
public sealed class HitEcho : UnitComponent
{
    public void Hit(KVEntity context) => unit?.Event("Strike", context, 0.1);
}
