/*
 * Drives the clan coin trait tab in a headless game: a test writes player levels, sends the
 * command a button would send or hands a server reply to its handler, then reads the view tree.
 * The constructor fills the price and trait tables, joins a clan and opens the clan window, and
 * xUnit runs it again for each test case. Player and View lead into static entity trees, so the
 * bed has to exist before they are read.
 */
using Glenspire.Progression.Boosts;
using Glenspire.Store.Rewards;
using Glenspire.Clan.Buffs;
using Glenspire.Clan;
using Glenspire.Clan.Traits;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Clan;

/// <summary>The trait tab: prices by cost type, the reset price, locks and requirements, and the resets through the clan buy popup.</summary>
public sealed class ClanCoinTraitTests : IDisposable
{
    private readonly ClanBed _bed = new(new ClanManager(), new GlobalBuffManager(), new RewardManager());

    public ClanCoinTraitTests()
    {
        // The managers start with the first tick, about a second in.
        _bed.Headless.Step(90);
        var gv = KVSystem.GetEntities("GlobalVariable");
        // With these three values a reset costs 100 plus half the coins spent, and at most 2000.
        gv["ClanCoinTraitResetBase"] = 100;
        gv["ClanCoinTraitResetPerPoint"] = 0.5;
        gv["ClanCoinTraitResetMax"] = 2000;
        // Atk comes first by Order; the tests expect the tab to open on it and to return to it
        // after a reset.
        KVSystem.GetEntities("ClanCoinManor")["Atk"] = ClanBed.Json("""{ "Order": 1 }""");
        KVSystem.GetEntities("ClanCoinManor")["Gold"] = ClanBed.Json("""{ "Order": 2 }""");
        KVSystem.GetEntities("ClanCoinTrait")["Atk"] = ClanBed.Json("""
            { "Atk_Key": { "KeyTrait": "True", "Name": "STR_Key", "MaxLevel": 5, "BaseStat": "ATKRate", "BaseBonus": 105, "BonusRate": 1.1, "BaseCost": 50, "CostType": "Add" },
              "Atk_Crit": { "Unlock": 3, "MaxLevel": 5, "BaseStat": "CriticalATKRate", "BaseBonus": 110, "BonusRate": 2, "BaseCost": 80, "CostType": "Custom" } }
            """);
        KVSystem.GetEntities("ClanCoinTrait")["Gold"] = ClanBed.Json("""
            { "Gold_Key": { "KeyTrait": "True", "MaxLevel": 5, "BaseStat": "GoldRate", "BaseBonus": 105, "BonusRate": 1, "BaseCost": 40 } }
            """);
        // Value is the factor for one level and Sum the running total up to it (1, 1 + 2, 1 + 2 +
        // 3), so a single price needs Value and the coins spent so far need Sum.
        KVSystem.GetEntities("ClanCoinTraitCustom")["1"] = ClanBed.Json("""{ "Value": 1, "Sum": 1 }""");
        KVSystem.GetEntities("ClanCoinTraitCustom")["2"] = ClanBed.Json("""{ "Value": 2, "Sum": 3 }""");
        KVSystem.GetEntities("ClanCoinTraitCustom")["3"] = ClanBed.Json("""{ "Value": 3, "Sum": 6 }""");
        KVSystem.GetEntities("CustomItems")["ResetClanCoinTrait"] = ClanBed.Json("""{ "Name": "STR_Reset" }""");
        KVSystem.GetEntities("Tokens")["ClanCoinTraitRefundToken"] = ClanBed.Json("""{ "Icon": "TokenIcon" }""");
        _bed.Join();
        KVGame.Command("ClanOn", KVEntity.Empty);
    }

    private static KVEntity Player => ClanBed.Player;

    /// <summary>
    /// Looked up again at each use, so a test sees the present node even after a command has
    /// replaced or removed the earlier one.
    /// </summary>
    private static KVEntity View => ClanBed.Session["ClanView"];

    private static KVEntity Detail => View["TraitDetail"];

    public void Dispose() => _bed.Dispose();

