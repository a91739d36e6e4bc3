/*
 * Tests the buffs that change a unit's numeric stats: what each applies, and that ending it
 * restores the stat. The Kinds table drives the shared theories, which look a row up by buff name,
 * so its names must be unique; buffs with rules of their own have separate tests. Buffs are added
 * by id with a context entity holding the amounts, and End removes them and steps a frame before
 * the stat is read. In Kinds, multiplying amounts are percentages, so 150 means x 1.5.
 */
using Glenspire.Battle.World;
using Glenspire.Controls;
using Glenspire.Battle.World.Buffs;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Battle.World;

public sealed class StatBuffTests : IDisposable
{
    private readonly UnitTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>Buff kind, unit stat, context amount key, whether the stat multiplies.</summary>
    private static readonly (string Buff, string Stat, string Amount, bool Multiplies)[] Kinds =
    [
        (nameof(ATKRateUp), "ATKRate", "BuffATKRate", true),
        (nameof(ATKBonusUp), "ATKBonus", "BuffATKBonus", false),
        (nameof(NormalAttackATKUp), "NormalAttackATKRate", "BuffATKRate", true),
        (nameof(SummonATKRateUp), "SummonATKRate", "BuffSummonATKRate", true),
        (nameof(PhysicalAttackATKRateUp), "PhysicalAttackATKRate", "BuffPhysicalATKRate", true),
        (nameof(MissileAttackATKRateUp), "MissileAttackATKRate", "BuffMissileATKRate", true),
        (nameof(AirATKRateUp), "AirATKRate", "BuffAirATKRate", true),
        (nameof(GroundATKRateUp), "GroundATKRate", "BuffGroundATKRate", true),
        (nameof(ShadowATKRateUp), "ShadowATKRate", "BuffShadowATKRate", true),
        (nameof(StunATKRateUp), "StunATKRate", "BuffStunATKRate", true),
        (nameof(BossATKRateUp), "BossATKRate", "BuffBossATKRate", true),
        (nameof(ATKSpeedRateUp), "ATKSpeedRate", "BuffATKSpeedRate", true),
        (nameof(ATKSpeedBonusUp), "ATKSpeedBonus", "BuffATKSpeedBonus", false),
        (nameof(ATKSpeedChange), "ATKSpeedBonus", "RangeBuffATKSpeedBonus", false),
        (nameof(CriticalATKRateUp), "CriticalATKRate", "BuffCriticalATKRate", true),
        (nameof(CritialRateBonus), "CriticalRatioBonus", "BuffCriticalRateBonus", false),
        (nameof(CriticalRatioUp), "CriticalRatioBonus", "CriticalRatio", false),
        (nameof(RangeUp), "RangeValue", "BuffRangeValue", false),
        (nameof(DPSToClick), "DPSToClickRateValue", "BuffDPSToClicker", false),
        (nameof(ActiveAChargeRate), "ActiveAChargeBonus", "BuffActiveAChargeRate", true),
        (nameof(GoldCostReduceRateUp), "SingleGoldCostReduceRate", "BuffGoldCostReduceRate", true),
        (nameof(StealRatioUp), "GoldStealBonus", "BuffStealRate", true),
    ];

    /// <summary>
    /// Kinds whose buff creates the stat at 100 when the unit has none. Each name must also stand
    /// in Kinds, since Single throws for a name it doesn't find.
    /// </summary>
    private static readonly string[] StartsAt100 =
    [
        nameof(NormalAttackATKUp), nameof(SummonATKRateUp), nameof(AirATKRateUp), nameof(GroundATKRateUp),
        nameof(ShadowATKRateUp), nameof(StunATKRateUp), nameof(BossATKRateUp), nameof(GoldCostReduceRateUp),
    ];

    /// <summary>
    /// Yields two rows for each kind, so both orders of ending are run.
    /// </summary>
    public static TheoryData<string, bool> KindsInEitherOrder()
    {
        var data = new TheoryData<string, bool>();
        foreach (var kind in Kinds)
        {
            data.Add(kind.Buff, false);
            data.Add(kind.Buff, true);
        }
        return data;
    }

    /// <summary>
    /// Multiplying kinds alone belong here: a zero added to a stat needs no special handling.
    /// </summary>
    public static TheoryData<string> RateKinds() => [.. Kinds.Where(k => k.Multiplies).Select(k => k.Buff)];

    public static TheoryData<string> DefaultKinds() => [.. StartsAt100];

