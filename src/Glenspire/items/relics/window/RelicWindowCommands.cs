using Glenspire.Battle.Stats;
using Glenspire.Controls;
using Glenspire.Dungeons.Rules;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Live;
using Glenspire.Progression.Costumes;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store;

namespace Glenspire.Items.Relics.Window;

/// <summary>
/// The relic window (session "RelicsInfo") with its tabs "Ruins" (the daily relic stone and the relic expedition) and
/// "Identify" (the relic store): buying an identification for relic stones, rerolling its candidates for gems (the
/// price from <see cref="RefreshCost"/>, checked before the confirmation) and picking one, which the server grants.
/// "RelicsInfo"."Identify" is a copy of the account's "RelicStore", taken when the window opens and after a pick.
/// </summary>
public sealed class RelicWindowCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static RelicWindowCommands Of(GameRuntime runtime) => runtime.State<RelicWindowCommands>();

    /// <summary>Session key of the window.</summary>
    public const string Info = "RelicsInfo";

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    private static KVEntity Window => Session[Info];

    /// <summary>
    /// Opens the window (below the global "RelicLimitMaxClearStage" clear stage only the teaser "Relic" shows): on
    /// "Ruins" while the relic red dot is lit, else on "Identify"; the candidate cards, the identification offer, the
    /// relic expedition's row and the daily stone's figure.
    /// </summary>
    [KVCommand]
    public void RelicsInfoOn(KVEntity context)
    {
        if (Player["MaxClearStage"].GetDouble() < KVSystem.GetGV("RelicLimitMaxClearStage").GetDouble())
        {
            TutorialManager.StartTeaser("Relic");
            return;
        }
        Window["On"] = true;
        Window["Identify"] = Player["RelicStore"].Clone();
        Window["Tab"] = Session["RedDots"]["Relic"]["On"] ? "Ruins" : "Identify";
        if (Window["Identify"]["RelicGacha"])
            UpdateRelicGacha();
        SetOffer();
        Window["RelicFellowship"] = First("RelicFellowship").Clone();
        Window["DailyRelic"]["UnitBind"] = "NPC_Miner_Raccoon";
        // The relic dungeon's entry shows once its first season has begun.
        Window["RelicDungeon"]["On"] = RelicDungeonUtil.GetRelicDungeonRankingID() > 0;
        KVGame.Command("UpdateRelicFellowshipInfo", KVEntity.Empty);
        KVShared.Log.Info("Relic window opened on {0}", Window["Tab"].ToString());
    }

    private static KVEntity First(string space) => KVSystem.GetEntities(space).FirstOrDefault(e => !e.IsValue) ?? KVEntity.Empty;

    private static void SetOffer()
    {
        var offer = First("RelicStore");
        Window["Identify"]["RelicStore"] = offer.Clone();
        Window["Identify"]["RelicStore"]["ItemID"] = offer.ID ?? "";
        Window["Identify"]["RelicStore"]["UnitBind"] = "Coin_RelicBoxIdle";
    }

    /// <summary>Closes the window.</summary>
    [KVCommand]
    public void RelicsInfoOff(KVEntity context) => Session[Info] = false;

    /// <summary>Shows the "Ruins" tab.</summary>
    [KVCommand]
    public void RelicsInfoTabRuins(KVEntity context) => Window["Tab"] = "Ruins";

    /// <summary>Shows the "Identify" tab.</summary>
    [KVCommand]
    public void RelicsInfoTabIdentify(KVEntity context) => Window["Tab"] = "Identify";

    /// <summary>Shows the owned relics, from which a relic's upgrade popup opens.</summary>
    [KVCommand]
    public void RelicsInfoTabOwned(KVEntity context) => Window["Tab"] = "Owned";

    /// <summary>
    /// Rebuilds the candidate cards of the open offer: each a copy of its relic's data with "Slot", its stats valued at
    /// the owned level (level 1 when not owned), its traits at their fixed value, the bound hero's icon, and
    /// "CantAcquire" while that hero is not hired (then the icon of its basic look). Also the next reroll's price, and
    /// "RelicsInfo"."Identify"."Open" while an offer is open.
    /// </summary>
    public static void UpdateRelicGacha()
    {
        var gacha = Window["Identify"]["RelicGacha"];
        // The screen's switch between the offer and the candidates.
        Window["Identify"]["Open"] = true;
        gacha["RefreshCost"] = StoreUtil.RefreshRelicCost(Player);
        gacha["Relics"] = false;
        foreach (var offered in Player["RelicStore"]["RelicGacha"])
        {
            if (offered.IsValue || offered.ID is not { Length: > 0 } id)
                continue;
            var card = KVSystem.GetEntity("Relics", id).Clone();
            card["Slot"] = offered["Slot"];
            int level = Math.Max(Player["Relics"][id]["Level"].GetInt(), 1);
            foreach (var stat in card["Stats"])
            {
                if (stat.IsValue)
                    continue;
                stat["Value"] = HeroUtil.GetRelicStatValue(stat, level);
                if (stat["MainStat"].ToString() is { Length: > 0 } key)
                    stat[key] = stat["Value"];
            }
            foreach (var trait in card["Traits"])
            {
                if (trait.IsValue)
                    continue;
                trait["Value"] = HeroUtil.GetRelicTraitValue(trait);
                if (trait["MainStat"].ToString() is { Length: > 0 } key)
                    trait[key] = trait["Value"];
            }
            string heroID = card["HeroBind"].ToString();
            var hired = Session["HeroesView"][heroID];
            if (hired)
            {
                card["HeroIcon"] = hired["Icon"];
            }
            else
            {
                card["HeroIcon"] = CostumeManager.GetPrivateHeroIcon(heroID);
                card["CantAcquire"] = true;
            }
            gacha["Relics"][id] = card;
        }
    }

    /// <summary>Opens the identification's buy popup over the window, its context kept in the game's buy context.</summary>
    [KVCommand]
    public void RelicStoreBuyOn(KVEntity offer)
    {
        PZGame.Current.buyContext = offer.Clone();
        var buy = Window["StoreBuy"];
        buy["On"] = true;
        buy["Cost"] = offer["Price"];
        foreach (var key in new[] { "Name", "Icon", "Value", "Detail1", "Detail2" })
            buy[key] = offer[key];
    }

    /// <summary>Closes the identification's buy popup.</summary>
    [KVCommand]
    public void RelicStoreBuyOff(KVEntity context)
    {
        PZGame.Current.buyContext = KVEntity.Empty;
        Window["StoreBuy"] = false;
    }

    /// <summary>Buys the identification of the buy context; the popup closes at once and the server charges and draws.</summary>
    [KVCommand]
    public void RelicStoreBuyIdentify(KVEntity context)
    {
        var offer = PZGame.Current.buyContext;
        var request = KVEntity.Empty;
        request["Type"] = offer["ItemID"];
        request["Value"] = offer["Value"];
        KVGameServer.Request("RelicStoreBuyIdentify", request, OnReceiveRelicStoreBuyIdentify, ConnectionCommands.OnReceiveError);
        RelicStoreBuyOff(KVEntity.Empty);
    }

    /// <summary>The identification's reply: the relic stones left, the candidates with no reroll yet, any reward and the cards.</summary>
    public static void OnReceiveRelicStoreBuyIdentify(KVEntity reply)
    {
        RelicBalances.CopyPresent(Player, reply, "RelicStone");
        Player["RelicStore"]["RelicGacha"] = reply["RelicGacha"];
        Player["RelicStore"]["RefreshCount"] = 0;
        if (reply["Reward"])
            RewardGrantHook.GetReward(reply["Reward"], null);
        Window["Identify"]["RelicGacha"] = Player["RelicStore"]["RelicGacha"];
        UpdateRelicGacha();
        KVShared.Log.Info("Relic identify: {0} candidates, relic stones {1}", Player["RelicStore"]["RelicGacha"].Count(c => !c.IsValue), Player["RelicStone"]);
    }

    /// <summary>Opens the identification screen.</summary>
    [KVCommand]
    public void RelicIdentifyOn(KVEntity context) => Session["RelicIdentify"]["On"] = true;

    /// <summary>Closes the identification screen.</summary>
    [KVCommand]
    public void RelicIdentifyOff(KVEntity context) => Session["RelicIdentify"] = false;

    /// <summary>The reroll: too few gems for "RefreshCost" gets the not-enough-gems reaction; else its confirmation opens.</summary>
    [KVCommand]
    public void RelicGachaRefresh(KVEntity gacha)
    {
        if (Player["Gem"].GetDouble() < gacha["RefreshCost"].GetDouble())
        {
            GemCommands.RequireGem();
            return;
        }
        var item = KVSystem.GetEntity("CustomItems", "ResetRelicGacha").Clone();
        item["Price"] = gacha["RefreshCost"];
        StoreBuyCommands.StoreBuyOn("RefreshRelicCommand", "Item", item);
    }

    /// <summary>The confirmed reroll.</summary>
    [KVCommand]
    public void RefreshRelicCommand(KVEntity context) =>
        KVGameServer.Request("RelicGachaRefresh", KVEntity.Empty, OnReceiveRelicGachaRefresh, ConnectionCommands.OnReceiveError);

    /// <summary>The reroll's reply: the gems spent are recorded, the balance and the new candidates taken, the cards rebuilt.</summary>
    public static void OnReceiveRelicGachaRefresh(KVEntity reply)
    {
        if (reply["Gem"].IsExist())
            GemCommands.MakeUseGemEvent("RelicGachaRefresh", reply);
        RelicBalances.CopyPresent(Player, reply, "Gem");
        Player["RelicStore"]["RelicGacha"] = reply["RelicGacha"];
        Player["RelicStore"]["RefreshCount"] = reply["RefreshCount"];
        Window["Identify"]["RelicGacha"] = reply["RelicGacha"];
        UpdateRelicGacha();
    }

    /// <summary>A candidate's detail popup: a copy of the card with its "RelicID".</summary>
    [KVCommand]
    public void RelicDetailOn(KVEntity card)
    {
        Session["RelicDetail"] = card.Clone();
        Session["RelicDetail"]["RelicID"] = card.ID ?? "";
    }

    /// <summary>Closes the detail popup.</summary>
    [KVCommand]
    public void RelicDetailOff(KVEntity context) => Session["RelicDetail"] = false;

    /// <summary>Picks the context's candidate ("RelicID").</summary>
    [KVCommand]
    public void SelectRelicGacha(KVEntity context)
    {
        var request = KVEntity.Empty;
        request["RelicID"] = context["RelicID"];
        KVGameServer.Request("SelectRelicGacha", request, OnReceiveSelectRelicGacha, ConnectionCommands.OnReceiveError);
    }

    /// <summary>The pick's reply: the detail closes, the store is taken anew, and the relic granted with its reveal and result popup.</summary>
    public static void OnReceiveSelectRelicGacha(KVEntity reply)
    {
        KVGame.Command("RelicDetailOff", KVEntity.Empty);
        PZGame.Current.OnReceiveRelicStoreInfo(reply["RelicStore"]);
        Window["Identify"] = Player["RelicStore"].Clone();
        if (Window["Identify"]["RelicGacha"])
            UpdateRelicGacha();
        SetOffer();
        RewardGrantHook.GetReward(reply["Reward"], "RelicIdentifyRewardsOn");
        KVShared.Log.Info("Relic picked: {0}, level {1}", reply["Reward"]["RewardDetail"].ToString(), Player["Relics"][reply["Reward"]["RewardDetail"].ToString()]["Level"]);
    }

    /// <summary>The pick's result popup, run once the relic's reveal has ended.</summary>
    [KVCommand]
    public void RelicIdentifyRewardsOn(KVEntity context)
    {
        var purchase = Session["Purchase"];
        purchase["Title"] = "STR_RelicIdentify";
        purchase["Msg"] = "STR_RelicIdentify_RewardDesc";
        purchase["Rewards"]["0"] = context["Reward"];
        purchase["On"] = true;
    }
}
