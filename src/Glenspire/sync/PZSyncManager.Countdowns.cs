using System.Globalization;
using Glenspire.Battle.Stats;
using Glenspire.Dungeons.Rules;
using Glenspire.Engine;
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
        // Most ticks there is no notice: read without the placeholders of the absent keys.
        if (KVInPlace.Child(KVGame.session, "RollingNotice") is not { } notice || !KVInPlace.Has(notice, "On"))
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
        // The charge time is read in place: with full keys it moves every tick.
        var last = KVDateTimeUtil.FromKVDate(KVInPlace.Child(player, "GearDungeon") is { } dungeon ? KVInPlace.Number(dungeon, "LastChargeTime") : 0);
        double period = KVSystem.GetGV("GearKeyChargeTime").GetDouble();
        double bonus = KVMath.ToKVBonus(GlobalBuff.GetGlobalBoost("GearDungeonKeyChargeTimeBonus", null, null));
        if (player["GearKey"].GetDouble() >= player["GearKeyMax"].GetDouble())
            WriteText(player, "GearTimeSTR", MaxText);
        else
            WriteRemainTime(player, "GearTimeSTR", NextCharge(last, now, period / bonus));
    }

    private static void CalcClanRaidKey()
    {
        var now = KVSystem.Now;
        ClanRaidUtil.UpdateKeyChargeTime(player);
        var last = KVDateTimeUtil.FromKVDate(KVInPlace.Child(player, "ClanRaid") is { } raid ? KVInPlace.Number(raid, "LastChargeTime") : 0);
        double period = KVSystem.GetGV("ClanRaidKeyChargeTime").GetDouble();
        if (player["ClanRaidKey"].GetDouble() >= player["ClanRaidKeyMax"].GetDouble())
            WriteText(player, "ClanRaidTimeSTR", MaxText);
        else
            WriteRemainTime(player, "ClanRaidTimeSTR", NextCharge(last, now, period));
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
        WriteNumber(player, "AwakenTicketMax", KVSystem.GetGV("AwakenTicketMax").GetDouble()
            + GlobalBuff.GetGlobalBoost("AwakenDungeonTicketMaxCountValue", player, null));
        if (dungeon["LastChargeTime"].GetDouble() > today)
            return;
        AwakenDungeonUtil.UpdateTicketChargeTime(player);
        if (player["AwakenTicket"].GetDouble() >= player["AwakenTicketMax"].GetDouble())
            WriteText(player, "AwakenTimeSTR", MaxText);
        else
            WriteRemainTime(player, "AwakenTimeSTR", KVDateTimeUtil.ToNextDayStart(now));
    }

    private static void CalcExceedKey()
    {
        double today = KVDateTimeUtil.ToKVDate(KVDateTimeUtil.ToDayStart(KVSystem.Now));
        var dungeon = player["ExceedDungeon"];
        ResetDaily(dungeon, "LastBuyKeyDate", "BuyKeyCount", today);
        ResetDaily(dungeon, "LastBuyKeyRankingDate", "BuyKeyRankingCount", today);
        WriteNumber(player, "ExceedKeyMax", KVSystem.GetGV("ExceedKeyMax").GetDouble()
            + GlobalBuff.GetGlobalBoost("ExceedDungeonKeyMaxCountValue", player, null));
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
        if (KVInPlace.Child(session, "ClanRaidView") is not { } view || !view || KVInPlace.Text(view, "Mode") != "Deploy")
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
        // Read and written in place, as this runs every tick.
        var show = loaded && KVInPlace.Number(session, "Now") > KVInPlace.Number(player, "ADRewardShowTime");
        if (KVInPlace.Number(player, "DailyADRewardCount") > KVSystem.GetGV("ADRewardDailyLimitCount").GetDouble())
            show = false;
        KVInPlace.SetFlag(session, "ShowADReward", show);
        if (KVInPlace.Number(player, "DailyADRewardCountResetTime") > NowKV)
            return;
        player["DailyADRewardCount"] = 0;
        player["DailyADRewardCountResetTime"] = KVDateTimeUtil.ToKVDate(KVDateTimeUtil.ToNextDayStart(KVSystem.Now));
        player["ADRewardShowTime"] = session["Now"];
    }

    /// <summary>
    /// The time left until <paramref name="nextRewardTime"/>: "MMmSSs" under an hour, else "HHhMMmSSs"; each part of
    /// the span (hours 0 to 23, whole days dropped) in at least two digits, negative for a time that has passed. A text
    /// under an hour (and not past) is the one the game made at its first showing, as a countdown shows the same texts
    /// round after round.
    /// </summary>
    public static string GetRemainTime(DateTime nextRewardTime)
    {
        long shown = Shown(nextRewardTime - KVSystem.Now);
        return GameRuntime.CurrentOrNull?.State<RemainTimes>() is { } times ? times.Text(shown) : RemainTimes.NewText(shown);
    }

    /// <summary>
    /// The whole seconds the text of a time left shows, which it is kept as: its minutes and seconds, and its hours (0 to
    /// 23, whole days dropped) from one hour up. From -3599 to 86399, one number for each text.
    /// </summary>
    private static long Shown(TimeSpan span) => (span.Hours >= 1 ? span.Hours * 3600L : 0) + span.Minutes * 60 + span.Seconds;

    /// <summary>
    /// The texts of the times left, by the seconds they show (<see cref="Shown"/>); one per runtime. A text under an
    /// hour (and not past) is kept from its first showing.
    /// </summary>
    private sealed class RemainTimes : KVTextFormat
    {
        private readonly string?[] _short = new string?[3600];

        public override int Format(long number, Span<char> text) => RemainTime(Span(number), text);

        public override string Text(long number)
        {
            if (number is < 0 or >= 3600)
                return NewText(number);
            return _short[number] ??= NewText(number);
        }

        public static string NewText(long number)
        {
            Span<char> text = stackalloc char[MaxLength];
            return new string(text[..RemainTime(Span(number), text)]);
        }

        private static TimeSpan Span(long seconds) => new(seconds * TimeSpan.TicksPerSecond);
    }

    /// <summary>Writes the text of <see cref="GetRemainTime"/> for the span into <paramref name="text"/>; gives its length.</summary>
    private static int RemainTime(TimeSpan span, Span<char> text)
    {
        int n = 0;
        if (span.Hours >= 1)
            n += Part(span.Hours, 'h', text);
        n += Part(span.Minutes, 'm', text[n..]);
        n += Part(span.Seconds, 's', text[n..]);
        return n;
    }

    private static int Part(int value, char unit, Span<char> text)
    {
        value.TryFormat(text, out int n, "D2", CultureInfo.InvariantCulture);
        text[n] = unit;
        return n + 1;
    }

    /// <summary>
    /// <c>record[key] = GetRemainTime(next)</c>, written only when the text there differs: the countdowns are written
    /// every tick and show the same text until a second passes. The text is kept as the seconds it shows, and made when
    /// someone reads it, so a countdown that nobody reads makes no text at all (see <see cref="KVInPlace.SetFormatted"/>).
    /// </summary>
    internal static void WriteRemainTime(KVEntity record, string key, DateTime next)
    {
        var span = next - KVSystem.Now;
        if (GameRuntime.CurrentOrNull?.State<RemainTimes>() is { } times)
        {
            KVInPlace.SetFormatted(record, key, Shown(span), times);
            return;
        }
        Span<char> text = stackalloc char[KVTextFormat.MaxLength];
        var left = text[..RemainTime(span, text)];
        if (!left.SequenceEqual(KVInPlace.Text(record, key)))
            KVInPlace.SetText(record, key, new string(left));
    }

    /// <summary><c>record[key] = text</c>, as the ordinary write, which leaves an equal text as it is; no value is made for an equal one.</summary>
    private static void WriteText(KVEntity record, string key, string text)
    {
        if (KVInPlace.Text(record, key) != text)
            record[key] = text;
    }

    /// <summary><c>record[key] = value</c>, as the ordinary write, which leaves an equal number as it is; no value is made for an equal one.</summary>
    private static void WriteNumber(KVEntity record, string key, double value)
    {
        if (!KVInPlace.TryNumber(record, key, out double held) || held != value)
            record[key] = value;
    }
}
