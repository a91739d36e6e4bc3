/*
 * Checks the skills that protect living monsters: self-healing, shields, shells, guardians,
 * immunity to debuffs or slowing, and invisibility. A test spawns a monster in a MonsterBed,
 * brings on the trigger by setting its HP or hitting it, steps the bed and reads the monster's
 * entity. Several tests then repeat the trigger, since many of these skills work once per life.
 * Skill locks come in two forms: a LockSkill entry set beforehand, and the bed's paladin, who sets
 * one at the moment the skill is checked.
 */
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Monsters;
using Glenspire.Tests.Battle.Attack;
using Glenspire.Tests.Play.Stages;

namespace Glenspire.Tests.Play.Monsters;

public sealed class DefenceSkillTests : IDisposable
{
    private readonly MonsterBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// A buff that is missing reads as false, so the result can be used directly in Assert.True and
    /// Assert.False.
    /// </summary>
    private static KVEntity Buff(Unit unit, string id) => unit.entity["Buffs"][id];

    [Fact]
    public void SelfHealStartsBelowAFifthHealsEverySecondLastsTenSecondsAfterTheLastLowFrameAndComesOnce()
    {
        // 199 is just below a fifth of the 1000 maximum HP.
        var healer = _bed.Spawn("Healer", path: "Long", hp: 199);
        var e = healer.entity;

        _bed.Step();
        var buff = Buff(healer, "SelfHealToMaxHP");
        Assert.True(buff);
        Assert.Equal(100, buff["HealValue"].GetDouble());
        Assert.Equal("STR_Chat_SelfHeal", e["SkillChat"].ToString());
        Assert.Equal(199, e["HP"].GetDouble());

        // The first heal comes about a second after the buff starts, and one heal of 100 lifts the
        // HP from 199 to 299, above the limit, so the buff is not renewed after that.
        int lowFrames = _bed.StepUntil(() => e["HP"].GetDouble() > 199, 40);
        Assert.Equal(299, e["HP"].GetDouble());
        Assert.InRange(lowFrames * _bed.FrameTime, 0.95, 1.1);
        // The last renewal was the frame of the heal; the buff runs out 10 seconds after it.
        _bed.Step((int)(9.8 / _bed.FrameTime));
        Assert.True(Buff(healer, "SelfHealToMaxHP"));
        _bed.Step((int)(0.4 / _bed.FrameTime));
        Assert.False(Buff(healer, "SelfHealToMaxHP"));
        // Seven more heals make 999, so the eighth has to be cut off at the maximum of 1000.
        Assert.Equal(1000, e["HP"].GetDouble());
        Assert.True(e["SelfHealDone"]);

        // 100 HP would trigger the heal again, but SelfHealDone now bars it for the rest of this
        // life.
        e["HP"] = 100;
        _bed.Step(5);
        Assert.False(Buff(healer, "SelfHealToMaxHP"));
        Assert.Equal(100, e["HP"].GetDouble());
    }

    [Fact]
    public void WhileTheHPStaysLowTheHealIsRenewedEveryFrame()
    {
        var healer = _bed.Spawn("Healer", path: "Long", hp: 150);

        for (int i = 0; i < 300; i++)
        {
            // Undoing every heal keeps the monster below the limit. The buff then stays at nearly
            // its full 10 seconds instead of running down, and SelfHealDone is not set because the
            // buff has not ended.
            healer.entity["HP"] = 150;
            _bed.Step();
        }

        Assert.InRange(Buff(healer, "SelfHealToMaxHP")["Duration"].GetDouble(), 9.9, 10);
        Assert.False(healer.entity["SelfHealDone"]);
    }

