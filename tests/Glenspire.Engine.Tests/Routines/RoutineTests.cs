/*
 * Pins down when routines resume, stop and get refused. Each test starts iterators on a Recorder
 * component, advances the runtime with Step and compares a shared log, to which the routines write
 * through Mark with the frame number and the Recorder writes its own callbacks. StartRoutine runs
 * the body at once up to its first yield, so marks at frame 0 come before any step. Where only the
 * routines matter, the log is filtered for entries with an '@'.
 */
using System.Collections;
using Glenspire.Engine;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Routines;
using Glenspire.Testing;

namespace Glenspire.Tests.Engine.Routines;

public class RoutineTests
{
    private readonly GameRuntime _runtime = new();
    private readonly List<string> _log = [];

    /// <summary>
    /// The log is handed over before the component is added and cleared afterwards, so entries
    /// written while adding it do not reach the assertions. Hosts therefore have to be made before
    /// the first Mark.
    /// </summary>
    private Recorder Host(string name = "H")
    {
        Recorder.Use(_log);
        var r = _runtime.CreateObject(name).AddComponent<Recorder>();
        _log.Clear();
        return r;
    }

    private void Mark(string what) => _log.Add($"{what}@{_runtime.Time.FrameCount}");

    [Fact]
    public void Next_frame_and_end_of_frame_resume_on_the_right_frame_and_step()
    {
        var host = Host();
        IEnumerator Body()
        {
            Mark("start");
            yield return null;
            Mark("next");
            yield return WaitForEndOfFrame.Instance;
            Mark("end");
            yield return WaitForEndOfFrame.Instance;
            Mark("end2");
        }

        host.StartRoutine(Body());
        Assert.Equal(["start@0"], _log);
        _runtime.Step(0.1f);
        _runtime.Step(0.1f);

        // A null yield resumes ahead of the component's frame calls, and an end-of-frame wait
        // after its late call. Waiting for the end of frame again while already there means the
        // next frame's end, so end2 comes at frame 2 and not at 1.
        Assert.Equal(["start@0", "next@1", "H.First", "H.Frame", "H.Late", "end@1", "H.Frame", "H.Late", "end2@2"], _log);
    }

    [Fact]
    public void Wait_for_seconds_uses_scaled_time_and_unscaled_wait_ignores_the_scale()
    {
        var host = Host();
        IEnumerator Scaled()
        {
            yield return new WaitForSeconds(0.3);
            Mark("scaled");
        }
        IEnumerator Unscaled()
        {
            yield return new WaitForUnscaledSeconds(0.3);
            Mark("unscaled");
        }
        // At half speed each step of 0.1 counts as 0.05 of scaled time, so 0.3 seconds take six
        // frames scaled and three unscaled.
        _runtime.Time.TimeScale = 0.5f;
        host.StartRoutine(Scaled());
        host.StartRoutine(Unscaled());
        for (var i = 0; i < 8; i++)
        {
            _runtime.Step(0.1f);
        }

        Assert.Equal(["unscaled@3", "scaled@6"], _log.Where(l => l.Contains('@')));
    }

    [Fact]
    public void Wait_until_nested_routines_and_stop_on_deactivation()
    {
        var host = Host();
        var go = false;
        IEnumerator Inner()
        {
            Mark("inner");
            yield return null;
            Mark("inner-done");
        }
        IEnumerator Outer()
        {
            yield return new WaitUntil(() => go);
            Mark("until");
            yield return Inner();
            Mark("outer-done");
            yield return null;
            Mark("never");
        }

        // The condition is still false in frame 1 and true in frame 2. The nested routine then
        // starts in the same frame, and its end in frame 3 lets the outer one go on without losing
        // a frame.
        var routine = host.StartRoutine(Outer());
        _runtime.Step(0.1f);
        go = true;
        _runtime.Step(0.1f);
        _runtime.Step(0.1f);
        // Deactivation comes while Outer waits on its last yield, so "never" must not appear in
        // the fourth step. Starting a routine on the inactive host gives null.
        host.GameObject.SetActive(false);
        _runtime.Step(0.1f);

        Assert.Equal(["until@2", "inner@2", "inner-done@3", "outer-done@3"], _log.Where(l => l.Contains('@')));
        Assert.False(routine!.IsRunning);
        Assert.Null(host.StartRoutine(Outer()));
    }

    [Fact]
    public void A_routine_that_stops_others_mid_step_leaves_the_rest_of_the_step_whole()
    {
        var first = Host("First");
        var second = Host("Second");
        var third = Host("Third");
        IEnumerator Ticks(string name, Action? onTick = null)
        {
            while (true)
            {
                yield return null;
                Mark(name);
                onTick?.Invoke();
            }
        }

        // In frame 2 the first routine removes one that is due later in the same step and adds
        // another. The second must fall silent at once, the third must still get its turn, and the
        // new one runs to its first yield and is resumed only in frame 3.
        first.StartRoutine(Ticks("first", () =>
        {
            if (_runtime.Time.FrameCount == 2)
            {
                second.GameObject.SetActive(false);
                third.StartRoutine(Ticks("late"));
            }
        }));
        second.StartRoutine(Ticks("second"));
        third.StartRoutine(Ticks("third"));
        for (var i = 0; i < 3; i++)
        {
            _runtime.Step(0.1f);
        }

        Assert.Equal(
            ["first@1", "second@1", "third@1", "first@2", "third@2", "first@3", "third@3", "late@3"],
            _log.Where(l => l.Contains('@')));
    }

