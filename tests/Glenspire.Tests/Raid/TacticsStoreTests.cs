/*
 * Exercises the tactics store through the commands its buttons send and through the server's
 * purchase reply. The constructor replaces the HeroATKUp tactic with fixed numbers and joins a
 * clan that owns it at level 3, which the expected values build on. ClanTacticsStoreOn works out
 * the entries, ClanTacticsBuy opens the popup for one of them and ClanTacticsStoreBuyOK sends the
 * request. OnReceiveClanTacticsBuy then applies the answer to the player, the clan and the view.
 */
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Progression.Boosts;
using Glenspire.Raid;
using Glenspire.Tests.Clan;

namespace Glenspire.Tests.Raid;

/// <summary>The raid window's tactics store: the season's tactics, their prices and levels, the buy popup and the purchase reply.</summary>
public sealed class TacticsStoreTests : IDisposable
{
    private readonly ClanBed _bed = new(new GlobalBuffManager());

    public TacticsStoreTests()
    {
        _bed.Headless.Step(90);
        // Fixed numbers keep the expected prices and values independent of the shipped balance
        // data.
        KVSystem.GetEntities("RaidTactics")["HeroATKUp"] = ClanBed.Json("""
            { "Type": "Buff", "CostBase": 1000, "MaxLevel": 5, "StatBase": 120, "StatAdd": 4, "RateBase": 70, "RateAdd": 3, "Name": "STR_Tactic" }
            """);
        KVSystem.GetEntities("ClanQuest001")["T"] = ClanBed.Json("""{ "GoalValue": 10, "RewardType": "RaidTactics", "RewardDetail": "HeroATKUp" }""");
        // The text is spliced into the clan's JSON after other members, hence the leading comma.
        _bed.Join(""", "Tactics": { "HeroATKUp": { "Level": 3 } }""");
    }

    private static KVEntity Session => ClanBed.Session;

    private static KVEntity Player => ClanBed.Player;

    private static KVEntity View => Session["ClanRaidView"];

    private static KVEntity Entry => View["TacticsStore"]["Tactics"]["HeroATKUp"];