    [Theory]
    [InlineData("CantHeal")]
    [InlineData("Locked")]
    [InlineData("LockedByTheCheck")]
    public void NoHealWhileHealingIsBarredOrTheSkillIsLocked(string bar)
    {
        var locker = _bed.Paladin(armed: bar == "LockedByTheCheck");
        var healer = _bed.Spawn("Healer", path: "Long", hp: 150);
        if (bar == "CantHeal")
            healer.entity["CantHeal"]["Curse"] = true;
        if (bar == "Locked")
            healer.entity["LockSkill"]["Stun"] = true;

        _bed.Step(60);

        Assert.Equal(150, healer.entity["HP"].GetDouble());
        // Barred healing still lets the buff start and only its heals do nothing, whereas either
        // kind of lock keeps the buff away altogether.
        Assert.Equal(bar == "CantHeal", (bool)Buff(healer, "SelfHealToMaxHP"));
        // Min folds however many checks took place into 1. A lock that is already set stops the
        // skill before the paladin is asked, hence 0 for that row.
        Assert.Equal(bar == "Locked" ? 0 : 1, Math.Min(1, locker.Checks));
    }

    /// <summary>
    /// The limit is strict: exactly 300 of 1000 raises nothing.
    /// </summary>
    [Theory]
    [InlineData(300, false)]
    [InlineData(299, true)]
    public void AShieldOfHalfTheMaxHPGoesUpBelowThirtyPercent(double hp, bool raised)
    {
        var guard = _bed.Spawn("Guard", hp: hp);

        _bed.Step();

        Assert.Equal(raised, (bool)guard.entity["CurrentShield"]);
        if (!raised)
            return;
        Assert.Equal(500, guard.entity["CurrentShield"].GetDouble());
        Assert.Equal(500, guard.entity["MaxShield"].GetDouble());
        Assert.Equal("STR_Chat_Shield", guard.entity["SkillChat"].ToString());
        Assert.Equal("Icons/Guard", guard.entity["SkillIcon"].ToString());
    }

    [Fact]
    public void TheShieldTakesHitsWholeSlowsTheMonsterAndComesOncePerLife()
    {
        var guard = _bed.Spawn("Guard", hp: 299);
        var e = guard.entity;
        _bed.Step();
        // The guard walks at 20 and the shield slows it to 60 %, which is 12.
        Assert.Equal(20 * 0.6, guard.MoveSpeedNow(), 3);

        MonsterBed.Hit(guard, 200);
        Assert.Equal(299, e["HP"].GetDouble());
        Assert.Equal(300, e["CurrentShield"].GetDouble());
        // Only 300 of the shield is left, yet the other 100 of this hit does not reach the HP: the
        // hit that breaks a shield is taken whole.
        MonsterBed.Hit(guard, 400);

        Assert.Equal(299, e["HP"].GetDouble());
        Assert.False(e["CurrentShield"]);
        Assert.Equal(20, guard.MoveSpeedNow(), 3);
        // Low HP once more, but the shield has been used in this life. MaxShield keeps its 500
        // after the shield is gone.
        e["HP"] = 100;
        _bed.Step(5);
        Assert.False(e["CurrentShield"]);
        Assert.Equal(500, e["MaxShield"].GetDouble());
    }

    [Fact]
    public void ALockedShieldMonsterRaisesNoShield()
    {
        _bed.Paladin();
        var guard = _bed.Spawn("Guard", hp: 100);

        _bed.Step(5);

        Assert.False(guard.entity["CurrentShield"]);
        Assert.False(guard.entity["MaxShield"]);
        // The lock is found under the paladin's key, so the skill was checked and refused and did
        // not merely miss its trigger.
        Assert.True(guard.entity["LockSkill"]["Paladin"]);
    }

