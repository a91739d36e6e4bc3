namespace Glenspire.Framework.Text;

/// <summary>
/// Texts made of two parts, each joined once and handed out again after that: for keys a hot path builds from a
/// handful of prefixes and suffixes. Belongs to whoever keeps it (a runtime's state); not for concurrent use.
/// </summary>
internal sealed class JoinedTexts
{
    private readonly Dictionary<string, Dictionary<string, string>> _byFirst = new(StringComparer.Ordinal);

    /// <summary><paramref name="first"/> followed by <paramref name="second"/>.</summary>
    public string Get(string first, string second)
    {
        if (!_byFirst.TryGetValue(first, out var bySecond))
            _byFirst[first] = bySecond = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!bySecond.TryGetValue(second, out var joined))
            bySecond[second] = joined = first + second;
        return joined;
    }
}
