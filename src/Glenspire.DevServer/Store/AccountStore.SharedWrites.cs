using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Glenspire.DevServer.Store;

public sealed partial class AccountStore
{
    /// <summary>Most writes one shared transaction carries: the work inside the write turn stays bounded.</summary>
    private const int MostWritesATransaction = 64;

    /// <summary>
    /// Pages the writing connection keeps in its cache (in KiB, as SQLite counts a negative size): once it is full,
    /// every commit walks part of the cache's table (SQLite trims it to the file's size), so a large one costs each
    /// commit more than it saves.
    /// </summary>
    private const int WriterCacheKiB = 2 * 1024;

    private readonly object _queueGate = new();
    private readonly Queue<QueuedWrite> _queued = new();

    /// <summary>Whether a caller or a thread of the pool is writing the queued writes (set and read under the queue's gate).</summary>
    private bool _writing;

    /// <summary>Set once the store closes: it takes no more writes.</summary>
    private bool _writesClosed;

    private long _sharedTransactions;
    private long _sharedWrites;

    /// <summary>The shared write transactions committed or tried since this store opened.</summary>
    public long SharedTransactions => Interlocked.Read(ref _sharedTransactions);

    /// <summary>The writes those transactions carried: over <see cref="SharedTransactions"/>, how many shared a commit.</summary>
    public long SharedWrites => Interlocked.Read(ref _sharedWrites);

    private long _writingHandedToSpinners;
    private long _writingHandedToPool;

    /// <summary>How often the writing of the queued writes went on to a caller spinning on its commit, which was awake to take it.</summary>
    public long WritingHandedToSpinners => Interlocked.Read(ref _writingHandedToSpinners);

    /// <summary>How often it went on to a thread of the pool, which the writes then waited for.</summary>
    public long WritingHandedToPool => Interlocked.Read(ref _writingHandedToPool);

    /// <summary>What a queued write found; a write that found its rows changed is done again by its caller.</summary>
    private enum WriteOutcome
    {
        Written,
        RowsChanged,
    }

    /// <summary>
    /// A write decided before the write turn, waiting for it: a few statements on the writing connection of whoever
    /// writes the transaction it joins, which the caller reads the outcome of once it is <see cref="Done"/>.
    /// </summary>
    private sealed class QueuedWrite(Func<StoreConnection, WriteOutcome> write, bool awaited = false)
    {
        // A waiter sleeps at once: a transaction lasts far longer than a spin, and a spinning waiter takes the
        // processor from the one that writes. A caller that awaits its write holds no thread while it waits.
        private readonly ManualResetEventSlim? _signal = awaited ? null : new(false, spinCount: 0);
        private readonly TaskCompletionSource? _woken = awaited ? new(TaskCreationOptions.RunContinuationsAsynchronously) : null;

        public Func<StoreConnection, WriteOutcome> Write => write;

        /// <summary>Whether the caller awaits its write (<see cref="Woken"/>), holding no thread, rather than waits for it.</summary>
        public bool Awaited => _woken is not null;

        public WriteOutcome Outcome { get; set; }

        public Exception? Error { get; set; }

        private volatile bool _done;

        /// <summary>
        /// Set once the transaction that carried it has ended (committed, or failed with <see cref="Error"/>), after its
        /// outcome and its place in the tree of callers to wake, which a caller spinning on it reads once it sees it set.
        /// </summary>
        public bool Done
        {
            get => _done;
            set => _done = value;
        }

        // A caller that spins on its commit (Spinning) either stops spinning first (Parked: it awaits its wake) or is
        // handed the writing first (Handed: it is awake to take it at once). A caller that never spun stays Parked.
        private const int Spinning = 0, Parked = 1, Handed = 2;
        private int _spin = Parked;

        /// <summary>Marks the caller as spinning on its commit (before it is queued).</summary>
        public void StartSpinning() => _spin = Spinning;

        /// <summary>Hands the writing to this caller if it still spins on its commit (while it is queued); false when it does not.</summary>
        public bool TryHand() => Interlocked.CompareExchange(ref _spin, Handed, Spinning) == Spinning;

        /// <summary>Whether the caller spins on its commit now.</summary>
        public bool IsSpinning => Volatile.Read(ref _spin) == Spinning;

        /// <summary>Whether the writing was handed to this caller while it spun.</summary>
        public bool IsHanded => Volatile.Read(ref _spin) == Handed;

