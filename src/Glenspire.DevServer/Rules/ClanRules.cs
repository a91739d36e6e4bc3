using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis;

namespace Glenspire.DevServer.Rules;

/// <summary>
/// The clan rules this server answers from, read from the game's data files: the weekly season clock (global values
/// "ClanRaidInitTime", "ClanSeasonTotalTime", "ClanSeasonPlayTime", "ClanSeasonCalcTime", "ClanSeasonTest", the same
/// clock and the same fallbacks 7, 5 and 60 as the client), the banned words of "BannedID" and the longest chat text.
/// </summary>
public sealed partial class ClanRules
{
    /// <summary>The longest chat text, in characters.</summary>
    public const int MaxChatLength = 200;

    private readonly HashSet<string> _banned = new(StringComparer.Ordinal);

    private ClanRules(JsonObject data)
    {
        var globals = data["GlobalVariable"] as JsonObject ?? [];
        Init = PlayerRecord.Number(globals["ClanRaidInitTime"]);
        double total = PlayerRecord.Number(globals["ClanSeasonTotalTime"]);
        Total = total >= 1 && total == Math.Floor(total) ? (long)total : 7;
        Play = PlayerRecord.Number(globals["ClanSeasonPlayTime"]) is var play and >= 0 && globals["ClanSeasonPlayTime"] is not null ? play : 5;
        Calc = PlayerRecord.Number(globals["ClanSeasonCalcTime"]) is var calc and >= 0 && globals["ClanSeasonCalcTime"] is not null ? calc : 60;
        InMinutes = globals["ClanSeasonTest"] is JsonValue test && test.TryGetValue(out string? text) && text == "true";
        foreach (var (_, id) in data["BannedID"] as JsonObject ?? [])
        {
            if (id is JsonValue bare)
                Ban(bare);
            else if (id is JsonObject row && row["Text"] is JsonValue word)
                Ban(word);
            else if (id is JsonObject entries)
            {
                foreach (var (_, entry) in entries)
                    Ban((entry as JsonObject)?["Text"]);
            }
        }
        ReadDirectory(data, globals);
        ReadStore(data, globals);
        ReadPoints(data, globals);
    }

    /// <summary>The rules of the shipped data.</summary>
    public static ClanRules Shipped { get; } = Load(GameDataFolder.Shipped);

    /// <summary>The rules of the data files in a folder.</summary>
    public static ClanRules Load(string? dataFolder) => new(GameDataFolder.Merge(dataFolder));

    /// <summary>KV date of the first season's start.</summary>
    public double Init { get; }

    /// <summary>Season length in units.</summary>
    public long Total { get; }

    /// <summary>Play part in units.</summary>
    public double Play { get; }

    /// <summary>Calculation window in minutes.</summary>
    public double Calc { get; }

    /// <summary>Whether the units are minutes.</summary>
    public bool InMinutes { get; }

    /// <summary>
    /// When the coin box of the running season can be claimed: the end of its calculation window (season start + play
    /// part + count), as a KV date.
    /// </summary>
    public double NextRewardTime(DateTimeOffset now)
    {
        var start = DateTime.FromOADate(SeasonStart(now));
        var end = (InMinutes ? start.AddMinutes(Play) : start.AddDays(Play)).AddMinutes(Calc);
        return end.ToOADate();
    }

    /// <summary>The next season's <see cref="NextRewardTime"/>: one season length later, as a KV date.</summary>
    public double FollowingRewardTime(DateTimeOffset now) => NextRewardTime(now) + (InMinutes ? Total / 1440.0 : Total);

    /// <summary>The start of the running season, as a KV date.</summary>
    public double SeasonStart(DateTimeOffset now)
    {
        var utc = now.UtcDateTime;
        var reference = InMinutes ? utc.AddSeconds(-utc.Second) : utc.Date;
        var span = reference - DateTime.FromOADate(Init);
        double elapsed = InMinutes ? span.TotalMinutes : span.TotalDays;
        double back = (long)Math.Truncate(-elapsed) % Total;
        return (InMinutes ? reference.AddMinutes(back) : reference.AddDays(back)).ToOADate();
    }

    /// <summary>
    /// The refusal of a chat text, or null when it may be sent: empty, too long, a control character, markup or a
    /// direction control (<see cref="ShownText"/>), a banned word.
    /// </summary>
    public string? ChatRefusal(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return "STR_ClanChat_Empty";
        if (text.Length > MaxChatLength)
            return "STR_ClanChat_TooLong";
        if (text.Any(char.IsControl) || ShownText.IsUnsafe(text))
            return "STR_ClanChat_BadText";
        foreach (var word in text.ToUpperInvariant().Split(' ', '\t'))
        {
            if (_banned.Contains(word))
                return "STR_ClanChat_BannedWord";
        }
        return null;
    }

    private void Ban(JsonNode? word)
    {
        if (word is JsonValue value && value.TryGetValue(out string? text) && text.Length > 0)
            _banned.Add(text.ToUpperInvariant());
    }
}
