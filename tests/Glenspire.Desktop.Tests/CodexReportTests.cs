using Glenspire.Desktop;
using Glenspire.Engine;
using Glenspire.Engine.Logging;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Shell;

namespace Glenspire.Tests.Desktop;

/// <summary>
/// The codex report of a run with --reports, over our data: opening the codex and its first hero's sub-panels and info
/// view logs what each shows, counted from the hero's rows; an awakened hero's panels and the closings log too.
/// </summary>
public sealed class CodexReportTests
{
    [Fact]
    public void The_codex_panels_log_the_counts_of_the_selected_heroes_rows()
    {
        using var _ = EngineLog.Capture(out var lines);
        var options = DesktopOptions.Parse(["--reports"], out var error);
        Assert.Null(error);
        var runtime = ScreenGame.Boot(scene => Program.ComposeGameScene(scene, options!), consentStored: true);
        ScreenGame.Play(PZGameSaver.NewAccount());
        Step(runtime);

        Run(runtime, "IndexOn", "IndexDetail_AbilitiesDetail", "IndexDetail_ExceedTraitsDetail", "IndexDetail_HeroInfoOn");
        var index = KVGame.session["IndexView"];
        string hero = index["HeroDetailID"].ToString();
        var abilities = KVSystem.GetEntity("Abilities", hero).Where(a => !a.IsValue).ToList();
        int attack = abilities.Count(a => a["MainStat"].ToString() == "ATKRate");
        int traits = KVSystem.GetEntity("ExceedTraits", hero).Count(t => !t.IsValue);
        var awakened = index["AwakenHeroes"].First(h => !h.IsValue);
        KVGame.Command("IndexDetail_AwakenHero", awakened);
        Run(runtime, "IndexDetail_AbilitiesDetail", "IndexDetail_AwakenHeroInfoOn", "IndexDetail_DetailOff", "IndexDetail_AwakenHeroInfoOff");

        var messages = lines.Select(l => l.Message).ToList();
        Assert.Contains("Codex opened on Heroes", messages);
        Assert.Contains($"Codex detail shown: {hero} abilities {abilities.Count}", messages);
        Assert.Contains($"Codex detail shown: {hero} exceed traits {traits}", messages);
        Assert.Contains($"Codex info shown: {hero} attack abilities {attack}, other abilities {abilities.Count - attack}", messages);
        int own = awakened["IndexAwakenAbils"].Count(a => !a.IsValue);
        Assert.Contains($"Codex detail shown: {awakened.ID} awakened abilities {own}", messages);
        Assert.Contains($"Codex info shown: {awakened.ID} awakened, awaken abilities {own}", messages);
        Assert.Contains("Codex detail closed", messages);
        Assert.Contains("Codex info closed", messages);
    }

    private static void Run(GameRuntime runtime, params string[] commands)
    {
        foreach (var command in commands)
        {
            KVGame.Command(command, KVEntity.Empty);
            Step(runtime);
        }
    }

    /// <summary>A second of frames: the session's notifications of the command have reached the report.</summary>
    private static void Step(GameRuntime runtime)
    {
        for (var i = 0; i < 60; i++)
            runtime.Step(1f / 60f);
        runtime.MakeCurrent();
    }
}
