using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis.Play;

namespace Glenspire.DevServer.Apis;

/// <summary>
/// How every module reads and changes the server's record of a player: the same number, whole-number and flag
/// readings, and one write transaction per change.
/// </summary>
public static class PlayerRecord
{
    /// <summary>
    /// A number of the record or the request: from its JSON text, since a value written in this request keeps its own
    /// type (the int run number of a new record is not read back as a double); anything else (absent, a text, not
    /// finite) reads 0.
    /// </summary>
    public static double Number(JsonNode? node)
    {
        if (node is not JsonValue value || value.GetValueKind() != JsonValueKind.Number)
            return 0;
        // A value read from JSON text is parsed from that text where it lies.
        if (value.TryGetValue(out JsonElement element) && element.TryGetDouble(out double parsed) && double.IsFinite(parsed))
            return parsed;
        // A finite double, a long or an int written in this request reads from its text as the same number: it is
        // taken as it is, without writing that text out to parse it.
        if (value.TryGetValue(out double written) && double.IsFinite(written))
            return written;
        if (value.TryGetValue(out long whole))
            return whole;
        if (value.TryGetValue(out int small))
            return small;
        return ParsedNumber(value);
    }

    private static double ParsedNumber(JsonValue value) => ParsedNumber(value.ToJsonString());

    /// <summary>A number's JSON text read as a finite double; 0 when it reads as none.</summary>
    private static double ParsedNumber(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double number)
            && double.IsFinite(number) ? number : 0;

    /// <summary><see cref="Number(JsonNode?)"/> of a value read as parsed text.</summary>
    public static double Number(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Number)
            return 0;
        if (element.TryGetDouble(out double parsed) && double.IsFinite(parsed))
            return parsed;
        return ParsedNumber(element.GetRawText());
    }

    /// <summary>A finite number from 0, rounded down; null for anything else.</summary>
    public static double? WholeNumber(JsonNode? node) =>
        node is JsonValue value && value.TryGetValue(out double number) && double.IsFinite(number) && number >= 0
            ? Math.Floor(number)
            : null;

    /// <summary><see cref="WholeNumber(JsonNode?)"/> of a value read as parsed text.</summary>
    public static double? WholeNumber(JsonElement element) =>
        element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out double number) && double.IsFinite(number) && number >= 0
            ? Math.Floor(number)
            : null;

    /// <summary>An entity boolean: the text "True" (or a JSON true).</summary>
    public static bool Flag(JsonNode? node) =>
        node is JsonValue value && ((value.TryGetValue(out string? text) && text == "True") || (value.TryGetValue(out bool b) && b));

    /// <summary>The child object of <paramref name="parent"/> under <paramref name="key"/>, made (empty) when missing.</summary>
    public static JsonObject Child(JsonObject parent, string key)
    {
        if (parent[key] is not JsonObject child)
            parent[key] = child = [];
        return child;
    }

    /// <summary>
    /// Changes the call's account record in one write transaction (see <see cref="Store.AccountStore.ChangePlayer{T}"/>);
    /// an account's first change starts from <see cref="GameApis.NewRecord"/>.
    /// </summary>
    public static T Change<T>(ApiCall call, Func<JsonObject, T> change) =>
        call.Store.ChangePlayer(call.Account!.Id, call.Now, GameApis.NewRecord, change);

    /// <summary><see cref="Change{T}"/> that awaits its write (see <see cref="Store.AccountStore.ChangePlayerAsync{T}"/>).</summary>
    public static Task<T> ChangeAsync<T>(ApiCall call, Func<JsonObject, T> change) =>
        call.Store.ChangePlayerAsync(call.Account!.Id, call.Now, GameApis.NewRecord, change);

    /// <summary>
    /// What others see of a player's look, written into <paramref name="into"/>: the name, the leader, the emblem, the
    /// tapping hero's job (the first job until the player changes it, so a leader that is the tapping hero always has
    /// an icon) and the leader's awakening when there is one.
    /// </summary>
    public static JsonObject AddPublicLook(JsonObject record, JsonObject into)
    {
        into["Name"] = record["Name"]?.DeepClone() ?? GameApis.NewPlayerName;
        into["Leader"] = record["Leader"]?.DeepClone() ?? "Fighter";
        into["Emblem"] = record["Emblem"]?.DeepClone() ?? "None";
        into["ClickerJob"] = record["ClickerJob"] is JsonValue job && job.TryGetValue(out string? id) && id.Length > 0
            ? id
            : Rules.ClickerJobRules.FirstJob;
        if (record["LeaderAwaken"] is { } awaken)
            into["LeaderAwaken"] = awaken.DeepClone();
        return into;
    }
}
