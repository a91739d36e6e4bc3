/*
 * Checks which lifecycle calls components get, in what order and how often. Recorder components
 * write lines such as "A.Frame" to a shared log, which the tests clear after setup and compare
 * after calling Step or switching objects. A step walks the active components in creation order
 * for their first-frame and frame calls, then makes the late calls, and last carries out pending
 * destroys. The small component types at the end override only some of the calls, which shows that
 * the walks visit just those that need it. FrameWalkMet and LateWalkMet tell how many components a
 * walk visited.
 */
using Glenspire.Engine;
using Glenspire.Engine.Objects;
using Glenspire.Testing;

namespace Glenspire.Tests.Engine.Objects;

public class LifecycleTests
{
    private const float Dt = 0.1f;
    private readonly GameRuntime _runtime = new();
    private readonly List<string> _log = [];

    public LifecycleTests() => Recorder.Use(_log);

    /// <summary>
    /// The tag is set after AddComponent has returned. On an active object the created and enabled
    /// calls would already be logged under the object's name, so it is used on objects that are
    /// still inactive.
    /// </summary>
    private static T Record<T>(T r, string tag)
        where T : Recorder
    {
        r.Tag = tag;
        return r;
    }

    [Fact]
    public void AddComponent_on_active_object_runs_created_then_enabled_before_returning()
    {
        var o = _runtime.CreateObject("A");
        var r = o.AddComponent<Recorder>();

        // Both lines are there before any step, so a caller can rely on a component that is
        // already set up.
        Assert.Equal(["A.Created", "A.Enabled"], _log);
        Assert.Same(r, o.GetComponent<Recorder>());
    }

    [Fact]
    public void AddComponent_on_inactive_object_defers_until_activation_and_disabled_component_only_gets_created()
    {
        var o = _runtime.CreateObject("A");
        o.SetActive(false);
        var a = o.AddComponent<SelfLogging>();
        var b = o.AddComponent<SelfLogging>();
        // Disabled before its object was ever active. Activation still creates it but leaves out
        // the enabled call, which comes when Enabled is set to true below.
        b.Enabled = false;
        Assert.Empty(a.Calls);

        o.SetActive(true);

        Assert.Equal(["Created", "Enabled"], a.Calls);
        Assert.Equal(["Created"], b.Calls);
        b.Enabled = true;
        Assert.Equal(["Created", "Enabled"], b.Calls);
    }

    [Fact]
    public void Activation_cascades_per_component_then_descendants_and_deactivation_disables_the_subtree()
    {
        var parent = _runtime.CreateObject("P");
        parent.SetActive(false);
        // Born under an inactive parent, the child is inactive in the hierarchy while its own
        // switch is on. Adding components to it therefore logs nothing yet.
        var child = new GameObject("C", parent);
        var grandchild = new GameObject("G", child);
        Record(parent.AddComponent<Recorder>(), "P1");
        Record(parent.AddComponent<Recorder>(), "P2");
        Record(child.AddComponent<Recorder>(), "C");
        Record(grandchild.AddComponent<Recorder>(), "G");
        Assert.Empty(_log);

        parent.SetActive(true);
        // Each component is created and enabled before the next one on the same object is touched,
        // and an object's components come before those of its children.
        Assert.Equal(["P1.Created", "P1.Enabled", "P2.Created", "P2.Enabled", "C.Created", "C.Enabled", "G.Created", "G.Enabled"], _log);

        _log.Clear();
        child.SetActive(false);
        Assert.Equal(["C.Disabled", "G.Disabled"], _log);
        // Only the inherited state changed; the grandchild's own switch stays on. That is why
        // switching the child back on enables the grandchild as well.
        Assert.False(grandchild.ActiveInHierarchy);
        Assert.True(grandchild.ActiveSelf);

        _log.Clear();
        child.SetActive(true);
        // No created calls here: they come once in a component's life, while enabled calls repeat.
        Assert.Equal(["C.Enabled", "G.Enabled"], _log);
    }

