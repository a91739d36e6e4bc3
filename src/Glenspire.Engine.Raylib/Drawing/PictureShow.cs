using Glenspire.Engine.Logging;
using Glenspire.Engine.Raylib.Rendering;

namespace Glenspire.Engine.Raylib.Drawing;

/// <summary>
/// Frames drawn off screen and shown from a thread of their own. The GL thread draws each frame into one of three
/// pictures of the window's size and kinds (colour and depth, framebuffer objects of the window's context), hands it
/// over with a fence and goes straight on to the next frame in the next picture; the showing thread, holding a
/// second context that shares the pictures (<see cref="ShowingContext"/>), waits for the fence, copies the picture to
/// the window's back buffer row for row and swaps. A software renderer's swap waits for its threads to
/// have drawn everything its context was handed, so the GL thread no longer waits there before it sets up the next
/// frame's triangles. A picture is drawn into again only once the showing thread has shown it: with three, the GL
/// thread draws on while one frame waits for the driver's threads and the one before it is being shown, where with
/// two it waited for that showing (at 1000 monsters a millisecond a frame on a loaded machine). The two threads' calls
/// into the driver take turns under the window context's <see cref="GlContext.DriverGate"/> (a software driver's
/// shared contexts met in its state otherwise): the showing thread takes it between two of the GL thread's calls only
/// to hand the picture's copy over, and waits for the frame's fence and swaps without it, so the GL thread still goes
/// on while the driver's threads draw and the display takes the frame.
/// </summary>
internal sealed unsafe class PictureShow : IDisposable
{
    private const uint Framebuffer = 0x8D40;
    private const uint Renderbuffer = 0x8D41;
    private const uint Texture2D = 0x0DE1;
    private const uint TextureMinFilter = 0x2801;
    private const uint TextureMagFilter = 0x2800;
    private const uint Nearest = 0x2600;
    private const uint Rgba = 0x1908;
    private const uint UnsignedByte = 0x1401;
    private const uint ColorAttachment0 = 0x8CE0;
    private const uint FramebufferComplete = 0x8CD5;
    private const uint DepthName = 0x1801;
    private const uint DepthBits = 0x0D56;
    private const uint StencilBits = 0x0D57;
    private const uint ComponentType = 0x8211;
    private const uint SyncCommandsComplete = 0x9117;
    private const uint TimeoutExpired = 0x911B;
    private const uint WaitFailed = 0x911D;
    private const uint ScissorTest = 0x0C11;
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint ColorBufferBit = 0x4000;
    private const uint Bgra = 0x80E1;
    private const uint LowerLeft = 0x8CA1;
    private const uint UpperLeft = 0x8CA2;
    private const uint NegativeOneToOne = 0x935E;

    private readonly Gl _gl;
    private readonly ShowingContext _showing;
    private readonly GlContext _window;
    private readonly object _driver;
    private readonly uint _depthFormat;
    private readonly uint _depthAttachment;
    private readonly Picture[] _pictures = [new(), new(), new()];
    private readonly object _gate = new();
    private readonly Queue<Picture> _handed = new();
    private readonly Thread _thread;
    private int _width;
    private int _height;
    private int _next;
    private bool _stop;
    private bool _started;
    private bool _ready;

    private PictureShow(Gl gl, ShowingContext showing, GlContext window, uint depthFormat, uint depthAttachment)
    {
        _gl = gl;
        _showing = showing;
        _window = window;
        _driver = window.DriverGate;
        _depthFormat = depthFormat;
        _depthAttachment = depthAttachment;
        _thread = new Thread(Loop) { IsBackground = true, Name = "GL show" };
    }

