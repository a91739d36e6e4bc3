namespace Glenspire.Entity;

/// <summary>
/// How a text kept as a whole number shows it (<see cref="KVInPlace.SetFormatted"/>): a number always gives the same
/// text, never empty and at most <see cref="MaxLength"/> characters long, and two numbers give the same text only when
/// they are equal, so a change of the number is a change of the text.
/// </summary>
internal abstract class KVTextFormat
{
    /// <summary>The longest text a format gives.</summary>
    public const int MaxLength = 64;

    /// <summary>Writes the text of the number into <paramref name="text"/> (room for <see cref="MaxLength"/>); gives its length.</summary>
    public abstract int Format(long number, Span<char> text);

    /// <summary>The text of the number: a new one, unless the format keeps the texts it has given.</summary>
    public virtual string Text(long number)
    {
        Span<char> text = stackalloc char[MaxLength];
        return new string(text[..Format(number, text)]);
    }
}
