/*
 * Compares the numbers in a default MiningRules with the entity data of a headless game. KVSystem
 * is read statically, so the game held in the field has to be booted before the test body runs;
 * the field initialiser sees to that, and Dispose ends the game after the test.
 */
using Glenspire.DevServer.Rules;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Testing;

namespace Glenspire.Tests.DevServer;

/// <summary>The local server's default mining caps are the ones our Miner's data shows in the mining window.</summary>
public sealed class MiningRulesDataTests : IDisposable
{
    private readonly HeadlessGame _game = new(ShippedData.Boot);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheDailyCapsAreTheSame()
    {
        var rules = new MiningRules();
        var hero = KVSystem.GetEntity("Heroes", "Miner");
        var mining = KVSystem.GetEntity("Abilities", "Miner")["Miner01"];
        var data = new Dictionary<string, double>
        {
            ["GearStone"] = mining["MiningGearStoneMax"].GetDouble(),
            ["Gem"] = hero["MiningGemMaxValue"].GetDouble(),
            ["AwakenStone"] = hero["MiningAwakenStoneMax"].GetDouble(),
            ["ExceedStone"] = hero["MiningExceedStoneMax"].GetDouble(),
            ["RelicStone"] = hero["MiningRelicStoneMax"].GetDouble(),
            ["Rune"] = hero["MiningRuneMax"].GetDouble() + hero["MiningRuneMaxAdd"].GetDouble(),
        };

        // The names are compared first, in ordinal order so that dictionary order plays no part. A
        // good known to one side only fails here, which the loop over the data's goods could not
        // show for an extra one in the rules.
        Assert.Equal(data.Keys.Order(StringComparer.Ordinal), rules.Goods.Keys.Order(StringComparer.Ordinal));
        foreach (var (good, cap) in data)
            Assert.True(rules.Max(good) == cap, $"{good}: data {cap}, server {rules.Max(good)}");
    }
}
