/*
 * Checks the monsters' field skills, which are teleports, summons, auras, charms, rage and a
 * damage share, by running them frame by frame on a MonsterBed. A test spawns monsters by id,
 * mostly on the path named Long, then shortens a timer, places neighbours or sets a lock in the
 * entity, steps the bed and reads the result. The entity is the shared state: skills keep their
 * timers, buffs and locks there, so writing a key before a step decides what the next frame does.
 * Times are turned into frame counts through the bed's FrameTime, and limits are probed with one
 * value on each side.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Time;
using Glenspire.Play.Monsters;
using Glenspire.Tests.Play.Stages;

namespace Glenspire.Tests.Play.Monsters;

public sealed class FieldSkillTests : IDisposable
{
    private readonly MonsterBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static int Index(Unit monster) => monster.entity["MoveContext"]["PathIndex"].GetInt();

    /// <summary>
    /// Stops the walk so that distances stay as placed. Summons and auras go on under this hold,
    /// but teleport and charm countdowns pause, so monsters under test for those must stay free.
    /// </summary>
    private static void Hold(params Unit[] units)
    {
        foreach (var unit in units)
            unit.entity["CantMove"]["Test"] = true;
    }

    [Theory]
    [InlineData("Blinker", 3, 7, 5, 10)]
    [InlineData("Gate", 6, 14, 10, 20)]
    public void ATeleporterFirstJumpsAfterItsFirstDelayThenAfterEachNextDelay(string id, double firstMin, double firstMax, double nextMin, double nextMax)
    {
        // Thirty spawns show that the delay is drawn at random: each must lie in the range, and
        // together they must spread over more than half its width, which is over 2 seconds for the
        // Blinker's 3 to 7.
        var firsts = Enumerable.Range(0, 30).Select(_ => _bed.Spawn(id, path: "Long").entity["TeleportDelay"].GetDouble()).ToList();
        Assert.All(firsts, d => Assert.InRange(d, firstMin, firstMax));
        Assert.True(firsts.Max() - firsts.Min() > (firstMax - firstMin) / 2);

        var jumper = _bed.Newest();
        // Leaves so little time that the next step makes the jump. As 0.01 lies outside the next
        // range, the value read afterwards must be newly drawn.
        jumper.entity["TeleportDelay"] = 0.01;
        _bed.Step();

        Assert.InRange(jumper.entity["TeleportDelay"].GetDouble(), nextMin, nextMax);
    }

    [Fact]
    public void AJumpLands250AheadSetsTheFirstPointAheadAndIsMissileProofForAFifthOfASecond()
    {
        var blinker = _bed.Spawn("Blinker", path: "Long");
        // Lets the monster walk first, so that the jump starts from a place along the way and not
        // from its spawn point.
        _bed.Step(10);
        var before = blinker.position;
        blinker.entity["TeleportDelay"] = 0.01;

        _bed.Step();

        var e = blinker.entity;
        // A point counts as reached within 2 units, so the jump starts from the next segment up to 2 units early.
        Assert.InRange(blinker.position.X - before.X, 248, 252);
        // Points lie 10 apart on X, so a landing at 253 gives floor(25.3) + 1 = 26, the point at
        // 260 and the first one ahead.
        Assert.Equal((int)MathF.Floor(blinker.position.X / 10) + 1, Index(blinker));
        Assert.Equal("STR_Chat_Teleport", e["SkillChat"].ToString());
        Assert.True(e["CantTargetMissile"]["Teleport"]);
        // The protection lasts 0.2 seconds: it is checked after about 0.15 and again about 0.1
        // later, once on each side of its end.
        _bed.Step((int)(0.15 / _bed.FrameTime));
        Assert.True(e["CantTargetMissile"]["Teleport"]);
        _bed.Step((int)(0.1 / _bed.FrameTime));
        Assert.False(e["CantTargetMissile"]);
        _bed.Step();
        // The next destination is ahead and at most one segment away, so the monster neither walks
        // back nor skips points after landing.
        Assert.True(blinker.dest.X > blinker.position.X && blinker.dest.X - blinker.position.X <= 10);
    }

    [Fact]
    public void AJumpNearTheEndLandsOnTheLastPoint()
    {
        // A jump of 250 covers 25 points, which from index 30 would lead beyond the path, so the
        // landing is cut off at the last point.
        var blinker = _bed.Spawn("Blinker", pathIndex: 30, path: "Long");
        blinker.entity["TeleportDelay"] = 0.01;

        _bed.Step();

        Assert.Equal(_bed.World.GetPath(MonsterBed.LongPoints - 1, "Long"), blinker.position);
        Assert.True(Index(blinker) >= MonsterBed.LongPoints);
    }

    [Fact]
    public void OnAReverseWalkAJumpLands250FurtherTowardThePathsStart()
    {
        var move = StageBed.Json("""{ "Path": "Long", "PathIndex": 5, "Reverse": "True" }""");
        // A reverse walk with index 5 begins at point LongPoints - 5, so the start position is
        // worked out here to agree with the move context.
        Glenspire.Play.Stages.StageManager.MakeMonster("Blinker", _bed.World.GetPath(MonsterBed.LongPoints - 5, "Long"), move);
        var blinker = _bed.Newest();
        _bed.Step(10);
        var before = blinker.position;
        blinker.entity["TeleportDelay"] = 0.01;

        _bed.Step();
        // X falls on a reverse walk, so the distance is taken as before minus after.
        Assert.InRange(before.X - blinker.position.X, 248, 252);
        _bed.Step();

        Assert.True(blinker.dest.X < blinker.position.X && blinker.position.X - blinker.dest.X <= 10);
        // The index still counts upward on a reverse walk, and the point walked to is LongPoints
        // minus the index.
        Assert.Equal(_bed.World.GetPath(MonsterBed.LongPoints - Index(blinker), "Long").X, blinker.dest.X);
    }

    [Theory]
    [InlineData("held")]
    [InlineData("stunned")]
    [InlineData("locked")]
    public void TheCountdownPausesWhileTheTeleporterIsHeldStunnedOrLocked(string hold)
    {
        var blinker = _bed.Spawn("Blinker", path: "Long");
        var e = blinker.entity;
        e[hold switch { "held" => "CantMove", "stunned" => "LockAction", _ => "LockSkill" }]["Test"] = true;
        double delay = e["TeleportDelay"].GetDouble();

        _bed.Step(20);

        // Exact equality, because not even a part of a frame may be taken off while the hold
        // lasts.
        Assert.Equal(delay, e["TeleportDelay"].GetDouble());
    }

    [Fact]
    public void AJumpStoppedByTheSkillCheckStillTakesItsNewDelayAndItsMissileProofTime()
    {
        // With the Paladin present the skill check refuses the jump. Unlike a LockSkill entry,
        // this does not pause the countdown: it runs out, and the new delay and the missile
        // protection are set although the monster stays.
        _bed.Paladin();
        var blinker = _bed.Spawn("Blinker", path: "Long");
        blinker.entity["TeleportDelay"] = 0.01;
        var at = blinker.position;

        _bed.Step();

        // Less than 5 units is ordinary walking; a jump would be about 250.
        Assert.True(blinker.position.X - at.X < 5);
        Assert.InRange(blinker.entity["TeleportDelay"].GetDouble(), 5, 10);
        Assert.True(blinker.entity["CantTargetMissile"]["Teleport"]);
    }

    [Fact]
    public void AMassTeleportTakesAlongTheMonstersStrictlyWithinAHundredKeepingTheirOffset()
    {
        var gate = _bed.Spawn("Gate", path: "Long");
        var near = _bed.Spawn("Ant", path: "Long");
        var edge = _bed.Spawn("Ant", path: "Long");
        var knocked = _bed.Spawn("Ant", path: "Long");
        // Only the neighbours are held. The Gate must stay free, since a hold would pause its
        // countdown and no jump would come.
        Hold(near, edge, knocked);
        _bed.Step();
        near.position = gate.position + new Vector3(0, 0, 99);
        edge.position = gate.position + new Vector3(0, 0, 100);
        knocked.position = gate.position + new Vector3(-30, 0, 20);
        // A NextPosition marks this monster as on its way back to the path after a knock-back. The
        // jump has to clear it, or the monster would walk back to a place about 250 behind.
        knocked.entity["NextPosition"]["X"] = knocked.position.X;
        var origin = gate.position;
        var edgeAt = edge.position;
        gate.entity["TeleportDelay"] = 0.01;

        _bed.Step();

        Assert.InRange(gate.position.X - origin.X, 248, 252);
        Assert.Equal(new Vector3(0, 0, 99), near.position - gate.position);
        Assert.Equal(Index(gate), Index(near));
        // The monster at exactly 100 is left behind, and the tolerance of 2 is far below the
        // length of a jump.
        Assert.True(Vector3.Distance(edge.position, edgeAt) < 2);
        Assert.Equal(new Vector3(-30, 0, 20).X, (knocked.position - gate.position).X, 0.01);
        Assert.False(knocked.entity["NextPosition"]);
    }

    [Fact]
    public void ASummonerSummonsWhenMoreThanItsDelayOfSystemTimeHasPassedAlsoWhileTheGameIsPaused()
    {
        var caller = _bed.Spawn("Caller", path: "Long");
        Hold(caller);
        int Count() => _bed.Stage.Monsters().Count;
        // Only the game clock is paused; the bed's steps still move system time on, and the summon
        // delay is measured by that.
        KVTime.Get(KVTime.Game).Pause("Test");

        // The summoner counts too, so 2 means one summoned monster.
        int frames = _bed.StepUntil(() => Count() == 2, 100);

        Assert.InRange(frames * _bed.FrameTime, 1.95, 2.15);
        var summoned = _bed.Newest();
        Assert.Contains(summoned.entity["MonsterID"].ToString(), new[] { "Ant", "Beetle" });
        // The summoned monster takes over the summoner's progress and is targetable at once,
        // without the protected entry run.
        Assert.Equal(Index(caller), Index(summoned));
        Assert.False(summoned.entity["CantTarget"]);
        // The second summon takes the same time again, so the delay restarts with each summon.
        frames = _bed.StepUntil(() => Count() == 3, 100);
        Assert.InRange(frames * _bed.FrameTime, 1.95, 2.15);
    }

    [Theory]
    [InlineData("Caller", "Ant Beetle")]
    [InlineData("Brood", "Ant")]
    public void EachSummonIsDrawnEvenlyAmongTheSummonKeysUpToTheFirstMissingOne(string id, string kinds)
    {
        var summoner = _bed.Spawn(id, path: "Long");
        var skill = summoner.GameObject.GetComponent<SummonerMonster>()!;

        // Calls the skill directly, so 40 draws need no waiting for the timer.
        for (int i = 0; i < 40; i++)
            skill.Summon();

        var made = _bed.Stage.Monsters().Where(m => m != summoner).GroupBy(m => m.entity["MonsterID"].ToString()).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(kinds.Split(' ').Order(), made.Keys.Order());
        // An even draw between two kinds gives about 20 each, so fewer than 10 is very unlikely.
        // The upper bound is 40 because the Brood has one kind, which gets all the draws.
        Assert.All(made.Values, n => Assert.InRange(n, 10, 40));
    }

    [Fact]
    public void AHealthSummonComesOnceOnTheFirstFrameBelowItsShareAndMayComeWithATimedOne()
    {
        var brood = _bed.Spawn("Brood", path: "Long", hp: 500);
        Hold(brood);
        _bed.Step(5);
        Assert.Single(_bed.Stage.Monsters());

        // At exactly 500 nothing came in five frames; 499.9 is the first value below the share and
        // brings one summon, with no second one in the frames that follow.
        brood.entity["HP"] = 499.9;
        _bed.Step();
        Assert.Equal(2, _bed.Stage.Monsters().Count);
        _bed.Step(5);
        Assert.Equal(2, _bed.Stage.Monsters().Count);

        var caller = _bed.Spawn("Caller", path: "Long", hp: 100);
        Hold(caller);
        caller.entity["SummonHPRate"] = 0.5;
        // A last summon ten seconds ago makes the timed summon due in the same frame as the health
        // summon. The count is then the two monsters from before, the Caller and its two summons:
        // 5.
        caller.entity["LastSummonTime"] = KVDateTimeUtil.ToKVDate(Glenspire.Framework.Boot.KVSystem.Now.AddSeconds(-10));
        _bed.Step();
        Assert.Equal(5, _bed.Stage.Monsters().Count);
    }

    [Fact]
    public void ALockedSummonerSummonsNothing()
    {
        _bed.Paladin();
        var caller = _bed.Spawn("Caller", path: "Long");
        Hold(caller);

        // Three seconds is longer than the Caller's delay of about 2, so without the lock a summon
        // would have come.
        _bed.Step((int)(3 / _bed.FrameTime));

        Assert.Single(_bed.Stage.Monsters());
    }

    [Fact]
    public void AHealAuraHealsTheMonstersStrictlyInsideItsRangeAndEndsOnOnesThatLeaveIt()
    {
        var mender = _bed.Spawn("Mender", path: "Long", maxHP: 0);
        var near = _bed.Spawn("Ant", path: "Long", hp: 100);
        var edge = _bed.Spawn("Ant", path: "Long", hp: 100);
        Hold(mender, near, edge);
        near.position = mender.position + new Vector3(0, 0, 49);
        edge.position = mender.position + new Vector3(0, 0, 50);
        // The buff id carries the aura owner's handle, which keeps the heals of different owners
        // apart.
        string id = "Heal" + mender.entity["Handle"];

        _bed.Step();
        Assert.True(near.entity["Buffs"][id]);
        Assert.False(edge.entity["Buffs"][id]);
        // The owner is not healed by its own aura.
        Assert.False(mender.entity["Buffs"][id]);
        Assert.NotNull(mender.GameObject.GetComponent<AuraMonster>()!.aura);
        // By about 0.55 seconds one heal of 100 has come, taking the near monster from 100 to 200.
        _bed.Step((int)(0.55 / _bed.FrameTime));
        Assert.Equal(200, near.entity["HP"].GetDouble());
        Assert.Equal(100, edge.entity["HP"].GetDouble());

        near.position = mender.position + new Vector3(0, 0, 51);
        _bed.Step();
        Assert.False(near.entity["Buffs"][id]);
    }

    [Fact]
    public void ASpeedAuraSpeedsItsNeighboursUp()
    {
        var drummer = _bed.Spawn("Drummer", path: "Long");
        var near = _bed.Spawn("Ant", path: "Long");
        Hold(drummer, near);
        near.position = drummer.position + new Vector3(0, 0, 20);

        _bed.Step();

        // The aura multiplies the base speed of 20 by 1.5.
        Assert.Equal(30, near.MoveSpeedNow(), 3);
    }

    [Fact]
    public void ALockedAuraMonsterWithdrawsItsAuraAndGivesItAgainOnItsFirstFreeFrame()
    {
        var mender = _bed.Spawn("Mender", path: "Long");
        var near = _bed.Spawn("Ant", path: "Long", hp: 100);
        Hold(mender, near);
        near.position = mender.position + new Vector3(0, 0, 20);
        string id = "Heal" + mender.entity["Handle"];
        var skill = mender.GameObject.GetComponent<AuraMonster>()!;
        _bed.Step();

        mender.entity["LockSkill"]["Hero"] = true;
        _bed.Step();
        Assert.True(mender.entity["NoAura"]);
        Assert.Null(skill.aura);
        // The aura object is gone in the first locked frame, while the buff on the neighbour is
        // checked one frame later. On release, one step brings both back.
        _bed.Step();
        Assert.False(near.entity["Buffs"][id]);

        mender.entity["LockSkill"]["Hero"] = false;
        _bed.Step();
        Assert.False(mender.entity["NoAura"]);
        Assert.NotNull(skill.aura);
        Assert.True(near.entity["Buffs"][id]);
    }

    [Fact]
    public void ACharmMonsterShootsTheNearestHeroThatIsNeitherTheTapHeroNorDebuffProofAndHoldsItForItsCharm()
    {
        var siren = _bed.Spawn("Siren", path: "Long");
        Hold(siren);
        // A held monster's charm timer pauses, so the hold is lifted again and a speed factor of 0
        // keeps the Siren in place instead.
        siren.entity["CantMove"]["Test"] = false;
        siren.entity["MoveSpeedModify"]["Test"] = 0;
        var at = siren.position;
        _bed.Hero(at + new Vector3(0, 0, 10), "Fighter");
        _bed.Hero(at + new Vector3(0, 0, 20), "Knight", """{ "CantDebuff": "True" }""");
        // The Archer is the farthest of the three and still the target, since the Fighter is the
        // tap hero and the Knight is debuff-proof.
        var archer = _bed.Hero(at + new Vector3(0, 0, 40), "Archer");
        Assert.InRange(siren.entity["CharmInterval"].GetDouble(), 7, 12);
        siren.entity["CharmInterval"] = 0.2;
        string id = "Charm" + siren.entity["Handle"];

        _bed.StepUntil(() => _bed.World.ByTag("Missile").Any(), 20);
        // Puts off the next shot, so that a second charm cannot lengthen the hold measured below.
        siren.entity["CharmInterval"] = 100;
        Assert.Equal("STR_Chat_Charm", siren.entity["SkillChat"].ToString());
        _bed.StepUntil(() => archer.entity["CantMove"][id], 60);
        var charm = archer.entity["Buffs"][id];
        Assert.Equal("Charm", charm["Buff"].ToString());
        Assert.True(charm["IsDebuff"]);

        int frames = _bed.StepUntil(() => !archer.entity["CantMove"], 200);
        Assert.InRange(frames * _bed.FrameTime, 2.9, 3.1);
    }

    [Fact]
    public void TwoCharmsHoldAHeroUntilBothEnd()
    {
        var first = _bed.Spawn("Siren", path: "Long");
        var second = _bed.Spawn("Siren", path: "Long");
        foreach (var siren in new[] { first, second })
            siren.entity["MoveSpeedModify"]["Test"] = 0;
        var hero = _bed.Hero(first.position + new Vector3(0, 0, 30));
        first.entity["CharmInterval"] = 0.1;
        second.entity["CharmInterval"] = 1.1;
        // The second Siren shoots a second later and charms for longer, so the first charm ends
        // while the second still holds the hero.
        second.entity["Charm"] = 5;
        _bed.StepUntil(() => _bed.World.ByTag("Missile").Any(), 20);
        first.entity["CharmInterval"] = 100;
        _bed.StepUntil(() => _bed.World.ByTag("Missile").Count() == 2, 40);
        second.entity["CharmInterval"] = 100;

        _bed.StepUntil(() => hero.entity["CantMove"].Count() == 2, 100);
        _bed.StepUntil(() => hero.entity["CantMove"].Count() == 1, 100);
        // Each charm holds under its own Siren's handle, so the end of the first removes only its
        // own entry.
        Assert.True(hero.entity["CantMove"]["Charm" + second.entity["Handle"]]);
        _bed.StepUntil(() => !hero.entity["CantMove"], 100);
    }

    [Theory]
    [InlineData("held")]
    [InlineData("no hero")]
    public void TheCharmTimerPausesWhileHeldAndRestartsWithoutAHeroToCharm(string why)
    {
        var siren = _bed.Spawn("Siren", path: "Long");
        siren.entity["MoveSpeedModify"]["Test"] = 0;
        siren.entity["CharmInterval"] = 0.2;
        // A hero that could be charmed is there in the held case, so only the hold explains the
        // missing missile. In the other case the Fighter, as the tap hero, is no valid target and
        // the timer starts over.
        if (why == "held")
        {
            Hold(siren);
            _bed.Hero(siren.position + new Vector3(0, 0, 30));
        }
        else
        {
            _bed.Hero(siren.position + new Vector3(0, 0, 30), "Fighter");
        }

        _bed.Step(10);

        Assert.Empty(_bed.World.ByTag("Missile"));
        Assert.InRange(siren.entity["CharmDelay"].GetDouble(), 0, 0.2);
    }

    /// <summary>
    /// Each monster is tried exactly at its threshold and one point below it: 500 and 499 for the
    /// Brute, 200 and 199 for the Warlord. The factor of 0 in the rows without rage is not read, as
    /// the test returns before using it.
    /// </summary>
    [Theory]
    [InlineData("Brute", 500, false, 0)]
    [InlineData("Brute", 499, true, 1.75)]
    [InlineData("Warlord", 200, false, 0)]
    [InlineData("Warlord", 199, true, 2.0)]
    public void AMonsterRagesBelowItsThreshold(string id, double hp, bool rages, double factor)
    {
        var monster = _bed.Spawn(id, path: "Long", hp: hp);

        _bed.Step();

        Assert.Equal(rages, (bool)monster.entity["Buffs"]["Rage"]);
        if (!rages)
            return;
        Assert.Equal(factor, monster.entity["MoveSpeedModify"]["Rage"].GetDouble());
        Assert.Equal(20 * factor, monster.MoveSpeedNow(), 3);
        Assert.Equal("STR_Chat_Fever", monster.entity["SkillChat"].ToString());
    }

    [Fact]
    public void AMonsterRagesOnceForFiveSecondsAndARageBossUntilItDies()
    {
        var brute = _bed.Spawn("Brute", path: "Long", hp: 400);
        var warlord = _bed.Spawn("Warlord", path: "Long", hp: 100);
        _bed.Step();

        // Rage lasts 5 seconds, checked at about 4.9 and again at about 5.1 after the frame that
        // started it.
        _bed.Step((int)(4.9 / _bed.FrameTime));
        Assert.True(brute.entity["Buffs"]["Rage"]);
        _bed.Step((int)(0.2 / _bed.FrameTime));
        Assert.False(brute.entity["Buffs"]["Rage"]);
        Assert.False(brute.entity["MoveSpeedModify"]);
        // The Brute's health is still below its threshold in these frames, so this shows that rage
        // does not start a second time.
        _bed.Step(20);
        Assert.False(brute.entity["Buffs"]["Rage"]);
        Assert.True(warlord.entity["Buffs"]["Rage"]);
    }

    [Fact]
    public void ALockedMonsterDoesNotRage()
    {
        _bed.Paladin();
        var brute = _bed.Spawn("Brute", path: "Long", hp: 100);

        _bed.Step(3);

        Assert.False(brute.entity["Buffs"]["Rage"]);
    }

    /// <summary>
    /// From 1000 HP a hit of 100 leaves 900 when the monster is alone or locked. In company it
    /// takes a share of 0.3, so 30 is lost and 970 remains.
    /// </summary>
    [Theory]
    [InlineData(false, false, 900)]
    [InlineData(true, false, 970)]
    [InlineData(true, true, 900)]
    public void AMonsterThatIsNotAloneTakesItsShareOfEachHit(bool company, bool locked, double hp)
    {
        var hider = _bed.Spawn("Hider");
        if (company)
            _bed.Spawn("Ant");
        if (locked)
            hider.entity["LockSkill"]["Hero"] = true;

        MonsterBed.Hit(hider, 100);

        Assert.Equal(hp, hider.entity["HP"].GetDouble(), 6);
    }
}
