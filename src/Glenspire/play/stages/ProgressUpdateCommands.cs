using Glenspire.Progression.Heroes;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Engine;
using Glenspire.Engine.Logging;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Progression;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Play.Stages;

/// <summary>Reporting the cleared stage and the client's statistics to the server ("Update"), and taking its reply.</summary>
public sealed class ProgressUpdateCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static ProgressUpdateCommands Of(GameRuntime runtime) => runtime.State<ProgressUpdateCommands>();

    /// <summary>The background request that reports the player's progress.</summary>
    public const string UpdateApi = "Update";

    /// <summary>The throttle of the progress report: the clear stage and the time of the last report sent.</summary>
    public const string UpdateThrottle = "UpdatePlayer";

    /// <summary>The reply key of an install-attribution event token.</summary>
    public const string AttributionEventKey = "AttributionEvent";

    /// <inheritdoc/>
    public void OnAttach(GameRuntime runtime)
    {
        var hooks = GameHooks.Of(runtime);
        hooks.StopSteps.Add(() => KeepReport(runtime));
        hooks.BeforePlayGameSteps.Add(() => SendKeptReport(runtime));
    }

    /// <summary>
    /// The progress report "Update" (gold, hired heroes, line-ups, clear stage, mimic scrolls, skills, device time,
    /// the statistics the server does not count itself, and the caller's skip and first-clear claims), sent in the
    /// background. Nothing while the prestige fade plays. Unless "ForceRequest" is set, a report is due only when the
    /// clear stage moved more than the global "UpdateStagePerStage" since the last one, or the global
    /// "UpdateSecondPerStage" seconds have passed (session "Now"), or none was sent this run. The throttle (session
    /// "UpdatePlayer") advances only when the request was queued: a report that the client drops (offline, signed out,
    /// busy) is not built and is sent at the next call instead of being lost; one that was sent and failed, or that
    /// got no answer at all, is sent again (<see cref="OnUpdateFailed"/>, <see cref="ResendProgressReport"/>). The
    /// claims ("StageSkip", "StageFirstClearBonus") of a report still owed travel with the next report sent.
    /// </summary>
    [KVCommand]
    public void RequestUpdateClearStage(KVEntity context)
    {
        // Asked every two minutes of play: read without the placeholders of the keys an offline game never writes.
        if (KVInPlace.Has(KVGame.session, "PrestigeFade") || !IsUpdateDue(context))
            return;
        // A report the client would drop is not built: offline the normal game asks every two minutes, and the
        // report copies the player's heroes, line-ups and statistics.
        if (!KVGameServer.HasClient || !KVGameServer.CanRequestAsync())
        {
            KVShared.Log.Debug("Progress report held: offline, signed out or busy");
            return;
        }
        var last = KVGame.session[UpdateThrottle];
        var claims = WithOwedClaims(context, last[ResendKey]);
        var request = BuildUpdateRequest(claims);
        if (!KVGameServer.RequestAsync(UpdateApi, request, OnReceiveUpdate, OnUpdateFailed))
            return;
        last["ClearStage"] = PZGame.player["ClearStage"];
        last["NextUpdateTime"] = KVDateTimeUtil.ToKVDate(KVSystem.Now.AddSeconds(KVSystem.GetGV("UpdateSecondPerStage").GetDouble()));
        last[ResendKey] = false;
        int sequence = last[SequenceKey].GetInt() + 1;
        last[SequenceKey] = sequence;
        last[SentKey] = Claims(claims, KVDateTimeUtil.ToKVDate(KVSystem.Now));
        last[SentKey][SequenceKey] = sequence;
        KVGame.session["AwakenAbilLockChange"] = false;
    }

    /// <summary>The throttle's number of the last report sent this run, and the sent record's own number.</summary>
    public const string SequenceKey = "Sequence";

    /// <summary>The preference, per save slot, of the progress report kept at a stop of play (see <see cref="KeepReport"/>).</summary>
    public static string KeptReportKey(int slot) => "ProgressReport" + slot.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// A stop of play (the background or a quit) in a saving mode, right after the account was saved: the report of
    /// the account as it stands now ("Update" with the claims still owed or at the server) is kept in the preferences
    /// under the save slot, with the player's code and the number of the next report. A quit ends the process before
    /// the report queued at the stop goes out, and a clear or a placement less than the report interval old is in no
    /// report yet; the next "PlayGame" sends the kept one first (<see cref="SendKeptReport"/>), so the server's account
    /// (its best stage, line-ups) is the one the player left. A later report answered this run makes it needless and
    /// deletes it.
    /// </summary>
    public static void KeepReport(GameRuntime runtime)
    {
        var player = PZGame.player;
        string code = player["PlayerCode"].ToString();
        if (!PZGameSaver.IsSaving || code.Length == 0)
            return;
        var last = KVGame.session[UpdateThrottle];
        var claims = WithOwedClaims(WithOwedClaims(KVEntity.Empty, last[SentKey]), last[ResendKey]);
        var kept = KVEntity.Empty;
        kept["PlayerCode"] = code;
        kept[SequenceKey] = last[SequenceKey].GetInt() + 1;
        kept["Request"] = BuildUpdateRequest(claims);
        last[KeptKey] = true;
        runtime.Preferences.SetString(KeptReportKey(PZGameSaver.CurrentSlot), JsonLoader.SaveToJsonNoIndent(kept));
        runtime.Preferences.Save();
        KVShared.Log.Info("Progress report kept for the next start: clear stage {0}", player["ClearStage"].GetInt());
    }

    /// <summary>
    /// Before a "PlayGame": the report kept at the last stop of this slot is sent as a blocking "Update", queued ahead
    /// of "PlayGame", so the reply's account already counts it. Nothing without one, or when it belongs to another
    /// account than the one signed in ("PlayerCode"), which deletes it. Its answer deletes it; its grants are in the
    /// account "PlayGame" brings (they are not paid a second time here). A connection failure keeps it for the next
    /// start; a refusal drops it with a warning.
    /// </summary>
    public static void SendKeptReport(GameRuntime runtime)
    {
        var preferences = runtime.Preferences;
        string key = KeptReportKey(PZGameSaver.CurrentSlot);
        if (!preferences.HasKey(key) || !KVGameServer.HasClient)
            return;
        var kept = JsonLoader.Parse(preferences.GetString(key));
        if (kept is null || !kept["Request"] || kept["PlayerCode"].ToString() != preferences.GetString("PlayerCode"))
        {
            KVShared.Log.Warn("The kept progress report is unreadable or of another account: it is dropped");
            DropKeptReport(runtime, key);
            return;
        }
        KVShared.Log.Info("The progress report kept at the last stop is sent: clear stage {0}", kept["Request"]["ClearStage"].GetInt());
        KVGameServer.Request(UpdateApi, kept["Request"], _ => DropKeptReport(runtime, key), error =>
        {
            string problem = error["Error"].ToString();
            if (problem is ServerErrors.Connect or ServerErrors.FailedToConnect or ServerErrors.Timeout)
            {
                KVShared.Log.Warn("The kept progress report did not reach the server ({0}): it is kept for the next start", LogEscape.Escape(problem));
                return;
            }
            KVShared.Log.Warn("The server refused the kept progress report ({0}): it is dropped", LogEscape.Escape(problem));
            DropKeptReport(runtime, key);
        });
    }

    private static void DropKeptReport(GameRuntime runtime, string key)
    {
        if (!runtime.Preferences.HasKey(key))
            return;
        runtime.Preferences.DeleteKey(key);
        runtime.Preferences.Save();
    }

    /// <summary>
    /// The throttle's record of the report at the server: "Time" (when it was sent) and its claims; gone once it is
    /// answered.
    /// </summary>
    public const string SentKey = "Sent";

    /// <summary>The throttle's record of a report owed: "Time" (when it is sent again) and the claims it carries.</summary>
    public const string ResendKey = "Resend";

    private static readonly string[] ClaimKeys = ["StageSkip", "StageFirstClearBonus"];

    /// <summary>
    /// Whether the sync tick should run <see cref="ResendProgressReport"/>: a report owed is due, or the report at the
    /// server ended without an answer (the client dropped it for a new sign-in, a ban or a maintenance).
    /// </summary>
    public static bool IsResendDue()
    {
        if (KVInPlace.Child(KVGame.session, UpdateThrottle) is not { } last)
            return false;
        if (KVInPlace.Child(last, SentKey) is { } sent && sent.IsExist() && !KVGameServer.IsOutstanding(UpdateApi))
            return true;
        return KVInPlace.Child(last, ResendKey) is { } owed && owed.IsExist()
            && KVInPlace.Number(owed, "Time") <= KVDateTimeUtil.ToKVDate(KVSystem.Now);
    }

    /// <summary>
    /// Sends a report owed once its time has come: a report that failed, at its back-off, and one that got no answer
    /// (a 401 answers no handler; the client signs in again first) at once; with the claims it carried. Nothing while
    /// no report is owed; a report the client drops stays owed for the next tick.
    /// </summary>
    [KVCommand]
    public void ResendProgressReport(KVEntity context)
    {
        var last = KVGame.session[UpdateThrottle];
        if (last[SentKey] && !KVGameServer.IsOutstanding(UpdateApi))
        {
            KVShared.Log.Warn("The progress report got no answer (the connection was reset): it is sent again");
            last[ResendKey] = Claims(last[SentKey], KVDateTimeUtil.ToKVDate(KVSystem.Now));
            last[SentKey] = false;
        }
        if (!last[ResendKey] || last[ResendKey]["Time"].GetDouble() > KVDateTimeUtil.ToKVDate(KVSystem.Now))
            return;
        var report = KVEntity.Empty;
        report["ForceRequest"] = true;
        RequestUpdateClearStage(report);
    }

    /// <summary>A record of the claims of <paramref name="context"/> with its "Time".</summary>
    private static KVEntity Claims(KVEntity context, double time)
    {
        var record = KVEntity.Empty;
        record["Time"] = time;
        foreach (var key in ClaimKeys)
        {
            if (context[key])
                record[key] = context[key].Clone();
        }
        return record;
    }

    /// <summary>
    /// The report's context with the claims of the report owed added: a skip the context does not claim itself, and
    /// every first-clear bonus of either.
    /// </summary>
    private static KVEntity WithOwedClaims(KVEntity context, KVEntity owed)
    {
        if (!owed)
            return context;
        var merged = context.Clone();
        if (!merged["StageSkip"] && owed["StageSkip"])
            merged["StageSkip"] = owed["StageSkip"].Clone();
        foreach (var bonus in owed["StageFirstClearBonus"])
        {
            if (bonus.ID is { } id && !merged["StageFirstClearBonus"][id])
                merged["StageFirstClearBonus"][id] = bonus.Clone();
        }
        return merged;
    }

    /// <summary>The throttle's count of reports in a row that were sent and failed.</summary>
    public const string FailuresKey = "Failures";

    /// <summary>The wait before the first report sent again after a failure, in seconds; it doubles with each failure.</summary>
    public const double RetryDelay = 5;

    /// <summary>
    /// A report that was sent and failed (no connection, a server error, a refusal): the server's record, which decides
    /// grants and a new device's sync, must not fall behind until the next regular report, so the report is owed again
    /// after 5 s, doubled with each failure in a row and at most the global "UpdateSecondPerStage", with its claims;
    /// the sync tick sends it then (<see cref="ResendProgressReport"/>). A report the server takes clears the count.
    /// </summary>
    public void OnUpdateFailed(KVEntity error)
    {
        var last = KVGame.session[UpdateThrottle];
        var sent = last[SentKey];
        int failures = last[FailuresKey].GetInt() + 1;
        last[FailuresKey] = failures;
        double interval = KVSystem.GetGV("UpdateSecondPerStage").GetDouble();
        double delay = RetryDelay * Math.Pow(2, Math.Min(failures - 1, 30));
        if (interval > 0)
            delay = Math.Min(delay, interval);
        var due = KVDateTimeUtil.ToKVDate(KVSystem.Now.AddSeconds(delay));
        last["NextUpdateTime"] = due;
        // Owed with the claims it carried, and those of a report owed already.
        last[ResendKey] = Claims(WithOwedClaims(sent, last[ResendKey]), due);
        last[SentKey] = false;
        KVShared.Log.Warn("The progress report failed ({0}, {1} in a row): it is sent again in {2} s",
            LogEscape.Escape(error["Error"].ToString()), failures, delay);
    }

    /// <summary>The throttle's mark that this run kept a report at a stop.</summary>
    public const string KeptKey = "Kept";

    /// <summary>
    /// A report answered that was built after the kept one makes that one needless: one of a later number when this run
    /// kept it, any report of this run when an earlier run did (this run's reports are built from the account loaded
    /// after it).
    /// </summary>
    private static void DropCoveredKeptReport(int answered)
    {
        var runtime = GameRuntime.Current;
        string key = KeptReportKey(PZGameSaver.CurrentSlot);
        if (answered <= 0 || !runtime.Preferences.HasKey(key))
            return;
        if (KVGame.session[UpdateThrottle][KeptKey] && JsonLoader.Parse(runtime.Preferences.GetString(key)) is { } kept
            && kept[SequenceKey].GetInt() > answered)
            return;
        DropKeptReport(runtime, key);
    }

    private static bool IsUpdateDue(KVEntity context)
    {
        if (KVInPlace.Has(context, "ForceRequest") || KVInPlace.Child(KVGame.session, UpdateThrottle) is not { } last
            || !KVInPlace.Has(last, "ClearStage"))
            return true;
        return KVInPlace.Number(last, "ClearStage") + KVSystem.GetGV("UpdateStagePerStage").GetDouble() < KVInPlace.Number(PZGame.player, "ClearStage")
            || !KVInPlace.Has(last, "NextUpdateTime")
            || KVInPlace.Number(last, "NextUpdateTime") < KVInPlace.Number(KVGame.session, "Now");
    }

    /// <summary>The "Update" request entity, in the order of its fields.</summary>
    public static KVEntity BuildUpdateRequest(KVEntity context)
    {
        var request = KVEntity.Empty;
        request["Gold"] = PZGame.player["Gold"];
        request["SessionGold"] = PZGame.player["SessionGold"];
        request["Heroes"] = HeroManager.GetHiredHeroes();
        request["Modes"] = PZGame.player["Modes"];
        request["ClearStage"] = PZGame.player["ClearStage"];
        request["MimicScrollFragment"] = PZGame.player["MimicScrollFragment"];
        request["MimicScroll"] = PZGame.player["MimicScroll"];
        request["Skills"] = PZGame.player["Skills"];
        request["DeviceTime"] = KVDateTimeUtil.ToKVDate(KVSystem.Now);
        request["Statistics"] = ClientStatistics();
        request["AwakenAbilLocks"] = PZGame.player["AwakenAbilLocks"];
        request["AwakenAbilLockChange"] = KVGame.session["AwakenAbilLockChange"];
        request["StageSkip"] = context["StageSkip"];
        request["StageFirstClearBonus"] = context["StageFirstClearBonus"];
        var season = CurrentSeasonEvent();
        if (season)
            request["SeasonEventCoinMax"] = PZGame.player["SeasonEvent"][season.ToString()]["SeasonEventCoinMax"];
        return request;
    }

    /// <summary>
    /// The statistics the client counts: the achievements, the daily-quest totals ("Accum" + type + "Count"), the tapping
    /// hero's achievements and each hired hero's achievements, each skipped when its row has "ServerCheck".
    /// </summary>
    private static KVEntity ClientStatistics()
    {
        var stats = KVEntity.Empty;
        var mine = PZGame.player["Statistics"];
        foreach (var row in Rows("Achievements"))
            stats[row.ID!] = mine[row.ID!];
        foreach (var row in Rows("DailyQuests"))
        {
            string key = "Accum" + row["AccumType"] + "Count";
            stats[key] = mine[key];
        }
        foreach (var row in Rows("ClickerAchievements"))
            stats["Heroes"][Controls.ClickerManager.ClickerID][row.ID!] = mine["Heroes"][Controls.ClickerManager.ClickerID][row.ID!];
        var heroRows = Rows("HeroAchievements").ToList();
        foreach (var hero in KVSystem.GetEntities("Heroes"))
        {
            if (hero.IsValue || hero.ID == Controls.ClickerManager.ClickerID || PZGame.player["Heroes"][hero.ID!]["Level"].GetDouble() == 0)
                continue;
            foreach (var row in heroRows)
                stats["Heroes"][hero.ID!][row.ID!] = mine["Heroes"][hero.ID!][row.ID!];
        }
        return stats;
    }

    private static IEnumerable<KVEntity> Rows(string space) =>
        KVSystem.GetEntities(space).Where(row => !row.IsValue && !row["ServerCheck"]);

    private static KVEntity CurrentSeasonEvent() => KVManager.Find<ISeasonEvents>()?.GetCurrentSeasonEvent() ?? KVEntity.Empty;

    /// <summary>
    /// The reply of "Update": the season event's coin cap and its views (while an event runs), the mimic scroll
    /// fragments, an attribution event, and a first-clear bonus grant ("OnReceiveStageFirstClearBonus").
    /// </summary>
    public void OnReceiveUpdate(KVEntity reply)
    {
        var last = KVGame.session[UpdateThrottle];
        last[FailuresKey] = 0;
        DropCoveredKeptReport(last[SentKey][SequenceKey].GetInt());
        last[SentKey] = false;
        var season = CurrentSeasonEvent();
        if (season)
        {
            string type = season.ToString();
            PZGame.player["SeasonEvent"][type]["SeasonEventCoinMax"] = reply["SeasonEventCoinMax"];
            foreach (var key in new[] { "EventCoin", "AccumEventCoin", "SeasonEventCoinMax" })
                KVGame.session["SeasonEvent"][key] = PZGame.player["SeasonEvent"][type][key];
            foreach (var pass in KVGame.session["SeasonEvent"]["BattlePasses"])
            {
                if (pass.IsValue || !pass["CurrentProgress"])
                    continue;
                string progress = pass["CurrentProgress"].ToString();
                pass["List"][progress]["ProgressText"] = KVGame.session["SeasonEvent"]["AccumEventCoin"].ToString() + " / " + progress;
            }
        }
        PZGame.player["MimicScrollFragmentTemp"] += reply["MimicScrollFragmentTemp"];
        if (reply[AttributionEventKey].ToString() is { Length: > 0 } token)
            PZAnalytics.TrackAttribution(token);
        if (reply[StageBonusCommands.StageFirstClearBonus])
            KVGame.Command("OnReceiveStageFirstClearBonus", reply[StageBonusCommands.StageFirstClearBonus]);
    }
}
