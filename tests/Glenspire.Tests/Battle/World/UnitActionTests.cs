/*
 * Checks the player that runs a unit's actions: how clock time becomes frames, when frame events
 * fire, how loops, lengths and speeds shape a play, and when the entity of an ended play is used
 * again. Actor makes a bound unit with an ActionDriver, and Play also starts an action on it. The
 * tests then step the bed, the driver writes "Swing" events to the shared Journal, and Swings
 * reads their names back in order. Actor empties the Journal, so a test must make a unit before
 * the events it wants to count.
 */
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Testing;

namespace Glenspire.Tests.Battle.World;

public sealed class UnitActionTests : IDisposable
{
    /// <summary>
    /// The bind mixes the case of its tags on purpose of the tag test, and "Ghost" points to an id
    /// that "Actions" does not hold. "A_Endless" has no length, which suits tests that must not see
    /// a wrap or an end. IDLE has an event of its own, so "idle" among the swings shows that an
    /// action ended and IDLE took over.
    /// </summary>
    private const string Data = """
        {
          "GlobalVariable": { "ActionSpeedMin": 0.5, "ActionSpeedMax": 2 },
          "UnitBinds": {
            "Actor": { "Actions": {
              "Idle": "A_Idle", "ATTACK": "A_Attack", "Combo": "A_Combo", "Loop": "A_Loop", "Move": "A_Move",
              "Slow": "A_Slow", "Bound": "A_Bound", "Quick": "A_Quick", "Endless": "A_Endless", "Cast": "A_Cast",
              "Ghost": "A_Missing", "Early": "A_Early", "Rename": "A_Rename" } }
          },
          "Actions": {
            "A_Idle": { "Length": 10, "Events": { "0": { "ActionFrame": 2, "EventType": "Swing", "Name": "idle" } } },
            "A_Attack": { "Length": 20, "PlayToEnd": "True" },
            "A_Combo": { "Length": 30, "Events": {
              "0": { "ActionFrame": 1, "EventType": "Swing", "Name": "one" },
              "1": { "ActionFrame": 2, "EventType": "Swing", "Name": "two" },
              "2": { "ActionFrame": 3, "EventType": "Swing", "Name": "three" } } },
            "A_Loop": { "Length": 40, "LoopStart": 10, "LoopEnd": 20, "Events": {
              "0": { "ActionFrame": 5, "EventType": "Swing", "Name": "before" },
              "1": { "ActionFrame": 10, "EventType": "Swing", "Name": "start" },
              "2": { "ActionFrame": 15, "EventType": "Swing", "Name": "mid" },
              "3": { "ActionFrame": 25, "EventType": "Swing", "Name": "after" } } },
            "A_Move": { "Length": 10, "Move": "True",
              "Events": { "0": { "ActionFrame": 5, "EventType": "Swing", "Name": "first" } },
              "EventsLoop": { "0": { "ActionFrame": 5, "EventType": "Swing", "Name": "again" },
                              "1": { "ActionFrame": 6, "EventType": "Swing", "Name": "loop" } } },
            "A_Slow": { "Length": 60, "Events": { "0": { "ActionFrame": 30, "EventType": "Swing", "Name": "hit" } } },
            "A_Bound": { "Length": 60, "SpeedBind": "AttackSpeed", "SpeedBindBase": 1 },
            "A_Quick": { "Length": 60, "ActionSpeedBind": "AttackFrames", "ActionSpeedMultiply": "Haste" },
            "A_Early": { "Length": 30, "LoopStart": 10, "LoopEnd": 20,
              "Events": { "0": { "ActionFrame": 2, "EventType": "Swing", "Name": "early" } } },
            "A_Endless": { "Events": { "0": { "ActionFrame": 100, "EventType": "Swing", "Name": "late" } } },
            "A_Rename": { "Length": 30, "Events": { "0": { "ActionFrame": 1, "EventType": "Rename", "Name": "first" },
                                                    "1": { "ActionFrame": 2, "EventType": "Swing", "Name": "second" } } },
            "A_Cast": { "Length": 30, "Events": { "0": { "ActionFrame": 1, "EventType": "StartCast", "Next": "ATTACK" },
                                                  "1": { "ActionFrame": 2, "EventType": "Swing", "Name": "lost" } } }
          }
        }
        """;

