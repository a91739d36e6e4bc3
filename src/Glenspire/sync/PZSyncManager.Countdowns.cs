using System.Globalization;
using Glenspire.Battle.Stats;
using Glenspire.Dungeons.Rules;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Progression.Boosts;
using Glenspire.Raid;
using Glenspire.Shell;
using Glenspire.Store;

namespace Glenspire.Sync;

/// <summary>
/// The local countdowns of the tick: the rolling notice, the account removal's grace period, the key and ticket
/// recharges with their texts, the daily purchase counts, the store's reset badge, the offline pay-out (paid once),
/// the gold dungeon's result, lent raid supporters and the ad button.
/// </summary>
public partial class PZSyncManager
{
    /// <summary>Seconds a rolling notice shows.</summary>
    public const double RollingNoticeSeconds = 15;

    /// <summary>The text of a full key or ticket count.</summary>
    public const string MaxText = "STR_Max";

    private void CalcRollingNotice()
    {
        var notice = KVGame.session["RollingNotice"];
        if (!notice["On"])
            return;
        var shown = notice["ShowTime"].GetDouble() + Dt;
        notice["ShowTime"] = shown;
        if (shown > RollingNoticeSeconds)
            notice["On"] = false;
    }

    private static void CalcAccountRemoval()
    {
        // Most ticks there is no recovery: read without the placeholder of the absent key.
        if (KVInPlace.Child(KVGame.session, "AccountRecovery") is not { } recovery || !recovery || KVInPlace.Has(recovery, "GameEnd"))
            return;
        recovery["Enable"] = NowKV <= recovery["EndTime"].GetDouble();
        if (recovery["Enable"])
            return;
        recovery["GameEnd"] = true;
        // Not a command (no screen may wipe the account by name): the countdown calls the game object itself.
        if (KVGame.instance is PZGame game)
            game.OnAccountRemovalWithData(KVEntity.Empty);
    }

    /// <summary>The key boosts of the gear dungeon and the clan raid re-time their keys' charge.</summary>
    void IBoostFollower.OnBoostRecalculated(BoostFamily family, string type)
    {
        if (family == BoostFamily.GearDungeonKeys)
            GearDungeonUtil.UpdateKeyChargeTime(player);
        else if (family == BoostFamily.ClanRaidKeys)
            ClanRaidUtil.UpdateKeyChargeTime(player);
    }

    private static void CalcGearKey()
    {
        var now = KVSystem.Now;
        GearDungeonUtil.UpdateKeyChargeTime(player);
        var last = KVDateTimeUtil.ToDateTime(player["GearDungeon"]["LastChargeTime"]);
        double period = KVSystem.GetGV("GearKeyChargeTime").GetDouble();
        double bonus = KVMath.ToKVBonus(GlobalBuff.GetGlobalBoost("GearDungeonKeyChargeTimeBonus", null, null));
        player["GearTimeSTR"] = player["GearKey"].GetDouble() >= player["GearKeyMax"].GetDouble()
            ? MaxText
            : GetRemainTime(NextCharge(last, now, period / bonus));
    }

    private static void CalcClanRaidKey()
    {
        var now = KVSystem.Now;
        ClanRaidUtil.UpdateKeyChargeTime(player);
        var last = KVDateTimeUtil.ToDateTime(player["ClanRaid"]["LastChargeTime"]);
        double period = KVSystem.GetGV("ClanRaidKeyChargeTime").GetDouble();
        player["ClanRaidTimeSTR"] = player["ClanRaidKey"].GetDouble() >= player["ClanRaidKeyMax"].GetDouble()
            ? MaxText
            : GetRemainTime(NextCharge(last, now, period));
    }

    /// <summary>
    /// The next multiple, counted from <paramref name="last"/>, of <paramref name="period"/> seconds that is not before
    /// <paramref name="now"/>; a period that is not a positive number gives now.
    /// </summary>
    public static DateTime NextCharge(DateTime last, DateTime now, double period)
    {
        if (!(period > 0) || !double.IsFinite(period))
            return now;
        var periods = Math.Ceiling((now - last).TotalSeconds / period);
        return last.AddSeconds(periods * period);
    }

    private void CalcStore()
    {
        if (KVInPlace.Child(KVGame.session, "Store") is not { } store || !KVInPlace.Has(store, "ResetTime") || KVInPlace.Number(store, "ResetTime") > NowKV)
            return;
        if (store["On"] && store["Tabs"].ToString() == "Heroes")
        {
            Run("StoreOn");
            return;
        }
        KVGame.session["RedDots"]["Store"]["Heroes"] = true;
    }

    private static void CalcAwakenTicket()
    {
        var now = KVSystem.Now;
        double today = KVDateTimeUtil.ToKVDate(KVDateTimeUtil.ToDayStart(now));
        var dungeon = player["AwakenDungeon"];
        ResetDaily(dungeon, "LastBuyTicketDate", "BuyTicketCount", today);
        ResetDaily(dungeon, "LastBuyTicketRankingDate", "BuyTicketRankingCount", today);
        player["AwakenTicketMax"] = KVSystem.GetGV("AwakenTicketMax").GetDouble()
            + GlobalBuff.GetGlobalBoost("AwakenDungeonTicketMaxCountValue", player, null);
        if (dungeon["LastChargeTime"].GetDouble() > today)
            return;
        AwakenDungeonUtil.UpdateTicketChargeTime(player);
        player["AwakenTimeSTR"] = player["AwakenTicket"].GetDouble() >= player["AwakenTicketMax"].GetDouble()
            ? MaxText
            : GetRemainTime(KVDateTimeUtil.ToNextDayStart(now));
    }

