using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis;
using Glenspire.DevServer.Apis.Play;
using Glenspire.DevServer.Rules;

namespace Glenspire.Tests.DevServer;

/// <summary>The Miner's share of a gear dungeon clear's stones, which the clear's reply lists under "GearStoneBonus".</summary>
public sealed class MiningApisTests
{
    [Theory]
    [InlineData(1, 45, 4.0)]
    [InlineData(1, 5, 1.0)]
    [InlineData(1, 0, null)]
    [InlineData(0, 45, null)]
    public void AClearGivesTheMinersShareOnlyToAnAccountThatHiredIt(int level, double stones, double? bonus)
    {
        var record = new JsonObject { ["Heroes"] = new JsonObject { ["Miner"] = new JsonObject { ["Level"] = level } } };

        var given = MiningApis.GearStoneBonus(new MiningRules(), record, stones);

        Assert.Equal(bonus, given["Miner"]?.GetValue<double>());
    }
}