    /// <summary>
    /// At normal speed the bed's default step brings a play to frame 5 after one step and 11 after
    /// two, then on by about six frames a step. The step counts in the tests below follow from
    /// this.
    /// </summary>
    private readonly UnitTestBed _bed = new(Data);

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void ABindBuildsUpperCaseTagsAndStartsIdle()
    {
        var unit = Actor();

        Assert.Equal("IDLE", unit.currAction[UnitKeys.Tag].ToString());
        Assert.Equal("A_Idle", unit.currAction[UnitKeys.ActionID].ToString());
        var ghost = unit.GetActionEntityByTag("GHOST")!;
        Assert.Equal("A_Missing", ghost[UnitKeys.ActionID].ToString());
        // A tag whose id has no data still gets an action entity with its id, but that entity has
        // no length.
        Assert.False(ghost.IsExistChild(UnitKeys.Length));
        // The stored tag is "COMBO", and the lookup does not change the case of what it is asked
        // for.
        Assert.Null(unit.GetActionEntityByTag("Combo"));
    }

    [Fact]
    public void ClockTimeTurnsIntoWholeFramesWithTheRemainderCarried()
    {
        var unit = Play("ENDLESS");

        _bed.Step();
        // The first step falls just short of six whole frames. The part left over is kept, which
        // is why the second step adds six and not five again.
        Assert.Equal(5, unit.currAction[UnitKeys.CurrFrame].GetInt());
        _bed.Step();
        Assert.Equal(11, unit.currAction[UnitKeys.CurrFrame].GetInt());
    }

    [Fact]
    public void EventsPassedInOneStepFireInKeyOrder()
    {
        // All three events lie at frames 1 to 3, inside the five frames of a single step.
        Play("COMBO");

        _bed.Step();

        Assert.Equal(["one", "two", "three"], Swings());
    }

    [Fact]
    public void ALoopSectionReplaysLoopCountTimesThenTheActionGoesOn()
    {
        var unit = Actor();
        // The count is the number of replays, not of passes: with 2, the section from frame 10 to
        // 20 runs three times. "before" at frame 5 lies outside it and fires once, and "after" at
        // 25 waits until the last pass is over.
        unit.entity[UnitKeys.LoopCount] = 2;
        unit.ChangeAction(unit.GetActionEntityByTag("LOOP")!);
        // Starting the action takes the count off the unit, so it does not carry over to a later
        // action.
        Assert.False(unit.entity.IsExistChild(UnitKeys.LoopCount));
        _bed.Clock.UnscaledDeltaTime = 0.05f;

        _bed.Step(30);

        Assert.Equal(["before", "start", "mid", "start", "mid", "start", "mid", "after", "idle"], Swings());
        Assert.Equal("IDLE", unit.currAction[UnitKeys.Tag].ToString());
    }

    [Fact]
    public void ALoopSectionWithoutEventsDoesNotReplayTheEventsBeforeIt()
    {
        var unit = Actor();
        unit.entity[UnitKeys.LoopCount] = 3;
        // The only event is at frame 2 and the section starts at 10. Jumping back to the section
        // must not make the player go through its events from the beginning again.
        unit.ChangeAction(unit.GetActionEntityByTag("EARLY")!);

        _bed.Step(8);

        Assert.Equal(["early"], Swings().Take(1));
        Assert.Single(Swings(), s => s == "early");
    }

