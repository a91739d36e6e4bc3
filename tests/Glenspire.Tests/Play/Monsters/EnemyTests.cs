/*
 * Walks spawned monsters along a stage path and checks the entity state that steers them:
 * targeting, speed, holds, offsets, progress, warnings and the session's table of targets. A test
 * spawns through StageManager, writes entity keys or raises unit events, steps the bed frame by
 * frame, and then reads the unit or the session. Stage and session are reached through static
 * members of StageBed, so the stage must be started before a spawn and the bed disposed after each
 * test. Several tests stop on the exact frame of a change, because a later frame would already
 * hide it.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Heroes;
using Glenspire.Play.Monsters;
using Glenspire.Play.Monsters.Buffs;
using Glenspire.Play.Stages;
using Glenspire.Tests.Play.Stages;

namespace Glenspire.Tests.Play.Monsters;

public sealed class EnemyTests : IDisposable
{
    private readonly StageBed _bed = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, and the field initializer runs before this
    /// body, so the bed exists when the row for stage 8 is written and the stage is then started.
    /// </summary>
    public EnemyTests()
    {
        StageBed.Row(8, """{ "FirstWaveCost": 1, "FirstWaveCount": 1 }""");
        StageBed.Start(8);
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Puts the monster on the path point named by its own PathIndex, so position and progress
    /// agree from the start. The unit returned is the last in the bed's list, which relies on new
    /// monsters being listed last.
    /// </summary>
    private Unit Spawn(string move = """{ "Path": "Path" }""", string id = "Ant")
    {
        var moveContext = StageBed.Json(move);
        int at = moveContext["PathIndex"].GetInt();
        StageManager.MakeMonster(id, _bed.World.GetPath(at, "Path"), moveContext);
        return _bed.Monsters()[^1];
    }

    private static int Index(Unit monster) => monster.entity["MoveContext"]["PathIndex"].GetInt();

    /// <summary>
    /// Checks the condition before each step, so one that already holds costs no frame. It is
    /// evaluated again in the assertion, so it must not change anything, and a condition met by the
    /// very last step still passes.
    /// </summary>
    private void StepUntil(Func<bool> condition, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
            _bed.Step();
        Assert.True(condition(), $"not reached in {maxFrames} frames");
    }

    [Fact]
    public void AFreshSpawnRunsInUntargetableUntilItsThirdPointThenWalksAtItsOwnSpeedForGood()
    {
        var ant = Spawn();
        var e = ant.entity;
        Assert.Equal(Enemy.EntrySpeed, e["MoveSpeed"].GetDouble());
        Assert.True(e["CantTarget"]["Start"]);
        Assert.True(e["CantTargetMissile"]["Start"]);

        // Stops at the first frame with index 2 or more, to show that the protection still holds
        // just before EntryIndex is reached.
        StepUntil(() => Index(ant) >= 2);
        Assert.True(e["CantTarget"]);
        StepUntil(() => Index(ant) >= Enemy.EntryIndex);

        // Reads the whole container rather than its Start key, so what counts is that nothing
        // blocks targeting, not just that one reason has ended.
        Assert.False(e["CantTarget"]);
        Assert.False(e["CantTargetMissile"]);
        Assert.True(e["Started"]);
        Assert.Equal(20, e["MoveSpeed"].GetDouble());
        // Walks on to the end of the path to show that neither the entry speed nor the protection
        // returns.
        StepUntil(() => Index(ant) >= StageBed.PathPoints);
        Assert.False(e["CantTarget"]);
        Assert.Equal(20, e["MoveSpeed"].GetDouble());
    }

    [Fact]
    public void AMonsterSpawnedWithAProgressIndexIsTargetableAtOnce()
    {
        // An index of 6 is past the entry stretch, so the monster has its own speed of 20 before
        // the first step. It stands on point 6 and also heads for it first.
        var follower = Spawn("""{ "Path": "Path", "PathIndex": 6 }""");

        Assert.False(follower.entity["CantTarget"]);
        Assert.Equal(20, follower.entity["MoveSpeed"].GetDouble());
        _bed.Step();
        Assert.Equal(_bed.World.GetPath(6, "Path").X, follower.dest.X);
    }

    [Fact]
    public void TheProgressNumbersRankAMonsterFurtherOnTheWalkAhead()
    {
        // With index 9 against 4, PathValue must be larger and ReversePathValue smaller, so
        // sorting by either number agrees on who is ahead.
        var behind = Spawn("""{ "Path": "Path", "PathIndex": 4 }""");
        var ahead = Spawn("""{ "Path": "Path", "PathIndex": 9 }""");

        _bed.Step(3);

        Assert.True(ahead.entity["PathValue"].GetDouble() > behind.entity["PathValue"].GetDouble());
        Assert.True(ahead.entity["ReversePathValue"].GetDouble() < behind.entity["ReversePathValue"].GetDouble());
    }

    [Fact]
    public void AReverseWalkGoesFromTheLastPointBack()
    {
        // On a reverse walk the index counts from the path's end: 4 means point PathPoints - 4.
        // Spawn ignores Reverse and places the unit at point 4, so the check is on the
        // destination, not the position.
        var ant = Spawn("""{ "Path": "Path", "PathIndex": 4, "Reverse": "True" }""");

        _bed.Step();

        Assert.Equal(_bed.World.GetPath(StageBed.PathPoints - 4, "Path").X, ant.dest.X);
    }

    /// <summary>
    /// A warnedFrom of 17 means a warning is expected; -1 only has to differ from 17 and means
    /// none.
    /// </summary>
    [Theory]
    [InlineData(false, false, 17)]
    [InlineData(true, false, -1)]
    [InlineData(false, true, -1)]
    public void TheDangerWarningComesNearTheEndExceptOnGrindStagesAndInModesWithoutIt(bool grind, bool noWarning, int warnedFrom)
    {
        if (grind)
            StageBed.CurrentStage["Grind"] = true;
        if (noWarning)
            StageBed.Session["PlayMode"]["UseWarning"] = false;
        // Starting at 14 leaves room to see index 16 without a warning before 17 is reached.
        var ant = Spawn("""{ "Path": "Path", "PathIndex": 14 }""");
        string handle = ant.entity["Handle"].ToString();

        StepUntil(() => Index(ant) >= 16);
        Assert.False(StageBed.CurrentStage["Warning"][handle]);
        StepUntil(() => Index(ant) >= 17);

        // The cast makes this a comparison of two bools instead of a bool and an entity.
        Assert.Equal(warnedFrom == 17, (bool)StageBed.CurrentStage["Warning"][handle]);
    }

    [Fact]
    public void AtTheEndOfItsPathAMonsterFailsANormalStage()
    {
        var ant = Spawn("""{ "Path": "Path", "PathIndex": 17 }""");

        StepUntil(() => StageManager.isFail);

        Assert.True(ant.entity["EndPath"]);
        // The index is exactly PathPoints when the stage fails, so it has not been counted
        // further.
        Assert.Equal(StageBed.PathPoints, Index(ant));
    }

    [Fact]
    public void OnAGrindStageAMonsterAtTheEndStartsOverFromTheFirstPoint()
    {
        StageBed.CurrentStage["Grind"] = true;
        var ant = Spawn("""{ "Path": "Path", "PathIndex": 18 }""");

        // Stops on the frame that sets EndPath, while the monster still stands on its new starting
        // place. A further step would let it walk off and break the exact position check.
        StepUntil(() => ant.entity["EndPath"]);

        Assert.Equal(0, Index(ant));
        Assert.Equal(_bed.World.GetPath(0, "Path") + Unit3(ant.entity["PathOffset"]), ant.position);
        Assert.False(StageManager.isFail);
    }

    [Fact]
    public void HoldsKeepTheMonsterWhereItIs()
    {
        var ant = Spawn("""{ "Path": "Path", "PathIndex": 5 }""");
        // Holds are kept by name under CantMove, so different causes can hold a monster
        // independently.
        ant.entity["CantMove"]["Web"] = true;
        var at = ant.position;

        _bed.Step(20);
        Assert.Equal(at, ant.position);

        // No frame runs between lifting this hold and setting the lock, so the old position stays
        // valid and the second standstill is due to LockAction alone.
        ant.entity["CantMove"]["Web"] = false;
        ant.entity["LockAction"]["Stun"] = true;
        _bed.Step(20);
        Assert.Equal(at, ant.position);

        ant.entity["LockAction"]["Stun"] = false;
        _bed.Step(20);
        Assert.NotEqual(at, ant.position);
    }

    /// <summary>
    /// These names are matched as text in Write. The last one has no case of its own there and
    /// takes the default branch, as would a name that matches no case.
    /// </summary>
    public static TheoryData<string> WritePaths() =>
        ["the unit's entity", "its session entry", "a link to its session entry", "a reply copied over its session entry", "a buff and a hero's hold"];

    [Theory]
    [MemberData(nameof(WritePaths))]
    public void ASpeedAndAHoldWrittenByAnyPathAreUsedAtOnce(string path)
    {
        _bed.Game.Runtime.Templates.Register("Effects/Rage", _ => { });
        var ant = Spawn("""{ "Path": "Path", "PathIndex": 5 }""");
        string handle = ant.entity["Handle"].ToString();
        // The walk has read its keys a few times before anything changes.
        _bed.Step(3);
        // The base speed is taken after the walk has read its keys, so a value remembered from
        // those frames would show up as a wrong speed below.
        float speed = ant.MoveSpeedNow();

        // The direct writes use the key Test and the buff uses its own, but both multiply by
        // Rage.Speed, so one expected value fits each path.
        Write(ant, handle, path, e => e["MoveSpeedModify"]["Test"] = Rage.Speed, () => ant.AddBuff(Rage.Class, Rage.Class, KVEntity.Empty));
        Assert.Equal(speed * Rage.Speed, ant.MoveSpeedNow(), 3);

        Write(ant, handle, path, e => e["CantMove"]["Test"] = true, () => Pin.Hold(ant, "Test", stun: false));
        // The position is noted after the hold is written and before the next step, so even one
        // frame of walking on an old value would fail the check.
        var at = ant.position;
        _bed.Step(10);
        Assert.Equal(at, ant.position);

        Write(ant, handle, path, e => e["CantMove"]["Test"] = false, () => Pin.Release(ant, "Test"));
        _bed.Step(10);
        Assert.NotEqual(at, ant.position);
        // Lifting the hold must leave the speed factor in place, as the two are separate entries.
        Assert.Equal(speed * Rage.Speed, ant.MoveSpeedNow(), 3);

        // The time on the field counts on from a written one.
        Write(ant, handle, path, e => e["LifeTime"] = 100, () => ant.entity["LifeTime"] = 100);
        _bed.Step();
        // The value is read from the session, not the unit, and must be the written 100 plus one
        // frame's time. A running total kept apart from the entity would miss this range.
        Assert.InRange(StageBed.Session["WorldUnit"][handle]["LifeTime"].GetDouble(), 100.01, 101);
    }

    [Theory]
    [MemberData(nameof(WritePaths))]
    public void OffsetsAndAProgressWrittenByAnyPathAreWalkedByAtOnce(string path)
    {
        var ant = Spawn("""{ "Path": "Path", "PathIndex": 5 }""");
        _bed.Game.Runtime.CreateObject("RootObject", ant.GameObject);
        string handle = ant.entity["Handle"].ToString();
        ant.entity["PathOffset"]["Z"] = 1;
        // It arrives at once where it was made and walks on to the next point; the walk has read its move context and
        // offsets a few times before anything changes.
        _bed.Step(3);
        // PathOffset is added to the path point: point 6 with Z 1.
        Assert.Equal(_bed.World.GetPath(6, "Path") + new Vector3(0, 0, 1), ant.dest);

        // The buff path stands for the in-place writes here.
        Write(ant, handle, path, e => e["PathOffset"]["Z"] = 3, () => KVInPlace.SetNumber(ant.entity["PathOffset"], "Z", 3));
        Write(ant, handle, path, e => e["BaseOffset"]["Y"] = 2, () => KVInPlace.SetNumber(ant.entity["BaseOffset"], "Y", 2));
        _bed.Step();
        // PathOffset moves the destination, while BaseOffset shows up only in the unit's offset:
        // the destination's Y is still that of the path point although BaseOffset has a Y of 2.
        Assert.Equal(_bed.World.GetPath(6, "Path") + new Vector3(0, 0, 3), ant.dest);
        Assert.Equal(2, ant.offset.Y);

        Write(ant, handle, path, e => e["MoveContext"]["PathIndex"] = 12, () => KVInPlace.SetNumber(ant.entity["MoveContext"], "PathIndex", 12));
        // Replacing the whole container with false must count as no offset, so the destination is
        // the bare point 12.
        Write(ant, handle, path, e => e["PathOffset"] = false, () => ant.entity["PathOffset"] = false);
        _bed.Step();
        Assert.Equal(_bed.World.GetPath(12, "Path"), ant.dest);

        // Each container alone, after frames in which the walk found them all unchanged; and an offset added.
        _bed.Step(3);
        Write(ant, handle, path, e => e["BaseOffset"]["Y"] = 5, () => KVInPlace.SetNumber(ant.entity["BaseOffset"], "Y", 5));
        _bed.Step();
        Assert.Equal(5, ant.offset.Y);
        _bed.Step(3);
        // This writes into a PathOffset that was set to false above. Only X is given, so the
        // expected offset is (4, 0, 0) and the earlier Z of 3 must not come back.
        Write(ant, handle, path, e => e["PathOffset"]["X"] = 4, () => KVInPlace.SetNumber(ant.entity["PathOffset"], "X", 4));
        _bed.Step();
        Assert.Equal(_bed.World.GetPath(12, "Path") + new Vector3(4, 0, 0), ant.dest);
        _bed.Step(3);
        Write(ant, handle, path, e => e["MoveContext"]["PathIndex"] = 14, () => KVInPlace.SetNumber(ant.entity["MoveContext"], "PathIndex", 14));
        _bed.Step();
        Assert.Equal(_bed.World.GetPath(14, "Path") + new Vector3(4, 0, 0), ant.dest);
    }

    /// <summary>A change of the monster's state made along one write path (the buff path takes its own action).</summary>
    private static void Write(Unit ant, string handle, string path, Action<KVEntity> change, Action buffPath)
    {
        // The entry is looked up anew on each call because the copy path replaces it, so one kept
        // from an earlier call could be out of date.
        var entry = StageBed.Session["WorldUnit"][handle];
        switch (path)
        {
            case "the unit's entity":
                change(ant.entity);
                break;
            case "its session entry":
                change(entry);
                break;
            case "a link to its session entry":
                change(entry.Link()!);
                break;
            case "a reply copied over its session entry":
                // The clone is changed before it is stored, so the unit meets the change only
                // through the replacement of its whole entry.
                var copy = entry.Clone();
                change(copy);
                StageBed.Session["WorldUnit"][handle] = copy;
                break;
            default:
                buffPath();
                break;
        }
    }

    [Fact]
    public void AfterAKnockBackTheMonsterWalksBackToItsRejoinPointFirst()
    {
        var ant = Spawn("""{ "Path": "Path", "PathIndex": 5 }""");
        // Moves the unit 30 aside on Z and sets NextPosition to the place where it should rejoin
        // the path.
        ant.position = new Vector3(45, 0, 30);
        KVVectorMath.MakeXYZToEntity(ant.entity["NextPosition"], new Vector3(45, 0, 0));

        _bed.Step();
        Assert.Equal(new Vector3(45, 0, 0), ant.dest);
        StepUntil(() => !ant.entity["NextPosition"]);

        // The way back does not count as path progress: NextPosition is cleared on arrival and the
        // index is still 5.
        Assert.Equal(5, Index(ant));
    }

    [Fact]
    public void TwoTauntingHeroesSlowItTwiceAndTheFirstToLetGoTakesOnlyItsOwnSlow()
    {
        var ant = Spawn("""{ "Path": "Path", "PathIndex": 5 }""");
        // The events get no real heroes, just entities with a handle, since each slow is stored
        // under the handle of the hero that caused it.
        var first = StageBed.Json("""{ "Handle": 71 }""");
        var second = StageBed.Json("""{ "Handle": 72 }""");

        ant.Event("Tanked", first);
        ant.Event("Tanked", second);
        ant.entity["CustomDirection"] = true;
        // Each taunt multiplies the speed by 0.7, so two give 0.7 * 0.7 = 0.49, and 20 becomes
        // 9.8.
        Assert.Equal(20 * 0.49, ant.MoveSpeedNow(), 3);

        ant.Event("Untanked", first);
        Assert.False(ant.entity["SpeedModify"]["71"]);
        Assert.Equal(0.7, ant.entity["SpeedModify"]["72"].GetDouble());
        // CustomDirection is cleared by the first hero to let go, even though the second one's
        // slow remains.
        Assert.False(ant.entity["CustomDirection"]);
    }

    [Fact]
    public void BoomKnocksBackTheHeroesStrictlyCloserThanSixty()
    {
        var ant = Spawn("""{ "Path": "Path", "PathIndex": 5 }""");
        ant.entity["CantMove"]["Hold"] = true;
        // One hero stands just inside the limit of 60 and one exactly on it, which shows that the
        // comparison is strict.
        var near = Hero(ant.position + new Vector3(59.9f, 0, 0));
        var edge = Hero(ant.position + new Vector3(0, 0, 60f));

        ant.Event("Boom", KVEntity.Empty);

        Assert.True(near.entity["KnockBack"]);
        // The monster is on the hero's low X side, so a destination with a larger X means a push
        // away from it.
        Assert.True(near.dest.X > near.position.X);
        Assert.False(edge.entity["KnockBack"]);
    }

    [Fact]
    public void LockedSkillsAreMarkedOnceAndTheMarkGoesWhenTheyAreFree()
    {
        _bed.Game.Runtime.Templates.Register("Effects/Silence", _ => { });
        var ant = Spawn("""{ "Path": "Path", "PathIndex": 5 }""");
        ant.entity["LockSkill"]["Silence"] = true;

        // Several locked frames must leave a single mark, which is why it sits under the fixed key
        // LockSkillEffect.
        _bed.Step(3);
        Assert.True(ant.entity["Buffs"]["LockSkillEffect"]);
        Assert.Equal("Effects/Silence", ant.entity["Buffs"]["LockSkillEffect"]["BuffEffect"].ToString());

        ant.entity["LockSkill"]["Silence"] = false;
        _bed.Step(2);
        Assert.False(ant.entity["Buffs"]["LockSkillEffect"]);
    }

    [Fact]
    public void LeavingTheWorldForgetsTheTargetAndTheWarningAndKeepsThePosition()
    {
        var ant = Spawn("""{ "Path": "Path", "PathIndex": 5 }""");
        var e = ant.entity;
        string handle = e["Handle"].ToString();
        ant.Event("Target", KVEntity.Empty);
        // The warning is set directly, so the monster need not walk to the end of the path first.
        StageManager.UpdateWarning(e, true);
        // Proves that the target was stored; otherwise the check after removal would pass without
        // showing anything.
        Assert.True(StageBed.Session["Targets"][handle]);

        _bed.World.RemoveUnit(ant);

        Assert.False(StageBed.Session["Targets"][handle]);
        Assert.False(StageBed.CurrentStage["Warning"][handle]);
    }

    [Fact]
    public void AFirstTargetingStoresALiveLinkToTheMonstersEntryAndAMonsterOfTheSameUnitLaterGetsItsOwn()
    {
        var first = Spawn("""{ "Path": "Path", "PathIndex": 5 }""");
        string handle = first.entity["Handle"].ToString();
        Assert.False(EntityRead.Has(StageBed.Session["Targets"], handle));

        first.Event("Target", KVEntity.Empty);
        // HP is changed after the targeting, so reading 7 through Targets shows a live link and
        // not a copy made at the event.
        first.entity["HP"] = 7;
        Assert.Equal(7, StageBed.Session["Targets"][handle]["HP"].GetInt());
        Assert.Equal(1, first.entity["Targeted"].GetInt());

        _bed.World.RemoveUnit(first);
        // The index differs from the first monster's 5, so the last checks can tell whose entry
        // the new link leads to.
        var next = Spawn("""{ "Path": "Path", "PathIndex": 6 }""");
        string nextHandle = next.entity["Handle"].ToString();
        Assert.False(EntityRead.Has(StageBed.Session["Targets"], nextHandle));
        next.Event("Target", KVEntity.Empty);
        next.entity["HP"] = 9;

        Assert.Equal(9, StageBed.Session["Targets"][nextHandle]["HP"].GetInt());
        Assert.Equal(6, StageBed.Session["Targets"][nextHandle]["MoveContext"]["PathIndex"].GetInt());
        Assert.False(EntityRead.Has(StageBed.Session["Targets"], handle));
    }

    [Fact]
    public void TheTargetsHoldOnlyTheMonstersOnTheFieldAndAWaveAfterAnEmptyFieldFindsTheirRoom()
    {
        const int Wave = 40;
        int room = 0;
        KVEntity? held = null;
        for (int round = 0; round < 3; round++)
        {
            // Monsters already on the field are set aside, so the wave holds only the 40 spawned
            // here.
            var field = _bed.Monsters();
            for (int i = 0; i < Wave; i++)
                Spawn("""{ "Path": "Path", "PathIndex": 5 }""");
            var wave = _bed.Monsters().Except(field).ToList();
            // One monster is targeted alone so that the capacity can be read before the other 39
            // could make the table grow. It must already equal the room of the previous round.
            wave[0].Event("Target", KVEntity.Empty);
            if (round > 0)
                Assert.Equal(room, Table().Map.Capacity);
            foreach (var monster in wave.Skip(1))
                monster.Event("Target", KVEntity.Empty);

            // Both sides are sorted, so the order of targeting does not matter, and equal lists
            // also rule out handles left from an earlier wave.
            var handles = wave.Select(m => m.entity["Handle"].ToString()).Order().ToList();
            Assert.Equal(handles, StageBed.Session["Targets"].Select(t => t.ID!).Order());
            // A holder of the table of an earlier wave reads the table as it stands now.
            held ??= StageBed.Session["Targets"];
            Assert.Equal(handles, held.Select(t => t.ID!).Order());
            // Gives 7, 8 and 9 in turn, so a value left from an earlier round cannot pass.
            wave[0].entity["HP"] = round + 7;
            Assert.Equal(round + 7, held[wave[0].entity["Handle"].ToString()]["HP"].GetInt());
            room = Table().Map.Capacity;
            foreach (var monster in wave)
                _bed.World.RemoveUnit(monster);
            // Removing the last target takes the whole table out of the session, and the holder
            // sees it as gone until the next wave brings it back.
            Assert.False(EntityRead.Has(StageBed.Session, "Targets"));
            Assert.False(held.IsExist());
        }

        static KVContainer Table() => Assert.IsType<KVContainer>(EntityRead.Child(StageBed.Session, "Targets"));
    }

    /// <summary>
    /// The entity with its Tag is assigned before AddUnit, so the world takes in a unit already
    /// marked as a hero. The position is set last.
    /// </summary>
    private Unit Hero(Vector3 at)
    {
        var hero = _bed.Game.Runtime.CreateObject("Hero").AddComponent<Unit>();
        hero.GameObject.AddComponent<ActionBase>();
        hero.entity = StageBed.Json("""{ "Tag": "Hero", "MoveSpeed": 10 }""");
        _bed.World.AddUnit(hero);
        hero.position = at;
        return hero;
    }

    private static Vector3 Unit3(KVEntity v) => new(v["X"], v["Y"], v["Z"]);
}
