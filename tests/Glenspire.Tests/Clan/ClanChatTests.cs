/*
 * Checks the clan chat from the server's batch to the ring saved with the player, along with the
 * input check, sending and polling. Receive wraps messages into a sync reply,
 * OnReceiveClanChatSync sorts them and adds date lines and display flags, and Lines reads the ring
 * back as short strings, oldest first. The ring lies in the player's "ClanChat", while the input
 * check writes to the session's "ClanChat". Each test starts as a clan member whose token is "me",
 * with the chat calendar set to a fixed zone.
 */
using System.Globalization;
using Glenspire.Clan.Chat;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Shell;

namespace Glenspire.Tests.Clan;

public sealed class ClanChatTests : IDisposable
{
    // Nine hours east of universal time, with no clock changes: local midnight is 15:00 universal time.
    private static readonly TimeZoneInfo East9 = TimeZoneInfo.CreateCustomTimeZone("East9", TimeSpan.FromHours(9), "East9", "East9");

    private readonly ClanBed _bed = new();

    public ClanChatTests()
    {
        _bed.Join();
        // Fixes where a day begins, so the date lines do not depend on the time zone of the
        // machine running the tests.
        _bed.Chat.Calendar.Zone = East9;
    }

    /// <summary>
    /// Read again at each use, because leaving the clan removes this block.
    /// </summary>
    private static KVEntity Ring => ClanBed.Player["ClanChat"];

    private static KVEntity Session => ClanBed.Session;

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Turns a wall-clock time of 2026 in the East9 zone into the universal time that messages
    /// carry: 00:00:10 on 6 March becomes 15:00:10 on 5 March.
    /// </summary>
    private static double Local(int month, int day, int hour, int minute, int second) =>
        KVDateTimeUtil.ToKVDate(new DateTime(2026, month, day, hour, minute, second) - TimeSpan.FromHours(9));

    /// <summary>
    /// An empty token or type leaves its key out altogether, as in a message without a sender. "R"
    /// writes the time with full precision, so gaps of 30 or 61 seconds survive the trip through
    /// JSON.
    /// </summary>
    private static string Message(string token, double time, string name = "Ann", string text = "hello", string type = "") =>
        $$"""{ {{(token.Length > 0 ? $"\"Token\": \"{token}\", " : "")}}{{(type.Length > 0 ? $"\"Type\": \"{type}\", " : "")}}"Name": "{{name}}", "Contents": "{{text}}", "CreateTime": {{time.ToString("R", CultureInfo.InvariantCulture)}}, "Leader": "Fighter" }""";

    private void Receive(params string[] messages)
    {
        // The keys start again at "m0" in each batch, so a later batch reuses earlier keys and its
        // messages must still be added as new ones.
        var chat = string.Join(", ", messages.Select((m, i) => $"\"m{i}\": {m}"));
        _bed.Chat.OnReceiveClanChatSync(ClanBed.Json($$"""{ "LastUpdateTime": 77, "Chat": { {{chat}} } }"""));
    }

    /// <summary>The ring's entries oldest first, as "Type:Contents" with "+" for a hidden name.</summary>
    private static List<string> Lines() =>
        ChatRing.Entries(Ring).Select(e => $"{e["Type"]}:{e["Contents"]}{(e["HideName"] ? "+" : "")}").ToList();

