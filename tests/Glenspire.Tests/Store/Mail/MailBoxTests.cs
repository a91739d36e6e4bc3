/*
 * Feeds server replies to the mail box commands and reads the outcome from the player's "MailBox",
 * the session's "MailBox" list and the red dots. Mail builds one mail, Reply gathers mails by id,
 * and OnReceiveMailBox merges them into the box. The claim tests merge first and then send
 * OnReceiveMailBoxReward or OnReceiveErrorMailBoxReward, because a claim reply names a mail that
 * has to be in the box already. Box and Session are static views of the game's session, so a new
 * StoreBed is made for every test case and disposed after it.
 */
using System.Globalization;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Store.Mail;
using Glenspire.Store.Rewards;
using Glenspire.Testing;
using static Glenspire.Tests.Store.StoreBed;

namespace Glenspire.Tests.Store.Mail;

/// <summary>
/// The mail box's merge of the server's list into the player's box (expiry, the 30 claimed kept, the text chosen by
/// language, content blocks) and the claim replies and refusals.
/// </summary>
public sealed class MailBoxTests : IDisposable
{
    private readonly StoreBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static KVEntity Box => Player["MailBox"];

    private static string Id(int i) => "M" + i.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>
    /// The title is set after the parse, so it needs no JSON escaping. Acquire and ExpiredTime are
    /// written only on request, which leaves a plain mail without those keys: unclaimed and with no
    /// end. The one reward is what the RewardCount checks of 1 rest on.
    /// </summary>
    private static KVEntity Mail(string title = "T", bool claimed = false, double? expired = null)
    {
        var mail = Json("""{ "Lang": { "EN": { "Title": "", "Contents": "Hello" } }, "Rewards": { "0": { "Type": "Coin", "RewardDetail": "Gem", "Value": 5 } } }""");
        mail["Lang"]["EN"]["Title"] = title;
        if (claimed)
            mail["Acquire"] = true;
        if (expired is { } when)
            mail["ExpiredTime"] = when;
        return mail;
    }

    /// <summary>
    /// Entries go in by argument order, and the merge test relies on that order when it compares
    /// arrival times.
    /// </summary>
    private static KVEntity Reply(params (string Id, KVEntity Mail)[] mails)
    {
        var reply = KVEntity.Empty;
        foreach (var (id, mail) in mails)
            reply[id] = mail;
        return reply;
    }

    [Theory]
    [InlineData(0, new[] { "M00", "M01", "M02", "M03", "M04" })]
    [InlineData(10, new[] { "M10", "M11", "M12", "M13", "M14" })]
    public void Thirty_five_mails_keep_thirty_by_dropping_the_smallest_claimed_ids(int unclaimed, string[] dropped)
    {
        // Mails from index unclaimed upward are claimed. With 0, all 35 are claimed and the five
        // smallest, M00 to M04, go. With 10, M00 to M09 have smaller ids but are unclaimed, so the
        // cut falls on M10 to M14.
        var mails = Enumerable.Range(0, 35).Select(i => (Id(i), Mail(claimed: i >= unclaimed))).ToArray();

        MailBoxCommands.OnReceiveMailBox(Reply(mails));

        // The IsValue filter leaves plain values of the container out of the count, so that
        // entries alone are taken for mails.
        Assert.Equal(30, Box.Count(m => !m.IsValue));
        Assert.All(dropped, id => Assert.False(Box[id]));
        Assert.Equal(unclaimed, Box.Count(m => !m.IsValue && !m["Acquire"]));
        Assert.Equal(30, Session["MailBox"]["List"].Count(m => !m.IsValue));
    }

    [Fact]
    public void A_merge_replaces_stored_mails_orders_them_by_arrival_and_drops_expired_unclaimed_and_textless_ones()
    {
        Box["Old"]["Acquire"] = true;
        // "Gone" and "Kept" ended at the same moment, 1 before now, so the claim flag alone
        // decides which one stays.
        MailBoxCommands.OnReceiveMailBox(Reply(
            ("A", Mail("first")), ("B", Mail("second")),
            ("Gone", Mail(expired: KVNow - 1)), ("Kept", Mail(claimed: true, expired: KVNow - 1))));

        // GetTime grows by 1 from one mail of a reply to the next. The comparison to nine decimals
        // allows for rounding in the subtraction.
        Assert.Equal(1, Box["B"]["GetTime"].GetDouble() - Box["A"]["GetTime"].GetDouble(), 9);
        Assert.False(Box["Gone"]);
        Assert.True(Box["Kept"]);
        // The login's mark of a claimed mail that no merge brought has no text.
        Assert.False(Box["Old"]);
        Assert.Equal(1, Box["A"]["RewardCount"].GetInt());
        // A and B are still unclaimed, which lights the dot of the box and the one of the group
        // above it.
        Assert.True(Session["RedDots"]["MailBox"]["MailBox"]["On"]);
        Assert.True(Session["RedDots"]["MailBox"]["On"]);

        MailBoxCommands.OnReceiveMailBox(Reply(("A", Mail("again"))));
        Assert.Equal("again", Box["A"]["Title"].ToString());
    }

