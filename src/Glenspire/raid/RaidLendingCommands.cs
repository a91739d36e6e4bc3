using System.Globalization;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Field;
using Glenspire.Progression.Costumes;
using Glenspire.Progression.Heroes;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store;

namespace Glenspire.Raid;

/// <summary>
/// Lending one of the player's heroes to the clan raid (session "ClanRaid"."Supporter", the server's record of it, and
/// the view "ClanRaidView"."Supporter"): the picker of a holding 1–9 and a hero (the tapping hero left out), the hero's
/// detail with its awaken pages, the lending (a hero standing in a line-up asks first and leaves every line-up), the
/// status with the reward earned so far, collecting it and cancelling. The server keeps the lending and decides every
/// grant; these handlers apply the raid block its replies carry.
/// </summary>
public sealed class RaidLendingCommands : IKVCommandHandlers<PZGame>
{
    private GameRuntime? _runtime;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static RaidLendingCommands Of(GameRuntime runtime) => runtime.State<RaidLendingCommands>();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Status => KVGame.session[RaidKeys.ClanRaidView]["Supporter"];

    private static KVEntity Select => Status["Select"];

    private static KVEntity Player => KVGame.session["Player"];

    /// <inheritdoc/>
    public void OnAttach(GameRuntime runtime) => _runtime = runtime;

    /// <summary>
    /// The lending picker: a newcomer to the clan gets the newcomer lock instead; otherwise the holdings 1–9 with the
    /// number lent for each, and the player's heroes but the tapping hero, each with its gear and relic, marked
    /// "Deployed" when it stands in the current stage line-up and "Sended" when it is out on an expedition.
    /// </summary>
    [KVCommand]
    public void RaidSupporterOn(KVEntity context)
    {
        if (RaidReadyCommands.IsNewcomer())
        {
            RaidReadyCommands.ClanRaidNewbieLockOn("STR_Error_CantSendSupportByJoinTime");
            return;
        }
        var supporters = Session[RaidKeys.ClanRaidView]["Supporters"];
        Select["Holdings"] = false;
        for (int i = 1; i <= RaidReadyCommands.MaxSupporters; i++)
        {
            string id = i.ToString(CultureInfo.InvariantCulture);
            Select["Holdings"][id]["HoldingID"] = id;
            Select["Holdings"][id]["Count"] = supporters[id].IsExist() ? supporters[id].Count(e => !e.IsValue) : 0;
        }
        Select["Heroes"] = Session["HeroesView"].Clone();
        var heroes = Select["Heroes"];
        foreach (var hero in heroes.ToList())
        {
            if (hero.IsValue || hero.ID is not { } id)
                continue;
            if (hero["Type"].ToString() == "Click")
            {
                heroes[id] = false;
                continue;
            }
            // A hero without a gear or relic of its own shows none.
            if (hero["CustomGearBind"].ToString() is { Length: > 0 } gearID)
            {
                hero["CustomGear"]["Icon"] = Session["GearsView"][gearID]["Icon"];
                hero["CustomGear"]["Level"] = Session["GearsView"][gearID]["Level"];
            }
            if (hero["RelicBind"].ToString() is { Length: > 0 } relicID)
            {
                hero["Relic"]["Icon"] = Session["RelicsView"][relicID]["Icon"];
                hero["Relic"]["Level"] = Session["RelicsView"][relicID]["Level"];
            }
        }
        var normal = Player["Modes"][PZGame.NormalGameMode];
        foreach (var standing in normal[normal["SubMode"].ToString()]["Holdings"])
        {
            if (standing.IsValue && heroes[standing.ToString()])
                heroes[standing.ToString()]["Deployed"] = true;
        }
        foreach (var area in Session["Fellowships"]["Area"])
        {
            if (area.IsValue)
                continue;
            foreach (var member in area["Fellowships"])
            {
                if (member.ID is { Length: > 0 } id && heroes[id])
                    heroes[id]["Sended"] = true;
            }
        }
    }

    /// <summary>Closes the lending picker.</summary>
    [KVCommand]
    public void RaidSupporterOff(KVEntity context) => Status["Select"] = false;