    [Fact]
    public void AShellMonsterAtFullHPDoesNothingAndTheFirstDamageClosesTheShell()
    {
        var turtle = _bed.Spawn("Turtle");
        _bed.Step(5);
        Assert.False(turtle.entity["MaxShield"]);

        // A single point of damage is enough, since the shell needs only HP below the maximum.
        MonsterBed.Hit(turtle, 1);
        _bed.Step();

        var e = turtle.entity;
        Assert.Equal(999, e["HP"].GetDouble());
        // The shell holds five times the maximum HP. While it is closed the monster stands still
        // and its body is hidden behind the attached Custom model.
        Assert.Equal(5000, e["CurrentShield"].GetDouble());
        Assert.Equal(0f, turtle.MoveSpeedNow());
        Assert.False(turtle.Show);
        Assert.True(turtle.IsAttached("Custom"));
        Assert.Equal("STR_Chat_ShieldInShell", e["SkillChat"].ToString());
    }

    [Theory]
    [InlineData("time")]
    [InlineData("time, game paused")]
    [InlineData("broken")]
    public void TheShellOpensForGoodAfterFiveSecondsOfSystemTimeOrOnceUsedUp(string how)
    {
        var turtle = _bed.Spawn("Turtle");
        var e = turtle.entity;
        MonsterBed.Hit(turtle, 1);
        _bed.Step();
        // With the game clock stopped the shell must still open on time, because its five seconds
        // run on system time.
        if (how.Contains("paused", StringComparison.Ordinal))
            KVTime.Get(KVTime.Game).Pause("Test");

        if (how == "broken")
        {
            // 4999 of 5000 leaves one point, which still holds the shell closed; the next hit of 1
            // uses it up.
            MonsterBed.Hit(turtle, 4999);
            Assert.True(e["CurrentShield"]);
            MonsterBed.Hit(turtle, 1);
        }
        else
        {
            // 4.9 and then 5.2 seconds bracket the five second limit.
            _bed.Step((int)(4.9 / _bed.FrameTime));
            Assert.True(e["CurrentShield"]);
            _bed.Step((int)(0.3 / _bed.FrameTime));
        }

        Assert.False(e["CurrentShield"]);
        Assert.True(e["Detached"]);
        Assert.True(turtle.Show);
        Assert.False(turtle.IsAttached("Custom"));
        Assert.Equal(999, e["HP"].GetDouble());
        // Walking speed is compared only in the rows where the game clock is running.
        if (!how.Contains("paused", StringComparison.Ordinal))
            Assert.Equal(20f, turtle.MoveSpeedNow(), 3);
        // Damage reaches the HP again, 999 - 10 = 989, and being hurt does not close the shell a
        // second time.
        MonsterBed.Hit(turtle, 10);
        _bed.Step();
        Assert.Equal(989, e["HP"].GetDouble());
        Assert.False(e["CurrentShield"]);
    }

    [Fact]
    public void AShellMonsterThatLeavesTheWorldClosedComesBackFromThePoolShown()
    {
        var turtle = _bed.Spawn("Turtle");
        MonsterBed.Hit(turtle, 1);
        _bed.Step();
        Assert.False(turtle.Show);

        _bed.World.RemoveUnit(turtle);
        var next = _bed.Spawn("Turtle");

        // The same object comes back from the pool, so anything the shell changed on it must be
        // undone, or the next turtle would enter the world invisible.
        Assert.Same(turtle, next);
        Assert.True(next.Show);
        Assert.False(next.IsAttached("Custom"));
    }

    [Fact]
    public void AMonsterMissesEveryHitWhileAGuardianOfItsIdLives()
    {
        var ward = _bed.Spawn("Ward");
        var first = _bed.Spawn("Totem");
        var second = _bed.Spawn("Totem");
        // The session's Totem entry holds one child for each living guardian. It goes away with
        // the last of them, and the ward is open to damage from then on.
        Assert.Equal(2, KVGame.session["Totem"].Count());

        MonsterBed.Hit(ward, 50);
        _bed.World.RemoveUnit(first);
        // One of the two guardians is gone, but the one that remains is enough to make this hit
        // miss.
        MonsterBed.Hit(ward, 50);
        Assert.Equal(1000, ward.entity["HP"].GetDouble());
        Assert.Equal("STR_Miss", HitBed.LastSessionEvent("DamageStatus")["Status"].ToString());

        _bed.World.RemoveUnit(second);
        Assert.False(KVGame.session["Totem"]);
        MonsterBed.Hit(ward, 50);
        Assert.Equal(950, ward.entity["HP"].GetDouble());
    }

