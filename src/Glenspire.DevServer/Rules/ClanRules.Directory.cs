using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis;

namespace Glenspire.DevServer.Rules;

public sealed partial class ClanRules
{
    /// <summary>The shortest and the longest clan name, in characters.</summary>
    public const int MinNameLength = 2, MaxNameLength = 16;

    /// <summary>The longest clan description, in characters.</summary>
    public const int MaxDescLength = 200;

    /// <summary>The letters of a join code: the Latin capitals and the digits 1 to 9 (no 0, which reads as O).</summary>
    public const string CodeLetters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ123456789";

    /// <summary>The length of a new clan's join code.</summary>
    public const int CodeLength = 6;

    /// <summary>The role of a clan's founder, the one role that always stays held.</summary>
    public const string MasterRole = "Master";

    /// <summary>The role of a player who joins.</summary>
    public const string MemberRole = "Member";

    private readonly Dictionary<string, HashSet<string>> _roles = new(StringComparer.Ordinal);
    private readonly List<(double Require, double Bonus, bool Max)> _levels = [];
    private readonly Dictionary<string, List<(double Level, double Value)>> _artifactBonus = new(StringComparer.Ordinal);
    private readonly HashSet<string> _backgrounds = new(StringComparer.Ordinal);
    private readonly HashSet<string> _icons = new(StringComparer.Ordinal);
    private readonly HashSet<string> _languages = new(StringComparer.Ordinal);

    /// <summary>The gems a new clan costs (global "ClanCreateCost").</summary>
    public double CreateCost { get; private set; }

    /// <summary>The best stage a player needs to found or join any clan, and the lowest a clan may ask (global "ClanLimitMaxClearStage").</summary>
    public double LowestStage { get; private set; }

    /// <summary>The highest stage a clan may ask (global "MaxStage").</summary>
    public double MaxStage { get; private set; }

    /// <summary>The raid keys a player holds on entering a first clan (global "ClanRaidKeyMax").</summary>
    public double RaidKeyMax { get; private set; }

    /// <summary>Most global chat messages one player sends in <see cref="ChatCheckPeriod"/> (global "ChatBlockCheckCount", 3 when missing).</summary>
    public int ChatCheckCount { get; private set; }

    /// <summary>The window of <see cref="ChatCheckCount"/>, in seconds (global "ChatBlockCheckPeriod", 10 when missing).</summary>
    public double ChatCheckPeriod { get; private set; }

    /// <summary>Whether the id is one of the data's "Languages".</summary>
    public bool IsLanguage(string id) => _languages.Contains(id);

    /// <summary>The role ids of "ClanRoles".</summary>
    public IReadOnlyCollection<string> Roles => _roles.Keys;

    /// <summary>Whether a member of <paramref name="role"/> may give a member <paramref name="target"/> ("Settable" + target).</summary>
    public bool Settable(string role, string target) => Permitted(role, "Settable" + target);

    /// <summary>Whether a member of <paramref name="role"/> may remove a member of <paramref name="target"/> ("Kickable" + target).</summary>
    public bool Kickable(string role, string target) => Permitted(role, "Kickable" + target);

    /// <summary>
    /// The member limit of a clan record, as the game counts it: global "ClanMemberBase", the "MemberBonus" of the
    /// level its "ClanPoint" reaches, and the "ClanMemberBonus" rows of "ArtifactLevels" up to each artifact's level.
    /// </summary>
    public int MemberMax(JsonObject clan)
    {
        double max = _memberBase;
        double points = PlayerRecord.Number(clan["ClanPoint"]), total = 0;
        foreach (var (require, bonus, top) in _levels)
        {
            if (top || points < total + require)
            {
                max += bonus;
                break;
            }
            total += require;
        }
        foreach (var (id, artifact) in clan["Artifacts"] as JsonObject ?? [])
        {
            double level = PlayerRecord.Number((artifact as JsonObject)?["Level"]);
            foreach (var (at, value) in _artifactBonus.GetValueOrDefault(id) ?? [])
            {
                if (at > level)
                    break;
                max += value;
            }
        }
        return (int)max;
    }