    /// <summary>Chooses the holding; with a hero chosen too the lending can go.</summary>
    [KVCommand]
    public void SelectRaidSupporterHolding(KVEntity context)
    {
        string id = context["HoldingID"].ToString();
        if (id.Length == 0 || id.Contains('.'))
            return;
        Select["HoldingID"] = id;
        if (Select["HeroID"])
            Select["On"] = true;
        var lent = Session[RaidKeys.ClanRaidView]["Supporters"][id];
        Select["HoldingHeroes"] = lent.IsExist() ? lent.Clone() : KVEntity.Empty;
    }

    /// <summary>Clears the choice of holding and hero.</summary>
    [KVCommand]
    public void UnSelectRaidSupporterHolding(KVEntity context)
    {
        foreach (var key in new[] { "HoldingID", "HeroID", "On", "HoldingHeroes" })
            Select[key] = false;
    }

    /// <summary>Chooses the hero; with a holding chosen too the lending can go.</summary>
    [KVCommand]
    public void SelectRaidSupporterHero(KVEntity context)
    {
        Select["HeroID"] = context["HeroID"];
        if (Select["HoldingID"])
            Select["On"] = true;
    }

    /// <summary>The chosen hero's detail, built from the player's own record as another member would see it.</summary>
    [KVCommand]
    public void MyHeroInfoOn(KVEntity context) => BuildMyHero(0);

    /// <summary>Closes the hero detail.</summary>
    [KVCommand]
    public void MyHeroInfoOff(KVEntity context) => Session[RaidKeys.ClanRaidView]["MyHeroInfo"] = false;

    /// <summary>Shows another awaken page of the hero; nothing for a hero with one page.</summary>
    [KVCommand]
    public void MyHeroInfoPresetChange(KVEntity context)
    {
        if (Session[RaidKeys.ClanRaidView]["MyHeroInfo"]["Hero"]["AwakenPageCount"].GetInt() <= 1)
            return;
        BuildMyHero(context["Index"].GetInt());
    }

    // The detail of the chosen hero; page 0 keeps the hero's own current awaken page.
    private static void BuildMyHero(int page)
    {
        string id = Select["HeroID"].ToString();
        if (id.Length == 0)
            return;
        var hero = Player["Heroes"][id].Clone();
        hero["Costumes"] = Player["Costumes"][id].Clone();
        hero["HeroID"] = id;
        if (!hero["AwakenPageCount"].IsExist())
            hero["AwakenPageCount"] = 1;
        if (page > 0)
            hero["CurrentAwakenPage"] = page;
        else if (!hero["CurrentAwakenPage"].IsExist())
            hero["CurrentAwakenPage"] = 1;
        int current = hero["CurrentAwakenPage"].GetInt();
        for (int n = 1; n <= hero["AwakenPageCount"].GetInt(); n++)
        {
            var entry = hero["AwakenPage"][n.ToString(CultureInfo.InvariantCulture)];
            entry["Index"] = n;
            entry["On"] = n == current;
        }
        var row = KVSystem.GetEntity("Heroes", id);
        if (row["CustomGearBind"].ToString() is { Length: > 0 } gearID)
            hero["CustomGearLevel"] = Player["Gears"][gearID]["Level"];
        if (row["RelicBind"].ToString() is { Length: > 0 } relicID)
            hero["RelicLevel"] = Player["Relics"][relicID]["Level"];
        HeroManager.InitClanHero(hero);
        RaidSupporterInfo.ClanRaidSupporterInfoSetting(hero);
        Session[RaidKeys.ClanRaidView]["MyHeroInfo"]["Hero"] = hero;
    }

    /// <summary>
    /// Lends the chosen hero on the chosen holding with the awaken page of the detail. Nothing while an ended lending
    /// still waits to be collected; a hero standing in a line-up first asks (it would leave every line-up).
    /// </summary>
    [KVCommand]
    public void SendClanRaidSupporter(KVEntity context)
    {
        var lending = Session["ClanRaid"]["Supporter"];
        if (lending.IsExist() && KVDateTimeUtil.ToKVDate(KVSystem.Now) > lending["EndTime"].GetDouble())
            return;
        string id = Select["HeroID"].ToString();
        if (HeroPlacement.IsDeployedHero(id))
        {
            var heroes = KVEntity.Empty;
            heroes[id] = id;
            ClanRaidSupporterDeployedOn(heroes);
            return;
        }
        var body = KVEntity.Empty;
        body["HeroID"] = id;
        body["HoldingID"] = Select["HoldingID"];
        body["AwakenPage"] = context["CurrentAwakenPage"];
        Send(body);
        MyHeroInfoOff(KVEntity.Empty);
    }

