using System.Text.Json;
using System.Text.RegularExpressions;
using Glenspire.Engine.Assets;

namespace Glenspire.Tests.Desktop;

/// <summary>
/// The text ids our code (src/), screens (resources/Canvases) and data rows name. A whole id ("STR_Error_Server") is
/// named as it is; an id put together at run time is named by its composing site: the file and the piece the id begins
/// with ("STR_" + id + "Teaser" in the tutorial manager, "STR_SeasonEvent_Coin_{PriceType}" in a screen), which
/// <see cref="ComposedTextRules"/> turns into the ids it makes over our data. Comment lines of the code name nothing.
/// </summary>
public sealed partial class TextLint(ContentFolders content)
{
    /// <summary>A whole text id and the file (relative to the repository) that names it.</summary>
    public readonly record struct Named(string Id, string File);

    /// <summary>A composing site: the file (relative to the repository) and the piece its ids begin with.</summary>
    public readonly record struct Site(string File, string Prefix);

    private string Root => Path.GetDirectoryName(content.Data)!;

    /// <summary>The ids of one C# source: whole ids, and the pieces that an expression adds to ("STR_Gear_" + stat) or that end in "_".</summary>
    public static (List<string> Whole, List<string> Prefixes) CodeIds(string code)
    {
        var whole = new List<string>();
        var prefixes = new List<string>();
        foreach (var line in code.Split('\n'))
        {
            if (line.TrimStart().StartsWith("//", StringComparison.Ordinal))
                continue;
            foreach (Match m in CodeLiteral().Matches(line))
            {
                var id = m.Groups["id"].Value;
                // A piece ending in "_" is compared or added to elsewhere ("STR_Up_" handed to a check with the ability).
                if (m.Groups["plus"].Success || m.Groups["interpolated"].Success || (id.Length > "STR_".Length && id.EndsWith('_')))
                    prefixes.Add(id);
                else if (id.Length > "STR_".Length)
                    whole.Add(id);
            }
        }
        return (whole, prefixes);
    }

    /// <summary>The ids of the texts of one JSON document (a screen or a data file): whole ids, and pieces followed by a placeholder.</summary>
    public static (List<string> Whole, List<string> Prefixes) ContentIds(string json)
    {
        var whole = new List<string>();
        var prefixes = new List<string>();
        using var document = JsonDocument.Parse(json);
        var pending = new Stack<JsonElement>();
        pending.Push(document.RootElement.Clone());
        while (pending.Count > 0)
        {
            var node = pending.Pop();
            switch (node.ValueKind)
            {
                case JsonValueKind.Object:
                    foreach (var property in node.EnumerateObject())
                        pending.Push(property.Value);
                    break;
                case JsonValueKind.Array:
                    foreach (var item in node.EnumerateArray())
                        pending.Push(item);
                    break;
                case JsonValueKind.String:
                    foreach (Match m in ContentToken().Matches(node.GetString()!))
                    {
                        if (m.Groups["brace"].Success)
                            prefixes.Add(m.Groups["id"].Value);
                        else if (m.Groups["id"].Length > "STR_".Length)
                            whole.Add(m.Groups["id"].Value);
                    }
                    break;
            }
        }
        return (whole, prefixes);
    }

    /// <summary>Every whole id named by the code, the screens and the data, with the first file naming it.</summary>
    public List<Named> NamedIds()
    {
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (file, whole, _) in Scan())
        {
            foreach (var id in whole)
                found.TryAdd(id, file);
        }
        return [.. found.Select(p => new Named(p.Key, p.Value)).OrderBy(n => n.Id, StringComparer.Ordinal)];
    }

    /// <summary>Every composing site of the code, the screens and the data.</summary>
    public List<Site> Sites() =>
        [.. Scan().SelectMany(s => s.Prefixes.Select(p => new Site(s.File, p))).Distinct().OrderBy(s => s.File, StringComparer.Ordinal)];

    /// <summary>Every C# source of src/ with its path from the repository (forward slashes), for the rules that read a call's literals.</summary>
    public IEnumerable<(string File, string Code)> SourceFiles() =>
        Directory.GetFiles(Path.Combine(Root, "src"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(f => (Relative(f), File.ReadAllText(f)));

    private IEnumerable<(string File, List<string> Whole, List<string> Prefixes)> Scan()
    {
        foreach (var (file, code) in SourceFiles())
        {
            var (whole, prefixes) = CodeIds(code);
            yield return (file, whole, prefixes);
        }
        var content = Directory.GetFiles(Path.Combine(Root, "resources", "Canvases"), "*.json", SearchOption.AllDirectories)
            .Concat(Directory.GetFiles(Path.Combine(Root, "data"), "*.json", SearchOption.AllDirectories)
                // The manifest is a list of names, no JSON.
                .Where(f => Path.GetFileName(f) != "manifest.json"))
            .Order(StringComparer.Ordinal);
        foreach (var file in content)
        {
            var (whole, prefixes) = ContentIds(File.ReadAllText(file));
            yield return (Relative(file), whole, prefixes);
        }
    }

    private string Relative(string path) => Path.GetRelativePath(Root, path).Replace('\\', '/');

    // A literal "STR_…" that an expression adds to (+ or an interpolation) composes an id; "STR_" alone is only a piece.
    [GeneratedRegex("""(?<interpolated>\$)?"(?<id>STR_[A-Za-z0-9_]*)(?:"(?<plus>\s*\+)?|\{)""")]
    private static partial Regex CodeLiteral();

    [GeneratedRegex("(?<id>STR_[A-Za-z0-9_]*)(?<brace>\\{)?")]
    private static partial Regex ContentToken();
}
