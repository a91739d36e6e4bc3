namespace Glenspire.Engine.UI;

/// <summary>
/// The code points a glyph atlas must hold. It starts with printable ASCII; <see cref="Add(string)"/> notes the
/// characters of a text and says whether any was new, so the atlas is baked again only when a new one appears.
/// </summary>
public sealed class GlyphSet
{
    private readonly SortedSet<int> _codePoints = [];

    public GlyphSet()
    {
        for (var c = 0x20; c < 0x7F; c++)
        {
            _codePoints.Add(c);
        }
        Version = 0;
    }

    /// <summary>Grows by one whenever a code point is added.</summary>
    public int Version { get; private set; }

    public int Count => _codePoints.Count;

    public bool Contains(int codePoint) => _codePoints.Contains(codePoint);

    /// <summary>Adds one code point (control characters are ignored); true when it was new.</summary>
    public bool Add(int codePoint)
    {
        if (codePoint < 0x20 || (codePoint is >= 0x7F and < 0xA0) || !_codePoints.Add(codePoint))
        {
            return false;
        }
        Version++;
        return true;
    }

    /// <summary>Adds every code point of the text; true when any was new.</summary>
    public bool Add(string text)
    {
        var added = false;
        foreach (var cp in CodePoints.Of(text))
        {
            added |= Add(cp);
        }
        return added;
    }

    /// <summary>The code points in ascending order.</summary>
    public int[] ToArray() => [.. _codePoints];
}
