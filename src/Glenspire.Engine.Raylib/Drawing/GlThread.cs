using System.Diagnostics;
using Glenspire.Engine.Logging;

namespace Glenspire.Engine.Raylib.Drawing;

/// <summary>
/// The thread that holds the window's GL context and makes every GL call while it runs: a frame's recorded calls
/// (<see cref="Submit"/>, one frame at a time) and GL work the game's thread asks for (<see cref="Invoke"/>), in the
/// order they were handed over. The window's events stay with the thread that opened it.
/// </summary>
internal sealed class GlThread : IDisposable
{
    private readonly object _gate = new();
    private readonly Queue<object> _work = new();
    private readonly Thread _thread;
    private readonly GlContext _context;
    private bool _busy;
    private long _framesHanded;
    private long _framesRun;
    private bool _stop;
    private bool _started;
    private bool _took;

    private GlThread(GlContext context)
    {
        _context = context;
        _thread = new Thread(Loop) { IsBackground = true, Name = "GL" };
    }

    /// <summary>
    /// Moves the context current on the calling thread to a thread of its own; null (the context left where it is)
    /// where it cannot be moved.
    /// </summary>
    public static GlThread? Start()
    {
        if (GlContext.Current() is not { } context || !context.Release())
        {
            return null;
        }
        var thread = new GlThread(context);
        thread._thread.Start();
        lock (thread._gate)
        {
            while (!thread._started)
            {
                Monitor.Wait(thread._gate);
            }
        }
        if (!thread._took)
        {
            thread.Dispose();
            return null;
        }
        return thread;
    }

    public bool IsCurrent => Thread.CurrentThread == _thread;

    /// <summary>The window's context this thread holds.</summary>
    public GlContext Context => _context;

    /// <summary>
    /// Hands a frame's calls over, to run after everything handed over before (the frame before among them, perhaps
    /// still running).
    /// </summary>
    public void Submit(GlFrame frame)
    {
        lock (_gate)
        {
            _work.Enqueue(frame);
            _framesHanded++;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Waits until at most <paramref name="unrun"/> of the frames handed over have not yet run to their end; the
    /// milliseconds waited.
    /// </summary>
    public double WaitFrames(int unrun)
    {
        var start = Stopwatch.GetTimestamp();
        lock (_gate)
        {
            while (_framesHanded - _framesRun > unrun)
            {
                Monitor.Wait(_gate);
            }
        }
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// Runs <paramref name="work"/> on the GL thread after everything handed over before, and waits for it. Called
    /// from the game's thread alone (one call at a time), so one call object serves them all.
    /// </summary>
    public void Invoke(Action work)
    {
        if (IsCurrent)
        {
            work();
            return;
        }
        var call = _call;
        call.Work = work;
        call.Done = false;
        call.Error = null;
        lock (_gate)
        {
            _work.Enqueue(call);
            Monitor.PulseAll(_gate);
            while (!call.Done)
            {
                Monitor.Wait(_gate);
            }
        }
        call.Work = null;
        if (call.Error is { } error)
        {
            call.Error = null;
            throw new InvalidOperationException("GL work on the drawing thread failed", error);
        }
    }

    /// <summary>Waits until everything handed over has run; the milliseconds waited.</summary>
    public double WaitIdle()
    {
        var start = Stopwatch.GetTimestamp();
        lock (_gate)
        {
            while (_busy || _work.Count > 0)
            {
                Monitor.Wait(_gate);
            }
        }
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private void Loop()
    {
        _took = _context.Take();
        lock (_gate)
        {
            _started = true;
            Monitor.PulseAll(_gate);
        }
        if (!_took)
        {
            return;
        }
        while (true)
        {
            object item;
            lock (_gate)
            {
                while (_work.Count == 0 && !_stop)
                {
                    Monitor.Wait(_gate);
                }
                if (_work.Count == 0)
                {
                    break;
                }
                item = _work.Dequeue();
                _busy = true;
            }
            // Every call of the item goes into the driver under the context's gate (see GlContext.DriverGate); a wait
            // inside it for the thread that shows the frames lets go of the gate meanwhile.
            Monitor.Enter(_context.DriverGate);
            var isFrame = item is GlFrame;
            try
            {
                if (item is GlFrame frame)
                {
                    frame.Run(_context);
                    frame.Clear();
                }
                else
                {
                    var call = (Call)item;
                    try
                    {
                        call.Work!();
                    }
                    catch (Exception e)
                    {
                        call.Error = e;
                    }
                    call.Done = true;
                }
            }
            catch (Exception e)
            {
                EngineLog.Error($"The drawing thread's frame failed: {e}");
            }
            finally
            {
                Monitor.Exit(_context.DriverGate);
            }
            lock (_gate)
            {
                _busy = false;
                if (isFrame)
                {
                    _framesRun++;
                }
                Monitor.PulseAll(_gate);
            }
        }
        _context.Release();
    }

    /// <summary>Runs what was handed over, ends the thread and makes the context current on the calling thread again.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _stop = true;
            Monitor.PulseAll(_gate);
        }
        if (_thread.IsAlive)
        {
            _thread.Join();
        }
        _context.Take();
    }

    private readonly Call _call = new();

    private sealed class Call
    {
        public Action? Work { get; set; }

        public bool Done { get; set; }

        public Exception? Error { get; set; }
    }
}
