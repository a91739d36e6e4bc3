using System.Runtime.InteropServices;
using Glenspire.Engine.Raylib.Rendering;

namespace Glenspire.Engine.Raylib.Drawing;

/// <summary>
/// A second GL context on the window, made with the X window system's GL binding from the window's own context's
/// configuration and sharing its objects (textures among them), for a thread that only shows pictures the window's
/// context drew off screen. The window's context meanwhile moves to a small off-screen drawable of its own, so the two
/// never draw into the window's buffers at once. Made and let go on the thread that holds the window's context; null
/// where the binding lacks a call or refuses one (its errors are caught, not left to end the program).
/// </summary>
internal sealed unsafe class ShowingContext
{
    private const int FbConfigId = 0x8013;
    private const int Screen = 0x800C;
    private const int DrawableType = 0x8010;
    private const int PbufferBit = 0x4;
    private const int PbufferWidth = 0x8041;
    private const int PbufferHeight = 0x8040;
    private const int MajorVersion = 0x2091;
    private const int MinorVersion = 0x2092;
    private const int ProfileMask = 0x9126;
    private const int CoreProfile = 0x1;

    private readonly Glx _glx;
    private readonly GlContext _window;
    private readonly nint _context;
    private readonly nint _pbuffer;

    private ShowingContext(Glx glx, GlContext window, nint context, nint pbuffer)
    {
        _glx = glx;
        _window = window;
        _context = context;
        _pbuffer = pbuffer;
    }

    /// <summary>
    /// Makes the showing context beside <paramref name="window"/>'s (current on the calling thread) and moves the
    /// window's context to an off-screen drawable; null, the window's context left as it was, where either fails.
    /// <paramref name="problem"/> says why.
    /// </summary>
    public static ShowingContext? Make(GlContext window, out string? problem)
    {
        if (Glx.Load() is not { } glx)
        {
            problem = "the GL binding's calls for a second context are missing";
            return null;
        }
        var display = window.Display;
        using var errors = new XErrorCatch(glx, display);
        int id = 0, screen = 0;
        if (glx.QueryContext(display, window.Context, FbConfigId, &id) != 0 || glx.QueryContext(display, window.Context, Screen, &screen) != 0)
        {
            problem = "the window's context does not tell its configuration";
            return null;
        }
        var wanted = stackalloc int[] { FbConfigId, id, 0 };
        int found = 0;
        var configs = glx.ChooseFbConfig(display, screen, wanted, &found);
        if (configs == 0 || found < 1)
        {
            problem = "the window's configuration is not found";
            return null;
        }
        var config = *(nint*)configs;
        glx.XFree(configs);
        int drawables = 0;
        glx.GetFbConfigAttrib(display, config, DrawableType, &drawables);
        if ((drawables & PbufferBit) == 0)
        {
            problem = "the window's configuration has no off-screen drawable";
            return null;
        }
        var attributes = stackalloc int[] { MajorVersion, 3, MinorVersion, 3, ProfileMask, CoreProfile, 0 };
        var context = glx.CreateContextAttribs(display, config, window.Context, 1, attributes);
        if (errors.Caught(out var code) || context == 0)
        {
            problem = $"the second context could not be made (X error {code})";
            if (context != 0)
            {
                glx.DestroyContext(display, context);
            }
            return null;
        }
        var size = stackalloc int[] { PbufferWidth, 1, PbufferHeight, 1, 0 };
        var pbuffer = glx.CreatePbuffer(display, config, size);
        if (errors.Caught(out code) || pbuffer == 0 || glx.MakeContextCurrent(display, pbuffer, pbuffer, window.Context) == 0 || errors.Caught(out code))
        {
            problem = $"the window's context could not move off the window (X error {code})";
            window.Take();
            if (pbuffer != 0)
            {
                glx.DestroyPbuffer(display, pbuffer);
            }
            glx.DestroyContext(display, context);
            return null;
        }
        problem = null;
        return new ShowingContext(glx, window, context, pbuffer);
    }

    /// <summary>Makes the showing context current on the window on the calling thread.</summary>
    public bool Take() => _glx.MakeContextCurrent(_window.Display, _window.Drawable, _window.Drawable, _context) != 0;

    /// <summary>Lets go of the showing context on the calling thread.</summary>
    public void Release() => _glx.MakeContextCurrent(_window.Display, 0, 0, 0);

    /// <summary>Shows the window's back buffer (the showing context current).</summary>
    public void Swap() => _glx.SwapBuffers(_window.Display, _window.Drawable);

