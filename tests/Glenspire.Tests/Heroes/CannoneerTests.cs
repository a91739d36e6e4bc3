/*
 * Tests the Cannoneer together with the cannon it summons: where the hero stands relative to the
 * cannon, how its active skill is handed over, and how CarpetFire turns into shells. The hero is
 * made through UnitFactory from test data, and its cannon is then found through the Cannoneer
 * component. Several tests first set the stage's Start flag in the global session, so that setup
 * has to come before stepping.
 */
using System.Numerics;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Heroes.Cannoneer;
using Glenspire.Tests.Battle.World;

namespace Glenspire.Tests.Heroes;

public sealed class CannoneerTests : IDisposable
{
    /// <summary>
    /// In both unit binds MassedFire and Attack play the same clip, so the tests tell the two apart
    /// by the action's Tag and not by its animation.
    /// </summary>
    private const string Data = """
        {
          "GlobalVariable": { "AttackPerATKSpeed": 100, "ATKSpeedSetting": { "Pow": 0.5 }, "NormalToHugeNumber": 1, "TopOffsetBase": 30 },
          "UnitBinds": {
            "Cannoneer": { "Actions": { "Idle": "Gunner_Idle", "Move": "Gunner_Move", "Attack": "Gunner_Attack", "MassedFire": "Gunner_Attack" } },
            "Summons_Cannon": { "Actions": { "Idle": "Cannon_Idle", "Move": "Cannon_Move", "Attack": "Cannon_Fire", "MassedFire": "Cannon_Fire" } }
          },
          "Actions": {
            "Gunner_Idle": { "Length": 6000 }, "Gunner_Move": { "Length": 6000, "Move": "True" }, "Gunner_Attack": { "Length": 30 },
            "Cannon_Idle": { "Length": 6000 }, "Cannon_Move": { "Length": 6000, "Move": "True" }, "Cannon_Fire": { "Length": 30, "PlayToEnd": "True", "LoopStart": 0, "LoopEnd": 28 }
          },
          "Summons": { "Cannon": { "UnitBind": "Summons_Cannon", "BattleAI": "Cannon", "AttackByOwner": "True", "DeployEffect": "Off", "UndeployEffect": "Off" } }
        }
        """;

    private readonly HeroBed _bed = new(Data);

    public CannoneerTests()
    {
        var runtime = _bed.Attack.Bed.Runtime;
        // An empty builder is enough: the name only has to resolve to a template when the aura is
        // requested.
        runtime.Templates.Register("Effects/cannon_Aura", _ => { });
    }

    public void Dispose()
    {
        // The factory's world is static and outlives this instance, so it is cleared to keep a
        // later test from adding units to a disposed bed.
        UnitFactory.World = null;
        _bed.Dispose();
    }

    /// <summary>
    /// The extra text is spliced in behind ATKSpeed, so it must be empty or begin with a comma. Its
    /// keys and the event recorder are put on the hero before it joins the world, so they are there
    /// when its first step runs.
    /// </summary>
    private Unit Cannoneer(string extra = "")
    {
        FactoryFixture.HeroView("Cannoneer", """{ "HeroID": "Cannoneer", "UnitBind": "Cannoneer", "SummonCountValue": 3 }""");
        var hero = UnitFactory.MakeHeroUnit("Cannoneer", new Vector3(100, 0, 0), false);
        foreach (var key in HeroBed.Json($$"""{ "ATKSpeed": 100 {{extra}} }"""))
            hero.entity[key.ID!] = key;
        hero.GameObject.AddComponent<HeroEvents>();
        _bed.World.AddUnit(hero);
        return hero;
    }

    private static Unit CannonOf(Unit hero) => hero.GameObject.GetComponent<Cannoneer>()!.FindCannon()!;