    [Fact]
    public void A_ring_of_three_keeps_the_last_three_of_five_and_one_of_zero_keeps_the_last()
    {
        // A limit of three uses four slots, one of which stays empty. The entries e1 to e4 fill
        // slots 0 to 3, e5 wraps to slot 0, and e2 in slot 1 is dropped.
        KVSystem.GetEntities("GlobalVariable")["MaxChatCount"] = 3;
        var ring = KVEntity.Empty;
        foreach (var n in Enumerable.Range(1, 5))
            ChatRing.Enqueue(ring, ClanBed.Json($$"""{ "Contents": "e{{n}}" }"""));

        Assert.Equal("e5", ring["List"]["0"]["Contents"].ToString());
        Assert.False(ring["List"]["1"]);
        Assert.Equal(("e3", "e4"), (ring["List"]["2"]["Contents"].ToString(), ring["List"]["3"]["Contents"].ToString()));
        // The index names the next slot to write, which is also the empty one; reading from just
        // behind it gives the oldest entry first.
        Assert.Equal(1, ring["Index"].GetInt());
        Assert.Equal(3, ring["List"].Count());

        // With a limit of zero there is a single slot, so "b" overwrites "a" and the ring is not
        // left empty.
        KVSystem.GetEntities("GlobalVariable")["MaxChatCount"] = 0;
        var one = KVEntity.Empty;
        ChatRing.Enqueue(one, ClanBed.Json("""{ "Contents": "a" }"""));
        ChatRing.Enqueue(one, ClanBed.Json("""{ "Contents": "b" }"""));
        Assert.Equal(["0"], one["List"].Select(e => e.ID));
        Assert.Equal("b", one["List"]["0"]["Contents"].ToString());
    }

    [Fact]
    public void Date_lines_follow_the_local_calendar_and_a_name_hides_within_a_minute_even_across_midnight()
    {
        // Every message here is close to a limit: a new local day after 30 seconds, a gap just
        // over a minute, and two of the player's own messages five seconds apart.
        Receive(
            Message("ann", Local(3, 5, 23, 59, 40), text: "late"),
            Message("ann", Local(3, 6, 0, 0, 10), text: "early"),     // 30 s later, the next local day
            Message("ann", Local(3, 6, 0, 1, 11), text: "later"),     // 61 s later
            Message("me", Local(3, 6, 0, 1, 20), name: "Me", text: "mine"),
            Message("me", Local(3, 6, 0, 1, 25), name: "Me", text: "again"),
            Message("ann", Local(4, 5, 12, 0, 0), text: "april"));

        // "early" gets a date line and still hides its name, so the line in between does not break
        // the run. "later" comes 61 seconds on and shows the name again, and "again" shows that
        // the player's own messages are not marked as hidden.
        Assert.Equal(
            ["Date:", "Other:late", "Date:", "Other:early+", "Other:later", "Me:mine", "Me:again", "Date:", "Other:april"],
            Lines());
        var dates = ChatRing.Entries(Ring).Where(e => e["Type"].ToString() == "Date").Select(e => e["CreateTime"].GetDouble());
        // A date line carries local midnight and not the time of its first message. The values are
        // compared with a tolerance because they come out of floating-point date arithmetic.
        Assert.Equal([Local(3, 5, 0, 0, 0), Local(3, 6, 0, 0, 0), Local(4, 5, 0, 0, 0)], dates.Select(d => Math.Round(d, 8)).ToList(),
            new RoundedComparer());
        // The reply's "LastUpdateTime" is kept as the cursor.
        Assert.Equal(77, Ring["LastUpdateTime"].GetInt());
        Assert.Equal("april", Ring["LastChat"]["Contents"].ToString());
    }

    [Fact]
    public void A_batch_in_any_order_goes_in_by_time_and_a_later_message_of_the_day_gets_no_date_line()
    {
        // Bob's later message comes first in the batch, so the order below can only come from the
        // times.
        Receive(Message("bob", Local(3, 5, 10, 0, 0), text: "second"), Message("ann", Local(3, 5, 9, 0, 0), text: "first"));
        Receive(Message("ann", Local(3, 5, 11, 0, 0), text: "third"));

        Assert.Equal(["Date:", "Other:first", "Other:second", "Other:third"], Lines().TakeLast(4));
    }

