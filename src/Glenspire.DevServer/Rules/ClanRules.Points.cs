using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis;

namespace Glenspire.DevServer.Rules;

public sealed partial class ClanRules
{
    private JsonObject _clanExp = [];

    /// <summary>The lowest clear stage whose prestige earns clan points (global "ClanPointMinStage").</summary>
    public double PointMinStage { get; private set; }

    /// <summary>
    /// Whether clan points and coins can be earned at <paramref name="now"/>: the running season is in its play part,
    /// (the whole season units since "ClanRaidInitTime", remainder by the season length) below the play length.
    /// </summary>
    public bool CanEarn(DateTimeOffset now)
    {
        var utc = now.UtcDateTime;
        var reference = InMinutes ? utc.AddSeconds(-utc.Second) : utc.Date;
        var span = reference - DateTime.FromOADate(Init);
        double elapsed = InMinutes ? span.TotalMinutes : span.TotalDays;
        return (long)Math.Truncate(elapsed) % Total < Play;
    }

    /// <summary>
    /// The clan points a clear stage is worth: the "Point" of each "ClanExp" row in key order up to the first whose
    /// "RequireStage" is above the stage.
    /// </summary>
    public double PointsByStage(double stage)
    {
        double sum = 0;
        foreach (var (_, node) in _clanExp)
        {
            if (node is not JsonObject row)
                continue;
            if (PlayerRecord.Number(row["RequireStage"]) > stage)
                break;
            sum = Math.Truncate(sum + PlayerRecord.Number(row["Point"]));
        }
        return sum;
    }

    /// <summary>
    /// The clan points a prestige from <paramref name="clearStage"/> earns: none outside the season's play part or
    /// below "ClanPointMinStage", else <see cref="PointsByStage"/>.
    /// </summary>
    public double PrestigePoints(double clearStage, DateTimeOffset now) =>
        !CanEarn(now) || clearStage < PointMinStage ? 0 : PointsByStage(clearStage);

    private void ReadPoints(JsonObject data, JsonObject globals)
    {
        _clanExp = data["ClanExp"] as JsonObject ?? [];
        PointMinStage = PlayerRecord.Number(globals["ClanPointMinStage"]);
    }
}
