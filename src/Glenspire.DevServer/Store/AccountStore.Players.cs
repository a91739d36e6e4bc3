using System.Text.Json.Nodes;

namespace Glenspire.DevServer.Store;

public sealed partial class AccountStore
{
    /// <summary>
    /// The server's own record of the account's player (what it granted and keeps: name, currencies, the highest
    /// stage it has been told of) with its blocks in place, or null when the account never started a game. A stored
    /// text that is not a JSON object throws, as any damage to the database does.
    /// </summary>
    public JsonObject? LoadPlayer(long accountId)
    {
        using var db = Open();
        return ReadRecord(db, accountId)?.Record;
    }

    /// <summary>Stores (or replaces) the account's player record, its blocks apart.</summary>
    public void SavePlayer(long accountId, JsonObject record, DateTimeOffset now)
    {
        using var db = Open();
        using var gate = EnterWrite();
        using var tx = db.BeginTransaction(deferred: false);
        WriteRecord(db, accountId, record, ReadRecord(db, accountId), now);
        tx.Commit();
        ForgetRecord(accountId);
    }

    /// <summary>Number of stored player records.</summary>
    public long CountPlayers() => Count("SELECT COUNT(*) FROM players");

    /// <summary>
    /// The stored size of the account's hot record (without its blocks: its own text and its progress row's), in
    /// characters; 0 when there is none.
    /// </summary>
    public long HotRecordLength(long accountId)
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = """
            SELECT length(p.record) + COALESCE(length(g.record), 0) FROM players p
            LEFT JOIN player_progress g ON g.account_id = p.account_id WHERE p.account_id = $id
            """;
        cmd.Parameters.AddWithValue("$id", accountId);
        return cmd.ExecuteScalar() is long length ? length : 0;
    }
}
