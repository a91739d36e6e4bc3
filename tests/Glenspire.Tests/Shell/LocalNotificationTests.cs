/*
 * Checks which reminders the game hands to the platform scheduler when "StopGame" runs, and when
 * they are withdrawn. Each test builds a Bed, which starts a headless shell, pins the clock,
 * installs fixed boosts and switches "Push" on. The test then writes player and session values,
 * runs the command and compares what the recording scheduler holds. Session values, boosts and the
 * current platform services are reached through statics, so a test must set its values after the
 * Bed is built and dispose the Bed when done.
 */
using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Shell;
using Glenspire.Tests.Battle.World;

namespace Glenspire.Tests.Shell;

/// <summary>The reminders built when the app goes to the background, handed to the recording scheduler.</summary>
public sealed class LocalNotificationTests
{
    /// <summary>
    /// Nine in the morning UTC lies outside the noon to eleven at night window, so tests that leave
    /// "NightPush" alone still get their reminders.
    /// </summary>
    private static readonly DateTime Now = new(2026, 5, 4, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Extends the shared shell data by text replacement. Replace returns the text unchanged when
    /// it finds no match, so the two search texts must match ShellBed.Data exactly, or the charge
    /// times, rates and strings used below would be missing without any error.
    /// </summary>
    private static string Data => ShellBed.Data
        .Replace("\"SaveTimeInterval\": 30,", "\"SaveTimeInterval\": 30, \"GearKeyChargeTime\": 600, \"OfflineStageLimitRate\": 0.5, \"ForwardStageByTimeRate\": 30, \"ClanRaidKeyChargeTime\": 1200,", StringComparison.Ordinal)
        .Replace("\"Stages\":", """
            "Strings": {"STR_ForwardStageNotification": {"EN": "Stage {Value} waits for you"}, "STR_GearKeyNotification": {"EN": "Your keys are full"}},
            "Stages":
            """, StringComparison.Ordinal);

    /// <summary>
    /// Owns the shell and the static boosts for one test; the static members read whichever session
    /// is current, so they only make sense while a Bed is alive.
    /// </summary>
    private sealed class Bed : IDisposable
    {
        public Bed()
        {
            Shell = new ShellBed(Data, seed: p => p.SetInt("IsEU", 0));
            Shell.Headless.MakeCurrent();
            KVSystem.Now = Now;
            // Taken from the current services once the shell is made current; the cast throws if
            // notifications are not the recording kind.
            Scheduler = (RecordingNotifications)PlatformServices.Current.Notifications;
            Boosts = new FixedBoosts();
            GlobalBuff.Init(Boosts);
            // The session keeps its own "Now" beside KVSystem.Now, and both must say 9:00 for the
            // expected seconds to come out exactly.
            At(9, 0);
            Options["Push"] = true;
        }

        public ShellBed Shell { get; }

        public RecordingNotifications Scheduler { get; }

        public FixedBoosts Boosts { get; }

        public static KVEntity Options => KVGame.session["Options"];

        public static KVEntity Player => KVGame.session["Player"];

        /// <summary>Session "Now" at that UTC time of the day.</summary>
        public static void At(int hour, int minute) =>
            KVGame.session["Now"] = KVDateTimeUtil.ToKVDate(Now.Date.AddHours(hour).AddMinutes(minute));

        /// <summary>A stage reminder: stage 21 is the target (ceil(41 x 0.5), below 30) from <paramref name="clearStage"/>.</summary>
        public static void StageBehind(int clearStage)
        {
            Player["MaxClearStage"] = 41;
            Player["MaxTargetStage"] = 30;
            Player["ClearStage"] = clearStage;
        }

        /// <summary>
        /// Writes each reminder as id=seconds from the device clock, rounded to whole seconds and
        /// in scheduling order, so a single text compares kind, delay and order.
        /// </summary>
        public string Scheduled => string.Join(" ", Scheduler.Scheduled.Select(n => $"{n.Id}={(n.FireTime - Shell.Runtime.DeviceClock.LocalNow).TotalSeconds:0}"));

        /// <summary>
        /// Clears the scheduler first, so that what is recorded afterwards comes from this
        /// "StopGame" alone.
        /// </summary>
        public void Leave()
        {
            Scheduler.CancelAll();
            KVGame.Command("StopGame", KVEntity.Empty);
        }

        public void Dispose()
        {
            // The boosts are static and would outlive this Bed, so they are taken out before the
            // shell goes.
            GlobalBuff.Init(null);
            Shell.Dispose();
        }
    }

    [Fact]
    public void Every_kind_of_reminder_is_built_in_order_and_one_closer_than_a_minute_is_dropped()
    {
        using var bed = new Bed();
        // A bonus of 50 divides the key charge time by 1.5. For the stage time, "ResumeStageBonus"
        // takes 5 seconds off the 30 per stage and "ResumeStageRate" divides by 0.5.
        bed.Boosts.Boosts["GearDungeonKeyChargeTimeBonus"] = 50;
        bed.Boosts.Boosts["ResumeStageBonus"] = 5;
        bed.Boosts.Boosts["ResumeStageRate"] = 50;
        Bed.Player["GearKey"] = 1.5;
        Bed.Player["GearKeyMax"] = 4;
        Bed.Player["GearDungeon"]["LastChargeTime"] = KVDateTimeUtil.ToKVDate(Now.AddSeconds(-100));
        Bed.StageBehind(10);
        KVGame.session["Fellowships"]["Area"]["A"]["EndTime"] = KVDateTimeUtil.ToKVDate(Now.AddSeconds(900));
        KVGame.session["Fellowships"]["Area"]["B"]["EndTime"] = KVDateTimeUtil.ToKVDate(Now.AddSeconds(300));
        // At 59.9 seconds this falls just short of a minute, so no supporter reminder appears in
        // the expected text.
        KVGame.session["ClanRaid"]["Supporter"]["EndTime"] = KVDateTimeUtil.ToKVDate(Now.AddSeconds(59.9));
        Bed.Player["ClanRaidKey"] = 1;
        Bed.Player["ClanRaidKeyMax"] = 2;
        Bed.Player["ClanRaid"]["LastChargeTime"] = KVDateTimeUtil.ToKVDate(Now.AddSeconds(-200));

        bed.Leave();

        // Keys: whole(2.5) = 2 x 600 / 1.5 - 100; stage: whole(11 x (30 - 5) / 0.5); the latest expedition; 1 x 1200 - 200.
        Assert.Equal("GearKey=700 ResumeStage=550 Fellowship=900 ClanRaidKey=1000", bed.Scheduled);
        Assert.All(bed.Scheduler.Scheduled, n => Assert.Equal(("Glenspire", "icon_push", "icon_large", true), (n.Channel, n.SmallIcon, n.LargeIcon, n.AutoCancel)));
        Assert.Equal(["Your keys are full", "Stage 21 waits for you"], bed.Scheduler.Scheduled.Take(2).Select(n => n.Text));
    }

    /// <summary>
    /// The target is stage 21 at 30 seconds a stage: from 19 it takes 2 x 30 = 60 and is kept, from
    /// 20 only 30 and is dropped, and from 21 or beyond nothing remains to wait for.
    /// </summary>
    [Theory]
    [InlineData(19, "ResumeStage=60")]
    [InlineData(20, "")]
    [InlineData(21, "")]
    [InlineData(25, "")]
    public void A_stage_reminder_needs_a_whole_minute_and_a_player_behind_the_target(int clearStage, string scheduled)
    {
        using var bed = new Bed();
        Bed.StageBehind(clearStage);

        bed.Leave();

        Assert.Equal(scheduled, bed.Scheduled);
    }

    /// <summary>
    /// The quiet window includes 12:00 and excludes 23:00. The last case shows that "NightPush"
    /// lifts it at 15:00.
    /// </summary>
    [Theory]
    [InlineData(11, 59, false, true)]
    [InlineData(12, 0, false, false)]
    [InlineData(22, 59, false, false)]
    [InlineData(23, 0, false, true)]
    [InlineData(15, 0, true, true)]
    public void Without_night_push_nothing_is_scheduled_from_noon_to_eleven_at_night_UTC(int hour, int minute, bool nightPush, bool scheduled)
    {
        using var bed = new Bed();
        Bed.StageBehind(10);
        Bed.Options["NightPush"] = nightPush;
        Bed.At(hour, minute);

        bed.Leave();

        Assert.Equal(scheduled, bed.Scheduler.Scheduled.Count > 0);
    }

    /// <summary>
    /// "NightPush" is switched on here to show that it cannot stand in for "Push".
    /// </summary>
    [Fact]
    public void Without_push_nothing_is_scheduled()
    {
        using var bed = new Bed();
        Bed.StageBehind(10);
        Bed.Options["Push"] = false;
        Bed.Options["NightPush"] = true;

        bed.Leave();

        Assert.Empty(bed.Scheduler.Scheduled);
    }

    [Fact]
    public void Switching_push_off_cancels_and_deletes_the_channel_and_on_registers_it_again()
    {
        using var bed = new Bed();
        KVNotificationManager.Init();
        KVGame.Command("InitNotification", KVEntity.Empty);
        Bed.StageBehind(10);
        // Runs the command directly instead of through Leave, keeping the scheduler as the set-up
        // left it.
        KVGame.Command("StopGame", KVEntity.Empty);
        Assert.NotEmpty(bed.Scheduler.Scheduled);

        // An empty argument means off; the text "True" further down means on.
        KVGame.Command("EnableNotification", KVEntity.Empty);

        Assert.Empty(bed.Scheduler.Scheduled);
        Assert.Empty(bed.Scheduler.Channels);
        KVGame.Command("EnableNotification", "True");
        Assert.Equal(KVNotificationManager.Channel, bed.Scheduler.Channels["Glenspire"]);
    }

    [Fact]
    public void Play_starting_again_cancels_every_pending_reminder_and_leaving_again_schedules_them_afresh()
    {
        using var bed = new Bed();
        Bed.StageBehind(10);
        bed.Leave();
        Assert.NotEmpty(bed.Scheduler.Scheduled);

        KVGame.Command("UpdatePlayer", KVEntity.Empty);

        Assert.Empty(bed.Scheduler.Scheduled);
        KVGame.Command("StopGame", KVEntity.Empty);
        // Eleven stages from 10 to 21 at 30 seconds each give 330, as no boost is set here.
        Assert.Equal("ResumeStage=330", bed.Scheduled);
    }
}
