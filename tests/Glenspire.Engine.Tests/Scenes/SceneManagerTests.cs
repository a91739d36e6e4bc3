/*
 * Covers what happens to objects, routines and listeners when the active scene changes. The
 * constructor registers two scenes, A and B, each building one object with a Recorder, and tests
 * load them and read the shared log. Outside a frame a load takes effect before the call returns;
 * during a frame it waits until the frame's end. In both cases objects not marked to be kept are
 * destroyed, the new scene is built and SceneChanged is raised.
 */
using Glenspire.Engine;
using Glenspire.Engine.Objects;

namespace Glenspire.Tests.Engine.Scenes;

public class SceneManagerTests
{
    private readonly GameRuntime _runtime = new();
    private readonly List<string> _log = [];

    public SceneManagerTests()
    {
        // The builders run only when a scene is loaded, so the log is in place before any of their
        // Recorders exists.
        Recorder.Use(_log);
        _runtime.Scenes.Register("A", rt => rt.CreateObject("InA").AddComponent<Recorder>());
        _runtime.Scenes.Register("B", rt => rt.CreateObject("InB").AddComponent<Recorder>());
    }

    [Fact]
    public void Load_destroys_objects_not_kept_builds_the_scene_and_tells_listeners()
    {
        var changes = new List<string>();
        _runtime.Scenes.SceneChanged += (from, to) => changes.Add($"{from}->{to}");
        var kept = _runtime.CreateObject("Kept");
        kept.KeepAcrossSceneLoads = true;
        kept.AddComponent<Recorder>();
        // The child is not marked itself; it must survive because its parent is kept.
        var keptChild = _runtime.CreateObject("KeptChild", kept);

        Assert.True(_runtime.Scenes.Load("A"));
        var inA = _runtime.FindObject("InA")!;
        Assert.True(_runtime.Scenes.Load("B"));

        Assert.Equal("B", _runtime.Scenes.ActiveSceneName);
        // Before the first load there is no active scene, which listeners see as an empty name.
        Assert.Equal(["->A", "A->B"], changes);
        Assert.True(inA.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.False(keptChild.IsDestroyed);
        Assert.Contains("InA.Destroyed", _log);
        Assert.DoesNotContain("Kept.Destroyed", _log);
        Assert.Equal(["Kept", "InB"], _runtime.RootObjects.Select(o => o.Name));
    }

    [Fact]
    public void Load_asked_for_during_a_frame_happens_at_its_end_and_unknown_names_change_nothing()
    {
        _runtime.Scenes.Load("A");
        var inA = _runtime.FindObject("InA")!;
        var trigger = _runtime.CreateObject("Trigger").AddComponent<Recorder>();
        trigger.OnFrameAction = _ =>
        {
            _runtime.Scenes.Load("B");
            // A change in the middle of the frame would destroy InA before its late call, so the
            // old scene stays active until the frame is done. The first six log entries then show
            // both objects going through the whole frame.
            Assert.Equal("A", _runtime.Scenes.ActiveSceneName);
        };
        _log.Clear();

        _runtime.Step(0.1f);

        Assert.Equal("B", _runtime.Scenes.ActiveSceneName);
        Assert.True(inA.IsDestroyed);
        Assert.Equal(["InA.First", "InA.Frame", "Trigger.First", "Trigger.Frame", "InA.Late", "Trigger.Late"], _log.Take(6));

        using (Glenspire.Engine.Logging.EngineLog.Capture(out var lines))
        {
            // An unknown name is refused with false and a log entry before anything is destroyed,
            // so scene B and its object stay.
            Assert.False(_runtime.Scenes.Load("Nowhere"));
            Assert.Contains(lines, l => l.Message.Contains("Nowhere"));
        }
        Assert.Equal("B", _runtime.Scenes.ActiveSceneName);
        Assert.NotNull(_runtime.FindObject("InB"));
    }

    [Fact]
    public void A_kept_object_routine_waits_on_across_a_load_while_routines_of_the_old_scene_end()
    {
        var kept = _runtime.CreateObject("Kept");
        kept.KeepAcrossSceneLoads = true;
        var keeper = kept.AddComponent<Recorder>();
        var leaver = _runtime.CreateObject("Leaver").AddComponent<Recorder>();
        var resumed = new List<string>();
        System.Collections.IEnumerator Wait(string who)
        {
            yield return new Glenspire.Engine.Routines.WaitForSeconds(0.25);
            resumed.Add($"{who}@{_runtime.Time.FrameCount}");
        }
        keeper.StartRoutine(Wait("kept"));
        leaver.StartRoutine(Wait("left"));
        var loader = _runtime.CreateObject("Loader").AddComponent<Recorder>();
        // The load is asked for in frame 1 and done at its end, so only the kept object's routine
        // is left to count after the first step. Its wait of 0.25 is carried across the load and
        // ends at frame 3, when 0.3 seconds have passed.
        loader.OnFrameAction = _ => _runtime.Scenes.Load("A");

        _runtime.Step(0.1f);
        Assert.Equal(1, _runtime.Routines.Count);
        _runtime.Step(0.1f);
        _runtime.Step(0.1f);

        Assert.Equal(["kept@3"], resumed);
    }

    [Fact]
    public void Objects_made_by_destroyed_calls_while_leaving_a_scene_do_not_reach_the_next()
    {
        _runtime.Scenes.Load("A");
        var dying = _runtime.FindObject("InA")!.GetComponent<Recorder>()!;
        // This creates an object while the scene is being cleared. It has to be swept away as well
        // before B is built, so clearing cannot be a single pass over the objects present at the
        // start.
        dying.OnDestroyedAction = _ => _runtime.CreateObject("Effect").AddComponent<Recorder>();

        _runtime.Scenes.Load("B");

        Assert.Equal(["InB"], _runtime.RootObjects.Select(o => o.Name));
        Assert.Contains("Effect.Destroyed", _log);
    }

    [Fact]
    public void An_object_that_remakes_itself_when_destroyed_cannot_hold_a_load_forever()
    {
        // Each destroyed Phoenix creates another with the same action, so clearing until nothing
        // is left would never finish. The load must give up at some point, warn, and still build
        // B.
        void Remake(Recorder _) => _runtime.CreateObject("Phoenix").AddComponent<Recorder>().OnDestroyedAction = Remake;
        _runtime.CreateObject("Phoenix").AddComponent<Recorder>().OnDestroyedAction = Remake;

        using (Glenspire.Engine.Logging.EngineLog.Capture(out var lines))
        {
            _runtime.Scenes.Load("B");
            Assert.Contains(lines, l => l.Level == Glenspire.Engine.Logging.LogLevel.Warn);
        }
        Assert.Equal("B", _runtime.Scenes.ActiveSceneName);
        Assert.NotNull(_runtime.FindObject("InB"));
    }

    [Fact]
    public void A_listener_that_throws_is_logged_the_others_still_hear_and_the_frame_ends()
    {
        var heard = new List<string>();
        // The throwing listener is added first, so the second one hears the change only if the
        // exception is caught per listener.
        _runtime.Scenes.SceneChanged += (_, _) => throw new InvalidOperationException("bad listener");
        _runtime.Scenes.SceneChanged += (_, to) => heard.Add(to);
        var trigger = _runtime.CreateObject("Trigger").AddComponent<Recorder>();
        trigger.OnFrameAction = _ => _runtime.Scenes.Load("B");

        using (Glenspire.Engine.Logging.EngineLog.Capture(out var lines))
        {
            _runtime.Step(0.1f);
            Assert.Contains(lines, l => l.Message.Contains("bad listener"));
        }

        Assert.Equal(["B"], heard);
        // An exception that cut the frame short would leave the driver in another phase; being
        // idle again is what lets the next step run B's object normally.
        Assert.Equal(FramePhase.Idle, _runtime.Driver.Phase);
        _runtime.Step(0.1f);
        Assert.Contains("InB.Frame", _log);
    }

    [Fact]
    public void A_pause_call_that_loads_a_scene_reaches_no_component_it_destroyed()
    {
        _runtime.Scenes.Load("A");
        var kept = _runtime.CreateObject("Kept");
        kept.KeepAcrossSceneLoads = true;
        kept.AddComponent<LoadsOnPause>();
        var later = _runtime.CreateObject("Later").AddComponent<Recorder>();

        // The call goes out to components while one of them loads B and destroys others. Later
        // must not be told of the pause after its destruction.
        _runtime.SetPaused(true);

        Assert.True(later.IsDestroyed);
        Assert.DoesNotContain("Later.Pause(True)", _log);
        // InA may hear the pause before the load, which is fine, so only entries from its
        // destruction onwards are searched.
        Assert.DoesNotContain("InA.Pause(True)", _log.SkipWhile(l => l != "InA.Destroyed"));
    }

    private sealed class LoadsOnPause : Component
    {
        protected override void OnAppPause(bool paused) => Runtime.Scenes.Load("B");
    }
}
