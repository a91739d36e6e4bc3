/*
 * Runs the global chat commands against a clan test bed and checks the chat ring they leave in the
 * session: send limits, block lists, line marks, language changes and tab badges. The constructor
 * sets the limits, language and player code, then calls InitGlobalChat, so each test starts with a
 * ring that holds the join line. Tests drive the code through KVGame.Command or by handing JSON
 * batches to the chat object with Receive. They then read the ring back through Lines, or count
 * outgoing requests with Sends. Session and Player are static views of the bed, so Dispose must
 * run before another test builds its own.
 */
using System.Globalization;
using Glenspire.Clan.Chat;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Tests.Clan;

public sealed class GlobalChatTests : IDisposable
{
    /// <summary>
    /// The field initializer runs before the constructor body, which already reads and writes the
    /// bed's session and player.
    /// </summary>
    private readonly ClanBed _bed = new();

    public GlobalChatTests()
    {
        // Limits of 3 sends per 10 seconds and a 30 second block, which the timings in the first
        // test are worked out from. The language goes in before InitGlobalChat because the join
        // line carries its name, "English" for "EN".
        var globals = KVSystem.GetEntities("GlobalVariable");
        globals["ChatBlockCheckCount"] = 3;
        globals["ChatBlockCheckPeriod"] = 10;
        globals["ChatBlockDuration"] = 30;
        KVSystem.GetEntities("Languages")["EN"] = "English";
        Session["Options"]["Language"] = "EN";
        Player["PlayerCode"] = "P-ME";
        _bed.Chat.Calendar.Zone = TimeZoneInfo.Utc;
        Chat.InitGlobalChat();
    }

    private static KVEntity Session => ClanBed.Session;

    private static KVEntity Player => ClanBed.Player;

    private static KVEntity Ring => Session["GlobalChat"];

    private GlobalChatCommands Chat => GlobalChatCommands.Of(_bed.Headless.Runtime);

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Counts the send requests the bed has recorded so far in the test, so a refused send shows up
    /// as an unchanged total.
    /// </summary>
    private static int Sends() => ClanBed.Asked().Count(a => a.Path == "Chatting/GlobalChatSend");

    /// <summary>
    /// Gives noon plus the offset as round-trip text in the invariant culture. The same text serves
    /// as a bare JSON number in Receive and as the key of an entry in SendTimes, so changing the
    /// format breaks both.
    /// </summary>
    private static string At(double seconds) =>
        KVDateTimeUtil.ToKVDate(ClanBed.Noon.AddSeconds(seconds)).ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Feeds one server batch keyed m0, m1 and so on, with the player code doubling as the name.
    /// Texts go into the JSON unescaped, so they must not hold quotes or backslashes.
    /// </summary>
    private void Receive(params (string Code, double Seconds, string Text)[] messages)
    {
        var chat = string.Join(", ", messages.Select((m, i) =>
            $$"""  "m{{i}}": { "PlayerCode": "{{m.Code}}", "Name": "{{m.Code}}", "Contents": "{{m.Text}}", "CreateTime": {{At(m.Seconds)}} }"""));
        Chat.OnReceiveGlobalChatSync(ClanBed.Json($$"""{ "LastUpdateTime": 77, "Chat": { {{chat}} } }"""));
    }

    /// <summary>
    /// Flattens the ring to "Type:Contents", with a trailing "+" where the name is hidden, so one
    /// comparison covers order, kind and text.
    /// </summary>
    private static List<string> Lines() =>
        ChatRing.Entries(Ring).Select(e => $"{e["Type"]}:{e["Contents"]}{(e["HideName"] ? "+" : "")}").ToList();

    [Fact]
    public void Three_sends_in_ten_seconds_pass_the_fourth_starts_a_thirty_second_block_and_one_at_37_seconds_goes_out()
    {
        // The sends at 0, 2 and 4 use up the limit. The one at 6 is refused and starts a block
        // until 6 + 30 = 36, so 20 and 35.9 are refused too and 37 goes out.
        foreach (var second in new[] { 0, 2, 4, 6, 20, 35.9, 37 })
        {
            KVSystem.Now = ClanBed.Noon.AddSeconds(second);
            Ring["ChatInput"] = "hello " + second.ToString(CultureInfo.InvariantCulture);
            KVGame.Command("RequestGlobalChatSend", KVEntity.Empty);
            switch (second)
            {
                case 4:
                    Assert.Equal(3, Sends());
                    break;
                case 6:
                    Assert.Equal(3, Sends());
                    Assert.True(Ring["Block"]);
                    Assert.Equal(KVDateTimeUtil.ToKVDate(ClanBed.Noon.AddSeconds(36)), Ring["NextBlockEndTime"].GetDouble(), 8);
                    // A refused text stays in the input box, so the player does not have to type
                    // it again.
                    Assert.Equal("hello 6", Ring["ChatInput"].ToString());
                    break;
                case 20 or 35.9:
                    // These tries must not restart the block: if the one at 35.9 did, the send at
                    // 37 would be refused.
                    Assert.Equal((3, true), (Sends(), (bool)Ring["Block"]));
                    break;
            }
        }
        Assert.Equal(4, Sends());
        Assert.False(Ring["Block"]);
        Assert.False(Ring["ChatInput"]);
        // The sends at 0, 2 and 4 are more than 10 seconds old by now, so only the newest time is
        // left in the list.
        Assert.Equal([At(37)], Ring["SendTimes"].Select(t => t.ID));
    }