    /// <summary>
    /// Starts showing frames this way, on the thread that holds <paramref name="window"/>'s context (current there),
    /// for a window of <paramref name="width"/> by <paramref name="height"/>; null, with a warning and the window's
    /// context as it was, where a call, the second context, the pictures or the showing thread's context is missing.
    /// </summary>
    public static PictureShow? Start(GlContext window, int width, int height)
    {
        const string Fallback = ": the window shows each frame from the drawing thread";
        if (Gl.Load() is not { } gl)
        {
            EngineLog.Warn($"Frames cannot be shown from a second context (OpenGL's framebuffer or fence calls are missing){Fallback}");
            return null;
        }
        // The window's own depth buffer's kind, so that the pictures' depth tests come out as the window's would.
        gl.BindFramebuffer(Framebuffer, 0);
        int depthBits = 0, stencilBits = 0, depthType = 0;
        // As the kept still picture asks (see StillPicture): a question the driver does not answer leaves the value 0.
        ClearErrors(gl);
        gl.GetIntegerv(DepthBits, &depthBits);
        gl.GetIntegerv(StencilBits, &stencilBits);
        gl.GetFramebufferAttachmentParameteriv(Framebuffer, DepthName, ComponentType, &depthType);
        ClearErrors(gl);
        var depthFormat = Rendering.DepthKind.Matching(depthBits, stencilBits, depthType).Inner;
        if (depthFormat == 0)
        {
            EngineLog.Warn($"Frames cannot be shown from a second context (a depth buffer of {depthBits} bits and {stencilBits} stencil bits){Fallback}");
            return null;
        }
        if (ShowingContext.Make(window, out var problem) is not { } showing)
        {
            EngineLog.Warn($"Frames cannot be shown from a second context ({problem}){Fallback}");
            return null;
        }
        var show = new PictureShow(gl, showing, window, depthFormat, Rendering.DepthKind.Attachment(stencilBits));
        // The window's buffer holds its rows from the top down and the driver turns every frame drawn into it upside
        // down as it draws; drawn the same way into the pictures (the clip space's upper left at the first row), the
        // driver's sums and so its pixels come out as the window's would.
        ClearErrors(gl);
        gl.ClipControl(UpperLeft, NegativeOneToOne);
        if (gl.GetError() != 0)
        {
            show.Close(false);
            EngineLog.Warn($"Frames cannot be shown from a second context (the clip space's origin cannot be turned){Fallback}");
            return null;
        }
        if (!show.Resize(width, height))
        {
            show.Close(false);
            EngineLog.Warn($"Frames cannot be shown from a second context (its pictures are incomplete){Fallback}");
            return null;
        }
        // The showing thread's context must see the pictures made: they are made before it takes its context.
        gl.Finish();
        show._thread.Start();
        lock (show._gate)
        {
            while (!show._started)
            {
                Monitor.Wait(show._gate);
            }
        }
        if (!show._ready)
        {
            show.Close(true);
            EngineLog.Warn($"Frames cannot be shown from a second context (its context cannot be made current on the window){Fallback}");
            return null;
        }
        show.Begin(width, height);
        return show;
    }

    /// <summary>The framebuffer the frame being drawn goes into (the window's stand-in).</summary>
    public uint Target { get; private set; }

    /// <summary>
    /// Begins a frame in the next picture, once the showing thread has shown what that picture held, made again at the
    /// window's size where it changed.
    /// </summary>
    public void Begin(int width, int height)
    {
        if (width != _width || height != _height)
        {
            WaitShown();
            if (!Resize(width, height))
            {
                EngineLog.Error($"The off-screen pictures could not be made at {width}x{height}");
            }
        }
        var picture = _pictures[_next];
        WaitUntilShown(picture);
        _gl.BindFramebuffer(Framebuffer, picture.Framebuffer);
        Target = picture.Framebuffer;
    }

    /// <summary>Hands the frame drawn (all its calls made) to the showing thread and goes on to the next picture.</summary>
    public void Hand()
    {
        var picture = _pictures[_next];
        picture.Fence = _gl.FenceSync(SyncCommandsComplete, 0);
        _gl.Flush();
        lock (_gate)
        {
            picture.Handed = true;
            _handed.Enqueue(picture);
            Monitor.PulseAll(_gate);
        }
        _next = (_next + 1) % _pictures.Length;
    }

    /// <summary>Waits until every picture handed over is shown.</summary>
    public void WaitShown() => WaitUntilShown(null);

