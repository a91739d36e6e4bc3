using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glenspire.DevServer.Store;

/// <summary>
/// A copy of a record as it reads after its texts were parsed again: every value of it is one read from JSON text (a
/// number written by a change as a long reads back as any number, as it would from the file), and what the change left
/// as it was read is shared with the original's parsed text rather than copied. A change can then start from the copy
/// instead of parsing the stored texts.
/// </summary>
internal static class RecordCopy
{
    /// <summary>Whether this runtime's JSON nodes show which of them are still their parsed text (see <see cref="Copy"/>).</summary>
    public static bool Available { get; } = Probe();

    /// <summary>
    /// The copy of <paramref name="record"/> as its texts parse: its keys but the <paramref name="blockKeys"/> in their
    /// order, then the blocks stored apart in the order of <paramref name="storedBlocks"/>; null where
    /// <see cref="Available"/> is false.
    /// </summary>
    public static JsonObject? Copy(JsonObject record, IReadOnlyList<string> blockKeys, IEnumerable<string> storedBlocks)
    {
        if (!Available)
            return null;
        var properties = new List<KeyValuePair<string, JsonNode?>>(record.Count);
        foreach (var (key, value) in record)
        {
            if (!blockKeys.Contains(key))
                properties.Add(new(key, CopyOf(value)));
        }
        foreach (var name in storedBlocks)
            properties.Add(new(name, CopyOf(record[name])));
        return new JsonObject(properties);
    }

    private static JsonNode? CopyOf(JsonNode? node)
    {
        switch (node)
        {
            case null:
                return null;
            case JsonObject obj:
                if (ParsedText(obj) is { } objText)
                    return JsonObject.Create(objText);
                var properties = new List<KeyValuePair<string, JsonNode?>>(obj.Count);
                foreach (var (key, value) in obj)
                    properties.Add(new(key, CopyOf(value)));
                return new JsonObject(properties);
            case JsonArray array:
                if (ParsedText(array) is { } arrayText)
                    return JsonArray.Create(arrayText);
                var items = new JsonNode?[array.Count];
                for (int i = 0; i < items.Length; i++)
                    items[i] = CopyOf(array[i]);
                return new JsonArray(items);
            case JsonValue value when value.TryGetValue(out JsonElement element):
                return JsonValue.Create(element);
            default:
                // A value a change wrote: it reads as its text would.
                var writer = RecordWriter.Start();
                node.WriteTo(writer.Json);
                return JsonNode.Parse(writer.Changed(null)!);
        }
    }

    /// <summary>
    /// The parsed text a node still stands for: a value read from text, an object or array not read into nodes of its
    /// own yet (where <see cref="Available"/>); null for one made or changed since.
    /// </summary>
    public static JsonElement? ParsedText(JsonNode node) => node switch
    {
        JsonValue value => value.TryGetValue(out JsonElement element) ? element : null,
        JsonObject obj => Available ? ObjectText(obj) : null,
        JsonArray array => Available ? ArrayText(array) : null,
        _ => null,
    };

    private static JsonElement? ParsedText(JsonObject obj) => ObjectText(obj);

    private static JsonElement? ParsedText(JsonArray array) => ArrayText(array);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_jsonElement")]
    private static extern ref JsonElement? ObjectText(JsonObject obj);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_jsonElement")]
    private static extern ref JsonElement? ArrayText(JsonArray array);

    /// <summary>Whether the nodes' parsed text can be seen: a parsed object holds it until it is read, then no longer.</summary>
    private static bool Probe()
    {
        try
        {
            var parsed = JsonNode.Parse("""{"a":[1]}""")!.AsObject();
            bool before = ObjectText(parsed) is not null;
            _ = parsed["a"];
            return before && ObjectText(parsed) is null && ArrayText(parsed["a"]!.AsArray()) is not null;
        }
        catch (MissingFieldException)
        {
            return false;
        }
    }
}
