using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glenspire.DevServer.Rules;

/// <summary>
/// The server's rules of hero ranks, abilities and promotions, read once from the game's data files (the spaces
/// "RankRequire", "AbilityRequire", "Abilities", "PromotionRequire" and the global values "MaxHeroRank",
/// "MaxPromoteLevel", "MaxRankLevelOld", "BigAbility", "ATKAbilityCostRate"): the medal price of the next rank and of
/// an ability's next level (the client's own prices without account-wide boosts, which this server does not run),
/// the rank that level needs, and the promotion experience a promotion takes. Without data every step is refused.
/// </summary>
public sealed class HeroRules
{
    private readonly JsonObject _data;

    private HeroRules(JsonObject data)
    {
        _data = data;
        var starting = new HashSet<string>(AlwaysHired, StringComparer.Ordinal);
        foreach (var (id, _) in data["CustomSaves"]?[NewAccountSave]?["Heroes"] as JsonObject ?? [])
            starting.Add(id);
        StartingHeroes = starting;
    }

    /// <summary>The heroes every account has hired from its first game: the tapping hero, the Knight and the Archer.</summary>
    private static readonly string[] AlwaysHired = ["Fighter", "Knight", "Archer"];

    /// <summary>The prepared player a new account starts from ("CustomSaves"), whose heroes it has hired.</summary>
    private const string NewAccountSave = "IntroPlay";

    /// <summary>
    /// The heroes every account has hired from its first game: the tapping hero, the Knight, the Archer and the heroes of
    /// the prepared player a new account starts from.
    /// </summary>
    public IReadOnlySet<string> StartingHeroes { get; }

    /// <summary>The rules of the data folder found from the program's folder (none found: rules that refuse everything).</summary>
    public static HeroRules Shipped { get; } = Load(GameDataFolder.Shipped);

    /// <summary>The rules of the data files in a folder (<see cref="GameDataFolder.Merge"/>).</summary>
    public static HeroRules Load(string? dataFolder) => new(GameDataFolder.Merge(dataFolder));

    private JsonNode? Space(string space, string id) => _data[space]?[id];

    private double Global(string id) => Number(Space("GlobalVariable", id));

    private static double Number(JsonNode? node) =>
        node is JsonValue value && value.TryGetValue(out double number) && double.IsFinite(number) ? number : 0;

    private static string Id(double number) => number.ToString(CultureInfo.InvariantCulture);

    /// <summary>The highest rank.</summary>
    public int MaxRank => (int)Global("MaxHeroRank");

    /// <summary>The highest promotion.</summary>
    public int MaxPromote => (int)Global("MaxPromoteLevel");

    /// <summary>The medals of the rank after <paramref name="rank"/>, rounded half to even; 0 when the data has no price.</summary>
    public double RankUpCost(int rank) => Math.Round(Number(Space("RankRequire", Id(rank))), MidpointRounding.ToEven);

    /// <summary>The hero's ability row, or null when the hero has no such ability.</summary>
    public JsonObject? Ability(string heroID, string abilityID) => _data["Abilities"]?[heroID]?[abilityID] as JsonObject;

    /// <summary>The rank that the level after <paramref name="level"/> of an ability needs.</summary>
    public static double RequiredRank(JsonObject ability, int level) =>
        Number(ability["RequireRankBase"]) + level * Number(ability["RequireRankFactor"]);

    /// <summary>The ability's top level.</summary>
    public static int MaxLevel(JsonObject ability) => (int)Number(ability["MaxLevel"]);

    /// <summary>
    /// The medals of the level after <paramref name="level"/>: "AbilityRequire" of the rank it needs times the row's
    /// "CostMultiplier"; a big ability past the old ranks is priced from "RankRequire" of the rank below times
    /// "ATKAbilityCostRate". Rounded half to even.
    /// </summary>
    public double AbilityUpCost(JsonObject ability, int level)
    {
        double r = RequiredRank(ability, level);
        double multiplier = Number(ability["CostMultiplier"]);
        string mainStat = ability["MainStat"]?.GetValueKind() == JsonValueKind.String ? ability["MainStat"]!.GetValue<string>() : "";
        bool big = mainStat.Length > 0 && Space("GlobalVariable", "BigAbility") is JsonObject bigs && bigs.ContainsKey(mainStat);
        if (!big || r <= Global("MaxRankLevelOld"))
            return Math.Round(Number(Space("AbilityRequire", Id(r))) * multiplier, MidpointRounding.ToEven);
        return Math.Round(Number(Space("RankRequire", Id(r - 1))) * multiplier * Global("ATKAbilityCostRate"), MidpointRounding.ToEven);
    }

    /// <summary>The promotion experience a promotion from <paramref name="promote"/> takes; 0 when the data has none.</summary>
    public double PromoteExp(int promote) => Number(Space("PromotionRequire", Id(promote)));
}
