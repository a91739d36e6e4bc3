using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store;

namespace Glenspire.Live;

/// <summary>
/// The beginner quests: one ordered chain of small goals (data "BeginnerQuests" by "Order"), of which the first whose
/// reward was not taken is current (session "BeginnerQuest"."CurrentQuest", shown by the HUD's quest bar). Most goals
/// are tested on the client against the player's state; the others are counted by the server from the requests that
/// carry the current quest's id. The server grants every reward.
/// </summary>
public sealed class BeginnerQuestCommands : IKVCommandHandlers<PZGame>
{
    private GameRuntime? _runtime;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static BeginnerQuestCommands Of(GameRuntime runtime) => runtime.State<BeginnerQuestCommands>();

    /// <summary>The session of the game being run.</summary>
    private static KVEntity Session => KVGame.session;

    /// <summary>Session "Player".</summary>
    private static KVEntity Player => KVGame.session["Player"];

    /// <inheritdoc/>
    public void OnAttach(GameRuntime runtime) => _runtime = runtime;

    private static KVEntity View => Session["BeginnerQuest"];

    /// <summary>The chain's rows in ascending "Order" (rows of one order in data order).</summary>
    public static IEnumerable<KVEntity> Rows() =>
        KVSystem.GetEntities("BeginnerQuests").Where(row => !row.IsValue).OrderBy(row => row["Order"].GetDouble());

    /// <summary>The account load's "BeginnerQuest" block: the server's progress and taken rewards, then the chain rebuilt.</summary>
    public static void OnReceiveBeginnerQuest(KVEntity block)
    {
        Player["BeginnerQuest"] = block.Clone();
        foreach (var row in Rows())
        {
            var entry = View["List"][row.ID!];
            entry["MissionValue"] = row["MissionValue"].Clone();
            entry["Target"] = row["Target"].Clone();
            if (block[row.ID!]["RewardTime"])
                entry["RewardTime"] = true;
        }
        UpdateBeginnerQuest();
    }

    /// <summary>
    /// Recomputes the chain from the player's state and the server's counts and makes the first quest whose reward was
    /// not taken current (a fresh copy, so a navigation's "Indicator" goes); with every reward taken "End" is set and the
    /// current quest stays as it was. Sends nothing.
    /// </summary>
    public static void UpdateBeginnerQuest()
    {
        View["MaxClearStage"] = Player["MaxClearStage"].Clone();
        View["Session"] = Player["Session"].Clone();
        var list = View["List"];
        if (!list.Any())
            return;
        foreach (var entry in list)
        {
            double goal = entry["MissionValue"].GetDouble();
            if (Player["BeginnerQuest"][entry.ID!]["CurrentValue"].GetDouble() >= goal || IsMet(entry["Target"].ToString(), goal))
            {
                entry["CurrentValue"] = goal;
                entry["CanReward"] = true;
            }
            if (entry["RewardTime"])
                entry["Acquire"] = true;
        }
        if (list.All(entry => entry["Acquire"]))
        {
            View["End"] = true;
            return;
        }
        foreach (var row in Rows())
        {
            var entry = list[row.ID!];
            if (entry["Acquire"] || !(entry["CanReward"] || !entry["CurrentValue"] || entry["CurrentValue"].GetDouble() < entry["MissionValue"].GetDouble()))
                continue;
            var current = entry.Clone();
            current["QuestID"] = row.ID;
            current["Name"] = row["Name"].Clone();
            current["RewardValue"] = row["RewardValue"].Clone();
            current["Move"] = row["Move"].Clone();
            current["Reward"]["Type"] = row["RewardType"].Clone();
            current["Reward"]["RewardDetail"] = row["RewardDetail"].Clone();
            current["Reward"]["Value"] = row["RewardValue"].Clone();
            if (!current["CurrentValue"])
                current["CurrentValue"] = Player["BeginnerQuest"][row.ID!]["CurrentValue"].GetDouble();
            View["CurrentQuest"] = current;
            return;
        }
    }