    [Fact]
    public void AStudioPreviewRepeatsTheWholeActionWithoutTheSkippedEvents()
    {
        var unit = Actor();
        var skip = KVEntity.Empty;
        // The key is that of the event in the action's "Events", so "1" leaves out the swing named
        // "two".
        skip["1"] = true;

        unit.ChangeActionForCharacterStudio(unit.GetActionEntityByTag("COMBO")!, skip);
        _bed.Clock.UnscaledDeltaTime = 0.25f;
        _bed.Step(8);

        // A preview carries the action's id as its tag, not "COMBO" as a normal play would.
        Assert.Equal("A_Combo", unit.currAction[UnitKeys.Tag].ToString());
        Assert.True(Swings().Count(s => s == "one") > 1);
        Assert.DoesNotContain("two", Swings());
    }

    [Fact]
    public void AnActionThatReachesItsLengthStartsIdleInTheSameStepWithoutPlayToEnd()
    {
        var unit = Play("ATTACK");
        var attack = unit.currAction;

        // Three steps bring the play to about frame 17 of 20, and the fourth passes the end. IDLE
        // must be playing when that same step returns.
        _bed.Step(3);
        Assert.Same(attack, unit.currAction);
        _bed.Step();

        Assert.Equal("IDLE", unit.currAction[UnitKeys.Tag].ToString());
        // The ended play loses the flag, while the data keeps it; a later test finds it on the
        // next play.
        Assert.False(attack.IsExistChild(UnitKeys.PlayToEnd));
    }

    [Fact]
    public void IdleWrapsItsFramesWithoutFiringItsEventsAgain()
    {
        var unit = Actor();

        // Ten steps take IDLE through its 10 frames several times, yet its event at frame 2 is
        // heard only on the first pass.
        _bed.Step(10);

        Assert.Equal(["idle"], Swings());
        Assert.InRange(unit.currAction[UnitKeys.CurrFrame].GetInt(), 0, 9);
        Assert.Equal("IDLE", unit.currAction[UnitKeys.Tag].ToString());
    }

    [Fact]
    public void MoveGoesOnWithItsLoopEvents()
    {
        var unit = Play("MOVE");
        _bed.Clock.UnscaledDeltaTime = 1 / 60f;

        _bed.Step(26);

        // After the first pass the play wraps and takes its events from "EventsLoop". "loop" at
        // frame 6 is heard, but "again" is not: it has the same key and frame as "first", which
        // has already fired.
        Assert.Equal(["first", "loop"], Swings());
        Assert.Equal("MOVE", unit.currAction[UnitKeys.Tag].ToString());
    }

    [Fact]
    public void DoublingSpeedModifyHalvesTheTimeToAFrameEvent()
    {
        // The hit is at frame 30. Five steps reach only about frame 29, so it falls in the sixth;
        // at double speed the third step passes it.
        Assert.Equal(6, StepsUntilSwing(1));
        Assert.Equal(3, StepsUntilSwing(2));
    }

    [Fact]
    public void ASpeedBindAboveTheMaximumCountsAsTheMaximum()
    {
        var unit = Actor();
        // A bind of 10 over a base of 1 would be ten times the speed. The maximum of 2 holds it to
        // double, so one step gives 11 frames.
        unit.entity["AttackSpeed"] = 10;
        unit.ChangeAction(unit.GetActionEntityByTag("BOUND")!);

        _bed.Step();

        Assert.Equal(11, unit.currAction[UnitKeys.CurrFrame].GetInt());
    }

    [Theory]
    [InlineData(30, 0, 11)]
    [InlineData(90, 0, 5)]
    [InlineData(30, 1.5, 17)]
    public void AWantedLengthAndAMultiplierSpeedThePlaybackUp(int wantedFrames, double haste, int expectedFrames)
    {
        var unit = Actor();
        unit.entity["AttackFrames"] = wantedFrames;
        if (haste > 0)
            unit.entity["Haste"] = haste;
        unit.ChangeAction(unit.GetActionEntityByTag("QUICK")!);

        _bed.Step();

        Assert.Equal(expectedFrames, unit.currAction[UnitKeys.CurrFrame].GetInt());
    }

