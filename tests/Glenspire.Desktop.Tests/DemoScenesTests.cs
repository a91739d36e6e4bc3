/*
 * Checks the desktop demo scenes without a window, along with the command-line options and the
 * recognition of software renderers. The scene tests get a composed and booted program from Game,
 * or just its runtime from Runtime, then load a scene by name, step it and measure its objects,
 * often in screen pixels. The option tests need no game: they call DesktopOptions.Parse directly,
 * which gives null and a message when it refuses the arguments.
 */
using System.Numerics;
using Glenspire.Desktop;
using Glenspire.Battle.World.Factory;
using Glenspire.Desktop.Demo;
using Glenspire.Engine;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Audio;
using Glenspire.Engine.Input;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Platform;
using Glenspire.Engine.Raylib;
using Glenspire.Engine.Raylib.Rendering;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.UI;
using Glenspire.Framework.Session;
using Glenspire.Testing;

namespace Glenspire.Tests.Desktop;

public class DemoScenesTests
{
    /// <summary>A headless game booted as the program boots it, without a window and with silent sound.</summary>
    private static HeadlessGame Game()
    {
        var content = ContentFolders.Locate(AppContext.BaseDirectory);
        Assert.NotNull(content);
        var game = new HeadlessGame();
        Program.Compose(game.Runtime, content);
        game.Log.ExpectError(ProgramLines.NoBundles);
        game.Boot(Program.Boot(new NullAudioBackend()));
        return game;
    }

    private static GameRuntime Runtime() => Game().Runtime;

    /// <summary>
    /// The names are taken from DemoScenes itself, so a scene added there is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> SceneNames() => [.. DemoScenes.All().Select(s => s.Name)];

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_demo_scene_builds_and_runs_headless_without_errors(string name)
    {
        using var game = Game();
        Assert.True(game.Runtime.Scenes.Load(name));
        game.Step(30);
        // The lines are read after the load and the 30 frames, so an error from building the scene
        // fails the test as much as one from running it.
        Assert.DoesNotContain(game.EngineLines, l => l.Level is LogLevel.Error or LogLevel.Warn);
        Assert.NotEmpty(game.Runtime.RootObjects);
    }

    [Theory]
    [InlineData(640, 600)]
    [InlineData(450, 800)]
    [InlineData(2560, 720)]
    public void The_heroes_stay_in_view_in_a_window_of_any_shape(int width, int height)
    {
        var runtime = Runtime();
        // The window's size is set before the load and a frame is run after it, so the camera is
        // measured as it stands for this shape.
        runtime.App = new FixedAppInfo { ScreenWidth = width, ScreenHeight = height };
        runtime.Scenes.Load("heroes");
        runtime.Step(1f / 60f);
        var camera = Camera.Find(runtime, SceneRenderPass.MainCameraName)!;

        // Each holding's pad, about 30 units across, with the hero standing on it.
        foreach (var holding in runtime.FindComponents<HeroHolding>())
        {
            foreach (var side in new[] { -15f, 15f })
            {
                var at = camera.WorldToScreenPoint(holding.Transform.Position + new Vector3(side, 0f, 0f));
                Assert.InRange(at.X, 0f, width);
                Assert.InRange(at.Y, 0f, height);
            }
        }
        // Without this count the loop above would also pass on a scene that holds no heroes.
        Assert.Equal(3, runtime.FindComponents<HeroHolding>().Count);
    }

    [Theory]
    [InlineData("periphery", 450, 800)]
    [InlineData("periphery", 1280, 720)]
    [InlineData("ui", 450, 800)]
    [InlineData("uibind", 450, 800)]
    public void Screen_texts_stay_readable_in_a_portrait_window(string scene, int width, int height)
    {
        var runtime = Runtime();
        runtime.App = new FixedAppInfo { ScreenWidth = width, ScreenHeight = height };
        runtime.Scenes.Load(scene);
        runtime.Step(1f / 60f);

        // Texts with a font size of zero or less are left out, and the check below keeps the loop
        // from passing on an empty list.
        var texts = runtime.FindComponents<Text>().Where(t => t.FontSize > 0).ToList();
        Assert.NotEmpty(texts);
        foreach (var text in texts)
        {
            var canvas = text.GameObject.GetComponentInParent<Canvas>()!.RootCanvas;
            // Font sizes are in canvas units, and the root canvas's scale turns them into pixels:
            // a size of 16 at a scale of 0.5 gives 8 px and just passes.
            Assert.True(text.FontSize * canvas.ScaleFactor >= 8f, $"{text.GameObject.Name}: {text.FontSize * canvas.ScaleFactor} px");
        }
    }

