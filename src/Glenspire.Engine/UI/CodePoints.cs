namespace Glenspire.Engine.UI;

/// <summary>Walking text by code point.</summary>
public static class CodePoints
{
    /// <summary>
    /// The code point at <paramref name="index"/>, advancing the index past a surrogate pair; a lone surrogate
    /// gives U+FFFD.
    /// </summary>
    public static int Next(string text, ref int index)
    {
        var c = text[index];
        if (char.IsHighSurrogate(c) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
        {
            index++;
            return char.ConvertToUtf32(c, text[index]);
        }
        return char.IsSurrogate(c) ? 0xFFFD : c;
    }

    /// <summary>Every code point of the text, in order.</summary>
    public static IEnumerable<int> Of(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            yield return Next(text, ref i);
        }
    }
}
