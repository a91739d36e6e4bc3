/*
 * Posts an instant clear of stage 3 for an account with and without the Miner, then compares the
 * reply with MiningRules and with the stored record. GearStone in the reply is the total with the
 * bonus in it, so the tests take the bonus off to get the stage's own stones.
 */
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis;
using Glenspire.DevServer.Rules;

namespace Glenspire.Tests.DevServer;

/// <summary>A gear dungeon clear over HTTP lists the Miner's stones under "GearStoneBonus" and pays them with the stage's.</summary>
public sealed class GearDungeonMinerBonusTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private static double Number(JsonNode? node) => PlayerRecord.Number(node);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task AnInstantClearPaysTheMinersShareOnlyToAnAccountThatHiredIt(bool miner)
    {
        var (client, token, account) = await fixture.NewAccountAsync(r =>
        {
            r["GearKey"] = 5;
            r["GearDungeon"] = new JsonObject { ["GearClearStage"] = 3 };
            if (miner)
                r["Heroes"] = new JsonObject { ["Miner"] = new JsonObject { ["Level"] = 1 } };
        });
        using var owned = client;

        var (status, reply) = await client.PostJsonAsync("Player/GearDungeonInstantClear", """{"GearDungeonStage": 3}""", token);

        Assert.Equal(200, status);
        var contents = reply["Contents"]!;
        double stones = Number(contents["GearStone"]);
        // Without the Miner the bonus block may be missing, which has to read as zero.
        double bonus = Number(contents["GearStoneBonus"]?["Miner"]);
        Assert.Equal(miner, bonus > 0);
        // For a total of 110 with a bonus of 10, the rule would be asked for its share of 100.
        Assert.Equal(miner ? new MiningRules().GearStoneBonus(stones - bonus) : 0, bonus);
        // The stored balance equals this one payment because the seed gives the account no stones.
        Assert.Equal(stones, Number(fixture.Server.Accounts.LoadPlayer(account)!["GearStone"]));
    }
}
