/*
 * Sends the Miner's mining requests to an in-process server and checks the coin bursts, the
 * client's hero record and the server's account against each other. MineAsync spends the charge,
 * sends one request and waits for it to settle; the tests differ in the Mining record the account
 * starts with and in what the network or the server does with the request. CoinManager collects
 * the bursts over a whole test, so sums over them cover all minings of that test.
 */
using System.Text.Json.Nodes;
using Glenspire.Controls;
using Glenspire.DevServer;
using Glenspire.DevServer.Apis;
using Glenspire.DevServer.Hosting;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Heroes.Miner;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// The Miner's mining against the local server in process: the server draws the goods within its daily caps from its
/// own record, the reply brings the day's record and the coins, and a request that is dropped, refused or answered
/// with nonsense leaves the Miner its charge and the account as it was.
/// </summary>
public sealed class MiningRequestTests : ShippedServerTest, IClassFixture<ServerFixture>
{
    /// <summary>
    /// The goods with a count in the day's record. Each name serves twice: as the account's own
    /// field and, after "Mining", as the key of the day's count, for example Gem and MiningGem.
    /// </summary>
    private static readonly string[] Stocked = ["GearStone", "Gem", "AwakenStone", "ExceedStone", "RelicStone"];

    public MiningRequestTests(ServerFixture fixture)
        : base(fixture, new CoinManager())
    {
        // The stage whose clear bonus the mined gold is worth.
        KVGame.session["Stage"]["Level"] = 10;
    }

    private static KVEntity Miner => KVGame.session["HeroesView"]["Miner"];

    private static IReadOnlyList<KVEntity> Bursts => CoinManager.Current!.Bursts;

    /// <summary>
    /// Signs in an account that owns the Miner at level 1. Without a mining argument the server's
    /// record has no Mining entry, as before a first mining.
    /// </summary>
    private Task SignInAsync(JsonObject? mining = null) =>
        SignInAsync(new JsonObject { ["Name"] = "NewPlayer", ["MaxClearStage"] = 10 }, r =>
        {
            r["Heroes"] = new JsonObject { ["Miner"] = new JsonObject { ["Level"] = 1 } };
            if (mining is not null)
                r["Mining"] = mining;
        });

    /// <summary>
    /// The next midnight in UTC, when a day's counts end. The value counts in days, so Tomorrow -
    /// 1.5 is noon of yesterday.
    /// </summary>
    private static double Tomorrow => KVDate.From(new DateTimeOffset(DateTime.UtcNow.Date.AddDays(1), TimeSpan.Zero));

    /// <summary>
    /// Empties the charge as a use of the skill does, then sends the request with 100 as the charge
    /// to give back. A charge of 0 afterwards therefore means the mining went through, and 100
    /// means it was returned.
    /// </summary>
    private async Task MineAsync()
    {
        Miner["CurrentActiveACharge"] = 0;
        MinerMiningReply.Send(Miner, 100);
        await H.SettleAsync();
    }

    private static double Number(JsonNode? node) => PlayerRecord.Number(node);

    [Fact]
    public async Task AMiningBringsTheServersDayRecordAndCoinsOfWhatTheServerAddedToItsRecord()
    {
        await SignInAsync();
        // The client's level differs from the server's 1 on purpose: the reply's day record is
        // written into the same hero entry and must leave the level at 7.
        Player["Heroes"]["Miner"]["Level"] = 7;

        for (int i = 0; i < 6; i++)
            await MineAsync();

        var record = ServerRecord();
        var day = (JsonObject)record["Mining"]!;
        Assert.False(Miner.IsExistChild("MiningPending"));
        Assert.Equal(0, Miner["CurrentActiveACharge"].GetDouble());
        Assert.Equal(7, Player["Heroes"]["Miner"]["Level"].GetDouble());
        Assert.Equal(Number(day["RefreshTime"]), Player["Heroes"]["Miner"]["RefreshTime"].GetDouble(), 9);
        Assert.Equal(Tomorrow, Number(day["RefreshTime"]), 6);
        // Each mining brings gold once, so six minings give six gold bursts whatever else was
        // drawn.
        Assert.Equal(6, Bursts.Count(b => b["RewardType"].ToString() == "Gold"));
        foreach (var good in Stocked)
        {
            // The bursts shown are the reference: their sum must equal the account's gain, the
            // server's count for the day and the client's copy of that count. All start at
            // nothing, so no starting amount is subtracted.
            double mined = Bursts.Where(b => b["RewardType"].ToString() == good).Sum(b => b["TotalCoin"].GetDouble());
            Assert.Equal(mined, Number(record[good]));
            Assert.Equal(mined, Number(day["Mining" + good]));
            Assert.Equal(mined, Player["Heroes"]["Miner"]["Mining" + good].GetDouble());
        }
        // The equalities above would also hold if nothing had been drawn, so at least one good
        // must have come.
        Assert.True(Stocked.Sum(g => Number(record[g])) > 0);
        foreach (var rune in Bursts.Where(b => b["RewardType"].ToString() == "Rune"))
            Assert.True(rune["Virtual"].IsExist());
        // Runes depend on the draw and may be absent, in which case the empty object leaves
        // nothing to compare.
        foreach (var (id, count) in (JsonObject)(record["Runes"] ?? new JsonObject()))
            Assert.Equal(Number(count), Player["Runes"][id].GetDouble());
    }