    /// <summary>
    /// Moves the window's context back onto the window (on the thread that holds it) and lets go of the showing
    /// context and the off-screen drawable; the showing thread must have let go of its context.
    /// </summary>
    public void Close()
    {
        _window.Take();
        _glx.DestroyContext(_window.Display, _context);
        _glx.DestroyPbuffer(_window.Display, _pbuffer);
    }

    /// <summary>Catches the X errors of the calls made while it lives, which would otherwise end the program.</summary>
    private readonly ref struct XErrorCatch
    {
        [ThreadStatic]
        private static int _code;

        private readonly Glx _glx;
        private readonly nint _display;
        private readonly nint _before;

        public XErrorCatch(Glx glx, nint display)
        {
            _glx = glx;
            _display = display;
            glx.XSync(display, 0);
            _code = 0;
            _before = glx.XSetErrorHandler((nint)(delegate* unmanaged<nint, nint, int>)&OnError);
        }

        public bool Caught(out int code)
        {
            _glx.XSync(_display, 0);
            code = _code;
            return code != 0;
        }

        public void Dispose()
        {
            _glx.XSync(_display, 0);
            _glx.XSetErrorHandler(_before);
        }

        [UnmanagedCallersOnly]
        private static int OnError(nint display, nint error)
        {
            // XErrorEvent: its type (padded to a pointer's size), display, resource id and serial, then the code's byte.
            _code = ((byte*)error)[4 * sizeof(nint)];
            return 0;
        }
    }

    /// <summary>The binding's and X's calls, found once.</summary>
    private sealed class Glx
    {
        public delegate* unmanaged<nint, nint, int, int*, int> QueryContext;
        public delegate* unmanaged<nint, int, int*, int*, nint> ChooseFbConfig;
        public delegate* unmanaged<nint, nint, int, int*, int> GetFbConfigAttrib;
        public delegate* unmanaged<nint, nint, nint, int, int*, nint> CreateContextAttribs;
        public delegate* unmanaged<nint, nint, void> DestroyContext;
        public delegate* unmanaged<nint, nint, int*, nint> CreatePbuffer;
        public delegate* unmanaged<nint, nint, void> DestroyPbuffer;
        public delegate* unmanaged<nint, nint, nint, nint, int> MakeContextCurrent;
        public delegate* unmanaged<nint, nint, void> SwapBuffers;
        public delegate* unmanaged<nint, int> XFree;
        public delegate* unmanaged<nint, int, int> XSync;
        public delegate* unmanaged<nint, nint> XSetErrorHandler;

        public static Glx? Load()
        {
            if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out var x11))
            {
                return null;
            }
            var ok = true;
            nint Gl(string name)
            {
                var fn = SystemGl.Find(name);
                ok &= fn != 0;
                return fn;
            }
            nint X(string name)
            {
                ok &= NativeLibrary.TryGetExport(x11, name, out var fn);
                return fn;
            }
            var glx = new Glx
            {
                QueryContext = (delegate* unmanaged<nint, nint, int, int*, int>)Gl("glXQueryContext"),
                ChooseFbConfig = (delegate* unmanaged<nint, int, int*, int*, nint>)Gl("glXChooseFBConfig"),
                GetFbConfigAttrib = (delegate* unmanaged<nint, nint, int, int*, int>)Gl("glXGetFBConfigAttrib"),
                CreateContextAttribs = (delegate* unmanaged<nint, nint, nint, int, int*, nint>)Gl("glXCreateContextAttribsARB"),
                DestroyContext = (delegate* unmanaged<nint, nint, void>)Gl("glXDestroyContext"),
                CreatePbuffer = (delegate* unmanaged<nint, nint, int*, nint>)Gl("glXCreatePbuffer"),
                DestroyPbuffer = (delegate* unmanaged<nint, nint, void>)Gl("glXDestroyPbuffer"),
                MakeContextCurrent = (delegate* unmanaged<nint, nint, nint, nint, int>)Gl("glXMakeContextCurrent"),
                SwapBuffers = (delegate* unmanaged<nint, nint, void>)Gl("glXSwapBuffers"),
                XFree = (delegate* unmanaged<nint, int>)X("XFree"),
                XSync = (delegate* unmanaged<nint, int, int>)X("XSync"),
                XSetErrorHandler = (delegate* unmanaged<nint, nint>)X("XSetErrorHandler"),
            };
            return ok ? glx : null;
        }
    }
}
