using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Glenspire.DevServer.Store;

public sealed partial class AccountStore
{
    /// <summary>Most messages this server keeps of one clan's chat; older ones go as new ones come.</summary>
    public const int ClanChatKept = 100;

    // A message time one step after the last one: each clan's message times rise strictly, so a cursor never skips one.
    private const double ChatTimeStep = 1e-8;

    private static void CreateClanTables(SqliteConnection db) => Execute(db, """
        CREATE TABLE IF NOT EXISTS clans (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            global_token TEXT NOT NULL UNIQUE,
            record TEXT NOT NULL,
            created REAL NOT NULL);
        CREATE TABLE IF NOT EXISTS clan_members (
            account_id INTEGER PRIMARY KEY REFERENCES accounts(id),
            clan_id INTEGER NOT NULL REFERENCES clans(id),
            member_token TEXT NOT NULL UNIQUE,
            role TEXT NOT NULL,
            join_time REAL NOT NULL,
            clan_point REAL NOT NULL DEFAULT 0);
        CREATE TABLE IF NOT EXISTS clan_chat (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            clan_id INTEGER NOT NULL REFERENCES clans(id),
            created REAL NOT NULL,
            entry TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS clan_chat_by_time ON clan_chat (clan_id, created);
        """);

    /// <summary>Makes a clan with the record (name, pictures, points, store...) and gives its row id and public identifier.</summary>
    public (long ClanId, string GlobalToken) CreateClan(JsonObject record, DateTimeOffset now)
    {
        var token = NewPublicId();
        using var db = Open();
        using var gate = EnterWrite();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "INSERT INTO clans (global_token, record, created) VALUES ($t, $r, $c) RETURNING id";
        cmd.Parameters.AddWithValue("$t", token);
        cmd.Parameters.AddWithValue("$r", record.ToJsonString());
        cmd.Parameters.AddWithValue("$c", KVDate.From(now));
        return ((long)cmd.ExecuteScalar()!, token);
    }

    /// <summary>
    /// Puts the account into the clan with the role (leaving any clan it was in) and gives its new public member id.
    /// </summary>
    public string AddClanMember(long clanId, long accountId, string role, DateTimeOffset now)
    {
        var token = NewPublicId();
        using var db = Open();
        using var gate = EnterWrite();
        using var cmd = db.CreateCommand();
        cmd.CommandText = """
            INSERT OR REPLACE INTO clan_members (account_id, clan_id, member_token, role, join_time, clan_point)
            VALUES ($a, $c, $t, $r, $j, 0)
            """;
        cmd.Parameters.AddWithValue("$a", accountId);
        cmd.Parameters.AddWithValue("$c", clanId);
        cmd.Parameters.AddWithValue("$t", token);
        cmd.Parameters.AddWithValue("$r", role);
        cmd.Parameters.AddWithValue("$j", KVDate.From(now));
        cmd.ExecuteNonQuery();
        return token;
    }

    /// <summary>Takes the account out of its clan; false when it was in none.</summary>
    public bool RemoveClanMember(long accountId)
    {
        using var db = Open();
        using var gate = EnterWrite();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "DELETE FROM clan_members WHERE account_id = $a";
        cmd.Parameters.AddWithValue("$a", accountId);
        return cmd.ExecuteNonQuery() > 0;
    }

    /// <summary>The account's place in a clan, or null when it is in none.</summary>
    public ClanMembership? FindClanMembership(long accountId) =>
        QueryMembership("m.account_id = $k", accountId);

