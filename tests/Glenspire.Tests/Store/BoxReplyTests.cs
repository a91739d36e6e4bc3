/*
 * Feeds server replies straight into the box and coupon handlers and checks the balances, events
 * and windows that follow. A reply may lack a field, so a missing value must leave the player's
 * own as it was. Other tests look at the opposite direction: the request built from a store row,
 * and the check that allows a coupon code to be sent. The strings table holds a single coupon
 * text, which is how a known text is told from an unknown one.
 */
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Store.Boxes;
using Glenspire.Store.Coupons;
using Glenspire.Testing;
using static Glenspire.Tests.Store.StoreBed;

namespace Glenspire.Tests.Store;

/// <summary>The replies of a box opening and of a coupon as the game takes them, whatever the server sent.</summary>
public sealed class BoxReplyTests : IDisposable
{
    private readonly StoreBed _bed = new("""
        "Runes": { "Fire1": { "Name": "STR_Rune_Fire", "Tier": 1, "Type": "Fire" } },
        "Strings": { "STR_Coupon_Welcome": { "EN": "Welcome!" } }
        """);

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The box is read back out of a parent object, so the entity has the ID "RuneBox1" as a row of
    /// the store data would.
    /// </summary>
    private static KVEntity RuneBox() => Json("""{ "RuneBox1": { "Type": "RuneBox", "Price": 150 } }""")["RuneBox1"];

    [Fact]
    public void A_reply_without_a_gem_balance_leaves_the_gems_and_books_no_spend()
    {
        Player["Gem"] = 500;

        BoxCommands.OnReceiveOpenBox("RuneBox1", RuneBox(), false, Json("""{ "Reward": { "Type": "RuneBox", "Runes": { "0": { "RuneID": "Fire1" } } } }"""));

        Assert.Equal(500, Player["Gem"].GetDouble());
        // Without a balance in the reply there is nothing to book, but the rune in the same reply
        // is still granted.
        Assert.False(Session["EventCounts"]["UseGem"]);
        Assert.Equal(1, Player["Runes"]["Fire1"].GetInt());
    }

    [Fact]
    public void A_reply_with_a_gem_balance_books_the_spend_before_taking_it()
    {
        Player["Gem"] = 500;

        // The balance drops from 500 to 350, which agrees with the box's price of 150, and Single
        // below also fails if the spend is booked twice.
        BoxCommands.OnReceiveOpenBox("RuneBox1", RuneBox(), false, Json("""{ "Gem": 350, "Reward": { "Type": "RuneBox", "Runes": {} } }"""));

        Assert.Equal(350, Player["Gem"].GetDouble());
        var spend = Session["Events"]["UseGem"];
        Assert.Equal(150, spend.Where(e => !e.IsValue).Select(e => e["Price"].GetDouble()).Single());
    }

    [Fact]
    public void The_third_free_opening_the_server_answered_sends_its_event_once()
    {
        using var log = new LogCapture();
        // The player's counter is set for the third free opening. Four replies follow, one more
        // than needed, to show that the event is not sent again once the counter is cleared.
        Player["CheckFreeBox"] = 3;
        var reply = Json("""{ "Gem": 0, "Reward": { "Type": "RuneBox", "Runes": {} } }""");
        for (int i = 0; i < 4; i++)
            BoxCommands.OnReceiveOpenBox("RuneBox1", RuneBox(), free: true, reply.Clone());

        Assert.False(Player["CheckFreeBox"]);
        Assert.Single(log.Messages, m => m.Args.Any(a => a?.ToString() == "FreeBox_3"));
    }

