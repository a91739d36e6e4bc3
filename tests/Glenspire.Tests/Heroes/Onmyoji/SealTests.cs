/*
 * Checks the Talisman, Restrict and Solidarity buffs on the monsters that carry them. The hero
 * here is built without a component, so the tests raise events on the monsters themselves instead
 * of going through the hero's skill. Each monster gets a talisman first, and its PullLog and hit
 * log show what the seals sent or changed. Links are kept per monster in its buff and also in the
 * shared session table "Solidarity". Durations are counted in frames of 0.1 s, usually with a few
 * frames to spare before an end is checked.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Heroes.Onmyoji;

namespace Glenspire.Tests.Heroes.Onmyoji;

/// <summary>The Onmyoji's seals: the talisman's slow, the restrict's bind, pull, blow and damage, and the solidarity links (frames of 0.1 s).</summary>
public sealed class SealTests : IDisposable
{
    private readonly HeroBed _bed = new();
    private readonly Unit _onmyoji;

    public SealTests()
    {
        // The effect paths the seals use get templates that build nothing, so the tests can check
        // names and transforms without real assets.
        foreach (var effect in (string[])["Effects/talisman", "Effects/restrict", "Effects/OnmyojiSeal", "Effects/OnmyojiLine"])
            _bed.Attack.Bed.Runtime.Templates.Register(effect, _ => { });
        // Placed 300 units away from the monsters, which stand near the origin, and given no
        // columns, so the values come from the events alone.
        _onmyoji = _bed.Hero("Onmyoji", "{}", new Vector3(0, 0, -300));
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The seal text is spliced in behind the duration, so it must be empty or begin with a comma.
    /// The PullLog component records the pulls the monster receives.
    /// </summary>
    private Unit Sealed(Vector3 at, string seal = "", string json = """{ "HP": 100, "MaxHP": 100, "MoveSpeed": 20 }""")
    {
        var monster = _bed.BoundMonster("", at, "{}", json, typeof(PullLog));
        monster.AddBuff("Onmyoji01", nameof(Talisman), HeroBed.Json($$"""{ "HeroID": "Onmyoji", "HeroHandle": 1, "Duration": 30 {{seal}} }"""));
        return monster;
    }

    /// <summary>
    /// Raised on the monster directly, so the values given are the ones the restrict works with and
    /// no hero columns mix in.
    /// </summary>
    private static void Restrict(Unit monster, string values) => monster.Event("Restrict", HeroBed.Json(values));

    [Theory]
    [InlineData(", \"TalismanSpeedRate\": 40", 0.4)]
    [InlineData("", 1.0)]
    public void TheTalismanSlowsByItsRateAndShowsUntilItEnds(string rate, double factor)
    {
        // A TalismanSpeedRate of 40 becomes the factor 0.4. Without a rate the factor is still
        // written, as 1, which leaves the speed as it is.
        var monster = Sealed(Vector3.Zero, rate);
        Assert.Equal(factor, monster.entity["SpeedModifyAdd"]["Onmyoji01"].GetDouble(), 9);
        Assert.True(Units.HasBuff(monster, "TalismanEffect") && Units.Buff(monster, "Onmyoji01")["IsDebuff"]);

        // The factor is stored under the buff's id, so ending the buff must clear that one entry
        // and also take down the separate effect buff.
        monster.RemoveBuff("Onmyoji01");
        _bed.Step(2);
        Assert.False(monster.entity["SpeedModifyAdd"]["Onmyoji01"]);
        Assert.False(Units.HasBuff(monster, "TalismanEffect"));
    }

    [Theory]
    [InlineData("", "", "CantMove", "Effects/restrict")]
    [InlineData(", \"RestrictSilence\": \"True\"", "", "LockSkill", "Effects/OnmyojiSeal")]
    [InlineData("", ", \"CantMoveImmune\": \"True\"", null, null)]
    public void TheRestrictBindsOrSilencesButNothingBindsACantMoveImmuneMonster(string silence, string immune, string? hold, string? effect)
    {
        // The immune text is spliced into the monster's JSON and the silence text into the event,
        // so both must be empty or start with a comma.
        var monster = Sealed(Vector3.Zero, json: $$"""{ "HP": 100, "MoveSpeed": 20 {{immune}} }""");
        Restrict(monster, $$"""{ "AADurationValue": 1 {{silence}} }""");

        var e = monster.entity;
        // In the immune case the expected hold is null, so both comparisons expect no mark and the
        // effect must be empty. A bind has to set both CantMove and CantMovable.
        Assert.Equal(hold == "CantMove", EntityRead.Has(e["CantMove"], "Restrict") && EntityRead.Has(e["CantMovable"], "Restrict"));
        Assert.Equal(hold == "LockSkill", EntityRead.Has(e["LockSkill"], "Restrict"));
        Assert.Equal(effect ?? "", Units.Buff(monster, "RestrictEffect")["BuffEffect"].ToString());

        // The restrict lasts 1 s, which is ten frames. Two more leave room for the end to be
        // carried out before the marks are read.
        _bed.Step(12);
        Assert.False(Units.HasBuff(monster, "Restrict"));
        Assert.False(e["CantMove"]["Restrict"] || e["CantMovable"]["Restrict"] || e["LockSkill"]["Restrict"]);
    }

    [Fact]
    public void TheRestrictPullsTheMonstersAroundItItselfIncludedOntoItsPathAndStunsThemOnLanding()
    {
        // Only this monster has a MoveContext, so finding Path1 on a neighbour later proves that
        // the pull handed the path over.
        var monster = Sealed(Vector3.Zero, json: """{ "HP": 100, "MoveSpeed": 20, "MoveContext": { "Path": "Path1", "Index": 4 } }""");
        var near = Sealed(new Vector3(30, 0, 40));
        // Distances from the centre are 50 for near, 60 for far and 10 for immune. With a pull
        // range of 55, far is out of reach and immune is left out by its flag alone.
        var far = Sealed(new Vector3(60, 0, 0));
        var immune = Sealed(new Vector3(10, 0, 0));
        immune.entity["Immuned"] = true;

        Restrict(monster, """{ "AADurationValue": 1, "RestrictPullRangeValue": 55, "RestrictPullStunDurationValue": 0.7 }""");

        var pull = Assert.Single(PullLog.Of(near).Heard);
        // The power is the distance less 5: 50 − 5 = 45 here, and 0 − 5 = −5 for the monster at
        // the centre, which pulls itself too.
        Assert.Equal(45, pull["KnockBackPower"].GetDouble(), 4);
        // The direction runs from the pulled monster to the centre and keeps its full length; it
        // is not normalised.
        Assert.Equal(new Vector3(-30, 0, -40), EntityRead.XYZ(pull, "Direction"));
        Assert.Equal("Onmyoji", pull["HeroID"].ToString());
        // The stun travels inside the pull as the buff to give at its end, with the 0.7 s from the
        // event, so it does not start at once.
        Assert.Equal("Stun", pull["KnockBackEndBuff"]["KnockBackEndBuff"].ToString());
        Assert.Equal(0.7, pull["KnockBackEndBuff"]["Duration"].GetDouble(), 9);
        Assert.Equal("Path1", near.entity["MoveContext"]["Path"].ToString());
        Assert.Equal(-5, Assert.Single(PullLog.Of(monster).Heard)["KnockBackPower"].GetDouble(), 4);
        Assert.Empty(PullLog.Of(far).Heard);
        Assert.Empty(PullLog.Of(immune).Heard);
    }

    [Fact]
    public void ARestrictRestartsOnlyOnAChangedRateAndItsHealthBlowFallsOncePerMonster()
    {
        var monster = Sealed(Vector3.Zero);
        const string Same = """{ "AADurationValue": 1, "RestrictPullRangeValue": 10, "RestrictHPATKRateValue": 20 }""";
        Restrict(monster, Same);
        _bed.Step();
        // The same values again while the first restrict runs: no restart, so no second pull is
        // heard.
        Restrict(monster, Same);
        _bed.Step();
        Assert.Single(PullLog.Of(monster).Heard);

        // With a rate per debuff the second restrict counts itself among the debuffs: a new rate restarts it.
        const string PerDebuff = """{ "AADurationValue": 1, "RestrictPullRangeValue": 10, "RestrictHPATKRateValue": 20, "RestrictDealyPerDebuffValue": 0.5, "RestrictDamageRateValue": 10 }""";
        // Talisman and running restrict make two debuffs, so the rate is 100 + 10 × 2 = 120 and
        // the duration 1 + 0.5 × 2 = 2 s. The changed rate is what causes the second pull.
        Restrict(monster, PerDebuff);
        Assert.Equal(2, PullLog.Of(monster).Heard.Count);
        Assert.Equal(120, Units.Buff(monster, "Restrict")["DamageRate"].GetDouble(), 9);
        Assert.Equal(2, Units.Buff(monster, "Restrict")["Duration"].GetDouble(), 9);
        _bed.Step();

        // The restrict started twice but struck once. RestrictDamaged sits on the monster itself
        // and not in the buff, so it outlives a restart.
        var blow = Assert.Single(Units.Log(monster).Hits);
        Assert.Equal(20, blow["ATK"].GetDouble(), 9);
        Assert.True(blow["HPRateDamage"]);
        Assert.True(monster.entity["RestrictDamaged"]);
    }

    [Fact]
    public void ASpiritUnderARestrictTakesItsSpiritFactorOnTopOfItsDamageRate()
    {
        // The talisman is the one debuff at this point, so the damage rate is 100 + 50 × 1 = 150.
        // A hit of 1 becomes 1.5, and the spirit's factor of 2 makes it 3.
        var monster = Sealed(Vector3.Zero);
        var spirit = Sealed(new Vector3(50, 0, 0), json: """{ "HP": 100, "Spirit": "True" }""");
        const string Values = """{ "AADurationValue": 1, "RestrictDealyPerDebuffValue": 0.5, "RestrictDamageRateValue": 50, "RestrictSpiritDamageRate": 2 }""";
        Restrict(monster, Values);
        Restrict(spirit, Values);

        monster.Event("Hit", HeroBed.Json("""{ "DamageRate": 1 }"""));
        spirit.Event("Hit", HeroBed.Json("""{ "DamageRate": 1 }"""));
        Assert.Equal(1.5, Units.Log(monster).Hits.Last()["DamageRate"].GetDouble(), 9);
        Assert.Equal(3, Units.Log(spirit).Hits.Last()["DamageRate"].GetDouble(), 9);
    }

    private static int Link(Unit unit) => Units.Buff(unit, "Solidarity")["LinkHandle"].GetInt();

    [Fact]
    public void LinkedMonstersChainDownwardsTheLowestToItselfAndRelinkWhenOneDies()
    {
        // Sorted by handle, since the chain follows handles and not positions or the order of
        // creation.
        var units = new[] { Sealed(Vector3.Zero), Sealed(new Vector3(40, 0, 0)), Sealed(new Vector3(80, 0, 0)) }.OrderBy(Units.Handle).ToArray();
        var (low, mid, high) = (units[0], units[1], units[2]);
        foreach (var unit in units)
            unit.Event("Solidarity", HeroBed.Json("""{ "RelicDurationValue": 5 }"""));
        _bed.Step();

        // The chain runs high to mid to low, and the lowest, having nothing below it, points to
        // itself.
        Assert.Equal(Units.Handle(mid), Link(high));
        Assert.Equal(Units.Handle(low), Link(mid));
        Assert.Equal(Units.Handle(low), Link(low));
        Assert.Equal(3, KVGame.session["Solidarity"].Count());

        // With the middle one gone, high must find the next lower handle within one step, and the
        // session table must lose the dead monster's entry.
        _bed.World.RemoveUnit(mid);
        _bed.Step();
        Assert.Equal(Units.Handle(low), Link(high));
        Assert.Equal(2, KVGame.session["Solidarity"].Count());
    }

    [Fact]
    public void ALinkLineHangsBetweenAMonsterAndItsLinkAndEndsWithTheLink()
    {
        // After sorting, the positions are set again so that the higher handle, which owns the
        // line, stands at (30, 0, 40) whichever was created first.
        var units = new[] { Sealed(Vector3.Zero), Sealed(new Vector3(30, 0, 40)) }.OrderBy(Units.Handle).ToArray();
        units[1].position = new Vector3(30, 0, 40);
        units[0].position = Vector3.Zero;
        foreach (var unit in units)
            unit.Event("Solidarity", HeroBed.Json("""{ "RelicDurationValue": 1 }"""));
        _bed.Step();

        var line = Solidarity.LineOf(units[1])!.Transform;
        // The midpoint of the two monsters is (15, 0, 20), raised by 20. The line's length along z
        // is their distance of 50, and it faces from the higher handle to the lower.
        Assert.Equal(new Vector3(15, 20, 20), line.Position);
        Assert.Equal(new Vector3(15, 15, 50), line.LocalScale);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(-30, 0, -40)), line.Forward) < 1e-4f);

        // The link lasts ten frames, so after twelve more neither monster may have a line left.
        _bed.Step(12);
        Assert.Null(Solidarity.LineOf(units[1]));
        Assert.Null(Solidarity.LineOf(units[0]));
    }

    [Theory]
    // A shared copy takes the share rate; every hit the per-link factor over the other linked monsters.
    [InlineData(true, 3, 0.5 * 1.2)]
    [InlineData(false, 3, 1.2)]
    [InlineData(false, 1, 1.0)]
    public void LinkedHitsTakeTheShareRateAndThePerLinkFactor(bool sharedCopy, int linked, double rate)
    {
        // Each other linked monster adds 10 %: with three linked that is 1 + 0.1 × 2 = 1.2, and
        // alone it stays 1. A shared copy is also multiplied by 50 / 100, giving 0.6.
        var units = Enumerable.Range(0, linked).Select(i => Sealed(new Vector3(i * 30, 0, 0))).ToList();
        foreach (var unit in units)
            unit.Event("Solidarity", HeroBed.Json("""{ "RelicDurationValue": 5, "SolidarityDamageRate": 50, "DamagePerSolidarityRateValue": 10 }"""));

        // SolidarityHit marks the hit as a copy passed along the link. Without it the share rate
        // must not touch the hit.
        var hit = HeroBed.Json("""{ "DamageRate": 1 }""");
        if (sharedCopy)
            hit["SolidarityHit"] = true;
        units[0].Event("Hit", hit);
        Assert.Equal(rate, Units.Log(units[0]).Hits.Last()["DamageRate"].GetDouble(), 9);
    }
}