    /// <summary>The question for a hero that stands in a line-up: the heroes' names as text tags and the heroes themselves.</summary>
    [KVCommand]
    public void ClanRaidSupporterDeployedOn(KVEntity context)
    {
        string names = string.Concat(context.Where(e => e.IsValue).Select(e => "<STR:STR_" + e.ToString() + ">, "));
        Select["Deployed"]["Heroes"] = names.Length >= 2 ? names[..^2] : names;
        Select["Deployed"]["HeroesEntity"] = context.Clone();
    }

    /// <summary>The question answered yes: the hero leaves every line-up and the lending goes with the changed line-ups.</summary>
    [KVCommand]
    public void SendDeployedClanRaidSupporter(KVEntity context)
    {
        string id = Select["HeroID"].ToString();
        HeroPlacement.UndeployHeroInAllModes(id);
        var body = KVEntity.Empty;
        body["HeroID"] = id;
        body["Modes"] = Player["Modes"].Clone();
        body["HoldingID"] = Select["HoldingID"];
        body["AwakenPage"] = Session[RaidKeys.ClanRaidView]["MyHeroInfo"]["Hero"]["CurrentAwakenPage"];
        Send(body);
        MyHeroInfoOff(KVEntity.Empty);
    }

    /// <summary>The question answered no.</summary>
    [KVCommand]
    public void ClanRaidSupporterDeployedOff(KVEntity context) => Select["Deployed"] = false;

    private void Send(KVEntity body)
    {
        RaidRunCommands.AddClanTokens(body);
        KVGameServer.Request("SendClanRaidSupporter", body, OnReceiveSendClanRaidSupporter, ConnectionCommands.OnReceiveError);
    }

    /// <summary>The lending's reply: the picker closes whatever it says; after a kick nothing else; else the new raid block and the views.</summary>
    public void OnReceiveSendClanRaidSupporter(KVEntity reply)
    {
        Status["Select"] = false;
        if (reply is null || Clan.Info.ClanCommands.Of(_runtime!).CheckKicked(reply["State"].ToString()))
            return;
        Session["ClanRaid"] = reply["ClanRaid"].Clone();
        UpdateClanRaidSupporterInfo(KVEntity.Empty);
        HeroManager.UpdateHeroes(true);
    }

    /// <summary>
    /// The lending's status (s = "ClanRaidView"."Supporter", f = "ClanRaid"."Supporter"): the per-period rewards and the
    /// period's length; without a lending the raid button's ticket "CanRaid" goes too (a lending gone on the server
    /// leaves nothing to raid with); otherwise the lent hero's picture and name, the seconds elapsed (up to the end),
    /// one period's reward per completed period, "Sended" and "CanRaid"; at the end "End", "Clear", no "CanRaid" and one
    /// period's reward more.
    /// </summary>
    [KVCommand]
    public void UpdateClanRaidSupporterInfo(KVEntity context)
    {
        var rewards = ClanRaidUtil.GetRaidSupporterRewards(Player);
        double coin = rewards["ClanCoin"].GetDouble(), point = rewards["ClanPoint"].GetDouble();
        double period = KVSystem.GetGV("ClanRaidSupporterReturnTime").GetDouble();
        Status["Value1"] = coin;
        Status["Value2"] = point;
        Status["ReturnTime"] = period;
        foreach (var key in new[] { "StartTime", "Sended", "Clear", "Reward", "End" })
            Status[key] = false;
        var lending = Session["ClanRaid"]["Supporter"];
        if (!lending.IsExist() || lending.IsValue)
        {
            Status["CanRaid"] = false;
            return;
        }
        string heroID = lending["HeroID"].ToString();
        Status["Icon"] = CostumeManager.GetPrivateHeroIcon(heroID).Clone();
        var view = Session["HeroesView"][heroID];
        Status["Name"] = !lending["Awaken"] && view["Awaken"] ? KVSystem.GetEntity("Heroes", heroID)["Name"] : view["Name"];
        Status["StartTime"] = lending["StartTime"];
        var now = KVSystem.Now;
        var start = KVDateTimeUtil.ToDateTime(lending["StartTime"]);
        var end = KVDateTimeUtil.ToDateTime(lending["EndTime"]);
        double elapsed = Math.Max(0, ((now < end ? now : end) - start).TotalSeconds);
        Status["ElapsedTime"] = elapsed;
        if (period > 0 && elapsed >= period)
        {
            double periods = Math.Floor(elapsed / period);
            Status["Clear"] = true;
            Status["Reward"]["ClanPoint"] = periods * point;
            Status["Reward"]["ClanCoin"] = periods * coin;
        }
        Status["Sended"] = true;
        Status["CanRaid"] = true;
        if (now >= end)
        {
            Status["End"] = true;
            Status["Clear"] = true;
            Status["CanRaid"] = false;
            Status["Reward"]["ClanPoint"] = Status["Reward"]["ClanPoint"].GetDouble() + point;
            Status["Reward"]["ClanCoin"] = Status["Reward"]["ClanCoin"].GetDouble() + coin;
        }
    }

