using System.Diagnostics;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Platform;
using Glenspire.Engine.Raylib.Drawing;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Glenspire.Engine.Raylib;

/// <summary>
/// Runs a runtime in a raylib window: one <see cref="FrameDriver.Step"/> per displayed frame with raylib's frame
/// time, drawing through <see cref="Renderer"/>. Minimising the window sends the app to the background (paused) and
/// restoring it brings it back; losing focus to another window does neither, as a desktop game keeps running beside
/// other windows. The close button, or the game asking to quit, ends the loop with the app's quit
/// calls. Escape does not close the window, so the game can use it as its back key.
/// The host paces the frames itself rather than through vertical sync or raylib's frame wait: raylib keeps only the
/// input state of its latest poll, so while the host waits for the next frame it polls every millisecond and tells
/// <see cref="InputPolled"/>, and a quick click that goes down and up between two frames is still seen.
/// </summary>
public sealed class RaylibHost
{
    private readonly GameRuntime _runtime;
    private readonly HostOptions _options;

    public RaylibHost(GameRuntime runtime, HostOptions options)
    {
        _runtime = runtime;
        _options = options;
        _runtime.Driver.Renderer = Renderer;
        // Installed now, so that raylib calls made before the window opens (the audio device) log the same way.
        RaylibLog.Install(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
    }

    /// <summary>How often the host polls the window's input while it waits for the next frame.</summary>
    public const double InputPollSeconds = 0.001;

    private readonly Stopwatch _clock = new();

    public RaylibRenderer Renderer { get; } = new();

    /// <summary>
    /// Runs right after each poll of the window's input: the one at the end of every drawn frame and those while the
    /// host waits for the next frame. Readers of raylib's input state read it here, once per poll.
    /// </summary>
    public event Action? InputPolled;

    private bool _snapshotAsked;
    private int _snapshots;

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>
    /// Opens the window, runs <paramref name="start"/> (e.g. loading the first scene) once it exists, and runs frames
    /// until the end. Returns 0, or 1 when there is no display to open the window on (see <see cref="DisplayCheck"/>)
    /// or a screenshot was asked for and could not be saved.
    /// </summary>
    public int Run(Action<GameRuntime> start)
    {
        using var display = DisplayCheck.Probe();
        if (display.Problem is { } noDisplay)
        {
            EngineLog.Error($"The window cannot be opened: {noDisplay}");
            return 1;
        }
        NativeHeapTrim.KeepFreedMemory();
        if (!OpenWindow())
        {
            EngineLog.Error("The window could not be opened.");
            return 1;
        }
        var trim = NativeHeapTrim.Start();
        var gl = Renderer.Gl;
        gl.RenderWidth = Rl.GetRenderWidth();
        gl.RenderHeight = Rl.GetRenderHeight();
        gl.Multisampled = Multisampled;
        gl.ReadCullDistances();
        var glThread = _options.DrawBeside ? GlThread.Start() : null;
        if (glThread is not null)
        {
            gl.Use(glThread);
            EngineLog.Info("The window draws on a thread of its own, beside the next frame's step");
            if (_options.ShowApart && !Multisampled && Renderer.ShowFromSecondContext(glThread.Context))
            {
                EngineLog.Info("The window's frames are drawn off screen and shown from a second context");
            }
        }
        else if (_options.DrawBeside)
        {
            EngineLog.Warn("The window's GL context cannot be moved to a thread of its own: the window draws after each frame's step");
        }
        try
        {
            Rl.SetExitKey(KeyboardKey.Null);
            var wasShown = !Rl.IsWindowMinimized();
            UpdateScreenSize();
            start(_runtime);
            _clock.Restart();
            double? lastStart = null;
            var finalShotAsked = false;
            while (!Rl.WindowShouldClose() && !_runtime.QuitRequested)
            {
                var shown = !Rl.IsWindowMinimized();
                if (shown != wasShown)
                {
                    wasShown = shown;
                    EngineLog.Info(shown ? "Window restored: app resumed" : "Window minimised: app paused");
                    _runtime.SetPaused(!shown);
                }
                UpdateScreenSize();
                var last = _options.MaxFrames is { } max && Frames + 1 >= max;
                if (last && _options.ScreenshotPath is { } shot)
                {
                    Renderer.CaptureNextFrame(shot);
                    finalShotAsked = true;
                }
                else if (_snapshotAsked && _options.ScreenshotPath is { } named)
                {
                    Renderer.CaptureNextFrame(SnapshotPath(named, ++_snapshots));
                }
                _snapshotAsked = false;
                var frameStart = _clock.Elapsed.TotalSeconds;
                _runtime.Step(lastStart is { } previous ? (float)(frameStart - previous) : 0f);
                lastStart = frameStart;
                OnInputPolled();
                Frames++;
                if (last)
                {
                    break;
                }
                WaitForNextFrame(frameStart);
            }
            if (_options.ScreenshotPath is { } closingShot && !finalShotAsked)
            {
                // Closed before the last frame: draw the final state once more to capture it.
                Renderer.CaptureNextFrame(closingShot);
                Renderer.Render(_runtime);
            }
            _runtime.NotifyQuit();
        }
        finally
        {
            trim.Dispose();
            Renderer.Present();
            Renderer.Meshes.Dispose();
            if (glThread is not null)
            {
                // The context comes back to this thread, which closes the window.
                gl.WaitIdle();
                Renderer.StopShowing();
                gl.Use(null);
                glThread.Dispose();
            }
            Rl.CloseWindow();
        }
        if (_options.ScreenshotPath is not null && Renderer.LastCaptureSucceeded != true)
        {
            EngineLog.Error("The screenshot was asked for but not saved.");
            return 1;
        }
        return 0;
    }

    /// <summary>Whether the window draws with 4x multisampling (known once it is open).</summary>
    public bool Multisampled { get; private set; }

    /// <summary>
    /// Opens the window, multisampled as <see cref="HostOptions.Multisampling"/> says. For <see cref="Multisampling.Auto"/>
    /// the window opens hidden and single-sampled first, as only an open window tells which renderer draws it: a
    /// software renderer keeps that window and shows it; a graphics card gets a multisampled one in its place.
    /// </summary>
    private bool OpenWindow()
    {
        const ConfigFlags Window = ConfigFlags.ResizableWindow;
        var mode = _options.Multisampling;
        Rl.SetConfigFlags(mode == Multisampling.Auto ? Window | ConfigFlags.HiddenWindow : mode == Multisampling.On ? Window | ConfigFlags.Msaa4xHint : Window);
        Rl.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Rl.IsWindowReady())
        {
            return false;
        }
        var renderer = GraphicsInfo.RendererName() ?? "unknown";
        if (mode == Multisampling.Auto)
        {
            if (GraphicsInfo.IsSoftwareRenderer(renderer))
            {
                Rl.ClearWindowState(ConfigFlags.HiddenWindow);
                EngineLog.Info($"Renderer {renderer}: drawn in software, without multisampling");
                return true;
            }
            Rl.CloseWindow();
            Rl.SetConfigFlags(Window | ConfigFlags.Msaa4xHint);
            Rl.InitWindow(_options.Width, _options.Height, _options.Title);
            if (!Rl.IsWindowReady())
            {
                return false;
            }
            // raylib keeps the flags of the first window, the hidden one among them.
            Rl.ClearWindowState(ConfigFlags.HiddenWindow);
            renderer = GraphicsInfo.RendererName() ?? renderer;
            mode = Multisampling.On;
        }
        Multisampled = mode == Multisampling.On;
        EngineLog.Info($"Renderer {renderer}: multisampling {(Multisampled ? "4x" : "off")}");
        return true;
    }

