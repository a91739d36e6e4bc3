/*
 * Checks on which frames a hero makes its normal attack and what holds it back. The constructor
 * starts the stage and aims a hero of speed 100 at a monster; each test then changes keys on the
 * two units and steps the bed in frames of 0.1 seconds. AttackFrames is the main probe: it turns
 * the session's running count of OnAttack events into frame numbers. Other results are read from
 * the hero's entity, its current action and its destination.
 */
using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Tests.Battle.Attack;

public sealed class AttackCycleTests : IDisposable
{
    /// <summary>
    /// The tests' arithmetic rests on these numbers: an attack delay is 100 divided by the speed,
    /// in seconds, and speed above the bound counts with the power 0.5.
    /// </summary>
    internal const string Data = """
        {
          "GlobalVariable": { "AttackPerATKSpeed": 100, "ATKSpeedSetting": { "Pow": 0.5 } },
          "UnitBinds": {
            "Fighter": { "Actions": { "Idle": "F_Idle", "Move": "F_Move", "Attack": "F_Attack", "Skill": "F_Skill", "Storm": "F_Storm", "Relic": "F_Pose", "Dance": "F_Dance", "Long": "F_Long" } }
          },
          "Actions": {
            "F_Idle": { "Length": 60 },
            "F_Move": { "Length": 60, "Move": "True" },
            "F_Attack": { "Length": 5 },
            "F_Skill": { "Length": 30, "ActiveAbility": "True" },
            "F_Storm": { "Length": 30 },
            "F_Pose": { "Length": 60 },
            "F_Dance": { "Length": 5 },
            "F_Long": { "Length": 60, "PlayToEnd": "True" }
          },
          "Compatibility": { "Melee": { "Heavy": 100, "Light": 150, "Normal": 100 } }
        }
        """;

    private readonly AttackBed _bed = new(Data);
    private readonly Unit _hero;
    private readonly Unit _monster;

    public AttackCycleTests()
    {
        // Until this flag is set a hero only walks, so the attack tests would see no attacks.
        KVGame.session["Stage"]["Start"] = true;
        // A base of 1000 puts the bound of four times the base at 4000, above the speeds used
        // here, so the delay stays a plain 100 / speed.
        _hero = Hero("""{ "ATKSpeed": 100, "ATKSpeedBase": 1000 }""");
        _monster = _bed.Monster(new Vector3(5, 0, 0));
        _hero.target = _monster;
    }

    public void Dispose() => _bed.Dispose();

    internal static Unit MakeHero(AttackBed bed, string json)
    {
        var hero = bed.Bed.StartBoundUnit("Hero", "Fighter", typeof(Melee));
        // The keys are written after the unit has started, so they replace any of the same name
        // that the start wrote.
        foreach (var key in AttackBed.Json(json))
            hero.entity[key.ID!] = key;
        return hero;
    }

    private Unit Hero(string json) => MakeHero(_bed, json);

    internal static int Count(string sessionEvent) => KVGame.session["EventCounts"][sessionEvent].GetInt();

    /// <summary>The frames (counted from 1) on which the hero made a normal attack.</summary>
    private List<int> AttackFrames(int frames)
    {
        var at = new List<int>();
        for (int f = 1; f <= frames; f++)
        {
            // The count keeps growing over a test, so a frame is judged by the difference; a frame
            // with several attacks is still listed once.
            int before = Count("OnAttack");
            _bed.Step();
            if (Count("OnAttack") > before)
                at.Add(f);
        }
        return at;
    }

    /// <summary>
    /// Speed 50 gives a delay of 2 seconds, or 20 frames of 0.1; 100 gives 10 and 200 gives 5.
    /// Speed 1000 would allow an attack each frame, but the frame of rest makes the gap 2.
    /// </summary>
    [Theory]
    [InlineData(50, 20)]
    [InlineData(100, 10)]
    [InlineData(200, 5)]
    [InlineData(1000, 2)]
    public void AttacksComeEveryAttackDelayButNeedAFrameOfRestBetween(int speed, int gap)
    {
        _hero.entity["ATKSpeed"] = speed;

        // At the longest gap the attacks fall on frames 2, 22 and 42, so 45 frames give at least
        // two gaps to compare.
        var frames = AttackFrames(45);

        Assert.Equal(2, frames[0]);
        Assert.All(frames.Zip(frames.Skip(1)), p => Assert.Equal(gap, p.Second - p.First));
        Assert.Equal(100.0 / speed, KVGame.session["Events"]["OnAttack"]["1"]["ATKDelay"].GetDouble(), 6);
        Assert.Equal(_hero.entity[UnitKeys.Handle].GetInt(), KVGame.session["Events"]["OnAttack"]["1"][UnitKeys.Handle].GetInt());
        // The same delay counted in sixtieths of a second: at speed 50 it is 2 × 60 = 120.
        Assert.Equal(100.0 / speed * 60, _hero.entity["ATKDelayFrame"].GetDouble(), 4);
    }