        /// <summary>
        /// Spins until the write is done or its caller is handed the writing, for at most <paramref name="ticks"/> of the
        /// stopwatch; false when it stopped spinning with neither and is to await its wake. <paramref name="preempted"/>
        /// tells that it lost its processor meanwhile (a gap between two looks that no collection explains): the machine's
        /// processors are taken, and a spin then costs others the processor.
        /// </summary>
        public bool SpinUntilDone(long ticks, out bool preempted)
        {
            preempted = false;
            int collections = GC.CollectionCount(0);
            long last = Stopwatch.GetTimestamp();
            long until = last + ticks;
            while (!_done && Volatile.Read(ref _spin) == Spinning)
            {
                Thread.SpinWait(SpinsALook);
                long now = Stopwatch.GetTimestamp();
                if (now - last > PreemptedTicks)
                {
                    if (GC.CollectionCount(0) == collections)
                    {
                        preempted = true;
                        break;
                    }
                    collections = GC.CollectionCount(0);
                }
                if (now >= until)
                    break;
                last = now;
            }
            if (_done)
                return true;
            // It awaits its wake unless the writing was handed to it meanwhile; a write done since then is seen by the wake.
            return Interlocked.CompareExchange(ref _spin, Parked, Spinning) == Handed;
        }

        /// <summary>Set when its caller, which waits with a thread of its own, is woken to write the queued writes.</summary>
        public bool ToWrite { get; set; }

        /// <summary>Wakes the caller (once): its write is done, or it is to write the queued writes (<see cref="ToWrite"/>).</summary>
        public void Wake()
        {
            if (_woken is not null)
                _woken.TrySetResult();
            else
                _signal!.Set();
        }

        /// <summary>The callers of its transaction this caller wakes once it is woken itself (its branches of their tree).</summary>
        public (QueuedWrite[] Callers, int Index) WakeTree { get; set; }

        /// <summary>Wakes the callers below this one in the tree of its transaction's callers.</summary>
        public void WakeBranches()
        {
            var (callers, index) = WakeTree;
            if (callers is null)
                return;
            int first = WokenByTheWriter * (index + 1);
            for (int child = first; child < first + WokenByTheWriter && child < callers.Length; child++)
                callers[child].Wake();
        }

        public void Wait()
        {
            if (_woken is not null)
                _woken.Task.Wait();
            else
                _signal!.Wait();
        }

        /// <summary>The wait of a caller that awaits its write.</summary>
        public Task Woken => _woken?.Task ?? throw new InvalidOperationException("this write is waited for, not awaited");

        public void Dispose() => _signal?.Dispose();
    }

    /// <summary>
    /// Writes <paramref name="write"/> in the write turn, in one transaction with the writes other callers queued
    /// meanwhile (at most <see cref="MostWritesATransaction"/>), so the cost of a commit is shared. A caller that finds
    /// no one writing writes at once, on its own thread; the writes queued while it writes are written after it by the
    /// first of their callers that is awake to take them, up to its own write (one that waits with a thread of its own,
    /// or one that spins on its commit, see <see cref="WriteSharedAsync"/>), or else by a thread of the pool, which goes
    /// on while more come (or by the caller itself for a transaction or two more while the pool is slow to start one);
    /// so a caller that awaits its write mostly goes on with its answer as soon as its own transaction is committed. A
    /// caller that finds a write under way waits to be woken once its transaction is committed. A write that throws is undone alone and its exception comes back to its caller; a failed commit
    /// comes back to every caller of the transaction. A store that is closed takes no more writes
    /// (<see cref="ObjectDisposedException"/>); those queued before are written first.
    /// </summary>
    private WriteOutcome WriteShared(Func<StoreConnection, WriteOutcome> write)
    {
        var queued = new QueuedWrite(write);
        Interlocked.Increment(ref _writers);
        try
        {
            if (Enqueue(queued))
            {
                WriteFirst(queued);
            }
            else
            {
                queued.Wait();
                // Woken to write the queued writes (its own among them) on its own thread.
                if (queued.ToWrite)
                    WriteFirst(queued);
            }
            return Written(queued);
        }
        finally
        {
            Interlocked.Decrement(ref _writers);
            queued.Dispose();
        }
    }