    private static KVEntity Amount(string key, double value)
    {
        var context = KVEntity.Empty;
        context[key] = value;
        return context;
    }

    /// <summary>
    /// The frame after the removal lets the stat settle before the next assertion.
    /// </summary>
    private void End(Unit unit, string id)
    {
        unit.RemoveBuff(id);
        _bed.Step();
    }

    [Theory]
    [MemberData(nameof(KindsInEitherOrder))]
    public void EachStatBuffRaisesItsStatAndRestoresItExactlyWhateverOrderTheyEndIn(string buff, bool secondEndsFirst)
    {
        var (_, stat, amount, multiplies) = Kinds.Single(k => k.Buff == buff);
        var unit = _bed.StartUnit("Hero");
        // Multiplying kinds go 120 x 1.5 x 0.8 = 144, and then to 96 without a or 180 without b.
        // Adding kinds go 7 + 5 + 3 = 15, then 10 or 12. A buff that saved the old value and put
        // it back would fail when a ends first, so the change itself has to be undone.
        double start = multiplies ? 120 : 7;
        unit.entity[stat] = start;
        double a = multiplies ? 150 : 5, b = multiplies ? 80 : 3;
        double Combine(double s, double x) => multiplies ? s * x * 0.01 : s + x;

        unit.AddBuff("a", buff, Amount(amount, a));
        unit.AddBuff("b", buff, Amount(amount, b));
        // An empty context holds no amount; adding and ending such a buff must both leave the stat
        // alone.
        unit.AddBuff("none", buff, KVEntity.Empty);

        Assert.Equal(Combine(Combine(start, a), b), unit.entity[stat].GetDouble(), 9);
        End(unit, "none");
        Assert.Equal(Combine(Combine(start, a), b), unit.entity[stat].GetDouble(), 9);
        End(unit, secondEndsFirst ? "b" : "a");
        Assert.Equal(Combine(start, secondEndsFirst ? a : b), unit.entity[stat].GetDouble(), 9);
        End(unit, secondEndsFirst ? "a" : "b");
        Assert.Equal(start, unit.entity[stat].GetDouble(), 9);
    }

    /// <summary>
    /// An absent stat becomes 100 and then 100 x 150 / 100 = 150. Ending the buff leaves the 100 in
    /// place instead of removing the stat.
    /// </summary>
    [Theory]
    [MemberData(nameof(DefaultKinds))]
    public void AStatThatStartsAt100IsSetTo100WhenAbsentThenMultiplied(string buff)
    {
        var (_, stat, amount, _) = Kinds.Single(k => k.Buff == buff);
        var unit = _bed.StartUnit("Hero");

        unit.AddBuff("up", buff, Amount(amount, 150));
        Assert.Equal(150, unit.entity[stat].GetDouble(), 9);
        End(unit, "up");

        Assert.Equal(100, unit.entity[stat].GetDouble(), 9);
    }

    /// <summary>
    /// ATKRate gets no starting value from its buff: absent reads as 0, and 0 x 1.5 stays 0. The
    /// stat is still written, so it exists from then on.
    /// </summary>
    [Fact]
    public void ARateMultipliedAsItStandsIsZeroWhenTheUnitHasNoSuchStat()
    {
        var unit = _bed.StartUnit("Hero");

        unit.AddBuff("up", nameof(ATKRateUp), Amount("BuffATKRate", 150));
        Assert.Equal(0, unit.entity["ATKRate"].GetDouble());
        Assert.True(unit.entity.IsExistChild("ATKRate"));
        End(unit, "up");

        Assert.Equal(0, unit.entity["ATKRate"].GetDouble());
    }

    /// <summary>
    /// Multiplying by 0 could not be undone by division, as the old value would be lost, so a zero
    /// amount has to be skipped on adding and on ending alike. The two buffs together may log at
    /// most one line that names the kind; no line at all passes too.
    /// </summary>
    [Theory]
    [MemberData(nameof(RateKinds))]
    public void AZeroRateAmountAppliesAndUndoesNothingAndIsLoggedOnce(string buff)
    {
        var (_, stat, amount, _) = Kinds.Single(k => k.Buff == buff);
        var unit = _bed.StartUnit("Hero");
        unit.entity[stat] = 120;
        using var log = LogCapture.Start();

        unit.AddBuff("zero", buff, Amount(amount, 0));
        unit.AddBuff("zero2", buff, Amount(amount, 0));
        Assert.Equal(120, unit.entity[stat].GetDouble());
        End(unit, "zero");
        End(unit, "zero2");

        Assert.Equal(120, unit.entity[stat].GetDouble());
        Assert.True(log.Lines.Count(l => l.Text.Contains(buff, StringComparison.Ordinal)) <= 1);
    }

