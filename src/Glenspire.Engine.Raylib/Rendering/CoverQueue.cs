using System.Numerics;
using Glenspire.Engine.Logging;

namespace Glenspire.Engine.Raylib.Rendering;

/// <summary>
/// Fills a <see cref="CoverMap"/> with the boxes given to it, partly on a thread of its own while the window's thread
/// goes on putting placements in: the helper thread takes boxes as they come, into a map of its own, and at
/// <see cref="End"/> the window's thread takes the boxes still left itself and adds the helper's map to its own. A map
/// holds the least depth each tile is covered at, which does not depend on the order the boxes come in or on who took
/// which, so the map is the same as filled in turn. On a machine of two cores or fewer, and after a failure of the
/// helper (logged once), the window's thread takes every box itself. One filling at a time: <see cref="Begin"/>,
/// boxes, <see cref="End"/>.
/// </summary>
public sealed class CoverQueue : IDisposable
{
    private const int ChunkSize = 1024;

    private readonly CoverMap _map;
    private readonly CoverMap _helperMap = new();
    private readonly List<Box[]> _chunks = [new Box[ChunkSize], new Box[ChunkSize], new Box[ChunkSize], new Box[ChunkSize]];
    private readonly SemaphoreSlim _start = new(0);
    private readonly bool _threaded;
    private Thread? _thread;
    private int _count;
    private int _next;
    private int _inFlight = -1;
    private bool _closed;
    private bool _filling;
    private bool _helping;
    private volatile bool _stopped;

    // Set by the window's thread when it hands the helper a filling, cleared by the helper when it is through with it.
    private volatile bool _running;
    private volatile bool _failed;

    /// <summary>A queue into <paramref name="map"/>; <paramref name="threaded"/> false fills it on the calling thread only.</summary>
    public CoverQueue(CoverMap map, bool threaded)
    {
        _map = map;
        _threaded = threaded;
    }

    /// <summary>Whether a helper thread takes part by default: on a machine of more than two cores.</summary>
    public static bool ThreadedByDefault => Environment.ProcessorCount > 2;

    /// <summary>Boxes the helper thread took in the last filling, for tests.</summary>
    public int HelperTook { get; private set; }

    /// <summary>Starts filling the map (already emptied for its area by its owner) with the boxes given next.</summary>
    public void Begin(int width, int height)
    {
        End();
        // The helper may still be finishing a box of the last filling, which the window's thread put in as well: it
        // is through within the box (no lock or event is waited on, which would cost the window's thread garbage).
        var spin = new SpinWait();
        while (_running)
        {
            spin.SpinOnce(sleep1Threshold: -1);
        }
        _count = 0;
        _next = 0;
        _closed = false;
        _filling = true;
        _helping = _threaded && !_failed;
        HelperTook = 0;
        if (!_helping)
        {
            return;
        }
        _helperMap.Reset(width, height);
        if (_thread is null)
        {
            _thread = new Thread(Run) { IsBackground = true, Name = "Opaque covers" };
            _thread.Start();
        }
        _running = true;
        _start.Release();
    }

    /// <summary>A solid box drawn whole (see <see cref="CoverMap.Cover"/>), after <see cref="Begin"/>.</summary>
    public void Add(Vector3 corner, Vector3 u, Vector3 v, Vector3 w)
    {
        if (!_filling)
        {
            return;
        }
        if (!_helping)
        {
            _map.Cover(corner, u, v, w);
            return;
        }
        var count = _count;
        var chunk = count / ChunkSize;
        if (chunk == _chunks.Count)
        {
            _chunks.Add(new Box[ChunkSize]);
        }
        _chunks[chunk][count % ChunkSize] = new Box(corner, u, v, w);
        // The box is written before the count that hands it over.
        Volatile.Write(ref _count, count + 1);
    }

    /// <summary>Puts every box given since <see cref="Begin"/> in the map; then the map may be read.</summary>
    public void End()
    {
        if (!_filling)
        {
            return;
        }
        _filling = false;
        if (!_helping)
        {
            return;
        }
        Volatile.Write(ref _closed, true);
        var count = _count;
        // The boxes the helper has not taken yet are taken here.
        while (true)
        {
            var i = Interlocked.Increment(ref _next) - 1;
            if (i >= count)
            {
                break;
            }
            Take(_map, i);
        }
        // The box the helper is on may not be finished: it is put in here again, which changes nothing where the
        // helper's went in. The helper's map is read as it stands: a tile it has not reached yet holds a farther
        // depth, which hides less, and what it has put in before the box it is on is there.
        var onIt = Volatile.Read(ref _inFlight);
        if (onIt >= 0 && onIt < count)
        {
            Take(_map, onIt);
        }
        if (!_failed)
        {
            _map.Merge(_helperMap);
        }
    }

    private void Take(CoverMap map, int i)
    {
        ref readonly var b = ref _chunks[i / ChunkSize][i % ChunkSize];
        map.Cover(b.Corner, b.U, b.V, b.W);
    }

    private void Run()
    {
        while (true)
        {
            _start.Wait();
            if (_stopped)
            {
                _running = false;
                return;
            }
            try
            {
                HelperTook = Fill();
            }
            catch (Exception e)
            {
                Volatile.Write(ref _inFlight, -1);
                // Its map is left out, which hides less but nothing wrongly, and the window's thread puts every box in
                // from now on.
                _failed = true;
                EngineLog.Warn($"The opaque covers' helper thread failed, so the window's thread works them out: {e.Message}");
            }
            _running = false;
        }
    }

    /// <summary>Takes boxes as they come until the queue is closed and none is left; how many it took.</summary>
    private int Fill()
    {
        var took = 0;
        var spin = new SpinWait();
        while (true)
        {
            var count = Volatile.Read(ref _count);
            var closed = Volatile.Read(ref _closed);
            var i = Volatile.Read(ref _next);
            if (i < count)
            {
                // Said before it is taken, so the window's thread knows which box may be unfinished.
                Volatile.Write(ref _inFlight, i);
                if (Interlocked.CompareExchange(ref _next, i + 1, i) == i)
                {
                    Take(_helperMap, i);
                    took++;
                }
                Volatile.Write(ref _inFlight, -1);
                spin.Reset();
                continue;
            }
            if (closed)
            {
                return took;
            }
            // Caught up: after a few turns it sleeps a little rather than keep a core busy, as the window's thread
            // takes whatever is left itself.
            spin.SpinOnce();
        }
    }

    public void Dispose()
    {
        End();
        _stopped = true;
        if (_thread is { } thread)
        {
            _start.Release();
            thread.Join();
            _thread = null;
        }
        _start.Dispose();
    }

    private readonly record struct Box(Vector3 Corner, Vector3 U, Vector3 V, Vector3 W);
}
