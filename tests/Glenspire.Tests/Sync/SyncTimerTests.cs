/*
 * Drives the sync manager one tick at a time on the bed's clock and checks what each tick leaves
 * in the session and in the journal of commands. A test puts stamps, counts or flags into the
 * session, lets the bed run frames until the manager has ticked, then reads the same nodes back.
 * Time passes only through those frames or when a test sets the clock, so the expected seconds can
 * be worked out by hand. The later tests call the manager's countdown and resolution helpers
 * directly, with no tick between, and also check what they allocate and which objects they hand
 * back.
 */
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Sync;

namespace Glenspire.Tests.Sync;

/// <summary>The sync manager's tick on a fixed clock: its gate, the pollers' stamps, and the local countdowns.</summary>
public sealed class SyncTimerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so each case has its own bed,
    /// with the tick count at zero and an empty journal.
    /// </summary>
    private readonly SyncBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static KVEntity Session => KVGame.session;

    /// <summary>
    /// Session times are doubles in the KV date form, so stamps are compared with the clock through
    /// this conversion, to four decimals where the tick itself wrote them.
    /// </summary>
    private static double KV(DateTime t) => KVDateTimeUtil.ToKVDate(t);

    [Fact]
    public void The_first_tick_without_stamps_fires_each_self_stamping_poller_once_and_the_next_ticks_wait_their_period()
    {
        // Entering the mode clears the journal as its last act, so the exact list below holds only
        // what the tick ran.
        _bed.Playing();
        Session["DailyReward"]["List"]["1"]["Name"] = "Day1";
        _bed.Tick();
        Assert.Equal(
            ["RequestDailyRewardList", "RequestMailBox async", "RequestEventQuest async", "RequestEventPackage async", "RequestSyncGlobalChat"],
            _bed.Journal);
        // The poller's stamp is the clock's time at the tick. It is what keeps the poller quiet
        // during the three ticks that follow.
        Assert.Equal(KV(_bed.Now), Session["MailBox"]["LastRequestTime"].GetDouble(), 4);
        Assert.Equal(KV(_bed.Now), Session["DataCheckRequestTime"].GetDouble(), 4);

        _bed.Journal.Clear();
        _bed.Tick(3);
        // Only the global chat, which its own command stamps (not this recording one), asks again.
        Assert.All(_bed.Journal, j => Assert.Equal("RequestSyncGlobalChat", j));

        _bed.Journal.Clear();
        // Read before the clock jumps, to be compared with the stamp of the next check. The jump
        // of 600 seconds is twice the bed's DataCheckTime of 300, so the check is due again, while
        // the event package's request is still not repeated.
        var checkedAt = Session["DataCheckRequestTime"].GetDouble();
        _bed.Now = _bed.Now.AddSeconds(600);
        _bed.Tick();
        Assert.Contains("RequestMailBox async", _bed.Journal);
        Assert.True(Session["DataCheckRequestTime"].GetDouble() > checkedAt);
        Assert.DoesNotContain("RequestEventPackage async", _bed.Journal);
    }

    /// <summary>
    /// The bed's Online switch answers both for being signed in and for the server being ready, so
    /// turning it off closes the whole gate at once. What still moves after that is the local part
    /// of the tick.
    /// </summary>
    [Fact]
    public void Offline_the_clock_and_countdowns_still_run_the_sign_in_flag_goes_and_no_poller_fires()
    {
        _bed.Playing();
        _bed.Sync.Online = false;
        Session["RollingNotice"]["On"] = true;
        _bed.Tick(2);
        Assert.Empty(_bed.Journal);
        Assert.False(Session["API"]["Valid"]);
        Assert.Equal(KV(_bed.Now), Session["Now"].GetDouble(), 4);
        // ShowTime grows by about one second a tick, so two ticks bring it just over 2. The range
        // leaves room for the frame that carries each tick past its second.
        Assert.InRange(Session["RollingNotice"]["ShowTime"].GetDouble(), 2, 2.3);

        // Sixteen ticks in all have now passed offline, enough for the notice to be switched off
        // without the server.
        _bed.Tick(14);
        Assert.False(Session["RollingNotice"]["On"]);
        _bed.Sync.Online = true;
        _bed.Tick();
        Assert.True(Session["API"]["Valid"]);
        Assert.NotEmpty(_bed.Journal);
    }

    /// <summary>
    /// The report is due 3.5 seconds ahead. Two ticks reach about 2 seconds, too early; three more
    /// offline reach about 5, when it is due but the gate is shut; the first tick back online sends
    /// it.
    /// </summary>
    [Fact]
    public void A_progress_report_owed_is_sent_again_by_the_tick_once_its_back_off_has_passed_and_only_online()
    {
        _bed.Playing();
        Session["UpdatePlayer"]["Resend"]["Time"] = KV(_bed.Now.AddSeconds(3.5));

        _bed.Tick(2);
        Assert.DoesNotContain("ResendProgressReport", _bed.Journal);
        _bed.Sync.Online = false;
        _bed.Tick(3);
        Assert.DoesNotContain("ResendProgressReport", _bed.Journal);
        _bed.Sync.Online = true;
        _bed.Tick();
        Assert.Contains("ResendProgressReport", _bed.Journal);
    }

    /// <summary>
    /// The end time lies one second back, so the first tick ends the game and deletes the stored
    /// AuthID. The key is then set again by hand: if the ending ran on later ticks too, it would be
    /// deleted a second time.
    /// </summary>
    [Fact]
    public void A_removal_whose_grace_period_passed_ends_the_game_once()
    {
        var preferences = Glenspire.Engine.GameRuntime.Current.Preferences;
        Session["AccountRecovery"]["EndTime"] = KV(_bed.Now.AddSeconds(-1));
        preferences.SetString("AuthID", "x");
        _bed.Tick();
        Assert.True(Session["AccountRecovery"]["GameEnd"]);
        Assert.False(Session["AccountRecovery"]["Enable"]);
        Assert.False(preferences.HasKey("AuthID"));
        preferences.SetString("AuthID", "x");
        _bed.Tick(2);
        Assert.True(preferences.HasKey("AuthID"));
    }

    [Fact]
    public void The_raid_ranking_is_asked_once_per_weekly_calculation_end()
    {
        _bed.Playing();
        Session["Clan"]["Info"]["Name"] = "Clan";
        var end = Glenspire.Clan.ClanUtil.GetWeeklyClanPointCalculateEndTime().GetDouble();
        // Four seconds before the end, one tick of about a second still leaves the clock short of
        // it, and the request is already noted.
        _bed.Now = KVDateTimeUtil.FromKVDate(end).AddSeconds(-4);
        _bed.Tick();
        Assert.Single(_bed.Journal, "RequestClanRaidRanking");
        _bed.Tick();
        // The journal is not cleared between the two ticks, so a single match here means that the
        // second tick asked for nothing more. LastCalculateEnd then holds exactly the end that was
        // asked for.
        Assert.Single(_bed.Journal, "RequestClanRaidRanking");
        Assert.Equal(end, Session["LastCalculateEnd"].GetDouble());
    }

    [Fact]
    public void A_daily_quest_refresh_waits_ten_minutes_while_its_tab_shows_and_goes_at_once_otherwise()
    {
        // Asking for a new list drops the view's refresh time first, which stops the timer.
        _bed.Playing();
        _bed.Tick();
        // A refresh time equal to the present is already due, so only the open tab holds the
        // refresh back. With the quest window closed, the same value is dropped at the next tick.
        Session["DailyQuestView"]["RefreshTime"] = KV(_bed.Now);
        Session["Quest"]["On"] = true;
        Session["Quest"]["Tab"] = "DailyQuest";
        _bed.Tick();
        Assert.True(Session["DailyQuestView"]["RefreshTime"]);
        _bed.Now = _bed.Now.AddMinutes(10);
        _bed.Tick();
        Assert.False(Session["DailyQuestView"]["RefreshTime"]);

        Session["DailyQuestView"]["RefreshTime"] = KV(_bed.Now);
        Session["Quest"]["On"] = false;
        _bed.Tick();
        Assert.False(Session["DailyQuestView"]["RefreshTime"]);
    }

    /// <summary>
    /// The mode's journal lines tell the two payments apart: OnResumeGold for the first amount,
    /// OnResumeGoldTopUp for what a doubling adds. With 100 gold, a doubled reward is worth 200, of
    /// which 100 is already paid, so the top-up is 100.
    /// </summary>
    [Fact]
    public void The_offline_reward_is_paid_once_by_the_timer_and_a_later_doubling_pays_only_the_difference()
    {
        _bed.Playing();
        Session["Resume"]["Gold"] = 100;
        Session["Resume"]["Window"] = true;
        _bed.Tick();
        Assert.Equal(["OnResumeGold 100"], _bed.Journal.Where(j => j.StartsWith("OnResume", StringComparison.Ordinal)));

        // The button's context is a copy taken after the timer has paid. The first command with it
        // pays nothing, the one with Get2X pays the top-up, and the repeat pays nothing again.
        var button = Session["Resume"].Clone();
        KVGame.Command("GetResumeGold", button);
        button["Get2X"] = true;
        KVGame.Command("GetResumeGold", button);
        KVGame.Command("GetResumeGold", button);
        Assert.Equal(["OnResumeGold 100", "OnResumeGoldTopUp 100"], _bed.Journal.Where(j => j.StartsWith("OnResume", StringComparison.Ordinal)));

        _bed.Tick(3);
        Assert.False(Session["Resume"]);
    }

    [Fact]
    public void Gear_keys_below_the_maximum_count_down_to_the_next_charge_and_a_full_count_shows_max()
    {
        _bed.Playing();
        var player = Session["Player"];
        player["GearKey"] = 2;
        // With a charge time of 600 seconds and 250 gone, 350 are left, and about 349 after the
        // tick: the text starts with 05m. No full charge has passed, so the count stays at 2.
        var charged = _bed.Now.AddSeconds(-250);
        player["GearDungeon"]["LastChargeTime"] = KV(charged);
        _bed.Tick();
        Assert.Equal(2, player["GearKey"].GetInt());
        // The remainder is worked out from the clock after the tick, the time the tick itself
        // wrote the text from.
        var left = 600 - (_bed.Now - charged).TotalSeconds;
        Assert.Equal(PZSyncManager.GetRemainTime(_bed.Now.AddSeconds(left)), player["GearTimeSTR"].ToString());
        Assert.StartsWith("05m", player["GearTimeSTR"].ToString(), StringComparison.Ordinal);

        player["GearKey"] = 5;
        _bed.Tick();
        Assert.Equal(PZSyncManager.MaxText, player["GearTimeSTR"].ToString());
    }

    [Fact]
    public void A_watched_countdown_is_told_of_each_new_text_and_a_full_count_once()
    {
        _bed.Playing();
        var player = Session["Player"];
        player["GearKey"] = 2;
        player["GearDungeon"]["LastChargeTime"] = KV(_bed.Now.AddSeconds(-250));
        _bed.Tick();
        var texts = new List<string>();
        KVGame.AddNotify("Player.GearTimeSTR", () => texts.Add(KVGame.SessionGet("Player.GearTimeSTR").ToString()));
        // Drops whatever was told while registering, so the list holds only the texts of the ticks
        // below.
        texts.Clear();

        // A tick is a second: the text changes at every tick, and the watcher is told of each new text once.
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            _bed.Tick();
            // The watcher is told in a frame's notify pass, which may come after the tick that
            // wrote the text. Three frames are 0.15 seconds, too short for another tick to change
            // the text in between.
            _bed.Headless.Step(3);
            seen.Add(player["GearTimeSTR"].ToString());
            Assert.Equal(seen[^1], texts[^1]);
        }
        Assert.Equal(3, seen.Distinct().Count());
        Assert.Equal(texts.Count, texts.Distinct().Count());

        // A full count shows the same text at every tick: told when it comes, then no more.
        player["GearKey"] = 5;
        int told = texts.Count;
        _bed.Tick(3);
        _bed.Headless.Step();
        Assert.Equal([PZSyncManager.MaxText], texts[told..]);
    }

    /// <summary>
    /// One dungeon was last bought from yesterday and the other today. The first has its count set
    /// to 0 and its dates moved to today, the second keeps its count of 2, so the stored date alone
    /// decides.
    /// </summary>
    [Fact]
    public void A_new_day_restarts_the_daily_purchase_counts_and_today_keeps_them()
    {
        _bed.Playing();
        var player = Session["Player"];
        var today = KV(_bed.Now.Date);
        player["AwakenDungeon"]["LastBuyTicketDate"] = today - 1;
        player["AwakenDungeon"]["BuyTicketCount"] = 3;
        player["ExceedDungeon"]["LastBuyKeyDate"] = today;
        player["ExceedDungeon"]["BuyKeyCount"] = 2;
        _bed.Tick();
        Assert.Equal(today, player["AwakenDungeon"]["LastBuyTicketDate"].GetDouble());
        Assert.Equal(0, player["AwakenDungeon"]["BuyTicketCount"].GetInt());
        Assert.Equal(today, player["AwakenDungeon"]["LastBuyTicketRankingDate"].GetDouble());
        Assert.Equal(2, player["ExceedDungeon"]["BuyKeyCount"].GetInt());
    }

    [Fact]
    public void A_store_reset_that_passed_with_the_store_closed_keeps_its_badge_on()
    {
        _bed.Playing();
        Session["Store"]["ResetTime"] = KV(_bed.Now.AddMinutes(-1));
        _bed.Tick();
        Assert.True(Session["RedDots"]["Store"]["Heroes"]);
        // The badge is cleared by hand while the reset time is still past, and the next tick
        // lights it again.
        Session["RedDots"]["Store"]["Heroes"] = false;
        _bed.Tick();
        Assert.True(Session["RedDots"]["Store"]["Heroes"]);
    }

    /// <summary>
    /// Hours are shown only when above zero, and whole days drop out: 90000 seconds is 25 hours and
    /// reads 01h00m00s, 86700 is a day and 300 seconds and reads 05m00s. Below zero each part
    /// carries its own sign, so -65 gives -01m-05s, while -3600 has nothing left in its minutes and
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(3903, "01h05m03s")]
    [InlineData(3599, "59m59s")]
    [InlineData(90000, "01h00m00s")]
    [InlineData(0, "00m00s")]
    [InlineData(-65, "-01m-05s")]
    [InlineData(-1, "00m-01s")]
    [InlineData(-3600, "00m00s")]
    [InlineData(5, "00m05s")]
    [InlineData(59, "00m59s")]
    [InlineData(307, "05m07s")]
    [InlineData(86_399, "23h59m59s")]
    [InlineData(86_700, "05m00s")]
    [InlineData(3600, "01h00m00s")]
    public void The_time_left_is_written_in_two_digit_parts(int seconds, string text)
    {
        _bed.Playing();
        var next = KVSystemNow().AddSeconds(seconds);
        // Asked twice: a text under an hour is kept after its first showing, and must read the same.
        Assert.Equal(text, PZSyncManager.GetRemainTime(next));
        Assert.Equal(text, PZSyncManager.GetRemainTime(next));

        // Written as a countdown, kept as the seconds it shows: every reader sees that text.
        var player = Session["Player"];
        // The same countdown is read in place, as JSON and from a clone, since each of these must
        // turn the kept seconds into text.
        PZSyncManager.WriteRemainTime(player, "ClanRaidTimeSTR", next);
        Assert.Equal(text, KVInPlace.Text(player, "ClanRaidTimeSTR"));
        Assert.Contains($"\"ClanRaidTimeSTR\":\"{text}\"", JsonWriter.Write(player, false, false), StringComparison.Ordinal);
        Assert.Equal(text, player.Clone()["ClanRaidTimeSTR"].ToString());

        // Written again within the same second: no change.
        var kept = (KVContainer)player;
        // The flag is cleared and the stamp taken after the first write, so any change made by the
        // second write would show in one of them.
        kept.IsAddOrRemove = false;
        long stamp = kept.ContentStamp;
        // The 300 milliseconds are added away from zero because the parts are cut towards zero:
        // -65.3 still shows -65, whereas -64.7 would show -64 and count as a change.
        PZSyncManager.WriteRemainTime(player, "ClanRaidTimeSTR", next.AddMilliseconds(seconds < 0 ? -300 : 300));
        Assert.Equal(stamp, kept.ContentStamp);
        Assert.False(kept.IsAddOrRemove);
        Assert.Equal(text, player["ClanRaidTimeSTR"].ToString());
    }

    /// <summary>
    /// Runs once with a watcher that takes the node and once with one that reads the text in place,
    /// as both must hear each second.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_watched_clan_raid_countdown_over_an_hour_is_told_of_each_second(bool takesTheNode)
    {
        _bed.Playing();
        // Replaces the bed's 300 seconds so that the countdown runs over an hour: 7200 less 100 is
        // 7100 seconds, or 01h58m20s, and the few ticks below stay within that minute.
        KVSystem.GetFileRoot()["GlobalVariable"]["ClanRaidKeyChargeTime"] = 7200;
        var player = Session["Player"];
        player["ClanRaidKey"] = 1;
        player["ClanRaid"]["LastChargeTime"] = KV(_bed.Now.AddSeconds(-100));
        _bed.Tick();
        var heard = new List<string>();
        KVGame.AddNotify("Player.ClanRaidTimeSTR", () => heard.Add(takesTheNode
            ? KVGame.SessionGet("Player.ClanRaidTimeSTR").ToString()
            : KVInPlace.Text(player, "ClanRaidTimeSTR")));
        heard.Clear();

        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            _bed.Tick();
            _bed.Headless.Step(3);
            seen.Add(KVInPlace.Text(player, "ClanRaidTimeSTR"));
            Assert.Equal(seen[^1], heard[^1]);
        }
        // Told of each text once (and, as any new watch, maybe once more of the first at the pass after it came).
        Assert.Equal(4, seen.Distinct().Count());
        Assert.Equal(seen, heard[^4..]);
        Assert.Equal(heard.Count, heard.Distinct().Count());
        Assert.All(seen, text => Assert.StartsWith("01h58m", text, StringComparison.Ordinal));
    }

    [Fact]
    public void A_countdown_nobody_reads_makes_nothing_at_its_seconds_and_a_reader_keeps_what_it_read()
    {
        _bed.Playing();
        var player = Session["Player"];
        var next = KVSystemNow().AddHours(5);
        PZSyncManager.WriteRemainTime(player, "ClanRaidTimeSTR", next);
        // Taking the node gives the reader a value of its own, which must not follow the later
        // writes. The two writes after it come before the measurement, so what they may allocate
        // is not counted.
        var held = player["ClanRaidTimeSTR"];
        PZSyncManager.WriteRemainTime(player, "ClanRaidTimeSTR", next.AddSeconds(-1));
        PZSyncManager.WriteRemainTime(player, "ClanRaidTimeSTR", next.AddSeconds(-2));

        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 3; s < 100; s++)
            PZSyncManager.WriteRemainTime(player, "ClanRaidTimeSTR", next.AddSeconds(-s));
        // The 97 writes each show a different second and allocate nothing on this thread. The last
        // is 99 seconds short of five hours: 18000 - 99 = 17901 seconds, or 04h58m21s.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);

        Assert.Equal("04h58m21s", KVInPlace.Text(player, "ClanRaidTimeSTR"));
        Assert.Equal("05h00m00s", held.ToString());
    }

    /// <summary>
    /// Compares references, not contents: under an hour the same string object comes back for the
    /// same seconds, above it each call makes a new one.
    /// </summary>
    [Fact]
    public void A_countdown_under_an_hour_shows_the_same_text_at_each_round()
    {
        _bed.Playing();
        var first = PZSyncManager.GetRemainTime(KVSystemNow().AddSeconds(307));

        Assert.Same(first, PZSyncManager.GetRemainTime(KVSystemNow().AddSeconds(307)));
        Assert.NotSame(PZSyncManager.GetRemainTime(KVSystemNow().AddSeconds(3903)), PZSyncManager.GetRemainTime(KVSystemNow().AddSeconds(3903)));
    }

    private static DateTime KVSystemNow() => Glenspire.Framework.Boot.KVSystem.Now;

    /// <summary>
    /// The width is capped at 1280 and the height scaled by the same factor: 2960 * 1280 / 1440 is
    /// 2631.1, given as 2631. A width within the cap leaves both numbers as they are, a height of
    /// zero included.
    /// </summary>
    [Theory]
    [InlineData(1440, 2960, 1280, 2631)]
    [InlineData(1080, 1920, 1080, 1920)]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(800, 0, 800, 0)]
    public void The_display_watch_asks_for_at_most_1280_wide_at_the_display_ratio(int width, int height, int w, int h) =>
        Assert.Equal((w, h), PZSyncManager.WatchedResolution(width, height));
}
