using System.Text.Json.Nodes;

namespace Glenspire.Tests.DevServer;

/// <summary>
/// What progress reports store: the heroes block as stored text (the heroes reported first in their order, each keeping
/// its record's keys in place with its level bounded, then the steps a starting hero may claim, then the heroes the
/// report left out as they were), and the record's own keys as every change between the reports leaves them.
/// </summary>
public sealed class ReportedHeroesTests : ClockedServerTests
{
    [Theory]
    [InlineData(
        """{"Knight": {"Level": 1, "Rank": 1, "Promote": 1, "PromoteExp": 0, "Knight01": 1}, "Archer": {"Level": 3}}""",
        """{"Archer": {"Level": 4}, "Knight": {"Level": 2}}""",
        """{"Archer":{"Level":4},"Knight":{"Level":2,"Rank":1,"Promote":1,"PromoteExp":0,"Knight01":1}}""")]
    [InlineData(
        """{"Archer": {"Level": 3}}""",
        """{"Knight": {"Rank": 5, "Level": 7, "Promote": 3, "Knight01": 4, "Knight02": 2, "PromoteExp": 9}}""",
        """{"Knight":{"Rank":1,"Promote":1,"Knight01":1,"Knight02":0,"Level":7},"Archer":{"Level":3}}""")]
    [InlineData(
        """{"Knight": {"Rank": 2, "Name": "caf\u00e9 \"x\"", "Badges": {"A": [1, 2.50, "b"]}}, "Lancer": {"Level": 0, "Rank": 1}, "Miner": 5}""",
        """{"Lancer": {"Level": 9}, "Knight": {"Level": 4, "Rank": 9, "Promote": 2}, "Miner": {"Level": 2}, "Fighter": 3}""",
        """{"Knight":{"Rank":2,"Name":"caf\u00E9 \u0022x\u0022","Badges":{"A":[1,2.50,"b"]},"Promote":1,"Level":4},"Lancer":{"Level":0,"Rank":1}}""")]
    [InlineData(
        """{"Knight": {"Level": 12, "Rank": 1}, "Archer": {"Level": 3, "Rank": 2}}""",
        """{"Knight": {"Level": "13"}, "Archer": {"Level": 2.7}, "Fighter": {"Level": 1e9, "Promote": 7}}""",
        """{"Knight":{"Level":12,"Rank":1},"Archer":{"Level":2,"Rank":2},"Fighter":{"Promote":1,"Level":501}}""")]
    public async Task A_report_stores_the_heroes_block_as_the_rules_leave_it(string recorded, string reported, string stored)
    {
        var token = (await Client.SignInAsync())["Token"]!.GetValue<string>();
        Assert.Equal(200, (await Client.PostJsonAsync("Player/PlayGame", "{}", token)).Status);
        var account = Fixture.Server.Accounts.FindByToken(token, Clock.Now)!.Id;
        var record = Fixture.Server.Accounts.LoadPlayer(account)!;
        record["Heroes"] = JsonNode.Parse(recorded);
        Fixture.Server.Accounts.SavePlayer(account, record, Clock.Now);

        // The second report starts from the record the first one left, as the store keeps it.
        for (int i = 0; i < 2; i++)
        {
            var (status, reply) = await Client.PostJsonAsync("Player/Update", "{\"Heroes\": " + reported + "}", token);
            Assert.True(status == 200, reply.ToJsonString());
        }

        Assert.Equal(stored, Fixture.Server.Accounts.LoadPlayer(account)!["Heroes"]!.ToJsonString());
    }

    [Fact]
    public async Task The_record_follows_each_change_of_its_own_keys_between_reports()
    {
        var token = (await Client.SignInAsync())["Token"]!.GetValue<string>();
        Assert.Equal(200, (await Client.PostJsonAsync("Player/PlayGame", "{}", token)).Status);
        var account = Fixture.Server.Accounts.FindByToken(token, Clock.Now)!.Id;
        async Task Call(string api, string body)
        {
            var (status, reply) = await Client.PostJsonAsync("Player/" + api, body, token);
            Assert.True(status == 200, $"{api}: {reply.ToJsonString()}");
        }
        JsonObject Stored() => Fixture.Server.Accounts.LoadPlayer(account)!;

        await Call("Update", """{"ClearStage": 1}""");
        await Call("Update", """{"ClearStage": 2}""");
        // A report that replaces one of the record's own keys, then one that leaves them as they are, then another.
        await Call("Update", """{"AwakenAbilLocks": {"Knight": {"A": 1}}}""");
        Assert.Equal("""{"Knight":{"A":1}}""", Stored()["AwakenAbilLocks"]!.ToJsonString());
        await Call("Update", """{"ClearStage": 3}""");
        await Call("Update", """{"AwakenAbilLocks": {"Knight": {"A": 2}}}""");
        Assert.Equal("""{"Knight":{"A":2}}""", Stored()["AwakenAbilLocks"]!.ToJsonString());
        // A change inside a key the record holds (a tutorial done), by a call that is no report, between two reports.
        await Call("Update", """{"ClearStage": 4}""");
        await Call("TutorialEnd", """{"TutorialID": "DeployMode"}""");
        await Call("Update", """{"ClearStage": 5}""");
        await Call("TutorialEnd", """{"TutorialID": "KnightSelect"}""");
        await Call("Update", """{"ClearStage": 6}""");
        var record = Stored();
        Assert.Equal("True", record["Tutorials"]!["DeployMode"]!.GetValue<string>());
        Assert.Equal("True", record["Tutorials"]!["KnightSelect"]!.GetValue<string>());
        Assert.Equal("""{"Knight":{"A":2}}""", record["AwakenAbilLocks"]!.ToJsonString());
        // A change from outside the store's own calls, then a report.
        record["Name"] = "Outside";
        Fixture.Server.Accounts.SavePlayer(account, record, Clock.Now);
        await Call("Update", """{"ClearStage": 7}""");
        Assert.Equal("Outside", Stored()["Name"]!.GetValue<string>());
    }
}
