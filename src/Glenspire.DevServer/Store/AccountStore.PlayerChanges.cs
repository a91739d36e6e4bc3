using System.Collections.Frozen;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Glenspire.DevServer.Store;

public sealed partial class AccountStore
{
    /// <summary>
    /// The keys of a player record kept as blocks of their own, apart from the small record every call rewrites: a
    /// change writes a block only when its text changed, so a large line-up or statistics block costs nothing to the
    /// calls that do not touch it.
    /// </summary>
    public static readonly IReadOnlyList<string> BlockKeys = ["Heroes", "Modes", "Skills", "Statistics"];

    private static void CreateBlockTable(SqliteConnection db) => Execute(db, """
        CREATE TABLE IF NOT EXISTS player_blocks (
            account_id INTEGER NOT NULL REFERENCES accounts(id),
            name TEXT NOT NULL,
            block TEXT NOT NULL,
            version INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (account_id, name));
        """);

    /// <summary>
    /// The triggers that count a block's change in its record's version (in its progress row): a block inserted or
    /// changed by anything else that writes the file, which leaves the block's own version as it was (or at 0), and
    /// every block removed. This store counts its own block writes in its record's statement and steps the block's
    /// version, so the trigger leaves them be.
    /// </summary>
    private const string BlockTriggers = """
        CREATE TRIGGER player_block_added AFTER INSERT ON player_blocks WHEN new.version = 0
        BEGIN UPDATE player_progress SET version = version + 1 WHERE account_id = new.account_id; END;
        CREATE TRIGGER player_block_changed AFTER UPDATE ON player_blocks WHEN new.version = old.version
        BEGIN UPDATE player_progress SET version = version + 1 WHERE account_id = new.account_id; END;
        CREATE TRIGGER player_block_removed AFTER DELETE ON player_blocks
        BEGIN UPDATE player_progress SET version = version + 1 WHERE account_id = old.account_id; END;
        """;