    [Fact]
    public void A_call_that_activates_another_object_mid_cascade_leaves_the_outer_cascade_whole_and_the_next_one_the_same()
    {
        var other = _runtime.CreateObject("O");
        other.SetActive(false);
        // OC gets its component before O does, yet O is logged first below, because a cascade
        // follows the hierarchy and not creation order.
        Record(new GameObject("OC", other).AddComponent<Recorder>(), "OC");
        Record(other.AddComponent<Recorder>(), "O");
        var parent = _runtime.CreateObject("P");
        parent.SetActive(false);
        var first = Record(parent.AddComponent<Recorder>(), "P1");
        // Set while P is still inactive, so the created call has not run and will find the action.
        // It starts a second cascade in the middle of P's.
        first.OnCreatedAction = _ => other.SetActive(true);
        Record(parent.AddComponent<Recorder>(), "P2");
        Record(new GameObject("C", parent).AddComponent<Recorder>(), "C");

        parent.SetActive(true);
        // The inner cascade runs to its end between P1.Created and P1.Enabled, then the outer one
        // resumes where it stopped, with no component skipped or repeated.
        Assert.Equal(["P1.Created", "O.Created", "O.Enabled", "OC.Created", "OC.Enabled", "P1.Enabled", "P2.Created", "P2.Enabled", "C.Created", "C.Enabled"], _log);

        _log.Clear();
        // A second round shows that the nested cascade left nothing behind that would disturb a
        // later one. The created calls, and so the nested switch, do not come again.
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(["P1.Disabled", "P2.Disabled", "C.Disabled", "P1.Enabled", "P2.Enabled", "C.Enabled"], _log);
    }

    [Fact]
    public void First_frame_comes_once_before_the_first_frame_call_and_late_calls_follow_all_frame_calls()
    {
        _runtime.CreateObject("A").AddComponent<Recorder>();
        _runtime.CreateObject("B").AddComponent<Recorder>();
        _log.Clear();

        _runtime.Step(Dt);
        _runtime.Step(Dt);

        // First and Frame come as a pair for each component, so A has had its frame before B's
        // first frame. Late calls wait until the frame walk is over.
        Assert.Equal(
            ["A.First", "A.Frame", "B.First", "B.Frame", "A.Late", "B.Late",
             "A.Frame", "B.Frame", "A.Late", "B.Late"],
            _log);
    }

    [Fact]
    public void Component_added_during_a_frame_starts_on_the_next_frame_and_disabled_ones_get_no_frame_calls()
    {
        var spawner = _runtime.CreateObject("S").AddComponent<Recorder>();
        spawner.OnFrameAction = s =>
        {
            // The count is already 1 during the first step, so N is added once only.
            if (_runtime.Time.FrameCount == 1)
            {
                _runtime.CreateObject("N").AddComponent<Recorder>();
            }
        };
        _runtime.CreateObject("Off").AddComponent<Recorder>().Enabled = false;
        _log.Clear();

        _runtime.Step(Dt);
        // N is created and enabled at once but not walked, and has no late call either. It gets a
        // whole frame in the next step, starting with its first-frame call.
        Assert.Equal(["S.First", "S.Frame", "N.Created", "N.Enabled", "S.Late"], _log);

        _log.Clear();
        _runtime.Step(Dt);
        Assert.Equal(["S.Frame", "N.First", "N.Frame", "S.Late", "N.Late"], _log);
    }

    [Fact]
    public void Frame_calls_reach_each_type_that_overrides_them_in_creation_order_overrides_inherited_included()
    {
        // The log is handed over after AddComponent. Nothing is lost by that, since these types
        // write only frame, first-frame or late calls, which come during a step.
        var log = _log;
        _runtime.CreateObject("Silent").AddComponent<NoFrameCalls>();
        _runtime.CreateObject("L").AddComponent<LateOnly>().Log = log;
        _runtime.CreateObject("F").AddComponent<FirstOnly>().Log = log;
        _runtime.CreateObject("B").AddComponent<FrameBase>().Log = log;
        _runtime.CreateObject("D").AddComponent<FrameAndLate>().Log = log;
        _runtime.CreateObject("E").AddComponent<InheritsBoth>().Log = log;
        var spawner = _runtime.CreateObject("S").AddComponent<Recorder>();
        spawner.OnFrameAction = s =>
        {
            // A late-only component added during the frame walk gets its first late call a frame later, as any other.
            if (_runtime.Time.FrameCount == 1)
            {
                _runtime.CreateObject("N").AddComponent<LateOnly>().Log = log;
            }
        };
        _log.Clear();

        _runtime.Step(Dt);
        // Each component appears only under the calls its type overrides. E overrides nothing
        // itself and is walked for what it inherits. L was created before the others that write a
        // late call, so it leads the late calls.
        Assert.Equal(
            ["F.First", "B.Frame", "D.Frame", "E.Frame", "S.First", "S.Frame",
             "L.Late", "D.Late", "E.Late", "S.Late"],
            _log);

        _log.Clear();
        _runtime.Step(Dt);
        Assert.Equal(["B.Frame", "D.Frame", "E.Frame", "S.Frame", "L.Late", "D.Late", "E.Late", "S.Late", "N.Late"], _log);
    }