    [Fact]
    public void ALockedWardTakesDamageThoughItsGuardianLives()
    {
        var ward = _bed.Spawn("Ward");
        _bed.Spawn("Totem");
        // The lock lies on the ward and not on the totem, so it is the protected monster whose
        // skill has to be free.
        ward.entity["LockSkill"]["Stun"] = true;

        MonsterBed.Hit(ward, 50);

        Assert.Equal(950, ward.entity["HP"].GetDouble());
    }

    [Fact]
    public void AnImmuneMonsterRefusesDebuffsUntilItsSkillsAreLockedAndEndsThemWhenTheLockGoes()
    {
        var warded = _bed.Spawn("Warded");
        var e = warded.entity;
        Assert.True(Buff(warded, "Immune"));
        Assert.True(e["Immuned"]["Immune"]);

        warded.AddBuff("Slow", "SpeedChange", StageBed.Json("""{ "IsDebuff": "True", "SpeedRate": 200, "Duration": 30 }"""));
        Assert.False(Buff(warded, "Slow"));

        e["LockSkill"]["Hero"] = true;
        _bed.Step(2);
        Assert.False(e["Immuned"]);
        warded.AddBuff("Slow", "SpeedChange", StageBed.Json("""{ "IsDebuff": "True", "SpeedRate": 200, "Duration": 30 }"""));
        Assert.True(Buff(warded, "Slow"));

        // Lifting the lock brings the immunity back in the first step. The slow accepted in the
        // meantime is gone by the second, along with its share in SpeedModifyAdd.
        e["LockSkill"]["Hero"] = false;
        _bed.Step();
        Assert.True(e["Immuned"]["Immune"]);
        _bed.Step();
        Assert.False(Buff(warded, "Slow"));
        Assert.False(e["SpeedModifyAdd"]["Slow"]);
    }

    [Fact]
    public void ASpeedImmuneMonsterKeepsOnlyTheStageRageAndItsOwnFactors()
    {
        var runner = _bed.Spawn("Runner");
        var e = runner.entity;
        Assert.True(e["SpeedChangeImmune"]);
        // Fills the speed and movement entries with foreign effects, so that one step has to clear
        // them all apart from StageRage. The lock set with them does not stop this skill.
        e["SpeedModify"]["StageRage"] = 10;
        e["SpeedModify"]["71"] = 0.7;
        e["SpeedModify"]["Frost"] = 0.5;
        e["SpeedModifyAdd"]["Web"] = 9;
        e["CantMove"]["Stun"] = true;
        e["CantMovable"]["Restrict"] = true;
        e["ReverseMove"]["Wind"] = true;
        e["MoveSpeedModify"]["Rage"] = 1.75;
        e["LockSkill"]["Hero"] = true;

        _bed.Step();

        Assert.Equal(["StageRage"], e["SpeedModify"].Select(c => c.ID!).ToArray());
        Assert.False(e["SpeedModifyAdd"]);
        Assert.False(e["CantMove"]);
        Assert.False(e["CantMovable"]);
        Assert.False(e["ReverseMove"]);
        // MoveSpeedModify is a separate entry and is left alone.
        Assert.Equal(1.75, e["MoveSpeedModify"]["Rage"].GetDouble());

        _bed.World.RemoveUnit(runner);
        // The flag is cleared when the monster leaves the world, so it does not stay behind on the
        // entity.
        Assert.False(e["SpeedChangeImmune"]);
    }

