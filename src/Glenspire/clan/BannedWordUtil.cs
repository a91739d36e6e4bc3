using Glenspire.Framework.Boot;

namespace Glenspire.Clan;

/// <summary>The banned words of names and chat: the "Text" of each entry of the data space "BannedID".</summary>
public static class BannedWordUtil
{
    /// <summary>
    /// True when a word of the text (words are split at blanks and tabs) equals a banned word, letter case aside. The
    /// text is read once and the banned words once, so a long name costs no more than its length.
    /// </summary>
    public static bool CheckBannedID(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return false;
        var banned = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in KVSystem.GetEntities("BannedID"))
        {
            var word = (entry.IsValue ? entry.ToString() : entry["Text"].ToString()).ToUpperInvariant();
            if (word.Length > 0)
                banned.Add(word);
        }
        if (banned.Count == 0)
            return false;
        foreach (var word in text.ToUpperInvariant().Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (banned.Contains(word))
                return true;
        }
        return false;
    }
}
