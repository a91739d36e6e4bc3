/*
 * Checks that GlobalBuff.GetGlobalBoost answers zero without a provider and otherwise asks the
 * provider given last to Init. That provider is static state, so the constructor starts a
 * GameRuntime before each test, and the zero test depends on finding no provider in place.
 * Answering acts as the provider: it logs its arguments and returns a fixed number.
 */
using Glenspire.Battle.Stats;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Testing;

namespace Glenspire.Tests.Battle.Stats;

public sealed class GlobalBoostQueryTests
{
    public GlobalBoostQueryTests() => _ = new GameRuntime();

    [Theory]
    [InlineData("GoldRate")]
    [InlineData("MonsterGoldBonus")]
    [InlineData("GlobalLockSkillValue")]
    public void WithoutAProviderEveryTypeAnswersZero(string type)
    {
        Assert.Equal(0, GlobalBuff.GetGlobalBoost(type, null, null));
        // A boost of zero becomes the rate 1, so a caller that multiplies by it changes nothing.
        Assert.Equal(1, KVMath.ToKVRate(GlobalBuff.GetGlobalBoost(type, null, null)));
    }

    [Fact]
    public void TheQueryPassesItsArgumentsToTheProviderInTheProvidersOrder()
    {
        var first = new Answering(1);
        var second = new Answering(2);
        var player = KVEntity.Empty;
        player["Name"] = "P";

        GlobalBuff.Init(first);
        GlobalBuff.Init(second);

        Assert.Equal(2, GlobalBuff.GetGlobalBoost("WaveReduceRate", player, null));
        Assert.Empty(first.Asked);
        // The query takes type before player, while the provider receives player before type; the
        // tuple would expose a swap.
        Assert.Equal([("P", "WaveReduceRate", false)], second.Asked);
    }

    private sealed class Answering(double value) : GlobalBuff
    {
        public List<(string Player, string Type, bool Hero)> Asked { get; } = [];

        public override KVEntity GetSumBonus(string category) => KVEntity.Empty;

        public override double GetRateBonus(string category) => 100;

        public override double GetGlobalBuff(KVEntity? player, string type, KVEntity? hero)
        {
            Asked.Add((player?["Name"].ToString() ?? "", type, hero is not null));
            return value;
        }
    }
}