    /// <summary>Whether a client-tested goal holds for the player (the targets the server counts never do here).</summary>
    public static bool IsMet(string target, double goal)
    {
        double stage = Player["MaxClearStage"].GetDouble();
        var statistics = Player["Statistics"];
        switch (target)
        {
            case "MaxClearStage":
                return stage >= goal;
            case "Prestige":
                return Player["Session"].GetDouble() - 1 >= goal;
            case "FirstLink":
                return statistics.IsExistChild("AccumFirstLinkCount");
            case "ChangeNickname":
                return statistics.IsExistChild("AccumChangeNicknameCount");
            case "JoinLeague":
                return statistics.IsExistChild("AccumJoinLeagueCount");
            case "BuyClickerJob":
                return Player["ClickerJobs"].Any(job => job.ID == Controls.ClickerManager.ClickerID
                    ? job["JobLevel"].GetDouble() > 1 : job["JobLevel"].GetDouble() > 0);
            case "ChangeClickerJob":
                var modes = Player["Modes"]["NormalGame"];
                return modes[modes["SubMode"].ToString()]["ClickerJob"].ToString() != Controls.ClickerManager.ClickerID;
            case "UpgradeTrait":
                return Player["Traits"].Any(trait => trait["Level"].GetDouble() > 0);
            case "MaxRankUp":
                return Player["Heroes"].Any(hero => hero["Rank"].GetDouble() >= goal);
            case "Promote":
                return Player["Heroes"].Any(hero => hero["Promote"].GetDouble() >= 2);
            case "DailyReward":
                return Session["DailyReward"]["List"].Any(list =>
                    list["Items"].Any(item => item["Index"].GetDouble() <= list["LastAquireIndex"].GetDouble()));
            case "MonsterLevelReduceBonus":
            case "WaveReduceRate":
                return Player["UpgradeStore"][target]["Level"].GetDouble() >= goal;
            case "LevelUp":
                return Session["LevelUpCount"].GetDouble() >= goal;
            default:
                return false;
        }
    }

    /// <summary>Adds the current quest's id to a request of a server-counted action when the quest counts it.</summary>
    public static void AddQuestID(KVEntity request, params string[] targets)
    {
        var current = View["CurrentQuest"];
        if (targets.Contains(current["Target"].ToString()))
            request["BeginnerQuestID"] = current["QuestID"].Clone();
    }

    /// <summary>A reply with "BeginnerQuestID": the quest's progress as the server counts it, then the chain updated.</summary>
    public static void TakeReply(KVEntity response)
    {
        if (!response["BeginnerQuestID"])
            return;
        Player["BeginnerQuest"][response["BeginnerQuestID"].ToString()] = response["BeginnerQuest"].Clone();
        UpdateBeginnerQuest();
    }

    /// <summary>Asks the server to count the current quest's action ("UpdateBeginnerQuest").</summary>
    public static void RequestBeginnerQuestUpdate()
    {
        if (!KVGameServer.HasClient || !View["CurrentQuest"]["QuestID"])
            return;
        var request = KVEntity.Empty;
        request["BeginnerQuestID"] = View["CurrentQuest"]["QuestID"].Clone();
        KVGameServer.Request("UpdateBeginnerQuest", request, OnReceiveBeginnerQuestUpdate, ConnectionCommands.OnReceiveError);
    }

    /// <summary>The server's count of the current quest's action.</summary>
    public static void OnReceiveBeginnerQuestUpdate(KVEntity response) => TakeReply(response);

    /// <summary>The quest bar's button (its entity is the current quest): takes a reward that is due, else leads to the goal.</summary>
    [KVCommand]
    public void ClickBeginnerQuest(KVEntity quest)
    {
        if (quest["CanReward"])
        {
            if (!quest["Acquire"])
                GetBeginnerQuestReward(KVEntity.Empty);
            return;
        }
        if (quest["Move"])
            MoveBeginnerQuest(quest);
    }

    /// <summary>Asks for the current quest's reward ("BeginnerQuestReward" with the quest and the clear stage), after the progress report.</summary>
    [KVCommand]
    public void GetBeginnerQuestReward(KVEntity context)
    {
        if (!KVGameServer.HasClient)
        {
            KVShared.Log.Warn("No server client: the beginner quest's reward is not asked for");
            return;
        }
        var request = KVEntity.Empty;
        request["QuestID"] = View["CurrentQuest"]["QuestID"].Clone();
        request["ClearStage"] = Player["ClearStage"].Clone();
        QuestCommands.ReportProgressFirst();
        KVGameServer.Request("BeginnerQuestReward", request, OnReceiveBeginnerQuestReward, ConnectionCommands.OnReceiveError);
    }

    /// <summary>The granted reward: handed out (the summary popup follows), the quest marked taken, the next one current.</summary>
    public static void OnReceiveBeginnerQuestReward(KVEntity response)
    {
        if (response["Error"])
        {
            Session["ErrorView"] = response.Clone();
            return;
        }
        string id = response["QuestID"].ToString();
        RewardGrantHook.GetRewards(response["Rewards"], "BeginnerQuestRewardsOn");
        View["List"][id]["RewardTime"] = true;
        Player["BeginnerQuest"][id]["RewardTime"] = true;
        UpdateBeginnerQuest();
        if (response["TimePackages"])
            (KVGame.instance as PZGame)?.OnReceiveTimePackages(response["TimePackages"]);
    }