    /// <summary>
    /// <see cref="WriteShared"/> for a caller that holds no thread while its write waits for long. A few such callers at
    /// a time (<see cref="MostSpinners"/>) spin on their commit for a while first: a caller woken through the pool waits
    /// for a thread of it to run on, and one that spins goes on at once and is awake to be handed the writing of the
    /// writes queued after it. Once a spinning caller finds that it lost its processor, none spins for a while
    /// (<see cref="SpinPause"/>): the machine's processors are all taken, and spinning takes them from the others.
    /// </summary>
    private async Task<WriteOutcome> WriteSharedAsync(Func<StoreConnection, WriteOutcome> write)
    {
        var queued = new QueuedWrite(write, awaited: true);
        Interlocked.Increment(ref _writers);
        bool spins = TakeSpinning(queued);
        try
        {
            bool lead = Enqueue(queued);
            bool preempted = false;
            bool settled = lead || (spins && queued.SpinUntilDone(SpinTicks, out preempted));
            if (spins)
            {
                spins = false;
                Interlocked.Decrement(ref _spinners);
            }
            if (preempted)
                Volatile.Write(ref _spinAgainAt, Stopwatch.GetTimestamp() + SpinPause);
            if (lead || queued.IsHanded)
                WriteFirst(queued);
            else if (!settled)
                await queued.Woken.ConfigureAwait(false);
            return Written(queued);
        }
        finally
        {
            if (spins)
                Interlocked.Decrement(ref _spinners);
            Interlocked.Decrement(ref _writers);
            queued.Dispose();
        }
    }

    /// <summary>Whether <paramref name="queued"/>'s caller is to spin on its commit: fewer than <see cref="MostSpinners"/> do, and no pause is on.</summary>
    private bool TakeSpinning(QueuedWrite queued)
    {
        if (Stopwatch.GetTimestamp() < Volatile.Read(ref _spinAgainAt))
            return false;
        if (Interlocked.Increment(ref _spinners) > MostSpinners)
        {
            Interlocked.Decrement(ref _spinners);
            return false;
        }
        queued.StartSpinning();
        return true;
    }

    /// <summary>The callers spinning on their commit now (taken before they are queued, given back once they stop).</summary>
    private int _spinners;

    /// <summary>The stopwatch's time before which no caller spins (set when a spinning caller lost its processor).</summary>
    private long _spinAgainAt;

    /// <summary>Most callers that spin on their commit at once: a few processors' worth, the rest await their wake.</summary>
    private static readonly int MostSpinners = Math.Max(1, Environment.ProcessorCount / 4);

    /// <summary>
    /// How long a caller spins on its commit at most (600 µs): at 50 clients a caller waits some five transactions of a
    /// busy writer for its own, so a shorter spin mostly ended before the commit and the caller was woken through the pool all the same.
    /// </summary>
    private static readonly long SpinTicks = Stopwatch.Frequency * 3 / 5_000;

    /// <summary>A gap between two looks of a spinning caller that tells it lost its processor (50 µs).</summary>
    private static readonly long PreemptedTicks = Stopwatch.Frequency / 20_000;

    /// <summary>How long no caller spins once one lost its processor (100 ms).</summary>
    private static readonly long SpinPause = Stopwatch.Frequency / 10;

    /// <summary>The processor's spin-wait steps between two looks of a spinning caller at its write and the clock.</summary>
    private const int SpinsALook = 20;

    /// <summary>Queues a write; true when its caller is the one to write it (no one was writing), false when it is to wait.</summary>
    private bool Enqueue(QueuedWrite queued)
    {
        lock (_queueGate)
        {
            ObjectDisposedException.ThrowIf(_writesClosed, this);
            _queued.Enqueue(queued);
            bool lead = !_writing;
            _writing = true;
            return lead;
        }
    }

    /// <summary>What became of a queued write, once its caller was woken (or wrote it).</summary>
    private static WriteOutcome Written(QueuedWrite queued)
    {
        // A caller whose write is done wakes the next ones of its transaction, so the one that writes wakes only a few.
        queued.WakeBranches();
        if (queued.Error is { } error)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(error);
        return queued.Outcome;
    }