    private static void CalcExceedKey()
    {
        double today = KVDateTimeUtil.ToKVDate(KVDateTimeUtil.ToDayStart(KVSystem.Now));
        var dungeon = player["ExceedDungeon"];
        ResetDaily(dungeon, "LastBuyKeyDate", "BuyKeyCount", today);
        ResetDaily(dungeon, "LastBuyKeyRankingDate", "BuyKeyRankingCount", today);
        player["ExceedKeyMax"] = KVSystem.GetGV("ExceedKeyMax").GetDouble()
            + GlobalBuff.GetGlobalBoost("ExceedDungeonKeyMaxCountValue", player, null);
        if (dungeon["LastChargeTime"].GetDouble() <= today)
            ExceedDungeonUtil.UpdateKeyChargeTime(player);
    }

    private static void ResetDaily(KVEntity record, string dateKey, string countKey, double today)
    {
        if (record[dateKey].GetDouble() == today)
            return;
        record[dateKey] = today;
        record[countKey] = 0;
    }

    /// <summary>
    /// The offline pay-out: on its first tick "Resume" is paid through the same path as the window's button
    /// (<see cref="PZGame.PayResume"/>, which pays it once), then it closes after global "ResumeDelay" seconds.
    /// </summary>
    private void CalcAutoResume()
    {
        var session = KVGame.session;
        if (KVInPlace.Child(session, "Resume") is not { } resume || !resume.IsExist())
            return;
        if (!resume["ResumeWait"])
            PZGame.PayResume(resume);
        var wait = resume["ResumeWait"].GetDouble() + Dt;
        resume["ResumeWait"] = wait;
        if (wait >= KVSystem.GetGV("ResumeDelay").GetDouble())
            session["Resume"] = false;
    }

    private void CalcAutoGoldDungeonEnd()
    {
        var session = KVGame.session;
        if ((KVInPlace.Child(session, "PlayMode") is { } mode ? KVInPlace.Text(mode, "Mode") : "") != "GoldDungeon" || !KVInPlace.Has(session, "Result"))
            return;
        var wait = session["AutoGoldDungeonEndWait"].GetDouble() + Dt;
        session["AutoGoldDungeonEndWait"] = wait;
        if (wait < KVSystem.GetGV("ResumeDelay").GetDouble())
            return;
        Run("ResultGoldToNormalGame");
        session["AutoGoldDungeonEndWait"] = false;
    }

    private static void CalcClanRaidSupporterEnd()
    {
        var session = KVGame.session;
        var view = session["ClanRaidView"];
        if (!view || view["Mode"].ToString() != "Deploy")
            return;
        double now = NowKV;
        foreach (var group in view["Supporters"].ToList())
        {
            if (group.IsValue)
                continue;
            foreach (var supporter in group.ToList())
            {
                if (supporter.IsValue || supporter.ID is not { } id || !supporter["EndTime"].IsExist() || supporter["EndTime"].GetDouble() >= now)
                    continue;
                ClanRaidUtil.EntryDownSupporter(supporter["Hero"], id);
                KVLinqUtil.RemoveIf(session["ClanRaid"]["Holdings"], h => h.ToString() == id);
                group[id] = false;
            }
        }
    }

    private static void CalcADReward()
    {
        var session = KVGame.session;
        var loaded = AdHelper.isLoaded;
        var show = loaded && session["Now"].GetDouble() > player["ADRewardShowTime"].GetDouble();
        if (player["DailyADRewardCount"].GetDouble() > KVSystem.GetGV("ADRewardDailyLimitCount").GetDouble())
            show = false;
        session["ShowADReward"] = show;
        if (player["DailyADRewardCountResetTime"].GetDouble() > NowKV)
            return;
        player["DailyADRewardCount"] = 0;
        player["DailyADRewardCountResetTime"] = KVDateTimeUtil.ToKVDate(KVDateTimeUtil.ToNextDayStart(KVSystem.Now));
        player["ADRewardShowTime"] = session["Now"];
    }

    /// <summary>
    /// The time left until <paramref name="nextRewardTime"/>: "MMmSSs" under an hour, else "HHhMMmSSs"; each part of
    /// the span (hours 0 to 23, whole days dropped) in at least two digits, negative for a time that has passed.
    /// </summary>
    public static string GetRemainTime(DateTime nextRewardTime)
    {
        var span = nextRewardTime - KVSystem.Now;
        string D2(int v) => v.ToString("D2", CultureInfo.InvariantCulture);
        return span.Hours < 1
            ? D2(span.Minutes) + "m" + D2(span.Seconds) + "s"
            : D2(span.Hours) + "h" + D2(span.Minutes) + "m" + D2(span.Seconds) + "s";
    }
}