    [Fact]
    public void A_sender_who_writes_again_shows_the_new_name_on_every_earlier_message_and_senderless_lines_keep_theirs()
    {
        // The second message has no token, so there is no sender to match it with when names
        // change.
        Receive(Message("ann", Local(3, 5, 9, 0, 0), text: "one"), Message("", Local(3, 5, 9, 5, 0), name: "Ghost", text: "who"));
        Receive(Message("ann", Local(3, 5, 9, 10, 0), name: "Anna", text: "two"));

        var entries = ChatRing.Entries(Ring).ToList();
        // "one" was stored as "Ann" and must now read "Anna": the rename goes back through entries
        // already in the ring.
        Assert.All(entries.Where(e => e["Token"].ToString() == "ann"), e => Assert.Equal("Anna", e["Name"].ToString()));
        Assert.Equal("Ghost", entries.Single(e => e["Contents"].ToString() == "who")["Name"].ToString());
        Assert.False(entries.Single(e => e["Type"].ToString() == "Date")["Name"], "a message without a sender renames nothing");
        Assert.False(entries.Single(e => e["Contents"].ToString() == "who")["HideName"]);
    }

    [Fact]
    public void A_system_line_is_neither_mine_nor_another_s_and_raises_the_badge_while_the_window_is_away()
    {
        // Marks the clan window as closed, the condition under which a new line raises "Notify".
        Session["ClanView"] = false;
        Receive(Message("", Local(3, 5, 9, 0, 0), text: "STR_ClanJoinChat", type: "System"));

        var line = ChatRing.Entries(Ring).Last();
        Assert.Equal("System", line["Type"].ToString());
        // The message does name a leader, but a system line gets no icon from it.
        Assert.False(line["Icon"]);
        Assert.Equal("STR_ClanJoinChat", Ring["LastChat"]["Contents"].ToString());
        Assert.True(Session["Clan"]["Notify"]);
    }

    [Fact]
    public void The_tapping_hero_as_leader_shows_its_job_s_icon_and_none_without_a_job()
    {
        // Started before the batch, so an error logged while the icons are looked up would be
        // caught.
        using var log = Glenspire.Testing.LogCapture.Start();
        Receive(Message("ann", Local(3, 5, 9, 0, 0), text: "no job"),
            Message("bob", Local(3, 5, 9, 1, 0), text: "knight").Replace("\"Leader\"", "\"ClickerJob\": \"Knight\", \"Leader\""));

        var entries = ChatRing.Entries(Ring).ToList();
        Assert.Equal("JobIcon", entries.Single(e => e["Contents"].ToString() == "knight")["Icon"].ToString());
        Assert.False(entries.Single(e => e["Contents"].ToString() == "no job")["Icon"]);
        Assert.DoesNotContain(log.Lines, l => l.Level == "Error");
    }

    [Fact]
    public void Scrolled_back_only_the_player_s_own_message_asks_for_the_newest_end()
    {
        // A value between the two ends means that the player is reading older messages.
        Ring["ScrollValue"] = 0.5;
        Receive(Message("ann", Local(3, 5, 9, 0, 0)));
        Assert.False(Ring["RefreshScroll"]);

        // The player's own message has to be brought into view, so this one sets the flag that
        // Ann's message left alone.
        Receive(Message("me", Local(3, 5, 9, 1, 0)));
        Assert.True(Ring["RefreshScroll"]);
    }

    [Fact]
    public void A_batch_after_leaving_changes_nothing_and_one_without_chat_keeps_the_cursor()
    {
        Ring["LastUpdateTime"] = 5;
        // The reply offers cursor 9 but has no "Chat", so the stored 5 must stay.
        _bed.Chat.OnReceiveClanChatSync(ClanBed.Json("""{ "LastUpdateTime": 9 }"""));
        Assert.Equal(5, Ring["LastUpdateTime"].GetInt());

        _bed.Clan.OnLeaveClan();
        // Leaving has removed the ring, and a late batch must not create it again.
        Receive(Message("ann", Local(3, 5, 9, 0, 0)));
        Assert.False(ClanBed.Player["ClanChat"]);
    }