    [Fact]
    public void A_component_without_a_call_of_every_frame_leaves_the_frame_walk_once_started_and_keeps_its_late_calls()
    {
        var log = _log;
        var late = _runtime.CreateObject("L").AddComponent<LateOnly>();
        late.Log = log;
        _runtime.CreateObject("F").AddComponent<FirstOnly>().Log = log;
        var waiting = _runtime.CreateObject("W");
        waiting.AddComponent<LateOnly>().Log = log;
        waiting.SetActive(false);
        _runtime.CreateObject("R").AddComponent<Recorder>();
        _runtime.Step(Dt);
        // L, F and R are met, W being inactive. L has no first-frame or frame call of its own, yet
        // it is visited once to be started.
        Assert.Equal(3, _runtime.FrameWalkMet);
        _log.Clear();

        _runtime.Step(Dt);
        // L and F are started and have no frame call, so only R is left in the walk. L's late call
        // does not depend on its being met here.
        Assert.Equal(1, _runtime.FrameWalkMet);
        Assert.Equal(["R.Frame", "L.Late", "R.Late"], _log);

        // Switched off and on again, the started one is not walked again but has its late calls; the one never started
        // is met once, for its start, and has its first late call in that frame as any other.
        late.GameObject.SetActive(false);
        _runtime.Step(Dt);
        late.GameObject.SetActive(true);
        waiting.SetActive(true);
        _log.Clear();
        _runtime.Step(Dt);
        // R is met for its frame and W for its start. L was started before it was switched off and
        // needs no second visit.
        Assert.Equal(2, _runtime.FrameWalkMet);
        Assert.Equal(["R.Frame", "L.Late", "W.Late", "R.Late"], _log);
        _log.Clear();
        _runtime.Step(Dt);
        Assert.Equal(1, _runtime.FrameWalkMet);
        Assert.Equal(["R.Frame", "L.Late", "W.Late", "R.Late"], _log);
    }

    [Fact]
    public void Destroy_during_a_frame_keeps_the_object_working_until_the_frame_ends()
    {
        var a = _runtime.CreateObject("A");
        var child = new GameObject("Child", a);
        a.AddComponent<Recorder>();
        child.AddComponent<Recorder>();
        var killer = _runtime.CreateObject("K").AddComponent<Recorder>();
        // K was created last, so A and its child have had their frame calls when the destroy is
        // asked for. Their late calls must still come.
        killer.OnFrameAction = _ =>
        {
            a.Destroy();
            Assert.True(a.IsDestroyPending);
        };
        _log.Clear();

        _runtime.Step(Dt);

        // The destroy is carried out after the late calls. The whole subtree is disabled first,
        // and only then do the destroyed calls run, parent before child in both rounds.
        Assert.Equal(
            ["A.First", "A.Frame", "Child.First", "Child.Frame", "K.First", "K.Frame", "A.Late", "Child.Late", "K.Late",
             "A.Disabled", "Child.Disabled", "A.Destroyed", "Child.Destroyed"],
            _log);
        Assert.True(a.IsDestroyed && child.IsDestroyed);
        Assert.DoesNotContain(a, _runtime.RootObjects);
        _log.Clear();
        _runtime.Step(Dt);
        Assert.Equal(["K.Frame", "K.Late"], _log);
    }

    [Fact]
    public void Destroying_a_component_removes_it_from_its_object_and_marks_held_references()
    {
        var o = _runtime.CreateObject("R");
        var r = o.AddComponent<Recorder>();
        r.DestroyComponent();
        // The call only marks the component. A held reference counts as destroyed once the step
        // has carried it out.
        Assert.False(r.IsDestroyed);

        _runtime.Step(Dt);

        Assert.True(r.IsDestroyed);
        Assert.Null(o.GetComponent<Recorder>());
        Assert.False(o.IsDestroyed);
        // The component still gets its whole first frame after being marked, and is disabled
        // before it is destroyed. The object itself stays.
        Assert.Equal(["R.Created", "R.Enabled", "R.First", "R.Frame", "R.Late", "R.Disabled", "R.Destroyed"], _log);
    }

