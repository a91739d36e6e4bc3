/*
 * Runs AccountStore on a real SQLite file in a temporary folder and reads that file through
 * separate connections to see what was committed. Store opens on first use, so a test can lay down
 * an older database before it. Contention is made by hand: an outside transaction holds the
 * database's write lock, WritersAtTurn waits until enough writers are queued, and the commit lets
 * them go. The store's counters then tell how often changes were decided again and how writes were
 * grouped. Many theories run one case through both ChangePlayer and ChangePlayerAsync.
 */
using System.Text.Json.Nodes;
using Glenspire.DevServer.Store;
using Microsoft.Data.Sqlite;

namespace Glenspire.Tests.DevServer;

/// <summary>How the account store writes: its indexes, its write turn and its connections.</summary>
public sealed class AccountStoreWriteTests : IDisposable
{
    // Long enough for any machine; a test that gets here has failed (a turn held that must not be).
    private static readonly TimeSpan Stuck = TimeSpan.FromMinutes(2);

    /// <summary>
    /// The Guid gives each test case a folder of its own, so cases running side by side never share
    /// a database. The folder is only named here; the store or one of the WriteEarlier methods
    /// makes it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "glenspire-writes-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Null until Store is first used. A test that sets it back to null makes the next use of Store
    /// open the same files again.
    /// </summary>
    private AccountStore? _store;

