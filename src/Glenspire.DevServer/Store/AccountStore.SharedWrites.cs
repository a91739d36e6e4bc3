using Microsoft.Data.Sqlite;

namespace Glenspire.DevServer.Store;

public sealed partial class AccountStore
{
    /// <summary>Most writes one shared transaction carries: the work inside the write turn stays bounded.</summary>
    private const int MostWritesATransaction = 64;

    /// <summary>
    /// Pages the writing connection keeps in its cache (in KiB, as SQLite counts a negative size). The file is read
    /// through its memory map, so the cache mostly holds pages written; every commit walks the cache's whole table
    /// (SQLite trims it to the file's size), so a large one costs each commit more than it saves.
    /// </summary>
    private const int WriterCacheKiB = 2 * 1024;

    private readonly object _queueGate = new();
    private readonly Queue<QueuedWrite> _queued = new();
    private bool _leading;
    private long _sharedTransactions;
    private long _sharedWrites;

    /// <summary>The shared write transactions committed or tried since this store opened.</summary>
    public long SharedTransactions => Interlocked.Read(ref _sharedTransactions);

    /// <summary>The writes those transactions carried: over <see cref="SharedTransactions"/>, how many shared a commit.</summary>
    public long SharedWrites => Interlocked.Read(ref _sharedWrites);

    /// <summary>What a queued write found; a write that found its rows changed is done again by its caller.</summary>
    private enum WriteOutcome
    {
        Written,
        RowsChanged,
    }

    /// <summary>
    /// A write decided before the write turn, waiting for it: a few statements on the connection of whoever writes the
    /// transaction it joins, which the caller reads the outcome of once it is <see cref="Done"/>.
    /// </summary>
    private sealed class QueuedWrite(Func<StoreConnection, WriteOutcome> write, bool awaited = false)
    {
        // A waiter sleeps at once: a write turn lasts far longer than a spin, and a spinning waiter takes the
        // processor from the one that writes. A caller that awaits its write holds no thread while it waits.
        private readonly ManualResetEventSlim? _signal = awaited ? null : new(false, spinCount: 0);
        private readonly TaskCompletionSource? _woken = awaited ? new(TaskCreationOptions.RunContinuationsAsynchronously) : null;

        public Func<StoreConnection, WriteOutcome> Write => write;

        public WriteOutcome Outcome { get; set; }

        public Exception? Error { get; set; }

        /// <summary>Set once the transaction that carried it has ended (committed, or failed with <see cref="Error"/>).</summary>
        public bool Done { get; set; }

        /// <summary>Wakes the caller (once): its write is done, or it is to write the next transaction.</summary>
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
            for (int child = 2 * index + 1; child <= 2 * index + 2 && child < callers.Length; child++)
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
    /// meanwhile (at most <see cref="MostWritesATransaction"/>): a caller whose write comes while another's transaction
    /// is being written waits for it, then the first of those waiting writes all theirs, so the cost of a commit is
    /// shared. A write that throws is undone alone and its exception comes back to its caller; a failed commit comes back
    /// to every caller of the transaction. The transactions are written on the
    /// store's own writing connection, whose cache no other writer's commit empties.
    /// </summary>
    private WriteOutcome WriteShared(Func<StoreConnection, WriteOutcome> write)
    {
        var queued = new QueuedWrite(write);
        Interlocked.Increment(ref _writers);
        try
        {
            if (!Enqueue(queued))
                queued.Wait();
            return Written(queued);
        }
        finally
        {
            Interlocked.Decrement(ref _writers);
            queued.Dispose();
        }
    }

    /// <summary><see cref="WriteShared"/> for a caller that holds no thread while its write waits.</summary>
    private async Task<WriteOutcome> WriteSharedAsync(Func<StoreConnection, WriteOutcome> write)
    {
        var queued = new QueuedWrite(write, awaited: true);
        Interlocked.Increment(ref _writers);
        try
        {
            if (!Enqueue(queued))
                await queued.Woken.ConfigureAwait(false);
            return Written(queued);
        }
        finally
        {
            Interlocked.Decrement(ref _writers);
            queued.Dispose();
        }
    }

    /// <summary>Queues a write; true when its caller is the one to write (no one was writing), false when it is to wait.</summary>
    private bool Enqueue(QueuedWrite queued)
    {
        lock (_queueGate)
        {
            _queued.Enqueue(queued);
            bool lead = !_leading;
            _leading = true;
            return lead;
        }
    }

    /// <summary>What became of a queued write, once its caller was woken (or found no one writing).</summary>
    private WriteOutcome Written(QueuedWrite queued)
    {
        // A caller whose write is done wakes the next ones of its transaction, so the one that writes wakes only one.
        queued.WakeBranches();
        // The one to write goes on with the writes queued meanwhile for a few transactions, rather than wait for the
        // next of their callers to be woken and scheduled while the write turn stands idle.
        if (!queued.Done)
        {
            for (int round = 1; WriteQueued(queued, keepTurn: round < RoundsALead); round++)
            {
            }
        }
        if (queued.Error is { } error)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(error);
        return queued.Outcome;
    }

    /// <summary>Most transactions one caller writes in a row while writes keep coming.</summary>
    private const int RoundsALead = 4;

    /// <summary>
    /// Writes the writes queued first in one transaction and wakes their callers (<paramref name="self"/>, the one
    /// writing, needs no waking). A write that throws is left out and the transaction written again without it, so it is
    /// undone alone and its exception comes back to its caller. When more are queued, it stays the one to write with
    /// <paramref name="keepTurn"/> (and answers true), else it wakes the first of them to write them.
    /// </summary>
    private bool WriteQueued(QueuedWrite self, bool keepTurn)
    {
        bool more = false;
        var batch = new List<QueuedWrite>(8);
        lock (_queueGate)
        {
            while (batch.Count < MostWritesATransaction && _queued.TryDequeue(out var next))
                batch.Add(next);
        }
        Interlocked.Increment(ref _sharedTransactions);
        Interlocked.Add(ref _sharedWrites, batch.Count);
        var written = new List<QueuedWrite>(batch);
        try
        {
            lock (_writeGate)
                WriteTogether(written);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Nothing of the transaction is stored: each of its callers learns why (a full disk, when that is what a write met).
            var cause = batch.Select(q => q.Error).FirstOrDefault(error => error is not null && IsStorageFull(error)) ?? e;
            foreach (var queued in written)
                queued.Error = cause;
        }
        finally
        {
            foreach (var queued in batch)
                queued.Done = true;
            lock (_queueGate)
            {
                if (!_queued.TryPeek(out var next))
                    _leading = false;
                else if (keepTurn)
                    more = true;
                else
                    next.Wake();
            }
            WakeCallers(batch, self);
        }
        return more;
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
    /// Wakes the callers of a written transaction but <paramref name="self"/>: the first of them only, which wakes the next
    /// two (<see cref="QueuedWrite.WakeBranches"/>), and so on, so the one that writes goes on at once.
    /// </summary>
    private static void WakeCallers(List<QueuedWrite> batch, QueuedWrite self)
    {
        var callers = batch.Where(queued => !ReferenceEquals(queued, self)).ToArray();
        for (int i = 0; i < callers.Length; i++)
            callers[i].WakeTree = (callers, i);
        if (callers.Length > 0)
            callers[0].Wake();
    }
}
