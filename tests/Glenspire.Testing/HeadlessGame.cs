using Glenspire.Engine;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Logging;
using Glenspire.Shell;
using Xunit;

namespace Glenspire.Testing;

/// <summary>
/// One game on a headless runtime, booted through <see cref="GameBoot"/>, whose clock moves a fixed step per frame.
/// While it steps, an error line in the game's log or the engine's log fails the step with the lines, unless
/// <see cref="FailOnErrors"/> is off; a test that opens a capture of its own takes the lines raised meanwhile, so
/// errors it expects do not fail the game. Stepping makes the game current, so several games may run side by side.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    /// <summary>The frame time unless one is given: sixty frames a second.</summary>
    public const float DefaultFrameTime = 1f / 60f;

    private readonly IDisposable _engineCapture;
    private readonly List<(LogLevel Level, string Message)> _engineLines;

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

    /// <summary>Whether an error line raised while stepping fails the step; on unless turned off.</summary>
    public bool FailOnErrors { get; set; } = true;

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
        var gameLines = Log.Messages.Count;
        var engineLines = _engineLines.Count;
        Runtime.Step(FrameTime);
        Clock.Advance(FrameTime);
        AfterFrame?.Invoke();
        Frames++;
        if (!FailOnErrors)
            return;
        var errors = Log.Messages.Skip(gameLines).Where(m => m.Level == "Error").Select(m => Text(m.Format, m.Args))
            .Concat(_engineLines.Skip(engineLines).Where(l => l.Level == LogLevel.Error).Select(l => l.Message))
            .ToList();
        if (errors.Count > 0)
            Assert.Fail($"frame {Frames} logged errors:\n{string.Join("\n", errors)}");
    }

    private static string Text(string format, object?[] args) =>
        args.Length == 0 ? format : string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
}
