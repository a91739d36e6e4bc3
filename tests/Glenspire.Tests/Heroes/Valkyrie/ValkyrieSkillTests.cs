/*
 * Drives each skill of the Valkyrie by the event or buff that starts it and checks what reaches
 * the monsters. Columns gives her the values a skill needs, EndDash plays the end of a vortex dash
 * without running frames, and Spear builds the parameters of an oppression. Attacks are read from
 * the events recorded on her, effects from the monsters' buffs and the rates of raised hits.
 * Oppression, omen and Ragnarok meet in her "StageOppressionKinds" record, so the order in which
 * monsters are oppressed and frames are run decides the result.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes.Valkyrie;

/// <summary>The Valkyrie's vortex, Draupnir, thunder spear oppression, omen and Ragnarok.</summary>
public sealed class ValkyrieSkillTests : IDisposable
{
    private readonly ValkyrieBed _v = new();

    public void Dispose() => _v.Dispose();

    private Unit Valkyrie => _v.Valkyrie;

    /// <summary>
    /// Overwrites only the keys given, so columns from an earlier call in the same test stay in
    /// force.
    /// </summary>
    private void Columns(string json)
    {
        foreach (var key in HeroBed.Json(json))
            Valkyrie.entity[key.ID!] = key;
    }

    private KVEntity LastAttack => HeroEvents.Of(Valkyrie).Of("Attack").Last();

    private static int Handle(Unit u) => u.entity["Handle"].GetInt();

    /// <summary>
    /// Keeps the order of the attack's target list, so comparing it with a list checks the order as
    /// well as the members.
    /// </summary>
    private List<int> Struck => LastAttack["Targets"].Select(t => t["Handle"].GetInt()).ToList();

    /// <summary>
    /// The strike is measured from the stored start to her position at the moment of the event, so
    /// both must be set before it is raised.
    /// </summary>
    private void EndDash(Vector3 from, Vector3 to)
    {
        KVVectorMath.MakeXYZToEntity(Valkyrie.entity["VortexStartPos"], from);
        Valkyrie.position = to;
        Valkyrie.Event("VortexEnd", KVEntity.Empty);
    }

    [Fact]
    public void TheVortexStrikesTheCorridorOfTheDashAndDebuffsByHowTheMonstersMove()
    {
        Columns("""{ "VortexWidth": 10, "ActiveAATKRate": 300, "VortexDamageRate": 150, "VortexSpeedRate": 50, "AADurationValue": 2, "VortexDebuffGroundDouble": "True" }""");
        // The width of 10 reaches to either side of the line: 5 and -8 lie inside, 15 outside. The
        // monsters at -5 and 105 lie within 10 of an end point but are still left out, so the
        // corridor stops flat at both ends. The last one stands on the line and is spared only
        // because it can't be targeted.
        var walking = _v.Monster(new Vector3(50, 0, 5));
        var held = _v.Monster(new Vector3(30, 0, -8), """{ "CantMove": { "Stun": "True" } }""");
        var aside = _v.Monster(new Vector3(50, 0, 15));
        var behind = _v.Monster(new Vector3(-5, 0, 0));
        var beyond = _v.Monster(new Vector3(105, 0, 0));
        var hidden = _v.Monster(new Vector3(60, 0, 0), """{ "CantTarget": { "Dig": "True" } }""");

        EndDash(Vector3.Zero, new Vector3(100, 0, 0));

        // The walking monster comes first although the held one is nearer the start, so the
        // targets are not sorted along the dash.
        Assert.Equal([Handle(walking), Handle(held)], Struck);
        Assert.Equal(3, LastAttack["DamageRate"].GetDouble(), 6);
        Assert.True(EntityRead.Has(LastAttack, "FakeSplash"));
        // The debuff depends on movement: a monster that walks has its speed changed, while one
        // that can't move takes more damage instead.
        Assert.True(ValkyrieBed.Has(walking, "VortexSpeedChange"));
        Assert.False(ValkyrieBed.Has(walking, "VortexDamageRateUp"));
        Assert.True(ValkyrieBed.Has(held, "VortexDamageRateUp"));
        Assert.True(ValkyrieBed.Has(held, "GroundBound"));
        foreach (var untouched in new[] { aside, behind, beyond, hidden })
            Assert.False(untouched.entity["Buffs"].IsExist());
        Assert.False(EntityRead.Has(Valkyrie.entity, "VortexStartPos"));
        Assert.Single(HeroEvents.Of(Valkyrie).Of("TrailEnd"));

        // The bond counts the ground rate once more on a grounded monster only.
        Assert.Equal(2 * 1.5 * 1.2, ValkyrieBed.HitRate(held, """{ "DamageRate": 2, "GroundATKRate": 120 }"""), 6);
        // Only the ground flag changes between the two hits, so the missing 1.2 (3.6 against 3)
        // comes from the bond alone, which looks at the flag when the hit arrives.
        held.entity["Ground"] = false;
        Assert.Equal(2 * 1.5, ValkyrieBed.HitRate(held, """{ "DamageRate": 2, "GroundATKRate": 120 }"""), 6);
    }

    [Fact]
    public void ADashOfNoLengthStrikesWithinTheWidthOfItsPointAndKnockBackFollowsTheDash()
    {
        Columns("""{ "VortexWidth": 10, "VortexKnockBackDistanceValue": 40 }""");
        // Without a length the dash has no direction and so no corridor. What counts is the
        // distance from the point: 8 is within the width of 10, 12 is not.
        var above = _v.Monster(new Vector3(0, 8, 0));
        _v.Monster(new Vector3(0, 0, 12));

        EndDash(new Vector3(0, 0, 0), new Vector3(0, 0, 0));
        Assert.Equal([Handle(above)], Struck);
        Assert.Equal(40, LastAttack["KnockBackPowerValue"].GetDouble());

        // The knock back distance of 40 is still set, but with this column it is turned into
        // damage: 40 × 2 percent on top of the base rate of 1 gives 1.8, and the attack no longer
        // pushes.
        Columns("""{ "ActiveAATKPerKnockBackDistanceRateValue": 2, "ActiveAATKRate": 100 }""");
        EndDash(new Vector3(0, 0, 0), new Vector3(0, 0, 0));
        Assert.Equal(1 + 40 * 0.02, LastAttack["DamageRate"].GetDouble(), 6);
        Assert.False(EntityRead.Has(LastAttack, "KnockBackPowerValue"));
    }

    [Fact]
    public void TheDashAimsThroughTheChampionsTargetAndLocksHerUntilItsEnd()
    {
        Columns("""{ "TowerRange": 100, "VortexForwardRange": 10 }""");
        var target = _v.Monster(new Vector3(30, 0, 0));
        target.Transform.LookDirection(new Vector3(1, 0, 0));
        KVGame.session["ChampionTarget"] = target.entity["Handle"];
        // The target is picked up in her frame, so one has to run before the charge is raised.
        _v.Step();
        Assert.Equal(Handle(target), Valkyrie.entity["VortexTargetHandle"].GetInt());

        Valkyrie.Event("StateVortexCharge", KVEntity.Empty);
        _v.Step();
        Assert.False(EntityRead.Has(Valkyrie.entity, "VortexTargetHandle"));
        Assert.Equal(3, Valkyrie.entity["MoveSpeedModify"]["Vortex"].GetDouble());
        Assert.True(EntityRead.Has(Valkyrie.entity["LockAction"], "Vortex"));
        // Facing the way of the dash: |dir + facing| = 2, so 80 + 10 long.
        Assert.True(Vector3.Distance(new Vector3(90, 0, 0), Valkyrie.dest) < 1e-3f, Valkyrie.dest.ToString());

        // A monster out of range is no vortex target.
        KVGame.session["ChampionTarget"] = _v.Monster(new Vector3(500, 0, 0)).entity["Handle"];
        // The dash has to end first. While it lasts she has no target handle anyway, so only a
        // frame after the lock is gone shows that the distance of 500, against a tower range of
        // 100, rules the monster out.
        Valkyrie.Event("StateVortexEnd", KVEntity.Empty);
        _v.Step();
        Assert.False(EntityRead.Has(Valkyrie.entity, "LockAction"));
        _v.Step();
        Assert.False(EntityRead.Has(Valkyrie.entity, "VortexTargetHandle"));
    }

    [Fact]
    public void EveryThirdAttackSlowsItsTargetsTheVortexStrikeIncluded()
    {
        Columns("""{ "DraupnirAttackCountValue": 3, "SlowBuffRate": 60, "DraupnirDurationValue": 2 }""");
        Valkyrie.Event("Attack", KVEntity.Empty);
        Valkyrie.Event("Attack", KVEntity.Empty);
        Assert.False(EntityRead.Has(LastAttack, "TargetBuff"));
        // The strike raises the third attack, so it brings the slow and sets the counter back to
        // 0. No monster stands near, which shows that an attack counts without striking one.
        EndDash(Vector3.Zero, Vector3.UnitX);
        var slow = LastAttack["TargetBuff"]["Draupnir"];
        Assert.Equal("SpeedChange", slow["TargetBuff"].ToString());
        Assert.Equal(60, slow["SpeedRate"].GetDouble());
        Assert.Equal(0, Valkyrie.entity["AttackCount"].GetDouble());
    }

    /// <summary>
    /// Parameters of an oppression cast by her. The duration is in seconds, so the default of 3
    /// lasts six frames, and the rate of 150 is a percentage.
    /// </summary>
    private KVEntity Spear(int duration = 3)
    {
        var c = KVEntity.Empty;
        c["CasterHandle"] = Valkyrie.entity["Handle"];
        c["Duration"] = duration;
        c["ChampionDamageRate"] = 150;
        c["IsDebuff"] = true;
        return c;
    }

    [Fact]
    public void AnOppressedMonsterIsStunnedGroundedAndTakesTheChampionsRateAsAPercent()
    {
        var m = _v.Monster(new Vector3(50, 0, 0), """{ "MonsterID": "Imp", "Air": "True", "Ground": false }""");
        m.AddBuff("Oppression", "Oppression", Spear());

        // No frame has run yet: the stun, the grounding and the entry of the kind in her record
        // all happen as the buff is added.
        Assert.True(ValkyrieBed.Has(m, "Stun"));
        Assert.False(EntityRead.Has(m.entity, "Air"));
        Assert.True(EntityRead.Has(m.entity, "Ground"));
        Assert.True(EntityRead.Has(Valkyrie.entity["StageOppressionKinds"]["Kinds"], "Imp"));
        // 150 percent of the hit's own rate (1 when it carries none); other heroes' hits are untouched.
        var bare = HeroBed.Json("""{ "ChampionTarget": "True" }""");
        // Raised for this one buff directly, so the result can't come from the stun or another
        // buff on the monster.
        UnitBuff.Event("BeforeHit", "Oppression", m, m.entity["Buffs"]["Oppression"], bare);
        Assert.Equal(1.5, bare["DamageRate"].GetDouble(), 6);
        Assert.Equal(3, ValkyrieBed.HitRate(m, """{ "ChampionTarget": "True", "DamageRate": 2 }"""), 6);
        Assert.Equal(2, ValkyrieBed.HitRate(m, """{ "DamageRate": 2 }"""), 6);
    }

    /// <summary>
    /// The columns are a remaining lift, a remaining grounding, and whether the monster then flies
    /// or stands. With nothing left it returns to the air it came from, a lift alone keeps it
    /// there, and a grounding wins even against a lift.
    /// </summary>
    [Theory]
    [InlineData("", "", true, false)]
    [InlineData("9", "", true, false)]
    [InlineData("", "9", false, true)]
    [InlineData("9", "8", false, true)]
    public void TheOppressionsEndRestoresFlightFromWhatRemains(string lift, string grounding, bool air, bool ground)
    {
        var m = _v.Monster(new Vector3(50, 0, 0), """{ "MonsterID": "Imp" }""");
        // The bed's monsters are grounded by default, so the flag has to be cleared before this
        // one counts as flying.
        m.entity["Ground"] = false;
        m.entity["Air"] = true;
        m.AddBuff("Oppression", "Oppression", Spear(1));
        // Added after the oppression has started, these entries stand for other effects that
        // outlast it.
        if (lift.Length > 0)
            m.entity["ToAir"][lift] = true;
        if (grounding.Length > 0)
            m.entity["ToGround"][grounding] = true;

        // Three frames make 1.5 s, enough for the duration of 1 s to run out.
        _v.Step(3);

        Assert.False(ValkyrieBed.Has(m, "Oppression"));
        Assert.Equal(air, EntityRead.Has(m.entity, "Air"));
        Assert.Equal(ground, EntityRead.Has(m.entity, "Ground"));
    }

    [Fact]
    public void WithoutAValkyrieAnOppressionEndsAtOnceAndChangesNothing()
    {
        // She leaves before the buff is added, so the caster handle that Spear still reads from
        // her entity leads to no unit in the world.
        _v.World.RemoveUnit(Valkyrie);
        var m = _v.Monster(new Vector3(50, 0, 0), """{ "MonsterID": "Imp", "Air": "True" }""");
        m.AddBuff("Oppression", "Oppression", Spear());
        _v.Step();
        Assert.False(ValkyrieBed.Has(m, "Oppression"));
        Assert.False(ValkyrieBed.Has(m, "Stun"));
        Assert.False(EntityRead.Has(m.entity, "ToGround"));
    }

    [Fact]
    public void RagnarokComesWhenTheOppressedKindsEqualTheStagesAndTheRecordStartsAnewEachStage()
    {
        Columns("""{ "OppressionDamagePerTimeRateValue": 10, "OppressionDamagePerKindRateValue": 20, "OppressionDamageTimeValue": 2, "OppressionAllDamageRate": 300, "RelicLevel": 1 }""");
        // The stage has two kinds, which is the number the oppressed kinds are compared with.
        KVGame.session["Stage"]["MonsterList"]["Imp"] = true;
        KVGame.session["Stage"]["MonsterList"]["Orc"] = true;
        var imp = _v.Monster(new Vector3(50, 0, 0), """{ "MonsterID": "Imp" }""");
        var orc = _v.Monster(new Vector3(60, 0, 0), """{ "MonsterID": "Orc" }""");
        _v.Step();
        var omen = imp.entity["Buffs"]["RagnarokOmen"];
        Assert.Equal(100, omen["DamageRate"].GetDouble(), 6);
        Assert.True(EntityRead.Has(omen, "HideIcon"));

        var record = Valkyrie.entity["StageOppressionKinds"];
        imp.AddBuff("Oppression", "Oppression", Spear());
        Assert.False(EntityRead.Has(record, "RagnarokOn"));
        orc.AddBuff("Oppression", "Oppression", Spear());
        Assert.True(EntityRead.Has(record, "RagnarokOn"));
        // A third kind against a list of two switches Ragnarok off again, so the counts must be
        // equal and reaching the stage's number is not enough.
        _v.Monster(new Vector3(70, 0, 0), """{ "MonsterID": "Ghoul" }""").AddBuff("Oppression", "Oppression", Spear());
        Assert.False(EntityRead.Has(record, "RagnarokOn"));

        // 2.5 s in all make one full step of 2 s; three kinds are oppressed.
        _v.Step(4);
        // The time factor is 1 + 1 × 0.1 = 1.1 and the kind factor 0.2 × 3 + 1 = 1.6, which makes
        // 176. The half second beyond the full step adds nothing.
        Assert.Equal(100 * (1 + 1 * 0.1) * (0.2 * 3 + 1), omen["DamageRate"].GetDouble(), 6);
        Assert.False(EntityRead.Has(omen, "HideIcon"));
        Assert.False(ValkyrieBed.Has(imp, "Ragnarok"));

        KVGame.session["Stage"]["MonsterList"]["Ghoul"] = true;
        // The list now has three kinds as well. This Orc adds no new kind, but the start of its
        // oppression compares the counts again.
        _v.Monster(new Vector3(80, 0, 0), """{ "MonsterID": "Orc" }""").AddBuff("Oppression", "Oppression", Spear());
        _v.Step();
        Assert.True(ValkyrieBed.Has(imp, "Ragnarok"));
        Assert.Equal(3, imp.entity["Buffs"]["Ragnarok"]["BuffDamageRate"].GetDouble() * 0.01, 6);

        // A new stage starts with no kinds and no time.
        var next = HeroBed.Json("""{ "Start": "True", "Level": 2 }""");
        KVGame.session["Stage"] = next;
        _v.Step();
        // Read from her entity and not through the variable above, so the check holds whether the
        // record was emptied or replaced.
        Assert.False(Valkyrie.entity["StageOppressionKinds"]["Kinds"].IsExist());
        Assert.False(EntityRead.Has(Valkyrie.entity["StageOppressionKinds"], "RagnarokOn"));
        // At most the one frame since the change may have been counted.
        Assert.True(Valkyrie.entity["StageOppressionKinds"]["TimeLapse"].GetDouble() <= 0.5);
    }

    [Fact]
    public void TheSpearAimsNearHerHoldingPreferringKindsNotYetOppressed()
    {
        Columns("""{ "OppressionDamagePerTimeRateValue": 10, "ViewRange": 100, "NoOppressionFirst": "True" }""");
        var imp = _v.Monster(new Vector3(50, 0, 0), """{ "MonsterID": "Imp", "IndexID": 7 }""");
        var orc = _v.Monster(new Vector3(60, 0, 0), """{ "MonsterID": "Orc", "IndexID": 8 }""");
        _v.Monster(new Vector3(300, 0, 0), """{ "MonsterID": "Ghoul" }""");
        _v.Step();
        Assert.Equal(Handle(imp), Valkyrie.entity["RelicTargetHandle"].GetInt());

        // Once the Imp is oppressed the Orc is preferred although it stands farther away. The
        // Ghoul is a fresh kind too, but at 300 it lies outside the view range of 100.
        imp.AddBuff("Oppression", "Oppression", Spear());
        _v.Step();
        Assert.Equal(Handle(orc), Valkyrie.entity["RelicTargetHandle"].GetInt());
    }
}