    /// <summary>
    /// Waits until <paramref name="picture"/> (every picture, when null) is shown, letting go of the driver's gate
    /// meanwhile if the calling thread holds it, as the showing thread needs it to show them.
    /// </summary>
    private void WaitUntilShown(Picture? picture)
    {
        lock (_gate)
        {
            if (!Unshown(picture))
            {
                return;
            }
        }
        // The gate is let go of and taken again outside the showing's own lock: the showing thread takes them one at a time.
        var held = Monitor.IsEntered(_driver);
        if (held)
        {
            Monitor.Exit(_driver);
        }
        try
        {
            lock (_gate)
            {
                while (Unshown(picture))
                {
                    Monitor.Wait(_gate);
                }
            }
        }
        finally
        {
            if (held)
            {
                Monitor.Enter(_driver);
            }
        }
    }

    private bool Unshown(Picture? picture) =>
        picture is not null ? picture.Handed : _handed.Count > 0 || Array.Exists(_pictures, p => p.Handed);

    /// <summary>Shows what was handed over, ends the showing thread and puts the window's context back on the window.</summary>
    public void Dispose() => Close(true);

    private void Close(bool threadStarted)
    {
        if (threadStarted)
        {
            WaitShown();
            lock (_gate)
            {
                _stop = true;
                Monitor.PulseAll(_gate);
            }
            _thread.Join();
        }
        _gl.BindFramebuffer(Framebuffer, 0);
        _gl.ClipControl(LowerLeft, NegativeOneToOne);
        Release();
        _showing.Close();
    }

    /// <summary>Makes both pictures at the size; false where the driver calls them incomplete.</summary>
    private bool Resize(int width, int height)
    {
        Release();
        _width = width;
        _height = height;
        var ok = true;
        foreach (var picture in _pictures)
        {
            uint fb, color, depth;
            _gl.GenFramebuffers(1, &fb);
            _gl.GenTextures(1, &color);
            _gl.GenRenderbuffers(1, &depth);
            picture.Framebuffer = fb;
            picture.Color = color;
            picture.Depth = depth;
            picture.Made++;
            _gl.BindTexture(Texture2D, color);
            // Given in the window's byte order, the driver keeps the picture in it (a software renderer's window buffer
            // is blue, green, red, alpha), so that showing it is a plain copy of memory rather than a drawn rectangle.
            _gl.TexImage2D(Texture2D, 0, (int)Rgba, Math.Max(width, 1), Math.Max(height, 1), 0, Bgra, UnsignedByte, null);
            _gl.TexParameteri(Texture2D, TextureMinFilter, (int)Nearest);
            _gl.TexParameteri(Texture2D, TextureMagFilter, (int)Nearest);
            _gl.BindTexture(Texture2D, 0);
            _gl.BindRenderbuffer(Renderbuffer, depth);
            _gl.RenderbufferStorage(Renderbuffer, _depthFormat, Math.Max(width, 1), Math.Max(height, 1));
            _gl.BindRenderbuffer(Renderbuffer, 0);
            _gl.BindFramebuffer(Framebuffer, fb);
            _gl.FramebufferTexture2D(Framebuffer, ColorAttachment0, Texture2D, color, 0);
            _gl.FramebufferRenderbuffer(Framebuffer, _depthAttachment, Renderbuffer, depth);
            ok &= _gl.CheckFramebufferStatus(Framebuffer) == FramebufferComplete;
        }
        _gl.BindFramebuffer(Framebuffer, Target);
        return ok;
    }

    private void Release()
    {
        foreach (var picture in _pictures)
        {
            if (picture.Framebuffer == 0)
            {
                continue;
            }
            uint fb = picture.Framebuffer, color = picture.Color, depth = picture.Depth;
            if (Target == fb)
            {
                _gl.BindFramebuffer(Framebuffer, 0);
                Target = 0;
            }
            _gl.DeleteFramebuffers(1, &fb);
            _gl.DeleteTextures(1, &color);
            _gl.DeleteRenderbuffers(1, &depth);
            picture.Framebuffer = picture.Color = picture.Depth = 0;
        }
    }