    [Fact]
    public void The_newest_line_of_the_periphery_feed_stays_in_view_inside_the_feed()
    {
        var runtime = Runtime();
        runtime.Scenes.Load("periphery");
        // The game object's first tick comes a second after the start; the screen follows the session from then on.
        for (var f = 0; f < 70; f++)
        {
            // 70 frames of 1/60 s come to about 1.17 s, just past that first tick.
            runtime.Step(1f / 60f);
        }
        var input = InputState.Of(runtime);
        // The button and the feed are measured once, after the screen has settled, and all seven
        // taps use these rectangles.
        var button = UILayout.ScreenRect(runtime.FindObject("LevelUp")!).Center;
        var feed = UILayout.ScreenRect(runtime.FindObject("Feed")!);
        for (var i = 0; i < 7; i++)
        {
            // Quick taps, a few frames apart: each levels the witch up and posts a line that lasts 2.5 s.
            input.PressPrimary(button);
            input.ReleasePrimary(button);
            // Seven taps of 8 frames take 56 frames, about 0.93 s, so the earlier lines are still
            // within their 2.5 s when the last one is checked. The feed therefore has to keep the
            // newest in view while it fills up.
            for (var f = 0; f < 8; f++)
            {
                runtime.Step(1f / 60f);
            }

            var level = KVGame.SessionGet("Periphery.Hero.Level").GetInt();
            // Single demands exactly one match, which works because each tap reaches a new level
            // and so posts a line with a different ending.
            var newest = runtime.FindComponents<Text>().Single(t => t.Content.EndsWith($"reached level {level}", StringComparison.Ordinal));
            var line = UILayout.ScreenRect(newest.GameObject);
            Assert.True(feed.Contains(line.Center), $"line {i + 1} at {line}, the feed at {feed}");
            // A null clip rectangle fails the pattern, so the line must be clipped by something
            // and have its centre inside that area.
            Assert.True(UILayout.ClipRect(newest.GameObject) is { } clip && clip.Contains(line.Center));
        }
        // Seven taps end at 21, which is 14 plus one level a tap, so a tap lost or counted twice
        // would show here.
        Assert.Equal(21, KVGame.SessionGet("Periphery.Hero.Level").GetInt());
    }

    [Fact]
    public void Test_scene_boxes_come_from_the_json_template_and_move_along_the_path()
    {
        using var game = Game();
        var runtime = game.Runtime;
        runtime.Scenes.Load("test");
        runtime.Step(0.1f);
        var walker = runtime.FindObject("Walker1")!;
        var before = walker.Transform.Position;

        runtime.Step(0.1f);

        Assert.NotNull(walker.GetComponent<PathMover>());
        // The first step ran before the position was read, so the distance covers the second 0.1 s
        // alone; more than 0.2 units means over 2 units a second.
        Assert.True(Vector3.Distance(before, walker.Transform.Position) > 0.2f);
        Assert.Equal(5, runtime.FindComponents<PathMover>().Count);
    }

    [Theory]
    [InlineData(new[] { "--frames", "90", "--screenshot", "out.png" }, 90, "out.png", null, false, null)]
    [InlineData(new[] { "--scene", "ui", "--verbose" }, null, null, "ui", true, null)]
    [InlineData(new string[0], null, null, null, false, null)]
    [InlineData(new[] { "--server", "http://10.0.0.5:5000" }, null, null, null, false, "http://10.0.0.5:5000/")]
    [InlineData(new[] { "--server", "https://game.example/api/" }, null, null, null, false, "https://game.example/api/")]
    public void Options_parse(string[] args, int? frames, string? shot, string? scene, bool verbose, string? server)
    {
        var options = DesktopOptions.Parse(args, out var error);
        Assert.Null(error);
        // The five values are compared together, so each row also shows that options not given
        // stay null or false. A server address comes back with a closing slash whether or not it
        // was typed with one.
        Assert.Equal((frames, shot, scene, verbose, server), (options!.Frames, options.Screenshot, options.Scene, options.Verbose, options.Server));
    }

    [Theory]
    [InlineData(new string[0], Multisampling.Auto)]
    [InlineData(new[] { "--msaa", "auto" }, Multisampling.Auto)]
    [InlineData(new[] { "--msaa", "on" }, Multisampling.On)]
    [InlineData(new[] { "--msaa", "off", "--frames", "3" }, Multisampling.Off)]
    public void Multisampling_is_chosen_by_the_renderer_unless_the_option_says(string[] args, Multisampling expected)
    {
        Assert.Equal(expected, DesktopOptions.Parse(args, out _)!.Multisampling);
    }

    /// <summary>
    /// A missing or empty renderer name counts as not software, so only a name that is recognised
    /// gives true.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Software_renderers_are_known_by_their_renderer_string(string? renderer, bool software)
    {
        Assert.Equal(software, GraphicsInfo.IsSoftwareRenderer(renderer));
    }

    [Fact]
    public void The_usage_names_every_option()
    {
        foreach (var option in new[] { "--scene", "--server", "--frames", "--screenshot", "--user-data", "--content", "--verbose", "--msaa" })
        {
            // The space after the name keeps an option from being found merely as the start of a
            // longer one.
            Assert.Contains(option + " ", DesktopOptions.Usage);
        }
    }

    /// <summary>
    /// The rows cover a count of zero, a count that is no number, a missing value, an unknown
    /// option, a server without http or https in front, and an unknown multisampling word.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames")]
    [InlineData("--fast")]
    [InlineData("--server", "ftp://host/")]
    [InlineData("--server", "localhost:5000")]
    [InlineData("--msaa", "8x")]
    public void Bad_options_are_refused_with_a_message(params string[] args)
    {
        // A refusal has two parts that go together: no options object, and a message that is not
        // empty.
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
