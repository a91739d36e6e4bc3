using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Glenspire.DevServer.Store;

public sealed partial class AccountStore
{
    private static void CreateRaidTables(SqliteConnection db) => Execute(db, """
        CREATE TABLE IF NOT EXISTS clan_raids (
            clan_id INTEGER PRIMARY KEY REFERENCES clans(id),
            record TEXT NOT NULL);
        """);

    /// <summary>The raid records of every clan, by clan row id (the season's boss, damage and lent heroes).</summary>
    public Dictionary<long, JsonObject> AllClanRaids()
    {
        using var db = Open();
        EnsureRaidTables(db);
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT clan_id, record FROM clan_raids";
        var raids = new Dictionary<long, JsonObject>();
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
            raids[reader.GetInt64(0)] = ParseObject(reader.GetString(1), reader.GetInt64(0), "clan raid");
        return raids;
    }

    /// <summary>
    /// Changes the clan's raid record (an empty one when it has none) in one write transaction and stores it;
    /// nothing is stored when <paramref name="change"/> throws.
    /// </summary>
    public T ChangeClanRaid<T>(long clanId, Func<JsonObject, T> change)
    {
        using var db = Open();
        using var gate = EnterWrite();
        EnsureRaidTables(db);
        using var tx = db.BeginTransaction(deferred: false);
        JsonObject record;
        using (var read = db.CreateCommand())
        {
            read.CommandText = "SELECT record FROM clan_raids WHERE clan_id = $c";
            read.Parameters.AddWithValue("$c", clanId);
            record = read.ExecuteScalar() is string text ? ParseObject(text, clanId, "clan raid") : [];
        }
        var result = change(record);
        using (var write = db.CreateCommand())
        {
            write.CommandText = "INSERT OR REPLACE INTO clan_raids (clan_id, record) VALUES ($c, $r)";
            write.Parameters.AddWithValue("$c", clanId);
            write.Parameters.AddWithValue("$r", record.ToJsonString());
            write.ExecuteNonQuery();
        }
        tx.Commit();
        return result;
    }

    // The raid table comes with the first raid call, so databases made before it gain it then.
    private static void EnsureRaidTables(SqliteConnection db) => CreateRaidTables(db);
}
