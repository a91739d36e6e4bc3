using Glenspire.Clan.Info;
using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store;
using Glenspire.Store.Rewards;
using Glenspire.Battle.Stats;

namespace Glenspire.Clan.Store;

/// <summary>
/// The clan store tab ("ClanView"."Store", rows of "ClanStore" that have a "Price"), the clan's own buy popup
/// ("ClanView"."StoreBuy", also the confirmation of the trait resets and the raid key purchase), the purchase
/// "ClanStoreBuy" and the clan's result popup ("ClanView"."Purchase", also opened by the coin box and the
/// contribution rewards), whose close releases held-back heroes and gear but never runes. The server decides every
/// purchase; the popup's checks only spare a request that cannot succeed.
/// </summary>
public sealed class ClanStoreCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The popup reason the result popup pauses the clock "Game" with.</summary>
    public const string PurchaseReason = "Purchase";

    private GameRuntime? _runtime;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static ClanStoreCommands Of(GameRuntime runtime) => runtime.State<ClanStoreCommands>();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session[PZGame.PlayerKey];

    private static KVEntity View => KVGame.session[ClanKeys.View];

    private static KVTime Game => KVTime.Get(KVTime.Game);

    private ClanCommands Clan => ClanCommands.Of(_runtime ?? throw new InvalidOperationException("not attached"));

    /// <inheritdoc/>
    public void OnAttach(GameRuntime runtime) => _runtime = runtime;

    /// <summary>
    /// The store tab (nothing while "ClanView"."On" is absent): a fresh "ClanInfo" when the tab changes; every priced
    /// row into "ClanView"."Store" with "BasePrice", except the flag item while the flag boost is exactly 100 (it
    /// would give nothing); then the items' display (<see cref="ClanCommands.UpdateClanStoreView"/>).
    /// </summary>
    [KVCommand]
    public void Clan_Store(KVEntity context)
    {
        if (!View["On"])
            return;
        if (View["Tabs"].ToString() != "Store")
            Clan.RequestClanInfo(KVEntity.Empty);
        View["Tabs"] = "Store";
        foreach (var row in KVSystem.GetEntities("ClanStore"))
        {
            if (row.ID is not { } id || row.IsValue || !row["Price"])
                continue;
            if (row["RewardDetail"].ToString() == Buffs.ClanManager.FlagItem
                && GlobalBuff.GetGlobalBoost(Buffs.ClanManager.FlagBoost, Player, null) == 100)
            {
                continue;
            }
            View["Store"][id] = row.Clone();
            View["Store"][id]["BasePrice"] = row["Price"].Clone();
        }
        Clan.UpdateClanStoreView();
        KVShared.Log.Info("Clan store: {0} items", View["Store"].Count(i => !i.IsValue));
    }

    /// <summary>A store item's buy button: the clan buy popup with "ClanStoreBuyCommand" as its confirmation.</summary>
    [KVCommand]
    public void ClanStoreBuy(KVEntity item) => ClanStoreBuyOn("ClanStoreBuyCommand", "Item", item);

    /// <summary>
    /// Opens the clan buy popup for <paramref name="context"/> and keeps it as the game's buy context: "On" the type,
    /// "Command" the confirmation, the price type and icon (gems when both are absent), "Cost" its "Price", its display
    /// keys, and "ScrollModel" in place of "UnitBind" when set.
    /// </summary>
    public void ClanStoreBuyOn(string command, string type, KVEntity context) => FillBuyPopup(View["StoreBuy"], command, type, context);

    /// <summary>Fills a clan buy popup (the clan window's or the raid tab's) from <paramref name="context"/> as <see cref="ClanStoreBuyOn"/> says.</summary>
    public static void FillBuyPopup(KVEntity popup, string command, string type, KVEntity context)
    {
        popup["On"] = type;
        popup["Command"] = command;
        if (!context["PriceType"] && !context["PriceIcon"])
        {
            popup["PriceType"] = "Gem";
        }
        else
        {
            popup["PriceType"] = context["PriceType"].Clone();
            popup["PriceIcon"] = context["PriceIcon"].Clone();
        }
        popup["Cost"] = context["Price"].Clone();
        foreach (var key in DisplayKeys)
            popup[key] = context[key].Clone();
        if (context["ScrollModel"])
        {
            popup["ScrollModel"] = true;
            popup["UnitBind"] = false;
        }
        PZGame.Current.buyContext = context;
    }

    /// <summary>
    /// The popup's OK (<paramref name="context"/> is "ClanView"."StoreBuy"; the price type is the kept item's): too few
    /// gems close it and open the gem-shortage reaction; too few ranking coins only close it; otherwise its command
    /// runs with the kept item and it closes. A token price is not tested here: the server counts the tokens.
    /// </summary>
    [KVCommand]
    public void ClanStoreBuyOK(KVEntity context)
    {
        var kept = PZGame.Current.buyContext;
        double cost = context["Cost"].GetDouble();
        switch (kept["PriceType"].ToString())
        {
            case "Gem" when Player["Gem"].GetDouble() < cost:
                ClanStoreBuyOff(KVEntity.Empty);
                GemCommands.RequireGem();
                return;
            case "RankingCoin" when Player["RankingCoin"].GetDouble() < cost:
                ClanStoreBuyOff(KVEntity.Empty);
                return;
        }
        string command = context["Command"].ToString();
        if (command.Length > 0)
            KVGame.Command(command, kept);
        ClanStoreBuyOff(KVEntity.Empty);
    }

    /// <summary>Closes the buy popup and forgets the kept item.</summary>
    [KVCommand]
    public void ClanStoreBuyOff(KVEntity context)
    {
        View["StoreBuy"]["On"] = false;
        PZGame.Current.buyContext = KVEntity.Empty;
    }

    /// <summary>The purchase: a gem-priced item the player cannot pay opens the gem-shortage reaction; otherwise "ClanStoreBuy" {"ItemID"}.</summary>
    [KVCommand]
    public void ClanStoreBuyCommand(KVEntity context)
    {
        if (context["PriceType"].ToString() == "Gem" && Player["Gem"].GetDouble() < context["Price"].GetDouble())
        {
            GemCommands.RequireGem();
            return;
        }
        var request = KVEntity.Empty;
        request["ItemID"] = context.ID ?? "";
        KVGameServer.Request("ClanStoreBuy", request, OnReceiveClanStoreBuy, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// The purchase reply: stops after a kick; applies its "Sync"; a buff the clan already runs shows
    /// "STR_Clan_ExistBuff" and grants nothing; otherwise books the gem spend, copies gems, clan coins (0 when absent),
    /// the item's "CanADTime"/"EndTime" and the contribution points, grants the rewards (the result popup follows)
    /// and refreshes the tab with the item's buy effect.
    /// </summary>
    public void OnReceiveClanStoreBuy(KVEntity reply)
    {
        string state = reply["State"].ToString();
        if (Clan.CheckKicked(state))
            return;
        if (reply["Sync"])
            Clan.OnReceiveClanSync(reply["Sync"]);
        if (state == "STR_Clan_ExistBuff")
        {
            View["Error"] = state;
            return;
        }
        GemCommands.MakeUseGemEvent("ClanStoreBuy", reply);
        Player["Gem"] = reply["Gem"].Clone();
        Player["ClanCoin"] = reply["ClanCoin"] ? reply["ClanCoin"].Clone() : 0;
        string item = reply["ItemID"].ToString();
        if (item.Length > 0)
        {
            Player["ItemStore"][item]["CanADTime"] = reply["CanADTime"].Clone();
            Player["ItemStore"][item]["EndTime"] = reply["EndTime"].Clone();
        }
        Session[ClanKeys.Clan][ClanKeys.Info]["ContributePoint"] = reply["ContributePoint"].Clone();
        KVShared.Log.Info("Clan store bought: {0}, clan coins {1}", item, Player["ClanCoin"].ToString());
        RewardGrantHook.GetRewards(reply["Rewards"], "ClanStorePurchaseItemOn");
        if (item.Length > 0)
            RewardRows.StartStoreUIEffect("ClanView", View["Store"][item]);
        Clan.UpdateClanStoreView();
    }

    /// <summary>The result popup of a purchase: "STR_PurchaseSuccess" with the confirm context's "Rewards" and their count.</summary>
    [KVCommand]
    public void ClanStorePurchaseItemOn(KVEntity context) =>
        OpenResult("STR_PurchaseSuccess", "STR_PurchaseSuccess_Desc", context["Rewards"]);

    /// <summary>Shows the result popup and pauses the clock "Game" for "Purchase" unless that reason already holds it.</summary>
    [KVCommand]
    public void ClanStorePurchasePauseOn(KVEntity context)
    {
        View["Purchase"]["On"] = true;
        if (!Game.IsPause(PurchaseReason))
            Game.Pause(PurchaseReason);
    }

    /// <summary>
    /// Closes the result popup and resumes "Purchase"; then held-back heroes (11 at a time) or gear (12 at a time, gear
    /// stones alone straight to their result) go to their reveals with the confirm command ("CustomEndCommand" of
    /// <paramref name="context"/>, else the gacha result). Held-back runes stay held back; the popup keeps its other keys.
    /// </summary>
    [KVCommand]
    public void ClanStorePurchaseOff(KVEntity context)
    {
        string custom = context["CustomEndCommand"].ToString();
        View["Purchase"]["On"] = false;
        if (Game.IsPause(PurchaseReason))
            Game.Resume(PurchaseReason);
        const string heroes = RewardKeys.HeroRewards, gears = RewardKeys.GearRewards;
        if (Session[heroes][RewardKeys.DelayList])
        {
            PurchaseCommands.Release(heroes, PurchaseCommands.HeroBatch, PurchaseCommands.HeroBatch);
            var released = KVEntity.Empty;
            released[RewardKeys.RewardEntries] = Session[heroes][RewardKeys.List].Clone();
            RewardGrantCommands.ShowHeroReward();
            RewardManager.SetRewardConfirm(custom.Length > 0 ? custom : "HeroGachaResultOn", released);
        }
        else if (Session[gears][RewardKeys.DelayList])
        {
            var delayed = Session[gears][RewardKeys.DelayList];
            var released = KVEntity.Empty;
            released["CustomEndCommand"] = custom;
            if (!delayed.Any(e => !e.IsValue && e["GearID"]))
            {
                released[RewardKeys.RewardEntries] = delayed.Clone();
                RewardManager.SetRewardConfirm(custom.Length > 0 ? custom : "GearGachaResultOn", released);
                Session[gears][RewardKeys.DelayList] = false;
                return;
            }
            PurchaseCommands.Release(gears, PurchaseCommands.GearBatch + 1, PurchaseCommands.GearBatch);
            released[RewardKeys.RewardEntries] = Session[gears][RewardKeys.List].Clone();
            RewardGrantCommands.ShowGearReward();
            RewardManager.SetRewardConfirm(custom.Length > 0 ? custom : "GearGachaResultOn", released);
        }
    }

    /// <summary>Fills the result popup (the old list goes first) and shows it.</summary>
    public void OpenResult(string title, string message, KVEntity rewards)
    {
        var popup = View["Purchase"];
        popup["Title"] = title;
        popup["Msg"] = message;
        popup[RewardKeys.RewardEntries] = false;
        popup[RewardKeys.RewardEntries] = rewards.Clone();
        popup[RewardKeys.RewardCount] = popup[RewardKeys.RewardEntries].Count(e => !e.IsValue);
        ClanStorePurchasePauseOn(KVEntity.Empty);
    }

    private static readonly string[] DisplayKeys =
        ["Name", "Icon", "Count", "Detail1", "Detail2", "Detail3", "Current", "Next", "Description", "UnitBind"];
}
