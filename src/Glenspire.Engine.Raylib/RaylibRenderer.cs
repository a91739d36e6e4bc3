using System.Diagnostics;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.Raylib.Drawing;
using Glenspire.Engine.Raylib.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Glenspire.Engine.Raylib;

/// <summary>
/// Draws a frame with raylib: clears, runs the world passes inside the camera, then the overlay passes, and can
/// save the finished picture as a PNG before it is shown. The finished picture is handed to the driver at once but
/// shown only by <see cref="Present"/> (at the latest when the next frame starts drawing), so the driver can finish it
/// while the game runs the next frame's logic. Drawn beside the next frame (see <see cref="DrawList"/>), the frame's
/// GL calls are recorded on the game's thread and run on the GL thread, which shows the frame before first.
/// </summary>
public sealed class RaylibRenderer : IFrameRenderer
{
    private readonly List<IDrawPass> _passes = [];
    private readonly List<IDrawPass> _ordered = [];
    private string? _capturePath;
    private bool _unshown;
    private PictureShow? _show;
    private double _presentMilliseconds;

    public Color ClearColor { get; set; } = new(30, 34, 44, 255);

    /// <summary>Picks the view each frame; the default gives <see cref="CameraView.Default"/>.</summary>
    public Func<GameRuntime, CameraView> CameraSource { get; set; } = _ => CameraView.Default;

    /// <summary>The camera of the frame being drawn, in raylib's axes.</summary>
    public Camera3D Camera { get; private set; }

    /// <summary>Set after the capture asked for by <see cref="CaptureNextFrame"/> was attempted: whether it was written.</summary>
    public bool? LastCaptureSucceeded { get; private set; }

    /// <summary>The voxel meshes uploaded to the graphics card, drawn by the scene passes.</summary>
    public VoxelMeshes Meshes { get; }

    /// <summary>The frame's GL calls: the passes make theirs through it.</summary>
    public DrawList Gl { get; } = new();

    public RaylibRenderer()
    {
        Meshes = new VoxelMeshes(Gl);
        _whileIdle = WhileIdle;
        _presentNow = PresentNow;
    }

    private readonly Action _whileIdle;
    private readonly Action _presentNow;

    public void AddPass(IDrawPass pass)
    {
        _passes.Add(pass);
        _ordered.Clear();
    }

    public void RemovePass(IDrawPass pass)
    {
        _passes.Remove(pass);
        _ordered.Clear();
    }

    /// <summary>Saves the next drawn frame to a PNG file.</summary>
    public void CaptureNextFrame(string path) => _capturePath = Path.GetFullPath(path);

    public void Render(GameRuntime runtime)
    {
        Camera = RaylibSpace.ToRaylib(CameraSource(runtime));
        if (_ordered.Count != _passes.Count)
        {
            _ordered.Clear();
            _ordered.AddRange(_passes.Select((p, i) => (p, i)).OrderBy(x => x.p.Order).ThenBy(x => x.i).Select(x => x.p));
        }
        var times = DrawTimes.Of(runtime);
        var processorStart = ThreadClock.Milliseconds();
        var prepareStart = Stopwatch.GetTimestamp();
        var gl = Gl;
        var threaded = gl.Threaded;
        gl.BeginFrame();
        if (threaded)
        {
            // The frame before is shown first on the GL thread, once the driver has drawn it.
            gl.Do(new GlPresent(this, gl.RenderWidth, gl.RenderHeight));
        }
        Meshes.BeginFrame();
        Prepare(_ordered, runtime);
        var prepared = Stopwatch.GetElapsedTime(prepareStart).TotalMilliseconds;
        if (!threaded)
        {
            // The frame before goes to the window only now that the next one's logic and the work of its drawing that
            // needs no graphics card have run beside its drawing.
            Present();
        }
        var start = Stopwatch.GetTimestamp();
        gl.Do(default(GlBeginDrawing));
        try
        {
            gl.Do(new GlClear(ClearColor));
            gl.BeginMode3D(Camera);
            try
            {
                RunPasses(_ordered, DrawStage.World, runtime);
            }
            finally
            {
                gl.EndMode3D();
            }
            var world = Stopwatch.GetTimestamp();
            times.WorldMilliseconds = prepared + Stopwatch.GetElapsedTime(start, world).TotalMilliseconds;
            RunPasses(_ordered, DrawStage.Overlay, runtime);
            if (_capturePath is { } path)
            {
                _capturePath = null;
                gl.Do(new GlCapture(this, path));
            }
            var overlay = Stopwatch.GetTimestamp();
            times.OverlayMilliseconds = Stopwatch.GetElapsedTime(world, overlay).TotalMilliseconds;
            start = overlay;
        }
        finally
        {
            gl.Do(new GlFinish(this));
            var waited = gl.EndFrame(_whileIdle);
            times.PresentMilliseconds = threaded ? waited : Stopwatch.GetElapsedTime(start).TotalMilliseconds + _presentMilliseconds;
            _presentMilliseconds = 0;
            times.MeshDraws = Meshes.DrawsThisFrame;
            times.MeshFaces = Meshes.FacesThisFrame;
            times.MeshesLoaded = Meshes.Count;
            times.MeshUploads = Meshes.Uploads;
            times.DrawingProcessorMilliseconds = ThreadClock.Milliseconds() - processorStart;
        }
    }

    /// <summary>
    /// Once the frame before has run on the GL thread (this frame's calls perhaps running): what its batches drew
    /// counts in this frame's figures, and the window's events are polled.
    /// </summary>
    private void WhileIdle()
    {
        Meshes.CountDrawnBefore();
        PollWindowEvents();
    }