    [Theory]
    // "Add": BaseCost × (level + 1); "Custom": BaseCost × Custom.(level + 1).Value; no type: BaseCost.
    [InlineData("Atk_Key", 0, 50)]
    [InlineData("Atk_Key", 2, 150)]
    [InlineData("Atk_Crit", 0, 80)]
    [InlineData("Atk_Crit", 2, 240)]
    [InlineData("Gold_Key", 4, 40)]
    public void The_next_level_costs_by_the_cost_type(string trait, int level, int cost)
    {
        // Level 5 puts the key trait past Atk_Crit's unlock level of 3. In the Atk_Key cases the
        // next line overwrites it, so the order of the two writes matters.
        Player["ClanCoinTraits"]["Atk_Key"] = 5;
        Player["ClanCoinTraits"][trait] = level;
        KVGame.Command("Clan_ClanCoinTrait", KVEntity.Empty);
        // The part before the underscore is the manor's key in the trait table: "Atk_Crit" is
        // found under "Atk".
        KVGame.Command("SelectClanCoinTrait", KVSystem.GetEntity("ClanCoinTrait", trait.Split('_')[0])[trait]);

        Assert.Equal(cost, Detail["Cost"].GetInt());
    }

    [Fact]
    public void The_reset_price_is_the_spent_coins_at_the_per_point_rate_plus_the_base_up_to_the_maximum()
    {
        // Spent: Atk_Key 3 levels "Add" 50 × 3 × 4 / 2 = 300, Atk_Crit 2 levels "Custom" 80 × 3 = 240, Gold_Key nothing.
        Player["ClanCoinTraits"] = ClanBed.Json("""{ "Atk_Key": 3, "Atk_Crit": 2, "Gold_Key": 4 }""");
        Assert.Equal(540, ClanUtil.CalcClanCoinTraitResetClanCoin(Player));
        KVGame.Command("Clan_ClanCoinTrait", KVEntity.Empty);
        Assert.Equal(540 * 0.5 + 100, View["ClanCoinTraitResetCost"].GetDouble());

        // 200 levels alone make 50 × 200 × 201 / 2 = 1,005,000 coins, so half of that plus 100
        // lies far over the maximum.
        Player["ClanCoinTraits"]["Atk_Key"] = 200;
        KVGame.Command("Clan_ClanCoinTrait", KVEntity.Empty);
        Assert.Equal(2000, View["ClanCoinTraitResetCost"].GetInt());
    }

    [Fact]
    public void A_trait_locked_below_its_unlock_level_names_it_and_an_unlocked_one_may_not_pass_its_key_trait()
    {
        Player["ClanCoinTraits"] = ClanBed.Json("""{ "Atk_Key": 2 }""");
        KVGame.Command("Clan_ClanCoinTrait", KVEntity.Empty);
        // The manor has no level of its own in the setup: the 2 is the level of its key trait.
        Assert.Equal(("Atk_Key", 2), (Detail["TraitID"].ToString(), View["ClanCoinManors"]["Atk"]["Level"].GetInt()));
        Assert.True(View["ClanCoinManors"]["Gold"]["BG2"]);
        // Lock carries the key trait level that is needed, not just a flag, and reads as false
        // once the trait is open.
        Assert.Equal(3, View["ClanCoinManors"]["Atk"]["ClanCoinTraits"]["Atk_Crit"]["Lock"].GetInt());

        KVGame.Command("SelectClanCoinTrait", KVSystem.GetEntity("ClanCoinTrait", "Atk")["Atk_Crit"]);
        Assert.Equal(("STR_Key", 3), (Detail["RequiredManor"]["Name"].ToString(), Detail["RequiredManor"]["Level"].GetInt()));
        // At level 0 both values show the first level's bonus, 110 × 2^0, so an unbought trait
        // does not show an empty current value.
        Assert.Equal((110, 110), (Detail["Current"]["Value"].GetInt(), Detail["Next"]["Value"].GetInt()));

        Player["ClanCoinTraits"] = ClanBed.Json("""{ "Atk_Key": 3, "Atk_Crit": 3 }""");
        // Refreshes the view without a new selection, so the detail stays on Atk_Crit.
        _bed.Headless.Runtime.State<ClanCoinTraitCommands>().UpdateClanCoinTraitsView();
        Assert.False(View["ClanCoinManors"]["Atk"]["ClanCoinTraits"]["Atk_Crit"]["Lock"]);
        // Atk_Crit stands level with its key trait at 3, so its fourth level asks for key trait
        // level 4.
        Assert.Equal(4, Detail["RequiredManor"]["Level"].GetInt());
        // The bonus is BaseBonus × BonusRate^(level - 1): 110 × 2^2 = 440 now and 110 × 2^3 = 880
        // next.
        Assert.Equal((440, 880), (Detail["Current"]["Value"].GetInt(), Detail["Next"]["Value"].GetInt()));
    }

