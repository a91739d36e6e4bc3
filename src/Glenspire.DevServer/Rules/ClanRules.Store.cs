using System.Globalization;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis;

namespace Glenspire.DevServer.Rules;

public sealed partial class ClanRules
{
    private JsonObject _store = [];
    private JsonObject _traits = [];
    private JsonObject _traitCustom = [];
    private JsonObject _contribute = [];
    private JsonObject _boxes = [];
    private JsonObject _tactics = [];
    private readonly Dictionary<string, JsonObject> _questSpaces = new(StringComparer.Ordinal);

    /// <summary>The gems a new clan name and pictures cost (global "ClanTitleEditCost").</summary>
    public double TitleEditCost { get; private set; }

    /// <summary>The lowest auto-kick value a clan may set (global "ClanAutoKickMin").</summary>
    public double AutoKickMin { get; private set; }

    /// <summary>The highest auto-kick value a clan may set (global "ClanAutoKickMax").</summary>
    public double AutoKickMax { get; private set; }

    /// <summary>The auto-kick days of a clan that set none (global "ClanAutoKickDefault").</summary>
    public double AutoKickDefault { get; private set; }

    /// <summary>The clan coins one season point pays into the coin box (global "ClanCoinsPerClanPoints").</summary>
    public double CoinsPerClanPoint { get; private set; }

    private double _resetBase, _resetPerPoint, _resetMax;

    /// <summary>The "ClanStore" row of the item, or null.</summary>
    public JsonObject? StoreRow(string id) => _store[id] as JsonObject;

    /// <summary>Whether a member of the role may edit the clan's settings ("Editable").</summary>
    public bool Editable(string role) => Permitted(role, "Editable");

    /// <summary>Whether a member of the role may change the clan's name and pictures ("TitleEditable").</summary>
    public bool TitleEditable(string role) => Permitted(role, "TitleEditable");

    /// <summary>Whether a word of the text (split at blanks and tabs) is banned, letter case aside.</summary>
    public bool HasBanned(string text) => HasBannedWord(text);

    /// <summary>The rows of "ClanStore" in data order.</summary>
    public IEnumerable<(string Id, JsonObject Row)> StoreRows()
    {
        foreach (var (id, node) in _store)
        {
            if (node is JsonObject row)
                yield return (id, row);
        }
    }

    /// <summary>The "ClanCoinTrait" row of the trait (its manor is the text before the first "_"), or null.</summary>
    public JsonObject? TraitRow(string id) => (_traits[ManorOf(id)] as JsonObject)?[id] as JsonObject;

    /// <summary>The id of the manor's key trait, or null.</summary>
    public string? KeyTrait(string manor) =>
        (_traits[manor] as JsonObject ?? []).FirstOrDefault(t => PlayerRecord.Flag((t.Value as JsonObject)?["KeyTrait"])).Key;

    /// <summary>
    /// The "RaidTactics" row of a tactic the running season's quests reward ("RewardType" "RaidTactics"), or null for
    /// any other: only those are sold in the tactics store.
    /// </summary>
    public JsonObject? SoldTactic(string id, DateTimeOffset now)
    {
        foreach (var (_, node) in QuestSpace(QuestSeason(now)))
        {
            if (node is JsonObject quest && Text(quest["RewardType"]) == "RaidTactics" && Text(quest["RewardDetail"]) == id)
                return _tactics[id] as JsonObject;
        }
        return null;
    }

    /// <summary>The "ClanContributeRewards" row of the reward, or null.</summary>
    public JsonObject? ContributeReward(string id) => _contribute[id] as JsonObject;

    /// <summary>The rows of a season's clan quest space ("ClanQuest001" to "ClanQuest004"), empty for another name.</summary>
    public JsonObject QuestSpace(string season) => _questSpaces.GetValueOrDefault(season) ?? [];

    /// <summary>The manor of a trait id: the text before its first "_".</summary>
    public static string ManorOf(string traitID)
    {
        int cut = traitID.IndexOf('_', StringComparison.Ordinal);
        return cut < 0 ? traitID : traitID[..cut];
    }

    /// <summary>
    /// The clan coins of a trait's next level from <paramref name="level"/>: "BaseCost" × the "Value" of
    /// "ClanCoinTraitCustom".&lt;level + 1&gt; for "Custom", "BaseCost" × (level + 1) for "Add", else "BaseCost".
    /// </summary>
    public double UpgradeCost(JsonObject trait, double level)
    {
        double baseCost = Math.Truncate(PlayerRecord.Number(trait["BaseCost"]));
        int next = (int)level + 1;
        return Text(trait["CostType"]) switch
        {
            "Custom" => Math.Truncate(baseCost * PlayerRecord.Number((_traitCustom[Key(next)] as JsonObject)?["Value"])),
            "Add" => Math.Truncate(baseCost * next),
            _ => baseCost,
        };
    }

