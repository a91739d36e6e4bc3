using System.Text.Json;
using System.Text.RegularExpressions;
using Glenspire.Engine.Assets;

namespace Glenspire.Tests.Desktop;

/// <summary>
/// Checks our screens (the JSON canvases) and data rows against the game: the commands they name, the session paths
/// they bind and the art they name. Each check gives the problems it found as lines naming the file and the name, so
/// an empty list is a pass.
/// </summary>
public sealed partial class ScreenLint(ContentFolders content)
{
    /// <summary>Resource folders whose names a screen or data row gives, with the file kinds that satisfy a name.</summary>
    private static readonly (string Prefix, string Folder, string[] Extensions)[] ResourceKinds =
    [
        ("Sprites/", "", [".png"]),
        ("Models/", "", [".json"]),
        ("Effects/", "", [".json"]),
        ("Particles/", "", [".json"]),
        ("MapEffects/", "", [".json"]),
    ];

    private HashSet<string>? _codeNames;
    private HashSet<string>? _dataKeys;

    /// <summary>The canvas files, by their template name ("Canvases/Title").</summary>
    public IEnumerable<string> CanvasNames() =>
        Directory.GetFiles(Path.Combine(content.Resources, "Canvases"), "*.json", SearchOption.AllDirectories)
            .Select(f => "Canvases/" + Path.GetRelativePath(Path.Combine(content.Resources, "Canvases"), f)[..^5].Replace('\\', '/'))
            .Order(StringComparer.Ordinal);

    /// <summary>The JSON text of a canvas by its template name.</summary>
    public string CanvasText(string name) => File.ReadAllText(Path.Combine(content.Resources, name + ".json"));

    /// <summary>Every command a canvas names (a component member whose name ends in "command") that the command table lacks.</summary>
    public static List<string> UnknownCommands(string canvas, string json, IReadOnlySet<string> commands)
    {
        var problems = new List<string>();
        foreach (var (component, member, value) in Members(json))
        {
            if (member.EndsWith("command", StringComparison.OrdinalIgnoreCase) && value.Length > 0 && !commands.Contains(value))
                problems.Add($"{canvas}: {component} names the command \"{value}\", which no handler answers");
        }
        return problems;
    }

    /// <summary>
    /// Every piece of a bound session path that neither the game's code names (a text literal of src/) nor the
    /// data holds (a key of a data file). Pieces in braces or made of digits are filled at run time and pass.
    /// </summary>
    public List<string> UnboundPaths(string canvas, string json)
    {
        var problems = new List<string>();
        foreach (var (component, member, value) in Members(json))
        {
            if (!member.Equals("bind", StringComparison.OrdinalIgnoreCase) || value.Length == 0)
                continue;
            foreach (var piece in value.Split('.'))
            {
                if (piece.Length == 0 || piece.StartsWith('{') || piece.All(char.IsAsciiDigit))
                    continue;
                if (!CodeNames().Contains(piece) && !DataKeys().Contains(piece))
                    problems.Add($"{canvas}: {component} binds \"{value}\", and nothing writes \"{piece}\"");
            }
        }
        return problems;
    }

    /// <summary>Every sprite, model, effect or sound a canvas or data file names that does not exist under resources/.</summary>
    public List<string> MissingResources(string source, string json)
    {
        var problems = new List<string>();
        using var document = JsonDocument.Parse(json);
        foreach (var (space, key, value) in Strings(document.RootElement))
        {
            if (!Exists(space, key, value))
                problems.Add($"{source}: \"{value}\" ({key}) is not under resources/");
        }
        return problems;
    }

    /// <summary>The data files (each a JSON file of spaces) by their name under data/.</summary>
    public IEnumerable<string> DataFiles() =>
        Directory.GetFiles(content.Data, "*.json", SearchOption.AllDirectories)
            // The manifest is a list of names, no JSON.
            .Where(f => Path.GetFileName(f) != "manifest.json")
            .Order(StringComparer.Ordinal);