    [Fact]
    public async Task AtTheDaysCapsOnlyGoldIsMinedAndNoCountPassesItsCap()
    {
        var rules = new Glenspire.DevServer.Rules.MiningRules();
        var full = new JsonObject { ["RefreshTime"] = Tomorrow };
        // GearStone starts one below its cap and the other goods at theirs, so the eight minings
        // have room for exactly one more GearStone.
        foreach (var (good, rule) in rules.Goods)
            full["Mining" + good] = good == "GearStone" ? rule.Max - 1 : rule.Max;
        await SignInAsync(full);

        for (int i = 0; i < 8; i++)
            await MineAsync();

        var day = ServerRecord()["Mining"]!;
        // Reaching the cap shows that the last free GearStone was drawn, and equality shows that
        // the count stopped there.
        Assert.Equal(rules.Max("GearStone"), Number(day["MiningGearStone"]));
        Assert.Equal(rules.Max("Gem"), Number(day["MiningGem"]));
        Assert.Equal(8, Bursts.Count(b => b["RewardType"].ToString() == "Gold"));
        Assert.All(Bursts, b => Assert.True(b["RewardType"].ToString() is "Gold" or "GearStone"));
        // The amount shown must respect the cap too: a draw larger than the one free place has to
        // be cut down to it.
        Assert.True(Bursts.Where(b => b["RewardType"].ToString() == "GearStone").Sum(b => b["TotalCoin"].GetDouble()) <= 1);
    }

    [Fact]
    public async Task ANewDayCountsFromZeroAgainUntilTheNextDaysStart()
    {
        var rules = new Glenspire.DevServer.Rules.MiningRules();
        var yesterday = new JsonObject { ["RefreshTime"] = Tomorrow - 1.5 };
        // With every count at yesterday's cap, a server that carried the counts over could give
        // nothing but gold and would keep counts above one mining's share.
        foreach (var (good, rule) in rules.Goods)
            yesterday["Mining" + good] = rule.Max;
        await SignInAsync(yesterday);
        // The game still shows yesterday's record.
        foreach (var (key, value) in yesterday)
            Player["Heroes"]["Miner"][key] = Number(value);

        await MineAsync();

        var day = ServerRecord()["Mining"]!;
        Assert.Equal(Tomorrow, Number(day["RefreshTime"]), 6);
        foreach (var (good, rule) in rules.Goods)
        {
            // After a single mining a count that began at zero can be at most the amount of one
            // mining.
            Assert.True(Number(day["Mining" + good]) <= rule.PerMining);
            // The new day's record replaces yesterday's: a good not mined yet today shows no count.
            Assert.Equal(Number(day["Mining" + good]), Player["Heroes"]["Miner"]["Mining" + good].GetDouble());
        }
        Assert.Equal(Tomorrow, Player["Heroes"]["Miner"]["RefreshTime"].GetDouble(), 6);
    }

    [Fact]
    public async Task ARefusedOrFailedRequestGivesTheChargeBackAndADroppedOneIsNotSent()
    {
        await SignInAsync();
        // The server answers this request with an error, so the charge spent in MineAsync must
        // come back and the pending mark must go, or the Miner could not mine again.
        Fixture.Server.Switches.ForceStatus("Player/MiningGoods", 500);
        await MineAsync();
        Assert.Equal(100, Miner["CurrentActiveACharge"].GetDouble());
        Assert.False(Miner.IsExistChild("MiningPending"));

        H.Network.IsReachable = false;
        // The count of sent requests is taken after going offline, so an equal count later proves
        // that the mining was dropped before it reached the network.
        int sent = H.SentUrls.Count;
        await MineAsync();
        Assert.Equal(sent, H.SentUrls.Count);
        Assert.Equal(100, Miner["CurrentActiveACharge"].GetDouble());
        H.Network.IsReachable = true;

        Assert.Empty(Bursts);
        // Neither attempt may have started a day's record on the server.
        Assert.False(ServerRecord()["Mining"] is JsonObject);
    }

    [Fact]
    public async Task TheServerRefusesAnAccountWithoutTheMinerAndTheChargeStays()
    {
        // This sign-in leaves out the Heroes entry that the class's own helper adds, so the server
        // finds no Miner on the account.
        await SignInAsync(new JsonObject { ["Name"] = "NewPlayer" }, _ => { });

        await MineAsync();

        Assert.Equal(100, Miner["CurrentActiveACharge"].GetDouble());
        Assert.Null(ServerRecord()["Mining"]);
    }

    [Fact]
    public async Task AHostileReplyChangesNothing()
    {
        await SignInAsync();
        // A count of 2 is already shown, so a reply that overwrote or cleared it would be noticed.
        Player["Heroes"]["Miner"]["MiningGem"] = 2;
        // Each part is wrong in its own way: text where a count belongs, a good that names the
        // account's level, a rune with a dotted ID and a negative amount. One accepted part would
        // show in the checks below.
        Fixture.Server.Switches.Force("Player/MiningGoods", ApiResult.Ok(JsonNode.Parse("""
            {
              "Miner": { "MiningGem": "lots" },
              "Goods": {
                "0": { "Type": "Level", "Value": 100 },
                "1": { "Type": "Rune", "Value": 1, "RuneDetail": "a.b" },
                "2": { "Type": "Gem", "Value": -5 }
              },
              "Runes": { "a.b": 1 }
            }
            """)));

        await MineAsync();

        Assert.Empty(Bursts);
        Assert.False(Player["Runes"]["a.b"].IsExist());
        Assert.False(Player["Level"].IsExist());
        Assert.Equal(2, Player["Heroes"]["Miner"]["MiningGem"].GetDouble());
        // The pending mark must go even though nothing in the reply was usable.
        Assert.False(Miner.IsExistChild("MiningPending"));
    }
}
