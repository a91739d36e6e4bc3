namespace Glenspire.Engine.Assets;

/// <summary>
/// The rule for resource names: relative, "/"-separated segments (a "\" counts as "/"), none empty, "." or "..",
/// no drive or other colon, no control characters. Anything else is refused, so a name can never leave its folder.
/// </summary>
public static class AssetNames
{
    /// <summary>The name's segments, or null when the name breaks the rule.</summary>
    public static string[]? Split(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return null;
        }
        var normal = name.Replace('\\', '/');
        if (normal.StartsWith('/') || normal.Contains(':') || normal.Any(char.IsControl))
        {
            return null;
        }
        var segments = normal.Split('/');
        foreach (var s in segments)
        {
            if (s.Length == 0 || s == "." || s == ".." || s.Trim().Length == 0)
            {
                return null;
            }
        }
        return segments;
    }

    /// <summary>Whether <see cref="Split"/> would give segments, worked out without making them.</summary>
    public static bool IsValid(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name[0] is '/' or '\\' || name.Contains(':'))
        {
            return false;
        }
        var start = 0;
        for (var i = 0; i <= name.Length; i++)
        {
            if (i < name.Length && char.IsControl(name[i]))
            {
                return false;
            }
            if (i == name.Length || name[i] is '/' or '\\')
            {
                var segment = name.AsSpan(start, i - start);
                if (segment.Length == 0 || segment.IsWhiteSpace() || segment is "." or "..")
                {
                    return false;
                }
                start = i + 1;
            }
        }
        return true;
    }
}