    [Theory]
    [InlineData("the frame, written as usual", 1, true, "SLOW")]
    [InlineData("the frame, written in place", 1, true, "SLOW")]
    [InlineData("the play's own length", 1, false, "IDLE")]
    [InlineData("the data's length", 1, false, "IDLE")]
    [InlineData("the length hidden", 20, true, "SLOW")]
    [InlineData("the length hidden, then written again", 2, false, "IDLE")]
    [InlineData("a speed multiplier given", 1, true, "SLOW")]
    [InlineData("the events hidden, then written again", 4, true, "SLOW")]
    public void AChangeOfThePlayingActionIsUsedAtOnce(string change, int steps, bool hit, string tag)
    {
        var unit = Play("SLOW");
        // The player has read the action's keys before anything changes.
        _bed.Step();
        var action = unit.currAction;
        switch (change)
        {
            // From frame 29 a single step passes the hit at 30.
            case "the frame, written as usual":
                action[UnitKeys.CurrFrame] = 29;
                break;
            // This write changes the number inside the existing value instead of assigning a new
            // one, so a player that only noticed assignments would miss it.
            case "the frame, written in place":
                EntityWrite.Number(action, UnitKeys.CurrFrame, 29);
                break;
            // The next step goes past 8, so the play ends and IDLE takes over long before the hit.
            case "the play's own length":
                action[UnitKeys.Length] = 8;
                break;
            // The play has no length of its own and reads this one through to the table, so a
            // write there must reach a play already under way.
            case "the data's length":
                unit.unitAction.TableAction("SLOW")![UnitKeys.Length] = 8;
                break;
            // With false in the play's own key the table's 60 no longer shows through. Twenty
            // steps go well beyond frame 60, and the action is still running.
            case "the length hidden":
                action[UnitKeys.Length] = false;
                break;
            // The step in between makes the player see the missing length first, so this checks
            // that it looks for the key again.
            case "the length hidden, then written again":
                action[UnitKeys.Length] = false;
                _bed.Step();
                action[UnitKeys.Length] = 8;
                break;
            // Six times the speed moves the play by about 35 frames, from 5 past the hit at 30.
            case "a speed multiplier given":
                unit.entity["Haste"] = 6;
                action["ActionSpeedMultiply"] = "Haste";
                break;
            // One step passes with no events, to frame 11. The copy written back must then work
            // for the rest of the play: four more steps pass frame 30.
            default:
                action[UnitKeys.Events] = false;
                _bed.Step();
                action[UnitKeys.Events] = unit.unitAction.TableAction("SLOW")![UnitKeys.Events].Clone();
                break;
        }

        _bed.Step(steps);

        Assert.Equal(hit, Swings().Contains("hit"));
        Assert.Equal(tag, unit.currAction[UnitKeys.Tag].ToString());
    }

    [Fact]
    public void AnActionWithoutLengthNeverWrapsOrEnds()
    {
        var unit = Play("ENDLESS");

        _bed.Step(30);

        Assert.Equal(["late"], Swings());
        Assert.Equal("ENDLESS", unit.currAction[UnitKeys.Tag].ToString());
        Assert.True(unit.currAction[UnitKeys.CurrFrame].GetInt() > 150);
    }

    [Fact]
    public void AFrameEventThatStartsAnotherActionHandsTheStepToIt()
    {
        var unit = Play("CAST");

        _bed.Step();

        // The event at frame 1 forces ATTACK, so "lost" at frame 2 of the old action does not fire
        // although the step reaches beyond it. The new action stays at frame 0, as the rest of the
        // step is not spent on it.
        Assert.Empty(Swings());
        Assert.Equal("ATTACK", unit.currAction[UnitKeys.Tag].ToString());
        Assert.Equal(0, unit.currAction[UnitKeys.CurrFrame].GetInt());
    }

    [Fact]
    public void EveryPlayIsAFreshCopyOfTheData()
    {
        var unit = Play("COMBO");
        _bed.Step();

        var again = unit.GetActionEntityByTag("COMBO")!;

        Assert.False(again.IsExistChild(UnitKeys.CurrFrame));
        Assert.False(Glenspire.Framework.Boot.KVSystem.GetEntity("Actions", "A_Combo").IsExistChild(UnitKeys.CurrFrame));
    }