    /// <summary>
    /// Gives the blocks their version column for a database made before it, in one transaction, with the triggers
    /// that leave this store's own block writes to it (when the progress rows are there already; else they come
    /// with the rows, see <see cref="CreateProgressTable"/>).
    /// </summary>
    private static void CreateBlockVersion(SqliteConnection db)
    {
        bool hasVersion, hasProgress;
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "SELECT 1 FROM pragma_table_info('player_blocks') WHERE name = 'version'";
            hasVersion = cmd.ExecuteScalar() is not null;
            cmd.CommandText = "SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = 'player_progress'";
            hasProgress = cmd.ExecuteScalar() is not null;
        }
        if (hasVersion)
            return;
        Execute(db, "BEGIN IMMEDIATE; ALTER TABLE player_blocks ADD COLUMN version INTEGER NOT NULL DEFAULT 0;"
            + " DROP TRIGGER IF EXISTS player_block_added; DROP TRIGGER IF EXISTS player_block_changed; DROP TRIGGER IF EXISTS player_block_removed;"
            + (hasProgress ? BlockTriggers : "") + " COMMIT;");
    }

    /// <summary>
    /// The keys of a player record that a progress report rewrites, kept in a narrow row of their own
    /// (<c>player_progress</c>) apart from the rest of the record: a report then rewrites that small row, which shares
    /// its page with other players' rows, instead of the whole record. A key the record's own text holds as well (an
    /// edit from outside, or a record stored before the narrow rows) is read from the record's text.
    /// </summary>
    public static readonly IReadOnlyList<string> ProgressKeys =
    [
        "ClearStage", "MaxClearStage", "Gold", "SessionGold", "StageAllowanceBanked", "HeroLevelAllowanceBanked",
        "ProgressTime", "ReportTime", "MimicScroll", "MimicScrollFragment",
    ];

    /// <summary><see cref="ProgressKeys"/> in UTF-8, in the same order, as a progress row's text holds them.</summary>
    private static readonly byte[][] ProgressNames = ProgressKeys.Select(System.Text.Encoding.UTF8.GetBytes).ToArray();

    /// <summary><see cref="ProgressKeys"/> as the JSON writer writes them, in the same order, encoded once.</summary>
    private static readonly System.Text.Json.JsonEncodedText[] ProgressNamesEncoded = ProgressKeys.Select(key => System.Text.Json.JsonEncodedText.Encode(key)).ToArray();

    /// <summary>
    /// Gives the players table its version column for a database made before it, and the trigger that counts a change
    /// of a record's text by anything else that writes the file.
    /// </summary>
    private static void CreateRecordVersion(SqliteConnection db)
    {
        bool hasVersion;
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "SELECT 1 FROM pragma_table_info('players') WHERE name = 'version'";
            hasVersion = cmd.ExecuteScalar() is not null;
        }
        if (!hasVersion)
            Execute(db, "ALTER TABLE players ADD COLUMN version INTEGER NOT NULL DEFAULT 0");
        // A change of the record that leaves its version as it was is counted by the trigger; this store's own writes
        // count it in their statement (see WriteIfUnchanged), so the row is not written twice. The trigger of earlier
        // versions counted every change of the record and is replaced, in one transaction.
        bool countsEveryChange;
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "SELECT 1 FROM sqlite_master WHERE type = 'trigger' AND name = 'players_record_changed'";
            countsEveryChange = cmd.ExecuteScalar() is not null;
        }
        if (countsEveryChange)
            Execute(db, $"BEGIN IMMEDIATE; DROP TRIGGER players_record_changed; {RecordWrittenTrigger} COMMIT;");
        Execute(db, RecordWrittenTrigger);
    }

    private const string RecordWrittenTrigger = """
        CREATE TRIGGER IF NOT EXISTS players_record_written AFTER UPDATE OF record ON players WHEN new.version = old.version
        BEGIN UPDATE players SET version = old.version + 1 WHERE account_id = new.account_id; END;
        """;

    /// <summary>
    /// Makes the narrow rows of the progress keys (see <see cref="ProgressKeys"/>) for a database made before them, in
    /// one transaction: an empty row for each stored record (its keys stay in the record's text until its next write,
    /// which moves them), and the triggers that keep a row for every record and count each change of a row or of a
    /// record's blocks in the row's version, by this store or by anything else that writes the file. A record's
    /// version is its text's version and its row's added up; each only ever grows.
    /// </summary>
    private static void CreateProgressTable(SqliteConnection db)
    {
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = 'player_progress'";
            if (cmd.ExecuteScalar() is not null)
                return;
        }
        Execute(db, """
            BEGIN IMMEDIATE;
            CREATE TABLE IF NOT EXISTS player_progress (
                account_id INTEGER PRIMARY KEY REFERENCES accounts(id),
                record TEXT NOT NULL,
                updated REAL NOT NULL,
                version INTEGER NOT NULL DEFAULT 0);
            INSERT OR IGNORE INTO player_progress (account_id, record, updated, version) SELECT account_id, '{}', updated, 0 FROM players;
            DROP TRIGGER IF EXISTS player_block_added;
            DROP TRIGGER IF EXISTS player_block_changed;
            DROP TRIGGER IF EXISTS player_block_removed;
            """ + BlockTriggers + """
            CREATE TRIGGER player_progress_written AFTER UPDATE OF record ON player_progress WHEN new.version = old.version
            BEGIN UPDATE player_progress SET version = old.version + 1 WHERE account_id = new.account_id; END;
            CREATE TRIGGER players_added AFTER INSERT ON players
            BEGIN INSERT OR IGNORE INTO player_progress (account_id, record, updated, version) VALUES (new.account_id, '{}', new.updated, 0); END;
            CREATE TRIGGER players_removed AFTER DELETE ON players
            BEGIN DELETE FROM player_progress WHERE account_id = old.account_id; END;
            COMMIT;
            """);
    }

    private const int AccountGateCount = 256;
    private readonly object[] _accountGates = Enumerable.Range(0, AccountGateCount).Select(_ => new object()).ToArray();

    /// <summary>Set on a thread while it decides a change of a record; the change's first read of the store takes its turn.</summary>
    [ThreadStatic]
    private static ChangeDecision? t_deciding;

    /// <summary>
    /// A change of one record being decided: it starts outside the write turn, on the record read before, and takes the
    /// turn (its write transaction) when it first reads anything else of the store, so what it reads from then on stays
    /// as it is until its write; the record itself must then still be the one read, or the change is decided again.
    /// </summary>
    private sealed class ChangeDecision(AccountStore store, long accountId) : IDisposable
    {
        private StoreConnection? _db;
        private WriteTurn? _turn;
        private SqliteTransaction? _transaction;

        /// <summary>The open write transaction, once the turn is taken.</summary>
        public SqliteTransaction? Transaction => _transaction;

        /// <summary>Whether the stored record was no longer the one read when the turn was taken.</summary>
        public bool RecordChanged { get; private set; }

        /// <summary>The version of the record the change was decided on, once read.</summary>
        public long? ReadVersion { get; set; }

        /// <summary>
        /// The change's connection, taken from the pool at its first use: a change of a record kept here that reads
        /// nothing more of the store takes none (its write goes to the shared transaction's connection).
        /// </summary>
        public StoreConnection Db => _db ??= store._pool.Take();

        public void TakeTurn()
        {
            if (_turn is not null)
                return;
            _turn = store.EnterWrite();
            _transaction = Db.BeginTransaction(deferred: false);
            RecordChanged = StoredVersion(Db, accountId) != ReadVersion;
        }

        public void Dispose()
        {
            try
            {
                _transaction?.Dispose();
                _turn?.Dispose();
            }
            finally
            {
                _db?.Dispose();
            }
        }
    }

    private int _decidedAgain;

    /// <summary>
    /// How many record changes since this store opened found their record changed by another writer at their write,
    /// and were decided again on the stored record inside the write transaction.
    /// </summary>
    public int ChangesDecidedAgain => Volatile.Read(ref _decidedAgain);

    /// <summary>
    /// Changes the account's player record: <paramref name="change"/> gets the stored record (the one
    /// <paramref name="create"/> makes when there is none) with its blocks in place and may change it; the record is
    /// saved unless the change throws. The change is decided before the write turn on the record as read, and the
    /// turn is held only for the write, unless the change reads more of the store (another record, a clan): then it
    /// takes the turn at that read, so the rows it decides on stay as they are until its write. A record that another
    /// writer changed meanwhile is read again and the change decided again inside the write transaction. So two
    /// changes of one account never interleave and a grant is neither lost nor given twice. An account removed since
    /// its token was checked throws <see cref="AccountRemovedException"/> and stores nothing.
    /// </summary>
    public T ChangePlayer<T>(long accountId, DateTimeOffset now, Func<JsonObject> create, Func<JsonObject, T> change)
    {
        // Changes of one account in this process take turns, so they seldom find their record changed at the write.
        lock (_accountGates[(int)((ulong)accountId % AccountGateCount)])
        {
            // A change inside another's decision takes that one's turn first, as any read of the store would (Open).
            t_deciding?.TakeTurn();
            using var decision = new ChangeDecision(this, accountId);
            var stored = KeptRecord(accountId) ?? ReadRecord(decision.Db, accountId, requireAccount: true);
            decision.ReadVersion = stored?.Version;
            var record = stored?.Record ?? create();
            var outer = t_deciding;
            t_deciding = decision;
            T result;
            try
            {
                result = change(record);
            }
            finally
            {
                t_deciding = outer;
            }
            var write = decision.RecordChanged ? null : PlanWrite(record, stored);
            if (write is not null && decision.Transaction is null)
            {
                // Decided on its own record alone: the write joins a shared transaction, if the record is still the one read.
                var readVersion = stored?.Version;
                var decided = write;
                long written = 0;
                if (WriteShared(shared => WriteIfUnchanged(shared, accountId, readVersion, decided, now, out written)) == WriteOutcome.Written)
                {
                    KeepRecord(accountId, AfterWrite(stored, decided, written, record));
                    return result;
                }
                write = null;
            }
            return WriteInTurn(decision, accountId, now, create, change, stored, record, write, result);
        }
    }

    /// <summary>
    /// Writes a change in the write turn, in its own transaction (the turn taken now if the change has not taken it):
    /// <paramref name="write"/>, or, when there is none or the record was changed by another writer, the change decided
    /// again on the stored record.
    /// </summary>
    private T WriteInTurn<T>(ChangeDecision decision, long accountId, DateTimeOffset now, Func<JsonObject> create,
        Func<JsonObject, T> change, StoredRecord? stored, JsonObject record, RecordWrite? write, T result)
    {
        decision.TakeTurn();
        var db = decision.Db;
        if (write is null || decision.RecordChanged)
        {
            Interlocked.Increment(ref _decidedAgain);
            stored = ReadRecord(db, accountId);
            record = stored?.Record ?? create();
            result = change(record);
            write = PlanWrite(record, stored);
        }
        ApplyWrite(db, accountId, write, now);
        var version = StoredVersion(db, accountId) ?? 0;
        decision.Transaction!.Commit();
        KeepRecord(accountId, AfterWrite(stored, write, version, record));
        return result;
    }

    /// <summary>
    /// <see cref="ChangePlayer{T}"/> for a caller that need not hold its thread while the write waits for its turn: the
    /// change is decided at once, on the calling thread, and a write that joins a shared transaction is awaited. A
    /// change that reads more of the store, or whose record was changed by another writer before its write, is written
    /// (or decided again and written) in the write turn as <see cref="ChangePlayer{T}"/> writes it. The change's
    /// result holds no node of the record, and the change keeps none: the record written is the one the next change
    /// starts from.
    /// </summary>
    public async Task<T> ChangePlayerAsync<T>(long accountId, DateTimeOffset now, Func<JsonObject> create, Func<JsonObject, T> change)
    {
        T result;
        StoredRecord? stored;
        JsonObject record;
        RecordWrite write;
        lock (_accountGates[(int)((ulong)accountId % AccountGateCount)])
        {
            t_deciding?.TakeTurn();
            using var decision = new ChangeDecision(this, accountId);
            stored = KeptRecord(accountId) ?? ReadRecord(decision.Db, accountId, requireAccount: true);
            decision.ReadVersion = stored?.Version;
            record = stored?.Record ?? create();
            var outer = t_deciding;
            t_deciding = decision;
            try
            {
                result = change(record);
            }
            finally
            {
                t_deciding = outer;
            }
            var planned = decision.RecordChanged ? null : PlanWrite(record, stored);
            // A change that holds the write turn already (it read more of the store) is written in it.
            if (planned is null || decision.Transaction is not null)
                return WriteInTurn(decision, accountId, now, create, change, stored, record, planned, result);
            write = planned;
        }
        var readVersion = stored?.Version;
        var writing = WriteSharedAsync(shared => WriteIfUnchanged(shared, accountId, readVersion, write, now, out _));
        // While the write waits for its commit, the record is made ready for the next change, as the write will leave
        // it: it goes on as it is, as this change returns nothing of it (see above). It is kept only once written.
        var kept = AfterWrite(stored, write, VersionAfter(readVersion, write), record, owned: !(result is JsonNode node && node.Root == record));
        if (await writing.ConfigureAwait(false) == WriteOutcome.Written)
        {
            KeepRecord(accountId, kept);
            return result;
        }
        // Its record was changed by another writer before its write: it is decided again on the stored record.
        Interlocked.Increment(ref _decidedAgain);
        ForgetRecord(accountId);
        return ChangePlayer(accountId, now, create, change);
    }

    /// <summary>
    /// What was read of a record: the whole record, the texts it was stored as (UTF-8: the record's own text, its
    /// progress row's, null when it has none, and its blocks') and its version.
    /// </summary>
    private sealed record StoredRecord(JsonObject Record, byte[] HotText, byte[]? ProgressText, Dictionary<string, byte[]> BlockTexts, long Version)
    {
        /// <summary>
        /// The keys and nodes the record's own text was written from, in order, while the record is the one kept parsed
        /// (see <see cref="HotEntriesOf"/>); null when they are not known.
        /// </summary>
        public KeyValuePair<string, JsonNode?>[]? HotEntries { get; init; }
    }

    /// <summary>
    /// The texts (UTF-8) a change stores, made before its write: the record's own text and its progress row's, each
    /// when it changed, and each block that changed (a null text removes the block).
    /// </summary>
    private sealed record RecordWrite(byte[]? HotText, byte[]? ProgressText, List<(string Name, byte[]? Text)> Blocks)
    {
        /// <summary>Whether the record's own text was found unchanged from the nodes it was written from, without writing it.</summary>
        public bool HotAsRead { get; init; }
    }

    /// <summary>
    /// A shared transaction's write of a change decided on its own record: written only while the stored record is
    /// still at <paramref name="readVersion"/>, the version it leaves put in <paramref name="written"/> (0 when not written).
    /// </summary>
    private static WriteOutcome WriteIfUnchanged(StoreConnection shared, long accountId, long? readVersion, RecordWrite write,
        DateTimeOffset now, out long written)
    {
        written = 0;
        if (readVersion is { } version && (write.ProgressText ?? write.HotText) is not null)
        {
            // The first statement checks that the record is still the one read, and counts its change itself; the
            // record's text and the blocks follow it. A progress report rewrites only its narrow row and its blocks.
            if (write.ProgressText is { } progress)
            {
                shared.Raw(UpdateProgressIfUnchangedSql).Bind(1, accountId).BindText(2, progress).Bind(3, KVDate.From(now)).Bind(4, version)
                    .Bind(5, BlocksWritten(write)).Run();
                if (shared.Changes == 0)
                    return WriteOutcome.RowsChanged;
                if (write.HotText is { } hot)
                    shared.Raw(UpdateRecordSql).Bind(1, accountId).BindText(2, hot).Bind(3, KVDate.From(now)).Run();
            }
            else
            {
                shared.Raw(UpdateRecordIfUnchangedSql).Bind(1, accountId).BindText(2, write.HotText!).Bind(3, KVDate.From(now)).Bind(4, version)
                    .Bind(5, BlocksWritten(write)).Run();
                if (shared.Changes == 0)
                    return WriteOutcome.RowsChanged;
            }
            WriteBlocks(shared, accountId, write);
        }
        else
        {
            if (StoredVersion(shared, accountId) != readVersion)
                return WriteOutcome.RowsChanged;
            ApplyWrite(shared, accountId, write, now);
        }
        written = VersionAfter(readVersion, write);
        return WriteOutcome.Written;
    }

    /// <summary>
    /// Writes a progress row's text only while its record is at the version read (the row's version and the record
    /// text's added up), and counts the change in the row's version with the <c>?5</c> blocks written after it. A
    /// record without a row changes nothing here.
    /// </summary>
    private const string UpdateProgressIfUnchangedSql = """
        UPDATE player_progress SET record = ?2, updated = ?3, version = version + 1 + ?5
        WHERE account_id = ?1 AND version + (SELECT version FROM players WHERE account_id = ?1) = ?4
        """;

    /// <summary>
    /// Writes a record's text only while it is at the version read (see above), and counts the change in its version
    /// with the <c>?5</c> blocks written after it.
    /// </summary>
    private const string UpdateRecordIfUnchangedSql = """
        UPDATE players SET record = ?2, updated = ?3, version = version + 1 + ?5
        WHERE account_id = ?1 AND version + (SELECT version FROM player_progress WHERE account_id = ?1) = ?4
        """;

    private const string UpdateRecordSql = "UPDATE players SET record = ?2, updated = ?3, version = version + 1 WHERE account_id = ?1";

    /// <summary>
    /// The version <paramref name="write"/> leaves a record at that was at <paramref name="readVersion"/> (null: none
    /// stored), as the statements and triggers count it: each text written counts once (a new record's own text none,
    /// as it is inserted), and each block written or removed once (the blocks are written after the texts).
    /// </summary>
    private static long VersionAfter(long? readVersion, RecordWrite write) =>
        (readVersion ?? 0) + write.Blocks.Count + (write.ProgressText is null ? 0 : 1)
        + (readVersion is null || write.HotText is null ? 0 : 1);

    /// <summary>
    /// The stored version of the account's record (it counts every change), or null when there is none; an account no
    /// longer stored throws <see cref="AccountRemovedException"/>.
    /// </summary>
    private static long? StoredVersion(StoreConnection db, long accountId)
    {
        var read = db.Raw("""
            SELECT p.version + COALESCE(g.version, 0) FROM accounts a
            LEFT JOIN players p ON p.account_id = a.id LEFT JOIN player_progress g ON g.account_id = a.id WHERE a.id = ?1
            """);
        try
        {
            if (!read.Bind(1, accountId).Step())
                throw new AccountRemovedException(accountId);
            return read.IsNull(0) ? null : read.Int64(0);
        }
        finally
        {
            read.Reset();
        }
    }

    /// <summary>The stored record with its blocks in place, or null; a stored text that is not a JSON object throws.</summary>
    private static StoredRecord? ReadRecord(StoreConnection db, long accountId) => ReadRecord(db, accountId, requireAccount: false);

    /// <summary>
    /// The stored record with its progress row and its blocks in place, read in one statement (so as one state of the
    /// file), or null; with <paramref name="requireAccount"/> an account no longer stored throws
    /// <see cref="AccountRemovedException"/>.
    /// </summary>
    private static StoredRecord? ReadRecord(StoreConnection db, long accountId, bool requireAccount)
    {
        var read = db.Prepared("""
            SELECT p.record, p.version + COALESCE(g.version, 0), g.record, b.name, b.block FROM accounts a
            LEFT JOIN players p ON p.account_id = a.id
            LEFT JOIN player_progress g ON g.account_id = p.account_id
            LEFT JOIN player_blocks b ON b.account_id = p.account_id
            WHERE a.id = $id
            """);
        read.Parameters.AddWithValue("$id", accountId);
        using var reader = read.ExecuteReader();
        if (!reader.Read())
        {
            if (requireAccount)
                throw new AccountRemovedException(accountId);
            return null;
        }
        if (reader.IsDBNull(0))
            return null;
        var hot = reader.GetFieldValue<byte[]>(0);
        var version = reader.GetInt64(1);
        var progress = reader.IsDBNull(2) ? null : reader.GetFieldValue<byte[]>(2);
        var record = ParseObject(hot, accountId, "player record");
        AddProgress(record, progress, accountId);
        var texts = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        do
        {
            if (reader.IsDBNull(3))
                continue;
            var name = reader.GetString(3);
            var text = reader.GetFieldValue<byte[]>(4);
            texts[name] = text;
            record[name] = JsonNode.Parse(text);
        }
        while (reader.Read());
        return new StoredRecord(record, hot, progress, texts, version);
    }

    /// <summary>
    /// Adds the keys of a progress row's text to the record read from its own text, behind its keys; a key the
    /// record's text holds too keeps the record's value (written there from outside, or stored before the rows).
    /// </summary>
    private static void AddProgress(JsonObject record, byte[]? progress, long accountId)
    {
        if (progress is null || progress.Length <= 2)
            return;
        var row = ParseObject(progress, accountId, "player progress");
        var values = row.ToList();
        row.Clear();
        foreach (var (key, value) in values)
            record.TryAdd(key, value);
    }

    /// <summary>
    /// A record without its blocks read by a query: its own text in column <paramref name="text"/>, its account in
    /// <paramref name="account"/> and its progress row's text (or null) in <paramref name="progress"/>.
    /// </summary>
    private static JsonObject HotRecord(SqliteDataReader reader, int text, int account, int progress)
    {
        long accountId = reader.GetInt64(account);
        var record = ParseObject(reader.GetFieldValue<byte[]>(text), accountId, "player record");
        AddProgress(record, reader.IsDBNull(progress) ? null : reader.GetFieldValue<byte[]>(progress), accountId);
        return record;
    }

    /// <summary>
    /// Stores the record: its blocks apart (each written only when its text changed, removed when the record no longer
    /// holds it; a block stored inline by an earlier version moves out), its progress keys in its narrow row, and the
    /// rest as the record's own text.
    /// </summary>
    private static void WriteRecord(StoreConnection db, long accountId, JsonObject record, StoredRecord? stored, DateTimeOffset now) =>
        ApplyWrite(db, accountId, PlanWrite(record, stored), now);

    private static RecordWrite PlanWrite(JsonObject record, StoredRecord? stored)
    {
        var blocks = new List<(string Name, byte[]? Text)>(BlockKeys.Count);
        var writer = RecordWriter.Start();
        for (int i = 0; i < BlockKeys.Count; i++)
        {
            var name = BlockKeys[i];
            byte[]? before = stored?.BlockTexts.GetValueOrDefault(name);
            if (record[name] is { } block)
            {
                // A block still as it was read from its stored text is unchanged.
                if (before is not null && RecordCopy.ParsedText(block) is { } read
                    && System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(read).SequenceEqual(before))
                    continue;
                block.WriteTo(writer.Json);
                if (writer.Changed(before) is { } text)
                    blocks.Add((name, text));
            }
            else if (before is not null)
            {
                blocks.Add((name, null));
            }
        }
        // A record whose own keys still hold the nodes its stored text was written from has that text: it is not written again.
        bool hotAsRead = stored?.HotEntries is { } entries && HotAsRead(record, entries);
        byte[]? hot = null;
        if (!hotAsRead)
        {
            HotText(record, writer.Json);
            hot = writer.Changed(stored?.HotText);
        }
        ProgressText(record, writer.Json);
        return new RecordWrite(hot, writer.Changed(stored?.ProgressText), blocks) { HotAsRead = hotAsRead };
    }

    /// <summary>
    /// The record's own keys with their nodes, in order, when its texts were just written from it: every key before its
    /// first block or progress key, none after it, and each node still its parsed text (so it cannot have changed since
    /// without being replaced or read into); null otherwise.
    /// </summary>
    private static KeyValuePair<string, JsonNode?>[]? HotEntriesOf(JsonObject record)
    {
        int count = 0;
        while (count < record.Count && !IsApartKey(record.GetAt(count).Key))
            count++;
        if (!ApartKeysFrom(record, count))
            return null;
        var entries = new KeyValuePair<string, JsonNode?>[count];
        for (int i = 0; i < count; i++)
        {
            var entry = record.GetAt(i);
            if (entry.Value is not null && RecordCopy.ParsedText(entry.Value) is null)
                return null;
            entries[i] = entry;
        }
        return entries;
    }

    /// <summary>
    /// Whether the record's own keys are <paramref name="entries"/> (the same key and node in each place, every node still
    /// its parsed text) and every key after them is a block or progress key: its own text is then the one they were
    /// written as.
    /// </summary>
    private static bool HotAsRead(JsonObject record, KeyValuePair<string, JsonNode?>[] entries)
    {
        if (record.Count < entries.Length)
            return false;
        for (int i = 0; i < entries.Length; i++)
        {
            var entry = record.GetAt(i);
            // A value node never changes; an object or array is its parsed text only until something reads into it.
            if (!ReferenceEquals(entry.Key, entries[i].Key) || !ReferenceEquals(entry.Value, entries[i].Value)
                || (entry.Value is JsonObject or JsonArray && RecordCopy.ParsedText(entry.Value) is null))
                return false;
        }
        return ApartKeysFrom(record, entries.Length);
    }

    /// <summary>Whether every key of the record from the <paramref name="first"/>th on is a block or progress key.</summary>
    private static bool ApartKeysFrom(JsonObject record, int first)
    {
        for (int i = first; i < record.Count; i++)
        {
            if (!IsApartKey(record.GetAt(i).Key))
                return false;
        }
        return true;
    }

    /// <summary>
    /// The record without its blocks and progress keys, as JSON text, written to <paramref name="writer"/>: a value
    /// still as it was read from its text is copied as that text (which this writer wrote before).
    /// </summary>
    private static void HotText(JsonObject record, System.Text.Json.Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        foreach (var (key, value) in record)
        {
            if (IsApartKey(key))
                continue;
            WriteValue(writer, key, value);
        }
        writer.WriteEndObject();
    }

    /// <summary>The record's progress keys (<see cref="ProgressKeys"/>, those it holds, in that order) as JSON text.</summary>
    private static void ProgressText(JsonObject record, System.Text.Json.Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        for (int i = 0; i < ProgressKeys.Count; i++)
        {
            if (record.TryGetPropertyValue(ProgressKeys[i], out var value))
            {
                writer.WritePropertyName(ProgressNamesEncoded[i]);
                WriteValue(writer, value);
            }
        }
        writer.WriteEndObject();
    }

    private static void WriteValue(System.Text.Json.Utf8JsonWriter writer, string key, JsonNode? value)
    {
        writer.WritePropertyName(key);
        WriteValue(writer, value);
    }

    /// <summary>A value after its key: a value still as it was read from its text is copied as that text.</summary>
    private static void WriteValue(System.Text.Json.Utf8JsonWriter writer, JsonNode? value)
    {
        if (value is null)
            writer.WriteNullValue();
        else if (RecordCopy.ParsedText(value) is { } text)
            writer.WriteRawValue(System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(text), skipInputValidation: true);
        else
            value.WriteTo(writer);
    }

    /// <summary>The keys stored apart from the record's own text: its blocks and its progress keys.</summary>
    private static readonly FrozenSet<string> ApartKeySet = BlockKeys.Concat(ProgressKeys).ToFrozenSet(StringComparer.Ordinal);

    private static bool IsApartKey(string key) => ApartKeySet.Contains(key);

    /// <summary>
    /// Writes <paramref name="write"/> without checking the version read: the record's own text, its progress row (made
    /// when it has none), then its blocks, each counted in the version as <see cref="VersionAfter"/> counts it.
    /// </summary>
    private static void ApplyWrite(StoreConnection db, long accountId, RecordWrite write, DateTimeOffset now)
    {
        // The blocks written are counted in the first text's statement, or on their own when no text is written.
        long blocks = BlocksWritten(write);
        if (write.HotText is not null)
        {
            // A record inserted gets its progress row from its trigger, at version 0.
            db.Raw("""
                INSERT INTO players (account_id, record, updated) VALUES (?1, ?2, ?3)
                ON CONFLICT(account_id) DO UPDATE SET record = excluded.record, updated = excluded.updated, version = version + 1
                """).Bind(1, accountId).BindText(2, write.HotText).Bind(3, KVDate.From(now)).Run();
        }
        if (write.ProgressText is not null)
        {
            db.Raw("""
                INSERT INTO player_progress (account_id, record, updated, version) VALUES (?1, ?2, ?3, 1 + ?4)
                ON CONFLICT(account_id) DO UPDATE SET record = excluded.record, updated = excluded.updated, version = version + 1 + ?4
                """).Bind(1, accountId).BindText(2, write.ProgressText).Bind(3, KVDate.From(now)).Bind(4, blocks).Run();
        }
        else if (blocks > 0)
        {
            db.Raw("UPDATE player_progress SET version = version + ?2 WHERE account_id = ?1").Bind(1, accountId).Bind(2, blocks).Run();
            if (db.Changes == 0)
                db.Raw("UPDATE players SET version = version + ?2 WHERE account_id = ?1").Bind(1, accountId).Bind(2, blocks).Run();
        }
        WriteBlocks(db, accountId, write);
    }

    /// <summary>How many blocks <paramref name="write"/> writes (each one removed is counted by its trigger).</summary>
    private static long BlocksWritten(RecordWrite write)
    {
        long written = 0;
        foreach (var (_, text) in write.Blocks)
        {
            if (text is not null)
                written++;
        }
        return written;
    }

    /// <summary>
    /// Writes the blocks of <paramref name="write"/>, each stepping its own version (a block written is counted in the
    /// record's version by the statement before, one removed by its trigger).
    /// </summary>
    private static void WriteBlocks(StoreConnection db, long accountId, RecordWrite write)
    {
        foreach (var (name, text) in write.Blocks)
        {
            if (text is not null)
            {
                db.Raw("""
                    INSERT INTO player_blocks (account_id, name, block, version) VALUES (?1, ?2, ?3, 1)
                    ON CONFLICT(account_id, name) DO UPDATE SET block = excluded.block, version = player_blocks.version + 1
                    """).Bind(1, accountId).BindText(2, name).BindText(3, text).Run();
            }
            else
            {
                db.Raw("DELETE FROM player_blocks WHERE account_id = ?1 AND name = ?2").Bind(1, accountId).BindText(2, name).Run();
            }
        }
    }

    private static JsonObject ParseObject(byte[] text, long accountId, string what) =>
        JsonNode.Parse(text) as JsonObject
        ?? throw new InvalidDataException($"the {what} of account {accountId} is not a JSON object");

    private static JsonObject ParseObject(string text, long accountId, string what) =>
        JsonNode.Parse(text) as JsonObject
        ?? throw new InvalidDataException($"the {what} of account {accountId} is not a JSON object");

    /// <summary>Throws <see cref="AccountRemovedException"/> unless the account is stored (call it in the write transaction).</summary>
    private static void RequireAccount(StoreConnection db, long accountId)
    {
        var cmd = db.Prepared("SELECT 1 FROM accounts WHERE id = $id");
        cmd.Parameters.AddWithValue("$id", accountId);
        if (cmd.ExecuteScalar() is null)
            throw new AccountRemovedException(accountId);
    }
}