    [Fact]
    public void TheFirstHitMakesAMonsterInvisibleForSevenSecondsOfItsClockFadedInTheWindow()
    {
        var ghost = _bed.Spawn("Ghost", path: "Long");
        var e = ghost.entity;
        float Alpha() => ghost.materials[0].GetFloat("_Alpha");
        Assert.Equal(1f, Alpha());

        MonsterBed.Hit(ghost, 10);
        Assert.True(e["CantTarget"]["Invisible"]);
        Assert.True(e["CantTargetMissile"]["Invisible"]);
        Assert.Equal("STR_Chat_Invisibility", e["SkillChat"].ToString());
        _bed.Step();
        // The body does not fade from 1 but drops at once to about 0.35 and goes on down to 0.1
        // from there.
        Assert.InRange(Alpha(), 0.3f, 0.35f);
        _bed.Step((int)(3 / _bed.FrameTime));
        Assert.Equal(0.1f, Alpha(), 4);

        int frames = _bed.StepUntil(() => !e["CantTarget"]["Invisible"], 200);
        // Adds up all the steps since the hit: the single one, those of the 3 seconds and those
        // just counted. Together they must come to about 7 seconds.
        Assert.InRange((frames + 1 + 3 / _bed.FrameTime) * _bed.FrameTime, 6.9, 7.1);
        Assert.False(e["CantTargetMissile"]["Invisible"]);
        Assert.Equal(1f, Alpha());

        // A second hit does not hide the monster again, as the effect comes once per life.
        MonsterBed.Hit(ghost, 10);
        _bed.Step();
        Assert.False(e["CantTarget"]);
    }

    /// <summary>
    /// The argument is the time left out of 7 seconds. Alpha changes by 0.25 in the first and the
    /// last second and rests at 0.1 between them: with 6.5 left, half the fade is done, so it is
    /// 0.1 + 0.25 x 0.5 = 0.225, and the same holds with 0.5 left.
    /// </summary>
    [Theory]
    [InlineData(7, 0.35)]
    [InlineData(6.5, 0.225)]
    [InlineData(6, 0.1)]
    [InlineData(3, 0.1)]
    [InlineData(1, 0.1)]
    [InlineData(0.5, 0.225)]
    [InlineData(0, 0.35)]
    public void TheInvisibleBodyFadesInTheFirstSecondAndBackInTheLast(double left, double alpha) =>
        Assert.Equal(alpha, InvisibilityMonster.Alpha(left), 6);

    [Fact]
    public void ASkillLockEndsTheInvisibilityAtOnceAndALockAtTheCheckStopsItForGood()
    {
        var ghost = _bed.Spawn("Ghost", path: "Long");
        MonsterBed.Hit(ghost, 10);
        _bed.Step();
        ghost.entity["LockSkill"]["Hero"] = true;
        _bed.Step();
        Assert.False(ghost.entity["CantTarget"]);
        Assert.Equal(1f, ghost.materials[0].GetFloat("_Alpha"));

        _bed.Paladin();
        var other = _bed.Spawn("Ghost", path: "Long");
        MonsterBed.Hit(other, 10);
        // The lock is lifted by hand before the second hit. The monster stays visible all the
        // same, because the refused first try already set Invisibling and used up its only chance.
        other.entity["LockSkill"]["Paladin"] = false;
        MonsterBed.Hit(other, 10);
        _bed.Step();
        Assert.False(other.entity["CantTarget"]);
        Assert.True(other.entity["Invisibling"]);
    }

    [Fact]
    public void AnInvisibleMonsterIsNotChosenAsATarget()
    {
        var ghost = _bed.Spawn("Ghost", path: "Long");
        // The filter is the caller's own. Finding the ghost here first shows that the null further
        // down is due to CantTarget and not to range or to an empty world.
        var bait = WorldUtil.GetNearestTarget(_bed.World, "Monster", ghost.position, u => !u.entity["CantTarget"]);
        Assert.Same(ghost, bait);

        MonsterBed.Hit(ghost, 10);

        Assert.Null(WorldUtil.GetNearestTarget(_bed.World, "Monster", ghost.position, u => !u.entity["CantTarget"]));
    }
}
