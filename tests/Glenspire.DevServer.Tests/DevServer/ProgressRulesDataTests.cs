/*
 * Compares a default-constructed ProgressRules with the tables and global values the game reads
 * from its shipped data, so that a change made on one side alone fails a test. The data side is
 * read through the static KVSystem, the server side through the properties of the rules object.
 * xUnit builds a new instance of the class for each test, so the game is booted before each
 * comparison and disposed after it.
 */
using Glenspire.DevServer.Rules;
using Glenspire.Framework.Boot;
using Glenspire.Testing;

namespace Glenspire.Tests.DevServer;

/// <summary>The local server's default rules and the shipped data tell the same story: what the game estimates and lists is what the server grants.</summary>
public sealed class ProgressRulesDataTests : IDisposable
{
    /// <summary>
    /// The tests never pass this field on: constructing it boots the shipped data, which the static
    /// KVSystem calls then read.
    /// </summary>
    private readonly HeadlessGame _game = new(ShippedData.Boot);
    private readonly ProgressRules _rules = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheFirstClearBonusesAreTheSameStagesWithTheSameGems()
    {
        // ToDictionary throws on a repeated ID, so a duplicate row fails the test too.
        var rows = KVSystem.GetEntities("StageFirstClearBonus").Where(r => !r.IsValue)
            .ToDictionary(r => r.ID!, r => (Stage: r["Stage"].GetInt(), Gem: r["Gem"].GetInt()));
        // Comparing the whole key sets catches a stage missing on either side, and makes sure the
        // rows[id] lookup below finds its row.
        Assert.Equal(rows.Keys.Order(StringComparer.Ordinal), _rules.StageFirstClearBonus.Keys.Order(StringComparer.Ordinal));
        foreach (var (id, bonus) in _rules.StageFirstClearBonus)
        {
            Assert.Equal((bonus.Stage, bonus.Gem), rows[id]);
            // The key has to be the stage number in plain digits: a bonus for stage 50 must sit
            // under "50".
            Assert.Equal(id, bonus.Stage.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    [Fact]
    public void ThePrestigeValuesAreTheSame()
    {
        // The numbers are compared as doubles with no tolerance. Assert.True is used for its
        // message, which names the value that differs.
        foreach (var (id, value) in new (string, double)[]
        {
            ("PrestigeStage", _rules.PrestigeStage), ("PrestigeStageOffset", _rules.PrestigeStageOffset),
            ("PrestigeStageRate", _rules.PrestigeStageRate), ("PrestigeStagePow", _rules.PrestigeStagePow),
            ("PrestigeRatio", _rules.PrestigeRatio), ("PrestigeCostAdd", _rules.PrestigeCostAdd),
            ("PrestigeCostAddCost", _rules.PrestigeCostAddCost), ("PrestigeCostBaseCost", _rules.PrestigeCostBaseCost),
            ("PrestigeCostAddMax", _rules.PrestigeCostAddMax), ("MaxStage", _rules.MaxStage),
        })
            Assert.True(KVSystem.GetGV(id).GetDouble() == value, $"{id}: data {KVSystem.GetGV(id).GetDouble()}, server {value}");
        // These rows are keyed by their Stage, not by their ID, to match the shape of the server's
        // table.
        var bonuses = KVSystem.GetEntities("PrestigeStageBonus").Where(r => !r.IsValue)
            .ToDictionary(r => r["Stage"].GetInt(), r => r["Rate"].GetDouble());
        // Both sides are sorted by stage because the comparison is by position; each pair must
        // agree in stage and rate.
        Assert.Equal(bonuses.OrderBy(b => b.Key), _rules.PrestigeStageBonus.OrderBy(b => b.Key));
    }

    [Fact]
    public void TheOfflineRewardValuesAreTheSame()
    {
        foreach (var (id, value) in new (string, double)[]
        {
            ("OfflineStageLimitRate", _rules.OfflineStageLimitRate), ("MinOfflineStage", _rules.MinOfflineStage),
            ("OfflineStageTargetStage", _rules.OfflineStageTargetStage), ("OfflineStageHigherRate", _rules.OfflineStageHigherRate),
            ("OfflineStageHigherBiasRate", _rules.OfflineStageHigherBiasRate), ("OfflineStageHigherBias", _rules.OfflineStageHigherBias),
            ("OfflineStageLowerRate", _rules.OfflineStageLowerRate), ("ForwardStageByTimeRate", _rules.ForwardStageByTimeRate),
            ("MaxHeroLevel", _rules.MaxHeroLevel), ("MimicScrollFragmentCount", _rules.MimicScrollFragmentCount),
        })
            Assert.True(KVSystem.GetGV(id).GetDouble() == value, $"{id}: data {KVSystem.GetGV(id).GetDouble()}, server {value}");
    }
}
