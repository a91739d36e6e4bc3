using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Glenspire.DevServer.Store;

public sealed partial class AccountStore
{
    /// <summary>
    /// Changes the account's player record in one write transaction: <paramref name="change"/> gets the stored record
    /// (the one <paramref name="create"/> makes when there is none) and may change it; the record is saved unless the
    /// change throws. Two changes of one account never interleave, so a grant is neither lost nor given twice. An
    /// account removed since its token was checked throws <see cref="AccountRemovedException"/> and stores nothing.
    /// </summary>
    public T ChangePlayer<T>(long accountId, DateTimeOffset now, Func<JsonObject> create, Func<JsonObject, T> change)
    {
        using var db = Open();
        using var tx = db.BeginTransaction(deferred: false);
        RequireAccount(db, accountId);
        JsonObject record;
        using (var read = db.CreateCommand())
        {
            read.CommandText = "SELECT record FROM players WHERE account_id = $id";
            read.Parameters.AddWithValue("$id", accountId);
            record = read.ExecuteScalar() is string text
                ? JsonNode.Parse(text) as JsonObject ?? throw new InvalidDataException($"the player record of account {accountId} is not a JSON object")
                : create();
        }
        var result = change(record);
        using (var write = db.CreateCommand())
        {
            write.CommandText = """
                INSERT INTO players (account_id, record, updated) VALUES ($id, $record, $updated)
                ON CONFLICT(account_id) DO UPDATE SET record = excluded.record, updated = excluded.updated
                """;
            write.Parameters.AddWithValue("$id", accountId);
            write.Parameters.AddWithValue("$record", record.ToJsonString());
            write.Parameters.AddWithValue("$updated", KVDate.From(now));
            write.ExecuteNonQuery();
        }
        tx.Commit();
        return result;
    }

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