    /// <summary>
    /// The banned entry is "ogre", so the upper-case word in the second case also checks that case
    /// is ignored. An empty input counts as valid.
    /// </summary>
    [Theory]
    [InlineData("hello there", true, false, false)]
    [InlineData("an OGRE here", false, true, false)]
    [InlineData("", true, false, false)]
    public void The_input_check_marks_banned_words(string text, bool valid, bool banned, bool tooLong)
    {
        var input = KVEntity.Empty;
        input["ChatInput"] = text;

        _bed.Chat.CheckClanChatInput(input);

        // The result is in the session, apart from the ring, so it is not part of the saved
        // player.
        var check = Session["ClanChat"];
        Assert.Equal((valid, banned, tooLong), ((bool)check["ValidChat"], (bool)check["BannedWord"], (bool)check["TooLong"]));
    }

    [Theory]
    [InlineData("an ogre says hi")]
    [InlineData("x")]
    public void The_send_carries_the_text_as_typed_and_leaves_banned_or_long_texts_to_the_chat_server(string text)
    {
        // Attribute arguments must be constants, so "x" stands for a text one character over the
        // limit, which is built here.
        Ring["ChatInput"] = text == "x" ? new string('x', ClanChatCommands.MaxChatLength + 1) : text;

        _bed.Chat.RequestClanChatSend(KVEntity.Empty);

        // A cleared input and a raised "ChatUpdate" show that the send went ahead, although
        // CheckClanChatInput would mark such texts.
        Assert.False(Ring["ChatInput"]);
        Assert.True(Session["Clan"]["ChatUpdate"]);
    }

    [Fact]
    public void A_poll_the_client_drops_leaves_the_chat_timer_free()
    {
        _bed.Chat.RequestClanSyncChat(KVEntity.Empty);

        // The time of the attempt is noted even though the poll goes nowhere.
        Assert.True(Session["Clan"]["LastRequestChatTime"]);
        Assert.False(Session["Clan"]["ChatUpdate"], "not signed in: the poll was dropped, so nothing holds the next one");
    }

    [Fact]
    public void The_ring_survives_save_and_load_and_an_oversized_saved_ring_is_rebuilt_at_login()
    {
        // The date line and four messages make five entries for a limit of three, so m2, m3 and m4
        // remain and the newest has wrapped to slot 0.
        KVSystem.GetEntities("GlobalVariable")["MaxChatCount"] = 3;
        foreach (var n in Enumerable.Range(1, 4))
            Receive(Message("ann", Local(3, 5, 9, 2 * n, 0), text: "m" + n));   // with the date line, the ring wraps
        // Goes through real JSON text, so slots, index and hidden names must all come back from
        // what was written.
        var saved = JsonLoader.Parse(JsonLoader.SaveToJsonNoIndent(ClanBed.Player, false))!;
        Assert.Equal(Lines(), ChatRing.Entries(saved["ClanChat"]).Select(e => $"{e["Type"]}:{e["Contents"]}{(e["HideName"] ? "+" : "")}"));

        var loaded = KVEntity.Empty;
        loaded["ClanChat"] = saved["ClanChat"];
        // A limit of 2 means three slots. Putting m2, m3 and m4 in again fills slots 0 to 2, then
        // the index returns to 0 and m2 is dropped, which leaves m4 in slot 2.
        AccountMerge.RebuildChatRing(loaded["ClanChat"], saved["ClanChat"], 2);

        Assert.Equal(["m3", "m4"], ChatRing.Entries(loaded["ClanChat"]).Select(e => e["Contents"].ToString()));
        Assert.Equal(0, loaded["ClanChat"]["Index"].GetInt());
        Assert.Equal("m4", loaded["ClanChat"]["List"]["2"]["Contents"].ToString());
        Assert.False(loaded["ClanChat"]["List"]["0"]);
    }

    /// <summary>
    /// Compares dates with a small tolerance, so that rounding left over from the date arithmetic
    /// does not fail the test.
    /// </summary>
    private sealed class RoundedComparer : IEqualityComparer<double>
    {
        public bool Equals(double x, double y) => Math.Abs(x - y) < 1e-6;

        /// <summary>
        /// Two values within the tolerance count as equal and must then share a hash code, which
        /// only a constant guarantees.
        /// </summary>
        public int GetHashCode(double obj) => 0;
    }
}