    /// <summary>The member of the clan with the public member id, with the account it belongs to, or null.</summary>
    public (long AccountId, ClanMembership Membership)? FindClanMember(long clanId, string memberToken)
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = MembershipSql + " WHERE m.clan_id = $c AND m.member_token = $k";
        cmd.Parameters.AddWithValue("$c", clanId);
        cmd.Parameters.AddWithValue("$k", memberToken);
        using var reader = cmd.ExecuteReader();
        return reader.Read() ? (reader.GetInt64(6), ReadMembership(reader)) : null;
    }

    /// <summary>The clan's record, or null when there is no such clan.</summary>
    public JsonObject? LoadClan(long clanId)
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT record FROM clans WHERE id = $c";
        cmd.Parameters.AddWithValue("$c", clanId);
        return cmd.ExecuteScalar() is string text ? ParseObject(text, clanId, "clan record") : null;
    }

    /// <summary>
    /// Adds a message to the clan's chat, stamped with a time after every earlier one of the clan (now, or just past the
    /// last), and keeps the newest <see cref="ClanChatKept"/>; gives the stamp (a KV date).
    /// </summary>
    public double AddClanChat(long clanId, JsonObject entry, DateTimeOffset now)
    {
        using var db = Open();
        using var gate = EnterWrite();
        using var tx = db.BeginTransaction(deferred: false);
        double created = InsertClanChat(db, clanId, entry, now);
        tx.Commit();
        return created;
    }

    private static double InsertClanChat(SqliteConnection db, long clanId, JsonObject entry, DateTimeOffset now)
    {
        double created = KVDate.From(now);
        using (var last = db.CreateCommand())
        {
            last.CommandText = "SELECT MAX(created) FROM clan_chat WHERE clan_id = $c";
            last.Parameters.AddWithValue("$c", clanId);
            if (last.ExecuteScalar() is double previous && previous >= created)
                created = previous + ChatTimeStep;
        }
        entry["CreateTime"] = created;
        using (var insert = db.CreateCommand())
        {
            insert.CommandText = "INSERT INTO clan_chat (clan_id, created, entry) VALUES ($c, $t, $e)";
            insert.Parameters.AddWithValue("$c", clanId);
            insert.Parameters.AddWithValue("$t", created);
            insert.Parameters.AddWithValue("$e", entry.ToJsonString());
            insert.ExecuteNonQuery();
        }
        using (var trim = db.CreateCommand())
        {
            trim.CommandText = """
                DELETE FROM clan_chat WHERE clan_id = $c AND id NOT IN
                    (SELECT id FROM clan_chat WHERE clan_id = $c ORDER BY created DESC LIMIT $n)
                """;
            trim.Parameters.AddWithValue("$c", clanId);
            trim.Parameters.AddWithValue("$n", ClanChatKept);
            trim.ExecuteNonQuery();
        }
        return created;
    }

    /// <summary>The clan's messages stamped after <paramref name="cursor"/> (a KV date), oldest first, at most <paramref name="most"/> (the newest).</summary>
    public List<JsonObject> ClanChatSince(long clanId, double cursor, int most)
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = """
            SELECT entry FROM (SELECT entry, created FROM clan_chat WHERE clan_id = $c AND created > $t
                ORDER BY created DESC LIMIT $n) ORDER BY created
            """;
        cmd.Parameters.AddWithValue("$c", clanId);
        cmd.Parameters.AddWithValue("$t", cursor);
        cmd.Parameters.AddWithValue("$n", most);
        var list = new List<JsonObject>();
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
            list.Add(ParseObject(reader.GetString(0), clanId, "clan chat entry"));
        return list;
    }

    private const string MembershipSql = """
        SELECT m.clan_id, c.global_token, m.member_token, m.role, m.join_time, m.clan_point, m.account_id
        FROM clan_members m JOIN clans c ON c.id = m.clan_id
        """;

    private ClanMembership? QueryMembership(string where, long key)
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = MembershipSql + " WHERE " + where;
        cmd.Parameters.AddWithValue("$k", key);
        using var reader = cmd.ExecuteReader();
        return reader.Read() ? ReadMembership(reader) : null;
    }

    private static ClanMembership ReadMembership(SqliteDataReader reader) =>
        new(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetDouble(4), reader.GetDouble(5));

    private static string NewPublicId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
}
