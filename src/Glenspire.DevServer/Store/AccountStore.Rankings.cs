using System.Text.Json.Nodes;

namespace Glenspire.DevServer.Store;

public sealed partial class AccountStore
{
    /// <summary>
    /// The hot records (without their blocks) of the players who joined <paramref name="league"/> for the ranking
    /// period ending at <paramref name="endTime"/> (a KV date), with their player codes, in account order.
    /// </summary>
    public List<(string PlayerCode, JsonObject Record)> LeagueMembers(string league, double endTime)
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = """
            SELECT a.player_code, p.record, p.account_id FROM players p JOIN accounts a ON a.id = p.account_id
            WHERE json_extract(p.record, '$.League') = $league AND json_extract(p.record, '$.RankingEndTime') = $end
            ORDER BY p.account_id
            """;
        cmd.Parameters.AddWithValue("$league", league);
        cmd.Parameters.AddWithValue("$end", endTime);
        var members = new List<(string, JsonObject)>();
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
            members.Add((reader.GetString(0), ParseObject(reader.GetString(1), reader.GetInt64(2), "player record")));
        return members;
    }
}