    [Fact]
    public void AttackSpeedAboveFourTimesTheBaseCountsWithTheGlobalPower()
    {
        _hero.entity["ATKSpeedBase"] = 25;
        _hero.entity["ATKSpeed"] = 200;

        // The attack comes on frame 2, and frame 3 takes 0.1 off the new delay; the check below
        // adds it back.
        AttackFrames(3);

        // 4 × 25 + (200 − 100) ^ 0.5 = 110.
        Assert.Equal(100.0 / 110, _hero.entity["ATKDelay"].GetDouble() + 0.1, 4);
    }

    [Fact]
    public void TheDelayRunsOnBelowZeroWhileThereIsNothingToAttack()
    {
        _hero.target = null;
        _bed.Step(10);
        // Ten frames of 0.1 seconds bring the delay from 0 to -1.
        Assert.Equal(-1.0, _hero.entity["ATKDelay"].GetDouble(), 4);

        _hero.target = _monster;
        _monster.entity["CantTarget"] = true;
        Assert.Empty(AttackFrames(5));

        _monster.entity["CantTarget"] = false;
        // The delay ran out long ago and the hero has stood idle, so the attack comes at once,
        // without the frame of getting ready.
        Assert.Equal([1], AttackFrames(1));
    }

    [Fact]
    public void AfterAnotherActionTheFirstIdleFrameOnlyGetsReady()
    {
        _hero.unitAction.ChangeAction(_hero.unitAction.GetActionEntityByTag("DANCE"));
        // At -5 the delay cannot be what holds the hero back. The attack still comes on frame 3,
        // one frame later than for a hero that has just been set up.
        _hero.entity["ATKDelay"] = -5;

        Assert.Equal([3], AttackFrames(3));
    }

    [Theory]
    [InlineData("NoAttack")]
    [InlineData("CantAttack")]
    public void FlagsRefuseTheNormalAttack(string flag)
    {
        _hero.entity[flag] = true;

        // Twenty frames are twice the usual gap at speed 100, so an empty list means refusal and
        // not a longer wait.
        Assert.Empty(AttackFrames(20));
    }

    [Fact]
    public void WithoutAttackSpeedThereIsNoNormalAttack()
    {
        _hero.entity["ATKSpeed"] = false;

        Assert.Empty(AttackFrames(20));
    }

    [Fact]
    public void AHeroWalkingToANewHoldingOnlyMoves()
    {
        // Holding and OldHolding differ, which marks the hero as on its way; otherwise it would
        // attack its target by frame 2.
        _hero.entity["Holding"] = "B";
        _hero.entity["OldHolding"] = "A";
        _hero.entity["Type"] = "Unit";
        _hero.entity["Range"] = 1;
        _hero.dest = new Vector3(-9, 0, 0);

        Assert.Empty(AttackFrames(5));
        Assert.Equal("MOVE", _hero.currAction[UnitKeys.Tag].ToString());
        // The placement did not run: the destination is still the holding's.
        Assert.Equal(new Vector3(-9, 0, 0), _hero.dest);
    }

    [Fact]
    public void BeforeTheStageStartsTheHeroOnlyWalksAndTheDelayStands()
    {
        KVGame.session["Stage"]["Start"] = false;
        _hero.entity["ATKDelay"] = 0.5;
        _hero.dest = new Vector3(0, 0, 1);

        _bed.Step();
        Assert.Equal("MOVE", _hero.currAction[UnitKeys.Tag].ToString());
        // Ends the walk by making the destination the hero's own position, so the next frame shows
        // the idle case.
        _hero.dest = _hero.position;
        _bed.Step();

        Assert.Equal("IDLE", _hero.currAction[UnitKeys.Tag].ToString());
        // Compared exactly: neither the walking nor the idle frame may take anything off the
        // delay.
        Assert.Equal(0.5, _hero.entity["ATKDelay"].GetDouble());
        Assert.Empty(AttackFrames(5));
    }

    [Fact]
    public void ACannotMoveHeroStandsWhereItIs()
    {
        _hero.entity["CantMove"] = true;
        _hero.dest = new Vector3(30, 0, 0);

        _bed.Step();

        // The far destination is pulled back to the hero's position, so no walk is left pending
        // for when the flag goes.
        Assert.Equal(_hero.position, _hero.dest);
        Assert.Equal("IDLE", _hero.currAction[UnitKeys.Tag].ToString());
    }

