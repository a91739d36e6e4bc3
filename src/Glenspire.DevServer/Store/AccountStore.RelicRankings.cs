using System.Globalization;
using System.Text.Json.Nodes;

namespace Glenspire.DevServer.Store;

public sealed partial class AccountStore
{
    /// <summary>
    /// The player codes and hot records (without their blocks) of the players with a relic dungeon best for the season of
    /// <paramref name="rankingID"/> (the record's "RelicDungeonBest"."&lt;id&gt;"), in account order.
    /// </summary>
    public List<(string PlayerCode, JsonObject Record)> RelicDungeonRanked(int rankingID)
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = """
            SELECT a.player_code, p.record, p.account_id, g.record FROM players p JOIN accounts a ON a.id = p.account_id
            LEFT JOIN player_progress g ON g.account_id = p.account_id
            WHERE json_extract(p.record, $path) IS NOT NULL
            ORDER BY p.account_id
            """;
        cmd.Parameters.AddWithValue("$path", "$.RelicDungeonBest.\"" + rankingID.ToString(CultureInfo.InvariantCulture) + "\"");
        var ranked = new List<(string, JsonObject)>();
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
            ranked.Add((reader.GetString(0), HotRecord(reader, 1, 2, 3)));
        return ranked;
    }
}