    /// <summary>
    /// Closes the store before deleting, since open database files can block the deletion. It goes
    /// by the field, not the property, which would open a store just to close it. A folder that is
    /// missing or still in use raises an IOException, which is swallowed so that cleaning up cannot
    /// fail a test.
    /// </summary>
    public void Dispose()
    {
        _store?.Close();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Whatever touches this property first creates or upgrades the database, so an earlier layout
    /// has to be written before that.
    /// </summary>
    private AccountStore Store => _store ??= new AccountStore(_folder, TimeSpan.FromDays(1));

    /// <summary>
    /// Gives a connection the store knows nothing about, as another process would have; the caller
    /// disposes it. Pooling is off so that disposing really closes the file. Asking for
    /// DatabasePath opens the store if it is not open yet, so this cannot be used to prepare an
    /// earlier database.
    /// </summary>
    private SqliteConnection Outside()
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Store.DatabasePath, Pooling = false }.ToString());
        db.Open();
        return db;
    }

    /// <summary>
    /// Asks SQLite how it would run the statement without running it, so explaining a DELETE
    /// removes nothing. The bound id only fills the parameter.
    /// </summary>
    private static List<string> QueryPlan(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "EXPLAIN QUERY PLAN " + sql;
        cmd.Parameters.AddWithValue("$id", 1);
        using var reader = cmd.ExecuteReader();
        var steps = new List<string>();
        // Column 3 of each plan row is its readable detail, such as a SEARCH with the index it
        // uses or a SCAN of a table.
        while (reader.Read())
            steps.Add(reader.GetString(3));
        return steps;
    }

    /// <summary>The tables and a record as a version without the tokens' account index and the records' version kept them.</summary>
    private void WriteEarlierDatabase()
    {
        Directory.CreateDirectory(_folder);
        // The path is put together by hand, because Store.DatabasePath would open the store and
        // create the current tables first.
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(_folder, "accounts.db"), Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = """
            CREATE TABLE accounts (id INTEGER PRIMARY KEY AUTOINCREMENT, auth_digest TEXT NOT NULL UNIQUE,
                auth_type TEXT NOT NULL, player_code TEXT NOT NULL UNIQUE, created REAL NOT NULL);
            CREATE TABLE tokens (token_digest TEXT PRIMARY KEY, account_id INTEGER NOT NULL REFERENCES accounts(id), created REAL NOT NULL);
            CREATE TABLE players (account_id INTEGER PRIMARY KEY REFERENCES accounts(id), record TEXT NOT NULL, updated REAL NOT NULL);
            INSERT INTO accounts (auth_digest, auth_type, player_code, created) VALUES ('D', 'Guest', 'C0DE', 0);
            INSERT INTO players (account_id, record, updated) VALUES (1, '{"Gem":7}', 0);
            """;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// The index has to exist both in a database the store makes and in an older one it opens,
    /// hence the two cases.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sign_in_finds_the_tokens_it_ends_by_their_accounts_index(bool earlierDatabase)
    {
        if (earlierDatabase)
            WriteEarlierDatabase();
        Store.SignInGuest(null, DateTimeOffset.UtcNow);

        using var db = Outside();
        var plan = QueryPlan(db, "DELETE FROM tokens WHERE account_id = $id");

        Assert.Contains(plan, step => step.Contains("INDEX tokens_by_account", StringComparison.Ordinal));
        // A SCAN step would mean reading the table from end to end, at a cost that grows with the
        // tokens of all accounts.
        Assert.DoesNotContain(plan, step => step.StartsWith("SCAN", StringComparison.Ordinal));
    }

    // Each row: the tokens of the earlier layout (rows of "tokens" keyed by their digest) the account holds before its
    // sign-in, and whether the file is of the layout before that.
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_returning_sign_in_writes_its_new_token_over_its_accounts_row_and_ends_its_earlier_tokens(int earlierTokens, bool earlierDatabase)
    {
        if (earlierDatabase)
            WriteEarlierDatabase();
        var now = DateTimeOffset.UtcNow;
        var first = Store.SignInGuest(null, now);
        // A reader that holds what it read before the next commit keeps that commit's pages in the log, so the log is
        // not started again and its length counts the pages written after.
        using var reader = Outside();
        // A deferred transaction takes its snapshot at its first read, not when it begins. The
        // SELECT below therefore has to run before the next sign-in, or the log would not be held.
        using var snapshot = reader.BeginTransaction(deferred: true);
        using (var read = reader.CreateCommand())
        {
            read.CommandText = "SELECT COUNT(*) FROM account_tokens";
            Assert.Equal(1L, read.ExecuteScalar());
        }
        // This sign-in is the commit after the snapshot that keeps the log from starting again. It
        // is also the bystander: its token must still work at the end.
        var other = Store.SignInGuest(null, now);
        var earlier = Enumerable.Range(0, earlierTokens).Select(n => $"{n}BADC0FFEE").ToList();
        using (var db = Outside())
        {
            foreach (var token in earlier)
            {
                using var insert = db.CreateCommand();
                insert.CommandText = "INSERT INTO tokens (token_digest, account_id, created) VALUES ($d, $id, $c)";
                // The tokens table holds digests, so the row needs the SHA-256 of the token's
                // UTF-8 bytes in upper-case hex. With any other form FindByToken would not
                // recognise the plain token.
                insert.Parameters.AddWithValue("$d", Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token))));
                insert.Parameters.AddWithValue("$id", first.Account.Id);
                insert.Parameters.AddWithValue("$c", Glenspire.DevServer.KVDate.From(now));
                insert.ExecuteNonQuery();
            }
        }
        // A token the file holds in the earlier layout still works until its account signs in again.
        Assert.All(earlier, token => Assert.Equal(first.Account, Store.FindByToken(token, now)));
        // Taken after all the preparation, so that the difference further down counts only the
        // pages of the returning sign-in.
        long logBefore = LogFrames();

        // Passing the AuthId of the first sign-in makes this a return to the same account; passing
        // null made a new one each time.
        var again = Store.SignInGuest(first.AuthId, now.AddSeconds(1));

        // The account's one row is written over in place: one page of the file, whatever the number of accounts.
        if (earlierTokens == 0)
            Assert.Equal(1, LogFrames() - logBefore);
        // group_concat joins the ids of all matching rows, so a second row for account 1 would
        // read "1 1" and fail. The result equals the bare id only if there is exactly one row.
        Assert.Equal(first.Account.Id.ToString(System.Globalization.CultureInfo.InvariantCulture),
            TextOutside($"SELECT group_concat(account_id, ' ') FROM account_tokens WHERE account_id = {first.Account.Id}"));
        // One token for each of the two accounts: the returning sign-in replaced its own and ended
        // those of the earlier layout.
        Assert.Equal(2, Store.CountTokens());
        Assert.False(again.IsNew);
        Assert.Equal(first.Account, Store.FindByToken(again.Token, now.AddSeconds(2)));
        Assert.All(earlier.Append(first.Token), token => Assert.Null(Store.FindByToken(token, now.AddSeconds(2))));
        Assert.Equal(other.Account, Store.FindByToken(other.Token, now.AddSeconds(2)));
    }

    /// <summary>The frames the database's log holds past the last start of it: the pages its commits wrote since.</summary>
    private long LogFrames()
    {
        using var db = Outside();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
        using var reader = cmd.ExecuteReader();
        reader.Read();
        return reader.GetInt64(1);
    }

    [Fact]
    public void A_token_is_found_by_its_accounts_row_not_by_an_index_of_digests()
    {
        Store.SignInGuest(null, DateTimeOffset.UtcNow);

        using var db = Outside();
        var plan = QueryPlan(db, "SELECT a.id, t.created, t.token_digest FROM account_tokens t JOIN accounts a ON a.id = t.account_id WHERE t.account_id = $id");

        // Both steps, the token row and the joined account, must be direct lookups by integer
        // primary key. A scan or a secondary index would show different words in the plan.
        Assert.All(plan, step => Assert.Contains("INTEGER PRIMARY KEY", step, StringComparison.Ordinal));
    }

    [Fact]
    public void A_record_of_an_earlier_database_is_changed_and_counted_as_any_other()
    {
        WriteEarlierDatabase();

        // The function giving an empty object supplies a record where the account has none.
        // Account 1 already has one with 7 gems, so the change must be handed that one.
        var before = Store.ChangePlayer(1, DateTimeOffset.UtcNow, () => [], record =>
        {
            var gems = record["Gem"]!.GetValue<int>();
            record["Gem"] = 8;
            return gems;
        });

        Assert.Equal(7, before);
        Assert.Equal(8, Store.LoadPlayer(1)!["Gem"]!.GetValue<int>());
        // Opening an older file must not look like a write from outside, which would make the
        // store decide the change a second time.
        Assert.Equal(0, Store.ChangesDecidedAgain);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_database_made_with_the_earlier_record_trigger_still_sees_each_write_from_outside(bool awaited)
    {
        WriteEarlierDatabase();
        // The connection string is spelled out because Outside would open the store before the old
        // trigger is in place. This trigger has no WHEN condition, so it also fires on updates
        // that set the version themselves.
        using (var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(_folder, "accounts.db"), Pooling = false }.ToString()))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = """
                ALTER TABLE players ADD COLUMN version INTEGER NOT NULL DEFAULT 0;
                CREATE TRIGGER players_record_changed AFTER UPDATE OF record ON players
                BEGIN UPDATE players SET version = old.version + 1 WHERE account_id = new.account_id; END;
                """;
            cmd.ExecuteNonQuery();
        }
        // Runs the same increment through either method. The synchronous call is finished by the
        // time Task.FromResult wraps it, so the test can await both alike.
        Task<int> Change(int gems) => awaited
            ? Store.ChangePlayerAsync(1, DateTimeOffset.UtcNow, () => [], record => (record["Gem"] = record["Gem"]!.GetValue<int>() + gems).GetValue<int>())
            : Task.FromResult(Store.ChangePlayer(1, DateTimeOffset.UtcNow, () => [], record => (record["Gem"] = record["Gem"]!.GetValue<int>() + gems).GetValue<int>()));

        // The store's own writes, one after another, each find the version the last one left.
        await Change(1);
        await Change(1);
        // Had the old trigger left a version other than the one the store expected, the second
        // change would have been decided again.
        Assert.Equal(0, Store.ChangesDecidedAgain);
        // A write from outside is still counted, so the next change sees it and is decided again on it.
        using (var db = Outside())
        {
            using var write = db.CreateCommand();
            write.CommandText = "UPDATE players SET record = json_set(record, '$.Gem', 100)";
            write.ExecuteNonQuery();
        }
        // The result is 100 + 1 from the outside value, not 2 + 1 from the store's last write.
        Assert.Equal(101, await Change(1));
        // The outside write was over before this change began, yet it counts as decided again. So
        // the first decision was made on the record as the last change left it, and the version
        // check caught the difference.
        Assert.Equal(1, Store.ChangesDecidedAgain);
        Assert.Equal(101, Store.LoadPlayer(1)!["Gem"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_change_that_reads_only_its_own_record_holds_no_write_turn_while_it_is_decided()
    {
        var account = Store.SignInGuest(null, DateTimeOffset.UtcNow).Account;
        // The two events form a handshake: the change sets "deciding" once it is inside its
        // decision, then stays there until the test sets "release".
        using var deciding = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var change = Task.Run(() => Store.ChangePlayer(account.Id, DateTimeOffset.UtcNow, () => [], record =>
        {
            deciding.Set();
            Assert.True(release.Wait(Stuck));
            record["Gem"] = 3;
            return 0;
        }));
        Assert.True(deciding.Wait(Stuck));

        // The change is in the middle of its decision now, so a turn taken at its start would show
        // as 1.
        Assert.Equal(0, Store.WritersAtTurn);
        // Another account signs in and another record is written while the change is still being decided.
        var other = Store.SignInGuest(null, DateTimeOffset.UtcNow).Account;
        // If the undecided change held the turn, this write and the sign-in before it would wait
        // on a change that waits for this very thread.
        Store.ChangePlayer(other.Id, DateTimeOffset.UtcNow, () => [], record => record["Gem"] = 1);
        release.Set();
        // An assert that fails inside the decision is thrown on the pool thread and reaches the
        // test through this await.
        await change.WaitAsync(Stuck);

        Assert.Equal(3, Store.LoadPlayer(account.Id)!["Gem"]!.GetValue<int>());
        Assert.Equal(1, Store.LoadPlayer(other.Id)!["Gem"]!.GetValue<int>());
        // Writes to another account must not disturb the version of the record being decided.
        Assert.Equal(0, Store.ChangesDecidedAgain);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Each_kind_of_write_leaves_the_version_the_next_change_finds_stored(bool awaited)
    {
        var account = Store.SignInGuest(null, DateTimeOffset.UtcNow).Account;
        Task Change(Action<JsonObject> change)
        {
            // Wraps a change without a result in the function both methods expect, so each step
            // below can be written as one assignment.
            int Decide(JsonObject record)
            {
                change(record);
                return 0;
            }
            return awaited
                ? Store.ChangePlayerAsync(account.Id, DateTimeOffset.UtcNow, () => [], Decide)
                : Task.FromResult(Store.ChangePlayer(account.Id, DateTimeOffset.UtcNow, () => [], Decide));
        }

        // A new record with a block, the record alone, a block added, one changed with the record, one removed, none.
        await Change(record => (record["Gem"], record["Heroes"]) = (1, new JsonObject { ["Knight"] = 1 }));
        await Change(record => record["Gem"] = 2);
        await Change(record => record["Modes"] = new JsonObject { ["Normal"] = "Preset1" });
        await Change(record => (record["Gem"], record["Heroes"]!["Knight"]) = (3, 2));
        await Change(record => record.Remove("Modes"));
        // Gem is 3 already, so this step stores no new value. It covers the change that leaves the
        // record as it was.
        await Change(record => record["Gem"] = 3);
        // Changes one block and adds two others in a single change while the record's own keys
        // stay as they are. The empty Skills object must be kept as well.
        await Change(record => (record["Heroes"]!["Knight"], record["Skills"], record["Statistics"]) = (4, new JsonObject(), new JsonObject { ["Kills"] = 9 }));
        // Seven changes in a row were each decided once, so after each kind of write the version
        // the store expected was the one in the file.
        Assert.Equal(0, Store.ChangesDecidedAgain);

        // Only a version that is the stored one finds the record unchanged: a write from outside is still seen.
        using (var db = Outside())
        {
            using var write = db.CreateCommand();
            write.CommandText = "UPDATE players SET record = json_set(record, '$.Gem', 40)";
            write.ExecuteNonQuery();
        }
        await Change(record => record["Gem"] = record["Gem"]!.GetValue<int>() + 1);
        Assert.Equal(1, Store.ChangesDecidedAgain);
        var stored = Store.LoadPlayer(account.Id)!;
        // Gem is the outside 40 plus 1, Heroes has the last level, and Modes stays removed. The
        // exact text also pins the order of the keys.
        Assert.Equal("""{"Gem":41,"Heroes":{"Knight":4},"Skills":{},"Statistics":{"Kills":9}}""", stored.ToJsonString());
    }

    /// <summary>
    /// The outside write hits either the record's own row or its blocks, and both must be noticed.
    /// The update sets Gem to 500, so the second decision gives 501; the insert leaves Gem at 10,
    /// so it gives 11 and a Heroes block appears beside it.
    /// </summary>
    [Theory]
    [InlineData("UPDATE players SET record = json_set(record, '$.Gem', 500)", false)]
    [InlineData("INSERT INTO player_blocks (account_id, name, block) SELECT account_id, 'Heroes', '{\"Knight\":{}}' FROM players", false)]
    [InlineData("UPDATE players SET record = json_set(record, '$.Gem', 500)", true)]
    [InlineData("INSERT INTO player_blocks (account_id, name, block) SELECT account_id, 'Heroes', '{\"Knight\":{}}' FROM players", true)]
    public async Task A_change_whose_record_was_written_meanwhile_is_decided_again_on_the_stored_one(string outsideWrite, bool awaited)
    {
        var account = Store.SignInGuest(null, DateTimeOffset.UtcNow).Account;
        Store.SavePlayer(account.Id, new JsonObject { ["Gem"] = 10 }, DateTimeOffset.UtcNow);
        using var deciding = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var seen = new List<string>();
        // Runs twice in this test. On the second run both events are set already, so it goes
        // straight through and sees the record with the outside write in it.
        Func<JsonObject, int> decide = record =>
        {
            seen.Add(record.ToJsonString());
            deciding.Set();
            Assert.True(release.Wait(Stuck));
            record["Gem"] = record["Gem"]!.GetValue<int>() + 1;
            return record["Gem"]!.GetValue<int>();
        };
        var change = Task.Run(() => awaited
            ? Store.ChangePlayerAsync(account.Id, DateTimeOffset.UtcNow, () => [], decide)
            : Task.FromResult(Store.ChangePlayer(account.Id, DateTimeOffset.UtcNow, () => [], decide)));
        // The outside write must come after the record was handed to the decision and before its
        // result is stored; waiting here and releasing below pins it to that gap.
        Assert.True(deciding.Wait(Stuck));
        using (var db = Outside())
        {
            using var write = db.CreateCommand();
            write.CommandText = outsideWrite;
            // There is one player in the file, so one affected row proves that the outside write
            // took effect.
            Assert.Equal(1, write.ExecuteNonQuery());
        }
        release.Set();
        var result = await change.WaitAsync(Stuck);

        var stored = Store.LoadPlayer(account.Id)!;
        Assert.Equal(2, seen.Count);
        // The caller must get the result of the decision that was stored, not that of the one
        // thrown away.
        Assert.Equal(stored["Gem"]!.GetValue<int>(), result);
        Assert.Equal(outsideWrite.StartsWith("UPDATE", StringComparison.Ordinal) ? 501 : 11, result);
        Assert.Equal(outsideWrite.StartsWith("INSERT", StringComparison.Ordinal), stored["Heroes"] is JsonObject);
        Assert.Equal(1, Store.ChangesDecidedAgain);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_change_that_reads_more_of_the_store_takes_the_write_turn_at_that_read_and_is_decided_once(bool awaited)
    {
        var account = Store.SignInGuest(null, DateTimeOffset.UtcNow).Account;
        var other = Store.SignInGuest(null, DateTimeOffset.UtcNow).Account;
        Store.SavePlayer(other.Id, new JsonObject { ["Gem"] = 40 }, DateTimeOffset.UtcNow);
        // Holds the number of writers before and after the read of the other record. Each run of
        // the decision adds two entries, so the length also tells how often it ran.
        var turns = new List<int>();

        Func<JsonObject, int> change = record =>
        {
            turns.Add(Store.WritersAtTurn);
            var gems = Store.LoadPlayer(other.Id)!["Gem"]!.GetValue<int>();
            turns.Add(Store.WritersAtTurn);
            record["Gem"] = gems;
            return gems;
        };
        var copied = awaited
            ? await Store.ChangePlayerAsync(account.Id, DateTimeOffset.UtcNow, () => [], change)
            : Store.ChangePlayer(account.Id, DateTimeOffset.UtcNow, () => [], change);

        // No turn was held until the change read the other account, and one was held from then on.
        // While the turn is held, another writer of the store cannot change the 40 gems between
        // this read and the commit, so the change needs no second decision.
        Assert.Equal([0, 1], turns);
        Assert.Equal(40, copied);
        Assert.Equal(40, Store.LoadPlayer(account.Id)!["Gem"]!.GetValue<int>());
        Assert.Equal(0, Store.WritersAtTurn);
    }

    [Fact]
    public void A_change_that_throws_stores_nothing_and_gives_its_turn_back()
    {
        var account = Store.SignInGuest(null, DateTimeOffset.UtcNow).Account;
        Store.SavePlayer(account.Id, new JsonObject { ["Gem"] = 5 }, DateTimeOffset.UtcNow);

        Assert.Throws<InvalidOperationException>(() => Store.ChangePlayer<int>(account.Id, DateTimeOffset.UtcNow, () => [], record =>
        {
            record["Gem"] = 6;
            // Reading beyond its own record makes the change take the write turn, so the throw
            // below happens while the turn is held.
            Store.CountAccounts();
            throw new InvalidOperationException("refused");
        }));

        // A turn still held here would block each later writer of the store.
        Assert.Equal(0, Store.WritersAtTurn);
        Assert.Equal(5, Store.LoadPlayer(account.Id)!["Gem"]!.GetValue<int>());
        // The connection it held is lent again without its transaction.
        Store.ChangePlayer(account.Id, DateTimeOffset.UtcNow, () => [], record => record["Gem"] = 7);
        Assert.Equal(7, Store.LoadPlayer(account.Id)!["Gem"]!.GetValue<int>());
    }

    [Fact]
    public async Task Writes_that_wait_together_share_a_transaction_and_one_that_fails_is_undone_alone()
    {
        var now = DateTimeOffset.UtcNow;
        var accounts = Enumerable.Range(0, 3).Select(_ => Store.SignInGuest(null, now).Account.Id).ToArray();
        foreach (var id in accounts)
            Store.SavePlayer(id, new JsonObject { ["Gem"] = 0 }, now);
        // Kept as a baseline, because the sign-ins and saves above may have moved the counters
        // already; the asserts below look only at the difference.
        var (transactions, writes) = (Store.SharedTransactions, Store.SharedWrites);
        Task<GuestSignIn> first;
        Task<int>[] changes;
        using (var db = Outside())
        {
            // A transaction that is not deferred takes SQLite's write lock at once, so no write of
            // the store can reach the file until hold commits.
            using var hold = db.BeginTransaction(deferred: false);
            // The first write takes the turn and waits for the database; the three after it queue behind it.
            first = Task.Run(() => Store.SignInGuest(null, now));
            // The first writer must have its turn before the others start, or one of them could
            // take its place and the grouping would differ.
            await WritersAtTurn(1);
            changes = accounts.Select(id => Task.Run(() => Store.ChangePlayer(id, now, () => [], record =>
            {
                record["Gem"] = 1;
                return 1;
            }))).ToArray();
            // The sign-in and the three changes make four. All have come to their turn, so the
            // removal below happens after the changes were decided and before they are stored.
            await WritersAtTurn(4);
            // The second account goes while its change waits to be written.
            using var remove = db.CreateCommand();
            // The rows that refer to the account are deleted before the account itself, the order
            // that foreign keys need.
            remove.CommandText = $"""
                DELETE FROM account_tokens WHERE account_id = {accounts[1]}; DELETE FROM players WHERE account_id = {accounts[1]};
                DELETE FROM accounts WHERE id = {accounts[1]};
                """;
            remove.ExecuteNonQuery();
            hold.Commit();
        }

        await first.WaitAsync(Stuck);
        await Assert.ThrowsAsync<AccountRemovedException>(() => changes[1].WaitAsync(Stuck));
        await Task.WhenAll(changes[0], changes[2]).WaitAsync(Stuck);

        // The null is the removed account, for which LoadPlayer finds nothing; its neighbours in
        // the group keep their writes.
        Assert.Equal([1, null, 1], accounts.Select(id => Store.LoadPlayer(id)?["Gem"]!.GetValue<int>()));
        // Two transactions: one for the sign-in at the front and one shared by the three changes
        // behind it. The write count below rises by four, so the failed change is counted as well.
        Assert.Equal(transactions + 2, Store.SharedTransactions);
        Assert.Equal(writes + 4, Store.SharedWrites);
        Assert.Equal(0, Store.WritersAtTurn);
    }

    /// <summary>
    /// Adds one gem and returns the new count, taking a missing Gem as 0, so an account without a
    /// record gets 1. Task.Run keeps a synchronous call that has to wait for the database from
    /// blocking the test itself.
    /// </summary>
    private Task<int> GiveGem(long accountId, bool awaited)
    {
        int Give(JsonObject record) => (record["Gem"] = (record["Gem"]?.GetValue<int>() ?? 0) + 1).GetValue<int>();
        return awaited
            ? Task.Run(() => Store.ChangePlayerAsync(accountId, DateTimeOffset.UtcNow, () => [], Give))
            : Task.Run(() => Store.ChangePlayer(accountId, DateTimeOffset.UtcNow, () => [], Give));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_write_that_fails_inside_a_shared_transaction_is_undone_alone_and_the_others_are_stored_and_answered(bool awaited)
    {
        var now = DateTimeOffset.UtcNow;
        var accounts = Enumerable.Range(0, 3).Select(_ => Store.SignInGuest(null, now).Account.Id).ToArray();
        // The middle account has no record yet: its first is written in the shared transaction, which finds it gone.
        Store.SavePlayer(accounts[0], new JsonObject { ["Gem"] = 0 }, now);
        Store.SavePlayer(accounts[2], new JsonObject { ["Gem"] = 0 }, now);
        var (transactions, writes) = (Store.SharedTransactions, Store.SharedWrites);
        Task<GuestSignIn> first;
        Task<int>[] changes;
        using (var db = Outside())
        {
            using var hold = db.BeginTransaction(deferred: false);
            first = Task.Run(() => Store.SignInGuest(null, now));
            await WritersAtTurn(1);
            // Queued in order, so the one that fails is between the two that pass.
            changes = new Task<int>[accounts.Length];
            // Waiting after each start fixes the order of the queue, which pool threads alone
            // would not. The count is 2 + i because the sign-in is ahead: 2 after the first
            // change, 4 after the third.
            for (int i = 0; i < accounts.Length; i++)
            {
                changes[i] = GiveGem(accounts[i], awaited);
                await WritersAtTurn(2 + i);
            }
            using var remove = db.CreateCommand();
            // This account has no row in players yet, so only its token and the account itself
            // need to go.
            remove.CommandText = $"DELETE FROM account_tokens WHERE account_id = {accounts[1]}; DELETE FROM accounts WHERE id = {accounts[1]};";
            remove.ExecuteNonQuery();
            hold.Commit();
        }

        await first.WaitAsync(Stuck);
        await Assert.ThrowsAsync<AccountRemovedException>(() => changes[1].WaitAsync(Stuck));
        var answered = await Task.WhenAll(changes[0], changes[2]).WaitAsync(Stuck);
        // Each caller gets 1, so writing the group again did not add a second gem to the changes
        // that passed.
        Assert.Equal([1, 1], answered);
        Assert.Equal([1, null, 1], accounts.Select(id => Store.LoadPlayer(id)?["Gem"]!.GetValue<int>()));
        // The three shared one transaction, written again without the one that failed.
        Assert.Equal(transactions + 2, Store.SharedTransactions);
        Assert.Equal(writes + 4, Store.SharedWrites);
        // What the failed write did is undone: its account's record is not left behind.
        using (var db = Outside())
        {
            using var count = db.CreateCommand();
            count.CommandText = $"SELECT COUNT(*) FROM players WHERE account_id = {accounts[1]}";
            Assert.Equal(0L, count.ExecuteScalar());
        }
        Assert.Equal(0, Store.WritersAtTurn);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Writes_answered_as_stored_survive_the_process_ending_and_those_waiting_for_their_commit_are_in_no_file(bool awaited)
    {
        var now = DateTimeOffset.UtcNow;
        var accounts = Enumerable.Range(0, 4).Select(_ => Store.SignInGuest(null, now).Account.Id).ToArray();
        foreach (var id in accounts)
            Store.SavePlayer(id, new JsonObject { ["Gem"] = 0 }, now);
        // These two are answered before the outside lock is taken, so they are the ones the copied
        // files must contain.
        var answered = await Task.WhenAll(GiveGem(accounts[0], awaited), GiveGem(accounts[1], awaited)).WaitAsync(Stuck);
        Assert.Equal([1, 1], answered);
        // A folder beside the test's own, which Dispose does not know of; the finally block below
        // removes it.
        var ended = _folder + "-ended";
        Task<int>[] waiting;
        using (var db = Outside())
        {
            // From here no commit of the store can succeed, which keeps the next two writes
            // waiting while the files are copied.
            using var hold = db.BeginTransaction(deferred: false);
            waiting = [GiveGem(accounts[2], awaited), GiveGem(accounts[3], awaited)];
            await WritersAtTurn(2);
            // The process ends here, with nothing closed: its files as they are at this moment.
            Directory.CreateDirectory(ended);
            // The log is copied along because commits may still be only there and not in the main
            // file. The shared-memory file can be left out, as SQLite rebuilds it from the log.
            foreach (var file in new[] { "accounts.db", "accounts.db-wal" })
                File.Copy(Path.Combine(_folder, file), Path.Combine(ended, file));
            // A caller must not be told its write is stored while the commit is still to come; an
            // answer at this point would be lost with the process.
            Assert.All(waiting, change => Assert.False(change.IsCompleted));
            hold.Commit();
        }
        answered = await Task.WhenAll(waiting).WaitAsync(Stuck);
        Assert.Equal([1, 1], answered);

        var reopened = new AccountStore(ended, TimeSpan.FromDays(1));
        try
        {
            // The two answered writes are in the copy with 1 gem each. The two waiting ones still
            // read 0, so nothing of them had reached the files.
            Assert.Equal([1, 1, 0, 0], accounts.Select(id => reopened.LoadPlayer(id)!["Gem"]!.GetValue<int>()));
        }
        finally
        {
            reopened.Close();
            Directory.Delete(ended, recursive: true);
        }
        // The store that went on running commits the waiting writes once the lock is gone, so here
        // all four have their gem.
        Assert.Equal([1, 1, 1, 1], accounts.Select(id => Store.LoadPlayer(id)!["Gem"]!.GetValue<int>()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Closing_the_store_stores_and_answers_the_writes_waiting_for_their_commit_and_takes_no_more(bool awaited)
    {
        var now = DateTimeOffset.UtcNow;
        var accounts = Enumerable.Range(0, 3).Select(_ => Store.SignInGuest(null, now).Account.Id).ToArray();
        foreach (var id in accounts)
            Store.SavePlayer(id, new JsonObject { ["Gem"] = 0 }, now);
        Task<int>[] waiting;
        Task closing;
        using (var db = Outside())
        {
            using var hold = db.BeginTransaction(deferred: false);
            waiting = [GiveGem(accounts[0], awaited), GiveGem(accounts[1], awaited)];
            await WritersAtTurn(2);
            // Close runs on another thread so that the test can go on to release the lock. Run on
            // this thread, it could wait for two writes that in turn wait for the commit below.
            closing = Task.Run(Store.Close);
            hold.Commit();
        }
        var answered = await Task.WhenAll(waiting).WaitAsync(Stuck);
        Assert.Equal([1, 1], answered);
        await closing.WaitAsync(Stuck);
        // The refusal comes as an ObjectDisposedException through the task, whichever of the two
        // methods is called.
        await Assert.ThrowsAsync<ObjectDisposedException>(() => GiveGem(accounts[2], awaited).WaitAsync(Stuck));

        // The closed store is replaced by a new one on the same folder, which Dispose will close.
        // The third account stays at 0, because its write was refused and not kept for later.
        _store = new AccountStore(_folder, TimeSpan.FromDays(1));
        Assert.Equal([1, 1, 0], accounts.Select(id => Store.LoadPlayer(id)!["Gem"]!.GetValue<int>()));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    // Each changer on an account of its own: their writes share transactions, whoever writes them (the one that found
    // no one writing, a caller spinning on its commit and handed the writing, or a thread of the pool).
    [InlineData(12, false)]
    [InlineData(12, true)]
    public async Task Changes_made_at_once_lose_no_write_and_keep_each_to_its_own_account(int accountCount, bool awaited)
    {
        const int changers = 12;
        // 12 changers with 40 changes each make 480 in all. One account ends at 480 gems, two at
        // 240 each, twelve at 40 each. The number of accounts has to divide 12 for this sum to
        // hold.
        const int changesEach = 40;
        var now = DateTimeOffset.UtcNow;
        var accounts = Enumerable.Range(0, accountCount).Select(_ => Store.SignInGuest(null, now).Account.Id).ToArray();
        foreach (var id in accounts)
            Store.SavePlayer(id, new JsonObject { ["Owner"] = id, ["Gem"] = 0 }, now);
        // A gate that holds the changers back until all the tasks are made, so that their changes
        // overlap as much as possible.
        using var start = new ManualResetEventSlim();

        var running = Enumerable.Range(0, changers).Select(changer => Task.Run(async () =>
        {
            Assert.True(start.Wait(Stuck));
            // Changers are dealt out by remainder: with two accounts the even ones share the first
            // and the odd ones the second.
            long id = accounts[changer % accountCount];
            for (int n = 1; n <= changesEach; n++)
            {
                Func<JsonObject, int> change = record =>
                {
                    // Checked inside the decision, so a record handed to the wrong account fails
                    // even if the stored totals would still come out right.
                    Assert.Equal(id, record["Owner"]!.GetValue<long>());
                    // Reads and then adds, so two changes decided on the same stored record would
                    // lose a gem unless one of them is decided again.
                    record["Gem"] = record["Gem"]!.GetValue<int>() + 1;
                    // A block of its own and a key of the changer's, so a write that lands on another record shows.
                    record["Heroes"] = new JsonObject { ["Owner"] = id, ["Knight"] = new JsonObject { ["Level"] = n } };
                    record["Changer" + changer] = n;
                    return 0;
                };
                if (awaited)
                    await Store.ChangePlayerAsync(id, now, () => [], change);
                else
                    Store.ChangePlayer(id, now, () => [], change);
            }
        })).ToArray();
        start.Set();
        await Task.WhenAll(running).WaitAsync(Stuck);

        foreach (var (id, index) in accounts.Select((id, index) => (id, index)))
        {
            var stored = Store.LoadPlayer(id)!;
            // A total that is too low means a lost write; one that is too high means a change was
            // stored twice.
            Assert.Equal(changers / accountCount * changesEach, stored["Gem"]!.GetValue<int>());
            Assert.Equal(id, stored["Heroes"]!["Owner"]!.GetValue<long>());
            var changersOfAccount = Enumerable.Range(0, changers).Where(c => c % accountCount == index).ToArray();
            // Compares the Changer keys found with those expected for this account, so a key that
            // strayed to another account shows up, as does a missing one.
            Assert.Equal(changersOfAccount.Select(c => "Changer" + c).Order(), stored.Select(p => p.Key).Where(k => k.StartsWith("Changer", StringComparison.Ordinal)).Order());
            Assert.All(changersOfAccount, c => Assert.Equal(changesEach, stored["Changer" + c]!.GetValue<int>()));
            // The next change starts from the record as it is stored.
            var seen = Store.ChangePlayer(id, now, () => [], record => record.ToJsonString());
            Assert.Equal(stored.ToJsonString(), seen);
        }
        using var db = Outside();
        using var kinds = db.CreateCommand();
        // UNION drops duplicates across both tables. A single row reading "text" therefore proves
        // that no record and no block was stored as a blob or any other type.
        kinds.CommandText = "SELECT DISTINCT typeof(record) FROM players UNION SELECT DISTINCT typeof(block) FROM player_blocks";
        using var reader = kinds.ExecuteReader();
        Assert.True(reader.Read());
        Assert.Equal("text", reader.GetString(0));
        Assert.False(reader.Read());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_next_change_reads_the_record_as_the_file_holds_it_whatever_kinds_the_last_one_wrote(bool awaited)
    {
        var now = DateTimeOffset.UtcNow;
        var id = Store.SignInGuest(null, now).Account.Id;
        // The name has an accented letter and angle brackets, which the JSON writer may escape, so
        // text kept in memory could differ from the text in the file.
        Store.SavePlayer(id, new JsonObject { ["Name"] = "Zoé <1>", ["Kept"] = new JsonObject { ["Deep"] = 1 }, ["Far"] = new JsonObject { ["Deep"] = "é" } }, now);
        Task<T> Change<T>(Func<JsonObject, T> change) =>
            awaited ? Store.ChangePlayerAsync(id, now, () => [], change) : Task.FromResult(Store.ChangePlayer(id, now, () => [], change));
        await Change(record =>
        {
            record["Gem"] = 5L;
            record["Heroes"] = new JsonObject { ["Knight"] = new JsonObject { ["Level"] = 7L } };
            // This sum is not exactly 0.3, so it comes back equal only if it is written with all
            // the digits it needs.
            record["Rate"] = 0.1 + 0.2;
            record["Nested"] = new JsonObject { ["Level"] = 3, ["Ids"] = new JsonArray(1, "two") };
            record["Kept"]!["Deep"] = 2;
            record["Modes"] = new JsonObject { ["Normal"] = "Preset1" };
            // Keys of the narrow progress row, one of them empty.
            record["ClearStage"] = 4L;
            record["ReportTime"] = 0.1 + 0.7;
            record["MimicScroll"] = null;
            return 0;
        });

        var (json, gem, level, deep, heroLevel) = await Change(record => (record.ToJsonString(),
            // A whole number written as a long reads as any number, as it does once parsed from the file.
            record["Gem"]!.AsValue().TryGetValue(out double g) ? g : -1,
            record["Nested"]!["Level"]!.GetValue<double>(), record["Kept"]!["Deep"]!.GetValue<double>(),
            record["Heroes"]!["Knight"]!["Level"]!.GetValue<double>()));
        var (stage, reported, scroll) = await Change(record => (record["ClearStage"]!.GetValue<double>(),
            record["ReportTime"]!.GetValue<double>(), record.ContainsKey("MimicScroll") ? record["MimicScroll"] : JsonValue.Create("absent")));

        // What the next change is handed must have the same text as a fresh read, including number
        // forms, escapes and key order.
        Assert.Equal(Store.LoadPlayer(id)!.ToJsonString(), json);
        Assert.Equal((5, 3, 2, 7), (gem, level, deep, heroLevel));
        Assert.Equal((4, 0.1 + 0.7), (stage, reported));
        // The stored null must come back as a key with a null value. Had the key been dropped, the
        // "absent" value would stand here and fail the assert.
        Assert.Null(scroll);
        // A change that returns a node of its record keeps it as it was written, whatever the next change does.
        var kept = await Change(record => record["Kept"]!);
        await Change(record => record["Kept"]!["Deep"] = 9);
        // The node returned by the earlier change still says 2 after a later change wrote 9, so
        // callers can hold on to it without seeing it change.
        Assert.Equal("""{"Deep":2}""", kept.ToJsonString());
        // What was kept as read is stored as the text it would be written as anew.
        await Change(record => record["Gem"] = 6);
        using var db = Outside();
        using var read = db.CreateCommand();
        read.CommandText = $"SELECT record FROM players WHERE account_id = {id}";
        var stored = (string)read.ExecuteScalar()!;
        // Parsing the stored text and writing it again must give the same text, so records
        // assembled from kept pieces look no different from those written whole.
        Assert.Equal(JsonNode.Parse(stored)!.ToJsonString(), stored);
        // The doubled backslash makes this the six characters of the escape itself: the accented
        // letter of the name is stored escaped, not as raw UTF-8.
        Assert.Contains("\\u00E9", stored, StringComparison.Ordinal);
        Assert.Equal(0, Store.ChangesDecidedAgain);
    }

    /// <summary>
    /// Two records as the version before the progress rows stored them: the progress keys in the record's own text, a
    /// block, the blocks' changes counted in the record's version; with <paramref name="progressRows"/> as the version
    /// after it stored them, the progress keys in their rows and every block's change counted there by its trigger.
    /// </summary>
    private void WriteEarlierLayout(bool progressRows)
    {
        Directory.CreateDirectory(_folder);
        // As in WriteEarlierDatabase, the connection is made by hand so that the store does not
        // open first and create its own tables.
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(_folder, "accounts.db"), Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = """
            PRAGMA journal_mode = WAL;
            CREATE TABLE accounts (id INTEGER PRIMARY KEY AUTOINCREMENT, auth_digest TEXT NOT NULL UNIQUE,
                auth_type TEXT NOT NULL, player_code TEXT NOT NULL UNIQUE, created REAL NOT NULL);
            CREATE TABLE tokens (token_digest TEXT PRIMARY KEY, account_id INTEGER NOT NULL REFERENCES accounts(id), created REAL NOT NULL);
            CREATE INDEX tokens_by_account ON tokens (account_id);
            CREATE TABLE players (account_id INTEGER PRIMARY KEY REFERENCES accounts(id), record TEXT NOT NULL, updated REAL NOT NULL,
                version INTEGER NOT NULL DEFAULT 0);
            CREATE TABLE player_blocks (account_id INTEGER NOT NULL REFERENCES accounts(id), name TEXT NOT NULL, block TEXT NOT NULL,
                PRIMARY KEY (account_id, name));
            CREATE TRIGGER players_record_written AFTER UPDATE OF record ON players WHEN new.version = old.version
            BEGIN UPDATE players SET version = old.version + 1 WHERE account_id = new.account_id; END;
            CREATE TRIGGER player_block_added AFTER INSERT ON player_blocks
            BEGIN UPDATE players SET version = version + 1 WHERE account_id = new.account_id; END;
            CREATE TRIGGER player_block_changed AFTER UPDATE ON player_blocks
            BEGIN UPDATE players SET version = version + 1 WHERE account_id = new.account_id; END;
            CREATE TRIGGER player_block_removed AFTER DELETE ON player_blocks
            BEGIN UPDATE players SET version = version + 1 WHERE account_id = old.account_id; END;
            INSERT INTO accounts (auth_digest, auth_type, player_code, created) VALUES ('D1', 'Guest', 'C0DE1', 0), ('D2', 'Guest', 'C0DE2', 0);
            INSERT INTO players (account_id, record, updated, version) VALUES
                (1, '{"Name":"Ann","ClearStage":12,"Gem":7,"Gold":300.5,"ReportTime":46000.25}', 46000.25, 3),
                (2, '{"Name":"Bob","ClearStage":3}', 46000, 0);
            INSERT INTO player_blocks (account_id, name, block) VALUES (1, 'Heroes', '{"Knight":{"Level":4}}');
            """;
        cmd.ExecuteNonQuery();
        // Without progressRows the file stays as the first script left it, with the progress keys
        // still in the text of players and the block triggers counting there.
        if (!progressRows)
            return;
        // Turns the first layout into the next: the block triggers are dropped and made anew so
        // that they count in player_progress. Ann's progress keys move to her row there, while
        // Bob's row is left empty and his ClearStage stays in players. The file thus also holds a
        // record that has not been moved, which the store must read all the same.
        cmd.CommandText = """
            DROP TRIGGER player_block_added; DROP TRIGGER player_block_changed; DROP TRIGGER player_block_removed;
            CREATE TABLE player_progress (account_id INTEGER PRIMARY KEY REFERENCES accounts(id), record TEXT NOT NULL,
                updated REAL NOT NULL, version INTEGER NOT NULL DEFAULT 0);
            INSERT INTO player_progress (account_id, record, updated, version) VALUES (1, '{"ClearStage":12,"Gold":300.5,"ReportTime":46000.25}', 46000.25, 2), (2, '{}', 46000, 0);
            UPDATE players SET record = '{"Name":"Ann","Gem":7}' WHERE account_id = 1;
            CREATE TRIGGER player_block_added AFTER INSERT ON player_blocks
            BEGIN UPDATE player_progress SET version = version + 1 WHERE account_id = new.account_id; END;
            CREATE TRIGGER player_block_changed AFTER UPDATE ON player_blocks
            BEGIN UPDATE player_progress SET version = version + 1 WHERE account_id = new.account_id; END;
            CREATE TRIGGER player_block_removed AFTER DELETE ON player_blocks
            BEGIN UPDATE player_progress SET version = version + 1 WHERE account_id = old.account_id; END;
            CREATE TRIGGER player_progress_written AFTER UPDATE OF record ON player_progress WHEN new.version = old.version
            BEGIN UPDATE player_progress SET version = old.version + 1 WHERE account_id = new.account_id; END;
            CREATE TRIGGER players_added AFTER INSERT ON players
            BEGIN INSERT OR IGNORE INTO player_progress (account_id, record, updated, version) VALUES (new.account_id, '{}', new.updated, 0); END;
            CREATE TRIGGER players_removed AFTER DELETE ON players
            BEGIN DELETE FROM player_progress WHERE account_id = old.account_id; END;
            """;
        cmd.ExecuteNonQuery();
    }

    private long ScalarOutside(string sql)
    {
        using var db = Outside();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar() is long value ? value : -1;
    }

    /// <summary>
    /// Reads a single text value from the file itself, past anything the store keeps in memory. The
    /// query must yield text in its first column, because a NULL would fail the cast.
    /// </summary>
    private string TextOutside(string sql)
    {
        using var db = Outside();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        return (string)cmd.ExecuteScalar()!;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public async Task A_database_of_an_earlier_layout_keeps_every_record_and_a_write_moves_its_progress_keys(bool progressRows, bool awaited)
    {
        WriteEarlierLayout(progressRows);
        var ann = JsonNode.Parse("""{"Name":"Ann","ClearStage":12,"Gem":7,"Gold":300.5,"ReportTime":46000.25,"Heroes":{"Knight":{"Level":4}}}""")!;
        var bob = JsonNode.Parse("""{"Name":"Bob","ClearStage":3}""");
        // DeepEquals ignores the order of the keys, which may differ between the layouts; only the
        // content has to match.
        Assert.True(JsonNode.DeepEquals(ann, Store.LoadPlayer(1)));
        Assert.True(JsonNode.DeepEquals(bob, Store.LoadPlayer(2)));

        // Touches one progress key and one block but none of the record's own keys, so any change
        // to the players row comes from moving the progress keys out.
        Func<JsonObject, int> report = record =>
        {
            record["ClearStage"] = record["ClearStage"]!.GetValue<int>() + 1;
            record["Heroes"]!["Knight"]!["Level"] = 5;
            return 0;
        };
        if (awaited)
            await Store.ChangePlayerAsync(1, DateTimeOffset.UtcNow, () => [], report);
        else
            Store.ChangePlayer(1, DateTimeOffset.UtcNow, () => [], report);
        Assert.Equal(0, Store.ChangesDecidedAgain);
        // Closes the store and clears the field, so the next use opens the upgraded file from disk
        // and nothing can come from memory.
        _store!.Close();
        _store = null;

        // Opened again, every record reads as it was written; the written one keeps its progress keys in its row.
        ann["ClearStage"] = 13;
        ann["Heroes"]!["Knight"]!["Level"] = 5;
        Assert.True(JsonNode.DeepEquals(ann, Store.LoadPlayer(1)), Store.LoadPlayer(1)!.ToJsonString());
        Assert.True(JsonNode.DeepEquals(bob, Store.LoadPlayer(2)));
        // The progress keys have left the record's own text in both layouts: the write moved them
        // out of the first, and the second had them apart already.
        Assert.Equal("""{"Name":"Ann","Gem":7}""", TextOutside("SELECT record FROM players WHERE account_id = 1"));
        Assert.Equal("""{"ClearStage":13,"Gold":300.5,"ReportTime":46000.25}""", TextOutside("SELECT record FROM player_progress WHERE account_id = 1"));
        // A block written from outside is still counted, by the trigger that replaced the one before.
        Assert.Equal(13, Store.ChangePlayer(1, DateTimeOffset.UtcNow, () => [], record => record["ClearStage"]!.GetValue<int>()));
        using (var db = Outside())
        {
            using var write = db.CreateCommand();
            write.CommandText = """UPDATE player_blocks SET block = '{"Knight":{"Level":9}}' WHERE account_id = 1""";
            Assert.Equal(1, write.ExecuteNonQuery());
        }
        // The change above left the store with level 4 + 1 = 5 in hand. Returning 9 shows that the
        // outside block raised the version and made the store decide again.
        Assert.Equal(9, Store.ChangePlayer(1, DateTimeOffset.UtcNow, () => [], record => record["Heroes"]!["Knight"]!["Level"]!.GetValue<int>()));
        // The count belongs to the store opened after the close, so it holds just this one repeat.
        Assert.Equal(1, Store.ChangesDecidedAgain);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_progress_report_rewrites_its_narrow_row_and_blocks_and_leaves_the_records_own_row_as_it_was(bool awaited)
    {
        var now = DateTimeOffset.UtcNow;
        var id = Store.SignInGuest(null, now).Account.Id;
        Store.SavePlayer(id, new JsonObject
        {
            ["Name"] = "Ann", ["Gem"] = 1, ["Tutorials"] = new JsonObject { ["First"] = "True" }, ["ClearStage"] = 4, ["Gold"] = 10,
            ["Heroes"] = new JsonObject { ["Knight"] = new JsonObject { ["Level"] = 1 } },
        }, now);
        Task Change(Action<JsonObject> change)
        {
            int Decide(JsonObject record)
            {
                change(record);
                return 0;
            }
            return awaited ? Store.ChangePlayerAsync(id, now, () => [], Decide) : Task.FromResult(Store.ChangePlayer(id, now, () => [], Decide));
        }
        // Joins text, time and version into one string, so a rewrite that kept the text but moved
        // the time or the version would show as well.
        string OwnRow() => TextOutside($"SELECT record || '|' || updated || '|' || version FROM players WHERE account_id = {id}");
        var before = OwnRow();

        for (int stage = 5; stage < 8; stage++)
        {
            // A copy for each round, since lambdas would otherwise share the one loop variable.
            int reached = stage;
            await Change(record =>
            {
                (record["ClearStage"], record["Gold"], record["ReportTime"]) = (reached, reached * 100.5, 46000 + reached / 10.0);
                record["Heroes"]!["Knight"]!["Level"] = reached;
            });
        }

        // Three reports later the row is the same to the last value, so the larger record was not
        // rewritten for progress alone.
        Assert.Equal(before, OwnRow());
        // The last round has stage 7: Gold is 7 * 100.5 = 703.5 and ReportTime is 46000 + 7 / 10 =
        // 46000.7.
        Assert.Equal("""{"ClearStage":7,"Gold":703.5,"ReportTime":46000.7}""", TextOutside($"SELECT record FROM player_progress WHERE account_id = {id}"));
        // A change of the record's own keys and its progress keys together writes both, and each next change finds the version.
        await Change(record => (record["Gem"], record["ClearStage"]) = (2, 8));
        await Change(record => (record["Gold"], record["Emblem"]) = (1, "Star"));
        Assert.NotEqual(before, OwnRow());
        Assert.Equal(0, Store.ChangesDecidedAgain);
        var stored = Store.LoadPlayer(id)!;
        // The keys come back in a fixed order: those of the record's own row, then the progress
        // keys, then the blocks. Tutorials is an object too, but it stays among the record's own
        // keys.
        Assert.Equal("""{"Name":"Ann","Gem":2,"Tutorials":{"First":"True"},"Emblem":"Star","ClearStage":8,"Gold":1,"ReportTime":46000.7,"Heroes":{"Knight":{"Level":7}}}""",
            stored.ToJsonString());
        // The next change starts from the record as the file holds it, its keys in the file's order too.
        Assert.Equal(stored.ToJsonString(), await (awaited
            ? Store.ChangePlayerAsync(id, now, () => [], record => record.ToJsonString())
            : Task.FromResult(Store.ChangePlayer(id, now, () => [], record => record.ToJsonString()))));
    }

    public static TheoryData<string, bool> OwnTextEdits()
    {
        var edits = new TheoryData<string, bool>();
        // Each name is a case in Edit and is run through both methods. A name that Edit does not
        // know would change nothing and test nothing.
        foreach (var edit in new[] { "nested", "same", "removed", "renamed", "null", "added", "array", "read" })
        {
            edits.Add(edit, false);
            edits.Add(edit, true);
        }
        return edits;
    }

    /// <summary>
    /// Applied both to the record in the store and to a plain copy in the test, so the copy gives
    /// the expected result without a table of answers.
    /// </summary>
    private static void Edit(JsonObject record, string edit)
    {
        switch (edit)
        {
            // Changes a value deep inside an object without assigning the top-level key, so
            // watching only for assigned keys would miss it.
            case "nested": record["Tutorials"]!["First"] = "False"; break;
            case "same": record["Name"] = "Ann"; break;
            case "removed": record.Remove("Gem"); break;
            case "renamed":
                var tags = record["Tags"];
                // A JsonNode can have only one parent, so the array has to leave its old key
                // before it can be assigned to the new one.
                record.Remove("Tags");
                record["Labels"] = tags;
                break;
            // Unlike "removed", the key stays in the record with a null value, and the two must be
            // stored differently.
            case "null": record["Gem"] = null; break;
            case "added": record["Emblem"] = "Star"; break;
            case "array": record["Tags"]!.AsArray().Add(3); break;
            // Only reads. Looking into a nested value must neither lose it nor alter the stored
            // text.
            case "read": _ = record["Tutorials"]!["First"]!.GetValue<string>(); break;
        }
    }

    [Theory]
    [MemberData(nameof(OwnTextEdits))]
    public async Task A_change_of_the_records_own_keys_after_progress_reports_is_stored(string edit, bool awaited)
    {
        var now = DateTimeOffset.UtcNow;
        var id = Store.SignInGuest(null, now).Account.Id;
        const string Start = """{"Name":"Ann","Gem":1,"Tutorials":{"First":"True"},"Tags":[1,2],"ClearStage":4,"Heroes":{"Knight":{"Level":1}}}""";
        Store.SavePlayer(id, JsonNode.Parse(Start)!.AsObject(), now);
        Task<string> Change(Action<JsonObject> change) => awaited
            ? Store.ChangePlayerAsync(id, now, () => [], record => { change(record); return ""; })
            : Task.FromResult(Store.ChangePlayer(id, now, () => [], record => { change(record); return ""; }));
        // Three reports that leave the record's own keys alone come first, so the edit meets a
        // store that has been writing only the progress row and the blocks.
        for (int stage = 5; stage < 8; stage++)
        {
            int reached = stage;
            await Change(record => (record["ClearStage"], record["Heroes"]!["Knight"]!["Level"]) = (reached, reached));
        }

        // The edit and a progress key change together, so the store must notice the edit even
        // though the change otherwise looks like one more report.
        await Change(record =>
        {
            Edit(record, edit);
            record["ClearStage"] = 8;
        });

        var expected = JsonNode.Parse(Start)!.AsObject();
        Edit(expected, edit);
        (expected["ClearStage"], expected["Heroes"]!["Knight"]!["Level"]) = (8, 7);
        var stored = Store.LoadPlayer(id)!;
        // The whole record is compared, so an edit that went missing and a neighbouring key that
        // was damaged both fail.
        Assert.True(JsonNode.DeepEquals(expected, stored), stored.ToJsonString());
        var next = await (awaited
            ? Store.ChangePlayerAsync(id, now, () => [], record => record.ToJsonString())
            : Task.FromResult(Store.ChangePlayer(id, now, () => [], record => record.ToJsonString())));
        Assert.Equal(stored.ToJsonString(), next);
        Assert.Equal(0, Store.ChangesDecidedAgain);
    }

    [Theory]
    [InlineData("UPDATE players SET record = json_set(record, '$.ClearStage', 50)", false)]
    [InlineData("UPDATE player_progress SET record = json_set(record, '$.ClearStage', 50)", false)]
    [InlineData("UPDATE players SET record = json_set(record, '$.ClearStage', 50)", true)]
    [InlineData("UPDATE player_progress SET record = json_set(record, '$.ClearStage', 50)", true)]
    public async Task A_progress_key_written_from_outside_into_either_row_is_seen_by_the_next_change(string outsideWrite, bool awaited)
    {
        var now = DateTimeOffset.UtcNow;
        var id = Store.SignInGuest(null, now).Account.Id;
        Store.SavePlayer(id, new JsonObject { ["Gem"] = 1, ["ClearStage"] = 10 }, now);
        // Adds one to ClearStage and returns it, so the result tells which value the decision
        // started from.
        Task<int> Climb() => awaited
            ? Store.ChangePlayerAsync(id, now, () => [], record => (record["ClearStage"] = record["ClearStage"]!.GetValue<int>() + 1).GetValue<int>())
            : Task.FromResult(Store.ChangePlayer(id, now, () => [], record => (record["ClearStage"] = record["ClearStage"]!.GetValue<int>() + 1).GetValue<int>()));
        Assert.Equal(11, await Climb());
        using (var db = Outside())
        {
            using var write = db.CreateCommand();
            write.CommandText = outsideWrite;
            Assert.Equal(1, write.ExecuteNonQuery());
        }

        // 50 + 1 from the outside write, where the store's own last value would give 12. For the
        // players row this means that a progress key put there wins over the 11 still in
        // player_progress.
        Assert.Equal(51, await Climb());
        Assert.Equal(1, Store.ChangesDecidedAgain);
        // The next step goes on from 51 without another repeat, so the outside value was taken
        // over for good.
        Assert.Equal(52, await Climb());
        Assert.Equal(52, Store.LoadPlayer(id)!["ClearStage"]!.GetValue<int>());
        Assert.Equal(1, Store.ChangesDecidedAgain);
    }

    /// <summary>
    /// Polls until at least this many writers hold or await the write turn. It gives up after
    /// 24,000 waits of 5 ms, two minutes at least like Stuck, so a writer that never arrives fails
    /// with a message and does not hang the run.
    /// </summary>
    private async Task WritersAtTurn(int count)
    {
        for (int i = 0; Store.WritersAtTurn < count; i++)
        {
            Assert.True(i < 24_000, $"{count} writers never came to their turn");
            await Task.Delay(5);
        }
    }

    [Fact]
    public void Calls_one_after_another_open_their_connections_once_and_use_them_again()
    {
        // 50 rounds of three calls make 150 calls. A connection opened for each call, or one lent
        // and never returned, would push the count far beyond two.
        for (int i = 0; i < 50; i++)
        {
            var signIn = Store.SignInGuest(null, DateTimeOffset.UtcNow);
            Store.FindByToken(signIn.Token, DateTimeOffset.UtcNow);
            Store.ChangePlayer(signIn.Account.Id, DateTimeOffset.UtcNow, () => [], record => record["Gem"] = i);
        }

        // The one that writes shared transactions, and one lent to every call in turn.
        Assert.Equal(2, Store.ConnectionsOpened);
    }

    // Each row: the (log, copied) pages the copies beside the writers find in turn, how many of them the round runs and
    // whether it goes on to its copy in the write turn.
    [Theory]
    [InlineData("1000/1000", 1, false)]                       // a short log is only copied, never restarted
    [InlineData("64000/64000", 1, true)]                      // copied whole at once
    [InlineData("64000/63000 64200/64100", 2, true)]          // what came meanwhile is copied again, then the turn
    [InlineData("64000/0 64500/64000 65000/64990", 3, true)]
    [InlineData("64000/60000 68000/64000 72000/68000 76000/72000 80000/76000 84000/80000 88000/84000 92000/88000 96000/92000 99000/99000", 9, false)] // a stream that outruns the copies waits for the next round
    public void A_long_log_is_restarted_in_the_write_turn_only_once_the_copies_beside_the_writers_caught_up(
        string found, int copies, bool inTurn)
    {
        // Turns "64000/63000 64200/64100" into the pairs (64000, 63000) and (64200, 64100), one
        // for each copy in turn.
        var steps = found.Split(' ').Select(step => step.Split('/')).Select(p => (long.Parse(p[0]), long.Parse(p[1]))).ToArray();
        int runs = 0;
        // Each call hands over the next pair and counts itself. Asking for more pairs than the row
        // lists would run past the array and throw. The last row lists ten but expects nine, so it
        // shows that the copying stops although a fully copied log would have come next.
        Assert.Equal(inTurn, AccountStore.CopiedToRestart(() => steps[runs++]));
        Assert.Equal(copies, runs);
    }
}
