/*
 * Checks how a melee hero answers single events. The tests send events such as LookTarget,
 * Execution or KillMonster straight to the unit, or call BeforeAttack on its Melee component, and
 * never step the world, so each effect must be there when the call returns. Results are read from
 * the hero's target, facing and entity, from the attack context that was passed in, or from the
 * Journal lines that the two small listener components at the end write.
 */
using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Testing;
using Glenspire.Tests.Battle.World;

namespace Glenspire.Tests.Battle.Attack;

public sealed class AttackerEventTests : IDisposable
{
    private const string Data = """
        {
          "GlobalVariable": { "NormalToHugeNumber": 1 },
          "UnitBinds": { "Blade": { "Actions": { "Idle": "Blade_Idle", "Whirlwind": "Blade_Whirl" } } },
          "Actions": { "Blade_Idle": { "Length": 60 }, "Blade_Whirl": { "Length": 600 } }
        }
        """;

    private readonly AttackBed _bed = new(Data);

    public void Dispose() => _bed.Dispose();

    private static KVEntity Json(string json) => AttackBed.Json(json);

    /// <summary>
    /// Each hero also carries SelfBuffLog, so any SelfBuff event it hears lands in the Journal.
    /// </summary>
    private Unit Hero(string json = "{}", Vector3 at = default) => _bed.Unit("Hero", json, at, typeof(Melee), typeof(SelfBuffLog));

    /// <summary>
    /// The children of Targets are named by unit handle; sorting them keeps the checks free of the
    /// order in which they were added.
    /// </summary>
    private static IEnumerable<string> Handles(KVEntity targets) => targets.Select(t => t.ID!).Order(StringComparer.Ordinal);

    private static string H(Unit u) => u.entity[UnitKeys.Handle].ToString();

    [Fact]
    public void AReloadingHeroAimsAtTheFarthestTargetableMonsterInViewAndTurnsToIt()
    {
        // Of the four monsters the one at 80 wins: 20 is nearer, the one at 90 cannot be targeted,
        // and 130 lies outside the view range of 100.
        var hero = Hero("""{ "ReloadCountValue": 5, "ViewRange": 100 }""");
        var near = _bed.Monster(new Vector3(20, 0, 0));
        var far = _bed.Monster(new Vector3(0, 0, -80));
        _bed.Monster(new Vector3(0, 0, 90), """{ "CantTarget": "True" }""");
        _bed.Monster(new Vector3(130, 0, 0));
        hero.target = near;

        hero.Event("LookTarget", KVEntity.Empty);

        Assert.Same(far, hero.target);
        // The chosen monster lies towards negative Z, so the turn follows the new target and not
        // the old one on the X axis.
        Assert.True(hero.Transform.Forward.Z < -0.99f);
    }

    [Fact]
    public void AMonsterOnTheHerosSpotIsNeverTheFarthestAndTiesKeepTheFirst()
    {
        var hero = Hero("""{ "ReloadCountValue": 5, "ViewRange": 100 }""", new Vector3(10, 0, 10));
        var before = _bed.Monster(new Vector3(40, 0, 0));
        _bed.Monster(new Vector3(10, 0, 10));
        hero.target = before;

        hero.Event("LookTarget", KVEntity.Empty);
        // The old target is about 31.6 away from (10, 10) and the other monster 0, so the target
        // stays.
        Assert.Same(before, hero.target);

        // This monster and the next are both exactly 50 away from the hero; the one added first
        // must win.
        var first = _bed.Monster(new Vector3(10, 0, 60));
        _bed.Monster(new Vector3(60, 0, 10));
        hero.Event("LookTarget", KVEntity.Empty);
        Assert.Same(first, hero.target);
    }

    /// <summary>
    /// Each case breaks one condition for picking a new target: no magazine, a fixed target, or an
    /// AI type. The monster at 90 would be picked if the condition were ignored.
    /// </summary>
    [Theory]
    [InlineData("""{ "ViewRange": 100 }""")]
    [InlineData("""{ "ReloadCountValue": 5, "ViewRange": 100, "FixedTargetHandle": 1 }""")]
    [InlineData("""{ "ReloadCountValue": 5, "ViewRange": 100, "AIType": "Near" }""")]
    public void OtherHeroesKeepTheirTargetAndOnlyTurn(string json)
    {
        var hero = Hero(json);
        var aimed = _bed.Monster(new Vector3(20, 0, 0));
        _bed.Monster(new Vector3(0, 0, 90));
        hero.target = aimed;

        hero.Event("LookTarget", KVEntity.Empty);

        Assert.Same(aimed, hero.target);
        Assert.True(hero.Transform.Forward.X > 0.99f);
    }

