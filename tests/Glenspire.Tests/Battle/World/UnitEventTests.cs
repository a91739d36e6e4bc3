/*
 * Checks how a unit delivers events: the order of phases and receivers, delayed events, changes
 * made during delivery, removed units, and the contexts handlers are given. An event runs as
 * Before, main and After phase, and within a phase buffs come before components. Handlers read and
 * write an overlay over the raised entity, so their writes are seen by later handlers but not by
 * the caller. Overlays are given back and used again, so many tests raise further events just to
 * show that nothing leaks from one delivery into another. The recorders write what they read to
 * the static Journal, which the tests compare.
 */
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Time;
using Glenspire.Testing;

namespace Glenspire.Tests.Battle.World;

public sealed class UnitEventTests : IDisposable
{
    private readonly UnitTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void PhasesReachBuffsBeforeComponentsAndShareOneOverlay()
    {
        var unit = _bed.StartUnit("Monster", typeof(HitRecorder));
        unit.AddBuff("mark", nameof(RecordBuff), KVEntity.Empty);
        Journal.Clear();
        var raised = KVEntity.Empty;
        raised["ATK"] = 5;

        unit.Event("Hit", raised);

        // "buffed" in the component lines is what the buff wrote in BeforeHit, which proves that
        // both read one overlay across all phases.
        Assert.Equal(
            ["buff:BeforeHit:mark", "comp:BeforeHit:buffed", "buff:Hit:mark", "comp:Hit:buffed", "comp:AfterHit:buffed:True"],
            Journal.Lines);
        // Neither the buff's mark nor the event name, both written for the handlers, may end up in
        // the caller's entity.
        Assert.False(raised.IsExistChild("Mark"));
        Assert.False(raised.IsExistChild("EventName"));
        Assert.Equal(5, raised["ATK"].GetInt());
    }

    [Fact]
    public void ComponentsOfDifferentClassesRunInRegistrationOrder()
    {
        var unit = _bed.StartUnit("Monster", typeof(OtherHitRecorder), typeof(HitRecorder));

        unit.Event("Hit");

        // The phase is the outer order and registration the inner one: BeforeHit of the second
        // component still precedes "other:Hit" of the first.
        Assert.Equal(["comp:BeforeHit:", "other:Hit", "comp:Hit:", "comp:AfterHit::True"], Journal.Lines);
    }

    [Fact]
    public void OnlyTheAfterPhaseSubscriberRunsOnce()
    {
        var unit = _bed.StartUnit("Hero", typeof(AfterAttackRecorder));

        // A null context is allowed; the handler still gets one, holding the event's plain name
        // "Attack" even in the After phase.
        unit.Event("Attack", null);

        Assert.Equal(["comp:AfterAttack:Attack"], Journal.Lines);
    }

    [Theory]
    [InlineData("ToString")]
    [InlineData("GetHashCode")]
    [InlineData("CacheMethodInfos")]
    [InlineData("Event")]
    [InlineData("OnCreated")]
    [InlineData("")]
    public void NamesThatNoHandlerAnswersReachNothing(string name)
    {
        // Some of the names are real methods of every object, so this shows that an event name
        // reaches declared handlers and not just any method.
        var unit = _bed.StartUnit("Monster", typeof(HitRecorder), typeof(StepRecorder));
        unit.AddBuff("mark", nameof(RecordBuff), KVEntity.Empty);
        Journal.Clear();

        unit.Event(name, KVEntity.Empty);

        Assert.Empty(Journal.Lines);
    }

