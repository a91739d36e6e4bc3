/*
 * Checks how ActionBase answers the KnockBack, KnockBackEnd and Effect events of a unit. A push
 * stores the old speed and a countdown on the unit's entity, sets a destination and, for a unit on
 * a known path, a point to rejoin it. The end of the push, reached by stepping frames or by
 * sending the event directly, restores the speed and clears those keys. Tests build a unit with
 * Walker, send an event and read the entity, the destination or the spawned effect.
 */
using Glenspire.Battle.World;
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Testing;
using Glenspire.Tests.Framework;

namespace Glenspire.Tests.Battle.World;

public sealed class ActionBaseTests : IDisposable
{
    /// <summary>
    /// Idle and Move share one moving action, so a walker is in a moving action in either state.
    /// The limit of 100 is what the distance tests calculate with.
    /// </summary>
    private const string Data = """
        {
          "GlobalVariable": { "KnockBackDistanceMax": 100 },
          "UnitBinds": { "Walker": { "Actions": { "Idle": "W_Move", "Move": "W_Move" } } },
          "Actions": { "W_Move": { "Length": 1000, "Move": "True" } }
        }
        """;

    private readonly UnitTestBed _bed = new(Data);
    private readonly PZWorld _world;

    public ActionBaseTests()
    {
        _world = _bed.World;
        // Point i lies at X = 10 * i, from 0 to 90, so an X coordinate tells which point was
        // chosen.
        _world.MakePath("Ten", Enumerable.Range(0, 10).Select(i => new Vector3(i * 10, 0, 0)).ToArray());
        // An empty template is enough, as the tests look the effect up by this name.
        _bed.Runtime.Templates.Register("Effects/Spark", _ => { });
    }

    public void Dispose() => _bed.Dispose();

    private static KVEntity Json(string json) => JsonLoader.Parse(json)!;

    /// <summary>
    /// The stats go onto the entity before the unit joins the world, and UnitBind must be set
    /// before BindActions, which needs it to find the unit's actions.
    /// </summary>
    private Unit Walker(string json = """{ "MoveSpeed": 20 }""")
    {
        var unit = _bed.MakeUnit("Monster", typeof(ActionBase));
        foreach (var child in Json(json))
            unit.entity[child.ID!] = child;
        unit.entity[UnitKeys.UnitBind] = "Walker";
        _world.AddUnit(unit);
        unit.BindActions();
        return unit;
    }

    /// <summary>
    /// In the second row 60 units at speed 240 take the 0.25 s expected, a tenth more than the push
    /// time given. In the first, 300 units at 150 take 2 s and the countdown is again a tenth
    /// longer.
    /// </summary>
    [Theory]
    // push, push time, speed, push seconds
    [InlineData(300, null, 150, 2.1)]
    [InlineData(60, 0.15, 240, 0.25)]
    public void APushSetsItsSpeedAndTimeAndTheOldSpeedReturnsWhenItEnds(double power, double? time, double speed, double seconds)
    {
        var unit = Walker();
        var push = Json($$"""{ "KnockBackPower": {{power}}, "Direction": { "X": 1 }, "HeroID": "Knight" }""");
        if (time is { } t)
            push["KnockBackTime"] = t;

        unit.Event("KnockBack", push);

        Assert.Equal(speed, unit.entity["MoveSpeed"].GetDouble(), 6);
        Assert.Equal(seconds, unit.entity["KnockBack"].GetDouble(), 6);
        Assert.Equal("Knight", unit.entity["KnockBackHeroID"].ToString());
        Assert.True(unit.entity["IgnoreSpeedModify"]);
        Assert.True(unit.entity["CustomDirection"]);
        Assert.Equal(new Vector3((float)power, 0, 0), unit.dest);

        // Turns the push time into frames of 0.1 s, with one more so that rounding cannot leave
        // the countdown unfinished.
        _bed.Step((int)Math.Ceiling(seconds / 0.1) + 1);

        Assert.Equal(20, unit.entity["MoveSpeed"].GetDouble());
        foreach (var key in new[] { "KnockBack", "BeforeKnockBackSpeed", "IgnoreSpeedModify", "CustomDirection", "KnockBackHeroID" })
            Assert.False(unit.entity[key], key);
    }

