using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Glenspire.Engine.Raylib.Drawing;

/// <summary>
/// The window's GL calls of a frame. Drawn at once (<see cref="Threaded"/> false), each call runs where it is made,
/// as raylib's own drawing does. Drawn beside the next frame (see <see cref="GlThread"/>), the frame's calls are kept
/// as plain values (<see cref="IGlCommand"/>) while the game's thread walks its objects, and run in their order on
/// the thread that holds the GL context once the frame is handed over; the game's thread meanwhile steps the next
/// frame. What the calls need from the window's GL state (the view's matrices, the clip planes, the viewport) is
/// then kept here as raylib would set it, so the walk never asks the driver. GL work outside a frame's calls (a mesh
/// or texture upload) goes through <see cref="Invoke"/>, which runs it on the GL thread and waits for it.
/// </summary>
public sealed class DrawList
{
    private GlFrame _recording = new();
    private GlFrame _other = new();
    private GlThread? _thread;
    private bool _inFrame;

    /// <summary>Whether the frame's calls run on <see cref="GlThread"/> instead of where they are made.</summary>
    public bool Threaded => _thread is not null;

    /// <summary>
    /// Set while the walk sets a view only for its matrices (the world pass's prepare): drawn at once the calls run as
    /// ever, recorded they are left out, the matrices and clip planes kept all the same.
    /// </summary>
    public bool Aside { get; set; }

    /// <summary>The frame being recorded (or, drawn at once, run).</summary>
    public GlFrame Frame => _recording;

    /// <summary>Hands the GL work to <paramref name="thread"/> from now on (null: back to running it at once).</summary>
    internal void Use(GlThread? thread) => _thread = thread;

    /// <summary>Runs <paramref name="command"/> now, or keeps it for the frame's turn on the GL thread.</summary>
    public void Do<T>(in T command)
        where T : struct, IGlCommand
    {
        if (_thread is null)
        {
            command.Run(_recording);
            return;
        }
        if (Aside)
        {
            return;
        }
        if (!_inFrame)
        {
            var copy = command;
            var frame = _recording;
            _thread.Invoke(() => copy.Run(frame));
            return;
        }
        _recording.Add(command);
    }

    /// <summary>Runs GL work outside the frame's calls: at once, or on the GL thread after what was handed to it, waiting for it.</summary>
    public void Invoke(Action work)
    {
        if (_thread is null)
        {
            work();
        }
        else
        {
            _thread.Invoke(work);
        }
    }

    /// <summary>Begins a frame's calls.</summary>
    public void BeginFrame()
    {
        _inFrame = true;
        _recording.Clear();
        if (!Threaded)
        {
            ReadCullDistances();
        }
    }

    /// <summary>
    /// Ends the frame's calls: drawn at once, nothing more; otherwise the frame goes to the GL thread, to run as soon as
    /// the frame before has run there, and once the frame before has run (its list is the one recorded next)
    /// <paramref name="afterHand"/> runs, while this frame's calls may be running. Returns the milliseconds waited for
    /// the GL thread.
    /// </summary>
    public double EndFrame(Action? afterHand = null)
    {
        _inFrame = false;
        if (_thread is null)
        {
            _recording.Clear();
            afterHand?.Invoke();
            return 0;
        }
        // Handed over before the frame before is waited for, the GL thread goes from one frame's calls to the next
        // without waiting for this thread to wake and hand it over; this thread runs no further ahead than before.
        _thread.Submit(_recording);
        (_recording, _other) = (_other, _recording);
        var waited = _thread.WaitFrames(1);
        afterHand?.Invoke();
        return waited;
    }

    /// <summary>Waits until the GL thread has run everything handed to it; the milliseconds waited.</summary>
    public double WaitIdle() => _thread?.WaitIdle() ?? 0;

    /// <summary>The near and far clip planes as raylib's drawing has them now.</summary>
    public double CullNear { get; private set; } = 0.01;

    public double CullFar { get; private set; } = 1000;

    /// <summary>raylib's projection and model-view matrices as the 3D view begun last sets them (raylib's layout).</summary>
    public Matrix4x4 Projection { get; private set; } = Matrix4x4.Identity;

    public Matrix4x4 ModelView { get; private set; } = Matrix4x4.Identity;

    /// <summary>Sizes of the window's drawing area and whether it is multisampled, as the host last saw them.</summary>
    public int RenderWidth { get; internal set; }

    public int RenderHeight { get; internal set; }

    public bool Multisampled { get; internal set; }

    /// <summary>
    /// The framebuffer that stands for the window in the frame being drawn (0, the window itself, unless frames are
    /// drawn off screen and shown from a second context); read and written on the thread that makes the GL calls.
    /// </summary>
    public uint WindowFramebuffer { get; internal set; }

    /// <summary>Takes the clip planes raylib has now (drawn at once they are asked each frame).</summary>
    internal void ReadCullDistances()
    {
        CullNear = Rlgl.GetCullDistanceNear();
        CullFar = Rlgl.GetCullDistanceFar();
    }

    public void SetClipPlanes(double near, double far)
    {
        CullNear = near;
        CullFar = far;
        Do(new GlSetClipPlanes(near, far));
    }

    /// <summary>raylib's 3D view of <paramref name="camera"/>; its matrices are worked out as raylib does.</summary>
    public void BeginMode3D(Camera3D camera)
    {
        Do(new GlBeginMode3D(camera));
        if (_thread is null)
        {
            Projection = Rlgl.GetMatrixProjection();
            ModelView = Rlgl.GetMatrixModelview();
            return;
        }
        (Projection, ModelView) = ViewMatrices.Of(camera, RenderWidth, RenderHeight, CullNear, CullFar);
    }

    public void EndMode3D() => Do(default(GlEndMode3D));

    public void DrawRenderBatchActive() => Do(default(GlDrawBatch));
}
