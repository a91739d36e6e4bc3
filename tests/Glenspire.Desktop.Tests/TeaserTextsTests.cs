using System.Text.Json;
using System.Text.RegularExpressions;
using Glenspire.Engine.Assets;

namespace Glenspire.Tests.Desktop;

/// <summary>
/// Every hint a locked button starts has its words in our data: the hints the code names, and the one of each skill
/// (a locked skill button starts the hint named after its skill).
/// </summary>
public partial class TeaserTextsTests
{
    [GeneratedRegex("""StartTeaser\("([A-Za-z0-9]+)"\)""")]
    private static partial Regex NamedTeaser();

    [Fact]
    public void Every_hint_the_game_starts_has_its_words_in_english_and_korean()
    {
        var content = ContentFolders.Locate(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folders");
        var strings = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        var skills = new List<string>();
        foreach (var file in Directory.GetFiles(content.Data, "*.json", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(file);
            // The manifest lists the data files one a line; every other file is an object of spaces.
            if (!text.TrimStart().StartsWith('{'))
                continue;
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.TryGetProperty("Strings", out var rows))
                foreach (var row in rows.EnumerateObject())
                    strings[row.Name] = row.Value.Clone();
            if (doc.RootElement.TryGetProperty("Skills", out var skillRows))
                skills.AddRange(skillRows.EnumerateObject().Select(s => s.Name));
        }
        var code = Path.Combine(Path.GetDirectoryName(content.Data)!, "src");
        var teasers = Directory.GetFiles(code, "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => NamedTeaser().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value))
            .Concat(skills)
            .Distinct()
            .ToList();
        Assert.Contains("Newbie", teasers);
        Assert.Contains("Skill1", teasers);
        var missing = teasers
            .Select(t => "STR_" + t + "Teaser")
            .Where(key => !strings.TryGetValue(key, out var row) || !row.TryGetProperty("EN", out _) || !row.TryGetProperty("KR", out _))
            .ToList();
        Assert.Empty(missing);
    }
}