    [Fact]
    public void APushNeverCarriesTheUnitFartherThanTheLimitFromItsNextWalkingTarget()
    {
        var unit = Walker("""{ "MoveSpeed": 20, "NextPosition": { "X": 30 } }""");

        unit.Event("KnockBack", Json("""{ "KnockBackPower": 200, "Direction": { "X": -1 } }"""));

        // The full push would end at -200, which is 230 from the walking target at 30. The limit
        // of 100 holds it at 30 - 100 = -70.
        Assert.Equal(new Vector3(-70, 0, 0), unit.dest);
    }

    [Fact]
    public void AShortPushWithinTheLimitGoesItsWholeWay()
    {
        var unit = Walker("""{ "MoveSpeed": 20, "NextPosition": { "X": 30 } }""");

        // The direction has length 2, yet the unit goes 50 and not 100, so just its heading
        // counts. The end at -50 is 80 from the target and within the limit.
        unit.Event("KnockBack", Json("""{ "KnockBackPower": 50, "Direction": { "X": -2, "Y": 0 } }"""));

        Assert.Equal(new Vector3(-50, 0, 0), unit.dest);
    }

    /// <summary>
    /// The rows cover units that stand still or nearly so, raging and immune ones, one that cannot
    /// be targeted, and one whose push is still running, which a second push must not restart.
    /// </summary>
    [Theory]
    [InlineData("""{ "MoveSpeed": 0 }""")]
    [InlineData("""{ "MoveSpeed": 0.5 }""")]
    [InlineData("""{ "MoveSpeed": 20, "StageRage": "True" }""")]
    [InlineData("""{ "MoveSpeed": 20, "SpeedChangeImmune": "True" }""")]
    [InlineData("""{ "MoveSpeed": 20, "CantTarget": { "FutureHit": "True" } }""")]
    [InlineData("""{ "MoveSpeed": 20, "KnockBack": 1 }""")]
    public void SomeUnitsIgnoreAPush(string json)
    {
        var unit = Walker(json);
        double before = unit.entity["MoveSpeed"].GetDouble();

        unit.Event("KnockBack", Json("""{ "KnockBackPower": 300, "Direction": { "X": 1 } }"""));

        Assert.Equal(before, unit.entity["MoveSpeed"].GetDouble());
        Assert.False(unit.entity["KnockBackPosition"]);
    }

    /// <summary>
    /// A reversed walk counts from the far end of the ten points, so index 3 gives 10 - 3 = 7.
    /// Index 0 reversed would give 10, and 14 is past the end, so both are held to the last point,
    /// 9.
    /// </summary>
    [Theory]
    // path index, reversed, rejoin point index
    [InlineData(2, false, 2)]
    [InlineData(3, true, 7)]
    [InlineData(0, true, 9)]
    [InlineData(14, false, 9)]
    public void APushedUnitRejoinsItsPathAtItsNextPoint(int index, bool reverse, int point)
    {
        var unit = Walker($$"""{ "MoveSpeed": 20, "MoveContext": { "Path": "Ten", "PathIndex": {{index}}, "Reverse": "{{(reverse ? "True" : "")}}" }, "PathOffset": { "Z": 4 } }""");

        unit.Event("KnockBack", Json("""{ "KnockBackPower": 30, "Direction": { "Z": -1 } }"""));

        var rejoin = unit.entity["KnockBackPosition"];
        Assert.Equal(point * 10, rejoin["X"].GetDouble());
        // The unit's own PathOffset is added to the path point, so it returns to its lane and not
        // to the centre line.
        Assert.Equal(4, rejoin["Z"].GetDouble());

        // The end of the push hands the rejoin point over to NextPosition and removes it from
        // KnockBackPosition.
        unit.Event("KnockBackEnd");
        Assert.Equal(point * 10, unit.entity["NextPosition"]["X"].GetDouble());
        Assert.False(unit.entity["KnockBackPosition"]);
    }

