namespace Glenspire.Desktop;

/// <summary>
/// The last few texts made for log lines, found again by what they were made from: a line logged again and again with
/// the same values (a check tried again every minute) is written with the text made the first time instead of one made
/// anew. Only values that cannot change are compared (texts, numbers, flags, names of a set); a line naming anything
/// else is made each time. Safe across threads.
/// </summary>
public sealed class KeptLogTexts
{
    private const int Size = 8;

    private readonly Lock _gate = new();
    private readonly string?[] _formats = new string?[Size];
    private readonly int[] _tags = new int[Size];
    private readonly object?[]?[] _args = new object?[]?[Size];
    private readonly string?[] _texts = new string?[Size];
    private int _next;

    /// <summary>The text <paramref name="make"/> makes of the format, tag and values: the kept one where these were met lately.</summary>
    public string Text(string format, int tag, object?[] args, Func<string, int, object?[], string> make)
    {
        if (!Unchanging(args))
            return make(format, tag, args);
        lock (_gate)
        {
            for (int i = 0; i < Size; i++)
            {
                if (ReferenceEquals(_formats[i], format) && _tags[i] == tag && Same(_args[i]!, args))
                    return _texts[i]!;
            }
        }
        var text = make(format, tag, args);
        lock (_gate)
        {
            _formats[_next] = format;
            _tags[_next] = tag;
            _args[_next] = args;
            _texts[_next] = text;
            _next = (_next + 1) % Size;
        }
        return text;
    }

    private static bool Unchanging(object?[] args)
    {
        foreach (var arg in args)
        {
            if (arg is not (null or string or int or long or double or float or bool or char or Enum))
                return false;
        }
        return true;
    }

    private static bool Same(object?[] kept, object?[] args)
    {
        if (kept.Length != args.Length)
            return false;
        for (int i = 0; i < args.Length; i++)
        {
            if (!Equals(kept[i], args[i]))
                return false;
        }
        return true;
    }
}
