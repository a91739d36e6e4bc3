/*
 * Checks the "Hex" buff from the Druid's attack to the death of its victim. MakeDruid builds the
 * caster, and Hexed adds the buff straight to a new monster, with a context that
 * DruidUtil.MakeHexContext takes from the Druid's entity. Tests then read the monster's keys,
 * raise "BeforeHit" on the buff or "Dead" on the monster. Deaths and skips are written back to the
 * Druid, while play mode, stage and the list of skip units live in the shared session. Variants of
 * the Druid come from text replacement in its JSON, which must match exactly to have an effect.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Heroes.Druid;

namespace Glenspire.Tests.Heroes;

/// <summary>The Druid's hexes and the stage skip, in frames of 0.1 s.</summary>
public sealed class DruidHexTests : IDisposable
{
    /// <summary>
    /// This 10 agrees with the number of hexed deaths at which the damage bonus stops growing in
    /// the tests below.
    /// </summary>
    private const string Data = """{ "GlobalVariable": { "StageHeroCheckMaxValue": 10 } }""";

    private const string Druid = """
        { "HexDurationValue": 3, "HexATKRate": 150, "HexStoneATKRate": 200, "HexSpeedValue": 15, "HexCriticalRatioBonusValue": 20,
          "HexCompatibilityATKRate": 120, "HexDefenseType": "Light", "HexEffect": "Effects/Frog", "AirHexEffect": "Effects/Bat",
          "RandomHexEffect": "Effects/GoldFrog", "RandomAirHexEffect": "Effects/GoldBat", "ChainHexCountValue": 2 }
        """;

    private readonly HeroBed _bed = new(Data);

    public DruidHexTests()
    {
        _bed.Attack.Bed.Runtime.Templates.Register(DruidKeys.DustEffect, _ => { });
        // The normal game is the starting point for these tests; the stage skip test sets its own
        // mode over it.
        KVGame.session["PlayMode"]["Mode"] = "NormalGame";
    }

    public void Dispose() => _bed.Dispose();

    private Unit MakeDruid(string json = Druid) =>
        _bed.Hero("Druid", json, Vector3.Zero, typeof(Glenspire.Heroes.Druid.Druid), typeof(AttackRecorder));

    private static KVEntity With(string json, string extra) => HeroBed.Json(json.TrimEnd()[..^1] + ", " + extra + " }");

    private Unit Hexed(Unit druid, string monster = """{ "HP": 100, "DefenseType": "Heavy" }""")
    {
        var target = _bed.Monster(new Vector3(20, 0, 0), monster);
        // The context is made at this moment, so changes to the Druid that should enter it have to
        // come before the call.
        target.AddBuff("Hex", "Hex", DruidUtil.MakeHexContext(druid.entity));
        return target;
    }

    [Fact]
    public void TheHexAttackDealsNoDamageChainsAndCarriesTheHex()
    {
        var druid = MakeDruid();
        druid.Event("Hex");

        var attack = Assert.Single(AttackRecorder.Of(druid).Heard).Context;
        Assert.True(EntityRead.Has(attack, "NoDamage"));
        Assert.Equal(2, attack["ChainAttackCountValue"].GetInt());
        // The attack itself does no damage; it hands this context to the monsters it hits. The
        // caster's handle inside is the link back to the Druid.
        var hex = attack["TargetBuff"]["Hex"];
        Assert.Equal("Hex", hex["TargetBuff"].ToString());
        Assert.Equal(3, hex["Duration"].GetDouble());
        // The stone form depends on "HexStoneDurationRate", which this Druid lacks.
        Assert.False(EntityRead.Has(hex, "HexStone"));
        Assert.Equal("Light", hex["DefenseType"].ToString());
        Assert.Equal(Units.Handle(druid), hex["CasterHandle"].GetInt());
    }

    [Fact]
    public void AStoneHexLastsByItsRateAndHoldsAMonsterThatIsNotImmuneToIt()
    {
        var druid = MakeDruid(Druid.Replace("\"HexDurationValue\": 3,", "\"HexDurationValue\": 3, \"HexStoneDurationRate\": 150,", StringComparison.Ordinal));
        var hex = DruidUtil.MakeHexContext(druid.entity);
        // The rate stretches the duration: 3 × 150 / 100 = 4.5 s.
        Assert.Equal(4.5, hex["Duration"].GetDouble(), 9);
        Assert.True(EntityRead.Has(hex, "HexStone"));

        var held = Hexed(druid);
        var immune = Hexed(druid, """{ "HP": 100, "CantMoveImmune": "True" }""");
        Assert.True(EntityRead.Has(held.entity["CantMove"], "Hex"));
        Assert.False(EntityRead.Has(immune.entity, "CantMove"));

        held.RemoveBuff("Hex");
        // What a buff leaves behind is checked one frame after its removal, here and in the next
        // test.
        _bed.Step();
        Assert.False(EntityRead.Has(held.entity, "CantMove"));
    }

    [Fact]
    public void AFullHexStripsRemovableBuffsRefusesDebuffsLocksSkillsAndHides()
    {
        var druid = MakeDruid();
        var monster = _bed.Monster(new Vector3(20, 0, 0), """{ "HP": 100, "DefenseType": "Heavy" }""");
        // Both buffs must be on the monster before the hex, which strips what it finds on arrival.
        // "Unremovable" protects the second.
        monster.AddBuff("Haste", "FakeBuff", KVEntity.Empty);
        monster.AddBuff("Shell", "FakeBuff", HeroBed.Json("""{ "Unremovable": "True" }"""));
        monster.AddBuff("Hex", "Hex", DruidUtil.MakeHexContext(druid.entity));
        _bed.Step();

        var e = monster.entity;
        Assert.False(Units.HasBuff(monster, "Haste"));
        Assert.True(Units.HasBuff(monster, "Shell"));
        Assert.True(EntityRead.Has(e["Immuned"], "Hex"));
        Assert.True(EntityRead.Has(e["LockSkill"], "Hex"));
        Assert.True(EntityRead.Has(e, "Hexed"));
        Assert.Equal(15, e["MoveSpeedOverride"].GetDouble());
        // No speed rate is given, so the factor stays at 1 and the override of 15 sets the pace.
        Assert.Equal(1, e["SpeedModify"]["HexNoRemoveBuffSpeedChange"].GetDouble());
        Assert.Equal("Light", e["DefenseType"].ToString());
        Assert.Equal("Effects/Frog", Units.Buff(monster, "Hex")["BuffEffect"].ToString());
        Assert.False(monster.Show);

        // The "Immuned" entry set by the hex turns this debuff away.
        monster.AddBuff("Slow", "SpeedChange", HeroBed.Json("""{ "IsDebuff": "True", "SpeedRate": 50, "Duration": 5 }"""));
        Assert.False(Units.HasBuff(monster, "Slow"));

        monster.RemoveBuff("Hex");
        _bed.Step();
        Assert.True(monster.Show);
        // "Hexed" stays on the monster after the hex has ended, unlike the keys below, which are
        // taken back.
        Assert.True(EntityRead.Has(e, "Hexed"));
        Assert.Equal("Heavy", e["DefenseType"].ToString());
        foreach (var key in (string[])["Immuned", "LockSkill", "MoveSpeedOverride", "SpeedModify", "OldDefenseType"])
            Assert.False(EntityRead.Has(e, key), key);
    }

    [Fact]
    public void AMildHexKeepsTheBuffsLeavesDebuffsInAndScalesTheSpeed()
    {
        // Giving "HexNoRemoveBuffSpeedChangeRate" makes the hex mild: buffs stay, debuffs can
        // still land, and the speed is scaled by 60 / 100 = 0.6. Skills are locked and the monster
        // is hidden as before.
        var druid = MakeDruid(Druid.Replace("\"HexSpeedValue\": 15,", "\"HexSpeedValue\": 15, \"HexNoRemoveBuffSpeedChangeRate\": 60,", StringComparison.Ordinal));
        var monster = _bed.Monster(new Vector3(20, 0, 0));
        monster.AddBuff("Haste", "FakeBuff", KVEntity.Empty);
        monster.AddBuff("Hex", "Hex", DruidUtil.MakeHexContext(druid.entity));
        _bed.Step();

        Assert.True(Units.HasBuff(monster, "Haste"));
        Assert.False(EntityRead.Has(monster.entity, "Immuned"));
        Assert.Equal(0.6, monster.entity["SpeedModify"]["HexNoRemoveBuffSpeedChange"].GetDouble(), 9);
        Assert.True(EntityRead.Has(monster.entity["LockSkill"], "Hex"));
        Assert.False(monster.Show);
        monster.AddBuff("Slow", "SpeedChange", HeroBed.Json("""{ "IsDebuff": "True", "SpeedRate": 50, "Duration": 5 }"""));
        Assert.True(Units.HasBuff(monster, "Slow"));
    }

    [Fact]
    public void AMonsterImmuneToSkillLocksIsNotHexedAndAFixedDefenseTypeStays()
    {
        var druid = MakeDruid();
        // A monster whose skills cannot be locked refuses the whole hex, not just the lock.
        var immune = Hexed(druid, """{ "HP": 100, "LockSkillImmune": "True", "DefenseType": "Heavy" }""");
        _bed.Step();
        Assert.False(Units.HasBuff(immune, "Hex"));
        Assert.False(EntityRead.Has(immune.entity, "Hexed"));
        Assert.True(immune.Show);

        // A fixed defense type keeps its value of "Heavy" although the hex brings "Light".
        var fixedType = Hexed(druid, """{ "HP": 100, "DefenseType": "Heavy", "FixedDefenseType": "True" }""");
        Assert.Equal("Heavy", fixedType.entity["DefenseType"].ToString());
    }

    /// <summary>
    /// "BaseState" outranks the plain "Air" key: a monster with "Air" whose base state is "Ground"
    /// gets the ground look. An effect named by the monster itself wins over the Druid's.
    /// </summary>
    [Theory]
    [InlineData("""{ "HP": 100, "Air": "True" }""", "Effects/Bat")]
    [InlineData("""{ "HP": 100, "Air": "True", "BaseState": { "Ground": "True" } }""", "Effects/Frog")]
    [InlineData("""{ "HP": 100, "BaseState": { "Air": "True" } }""", "Effects/Bat")]
    [InlineData("""{ "HP": 100, "HexEffect": "Effects/OwnFrog" }""", "Effects/OwnFrog")]
    public void TheHexLookFollowsTheMonstersKindAndItsOwnOverride(string monster, string look) =>
        Assert.Equal(look, Units.Buff(Hexed(MakeDruid(), monster), "Hex")["BuffEffect"].ToString());

    [Fact]
    public void HitsOnAHexedMonsterHitHarderAndMoreOftenCritically()
    {
        var druid = MakeDruid();
        var monster = Hexed(druid);
        // Both attack rates apply: 1 × 1.5 × 2 = 3. The critical bonus is scaled by the hit's own
        // rate before it is added: 5 + 20 × 150 / 100 = 35.
        var hit = HeroBed.Json("""{ "DamageRate": 1, "CriticalRatio": 5, "CriticalRatioRate": 150 }""");
        UnitBuff.Event("BeforeHit", "Hex", monster, Units.Buff(monster, "Hex"), hit);

        Assert.Equal(120, hit["CompatibilityATKRate"].GetDouble(), 9);
        Assert.Equal(3, hit["DamageRate"].GetDouble(), 9);
        Assert.Equal(35, hit["CriticalRatio"].GetDouble(), 9);
    }

    /// <summary>
    /// Each death adds 20 / 100: three give 1 + 3 × 0.2 = 1.6 and ten give 3.0. Twenty give no more
    /// than ten.
    /// </summary>
    [Theory]
    [InlineData(0, 1.0)]
    [InlineData(3, 1.6)]
    [InlineData(10, 3.0)]
    [InlineData(20, 3.0)]
    public void EveryHexedDeathRaisesLaterHexDamageUpToTheCap(int deaths, double factor)
    {
        // Both attack rates are taken out, so the factor comes from the deaths alone.
        var druid = MakeDruid(Druid.Replace("\"HexATKRate\": 150, \"HexStoneATKRate\": 200,", "\"StageHexDeadHexDamageRateValue\": 20,", StringComparison.Ordinal));
        druid.entity["StageHexDeadCount"] = deaths;
        var monster = Hexed(druid);
        var hit = HeroBed.Json("""{ "DamageRate": 1 }""");
        UnitBuff.Event("BeforeHit", "Hex", monster, Units.Buff(monster, "Hex"), hit);
        Assert.Equal(factor, hit["DamageRate"].GetDouble(), 9);
    }

    [Fact]
    public void AHexedMonstersDeathCountsForTheCasterOnlyWhileTheCasterLives()
    {
        var druid = MakeDruid(Druid.Replace("\"HexATKRate\": 150,", "\"StageHexDeadHexDamageRateValue\": 20,", StringComparison.Ordinal));
        Hexed(druid).Event("Dead");
        Hexed(druid).Event("Dead");
        Assert.Equal(2, druid.entity["StageHexDeadCount"].GetInt());

        var orphan = Hexed(druid);
        // With the caster gone, the buff no longer reaches its death count. The hit keeps just the
        // rate of 200 / 100 = 2; the two earlier deaths would have made it 2 × 1.4 = 2.8.
        _bed.World.RemoveUnit(druid);
        orphan.Event("Dead");
        var hit = HeroBed.Json("""{ "DamageRate": 1 }""");
        UnitBuff.Event("BeforeHit", "Hex", orphan, Units.Buff(orphan, "Hex"), hit);
        Assert.Equal(2, hit["DamageRate"].GetDouble(), 9);
    }

    [Theory]
    [InlineData("NormalGame", false, true)]
    [InlineData("NormalGame", true, false)]
    [InlineData("GoldDungeon", false, false)]
    public void AHexedSkipTargetsDeathClearsTheStageOnlyInTheNormalGameOutsideGrindStages(string mode, bool grind, bool skips)
    {
        KVGame.session["PlayMode"]["Mode"] = mode;
        KVGame.session["Stage"]["Grind"] = grind;
        // A ratio of 100 makes the skip certain, so one hexed monster is enough.
        var druid = MakeDruid(Druid.Replace("\"ChainHexCountValue\": 2", "\"ChainHexCountValue\": 2, \"StageSkipHexRatioValue\": 100", StringComparison.Ordinal));
        var target = Hexed(druid);
        var bystander = _bed.Monster(new Vector3(80, 0, 0));
        // The mark and the golden look appear in all three cases. Mode and grind stage matter when
        // the target dies.
        Assert.True(EntityRead.Has(target.entity, "StageSkipTarget"));
        Assert.Equal("Effects/GoldFrog", Units.Buff(target, "Hex")["BuffEffect"].ToString());

        target.Event("Dead");

        Assert.Equal(skips, EntityRead.Has(druid.entity, "StageSkipStart"));
        // Clearing the stage takes the other monsters out, which shows as a bystander without an
        // entity.
        Assert.Equal(skips, !bystander.HasEntity);
    }

    [Fact]
    public void WithoutTheSkipChanceNoMonsterBecomesASkipTarget()
    {
        var druid = MakeDruid();
        // Five hexes in a row give a wrongly drawn chance more than one occasion to show.
        for (int i = 0; i < 5; i++)
            Assert.False(EntityRead.Has(Hexed(druid).entity, "StageSkipTarget"));
    }

    [Fact]
    public void TheDruidIsListedForTheStageClearWhileItRuns()
    {
        var druid = MakeDruid();
        Assert.Equal(Units.Handle(druid), KVGame.session["StageSkipUnits"]["Druid"]["Handle"].GetInt());
        _bed.World.RemoveUnit(druid);
        // This Druid was the sole entry, so its removal takes the whole "StageSkipUnits" key out
        // of the session.
        Assert.False(EntityRead.Has(KVGame.session, "StageSkipUnits"));
    }
}
