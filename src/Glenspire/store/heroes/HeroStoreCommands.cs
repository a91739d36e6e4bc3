using Glenspire.Battle.Stats;
using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Progression.Costumes;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store.Rewards;

namespace Glenspire.Store.Heroes;

/// <summary>
/// The hero store, the store window's Heroes tab (session "Store"): the server's offer of heroes for a period (until
/// "ResetTime", a KV date of <see cref="KVSystem.Now"/>), refreshed early for gems ("RefreshCost") or one
/// "HeroStoreRefreshToken"; a hero the player lacks is hired, an owned one sells its promotion scrolls at a price that
/// rises every "HeroStorePriceUpCount" scrolls bought in the period. Purchases go through the common buy popup; the
/// scroll count stays between 1 and the scrolls left ("RemainScroll"). The server prices, counts and grants; replies
/// replace the gems, tokens and offer.
/// </summary>
public sealed class HeroStoreCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The offer's request (empty for the period's offer, "Refresh" for a new one, "UseToken" paid by a token).</summary>
    public const string RefreshApi = "HeroesStoreRefresh";

    /// <summary>The purchase of an offered hero.</summary>
    public const string BuyApi = "HeroesStoreBuy";

    /// <summary>The refresh token's player key and data row.</summary>
    public const string RefreshToken = "HeroStoreRefreshToken";

    /// <summary>The runtime's instance of these handlers.</summary>
    public static HeroStoreCommands Of(GameRuntime runtime) => runtime.State<HeroStoreCommands>();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    private static KVEntity Store => KVGame.session["Store"];

    /// <summary>
    /// The tab's offer: a new one from the server when "ResetTime" is absent or past, else the stored one rebuilt with
    /// the player's current heroes.
    /// </summary>
    public static void LoadOffer()
    {
        var reset = Store["ResetTime"];
        if (!reset || reset.GetDouble() < KVDateTimeUtil.ToKVDate(KVSystem.Now))
        {
            RequestRefresh(KVEntity.Empty);
            return;
        }
        UpdateHeroesStore(Store.Clone());
    }

    private static void RequestRefresh(KVEntity request) =>
        KVGameServer.Request(RefreshApi, request, OnReceiveHeroesStoreRefresh, ConnectionCommands.OnReceiveError);

    /// <summary>A gem refresh: too few gems for "RefreshCost" open the gem shortage reaction, else the buy popup.</summary>
    [KVCommand]
    public void StoreRefreshHero(KVEntity context)
    {
        if (Player["Gem"].GetDouble() < Store["RefreshCost"].GetDouble())
        {
            GemCommands.RequireGem();
            return;
        }
        var item = KVSystem.GetEntity("CustomItems", "ResetHeroStore").Clone();
        item["Price"] = Store["RefreshCost"].Clone();
        StoreBuyCommands.StoreBuyOn("StoreRefreshHeroCommand", "Item", item);
    }

    /// <summary>A token refresh: the buy popup priced one token; its confirmation checks the tokens owned.</summary>
    [KVCommand]
    public void StoreRefreshHeroByToken(KVEntity context)
    {
        var token = KVSystem.GetEntity("Tokens", RefreshToken);
        var item = KVSystem.GetEntity("CustomItems", "ResetHeroStore").Clone();
        item["Price"] = 1;
        item["PriceType"] = "Token";
        item["PriceIcon"] = token["Icon"].Clone();
        item["TokenName"] = token["Name"].Clone();
        item["TokenID"] = RefreshToken;
        StoreBuyCommands.StoreBuyOn("StoreRefreshHeroByTokenCommand", "Item", item);
    }

    /// <summary>The confirmed gem refresh.</summary>
    [KVCommand]
    public void StoreRefreshHeroCommand(KVEntity context)
    {
        var request = KVEntity.Empty;
        request["Refresh"] = true;
        RequestRefresh(request);
    }

    /// <summary>The confirmed token refresh.</summary>
    [KVCommand]
    public void StoreRefreshHeroByTokenCommand(KVEntity context)
    {
        var request = KVEntity.Empty;
        request["Refresh"] = true;
        request["UseToken"] = true;
        RequestRefresh(request);
    }

    /// <summary>Opens the buy popup for an offer entry of "Store"."Heroes": a hire, or one scroll of an owned hero to start with.</summary>
    [KVCommand]
    public void StoreBuyHero(KVEntity context) =>
        StoreBuyCommands.StoreBuyOn("StoreBuyHeroCommand", "Item", HeroStoreOffers.BuyContext(context, "Gem", publicLook: false));

    /// <summary>The confirmed purchase: "HeroID" and, for scrolls, the popup's last "CurrentScroll".</summary>
    [KVCommand]
    public void StoreBuyHeroCommand(KVEntity context) =>
        KVGameServer.Request(BuyApi, HeroStoreOffers.BuyRequest(context), OnReceiveBuyHero, ConnectionCommands.OnReceiveError);

    /// <summary>One scroll more, at most "RemainScroll"; the cost follows.</summary>
    [KVCommand]
    public void HeroScrollIncrease(KVEntity context) => SetScrolls(context, context["CurrentScroll"].GetInt() + 1);

    /// <summary>One scroll fewer, at least 1; the cost follows.</summary>
    [KVCommand]
    public void HeroScrollDecrease(KVEntity context) => SetScrolls(context, context["CurrentScroll"].GetInt() - 1);

    /// <summary>
    /// Sets the popup's scroll count, kept between 1 and its "RemainScroll" (a count outside would be priced 0 or
    /// above what can be bought), then recomputes its cost.
    /// </summary>
    public static void SetScrolls(KVEntity popup, int scrolls)
    {
        int remain = popup["RemainScroll"].GetInt();
        popup["CurrentScroll"] = Math.Max(1, Math.Min(scrolls, remain));
        UpdateCost(popup);
    }

    /// <summary>
    /// The popup's "CurrentScroll" copied into the kept buy context and its "Cost" set to the price of that many
    /// scrolls (<see cref="HeroUtil.GetHeroStoreBuyCost"/> of its "Count", "BasePromote" and "PriceType").
    /// </summary>
    public static void UpdateCost(KVEntity popup)
    {
        PZGame.Current.buyContext["CurrentScroll"] = popup["CurrentScroll"].Clone();
        popup["Cost"] = HeroUtil.GetHeroStoreBuyCost(popup["Count"].GetInt(), popup["BasePromote"].GetInt(),
            popup["CurrentScroll"].GetInt(), popup["PriceType"].ToString());
    }

    /// <summary>
    /// Builds the shown offer from an offer block into session "Store" (or the ranking store's "HeroesStore" when the
    /// block carries "NormalGameRanking"): its "ResetTime", "RefreshCost" and one entry per offered hero.
    /// </summary>
    public static void UpdateHeroesStore(KVEntity offer)
    {
        var target = offer["NormalGameRanking"] ? Session["NormalGameRanking"]["HeroesStore"] : Store;
        target["ResetTime"] = offer["ResetTime"].Clone();
        target["RefreshCost"] = offer["RefreshCost"].Clone();
        target["Heroes"] = offer["Heroes"].Clone();
        foreach (var member in offer["Heroes"])
        {
            if (member.IsValue || member.ID is not { } heroID)
                continue;
            target["Heroes"][heroID] = HeroStoreOffers.Entry(heroID, member);
        }
    }

    /// <summary>The offer's reply: the gem spend booked, then the gems, tokens and the offer taken.</summary>
    public static void OnReceiveHeroesStoreRefresh(KVEntity reply)
    {
        GemCommands.MakeUseGemEvent(RefreshApi, reply);
        Player["Gem"] = reply["Gem"].Clone();
        Player[RefreshToken] = reply[RefreshToken].Clone();
        UpdateHeroesStore(reply["HeroesStore"]);
        KVShared.Log.Info("Hero store: {0} heroes offered", Store["Heroes"].Count(h => !h.IsValue));
    }

    /// <summary>The purchase's reply: the gem spend booked, the gems taken, the hero or scrolls granted with a shortcut, the new offer shown.</summary>
    public static void OnReceiveBuyHero(KVEntity reply)
    {
        double before = Player["Gem"].GetDouble();
        GemCommands.MakeUseGemEvent(BuyApi, reply);
        Player["Gem"] = reply["Gem"].Clone();
        reply["Reward"]["ShowShortcut"] = true;
        RewardGrantCommands.GetReward(reply["Reward"], null);
        UpdateHeroesStore(reply["HeroesStore"]);
        KVGame.SessionEvent("Gacha", reply);
        KVShared.Log.Info("Hero store: {0} bought ({1} scrolls), gems {2} -> {3}", reply["Reward"]["RewardDetail"].ToString(),
            reply["Reward"]["Value"].GetInt(), before, Player["Gem"].GetDouble());
    }
}
