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
    /// The copy of <paramref name="record"/> as its texts parse: its keys but the <paramref name="trailingKeys"/> and
    /// the <paramref name="blockKeys"/> in their order, then the trailing keys it holds in the order of that list (they
    /// are stored in a text of their own, read after the record's), then the blocks stored apart in the order of
    /// <paramref name="storedBlocks"/> (each with the text it is stored as); null where <see cref="Available"/> is
    /// false. A value still as it was read is shared; the values the change wrote are written out together and read
    /// back in one parse, and a block it wrote is read from its text.
    /// </summary>
    public static JsonObject? Copy(JsonObject record, IReadOnlyList<string> trailingKeys, IReadOnlyList<string> blockKeys,
        IEnumerable<KeyValuePair<string, byte[]>> storedBlocks)
    {
        if (!Available)
            return null;
        var properties = new List<KeyValuePair<string, JsonNode?>>(record.Count);
        // The values written since the read, by their place in the copy, written out as one object of their own.
        List<int>? written = null;
        var writer = RecordWriter.Start();
        foreach (var (key, value) in record)
        {
            if (!Contains(blockKeys, key) && !Contains(trailingKeys, key))
                Add(key, value);
        }
        for (int i = 0; i < trailingKeys.Count; i++)
        {
            if (record.TryGetPropertyValue(trailingKeys[i], out var value))
                Add(trailingKeys[i], value);
        }

        void Add(string key, JsonNode? value)
        {
            var shared = value is null ? null : Shared(value);
            if (value is not null && shared is null)
            {
                if (written is null)
                {
                    written = new List<int>(16);
                    writer.Json.WriteStartObject();
                }
                written.Add(properties.Count);
                writer.Json.WritePropertyName(key);
                value.WriteTo(writer.Json);
            }
            properties.Add(new(key, shared));
        }

        if (written is not null)
        {
            writer.Json.WriteEndObject();
            writer.Json.Flush();
            var reader = new Utf8JsonReader(writer.Written);
            var parsed = JsonElement.ParseValue(ref reader);
            int next = 0;
            foreach (var property in parsed.EnumerateObject())
            {
                int at = written[next++];
                properties[at] = new(properties[at].Key, Node(property.Value));
            }
        }
        writer.Clear();
        foreach (var (name, text) in storedBlocks)
            properties.Add(new(name, record[name] is { } block && Shared(block) is { } same ? same : JsonNode.Parse(text)));
        return new JsonObject(properties);
    }

    /// <summary>
    /// Makes <paramref name="record"/> itself read as <see cref="Copy"/>'s copy would, for a caller that owns it: the
    /// values the change wrote are replaced by the same values read back from their text (in one parse), the trailing
    /// keys move behind the others in the order of <paramref name="trailingKeys"/>, and the blocks behind them in the
    /// order of <paramref name="storedBlocks"/>, each read from its text when the change wrote it. False (and the
    /// record left as it is) where <see cref="Available"/> is false. The first <paramref name="parsedFirst"/> keys are
    /// known to be none of those keys and to hold their parsed texts (they are left as they are).
    /// <paramref name="trailingNames"/> holds the trailing keys in UTF-8, in the same order, which the names in
    /// <paramref name="trailingText"/> are matched against without transcoding each key.
    /// </summary>
    public static bool Settle(JsonObject record, IReadOnlyList<string> trailingKeys, IReadOnlyList<byte[]> trailingNames,
        IReadOnlyList<string> blockKeys, IEnumerable<KeyValuePair<string, byte[]>> storedBlocks, byte[]? trailingText = null,
        int parsedFirst = 0)
    {
        if (!Available)
            return false;
        List<(string Name, JsonNode? Node)>? blocks = null;
        for (int i = 0; i < blockKeys.Count; i++)
        {
            var name = blockKeys[i];
            if (record.TryGetPropertyValue(name, out var block))
            {
                record.Remove(name);
                (blocks ??= new(blockKeys.Count)).Add((name, block));
            }
        }
        // The trailing keys go behind the others, in their order, unless they are there already.
        int present = 0;
        for (int i = 0; i < trailingKeys.Count; i++)
        {
            if (record.ContainsKey(trailingKeys[i]))
                present++;
        }
        if (!InOrderFrom(record, record.Count - present, trailingKeys))
        {
            for (int i = 0; i < trailingKeys.Count; i++)
            {
                var key = trailingKeys[i];
                if (record.TryGetPropertyValue(key, out var value))
                {
                    record.Remove(key);
                    record[key] = value;
                }
            }
        }
        // The trailing keys as their own stored text reads them (the text holds each of them the record holds), in
        // one parse, instead of written out again below.
        if (trailingText is not null && present > 0)
        {
            var textReader = new Utf8JsonReader(trailingText);
            int at = 0;
            foreach (var property in JsonElement.ParseValue(ref textReader).EnumerateObject())
            {
                // The text holds the keys in the list's order: the record's own key strings are used.
                while (at < trailingKeys.Count && !property.NameEquals(trailingNames[at]))
                    at++;
                var key = at < trailingKeys.Count ? trailingKeys[at] : property.Name;
                record[key] = property.Value.ValueKind == JsonValueKind.Null ? null : Node(property.Value);
            }
        }
        List<string>? written = null;
        var writer = RecordWriter.Start();
        for (int i = parsedFirst; i < record.Count; i++)
        {
            var (key, value) = record.GetAt(i);
            if (value is null || ParsedText(value) is not null)
                continue;
            if (written is null)
            {
                written = new List<string>(16);
                writer.Json.WriteStartObject();
            }
            written.Add(key);
            writer.Json.WritePropertyName(key);
            value.WriteTo(writer.Json);
        }
        if (written is not null)
        {
            writer.Json.WriteEndObject();
            var reader = new Utf8JsonReader(writer.Written);
            var parsed = JsonElement.ParseValue(ref reader);
            int next = 0;
            foreach (var property in parsed.EnumerateObject())
                record[written[next++]] = Node(property.Value);
        }
        writer.Clear();
        foreach (var (name, text) in storedBlocks)
        {
            JsonNode? kept = null;
            for (int i = 0; blocks is not null && i < blocks.Count; i++)
            {
                if (blocks[i].Name == name)
                    kept = blocks[i].Node;
            }
            record[name] = kept is not null && ParsedText(kept) is not null ? kept : JsonNode.Parse(text);
        }
        return true;
    }

    /// <summary>Whether the record's keys from <paramref name="first"/> on are all of <paramref name="keys"/>, in that list's order.</summary>
    private static bool InOrderFrom(JsonObject record, int first, IReadOnlyList<string> keys)
    {
        int at = 0;
        for (int i = first; i < record.Count; i++)
        {
            var key = record.GetAt(i).Key;
            while (at < keys.Count && !string.Equals(keys[at], key, StringComparison.Ordinal))
                at++;
            if (at == keys.Count)
                return false;
            at++;
        }
        return true;
    }

    private static bool Contains(IReadOnlyList<string> keys, string key)
    {
        for (int i = 0; i < keys.Count; i++)
        {
            if (string.Equals(keys[i], key, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    /// <summary>A new node standing for the same parsed text as <paramref name="node"/>, or null when it is not its parsed text.</summary>
    private static JsonNode? Shared(JsonNode node) => ParsedText(node) is { } text ? Node(text) : null;

    private static JsonNode Node(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => JsonObject.Create(element)!,
        JsonValueKind.Array => JsonArray.Create(element)!,
        _ => JsonValue.Create(element)!,
    };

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