    /// <summary>
    /// No row has a "JA" text, so the first falls back to English. In the last row a "KR" text
    /// exists for a "KR" player, and "SYSTEM" still goes before it.
    /// </summary>
    [Theory]
    [InlineData("""{ "EN": { "Title": "en" }, "KR": { "Title": "kr" } }""", "JA", "en")]
    [InlineData("""{ "EN": { "Title": "en" }, "KR": { "Title": "kr" } }""", "KR", "kr")]
    [InlineData("""{ "EN": { "Title": "en" }, "KR": { "Title": "kr" }, "SYSTEM": { "Title": "sys" } }""", "KR", "sys")]
    public void The_text_is_the_systems_else_the_players_language_else_english(string lang, string language, string title)
    {
        Session["Options"]["Language"] = language;
        // This mail has neither rewards nor contents: a title is text enough for the merge to keep
        // it.
        var mail = KVEntity.Empty;
        mail["Lang"] = Json(lang);

        MailBoxCommands.OnReceiveMailBox(Reply(("A", mail)));

        Assert.Equal(title, Box["A"]["Title"].ToString());
    }

    /// <summary>
    /// In the first row the block brings Icon, which the mail lacks, while its Rewards and Acquire
    /// are ignored, so RewardCount stays 1 and the mail unclaimed. A second marker or an array
    /// instead of an object adds no key, yet the text is still cut at the first marker and its
    /// trailing space removed.
    /// </summary>
    [Theory]
    [InlineData("""Hi PZMailBoxContents: {"Icon": "Sprites/Gem", "Rewards": {}, "Acquire": "True"}""", "Sprites/Gem", "Hi")]
    [InlineData("""Hi PZMailBoxContents: {"Icon": "a"} PZMailBoxContents: {"Icon": "b"}""", "", "Hi")]
    [InlineData("""Hi PZMailBoxContents: [1, 2]""", "", "Hi")]
    [InlineData("""Just text""", "", "Just text")]
    public void A_content_block_adds_its_keys_but_never_the_mails_own_and_leaves_the_text_before_it(string contents, string icon, string shown)
    {
        using var log = new LogCapture();
        var mail = Mail();
        mail["Lang"]["EN"]["Contents"] = contents;

        MailBoxCommands.OnReceiveMailBox(Reply(("A", mail)));

        Assert.Equal(icon, Box["A"]["Icon"].ToString());
        Assert.Equal(shown, Box["A"]["Contents"].ToString());
        Assert.Equal(1, Box["A"]["RewardCount"].GetInt());
        Assert.False(Box["A"]["Acquire"]);
    }

    [Fact]
    public void Claiming_the_last_unclaimed_mail_marks_it_shows_its_title_and_clears_the_red_dot()
    {
        Player["Gem"] = 0;
        // B comes already claimed, so A is the one mail keeping the red dot lit.
        MailBoxCommands.OnReceiveMailBox(Reply(("A", Mail("Gift")), ("B", Mail(claimed: true))));

        MailBoxCommands.OnReceiveMailBoxReward(Json("""{ "UID": "A", "Title": "Gift", "Rewards": { "0": { "Type": "Coin", "RewardDetail": "Gem", "Value": 5 } } }"""));

        Assert.True(Box["A"]["Acquire"]);
        // The mark has to reach the session's list as well as the player's box, or the two would
        // disagree about the mail.
        Assert.True(Session["MailBox"]["List"]["A"]["Acquire"]);
        Assert.False(Session["RedDots"]["MailBox"]["MailBox"]["On"]);
        Assert.Equal(5, Player["Gem"].GetDouble());
        Assert.Equal("Gift", Session["Purchase"]["Msg"].ToString());
        Assert.Equal("MailBoxRewardConfirmOn", Session["RewardConfirm"]["Command"].ToString());
    }

    [Fact]
    public void Reading_a_notice_without_rewards_marks_it_read_and_opens_no_reward_page()
    {
        var notice = Mail("News");
        notice["Rewards"] = false;
        MailBoxCommands.OnReceiveMailBox(Reply(("A", notice)));
        Assert.Equal(0, Session["MailBox"]["List"]["A"]["RewardCount"].GetInt());

        MailBoxCommands.OnReceiveMailBoxReward(Json("""{ "UID": "A", "Title": "News", "Rewards": {} }"""));
        // A reward page could open on a later update, so the reward manager and the game get a
        // turn before the checks that none did.
        RewardManager.UpdateReward(0);
        _bed.Tick();

        Assert.True(Box["A"]["Acquire"]);
        Assert.False(Session["RedDots"]["MailBox"]["MailBox"]["On"]);
        Assert.False(Session["RewardConfirm"]["Command"]);
        Assert.False(Session["Purchase"]["On"]);
    }

    /// <summary>
    /// An already claimed mail stays and becomes claimed, and an unknown one goes from both lists,
    /// so its Acquire reads false from a missing entry. The server error changes nothing, and the
    /// mail can be claimed again.
    /// </summary>
    [Theory]
    [InlineData("STR_Error_AlreadyAquire", true, true)]
    [InlineData("STR_Error_InvalidIndex", false, false)]
    [InlineData("STR_Error_Server", true, false)]
    public void A_refused_claim_marks_a_mail_already_claimed_and_removes_one_the_server_does_not_know(string error, bool kept, bool claimed)
    {
        MailBoxCommands.OnReceiveMailBox(Reply(("A", Mail())));
        var refusal = KVEntity.Empty;
        refusal["Error"] = error;
        // A refusal carries the mail's id under "Contents", where a granted claim has it at the
        // top.
        refusal["Contents"]["UID"] = "A";

        MailBoxCommands.OnReceiveErrorMailBoxReward(refusal);

        Assert.Equal(kept, (bool)Box["A"]);
        Assert.Equal(kept, (bool)Session["MailBox"]["List"]["A"]);
        Assert.Equal(claimed, (bool)Box["A"]["Acquire"]);
        Assert.Equal(error, Session["API"]["Errors"].First(e => !e.IsValue)["Error"].ToString());
    }
}
