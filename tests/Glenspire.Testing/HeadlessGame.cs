using Glenspire.Engine;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Logging;
using Glenspire.Shell;
using Xunit;

namespace Glenspire.Testing;

/// <summary>
/// One game on a headless runtime, booted through <see cref="GameBoot"/>, whose clock moves a fixed step per frame.
/// Each step fails with the lines on an error line of the game's log or the engine's log raised since the previous
/// check (while booting, stepping or between frames), unless the test expected it through <see cref="Log"/>
/// (<see cref="LogCapture.ExpectError"/>); a test that opens a capture of its own takes the lines raised meanwhile.
/// Stepping makes the game current, so several games may run side by side.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    /// <summary>The frame time unless one is given: sixty frames a second.</summary>
    public const float DefaultFrameTime = 1f / 60f;

    private readonly IDisposable _engineCapture;
    private readonly List<(LogLevel Level, string Message)> _engineLines;
    private int _checkedGameLines;
    private int _checkedEngineLines;

    /// <summary>
    /// Makes the runtime (current from now on) with its text assets, then boots the game as <paramref name="boot"/>
    /// says, with <see cref="Clock"/> as its time source unless the options bring their own.
    /// </summary>
    public HeadlessGame(GameBootOptions? boot = null, float frameTime = DefaultFrameTime, ITextAssetSource? assets = null)
    {
        Log = new LogCapture();
        _engineCapture = EngineLog.Capture(out _engineLines);
        Runtime = new GameRuntime();
        if (assets is not null)
            Runtime.Assets = assets;
        Clock = new FixedTimeSource { UnscaledDeltaTime = frameTime };
        Boot(boot ?? new GameBootOptions());
    }

    public GameRuntime Runtime { get; }

    /// <summary>The named clocks' engine times: <see cref="FrameTime"/> per frame, moved by each step.</summary>
    public FixedTimeSource Clock { get; }

    /// <summary>The seconds of one frame.</summary>
    public float FrameTime
    {
        get => Clock.UnscaledDeltaTime;
        set => Clock.UnscaledDeltaTime = value;
    }

    /// <summary>The game's log lines raised on the test's flow outside captures of its own.</summary>
    public LogCapture Log { get; }

    /// <summary>The engine's log lines raised on the test's flow outside captures of its own.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> EngineLines => _engineLines;

    /// <summary>Runs after every frame (a test bed's own end-of-frame work).</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>The frames stepped so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Boots (more of) the game on this runtime; see <see cref="GameBoot.Install"/>.</summary>
    public void Boot(GameBootOptions options) => GameBoot.Install(Runtime, options with { Time = options.Time ?? Clock });

    /// <summary>Makes this game the current one of the calling flow, to read or drive its state between frames.</summary>
    public void MakeCurrent() => Runtime.MakeCurrent();

    /// <summary>Runs <paramref name="read"/> with this game current.</summary>
    public T Read<T>(Func<T> read)
    {
        MakeCurrent();
        return read();
    }

    /// <summary>Steps <paramref name="frames"/> frames of <see cref="FrameTime"/>.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            StepOne();
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="frameTime"/>, which becomes the frame time.</summary>
    public void Step(int frames, float frameTime)
    {
        FrameTime = frameTime;
        Step(frames);
    }

    /// <summary>
    /// Steps until <paramref name="condition"/> holds (checked before each frame, with this game current) and gives the
    /// frames it took; fails when it does not hold after <paramref name="maxFrames"/> frames.
    /// </summary>
    public int RunUntil(Func<bool> condition, int maxFrames)
    {
        MakeCurrent();
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return i;
            StepOne();
        }
        if (!condition())
            Assert.Fail($"the condition did not hold after {maxFrames} frames");
        return maxFrames;
    }

    public void Dispose()
    {
        _engineCapture.Dispose();
        Log.Dispose();
    }

    private void StepOne()
    {
        Runtime.Step(FrameTime);
        Clock.Advance(FrameTime);
        AfterFrame?.Invoke();
        Frames++;
        FailOnUnexpectedErrors();
    }

    private void FailOnUnexpectedErrors()
    {
        // A test may forget what its capture holds (Log.Clear); the check then starts again from the first line.
        var gameFrom = Math.Min(_checkedGameLines, Log.Messages.Count);
        _checkedGameLines = Log.Messages.Count;
        var engineFrom = _checkedEngineLines;
        _checkedEngineLines = _engineLines.Count;
        var errors = Log.UnexpectedErrors(gameFrom)
            .Concat(_engineLines.Skip(engineFrom).Where(l => l.Level == LogLevel.Error && !Log.IsExpected(null, l.Message)).Select(l => l.Message))
            .ToList();
        if (errors.Count > 0)
            Assert.Fail($"by frame {Frames} the game logged errors no test expected:\n{string.Join("\n", errors)}");
    }
}
