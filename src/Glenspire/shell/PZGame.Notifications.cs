using Glenspire.Battle.Stats;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Shell;

public partial class PZGame
{
    /// <summary>A reminder less than this many seconds away is not scheduled.</summary>
    public const double MinNotificationDelta = 60;

    /// <summary>The UTC hours [from, to) in which reminders wait for the night-push consent.</summary>
    public const double NightFromHour = 12, NightToHour = 23;

    /// <summary>
    /// Builds the reminders for the time away and schedules them: nothing without the option "Push", nothing in the
    /// night hours (12:00 to 23:00 UTC of session "Now") without "NightPush"; then the key, stage, expedition, supporter
    /// and raid-key reminders whose condition holds, each at least a minute away.
    /// </summary>
    partial void UpdateLocalNotification()
    {
        var request = BuildLocalNotifications();
        if (request is not null)
            NotificationAndroid(request);
    }

    /// <summary>The reminder request of <see cref="UpdateLocalNotification"/>, or null when nothing is to be scheduled.</summary>
    public static KVEntity? BuildLocalNotifications()
    {
        var options = session["Options"];
        if (!options["Push"])
            return null;
        // The day fraction read through the date's own rounding (to the millisecond): 23:00 stored as a day fraction
        // times 24 comes out a hair below 23 and would still count as night.
        var hour = KVDateTimeUtil.ToDateTime(session["Now"]).TimeOfDay.TotalHours;
        if (!options["NightPush"] && hour >= NightFromHour && hour < NightToHour)
            return null;
        var now = KVSystem.Now;
        var list = KVEntity.Empty;
        var p = player;
        if (p["GearKey"].GetDouble() < p["GearKeyMax"].GetDouble())
        {
            var missing = Math.Truncate(p["GearKeyMax"].GetDouble() - p["GearKey"].GetDouble());
            var delta = missing * KVSystem.GetGV("GearKeyChargeTime").GetDouble() / KVMath.ToKVBonus(ReminderBoost("GearDungeonKeyChargeTimeBonus"))
                - ReminderSecondsSince(p["GearDungeon"]["LastChargeTime"], now);
            AddReminder(list, "GearKey", delta, "STR_GearKeyNotification", KVEntity.Empty);
        }
        var target = Math.Min(Math.Ceiling(p["MaxClearStage"].GetDouble() * KVSystem.GetGV("OfflineStageLimitRate").GetDouble()),
            p["MaxTargetStage"].GetDouble());
        var clear = p["ClearStage"].GetDouble();
        if (clear < target)
        {
            var delta = Math.Truncate((target - clear) * (KVSystem.GetGV("ForwardStageByTimeRate").GetDouble() - ReminderBoost("ResumeStageBonus"))
                / KVMath.ToKVRate(ReminderBoost("ResumeStageRate")));
            var context = KVEntity.Empty;
            context["Value"] = target;
            AddReminder(list, "ResumeStage", delta, "STR_ForwardStageNotification", context);
        }
        var area = session["Fellowships"]["Area"];
        if (area)
        {
            KVEntity latest = KVEntity.Empty;
            foreach (var expedition in area)
            {
                if (expedition["EndTime"].GetDouble() > latest.GetDouble())
                    latest = expedition["EndTime"];
            }
            AddReminder(list, "Fellowship", -ReminderSecondsSince(latest, now), "STR_Fellowship_EndNotification", KVEntity.Empty);
        }
        var supporter = session["ClanRaid"]["Supporter"];
        if (supporter)
            AddReminder(list, "Supporter", -ReminderSecondsSince(supporter["EndTime"], now), "STR_ClanRaid_SupporterNotification", KVEntity.Empty);
        if (p["ClanRaidKey"].GetDouble() < p["ClanRaidKeyMax"].GetDouble())
        {
            var missing = Math.Truncate(p["ClanRaidKeyMax"].GetDouble() - p["ClanRaidKey"].GetDouble());
            var delta = missing * KVSystem.GetGV("ClanRaidKeyChargeTime").GetDouble() - ReminderSecondsSince(p["ClanRaid"]["LastChargeTime"], now);
            AddReminder(list, "ClanRaidKey", delta, "STR_ClanRaid_KeyNotification", KVEntity.Empty);
        }
        if (!list.Any())
            return null;
        var request = KVEntity.Empty;
        request["Notifications"] = list;
        return request;
    }

    /// <summary>Schedules every child of the request's "Notifications", in order, at the phone's local time now plus its "Delta".</summary>
    public static void NotificationAndroid(KVEntity request)
    {
        var scheduler = PlatformServices.Current.Notifications;
        var localNow = GameRuntime.Current.DeviceClock.LocalNow;
        foreach (var reminder in request["Notifications"])
        {
            scheduler.Schedule(new LocalNotification(reminder.ID ?? "", reminder["Msg"].ToString(),
                localNow.AddSeconds(reminder["Delta"].GetDouble()), KVNotificationManager.Channel.Id, "icon_push", "icon_large", AutoCancel: true));
        }
    }

    /// <summary>Cancels every scheduled notification of the app; the channel stays.</summary>
    partial void CancelLocalNotification() => PlatformServices.Current.Notifications.CancelAll();

    /// <summary>Registers the notification channel.</summary>
    [KVCommand]
    public void InitNotification(KVEntity context) => KVNotificationManager.Register();

    /// <summary>A toggle's value: true registers the channel, false cancels everything and deletes it.</summary>
    [KVCommand]
    public void EnableNotification(KVEntity enable)
    {
        if (enable)
            KVNotificationManager.Register();
        else
            KVNotificationManager.UnRegister();
    }

    private static double ReminderBoost(string type) => GlobalBuff.GetGlobalBoost(type, null, null);

    private static double ReminderSecondsSince(KVEntity kvDate, DateTime now) => (now - KVDateTimeUtil.ToDateTime(kvDate)).TotalSeconds;

    private static void AddReminder(KVEntity list, string id, double delta, string textKey, KVEntity context)
    {
        if (delta < MinNotificationDelta)
            return;
        var reminder = list[id];
        reminder["Delta"] = delta;
        reminder["Msg"] = KVSystem.GetString(textKey, context) ?? textKey;
    }
}
