/*
 * Exercises the two halves of NoticeCommands, the notice popup and the rolling banner. In both, a
 * reply stores the messages and commands then step through, dismiss or close them. The constructor
 * installs the page reader and the language before any reply, because receiving the addresses
 * already reads the first page. What is on screen sits in the session, while the today limit and
 * the dismissal counts sit under the player. Time is moved by setting KVSystem.Now, and the
 * banner's age by setting ShowTime.
 */
using System.Globalization;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Live;
using Glenspire.Tests.Store;

namespace Glenspire.Tests.Live;

/// <summary>The notice popup's pages and today limit, its page text, and the rolling banner on a fixed clock.</summary>
public sealed class NoticeTests : IDisposable
{
    private readonly StoreBed _bed = new();
    private readonly FakePages _pages = new();

    public NoticeTests()
    {
        Commands.NoticePages = _pages;
        // Page a and the banner messages have a KR version; pages b and c do not and fall back to
        // English.
        Session["Options"]["Language"] = "KR";
    }

    public void Dispose() => _bed.Dispose();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    private static KVEntity View => KVGame.session["Notice"];

    private static KVEntity Rolling => KVGame.session["RollingNotice"];

    private NoticeCommands Commands => NoticeCommands.Of(_bed.Game.Runtime);

    private static KVTime Game => KVTime.Get(KVTime.Game);

    /// <summary>
    /// Records the addresses asked for and answers with the path, so a test can tell which page's
    /// text is shown without any network.
    /// </summary>
    private sealed class FakePages : INoticePages
    {
        public List<Uri> Read { get; } = [];

        public Task<string> ReadAsync(Uri address)
        {
            Read.Add(address);
            // The task is already complete, so awaiting it does not yield and the text can be
            // checked right after the command.
            return Task.FromResult("Text of " + address.AbsolutePath);
        }
    }

    /// <summary>
    /// Page c uses plain http and the others https, so stepping through them covers both accepted
    /// schemes.
    /// </summary>
    private void ThreePages() => Commands.OnReceiveNoticeURL(StoreBed.Json("""
        { "a": { "Lang": { "KR": "True" }, "KR": { "URL": "https://n.example/a-kr" }, "EN": { "URL": "https://n.example/a" } },
          "b": { "Lang": { "EN": "True" }, "EN": { "URL": "https://n.example/b" } },
          "c": { "Lang": { "EN": "True" }, "EN": { "URL": "http://n.example/c" } } }
        """));

    [Fact]
    public void Next_wraps_previous_stops_and_a_page_without_the_language_is_the_english_one()
    {
        ThreePages();
        Assert.Equal("https://n.example/a-kr", View["URL"].ToString());
        Assert.Equal("Text of /a-kr", View["Text"].ToString());

        // Stepping back from index 0 stays at 0, whereas three steps forward go 1, 2 and back to
        // 0.
        KVGame.Command("NoticePre", KVEntity.Empty);
        Assert.Equal(0, View["CurrentIndex"].GetInt());

        KVGame.Command("NoticeNext", KVEntity.Empty);
        Assert.Equal("https://n.example/b", View["URL"].ToString());
        KVGame.Command("NoticeNext", KVEntity.Empty);
        KVGame.Command("NoticeNext", KVEntity.Empty);
        Assert.Equal(0, View["CurrentIndex"].GetInt());
    }

    /// <summary>
    /// Two addresses are absolute but of another scheme, and the third has no scheme at all.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("n.example/relative")]
    public void Only_http_and_https_pages_are_read(string address)
    {
        Commands.OnReceiveNoticeURL(StoreBed.Json($$"""{ "a": { "Lang": {}, "EN": { "URL": "{{address}}" } } }"""));

        Assert.Empty(_pages.Read);
        // A refused address is not stored in the view; BadURL is set in its place, and the reader
        // is not called.
        Assert.False(View["URL"]);
        Assert.True(View["BadURL"]);
    }

    [Fact]
    public void The_today_limit_keeps_the_automatic_popup_shut_until_midnight_the_menu_still_opens_it()
    {
        // At 22:00 the limit lies two hours ahead, at the coming midnight, and not a full day
        // later.
        KVSystem.Now = new DateTime(2026, 3, 4, 22, 0, 0);
        ThreePages();
        KVGame.Command("NoticeTodayLimit", KVEntity.Empty);
        Assert.Equal(StoreBed.KVAt(new DateTime(2026, 3, 5)), Player["Notice"]["Limit"]["Time"].GetDouble(), 6);

        var automatic = KVEntity.Empty;
        // Resume marks an opening as automatic, which the limit holds back. The request without it
        // below opens the popup under the same limit.
        automatic["Resume"] = true;
        KVGame.Command("NoticeOn", automatic);
        Assert.False(View["On"]);

        KVGame.Command("NoticeOn", KVEntity.Empty);
        Assert.True(View["On"]);
        Assert.True(Game.IsPause(NoticeCommands.Pause));
        KVGame.Command("NoticeOff", KVEntity.Empty);
        // The pause is taken on opening and must be released on closing, or the game clock would
        // stay stopped.
        Assert.False(Game.IsPause(NoticeCommands.Pause));

        // Past midnight the expired limit goes at the next opening.
        KVSystem.Now = new DateTime(2026, 3, 5, 0, 0, 1);
        KVGame.Command("NoticeOn", automatic);
        Assert.True(View["On"]);
        Assert.False(Player["Notice"]["Limit"]);
        KVGame.Command("NoticeOff", KVEntity.Empty);

        // The command is a toggle: the second call takes back the limit that the first one set.
        KVGame.Command("NoticeTodayLimit", KVEntity.Empty);
        KVGame.Command("NoticeTodayLimit", KVEntity.Empty);
        Assert.False(NoticeCommands.CheckNoticeTimeLimit());
    }