    private void Loop()
    {
        var ready = _showing.Take();
        lock (_gate)
        {
            _ready = ready;
            _started = true;
            Monitor.PulseAll(_gate);
        }
        if (!ready)
        {
            _showing.Release();
            return;
        }
        // The context was taken while the GL thread waited for it to be; from here its calls take turns with that thread's.
        lock (_driver)
        {
            _gl.Disable(ScissorTest);
        }
        while (true)
        {
            Picture picture;
            int width, height;
            lock (_gate)
            {
                while (_handed.Count == 0 && !_stop)
                {
                    Monitor.Wait(_gate);
                }
                if (_handed.Count == 0)
                {
                    break;
                }
                picture = _handed.Dequeue();
                width = _width;
                height = _height;
            }
            var fence = picture.Fence;
            uint answer;
            // Waited for outside the driver's gate, without flushing this context (the GL thread flushed the frame as it
            // handed it over): this wait is the time the driver's threads take to draw the frame.
            do
            {
                answer = _gl.ClientWaitSync(fence, 0, 1_000_000_000);
            }
            while (answer == TimeoutExpired);
            if (answer == WaitFailed)
            {
                EngineLog.Error("The showing thread could not wait for a frame's picture");
            }
            _window.EnterDriver();
            try
            {
                _gl.DeleteSync(fence);
                Show(picture, width, height);
            }
            finally
            {
                _window.ExitDriver();
            }
            // The copy is handed to the driver's threads: the swap waits for it and hands the window's buffer to the display.
            _showing.Swap();
            lock (_gate)
            {
                picture.Handed = false;
                Monitor.PulseAll(_gate);
            }
        }
        // The GL thread waits for this thread to end and makes no call meanwhile.
        _gl.BindFramebuffer(ReadFramebuffer, 0);
        foreach (var picture in _pictures)
        {
            var fb = picture.ShowFramebuffer;
            _gl.DeleteFramebuffers(1, &fb);
            picture.ShowFramebuffer = 0;
        }
        _showing.Release();
    }

    /// <summary>Hands the copy of a drawn picture to the window's back buffer to the driver (under the driver's gate).</summary>
    private void Show(Picture picture, int width, int height)
    {
        _gl.Viewport(0, 0, width, height);
        // A framebuffer object is the showing context's own; the picture's colour is shared.
        if (picture.ShowFramebuffer == 0)
        {
            uint fb;
            _gl.GenFramebuffers(1, &fb);
            picture.ShowFramebuffer = fb;
        }
        _gl.BindFramebuffer(ReadFramebuffer, picture.ShowFramebuffer);
        if (picture.ShownMade != picture.Made)
        {
            // A picture made again (the window resized) has new colour, perhaps under the old name.
            _gl.FramebufferTexture2D(ReadFramebuffer, ColorAttachment0, Texture2D, picture.Color, 0);
            picture.ShownMade = picture.Made;
        }
        // The picture's rows run from the top down, as the window's buffer holds them: turned in the window's
        // coordinates, the copy is row for row in memory.
        _gl.BlitFramebuffer(0, 0, width, height, 0, height, width, 0, ColorBufferBit, Nearest);
        _gl.Flush();
    }

    private static void ClearErrors(Gl gl)
    {
        for (var i = 0; i < 16 && gl.GetError() != 0; i++)
        {
        }
    }

    private sealed class Picture
    {
        public uint Framebuffer;
        public uint Color;
        public uint Depth;
        public nint Fence;
        public int Made;
        public uint ShowFramebuffer;
        public int ShownMade;
        public bool Handed;
    }