    [Fact]
    public void ACannoneerWhoseDataSaysThreeStillGetsOneCannonOnItsOwnSpot()
    {
        var hero = Cannoneer();

        var cannon = CannonOf(hero);
        Assert.Single(hero.entity["Summons"]);
        // The view asks for 3 summons, and the hero's own value is expected to be forced down to
        // 1.
        Assert.Equal(1, hero.entity["SummonCountValue"].GetInt());
        Assert.NotNull(cannon.GameObject.GetComponent<Cannon>());
        Assert.Equal(new Vector3(100, 0, 0), cannon.position);
    }

    [Fact]
    public void WithoutATargetTheCannoneerStandsTwentyBehindTheCannonsFacing()
    {
        var hero = Cannoneer();
        var cannon = CannonOf(hero);
        // The cannon faces +Z, so twenty behind it is (100, 0, -20).
        cannon.Transform.LookDirection(new Vector3(0, 0, 1));

        _bed.Step();

        Assert.Equal(cannon.position + new Vector3(0, 0, -20), hero.dest);
    }

    [Fact]
    public void WithATargetItStandsPastTheCannonOnTheTargetsLineAndMovesOnlyWhenThatPointDriftsOverFive()
    {
        KVGame.session["Stage"]["Start"] = true;
        var hero = Cannoneer();
        var cannon = CannonOf(hero);
        var monster = _bed.Monster(new Vector3(100, 0, 200));
        hero.target = monster;

        _bed.Step();
        // The spot lies on the line from the target through the cannon, 20 past it: the target is
        // straight ahead on +Z, which gives Z -20.
        Assert.Equal(new Vector3(100, 0, -20), hero.dest);

        // Shifting the target by 10 moves the ideal spot to about (99, 0, -19.98). That is a drift
        // of about 1, under the limit of 5, so the old destination is kept.
        monster.position = new Vector3(110, 0, 200);
        _bed.Step();
        Assert.Equal(new Vector3(100, 0, -20), hero.dest);

        // Now the ideal spot is about (85.9, 0, -14.1), some 15 away from the old one, so the hero
        // gets a new destination.
        monster.position = new Vector3(200, 0, 100);
        _bed.Step();
        var expected = cannon.position + 20 * Vector3.Normalize(new Vector3(-100, 0, -100));
        Assert.Equal(expected.X, hero.dest.X, 3);
        Assert.Equal(expected.Z, hero.dest.Z, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheActiveSkillGoesToTheCannonAndWithZeroRangeItPlaysItsCannonCountOfTimes(bool zeroRange)
    {
        var hero = Cannoneer($$""", "ActiveAAction": "MassedFire", "CannonCountValue": 4, "ActiveAbility": { "Name": "STR_Chat_MassedFire" } {{(zeroRange ? ", \"ZeroRangeAttackATKRate\": 300" : "")}}""");
        var cannon = CannonOf(hero);
        var monster = _bed.Monster(new Vector3(100, 0, 200));
        hero.target = monster;
        hero.entity["ActionOverride"]["NeedActiveAbility"] = true;
        KVGame.session["Stage"]["Start"] = true;
        hero.entity["OldHolding"] = hero.entity["Holding"];

        _bed.Step();
        // The override is cleared after one step so that the skill is not requested again, which
        // would blur how long this single cast lasts.
        hero.entity["ActionOverride"] = false;
        Assert.Equal("MASSEDFIRE", cannon.currAction["Tag"].ToString());
        Assert.Same(monster, cannon.target);
        Assert.Contains(HeroEvents.Of(hero).Of("SkillChat"), c => c["Name"].ToString() == "STR_Chat_MassedFire");
        _bed.Step();
        Assert.True(hero.entity["CantAttack"]);

        _bed.Step(11);
        // Thirteen steps after the cast a single play is over, while the zero-range variant is
        // still repeating its CannonCountValue of 4. Twenty steps later that one has ended too.
        Assert.Equal(zeroRange, cannon.currAction["Tag"].ToString() == "MASSEDFIRE");
        _bed.Step(20);
        Assert.NotEqual("MASSEDFIRE", cannon.currAction["Tag"].ToString());
    }

    [Theory]
    [InlineData(0, 40, 0)]
    [InlineData(12, 0, 12)]
    [InlineData(30, 35, 30)]
    public void CarpetFireRainsItsShellsOnTheSquareAroundThePoint(int count, double range, int shells)
    {
        var hero = Cannoneer($$""", "CarpetFireRatioValue": 10, "CarpetFireCountValue": {{count}}, "CarpetFireRangeValue": {{range}}, "Splash": 20""");
        var cannon = CannonOf(hero);
        // The shells are raised as Attack events on the cannon, not on the hero, so the cannon
        // needs a recorder of its own.
        cannon.GameObject.AddComponent<HeroEvents>();
        var fire = KVEntity.Empty;
        var p = new Vector3(50, 0, 80);
        KVVectorMath.MakeXYZToEntity(fire["TargetPosition"], p);
        fire["DamageRate"] = 1.5;
        fire["CriticalATK"] = 7;

        cannon.Event("CarpetFire", fire);

        var fired = HeroEvents.Of(cannon).Of("Attack").ToList();
        Assert.Equal(shells, fired.Count);
        int r = (int)range;
        foreach (var shell in fired)
        {
            var ground = KVVectorMath.ExtractEntityXYZ(shell["Targets"]["0"]["Position"]);
            var start = KVVectorMath.ExtractEntityXYZ(shell["StartPosition"]);
            // The offsets run from -r to r - 1, so a range of 35 gives -35 to 34. Max keeps the
            // upper bound at 0 when the range is 0, where r - 1 would fall below the lower bound.
            Assert.InRange(p.X - ground.X, -r, Math.Max(0, r - 1));
            Assert.InRange(p.Z - ground.Z, -r, Math.Max(0, r - 1));
            Assert.InRange(start.Y - ground.Y, 500, 3499);
            Assert.Equal(ground.X, start.X);
            Assert.True(shell["CarpetFire"]);
            Assert.Equal(1.5, shell["DamageRate"].GetDouble());
            Assert.Equal(7, shell["CriticalATK"].GetDouble());
            // Splash was set on the hero and not on the event, so the shell takes it from the
            // owner, whereas the damage rate and critical value come from the event.
            Assert.Equal(20, shell["Splash"].GetDouble());
            if (r == 0)
                Assert.Equal(p, ground);
        }
    }

    [Fact]
    public void ACannonWithoutAnOwnerOrAnOwnerWithoutCarpetFireIgnoresIt()
    {
        var hero = Cannoneer();
        var cannon = CannonOf(hero);
        cannon.GameObject.AddComponent<HeroEvents>();
        var fire = KVEntity.Empty;
        KVVectorMath.MakeXYZToEntity(fire["TargetPosition"], Vector3.Zero);

        // The owner is present here but has no CarpetFire values.
        cannon.Event("CarpetFire", fire);
        // Now the owner link is cut while the hero does get its values, so the missing owner is
        // the one thing left to stop the shells.
        cannon.entity["OwnerHandle"] = false;
        hero.entity["CarpetFireRatioValue"] = 100;
        hero.entity["CarpetFireCountValue"] = 3;
        cannon.Event("CarpetFire", fire);

        Assert.Empty(HeroEvents.Of(cannon).Of("Attack"));
    }

    [Fact]
    public void ACannoneerThatLostItsCannonSkipsItsStepInsteadOfFailing()
    {
        KVGame.session["Stage"]["Start"] = true;
        var hero = Cannoneer();
        var cannon = CannonOf(hero);
        hero.target = _bed.Monster(new Vector3(100, 0, 50));

        // Removing the cannon after the target is set leaves the hero with a started stage and a
        // target but nothing to hand the attack to. Its steps must then pass without an exception
        // and without an OnAttack event.
        _bed.World.RemoveUnit(cannon);
        _bed.Step(3);

        Assert.Null(hero.GameObject.GetComponent<Cannoneer>()!.FindCannon());
        Assert.Empty(HeroEvents.Of(hero).Of("OnAttack"));
    }
}
