using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Glenspire.DevServer.Store;

public sealed partial class AccountStore
{
    /// <summary>Most messages this server keeps of one language's global chat; older ones go as new ones come.</summary>
    public const int GlobalChatKept = 200;

    private static void CreateGlobalChatTable(SqliteConnection db) => Execute(db, """
        CREATE TABLE IF NOT EXISTS global_chat (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            language TEXT NOT NULL,
            account_id INTEGER NOT NULL,
            created REAL NOT NULL,
            entry TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS global_chat_by_time ON global_chat (language, created);
        CREATE INDEX IF NOT EXISTS global_chat_by_sender ON global_chat (account_id, created);
        """);

    /// <summary>
    /// Adds a message to the language's chat unless the account sent <paramref name="most"/> or more messages after
    /// <paramref name="since"/> (a KV date); the stamp rises strictly within the language (now, or just past the last)
    /// and the newest <see cref="GlobalChatKept"/> stay. Gives the stamp, or null when the account had sent too many.
    /// </summary>
    public double? AddGlobalChat(string language, long accountId, JsonObject entry, DateTimeOffset now, double since, int most)
    {
        using var db = Open();
        using var gate = EnterWrite();
        using var tx = db.BeginTransaction(deferred: false);
        using (var count = db.CreateCommand())
        {
            count.CommandText = "SELECT COUNT(*) FROM global_chat WHERE account_id = $a AND created > $s";
            count.Parameters.AddWithValue("$a", accountId);
            count.Parameters.AddWithValue("$s", since);
            if (Convert.ToInt32(count.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) >= most)
                return null;
        }
        double created = KVDate.From(now);
        using (var last = db.CreateCommand())
        {
            last.CommandText = "SELECT MAX(created) FROM global_chat WHERE language = $l";
            last.Parameters.AddWithValue("$l", language);
            if (last.ExecuteScalar() is double previous && previous >= created)
                created = previous + ChatTimeStep;
        }
        entry["CreateTime"] = created;
        using (var insert = db.CreateCommand())
        {
            insert.CommandText = "INSERT INTO global_chat (language, account_id, created, entry) VALUES ($l, $a, $t, $e)";
            insert.Parameters.AddWithValue("$l", language);
            insert.Parameters.AddWithValue("$a", accountId);
            insert.Parameters.AddWithValue("$t", created);
            insert.Parameters.AddWithValue("$e", entry.ToJsonString());
            insert.ExecuteNonQuery();
        }
        using (var trim = db.CreateCommand())
        {
            trim.CommandText = """
                DELETE FROM global_chat WHERE language = $l AND id NOT IN
                    (SELECT id FROM global_chat WHERE language = $l ORDER BY created DESC LIMIT $n)
                """;
            trim.Parameters.AddWithValue("$l", language);
            trim.Parameters.AddWithValue("$n", GlobalChatKept);
            trim.ExecuteNonQuery();
        }
        tx.Commit();
        return created;
    }

    /// <summary>The language's messages stamped after <paramref name="cursor"/> (a KV date), oldest first, at most <paramref name="most"/> (the newest).</summary>
    public List<JsonObject> GlobalChatSince(string language, double cursor, int most)
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = """
            SELECT entry, id FROM (SELECT entry, created, id FROM global_chat WHERE language = $l AND created > $t
                ORDER BY created DESC LIMIT $n) ORDER BY created
            """;
        cmd.Parameters.AddWithValue("$l", language);
        cmd.Parameters.AddWithValue("$t", cursor);
        cmd.Parameters.AddWithValue("$n", most);
        var list = new List<JsonObject>();
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
            list.Add(ParseObject(reader.GetString(0), reader.GetInt64(1), "global chat entry"));
        return list;
    }
}
