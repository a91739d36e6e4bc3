using System.Text.Json;
using System.Text.RegularExpressions;
using Glenspire.Engine.Assets;

namespace Glenspire.Tests.Desktop;

/// <summary>
/// The tutorials our rules act on have their rows: every id the tutorial rules and their callers name (the end
/// conditions, the guides that start them, the steps that follow their end, the callers' starts), every tutorial a row
/// chains to, and each row's words in English and Korean, so no tutorial shows an empty box.
/// </summary>
public partial class TutorialRowsTests
{
    [GeneratedRegex("""StartTutorial\("([A-Za-z0-9]+)"\)""")]
    private static partial Regex Started();

    // The arms of the end conditions' switch: "A" or "B" => ...
    [GeneratedRegex("""^\s*("[A-Za-z0-9]+"(?: or "[A-Za-z0-9]+")*) =>""", RegexOptions.Multiline)]
    private static partial Regex Arm();

    [GeneratedRegex("\"([A-Za-z0-9]+)\"")]
    private static partial Regex Quoted();

    [GeneratedRegex("""case "([A-Za-z0-9]+)":""")]
    private static partial Regex Case();

    [Fact]
    public void EveryTutorialOurRulesNameHasARowWithItsWordsAndEveryChainLeadsToARow()
    {
        var content = ContentFolders.Locate(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folders");
        var strings = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        var rows = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(content.Data, "*.json", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(file);
            if (!text.TrimStart().StartsWith('{'))
                continue;
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.TryGetProperty("Strings", out var texts))
                foreach (var row in texts.EnumerateObject())
                    strings[row.Name] = row.Value.Clone();
            if (doc.RootElement.TryGetProperty("Tutorials", out var tutorials))
                foreach (var row in tutorials.EnumerateObject())
                    rows[row.Name] = row.Value.Clone();
        }
        var src = Path.Combine(Path.GetDirectoryName(content.Data)!, "src", "Glenspire");
        string Code(params string[] path) => File.ReadAllText(Path.Combine([src, .. path]));
        var manager = Code("live", "TutorialManager.cs");
        var conditions = manager[manager.IndexOf("CheckCondition(string", StringComparison.Ordinal)..manager.IndexOf("_ => false", StringComparison.Ordinal)];
        var named = Arm().Matches(conditions).SelectMany(arm => Quoted().Matches(arm.Groups[1].Value)).Select(m => m.Groups[1].Value)
            .Concat(Case().Matches(Code("play", "field", "TutorialFieldSteps.cs")).Select(m => m.Groups[1].Value))
            .Concat(Directory.GetFiles(src, "*.cs", SearchOption.AllDirectories).SelectMany(f => Started().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value)))
            .ToHashSet(StringComparer.Ordinal);
        // The guides start these two by name; the game start asks the first for the player's page.
        named.UnionWith(["VictoryCondition", "JoinNewHeroFighter"]);
        foreach (var id in new[] { "FailStage", "KnightSelect", "ArcherDeploy", "CanFever", "DeployMode", "GoldDungeonFever", "GoldDungeonAppear" })
            Assert.Contains(id, named);

        var missing = named.Where(id => !rows.ContainsKey(id)).ToList();
        Assert.Empty(missing);
        var broken = new List<string>();
        foreach (var (id, row) in rows)
        {
            if (row.TryGetProperty("StartTutorial", out var next) && !rows.ContainsKey(next.GetString()!))
                broken.Add($"{id} chains to {next} which has no row");
            if (!row.TryGetProperty("Desc", out var desc) || !strings.TryGetValue(desc.GetString()!, out var words)
                || !words.TryGetProperty("EN", out var en) || en.GetString() is not { Length: > 0 }
                || !words.TryGetProperty("KR", out var kr) || kr.GetString() is not { Length: > 0 })
                broken.Add($"{id} has no words in both languages");
        }
        Assert.Empty(broken);
        // The gold dungeon's first popup tells the run and has its OK.
        Assert.True(rows["GoldDungeonAppear"].TryGetProperty("Confirm", out _));
    }
}