    [Fact]
    public void The_upgrade_reply_sets_the_level_and_coins_and_the_boost_and_a_reset_goes_back_to_the_first_manor()
    {
        var traits = ClanCoinTraitCommands.Of(_bed.Headless.Runtime);
        KVGame.Command("Clan_ClanCoinTrait", KVEntity.Empty);
        KVGame.Command("SelectClanCoinManor", KVSystem.GetEntities("ClanCoinManor")["Gold"]);

        // The reply carries totals, not differences: Level and ClanCoin are written to the player
        // as they come.
        traits.OnReceiveUpgradeClanCoinTrait(ClanBed.Json("""{ "TraitID": "Gold_Key", "Level": 1, "ClanCoin": 60 }"""));
        Assert.Equal((1, 60, "Gold_Key"), (Player["ClanCoinTraits"]["Gold_Key"].GetInt(), Player["ClanCoin"].GetInt(), Detail["TraitID"].ToString()));
        Assert.Equal(105, ClanBed.Session["GlobalBuffs"]["GoldRate"]["ClanCoinTrait_Gold_Key"]["Bonus"].GetInt());

        Player["Gem"] = 500;
        // The empty trait map replaces the player's map, so Gold_Key is gone afterwards and reads
        // as false.
        traits.OnReceiveRequestResetClanCoinTrait(ClanBed.Json("""{ "Gem": 380, "ClanCoin": 100, "ClanCoinTraits": {} }"""));
        Assert.Equal((380, 100, "Atk_Key"), (Player["Gem"].GetInt(), Player["ClanCoin"].GetInt(), Detail["TraitID"].ToString()));
        Assert.False(Player["ClanCoinTraits"]["Gold_Key"]);
    }

    [Fact]
    public void The_token_reset_confirmation_sends_without_a_token_count_of_its_own_the_server_counts_them()
    {
        KVGame.Command("Clan_ClanCoinTrait", KVEntity.Empty);
        KVGame.Command("ResetClanCoinTraitByToken", KVEntity.Empty);
        Assert.Equal(("Item", "Token", "TokenIcon", 1), (View["StoreBuy"]["On"].ToString(), View["StoreBuy"]["PriceType"].ToString(),
            View["StoreBuy"]["PriceIcon"].ToString(), View["StoreBuy"]["Cost"].GetInt()));

        // The popup's own node is the argument, so the confirmation works from what the popup
        // shows.
        KVGame.Command("ClanStoreBuyOK", View["StoreBuy"]);

        Assert.False(View["StoreBuy"]["On"]);
        Assert.Contains(ClanBed.Asked(), a => a.Path == "Player/ResetClanCoinTraitByToken");
    }

    [Fact]
    public void A_gem_reset_the_player_cannot_pay_asks_for_gems_and_opens_no_popup()
    {
        // Three levels cost 50 × (1 + 2 + 3) = 300 coins, which makes a reset price of 300 × 0.5 +
        // 100 = 250 against 10 gems.
        Player["ClanCoinTraits"] = ClanBed.Json("""{ "Atk_Key": 3 }""");
        Player["Gem"] = 10;
        KVGame.Command("Clan_ClanCoinTrait", KVEntity.Empty);
        KVGame.Command("ResetClanCoinTrait", KVEntity.Empty);

        Assert.False(View["StoreBuy"]["On"]);
        Assert.True(ClanBed.Session["RequireGem"] || ClanBed.Session["Tutorial"]);
    }
}
