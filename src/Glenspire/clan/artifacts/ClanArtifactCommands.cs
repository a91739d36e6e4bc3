using Glenspire.Clan.Info;
using Glenspire.Clan.Store;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Progression.Heroes;
using Glenspire.Raid;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store;

namespace Glenspire.Clan.Artifacts;

/// <summary>
/// Three popups of the clan window over what the server keeps: the artifacts ("ClanView"."ClanArtifacts": levels,
/// experience and the boosts reached or still to come), the contribution rewards ("ClanView"."Contribute", with the
/// claim "ClanContributeReward") and the season's quests and season buffs ("ClanView"."Quests", from "Clan/GetQuests").
/// The boosts themselves are the clan buffs' (<see cref="Buffs.ClanManager"/>).
/// </summary>
public sealed class ClanArtifactCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The contribution points above which the info tab's panel shows its rewards as claimable.</summary>
    public const double RewardablePoints = 1000;

    private GameRuntime? _runtime;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static ClanArtifactCommands Of(GameRuntime runtime) => runtime.State<ClanArtifactCommands>();

    private static KVEntity View => KVGame.session[ClanKeys.View];

    private static KVEntity Info => KVGame.session[ClanKeys.Clan][ClanKeys.Info];

    private GameRuntime Runtime => _runtime ?? throw new InvalidOperationException("not attached");

    private ClanCommands Clan => ClanCommands.Of(Runtime);

    /// <inheritdoc/>
    public void OnAttach(GameRuntime runtime)
    {
        _runtime = runtime;
        ClanCommands.Of(runtime).StoreViewRefreshers.Add(UpdateClanInfoContributePanel);
    }

    /// <summary>
    /// Opens the artifact popup: every artifact of the data with the clan's level and experience (0 when it has none),
    /// the bar's maximum, the "MaxLevel" flag at the top level, and its boosts as "Effect1", "Effect2"...: reached
    /// types with their summed value and the first reached row's text, then the types still to come with their
    /// lowest row's "NoDesc" and the value 0 (the same entries also as the list "Effects", keyed by their number).
    /// </summary>
    [KVCommand]
    public void ClanArtifactsOn(KVEntity context)
    {
        ShowArtifacts();
        // The clan's artifacts grow with every member's raid kills: the popup follows the server's record.
        var request = KVEntity.Empty;
        request[ClanKeys.ClanGlobalToken] = Info[ClanKeys.ClanGlobalToken].Clone();
        KVGameServer.RequestClan("GetArtifacts", request, OnReceiveClanArtifacts, ConnectionCommands.OnReceiveError);
    }

    private static void ShowArtifacts()
    {
        View["ClanArtifacts"]["List"] = false;
        var list = View["ClanArtifacts"]["List"];
        foreach (var artifact in KVSystem.GetEntities("Artifacts"))
        {
            if (artifact.ID is not { } id || artifact.IsValue)
                continue;
            var row = artifact.Clone();
            var owned = Info["Artifacts"][id];
            double level = owned["Level"].GetDouble();
            row["Level"] = level;
            row["Exp"] = owned["Exp"].GetDouble();
            row["MaxExp"] = KVSystem.GetEntity("ArtifactRequire", Text(level)).Clone();
            row["MaxLevel"] = level == artifact["MaxLevel"].GetDouble();
            int n = 1;
            foreach (var (desc, value) in Effects(id, level))
            {
                row["Effect" + Text(n)]["Desc"] = desc;
                row["Effect" + Text(n)]["Value"] = value;
                // The same boosts as one list, for a screen that shows however many there are.
                row["Effects"][Text(n)] = row["Effect" + Text(n)].Clone();
                n++;
            }
            list[id] = row;
        }
        View["ClanArtifacts"]["Holder"]["UnitBind"] = "Artifact_Holder";
    }

    /// <summary>Closes the artifact popup.</summary>
    [KVCommand]
    public void ClanArtifactsOff(KVEntity context) => View["ClanArtifacts"] = false;

    /// <summary>
    /// An artifact reply (the answer to the artifact popup's "Clan/GetArtifacts"): stops after a kick; applies its
    /// "Sync"; the clan's artifacts become the reply's, the hero views follow and an open artifact popup shows them.
    /// </summary>
    [KVCommand]
    public void OnReceiveClanArtifacts(KVEntity reply)
    {
        if (Clan.CheckKicked(reply["State"].ToString()))
            return;
        if (reply["Sync"])
            Clan.OnReceiveClanSync(reply["Sync"]);
        Info["Artifacts"] = reply["Artifacts"].Clone();
        HeroManager.UpdateHeroes(false);
        if (View["ClanArtifacts"]["List"])
            ShowArtifacts();
    }

    /// <summary>
    /// Opens the contribution popup: the member's points, every reward with "Rewardable" when the points reach its
    /// "Price", and the largest price.
    /// </summary>
    [KVCommand]
    public void ClanContributeOn(KVEntity context)
    {
        var popup = View["Contribute"];
        double points = Info["ContributePoint"].GetDouble();
        popup["CurrentPoint"] = Info["ContributePoint"].Clone();
        popup["Rewards"] = false;
        popup["Rewards"] = KVSystem.GetEntities("ClanContributeRewards").Clone();
        foreach (var reward in popup["Rewards"])
        {
            if (!reward.IsValue)
                reward["Rewardable"] = points >= reward["Price"].GetDouble();
        }
        popup["MaxPoint"] = MaxPrice();
    }

    /// <summary>Closes the contribution popup.</summary>
    [KVCommand]
    public void ClanContributeOff(KVEntity context) => View["Contribute"] = false;

    /// <summary>Claims a contribution reward by its id; the points are the server's to test.</summary>
    [KVCommand]
    public void RequestClanContributeReward(KVEntity reward)
    {
        var request = KVEntity.Empty;
        request["RewardID"] = reward.ID ?? "";
        KVGameServer.Request("ClanContributeReward", request, OnReceiveClanContributeReward, Clan.OnReceiveClanError);
    }

    /// <summary>The claim's reply: the new points, the popup and panel rebuilt, then the reward granted and presented.</summary>
    public void OnReceiveClanContributeReward(KVEntity reply)
    {
        Info["ContributePoint"] = reply["ContributePoint"].Clone();
        ClanContributeOn(KVEntity.Empty);
        UpdateClanInfoContributePanel();
        RewardGrantHook.GetReward(reply["Reward"], "ClanContributeRewardItemOn");
    }

    /// <summary>The claimed reward's popup: the context's "Rewards", or its one "Reward" under "0".</summary>
    [KVCommand]
    public void ClanContributeRewardItemOn(KVEntity context)
    {
        KVEntity rewards;
        if (context["Rewards"])
        {
            rewards = context["Rewards"];
        }
        else
        {
            rewards = KVEntity.Empty;
            rewards["0"] = context["Reward"].Clone();
        }
        ClanStoreCommands.Of(Runtime).OpenResult("STR_ClanContributePoint_Reward", "STR_ClanContributePoint_RewardDesc", rewards);
    }

    /// <summary>The info tab's contribution panel: the points (0 when absent), the largest price and "Rewardable" above 1000 points, else "Collect".</summary>
    public void UpdateClanInfoContributePanel()
    {
        var panel = View["ContributePoint"];
        double points = Info["ContributePoint"].GetDouble();
        panel["CurrentPoint"] = (int)points;
        panel["NextMaxPoint"] = MaxPrice();
        panel["State"] = points > RewardablePoints ? "Rewardable" : "Collect";
    }

    /// <summary>Asks the chat server for the season's quests; the popup opens with the reply.</summary>
    [KVCommand]
    public void ClanSeasonOn(KVEntity context)
    {
        var request = KVEntity.Empty;
        request[ClanKeys.ClanGlobalToken] = Info[ClanKeys.ClanGlobalToken].Clone();
        KVGameServer.RequestClan("GetQuests", request, OnReceiveClanSeason, ConnectionCommands.OnReceiveError);
    }

    /// <summary>Closes the season popup (the raid stage and season buffs stay).</summary>
    [KVCommand]
    public void ClanSeasonOff(KVEntity context) => View["Quests"] = false;

    /// <summary>
    /// The season reply: the play part's end; every quest of the reply with its row, the clan's progress, its type
    /// text, "End" (and "Order" + 999) once the goal is reached and its reward's icon and name; the raid stage; the
    /// season buffs of the clan's quest season ("None" with "STR_None" when it has none).
    /// </summary>
    public void OnReceiveClanSeason(KVEntity reply)
    {
        var quests = View["Quests"];
        quests["EndTime"] = ClanUtil.GetWeeklyClanPointEndTime();
        quests["List"] = false;
        string space = reply["QuestSeason"].ToString();
        foreach (var quest in reply["Quests"])
        {
            if (quest.ID is not { } id)
                continue;
            var row = KVSystem.GetEntity(space, id).Clone();
            double progress = quest.GetDouble();
            row["CurrentValue"] = progress;
            row["Type"] = "STR_Clan_" + row["RewardType"].ToString();
            if (progress >= row["GoalValue"].GetDouble())
            {
                row["End"] = true;
                row["Order"] = row["Order"].GetDouble() + 999;
            }
            quests["List"][id] = row;
            Clan.SetClanQuestReward(quests["List"][id]);
        }
        View["RaidInfo"] = ClanRaidUtil.MakeClanRaidInfo(KVGame.session["ClanRaidView"]["BossInfo"]);
        View["SeasonBuffs"] = false;
        foreach (var row in KVSystem.GetEntities(ClanUtil.GetClanSeasonBuff(Info["QuestSeason"].ToString())))
        {
            if (row.ID is not { } id || row.IsValue)
                continue;
            View["SeasonBuffs"][id] = KVSystem.GetEntity("ClanSeasonBuffs", row["SeasonBuff"].ToString()).Clone();
            View["SeasonBuffs"][id]["RequireLevel"] = row["RequireLevel"].Clone();
        }
        if (!View["SeasonBuffs"])
            View["SeasonBuffs"]["None"]["Desc"] = "STR_None";
    }

    /// <summary>
    /// The artifact's boosts: the reached rows (up to the first above its level) summed by type with the first row's
    /// "Desc", then each type not reached with its lowest-level row's "NoDesc" and 0.
    /// </summary>
    private static List<(string Desc, double Value)> Effects(string id, double level)
    {
        var reached = new List<(string Type, string Desc, double Value)>();
        var rows = KVSystem.GetEntity("ArtifactLevels", id).Where(r => !r.IsValue).ToList();
        foreach (var row in rows)
        {
            if (row["Level"].GetDouble() > level)
                break;
            string type = row["Bonus"].ToString();
            int at = reached.FindIndex(r => r.Type == type);
            if (at < 0)
                reached.Add((type, row["Desc"].ToString(), row["Value"].GetDouble()));
            else
                reached[at] = (type, reached[at].Desc, reached[at].Value + row["Value"].GetDouble());
        }
        var effects = reached.Select(r => (r.Desc, r.Value)).ToList();
        foreach (var group in rows.GroupBy(r => r["Bonus"].ToString()))
        {
            if (reached.Any(r => r.Type == group.Key))
                continue;
            var lowest = group.MinBy(r => r["Level"].GetDouble())!;
            effects.Add((lowest["NoDesc"].ToString(), 0));
        }
        return effects;
    }

    private static double MaxPrice()
    {
        double max = 0;
        foreach (var reward in KVSystem.GetEntities("ClanContributeRewards"))
        {
            if (!reward.IsValue)
                max = Math.Max(max, reward["Price"].GetDouble());
        }
        return max;
    }

    private static string Text(double number) => number.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
