/*
 * Runs mail rewards through the in-process server from sending to record. A test takes a fresh
 * account from the shared fixture, puts a mail into its loaded record with MailApis.Send, saves
 * the record, and then lists or claims the mail over the wire as a client would. The outcome is
 * judged from the reply and from the record loaded again out of the store, which Path walks by
 * dotted keys. The save has to come before the requests, because the calls see the mail only
 * through the store.
 */
using System.Text.Json.Nodes;
using Glenspire.DevServer;
using Glenspire.DevServer.Apis;
using Glenspire.DevServer.Apis.Live;

namespace Glenspire.Tests.DevServer;

/// <summary>
/// A mail the server sent one account, against the local server in process: it is listed with the shared mails, and
/// its claim adds every kind of reward entry the game's reward pipeline applies to the server's record.
/// </summary>
public sealed class MailApisTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Follows a dotted path such as "Gears.Gear_Sword.Exp" one key at a time. Once a key is
    /// missing the node stays null for the remaining keys, so a gap at any depth ends in the one
    /// exception that names the whole path, instead of a null that a number check could read as 0.
    /// </summary>
    private static JsonNode Path(JsonNode? node, string path)
    {
        foreach (var key in path.Split('.'))
            node = node?[key];
        return node ?? throw new Xunit.Sdk.XunitException($"the record holds no {path}");
    }

    /// <summary>
    /// The path says where the reward lands and the number what the fresh record must hold there
    /// afterwards. Boxes add up by identity, so two Wind1 entries give Runes.Wind1 = 2. An entry
    /// without a Value, like the emblem, counts as 1. HireHero for a hero the record lacks gives
    /// Level 1, although its Value is 5.
    /// </summary>
    [Theory]
    [InlineData("""{"Type": "Coin", "RewardDetail": "RankingCoin", "Value": 250}""", "RankingCoin", 250)]
    [InlineData("""{"Type": "Coin", "RewardDetail": "Gold", "Value": 900}""", "Gold", 900)]
    [InlineData("""{"Type": "Token", "RewardDetail": "HeroLevelToken", "Value": 3}""", "Tokens.HeroLevelToken", 3)]
    [InlineData("""{"Type": "Rune", "RewardDetail": "Fire2", "Value": 2}""", "Runes.Fire2", 2)]
    [InlineData("""{"Type": "RuneBox", "Runes": {"0": {"RuneID": "Wind1"}, "1": {"RuneID": "Wind1"}}}""", "Runes.Wind1", 2)]
    [InlineData("""{"Type": "GearBox", "Gears": {"0": {"GearID": "Gear_Sword", "Value": 4}, "GearStone": {"Value": 70}}}""", "Gears.Gear_Sword.Exp", 4)]
    [InlineData("""{"Type": "GearBox", "Gears": {"GearStone": {"Value": 70}}}""", "GearStone", 70)]
    [InlineData("""{"Type": "HireHero", "RewardDetail": "Archer", "Value": 5}""", "Heroes.Archer.Level", 1)]
    [InlineData("""{"Type": "HeroBox", "Heroes": {"0": {"HeroID": "Knight", "Value": 6}}}""", "Heroes.Knight.PromoteExp", 6)]
    [InlineData("""{"Type": "Relic", "RewardDetail": "Relic_Archer", "Value": 2}""", "Relics.Relic_Archer.Exp", 2)]
    [InlineData("""{"Type": "RelicBox", "Value": 3}""", "RelicStore.BoxCount", 3)]
    [InlineData("""{"Type": "Emblem", "RewardDetail": "League_Gold"}""", "Emblems.League_Gold", 1)]
    [InlineData("""{"Type": "EventCoin", "EventType": "Winter", "Value": 40}""", "SeasonEvent.Winter.EventCoin", 40)]
    [InlineData("""{"Type": "EventDungeonKey", "EventType": "Winter", "Value": 2}""", "SeasonEvent.Winter.EventDungeonKey", 2)]
    public async Task A_claimed_mail_adds_each_kind_of_reward_to_the_record(string entry, string path, double expected)
    {
        // Knight is seeded at level 3 so that the HeroBox row meets a hero already owned and adds
        // to its PromoteExp; Archer is left out so that the HireHero row hires a new one.
        var (client, token, account) = await fixture.NewAccountAsync(r => r["Heroes"] = new JsonObject { ["Knight"] = new JsonObject { ["Level"] = 3 } });
        using var _ = client;
        var store = fixture.Server.Accounts;
        var record = store.LoadPlayer(account)!;
        // Send reports success as a bool, and checking it here separates a mail that was not added
        // from a claim that failed later. The entry is parsed anew because a JsonNode can have
        // only one parent.
        Assert.True(MailApis.Send(record, "Gift", "Gift", new Dictionary<string, string>(), new JsonObject { ["0"] = JsonNode.Parse(entry) }, DateTimeOffset.UtcNow));
        store.SavePlayer(account, record, DateTimeOffset.UtcNow);

        // Listed before the claim: the account's own mail has to appear beside the shared Welcome
        // mail, not in place of it.
        var (_, listed) = await client.PostJsonAsync("Player/MailBox", "{}", token);
        Assert.NotNull(listed["Contents"]!["Gift"]);
        Assert.NotNull(listed["Contents"]!["Welcome"]);
        var (status, claimed) = await client.PostJsonAsync("Player/MailBoxReward", """{"UID": "Gift"}""", token);

        Assert.Equal(200, status);
        Assert.Equal(JsonNode.Parse(entry)!["Type"]!.GetValue<string>(), claimed["Contents"]!["Rewards"]!["0"]!["Type"]!.GetValue<string>());
        // The record is loaded again, since the one in hand dates from before the claim.
        Assert.Equal(expected, PlayerRecord.Number(Path(store.LoadPlayer(account), path)));
        // A claimed mail stays in the list and is marked by Acquire, which is the text "True" and
        // not a JSON boolean.
        var (_, again) = await client.PostJsonAsync("Player/MailBox", "{}", token);
        Assert.Equal("True", again["Contents"]!["Gift"]!["Acquire"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_costume_and_an_item_buff_come_with_what_the_game_applies()
    {
        var (client, token, account) = await fixture.NewAccountAsync(_ => { });
        using var _ = client;
        var store = fixture.Server.Accounts;
        var record = store.LoadPlayer(account)!;
        // Three entries with differing effects share one mail: a costume flag, a timed buff whose
        // Value of 3600 is in seconds, and a clan buff. The keys "0" to "2" are also the keys
        // under which the reply lists the rewards.
        var rewards = new JsonObject
        {
            ["0"] = new JsonObject { ["Type"] = "Costume", ["Costume"] = new JsonObject { ["HeroID"] = "Archer", ["Key"] = "Winter" } },
            ["1"] = new JsonObject { ["Type"] = "DurationItem", ["RewardDetail"] = "MedalBonus2X", ["Value"] = 3600 },
            ["2"] = new JsonObject { ["Type"] = "ClanBuff", ["RewardDetail"] = "ClanATK", ["Value"] = 1 },
        };
        MailApis.Send(record, "Gift", "Gift", new Dictionary<string, string>(), rewards, DateTimeOffset.UtcNow);
        store.SavePlayer(account, record, DateTimeOffset.UtcNow);

        var (_, claimed) = await client.PostJsonAsync("Player/MailBoxReward", """{"UID": "Gift"}""", token);

        record = store.LoadPlayer(account)!;
        Assert.Equal("True", Path(record, "Costumes.Archer.Winter.Acquired").GetValue<string>());
        double end = PlayerRecord.Number(Path(record, "ItemBuffs.MedalBonus2X.EndTime"));
        // 3600 seconds from the fixture's clock is one hour ahead. The clock is read again here,
        // after the claim, so the two ends are compared to three decimals only.
        Assert.Equal(KVDate.From(fixture.Clock.GetUtcNow().AddHours(1)), end, 3);
        // Compared exactly: the client is told the same end time that the record stores.
        Assert.Equal(end, claimed["Contents"]!["Rewards"]!["1"]!["BuffEndTime"]!.GetValue<double>());
        // The clan buff is accepted in the claim but leaves no block of that name in the player's
        // record.
        Assert.Null(record["ClanBuff"]);
    }

    [Fact]
    public async Task An_expired_mail_of_the_account_is_neither_listed_nor_paid()
    {
        var (client, token, account) = await fixture.NewAccountAsync(_ => { });
        using var _ = client;
        var store = fixture.Server.Accounts;
        var record = store.LoadPlayer(account)!;
        // The sending time is set 40 days before the fixture's clock, which is what makes the mail
        // expired by the time it is listed.
        MailApis.Send(record, "Old", "Gift", new Dictionary<string, string>(), new JsonObject { ["0"] = new JsonObject { ["Type"] = "Coin", ["RewardDetail"] = "Gem", ["Value"] = 9 } }, fixture.Clock.GetUtcNow().AddDays(-40));
        store.SavePlayer(account, record, DateTimeOffset.UtcNow);

        var (_, listed) = await client.PostJsonAsync("Player/MailBox", "{}", token);
        Assert.Null(listed["Contents"]!["Old"]);
        // Claiming by UID is tried as well, because hiding a mail from the list would not by
        // itself stop a client that still knows its UID.
        var (status, refused) = await client.PostJsonAsync("Player/MailBoxReward", """{"UID": "Old"}""", token);
        Assert.Equal((ApiResult.RefusalStatus, "STR_Error_InvalidIndex"), (status, refused["Error"]!.GetValue<string>()));
    }
}