    [Fact]
    public void PlaysReadTheTableEventsWithoutCopyingThemAndHandlersWritesReachNeither()
    {
        var unit = Play("RENAME");
        _bed.Step();
        // The play is an overlay on the table's action. It has no "Events" child of its own, which
        // shows that they are read through and not copied.
        var played = Assert.IsType<KVContainerOverride>(unit.currAction);
        unit.ChangeAction(unit.GetActionEntityByTag("RENAME")!);
        _bed.Step();

        // The handler of the first event writes "renamed" into its context. Had that write reached
        // the table, the table checks below would fail.
        Assert.Equal(["second", "second"], Swings());
        Assert.Null(played.OwnChild(UnitKeys.Events));
        var table = Glenspire.Framework.Boot.KVSystem.GetEntity("Actions", "A_Rename")[UnitKeys.Events];
        Assert.Equal("first", table["0"]["Name"].ToString());
        Assert.Equal("second", table["1"]["Name"].ToString());
    }

    [Fact]
    public void UnitsOfOneBindPlayTheirActionsApart()
    {
        var first = Play("COMBO");
        _bed.Step();
        // Making the second unit empties the Journal, so the swings of the first unit's COMBO are
        // not counted below.
        var second = Play("RENAME");
        first.ChangeAction(first.GetActionEntityByTag("RENAME")!);
        _bed.Step();
        _bed.Step();

        // Each play fired its own events once, the first one's handler writes reached neither the other play nor the table.
        Assert.Equal(["second", "second"], Swings());
        // Both units started "RENAME" between the same two steps, so equal frames show that
        // neither play moves the other on.
        Assert.Equal(second.currAction[UnitKeys.CurrFrame].GetInt(), first.currAction[UnitKeys.CurrFrame].GetInt());
        Assert.False(second.GetActionEntityByTag("COMBO")!.IsExistChild(UnitKeys.CurrFrame));
        Assert.Equal("first", second.unitAction.TableAction("RENAME")![UnitKeys.Events]["0"]["Name"].ToString());
    }

    [Fact]
    public void AnEndedPlayIsUsedAgainWithNothingOfItsLastPlay()
    {
        var unit = Actor();
        var driver = unit.GameObject.GetComponent<ActionDriver>()!;
        driver.Play("ATTACK");
        // Playing gives the entity without handing it out. Reading currAction here would keep the
        // play from being used again, which is also why the tag is asked through TagOf.
        var first = unit.unitAction.Playing!;
        first["Mark"] = 1;
        _bed.Step(5);
        Assert.Equal("IDLE", unit.unitAction.TagOf(unit.unitAction.Playing!));

        driver.Play("ATTACK");

        var second = unit.unitAction.Playing!;
        Assert.Same(first, second);
        Assert.False(second.IsExistChild("Mark"));
        Assert.Equal(0, second[UnitKeys.CurrFrame].GetInt());
        // The end of the first play removed this flag, so finding it again shows that the reused
        // play was set back to the data.
        Assert.Equal("True", second[UnitKeys.PlayToEnd].ToString());
        _bed.Step(5);
        Assert.Equal("IDLE", unit.currAction[UnitKeys.Tag].ToString());
    }