    /// <summary>
    /// Polls the window's input and events, on the thread that opened the window (the window system's calls are
    /// thread-safe there: the window library makes them so). raylib's answer to a resized window sets its view for the
    /// next frame; drawn beside the next frame, that answer runs where the context is not current while the GL thread
    /// may be running a frame's calls, so the GL thread sets the whole view again after it.
    /// </summary>
    public void PollWindowEvents()
    {
        Rl.PollInputEvents();
        var width = Rl.GetRenderWidth();
        var height = Rl.GetRenderHeight();
        if (Gl.Threaded && (width != Gl.RenderWidth || height != Gl.RenderHeight))
        {
            SetViewport(width, height);
        }
        Gl.RenderWidth = width;
        Gl.RenderHeight = height;
    }

    /// <summary>
    /// raylib's answer to a resized window sets the viewport on the polling thread, where the context is not current,
    /// and its 2D view's matrices there as well, which the GL thread may have been using meanwhile: both are set again
    /// on the GL thread, as raylib sets them, after the calls handed over so far.
    /// </summary>
    private void SetViewport(int width, int height) => Gl.Invoke(() =>
    {
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    });

    private void Prepare(List<IDrawPass> passes, GameRuntime runtime)
    {
        foreach (var pass in passes)
        {
            if (pass.Stage != DrawStage.World || pass is not IPreparedDrawPass prepared)
            {
                continue;
            }
            try
            {
                prepared.Prepare(this, runtime);
            }
            catch (Exception e)
            {
                EngineLog.Error($"Draw pass {pass.GetType().Name} failed to prepare: {e}");
            }
        }
    }

    private void RunPasses(List<IDrawPass> passes, DrawStage stage, GameRuntime runtime)
    {
        foreach (var pass in passes)
        {
            if (pass.Stage != stage)
            {
                continue;
            }
            try
            {
                pass.Draw(this, runtime);
            }
            catch (Exception e)
            {
                EngineLog.Error($"Draw pass {pass.GetType().Name} failed: {e}");
            }
        }
    }

    /// <summary>
    /// Shows the frame drawn last if it is not shown yet (see <see cref="Render"/>); the host calls it before it waits
    /// for the next frame's time, so a frame that has time to spare is shown at once. Drawn beside the next frame, it
    /// waits for the GL thread to have drawn it.
    /// </summary>
    public void Present()
    {
        if (Gl.Threaded)
        {
            Gl.Invoke(_presentNow);
        }
        else
        {
            PresentNow();
        }
    }

    /// <summary>
    /// Draws the frames off screen and shows them from a second context on a thread of their own (see
    /// <see cref="PictureShow"/>), the window's context held by <paramref name="context"/>'s GL thread; where that
    /// cannot be, warns and shows them from the GL thread as before. Returns whether it does.
    /// </summary>
    internal bool ShowFromSecondContext(GlContext context)
    {
        Gl.Invoke(() => _show = PictureShow.Start(context, Gl.RenderWidth, Gl.RenderHeight));
        Gl.WindowFramebuffer = _show?.Target ?? 0;
        return _show is not null;
    }

    /// <summary>Shows what was drawn and stops showing from the second context, the window's context back on the window.</summary>
    internal void StopShowing()
    {
        if (_show is { } show)
        {
            Gl.Invoke(() =>
            {
                show.Dispose();
                Gl.WindowFramebuffer = 0;
            });
            _show = null;
        }
    }

    /// <summary>
    /// Begins a frame on the GL thread: the frame before shown, or drawn off screen the next picture taken (its rows
    /// from the top down: true).
    /// </summary>
    private bool BeginOnGl(int width, int height)
    {
        if (_show is { } show)
        {
            show.Begin(width, height);
            Gl.WindowFramebuffer = show.Target;
            return true;
        }
        PresentNow();
        return false;
    }

    private void PresentNow()
    {
        if (!_unshown)
        {
            return;
        }
        _unshown = false;
        var start = Stopwatch.GetTimestamp();
        Rl.SwapScreenBuffer();
        _presentMilliseconds += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// Ends the frame's drawing as raylib's end of drawing does, except that the picture is handed to the driver and
    /// shown only later (<see cref="Present"/>): a software renderer draws the handed-over picture on its own threads
    /// meanwhile, beside the next frame's logic, instead of the game waiting for it. Where OpenGL's flush cannot be
    /// found the picture is shown at once. The window's input is polled after it in either case, as raylib does after
    /// showing a frame.
    /// </summary>
    private void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        Meshes.FrameRan();
        if (_show is { } show)
        {
            show.Hand();
        }
        else if (FrameFlush.Run())
        {
            _unshown = true;
        }
        else
        {
            Rl.SwapScreenBuffer();
        }
    }
    private readonly record struct GlPresent(RaylibRenderer Renderer, int Width, int Height) : IGlCommand
    {
        public void Run(GlFrame frame) => frame.RowsTopDown = Renderer.BeginOnGl(Width, Height);
    }

    private readonly record struct GlFinish(RaylibRenderer Renderer) : IGlCommand
    {
        public void Run(GlFrame frame) => Renderer.Finish();
    }

    private readonly record struct GlCapture(RaylibRenderer Renderer, string Path) : IGlCommand
    {
        public void Run(GlFrame frame) => Renderer.LastCaptureSucceeded = Capture(Path, frame.RowsTopDown);
    }

    private static bool Capture(string path, bool rowsTopDown)
    {
        // Read the back buffer before it is swapped away; afterwards its contents are undefined.
        Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        if (rowsTopDown)
        {
            Rl.ImageFlipVertical(ref image);
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var ok = Rl.ExportImage(image, path);
            if (ok)
            {
                EngineLog.Info($"Screenshot saved to {path}");
            }
            else
            {
                EngineLog.Error($"Screenshot could not be saved to {path}");
            }
            return ok;
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }
}
