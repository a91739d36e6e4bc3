/*
 * Drives the super robot's component on a unit made by hand in a fresh TinkerBed, with xUnit
 * building the class anew for each case. Robot creates the unit and then writes the keys that tie
 * it to the bed's holding and Tinker. The chase and attack tests set "ATKDelay", call Frame for a
 * single OnUpdate and read the outcome from the entity, target and dest. The raid test needs no
 * frame, and the aura test steps the whole bed instead.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Heroes.Tinker;

namespace Glenspire.Tests.Heroes.Tinker;

/// <summary>The super robot: it chases what comes near the Tinker's holding, strikes through the override, marks and splashes.</summary>
public sealed class SuperRobotTests : IDisposable
{
    private readonly TinkerBed _t = new();

    public void Dispose() => _t.Dispose();

    private Unit Robot(string json = "{}", Vector3? at = null)
    {
        var robot = _t.Bed.Hero("Tinker", json, at ?? new Vector3(10, 0, 0), typeof(TurretSuperRobot));
        var e = robot.entity;
        e["Tag"] = "Summon";
        e["BattleAI"] = "TurretSuperRobot";
        // The stat engine's range rule makes the view range the tower range.
        e["TowerRangeValue"] = 50;
        // Ties the robot to the holding at the origin. The chase measures from there and not from
        // the robot, which is why the tests can place the two far apart.
        e["ParentHandle"] = _t.Holding.entity["Handle"];
        e["HeroHandle"] = _t.E["Handle"];
        return robot;
    }

    /// <summary>
    /// Calls the component directly, so the bed's clock does not advance and "ATKDelay" is judged
    /// exactly as the test wrote it.
    /// </summary>
    private static void Frame(Unit robot) => robot.GameObject.GetComponent<TurretSuperRobot>()!.OnUpdate();

    [Theory]
    [InlineData(0.0, false)]
    [InlineData(0.5, false)]
    [InlineData(-0.1, true)]
    public void TheRobotStepsAtTheMonsterNearestTheHoldingOnlyOnceItsDelayHasRunBelowZero(double delay, bool strikes)
    {
        var robot = Robot();
        var monster = _t.Monster(new Vector3(10, 0, 30));
        robot.entity["ATKDelay"] = delay;

        Frame(robot);

        Assert.Equal(strikes, EntityRead.Has(robot.entity["ActionOverride"], "CanAttack"));
        if (strikes)
        {
            Assert.Same(monster, robot.target);
            // The step goes 4 along z toward the monster at z 30, not onto the monster itself.
            Assert.Equal(new Vector3(10, 0, 4), robot.dest);
        }
    }

    [Fact]
    public void AnUntargetableMonsterOrOneBeyondTheViewOfTheHoldingIsNeverChased()
    {
        var robot = Robot(at: new Vector3(60, 0, 0));
        robot.entity["ATKDelay"] = -1;
        _t.Monster(new Vector3(20, 0, 0), """{ "HP": 100, "CantTarget": "True" }""");
        // Only 2 from the robot but 62 from the holding, so it lies beyond the range of 50. The
        // monster before it is within range at 20 and is ruled out by "CantTarget" alone.
        _t.Monster(new Vector3(62, 0, 0));

        Frame(robot);

        Assert.False(EntityRead.Has(robot.entity, "ActionOverride"));
        Assert.Null(robot.target);
    }

    [Fact]
    public void AfterItsAttackTheOverrideGoesAndTheDelayComesFromTheAttackSpeed()
    {
        var robot = Robot("""{ "ATKSpeed": 50, "ATKSpeedBase": 100, "SuperRobotDamageRate": 130, "SuperRobotDamageDurationValue": 3, "SuperRobotSplash": 12 }""");
        _t.Monster(new Vector3(10, 0, 30));
        robot.entity["ATKDelay"] = -1;
        Frame(robot);

        robot.Event("Attack", KVEntity.Empty);

        var e = robot.entity;
        Assert.False(EntityRead.Has(e, "ActionOverride"));
        // ATKSpeed 50 against a base of 100 gives a delay of 2, and the frame count holds the same
        // wait at 60 per unit: 2 x 60 = 120.
        Assert.Equal(2, e["ATKDelay"].GetDouble(), 6);
        Assert.Equal(120, e["ATKDelayFrame"].GetDouble(), 6);
        var mark = e["TargetBuff"]["SuperRobotDamageRateUp"];
        Assert.Equal("DamageRateUp", mark["TargetBuff"].ToString());
        Assert.Equal(130, mark["BuffDamageRate"].GetDouble());
        Assert.Equal(3, mark["Duration"].GetDouble());
        Assert.Equal(12, e["Splash"].GetDouble());
    }

    [Theory]
    [InlineData("ClanRaid", "RaidUnit")]
    [InlineData("NormalGame", "Unit")]
    public void InTheClanRaidTheRobotTakesItsRaidType(string mode, string type)
    {
        // Must come after the bed, whose constructor sets "NormalGame", and before Robot, because
        // the type is already expected without a frame having run.
        KVGame.session["PlayMode"]["Mode"] = mode;

        var robot = Robot("""{ "ClanRaidType": "RaidUnit" }""");

        Assert.Equal(type, robot.entity["Type"].ToString());
        Assert.Equal("SuperRobot", robot.entity["TurretMode"].ToString());
    }

    [Fact]
    public void WithoutItsAuraRowsTheRobotShowsNoAuraAndGivesNoAuraBuff()
    {
        // Ally and monster stand 2 and 4 from the robot, well inside the range of 40, so distance
        // cannot explain the missing buffs. The row is learned but at level 0.
        var robot = Robot("""{ "TowerRange": 40, "Abilities": { "Tinker08": { "Learned": "True", "Level": 0, "BuffATKRate": 120 } } }""");
        var ally = _t.Bed.Hero("Archer", """{ "ATKRate": 100 }""", new Vector3(12, 0, 0));
        var monster = _t.Monster(new Vector3(14, 0, 0));
        _t.Step(2);

        Assert.False(EntityRead.Has(robot.entity, "RangeBuffs"));
        Assert.False(EntityRead.Has(ally.entity, "Buffs") && ally.entity["Buffs"].Count() > 0);
        Assert.False(EntityRead.Has(monster.entity["Buffs"], "Awaken_Tinker_SlowTurret1" + robot.entity["Handle"].ToString()));
    }
}