    private bool Exists(string space, string key, string value)
    {
        foreach (var (prefix, folder, extensions) in ResourceKinds)
        {
            if (value.StartsWith(prefix, StringComparison.Ordinal))
                return extensions.Any(e => File.Exists(Path.Combine(content.Resources, folder, value + e)));
        }
        // Sounds are named below resources/Sound: a click sound of a screen, a "Resource" of the data's "Sounds".
        if (key.Equals("clickSound", StringComparison.OrdinalIgnoreCase) || (space == "Sounds" && key == "Resource"))
            return File.Exists(Path.Combine(content.Resources, "Sound", value + ".wav"));
        return true;
    }

    /// <summary>Every text of a JSON document with the top-level key above it and the member name that holds it.</summary>
    private static List<(string Space, string Key, string Value)> Strings(JsonElement root)
    {
        var found = new List<(string, string, string)>();
        var pending = new Stack<(JsonElement Node, string Space, string Key)>();
        pending.Push((root, "", ""));
        while (pending.Count > 0)
        {
            var (node, space, key) = pending.Pop();
            switch (node.ValueKind)
            {
                case JsonValueKind.Object:
                    foreach (var property in node.EnumerateObject())
                        pending.Push((property.Value, space.Length == 0 && key.Length == 0 ? property.Name : space, property.Name));
                    break;
                case JsonValueKind.Array:
                    foreach (var item in node.EnumerateArray())
                        pending.Push((item, space, key));
                    break;
                case JsonValueKind.String:
                    found.Add((space, key, node.GetString()!));
                    break;
            }
        }
        return found;
    }

    /// <summary>Every text member of every component of a canvas: the component's type, the member's name and its value.</summary>
    public static IEnumerable<(string Component, string Member, string Value)> Members(string json)
    {
        using var document = JsonDocument.Parse(json);
        var found = new List<(string, string, string)>();
        var pending = new Stack<JsonElement>();
        pending.Push(document.RootElement.Clone());
        // A walk with its own stack: a canvas of any depth is read without recursing on it.
        while (pending.Count > 0)
        {
            var node = pending.Pop();
            if (node.ValueKind != JsonValueKind.Object)
                continue;
            var name = node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "(root)";
            if (node.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
            {
                foreach (var component in components.EnumerateArray())
                {
                    if (component.ValueKind != JsonValueKind.Object)
                        continue;
                    var type = component.TryGetProperty("type", out var t) ? t.GetString() ?? "" : "";
                    foreach (var member in component.EnumerateObject())
                    {
                        if (member.Name != "type" && member.Value.ValueKind == JsonValueKind.String)
                            found.Add(($"{name}/{type}", member.Name, member.Value.GetString()!));
                    }
                }
            }
            if (node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
            {
                foreach (var child in children.EnumerateArray())
                    pending.Push(child.Clone());
            }
        }
        return found;
    }

    private HashSet<string> CodeNames()
    {
        if (_codeNames is not null)
            return _codeNames;
        var names = new HashSet<string>(StringComparer.Ordinal);
        // The game and the program: the demo scenes' own games write the paths of their own screens.
        var code = Path.Combine(Path.GetDirectoryName(content.Data)!, "src");
        foreach (var file in Directory.GetFiles(code, "*.cs", SearchOption.AllDirectories))
        {
            foreach (Match literal in Literal().Matches(File.ReadAllText(file)))
            {
                foreach (var piece in literal.Groups[1].Value.Split('.'))
                    names.Add(piece);
            }
        }
        return _codeNames = names;
    }

    private HashSet<string> DataKeys()
    {
        if (_dataKeys is not null)
            return _dataKeys;
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in DataFiles())
        {
            using var document = JsonDocument.Parse(File.ReadAllText(file));
            var pending = new Stack<JsonElement>();
            pending.Push(document.RootElement.Clone());
            while (pending.Count > 0)
            {
                var node = pending.Pop();
                if (node.ValueKind == JsonValueKind.Object)
                {
                    foreach (var property in node.EnumerateObject())
                    {
                        keys.Add(property.Name);
                        pending.Push(property.Value.Clone());
                    }
                }
                else if (node.ValueKind == JsonValueKind.Array)
                {
                    foreach (var item in node.EnumerateArray())
                        pending.Push(item.Clone());
                }
            }
        }
        return _dataKeys = keys;
    }

    [GeneratedRegex("\"([A-Za-z_][A-Za-z0-9_.]*)\"")]
    private static partial Regex Literal();
}