    /// <summary>
    /// The same id at the same level is ignored, so the rate is 1.5 and not 2.25. A new level
    /// replaces the old effect: 1 x 200 / 100 = 2, where stacking would give 3.
    /// </summary>
    [Fact]
    public void TheSameIdAgainChangesNothingUnlessTheLevelChanges()
    {
        var unit = _bed.StartUnit("Hero");
        unit.entity["ATKRate"] = 1;
        var given = Amount("BuffATKRate", 150);
        given[UnitKeys.Level] = 1;

        unit.AddBuff("up", nameof(ATKRateUp), given);
        unit.AddBuff("up", nameof(ATKRateUp), given);
        Assert.Equal(1.5, unit.entity["ATKRate"].GetDouble(), 9);

        var stronger = Amount("BuffATKRate", 200);
        stronger[UnitKeys.Level] = 2;
        unit.AddBuff("up", nameof(ATKRateUp), stronger);
        Assert.Equal(2, unit.entity["ATKRate"].GetDouble(), 9);
    }

    /// <summary>
    /// Unlike the kinds that start at 100 or at 0, this one needs the stat to exist and creates
    /// nothing on adding or ending.
    /// </summary>
    [Fact]
    public void ActiveAChargeRateLeavesABearerWithoutTheBonusAlone()
    {
        var unit = _bed.StartUnit("Hero");

        unit.AddBuff("charge", nameof(ActiveAChargeRate), Amount("BuffActiveAChargeRate", 150));
        Assert.False(unit.entity.IsExistChild("ActiveAChargeBonus"));
        End(unit, "charge");

        Assert.False(unit.entity.IsExistChild("ActiveAChargeBonus"));
    }

    /// <summary>
    /// The factors here are not percentages: 1.5 x 2 = 3. The context has no ATKSpeedRate, which
    /// leaves that stat at 1.
    /// </summary>
    [Fact]
    public void ClickBoostingMultipliesByTheRawFactorsAndAnAbsentFactorChangesNothing()
    {
        var unit = _bed.StartUnit("Hero");
        unit.entity["ATKRate"] = 1.5;
        unit.entity["ATKSpeedRate"] = 1;
        var boost = KVEntity.Empty;
        boost["ATKRate"] = 2;

        unit.AddBuff(SkillEffectCommands.ClickBoostingBuffId, nameof(ClickBoosting), boost);
        Assert.Equal(3, unit.entity["ATKRate"].GetDouble(), 9);
        Assert.Equal(1, unit.entity["ATKSpeedRate"].GetDouble(), 9);
        End(unit, SkillEffectCommands.ClickBoostingBuffId);

        Assert.Equal(1.5, unit.entity["ATKRate"].GetDouble(), 9);
        Assert.Equal(1, unit.entity["ATKSpeedRate"].GetDouble(), 9);
    }

    /// <summary>
    /// The first call finds no unit with the clicker's HeroID and gives nothing. Once that unit is
    /// there, the hero and the tapper both get the buff, and the repeated call leaves the rate at
    /// 2, not 4, as the buff id is the same.
    /// </summary>
    [Fact]
    public void TheClickBoostSkillGivesEveryHeroTheBoostOnlyWhileTheTapHeroIsThere()
    {
        var hero = _bed.StartUnit("Hero");
        hero.entity["ATKRate"] = 1;
        var boost = KVEntity.Empty;
        boost["ATKRate"] = 2;
        boost["ATKSpeedRate"] = 2;

        SkillEffectCommands.OnUpdateSkill_ClickBoosting(_bed.World, boost);
        Assert.False(hero.entity[UnitKeys.Buffs].IsExistChild(SkillEffectCommands.ClickBoostingBuffId));

        var tapper = _bed.StartUnit("Hero");
        tapper.entity[UnitKeys.HeroID] = Clicker.ClickerID;
        SkillEffectCommands.OnUpdateSkill_ClickBoosting(_bed.World, boost);
        SkillEffectCommands.OnUpdateSkill_ClickBoosting(_bed.World, boost);

        Assert.Equal(2, hero.entity["ATKRate"].GetDouble(), 9);
        Assert.True(tapper.entity[UnitKeys.Buffs].IsExistChild(SkillEffectCommands.ClickBoostingBuffId));
    }