    [Fact]
    public void A_throwing_routine_is_ended_and_destroying_the_owner_stops_its_routines()
    {
        var host = Host();
        IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("bad routine");
        }
        IEnumerator Forever()
        {
            while (true)
            {
                Mark("tick");
                yield return null;
            }
        }

        var bad = host.StartRoutine(Throws());
        var forever = host.StartRoutine(Forever());
        using (Glenspire.Engine.Logging.EngineLog.Capture(out var lines))
        {
            // The exception must not escape from Step: it is logged, the routine ends, and the
            // other routine of the same host goes on ticking.
            _runtime.Step(0.1f);
            Assert.Contains(lines, l => l.Message.Contains("bad routine"));
        }
        Assert.False(bad!.IsRunning);
        // Destroy takes effect during the next step, after the routines have had their turn, which
        // is why tick@2 is still expected and nothing follows it.
        host.GameObject.Destroy();
        _runtime.Step(0.1f);
        _runtime.Step(0.1f);

        Assert.False(forever!.IsRunning);
        Assert.Equal(["tick@0", "tick@1", "tick@2"], _log.Where(l => l.Contains('@')));
        Assert.Equal(0, _runtime.Routines.Count);
    }

    [Fact]
    public void Destroying_a_parent_ends_a_child_routine_mid_wait_without_asking_its_wait_again()
    {
        var parent = _runtime.CreateObject("P");
        var child = _runtime.CreateObject("C", parent).AddComponent<Recorder>();
        IEnumerator Body()
        {
            // The condition never becomes true and records whether its owner was already gone when
            // asked. Frame 2 still asks, since the destruction of the parent is carried out later
            // in that step; after that the wait must not be evaluated again.
            yield return new WaitUntil(() =>
            {
                Mark(child.IsDestroyed ? "asked after destroy" : "asked");
                return false;
            });
            Mark("resumed");
        }
        child.StartRoutine(Body());
        _runtime.Step(0.1f);
        parent.Destroy();

        _runtime.Step(0.1f);
        _runtime.Step(0.1f);

        Assert.Equal(["asked@1", "asked@2"], _log.Where(l => l.Contains('@')));
        Assert.Equal(0, _runtime.Routines.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cached_wait_yielded_by_routines_on_different_frames_times_each_from_its_own_yield(bool unscaled)
    {
        var host = Host();
        // Both routines yield the same wait object, one at frame 0 and one at frame 1. If the
        // object itself held the deadline, the second yield would disturb the first, so each needs
        // its own: 0 + 3 and 1 + 3.
        RoutineWait shared = unscaled ? new WaitForUnscaledSeconds(0.3) : new WaitForSeconds(0.3);
        IEnumerator Body(string name)
        {
            yield return shared;
            Mark(name);
        }

        host.StartRoutine(Body("first"));
        _runtime.Step(0.1f);
        host.StartRoutine(Body("second"));
        for (var i = 0; i < 5; i++)
        {
            _runtime.Step(0.1f);
        }

        Assert.Equal(["first@3", "second@4"], _log.Where(l => l.Contains('@')));
    }

    /// <summary>
    /// The four rows combine the callback that starts the routine, disabled or destroyed, with the
    /// way of dying, by object or by component alone.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void A_routine_started_by_a_component_being_destroyed_is_refused(bool fromDestroyed, bool destroyObject)
    {
        var o = _runtime.CreateObject("H");
        var starter = o.AddComponent<StartsWhileDying>();
        starter.FromDestroyed = fromDestroyed;
        if (destroyObject)
        {
            o.Destroy();
        }
        else
        {
            starter.DestroyComponent();
        }

        _runtime.Step(0.1f);
        _runtime.Step(0.1f);

        // Asked proves that the callback ran, without which the two zeros below would pass for no
        // reason.
        Assert.True(starter.Asked);
        Assert.Equal(0, starter.Ticks);
        Assert.Equal(0, _runtime.Routines.Count);
    }

    private sealed class StartsWhileDying : Component
    {
        public bool FromDestroyed { get; set; }

        public bool Asked { get; private set; }

        public int Ticks { get; private set; }

        protected override void OnDisabled()
        {
            if (!FromDestroyed)
            {
                Start();
            }
        }

        protected override void OnDestroyed()
        {
            if (FromDestroyed)
            {
                Start();
            }
        }

        private void Start()
        {
            Asked = true;
            StartRoutine(Forever());
        }

        /// <summary>
        /// Counting comes after the yield, so the start alone leaves Ticks at zero and only a later
        /// resumption shows. A routine merely left waiting is caught by the manager's count.
        /// </summary>
        private IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
                Ticks++;
            }
        }
    }
}
