/*
 * Loads the "attack" demo scene into a bare runtime, steps it through ten simulated seconds and
 * judges the fight from the captured log: no warning or error, and a last tally line whose first
 * two numbers are each at least 4.
 */
using Glenspire.Desktop;
using Glenspire.Engine;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Logging;
using Glenspire.Desktop.Demo;

namespace Glenspire.Tests.Desktop;

public class AttackSceneTests
{
    [Fact]
    public void HeroesInHoldingsAttackTheMonstersOnThePathAndHitThem()
    {
        var runtime = new GameRuntime();
        var content = ContentFolders.Locate(AppContext.BaseDirectory);
        Assert.NotNull(content);
        runtime.Assets = new FolderTextAssetSource(content);
        runtime.Templates.ComponentTypes.RegisterAssembly(typeof(BoxShape).Assembly);
        DemoScenes.RegisterAll(runtime.Scenes);
        using (EngineLog.Capture(out var lines))
        {
            Assert.True(runtime.Scenes.Load("attack"));
            for (var i = 0; i < 600; i++)
                runtime.Step(1f / 60f);
            Assert.DoesNotContain(lines, l => l.Level is LogLevel.Error or LogLevel.Warn);
            var last = lines.Last(l => l.Message.StartsWith("Attack demo:", StringComparison.Ordinal)).Message;
            Console.WriteLine(last);
            // Digit runs are taken in the order they appear, so "Attack demo: 5 of 12" would give
            // 5 and 12; the asserts below depend on that order.
            var numbers = System.Text.RegularExpressions.Regex.Matches(last, "[0-9]+").Select(m => int.Parse(m.Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();
            Assert.True(numbers[0] >= 4, last);
            Assert.True(numbers[1] >= 4, last);
        }
    }
}
