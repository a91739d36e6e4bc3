/*
 * Feeds box replies to the store and follows them through the session until the result page stands
 * in Purchase. A rune reply fills RuneRewardsEffect one batch at a time, EndRuneReward moves to
 * the next batch, and after the last one the collected runes become a single result, with overflow
 * in PurchaseStack. Hero and gear results skip the reveal here and are raised directly by their
 * commands. The bed holds the shared player, session and data tables, so gems and costs must be
 * set before a box is opened.
 */
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Store.Boxes;
using Glenspire.Store.Rewards;
using static Glenspire.Tests.Store.StoreBed;

namespace Glenspire.Tests.Store.Gacha;

/// <summary>
/// The gacha results: a rune session's reveals in batches of 10 end in one result that counts equal runes into one
/// entry, highest tier first then the rune types' order, 12 to a page; the repeat offer of the reveal reads the gems the
/// box reply left.
/// </summary>
public sealed class GachaResultTests : IDisposable
{
    /// <summary>
    /// The order of RuneTypes matters: a type's position in it decides the order of equal tiers in
    /// the result. The four Fire tiers each have an icon, because a reveal entry shows the icons of
    /// its whole type.
    /// </summary>
    private readonly StoreBed _bed = new("""
        "RuneTypes": { "Fire": { "Type": "Fire" }, "Wind": { "Type": "Wind" }, "Eye": { "Type": "Eye" }, "Reach": { "Type": "Reach" }, "Mind": { "Type": "Mind" } },
        "Runes": {
          "Fire1": { "RuneID": "Fire1", "Type": "Fire", "Tier": 1, "Icon": "F1" }, "Fire2": { "RuneID": "Fire2", "Type": "Fire", "Tier": 2, "Icon": "F2" },
          "Fire3": { "RuneID": "Fire3", "Type": "Fire", "Tier": 3, "Icon": "F3" }, "Fire4": { "RuneID": "Fire4", "Type": "Fire", "Tier": 4, "Icon": "F4" },
          "Eye3": { "RuneID": "Eye3", "Type": "Eye", "Tier": 3 }, "Wind1": { "RuneID": "Wind1", "Type": "Wind", "Tier": 1 }
        },
        "BoxStore": { "RuneBox1": { "Type": "RuneBox", "Price": 150 }, "AllTier10FoldRuneBox": { "Type": "RuneBox", "Price": 150 } }
        """);

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Builds a reply as the box handler reads it: Gem is the balance left after the purchase, not
    /// the price, and the runes are keyed by their index from 0.
    /// </summary>
    private static KVEntity RuneBoxReply(double gems, params string[] runes)
    {
        var reply = Json("""{ "Reward": { "Type": "RuneBox", "Runes": {} } }""");
        reply["Gem"] = gems;
        for (int i = 0; i < runes.Length; i++)
            reply["Reward"]["Runes"][i.ToString(System.Globalization.CultureInfo.InvariantCulture)]["RuneID"] = runes[i];
        return reply;
    }

    private static void Open(double gems, params string[] runes) =>
        BoxCommands.OnReceiveOpenBox("RuneBox1", Json("""{ "Type": "RuneBox", "Price": 150 }"""), false, RuneBoxReply(gems, runes));

    /// <summary>Closes each reveal batch until the rune session ends in its result.</summary>
    private static List<int> RevealAll()
    {
        var batches = new List<int>();
        // Each EndRuneReward replaces the shown batch or, after the last one, removes
        // RuneRewardsEffect, which ends the loop.
        while (Session["RuneRewardsEffect"])
        {
            // Only child entities are runes; plain values in the list are left out of the count.
            batches.Add(Session["RuneRewardsEffect"]["List"].Count(e => !e.IsValue));
            KVGame.Command("EndRuneReward", KVEntity.Empty);
        }
        // The result is read only after this update pass, so callers can look at Purchase as soon
        // as the method returns.
        RewardManager.UpdateReward(0);
        return batches;
    }

    [Fact]
    public void Twenty_five_runes_show_as_ten_ten_and_five_and_end_as_one_entry_per_rune_highest_tier_first()
    {
        Player["Gem"] = 300;
        var runes = Enumerable.Repeat("Wind1", 12).Concat(Enumerable.Repeat("Fire3", 7)).Concat(Enumerable.Repeat("Eye3", 2)).Concat(Enumerable.Repeat("Fire4", 4)).ToArray();
        Open(150, runes);

        Assert.Equal([10, 10, 5], RevealAll());

        var page = Session["Purchase"];
        Assert.Equal("STR_RuneGachaSuccess", page["Title"].ToString());
        Assert.True(page["On"]);
        // RewardID is the sort key, (5 - tier) x number of types + position of the type from 0.
        // Fire3 gives 2 x 5 + 0 = 10 and Wind1 gives 4 x 5 + 1 = 21, so a higher tier always sorts
        // before a lower one.
        var shown = page["Rewards"].Where(e => !e.IsValue).OrderBy(e => e["RewardID"].GetDouble()).Select(e => (e.ID, e["Value"].GetInt(), e["RewardID"].GetInt())).ToList();
        // With five types a tier-4 rune of the first type is 5 and a tier-3 rune of the third is 12.
        Assert.Equal([("Fire4", 4, 5), ("Fire3", 7, 10), ("Eye3", 2, 12), ("Wind1", 12, 21)], shown);
        Assert.Equal(4, page["RewardCount"].GetInt());
        Assert.False(Session["PurchaseStack"]);
        Assert.False(Session["RuneRewards"]);
        Assert.False(Session["RuneRewardsStacked"]);
        // The event counts runes, not entries: 12 + 7 + 2 + 4 = 25, although the page has four
        // entries.
        Assert.Equal(25, Session["Events"]["RuneCount"].Single(e => !e.IsValue)["Value"].GetInt());
    }