    [Fact]
    public void A_poll_after_the_block_ends_clears_the_notice_and_a_banned_or_long_text_goes_to_the_chat_server_to_refuse()
    {
        // The block's end lies one second before noon, and the poll command alone has to notice
        // that and clear the flag.
        Ring["NextBlockEndTime"] = KVDateTimeUtil.ToKVDate(ClanBed.Noon.AddSeconds(-1));
        Ring["Block"] = true;
        KVGame.Command("RequestSyncGlobalChat", KVEntity.Empty);
        Assert.False(Ring["Block"]);
        Assert.True(Ring["LastRequestChatTime"]);

        // Neither text is stopped on this side: each goes out and empties the input. Two sends
        // stay under the limit of 3, so the block cannot affect the count.
        foreach (var text in new[] { "you ogre", new string('x', 201) })
        {
            Ring["ChatInput"] = text;
            KVGame.Command("RequestGlobalChatSend", KVEntity.Empty);
            Assert.False(Ring["ChatInput"]);
        }
        Assert.Equal(2, Sends());
    }

    [Fact]
    public void A_blocked_player_s_message_leaves_no_trace_and_blocking_removes_the_lines_already_shown_but_not_the_clan_s()
    {
        Player["ChatSetting"]["BlackList"]["P-TROLL"] = "Troll";
        Receive(("P-ANN", 10, "hi"), ("P-TROLL", 20, "spam"));
        Assert.Equal(["System:STR_GlobalChat_Join", "Date:", "Other:hi"], Lines());
        // The later message, at 20 seconds, came from the blocked player, so the last chat must
        // still be the one at 10.
        Assert.Equal("P-ANN", Ring["LastChat"]["PlayerCode"].ToString());

        Ring["Notify"] = false;
        Receive(("P-TROLL", 30, "more spam"));
        Assert.False(Ring["Notify"]);

        // A clan line by the same player, there to show that blocking removes lines from the
        // global ring only.
        Player["ClanChat"]["List"]["0"]["PlayerCode"] = "P-ANN";
        int index = Ring["Index"].GetInt();
        Chat.OnReceiveBlackList(ClanBed.Json("""{ "PlayerCode": "P-ANN", "BlackList": { "P-TROLL": "Troll", "P-ANN": "Ann" } }"""));
        Assert.Equal(["System:STR_GlobalChat_Join", "Date:"], Lines());
        // Removing lines does not wind the index back, so later lines get fresh keys.
        Assert.Equal(index, Ring["Index"].GetInt());
        Assert.True(Player["ClanChat"]["List"]["0"]);
        KVGame.Command("ChatSettingOn", KVEntity.Empty);
        Assert.Equal(["P-TROLL", "P-ANN"], Session["ChatSetting"]["BlackList"].Select(r => r.ID));
        Assert.Equal("Ann", Session["ChatSetting"]["BlackList"]["P-ANN"]["Name"].ToString());
    }

    [Fact]
    public void Own_lines_are_marked_a_repeated_name_hides_within_a_minute_and_a_batch_without_chat_moves_the_cursor()
    {
        // The gap from 0 to 30 seconds is within a minute, so "b" hides its name. From 30 to 100
        // it is 70 seconds, so "c" shows it again. "P-ME" matches the constructor's player code
        // and gives a "Me" line.
        Receive(("P-ANN", 0, "a"), ("P-ANN", 30, "b"), ("P-ANN", 100, "c"), ("P-ME", 110, "mine"));
        Assert.Equal(["System:STR_GlobalChat_Join", "Date:", "Other:a", "Other:b+", "Other:c", "Me:mine"], Lines());
        Assert.True(Ring["Notify"]);

        Chat.OnReceiveGlobalChatSync(ClanBed.Json("""{ "LastUpdateTime": 99 }"""));
        Assert.Equal(99, Ring["LastUpdateTime"].GetInt());
        // With no LastUpdateTime in the batch, the cursor is cleared and does not stay at 99.
        Chat.OnReceiveGlobalChatSync(ClanBed.Json("""{ "Other": 1 }"""));
        Assert.False(Ring["LastUpdateTime"]);
    }

    [Fact]
    public void A_language_change_leaves_only_the_join_line_and_the_ring_goes_on_from_its_index()
    {
        Receive(("P-ANN", 0, "a"), ("P-ANN", 90, "b"));
        int index = Ring["Index"].GetInt();
        Ring["LastRequestChatTime"] = 5;

        // A second init drops the old lines and writes the new join line at the index reached so
        // far, which then goes up by one. The poll time, last chat and cursor are cleared as well.
        Chat.InitGlobalChat();

        Assert.Equal(["System:STR_GlobalChat_Join"], Lines());
        Assert.Equal(("English", index + 1), (Ring["List"][index.ToString(CultureInfo.InvariantCulture)]["Language"].ToString(), Ring["Index"].GetInt()));
        Assert.False(Ring["LastRequestChatTime"] || Ring["LastChat"] || Ring["LastUpdateTime"]);
    }

    [Fact]
    public void The_window_opens_on_the_global_tab_and_each_tab_clears_its_own_badge()
    {
        _bed.Join();
        Ring["Notify"] = true;
        Session["Clan"]["Notify"] = true;
        KVGame.Command("GlobalChatOn", KVEntity.Empty);
        Assert.Equal(("Global", false), (Session["GlobalChatView"]["Tabs"].ToString(), (bool)Ring["Notify"]));
        KVGame.Command("GlobalChatToClan", KVEntity.Empty);
        Assert.False(Session["Clan"]["Notify"]);
        // The window closes on the clan tab, so reopening shows that the tab goes back to Global
        // and is not remembered.
        KVGame.Command("GlobalChatOff", KVEntity.Empty);
        KVGame.Command("GlobalChatOn", KVEntity.Empty);
        Assert.Equal("Global", Session["GlobalChatView"]["Tabs"].ToString());
    }
}
