using System.Text.Json.Nodes;

namespace Glenspire.DevServer.Store;

public sealed partial class AccountStore
{
    /// <summary>
    /// The server's own record of the account's player (what it granted and keeps: name, currencies, the highest
    /// stage it has been told of), or null when the account never started a game. The record is JSON text written by
    /// <see cref="SavePlayer"/>; a stored text that is not a JSON object throws, as any damage to the database does.
    /// </summary>
    public JsonObject? LoadPlayer(long accountId)
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT record FROM players WHERE account_id = $id";
        cmd.Parameters.AddWithValue("$id", accountId);
        if (cmd.ExecuteScalar() is not string text)
            return null;
        return JsonNode.Parse(text) as JsonObject
            ?? throw new InvalidDataException($"the player record of account {accountId} is not a JSON object");
    }

    /// <summary>Stores (or replaces) the account's player record.</summary>
    public void SavePlayer(long accountId, JsonObject record, DateTimeOffset now)
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = """
            INSERT INTO players (account_id, record, updated) VALUES ($id, $record, $updated)
            ON CONFLICT(account_id) DO UPDATE SET record = excluded.record, updated = excluded.updated
            """;
        cmd.Parameters.AddWithValue("$id", accountId);
        cmd.Parameters.AddWithValue("$record", record.ToJsonString());
        cmd.Parameters.AddWithValue("$updated", KVDate.From(now));
        cmd.ExecuteNonQuery();
    }

    /// <summary>Number of stored player records.</summary>
    public long CountPlayers() => Count("SELECT COUNT(*) FROM players");
}
