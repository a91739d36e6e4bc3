using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Field;
using Glenspire.Play.Modes;
using Glenspire.Play.Stages;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Raid;

/// <summary>
/// The way from the raid tab's raid button to a run: the checks (a newcomer to the clan, no hero lent), the raid
/// information and the switch to the raid mode, the ready window ("ClanRaidView"."RaidReady"), the pick of the raid
/// and its sync, then the deployment: the supporter tab (holdings 1–9, lent heroes through the supporter placement)
/// and the own-hero tab (holdings 10–12, the raid line-up), each guarded by a confirmation, and the start, which needs
/// a raid key and sends "ClanRaidEnter" (its reply starts the run).
/// </summary>
public sealed class RaidReadyCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>Most supporters one try takes.</summary>
    public const int MaxSupporters = 9;

    private GameRuntime? _runtime;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static RaidReadyCommands Of(GameRuntime runtime) => runtime.State<RaidReadyCommands>();

    private static KVEntity Session => KVGame.session;

    private static KVEntity View => KVGame.session[RaidKeys.ClanRaidView];

    private static KVEntity Deploy => View["Deploy"];

    private static KVEntity Player => KVGame.session["Player"];

    /// <inheritdoc/>
    public void OnAttach(GameRuntime runtime) => _runtime = runtime;

    /// <summary>
    /// The raid tab's raid button: outside the season's play part nothing; a newcomer to the clan gets the newcomer
    /// lock; a player with no hero out on loan to the raid is told to lend one; otherwise "Clan/GetRaidInfo2" is sent and
    /// its reply switches to the raid mode.
    /// </summary>
    [KVCommand]
    public void ToRaidReadyOn(KVEntity context)
    {
        if (!Session["Clan"] || !ClanRaidUtil.CanStartClanRaid())
            return;
        if (IsNewcomer())
        {
            ClanRaidNewbieLockOn("STR_Error_CantPlayRaidByJoinTime");
            return;
        }
        if (!View["Supporter"]["CanRaid"])
        {
            Session["ClanView"]["Error"] = "STR_ClanRaid_NeedSupporterSend";
            return;
        }
        RaidCommands.Of(_runtime!).RequestClanRaidInfo(MakeRaidReadyInfo);
    }

    /// <summary>Whether the player joined the clan less than global "ClanRaidNewbieLockTime" days ago.</summary>
    public static bool IsNewcomer() =>
        Session["Clan"]["Info"]["JoinTime"].GetDouble() > KVDateTimeUtil.ToKVDate(KVSystem.Now) - KVSystem.GetGV("ClanRaidNewbieLockTime").GetDouble();

    /// <summary>The newcomer lock popup: the reason and the moment the lock ends (join time plus the lock's days).</summary>
    public static void ClanRaidNewbieLockOn(string error)
    {
        var popup = View["NewbieLock"];
        popup["Error"] = error;
        popup["LeftTime"] = Session["Clan"]["Info"]["JoinTime"].GetDouble() + KVSystem.GetGV("ClanRaidNewbieLockTime").GetDouble();
    }

    /// <summary>Closes the newcomer lock popup.</summary>
    [KVCommand]
    public void ClanRaidNewbieLockOff(KVEntity context) => View["NewbieLock"] = false;

    /// <summary>The raid information for the raid button: the raid view is rebuilt, then the game switches to the raid mode (its start opens the ready window).</summary>
    public void MakeRaidReadyInfo(KVEntity reply)
    {
        RaidCommands.Of(_runtime!).UpdateClanRaidInfoFull(reply);
        if (!Session["Clan"])
            return;
        PlayMode.ChangeMode(ClanRaid.ModeName, KVEntity.Empty);
    }

    /// <summary>The ready window: an earlier run is torn down, the clan window closes and one try's cost shows.</summary>
    [KVCommand]
    public void RaidReadyOn(KVEntity context)
    {
        View["Mode"] = "Select";
        ClanRaid.ClearStage(KVEntity.Empty);
        Clan.Info.ClanCommands.Of(_runtime!).ClanOff(KVEntity.Empty);
        View["RaidReady"]["Cost"] = 1;
    }

    /// <summary>Closes the ready window.</summary>
    [KVCommand]
    public void RaidReadyOff(KVEntity context) => View["RaidReady"] = false;

    /// <summary>
    /// The raid picked on the ready window: the window closes; a raid whose "RequireStage" (0 when absent) lies above
    /// the player's "ClanRaid"."RaidClearStage" stays locked; otherwise "Clan/SyncRaidInfo" is asked and its reply
    /// opens the deployment.
    /// </summary>
    [KVCommand]
    public void SelectClanRaid(KVEntity context)
    {
        RaidReadyOff(KVEntity.Empty);
        if (Player["ClanRaid"]["RaidClearStage"].GetDouble() < context["RequireStage"].GetDouble())
            return;
        var body = KVEntity.Empty;
        RaidRunCommands.AddClanTokens(body);
        KVGameServer.RequestClan("SyncRaidInfo", body, ClanRaidDeploy, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// The raid sync for the deployment: the raid view (and the lent heroes) from the reply, the supporter tab, the
    /// tab bar, the raid's level, the raid stage and the supporter counts.
    /// </summary>
    public void ClanRaidDeploy(KVEntity reply)
    {
        RaidCommands.Of(_runtime!).SyncClanRaidInfo(reply);
        if (!Session["Clan"])
            return;
        ClanRaidDeploySuppoters(KVEntity.Empty);
        TabCommands.Of(_runtime!).TabShow(KVEntity.Empty);
        View["DungeonID"] = reply["Level"];
        Session[StageKeys.Stage] = ClanRaidUtil.MakeClanRaidInfo(View["BossInfo"]);
        Deploy["MaxCount"] = MaxSupporters;
        Deploy["Count"] = Deploy["Holdings"]["Count"];
    }

    /// <summary>
    /// The supporter tab: holdings 1–9 show, the own heroes leave the map, no holding is chosen and the placement of
    /// lent heroes (the current one, else the one the server stored) stands on the map.
    /// </summary>
    [KVCommand]
    public void ClanRaidDeploySuppoters(KVEntity context)
    {
        View["Mode"] = "Deploy";
        TabCommands.Of(_runtime!).TabShow(context ?? KVEntity.Empty);
        View["DeployMode"] = "Supporters";
        DeployModeCommands.Of(_runtime!).DeployModeOff();
        HeroPlacement.SetHoldingRange(1, MaxSupporters);
        ClanRaid.UndeployMyHeroes();
        Deploy["Selected"] = false;
        Deploy["Supporters"]["HoldingHeroes"] = false;
        // The supporter holdings as a list the tab shows: each id with the number of heroes lent for it.
        Deploy["HoldingList"] = false;
        for (int i = 1; i <= MaxSupporters; i++)
        {
            string id = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var entry = Deploy["HoldingList"][id];
            entry["HoldingID"] = id;
            entry["Count"] = View["Supporters"][id].IsExist() ? View["Supporters"][id].Count(e => !e.IsValue) : 0;
        }
        ClanRaid.DeploySupporters();
    }

    /// <summary>
    /// The own-hero tab: with no supporter placed it first asks (once per switch); then holdings 10–12 show in deploy
    /// mode, an own hero of the same kind as a placed supporter leaves the raid line-up for good, and the line-up goes
    /// onto the map.
    /// </summary>
    [KVCommand]
    public void ClanRaidDeployNormal(KVEntity context)
    {
        if (Deploy["Count"].GetInt() == 0 && !Deploy["DeploySupporterConfirm"])
        {
            ClanRaidDeploySupporterConfirmOn(KVEntity.Empty);
            return;
        }
        Deploy["DeploySupporterConfirm"] = false;
        TabCommands.Of(_runtime!).TabShow(context ?? KVEntity.Empty);
        View["DeployMode"] = "Normal";
        DeployModeCommands.Of(_runtime!).DeployModeOn(false);
        HeroPlacement.SetHoldingRange(10, 12);
        Deploy["Selected"] = false;
        Deploy["Supporters"]["HoldingHeroes"] = false;
        // The own holdings as a list the tab shows: a hero chosen by its place button goes into the one pressed.
        Deploy["OwnHoldingList"] = false;
        for (int i = 10; i <= 12; i++)
        {
            string id = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Deploy["OwnHoldingList"][id]["HoldingID"] = id;
        }
        var own = Player["Modes"][ClanRaid.ModeName]["Default"]["Holdings"];
        foreach (var placed in Deploy["Holdings"].ToList())
        {
            if (placed.ID is not { } holding || holding == ClanRaidHeroPlacement.Count)
                continue;
            string kind = View["Supporters"][holding][placed.ToString()]["Hero"]["HeroID"].ToString();
            foreach (var entry in own.ToList())
            {
                if (kind.Length > 0 && entry.ToString() == kind && entry.ID is { } ownHolding)
                    own[ownHolding] = false;
            }
        }
        ClanRaid.DeployMyHeroes();
    }

    /// <summary>
    /// Places the own hero chosen on the own-hero tab (session "EntryUp") into the own holding of the context
    /// ("HoldingID", 10–12) through the own-hero placement; nothing outside that tab, without a chosen hero or for
    /// another holding.
    /// </summary>
    [KVCommand]
    public void PlaceOwnRaidHero(KVEntity context)
    {
        string id = context["HoldingID"].ToString();
        if (id.Length == 0 || id.Contains('.') || View["Mode"].ToString() != "Deploy" || View["DeployMode"].ToString() != "Normal"
            || !Session["EntryUp"] || !Deploy["OwnHoldingList"][id].IsExist())
            return;
        var holding = Session["Map"]["Holdings"][id];
        if (!holding.IsExist())
            return;
        Progression.Heroes.HeroSelectCommands.Of(_runtime!).EntryDownHero(holding);
    }

    /// <summary>Asks whether to leave the supporter tab with no supporter.</summary>
    [KVCommand]
    public void ClanRaidDeploySupporterConfirmOn(KVEntity context) => View["DeploySupporterConfirm"] = true;

    /// <summary>Leaves the supporter tab with no supporter.</summary>
    [KVCommand]
    public void ClanRaidDeploySupporterConfirmOK(KVEntity context)
    {
        View["DeploySupporterConfirm"] = false;
        Deploy["DeploySupporterConfirm"] = true;
        ClanRaidDeployNormal(KVEntity.Empty);
    }

    /// <summary>Stays on the supporter tab.</summary>
    [KVCommand]
    public void ClanRaidDeploySupporterConfirmCancel(KVEntity context) => View["DeploySupporterConfirm"] = false;

    /// <summary>Asks whether to start with no own hero.</summary>
    [KVCommand]
    public void ClanRaidDeployMyHeroConfirmOn(KVEntity context) => View["DeployMyHeroConfirm"] = true;

    /// <summary>Starts with no own hero.</summary>
    [KVCommand]
    public void ClanRaidDeployMyHeroConfirmOK(KVEntity context)
    {
        View["DeployMyHeroConfirm"] = false;
        Deploy["DeployMyHeroConfirm"] = true;
        StartClanRaid(KVEntity.Empty);
    }

    /// <summary>Does not start.</summary>
    [KVCommand]
    public void ClanRaidDeployMyHeroConfirmCancel(KVEntity context) => View["DeployMyHeroConfirm"] = false;

    /// <summary>Chooses a holding on the supporter tab: the heroes lent for it are listed.</summary>
    [KVCommand]
    public void SelectRaidHolding(KVEntity context)
    {
        string id = context["HoldingID"].IsExist() ? context["HoldingID"].ToString() : context.ID ?? "";
        if (id.Length == 0 || id.Contains('.'))
            return;
        Deploy["Selected"] = id;
        Deploy["Supporters"]["HoldingHeroes"] = View["Supporters"][id].IsExist() ? View["Supporters"][id] : KVEntity.Empty;
    }

    /// <summary>
    /// Places a lent hero of the chosen holding: nothing when nine stand already; a hero kind that stands among the
    /// supporters already (this one included) is refused with "STR_ClanRaid_AlreadyDeployedSupporter".
    /// </summary>
    [KVCommand]
    public void DeployRaidHero(KVEntity context)
    {
        if (Deploy["Count"].GetInt() >= Deploy["MaxCount"].GetInt() && Deploy["MaxCount"].IsExist())
            return;
        string token = context["ClanToken"].ToString();
        string selected = Deploy["Selected"].ToString();
        var hero = ClanRaidHeroPlacement.GetHero(selected, token);
        if (!hero.IsExist())
            return;
        foreach (var placed in Deploy["Holdings"])
        {
            if (placed.ID is not { } holding || holding == ClanRaidHeroPlacement.Count)
                continue;
            if (ClanRaidHeroPlacement.GetHero(holding, placed.ToString())["HeroID"].ToString() == hero["HeroID"].ToString())
            {
                Session["ClanView"]["Error"] = "STR_ClanRaid_AlreadyDeployedSupporter";
                return;
            }
        }
        ClanRaidHeroPlacement.EntryDown(Session["Map"]["Holdings"][selected], hero, token);
        Deploy["Count"] = Deploy["Holdings"]["Count"];
    }

    /// <summary>Takes a lent hero of the chosen holding off.</summary>
    [KVCommand]
    public void UnDeployRaidHero(KVEntity context)
    {
        string token = context["ClanToken"].ToString();
        var hero = ClanRaidHeroPlacement.GetHero(Deploy["Selected"].ToString(), token);
        if (hero.IsExist())
            ClanRaidHeroPlacement.EntryDown(null, hero, token);
        Deploy["Count"] = Deploy["Holdings"]["Count"];
    }

    /// <summary>The supporter detail popup: a copy of the lent hero's entry, its hero completed for the detail and named.</summary>
    [KVCommand]
    public void ClanRaidSupporterInfoOn(KVEntity context)
    {
        View["SupporterInfo"] = context.Clone();
        var hero = View["SupporterInfo"]["Hero"];
        RaidSupporterInfo.ClanRaidSupporterInfoSetting(hero);
        // Another member's record names its hero by id alone: the popup shows the hero's own name.
        if (hero.IsExist() && !hero["Name"])
            hero["Name"] = KVSystem.GetEntity("Heroes", hero["HeroID"].ToString())["Name"].Clone();
    }

    /// <summary>Closes the supporter detail popup.</summary>
    [KVCommand]
    public void ClanRaidSupporterInfoOff(KVEntity context) => View["SupporterInfo"] = false;

    /// <summary>
    /// The start: with no own hero on the map it first asks (the answer counts for one start); without a raid key
    /// the key prompt opens; otherwise "ClanRaidEnter" asks the server for a run of the raid's level with the
    /// player's line-ups and the placement of lent heroes.
    /// </summary>
    [KVCommand]
    public void StartClanRaid(KVEntity context)
    {
        if (View["Mode"].ToString() == "Play")
            return;
        if (Session["HoldingCount"].GetInt() == 0 && !Deploy["DeployMyHeroConfirm"])
        {
            ClanRaidDeployMyHeroConfirmOn(KVEntity.Empty);
            return;
        }
        Deploy["DeployMyHeroConfirm"] = false;
        if (Player["ClanRaidKey"].GetDouble() <= 0)
        {
            RequireClanRaidKey(KVEntity.Empty);
            return;
        }
        var body = KVEntity.Empty;
        body["ClanRaidStage"] = View["RaidInfo"]["Level"];
        body["Modes"] = Player["Modes"].Clone();
        body["Holdings"] = Deploy["Holdings"].IsExist() ? Deploy["Holdings"].Clone() : KVEntity.Empty;
        RaidRunCommands.AddClanTokens(body);
        KVGameServer.Request("ClanRaidEnter", body, RaidEntryCommands.Of(_runtime!).OnReceiveClanRaidEnter, ConnectionCommands.OnReceiveError);
    }

    /// <summary>The key prompt with the gem price of the next bought key.</summary>
    [KVCommand]
    public void RequireClanRaidKey(KVEntity context)
    {
        var prompt = Session["ClanRaid"]["RequireClanRaidKey"];
        prompt["On"] = true;
        prompt["Price"] = ClanRaidUtil.ClanRaidKeyBuyCost(Player);
    }

    /// <summary>Closes the key prompt.</summary>
    [KVCommand]
    public void RequireClanRaidKeyCancel(KVEntity context) => Session["ClanRaid"]["RequireClanRaidKey"]["On"] = false;

    /// <summary>
    /// Buying a key: the prompt closes and a buy popup opens with the key's name, icon and price, the clan window's
    /// while that is open, else the general one; both run "BuyClanRaidKeyCommand" after their gem check.
    /// </summary>
    [KVCommand]
    public void BuyClanRaidKeyOn(KVEntity context)
    {
        RequireClanRaidKeyCancel(KVEntity.Empty);
        var purchase = KVEntity.Empty;
        purchase["Name"] = "STR_ClanRaidKey";
        purchase["Icon"] = KVSystem.GetEntity("UnitBinds", "Coin_ClanRaidKey")["FullIcon"];
        purchase["Price"] = ClanRaidUtil.ClanRaidKeyBuyCost(Player);
        if (Session["ClanView"]["On"])
            Clan.Store.ClanStoreCommands.Of(_runtime!).ClanStoreBuyOn("BuyClanRaidKeyCommand", "Item", purchase);
        else
            Store.StoreBuyCommands.StoreBuyOn("BuyClanRaidKeyCommand", "ClanRaidKey", purchase);
    }

    /// <summary>The key purchase confirmed: "ClanRaidCharge".</summary>
    [KVCommand]
    public void BuyClanRaidKeyCommand(KVEntity context) => RequestClanRaidCharge(KVEntity.Empty);

    /// <summary>Sends "ClanRaidCharge" (blocking) with <paramref name="context"/> as its body.</summary>
    public void RequestClanRaidCharge(KVEntity context) =>
        KVGameServer.Request("ClanRaidCharge", context, OnSuccessChargeClanRaid, ConnectionCommands.OnReceiveError);

    /// <summary>The key bought: the gems spent count as a gem use, then gems, keys and the key clock from the reply.</summary>
    public void OnSuccessChargeClanRaid(KVEntity reply)
    {
        if (reply is null || !reply.IsExist())
            return;
        GemCommands.MakeUseGemEvent("ClanRaidCharge", reply);
        Player["Gem"] = reply["Gem"];
        Player["ClanRaidKey"] = reply["ClanRaidKey"];
        foreach (var key in new[] { "LastChargeTime", "LastBuyKeyDate", "BuyKeyCount" })
            Player["ClanRaid"][key] = reply["ClanRaid"][key];
        KVShared.Log.Info("Raid key bought: {0} keys, {1} gems", reply["ClanRaidKey"].ToString(), reply["Gem"].ToString());
    }
}
