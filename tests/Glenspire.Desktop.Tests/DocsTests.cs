/*
 * Holds the markdown pages against the sources and the file system. Regular expressions pull
 * quoted names out of the .cs files under src, while the scene table and the folder tree supply
 * the other names. Each name becomes one theory case that looks for its row or entry in a page, so
 * a failure names exactly what is undocumented. All paths start from the repository root, which is
 * found by walking up from the test binaries.
 */
using System.Text.RegularExpressions;
using Glenspire.Desktop;

namespace Glenspire.Tests.Desktop;

/// <summary>
/// The docs keep up with the code: every command-line option and every GLENSPIRE_* variable the sources read has its
/// row in docs/running.md, every demo scene its row in docs/demo-scenes.md and every folder of the game library its
/// place in the map of docs/architecture.md; the README stays a short first page whose links lead somewhere.
/// </summary>
public sealed partial class DocsTests
{
    /// <summary>
    /// Set when the type is initialised, so a failed search reaches the runner as a type
    /// initialisation error wrapping the message from FindRoot.
    /// </summary>
    private static readonly string Root = FindRoot();

    /// <summary>The options the sources name (a quoted "--name"), the program's and the local server's.</summary>
    public static TheoryData<string> Options() => [.. Scan(OptionLiteral())];

    /// <summary>The GLENSPIRE_* environment variables the sources name.</summary>
    public static TheoryData<string> Variables() => [.. Scan(VariableLiteral())];

    public static TheoryData<string> Scenes() => [.. DemoScenes.All().Select(s => s.Name)];

    /// <summary>Every folder of the game library holding code, relative to it with a closing slash.</summary>
    public static TheoryData<string> Folders()
    {
        var library = Path.Combine(Root, "src", "Glenspire");
        // A folder counts only when a .cs file lies directly in it, so one that merely holds
        // subfolders needs no entry. Backslashes become slashes so that the names match the page
        // on Windows too.
        return [.. Directory.EnumerateDirectories(library, "*", SearchOption.AllDirectories)
            .Where(d => !IsBuildOutput(d) && Directory.EnumerateFiles(d, "*.cs").Any())
            .Select(d => Path.GetRelativePath(library, d).Replace('\\', '/') + "/")
            .Order(StringComparer.Ordinal)];
    }

    /// <summary>
    /// The row may go on after the name, as in `--frames 10`, but the lookahead rejects a longer
    /// option: a row for `--scene-list` does not stand in for `--scene`.
    /// </summary>
    [Theory]
    [MemberData(nameof(Options))]
    public void Every_option_the_sources_read_has_a_row_in_running_md(string option) =>
        Assert.True(Regex.IsMatch(Doc("running.md"), $@"^\|\s*`{Regex.Escape(option)}(?![a-z-])", RegexOptions.Multiline),
            $"docs/running.md has no table row for {option}");

    /// <summary>
    /// The name goes into the pattern unescaped because VariableLiteral yields only capitals,
    /// digits and underscores. The lookahead keeps a longer variable's row from answering for a
    /// shorter name.
    /// </summary>
    [Theory]
    [MemberData(nameof(Variables))]
    public void Every_GLENSPIRE_variable_the_sources_read_has_a_row_in_running_md(string variable) =>
        Assert.True(Regex.IsMatch(Doc("running.md"), $@"^\|\s*`{variable}(?![A-Z0-9_])", RegexOptions.Multiline),
            $"docs/running.md has no table row for {variable}");

    /// <summary>
    /// The closing backtick is part of the pattern, so here the code span must hold the scene's
    /// name and nothing else.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_demo_scene_has_a_row_in_demo_scenes_md(string scene) =>
        Assert.True(Regex.IsMatch(Doc("demo-scenes.md"), $@"^\|\s*`{Regex.Escape(scene)}`", RegexOptions.Multiline),
            $"docs/demo-scenes.md has no table row for the scene {scene}");