    /// <summary>
    /// Kinds are counted, not the numbers stored under them: Ghost and Wisp make two, so 100 + 2 x
    /// 10 = 120 although Wisp holds 3. A later kind takes effect on the next step. With no kinds
    /// left the rate falls back to 100 and the buff carries HideIcon.
    /// </summary>
    [Fact]
    public void SpiritAttackGrowsWithTheSpiritKindsOnTheField()
    {
        var unit = _bed.StartUnit("Hero");
        var spirits = KVGame.session["StageMonsterType"]["Spirit"];
        spirits["Ghost"] = 1;
        spirits["Wisp"] = 3;

        unit.AddBuff("spirit", nameof(SpiritATKRateUp), Amount("SpiritATKPerSpiritKindRateValue", 10));
        Assert.Equal(120, unit.entity["SpiritATKRate"].GetDouble(), 9);

        spirits["Shade"] = 1;
        _bed.Step();
        Assert.Equal(130, unit.entity["SpiritATKRate"].GetDouble(), 9);
        Assert.False(unit.entity[UnitKeys.Buffs]["spirit"].IsExistChild("HideIcon"));

        KVGame.session["StageMonsterType"]["Spirit"] = false;
        _bed.Step();
        Assert.Equal(100, unit.entity["SpiritATKRate"].GetDouble(), 9);
        Assert.True(unit.entity[UnitKeys.Buffs]["spirit"].IsExistChild("HideIcon"));
        End(unit, "spirit");
        Assert.Equal(100, unit.entity["SpiritATKRate"].GetDouble(), 9);
    }

    [Fact]
    public void AttackPerUnitCountsTheCannoneerOneLessAndLeavesOutTheNinjasSummons()
    {
        var bearer = Hero("Archer");
        bearer.entity["ATKRate"] = 1;
        Hero("Cannoneer");
        var ninja = Hero("Ninja");
        Hero("Bard");
        for (int i = 0; i < 3; i++)
            _bed.StartUnit("Summon");
        ninja.entity["Summons"]["7"] = 7;
        ninja.entity["Summons"]["8"] = 8;

        // Four heroes, the bearer included, and three summons make 7; one comes off for the
        // Cannoneer and two for the entries under the Ninja's Summons, which leaves 4. Then 1 x
        // (100 + 4 x 5) / 100 = 1.2, and one more hero brings 1.25.
        bearer.AddBuff("crowd", nameof(ATKUpPerUnit), Amount("BuffATKPerUnitRateValue", 5));
        Assert.Equal(4, bearer.entity[UnitKeys.Buffs]["crowd"]["UnitCount"].GetInt());
        Assert.Equal(1.2, bearer.entity["ATKRate"].GetDouble(), 9);

        Hero("Dancer");
        _bed.Step();
        Assert.Equal(1.25, bearer.entity["ATKRate"].GetDouble(), 9);
        End(bearer, "crowd");
        Assert.Equal(1, bearer.entity["ATKRate"].GetDouble(), 9);
    }

    /// <summary>
    /// With a maximum both buffs fill the charge to it. Without one they differ:
    /// ActiveAbilityUnlimit keeps the 3, while MaxActiveA sets the charge to 0.
    /// </summary>
    [Theory]
    [InlineData(nameof(ActiveAbilityUnlimit), true, 10)]
    [InlineData(nameof(ActiveAbilityUnlimit), false, 3)]
    [InlineData(nameof(MaxActiveA), true, 10)]
    [InlineData(nameof(MaxActiveA), false, 0)]
    public void ChargeBuffsKeepTheActiveSkillFull(string buff, bool hasMax, int expected)
    {
        var unit = _bed.StartUnit("Hero");
        unit.entity["CurrentActiveACharge"] = 3;
        if (hasMax)
            unit.entity["MaxActiveACharge"] = 10;

        unit.AddBuff("charge", buff, KVEntity.Empty);
        _bed.Step();

        Assert.Equal(expected, unit.entity["CurrentActiveACharge"].GetInt());
    }

    /// <summary>
    /// HeroID is written before the unit joins the world, so code that runs at its start can read
    /// it.
    /// </summary>
    private Unit Hero(string id)
    {
        var hero = _bed.MakeUnit("Hero");
        hero.entity[UnitKeys.HeroID] = id;
        _bed.World.AddUnit(hero);
        return hero;
    }
}