    [Theory]
    [InlineData("read as the playing action")]
    [InlineData("overlaid")]
    public void APlayHandedOutOrOverlaidIsNeverUsedAgain(string how)
    {
        var unit = Actor();
        var driver = unit.GameObject.GetComponent<ActionDriver>()!;
        driver.Play("ATTACK");
        var play = unit.unitAction.Playing!;
        // Both ways keep the play from reuse: currAction hands it out, and Override lays another
        // entity on top of it. A reset would change what the holder reads, so the holder must go
        // on seeing the ended ATTACK with its last frame.
        var kept = how == "overlaid" ? play.Override()! : unit.currAction;
        _bed.Step(5);

        driver.Play("ATTACK");
        _bed.Step();

        Assert.NotSame(play, unit.unitAction.Playing);
        Assert.Equal("ATTACK", kept[UnitKeys.Tag].ToString());
        Assert.True(kept[UnitKeys.CurrFrame].GetInt() >= 20);
        Assert.False(kept.IsExistChild(UnitKeys.PlayToEnd));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AUnitBoundAgainTakesUpItsLastPlaysWithNothingOfThemUnlessOneWasHandedOut(bool handedOut)
    {
        var unit = Actor();
        var driver = unit.GameObject.GetComponent<ActionDriver>()!;
        driver.Play("ATTACK");
        var last = unit.unitAction.Playing!;
        last["Mark"] = 1;
        var kept = handedOut ? unit.currAction : null;

        // The unit's next life, as a pooled unit bound again: it starts with "IDLE" as a fresh play.
        unit.BindActions();
        // The bind does not take up the play that was running a moment ago, but the later "ATTACK"
        // does, one step on, unless it was handed out.
        var idle = unit.unitAction.Playing!;
        Assert.NotSame(last, idle);
        Assert.Equal("IDLE", unit.unitAction.TagOf(idle));
        Assert.Equal(0, idle[UnitKeys.CurrFrame].GetInt());
        Assert.False(idle.IsExistChild("Mark"));
        _bed.Step();

        driver.Play("ATTACK");

        var next = unit.unitAction.Playing!;
        Assert.Equal(!handedOut, ReferenceEquals(last, next));
        Assert.False(next.IsExistChild("Mark"));
        Assert.Equal(0, next[UnitKeys.CurrFrame].GetInt());
        Assert.Equal("True", next[UnitKeys.PlayToEnd].ToString());
        // The kept entity still has its mark, so the new life did not clear a play that someone
        // holds.
        if (kept is not null)
            Assert.Equal(1, kept["Mark"].GetInt());
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void AUnitBoundAgainAFrameAfterItsLifeEndedPlaysItsFirstActionsOnTheRoomOfItsLastLife(bool laterFrame, int madePlays)
    {
        // A life of two plays: "IDLE" at the bind, then "ATTACK", which still plays when the unit leaves the world.
        var unit = Actor();
        var driver = unit.GameObject.GetComponent<ActionDriver>()!;
        var idle = unit.unitAction.Playing!;
        driver.Play("ATTACK");
        _bed.Step();
        var attack = unit.unitAction.Playing!;
        _bed.World.RemoveUnit(unit);
        if (laterFrame)
            _bed.Step();

        // The next life, as the factory gives it, starts "IDLE" and moves in its first frame: two plays at once.
        var entity = KVEntity.Empty;
        entity[UnitKeys.Tag] = "Hero";
        entity[UnitKeys.UnitBind] = "Actor";
        unit.entity = entity;
        // The entity is built before this reading, so only the bind, the two plays and the reads
        // between them count. Anything added before the second reading that allocates would break
        // the check for zero bytes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        unit.BindActions();
        var first = unit.unitAction.Playing!;
        driver.Play("MOVE");
        var second = unit.unitAction.Playing!;
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("IDLE", unit.unitAction.TagOf(first));
        Assert.Equal("MOVE", unit.unitAction.TagOf(second));
        Assert.Equal(0, second[UnitKeys.CurrFrame].GetInt());
        // A reused play is the same object with new contents, so plays are compared by reference
        // and not by value.
        var last = new HashSet<KVEntity>(ReferenceEqualityComparer.Instance) { idle, attack };
        // Bound in the frame its life ended in, the play that still played then waits for the next step, as any play
        // that makes way: a reader inside this frame may still read it, so one play is new.
        Assert.Equal(2 - madePlays, new[] { first, second }.Count(last.Contains));
        if (laterFrame)
            Assert.True(made == 0, $"the new life's first plays made {made} B");
    }

    /// <summary>
    /// The hints ahead of a unit's step ask for its model's pose only when the step will move its action on a frame
    /// (<c>Unit.PosesThisFrame</c>): the player's forecast, from its time left over, the clock's step and the last
    /// step's speed, agrees with the step at frame rates above and at the actions' own and at speeds other than 1.
    /// </summary>
    [Theory]
    [InlineData(1 / 240f, 1.0)]
    [InlineData(1 / 144f, 1.0)]
    [InlineData(1 / 60f, 1.0)]
    [InlineData(1 / 144f, 0.7)]
    [InlineData(1 / 90f, 1.6)]
    public void TheForecastOfAFrameMovedOnAgreesWithTheStep(float frameTime, double speed)
    {
        // The frame time differs by row, so the test makes its own bed instead of using the shared
        // one.
        using var bed = new UnitTestBed(Data, frameTime);
        var unit = bed.StartBoundUnit("Hero", "Actor", typeof(ActionDriver));
        unit.entity[UnitKeys.SpeedModify]["x"] = speed;
        // This action has no length, so its frame only grows and a changed number means that the
        // step moved it on.
        unit.ChangeAction(unit.GetActionEntityByTag("ENDLESS")!);
        // The first step at that speed, which the forecast takes from the step before.
        bed.Step();
        int moved = 0, still = 0;
        for (int i = 0; i < 200; i++)
        {
            // The forecast must be asked before the step, since the step changes the time left
            // over from which it is worked out.
            bool forecast = unit.unitAction.AdvancesWithin(unit.time.DeltaTime);
            int before = unit.currAction[UnitKeys.CurrFrame].GetInt();
            bed.Step();
            bool advanced = unit.currAction[UnitKeys.CurrFrame].GetInt() != before;
            Assert.Equal(advanced, forecast);
            if (advanced)
                moved++;
            else
                still++;
        }
        Assert.True(moved > 0);
        // Steps without a new frame occur only if a step covers less than one frame of the action.
        // At a quarter of a frame, for example, about three steps in four stand still.
        Assert.Equal(frameTime * speed < UnitAction.FrameTime, still > 0);
    }

    /// <summary>
    /// Counts the steps until the hit of "SLOW" at the given speed, or gives -1 if it has not come
    /// after 99. A unit from an earlier call stays behind, but its hit has already fired, so it
    /// does not disturb the new count.
    /// </summary>
    private int StepsUntilSwing(double speed)
    {
        Journal.Clear();
        var unit = Actor();
        unit.entity[UnitKeys.SpeedModify]["x"] = speed;
        unit.ChangeAction(unit.GetActionEntityByTag("SLOW")!);
        for (int steps = 1; steps < 100; steps++)
        {
            _bed.Step();
            if (Swings().Contains("hit"))
                return steps;
        }
        return -1;
    }

    /// <summary>
    /// The tag must be in upper case, as the bind stores it; for another spelling the lookup gives
    /// null.
    /// </summary>
    private Unit Play(string tag)
    {
        var unit = Actor();
        unit.ChangeAction(unit.GetActionEntityByTag(tag)!);
        return unit;
    }

    private Unit Actor()
    {
        var unit = _bed.StartBoundUnit("Hero", "Actor", typeof(ActionDriver));
        // The bind already starts IDLE, so the Journal is emptied last and the test begins with no
        // entries from the setup or from earlier units.
        Journal.Clear();
        return unit;
    }

    /// <summary>
    /// Cuts the name out of the lines written by ActionDriver.Swing: it lies between the prefix and
    /// the first "@", so a line that begins "frame:Swing:one@" gives "one". Event names in the data
    /// must therefore not contain that sign. Other Journal lines are passed over.
    /// </summary>
    private static List<string> Swings() =>
        Journal.Lines.Where(l => l.StartsWith("frame:Swing:", StringComparison.Ordinal))
            .Select(l => l["frame:Swing:".Length..l.IndexOf('@')]).ToList();
}
