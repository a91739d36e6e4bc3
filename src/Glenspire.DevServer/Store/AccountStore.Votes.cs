using System.Text.Json.Nodes;

namespace Glenspire.DevServer.Store;

public sealed partial class AccountStore
{
    /// <summary>
    /// Every account's vote state of the season event <paramref name="season"/> (a data id): the objects holding its
    /// "Vote" (votes by candidate), "PeriodStart" and "PeriodVote" (the votes of that aggregation period), in account order.
    /// </summary>
    public List<JsonObject> SeasonVotes(string season)
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = """
            SELECT json_extract(p.record, $path), p.account_id FROM players p
            WHERE json_extract(p.record, $path) IS NOT NULL ORDER BY p.account_id
            """;
        // The id is a quoted member name of the JSON path, never part of the statement.
        cmd.Parameters.AddWithValue("$path", "$.SeasonEvent.\"" + season.Replace("\"", "", StringComparison.Ordinal) + "\"");
        var votes = new List<JsonObject>();
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0))
                continue;
            var entry = ParseObject(reader.GetString(0), reader.GetInt64(1), "season vote");
            if (entry["Vote"] is JsonObject)
                votes.Add(entry);
        }
        return votes;
    }
}