    [Fact]
    public void Never_activated_component_gets_no_destroyed_call()
    {
        var o = _runtime.CreateObject("A");
        o.SetActive(false);
        Record(o.AddComponent<Recorder>(), "R");
        o.Destroy();
        _runtime.Step(Dt);
        // The component was never created in the lifecycle sense, so neither a disabled nor a
        // destroyed call is due, although the object does end up destroyed.
        Assert.Empty(_log);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_and_back_enables()
    {
        var off = _runtime.CreateObject("Off");
        off.SetActive(false);
        var o = _runtime.CreateObject("R");
        o.AddComponent<Recorder>();
        _log.Clear();

        // R's own switch is not touched; the inactive parent alone disables it. Moving back to the
        // root with null takes that away and enables it again.
        o.SetParent(off);
        Assert.Equal(["R.Disabled"], _log);
        o.SetParent(null);
        Assert.Equal(["R.Disabled", "R.Enabled"], _log);
        // An object must not become its own parent, as the hierarchy would then loop.
        Assert.Throws<InvalidOperationException>(() => off.SetParent(off));
    }

    [Fact]
    public void Pause_and_quit_reach_components_on_active_objects_once()
    {
        _runtime.CreateObject("A").AddComponent<Recorder>();
        var off = _runtime.CreateObject("Off");
        off.SetActive(false);
        off.AddComponent<Recorder>();
        _log.Clear();

        // Only a change of state is passed on, so the second true brings no call. Quit is likewise
        // told once, and the inactive object hears of neither.
        _runtime.SetPaused(true);
        _runtime.SetPaused(true);
        _runtime.SetPaused(false);
        _runtime.NotifyQuit();
        _runtime.NotifyQuit();

        Assert.Equal(["A.Pause(True)", "A.Pause(False)", "A.Quit"], _log);
    }

    [Fact]
    public void A_walk_started_inside_the_frame_walk_leaves_the_frame_walk_whole()
    {
        var a = _runtime.CreateObject("A").AddComponent<Recorder>();
        _runtime.CreateObject("B").AddComponent<Recorder>();
        var c = _runtime.CreateObject("C").AddComponent<Recorder>();
        a.OnFrameAction = _ =>
        {
            // The second step is chosen so that first-frame calls are out of the way and the log
            // shows just the nested walk.
            if (_runtime.Time.FrameCount == 2)
            {
                // C is only marked here, so it still gets the pause call, its frame and its late
                // call before it goes at the end of the step.
                c.DestroyComponent();
                _runtime.SetPaused(true);
                // N is added after the pause walk has ended. It gets no Pause(True), but later
                // hears Pause(False) as a component like the others.
                _runtime.CreateObject("N").AddComponent<Recorder>();
            }
        };
        _runtime.Step(Dt);
        _log.Clear();

        _runtime.Step(Dt);
        // The pause walk visits A, B and C from inside A's frame call. The frame walk then goes on
        // with B, so the two must not share a position.
        Assert.Equal(
            ["A.Frame", "A.Pause(True)", "B.Pause(True)", "C.Pause(True)", "N.Created", "N.Enabled", "B.Frame", "C.Frame",
             "A.Late", "B.Late", "C.Late", "C.Disabled", "C.Destroyed"],
            _log);

        _log.Clear();
        _runtime.Step(Dt);
        _runtime.SetPaused(false);
        Assert.Equal(["A.Frame", "B.Frame", "N.First", "N.Frame", "A.Late", "B.Late", "N.Late", "A.Pause(False)", "B.Pause(False)", "N.Pause(False)"], _log);
    }

    [Fact]
    public void A_throwing_call_is_logged_and_the_frame_goes_on()
    {
        var bad = _runtime.CreateObject("Bad").AddComponent<Recorder>();
        bad.OnFrameAction = _ => throw new InvalidOperationException("boom");
        _runtime.CreateObject("Good").AddComponent<Recorder>();
        _log.Clear();

        // The exception does not come out of Step; its text is found among the captured lines.
        // Capture lasts until the block ends.
        using (Glenspire.Engine.Logging.EngineLog.Capture(out var lines))
        {
            _runtime.Step(Dt);
            Assert.Contains(lines, l => l.Message.Contains("boom"));
        }
        Assert.Contains("Good.Frame", _log);
        // The failed frame call does not cost the component its late call in the same frame.
        Assert.Contains("Bad.Late", _log);
    }

    /// <summary>Keeps its own list, so calls made inside AddComponent are seen without setup.</summary>
    [Theory]
    [InlineData("between frames")]
    [InlineData("in an earlier frame call")]
    [InlineData("in its own created call")]
    public void Switched_off_and_on_before_its_first_frame_a_component_still_gets_one_first_frame_first(string when)
    {
        // Created before T, so its frame action runs before the walk comes to T.
        var earlier = _runtime.CreateObject("E").AddComponent<Recorder>();
        var target = _runtime.CreateObject("T");
        target.SetActive(false);
        var r = target.AddComponent<Recorder>();
        void Toggle() { target.SetActive(false); target.SetActive(true); }
        if (when == "in its own created call")
        {
            // Switches the object off and on from within its own activation, so a second
            // activation runs inside the first. The created call must still come once only.
            r.OnCreatedAction = _ => Toggle();
        }
        target.SetActive(true);
        if (when == "between frames")
        {
            Toggle();
        }
        if (when == "in an earlier frame call")
        {
            // The action runs in both steps. The first toggle hits a component that has not
            // started, the second one that has and must not get another first frame.
            earlier.OnFrameAction = _ => Toggle();
        }

        _runtime.Step(Dt);
        _runtime.Step(Dt);

        // The enabled and disabled lines are dropped because their number differs with the moment
        // of the toggle; the remaining calls must be the same in the three cases.
        var calls = _log.Where(l => l.StartsWith("T.", StringComparison.Ordinal) && l is not ("T.Enabled" or "T.Disabled")).ToList();
        Assert.Equal(["T.Created", "T.First", "T.Frame", "T.Late", "T.Frame", "T.Late"], calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_component_added_by_another_while_its_object_is_switched_on_is_created_and_enabled_at_once(bool fromEnabled)
    {
        var o = _runtime.CreateObject("O");
        o.SetActive(false);
        var adder = o.AddComponent<AddsARecorder>();
        // Set while the object is off, so the choice is in place before either the created or the
        // enabled call reads it.
        adder.FromEnabled = fromEnabled;
        Record(o.AddComponent<Recorder>(), "Second");

        o.SetActive(true);
        // Added is attached after Second but logged before it. Its object already counts as
        // active, so AddComponent makes both calls at once and the cascade must not repeat them
        // when it goes on.
        Assert.Equal(["Added.Created", "Added.Enabled", "Second.Created", "Second.Enabled"], _log);

        _log.Clear();
        _runtime.Step(Dt);
        // The frame walk goes by creation, not by the order in which components were switched on,
        // so Second comes before Added here.
        Assert.Equal(["Second.First", "Second.Frame", "Added.First", "Added.Frame", "Second.Late", "Added.Late"], _log);
    }

    [Theory]
    // A switched on ahead of the walk is met in its place; behind it, it waits for the next frame.
    [InlineData("on", "B", "A.Frame B.First B.Frame C.Frame | A.Frame B.Frame C.Frame")]
    [InlineData("on", "A", "B.Frame C.Frame | A.First A.Frame B.Frame C.Frame")]
    // Switched off ahead, it is passed; off and on again, it is met once.
    [InlineData("off", "C", "A.Frame B.Frame | A.Frame B.Frame")]
    [InlineData("offon", "C", "A.Frame B.Frame C.Frame | A.Frame B.Frame C.Frame")]
    // On and off again before the walk comes to it, it is passed.
    [InlineData("onoff", "B", "A.Frame C.Frame | A.Frame C.Frame")]
    public void The_frame_walk_meets_a_component_switched_during_it_as_its_state_is_when_the_walk_comes_to_it(string change, string target, string expected)
    {
        // The switcher comes second in creation order: A before it, B and C after it.
        var objects = new Dictionary<string, GameObject>();
        objects["A"] = _runtime.CreateObject("A");
        objects["A"].AddComponent<Recorder>();
        var switcher = _runtime.CreateObject("S").AddComponent<SwitchesOthers>();
        foreach (var name in new[] { "B", "C" })
        {
            objects[name] = _runtime.CreateObject(name);
            objects[name].AddComponent<Recorder>();
        }
        var o = objects[target];
        // B and A start off when the change switches them on; C starts on.
        var startsOff = change.StartsWith("on", StringComparison.Ordinal);
        // "on" and "onoff" begin with the target off, "off" and "offon" with it on. The step below
        // then gives first frames to those that are on, and a target that began off still has its
        // own to come.
        o.SetActive(!startsOff);
        _runtime.Step(Dt);
        switcher.Change = () =>
        {
            // Turns the change into a list of switches: "offon" gives off then on, "onoff" on then
            // off, "on" a single on and "off" a single off.
            foreach (var step in change == "offon" ? new[] { false, true } : change == "onoff" ? [true, false] : [change == "on"])
            {
                o.SetActive(step);
            }
        };
        _log.Clear();

        _runtime.Step(Dt);
        var first = Frames();
        // Without a further change, the next frame shows the state the switch left behind, which
        // is the part after the bar in the expected text.
        switcher.Change = null;
        _log.Clear();
        _runtime.Step(Dt);

        Assert.Equal(expected, first + " | " + Frames());

        // Only first-frame and frame calls are kept. The switcher writes no log lines, so it is
        // missing from the expected text although it is walked.
        string Frames() => string.Join(' ', _log.Where(l => l.EndsWith(".Frame", StringComparison.Ordinal) || l.EndsWith(".First", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_frame_walks_meet_only_the_components_that_are_on()
    {
        var pool = new List<GameObject>();
        for (var i = 0; i < 200; i++)
        {
            var o = _runtime.CreateObject("P" + i);
            o.AddComponent<Recorder>();
            o.AddComponent<NoFrameCalls>();
            // Switched off before any step, so neither component of the object has been started,
            // and the first walk meets On alone.
            o.SetActive(false);
            pool.Add(o);
        }
        _runtime.CreateObject("On").AddComponent<Recorder>();
        _runtime.Step(Dt);
        Assert.Equal(1, _runtime.FrameWalkMet);
        Assert.Equal(1, _runtime.LateWalkMet);

        // Many switched at once (more than are mended one by one), then a few: each walk meets exactly the ones on, in creation order.
        foreach (var o in pool.Take(150))
        {
            o.SetActive(true);
        }
        _log.Clear();
        _runtime.Step(Dt);
        // The 150 recorders switched on and On itself. The 150 NoFrameCalls beside them are active
        // too but override nothing, so they are not met even for a start.
        Assert.Equal(151, _runtime.FrameWalkMet);
        // On was created after the pool and therefore comes last, though it was active long before
        // the others.
        Assert.Equal(pool.Take(150).Select(o => o.Name + ".First").Append("On.Frame"), _log.Where(l => l.EndsWith(".First", StringComparison.Ordinal) || l == "On.Frame"));

        pool[3].SetActive(false);
        pool[199].SetActive(true);
        // P0 works through the next step and is gone at its end, which is why a step passes before
        // the counting one. That step also uses up P199's first frame.
        pool[0].Destroy();
        _runtime.Step(Dt);
        _log.Clear();
        _runtime.Step(Dt);
        var frames = _log.Where(l => l.EndsWith(".Frame", StringComparison.Ordinal)).ToList();
        // Of the 150 pool recorders P3 and P0 have left and P199 has joined, which makes 149, and
        // On makes 150.
        Assert.Equal(150, _runtime.FrameWalkMet);
        Assert.Equal(pool.Skip(1).Take(149).Where(o => o.Name != "P3").Select(o => o.Name + ".Frame").Append("P199.Frame").Append("On.Frame"), frames);
    }

    [Fact]
    public void Switches_made_by_the_walked_components_give_the_calls_of_a_walk_over_every_component_that_skips_those_off()
    {
        // Each frame a walked component switches a few others (now and then very many), chosen by a seeded draw; a model
        // walks every component in creation order, skipping those off, and must make the same calls in the same order.
        const int count = 120;
        var objects = new List<GameObject>();
        // Two generators with one seed give the same draws as long as both sides ask in the same
        // order. A single component walked out of turn shifts all later draws and makes the logs
        // differ.
        var random = new Random(7);
        var modelRandom = new Random(7);
        var on = new bool[count];
        var started = new bool[count];
        var model = new List<string>();
        for (var i = 0; i < count; i++)
        {
            var o = _runtime.CreateObject("O" + i);
            var r = o.AddComponent<Recorder>();
            // The drawn index may be any component, the one being walked included. An index drawn
            // twice is switched there and back.
            r.OnFrameAction = _ => Switch(random, k => objects[k].SetActive(!objects[k].ActiveSelf));
            objects.Add(o);
            // Every third object starts off, 40 of the 120, so switches in both directions occur
            // from the first frame.
            on[i] = i % 3 != 0;
            o.SetActive(on[i]);
        }
        for (var frame = 0; frame < 60; frame++)
        {
            _log.Clear();
            _runtime.Step(Dt);
            model.Clear();
            for (var i = 0; i < count; i++)
            {
                // Read when the model comes to the component, not at the start of the frame. A
                // switch made ahead of this place counts now, one made behind it counts in the
                // next frame.
                if (!on[i])
                {
                    continue;
                }
                // Kept over the frames, so a component that goes off and on again gets no second
                // first-frame call.
                if (!started[i])
                {
                    started[i] = true;
                    model.Add($"O{i}.First");
                }
                model.Add($"O{i}.Frame");
                Switch(modelRandom, k => on[k] = !on[k]);
            }
            Assert.Equal(model, _log.Where(l => l.EndsWith(".Frame", StringComparison.Ordinal) || l.EndsWith(".First", StringComparison.Ordinal)));
        }

        static void Switch(Random random, Action<int> toggle)
        {
            // Mostly none to two switches, but with a chance of one in 40 it is 90, so the walk
            // also has to cope with a large change in the middle of a frame.
            var draws = random.Next(40) == 0 ? 90 : random.Next(3);
            for (var d = 0; d < draws; d++)
            {
                toggle(random.Next(count));
            }
        }
    }

    public sealed class SwitchesOthers : Glenspire.Engine.Objects.Component
    {
        /// <summary>
        /// May be null, which makes the frame call do nothing; the test uses that to let frames
        /// pass undisturbed.
        /// </summary>
        public Action? Change { get; set; }

        protected override void OnFrame() => Change?.Invoke();
    }

    /// <summary>
    /// Overrides no call at all, so the walks have no reason to visit it.
    /// </summary>
    public sealed class NoFrameCalls : Glenspire.Engine.Objects.Component
    {
    }

    public class Logged : Glenspire.Engine.Objects.Component
    {
        /// <summary>
        /// Starts as a list of its own, so a call made before the test hands over the shared log is
        /// harmless and simply does not show there.
        /// </summary>
        public List<string> Log { get; set; } = [];

        protected void Write(string call) => Log.Add($"{GameObject.Name}.{call}");
    }

    public sealed class LateOnly : Logged
    {
        protected override void OnLateFrame() => Write("Late");
    }

    public sealed class FirstOnly : Logged
    {
        protected override void OnFirstFrame() => Write("First");
    }

    public class FrameBase : Logged
    {
        protected override void OnFrame() => Write("Frame");
    }

    public class FrameAndLate : FrameBase
    {
        protected override void OnLateFrame() => Write("Late");
    }

    /// <summary>
    /// Has no override of its own. It shows that inherited overrides count when the runtime decides
    /// which walks a type belongs to.
    /// </summary>
    public sealed class InheritsBoth : FrameAndLate
    {
    }

    /// <summary>
    /// Adds another component to its own object while that object is being switched on, from the
    /// created or the enabled call as FromEnabled says.
    /// </summary>
    public sealed class AddsARecorder : Glenspire.Engine.Objects.Component
    {
        public bool FromEnabled { get; set; }

        protected override void OnCreated()
        {
            if (!FromEnabled)
            {
                Add();
            }
        }

        protected override void OnEnabled()
        {
            if (FromEnabled)
            {
                Add();
            }
        }

        private void Add() => GameObject.AddComponent<Added>();
    }

    public sealed class Added : Recorder
    {
        /// <summary>
        /// Set in the constructor because the created and enabled calls run inside AddComponent,
        /// before a caller could change the tag.
        /// </summary>
        public Added() => Tag = "Added";
    }

    public sealed class SelfLogging : Glenspire.Engine.Objects.Component
    {
        /// <summary>
        /// Belongs to the component from its construction, so two components on one object can be
        /// told apart without tags.
        /// </summary>
        public List<string> Calls { get; } = [];

        protected override void OnCreated() => Calls.Add("Created");

        protected override void OnEnabled() => Calls.Add("Enabled");

        protected override void OnDisabled() => Calls.Add("Disabled");
    }
}
