using Microsoft.Data.Sqlite;

namespace Glenspire.DevServer.Store;

public sealed partial class AccountStore
{
    /// <summary>How a social login relates to an account.</summary>
    public enum LinkOwner
    {
        /// <summary>No account holds the login.</summary>
        None,

        /// <summary>The account asked about holds it.</summary>
        Self,

        /// <summary>Another account holds it.</summary>
        Other,
    }

    private static void CreateLinkTables(SqliteConnection db) => Execute(db, """
        CREATE TABLE IF NOT EXISTS account_links (
            auth_type TEXT NOT NULL,
            user_id TEXT NOT NULL,
            account_id INTEGER NOT NULL REFERENCES accounts(id),
            linked REAL NOT NULL,
            PRIMARY KEY (auth_type, user_id));
        CREATE TABLE IF NOT EXISTS account_removals (
            account_id INTEGER PRIMARY KEY REFERENCES accounts(id),
            start_time REAL NOT NULL,
            end_time REAL NOT NULL);
        """);

    /// <summary>
    /// Signs in with a social login whose credential the caller has checked, in one transaction: the account that
    /// holds the login (its secret id is replaced, and the new one returned, since only digests are kept), or a new
    /// account of that kind holding it; and a fresh token.
    /// </summary>
    public GuestSignIn SignInSocial(string authType, string userId, DateTimeOffset now)
    {
        var token = NewSecret();
        var authId = NewSecret();
        using var db = Open();
        using var gate = EnterWrite();
        using var tx = db.BeginTransaction(deferred: false);
        var accountId = LinkedAccount(db, authType, userId);
        Account account;
        if (accountId is { } id)
        {
            using (var cmd = db.CreateCommand())
            {
                cmd.CommandText = "UPDATE accounts SET auth_digest = $digest WHERE id = $id";
                cmd.Parameters.AddWithValue("$digest", Digest(authId));
                cmd.Parameters.AddWithValue("$id", id);
                cmd.ExecuteNonQuery();
            }
            account = QueryAccount(db, "SELECT id, auth_type, player_code FROM accounts WHERE auth_digest = $d", Digest(authId))!;
        }
        else
        {
            account = InsertAccount(db, new NewAccount(Digest(authId), authType, NewPlayerCode(), now));
            InsertLink(db, authType, userId, account.Id, now);
        }
        ReplaceToken(db, account.Id, Digest(token), now);
        var removal = accountId is null ? null : PendingRemoval(db, account.Id);
        tx.Commit();
        ForgetTokens(account.Id);
        return new GuestSignIn(account, KeyedSecret(account.Id, authId), KeyedSecret(account.Id, token), accountId is null) { PendingRemoval = removal };
    }

    /// <summary>Who holds the social login, seen from <paramref name="accountId"/>.</summary>
    public LinkOwner OwnerOf(string authType, string userId, long accountId)
    {
        using var db = Open();
        return LinkedAccount(db, authType, userId) switch
        {
            null => LinkOwner.None,
            var owner when owner == accountId => LinkOwner.Self,
            _ => LinkOwner.Other,
        };
    }

    /// <summary>
    /// Links the social login to the account, unless another account holds it already (then nothing changes and
    /// false comes back); the account's login kind becomes <paramref name="authType"/>. An account removed meanwhile
    /// throws <see cref="AccountRemovedException"/>.
    /// </summary>
    public bool Link(long accountId, string authType, string userId, DateTimeOffset now)
    {
        using var db = Open();
        using var gate = EnterWrite();
        using var tx = db.BeginTransaction(deferred: false);
        RequireAccount(db, accountId);
        var owner = LinkedAccount(db, authType, userId);
        if (owner is not null && owner != accountId)
            return false;
        if (owner is null)
            InsertLink(db, authType, userId, accountId, now);
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "UPDATE accounts SET auth_type = $type WHERE id = $id";
            cmd.Parameters.AddWithValue("$type", authType);
            cmd.Parameters.AddWithValue("$id", accountId);
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
        return true;
    }

    /// <summary>Number of stored social links.</summary>
    public long CountLinks() => Count("SELECT COUNT(*) FROM account_links");

    /// <summary>
    /// Starts (or restarts) the grace period of the account's removal, ending at <paramref name="end"/>; an account
    /// removed meanwhile throws <see cref="AccountRemovedException"/>.
    /// </summary>
    public void StartRemoval(long accountId, DateTimeOffset start, DateTimeOffset end)
    {
        using var db = Open();
        using var gate = EnterWrite();
        using var tx = db.BeginTransaction(deferred: false);
        RequireAccount(db, accountId);
        using var cmd = db.CreateCommand();
        cmd.CommandText = """
            INSERT INTO account_removals (account_id, start_time, end_time) VALUES ($id, $s, $e)
            ON CONFLICT(account_id) DO UPDATE SET start_time = excluded.start_time, end_time = excluded.end_time
            """;
        cmd.Parameters.AddWithValue("$id", accountId);
        cmd.Parameters.AddWithValue("$s", KVDate.From(start));
        cmd.Parameters.AddWithValue("$e", KVDate.From(end));
        cmd.ExecuteNonQuery();
        tx.Commit();
    }

    /// <summary>The pending removal's start and end (KV dates), or null.</summary>
    public (double Start, double End)? PendingRemoval(long accountId)
    {
        using var db = Open();
        return PendingRemoval(db, accountId);
    }

    private static (double Start, double End)? PendingRemoval(StoreConnection db, long accountId)
    {
        var query = db.Raw("SELECT start_time, end_time FROM account_removals WHERE account_id = $id");
        try
        {
            return query.Bind(1, accountId).Step() ? (query.Double(0), query.Double(1)) : null;
        }
        finally
        {
            query.Reset();
        }
    }

    /// <summary>
    /// Removes for good every account whose removal grace ended at or before <paramref name="now"/>, with its records
    /// (as <see cref="RemoveAccount"/> does); returns how many went.
    /// </summary>
    public int RemoveExpired(DateTimeOffset now)
    {
        var due = new List<long>();
        using (var db = Open())
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "SELECT account_id FROM account_removals WHERE end_time <= $now";
            cmd.Parameters.AddWithValue("$now", KVDate.From(now));
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
                due.Add(reader.GetInt64(0));
        }
        return due.Count(RemoveAccount);
    }

    /// <summary>Cancels the account's pending removal; false when none was pending.</summary>
    public bool CancelRemoval(long accountId)
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "DELETE FROM account_removals WHERE account_id = $id";
        cmd.Parameters.AddWithValue("$id", accountId);
        return cmd.ExecuteNonQuery() > 0;
    }

    private static long? LinkedAccount(SqliteConnection db, string authType, string userId)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT account_id FROM account_links WHERE auth_type = $t AND user_id = $u";
        cmd.Parameters.AddWithValue("$t", authType);
        cmd.Parameters.AddWithValue("$u", userId);
        return cmd.ExecuteScalar() is long id ? id : null;
    }

    private static void InsertLink(SqliteConnection db, string authType, string userId, long accountId, DateTimeOffset now)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "INSERT INTO account_links (auth_type, user_id, account_id, linked) VALUES ($t, $u, $id, $n)";
        cmd.Parameters.AddWithValue("$t", authType);
        cmd.Parameters.AddWithValue("$u", userId);
        cmd.Parameters.AddWithValue("$id", accountId);
        cmd.Parameters.AddWithValue("$n", KVDate.From(now));
        cmd.ExecuteNonQuery();
    }
}