    private TacticsStoreCommands Store => TacticsStoreCommands.Of(_bed.Headless.Runtime);

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData(0, 1000)]
    [InlineData(15, 850)]
    // 1000 × (1 − 0.33) falls just below 670.
    [InlineData(33, 669)]
    public void The_price_is_the_floor_of_the_cost_after_the_reduction_boost(double reduction, double price)
    {
        // The reduction is a percentage and must be set before the store opens, as that is when
        // prices are computed. With 15 the price is 1000 × 0.85 = 850.
        Session["GlobalBoost"]["TacticsCostReduceRateValue"] = reduction;
        KVGame.Command("ClanTacticsStoreOn", KVEntity.Empty);

        Assert.Equal(price, Entry["Price"].GetDouble());
    }

    [Fact]
    public void An_entry_shows_the_clan_s_level_raised_by_the_level_boost_and_its_cap()
    {
        Session["GlobalBoost"]["AllTacticsLevelAdd"] = 2;
        KVGame.Command("ClanTacticsStoreOn", KVEntity.Empty);

        // The boost of 2 raises both the clan's level, 3 + 2 = 5, and the cap, 5 + 2 = 7, so the
        // entry does not count as full.
        Assert.Equal((5, 7, false), (Entry["Level"].GetInt(), Entry["MaxLevel"].GetInt(), (bool)Entry["Max"]));
        // The value uses the boosted level: 120 + 5 × 4 = 140.
        Assert.Equal(120 + (5 * 4), Entry["Value"].GetInt());
        Assert.Equal("Sprites/Game/Raid/bg_raidtactic_Buff", Entry["BGIcon"].ToString());
    }

    [Fact]
    public void The_confirmation_sends_the_kept_entry_with_the_clan_s_level_and_too_few_gems_send_nothing()
    {
        KVGame.Command("ClanTacticsStoreOn", KVEntity.Empty);
        // One gem short of the price of 1000.
        Player["Gem"] = 999;
        KVGame.Command("ClanTacticsBuy", Entry);
        // The popup's own copy is not what is bought.
        View["TacticsStore"]["StoreBuy"]["ItemID"] = "Other";
        KVGame.Command("ClanTacticsStoreBuyOK", View["TacticsStore"]["StoreBuy"]);
        // The shortage is found on the client, which raises the gem prompt instead of sending the
        // request.
        Assert.True(Session["RequireGem"]);
        Assert.DoesNotContain(ClanBed.Asked(), a => a.Path == "Player/ClanTacticsBuy");

        // Exactly the price is enough.
        Player["Gem"] = 1000;
        KVGame.Command("ClanTacticsBuy", Entry);
        KVGame.Command("ClanTacticsStoreBuyOK", View["TacticsStore"]["StoreBuy"]);
        var sent = ClanBed.Asked().Single(a => a.Path == "Player/ClanTacticsBuy").Body;
        // The level sent is the one the clan has now, 3, not the one being bought, so the server
        // can tell when the client's view is out of date.
        Assert.Equal(("HeroATKUp", 3), (sent["ItemID"].ToString(), sent["ItemLevel"].GetInt()));
        Assert.False(View["TacticsStore"]["StoreBuy"]["On"]);
    }

    [Fact]
    public void A_stale_level_applies_only_the_sync_and_a_purchase_applies_gems_points_and_the_new_level()
    {
        KVGame.Command("ClanTacticsStoreOn", KVEntity.Empty);
        Player["Gem"] = 1500;
        // The member's client still has level 3 while the clan is at 4. The reply's Gem of 0 is
        // there to show that a refusal leaves the gems alone.
        Store.OnReceiveClanTacticsBuy(ClanBed.Json("""
            { "State": "STR_Error_ClanTacticsBuyInvalidLevel", "Gem": 0, "Sync": { "Tactics": { "HeroATKUp": { "Level": 4 } } } }
            """));
        // The gems stay at 1500, while the level from Sync is taken over so that the next attempt
        // starts from the right one.
        Assert.Equal((1500, 4, TacticsStoreCommands.InvalidLevel), (Player["Gem"].GetInt(), Session["Clan"]["Info"]["Tactics"]["HeroATKUp"]["Level"].GetInt(), View["Error"].ToString()));

        Store.OnReceiveClanTacticsBuy(ClanBed.Json("""
            { "Gem": 500, "ContributePoint": 7, "Sync": { "Tactics": { "HeroATKUp": { "Level": 5 } } },
              "Rewards": { "0": { "Type": "RaidTactics", "RewardDetail": "HeroATKUp", "Value": 1 } } }
            """));
        // Without an error state everything applies. Level 5 equals the cap of 5, as no boost is
        // set here, so the entry is now full.
        Assert.Equal((500, 7, 5, true), (Player["Gem"].GetInt(), Session["Clan"]["Info"]["ContributePoint"].GetInt(), Entry["Level"].GetInt(), (bool)Entry["Max"]));
        // Runs the command that the reply stored for the reward confirmation, as confirming it
        // would; only this fills the purchase window.
        KVGame.Command(Session["RewardConfirm"]["Command"].ToString(), Session["RewardConfirm"]["RewardContext"]);
        Assert.Equal(("STR_PurchaseSuccess", 1, true), (View["Purchase"]["Title"].ToString(), View["Purchase"]["RewardCount"].GetInt(), (bool)View["Purchase"]["On"]));
    }

    [Fact]
    public void The_ready_mode_toggles_from_unset_to_reward_and_then_to_season_buff()
    {
        // ReadyMode has not been written yet, so the first toggle starts from a missing value and
        // the second from what the first one stored.
        KVGame.Command("ToggleClanRaidReadyMode", KVEntity.Empty);
        Assert.Equal("Reward", View["ReadyMode"].ToString());
        KVGame.Command("ToggleClanRaidReadyMode", KVEntity.Empty);
        Assert.Equal("SeasonBuff", View["ReadyMode"].ToString());
    }
}
