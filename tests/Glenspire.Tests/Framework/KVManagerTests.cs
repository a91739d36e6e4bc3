/*
 * Checks how managers are initialized, ticked and looked up while a simulated game runs frame by
 * frame. xUnit builds a new instance of the class for each test, so the constructor gives each one
 * its own runtime with three registered scenes. A timing test calls Start, which loads a scene and
 * boots the given managers, then Frames to advance time, and finally reads what the nested probe
 * managers recorded. The lookup test calls KVManager.Initialize directly and runs no frames.
 */
using Glenspire.Engine;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Time;
using Glenspire.Testing;
using Glenspire.Shell;

namespace Glenspire.Tests.Framework;

public sealed class KVManagerTests
{
    private readonly GameRuntime _runtime = new();

    public KVManagerTests()
    {
        FrameworkState.UseTestData();
        foreach (var scene in new[] { "Game", "Splash", "Title" })
            _runtime.Scenes.Register(scene, r => KVSystemHost.Create(r, useKVManager: true));
    }

    public sealed class CountingManager(float tick, string clock) : KVManager
    {
        public List<(long Frame, float Step)> Ticks { get; } = [];

        public CountingManager() : this(0.0666f, KVTime.Frame)
        {
        }

        protected override void OnInit(KVManagerParam param)
        {
            param.updateTick = tick;
            param.timeID = clock;
        }

        protected override void OnUpdate() =>
            Ticks.Add((GameRuntime.Current.Time.FrameCount, DeltaTime));
    }

    public sealed class WorkingManager : PZManager
    {
        public int Work { get; private set; }

        /// <summary>
        /// Copied during the update because DeltaTime reads 0 again once the tick is over.
        /// </summary>
        public float LastStep { get; private set; }

        protected override void OnInit(KVManagerParam param) => param.updateTick = 0.1f;

        protected override void UpdateManager()
        {
            Work++;
            LastStep = DeltaTime;
        }
    }

    /// <summary>
    /// Probes write to one shared list, so the order of its entries shows the order between
    /// managers.
    /// </summary>
    public sealed class OrderProbe(List<string> log, string name) : KVManager
    {
        protected override void OnInit(KVManagerParam param)
        {
            log.Add($"init {name}");
            param.updateTick = 1f;
        }

        protected override void OnUpdate() => log.Add($"tick {name}");
    }

    /// <summary>
    /// Must run before Frames. The scene is loaded first and the managers are installed into the
    /// running game afterwards.
    /// </summary>
    private void Start(string scene, params KVManager[] managers)
    {
        _runtime.Scenes.Load(scene);
        GameBoot.Install(_runtime, new GameBootOptions { Managers = managers, StepManagers = false });
    }

    private void Frames(int count, float frameTime)
    {
        for (var i = 0; i < count; i++)
            _runtime.Step(frameTime);
    }

    /// <summary>
    /// The waiting time starts one second in debt and has to exceed the period, not just reach it.
    /// With frames of 0.125 and a period of 0.25, ten frames give 1.25 - 1 = 0.25, which is equal
    /// and does not tick; frame 11 ticks with a step of 0.375. The sum then restarts from zero
    /// without keeping a remainder, so the next tick needs three frames, not two. The frame times
    /// are powers of two, which keeps their sums exact in floating point.
    /// </summary>
    [Theory]
    [InlineData(0.015625f, 0.0666f, 69, 5)]
    [InlineData(0.125f, 0.25f, 11, 3)]
    [InlineData(0.125f, 0.001f, 9, 1)]
    [InlineData(0.5f, 0.0666f, 3, 1)]
    public void TheFirstTickComesAfterOneSecondPlusThePeriodAndAnEqualSumDoesNotTick(
        float frameTime, float tick, int firstFrame, int interval)
    {
        var manager = new CountingManager(tick, KVTime.Frame);
        Start("Game", manager);
        var startFrame = _runtime.Time.FrameCount;
        Frames(firstFrame + 2 * interval, frameTime);

        var frames = manager.Ticks.Select(t => t.Frame - startFrame).ToList();
        Assert.Equal([firstFrame, firstFrame + interval, firstFrame + 2 * interval], frames);
        Assert.Equal(firstFrame * frameTime - 1f, manager.Ticks[0].Step, 5);
        Assert.Equal(interval * frameTime, manager.Ticks[1].Step, 5);
    }

    /// <summary>
    /// 64 / 60 = 1.06667 is the first sum above 1.0666. After that 4 / 60 = 0.06667 just exceeds
    /// the period, while three frames give only 0.05. The frame number is compared as it stands, so
    /// the count has to start at zero in a new runtime.
    /// </summary>
    [Fact]
    public void AtSixtyFramesASecondTheDefaultTickIsEveryFourthFrame()
    {
        var manager = new CountingManager();
        Start("Game", manager);
        Frames(120, 1f / 60f);
        var frames = manager.Ticks.Select(t => t.Frame).ToList();
        Assert.Equal(64, frames[0]);
        Assert.All(frames.Zip(frames.Skip(1)), pair => Assert.Equal(4, pair.Second - pair.First));
    }

