using System.Numerics;
using Glenspire.Desktop;
using Glenspire.Desktop.Demo;
using Glenspire.Engine;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Logging;
using Glenspire.Testing;

namespace Glenspire.Tests.Desktop;

public class DemoScenesTests
{
    private static GameRuntime Runtime()
    {
        var runtime = new GameRuntime();
        var content = ContentFolders.Locate(AppContext.BaseDirectory);
        Assert.NotNull(content);
        runtime.Assets = new FolderTextAssetSource(content);
        runtime.Templates.ComponentTypes.RegisterAssembly(typeof(BoxShape).Assembly);
        DemoScenes.RegisterAll(runtime.Scenes);
        return runtime;
    }

    public static TheoryData<string> SceneNames() => [.. DemoScenes.All().Select(s => s.Name)];

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_demo_scene_builds_and_runs_headless_without_errors(string name)
    {
        var runtime = Runtime();
        using (EngineLog.Capture(out var lines))
        {
            Assert.True(runtime.Scenes.Load(name));
            for (var i = 0; i < 30; i++)
            {
                runtime.Step(1f / 60f);
            }
            Assert.DoesNotContain(lines, l => l.Level is LogLevel.Error or LogLevel.Warn);
        }
        Assert.NotEmpty(runtime.RootObjects);
    }

    [Fact]
    public void Test_scene_boxes_come_from_the_json_template_and_move_along_the_path()
    {
        var runtime = Runtime();
        runtime.Scenes.Load("test");
        runtime.Step(0.1f);
        var walker = runtime.FindObject("Walker1")!;
        var before = walker.Transform.Position;

        runtime.Step(0.1f);

        Assert.NotNull(walker.GetComponent<PathMover>());
        Assert.True(Vector3.Distance(before, walker.Transform.Position) > 0.2f);
        Assert.Equal(5, runtime.FindComponents<PathMover>().Count);
    }

    [Theory]
    [InlineData(new[] { "--frames", "90", "--screenshot", "out.png" }, 90, "out.png", "test", false)]
    [InlineData(new[] { "--scene", "ui", "--verbose" }, null, null, "ui", true)]
    [InlineData(new string[0], null, null, "test", false)]
    public void Options_parse(string[] args, int? frames, string? shot, string scene, bool verbose)
    {
        var options = DesktopOptions.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal((frames, shot, scene, verbose), (options!.Frames, options.Screenshot, options.Scene, options.Verbose));
    }

    [Fact]
    public void The_usage_names_every_option()
    {
        foreach (var option in new[] { "--scene", "--frames", "--screenshot", "--user-data", "--content", "--verbose" })
        {
            Assert.Contains(option + " ", DesktopOptions.Usage);
        }
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames")]
    [InlineData("--fast")]
    public void Bad_options_are_refused_with_a_message(params string[] args)
    {
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