    /// <summary>A hero family's folder is mapped by the one row of every family.</summary>
    [Theory]
    [MemberData(nameof(Folders))]
    public void Every_folder_of_the_game_library_is_in_the_map_of_architecture_md(string folder)
    {
        // Only heroes/ and heroes/shared/ need entries of their own. Whatever else lies below
        // heroes/, at any depth, is looked up as heroes/<family>/, so a new family needs no new
        // row.
        var mapped = folder.StartsWith("heroes/", StringComparison.Ordinal) && folder != "heroes/" && folder != "heroes/shared/"
            ? "heroes/<family>/"
            : folder;
        // Backticks on both sides make the match whole: `ui/` is not answered by `play/ui/` or
        // `ui/text/`.
        Assert.True(Doc("architecture.md").Contains($"`{mapped}`", StringComparison.Ordinal),
            $"docs/architecture.md does not map the folder src/Glenspire/{folder}");
    }

    [Fact]
    public void The_readme_is_a_short_first_page_with_the_run_and_test_commands_that_work()
    {
        var readme = File.ReadAllText(Path.Combine(Root, "README.md"));
        // The length is in bytes, so 6,143 passes and 6,144 fails.
        Assert.True(new FileInfo(Path.Combine(Root, "README.md")).Length < 6 * 1024, "README.md is 6 KB or more: move the detail to docs/");
        Assert.Contains("dotnet run --project src/Glenspire.Desktop", readme, StringComparison.Ordinal);
        Assert.Contains("dotnet test Glenspire.slnx", readme, StringComparison.Ordinal);
        // The commands are not run here; this and the next check only make sure that the project
        // and the solution they name exist.
        Assert.True(File.Exists(Path.Combine(Root, "src", "Glenspire.Desktop", "Glenspire.Desktop.csproj")));
        Assert.True(File.Exists(Path.Combine(Root, "Glenspire.slnx")));
    }

    [Theory]
    [InlineData("README.md")]
    [InlineData("docs/running.md")]
    [InlineData("docs/demo-scenes.md")]
    [InlineData("docs/architecture.md")]
    [InlineData("docs/battle.md")]
    [InlineData("docs/devserver.md")]
    public void Every_relative_link_of_a_page_leads_to_a_file_or_folder_of_the_repository(string page)
    {
        var path = Path.Combine(Root, page);
        var folder = Path.GetDirectoryName(path)!;
        // Targets with a scheme and pure anchors are dropped, and "battle.md#waves" is cut to
        // "battle.md", so the heading after the # is not checked. The rest is resolved against the
        // page's own folder, not the root.
        var broken = MarkdownLink().Matches(File.ReadAllText(path))
            .Select(m => m.Groups["target"].Value)
            .Where(t => !t.Contains("://", StringComparison.Ordinal) && !t.StartsWith('#'))
            .Select(t => t.Split('#')[0])
            .Where(t => !File.Exists(Path.Combine(folder, t)) && !Directory.Exists(Path.Combine(folder, t)))
            .ToList();
        Assert.True(broken.Count == 0, $"{page} links to what does not exist: {string.Join(", ", broken)}");
    }

    private static string Doc(string name) => File.ReadAllText(Path.Combine(Root, "docs", name));

    /// <summary>
    /// Returns the first capture group of each match, so the quotes around a name are left out. A
    /// name read in several sources yields one case.
    /// </summary>
    private static IEnumerable<string> Scan(Regex literal) =>
        Directory.EnumerateFiles(Path.Combine(Root, "src"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(f))
            .SelectMany(f => literal.Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value))
            .Distinct()
            .Order(StringComparer.Ordinal);

    private static bool IsBuildOutput(string path)
    {
        // Whole path segments are compared, so a folder named "binding" is not taken for "bin".
        var parts = path.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        return parts.Contains("bin") || parts.Contains("obj");
    }

    private static string FindRoot()
    {
        // Parent is null above the top of the drive, which ends the walk and leads to the
        // exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Glenspire.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("the repository root (Glenspire.slnx) is not above the test's folder");
    }

    /// <summary>
    /// Both quotes must enclose the option alone: "--scene families" inside one literal is not
    /// picked up.
    /// </summary>
    [GeneratedRegex("\"(--[a-z][a-z-]*)\"")]
    private static partial Regex OptionLiteral();

    [GeneratedRegex("\"(GLENSPIRE_[A-Z0-9_]+)\"")]
    private static partial Regex VariableLiteral();

    /// <summary>
    /// The target ends at the first closing bracket and may hold no white space, so a link with a
    /// title after its target is not matched.
    /// </summary>
    [GeneratedRegex(@"\]\((?<target>[^)\s]+)\)")]
    private static partial Regex MarkdownLink();
}
