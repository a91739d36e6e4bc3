/*
 * Runs store commands by name and then compares the player's tree, the store view, the server's
 * record and the addresses sent. Each test calls StartAsync first, because the commands take rows
 * of the view it builds. A buy for gems takes two commands, one that opens "StoreBuy" on the row
 * and "StoreBuyOK" that confirms it; the tutorial upgrade and the video item go without that
 * confirmation.
 */
using System.Text.Json.Nodes;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Progression.Boosts;
using Glenspire.Progression.Heroes;
using Glenspire.Store;
using Glenspire.Store.Rewards;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// The upgrade and item stores against the local server in process: a row's buy goes through the buy popup's price
/// check, the server prices and grants, and the game takes the level, the gems and the item from its reply; a row at
/// its last level, a tutorial upgrade before its view and a video not watched to its end send nothing.
/// </summary>
public sealed class UpgradeItemRequestTests : ShippedServerTest, IClassFixture<ServerFixture>
{
    public UpgradeItemRequestTests(ServerFixture fixture)
        : base(fixture, new GlobalBuffManager(), new HeroManager(), new RewardManager())
    {
        Player["MaxClearStage"] = 12;
    }

    private static KVEntity Session => KVGame.session;

    private static KVEntity View => StoreManager.StoresView;

    /// <summary>
    /// The slash before the name makes the whole last segment match, so a longer name with the same
    /// ending is not counted.
    /// </summary>
    private int Sent(string api) => H.SentUrls.Count(u => u.EndsWith("/" + api, StringComparison.Ordinal));

    /// <summary>
    /// Gives the server's record and the client's player the same gems, so both sides agree on what
    /// can be paid. The stores are updated last, after the gems are in place.
    /// </summary>
    private async Task StartAsync(double gems, Action<JsonObject>? record = null)
    {
        await SignInAsync(new JsonObject { ["Name"] = "NewPlayer", ["Gem"] = gems, ["MaxClearStage"] = 12 }, record ?? (_ => { }));
        Player["Gem"] = gems;
        StoreManager.UpdateStores();
    }

    [Fact]
    public async Task An_upgrade_bought_through_the_popup_takes_the_servers_level_and_gems_and_the_last_level_sends_nothing()
    {
        await StartAsync(1000);
        await RunAsync("StoreTabUpgrade");
        Assert.Equal("Upgrade", Session["Store"]["Tabs"].ToString());
        // The first level costs 100, so 1000 gems become 900, and the row then shows 150 for the
        // next level.
        Assert.Equal(100, View["UpgradeStore"]["GoldUpgrade"]["Price"].GetDouble());

        await RunAsync("StoreBuyUpgrade", View["UpgradeStore"]["GoldUpgrade"]);
        Assert.Equal("Upgrade", Session["StoreBuy"]["On"].ToString());
        await RunAsync("StoreBuyOK", Session["StoreBuy"]);

        Assert.False(Errors);
        Assert.Equal(900, Player["Gem"].GetDouble());
        Assert.Equal(1, Player["UpgradeStore"]["GoldUpgrade"]["Level"].GetInt());
        Assert.Equal(150, View["UpgradeStore"]["GoldUpgrade"]["Price"].GetDouble());
        Assert.True(View["UpgradeStore"]["GoldUpgrade"]["UIEffect"]);
        // "UseGem" holds plain values beside the entry of the purchase; Single picks that entry
        // and fails if there were two.
        Assert.Equal(100, Session["Events"]["UseGem"].Single(e => !e.IsValue)["Price"].GetDouble());

        // The level is forced on the view's row and the popup is passed over, so it is the command
        // itself that must hold back. The count stays at 1, from the purchase above.
        var last = View["UpgradeStore"]["GoldUpgrade"];
        last["Level"] = 20;
        await RunAsync("StoreBuyUpgradeCommand", last);
        Assert.Equal(1, Sent("StoreUpgrade"));
    }

    [Fact]
    public async Task The_tutorials_upgrade_is_free_once_and_sends_nothing_before_its_view_is_built()
    {
        // With no gems at all, the upgrade can only succeed if it is free.
        await StartAsync(0);
        // A plain false in place of the rows stands for a view not yet built; opening the tab
        // below builds it.
        View["UpgradeStore"] = false;
        await RunAsync("TutorialUpgradeBuff");
        Assert.Equal(0, Sent("StoreUpgrade"));

        await RunAsync("StoreTabUpgrade");
        await RunAsync("TutorialUpgradeBuff");

        Assert.False(Errors);
        Assert.Equal(1, Player["UpgradeStore"]["MonsterLevelReduceBonus"]["Level"].GetInt());
        Assert.Equal(0, Player["Gem"].GetDouble());
        await RunAsync("TutorialUpgradeBuff");
        Assert.Equal("STR_Error_AlreadyUsedTutorialUpgrade", Errors["0"]["Error"].ToString());
    }

    [Fact]
    public async Task An_item_bought_for_gems_runs_its_buff_until_the_servers_end_and_shows_in_the_purchase_popup()
    {
        // The item costs 100 of the 150 gems, which leaves 50.
        await StartAsync(150);
        await RunAsync("StoreBuyItem", View["ItemStore"]["GoldBonus2X"]);
        await RunAsync("StoreBuyOK", Session["StoreBuy"]);
        RewardManager.UpdateReward(0);

        Assert.False(Errors);
        Assert.Equal(50, Player["Gem"].GetDouble());
        // The end time is read from the server's record rather than worked out here, so both
        // client copies must hold the server's value and not one from the device's clock.
        double end = ServerRecord()["ItemBuffs"]!["GoldBonus2X"]!["EndTime"]!.GetValue<double>();
        Assert.Equal(end, Player["ItemBuffs"]["GoldBonus2X"]["EndTime"].GetDouble(), 9);
        Assert.Equal(end, Player["ItemStore"]["GoldBonus2X"]["EndTime"].GetDouble(), 9);
        Assert.True(Session["Purchase"]["On"]);
        Assert.Equal("GoldBonus2X", Session["Purchase"]["Rewards"]["1"]["RewardDetail"].ToString());
    }

    [Theory]
    [InlineData(RewardedVideoOutcome.Skipped, 0)]
    [InlineData(RewardedVideoOutcome.Failed, 0)]
    [InlineData(RewardedVideoOutcome.Rewarded, 1)]
    public async Task A_video_item_is_asked_for_only_when_its_video_was_watched_to_the_end(RewardedVideoOutcome outcome, int requests)
    {
        await StartAsync(0);
        // Replaces the video with a callback that reports the outcome at once, so the test needs
        // no player or wait.
        RewardedVideo.Of(Headless.Runtime).Show = report => report(outcome);

        await RunAsync("StoreBuyItem", View["ItemStore"]["GameSpeed2X"]);

        Assert.Equal(requests, Sent("StoreBuyItem"));
        // The expected request count doubles as a flag: only a rewarded video counts "ADEnd" and
        // sets a time for the next one.
        Assert.Equal(requests == 1, (bool)Session["EventCounts"]["ADEnd"].IsExist());
        Assert.Equal(requests == 1, Player["ItemStore"]["GameSpeed2X"]["CanADTime"].GetDouble() > 0);
        Assert.False(Session["StoreBuy"]["On"]);
    }
}
