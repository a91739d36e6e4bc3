/*
 * Compares the server's default job rules with the data the game itself loads, so that a change to
 * one side alone fails a test. The constructor boots a headless game, the tests read its entities,
 * global values and session, and Dispose shuts it down.
 */
using Glenspire.Controls;
using Glenspire.DevServer.Rules;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Testing;

namespace Glenspire.Tests.DevServer;

/// <summary>The local server's default job rules and the shipped data agree: the jobs the game offers are the ones the server sells, at the same prices.</summary>
public sealed class ClickerJobRulesDataTests : IDisposable
{
    private readonly HeadlessGame _game = new(ShippedData.Boot);
    private readonly ClickerJobRules _rules = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheJobsTheirTopLevelsAndTheEventJobsAreTheSame()
    {
        // Plain value rows are dropped first, since only entity rows describe a job.
        var rows = KVSystem.GetEntities("ClickerJobs").Where(r => !r.IsValue)
            .ToDictionary(r => r.ID!, r => (r["MaxLevel"].GetInt(), (bool)r["HotTimeBuff"]));
        // Comparing the sorted ids catches a job missing on either side, and makes the lookup by
        // id in the loop below sure to find its row.
        Assert.Equal(rows.Keys.Order(StringComparer.Ordinal), _rules.Jobs.Keys.Order(StringComparer.Ordinal));
        foreach (var (id, job) in _rules.Jobs)
            Assert.Equal(rows[id], (job.MaxLevel, job.Event));
        Assert.True(rows.ContainsKey(ClickerJobRules.FirstJob));
    }

    [Fact]
    public void ThePointValuesAreTheSame()
    {
        foreach (var (id, value) in new (string, double)[] { ("CPMax", _rules.CPMax), ("CPPerStage", _rules.CPPerStage), ("TPPerStage", _rules.TPPerStage) })
            Assert.True(KVSystem.GetGV(id).GetDouble() == value, $"{id}: data {KVSystem.GetGV(id).GetDouble()}, server {value}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(13)]
    [InlineData(20)]
    [InlineData(41)]
    [InlineData(300)]
    public void TheRefundPriceIsTheSame(int levels)
    {
        var player = KVGame.session["Player"];
        player["ClickerJobs"]["Fighter"]["JobLevel"] = levels;

        // The game reads the job's level from the player, while the server takes the levels above
        // the first: level 1 asks for the cost of 0, level 300 for that of 299.
        Assert.Equal(ClickerPointUtil.CalcClickerPointResetCost(player), _rules.ResetCost(levels - 1));
    }
}