    /// <summary>The OpenGL calls both contexts use, found once (the system's dispatch serves either context).</summary>
    private sealed class Gl
    {
        public delegate* unmanaged<uint> GetError;
        public delegate* unmanaged<uint, int*, void> GetIntegerv;
        public delegate* unmanaged<void> Flush;
        public delegate* unmanaged<void> Finish;
        public delegate* unmanaged<int, uint*, void> GenFramebuffers;
        public delegate* unmanaged<int, uint*, void> DeleteFramebuffers;
        public delegate* unmanaged<uint, uint, void> BindFramebuffer;
        public delegate* unmanaged<uint, uint> CheckFramebufferStatus;
        public delegate* unmanaged<uint, uint, uint, uint, int, void> FramebufferTexture2D;
        public delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer;
        public delegate* unmanaged<uint, uint, uint, int*, void> GetFramebufferAttachmentParameteriv;
        public delegate* unmanaged<int, uint*, void> GenRenderbuffers;
        public delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
        public delegate* unmanaged<uint, uint, void> BindRenderbuffer;
        public delegate* unmanaged<uint, uint, int, int, void> RenderbufferStorage;
        public delegate* unmanaged<int, uint*, void> GenTextures;
        public delegate* unmanaged<int, uint*, void> DeleteTextures;
        public delegate* unmanaged<uint, uint, void> BindTexture;
        public delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexImage2D;
        public delegate* unmanaged<uint, uint, int, void> TexParameteri;
        public delegate* unmanaged<uint, uint, nint> FenceSync;
        public delegate* unmanaged<nint, uint, ulong, uint> ClientWaitSync;
        public delegate* unmanaged<nint, void> DeleteSync;
        public delegate* unmanaged<int, int, int, int, void> Viewport;
        public delegate* unmanaged<uint, void> Disable;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer;
        public delegate* unmanaged<uint, uint, void> ClipControl;

        public static Gl? Load()
        {
            var ok = true;
            nint Get(string name)
            {
                var fn = SystemGl.Find(name);
                ok &= fn != 0;
                return fn;
            }
            var gl = new Gl
            {
                GetError = (delegate* unmanaged<uint>)Get("glGetError"),
                GetIntegerv = (delegate* unmanaged<uint, int*, void>)Get("glGetIntegerv"),
                Flush = (delegate* unmanaged<void>)Get("glFlush"),
                Finish = (delegate* unmanaged<void>)Get("glFinish"),
                GenFramebuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenFramebuffers"),
                DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteFramebuffers"),
                BindFramebuffer = (delegate* unmanaged<uint, uint, void>)Get("glBindFramebuffer"),
                CheckFramebufferStatus = (delegate* unmanaged<uint, uint>)Get("glCheckFramebufferStatus"),
                FramebufferTexture2D = (delegate* unmanaged<uint, uint, uint, uint, int, void>)Get("glFramebufferTexture2D"),
                FramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Get("glFramebufferRenderbuffer"),
                GetFramebufferAttachmentParameteriv = (delegate* unmanaged<uint, uint, uint, int*, void>)Get("glGetFramebufferAttachmentParameteriv"),
                GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenRenderbuffers"),
                DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteRenderbuffers"),
                BindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Get("glBindRenderbuffer"),
                RenderbufferStorage = (delegate* unmanaged<uint, uint, int, int, void>)Get("glRenderbufferStorage"),
                GenTextures = (delegate* unmanaged<int, uint*, void>)Get("glGenTextures"),
                DeleteTextures = (delegate* unmanaged<int, uint*, void>)Get("glDeleteTextures"),
                BindTexture = (delegate* unmanaged<uint, uint, void>)Get("glBindTexture"),
                TexImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Get("glTexImage2D"),
                TexParameteri = (delegate* unmanaged<uint, uint, int, void>)Get("glTexParameteri"),
                FenceSync = (delegate* unmanaged<uint, uint, nint>)Get("glFenceSync"),
                ClientWaitSync = (delegate* unmanaged<nint, uint, ulong, uint>)Get("glClientWaitSync"),
                DeleteSync = (delegate* unmanaged<nint, void>)Get("glDeleteSync"),
                Viewport = (delegate* unmanaged<int, int, int, int, void>)Get("glViewport"),
                Disable = (delegate* unmanaged<uint, void>)Get("glDisable"),
                BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Get("glBlitFramebuffer"),
                ClipControl = (delegate* unmanaged<uint, uint, void>)Get("glClipControl"),
            };
            return ok ? gl : null;
        }
    }
}