    [Fact]
    public void APushedUnitWithoutAPathGetsNoRejoinPointAndWalksOnFromWhereItLands()
    {
        // A path the world does not know.
        var inPlainWorld = _bed.MakeUnit("Monster", typeof(ActionBase));
        inPlainWorld.entity["MoveSpeed"] = 20;
        inPlainWorld.entity["MoveContext"]["Path"] = "Eleven";
        _bed.World.AddUnit(inPlainWorld);
        var pathless = Walker();

        inPlainWorld.Event("KnockBack", Json("""{ "KnockBackPower": 30, "Direction": { "X": 1 } }"""));
        pathless.Event("KnockBack", Json("""{ "KnockBackPower": 30, "Direction": { "X": 1 } }"""));
        // Four frames are enough for this push to run out by itself, with no KnockBackEnd sent
        // from the test.
        _bed.Step(4);

        foreach (var unit in new[] { inPlainWorld, pathless })
        {
            Assert.False(unit.entity["KnockBack"]);
            Assert.False(unit.entity["NextPosition"]);
            Assert.Equal(20, unit.entity["MoveSpeed"].GetDouble());
        }
        Assert.Equal(30, pathless.position.X, 3);
    }

    /// <summary>
    /// The buff's id is its name followed by the caster's handle, RecordBuff17 for handle 17, so
    /// buffs from different casters stay apart. Without a handle the name alone is the id.
    /// </summary>
    [Theory]
    [InlineData("""{ "KnockBackEndBuff": "RecordBuff", "CasterHandle": 17, "Duration": 2 }""", "RecordBuff17")]
    [InlineData("""{ "KnockBackEndBuff": "RecordBuff", "Duration": 2 }""", "RecordBuff")]
    public void TheEndOfAPushAddsItsEndBuffUnderTheCastersId(string endBuff, string buffID)
    {
        var unit = Walker();

        unit.Event("KnockBack", Json($$"""{ "KnockBackPower": 30, "Direction": { "X": 1 }, "KnockBackEndBuff": {{endBuff}} }"""));
        // The buff waits on the unit during the push and is added when it ends.
        Assert.False(unit.entity["Buffs"].IsExistChild(buffID));
        unit.Event("KnockBackEnd");

        Assert.Equal("RecordBuff", unit.entity["Buffs"][buffID]["Buff"].ToString());
        Assert.False(unit.entity["KnockBackEndBuff"]);
    }

    [Fact]
    public void APushAfterFramesWithoutOneIsCountedDownAndEnded()
    {
        var unit = Walker();
        // Idle frames come first, to show that the countdown also starts on a unit that has been
        // running without a push.
        _bed.Step(5);

        unit.Event("KnockBack", Json("""{ "KnockBackPower": 60, "KnockBackTime": 0.15, "Direction": { "X": 1 } }"""));
        _bed.Step();
        // The push lasts 0.25 s and one frame of 0.1 s is gone. That this equals the KnockBackTime
        // given is a coincidence.
        Assert.Equal(0.15, unit.entity["KnockBack"].GetDouble(), 6);
        _bed.Step(2);

        Assert.False(unit.entity["KnockBack"]);
        Assert.Equal(20, unit.entity["MoveSpeed"].GetDouble());
        Assert.False(unit.entity["IgnoreSpeedModify"]);
    }

    [Fact]
    public void EndingAPushThatIsNotRunningChangesNothing()
    {
        // There is no KnockBack key, so no push is running. The end event must then neither
        // restore the stored speed of 5 nor use up the rejoin point.
        var unit = Walker("""{ "MoveSpeed": 20, "BeforeKnockBackSpeed": 5, "KnockBackPosition": { "X": 3 } }""");

        unit.Event("KnockBackEnd");

        Assert.Equal(20, unit.entity["MoveSpeed"].GetDouble());
        Assert.True(unit.entity["KnockBackPosition"]);
        Assert.False(unit.entity["NextPosition"]);
    }

