using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Glenspire.DevServer.Store;

/// <summary>
/// Accounts, session tokens and the server's record of each player in an SQLite file. The secrets of guest ids and tokens
/// are random 256-bit values handed to the client once, each after its account's id; only their SHA-256 digests are
/// stored. Every statement is parameterised.
/// </summary>
public sealed partial class AccountStore
{
    private const int BusyTimeoutMs = 10_000;
    private const string FindByAuthIdSql = "SELECT id, auth_type, player_code FROM accounts WHERE auth_digest = $d";

    private readonly string _connectionString;
    private readonly StoreConnectionPool _pool;

    /// <summary>The connection shared write transactions are written on, by whoever holds the write turn.</summary>
    private readonly StoreConnection _writer;

    /// <summary>
    /// Opens (and creates when missing) the database "accounts.db" in <paramref name="dataFolder"/>; a
    /// token works for <paramref name="tokenLifetime"/> after its sign-in. The folder is this store's until
    /// <see cref="Close"/> (its lock file "accounts.db.lock"): a second store on it throws
    /// <see cref="DataFolderInUseException"/>. With <paramref name="maxDatabaseBytes"/> above 0 the database grows no
    /// larger, and a write past it fails as on a full disk (<see cref="IsStorageFull"/>).
    /// </summary>
    public AccountStore(string dataFolder, TimeSpan tokenLifetime, long maxDatabaseBytes = 0)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(tokenLifetime, TimeSpan.Zero);
        ArgumentOutOfRangeException.ThrowIfNegative(maxDatabaseBytes);
        TokenLifetime = tokenLifetime;
        DatabasePath = Path.Combine(dataFolder, "accounts.db");
        PrepareOwnerOnly(dataFolder, DatabasePath);
        _folderLock = HoldFolder(dataFolder, DatabasePath + ".lock");
        try
        {
            _maxPages = maxDatabaseBytes > 0 ? Math.Max(1, maxDatabaseBytes / PageBytes) : 0;
            _connectionString = CreateDatabase();
            _pool = new StoreConnectionPool(() => OpenConnection(_connectionString));
            _writer = _pool.OpenOwn();
            Execute(_writer.Connection, $"PRAGMA cache_size = -{WriterCacheKiB};");
            _checkpoints = new Thread(WriteCheckpoints) { IsBackground = true, Name = "accounts.db checkpoints" };
            _checkpoints.Start();
        }
        catch
        {
            _folderLock.Dispose();
            throw;
        }
    }

    private const long PageBytes = 4096;

    private readonly FileStream _folderLock;
    private readonly long _maxPages;

    /// <summary>
    /// Takes the folder's lock file for as long as this store is open (the system lets go of it when the process ends,
    /// however it ends), or throws <see cref="DataFolderInUseException"/> when another store holds it.
    /// </summary>
    private static FileStream HoldFolder(string folder, string lockPath)
    {
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = OwnerOnlyFile;
            return new FileStream(lockPath, options);
        }
        catch (IOException e) when (File.Exists(lockPath))
        {
            throw new DataFolderInUseException(folder, e);
        }
    }

    /// <summary>
    /// Whether <paramref name="e"/> says the disk (or the database's set size) has no room left: nothing was stored,
    /// and the same call may pass once there is room again.
    /// </summary>
    public static bool IsStorageFull(Exception e) =>
        e is SqliteException { SqliteErrorCode: 13 }
        // ENOSPC on Unix systems; ERROR_HANDLE_DISK_FULL and ERROR_DISK_FULL on Windows.
        || (e is IOException io && (io.HResult & 0xFFFF) is 28 or 0x27 or 0x70);

    private string CreateDatabase()
    {
        string connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            DefaultTimeout = BusyTimeoutMs / 1000,
            // This store keeps its connections open itself (see StoreConnectionPool).
            Pooling = false,
        }.ToString();
        using var db = OpenConnection(connectionString);
        // WAL is kept in the file: readers and one writer no longer lock each other out.
        Execute(db, "PRAGMA journal_mode = WAL;");
        Execute(db, """
            CREATE TABLE IF NOT EXISTS accounts (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                auth_digest TEXT NOT NULL UNIQUE,
                auth_type TEXT NOT NULL,
                player_code TEXT NOT NULL UNIQUE,
                created REAL NOT NULL);
            CREATE TABLE IF NOT EXISTS tokens (
                token_digest TEXT PRIMARY KEY,
                account_id INTEGER NOT NULL REFERENCES accounts(id),
                created REAL NOT NULL);
            CREATE INDEX IF NOT EXISTS tokens_by_account ON tokens (account_id);
            CREATE TABLE IF NOT EXISTS account_tokens (
                account_id INTEGER PRIMARY KEY REFERENCES accounts(id),
                token_digest TEXT NOT NULL,
                created REAL NOT NULL);
            CREATE TABLE IF NOT EXISTS players (
                account_id INTEGER PRIMARY KEY REFERENCES accounts(id),
                record TEXT NOT NULL,
                updated REAL NOT NULL);
            """);
        CreateLinkTables(db);
        CreateBlockTable(db);
        CreateRecordVersion(db);
        CreateBlockVersion(db);
        CreateProgressTable(db);
        CreateClanTables(db);
        CreateGlobalChatTable(db);
        // SQLite makes its journal files with the database's own mode; these may predate that.
        foreach (var file in new[] { DatabasePath + "-wal", DatabasePath + "-shm" })
            SetOwnerOnly(file);
        return connectionString;
    }

    private const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Accounts are for the user who runs the server alone: the folder is made owner-only (0700) when this creates it,
    /// or when it holds nothing but this store's files (a folder of other things keeps its mode), and the database file
    /// is owner-only (0600) before SQLite first opens it. Nothing changes on a system without Unix file modes.
    /// </summary>
    private static void PrepareOwnerOnly(string folder, string database)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        if (!Directory.Exists(folder))
            Directory.CreateDirectory(folder, OwnerOnlyFolder);
        else if (Directory.EnumerateFileSystemEntries(folder).All(p => Path.GetFileName(p).StartsWith("accounts.db", StringComparison.Ordinal)
            || Path.GetFileName(p) == "datapatch.json"))
            File.SetUnixFileMode(folder, OwnerOnlyFolder);
        new FileStream(database, new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.Write, UnixCreateMode = OwnerOnlyFile }).Dispose();
        SetOwnerOnly(database);
    }

    private static void SetOwnerOnly(string file)
    {
        if (!OperatingSystem.IsWindows() && File.Exists(file))
            File.SetUnixFileMode(file, OwnerOnlyFile);
    }

    /// <summary>Full path of the database file.</summary>
    public string DatabasePath { get; }

    /// <summary>How long a token works after its sign-in.</summary>
    public TimeSpan TokenLifetime { get; }

    /// <summary>
    /// Signs a guest in, in one transaction (shared with the writes that wait beside it): the account whose secret id is <paramref name="authId"/>,
    /// or a new account when the id is empty or unknown, and a fresh token for it. Earlier tokens of the
    /// account stop working, so one account is signed in on one device at a time. A failure stores
    /// nothing, so no account is left whose id nobody received. The result holds the account's pending removal.
    /// </summary>
    public GuestSignIn SignInGuest(string? authId, DateTimeOffset now)
    {
        var signIn = new GuestSignInWrite(authId, now);
        WriteShared(signIn.Write);
        return Signed(signIn);
    }

    /// <summary><see cref="SignInGuest"/> for a caller that holds no thread while its write waits for its turn.</summary>
    public async Task<GuestSignIn> SignInGuestAsync(string? authId, DateTimeOffset now)
    {
        var signIn = new GuestSignInWrite(authId, now);
        await WriteSharedAsync(signIn.Write);
        return Signed(signIn);
    }

    private GuestSignIn Signed(GuestSignInWrite signIn)
    {
        ForgetTokens(signIn.Account!.Id);
        return new GuestSignIn(signIn.Account, signIn.IsNew ? KeyedSecret(signIn.Account.Id, signIn.NewAuthIdSecret) : signIn.AuthId!, KeyedSecret(signIn.Account.Id, signIn.TokenSecret), signIn.IsNew)
        {
            PendingRemoval = signIn.Removal,
        };
    }

    /// <summary>
    /// A guest sign-in's write and what it found. The secrets and their digests are made before the write turn, which
    /// holds only the statements.
    /// </summary>
    private sealed class GuestSignInWrite
    {
        private readonly string _tokenDigest;
        private readonly string? _knownDigest;
        private readonly bool _knownById;
        private readonly long _knownId;
        private readonly NewAccount _newAccount;
        private readonly DateTimeOffset _now;

        public GuestSignInWrite(string? authId, DateTimeOffset now)
        {
            AuthId = authId;
            _now = now;
            TokenSecret = NewSecret();
            _tokenDigest = Digest(TokenSecret);
            if (!string.IsNullOrEmpty(authId))
            {
                _knownById = ParseKeyed(authId, out _knownId, out var secret);
                _knownDigest = Digest(_knownById ? secret : authId);
            }
            NewAuthIdSecret = NewSecret();
            _newAccount = new NewAccount(Digest(NewAuthIdSecret), "Guest", NewPlayerCode(), now);
        }

        public string? AuthId { get; }

        /// <summary>The token's secret part; the token handed out is <see cref="KeyedSecret"/> of it and the account.</summary>
        public string TokenSecret { get; }

        /// <summary>The secret of a new account's id; the id handed out is <see cref="KeyedSecret"/> of it and the account.</summary>
        public string NewAuthIdSecret { get; }

        public Account? Account { get; private set; }

        public bool IsNew { get; private set; }

        public (double Start, double End)? Removal { get; private set; }

        public WriteOutcome Write(StoreConnection db)
        {
            Account = _knownDigest is null ? null
                : _knownById ? AccountById(db, _knownId, _knownDigest) : QueryAccount(db, FindByAuthIdSql, _knownDigest);
            IsNew = Account is null;
            Account ??= InsertAccount(db, _newAccount);
            ReplaceToken(db, Account.Id, _tokenDigest, _now);
            Removal = IsNew ? null : PendingRemoval(db, Account.Id);
            return WriteOutcome.Written;
        }
    }

    /// <summary>An account to insert: the digest of its secret id, its kind, its public code and when it was made.</summary>
    private sealed record NewAccount(string AuthDigest, string AuthType, string PlayerCode, DateTimeOffset Created);

    private static string NewPlayerCode() => Convert.ToHexString(RandomNumberGenerator.GetBytes(6));

    private const string InsertAccountSql = """
        INSERT INTO accounts (auth_digest, auth_type, player_code, created)
        VALUES ($digest, $type, $code, $created) RETURNING id
        """;

    private static Account InsertAccount(StoreConnection db, NewAccount account)
    {
        var insert = db.Raw(InsertAccountSql);
        try
        {
            insert.BindText(1, account.AuthDigest).BindText(2, account.AuthType).BindText(3, account.PlayerCode)
                .Bind(4, KVDate.From(account.Created));
            if (!insert.Step())
                throw new InvalidOperationException("an inserted account gave no id");
            var id = insert.Int64(0);
            while (insert.Step())
            {
            }
            return new Account(id, account.AuthType, account.PlayerCode);
        }
        finally
        {
            insert.Reset();
        }
    }

    /// <summary>
    /// The statement that gives a signed-in account its new token: the account's one row of <c>account_tokens</c>, keyed
    /// by the account, is written over in place (or added for a new account), so a sign-in changes that row's page alone.
    /// The tokens of an earlier version were rows of <c>tokens</c> keyed by their digest, whose index a sign-in changed at
    /// two random places besides the row.
    /// </summary>
    internal const string WriteTokenSql = """
        INSERT INTO account_tokens (account_id, token_digest, created) VALUES ($id, $d, $c)
        ON CONFLICT (account_id) DO UPDATE SET token_digest = excluded.token_digest, created = excluded.created
        """;

    /// <summary>The statement that ends an account's tokens of the earlier layout: it finds them by their account's index.</summary>
    internal const string DeleteTokensSql = "DELETE FROM tokens WHERE account_id = $id";

    // Earlier tokens of the account stop working: one account is signed in on one device at a time.
    private static void ReplaceToken(StoreConnection db, long accountId, string tokenDigest, DateTimeOffset now)
    {
        db.Raw(WriteTokenSql).Bind(1, accountId).BindText(2, tokenDigest).Bind(3, KVDate.From(now)).Run();
        db.Raw(DeleteTokensSql).Bind(1, accountId).Run();
    }

    /// <summary>
    /// A token or a guest's secret id as handed to the client: the account's id, a dot and the secret (a random 256-bit
    /// value, of which only the digest is stored), so it is found by its account's row and checked against that row's
    /// digest instead of being looked up in an index of random digests.
    /// </summary>
    private static string KeyedSecret(long accountId, string secret) => accountId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "." + secret;

    /// <summary>
    /// The account id and the secret of a token or secret id of the form <see cref="KeyedSecret"/> makes; false for any
    /// other text (one handed out by an earlier version, found by its whole text's digest).
    /// </summary>
    private static bool ParseKeyed(string token, out long accountId, out ReadOnlySpan<char> secret)
    {
        int dot = token.IndexOf('.');
        secret = dot > 0 ? token.AsSpan(dot + 1) : default;
        accountId = 0;
        if (dot <= 0 || dot > 19 || secret.IsEmpty)
            return false;
        foreach (char c in token.AsSpan(0, dot))
        {
            if (c is < '0' or > '9')
                return false;
        }
        return long.TryParse(token.AsSpan(0, dot), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out accountId);
    }

    /// <summary>The account whose secret id is <paramref name="authId"/>, or null.</summary>
    public Account? FindByAuthId(string authId)
    {
        using var db = Open();
        return ParseKeyed(authId, out long id, out var secret) ? AccountById(db, id, Digest(secret)) : QueryAccount(db, FindByAuthIdSql, Digest(authId));
    }

    /// <summary>The account <paramref name="id"/> when the digest of its secret id is <paramref name="digest"/>, else null.</summary>
    private static Account? AccountById(StoreConnection db, long id, string digest)
    {
        var query = db.Raw("SELECT id, auth_type, player_code, auth_digest FROM accounts WHERE id = $id");
        try
        {
            return query.Bind(1, id).Step() && SameDigest(query.Text(3), digest) ? new Account(query.Int64(0), query.Text(1), query.Text(2)) : null;
        }
        finally
        {
            query.Reset();
        }
    }

    /// <summary>
    /// The account that holds <paramref name="token"/>, or null for an unknown or empty token and for one
    /// issued <see cref="TokenLifetime"/> or longer before <paramref name="now"/>.
    /// </summary>
    public Account? FindByToken(string? token, DateTimeOffset now)
    {
        if (string.IsNullOrEmpty(token))
            return null;
        bool ofAccountRow = ParseKeyed(token, out long accountId, out var secret);
        var digest = Digest(ofAccountRow ? secret : token);
        var oldest = KVDate.From(now - TokenLifetime);
        // A token found before is known until a sign-in or a removal of its account ends it.
        if (_knownTokens.TryGetValue(digest, out var known))
        {
            t_deciding?.TakeTurn();
            bool same = ofAccountRow ? known.OfAccountRow && known.Account.Id == accountId : !known.OfAccountRow;
            return same && known.Created > oldest ? known.Account : null;
        }
        long changes = Interlocked.Read(ref _tokenChanges);
        using var db = Open();
        KnownToken found;
        if (ofAccountRow)
        {
            var cmd = db.Prepared("""
                SELECT a.id, a.auth_type, a.player_code, t.created, t.token_digest FROM account_tokens t
                JOIN accounts a ON a.id = t.account_id WHERE t.account_id = $id
                """);
            cmd.Parameters.AddWithValue("$id", accountId);
            using var reader = cmd.ExecuteReader();
            if (!reader.Read() || !SameDigest(reader.GetString(4), digest))
                return null;
            found = new KnownToken(ReadAccount(reader), reader.GetDouble(3), OfAccountRow: true);
        }
        else
        {
            var cmd = db.Prepared("""
                SELECT a.id, a.auth_type, a.player_code, t.created FROM tokens t
                JOIN accounts a ON a.id = t.account_id WHERE t.token_digest = $d
                """);
            cmd.Parameters.AddWithValue("$d", digest);
            using var reader = cmd.ExecuteReader();
            if (!reader.Read())
                return null;
            found = new KnownToken(ReadAccount(reader), reader.GetDouble(3), OfAccountRow: false);
        }
        KeepToken(digest, found, changes);
        return found.Created > oldest ? found.Account : null;
    }

    /// <summary>Whether two digests are the same, in a time that does not depend on where they differ.</summary>
    private static bool SameDigest(string stored, string digest) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(stored), Encoding.ASCII.GetBytes(digest));

    /// <summary>
    /// Removes the account for good, in one transaction: its tokens (so it is signed out everywhere), the server's
    /// record of its player, its social links, a pending removal and the account itself, whose secret id then signs in
    /// to a new account. False when it was not there.
    /// </summary>
    public bool RemoveAccount(long accountId)
    {
        using var db = Open();
        using var gate = EnterWrite();
        using var tx = db.BeginTransaction(deferred: false);
        foreach (var sql in new[]
        {
            "DELETE FROM tokens WHERE account_id = $id", "DELETE FROM account_tokens WHERE account_id = $id",
            "DELETE FROM players WHERE account_id = $id",
            "DELETE FROM player_progress WHERE account_id = $id", "DELETE FROM player_blocks WHERE account_id = $id",
            "DELETE FROM clan_members WHERE account_id = $id",
            "DELETE FROM account_links WHERE account_id = $id", "DELETE FROM account_removals WHERE account_id = $id",
        })
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = sql;
            cmd.Parameters.AddWithValue("$id", accountId);
            cmd.ExecuteNonQuery();
        }
        int removed;
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "DELETE FROM accounts WHERE id = $id";
            cmd.Parameters.AddWithValue("$id", accountId);
            removed = cmd.ExecuteNonQuery();
        }
        tx.Commit();
        ForgetTokens(accountId);
        ForgetRecord(accountId);
        return removed > 0;
    }

    /// <summary>Number of stored accounts.</summary>
    public long CountAccounts() => Count("SELECT COUNT(*) FROM accounts");

    /// <summary>Number of stored tokens.</summary>
    public long CountTokens() => Count("SELECT (SELECT COUNT(*) FROM tokens) + (SELECT COUNT(*) FROM account_tokens)");

    /// <summary>Lets go of pooled connections so the file can be removed.</summary>
    public void Close()
    {
        _closing.Set();
        if (_checkpoints.IsAlive && _checkpoints != Thread.CurrentThread)
            _checkpoints.Join();
        CloseWrites();
        lock (_writeGate)
            _writer.Close();
        _pool.Close();
        _folderLock.Dispose();
    }

    /// <summary>The connections this store has opened so far: each is opened and set up once, then lent again and again.</summary>
    public int ConnectionsOpened => _pool.Opened;

    /// <summary>The account that <paramref name="sql"/> finds by the digest it takes as its one parameter, or null.</summary>
    private static Account? QueryAccount(StoreConnection db, string sql, string digest)
    {
        var query = db.Raw(sql);
        try
        {
            return query.BindText(1, digest).Step() ? new Account(query.Int64(0), query.Text(1), query.Text(2)) : null;
        }
        finally
        {
            query.Reset();
        }
    }

    private static Account ReadAccount(SqliteDataReader reader) =>
        new(reader.GetInt64(0), reader.GetString(1), reader.GetString(2));

    private long Count(string sql)
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>
    /// A connection of this store's pool (give it back by disposing) that waits for a lock held by another instead of
    /// failing at once; with the file in WAL mode readers never wait for the writer, so only writes wait for each other.
    /// </summary>
    private StoreConnection Open()
    {
        // A change being decided outside the write turn reads more of the store than its own record: it takes the turn
        // first, so what it reads stays as it is until its write.
        t_deciding?.TakeTurn();
        return _pool.Take();
    }

    private SqliteConnection OpenConnection(string connectionString)
    {
        var db = new SqliteConnection(connectionString);
        db.Open();
        // With the log in WAL mode a commit that survives the process (a crash, a kill) needs no flush to the disk
        // each time; only a failure of the whole machine may lose the last commits.
        // The log is copied into the database by a thread of its own (WriteCheckpoints), not by the commit that fills
        // it: a write holds the write turn for its own statements only, never for a checkpoint and its flushes.
        // No connection reads the file through a memory map. A reading connection lets go of its whole map when it starts
        // reading after another's commit (SQLite unmaps it, as a checkpoint may have cut the file) and faults its pages in
        // again, each unmapping also interrupting the process's other threads to flush their address translations. And a
        // connection with a map looks each page it reads for reading only (a write's check of the record's version) up in
        // the log's index before its cache, walking in each of the index's tables the hash run that the pages written in
        // every transaction leave there, where a connection without one finds its cached pages at once.
        Execute(db, $"PRAGMA busy_timeout = {BusyTimeoutMs}; PRAGMA synchronous = NORMAL; PRAGMA wal_autocheckpoint = 0;"
            + $" PRAGMA journal_size_limit = {JournalSizeLimit}; PRAGMA mmap_size = 0;");
        if (_maxPages > 0)
            Execute(db, $"PRAGMA max_page_count = {_maxPages};");
        return db;
    }

    /// <summary>How often the log is copied into the database while anything was committed.</summary>
    private static readonly TimeSpan CheckpointInterval = TimeSpan.FromMilliseconds(100);

    /// <summary>
    /// The size the log file is cut back to after it was copied whole, in bytes: above what it holds when it is started
    /// again (<see cref="RestartLogPages"/> frames and the catch-up's), so a restart leaves the file as it is and the
    /// next writes go over its pages in place. Cut back to 64 MB at each restart, the file was cut inside a commit (some
    /// 190 MB of the system's file cache let go in the write turn) and then grown again page by page, each new page of the
    /// log costing the system a new page of its file cache and a block of the disk.
    /// </summary>
    private const long JournalSizeLimit = (RestartLogPages + RestartLogPages / 4) * (PageBytes + WalFrameHeaderBytes);

    /// <summary>The bytes of a frame's header in the log, before its page.</summary>
    private const long WalFrameHeaderBytes = 24;

    private readonly Thread _checkpoints;
    private readonly ManualResetEventSlim _closing = new();

    /// <summary>
    /// The log's length, in pages, past which a round of checkpoints ends with a short one in the write turn, so the
    /// log is copied whole and the next write starts it again from its beginning: with readers always about, a log only
    /// ever copied beside the writers would grow without end (and every read with it). The short one copies what the
    /// copies beside the writers left (at most <see cref="ShortCopyPages"/> and what came since) and syncs, while every
    /// write waits, so it comes seldom: about once for each 256 MB written.
    /// </summary>
    private const long RestartLogPages = 64_000;

    /// <summary>
    /// Copies the log into the database file whenever anything was committed since the last time, beside the writers
    /// (a passive checkpoint waits for no one and no one waits for it), until the store closes; once the log is long,
    /// the few pages written meanwhile are copied in the write turn. A round that fails (a busy or full disk) leaves
    /// the log as it is for the next.
    /// </summary>
    private void WriteCheckpoints()
    {
        try
        {
            using var db = OpenConnection(_connectionString);
            using var changes = db.CreateCommand();
            changes.CommandText = "PRAGMA data_version";
            using var checkpoint = db.CreateCommand();
            checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
            long copied = -1;
            while (!_closing.Wait(CheckpointInterval))
            {
                try
                {
                    var version = (long)changes.ExecuteScalar()!;
                    if (version == copied)
                        continue;
                    copied = version;
                    if (!CopiedToRestart(() => Checkpoint(checkpoint)))
                        continue;
                    lock (_writeGate)
                        Checkpoint(checkpoint);
                }
                catch (Exception e) when (e is SqliteException or IOException)
                {
                }
            }
        }
        catch (Exception e) when (e is SqliteException or IOException)
        {
            // Without its own connection the thread stops; the last connection to close copies the log.
        }
    }

    /// <summary>
    /// At most how many pages of the log may be left uncopied by the last copy beside the writers for the round to end
    /// with its copy in the write turn: that copy takes what was left and what was written since, then syncs.
    /// </summary>
    private const long ShortCopyPages = 256;

    /// <summary>How many copies beside the writers a round makes at most to come within <see cref="ShortCopyPages"/>.</summary>
    private const int CatchUpPasses = 8;

    /// <summary>
    /// Copies the log beside the writers (<paramref name="copy"/> runs one checkpoint and gives the log's length and how
    /// much of it is copied, in pages); whether the round goes on to its short copy in the write turn: only once the
    /// log is long, and after copying again what was written while the last copy ran until little is left, so that
    /// copy holds the writers briefly. A stream of writes that outruns the copies leaves the log to the next round.
    /// </summary>
    public static bool CopiedToRestart(Func<(long Log, long Copied)> copy, long restartPages = RestartLogPages)
    {
        var (log, done) = copy();
        if (log < restartPages)
            return false;
        for (int pass = 0; pass < CatchUpPasses && log - done > ShortCopyPages; pass++)
            (log, done) = copy();
        return log - done <= ShortCopyPages;
    }

    /// <summary>Runs a checkpoint; the length of the log it found and how much of it is now copied, in pages.</summary>
    private static (long Log, long Copied) Checkpoint(SqliteCommand checkpoint)
    {
        using var reader = checkpoint.ExecuteReader();
        return reader.Read() ? (reader.GetInt64(1), reader.GetInt64(2)) : (0, 0);
    }

    private readonly object _writeGate = new();
    private int _writers;

    /// <summary>
    /// The writers of this process that have asked for the write turn and not yet given it back: the ones waiting for it
    /// and the one holding it. A test that must know a call has come as far as its write waits on this.
    /// </summary>
    public int WritersAtTurn => Volatile.Read(ref _writers);

    /// <summary>
    /// Takes this store's write turn before a write transaction: writers of this process queue here, in order, instead
    /// of waiting in SQLite's busy handler, which sleeps ever longer between tries and makes a busy server slow for
    /// every caller. Release it by disposing, after the transaction.
    /// </summary>
    private WriteTurn EnterWrite()
    {
        Interlocked.Increment(ref _writers);
        Monitor.Enter(_writeGate);
        return new WriteTurn(this);
    }

    private readonly struct WriteTurn(AccountStore store) : IDisposable
    {
        public void Dispose()
        {
            Monitor.Exit(store._writeGate);
            Interlocked.Decrement(ref store._writers);
        }
    }

    private static void Execute(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static string NewSecret() => Convert.ToHexString(RandomNumberGenerator.GetBytes(32)).ToLowerInvariant();

    private static string Digest(ReadOnlySpan<char> secret)
    {
        // A secret handed out is 64 characters; a longer text a caller sent is digested from the heap.
        var text = secret.Length <= 256 ? stackalloc byte[Encoding.UTF8.GetMaxByteCount(secret.Length)] : new byte[Encoding.UTF8.GetMaxByteCount(secret.Length)];
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(text[..Encoding.UTF8.GetBytes(secret, text)], hash);
        return Convert.ToHexString(hash);
    }
}