    [Theory]
    [InlineData(1, true, "")]
    [InlineData(3, false, "HeroGachaResultOn")]
    public void One_hero_shows_its_shortcut_and_several_end_in_the_result_window(int heroes, bool shortcut, string result)
    {
        var reply = Json("""{ "Gem": 0, "FreeContext": { "FreeCount": 1 }, "HotTimePurchase": {}, "Reward": { "Type": "HeroBox", "Heroes": {} } }""");
        // Heroes alternate between H1 and H2, so three heroes are H1, H2, H1 and the larger case
        // also covers a duplicate in one reply.
        for (int i = 0; i < heroes; i++)
            reply["Reward"]["Heroes"][i.ToString(System.Globalization.CultureInfo.InvariantCulture)]["HeroID"] = i % 2 == 0 ? "H1" : "H2";
        var box = Json("""{ "HeroBox1": { "Type": "HeroBox", "FreeCount": 3 } }""")["HeroBox1"];

        BoxCommands.OnReceiveOpenBox("HeroBox1", box, true, reply);

        // The remaining free count comes from the reply's FreeContext, not from the 3 in the box's
        // own row.
        Assert.Equal(1, Player["HeroesStore"]["Free"]["HeroBox1"]["FreeCount"].GetInt());
        Assert.Equal(shortcut, (bool)Session["HeroReward"]["ShowShortcut"]);
        // The result window is expected only if its command is registered; otherwise several
        // heroes end in StorePurchaseOn. A single hero expects no command at all.
        string expected = result.Length == 0 ? "" : KVGame.CommandNames.Contains(result) ? result : "StorePurchaseOn";
        Assert.Equal(expected, Session["RewardConfirm"]["Command"].ToString());
        Assert.True(Player["Heroes"]["H1"]["Level"].GetDouble() > 0);
    }

    [Theory]
    [InlineData("HeroBox1", "HeroBox", "Q7")]
    [InlineData("RuneBox1", "HeroBox", "")]
    [InlineData("HeroBox1", "RankUp", "")]
    public void The_beginner_quest_is_named_only_for_a_hero_box_while_the_quest_counts_hero_boxes(string box, string target, string sent)
    {
        Session["BeginnerQuest"]["CurrentQuest"]["Target"] = target;
        Session["BeginnerQuest"]["CurrentQuest"]["QuestID"] = "Q7";
        // The store rows are built from the data by this call, so it must come before the row is
        // read from the view.
        Glenspire.Store.StoreManager.UpdateStores();
        var row = View["BoxStore"][box];
        row["Free"] = true;

        var request = BoxCommands.OpenBoxRequest(row);

        Assert.Equal(box, request["Type"].ToString());
        Assert.True(request["Free"]);
        // The quest ID is sent only when both sides agree: HeroBox1 with target "HeroBox" gives
        // Q7, while a rune box or a "RankUp" target gives an empty text.
        Assert.Equal(sent, request["BeginnerQuestID"].ToString());
    }

    [Theory]
    [InlineData("STR_Coupon_Welcome", "STR_Coupon_Welcome", "")]
    [InlineData("{Player.Gem} gems {Missing", "", "{Player.Gem} gems {Missing")]
    [InlineData("STR_Not_Ours", "", "STR_Not_Ours")]
    public void A_coupons_text_is_shown_as_the_server_sent_it_never_as_a_template(string desc, string msg, string verbatim)
    {
        Player["Gem"] = 12;
        Session["Coupon"]["On"] = true;
        Session["Coupon"]["Code"] = "AB";
        var reply = Json("""{ "Rewards": { "0": { "Type": "Coin", "RewardDetail": "Gem", "Value": 300 } } }""");
        reply["Desc"] = desc;

        CouponCommands.OnReceiveUseCoupon(reply);

        Assert.False(Session["Coupon"]["On"]);
        Assert.False(Session["Coupon"]["Code"]);
        Assert.Equal(msg, Session["Purchase"]["Msg"].ToString());
        Assert.Equal(verbatim, Session["Purchase"]["MsgText"].ToString());
        // The 12 gems held before plus the coupon's 300.
        Assert.Equal(312, Player["Gem"].GetDouble());
        Assert.Equal("CouponUseOn", Session["RewardConfirm"]["Command"].ToString());
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("A", false)]
    [InlineData("AB", true)]
    public void A_code_of_two_characters_or_more_may_be_sent(string code, bool valid)
    {
        var field = KVEntity.Empty;
        field["Code"] = code;

        KVGame.Command("CouponCodeChanged", field);

        Assert.Equal(valid, (bool)Session["Coupon"]["Valid"]);
    }
}