    /// <summary>The reward summary after a beginner quest (session "Purchase").</summary>
    [KVCommand]
    public void BeginnerQuestRewardsOn(KVEntity context)
    {
        var popup = Session["Purchase"];
        popup["Title"] = "STR_BeginnerQuest";
        popup["Msg"] = "STR_BeginnerQuest_RewardDesc";
        popup["Rewards"] = context["Rewards"].Clone();
        popup["RewardCount"] = context["Rewards"].Count();
        KVGame.Command("StorePurchasePauseOn", KVEntity.Empty);
    }

    /// <summary>
    /// Leads to where the quest's goal is done: the hero that can rank up, learn an ability or be promoted on its tab,
    /// the tapping hero's traits, the store's gacha or item tab, the quests, the daily reward or the dungeon list; a
    /// place this game does not have yet only points ("Indicator").
    /// </summary>
    [KVCommand]
    public void MoveBeginnerQuest(KVEntity quest)
    {
        string target = quest["Target"].ToString();
        View["CurrentQuest"]["Indicator"] = target;
        switch (target)
        {
            case "Achievement":
                Run("QuestOn");
                break;
            case "Prestige":
                if (Player["ClearStage"].GetDouble() < 50)
                {
                    View["CurrentQuest"]["Indicator"] = false;
                    TutorialManager.StartTeaser("BeginnerQuest_PrestigeClearStage");
                }
                break;
            case "RankUp":
                OpenHero(FirstHero(h => h["Type"].ToString() != "Click" && h["RankUpCost"].GetDouble() <= Player["Medal"].GetDouble()), "TabHeroInfo_Detail");
                break;
            case "AbilityUp":
                if (FirstHero(CanLearnAbility) is { } learner)
                {
                    OpenHero(learner, null);
                    break;
                }
                TutorialManager.StartTeaser("BeginnerQuest_AbilityUpNeedRankUp");
                OpenHero(FirstHero(h => h["RankUpCost"].GetDouble() <= Player["Medal"].GetDouble()), "TabHeroInfo_Detail");
                break;
            case "Promote":
                OpenHero(FirstHero(h => h["Promotable"]), "TabHeroInfo_Promote");
                break;
            case "UpgradeTrait":
                OpenHero(HeroesView()[ClickerManager.ClickerID], "TabHeroInfo_Trait");
                break;
            case "BuyClickerJob":
                OpenHero(HeroesView()[ClickerManager.ClickerID], null);
                break;
            case "HeroBox":
                Run("StoreOn");
                Run("StoreTabGacha");
                break;
            case "MonsterLevelReduceBonus":
            case "WaveReduceRate":
                Run("StoreOn");
                Run("StoreTabItem");
                break;
            case "DailyReward":
                Run("DailyRewardOn");
                break;
            case "GoldDungeonClear":
            case "GearDungeonClear":
                Run("DungeonsOn");
                break;
        }
    }

    private static KVEntity HeroesView() => Session["HeroesView"];

    /// <summary>The first hero of session "HeroesView" in its order that <paramref name="fits"/>; null when none does.</summary>
    private static KVEntity? FirstHero(Func<KVEntity, bool> fits) => HeroesView().FirstOrDefault(h => !h.IsValue && fits(h));

    /// <summary>Whether one of the hero's abilities costs no more medals than the player has and needs no higher rank.</summary>
    private static bool CanLearnAbility(KVEntity hero) => hero["Abilities"].Any(a => !a.IsValue
        && a["Cost"].GetDouble() <= Player["Medal"].GetDouble() && a["RequireRank"].GetDouble() <= hero["Rank"].GetDouble());

    /// <summary>
    /// Opens the hero window on <paramref name="hero"/> (none found: it is asked for an empty id and stays closed), then
    /// runs the tab command <paramref name="tab"/> when one is given.
    /// </summary>
    private void OpenHero(KVEntity? hero, string? tab)
    {
        var context = KVEntity.Empty;
        context["HeroID"] = hero is not null ? hero["HeroID"].ToString() : "";
        Run("ViewHero", context);
        if (tab is not null)
            Run(tab);
    }

    private void Run(string command) => Run(command, KVEntity.Empty);

    private void Run(string command, KVEntity context)
    {
        if (_runtime is not null && !KVCommandTable.Of(_runtime).TryGet(command, out _))
        {
            KVShared.Log.Warn("The beginner quest leads to [{0}], which this game does not have yet", command);
            return;
        }
        KVGame.Command(command, context);
    }
}
