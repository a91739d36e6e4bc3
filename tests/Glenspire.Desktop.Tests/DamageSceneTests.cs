/*
 * Runs the "damage" demo scene headless in steps of 1/60 s until a boss kill is counted, then
 * checks the session's counters, the game clock and the components that show the fight. The
 * slowest clock speed and the largest number of health bars are gathered on each step, because the
 * state at the end need not show them any more.
 */
using Glenspire.Desktop;
using Glenspire.Desktop.Demo;
using Glenspire.Engine;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Logging;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.UI.Battle;

namespace Glenspire.Tests.Desktop;

public class DamageSceneTests
{
    [Fact]
    public void MonstersDieUnderTheHeroesHitsDropCoinsAndTheBossWaveEndsWithItsFinale()
    {
        var runtime = new GameRuntime();
        runtime.Assets = new FolderTextAssetSource(ContentFolders.Locate(AppContext.BaseDirectory)!);
        runtime.Templates.ComponentTypes.RegisterAssembly(typeof(BoxShape).Assembly);
        DemoScenes.RegisterAll(runtime.Scenes);
        using var capture = EngineLog.Capture(out var lines);
        Assert.True(runtime.Scenes.Load("damage"));

        var bars = runtime.FindComponent<MonsterHPBars>()!;
        int bossKills = 0, mostBars = 0;
        float slowest = 1;
        // At most 60 * 90 = 5400 steps, or 90 simulated seconds; the loop ends on the step that
        // counts the first boss kill.
        for (var i = 0; i < 60 * 90 && bossKills < 1; i++)
        {
            runtime.Step(1f / 60f);
            bossKills = KVGame.session["EventCounts"]["BossKill"].GetInt();
            slowest = Math.Min(slowest, KVTime.Get(KVTime.Game).Speed);
            mostBars = Math.Max(mostBars, bars.ShownCount);
        }

        Assert.Equal(1, bossKills);
        Assert.InRange(slowest, 0.3f, 0.32f);
        // No step follows the one that counts the kill, so the slowdown must already be over by
        // then.
        Assert.Equal(1f, KVTime.Get(KVTime.Game).Speed);
        Assert.True(KVGame.session["EventCounts"]["MonsterKill"].GetInt() >= 8);
        Assert.True(KVGame.session["Player"]["Gold"].GetDouble() > 0);
        Assert.True(runtime.FindComponent<CoinShower>()!.CoinsThrown >= 8);
        Assert.True(runtime.FindComponent<DamageNumbers>()!.TotalShown >= 50);
        Assert.True(mostBars >= 3);
        Assert.DoesNotContain(lines, l => l.Level is LogLevel.Error or LogLevel.Warn);
    }
}
