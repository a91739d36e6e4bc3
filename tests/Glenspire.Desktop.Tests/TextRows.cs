using Glenspire.Framework.Boot;

namespace Glenspire.Tests.Desktop;

/// <summary>The "Strings" rows of the data now open, read for the lints: which shipped languages a text id lacks.</summary>
internal static class TextRows
{
    /// <summary>The shipped languages: the ids of the data space "Languages".</summary>
    public static List<string> Languages() => [.. KVSystem.GetEntities("Languages").Where(l => l.ID is not null).Select(l => l.ID!)];

    /// <summary>The languages of <paramref name="languages"/> in which the id has no text (an empty text is none).</summary>
    public static List<string> MissingLanguages(string id, IEnumerable<string> languages)
    {
        var row = KVSystem.GetEntity("Strings", id);
        return [.. languages.Where(l => row[l].ToString().Length == 0)];
    }
}
