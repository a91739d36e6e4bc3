using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Live;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store.Rewards;

namespace Glenspire.Store.Daily;

/// <summary>
/// The daily reward window (session "DailyReward": "On", "List" of the player's lists, "Tabs", the remembered "Tab",
/// "Selected" = a link to the list shown, "RewardDetail" popup): opening it on its tab, rebuilding the lists from the
/// server's progress, a click on a day (claim, extra claim offer or detail), the claims "DailyRewardReward" and
/// "AddDailyRewardReward" and their result popup. A new player ("Session" below 2) has the battle held under
/// "FullScreenDailyReward" while the window is open. Dates are KV dates of <see cref="KVSystem.Now"/>.
/// </summary>
public sealed class DailyRewardCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The pause a new player's window holds.</summary>
    public const string FullScreenDailyReward = "FullScreenDailyReward";

    /// <summary>The claim of today's day.</summary>
    public const string RewardApi = "DailyRewardReward";

    /// <summary>The extra claim of a missed day.</summary>
    public const string AddRewardApi = "AddDailyRewardReward";

    /// <summary>The request of the lists.</summary>
    public const string ListApi = "DailyRewardList";

    /// <summary>The runtime's instance of these handlers.</summary>
    public static DailyRewardCommands Of(GameRuntime runtime) => runtime.State<DailyRewardCommands>();

    /// <summary>Takes the account load's "DailyReward" block.</summary>
    public void OnAttach(GameRuntime runtime) => GameHooks.Of(runtime).BlockHandlers["DailyReward"] = OnReceiveRewardList;

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    private static KVEntity View => KVGame.session["DailyReward"];

    private static KVTime Game => KVTime.Get(KVTime.Game);

    private static double Now => KVDateTimeUtil.ToKVDate(KVSystem.Now);

    private static double TomorrowStart => KVDateTimeUtil.ToKVDate(KVDateTimeUtil.ToNextDayStart(KVSystem.Now));

    /// <summary>
    /// Opens the window on the remembered tab while it exists, else on the first tab by "Order" (equal orders keep list
    /// order), and remembers it. Without any list the window stays shut (a log line says so) and holds nothing.
    /// </summary>
    [KVCommand]
    public void DailyRewardOn(KVEntity context)
    {
        var tabs = View["Tabs"].Where(t => !t.IsValue).ToList();
        if (tabs.Count == 0)
        {
            KVShared.Log.Info("Daily reward window: no lists to show");
            return;
        }
        if (Player["Session"].GetDouble() < 2 && !Game.IsPause(FullScreenDailyReward))
            Game.Pause(FullScreenDailyReward);
        View["On"] = true;
        string tab = View["Tab"].ToString();
        if (tab.Length == 0 || !View["Tabs"][tab])
        {
            tab = tabs.OrderBy(t => t["Order"].GetDouble()).First().ID!;
            View["Tab"] = tab;
        }
        SetRewardList(tab);
    }

    /// <summary>The HUD's passes button: the window opens on its first daily pass (on its usual tab when there is none).</summary>
    [KVCommand]
    public void PassesOn(KVEntity context)
    {
        var pass = View["Tabs"].Where(t => !t.IsValue)
            .FirstOrDefault(t => KVSystem.GetEntity("DailyRewards", t.ID!)["Type"].ToString() == DailyPassCommands.DailyPass);
        if (pass is not null)
            View["Tab"] = pass.ID!;
        DailyRewardOn(context);
    }

    /// <summary>Closes the window; a new player's battle goes on again.</summary>
    [KVCommand]
    public void DailyRewardOff(KVEntity context)
    {
        if (Player["Session"].GetDouble() < 2 && Game.IsPause(FullScreenDailyReward))
            Game.Resume(FullScreenDailyReward);
        View["On"] = false;
    }

    /// <summary>Shows the list of a tab (<paramref name="context"/> is a child of "Tabs") and remembers it.</summary>
    [KVCommand]
    public void DailyRewardTabOn(KVEntity context)
    {
        string id = context.ID ?? "";
        if (!View["List"][id])
            return;
        View["Tab"] = id;
        SetRewardList(id);
    }

    /// <summary>Makes a day item the shown list's "CurrentReward".</summary>
    [KVCommand]
    public void SelectDailyReward(KVEntity context)
    {
        var selected = View["Selected"];
        var item = selected["Items"][context.ID ?? ""];
        if (item)
            selected["CurrentReward"] = item.Link() ?? item;
    }

    /// <summary>
    /// A click on a day (<paramref name="context"/>: a day item, or a pass's "FreeItem"/"PremItem"): the open day of
    /// its track is claimed; any other day opens the detail popup, which offers an extra claim ("PeriodType" "Add") for
    /// the day after today's once today's is taken, or names the earlier days still to take ("RequirePrev").
    /// </summary>
    [KVCommand]
    public void GetDailyReward(KVEntity context)
    {
        var selected = View["Selected"];
        int index = context["Index"].GetInt();
        bool pass = selected["IsDailyPass"];
        string track = context.ID == "PremItem" ? "Prem" : "Free";
        if (!pass && index == selected["RewardIndex"].GetInt() && index != selected["LastAquireIndex"].GetInt())
        {
            RequestDailyRewardReward(KVEntity.Empty);
            return;
        }
        if (pass && index == selected["Reward" + track + "Index"].GetInt() && index != selected["Last" + track + "AquireIndex"].GetInt())
        {
            DailyPassCommands.SendDailyPassReward(context);
            return;
        }
        var item = pass ? selected["Items"][index.ToString(System.Globalization.CultureInfo.InvariantCulture)][context.ID ?? ""] : selected["Items"][context.ID ?? ""];
        if (!item)
            return;
        var detail = View["RewardDetail"];
        detail["On"] = true;
        detail["Reward"] = item.Link() ?? item;
        item["PeriodType"] = false;
        if (!selected["TPCost"])
            return;
        int reward = selected["RewardIndex"].GetInt();
        int max = selected["MaxRewardIndex"].GetInt();
        if (index == reward + 1 && index <= max && selected["LastAquireIndex"].GetInt() == reward)
        {
            item["TPCost"] = StoreUtil.GetTPCostDailyReward(Player, selected["TPCost"].GetInt());
            item["GemCost"] = selected["GemCost"];
            item["PeriodType"] = "Add";
        }
        else if (index > selected["LastAquireIndex"].GetInt() + 1 && index <= max)
        {
            item["PeriodType"] = "RequirePrev";
        }
    }

    /// <summary>Claims the open day of the shown attendance list.</summary>
    [KVCommand]
    public void RequestDailyRewardReward(KVEntity context)
    {
        var selected = View["Selected"];
        var request = KVEntity.Empty;
        request["RewardID"] = selected["DailyRewardID"].ToString();
        request["RewardIndex"] = selected["RewardIndex"].GetInt();
        KVGameServer.Request(RewardApi, request, OnReceiveDailyRewardReward, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// The extra claim of the detail popup's day: too few gems for its "GemCost" open the gem shortage reaction and send
    /// nothing; the trait points are the server's to check.
    /// </summary>
    [KVCommand]
    public void RequestAddDailyRewardReward(KVEntity context)
    {
        if (Player["Gem"].GetDouble() < context["GemCost"].GetDouble())
        {
            GemCommands.RequireGem();
            return;
        }
        var request = KVEntity.Empty;
        request["RewardID"] = View["Selected"]["DailyRewardID"].ToString();
        request["RewardIndex"] = context["Index"].GetInt();
        request["ClearStage"] = Player["ClearStage"].GetDouble();
        KVGameServer.Request(AddRewardApi, request, OnReceiveAddDailyRewardReward, ConnectionCommands.OnReceiveError);
    }

    /// <summary>Closes the detail popup.</summary>
    [KVCommand]
    public void PeriodRewardDetailOff(KVEntity context) => View["RewardDetail"] = false;

    /// <summary>The result popup of a claim: its rewards, then the "Purchase" hold.</summary>
    [KVCommand]
    public void DailyRewardRewardOn(KVEntity context)
    {
        Session["Purchase"]["Rewards"] = context["Rewards"];
        Session["Purchase"]["RewardCount"] = context["Rewards"].Count(e => !e.IsValue);
        KVGame.Command("StorePurchasePauseOn", KVEntity.Empty);
    }

    /// <summary>Asks for the lists (the sync timer's command).</summary>
    [KVCommand]
    public void RequestDailyRewardList(KVEntity context) =>
        KVGameServer.RequestAsync(ListApi, KVEntity.Empty, OnReceiveRewardList, ConnectionCommands.OnReceiveError);

    /// <summary>
    /// Rebuilds "List" and "Tabs" from the server's progress per list (<paramref name="progress"/>): each list a copy of
    /// its data row with its days ("Items"), its id and its indexes. The window closes; the remembered tab stays. A list
    /// the data does not know is skipped with a log line.
    /// </summary>
    public static void OnReceiveRewardList(KVEntity progress)
    {
        KVGame.Command("DailyRewardOff", KVEntity.Empty);
        View["List"] = false;
        View["Tabs"] = false;
        foreach (var p in progress.Where(p => !p.IsValue))
        {
            string id = p.ID!;
            var row = KVSystem.GetEntity("DailyRewards", id);
            if (!row)
            {
                KVShared.Log.Warn("Daily reward list {0} is not in the data", id);
                continue;
            }
            var entry = View["List"][id];
            foreach (var field in row)
                entry[field.ID!] = field.Clone();
            entry["Items"] = KVSystem.GetEntities(row["Target"].ToString()).Clone();
            var tab = View["Tabs"][id];
            tab["Name"] = row["Name"].Clone();
            tab["Target"] = row["Target"].Clone();
            tab["Order"] = row["Order"].Clone();
            entry["DailyRewardID"] = id;
            if (row["Type"].ToString() == DailyPassCommands.DailyPass)
            {
                foreach (var key in (string[])["RewardFreeIndex", "RewardPremIndex", "LastFreeAquireIndex", "LastPremAquireIndex"])
                    entry[key] = p[key].Clone();
            }
            else
            {
                entry["RewardIndex"] = p["RewardIndex"].Clone();
                entry["LastAquireIndex"] = p["LastAquireIndex"].Clone();
                entry["TodayIndex"] = p["RewardIndex"].Clone();
            }
        }
    }

    /// <summary>
    /// Shows list <paramref name="id"/>: prepared as a pass or as an attendance list, its texts and targets; its tab is
    /// the one marked "Selected".
    /// </summary>
    public static void SetRewardList(string id)
    {
        var entry = View["List"][id];
        if (!entry)
            return;
        bool pass = KVSystem.GetEntity("DailyRewards", id)["Type"].ToString() == DailyPassCommands.DailyPass;
        if (pass)
            DailyPassCommands.SetDailyPassRewardList(id);
        else
            entry["IsDailyPass"] = false;
        View["Selected"] = entry.Link() ?? entry;
        foreach (var tab in View["Tabs"].Where(t => !t.IsValue).ToList())
            tab["Selected"] = tab.ID == id;
        var selected = View["Selected"];
        foreach (var item in selected["Items"].Where(i => !i.IsValue).ToList())
        {
            if (pass)
            {
                if (item["FreeItem"])
                    RewardItemShowProcess(item["FreeItem"]);
                if (item["PremItem"])
                    RewardItemShowProcess(item["PremItem"]);
            }
            else
            {
                RewardItemShowProcess(item);
            }
        }
        if (pass)
            DailyPassCommands.UpdateDailyPassTargetReward();
        else
            UpdateTargetReward();
    }

    /// <summary>
    /// A day item's display: its package detail, "ShowValueDesc" (hours for a duration item, " X {Value}" for amounts
    /// other than 1, none otherwise) and "ShowName" = the name's translation tag, a blank and that text.
    /// </summary>
    public static void RewardItemShowProcess(KVEntity item)
    {
        RewardRows.MakePackageDetail(item, KVEntity.Empty);
        double value = item["Value"].GetDouble();
        if (item["Type"].ToString() == "DurationItem")
            item["ShowValueDesc"] = " X {Value:H} <STR:STR_DailyRewardNameHour>";
        else if (!item["Value"] || value == 1)
            item["ShowValueDesc"] = false;
        else
            item["ShowValueDesc"] = " X {Value}";
        item["ShowName"] = string.Format(System.Globalization.CultureInfo.InvariantCulture, "<STR:{0}> {1}", item["Name"].ToString(), item["ShowValueDesc"].ToString());
    }

    /// <summary>
    /// The shown attendance list's targets: "NextRewardTime" (tomorrow's start); with extra claims, "MaxRewardIndex"
    /// (the days the list has run, today included) and "PastReward" (missed days, today's open day not counted);
    /// "GetIndex"; the old layout's "Rewarded" marks and its "CurrentReward" (today's day, else the last day; neither
    /// found leaves it unset).
    /// </summary>
    public static void UpdateTargetReward()
    {
        var s = View["Selected"];
        s["NextRewardTime"] = TomorrowStart;
        int reward = s["RewardIndex"].GetInt();
        int last = s["LastAquireIndex"].GetInt();
        int past = 0;
        if (s["TPCost"])
        {
            double todayStart = KVDateTimeUtil.ToKVDate(KVDateTimeUtil.ToDayStart(KVSystem.Now));
            int max = (int)Math.Round(todayStart + 1 - s["StartDate"].GetDouble());
            s["MaxRewardIndex"] = max;
            past = max - reward - (last != reward ? 1 : 0);
            s["PastReward"] = past;
        }
        s["GetIndex"] = reward + (past > 0 ? 1 : 0);
        var items = s["Items"].Where(i => !i.IsValue).ToList();
        foreach (var item in items)
            item["DayState"] = DayState(item["Index"].GetInt(), reward, last);
        if (!s["OldUI"])
            return;
        foreach (var item in items)
            item["Rewarded"] = item["Index"].GetInt() <= last;
        var current = items.FirstOrDefault(i => i["Index"].GetInt() == reward) ?? items.FirstOrDefault(i => i["Index"].GetInt() == items.Count);
        if (current is not null)
            s["CurrentReward"] = current.Link() ?? current;
        else
            KVShared.Log.Warn("Daily reward list {0}: no day {1} and no last day", s["DailyRewardID"].ToString(), reward);
    }

    /// <summary>
    /// How a day shows on the screen ("DayState"): "Taken" up to the last day claimed, "Open" for the day that can be
    /// claimed now, none for the others.
    /// </summary>
    public static string? DayState(int index, int open, int last) =>
        index <= last ? "Taken" : index == open ? "Open" : null;

    /// <summary>The claim's reply: the reward granted and shown, the list's indexes moved to the day claimed.</summary>
    public static void OnReceiveDailyRewardReward(KVEntity reply) => TakeClaim(reply, reply["RewardIndex"]);

    /// <summary>
    /// The extra claim's reply: as a claim, then the gems spent counted and the reply's "TraitPoint" and "Gem" taken
    /// (only those the reply carries).
    /// </summary>
    public static void OnReceiveAddDailyRewardReward(KVEntity reply)
    {
        TakeClaim(reply, reply["RewardIndex"]);
        GemCommands.MakeUseGemEvent("AddDailyReward", reply);
        TakeBalances(reply, "TraitPoint", "Gem");
    }

    /// <summary>Copies the balances the reply carries; an absent one leaves the player's as it is.</summary>
    public static void TakeBalances(KVEntity reply, params string[] keys)
    {
        foreach (var key in keys)
        {
            if (reply[key].IsExist())
                Player[key] = reply[key].Clone();
        }
    }

    /// <summary>
    /// What every claim's reply does: the grant with the result popup's title and message, the session event
    /// "DailyReward", the detail popup closed and the claimed day stored on the shown list.
    /// </summary>
    internal static void TakeClaim(KVEntity reply, KVEntity claimedDay)
    {
        var rewards = KVEntity.Empty;
        rewards["0"] = reply["Reward"].Clone();
        RewardGrantCommands.GetRewards(rewards, "DailyRewardRewardOn");
        Session["Purchase"]["Title"] = "STR_DailyReward";
        var fill = KVEntity.Empty;
        fill["Index"] = claimedDay.Clone();
        Session["Purchase"]["Msg"] = KVSystem.GetString("STR_TodayReward", fill) ?? "STR_TodayReward";
        var ev = KVEntity.Empty;
        ev["Type"] = reply["Type"].Clone();
        ev["Rew"] = reply["Type"].Clone();
        ev["Value"] = reply["Value"].Clone();
        KVGame.SessionEvent("DailyReward", ev);
        View["RewardDetail"] = false;
        if (reply["RewardFreeIndex"].IsExist() || reply["RewardPremIndex"].IsExist())
            return;
        var selected = View["Selected"];
        selected["RewardIndex"] = claimedDay.Clone();
        selected["LastAquireIndex"] = claimedDay.Clone();
        selected["TodayIndex"] = claimedDay.Clone();
        UpdateTargetReward();
        BeginnerQuestCommands.UpdateBeginnerQuest();
    }
}
