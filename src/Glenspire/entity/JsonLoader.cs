namespace Glenspire.Entity;

/// <summary>
/// The one JSON form of entities: data files, the saved account, the data patch and server bodies.
/// Reading is tolerant (arrays are dropped, stray characters stay in tokens) and keeps integers,
/// doubles and texts apart; writing gives compact or indented JSON of a tree's children.
/// </summary>
public static class JsonLoader
{
    /// <summary>Same as <see cref="Parse"/>.</summary>
    public static KVEntity? LoadJson(string text) => Parse(text);

    /// <summary>
    /// Reads JSON into a tree. Gives null when the text holds no opening brace or bracket, and a
    /// placeholder for an object without members. Throws <see cref="FormatException"/> for too many
    /// closing brackets, an unterminated quotation or a bad \u escape; the message carries a bounded
    /// excerpt of the text, never the whole of it.
    /// </summary>
    public static KVEntity? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return new JsonScanner(text).Run();
    }

    /// <summary>Indented JSON (two blanks per level, "\n" line ends) of the entity's children.</summary>
    public static string SaveToJson(KVEntity? entity, bool sort = false) => JsonWriter.Write(entity, sort, indented: true);

    /// <summary>Compact JSON (no blanks or line breaks) of the entity's children.</summary>
    public static string SaveToJsonNoIndent(KVEntity? entity, bool sort = false) => JsonWriter.Write(entity, sort, indented: false);

    /// <summary>A bounded excerpt of a text around a position, for error messages.</summary>
    internal static string Excerpt(string text, int position, int length = 200)
    {
        if (text.Length <= length)
        {
            return text;
        }
        int start = Math.Clamp(position - length / 2, 0, text.Length - length);
        var head = start > 0 ? "..." : string.Empty;
        var tail = start + length < text.Length ? "..." : string.Empty;
        return $"{head}{text.AsSpan(start, length)}{tail} (at {position} of {text.Length} characters)";
    }
}