    [Fact]
    public void AHeroFixedInPlaceDoesNotTurn()
    {
        var hero = Hero("""{ "PositionFix": "True" }""");
        // The hero starts out facing Z with its target along X, so a turn would show in Forward.Z.
        hero.Transform.LookDirection(new Vector3(0, 0, 1));
        hero.target = _bed.Monster(new Vector3(20, 0, 0));

        hero.Event("LookTarget", KVEntity.Empty);

        Assert.True(hero.Transform.Forward.Z > 0.99f);
    }

    [Fact]
    public void APiercingHiddenDaggerWithoutATargetHitsAlongTheHerosFacingSixtyLong()
    {
        var hero = Hero("""{ "HiddenDagger": "Penetrate" }""");
        // With no target set, the facing along X gives the direction. The monster at (40, 5) is
        // hit although it is a little off the line; the others lie beyond 60, to the side and
        // behind.
        hero.Transform.LookDirection(new Vector3(1, 0, 0));
        var ahead = _bed.Monster(new Vector3(40, 0, 5));
        _bed.Monster(new Vector3(70, 0, 0));
        _bed.Monster(new Vector3(0, 0, 40));
        _bed.Monster(new Vector3(-30, 0, 0));
        // BeforeAttack writes its findings into this context, which is why it starts out empty.
        var attack = Json("{}");

        hero.GameObject.GetComponent<Melee>()!.BeforeAttack(attack);

        Assert.True(attack["FakeSplash"].IsExist());
        Assert.Equal([H(ahead)], Handles(attack["Targets"]));
        Assert.Equal(40, attack["Targets"][H(ahead)]["Position"]["X"].GetDouble());
    }

    [Fact]
    public void AHiddenDaggerOfAnyOtherKindHitsEveryTargetableMonsterWithinSixty()
    {
        var hero = Hero("""{ "HiddenDagger": "True" }""");
        var a = _bed.Monster(new Vector3(40, 0, 5));
        // At 59 this monster is just inside the radius, and the one at 61 just outside. It stands
        // in another direction than the first, so facing plays no part here.
        var b = _bed.Monster(new Vector3(0, 0, -59));
        _bed.Monster(new Vector3(61, 0, 0));
        _bed.Monster(new Vector3(10, 0, 0), """{ "CantTarget": "True" }""");
        // The attack already has an entry, which must still be there beside the monsters that are
        // added.
        var attack = Json("""{ "Targets": { "Target": { "Handle": 77 } } }""");

        hero.GameObject.GetComponent<Melee>()!.BeforeAttack(attack);

        Assert.True(attack["FakeSplash"].IsExist());
        Assert.Equal(new[] { H(a), H(b), "Target" }.Order(StringComparer.Ordinal), Handles(attack["Targets"]));
    }

    [Fact]
    public void TheHiddenDaggersTargetsAreHitByTheAttackThatFollows()
    {
        var hero = Hero("""{ "HiddenDagger": "True" }""");
        // The listener reports the number of targets at the moment the event reaches it. The
        // context is sent empty, so a count of 2 shows that the dagger's monsters were filled in
        // before that.
        hero.GameObject.AddComponent<AttackListener>();
        _bed.Monster(new Vector3(10, 0, 0));
        _bed.Monster(new Vector3(20, 0, 0));

        hero.Event("Attack", Json("{}"));

        Assert.Equal(["attack:2"], Journal.Lines);
    }

    [Fact]
    public void ExecutionGivesAShotBackButNeverMoreThanTheMagazine()
    {
        var hero = Hero("""{ "ReloadCountValue": 3, "ReloadedCount": 1 }""");

        hero.Event("Execution", KVEntity.Empty);
        // One shot back makes 1 into 2, and 3 - 2 = 1 is still missing.
        Assert.Equal((2, 1), (hero.entity["ReloadedCount"].GetInt(), hero.entity["RemainReloadedCount"].GetInt()));
        hero.Event("Execution", KVEntity.Empty);
        hero.Event("Execution", KVEntity.Empty);

        // The second call fills the magazine to 3 and the third changes nothing, so neither number
        // passes its end.
        Assert.Equal((3, 0), (hero.entity["ReloadedCount"].GetInt(), hero.entity["RemainReloadedCount"].GetInt()));
    }

