/*
 * Refreshes the hired heroes twice, unforced and then forced, and matches the line the report logs
 * for each. The first call makes a view for every hired hero, and the second refreshes those same
 * views and makes none. Times and counts that vary between runs are matched only by their shape.
 */
using System.Text.RegularExpressions;
using Glenspire.Desktop.Scenes.Reports;
using Glenspire.Engine.Logging;
using Glenspire.Progression.Heroes;
using Glenspire.Testing;

namespace Glenspire.Tests.Desktop;

public sealed class HeroRefreshReportTests
{
    [Fact]
    public void EachRefreshLogsOneLineWithItsViewsTimeAndCompiling()
    {
        using var log = LogCapture.Start();
        using var _ = EngineLog.Capture(out var captured);
        var runtime = HiredHeroes.Boot(interval: 10);
        HeroRefreshReport.Add(runtime);
        // Counted from the manager, so the expected lines follow the number of heroes the setup
        // hires.
        int hired = HeroManager.GetHiredHeroes().Count();

        HeroManager.UpdateHeroes(false);
        HeroManager.UpdateHeroes(true);

        var lines = captured.Select(line => line.Message).Where(text => text.Contains("Hero refresh:", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Matches(new Regex($@"Hero refresh: call 1 \(unforced\) at \d+\.\d\d s, 0 refreshed, {hired} made, \d+\.\d\d ms, \d+\.\d\d ms of processor time on its thread, \d+ methods compiled on its thread in \d+\.\d\d ms, \d+ collections in \d+\.\d\d ms, mode none$"), lines[0]);
        Assert.Matches(new Regex($@"Hero refresh: call 2 \(forced\) at \d+\.\d\d s, {hired} refreshed, 0 made, "), lines[1]);
        Assert.Empty(log.UnexpectedErrors());
    }
}
