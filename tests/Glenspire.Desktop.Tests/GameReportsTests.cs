using Glenspire.Desktop;
using Glenspire.Desktop.Scenes.Reports;
using Glenspire.Engine;
using Glenspire.Engine.Logging;
using Glenspire.Framework.Session;
using Glenspire.Shell;

namespace Glenspire.Tests.Desktop;

/// <summary>
/// The reports that log the CI window steps' lines run only in a run started with --reports: a player's game composes
/// none of them and logs none of their lines; with the option each one is there and hears the session.
/// </summary>
public sealed class GameReportsTests
{
    /// <summary>Every report the program adds to the game's scene (the loading report it adds to the runtime itself).</summary>
    private static readonly Type[] SceneReports = [.. typeof(ReportComponent).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(ReportComponent)) && !t.IsAbstract && t != typeof(LoadingReport))];

    private static GameRuntime Play(params string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        Assert.Null(error);
        var runtime = ScreenGame.Boot(scene => Program.ComposeGameScene(scene, options!), consentStored: true);
        ScreenGame.Play(PZGameSaver.NewAccount());
        return runtime;
    }

    private static void Step(GameRuntime runtime, int frames)
    {
        for (var i = 0; i < frames; i++)
            runtime.Step(1f / 60f);
        runtime.MakeCurrent();
    }

    /// <summary>What a run does that the reports would report: frames past a game line, a kill, the menu and the quest window.</summary>
    private static void PlayAWhile(GameRuntime runtime)
    {
        Step(runtime, 30);
        KVGame.SessionEvent("MonsterKill", null);
        KVGame.session["Tabs"]["MenuPanel"]["On"] = true;
        KVGame.session["Quest"]["Tab"] = "DailyQuest";
        KVGame.session["Quest"]["On"] = true;
        Step(runtime, GameReport.ReportFrames);
    }

    [Fact]
    public void A_players_game_runs_no_report_and_logs_none_of_their_lines()
    {
        Assert.NotEmpty(SceneReports);
        using var _ = EngineLog.Capture(out var lines);
        var runtime = Play();
        PlayAWhile(runtime);

        Assert.Empty(runtime.FindComponents<ReportComponent>(includeInactive: true));
        Assert.DoesNotContain(lines, l => l.Message.StartsWith("Game: stage", StringComparison.Ordinal)
            || l.Message.StartsWith("Menu: ", StringComparison.Ordinal) || l.Message.StartsWith("Quest window opened", StringComparison.Ordinal));
    }

    [Fact]
    public void With_reports_every_report_runs_and_logs_what_the_session_tells_it()
    {
        using var _ = EngineLog.Capture(out var lines);
        var runtime = Play("--reports");
        PlayAWhile(runtime);

        var running = runtime.FindComponents<ReportComponent>().Select(r => r.GetType()).ToHashSet();
        Assert.All(SceneReports, type => Assert.Contains(type, running));
        var messages = lines.Select(l => l.Message).ToList();
        Assert.Contains(messages, m => m.StartsWith("Game: stage 1 ", StringComparison.Ordinal) && m.EndsWith(" kills 1 fails 0", StringComparison.Ordinal));
        Assert.Contains(messages, m => m.StartsWith("Menu: open, jobs ", StringComparison.Ordinal));
        Assert.Contains("Quest window opened on DailyQuest", messages);
    }
}