    /// <summary>
    /// A charge that counts gives 2 + 5 = 7, and one that does not leaves 2. The whirlwind is
    /// enough alone, while a shot needs both a Shoot value and the hero SwordMan.
    /// </summary>
    [Theory]
    [InlineData(true, null, null, 7)]
    [InlineData(false, "Models/Blade", "SwordMan", 7)]
    [InlineData(false, "Models/Blade", "Knight", 2)]
    [InlineData(false, null, "SwordMan", 2)]
    public void AKillByTheWhirlwindOrBySwordShotsChargesTheActiveAbility(bool whirlwind, string? shoot, string? heroId, int charge)
    {
        var hero = Hero("""{ "KillActiveAChargeValue": 5, "CurrentActiveACharge": 2 }""");
        // The bind name has to be set before BindActions, and the actions bound before the
        // whirlwind can be looked up by its tag.
        hero.entity[UnitKeys.UnitBind] = "Blade";
        hero.BindActions();
        if (whirlwind)
            hero.ChangeAction(hero.GetActionEntityByTag("WHIRLWIND")!);
        var kill = KVEntity.Empty;
        kill["Shoot"] = shoot;
        kill["HeroID"] = heroId;

        hero.Event("KillMonster", kill);

        Assert.Equal(charge, hero.entity["CurrentActiveACharge"].GetInt());
    }

    [Fact]
    public void EveryKillSelfBuffHearsTheKill()
    {
        var hero = Hero("""{ "SelfBuffs": { "Rage": { "BuffCondition": "Kill" }, "Calm": { "BuffCondition": "Idle" }, "Fury": { "BuffCondition": "Kill" } } }""");

        hero.Event("KillMonster", Json("""{ "Handle": 4 }"""));

        // Two of the three buffs have the condition Kill, so two lines are expected and Calm stays
        // silent. Each line shows the Kill flag and the handle 4 passed on from the kill.
        Assert.Equal(["selfbuff:True:4", "selfbuff:True:4"], Journal.Lines);
    }

    [Fact]
    public void TheRampageAddsItsBuffInTheSingleOrThePlainForm()
    {
        using var log = LogCapture.Start();
        // The first hero has CorruptionSingleDamageRate and gets the single form; the second lacks
        // it and gets the plain one.
        var single = Hero("""{ "CorruptionSingleDamageRate": 30, "ActiveCountValue": 4, "MultiAttackRatio": 25 }""");
        var plain = Hero("""{ "ActiveCountValue": 5, "ActiveAbility": { "Icon": "Icons/Rage" } }""");

        single.Event("Corruption", KVEntity.Empty);
        plain.Event("Corruption", KVEntity.Empty);

        var one = single.entity["Buffs"]["CorruptionSingle"];
        // The count comes from ActiveCountValue, and the ratio is copied under its own name.
        Assert.Equal((4, 25), (one["Count"].GetInt(), one["MultiAttackRatio"].GetInt()));
        Assert.Equal("CorruptionSingle", one["Buff"].ToString());
        var rage = plain.entity["Buffs"]["Corruption"];
        Assert.Equal(2, rage["Duration"].GetDouble(), 9);
        Assert.Equal("Icons/Rage", rage["Icon"].ToString());
        // The plain form also writes its duration of 2 back to the hero's ActiveAbility, the entry
        // its icon was taken from.
        Assert.Equal(2, plain.entity["ActiveAbility"]["Duration"].GetDouble(), 9);
    }

    /// <summary>Journals the self-buff events its hero hears.</summary>
    public sealed class SelfBuffLog : UnitComponent
    {
        public void SelfBuff(KVEntity context) => Journal.Add($"selfbuff:{context["Kill"]}:{context["Handle"]}");
    }

    /// <summary>Journals how many targets the "Attack" event carries when it arrives.</summary>
    public sealed class AttackListener : UnitComponent
    {
        public void Attack(KVEntity context) => Journal.Add("attack:" + context["Targets"].Count());
    }
}
