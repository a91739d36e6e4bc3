using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Clan;

/// <summary>
/// The banned-word test of every text a player types for others to see (clan texts, both chats, the profile name):
/// the "Text" of every entry of every id of the data space "BannedID" (an id whose own "Text" is a value is one
/// entry). Letters are upper-cased by the invariant culture on both sides, so the result does not follow the device's
/// language. An entry whose "Text" is empty or missing bans nothing (<see cref="EmptyEntries"/> names them for the log).
/// </summary>
public static class BannedWordUtil
{
    /// <summary>
    /// True when a word of the text, split at every blank and tab, equals a banned text letter case aside. Only whole
    /// words match: a banned word inside a longer word, or with punctuation joined to it, does not. An empty text passes.
    /// </summary>
    public static bool CheckBannedID(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return false;
        var words = new HashSet<string>(text.ToUpperInvariant().Split(' ', '\t'), StringComparer.Ordinal);
        foreach (var (_, banned) in Entries())
        {
            if (banned.Length > 0 && words.Contains(banned.ToUpperInvariant()))
                return true;
        }
        return false;
    }

    /// <summary>The "BannedID" entries ("id" or "id.entry") whose "Text" is empty or missing: they ban nothing.</summary>
    public static IEnumerable<string> EmptyEntries() =>
        Entries().Where(e => e.Text.Length == 0).Select(e => e.Name);

    private static IEnumerable<(string Name, string Text)> Entries()
    {
        foreach (var id in KVSystem.GetEntities("BannedID"))
        {
            if (id.IsValue)
            {
                yield return (id.ID ?? "", id.ToString());
                continue;
            }
            if (id.IsExistChild("Text"))
            {
                yield return (id.ID ?? "", id["Text"].ToString());
                continue;
            }
            foreach (var entry in id)
                yield return ($"{id.ID}.{entry.ID}", entry.IsValue ? "" : entry["Text"].ToString());
        }
    }
}
