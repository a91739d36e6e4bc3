namespace Glenspire.Engine.Raylib.Rendering;

/// <summary>Work done in pieces, each from <paramref name="first"/> to before <paramref name="end"/>, on several threads at once.</summary>
public interface IStretchWork
{
    void Run(int first, int end, int piece);
}

/// <summary>
/// Threads of the drawing that do pieces of its work needing no graphics card (the opaque batch's corners, see
/// <see cref="OpaquePlacements.Fill"/>; the renderers' placements) beside the window's thread. The pieces of a work
/// are taken in their order by whichever thread comes first, the window's thread among them: it takes the piece it
/// needs next itself while no thread has, so it never waits for a thread that has not started, only for a piece
/// begun. One work at a time.
/// </summary>
public sealed class FillWorkers : IDisposable
{
    private readonly Worker[] _workers;
    private readonly Job[] _jobs = [new(), new(), new()];
    private Job? _current;
    private bool _stop;

    public FillWorkers(int count)
    {
        _workers = new Worker[count];
        for (var i = 0; i < count; i++)
        {
            _workers[i] = new Worker(this, i);
        }
    }

    /// <summary>Threads beside the window's.</summary>
    public int Count => _workers.Length;

    /// <summary>Begins a work of <paramref name="count"/> items in pieces of <paramref name="size"/>; the pieces it has.</summary>
    public int Begin(IStretchWork work, int count, int size)
    {
        // A job no thread is still inside: threads leave one as soon as its last piece is taken.
        Job? job = null;
        for (var spin = new SpinWait(); job is null; spin.SpinOnce(sleep1Threshold: -1))
        {
            foreach (var j in _jobs)
            {
                if (j != _current && Volatile.Read(ref j.Inside) == 0)
                {
                    job = j;
                    break;
                }
            }
        }
        job.Reset(work, count, size);
        Volatile.Write(ref _current, job);
        foreach (var w in _workers)
        {
            w.Wake();
        }
        return job.Pieces;
    }

    /// <summary>Returns once piece <paramref name="piece"/> of the current work is done, doing the pieces not taken up to it here; a fault in a piece is thrown here.</summary>
    public void Need(int piece)
    {
        var job = _current!;
        for (var spin = new SpinWait(); Volatile.Read(ref job.Done[piece]) == 0;)
        {
            if (!job.TakeAndRun())
            {
                spin.SpinOnce(sleep1Threshold: -1);
            }
        }
        job.ThrowFault();
    }

    /// <summary>Does pieces of the current work here until every piece is taken.</summary>
    public void Help()
    {
        var job = _current!;
        while (job.TakeAndRun())
        {
        }
    }

    /// <summary>Waits for every piece of the current work (a fault in one is not thrown), so its items can be changed.</summary>
    public void End()
    {
        if (_current is not { } job)
        {
            return;
        }
        Help();
        for (var spin = new SpinWait(); ;)
        {
            var all = true;
            for (var p = 0; p < job.Pieces; p++)
            {
                all &= Volatile.Read(ref job.Done[p]) != 0;
            }
            if (all)
            {
                break;
            }
            spin.SpinOnce(sleep1Threshold: -1);
        }
        Volatile.Write(ref _current, null);
    }

    public void Dispose()
    {
        End();
        _stop = true;
        foreach (var w in _workers)
        {
            w.Wake();
        }
    }

    private sealed class Job
    {
        public int Inside;
        public int[] Done = new int[64];
        public int Pieces;
        private IStretchWork? _work;
        private int _count;
        private int _size;
        private int _next;
        private Exception? _fault;

        public void Reset(IStretchWork work, int count, int size)
        {
            _work = work;
            _count = count;
            _size = Math.Max(1, size);
            Pieces = (count + _size - 1) / _size;
            if (Done.Length < Pieces)
            {
                Done = new int[Math.Max(Pieces, Done.Length * 2)];
            }
            Array.Clear(Done, 0, Pieces);
            _fault = null;
            Volatile.Write(ref _next, 0);
        }

        /// <summary>Takes the next piece not taken and does it; false when every piece is taken.</summary>
        public bool TakeAndRun()
        {
            if (Volatile.Read(ref _next) >= Pieces)
            {
                return false;
            }
            var piece = Interlocked.Increment(ref _next) - 1;
            if (piece >= Pieces)
            {
                return false;
            }
            try
            {
                _work!.Run(piece * _size, Math.Min(_count, (piece + 1) * _size), piece);
            }
            catch (Exception e)
            {
                _fault ??= e;
            }
            finally
            {
                Volatile.Write(ref Done[piece], 1);
            }
            return true;
        }

        public void ThrowFault()
        {
            if (_fault is { } fault)
            {
                throw new InvalidOperationException("A piece of the drawing's work failed", fault);
            }
        }
    }

    private sealed class Worker
    {
        private readonly FillWorkers _owner;
        private readonly ManualResetEventSlim _go = new(false, 100);

        public Worker(FillWorkers owner, int index)
        {
            _owner = owner;
            var thread = new Thread(Run) { IsBackground = true, Name = $"Drawing work {index + 1}" };
            thread.Start();
        }

        public void Wake() => _go.Set();

        private void Run()
        {
            while (true)
            {
                _go.Wait();
                _go.Reset();
                if (_owner._stop)
                {
                    return;
                }
                var job = Volatile.Read(ref _owner._current);
                if (job is null)
                {
                    continue;
                }
                Interlocked.Increment(ref job.Inside);
                // The work may have changed meanwhile: this job's pieces are taken only while it is the current one.
                if (Volatile.Read(ref _owner._current) == job)
                {
                    while (job.TakeAndRun())
                    {
                    }
                }
                Interlocked.Decrement(ref job.Inside);
            }
        }
    }
}
