namespace Glenspire.Engine.Raylib.Rendering;

/// <summary>
/// Threads of the opaque batch that fill stretches of its placements into corners (<see cref="OpaquePlacements.Fill"/>)
/// beside the window's thread, which meanwhile fills its own stretch and hands the corners to the graphics card. Each
/// waits for its next stretch; nothing of the graphics card is touched on them.
/// </summary>
internal sealed class FillWorkers : IDisposable
{
    private readonly Worker[] _workers;

    public FillWorkers(int count)
    {
        _workers = new Worker[count];
        for (var i = 0; i < count; i++)
        {
            _workers[i] = new Worker(i);
        }
    }

    public int Count => _workers.Length;

    /// <summary>Has worker <paramref name="index"/> fill the placements from <paramref name="first"/> to before <paramref name="end"/> into <paramref name="into"/>.</summary>
    public void Start(int index, OpaquePlacements placements, int first, int end, CornerRuns into) =>
        _workers[index].Start(placements, first, end, into);

    /// <summary>Waits until worker <paramref name="index"/> has filled its stretch; what went wrong there is thrown here.</summary>
    public void Wait(int index) => _workers[index].Wait();

    public void Dispose()
    {
        foreach (var w in _workers)
        {
            w.Stop();
        }
    }

    private sealed class Worker
    {
        private readonly ManualResetEventSlim _go = new(false, 200);
        private readonly ManualResetEventSlim _done = new(true, 200);
        private OpaquePlacements? _placements;
        private CornerRuns? _into;
        private int _first;
        private int _end;
        private bool _stop;
        private Exception? _fault;

        public Worker(int index)
        {
            var thread = new Thread(Run) { IsBackground = true, Name = $"Opaque fill {index + 1}" };
            thread.Start();
        }

        public void Start(OpaquePlacements placements, int first, int end, CornerRuns into)
        {
            _done.Wait();
            _placements = placements;
            _first = first;
            _end = end;
            _into = into;
            _fault = null;
            _done.Reset();
            _go.Set();
        }

        public void Wait()
        {
            _done.Wait();
            if (_fault is { } fault)
            {
                _fault = null;
                throw new InvalidOperationException("Filling the opaque batch failed", fault);
            }
        }

        public void Stop()
        {
            _done.Wait();
            _stop = true;
            _go.Set();
        }

        private void Run()
        {
            while (true)
            {
                _go.Wait();
                _go.Reset();
                if (_stop)
                {
                    return;
                }
                try
                {
                    _placements!.Fill(_first, _end, _into!);
                }
                catch (Exception e)
                {
                    _fault = e;
                }
                _placements = null;
                _into = null;
                _done.Set();
            }
        }
    }
}
