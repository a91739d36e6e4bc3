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
            PRIMARY KEY (account_id, name));
        """);

    /// <summary>
    /// Changes the account's player record in one write transaction: <paramref name="change"/> gets the stored record
    /// (the one <paramref name="create"/> makes when there is none) with its blocks in place and may change it; the
    /// record is saved unless the change throws. Two changes of one account never interleave, so a grant is neither
    /// lost nor given twice. An account removed since its token was checked throws <see cref="AccountRemovedException"/>
    /// and stores nothing.
    /// </summary>
    public T ChangePlayer<T>(long accountId, DateTimeOffset now, Func<JsonObject> create, Func<JsonObject, T> change)
    {
        using var db = Open();
        using var gate = EnterWrite();
        using var tx = db.BeginTransaction(deferred: false);
        RequireAccount(db, accountId);
        var stored = ReadRecord(db, accountId);
        var record = stored?.Record ?? create();
        var result = change(record);
        WriteRecord(db, accountId, record, stored, now);
        tx.Commit();
        return result;
    }

    /// <summary>What was read of a record: the whole record and the texts it was stored as.</summary>
    private sealed record StoredRecord(JsonObject Record, string HotText, Dictionary<string, string> BlockTexts);

    /// <summary>The stored record with its blocks in place, or null; a stored text that is not a JSON object throws.</summary>
    private static StoredRecord? ReadRecord(SqliteConnection db, long accountId)
    {
        string? hot;
        using (var read = db.CreateCommand())
        {
            read.CommandText = "SELECT record FROM players WHERE account_id = $id";
            read.Parameters.AddWithValue("$id", accountId);
            hot = read.ExecuteScalar() as string;
        }
        if (hot is null)
            return null;
        var record = ParseObject(hot, accountId, "player record");
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        using (var read = db.CreateCommand())
        {
            read.CommandText = "SELECT name, block FROM player_blocks WHERE account_id = $id";
            read.Parameters.AddWithValue("$id", accountId);
            using var reader = read.ExecuteReader();
            while (reader.Read())
            {
                var name = reader.GetString(0);
                var text = reader.GetString(1);
                texts[name] = text;
                record[name] = JsonNode.Parse(text);
            }
        }
        return new StoredRecord(record, hot, texts);
    }

    /// <summary>
    /// Stores the record: its blocks apart (each written only when its text changed, removed when the record no longer
    /// holds it; a block stored inline by an earlier version moves out), and the rest as the hot record.
    /// </summary>
    private static void WriteRecord(SqliteConnection db, long accountId, JsonObject record, StoredRecord? stored, DateTimeOffset now)
    {
        var hot = new JsonObject();
        foreach (var (key, value) in record)
        {
            if (!BlockKeys.Contains(key))
                hot[key] = value?.DeepClone();
        }
        foreach (var name in BlockKeys)
        {
            string? before = stored?.BlockTexts.GetValueOrDefault(name);
            if (record[name] is { } block)
            {
                var text = block.ToJsonString();
                if (text == before)
                    continue;
                using var write = db.CreateCommand();
                write.CommandText = """
                    INSERT INTO player_blocks (account_id, name, block) VALUES ($id, $name, $block)
                    ON CONFLICT(account_id, name) DO UPDATE SET block = excluded.block
                    """;
                write.Parameters.AddWithValue("$id", accountId);
                write.Parameters.AddWithValue("$name", name);
                write.Parameters.AddWithValue("$block", text);
                write.ExecuteNonQuery();
            }
            else if (before is not null)
            {
                using var remove = db.CreateCommand();
                remove.CommandText = "DELETE FROM player_blocks WHERE account_id = $id AND name = $name";
                remove.Parameters.AddWithValue("$id", accountId);
                remove.Parameters.AddWithValue("$name", name);
                remove.ExecuteNonQuery();
            }
        }
        var hotText = hot.ToJsonString();
        if (hotText == stored?.HotText)
            return;
        using var save = db.CreateCommand();
        save.CommandText = """
            INSERT INTO players (account_id, record, updated) VALUES ($id, $record, $updated)
            ON CONFLICT(account_id) DO UPDATE SET record = excluded.record, updated = excluded.updated
            """;
        save.Parameters.AddWithValue("$id", accountId);
        save.Parameters.AddWithValue("$record", hotText);
        save.Parameters.AddWithValue("$updated", KVDate.From(now));
        save.ExecuteNonQuery();
    }

    private static JsonObject ParseObject(string text, long accountId, string what) =>
        JsonNode.Parse(text) as JsonObject
        ?? throw new InvalidDataException($"the {what} of account {accountId} is not a JSON object");

    /// <summary>Throws <see cref="AccountRemovedException"/> unless the account is stored (call it in the write transaction).</summary>
    private static void RequireAccount(SqliteConnection db, long accountId)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT 1 FROM accounts WHERE id = $id";
        cmd.Parameters.AddWithValue("$id", accountId);
        if (cmd.ExecuteScalar() is null)
            throw new AccountRemovedException(accountId);
    }
}
