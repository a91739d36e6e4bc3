/*
 * Plays the "shots" demo scene for 25 simulated seconds and checks the totals its report component
 * has gathered. The one test sets the assets, component types and scenes of a runtime before it
 * loads the scene, then steps it and reads the counters.
 */
using Glenspire.Desktop;
using Glenspire.Desktop.Demo;
using Glenspire.Desktop.Scenes;
using Glenspire.Engine;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Logging;

namespace Glenspire.Tests.Desktop;

public class ShotsSceneTests
{
    [Fact]
    public void HeroesInHoldingsShootEveryKindOfShotAtTheWalkingMonstersAndTheShotsLand()
    {
        var runtime = new GameRuntime();
        runtime.Assets = new FolderTextAssetSource(ContentFolders.Locate(AppContext.BaseDirectory)!);
        runtime.Templates.ComponentTypes.RegisterAssembly(typeof(BoxShape).Assembly);
        DemoScenes.RegisterAll(runtime.Scenes);
        // Capturing starts before the load, so an error or warning logged while the scene is built
        // fails the last assertion too.
        using var capture = EngineLog.Capture(out var lines);
        Assert.True(runtime.Scenes.Load("shots"));
        var report = runtime.FindComponent<ShotsScene.ShotsReport>()!;

        // 60 * 25 = 1500 steps of 1/60 s; the minimum counts below rest on this length.
        for (var i = 0; i < 60 * 25; i++)
            runtime.Step(1f / 60f);

        foreach (var kind in ShotsScene.Kinds)
        {
            Assert.True(report.Launched[kind] >= 3, $"{kind}: {report.Launched[kind]} launched");
            Assert.True(report.Arrived[kind] >= 2, $"{kind}: {report.Arrived[kind]} arrived");
        }
        Assert.True(report.Pierced >= 1);
        Assert.True(report.Hits >= 20, $"{report.Hits} hits");
        Assert.True(report.Kills >= 3, $"{report.Kills} kills");
        Assert.DoesNotContain(lines, l => l.Level is LogLevel.Error or LogLevel.Warn);
    }
}
