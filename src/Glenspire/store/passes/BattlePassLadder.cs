using System.Globalization;
using Glenspire.Battle.Attack;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Store.Passes;

/// <summary>
/// The battle pass views of the current season event (session "SeasonEvent"."BattlePasses".<pass>): one row per step of
/// the pass's free and premium ladders, keyed by its progress value, reached by the player's accumulated event coin
/// ("AccumEventCoin"), with the step being filled, the ladder's scroll position and the pass's red dot. The current event
/// is the running one, else the one in its reward period; times are KV dates of <see cref="KVSystem.Now"/>.
/// </summary>
public static class BattlePassLadder
{
    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    /// <summary>
    /// The current season event's type: the running event's, else the id of the data "SeasonEvent" row whose
    /// "Setting"."ShowHotTimeBuff" is the type of a hot-time entry not yet ended (its reward period); "" when neither.
    /// </summary>
    public static string CurrentEvent()
    {
        var running = KVManager.Find<ISeasonEvents>()?.GetCurrentSeasonEvent() ?? KVEntity.Empty;
        if (running)
            return running.ToString();
        double now = KVDateTimeUtil.ToKVDate(KVSystem.Now);
        foreach (var buff in Session["HotTimeBuffs"])
        {
            if (buff.IsValue || !(buff["EndTime"].GetDouble() > now))
                continue;
            string type = buff["Type"].ToString();
            var row = KVSystem.GetEntities("SeasonEvent").FirstOrDefault(r => !r.IsValue && type.Length > 0
                && r["Setting"]["ShowHotTimeBuff"].ToString() == type);
            if (row?.ID is { } id)
                return id;
        }
        return "";
    }

    /// <summary>Whether the current event is only in its reward period (no event runs).</summary>
    public static bool InRewardPeriod() =>
        !(KVManager.Find<ISeasonEvents>()?.GetCurrentSeasonEvent() ?? KVEntity.Empty) && CurrentEvent().Length > 0;

    /// <summary>The text key of a progress value.</summary>
    public static string Key(double progress) => progress.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Rebuilds every pass view of the current event from the data ladders and <paramref name="passStates"/> (per pass a
    /// "List" of claimed flags by progress value). Reached rows are full; the first unreached one is the current step
    /// ("CurrentProgress", "HorizontalScroll"); unreached rows are "Incomplete" with both rewards "Unable". A reached
    /// reward neither "Received" nor "Checked" lights the view's "RedDot" (only ever set here). Nothing without an event.
    /// </summary>
    public static void SetBattlePassList(KVEntity passStates)
    {
        string type = CurrentEvent();
        if (type.Length == 0)
            return;
        double accum = Player["SeasonEvent"][type]["AccumEventCoin"].GetDouble();
        foreach (var pass in KVSystem.GetEntity("SeasonEvent", type)["BattlePasses"])
        {
            if (pass.IsValue || pass["Target"].ToString() is not { Length: > 0 } target)
                continue;
            var view = Session["SeasonEvent"]["BattlePasses"][target];
            var rows = Rows(target, out var steps);
            foreach (var state in passStates[target]["List"])
            {
                if (state.IsValue || state.ID is not { } key || !rows.IsExistChild(key))
                    continue;
                if (state["Free"])
                    rows[key]["Free"]["Received"] = state["Free"]["Received"].Clone();
                if (state["Prem"])
                    rows[key]["Prem"]["Received"] = state["Prem"]["Received"].Clone();
            }
            Walk(view, rows, steps, accum);
            view["PremiumPaid"] = Player["SeasonEvent"][type]["BattlePasses"][target]["PremiumPaid"].Clone();
            view["List"] = rows;
            view["Target"] = target;
            view["InAppStore"] = Session["StoresView"]["InAppStore"].FirstOrDefault(e => !e.IsValue
                && e["ProductID"].ToString() == pass["ProductID"].ToString()) ?? KVEntity.Empty;
        }
        UpdateBadge();
    }

    /// <summary>The season event button's badge ("RedDots"."SeasonEvent"."On"): on while any pass view has its "RedDot".</summary>
    public static void UpdateBadge() =>
        Session["RedDots"]["SeasonEvent"]["On"] = Session["SeasonEvent"]["BattlePasses"].Any(p => !p.IsValue && p["RedDot"]);

    /// <summary>The rows of a pass's data ladders and its steps (one 0 first, then each progress value in data order).</summary>
    private static KVEntity Rows(string target, out List<int> steps)
    {
        var rows = KVEntity.Empty;
        steps = [0];
        foreach (var reward in KVSystem.GetEntity(target, "Free"))
        {
            if (reward.IsValue)
                continue;
            double progress = reward["ProgressValue"].GetDouble();
            var row = KVEntity.Empty;
            row["Index"] = progress;
            row["Free"] = reward.Clone();
            rows[Key(progress)] = row;
            steps.Add((int)progress);
        }
        foreach (var reward in KVSystem.GetEntity(target, "Premium"))
        {
            if (reward.IsValue)
                continue;
            double progress = reward["ProgressValue"].GetDouble();
            var row = rows[Key(progress)];
            if (!row)
            {
                row["Index"] = progress;
                steps.Add((int)progress);
            }
            row["Prem"] = reward.Clone();
        }
        return rows;
    }

    private static void Walk(KVEntity view, KVEntity rows, List<int> steps, double accum)
    {
        steps.Sort();
        int prev = 0, walked = 0;
        foreach (int step in steps)
        {
            if (step == 0)
                continue;
            var row = rows[Key(step)];
            row["MaxProgress"] = step - prev;
            if (accum >= step)
            {
                row["Progress"] = step - prev;
                row["ProgressText"] = step;
                if (Unseen(row["Free"]) || Unseen(row["Prem"]))
                    view["RedDot"] = true;
            }
            else
            {
                row["Incomplete"] = true;
                if (accum >= prev)
                {
                    view["CurrentProgress"] = step;
                    row["Progress"] = accum - prev;
                    row["ProgressText"] = Key(accum) + " / " + Key(step);
                    view["HorizontalScroll"] = (double)(Math.Max(walked - 2, 0) / (float)(steps.Count - 1));
                }
                else
                {
                    row["Progress"] = 0;
                    row["ProgressText"] = step;
                }
                row["Free"]["Status"] = "Unable";
                row["Prem"]["Status"] = "Unable";
            }
            prev = step;
            walked++;
        }
    }

    private static bool Unseen(KVEntity reward) => reward && !reward["Received"] && !reward["Checked"];
}
