/*
 * Drives the Puppet on a test battlefield and reads the results back from entity columns and
 * buffs. A test first writes the columns that set the strength of a bonus, then places monsters
 * and heroes at chosen distances, raises an event such as Expedient or AfterAttack, and steps the
 * world so that the buffs can act. Columns and units must stand before the event or step that
 * reads them. The helpers supply the two inputs used throughout: an Expedient on a target, and an
 * attack context listing the units hit. Rates are percentages, with 100 as the neutral value.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Heroes.Puppet;

namespace Glenspire.Tests.Heroes.Puppet;

/// <summary>The Puppet's switch of attack type and its followers, its same-type and several-type bonuses, confusion and joker.</summary>
public sealed class PuppetTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so units and
    /// columns set in one test do not reach the next. Dispose ends the bed afterwards.
    /// </summary>
    private readonly PuppetBed _p = new();

    public void Dispose() => _p.Dispose();

    private Unit P => _p.Puppet;

    /// <summary>
    /// The full name is required: inside this namespace a bare Puppet resolves to the namespace
    /// itself, not to the behaviour class.
    /// </summary>
    private Glenspire.Heroes.Puppet.Puppet Behaviour => P.GameObject.GetComponent<Glenspire.Heroes.Puppet.Puppet>()!;

    private static string Type(Unit unit) => unit.entity["ATKType"].ToString();

    /// <summary>
    /// Sets the target, puts the Puppet into an action with the given tag, and only then raises the
    /// event. The order matters because the outcome depends on both: the EXPEDIENT tag lets the
    /// attack type switch, while another tag such as IDLE only arms the first attack. An empty tag
    /// leaves the current action running.
    /// </summary>
    private void Expedient(Unit target, string tag = "EXPEDIENT")
    {
        P.target = target;
        if (tag.Length > 0)
            HeroBed.Play(P, tag);
        P.Event("Expedient", KVEntity.Empty);
    }

    /// <summary>
    /// Builds the context of a finished attack: one entry under Targets for each unit, keyed by its
    /// handle as text. A unit passed twice would fill the same entry, so tests that count hits
    /// create a separate monster for each.
    /// </summary>
    private KVEntity AttackOn(params Unit[] targets)
    {
        var context = KVEntity.Empty;
        foreach (var t in targets)
            context["Targets"][t.entity["Handle"].ToString()]["Handle"] = t.entity["Handle"];
        return context;
    }

    [Fact]
    public void TheSameTypeBonusCountsTheMonstersOfThePairedDefenceTypeAndFollowsTheSwitch()
    {
        // Each matching monster is worth 5 points. The Puppet starts as Melee, whose paired
        // defence type is Medium.
        P.entity["SameTypeMonsterATKRateValue"] = 5;
        P.entity["AwakenAbilities"]["Awaken_Puppet_Same"]["StatType"] = "Puppet_SameTypeMonsterATKRateValue";
        var medium = Enumerable.Range(0, 3).Select(i => _p.Monster("Medium", new Vector3(50 + i, 0, 0))).ToList();
        var light = _p.Monster("Light", new Vector3(40, 0, 0));

        _p.Step(2);
        // Three Medium monsters give 100 + 3 * 5 = 115. The Light monster stands nearer but is not
        // of the paired type, so it adds nothing.
        Assert.Equal(115, P.entity["SameTypeMonsterATKRate"].GetDouble());
        Assert.Equal(115, P.entity["ATKRate"].GetDouble(), 6);

        foreach (var m in medium)
            _p.Bed.World.RemoveUnit(m);
        _p.Step(2);
        // With no Medium monster left, the buff and its column disappear altogether instead of
        // staying at a neutral 100, and the attack rate returns to its start.
        Assert.False(Units.HasBuff(P, "SameTypeMonsterATKUp"));
        Assert.False(P.entity.IsExistChild("SameTypeMonsterATKRate"));
        Assert.Equal(100, P.entity["ATKRate"].GetDouble(), 6);

        _p.Monster("Medium", new Vector3(60, 0, 0));
        _p.Step(2);
        // One new Medium monster brings the bonus back at 100 + 1 * 5, which shows that the count
        // is taken again as the field changes.
        Assert.Equal(105, P.entity["ATKRate"].GetDouble(), 6);

        // Ranged after the switch: the count is taken over the light monsters (one), and the factor is replaced, not stacked.
        Expedient(light);
        _p.Step(2);
        Assert.Equal("Ranged", Type(P));
        Assert.Equal(105, P.entity["SameTypeMonsterATKRate"].GetDouble());
        Assert.Equal(105, P.entity["ATKRate"].GetDouble(), 6);
    }

    [Fact]
    public void WithoutItsAwakenAbilityTheSameTypeBonusIsNotGiven()
    {
        P.entity["SameTypeMonsterATKRateValue"] = 5;
        P.entity["AwakenAbilities"]["Awaken_Puppet_Same"]["StatType"] = "Puppet_SameTypeMonsterATKRateValue";
        // The value of 5 is still on the Puppet and a matching monster is present, so the lock on
        // the ability is the only thing that withholds the bonus.
        P.entity["AwakenAbilities"]["Awaken_Puppet_Same"]["Locked"] = true;
        _p.Monster("Medium", new Vector3(50, 0, 0));

        _p.Step(2);

        Assert.False(Units.HasBuff(P, "SameTypeMonsterATKUp"));
        Assert.Equal(100, P.entity["ATKRate"].GetDouble(), 6);
    }

    /// <summary>
    /// Light pairs with Ranged, Heavy with Magic and Medium with Melee. The Puppet starts as Melee,
    /// so the Medium and Normal rows expect its type to stay as it was.
    /// </summary>
    [Theory]
    [InlineData("Light", "Ranged")]
    [InlineData("Heavy", "Magic")]
    [InlineData("Medium", "Melee")]
    [InlineData("Normal", "Melee")]
    public void ExpedientTakesTheTypePairedWithTheTargetsDefence(string defense, string type)
    {
        Expedient(_p.Monster(defense, new Vector3(10, 0, 0)));

        Assert.Equal(type, Type(P));
        // The first attack is armed in each row, including those where the type does not change.
        Assert.True(EntityRead.Has(P.entity, "ExpedientFirstAttackReady"));
    }

    [Fact]
    public void HeroesOfTheFormerTypeFollowForTheDurationAndThenGoBackToTheirBaseType()
    {
        P.entity["ExpedientCompatibilityATKRate"] = 120;
        P.entity["ExpedientDurationValue"] = 2;
        // The archer shares the Puppet's Melee type and will follow its switch; the mage is Magic
        // and serves as the control. BaseATKType is the type a follower returns to.
        var archer = _p.Hero("Archer", """{ "ATKType": "Melee", "BaseATKType": "Melee" }""", new Vector3(5, 0, 0));
        var mage = _p.Hero("Mage", """{ "ATKType": "Magic", "BaseATKType": "Magic" }""", new Vector3(-5, 0, 0));
        var light = _p.Monster("Light", new Vector3(10, 0, 0));

        Expedient(light);
        _p.Step();
        Assert.Equal("Ranged", Type(archer));
        Assert.Equal("Magic", Type(mage));
        Assert.Equal("Ranged", Units.Buff(archer, "ExpedientBuff")["ATKType"].ToString());
        // The view icon shows on heroes of the Puppet's type only, always on the Puppet itself.
        string view = "ExpedientCompatibilityATKRateForView" + P.entity["Handle"];
        Assert.False(EntityRead.Has(Units.Buff(P, view), "HideIcon"));
        Assert.False(EntityRead.Has(Units.Buff(archer, view), "HideIcon"));
        Assert.True(EntityRead.Has(Units.Buff(mage, view), "HideIcon"));
        Assert.Equal(120, Units.Buff(P, "BuffCompatibility")["Value"].GetDouble(), 6);

        // A follower switched earlier counts by its switched type: a second switch to Magic takes the archer along.
        Expedient(_p.Monster("Heavy", new Vector3(12, 0, 0)));
        _p.Step();
        Assert.Equal("Magic", Type(archer));

        // 25 steps outlast the duration of 2. The archer goes back to its base Melee, not to the
        // Ranged it held between the two switches, while the Puppet itself keeps Magic.
        _p.Step(25);
        Assert.Equal("Melee", Type(archer));
        Assert.False(Units.HasBuff(archer, "ExpedientBuff"));
        Assert.Equal("Magic", Type(P));
    }

    [Fact]
    public void ExpedientFromAnotherActionOnlyArmsTheFirstAttackAndWithoutATargetDoesNothing()
    {
        P.entity["NextExpedientATKPerHitRateValue"] = 10;
        // The cap of 2 is set below the three monsters struck later, so that the stored number
        // shows the cap and not the hit count.
        P.entity["MaxExpedientHitValue"] = 2;
        var light = _p.Monster("Light", new Vector3(10, 0, 0));

        // Without a target the event returns with nothing armed. This check comes first, before
        // another call can set the flag.
        P.target = null;
        P.Event("Expedient", KVEntity.Empty);
        Assert.False(EntityRead.Has(P.entity, "ExpedientFirstAttackReady"));

        // A Light target would call for Ranged, but the Puppet is in an IDLE action, so it stays
        // Melee and only the first attack is armed.
        Expedient(light, "IDLE");
        Assert.Equal("Melee", Type(P));
        Assert.True(EntityRead.Has(P.entity, "ExpedientFirstAttackReady"));

        // The attack uses up the armed flag and stores the strength of the next one: three targets
        // hit, limited to 2.
        P.Event("AfterAttack", AttackOn(light, _p.Monster("Light", new Vector3(11, 0, 0)), _p.Monster("Light", new Vector3(12, 0, 0))));
        Assert.False(EntityRead.Has(P.entity, "ExpedientFirstAttackReady"));
        Assert.Equal(2, P.entity["NextExpedientReady"].GetDouble());
    }

    [Fact]
    public void ChangeAttackTypeGivesTheJokerWhoseAttacksCarryAllThreeRates()
    {
        P.entity["ChangeATKType"] = true;
        P.entity["AwakenAbilities"]["Awaken_Puppet_JokerType1"]["StatType"] = "Puppet_ChangeATKType";
        // Three different rates, so that a value written under the wrong attack type would show in
        // the comparison below.
        P.entity["MeleeCompatibilityATKRate"] = 110;
        P.entity["RangedCompatibilityATKRate"] = 120;
        P.entity["MagicCompatibilityATKRate"] = 130;

        Expedient(_p.Monster("Light", new Vector3(10, 0, 0)));
        _p.Step();
        Assert.True(Units.HasBuff(P, "Joker"));

        // The event hands its handlers a copy of the context; the buff's handler is asked directly to see what it writes.
        var attack = KVEntity.Empty;
        new Joker().BeforeAttack(P, Units.Buff(P, "Joker"), attack);
        Assert.Equal("Joker", attack["ATKType"].ToString());
        Assert.Equal([110.0, 120.0, 130.0], new[] { "Melee", "Ranged", "Magic" }.Select(k => attack[k + "CompatibilityATKRate"].GetDouble()));
    }

    [Fact]
    public void AnAttackOnSeveralPairedTypesStrengthensTheNextForEachOfThem()
    {
        P.entity["MultiCompHitCompatibilityATKRate"] = 150;
        // Two Light, one Heavy and one Normal monster: two paired types are hit, which is what
        // earns the bonus. The hits are stored by the attack type that beats them, Ranged 2 and
        // Magic 1. Normal has no pair, so it adds no entry.
        var hits = AttackOn(_p.Monster("Light", new Vector3(10, 0, 0)), _p.Monster("Light", new Vector3(11, 0, 0)),
            _p.Monster("Heavy", new Vector3(12, 0, 0)), _p.Monster("Normal", new Vector3(13, 0, 0)));

        P.Event("AfterAttack", hits);
        Assert.Equal(2, P.entity["NextCompatibilityATKRate"]["Ranged"].GetInt());
        Assert.Equal(1, P.entity["NextCompatibilityATKRate"]["Magic"].GetInt());
        Assert.False(P.entity["NextCompatibilityATKRate"].IsExistChild("Melee"));

        var next = HeroBed.Json("""{ "RangedCompatibilityATKRate": 120 }""");
        // Called on the component itself, so that what it writes into the context can be read
        // afterwards.
        Behaviour.BeforeAttack(next);
        // 120 * 150 / 100 = 180. The factor applies once, although two Light monsters were
        // counted.
        Assert.Equal(180, next["RangedCompatibilityATKRate"].GetDouble(), 6);
        // The context held no Magic rate, so the factor works on a neutral 100 and gives 150.
        // Melee was not stored and gets no column.
        Assert.Equal(150, next["MagicCompatibilityATKRate"].GetDouble(), 6);
        Assert.False(next.IsExistChild("MeleeCompatibilityATKRate"));
        // The stored bonus serves a single attack and is removed once it has been applied.
        Assert.False(P.entity.IsExistChild("NextCompatibilityATKRate"));

        // Two monsters of the same defence type are only one paired type, so nothing is stored for
        // the next attack.
        P.Event("AfterAttack", AttackOn(_p.Monster("Light", new Vector3(14, 0, 0)), _p.Monster("Light", new Vector3(15, 0, 0))));
        Assert.False(P.entity.IsExistChild("NextCompatibilityATKRate"));
    }

    [Fact]
    public void ADebuffOnAConfusedMonsterRalliesTheHeroesNearThePuppet()
    {
        P.entity["ConfusionATKRate"] = 130;
        // The hero at 10 and the monster at 15 are within both ranges, 20 and 15; the monster at
        // 30 and the hero at 40 are beyond both.
        P.entity["ViewRange"] = 20;
        P.entity["ConfusionDistanceValue"] = 15;
        P.entity["ConfusionDurationValue"] = 3;
        P.entity["AwakenAbilities"]["Awaken_Puppet_Confusion"]["StatType"] = "Puppet_ConfusionATKRate";
        var near = _p.Hero("Archer", """{ "ATKRate": 100 }""", new Vector3(10, 0, 0));
        var far = _p.Hero("Mage", """{ "ATKRate": 100 }""", new Vector3(40, 0, 0));
        var confused = _p.Monster("Light", new Vector3(15, 0, 0));
        var outside = _p.Monster("Light", new Vector3(30, 0, 0));

        _p.Step(2);
        Assert.True(Units.HasBuff(confused, "ConfusionBuff"));
        Assert.False(Units.HasBuff(outside, "ConfusionBuff"));
        // Confusion alone does not rally anyone; it takes a debuff landing on the confused
        // monster.
        Assert.False(Units.HasBuff(near, "ConfusionATKRate"));

        // The control: the same stun on a monster without confusion leaves the heroes as they
        // were.
        outside.AddBuff("Stun", "Stun", HeroBed.Json("""{ "Duration": 1, "IsDebuff": true }"""));
        Assert.False(Units.HasBuff(near, "ConfusionATKRate"));

        confused.AddBuff("Stun", "Stun", HeroBed.Json("""{ "Duration": 1, "IsDebuff": true }"""));
        _p.Step();
        Assert.True(Units.HasBuff(near, "ConfusionATKRate"));
        // The Puppet receives the rally as well as the hero near it, but the hero at 40 does not.
        // For the near hero, 100 * 130 / 100 = 130.
        Assert.True(Units.HasBuff(P, "ConfusionATKRate"));
        Assert.False(Units.HasBuff(far, "ConfusionATKRate"));
        Assert.Equal(130, near.entity["ATKRate"].GetDouble(), 6);

        // At 60 the monster is out of reach, and its confusion ends without any further event.
        confused.position = new Vector3(60, 0, 0);
        _p.Step(2);
        Assert.False(Units.HasBuff(confused, "ConfusionBuff"));
    }

    [Fact]
    public void FocusCompatibilityRaisesTheRateWhileItRunsAndGivesItsNoAdvantageRate()
    {
        var hero = _p.Hero("Archer", """{ "CompatibilityATKRate": 110 }""", new Vector3(5, 0, 0));

        hero.AddBuff("Focus", nameof(FocusCompatibility), HeroBed.Json("""{ "FocusCompatibilityATKRate": 150, "FocusNoCompatibilityATKRate": 80, "Duration": 1 }"""));
        _p.Step();
        // The hero's own rate is multiplied, not replaced: 110 * 150 / 100 = 165. The no-advantage
        // rate is copied as it stands, 80.
        Assert.Equal(165, hero.entity["CompatibilityATKRate"].GetDouble(), 6);
        Assert.Equal(80, hero.entity["FocusNoCompatibilityATKRate"].GetDouble());

        // 12 steps outlast the duration of 1. The factor is taken back to exactly 110 and the lent
        // column is removed, not set to zero.
        _p.Step(12);
        Assert.Equal(110, hero.entity["CompatibilityATKRate"].GetDouble(), 6);
        Assert.False(hero.entity.IsExistChild("FocusNoCompatibilityATKRate"));
    }
}