    /// <summary>
    /// The clan coins the trait levels cost: per trait at level L, "BaseCost" × the "Sum" of "ClanCoinTraitCustom".L
    /// for "Custom", "BaseCost" × L × (L + 1) / 2 for "Add", nothing for other types.
    /// </summary>
    public double SpentCoins(JsonObject traits)
    {
        double sum = 0;
        foreach (var (id, level) in traits)
        {
            if (TraitRow(id) is not { } row)
                continue;
            double l = PlayerRecord.Number(level), baseCost = PlayerRecord.Number(row["BaseCost"]);
            double cost = Text(row["CostType"]) switch
            {
                "Custom" => baseCost * PlayerRecord.Number((_traitCustom[Key((int)l)] as JsonObject)?["Sum"]),
                "Add" => baseCost * l * (l + 1) * 0.5,
                _ => 0,
            };
            sum = Math.Truncate(sum + cost);
        }
        return sum;
    }

    /// <summary>The gem price of a reset: min("ClanCoinTraitResetMax", spent coins × "...PerPoint" + "...Base"), truncated.</summary>
    public double ResetCost(JsonObject traits) => Math.Truncate(Math.Min(_resetMax, SpentCoins(traits) * _resetPerPoint + _resetBase));

    /// <summary>
    /// What the coin box pays a member: floor(the member's season points / "ClanCoinsPerClanPoints") (0 when that is
    /// 0) plus the "ClanCoin" of the box the clan's "WeeklyClanPoint" reached on the "ClanBox" ladder.
    /// </summary>
    public double BoxCoins(JsonObject clan, double memberPoints)
    {
        double personal = CoinsPerClanPoint == 0 ? 0 : Math.Floor(memberPoints / CoinsPerClanPoint);
        double points = PlayerRecord.Number(clan["WeeklyClanPoint"]), total = 0, box = 0;
        foreach (var (_, node) in _boxes)
        {
            if (node is not JsonObject row)
                continue;
            double require = PlayerRecord.Number(row["RequirePoint"]);
            box = PlayerRecord.Number(row["ClanCoin"]);
            if (PlayerRecord.Flag(row["MaxLevel"]) || points < total + require)
                break;
            total += require;
        }
        return personal + Math.Floor(box);
    }

    /// <summary>The running season's clan quest space: "ClanQuest" and the season's number 1 to 4 in three digits.</summary>
    public string QuestSeason(DateTimeOffset now)
    {
        var utc = now.UtcDateTime;
        var reference = InMinutes ? utc.AddSeconds(-utc.Second) : utc.Date;
        var span = reference - DateTime.FromOADate(Init);
        double elapsed = InMinutes ? span.TotalMinutes : span.TotalDays;
        double turns = Math.Floor(elapsed / Total);
        double number = (turns % 4) + 1;
        return "ClanQuest" + number.ToString("000.##", CultureInfo.InvariantCulture);
    }

    private void ReadStore(JsonObject data, JsonObject globals)
    {
        _store = data["ClanStore"] as JsonObject ?? [];
        _traits = data["ClanCoinTrait"] as JsonObject ?? [];
        _traitCustom = data["ClanCoinTraitCustom"] as JsonObject ?? [];
        _contribute = data["ClanContributeRewards"] as JsonObject ?? [];
        _boxes = data["ClanBox"] as JsonObject ?? [];
        _tactics = data["RaidTactics"] as JsonObject ?? [];
        foreach (var (id, node) in data)
        {
            if (id.StartsWith("ClanQuest", StringComparison.Ordinal) && node is JsonObject space)
                _questSpaces[id] = space;
        }
        TitleEditCost = PlayerRecord.Number(globals["ClanTitleEditCost"]);
        AutoKickMin = PlayerRecord.Number(globals["ClanAutoKickMin"]);
        AutoKickMax = PlayerRecord.Number(globals["ClanAutoKickMax"]);
        AutoKickDefault = PlayerRecord.Number(globals["ClanAutoKickDefault"]);
        CoinsPerClanPoint = PlayerRecord.Number(globals["ClanCoinsPerClanPoints"]);
        _resetBase = PlayerRecord.Number(globals["ClanCoinTraitResetBase"]);
        _resetPerPoint = PlayerRecord.Number(globals["ClanCoinTraitResetPerPoint"]);
        _resetMax = PlayerRecord.Number(globals["ClanCoinTraitResetMax"]);
    }

    private static string Key(int number) => number.ToString(CultureInfo.InvariantCulture);

    private static string Text(JsonNode? node) => node is JsonValue value && value.TryGetValue(out string? text) ? text : "";
}