    [Fact]
    public void AnOverrideThatAllowsAttacksAttacksEveryFrameWhateverTheDelay()
    {
        _hero.entity["ActionOverride"]["CanAttack"] = true;

        Assert.Equal([1, 2, 3, 4], AttackFrames(4));

        // CanAttack is still set here, so this shows that NeedMove wins over it.
        _hero.entity["ActionOverride"]["NeedMove"] = true;
        Assert.Empty(AttackFrames(2));
        Assert.Equal("MOVE", _hero.currAction[UnitKeys.Tag].ToString());
    }

    /// <summary>
    /// The pairs bracket the two thresholds: without a type it lies from 3 up to below 3.2, for a
    /// Tower from 0.09 up to below 0.11. Beyond it the hero walks to its place and does not attack.
    /// </summary>
    [Theory]
    [InlineData("", 3f, true)]
    [InlineData("", 3.2f, false)]
    [InlineData("Tower", 0.09f, true)]
    [InlineData("Tower", 0.11f, false)]
    public void AHeroThatMayAttackStandsInPlaceWithinTheLargerThreshold(string type, float off, bool attacks)
    {
        _hero.entity["Type"] = type;
        _hero.dest = _hero.position + new Vector3(off, 0, 0);

        var frames = AttackFrames(2);

        Assert.Equal(attacks ? [2] : [], frames);
        if (!attacks)
            Assert.Equal("MOVE", _hero.currAction[UnitKeys.Tag].ToString());
    }

    [Fact]
    public void ASilencedHeroAttacksButAMeteorProcThenSuppressesTheAttack()
    {
        _hero.entity["Silenced"] = true;
        Assert.Equal([2], AttackFrames(2));

        _hero.entity["MeteorFallCountValue"] = 1;
        _hero.entity["MeteorFallRatioValue"] = 100;
        // Clears the wait, so the missing attacks come from the proc and not from the delay.
        _hero.entity["ATKDelay"] = -1;
        Assert.Empty(AttackFrames(5));
        // While the hero is silenced the proc takes the attack's place but sets off no ability
        // either; once the silence ends, two frames are enough for one.
        Assert.Equal(0, Count("OnActiveAbility"));

        _hero.entity["Silenced"] = false;
        _bed.Step(2);
        Assert.True(Count("OnActiveAbility") > 0);
    }

    [Fact]
    public void AMultiShotFiresTheNextShotATenthOfASecondLater()
    {
        _hero.entity["MultiShotValue"] = 100;
        _hero.entity["MultiShotAdditionalShotValue"] = 2;

        // The gaps are 2 frames and not the 10 that speed 100 gives: the short delay of a tenth of
        // a second plus the frame of rest.
        var frames = AttackFrames(9);

        // The roll, then the additional shots while their count is at most 2, then the delay again.
        Assert.Equal([2, 4, 6, 8], frames.Take(4));
        Assert.True(_hero.entity.IsExistChild("NextMultiShot"));
    }

    [Fact]
    public void AMagazineStopsTheAttacksWhenItIsEmpty()
    {
        _hero.entity["ReloadedCount"] = 2;
        _hero.entity["ReloadCountValue"] = 5;
        _hero.entity["ATKSpeed"] = 1000;

        // At speed 1000 an attack is possible every second frame, so 12 frames leave room for six;
        // the two loaded shots are what limits them.
        var frames = AttackFrames(12);

        Assert.Equal(2, frames.Count);
        Assert.Equal(0, _hero.entity["ReloadedCount"].GetInt());
        // The shots still missing are the magazine's size less what is loaded: 5 - 0.
        Assert.Equal(5, _hero.entity["RemainReloadedCount"].GetInt());
    }

    [Fact]
    public void TheChargeKeysGoWhenTheUnitLeaves()
    {
        foreach (var key in new[] { "MaxActiveACharge", "CurrentActiveACharge", "MaxActiveRelicCharge", "CurrentActiveRelicCharge" })
            _hero.entity[key] = 10;
        var e = _hero.entity;
        // The removal changes the entity itself, so a copy is taken first; it proves that the key
        // was there before the unit left.
        var kept = e.Clone();

        _bed.World.RemoveUnit(_hero);

        Assert.True(kept.IsExistChild("MaxActiveACharge"));
        Assert.False(e.IsExistChild("MaxActiveACharge"));
    }
}
