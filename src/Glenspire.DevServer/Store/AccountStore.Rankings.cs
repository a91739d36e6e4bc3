using System.Text.Json.Nodes;

namespace Glenspire.DevServer.Store;

public sealed partial class AccountStore
{
    /// <summary>
    /// The hot records (without their blocks) of the players who joined <paramref name="league"/> for the ranking
    /// period ending at <paramref name="endTime"/> (a KV date), with their accounts and player codes, in rank order:
    /// the period's highest clear stage ("LeagueClearStage") from the highest, on a tie who reached it first
    /// ("LeagueUpdateTime"), then account order.
    /// </summary>
    public List<(long AccountId, string PlayerCode, JsonObject Record)> LeagueStandings(string league, double endTime)
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = """
            SELECT a.player_code, p.record, p.account_id, g.record FROM players p JOIN accounts a ON a.id = p.account_id
            LEFT JOIN player_progress g ON g.account_id = p.account_id
            WHERE json_extract(p.record, '$.League') = $league AND json_extract(p.record, '$.RankingEndTime') = $end
            ORDER BY COALESCE(json_extract(p.record, '$.LeagueClearStage'), 0) DESC,
                COALESCE(json_extract(p.record, '$.LeagueUpdateTime'), 0), p.account_id
            """;
        cmd.Parameters.AddWithValue("$league", league);
        cmd.Parameters.AddWithValue("$end", endTime);
        var members = new List<(long, string, JsonObject)>();
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
            members.Add((reader.GetInt64(2), reader.GetString(0), HotRecord(reader, 1, 2, 3)));
        return members;
    }

    /// <summary>
    /// The league periods that ended by <paramref name="now"/> (a KV date) with players whose rewards were not sent
    /// yet (their "LeaguePaidEndTime" is not the period's end), at most <paramref name="most"/>, the oldest first.
    /// </summary>
    public List<(string League, double EndTime)> UnpaidLeaguePeriods(double now, int most)
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = """
            SELECT DISTINCT json_extract(record, '$.League') AS league, json_extract(record, '$.RankingEndTime') AS ended FROM players
            WHERE ended <= $now AND league IS NOT NULL AND COALESCE(json_extract(record, '$.LeaguePaidEndTime'), 0) <> ended
            ORDER BY ended LIMIT $most
            """;
        cmd.Parameters.AddWithValue("$now", now);
        cmd.Parameters.AddWithValue("$most", most);
        var periods = new List<(string, double)>();
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            if (reader.GetValue(0) is string league && reader.GetValue(1) is double or long)
                periods.Add((league, Convert.ToDouble(reader.GetValue(1), System.Globalization.CultureInfo.InvariantCulture)));
        }
        return periods;
    }

    /// <summary>
    /// Changes the records of several accounts in one write transaction, each as <see cref="ChangePlayer{T}"/> does
    /// (an account without a record is passed over); the work is one read and at most one write per account.
    /// </summary>
    public void ChangePlayers(IEnumerable<long> accountIds, DateTimeOffset now, Action<long, JsonObject> change)
    {
        using var db = Open();
        using var gate = EnterWrite();
        using var tx = db.BeginTransaction(deferred: false);
        var changed = new List<long>();
        foreach (var accountId in accountIds)
        {
            if (ReadRecord(db, accountId) is not { } stored)
                continue;
            change(accountId, stored.Record);
            WriteRecord(db, accountId, stored.Record, stored, now);
            changed.Add(accountId);
        }
        tx.Commit();
        foreach (var accountId in changed)
            ForgetRecord(accountId);
    }
}
