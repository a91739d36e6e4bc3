using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Testing;
using Glenspire.Tests.Battle.Attack;

namespace Glenspire.Tests.Battle.World;

/// <summary>Records the skill chats and carpet fire orders a unit gets.</summary>
public sealed class CarpetFireRecorder : UnitComponent
{
    public void SkillChat(KVEntity context) => Journal.Add("chat:" + context["Name"]);

    public void CarpetFire(KVEntity context)
    {
        var at = context["TargetPosition"];
        Journal.Add("carpet:" + at[UnitKeys.X] + "," + at[UnitKeys.Y] + "," + at[UnitKeys.Z] + ":" + context["DamageRate"] + ":" + context["CriticalATK"]);
    }
}

public sealed class AttackByOwnerTests : IDisposable
{
    private readonly FactoryFixture _f = new();

    // Shots land where they aim as soon as they leave.
    public AttackByOwnerTests() => AttackUtil.ShotFactory = new ShotRecorder { Arrive = true };

    public void Dispose() => _f.Dispose();

    private Unit Owner(string extra) =>
        _f.StartUnit($$"""{ "Tag": "Hero", "HeroID": "Cannoneer", "ViewRange": 100, "CannonCountValue": 5, "AADurationValue": 0.7, "ActiveAATKRate": 200 {{extra}} }""");

    private Unit Cannon(Unit owner, bool massedFire)
    {
        var cannon = UnitFactory.MakeSummonUnit("Cannon", owner);
        cannon.Event("SetOwner", owner.entity);
        _f.World.AddUnit(cannon);
        if (massedFire)
            cannon.ChangeAction(cannon.GetActionEntityByTag("MASSEDFIRE")!);
        return cannon;
    }

    private Unit Monster(Vector3 at)
    {
        var monster = _f.StartUnit("""{ "Tag": "Monster" }""", typeof(SummonRecorder));
        monster.position = at;
        return monster;
    }