    /// <summary>Collects the lending's reward from the server.</summary>
    [KVCommand]
    public void ClanRaidSupporterGetReward(KVEntity context)
    {
        var body = KVEntity.Empty;
        body["Target"] = context["Target"];
        RaidRunCommands.AddClanTokens(body);
        KVGameServer.Request("GetClanRaidSupporterReward", body, OnReceiveClanRaidSupporterReward, ConnectionCommands.OnReceiveError);
    }

    /// <summary>The reward's reply: the new raid block and status, the rewards granted and shown, the hero views.</summary>
    public void OnReceiveClanRaidSupporterReward(KVEntity reply)
    {
        if (reply is null || !reply.IsExist())
            return;
        Session["ClanRaid"] = reply["ClanRaid"].Clone();
        UpdateClanRaidSupporterInfo(KVEntity.Empty);
        RewardGrantHook.GetRewards(reply["Rewards"], "ClanSupporterRewardOn");
        HeroManager.UpdateHeroes(true);
    }

    /// <summary>The reward result popup.</summary>
    [KVCommand]
    public void ClanSupporterRewardOn(KVEntity context)
    {
        var result = Session["Result"];
        result["Clan"] = true;
        result["Title"] = "STR_ClanSupporter_RewardTitle";
        result["Reward"] = context["Reward"].Clone();
        result["Rewards"] = context["Rewards"].Clone();
        result["RewardCount"] = result["Rewards"].Count();
    }

    /// <summary>Closes the reward result popup.</summary>
    [KVCommand]
    public void ClanSupporterRewardOff(KVEntity context) => Session["Result"] = false;

    /// <summary>Asks whether to cancel the lending.</summary>
    [KVCommand]
    public void ClanSupporterCancelOn(KVEntity context) => Session["ClanView"]["SupporterCancel"] = true;

    /// <summary>Does not cancel.</summary>
    [KVCommand]
    public void ClanSupporterCancelOff(KVEntity context) => Session["ClanView"]["SupporterCancel"] = false;

    /// <summary>Cancels the lending on the server.</summary>
    [KVCommand]
    public void SendCancelClanRaidSupporter(KVEntity context)
    {
        var body = KVEntity.Empty;
        body["Modes"] = Player["Modes"].Clone();
        RaidRunCommands.AddClanTokens(body);
        KVGameServer.Request("CancelClanRaidSupporter", body, OnReceiveCancelClanRaidSupporter, ConnectionCommands.OnReceiveError);
    }

    /// <summary>The cancel's reply: after a kick nothing; else the status goes, the new raid block, a raid sync and the hero views.</summary>
    public void OnReceiveCancelClanRaidSupporter(KVEntity reply)
    {
        if (reply is null || Clan.Info.ClanCommands.Of(_runtime!).CheckKicked(reply["State"].ToString()))
            return;
        Session[RaidKeys.ClanRaidView]["Supporter"] = false;
        Session["ClanRaid"] = reply["ClanRaid"].Clone();
        Session["ClanView"]["SupporterCancel"] = false;
        RaidCommands.Of(_runtime!).RequestClanRaidPlay(KVEntity.Empty);
        HeroManager.UpdateHeroes(true);
    }
}
