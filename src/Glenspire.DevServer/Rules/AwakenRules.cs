using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glenspire.DevServer.Rules;

/// <summary>
/// The server's rules of awakening, read once from the game's data files: the gem and stone prices of an awakening
/// (global "AwakenGem" and "AwakenStone" followed by the hero's "BasePromote"), the stone price of the n-th awaken
/// ability ("AwakenAbilAddCost"), of an ability's next level (the row's "CostMultiplier", "CostBase", "CostMul" and
/// global "AwakenAbilityPow"), the gem price of a refund ("AwakenAbilRefundCost") and of an extra slot
/// ("AwakenSlotAddCost"), the page price (global "AddAwakenPagePrice"), the stones hero scrolls exchange for (global
/// "ScrollToAwakenStone" followed by the grade), the hero's packs ("AwakenSets") and the draw weights
/// ("AwakenRatio"). A price the data lacks reads 0, which the APIs refuse.
/// </summary>
public sealed class AwakenRules
{
    private readonly JsonObject _data;

    private AwakenRules(JsonObject data) => _data = data;

    /// <summary>The rules of the data folder found from the program's folder.</summary>
    public static AwakenRules Shipped { get; } = Load(GameDataFolder.Shipped);

    /// <summary>The rules of the data files in a folder (<see cref="GameDataFolder.Merge"/>).</summary>
    public static AwakenRules Load(string? dataFolder) => new(GameDataFolder.Merge(dataFolder));

    private JsonNode? Space(string space, string id) => _data[space]?[id];

    /// <summary>A global value as a number (0 when absent).</summary>
    public double Global(string id) => Number(Space("GlobalVariable", id));

    private static double Number(JsonNode? node) =>
        node is JsonValue value && value.TryGetValue(out double number) && double.IsFinite(number) ? number : 0;

    private static string Id(double number) => number.ToString(CultureInfo.InvariantCulture);

    /// <summary>The hero's data row, or null for a hero the data does not know.</summary>
    public JsonObject? Hero(string heroID) => Space("Heroes", heroID) as JsonObject;

    /// <summary>The hero's grade ("BasePromote").</summary>
    public string Grade(string heroID) => Id(Number(Hero(heroID)?["BasePromote"]));

    /// <summary>The hero's attack type ("ATKType": "Melee", "Ranged" or "Magic"); empty when the data has none.</summary>
    public string AttackType(string heroID) =>
        Hero(heroID)?["ATKType"] is JsonValue v && v.TryGetValue(out string? type) ? type : "";

    /// <summary>The gems of an awakening.</summary>
    public double AwakenGem(string heroID) => Global("AwakenGem" + Grade(heroID));

    /// <summary>The stones of an awakening.</summary>
    public double AwakenStone(string heroID) => Global("AwakenStone" + Grade(heroID));

    /// <summary>The stones of the ability bought into slot <paramref name="slot"/> (1 for the first).</summary>
    public double AbilityAddCost(string heroID, int slot) => Number(Space("AwakenAbilAddCost", Grade(heroID))?[Id(slot)]?["Cost"]);

    /// <summary>The gems of refunding an ability while <paramref name="owned"/> abilities are on the page.</summary>
    public double RefundCost(string heroID, int owned) => Number(Space("AwakenAbilRefundCost", Grade(heroID))?[Id(owned)]?["Cost"]);

    /// <summary>The gems of one more slot.</summary>
    public double SlotAddCost(string heroID) => Number(Space("AwakenSlotAddCost", Grade(heroID))?["Cost"]);

    /// <summary>The awaken ability's data row, or null.</summary>
    public JsonObject? Ability(string abilityID) => Space("AwakenAbils", abilityID) as JsonObject;

    /// <summary>The ability's top level (its row's "MaxLevel", at least 1).</summary>
    public int MaxLevel(string abilityID) => Math.Max(1, (int)Number(Ability(abilityID)?["MaxLevel"]));

    /// <summary>The stones of an ability's level after <paramref name="level"/>: floor("CostMultiplier" × pow^("CostBase" + "CostMul" × level)).</summary>
    public double LevelUpCost(string abilityID, int level)
    {
        var row = Ability(abilityID);
        return Math.Floor(Number(row?["CostMultiplier"])
            * Math.Pow(Global("AwakenAbilityPow"), Number(row?["CostBase"]) + Number(row?["CostMul"]) * level));
    }

    /// <summary>
    /// The pack a draw names: the "AwakenSets" row of that id when its id contains the hero id, or, for a pack id equal
    /// to the hero id, the hero's only pack (the id the client sends for a hero with one pack). Null otherwise.
    /// </summary>
    public (string Id, JsonObject Row)? Pack(string heroID, string packID)
    {
        if (heroID.Length == 0 || _data["AwakenSets"] is not JsonObject sets)
            return null;
        if (sets[packID] is JsonObject named && packID.Contains(heroID, StringComparison.Ordinal))
            return (packID, named);
        if (packID != heroID)
            return null;
        var own = sets.Where(s => s.Key.Contains(heroID, StringComparison.Ordinal) && s.Value is JsonObject).ToList();
        return own.Count == 1 ? (own[0].Key, (JsonObject)own[0].Value!) : null;
    }

    /// <summary>
    /// The draw weight of an ability of a pack: its "AwakenRatio" "Ratio", a text (or number) read with the invariant
    /// culture; absent, unparseable, negative or not finite counts 0.
    /// </summary>
    public double Ratio(string packID, string abilityID)
    {
        var node = Space("AwakenRatio", packID)?[abilityID]?["Ratio"];
        double ratio = node switch
        {
            JsonValue v when v.GetValueKind() == JsonValueKind.Number => Number(v),
            JsonValue v when v.TryGetValue(out string? text)
                && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double parsed) => parsed,
            _ => 0,
        };
        return double.IsFinite(ratio) && ratio > 0 ? ratio : 0;
    }

    /// <summary>The costume-store row of <paramref name="id"/>, or null.</summary>
    public JsonObject? CostumeStoreRow(string id) => Space("CostumeStore", id) as JsonObject;

    /// <summary>Whether the hero's data names a costume of that key.</summary>
    public bool HasCostume(string heroID, string key) => Space("Costumes", heroID)?[key] is JsonObject;

    /// <summary>Whether an ability's row keeps another one out: the same special "Type" (both set), or a "BlockStat" naming its "StatType".</summary>
    public bool Blocks(string ownedID, string targetID)
    {
        if (ownedID == targetID || Ability(ownedID) is not { } owned || Ability(targetID) is not { } target)
            return false;
        string Text(JsonObject row, string key) => row[key] is JsonValue v && v.TryGetValue(out string? s) ? s : "";
        string type = Text(owned, "Type");
        if (type.Length > 0 && type == Text(target, "Type"))
            return true;
        string stat = Text(target, "StatType");
        return stat.Length > 0 && owned["BlockStat"] is JsonObject blocked && blocked.ContainsKey(stat);
    }
}