    /// <summary>
    /// The refusal of a clan's name and description, or null: a name of 2 to 16 characters and a description of at
    /// most 200, neither holding a control character, markup or a direction control (<see cref="ShownText"/>) or a
    /// banned word.
    /// </summary>
    public string? TextRefusal(string name, string desc)
    {
        if (name.Length is < MinNameLength or > MaxNameLength || desc.Length > MaxDescLength)
            return "STR_Clan_NameLength";
        if (name.Any(char.IsControl) || desc.Any(char.IsControl) || ShownText.IsUnsafe(name) || ShownText.IsUnsafe(desc))
            return "STR_ClanChat_BadText";
        if (HasBannedWord(name) || HasBannedWord(desc))
            return "STR_Clan_BannedWord";
        return null;
    }

    /// <summary>Whether the id names a row of "ClanIcons"."Background" (<paramref name="background"/>) or "ClanIcons"."Icon".</summary>
    public bool IsPicture(string id, bool background) => (background ? _backgrounds : _icons).Contains(id);

    /// <summary>A new random join code of <see cref="CodeLength"/> of <see cref="CodeLetters"/>.</summary>
    public static string NewCode() =>
        new(Enumerable.Range(0, CodeLength).Select(_ => CodeLetters[RandomNumberGenerator.GetInt32(CodeLetters.Length)]).ToArray());

    private double _memberBase;

    private bool HasBannedWord(string text) =>
        text.ToUpperInvariant().Split(' ', '\t').Any(_banned.Contains);

    private bool Permitted(string role, string key) => _roles.TryGetValue(role, out var granted) && granted.Contains(key);

    private void ReadDirectory(JsonObject data, JsonObject globals)
    {
        CreateCost = PlayerRecord.Number(globals["ClanCreateCost"]);
        LowestStage = PlayerRecord.Number(globals["ClanLimitMaxClearStage"]);
        MaxStage = globals["MaxStage"] is null ? double.MaxValue : PlayerRecord.Number(globals["MaxStage"]);
        RaidKeyMax = PlayerRecord.Number(globals["ClanRaidKeyMax"]);
        _memberBase = PlayerRecord.Number(globals["ClanMemberBase"]);
        ChatCheckCount = globals["ChatBlockCheckCount"] is null ? 3 : (int)PlayerRecord.Number(globals["ChatBlockCheckCount"]);
        ChatCheckPeriod = globals["ChatBlockCheckPeriod"] is null ? 10 : PlayerRecord.Number(globals["ChatBlockCheckPeriod"]);
        _languages.UnionWith((data["Languages"] as JsonObject ?? []).Select(l => l.Key));
        foreach (var (id, row) in data["ClanRoles"] as JsonObject ?? [])
        {
            var granted = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (key, value) in row as JsonObject ?? [])
            {
                if (PlayerRecord.Flag(value))
                    granted.Add(key);
            }
            _roles[id] = granted;
        }
        foreach (var (_, row) in data["ClanLevel"] as JsonObject ?? [])
        {
            if (row is JsonObject level)
                _levels.Add((PlayerRecord.Number(level["RequirePoint"]), PlayerRecord.Number(level["MemberBonus"]), PlayerRecord.Flag(level["MaxLevel"])));
        }
        foreach (var (id, rows) in data["ArtifactLevels"] as JsonObject ?? [])
        {
            _artifactBonus[id] = (rows as JsonObject ?? []).Select(r => r.Value as JsonObject)
                .Where(r => r is not null && r["Bonus"]?.GetValueKind() == System.Text.Json.JsonValueKind.String && r["Bonus"]!.GetValue<string>() == "ClanMemberBonus")
                .Select(r => (PlayerRecord.Number(r!["Level"]), PlayerRecord.Number(r["Value"]))).ToList();
        }
        var icons = data["ClanIcons"] as JsonObject;
        _backgrounds.UnionWith((icons?["Background"] as JsonObject ?? []).Select(r => r.Key));
        _icons.UnionWith((icons?["Icon"] as JsonObject ?? []).Select(r => r.Key));
    }
}
