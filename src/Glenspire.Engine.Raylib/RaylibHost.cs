using Glenspire.Engine.Logging;
using Glenspire.Engine.Platform;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Glenspire.Engine.Raylib;

/// <summary>
/// Runs a runtime in a raylib window: one <see cref="FrameDriver.Step"/> per displayed frame with raylib's frame
/// time, drawing through <see cref="Renderer"/>. Losing window focus (or being minimised) pauses the app and
/// getting it back resumes it; the close button, or the game asking to quit, ends the loop with the app's quit
/// calls. Escape does not close the window, so the game can use it as its back key.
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
    }

    public RaylibRenderer Renderer { get; } = new();

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>
    /// Opens the window, runs <paramref name="start"/> (e.g. loading the first scene) once it exists, and runs frames
    /// until the end. Returns 0, or 1 when a screenshot was asked for and could not be saved.
    /// </summary>
    public int Run(Action<GameRuntime> start)
    {
        RaylibLog.Install();
        Rl.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Rl.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Rl.IsWindowReady())
        {
            EngineLog.Error("The window could not be opened.");
            return 1;
        }
        try
        {
            Rl.SetExitKey(KeyboardKey.Null);
            var targetFps = _runtime.Time.TargetFrameRate;
            Rl.SetTargetFPS(targetFps);
            var wasFocused = Rl.IsWindowFocused();
            UpdateScreenSize();
            start(_runtime);
            while (!Rl.WindowShouldClose() && !_runtime.QuitRequested)
            {
                if (targetFps != _runtime.Time.TargetFrameRate)
                {
                    targetFps = _runtime.Time.TargetFrameRate;
                    Rl.SetTargetFPS(targetFps);
                }
                var focused = Rl.IsWindowFocused() && !Rl.IsWindowMinimized();
                if (focused != wasFocused)
                {
                    wasFocused = focused;
                    EngineLog.Info(focused ? "Window focused: app resumed" : "Window lost focus: app paused");
                    _runtime.SetPaused(!focused);
                }
                UpdateScreenSize();
                var last = _options.MaxFrames is { } max && Frames + 1 >= max;
                if (last && _options.ScreenshotPath is { } shot)
                {
                    Renderer.CaptureNextFrame(shot);
                }
                _runtime.Step(Rl.GetFrameTime());
                Frames++;
                if (last)
                {
                    break;
                }
            }
            if (_options.ScreenshotPath is { } closingShot && Renderer.LastCaptureSucceeded is null)
            {
                // Closed before the last frame: draw the final state once more to capture it.
                Renderer.CaptureNextFrame(closingShot);
                Renderer.Render(_runtime);
            }
            _runtime.NotifyQuit();
        }
        finally
        {
            Rl.CloseWindow();
        }
        if (_options.ScreenshotPath is not null && Renderer.LastCaptureSucceeded != true)
        {
            EngineLog.Error("The screenshot was asked for but not saved.");
            return 1;
        }
        return 0;
    }

    private void UpdateScreenSize()
    {
        if (_runtime.App is IScreenSizeSink sink)
        {
            sink.SetScreenSize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        }
    }
}
