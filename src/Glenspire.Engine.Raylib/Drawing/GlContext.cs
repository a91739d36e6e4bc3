using System.Runtime.InteropServices;
using Glenspire.Engine.Raylib.Rendering;

namespace Glenspire.Engine.Raylib.Drawing;

/// <summary>
/// The window's GL context as the X window system's GL binding holds it: found while it is current on the thread
/// that opened the window, let go there and made current on another thread (or back) with the binding's own
/// make-current call. raylib's library does not export its windowing library's make-current call, so the context is
/// moved through the system GL library's. Only where that binding is found (Linux under X) is there a context to move.
/// </summary>
internal sealed unsafe class GlContext
{
    private readonly delegate* unmanaged<nint, nint, nint, int> _makeCurrent;
    private readonly nint _display;
    private readonly nint _drawable;
    private readonly nint _context;

    private GlContext(delegate* unmanaged<nint, nint, nint, int> makeCurrent, nint display, nint drawable, nint context)
    {
        _makeCurrent = makeCurrent;
        _display = display;
        _drawable = drawable;
        _context = context;
    }

    /// <summary>The context current on the calling thread; null where it cannot be moved.</summary>
    public static GlContext? Current()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        var makeCurrent = (delegate* unmanaged<nint, nint, nint, int>)SystemGl.Find("glXMakeCurrent");
        var getContext = (delegate* unmanaged<nint>)SystemGl.Find("glXGetCurrentContext");
        var getDisplay = (delegate* unmanaged<nint>)SystemGl.Find("glXGetCurrentDisplay");
        var getDrawable = (delegate* unmanaged<nint>)SystemGl.Find("glXGetCurrentDrawable");
        if (makeCurrent == null || getContext == null || getDisplay == null || getDrawable == null)
        {
            return null;
        }
        var context = getContext();
        var display = getDisplay();
        var drawable = getDrawable();
        return context == 0 || display == 0 || drawable == 0 ? null : new GlContext(makeCurrent, display, drawable, context);
    }

    public nint Display => _display;

    /// <summary>The window the context draws into.</summary>
    public nint Drawable => _drawable;

    public nint Context => _context;

    /// <summary>
    /// Held by a thread while it makes calls through this context or a context that shares its objects: a software
    /// driver's contexts that share objects reach each other's state unguarded when two threads call into them at once
    /// (a frame shown from one while the next is drawn in the other faulted in the driver), so their calls take turns.
    /// </summary>
    public object DriverGate { get; } = new();

    private int _gateAsked;

    /// <summary>
    /// Takes <see cref="DriverGate"/> for a thread other than the GL thread, which lets go of it at its next call
    /// (<see cref="LetAsker"/>) rather than at the end of its frame. The asker spins (yielding, never sleeping) rather
    /// than waiting to be woken: the GL thread waits for it to take the gate, and a wake costs it as much as the asker's
    /// work under the gate on a loaded machine.
    /// </summary>
    public void EnterDriver()
    {
        Interlocked.Increment(ref _gateAsked);
        TakeSpinning();
        Interlocked.Decrement(ref _gateAsked);
    }

    public void ExitDriver() => Monitor.Exit(DriverGate);

    /// <summary>
    /// Between two of its calls, the thread holding <see cref="DriverGate"/> lets a thread that asked for it
    /// (<see cref="EnterDriver"/>) take it, and takes it again once that thread is done.
    /// </summary>
    public void LetAsker()
    {
        if (Volatile.Read(ref _gateAsked) == 0 || !Monitor.IsEntered(DriverGate))
        {
            return;
        }
        Monitor.Exit(DriverGate);
        // The asker counts itself out once it holds the gate; taken again before that, the gate would go back to this thread.
        // Both waits spin without the runtime's 1 ms sleeps: the asker's turn (the picture's copy) is about a millisecond,
        // and a sleep or a wake then would hold this thread up past it (by turns in one process at 1000 monsters, load
        // 28-34: the GL thread's median frame 7.98 against 8.72 ms).
        var spin = new SpinWait();
        while (Volatile.Read(ref _gateAsked) > 0)
        {
            spin.SpinOnce(sleep1Threshold: -1);
        }
        TakeSpinning();
    }

    private void TakeSpinning()
    {
        var spin = new SpinWait();
        while (!Monitor.TryEnter(DriverGate))
        {
            spin.SpinOnce(sleep1Threshold: -1);
        }
    }

    /// <summary>Makes the context current on the calling thread.</summary>
    public bool Take() => _makeCurrent(_display, _drawable, _context) != 0;

    /// <summary>Lets go of the context on the calling thread.</summary>
    public bool Release() => _makeCurrent(_display, 0, 0) != 0;
}