    /// <summary>
    /// An ability at level 0 does not count as owned, but an awakened one of the same id at level 1
    /// is enough to show the effect.
    /// </summary>
    [Theory]
    // unit, effect frame, shown
    [InlineData("{}", """{ "Resource": "Effects/Spark" }""", true)]
    [InlineData("""{ "IgnoreTag": "Dust" }""", """{ "Resource": "Effects/Spark", "Tag": "Dust" }""", false)]
    [InlineData("""{ "Flying": "True" }""", """{ "Resource": "Effects/Spark", "StatOff": "Flying" }""", false)]
    [InlineData("{}", """{ "Resource": "Effects/Spark", "StatOn": "Flying" }""", false)]
    [InlineData("""{ "Abilities": { "A1": { "Level": 0 } } }""", """{ "Resource": "Effects/Spark", "AbilityCheck": "A1" }""", false)]
    [InlineData("""{ "Abilities": { "A1": { "Level": 0 } }, "AwakenAbilities": { "A1": { "Level": 1 } } }""", """{ "Resource": "Effects/Spark", "AbilityCheck": "A1" }""", true)]
    [InlineData("""{ "Abilities": { "A1": { "Level": 2 } } }""", """{ "Resource": "Effects/Spark", "AbilityCheck": "A1" }""", true)]
    public void EffectFramesPlayOnlyWhenTheirConditionsHold(string unitJson, string frame, bool shown)
    {
        var unit = Walker(unitJson);

        unit.Event("Effect", Json(frame));

        // An effect that was not played may be missing or inactive, and the pattern treats both as
        // not shown.
        Assert.Equal(shown, _bed.Runtime.FindObject("Effects/Spark") is { ActiveSelf: true });
    }

    /// <summary>
    /// The stat and the added stat are summed, then multiplied by ScaleBase and Scale: (2 + 1) *
    /// 0.5 * 2 = 3. When the unit lacks the stat, Scale applies alone and gives 2.
    /// </summary>
    [Theory]
    // unit's stat, frame, scale
    [InlineData("""{ "Size": 2 }""", """{ "ScaleKey": "Size", "ScaleBase": 0.5 }""", 1)]
    [InlineData("""{ "Size": 2, "Extra": 1 }""", """{ "ScaleKey": "Size", "ScaleAddKey": "Extra", "ScaleBase": 0.5, "Scale": 2 }""", 3)]
    [InlineData("{}", """{ "ScaleKey": "Size", "ScaleBase": 0.5, "Scale": 2 }""", 2)]
    public void AnEffectFrameCanTakeItsSizeFromAUnitStat(string unitJson, string frame, float scale)
    {
        var unit = Walker(unitJson);
        var effect = Json(frame);
        effect["Resource"] = "Effects/Spark";

        unit.Event("Effect", effect);

        Assert.Equal(new Vector3(scale), _bed.Runtime.FindObject("Effects/Spark")!.Transform.LocalScale);
    }

    [Fact]
    public void ABoundEffectFollowsTheUnitOnItsClockAndLayer()
    {
        var unit = Walker("""{ "Time": "Frame" }""");
        // Set before the event, because the effect takes over the unit's layer when it is played.
        unit.GameObject.Layer = "Hero";

        unit.Event("Effect", Json("""{ "Resource": "Effects/Spark", "BindTransform": "RootObject" }"""));

        var effect = _bed.Runtime.FindObject("Effects/Spark")!.GetComponent<Glenspire.Battle.World.Effects.KVEffect>()!;
        Assert.Equal(unit.entity["Handle"].GetInt(), effect.context["Bind"].GetInt());
        Assert.Equal("Frame", effect.context["Time"].ToString());
        Assert.Equal("Hero", effect.GameObject.Layer);
    }
}
