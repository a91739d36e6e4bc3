/*
 * Builds the JSON screens found under the Canvases resource folder and fails when one of them logs
 * a warning or an error. The list is read from disk, so a newly added screen is tested without
 * touching this code. Each test case sets up its own runtime, which must know the component types
 * before a screen is instantiated. A second test drives pointer input through the demo screen to
 * check its layout and its button together.
 */
using System.Numerics;
using Glenspire.Engine;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Input;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Platform;
using Glenspire.Engine.UI;
using Glenspire.Engine.UI.Templates;

namespace Glenspire.Tests.Engine.UI.Templates;

public class CanvasFilesTests
{
    private static readonly ContentFolders Content = ContentFolders.Locate(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("No content folders above the test's folder.");

    /// <summary>
    /// The slice drops the five characters of ".json", so UiDemo.json becomes Canvases/UiDemo, the
    /// form Instantiate takes. Ordinal sorting keeps the order independent of culture and file
    /// system.
    /// </summary>
    public static TheoryData<string> ScreenNames() =>
        [.. Directory.GetFiles(Path.Combine(Content.Resources, "Canvases"), "*.json", SearchOption.AllDirectories)
            .Select(f => "Canvases/" + Path.GetRelativePath(Path.Combine(Content.Resources, "Canvases"), f)[..^5].Replace('\\', '/'))
            .Order(StringComparer.Ordinal)];

    private static GameRuntime Runtime()
    {
        var runtime = new GameRuntime { App = new FixedAppInfo(), Assets = new FolderTextAssetSource(Content) };
        var registry = UIComponentRegistry.Of(runtime);
        // Every component type of the engine and the game may appear in a screen.
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => a.GetName().Name is { } n && n.StartsWith("Glenspire", StringComparison.Ordinal) && n != "Glenspire.Tests"))
        {
            registry.RegisterAssembly(assembly);
        }
        ScreenTemplates.Install(runtime);
        return runtime;
    }

    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void Every_screen_file_builds_without_a_warning(string name)
    {
        var runtime = Runtime();
        // Capturing starts after the setup, so only lines from building the screen and from its
        // first step count.
        using (EngineLog.Capture(out var lines))
        {
            Assert.NotNull(runtime.Templates.Instantiate(name));
            runtime.Step(1f / 60f);
            Assert.DoesNotContain(lines, l => l.Level is LogLevel.Error or LogLevel.Warn);
        }
    }

    [Fact]
    public void The_demo_screen_reacts_to_a_click_on_its_button()
    {
        var runtime = Runtime();
        var screen = runtime.Templates.Instantiate("Canvases/UiDemo")!;
        var clicks = 0;
        screen.FindChild("Button")!.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        var input = InputState.Of(runtime);
        var center = UILayout.ScreenRect(screen.FindChild("Button")!).Center;

        // Released, held, released over one spot makes a single press and release, one step each,
        // which must count as one click.
        foreach (var held in (bool[])[false, true, false])
        {
            input.PointerPosition = center;
            input.PrimaryHeld = held;
            runtime.Step(1f / 60f);
        }

        Assert.Equal(1, clicks);
        Assert.Equal(new Vector2(300f, 426f), center);
    }
}