    /// <summary>Waits until the next frame is due at the runtime's target frame rate, polling the input meanwhile.</summary>
    private void WaitForNextFrame(double frameStart)
    {
        var fps = _runtime.Time.TargetFrameRate;
        if (fps <= 0)
        {
            return;
        }
        var due = frameStart + (1.0 / fps);
        if (due > _clock.Elapsed.TotalSeconds)
        {
            // Time to spare: the frame drawn is shown now rather than when the next one starts drawing.
            Renderer.Present();
        }
        for (var left = due - _clock.Elapsed.TotalSeconds; left > 0; left = due - _clock.Elapsed.TotalSeconds)
        {
            Rl.WaitTime(Math.Min(left, InputPollSeconds));
            Renderer.PollWindowEvents();
            OnInputPolled();
        }
    }

    private void OnInputPolled()
    {
        // F12 saves the frame shown beside the --screenshot picture (a window check's pictures along the way).
        _snapshotAsked |= Rl.IsKeyPressed(KeyboardKey.F12);
        InputPolled?.Invoke();
    }

    /// <summary>The n-th picture taken with F12: "shot.png" gives "shot-1.png", "shot-2.png", ...</summary>
    public static string SnapshotPath(string screenshotPath, int n) =>
        Path.Combine(Path.GetDirectoryName(screenshotPath) ?? "", $"{Path.GetFileNameWithoutExtension(screenshotPath)}-{n}{Path.GetExtension(screenshotPath)}");

    private void UpdateScreenSize()
    {
        if (_runtime.App is IScreenSizeSink sink)
        {
            sink.SetScreenSize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        }
    }
}
