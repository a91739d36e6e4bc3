using System.Globalization;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Progression.Heroes;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store.Rewards;

namespace Glenspire.Progression.Awakening;

/// <summary>
/// Awakening a hero and the awaken tab of the hero shown in session "HeroInfo": the awaken window (session "Awaken",
/// a live alias of that hero's view, with the current and the awakened look side by side and both prices), its gem
/// and stone payments, the server's "HeroAwaken" reply with the reward popup (session "AwakenReward") that hands over
/// to the chances list, and the tab's slot and page views, which every awaken reply refreshes. Prices are tested on
/// the client only for gems; the server decides.
/// </summary>
public sealed class AwakenCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static AwakenCommands Of(GameRuntime runtime) => runtime.State<AwakenCommands>();

    /// <summary>The session key of the awaken window.</summary>
    public const string Awaken = "Awaken";

    /// <summary>The session key of the awakening reward popup.</summary>
    public const string AwakenReward = "AwakenReward";

    /// <summary>The name of the hero info window's awaken tab (session "Tabs"."HeroInfo").</summary>
    public const string AwakenTab = "Awaken";

    internal static KVEntity HeroInfo => KVGame.session["HeroInfo"];

    /// <summary>The player's stone count that pays for (or is paid back to) a hero of that attack type.</summary>
    internal static KVEntity Stones(KVEntity hero) => PZGame.player[hero[HeroStatKeys.BaseATKType].ToString() + "AwakenStone"];

    internal static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The view of a hero id, or an empty entity for an empty id or a hero without a view (a button bound to nothing).</summary>
    internal static KVEntity ViewOf(string heroID) => heroID.Length > 0 ? HeroManager.GetHero(heroID) : KVEntity.Empty;

    /// <summary>
    /// The hero list row's awaken button (the row is the hero's view): shows the hero in the hero window ("ViewHero")
    /// and selects its awaken tab, or, before the account reaches global "AwakenDungeonEnterLimit", says why the tab is
    /// closed.
    /// </summary>
    [KVCommand]
    public void HeroAwakenTabOn(KVEntity context)
    {
        KVGame.Command("ViewHero", context);
        if (!HeroInfo)
            return;
        if (PZGame.player["MaxClearStage"].GetDouble() >= KVSystem.GetGV("AwakenDungeonEnterLimit").GetDouble())
            TabHeroInfo_Awaken(KVEntity.Empty);
        else
            TabHeroInfo_CantAwaken(KVEntity.Empty);
    }

    /// <summary>Closes the awaken tab (and with it the hero window this tab opened).</summary>
    [KVCommand]
    public void HeroAwakenTabOff(KVEntity context)
    {
        if (KVGame.session["Tabs"]["HeroInfo"].ToString() == AwakenTab)
            KVGame.session["Tabs"]["HeroInfo"] = false;
        KVGame.Command("EndViewHero", KVEntity.Empty);
    }

    /// <summary>
    /// Opens the awaken window on the shown hero: session "Awaken" becomes a live alias of "HeroInfo" and takes the
    /// "Current" and "Next" looks, attack and speed, "Next"."Slot", "GemCost", "StoneCost" and "CanBuyStone". Nothing
    /// while the window is open on an already awakened hero.
    /// </summary>
    [KVCommand]
    public void OnAwaken(KVEntity context)
    {
        if (KVGame.session[Awaken][HeroStatKeys.Awaken])
            return;
        var hero = HeroInfo;
        if (!hero)
            return;
        KVGame.session[Awaken] = hero.Link() ?? KVEntity.Empty;
        var window = KVGame.session[Awaken];
        var heroID = hero[UnitKeys.HeroID].ToString();
        var current = window["Current"];
        current["UnitBind"] = hero["UnitBind"];
        current["BasePromote"] = hero["BasePromote"];
        current["Promote"] = hero["Promote"];
        current["Name"] = hero["Name"];
        current["ATK"] = hero["StatATK"];
        current["ATKSpeed"] = hero["ATKSpeedBase"];
        var next = window["Next"];
        next["UnitBind"] = hero["AwakenUnitBind"];
        next["BasePromote"] = hero["BasePromote"];
        next["Promote"] = hero["Promote"];
        next["Name"] = hero["AwakenName"];
        next["ATK"] = hero["StatATK"].GetDouble() * KVSystem.GetGV("AwakenATKMul").GetDouble() + KVSystem.GetGV("AwakenATKBase").GetDouble();
        next["ATKSpeed"] = hero["ATKSpeedBase"].GetDouble() * KVSystem.GetGV("AwakenATKSpeedMul").GetDouble();
        next["Slot"] = HeroUtil.GetAwakenAbilMax(PZGame.player, heroID);
        window["GemCost"] = HeroUtil.GetAwakenGemCost(PZGame.player, heroID);
        window["StoneCost"] = HeroUtil.GetAwakenCost(PZGame.player, heroID);
        window["CanBuyStone"] = window["StoneCost"].GetDouble() <= Stones(hero).GetDouble();
    }

    /// <summary>Closes the awaken window (the keys written through it stay in the hero's view).</summary>
    [KVCommand]
    public void AwakenOff(KVEntity context) => KVGame.session[Awaken] = false;

    /// <summary>The gem payment: the request, unless the player holds fewer gems than "GemCost" (then the gem popup).</summary>
    [KVCommand]
    public void AwakenHeroByGem(KVEntity context)
    {
        if (PZGame.player["Gem"].GetDouble() < context["GemCost"].GetDouble())
        {
            GemCommands.RequireGem();
            return;
        }
        SendAwaken(context, byGem: true);
    }

    /// <summary>The stone payment: the request as it is; the server tests the stones.</summary>
    [KVCommand]
    public void AwakenHeroByAwakenStone(KVEntity context) => SendAwaken(context, byGem: false);

    private void SendAwaken(KVEntity context, bool byGem)
    {
        var hero = ViewOf(context[UnitKeys.HeroID].ToString());
        if (!hero)
            return;
        var request = KVEntity.Empty;
        request[UnitKeys.HeroID] = hero[UnitKeys.HeroID];
        if (byGem)
            request["Type"] = "Gem";
        request["Modes"] = PZGame.player["Modes"];
        KVGameServer.Request("HeroAwaken", request, OnReceiveHeroAwaken, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// The server's awakening: the gem spend (gem payments only, before "Gem" changes), the server's gems and stones,
    /// the window closed, the reward popup opened, the hero awakened (its awaken costume worn, its unit re-placed) and
    /// the tab refreshed.
    /// </summary>
    public void OnReceiveHeroAwaken(KVEntity reply)
    {
        if (reply["Type"].ToString() == "Gem")
            GemCommands.MakeUseGemEvent("HeroAwaken", reply);
        CopyWallet(reply, "Gem");
        KVGame.session[Awaken] = false;
        var heroID = reply[UnitKeys.HeroID].ToString();
        KVGame.session[AwakenReward] = RewardManager.MakeAwakenHeroRewardInfo(heroID);
        KVGame.session[AwakenReward][UnitKeys.HeroID] = heroID;
        HeroManager.Awaken(heroID, reply[HeroStatKeys.Awaken].GetInt());
        UpdateAwakenSlot(KVEntity.Empty);
        KVShared.Log.Info("Hero awakened: {0} awaken {1}, look {2}, gems {3}, stones {4}",
            heroID, reply[HeroStatKeys.Awaken].GetInt(), HeroManager.GetHero(heroID)["UnitBind"].ToString(),
            PZGame.player["Gem"].GetDouble(), Stones(HeroManager.GetHero(heroID)).GetDouble());
    }

    /// <summary>Copies the reply's stone counts (and the other named keys) into the player.</summary>
    internal static void CopyWallet(KVEntity reply, params string[] more)
    {
        foreach (var key in more)
            PZGame.player[key] = reply[key];
        foreach (var key in new[] { "MeleeAwakenStone", "RangedAwakenStone", "MagicAwakenStone" })
            PZGame.player[key] = reply[key];
    }

    /// <summary>Closes the reward popup and opens the chances list of the awakened hero.</summary>
    [KVCommand]
    public void AwakenRewardOff(KVEntity context)
    {
        var next = KVEntity.Empty;
        next[UnitKeys.HeroID] = KVGame.session[AwakenReward][UnitKeys.HeroID];
        KVGame.session[Awaken] = false;
        KVGame.session[AwakenReward] = false;
        KVGame.Command("AwakenAbilityListOn", next);
    }

    /// <summary>Selects the hero window's awaken tab and refreshes its slot and page views.</summary>
    [KVCommand]
    public void TabHeroInfo_Awaken(KVEntity context)
    {
        KVGame.session["Tabs"]["HeroInfo"] = AwakenTab;
        UpdateAwakenSlot(KVEntity.Empty);
        UpdateAwakenPage(KVEntity.Empty);
    }

    /// <summary>The error popup that says which stage opens awakening.</summary>
    [KVCommand]
    public void TabHeroInfo_CantAwaken(KVEntity context)
    {
        var error = KVGame.session["ErrorView"]["Error"];
        error["Title"] = "STR_Awaken";
        error["Message"] = "STR_RequireStage";
        error["Stage"] = KVSystem.GetGV("AwakenDungeonEnterLimit");
    }

    /// <summary>
    /// The tab's slot view on the shown hero: slots owned and used, the prices of the next ability and of one more
    /// slot with what the player can pay, whether it may awaken and has every slot, the empty slots after the next
    /// one ("EmptyAwakenSlot".&lt;n&gt; with its price), each owned ability's level-up price, and the select tokens held.
    /// </summary>
    [KVCommand]
    public void UpdateAwakenSlot(KVEntity context) => RefreshSlots();

    /// <summary>The work of <see cref="UpdateAwakenSlot"/>, for the other awaken replies.</summary>
    public static void RefreshSlots()
    {
        var hero = HeroInfo;
        if (!hero)
            return;
        var heroID = hero[UnitKeys.HeroID].ToString();
        var stones = Stones(hero).GetDouble();
        int max = HeroUtil.GetAwakenAbilMax(PZGame.player, heroID);
        int used = hero[HeroStatKeys.AwakenAbilities].Count();
        hero["AwakenSlotMax"] = max;
        hero["AwakenSlot"] = used;
        hero["AwakenAddCost"] = HeroUtil.GetAwakenAbilCost(PZGame.player, heroID);
        hero["AwakenSlotAddCost"] = HeroUtil.GetAwakenAbilSlotAddCost(heroID);
        hero["CanBuyAwakenSlot"] = hero["AwakenAddCost"].GetDouble() <= stones;
        hero["Awakenable"] = hero["Promote"].GetDouble() >= HeroUtil.GetAwakenable(PZGame.player, heroID);
        hero["AwakenMax"] = max >= KVSystem.GetGV("AwakenSlotMax").GetDouble();
        hero["AwakenSlotAddValue"] = PZGame.player["Heroes"][heroID]["AwakenSlotAddValue"];
        hero["EmptyAwakenSlot"] = false;
        var grade = hero["BasePromote"].ToString();
        for (int i = 0; i < max - used - 1; i++)
        {
            var key = Number(used + 2 + i);
            hero["EmptyAwakenSlot"][key]["Cost"] = KVSystem.GetEntity("AwakenAbilAddCost", grade)[key]["Cost"];
            hero["EmptyAwakenSlot"][key][HeroStatKeys.BaseATKType] = hero[HeroStatKeys.BaseATKType];
        }
        foreach (var ability in hero[HeroStatKeys.AwakenAbilities])
        {
            if (ability.IsValue)
                continue;
            ability["Cost"] = HeroUtil.GetAwakenAbilLevelUpCost(PZGame.player, heroID, ability.ID!);
            ability["CanBuyable"] = ability["Cost"].GetDouble() <= stones;
            ability["Max"] = ability[HeroStatKeys.Level].GetDouble() >= ability["MaxLevel"].GetDouble();
            ability[HeroStatKeys.BaseATKType] = hero[HeroStatKeys.BaseATKType];
        }
        var tokens = PZGame.player["AwakenAbilsSelectToken"];
        if (tokens && tokens.GetDouble() > 0)
            hero["AwakenAbilsSelectToken"] = tokens;
        else
            hero["AwakenAbilsSelectToken"] = false;
    }

    /// <summary>The tab's page view: the pages owned and the page in use (1 when the record has none), one "AwakenPage" entry per page.</summary>
    [KVCommand]
    public void UpdateAwakenPage(KVEntity context) => RefreshPages();

    /// <summary>The work of <see cref="UpdateAwakenPage"/>, for the page replies.</summary>
    public static void RefreshPages()
    {
        var hero = HeroInfo;
        if (!hero)
            return;
        var record = PZGame.player["Heroes"][hero[UnitKeys.HeroID].ToString()];
        hero["AwakenPageCount"] = record["AwakenPageCount"] ? record["AwakenPageCount"] : 1;
        hero["CurrentAwakenPage"] = record["CurrentAwakenPage"] ? record["CurrentAwakenPage"] : 1;
        int count = hero["AwakenPageCount"].GetInt();
        int currentPage = hero["CurrentAwakenPage"].GetInt();
        for (int n = 1; n <= count; n++)
        {
            var page = hero["AwakenPage"][Number(n)];
            page["On"] = n == currentPage;
            page["Index"] = n;
        }
    }
}