    /// <summary>
    /// Writes the queued writes up to that of <paramref name="self"/> on the caller's own thread (the caller found no
    /// one writing, or was handed the writing), then hands the writes queued meanwhile on (<see cref="TryHandToCaller"/>,
    /// else <see cref="QueueWriter"/>), or writes one more transaction itself while the pool's threads are slow to start.
    /// </summary>
    private void WriteFirst(QueuedWrite self)
    {
        do
            WriteBatch(TakeQueued(), self);
        while (!self.Done);
        for (int round = 0; !EndWritingIfIdle(); round++)
        {
            if (TryHandToCaller())
                return;
            // While the pool's threads have lately taken longer to start than a transaction takes, the writer would
            // stand idle longer than this caller waits for one more: it writes that one itself (at most a few).
            if (round == RoundsOnACaller || Volatile.Read(ref _poolStartTicks) <= Volatile.Read(ref _transactionTicks))
            {
                QueueWriter();
                return;
            }
            WriteBatch(TakeQueued(), self: null);
        }
    }

    /// <summary>Most transactions a caller writes for others after its own, while the pool is slow to start a writer.</summary>
    private const int RoundsOnACaller = 2;

    /// <summary>The stopwatch's ticks a writer queued to the pool lately took to start, and a transaction to write (running means, read and written without a lock).</summary>
    private long _poolStartTicks, _transactionTicks;

    /// <summary>When the last writer was queued to the pool.</summary>
    private long _writerQueuedAt;

    /// <summary>Adds a sample to a running mean of the last eight or so.</summary>
    private static void AddToMean(ref long mean, long sample)
    {
        long was = Volatile.Read(ref mean);
        Volatile.Write(ref mean, was + (sample - was) / 8);
    }

    /// <summary>
    /// Hands the writing of the queued writes to the first of their callers that is awake to take it: one that spins on
    /// its commit (it sees that at once) or one that waits with a thread of its own (woken to write them on that
    /// thread), so writes whose callers hold their threads never wait for a free thread of the pool, which those waits
    /// may all have taken. False when none is (the writing then goes to the pool, <see cref="QueueWriter"/>).
    /// </summary>
    private bool TryHandToCaller()
    {
        QueuedWrite? woken = null;
        lock (_queueGate)
        {
            foreach (var queued in _queued)
            {
                if (!queued.Awaited)
                {
                    woken = queued;
                    woken.ToWrite = true;
                    break;
                }
                if (queued.TryHand())
                {
                    Interlocked.Increment(ref _writingHandedToSpinners);
                    return true;
                }
            }
        }
        woken?.Wake();
        return woken is not null;
    }

    /// <summary>Hands the writing of the queued writes to a thread of the pool (<see cref="WriteQueued"/>).</summary>
    private void QueueWriter()
    {
        Interlocked.Increment(ref _writingHandedToPool);
        Volatile.Write(ref _writerQueuedAt, Stopwatch.GetTimestamp());
        ThreadPool.UnsafeQueueUserWorkItem(static store => store.WriteQueued(), this, preferLocal: false);
    }

    /// <summary>
    /// Writes the queued writes on a thread of the pool, a transaction at a time, until none is left or a caller is
    /// awake to take them over (<see cref="TryHandToCaller"/>); after <see cref="RoundsAThread"/> it hands the rest to
    /// another thread of the pool and gives its own back, which then runs the callers it woke (they wait in that
    /// thread's own queue of work, where other threads only take them over one by one).
    /// </summary>
    private void WriteQueued()
    {
        AddToMean(ref _poolStartTicks, Stopwatch.GetTimestamp() - Volatile.Read(ref _writerQueuedAt));
        for (int round = 1; ; round++)
        {
            WriteBatch(TakeQueued(), self: null);
            if (EndWritingIfIdle() || TryHandToCaller())
                return;
            if (round == RoundsAThread)
            {
                QueueWriter();
                return;
            }
        }
    }

    /// <summary>Most transactions one thread of the pool writes in a row while writes keep coming.</summary>
    private const int RoundsAThread = 4;

    /// <summary>The writes queued first, at most <see cref="MostWritesATransaction"/>.</summary>
    private List<QueuedWrite> TakeQueued()
    {
        var batch = new List<QueuedWrite>(Math.Min(MostWritesATransaction, 8));
        lock (_queueGate)
        {
            while (batch.Count < MostWritesATransaction && _queued.TryDequeue(out var next))
                batch.Add(next);
        }
        return batch;
    }

    /// <summary>True (and no one is writing any longer) when nothing is queued; false when the one writing is to go on.</summary>
    private bool EndWritingIfIdle()
    {
        lock (_queueGate)
        {
            if (_queued.Count > 0)
                return false;
            _writing = false;
            Monitor.PulseAll(_queueGate);
            return true;
        }
    }

