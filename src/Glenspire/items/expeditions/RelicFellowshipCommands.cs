using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Field;
using Glenspire.Progression.Heroes;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store;
using Glenspire.Store.Rewards;

namespace Glenspire.Items.Expeditions;

/// <summary>
/// The relic expedition: one area (the first row of "RelicFellowship"), shown in the relic window as
/// "RelicsInfo"."RelicFellowship", with its stage view (session "RelicFellowshipStage"), send, recall and reward. It
/// works as the hero expedition without party-bonus rules, rerolls, rotating rows or hero experience, and its reward
/// is applied at once and shown in the reward popup. The server's block is session "RelicFellowships".
/// </summary>
public sealed class RelicFellowshipCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static RelicFellowshipCommands Of(GameRuntime runtime) => runtime.State<RelicFellowshipCommands>();

    /// <summary>Session key of the stage view.</summary>
    public const string StageKey = "RelicFellowshipStage";

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    private static KVEntity Stage => Session[StageKey];

    /// <summary>
    /// Refreshes the area row from the block: "EndTime", "Sended", "Clear" (the end time at or before now) and one
    /// "Heroes" icon list whatever the party size. Nothing without the row.
    /// </summary>
    [KVCommand]
    public void UpdateRelicFellowshipInfo(KVEntity context)
    {
        var row = Session["RelicsInfo"]["RelicFellowship"];
        if (!row)
            return;
        row["EndTime"] = false;
        row["Price"] = false;
        row["Sended"] = false;
        row["Clear"] = false;
        string target = row["Target"].ToString();
        double now = KVDateTimeUtil.ToKVDate(KVSystem.Now);
        foreach (var area in Session["RelicFellowships"]["Area"])
        {
            if (area.IsValue || area.ID != target || !area["EndTime"])
                continue;
            row["EndTime"] = area["EndTime"];
            row["Sended"] = true;
            row["Heroes"] = false;
            row["HeroesUpper"] = false;
            row["HeroesLower"] = false;
            foreach (var member in area["RelicFellowships"])
            {
                if (member.ToString() is { Length: > 0 } heroID)
                    row["Heroes"][heroID]["Icon"] = HeroManager.GetHero(heroID)["Icon"];
            }
            if (area["EndTime"].GetDouble() <= now)
                row["Clear"] = true;
        }
    }

    /// <summary>
    /// The stage view of the area row: its reward rows ("RelicFellowshipReward", all), and the hero rows without the
    /// tapping hero, flagged "Deployed", "Sended" (away on a hero expedition) and "Supporter"; busy heroes sort 999 later.
    /// </summary>
    [KVCommand]
    public void RelicFellowshipStageOn(KVEntity area)
    {
        Session[StageKey] = area;
        var stage = Stage;
        stage["Heroes"] = Session[HeroManager.HeroesView].Clone();
        stage["HeroCount"] = 0;
        var rewards = KVSystem.GetEntities("RelicFellowshipReward").Clone();
        foreach (var row in rewards)
        {
            if (!row.IsValue)
                RewardRows.MakePackageDetail(row, KVEntity.Empty);
        }
        stage["Rewards"] = rewards;
        var heroes = stage["Heroes"];
        foreach (var hero in heroes.ToList())
        {
            if (!hero.IsValue && hero["Type"].ToString() == "Click")
                heroes[hero.ID!] = false;
        }
        foreach (var heroID in FellowshipStageCommands.DeployedHeroes())
        {
            if (heroes[heroID])
                heroes[heroID]["Deployed"] = true;
        }
        FellowshipStageCommands.MarkParties(heroes, Session["Fellowships"]["Area"], "Fellowships", "Sended");
        var supporter = Session["ClanRaid"]["Supporter"];
        foreach (var hero in heroes)
        {
            if (hero.IsValue)
                continue;
            if (supporter && supporter["HeroID"] == hero["HeroID"])
                hero["Supporter"] = true;
            if (hero["Sended"] || hero["Supporter"])
                hero["Order"] = hero["Order"].GetDouble() + 999;
        }
    }

    /// <summary>Closes the stage view.</summary>
    [KVCommand]
    public void RelicFellowshipStageOff(KVEntity context) => Session[StageKey] = false;

    /// <summary>Toggles a hero row in the party; a full party takes no one more.</summary>
    [KVCommand]
    public void SelectRelicFellowshipHero(KVEntity hero)
    {
        if (FellowshipStageCommands.TogglePartyHero(Stage["Fellowships"], Stage, hero))
            Stage["HeroCount"] = Stage["Fellowships"].Count(f => !f.IsValue);
    }

    /// <summary>
    /// Sends the party: nothing while the area's last dig has ended uncollected (read from the relic block the server
    /// sent); "STR_Fellowship_NeedMoreMember" unless the party is full; the confirmation first when any of its heroes
    /// stands in a line-up (named by its awakened name key when awakened).
    /// </summary>
    [KVCommand]
    public void SendRelicFellowship(KVEntity context)
    {
        string target = Stage["Target"].ToString();
        var area = Session["RelicFellowships"]["Area"][target];
        if (area && KVDateTimeUtil.ToKVDate(KVSystem.Now) > area["EndTime"].GetDouble())
            return;
        var party = Stage["Fellowships"];
        if (Stage["MaxHeroCount"].GetInt() != party.Count(f => !f.IsValue))
        {
            Session["Error"] = "STR_Fellowship_NeedMoreMember";
            return;
        }
        var deployed = KVEntity.Empty;
        foreach (var member in party)
        {
            string id = member["HeroID"].ToString();
            if (!member.IsValue && HeroPlacement.IsDeployedHero(id))
                deployed[id] = member["Awaken"] ? member["AwakenName"] : member["Name"];
        }
        if (deployed)
        {
            RelicFellowshipDeployedOn(deployed);
            return;
        }
        Send(target, FellowshipStageCommands.Party(party), null);
    }

    private static void Send(string target, KVEntity party, KVEntity? modes)
    {
        var request = KVEntity.Empty;
        request["Target"] = target;
        request["RelicFellowships"] = party;
        if (modes is not null)
            request["Modes"] = modes;
        KVShared.Log.Info("Relic expedition send: {0} with {1}", target, string.Join(", ", party.Select(p => p.ID)));
        KVGameServer.Request("SendRelicFellowship", request, OnReceiveSendRelicFellowship, ConnectionCommands.OnReceiveError);
    }

    /// <summary>The confirmation of heroes in line-ups (the context maps hero id to name key); an empty map gives an empty text.</summary>
    [KVCommand]
    public void RelicFellowshipDeployedOn(KVEntity deployed)
    {
        Stage["Deployed"]["Heroes"] = FellowshipStageCommands.NameList(deployed, h => h.ToString());
        Stage["Deployed"]["HeroesEntity"] = deployed;
    }

    /// <summary>Closes the confirmation.</summary>
    [KVCommand]
    public void RelicFellowshipDeployedOff(KVEntity context) => Stage["Deployed"] = false;

    /// <summary>The confirmed send: the listed heroes (by key) leave every line-up, and the party goes with the new line-ups.</summary>
    [KVCommand]
    public void SendDeployedRelicFellowship(KVEntity context)
    {
        var party = FellowshipStageCommands.Party(Stage["Fellowships"]);
        foreach (var hero in Stage["Deployed"]["HeroesEntity"].ToList())
            HeroPlacement.UndeployHeroInAllModes(hero.ID!);
        Send(Stage["Target"].ToString(), party, Player["Modes"]);
    }

    /// <summary>The common tail of every relic expedition reply: the block copied, the row refreshed, the heroes' flags rebuilt.</summary>
    public static void OnReceiveRelicFellowship(KVEntity contents)
    {
        PZGame.Current.OnReceiveRelicFellowshipInfo(contents);
        KVGame.Command("UpdateRelicFellowshipInfo", KVEntity.Empty);
        foreach (var hero in Session["HeroesView"].ToList())
        {
            if (!hero.IsValue && hero.ID is { Length: > 0 } id)
                HeroManager.UpdateHero(id);
        }
    }

    private static void OnReceiveSendRelicFellowship(KVEntity contents)
    {
        Stage["Fellowships"] = false;
        Session[StageKey] = false;
        KVGame.SessionEvent("RelicFellowshipSend", KVEntity.Empty);
        OnReceiveRelicFellowship(contents);
    }

    /// <summary>Asks whether to call the context's area ("Target") back.</summary>
    [KVCommand]
    public void RelicFellowshipCancelOn(KVEntity context) => Session["RelicsInfo"]["ConfirmCancel"]["Target"] = context["Target"];

    /// <summary>Closes the recall confirmation.</summary>
    [KVCommand]
    public void RelicFellowshipCancelOff(KVEntity context) => Session["RelicsInfo"]["ConfirmCancel"] = false;

    /// <summary>Calls the context's area back.</summary>
    [KVCommand]
    public void RelicFellowshipCancel(KVEntity context)
    {
        var request = KVEntity.Empty;
        request["Target"] = context["Target"];
        KVGameServer.Request("RelicFellowshipCancel", request, reply =>
        {
            RelicFellowshipCancelOff(KVEntity.Empty);
            OnReceiveRelicFellowship(reply);
            Session["ErrorView"]["Error"]["Message"] = "STR_RelicFellowship_Canceled";
        }, ConnectionCommands.OnReceiveError);
    }

    /// <summary>Collects the context's area.</summary>
    [KVCommand]
    public void RelicFellowshipGetReward(KVEntity context)
    {
        var request = KVEntity.Empty;
        request["Target"] = context["Target"];
        KVGameServer.Request("GetRelicFellowshipReward", request, OnReceiveRelicFellowshipReward, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// The collect's reply: the block applied, the bonus icons set under "RelicStone"."Bonus", every entry applied at
    /// once (no reveal, no confirm step) and the reward popup opened.
    /// </summary>
    public static void OnReceiveRelicFellowshipReward(KVEntity contents)
    {
        OnReceiveRelicFellowship(contents);
        var rewards = contents["Rewards"];
        foreach (var source in contents["RelicStoneBonus"])
        {
            if (source.ID is { Length: > 0 } id)
                rewards["RelicStone"]["Bonus"][id]["Icon"] = id == "HotTime" ? FellowshipResultCommands.HotTimeIcon : "";
        }
        foreach (var entry in rewards.ToList())
        {
            if (!entry.IsValue)
                RewardGrantHook.Reward(entry);
        }
        var purchase = Session["Purchase"];
        purchase["Title"] = "STR_RelicFellowship_Clear";
        purchase["Msg"] = "STR_RelicFellowship_ClearDesc";
        purchase["Rewards"] = rewards;
        purchase["RewardCount"] = rewards.Count(e => !e.IsValue);
        KVGame.Command("StorePurchasePauseOn", KVEntity.Empty);
        KVShared.Log.Info("Relic expedition reward: {0} entries, relic stones {1}", purchase["RewardCount"], Player["RelicStone"]);
    }
}