    [Fact]
    public void Without_notices_the_popup_never_opens()
    {
        // No reply came, so there are no pages. Neither opening nor stepping may show the popup or
        // take its pause.
        KVGame.Command("NoticeOn", KVEntity.Empty);
        KVGame.Command("NoticeNext", KVEntity.Empty);

        Assert.False(View["On"]);
        Assert.False(Game.IsPause(NoticeCommands.Pause));
    }

    /// <summary>
    /// Title, script, style and comments vanish with their content, headings, paragraphs and br
    /// become line breaks, entities are decoded, and a run of spaces shrinks to one.
    /// </summary>
    [Theory]
    [InlineData("<html><head><title>T</title><script>alert('x')</script></head><body><h1>Sale</h1><p>Gems &amp; gold<br>today</p></body></html>", "Sale\nGems & gold\ntoday")]
    [InlineData("plain  text", "plain text")]
    [InlineData("<style>p{color:red}</style><!-- hidden --><p>shown</p>", "shown")]
    public void A_page_reads_as_its_plain_text(string html, string text) =>
        Assert.Equal(text, HttpNoticePages.PlainText(html));

    private static string N(double value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Builds each message in both languages; a negative ExpiresInDays gives one that has already
    /// expired.
    /// </summary>
    private void Messages(params (string Uid, double ExpiresInDays)[] messages)
    {
        string body = string.Join(",", messages.Select(m =>
            $$""" "{{m.Uid}}": { "UID": "{{m.Uid}}", "ExpiredTime": {{N(StoreBed.KVNow + m.ExpiresInDays)}}, "Lang": { "EN": { "Title": "T", "Contents": "EN {{m.Uid}}" }, "KR": { "Title": "T", "Contents": "KR {{m.Uid}}" } } } """));
        Commands.OnReceiveRollingNotice(StoreBed.Json("{ \"RollingNotice\": {" + body + "} }"));
    }

    /// <summary>
    /// Sets how many seconds the banner has been up, in place of waiting.
    /// </summary>
    private static void Shown(double seconds) => Rolling["ShowTime"] = seconds;

    [Fact]
    public void The_least_shown_message_comes_first_and_one_dismissed_three_times_retires()
    {
        // The message "gone" expired a tenth of a day ago and is not kept. m1 and m2 have both
        // been dismissed zero times, and the first in the list wins.
        Messages(("m1", 1), ("m2", 1), ("gone", -0.1));
        Assert.Equal("KR m1", Rolling["Current"]["Contents"].ToString());
        Assert.False(Player["RollingNotice"]["List"]["gone"]);

        // Tapped within its first 3 seconds: nothing happens.
        Shown(2.9);
        KVGame.Command("RollingNoticeOff", KVEntity.Empty);
        Assert.True(Rolling["On"]);

        // The border is inclusive: at exactly 3 seconds the tap counts, m1 goes to 1, and m2 with
        // its 0 is next.
        Shown(3);
        KVGame.Command("RollingNoticeOff", KVEntity.Empty);
        Assert.Equal(1, Player["RollingNotice"]["List"]["m1"]["Count"].GetInt());
        Assert.Equal("KR m2", Rolling["Current"]["Contents"].ToString());

        // m1 enters with a count of 1, so three rounds offer more dismissals than it needs. Its
        // count still ends at 3, because a retired message is not shown again.
        for (int i = 0; i < 3; i++)
        {
            Messages(("m1", 1), ("m2", 1));
            // Dismisses other messages until m1 is up. Without the check on On, the loop could run
            // forever in a round where m1 has retired and no banner is left.
            while (Rolling["On"] && Rolling["Current"]["UID"].ToString() != "m1")
            {
                Shown(5);
                KVGame.Command("RollingNoticeOff", KVEntity.Empty);
            }
            Shown(5);
            KVGame.Command("RollingNoticeOff", KVEntity.Empty);
        }
        Assert.Equal(3, Player["RollingNotice"]["List"]["m1"]["Count"].GetInt());
        Messages(("m1", 1), ("m2", 1));
        // Sending a retired message again does not bring it back into the banner's list.
        Assert.False(Rolling["List"]["m1"]);
    }

    [Fact]
    public void A_fetch_is_due_every_3_minutes_and_an_active_maintenance_is_stored()
    {
        KVGame.Command("RequestRollingNotice", KVEntity.Empty);
        Assert.Equal(StoreBed.KVAt(KVSystem.Now.AddMinutes(3)), Rolling["RefreshTime"].GetDouble(), 6);

        // The times go into the preferences as text with a decimal point, under keys that share
        // the reply's spelling.
        Commands.OnReceiveRollingNotice(StoreBed.Json("""{ "Maintainance": { "Active": "True", "StartTime": 46100.5, "EndTime": 46100.6 } }"""));

        Assert.Equal("46100.5", _bed.Game.Runtime.Preferences.GetString("MaintainanceStart"));
        Assert.Equal("46100.6", _bed.Game.Runtime.Preferences.GetString("MaintainanceEnd"));
    }
}