    /// <summary>Takes no more writes and waits until those queued are written (the store is closing).</summary>
    private void CloseWrites()
    {
        lock (_queueGate)
        {
            _writesClosed = true;
            while (_writing)
                Monitor.Wait(_queueGate);
        }
    }

    /// <summary>
    /// Writes <paramref name="batch"/> in one transaction and wakes its callers but <paramref name="self"/> (the one
    /// writing it, if it is one of them). A write that throws is left out and the
    /// transaction written again without it, so it is undone alone and its exception comes back to its caller.
    /// </summary>
    private void WriteBatch(List<QueuedWrite> batch, QueuedWrite? self)
    {
        Interlocked.Increment(ref _sharedTransactions);
        Interlocked.Add(ref _sharedWrites, batch.Count);
        var written = new List<QueuedWrite>(batch);
        try
        {
            lock (_writeGate)
            {
                long start = Stopwatch.GetTimestamp();
                WriteTogether(written);
                AddToMean(ref _transactionTicks, Stopwatch.GetTimestamp() - start);
            }
        }
        catch (Exception e)
        {
            // Nothing of the transaction is stored: each of its callers learns why (a full disk, when that is what a write met).
            var cause = batch.Select(q => q.Error).FirstOrDefault(error => error is not null && IsStorageFull(error)) ?? e;
            foreach (var queued in written)
                queued.Error = cause;
        }
        finally
        {
            // Each caller's place in the tree is set before it is done: a spinning caller wakes its branches once it sees that.
            var callers = WakeTree(batch, self);
            foreach (var queued in batch)
                queued.Done = true;
            for (int i = 0; i < WokenByTheWriter && i < callers.Length; i++)
                callers[i].Wake();
        }
    }

    /// <summary>
    /// Writes <paramref name="writes"/> in one transaction on the writing connection (in the write turn); a write that
    /// throws keeps its exception and leaves the list, and the rest are written again in a new transaction.
    /// </summary>
    private void WriteTogether(List<QueuedWrite> writes)
    {
        var db = _writer;
        while (writes.Count > 0)
        {
            db.Raw("BEGIN IMMEDIATE").Run();
            int failed = -1;
            for (int i = 0; i < writes.Count && failed < 0; i++)
            {
                try
                {
                    writes[i].Outcome = writes[i].Write(db);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    writes[i].Error = e;
                    failed = i;
                }
            }
            if (failed < 0)
            {
                try
                {
                    db.Raw("COMMIT").Run();
                }
                catch
                {
                    RollBack(db);
                    throw;
                }
                return;
            }
            RollBack(db);
            writes.RemoveAt(failed);
        }
    }

    /// <summary>Rolls back the writing connection's open transaction, if a failed statement has not ended it itself.</summary>
    private static void RollBack(StoreConnection db)
    {
        if (SQLitePCL.raw.sqlite3_get_autocommit(db.Connection.Handle) == 0)
            db.Raw("ROLLBACK").Run();
    }

    /// <summary>
    /// The callers of a written transaction but <paramref name="self"/>, each given its place in the tree they are woken
    /// in: the one that wrote it wakes the first <see cref="WokenByTheWriter"/> of them, each of which wakes its own
    /// branches (<see cref="QueuedWrite.WakeBranches"/>), so the one writing soon goes on. The callers spinning on their
    /// commit come first: they see it at once and wake their branches while those woken through the pool still wait
    /// for a thread to run on.
    /// </summary>
    private static QueuedWrite[] WakeTree(List<QueuedWrite> batch, QueuedWrite? self)
    {
        int count = 0;
        foreach (var queued in batch)
        {
            if (!ReferenceEquals(queued, self))
                count++;
        }
        var callers = new QueuedWrite[count];
        // Spinning ones from the front, the others from the back (each caller's state read once), then those put back in order.
        int front = 0, back = count - 1;
        foreach (var queued in batch)
        {
            if (ReferenceEquals(queued, self))
                continue;
            if (queued.IsSpinning)
                callers[front++] = queued;
            else
                callers[back--] = queued;
        }
        Array.Reverse(callers, front, count - front);
        for (int i = 0; i < callers.Length; i++)
            callers[i].WakeTree = (callers, i);
        return callers;
    }

    /// <summary>
    /// How many callers of a transaction the one that wrote it wakes itself: each of them then wakes as many more, and
    /// so on, so a small transaction's callers are all woken at once and a large one's in a few steps.
    /// </summary>
    private const int WokenByTheWriter = 4;
}