    [Fact]
    public void More_than_twelve_distinct_runes_wait_in_the_stack_keyed_by_rune()
    {
        // Fills the collected runes directly, without a box or a reveal, so that the result
        // command alone is under test.
        var stacked = Session["RuneRewardsStacked"];
        for (int i = 0; i < 14; i++)
        {
            var rune = stacked["List"][i.ToString(System.Globalization.CultureInfo.InvariantCulture)];
            rune["RuneID"] = "R" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
            rune["Type"] = "Fire";
            // Fourteen runes give four each of tiers 1 and 2 and three each of tiers 3 and 4. The
            // first page takes the ten above tier 1 and two of tier 1, which leaves two.
            rune["Tier"] = 1 + i % 4;
        }
        stacked["Count"] = 14;

        KVGame.Command("RuneGachaResultOn", KVEntity.Empty);

        Assert.Equal(12, Session["Purchase"]["RewardCount"].GetInt());
        Assert.Equal(2, Session["PurchaseStack"]["RewardCount"].GetInt());
        Assert.Equal("RuneID", Session["PurchaseStack"]["Key"].ToString());
        // The lowest tier is listed last: two of the tier-1 runes wait.
        Assert.All(Session["PurchaseStack"]["Rewards"].Where(e => !e.IsValue), e => Assert.Equal(1, e["Tier"].GetInt()));
    }

    [Fact]
    public void A_repeat_purchase_from_the_reveal_counts_both_boxes_in_one_result()
    {
        Player["Gem"] = 450;
        Session["StoreBuy"]["Cost"] = 150;
        Open(300, "Fire1", "Fire1");
        Assert.True(Session["RuneRewardsEffect"]["CanGachaAgain"]);
        // The rune is a Fire1, yet the entry carries the icons of the Fire runes from tier 1 to
        // tier 4.
        Assert.Equal("F1", Session["RuneRewardsEffect"]["List"]["0"]["Icon1"].ToString());
        Assert.Equal("F4", Session["RuneRewardsEffect"]["List"]["0"]["Icon4"].ToString());

        // What the again button does before its box's reply arrives.
        RewardManager.RuneGachaAgain();
        // The second reply arrives while the first reveal has not been closed, so its runes must
        // join the same session instead of starting a new result.
        Open(150, "Fire1", "Wind1");
        RevealAll();

        // Two Fire1 from the first box and one from the second.
        Assert.Equal(3, Session["Purchase"]["Rewards"]["Fire1"]["Value"].GetInt());
        Assert.Equal(1, Session["Purchase"]["Rewards"]["Wind1"]["Value"].GetInt());
        Assert.Equal(4, Session["Events"]["RuneCount"].Single(e => !e.IsValue)["Value"].GetInt());
    }

    [Fact]
    public void The_again_button_opens_the_ten_fold_rune_box_by_its_id()
    {
        Player["Gem"] = 450;
        Session["StoreBuy"]["Cost"] = 150;
        Open(300, "Fire1");

        KVGame.Command("StoreRuneGachaAgainOn", KVEntity.Empty);

        // The box opened before was RuneBox1, but the repeat asks for the ten-fold box.
        var open = Asked().Last(r => r.Api == "OpenBox");
        Assert.Equal("AllTier10FoldRuneBox", open.Body["Type"].ToString());
    }

    /// <summary>
    /// The balance before the purchase covers the cost of 150 in both cases, so only the balance
    /// after it decides: 150 is just enough and 149 is one short.
    /// </summary>
    [Theory]
    [InlineData(300, 150, true)]
    [InlineData(299, 149, false)]
    public void The_repeat_offer_reads_the_gems_the_box_reply_left(double before, double after, bool again)
    {
        Player["Gem"] = before;
        Session["StoreBuy"]["Cost"] = 150;

        Open(after, "Fire1");

        Assert.Equal(after, Player["Gem"].GetDouble());
        Assert.Equal(again, (bool)Session["RuneRewardsEffect"]["CanGachaAgain"]);
    }

    [Fact]
    public void Hero_and_gear_results_list_the_released_batch_on_one_page()
    {
        KVGame.Command("HeroGachaResultOn", Json("""{ "Rewards": { "0": { "HeroID": "H1" }, "1": { "HeroID": "H2" } } }"""));
        Assert.Equal("STR_HeroGachaSuccess_Desc", Session["Purchase"]["Msg"].ToString());
        Assert.Equal(2, Session["Purchase"]["RewardCount"].GetInt());

        // The hero result is still in Purchase at this point; the gear result takes its place, so
        // the count is 1 and not 3.
        KVGame.Command("GearGachaResultOn", Json("""{ "Rewards": { "0": { "GearID": "G1" } } }"""));
        Assert.Equal("STR_GearGachaSuccess", Session["Purchase"]["Title"].ToString());
        Assert.Equal(1, Session["Purchase"]["RewardCount"].GetInt());
        Assert.True(Session["Purchase"]["On"]);
    }
}