    [Fact]
    public void DelayedEventsDueInOneFrameFireInQueueOrder()
    {
        // One step of a full second passes both delays at once, so the order of delivery can't
        // come from the frames.
        _bed.Clock.UnscaledDeltaTime = 1f;
        var unit = _bed.StartUnit("Monster", typeof(StepRecorder));
        unit.Event("Ping", Tagged("slow"), 0.5);
        unit.Event("Ping", Tagged("fast"), 0.1);
        // The entity counts the events still waiting; it must be back at 0 after delivery.
        Assert.Equal(2, unit.entity[UnitKeys.DelayEvent].GetInt());
        Journal.Clear();

        _bed.Step();

        var pings = Journal.Lines.Where(l => l.StartsWith("ping:", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, pings.Count);
        // The number is the delay left after the step: 0.5 - 1 = -0.5, and 0.1 - 1 = -0.9 for the
        // fast one. The queue is not sorted by due time, so "slow" goes first.
        Assert.StartsWith("ping:slow:-0.5", pings[0]);
        Assert.StartsWith("ping:fast:-0.9", pings[1]);
        Assert.Equal(0, unit.entity[UnitKeys.DelayEvent].GetInt());
    }

    [Fact]
    public void AnEventDelayedAfterTheQueueRanDryIsStillDelivered()
    {
        _bed.Clock.UnscaledDeltaTime = 1f;
        var unit = _bed.StartUnit("Monster", typeof(StepRecorder));
        unit.Event("Ping", Tagged("first"), 0.5);
        // The first step delivers the event; the other two run with an empty queue, the state from
        // which a new event must start it again.
        _bed.Step(3);
        Journal.Clear();

        unit.Event("Ping", Tagged("second"), 0.5);
        _bed.Step();

        Assert.Single(Journal.Lines, l => l.StartsWith("ping:second", StringComparison.Ordinal));
        Assert.Equal(0, unit.entity[UnitKeys.DelayEvent].GetInt());
    }

    [Fact]
    public void DelayedEventsWaitWhileTheUnitClockIsPaused()
    {
        var unit = _bed.StartUnit("Monster", typeof(StepRecorder));
        unit.Event("Ping", Tagged("later"), 0.15);
        KVTime.Get(KVTime.Game).Pause("Test");
        // Five steps would be far past 0.15 seconds if the pause did not hold the delay still.
        _bed.Step(5);
        Assert.DoesNotContain(Journal.Lines, l => l.StartsWith("ping:", StringComparison.Ordinal));

        KVTime.Get(KVTime.Game).Resume("Test");
        // The full delay is still ahead after the pause: one step falls short of 0.15 seconds, the
        // second reaches it.
        _bed.Step();
        Assert.DoesNotContain(Journal.Lines, l => l.StartsWith("ping:", StringComparison.Ordinal));
        _bed.Step();
        Assert.Contains(Journal.Lines, l => l.StartsWith("ping:later", StringComparison.Ordinal));
    }

    [Fact]
    public void ADelayedEventOfAUnitThatEndsIsNeverDelivered()
    {
        var unit = _bed.StartUnit("Monster", typeof(StepRecorder));
        unit.Event("Ping", Tagged("never"), 0.05);
        _bed.World.RemoveUnit(unit);
        // Raised on the removed unit: neither queued for the unit's next use nor bringing its entity back.
        unit.Event("Ping", Tagged("removed"), 0.05);
        Assert.True(Utility.IsNullOrFalse(unit.entity));
        // The same unit object is used again, so an event left over from its last life would show
        // up in the steps below.
        _bed.World.AddUnit(unit);
        unit.entity[UnitKeys.Tag] = "Monster";

        _bed.Step(3);

        Assert.DoesNotContain(Journal.Lines, l => l.StartsWith("ping:", StringComparison.Ordinal));
    }

    [Fact]
    public void ABuffAddedWhileAnEventIsDeliveredWaitsForTheNextEvent()
    {
        var unit = _bed.StartUnit("Monster");
        unit.AddBuff("adder", nameof(AddsBuffOnHit), KVEntity.Empty);
        Journal.Clear();

        unit.Event("Hit");
        // The new buff starts at once, inside the delivery, but the Hit under way does not reach
        // it.
        Assert.Equal(["adder:Hit", "buff:start:late"], Journal.Lines);

        Journal.Clear();
        unit.Event("Hit");
        // Only the one line is looked for, as the adder runs again on this Hit and writes lines of
        // its own.
        Assert.Contains("buff:Hit:late", Journal.Lines);
    }

    [Fact]
    public void AComponentRegisteredWhileAnEventIsDeliveredWaitsForTheNextEvent()
    {
        var unit = _bed.StartUnit("Monster", typeof(Recruiter));

        unit.Event("Hit");
        Assert.Equal(["recruit:Hit"], Journal.Lines);

        Journal.Clear();
        unit.Event("Hit");
        // The recruiter answers the second Hit too, yet "other:Hit" appears once: registering a
        // class again adds no second receiver.
        Assert.Equal(["recruit:Hit", "other:Hit"], Journal.Lines);
    }

    [Fact]
    public void AnEventOnARemovedUnitReachesNoHandler()
    {
        var unit = _bed.StartUnit("Monster", typeof(HitRecorder));
        unit.AddBuff("mark", nameof(RecordBuff), KVEntity.Empty);
        _bed.World.RemoveUnit(unit);
        // Cleared after the removal, so lines written by the buff's or component's end don't
        // count.
        Journal.Clear();

        unit.Event("Hit");
        unit.AddBuff("late", nameof(RecordBuff), KVEntity.Empty);

        Assert.Empty(Journal.Lines);
        // Neither the event nor AddBuff may bring the removed unit's entity back.
        Assert.True(Utility.IsNullOrFalse(unit.entity));
    }

    [Fact]
    public void NestedEventsOnOneUnitEachGetAContextOfTheirOwn()
    {
        var unit = _bed.StartUnit("Monster", typeof(Echoer));

        unit.Event("Shout", Worded("outer"));
        unit.Event("Shout", Worded("again"));
        unit.Event("Whisper");

        // Shout raises Whisper from inside its handler. The "yes" that Shout leaves for its After
        // phase shows up neither in the nested Whisper nor in the next Shout, and the last
        // Whisper, raised without a context, reads no word.
        Assert.Equal(
            [
                "shout:outer:", "whisper:inner:Whisper:", "shout-after:outer:Shout:yes",
                "shout:again:", "whisper:inner:Whisper:", "shout-after:again:Shout:yes",
                "whisper::Whisper:",
            ],
            Journal.Lines);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(24)]
    public void EventsRaisedFromHandlersOnOtherUnitsEachGetAContextOfTheirOwnAndLeaveNothingBehind(int units)
    {
        var chain = new Unit[units];
        // Built from the end, so that the next unit already exists when its predecessor is linked
        // to it.
        for (int i = units - 1; i >= 0; i--)
        {
            chain[i] = _bed.StartUnit("Monster", typeof(Passer), typeof(Echoer));
            if (i + 1 < units)
                chain[i].GetComponent<Passer>()!.Next = chain[i + 1];
        }

        // The second time round every delivery takes contexts the first one gave back.
        foreach (string word in new[] { "w", "v" })
        {
            Journal.Clear();
            chain[0].Event("Pass", Worded(word));

            // Each unit passes the word on with a "+" added: for three units w, w+, w++. The
            // nested event finishes before the outer After phase, so the After lines come in
            // reverse: w++, w+, w.
            var words = Enumerable.Range(0, units).Select(i => word + new string('+', i)).ToList();
            Assert.Equal(
                [.. words.Select(w => $"pass:{w}:Pass:"), .. words.AsEnumerable().Reverse().Select(w => $"pass-after:{w}:Pass:{w}")],
                Journal.Lines);
        }

        // Later events, on any unit of the chain, read nothing of the contexts those deliveries were given.
        Journal.Clear();
        // The last unit has no Next, so this event stays with it and gives a single pair of lines.
        chain[^1].Event("Pass", Worded("again"));
        chain[0].Event("Whisper");
        Assert.Equal(["pass:again:Pass:", "pass-after:again:Pass:again", "whisper::Whisper:"], Journal.Lines);
    }

    [Fact]
    public void AnEventRaisedWithALinkReadsWhatItLinksToAndWritesNothingIntoIt()
    {
        var unit = _bed.StartUnit("Monster", typeof(Echoer));
        var data = KVEntity.Empty;
        data["Row"]["Word"] = "linked";
        var holder = KVEntity.Empty;
        // The event is raised with a link to the row rather than the row itself; reads must go
        // through it, and writes must stop at the overlay.
        holder["Row"] = data["Row"].Link();

        // Twice: the second delivery takes the overlay the first gave back.
        for (int i = 0; i < 2; i++)
        {
            Journal.Clear();
            unit.Event("Shout", holder["Row"]);
            unit.Event("Whisper");
            Assert.Equal(["shout:linked:", "whisper:inner:Whisper:", "shout-after:linked:Shout:yes", "whisper::Whisper:"], Journal.Lines);
            Assert.False(data["Row"].IsExistChild("Written"));
            Assert.False(data["Row"].IsExistChild("EventName"));
        }
        Assert.Equal("linked", holder["Row"]["Word"].ToString());
    }

    [Fact]
    public void AnEventDelayedWithAHandlersOwnContextKeepsWhatItHeld()
    {
        _bed.Clock.UnscaledDeltaTime = 1f;
        var unit = _bed.StartUnit("Monster", typeof(Echoer));
        var raised = Worded("first");

        // The Relay handler raises a delayed Echo with the very context it was given, so that
        // context must outlive the delivery it belongs to.
        unit.Event("Relay", raised);
        // Later events reuse what the first delivery was given.
        unit.Event("Shout", Worded("between"));
        unit.Event("Whisper", Worded("between"));
        Journal.Clear();
        _bed.Step();

        // Echo still reads the raised word and the "yes" that the Relay handler added, though two
        // other events were delivered in between.
        Assert.Equal(["echo:first:yes:Echo"], Journal.Lines);
        Assert.False(raised.IsExistChild("Relayed"));
    }

    [Fact]
    public void AnOverlayAHandlerKeptOfItsContextStillReadsThatContextLater()
    {
        var unit = _bed.StartUnit("Monster", typeof(Echoer));

        unit.Event("Keep", Worded("kept"));
        unit.Event("Shout", Worded("between"));
        Journal.Clear();
        unit.Event("Replay");
        // Replayed twice to show that reading the kept overlay once doesn't use it up or change
        // it.
        unit.Event("Replay");

        Assert.Equal(["whisper:kept:Whisper:", "whisper:kept:Whisper:"], Journal.Lines);
    }

    [Fact]
    public void AClassWideHandlerAnswersLikeAnyOther()
    {
        var unit = _bed.StartUnit("Monster", typeof(Echoer));

        unit.Event("Count");

        Assert.Equal(["count:Count"], Journal.Lines);
    }

    private static KVEntity Worded(string word)
    {
        var context = KVEntity.Empty;
        context["Word"] = word;
        return context;
    }

    /// <summary>
    /// Relies on KVEntity.Empty giving a separate entity at each read: two tagged contexts wait in
    /// the queue together and must keep their own tags.
    /// </summary>
    private static KVEntity Tagged(string tag)
    {
        var context = KVEntity.Empty;
        context["Tag"] = tag;
        return context;
    }
}