    [Fact]
    public void ManagersOnAPausedClockHoldTheirTimeAndContinueOnResume()
    {
        var onGame = new CountingManager(0.25f, KVTime.Game);
        var onFrame = new CountingManager(0.25f, KVTime.Frame);
        Start("Game", onGame, onFrame);
        // Ten frames add up to exactly one second plus the period, so the pause begins one frame
        // before the first tick.
        Frames(10, 0.125f);
        Assert.Empty(onGame.Ticks);

        KVTime.Get(KVTime.Game).Pause("Popup");
        Frames(20, 0.125f);
        Assert.Empty(onGame.Ticks);
        Assert.NotEmpty(onFrame.Ticks);
        // The held time is still 1.25 - 1 = 0.25 after twenty paused frames, and one frame after
        // the resume lifts it to 0.375.
        Assert.Equal(0.25f, onGame.DeltaTime, 5);

        KVTime.Get(KVTime.Game).Resume("Popup");
        Frames(1, 0.125f);
        Assert.Single(onGame.Ticks);
        Assert.Equal(0.375f, onGame.Ticks[0].Step, 5);
    }

    [Fact]
    public void TheGameClockSpeedScalesTheStep()
    {
        var onGame = new CountingManager(0.25f, KVTime.Game);
        Start("Game", onGame);
        KVTime.Get(KVTime.Game).SetSpeed("Boost", 2f, false);
        // At double speed a frame adds 0.25. Five frames only reach 1.25, the sixth reaches 1.5
        // and ticks with a step of 0.5.
        Frames(6, 0.125f);
        Assert.Single(onGame.Ticks);
        Assert.Equal(0.5f, onGame.Ticks[0].Step, 5);
    }

    [Theory]
    [InlineData("Game", true)]
    [InlineData("Splash", true)]
    [InlineData("Title", false)]
    public void GameManagersWorkOnlyInTheGameScenesYetTheirTimeRestartsEverywhere(string scene, bool works)
    {
        var manager = new WorkingManager();
        Start(scene, manager);
        // Nine frames leave 0.125 after the starting second, more than the period of 0.1, and from
        // then on a single frame is enough. In Title the work is skipped but the time still
        // returns to zero, so it does not pile up there.
        Frames(9, 0.125f);
        Assert.Equal(works ? 1 : 0, manager.Work);
        Assert.Equal(0f, manager.DeltaTime);
        Frames(1, 0.125f);
        Assert.Equal(works ? 2 : 0, manager.Work);
        Assert.Equal(0f, manager.DeltaTime);
    }

    [Fact]
    public void EveryManagerExistsBeforeTheFirstInitAndInitAndTicksGoInListOrder()
    {
        var log = new List<string>();
        Start("Game", new OrderProbe(log, "a"), new OrderProbe(log, "b"), new OrderProbe(log, "c"));
        Assert.Equal(["init a", "init b", "init c"], log);
        Assert.Equal(3, KVManager.behaviorsCount);

        log.Clear();
        // Sixteen frames reach exactly two seconds, which is not enough; the seventeenth gives
        // each probe its one tick.
        Frames(17, 0.125f);
        Assert.Equal(["tick a", "tick b", "tick c"], log);
    }

    [Fact]
    public void FindAnswersTheFirstManagerOfTheTypeAmongThoseInitializedLast()
    {
        Assert.Null(KVManager.Find<WorkingManager>());
        var log = new List<string>();
        var first = new WorkingManager();
        KVManager.Initialize(_runtime, [new OrderProbe(log, "a"), first, new WorkingManager()]);
        Assert.Same(first, KVManager.Find<WorkingManager>());
        // A base type matches as well, and asking for it must not change the later answer for the
        // derived type.
        Assert.Same(first, KVManager.Find<PZManager>());
        Assert.Same(first, KVManager.Find<WorkingManager>());
        Assert.Null(KVManager.Find<CountingManager>());

        var second = new WorkingManager();
        var counting = new CountingManager();
        // A new Initialize replaces the former list, so the earlier instance can no longer be
        // found.
        KVManager.Initialize(_runtime, [counting, second]);
        Assert.Same(second, KVManager.Find<WorkingManager>());
        Assert.Same(counting, KVManager.Find<CountingManager>());
        Assert.Same(counting, KVManager.Find<KVManager>());

        KVManager.Initialize(_runtime, []);
        Assert.Null(KVManager.Find<WorkingManager>());
        // Each game keeps its own answers.
        var other = new GameRuntime();
        other.MakeCurrent();
        Assert.Null(KVManager.Find<WorkingManager>());
        _runtime.MakeCurrent();
    }

    [Fact]
    public void BeforeInitializeUpdateDoesNothing()
    {
        // Assert.Empty fails on null, so the list has to exist even before any manager does.
        KVManager.Update();
        Assert.Empty(KVManager.behaviors);
    }
}
