using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis;

namespace Glenspire.DevServer.Rules;

/// <summary>
/// The clan raid rules this server answers from, read from the game's data files: the season clock of
/// <see cref="ClanRules"/> (season start, end of the play part, end of the ranking window, next season), the boss's
/// full HP by level (the same terms and bands as the client), the run's hold on the clan's raid, and the ranking
/// reward rows ("ClanRankingRewards") with the members' tiers.
/// </summary>
public sealed partial class RaidRules
{
    private readonly JsonObject _globals;
    private readonly List<(string Id, JsonObject Row)> _rewards = [];
    private readonly JsonObject _tactics;
    private readonly JsonObject _drops;
    private readonly JsonObject _data;

    private RaidRules(JsonObject data, ClanRules clock)
    {
        Clock = clock;
        _globals = data["GlobalVariable"] as JsonObject ?? [];
        _tactics = data["RaidTactics"] as JsonObject ?? [];
        _drops = data["RaidDrops"] as JsonObject ?? [];
        _data = data;
        foreach (var (id, row) in data["ClanRankingRewards"] as JsonObject ?? [])
        {
            if (row is JsonObject r)
                _rewards.Add((id, r));
        }
    }

    /// <summary>The rules of the shipped data.</summary>
    public static RaidRules Shipped { get; } = new(GameDataFolder.Merge(GameDataFolder.Shipped), ClanRules.Shipped);

    /// <summary>The rules of the data files in a folder.</summary>
    public static RaidRules Load(string? dataFolder) => new(GameDataFolder.Merge(dataFolder), ClanRules.Load(dataFolder));

    /// <summary>The clan season clock.</summary>
    public ClanRules Clock { get; }

    /// <summary>The "RaidTactics" row of a tactic, or null.</summary>
    public JsonObject? TacticRow(string id) => _tactics[id] as JsonObject;

    /// <summary>A global value as a number, 0 when absent.</summary>
    public double Global(string id) => PlayerRecord.Number(_globals[id]);

    /// <summary>The start of the season running at <paramref name="now"/>, as a UTC time.</summary>
    public DateTime SeasonStart(DateTimeOffset now)
    {
        var utc = now.UtcDateTime;
        var reference = Clock.InMinutes ? utc.AddSeconds(-utc.Second).AddMilliseconds(-utc.Millisecond) : utc.Date;
        var span = reference - DateTime.FromOADate(Clock.Init);
        double elapsed = Clock.InMinutes ? Math.Floor(span.TotalMinutes) : Math.Floor(span.TotalDays);
        double into = ((elapsed % Clock.Total) + Clock.Total) % Clock.Total;
        return Clock.InMinutes ? reference.AddMinutes(-into) : reference.AddDays(-into);
    }

    private DateTime Units(DateTime at, double units) => Clock.InMinutes ? at.AddMinutes(units) : at.AddDays(units);

    /// <summary>The end of the season's play part.</summary>
    public DateTime PlayEnd(DateTime seasonStart) => Units(seasonStart, Clock.Play);

    /// <summary>The end of the season's ranking window (the play part plus the calculation minutes).</summary>
    public DateTime CalculateEnd(DateTime seasonStart) => PlayEnd(seasonStart).AddMinutes(Clock.Calc);

    /// <summary>The start of the next season.</summary>
    public DateTime NextSeason(DateTime seasonStart) => Units(seasonStart, Clock.Total);

    /// <summary>Whether a raid can be played now: the season is in its play part.</summary>
    public bool CanPlay(DateTimeOffset now) => now.UtcDateTime < PlayEnd(SeasonStart(now));

    /// <summary>Seconds a started run holds the clan's raid: "ClanRaidLimitTime" plus "ClanRaidWaitTime".</summary>
    public double RunHold => Global("ClanRaidLimitTime") + Global("ClanRaidWaitTime");

    /// <summary>The boss's full HP at a level (the client's rule: a linear part with jumps, then two powers).</summary>
    public double MaxHP(int level)
    {
        double n = Global("NormalToHugeNumber") is var h && h > 0 ? h : 1;
        double c1 = Global("ClanRaidBossHPChangeLevel");
        double c2 = Global("ClanRaidBossHPChangeLevel2");
        if (level > c1 + 1 && level > c2 + 1)
            return n * Linear(c1) * Math.Pow(Global("RaidHPPower"), c2 - c1) * Math.Pow(Global("RaidHPPower2"), level - c2 - 1);
        if (level > c1 + 1)
            return n * Linear(c1) * Math.Pow(Global("RaidHPPower"), level - c1 - 1);
        return n * Linear(level - 1);
    }

    private double Linear(double k) =>
        Global("ClanRaidBossHPBase") + (Global("ClanRaidBossHPAdd") * k)
        + Jump(k, "ClanRaidBossHPAddJump", "ClanRaidBossHPAddJumpTerm")
        + Jump(k, "ClanRaidBossHPAddJump2", "ClanRaidBossHPAddJump2Term");

    private double Jump(double k, string jump, string term)
    {
        double t = Global(term);
        return t > 0 ? Global(jump) * Math.Floor(k / t) : 0;
    }

    /// <summary>
    /// The first reward row, in data order, that a clan of rank <paramref name="rank"/> among <paramref name="clans"/>
    /// earns ("Ranking": rank not above it; only "Percentage": rank / clans × 100 not above it); null when none.
    /// </summary>
    public JsonObject? RewardRow(int rank, int clans)
    {
        double share = clans == 0 ? double.PositiveInfinity : rank / (double)clans * 100;
        foreach (var (_, row) in _rewards)
        {
            if (row["Ranking"] is not null)
            {
                if (rank <= PlayerRecord.Number(row["Ranking"]))
                    return row;
            }
            else if (row["Percentage"] is not null && share <= PlayerRecord.Number(row["Percentage"]))
            {
                return row;
            }
        }
        return null;
    }

    /// <summary>
    /// A clan's raid progress of the season <paramref name="seasonStart"/> as one number: the boss level reached, plus
    /// the share of that level's HP already dealt; 0 for a raid record of another season or none.
    /// </summary>
    public double RaidPoint(JsonObject? raid, DateTime seasonStart)
    {
        if (raid is null || PlayerRecord.Number(raid["Season"]) != seasonStart.ToOADate())
            return 0;
        int level = Math.Max(1, (int)PlayerRecord.Number(raid["Level"]));
        double full = MaxHP(level);
        double left = PlayerRecord.Number(raid["BossHP"]);
        double dealt = full > 0 && double.IsFinite(left) ? Math.Clamp(1 - (left / full), 0, 0.999999) : 0;
        return level + dealt;
    }

    /// <summary>A member's reward tier from its damage rank in the clan: 1 up to 10, 2 up to 20, else 3.</summary>
    public static int Tier(int rank) => rank <= 10 ? 1 : rank <= 20 ? 2 : 3;
}
