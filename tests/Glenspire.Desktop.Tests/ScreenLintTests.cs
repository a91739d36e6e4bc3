using Glenspire.Desktop;
using Glenspire.Desktop.Scenes;
using Glenspire.Engine;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Net;
using Glenspire.Engine.Rendering;
using Glenspire.Framework.Session;
using Glenspire.Shell;
using Glenspire.Testing;
using Glenspire.UI;

namespace Glenspire.Tests.Desktop;

/// <summary>Our screens and data rows against the game: commands, bound session paths, named art, and every button pressed.</summary>
public class ScreenLintTests
{
    private static readonly ContentFolders Content = ContentFolders.Locate(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("No content folders above the test's folder.");

    private static readonly ScreenLint Lint = new(Content);

    private static readonly HashSet<string> Commands = [.. KVGame.FindCommands(typeof(PZGame)).Keys];

    /// <summary>
    /// The commands only a developer build's table holds. A screen may name one only inside a block shown while
    /// "System"."DeveloperTools" is set (see <see cref="InDeveloperBlock"/>), which a player's build never shows.
    /// </summary>
    private static readonly HashSet<string> DeveloperCommands = [.. KVGame.FindCommands(typeof(PZGame), developer: true).Keys.Except(Commands)];

    /// <summary>The demo scenes' own screens, answered by the demo's own game object rather than the game's.</summary>
    private static readonly Dictionary<string, Type> DemoGames = new(StringComparer.Ordinal)
    {
        ["Canvases/Periphery"] = DemoGame(typeof(PeripheryScene), "PeripheryGame"),
        ["Canvases/UIBindDemo"] = DemoGame(typeof(UIBindScene), "DemoGame"),
    };

    /// <summary>The screens of the demo scenes alone (shown by <c>--scene</c>), which the game never opens.</summary>
    private static readonly HashSet<string> DemoScreens = ["Canvases/Periphery", "Canvases/UIBindDemo", "Canvases/UiDemo", "Canvases/UiDemoRow"];

    private static Type DemoGame(Type scene, string name) =>
        scene.GetNestedType(name, System.Reflection.BindingFlags.NonPublic) ?? throw new InvalidOperationException($"{scene.Name} has no {name}");

    private static IReadOnlySet<string> CommandsOf(string canvas) =>
        DemoGames.TryGetValue(canvas, out var game) ? new HashSet<string>(KVGame.FindCommands(game).Keys) : [.. Commands, .. DeveloperCommands];

    public static TheoryData<string> GameCanvases() => [.. Lint.CanvasNames().Where(c => !DemoScreens.Contains(c))];

    public static TheoryData<string> Canvases() => [.. Lint.CanvasNames()];

    public static TheoryData<string> DataFiles() => [.. Lint.DataFiles().Select(f => Path.GetRelativePath(Content.Data, f))];

    [Theory]
    [MemberData(nameof(Canvases))]
    public void Every_command_a_screen_names_is_in_the_command_table(string canvas) =>
        Assert.Empty(ScreenLint.UnknownCommands(canvas, Lint.CanvasText(canvas), CommandsOf(canvas)));

    [Theory]
    [MemberData(nameof(Canvases))]
    public void Every_session_path_a_screen_binds_is_written_by_the_code_or_held_by_the_data(string canvas) =>
        Assert.Empty(Lint.UnboundPaths(canvas, Lint.CanvasText(canvas)));

    [Theory]
    [MemberData(nameof(Canvases))]
    public void Every_sprite_model_sound_and_effect_a_screen_names_exists(string canvas) =>
        Assert.Empty(Lint.MissingResources(canvas, Lint.CanvasText(canvas)));

    [Theory]
    [MemberData(nameof(DataFiles))]
    public void Every_sprite_model_sound_and_effect_a_data_row_names_exists(string file) =>
        Assert.Empty(Lint.MissingResources(file, File.ReadAllText(Path.Combine(Content.Data, file))));

    /// <summary>The tags the game's formatters answer ("{LeftTime:S}"); an unknown tag shows the bare number.</summary>
    private static readonly HashSet<string> FormatTags =
    [
        .. typeof(Glenspire.Framework.Text.KVStringOption).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(Glenspire.Framework.Text.KVStringOption)) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null)
            .Select(t => ((Glenspire.Framework.Text.KVStringOption)Activator.CreateInstance(t)!).Tag),
    ];

    [Fact]
    public void Every_format_tag_a_screen_or_a_string_names_is_a_formatter_of_the_game()
    {
        var placeholder = new System.Text.RegularExpressions.Regex(@"\{([A-Za-z_][A-Za-z0-9_.]*):([A-Za-z0-9]+)\}");
        var files = Directory.EnumerateFiles(Path.Combine(Content.Resources, "Canvases"), "*.json")
            .Concat(Directory.EnumerateFiles(Content.Data, "*.json"));
        var unknown = files
            .SelectMany(f => placeholder.Matches(File.ReadAllText(f)).Select(m => (File: Path.GetFileName(f), Text: m.Value, Tag: m.Groups[2].Value)))
            .Where(p => !FormatTags.Contains(p.Tag))
            .Select(p => $"{p.File}: {p.Text}")
            .Distinct()
            .ToList();
        Assert.Empty(unknown);
    }

    [Theory]
    [InlineData("""{ "components": [ { "type": "KVUIButton", "command": "NoSuchCommand" } ] }""", "NoSuchCommand")]
    [InlineData("""{ "children": [ { "children": [ { "name": "Deep", "components": [ { "type": "KVUIFade", "onCommand": "NotACommandEither" } ] } ] } ] }""", "NotACommandEither")]
    public void The_lint_fails_on_a_canvas_naming_an_unknown_command(string canvas, string unknown)
    {
        var problems = ScreenLint.UnknownCommands("Canvases/Bad", canvas, Commands);
        Assert.Contains(problems, p => p.Contains($"\"{unknown}\"", StringComparison.Ordinal));
        Assert.Empty(ScreenLint.UnknownCommands("Canvases/Good", canvas.Replace(unknown, "OptionOn", StringComparison.Ordinal), Commands));
    }

    [Fact]
    public void The_lint_fails_on_a_bound_path_nothing_writes_and_on_a_sprite_that_is_not_there()
    {
        const string canvas = """
            { "components": [ { "type": "KVUIEntity", "bind": "Player.NoSuchKeyAnywhere" },
                              { "type": "Image", "Sprite": "Sprites/NoSuchSprite" } ] }
            """;
        Assert.Single(Lint.UnboundPaths("Canvases/Bad", canvas));
        Assert.Single(Lint.MissingResources("Canvases/Bad", canvas));
    }

    [Theory]
    [MemberData(nameof(GameCanvases))]
    public void Every_screen_opens_in_a_headless_game_and_every_button_presses_without_an_error_line(string canvas)
    {
        var runtime = new GameRuntime();
        Program.Compose(runtime, Content);
        VisualResources.For(runtime).LoadModels(Path.Combine(Content.Resources, "Models"));
        using var log = new LogCapture();
        using (EngineLog.Capture(out var lines))
        {
            ScreenGame.LoadOffline(runtime);
            KVGame.session["Player"] = PZGameSaver.NewAccount();
            var start = Entity.KVEntity.Empty;
            start["GameStart"] = true;
            KVGame.Command("UpdatePlayer", start);
            for (var i = 0; i < 30; i++)
                runtime.Step(1f / 60f);

            var screen = runtime.Templates.Instantiate(canvas);
            Assert.NotNull(screen);
            runtime.Step(1f / 60f);
            var pressed = new List<string>();
            // A list's row template and its pooled rows stand for no entry: only the rows it shows can be pressed.
            // A list under a hidden window has not looked up its template yet: it does so here, as it will when shown.
            var lists = screen.Subtree(includeInactive: true).SelectMany(o => o.GetComponents<KVUIList>()).ToList();
            lists.ForEach(l => l.AutoBind());
            var notRows = lists.SelectMany(l => l.unused.Append(l.bindSession)).OfType<KVUIEntity>().Select(e => e.GameObject).ToHashSet();
            foreach (var button in screen.Subtree(includeInactive: true).SelectMany(o => o.GetComponents<KVUIButton>()).ToList())
            {
                runtime.MakeCurrent();
                button.AutoBind();
                if (button.sessionEntity is null || Ancestry(button.GameObject).Any(notRows.Contains))
                    continue;
                if (DeveloperCommands.Contains(button.command))
                {
                    // Outside its block a developer command would stand on a player's screen, which has no such command.
                    if (!Ancestry(button.GameObject).Any(InDeveloperBlock))
                        pressed.Add($"{button.GameObject.Name} ({button.command}, a developer build's command, outside a block shown only there)");
                    continue;
                }
                int before = log.Errors.Count + lines.Count(l => l.Level is LogLevel.Error);
                button.GetFastAction()();
                runtime.Step(1f / 60f);
                if (log.Errors.Count + lines.Count(l => l.Level is LogLevel.Error) > before)
                    pressed.Add($"{button.GameObject.Name} ({button.command} at \"{button.sessionEntity.bindPath}\")");
            }

            Assert.Empty(pressed);
            Assert.DoesNotContain(lines, l => l.Level is LogLevel.Error);
            Assert.Empty(log.Errors);
        }
    }

    /// <summary>Whether the object is a block shown only in a developer build: bound to "System", on while "DeveloperTools" is set.</summary>
    private static bool InDeveloperBlock(Engine.Objects.GameObject obj) =>
        obj.GetComponents<KVUIEntity>().Any(e => e.bind == "System" && e.useOnOff && e.comparison is { useCheckValue: true, checkValue: "DeveloperTools", useCompValue: false });

    private static IEnumerable<Engine.Objects.GameObject> Ancestry(Engine.Objects.GameObject start)
    {
        for (var at = start; at is not null; at = at.Parent)
            yield return at;
    }
}