    [Fact]
    public void MassedFireSpreadsTheCannonCountOverTheTargetsFoundInTurn()
    {
        var owner = Owner("");
        var cannon = Cannon(owner, massedFire: true);
        _f.SkipHandlesTo(12);
        Monster(new Vector3(10, 0, 0));
        _f.SkipHandlesTo(15);
        Monster(new Vector3(10, 0, 5));
        var context = KVEntity.Empty;

        cannon.GetComponent<AttackByOwner>()!.Attack(context);

        var targets = context[SummonKeys.Targets];
        Assert.Equal(["12", "15", "122", "153", "124"], targets.Select(t => t.ID!));
        Assert.Equal([0, 1, 2, 3, 4], targets.Select(t => t["TargetIndex"].GetInt()));
        Assert.Equal([12, 15, 12, 15, 12], targets.Select(t => t[UnitKeys.Handle].GetInt()));
        Assert.Equal(0.7, context["ShootTimeAdd"].GetDouble(), 6);
        Assert.Equal(2, context[SummonKeys.DamageRate].GetDouble(), 6);
        Assert.Equal("SpeedChange", context["TargetBuff"]["CannonSlowReduceRate"]["TargetBuff"].ToString());
        Assert.Equal("Models/CannonBall", context["Shoot"].ToString());
        Assert.Equal(5, Journal.Lines.Count(l => l.StartsWith("hit:", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheZeroRangeBurstFiresEightStraightShotsBesideTheAttack()
    {
        var owner = Owner(""", "ZeroRangeAttackATKRate": 150, "MinRange": 40""");
        var cannon = Cannon(owner, massedFire: true);
        Monster(new Vector3(10, 0, 0));
        var context = KVEntity.Empty;

        cannon.GetComponent<AttackByOwner>()!.Attack(context);

        var shots = WorldUtil.UnitQuerys(_f.World.ByTag("Missile"));
        Assert.Equal(8, shots.Count);
        Assert.All(shots, s => Assert.Equal(450, s.entity["ShootSpeed"].GetInt()));
        Assert.Equal(-40, shots[0].entity["Context"]["TargetPosition"][UnitKeys.X].GetDouble(), 3);
        Assert.Equal(28.68, shots[4].entity["Context"]["TargetPosition"][UnitKeys.Z].GetDouble(), 2);
        Assert.Equal("Straight", context["ShootType"].ToString());
        Assert.Equal(450, context["ShootSpeed"].GetInt());
        Assert.False(context.IsExistChild("ShootTime"));
        Assert.Equal(3, context[SummonKeys.DamageRate].GetDouble(), 6);
        Assert.Single(context[SummonKeys.Targets]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThePowerCannonRollNeverHappensOnCarpetFire(bool carpet)
    {
        var owner = Owner(""", "PowerCannonValue": 100, "MassedFirePowerCannonRatioUpValue": 5, "PowerCannonATKRate": 300, "CriticalATK": 10, "PowerCannonCriticalATKRate": 200""");
        var cannon = Cannon(owner, massedFire: false);
        var context = KVEntity.Empty;
        if (carpet)
            context["CarpetFire"] = true;

        cannon.GetComponent<AttackByOwner>()!.Attack(context);

        Assert.Equal(!carpet, context.IsExistChild("PowerCannon"));
        Assert.Equal(carpet ? 1 : 3, context[SummonKeys.DamageRate].GetDouble(), 6);
        Assert.Equal(carpet ? 0 : 5, cannon.entity["MassedFirePowerCannonRatioValue"].GetInt());
        if (!carpet)
            Assert.Equal(20, context["CriticalATK"].GetDouble(), 6);
    }

    [Fact]
    public void APowerCannonOfAnOwnerWithoutCriticalDamageRaisesTheDefaultDoubleDamage()
    {
        var owner = Owner(""", "PowerCannonValue": 100, "PowerCannonCriticalATKRate": 200""");
        var cannon = Cannon(owner, massedFire: false);
        var context = KVEntity.Empty;

        cannon.GetComponent<AttackByOwner>()!.Attack(context);

        Assert.True(context.IsExistChild("PowerCannon"));
        Assert.Equal(400, context["CriticalATK"].GetDouble(), 6);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void APowerCannonWithATargetMayTurnIntoCarpetFire(bool hasTarget, bool fires)
    {
        var owner = Owner(""", "PowerCannonValue": 100, "CarpetFireRatioValue": 100, "CarpetFireATKRate": 50, "CriticalATK": 10""");
        owner.GameObject.AddComponent<CarpetFireRecorder>();
        var cannon = Cannon(owner, massedFire: false);
        cannon.GameObject.AddComponent<CarpetFireRecorder>();
        var monster = Monster(new Vector3(10, 0, 4));
        if (hasTarget)
            cannon.target = monster;
        Journal.Clear();

        cannon.GetComponent<AttackByOwner>()!.Attack(KVEntity.Empty);

        var fired = Journal.Lines.Where(l => !l.StartsWith("hit:", StringComparison.Ordinal)).ToList();
        Assert.Equal(fires ? ["chat:STR_RelicTraits_Cannoneer01_Name", "carpet:10,0,4:0.5:10"] : [], fired);
    }

    [Fact]
    public void TheSummonFollowsItsOwnerAndAttacksFasterByTheSummonSpeedRate()
    {
        var owner = Owner(""", "ATKSpeed": 2, "SummonATKSpeedRate": 150, "ChangeHoldingHandle": 9""");
        var cannon = Cannon(owner, massedFire: false);
        cannon.entity["ATKDelay"] = 1;

        _f.Bed.Step();

        Assert.Equal(100, cannon.entity[SummonKeys.ViewRange].GetInt());
        Assert.Equal(9, cannon.entity[UnitKeys.ChangeHoldingHandle].GetInt());
        Assert.Equal(0.9, cannon.entity["ATKDelay"].GetDouble(), 5);
        Assert.Equal(owner.entity[UnitKeys.Handle].GetInt(), cannon.entity[SummonKeys.OwnerHandle].GetInt());
        Assert.DoesNotContain(cannon, WorldUtil.GetSummons(_f.World));
    }

    [Theory]
    [InlineData(false, "1")]
    [InlineData(true, "0.5")]
    public void ASummonsEndShotHitsInItsOwnersNameWithTheSummonAndEndShotFactors(bool noSummon, string damageRate)
    {
        var owner = Owner(""", "SummonEndShootDamageRate": 50, "SummonATKRate": 200""");
        var cannon = Cannon(owner, massedFire: false);
        if (noSummon)
            cannon.entity["NoSummon"] = true;
        var monster = Monster(new Vector3(30, 0, 0));
        _f.Bed.Step();
        Journal.Clear();

        cannon.Event("SummonEndShoot", KVEntity.Empty);

        Assert.Equal(["hit:" + monster.entity[UnitKeys.Handle] + ":" + damageRate], Journal.Lines);
        Assert.Same(monster, cannon.target);
    }

    [Fact]
    public void ASummonWhoseOwnerIsGoneDoesNothingAndSaysSoOnce()
    {
        var owner = Owner("");
        var cannon = Cannon(owner, massedFire: false);
        Monster(Vector3.Zero);
        _f.World.RemoveUnit(owner);
        using var log = LogCapture.Start();
        Journal.Clear();

        _f.Bed.Step(3);
        cannon.GetComponent<AttackByOwner>()!.Attack(KVEntity.Empty);

        Assert.Single(log.Warnings);
        Assert.Empty(Journal.Lines);
    }
}
