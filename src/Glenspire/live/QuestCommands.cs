using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store;

namespace Glenspire.Live;

/// <summary>
/// The quest window (session "Quest": "On", "Tab" of "Achievement", "HeroAchievement" or "DailyQuest") with its
/// achievement and daily-quest claims, the statistics the account load brings, and the league ranking. Every claim is
/// decided by the server from its own copy of the statistics: the client first reports what it counted ("Update"),
/// then asks.
/// </summary>
public sealed class QuestCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The pause of the clock "Game" while the quest window is open in the first run.</summary>
    public const string QuestPauseReason = "Quest";

    private GameRuntime? _runtime;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static QuestCommands Of(GameRuntime runtime) => runtime.State<QuestCommands>();

    /// <summary>The session of the game being run.</summary>
    private static KVEntity Session => KVGame.session;

    /// <summary>Session "Player".</summary>
    private static KVEntity Player => KVGame.session["Player"];

    /// <inheritdoc/>
    public void OnAttach(GameRuntime runtime) => _runtime = runtime;

    // ---- The quest window ----

    /// <summary>
    /// Opens the quest window. Below the global "TutorialStage" (best stage) only the teaser "Achieve" shows. In the first
    /// run (player "Session" below 2) the clock "Game" pauses while it is open. The tab: the daily quests when one is
    /// done (or the tutorial points at the button), else the account achievements, else the hero achievements when one
    /// is done, else the daily quests.
    /// </summary>
    [KVCommand]
    public void QuestOn(KVEntity context)
    {
        if (Player["MaxClearStage"].GetDouble() < KVSystem.GetGV("TutorialStage").GetDouble())
        {
            TutorialManager.StartTeaser("Achieve");
            return;
        }
        var game = KVTime.Get(KVTime.Game);
        if (Player["Session"].GetDouble() < 2 && !game.IsPause(QuestPauseReason))
            game.Pause(QuestPauseReason);
        Session["Quest"]["On"] = true;
        var badges = Session["RedDots"]["Achievement"];
        if (AnyFlag(badges["DailyQuests"]) || Session["CurrentTutorial"]["TutorialID"].ToString() == "AchievementButton")
            DailyQuestOn(KVEntity.Empty);
        else if (AnyFlag(badges["Achievements"]))
            AchieveOn(KVEntity.Empty);
        else if (badges["HeroAchievements"].Any(AnyFlag))
            HeroAchieveOn(KVEntity.Empty);
        else
            DailyQuestOn(KVEntity.Empty);
    }

    // The badge manager lights a group's own "On" beside its entries (also while the group is only an empty node):
    // only an entry's flag says that something in the group wants attention.
    private static bool AnyFlag(KVEntity flags) => flags.Any(flag => flag.IsValue && flag && flag.ID != "On");

    /// <summary>Closes the quest window; the clock "Game" resumes when the window paused it.</summary>
    [KVCommand]
    public void QuestOff(KVEntity context)
    {
        var game = KVTime.Get(KVTime.Game);
        if (game.IsPause(QuestPauseReason))
            game.Resume(QuestPauseReason);
        Session["Quest"]["On"] = false;
    }

    /// <summary>Shows the daily quests' tab.</summary>
    [KVCommand]
    public void DailyQuestOn(KVEntity context)
    {
        DailyQuestManager.UpdateDailyQuestWeight();
        Session["Quest"]["Tab"] = "DailyQuest";
    }

    /// <summary>Shows the account achievements' tab; "Quest"."AllReward" when one of them is complete.</summary>
    [KVCommand]
    public void AchieveOn(KVEntity context)
    {
        AchievementManager.UpdateAchievementsWeight();
        Session["Quest"]["Tab"] = "Achievement";
        Session["Quest"]["AllReward"] = Session["AchievementsView"].Any(view => !view.IsValue && view["Complete"]);
    }

    /// <summary>
    /// Shows the hero achievements' tab on the first hero by "Order", heroes with a complete achievement first;
    /// "Quest"."AllReward" when any hero has one.
    /// </summary>
    [KVCommand]
    public void HeroAchieveOn(KVEntity context)
    {
        RedDotManager.UpdateHeroAchievementComplete();
        var heroes = Session["HeroesView"].Where(hero => !hero.IsValue)
            .OrderBy(hero => hero["Order"].GetDouble())
            .ThenByDescending(hero => hero["AchievementComplete"])
            .ToList();
        if (heroes.Count > 0)
            HeroAchieveSelectHero(heroes[0]);
        var quest = Session["Quest"];
        quest["Tab"] = "HeroAchievement";
        quest["HeroScrollRefresh"] = true;
        quest["HeroAchievementScrollRefresh"] = true;
        quest["AllReward"] = Session["HeroAchievementsView"].Any(hero => hero.Any(view => !view.IsValue && view["Complete"]));
    }

    /// <summary>Shows one hero on the hero tab (the context is the hero's view): "HeroAchievementView" with a live list.</summary>
    [KVCommand]
    public void HeroAchieveSelectHero(KVEntity context)
    {
        string heroID = context["HeroID"].ToString();
        AchievementManager.UpdateHeroAchievementsWeight(heroID);
        var shown = Session["HeroAchievementView"];
        shown["HeroID"] = heroID;
        shown["Name"] = context["Name"].Clone();
        var list = Session["HeroAchievementsView"][heroID];
        shown["List"] = list ? list.Link() ?? KVEntity.Empty : KVEntity.Empty;
    }

    /// <summary>
    /// Jumps to where an achievement is earned (the context's "Shortcut"); the hero is the one on the hero tab. Only the
    /// clan raid and the dungeons close the window; a place this game does not have yet is logged.
    /// </summary>
    [KVCommand]
    public void ShortcutAchievement(KVEntity context)
    {
        var hero = Session["HeroesView"][Session["HeroAchievementView"]["HeroID"].ToString()];
        switch (context["Shortcut"].ToString())
        {
            case "DetailHeroInfo":
                Run("ViewHero", hero, "TabHeroInfo_Detail");
                break;
            case "PromoteHeroInfo":
                Run("ViewHero", hero, "TabHeroInfo_Promote");
                break;
            case "AwakenHeroInfo":
                if (Player["MaxClearStage"].GetDouble() >= KVSystem.GetGV("AwakenDungeonEnterLimit").GetDouble())
                    Run("ViewHero", hero, "TabHeroInfo_Awaken");
                else
                    Run("TabHeroInfo_CantAwaken", KVEntity.Empty);
                break;
            case "DetailClickerInfo":
                Run("ViewHero", Session["HeroesView"][ClickerManager.ClickerID], "TabHeroInfo_Detail");
                break;
            case "HeroesStore":
                Run("StoreOn", KVEntity.Empty);
                break;
            case "MyPage":
                Run("MyPageOn", KVEntity.Empty);
                break;
            case "Relic":
                Run("RelicsInfoOn", KVEntity.Empty);
                break;
            case "Fellowship":
                Run("FellowshipOn", KVEntity.Empty);
                break;
            case "ClanRaid":
                Run("ClanOn", KVEntity.Empty);
                QuestOff(KVEntity.Empty);
                break;
            case "Dungeon":
                Run("DungeonsOn", KVEntity.Empty);
                QuestOff(KVEntity.Empty);
                break;
        }
    }

    private void Run(string first, KVEntity context, string? then = null)
    {
        foreach (var name in then is null ? [first] : new[] { first, then })
        {
            if (_runtime is not null && !KVCommandTable.Of(_runtime).TryGet(name, out _))
            {
                KVShared.Log.Warn("The shortcut's screen [{0}] is not in this game yet", name);
                continue;
            }
            KVGame.Command(name, name == first ? context : KVEntity.Empty);
        }
    }

    // ---- Statistics and the account load ----

    /// <summary>
    /// Merges the "Statistics" block of the account load: a statistic the server counts itself ("ServerCheck" on its
    /// achievement or daily-quest row) is taken as sent, any other only when larger than the player's; containers other
    /// than "Heroes" are skipped, keys are written as they stand and only numbers are taken.
    /// </summary>
    public static void OnReceiveStatistics(KVEntity response)
    {
        var serverDaily = new HashSet<string>(KVSystem.GetEntities("DailyQuests")
            .Where(row => !row.IsValue && row["ServerCheck"]).Select(DailyQuestUtill.StatisticKey), StringComparer.Ordinal);
        var statistics = Player["Statistics"];
        foreach (var value in response)
        {
            if (!value.IsValue)
                continue;
            bool serverCounted = KVSystem.GetEntity("Achievements", value.ID!)["ServerCheck"] || serverDaily.Contains(value.ID!);
            Merge(statistics, value, serverCounted);
        }
        foreach (var hero in response["Heroes"])
        {
            if (hero.IsValue)
                continue;
            string space = hero.ID == ClickerManager.ClickerID ? "ClickerAchievements" : "HeroAchievements";
            foreach (var value in hero)
            {
                if (value.IsValue)
                    Merge(statistics["Heroes"][hero.ID!], value, KVSystem.GetEntity(space, value.ID!)["ServerCheck"]);
            }
        }
    }

    private static void Merge(KVEntity statistics, KVEntity value, bool serverCounted)
    {
        string key = value.ID!;
        if (!value.IsNumeric)
        {
            KVShared.Log.Warn("The server's statistic [{0}] is not a number: ignored", key);
            return;
        }
        if (serverCounted || statistics[key].GetDouble() < value.GetDouble())
            statistics[key] = value.GetDouble();
    }

    /// <summary>The claimed levels of the account load's "Achievements" block ({"Achievements", "HeroAchievements"}).</summary>
    public static void OnReceiveAchievements(KVEntity response)
    {
        foreach (var entry in response["Achievements"])
            Player["Achievements"][entry.ID!]["Level"] = entry.IsValue ? entry.Clone() : entry["Level"].Clone();
        foreach (var hero in response["HeroAchievements"])
        {
            foreach (var entry in hero)
                Player["HeroAchievements"][hero.ID!][entry.ID!]["Level"] = entry.IsValue ? entry.Clone() : entry["Level"].Clone();
        }
    }

    // ---- Achievement claims ----

    /// <summary>
    /// Claims one achievement (the context is its view entry) with "AchievementReward", complete on the client or not:
    /// the server decides from its own record whether the level is earned.
    /// </summary>
    [KVCommand]
    public void OnReward(KVEntity entity)
    {
        var request = KVEntity.Empty;
        string heroID = entity["HeroID"].ToString();
        if (heroID.Length > 0)
            request["HeroID"] = heroID;
        request["AchievementID"] = entity.ID ?? "";
        request["Level"] = entity["Level"].Clone();
        if (!entity["ServerCheck"])
            request["CurrentValue"] = entity["CurrentValueReal"].Clone();
        BeginnerQuestCommands.AddQuestID(request, "Achievement");
        Send("AchievementReward", request, OnReceiveAchievementReward);
    }

    /// <summary>The granted claim: the reward is handed out and the view moves to the next level.</summary>
    public static void OnReceiveAchievementReward(KVEntity response)
    {
        string heroID = response["HeroID"].ToString();
        string id = response["AchievementID"].ToString();
        var view = heroID.Length > 0 && Session["HeroAchievementsView"][heroID][id]
            ? Session["HeroAchievementsView"][heroID][id] : Session["AchievementsView"][id];
        if (response["Reward"])
            RewardGrantHook.Reward(response["Reward"]);
        if (view)
            AchievementManager.OnRewardAchievement(view);
        BeginnerQuestCommands.TakeReply(response);
    }

    /// <summary>Claims every account achievement the server finds complete ("AchievementAllReward").</summary>
    [KVCommand]
    public void OnAllRewardAchievements(KVEntity context)
    {
        var request = KVEntity.Empty;
        foreach (var row in ClientRows("Achievements"))
            request["Achievements"][row.ID!] = Session["AchievementsView"][row.ID!]["CurrentValueReal"].GetDouble();
        BeginnerQuestCommands.AddQuestID(request, "Achievement");
        Send("AchievementAllReward", request, OnReceiveAchievementAllReward);
    }

    /// <summary>Claims every hero achievement the server finds complete ("HeroAchievementAllReward").</summary>
    [KVCommand]
    public void OnAllRewardHeroAchievements(KVEntity context)
    {
        var request = KVEntity.Empty;
        var views = Session["HeroAchievementsView"];
        foreach (var row in ClientRows("ClickerAchievements"))
            request["ClickerAchievements"][row.ID!] = views[ClickerManager.ClickerID][row.ID!]["CurrentValueReal"].GetDouble();
        var heroRows = ClientRows("HeroAchievements").ToList();
        foreach (var hero in views)
        {
            if (hero.IsValue || hero.ID == ClickerManager.ClickerID)
                continue;
            foreach (var row in heroRows)
                request["HeroAchievements"][hero.ID!][row.ID!] = hero[row.ID!]["CurrentValueReal"].GetDouble();
        }
        BeginnerQuestCommands.AddQuestID(request, "Achievement");
        Send("HeroAchievementAllReward", request, OnReceiveAchievementAllReward);
    }

    /// <summary>
    /// A claim-all reply: its rewards are handed out (the summary popup follows through "AchievementRewardOn"), the new
    /// levels replace the player's, and the views are rebuilt.
    /// </summary>
    public static void OnReceiveAchievementAllReward(KVEntity response)
    {
        RewardGrantHook.GetRewards(response["Rewards"], "AchievementRewardOn");
        foreach (var entry in response["Achievements"])
            Player["Achievements"][entry.ID!]["Level"] = entry["Level"].Clone();
        foreach (var hero in response["HeroAchievements"])
        {
            foreach (var entry in hero)
                Player["HeroAchievements"][hero.ID!][entry.ID!]["Level"] = entry["Level"].Clone();
        }
        AchievementManager.UpdateAchievements();
        BeginnerQuestCommands.TakeReply(response);
        KVGame.Command(response["Achievements"] ? "AchieveOn" : "HeroAchieveOn", KVEntity.Empty);
    }

    /// <summary>The reward summary after a claim-all (session "Purchase" with the title "STR_Achievement").</summary>
    [KVCommand]
    public void AchievementRewardOn(KVEntity context)
    {
        var popup = Session["Purchase"];
        popup["Title"] = "STR_Achievement";
        popup["Rewards"] = context["Rewards"].Clone();
        popup["RewardCount"] = context["Rewards"].Count();
        KVGame.Command("StorePurchasePauseOn", KVEntity.Empty);
    }

    private static IEnumerable<KVEntity> ClientRows(string space) =>
        KVSystem.GetEntities(space).Where(row => !row.IsValue && !row["ServerCheck"]);

    // ---- Daily quests ----

    /// <summary>The daily quests of a list block ("List", "CheckFrom", "RefreshTime"); quests no longer listed leave the view.</summary>
    public static void OnReceiveDailyQuestList(KVEntity response)
    {
        Player["DailyQuest"] = false;
        Player["DailyQuestCheckFrom"] = false;
        foreach (var entry in response["List"])
        {
            Player["DailyQuest"][entry.ID!] = entry.Clone();
            Player["DailyQuestCheckFrom"][entry.ID!] = response["CheckFrom"][entry.ID!].Clone();
        }
        Player["DailyQuestRefreshTime"] = response["RefreshTime"].Clone();
        var shown = Session["DailyQuestView"]["List"];
        foreach (var id in shown.Select(view => view.ID!).Where(id => !response["List"].IsExistChild(id)).ToList())
        {
            shown[id] = false;
            Session["RedDots"]["Achievement"]["DailyQuests"][id] = false;
        }
        DailyQuestManager.UpdateDailyQuestView(KVEntity.Empty);
    }

    /// <summary>Asks for a new list ("DailyquestInit"); with "Async" in the context in the background, without an error popup.</summary>
    [KVCommand]
    public void RequestDailyQuest(KVEntity context)
    {
        Session["DailyQuestView"]["RefreshTime"] = false;
        if (!KVGameServer.HasClient)
            return;
        if (context["Async"])
            KVGameServer.RequestAsync("DailyquestInit", KVEntity.Empty, OnReceiveDailyQuestList, null);
        else
            KVGameServer.Request("DailyquestInit", KVEntity.Empty, OnReceiveDailyQuestList, ConnectionCommands.OnReceiveError);
    }

    /// <summary>Claims the daily quest of the context's id; below its goal nothing is sent.</summary>
    [KVCommand]
    public void RequestDailyQuestReward(KVEntity context)
    {
        string id = context.ID ?? "";
        var row = KVSystem.GetEntity("DailyQuests", id);
        if (!row || DailyQuestUtill.Progress(Player, id) < row["GoalValue"].GetDouble())
            return;
        var request = KVEntity.Empty;
        request["Name"] = id;
        BeginnerQuestCommands.AddQuestID(request, "Achievement");
        Send("DailyquestReward", request, OnReceiveDailyQuestReward, OnReceiveErrorDailyQuestReward);
    }

    /// <summary>A taken quest: its new state, its reward, the events "DailyQuestClear" (and "DailyQuestAllClear" for that quest).</summary>
    public static void OnReceiveDailyQuestReward(KVEntity response)
    {
        string id = response["Name"].ToString();
        Player["DailyQuest"][id] = response["Success"].Clone();
        if (response["Success"])
        {
            Session["DailyQuestView"]["List"][id]["UIEffect"]["Update"] = true;
            KVGame.SessionEvent("DailyQuestClear", KVEntity.Empty);
            if (id == "DailyQuestClear")
                KVGame.SessionEvent("DailyQuestAllClear", KVEntity.Empty);
            if (response["Reward"])
                RewardGrantHook.Reward(response["Reward"]);
        }
        DailyQuestManager.UpdateDailyQuestView(KVEntity.Empty);
        BeginnerQuestCommands.TakeReply(response);
    }

    /// <summary>
    /// A refused claim: an expired list asks for a new one, an unknown quest leaves the list, a quest already taken is
    /// marked "End", a count the server does not see resynchronises from the server's; anything else is shown.
    /// </summary>
    public static void OnReceiveErrorDailyQuestReward(KVEntity error)
    {
        var contents = error["Contents"];
        string id = contents["Name"].ToString();
        switch (error["Error"].ToString())
        {
            case "STR_Error_DailyQuestExpired":
                Session["DailyQuestView"]["RefreshTime"] = false;
                if (KVGameServer.HasClient)
                    KVGameServer.Request("DailyquestInit", KVEntity.Empty, OnReceiveDailyQuestList, ConnectionCommands.OnReceiveError);
                break;
            case "STR_Error_InvalidIndex":
                Player["DailyQuest"][id] = false;
                Session["DailyQuestView"]["List"][id] = false;
                break;
            case "STR_Error_AlreadyAquire":
                Player["DailyQuest"][id] = "End";
                break;
            case "STR_Error_DailyQuestCondition":
                var row = KVSystem.GetEntity("DailyQuests", id);
                Player["DailyQuestCheckFrom"][id] = contents["CheckFrom"].Clone();
                if (row)
                    Player["Statistics"][DailyQuestUtill.StatisticKey(row)] = contents["Accum"].Clone();
                break;
            default:
                ConnectionCommands.OnReceiveError(error);
                break;
        }
        DailyQuestManager.UpdateDailyQuestView(KVEntity.Empty);
    }

    // ---- Shared ----

    // The server decides from what it was told: the counted progress goes first, in the same queue.
    private static void Send(string api, KVEntity request, Action<KVEntity> onReply, Action<KVEntity>? onError = null)
    {
        if (!KVGameServer.HasClient)
        {
            KVShared.Log.Warn("No server client: [{0}] is not sent", api);
            return;
        }
        ReportProgressFirst();
        KVGameServer.Request(api, request, onReply, onError ?? ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// Sends the progress report ("Update") now, ahead of a claim in the same request queue, so the server decides the
    /// claim from what the client has counted so far.
    /// </summary>
    public static void ReportProgressFirst()
    {
        var report = KVEntity.Empty;
        report["ForceRequest"] = true;
        KVGame.Command("RequestUpdateClearStage", report);
    }

    // ---- The beginner quests' refresh ----

    /// <summary>Recomputes the current beginner quest (<see cref="BeginnerQuestCommands.UpdateBeginnerQuest"/>).</summary>
    public static void UpdateBeginnerQuest() => BeginnerQuestCommands.UpdateBeginnerQuest();
}
