using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store.Rewards;

namespace Glenspire.Store.Exchange;

/// <summary>
/// The ranking-coin exchange (session "Exchange"): the server's stock of slots (the account's "Exchange"."RankingCoin")
/// shown until its "RefreshTime" passes, then asked anew for free; an earlier refresh for gems at a price that grows
/// with each paid refresh up to "ExchangeMaxRefreshCount" units; a slot bought for ranking coins through the exchange's
/// own buy popup. The server decides stock, prices, sales and purchases; replies replace only the balances they carry.
/// Dates are KV dates of <see cref="KVSystem.Now"/>.
/// </summary>
public sealed class ExchangeCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The stock request (free, or paid with "UseGem").</summary>
    public const string RefreshApi = "ExchangeRankingCoinRefresh";

    /// <summary>The purchase of a slot.</summary>
    public const string BuyApi = "ExchangeStoreBuy";

    /// <summary>The currency of the exchange's tab.</summary>
    public const string RankingCoin = "RankingCoin";

    /// <summary>The runtime's instance of these handlers.</summary>
    public static ExchangeCommands Of(GameRuntime runtime) => runtime.State<ExchangeCommands>();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    private static KVEntity View => KVGame.session["Exchange"];

    private static double Now => KVDateTimeUtil.ToKVDate(KVSystem.Now);

    /// <summary>Opens the window with the store keeper and its ranking-coin tab.</summary>
    [KVCommand]
    public void ExchangeOn(KVEntity context)
    {
        View["On"] = true;
        View["UnitBind"] = "NPC_Raccoon";
        ExchangeRankingCoinOn(KVEntity.Empty);
    }

    /// <summary>The store window's exchange entry: the store closes (its buy popup then shows over the exchange) and the exchange opens.</summary>
    [KVCommand]
    public void StoreExchangeOn(KVEntity context)
    {
        KVGame.Command("StoreOff", KVEntity.Empty);
        ExchangeOn(context);
    }

    /// <summary>The ranking-coin tab: the stored stock while its refresh time has not passed, else a free refresh.</summary>
    [KVCommand]
    public void ExchangeRankingCoinOn(KVEntity context)
    {
        View["Tabs"] = RankingCoin;
        var state = Player["Exchange"][RankingCoin];
        if (state && state["RefreshTime"].GetDouble() >= Now)
        {
            SetExchangeRankingCoinList(state);
            return;
        }
        KVGameServer.Request(RefreshApi, KVEntity.Empty, OnReceiveExchangeRankingCoinRefresh, ConnectionCommands.OnReceiveError);
    }

    /// <summary>Closes the window.</summary>
    [KVCommand]
    public void ExchangeOff(KVEntity context) => Session["Exchange"] = false;

    /// <summary>A paid refresh: too few gems for its "Cost" open the gem shortage reaction; otherwise the buy popup.</summary>
    [KVCommand]
    public void ExchangeListRefresh(KVEntity context)
    {
        double cost = context["Cost"].GetDouble();
        if (Player["Gem"].GetDouble() < cost)
        {
            GemCommands.RequireGem();
            return;
        }
        var buy = KVSystem.GetEntity("CustomItems", "ResetExchange").Clone();
        buy["Price"] = cost;
        buy["Type"] = View["Type"].ToString();
        buy["UseGem"] = true;
        StoreBuyCommands.StoreBuyOn("RefreshExchangeCommand", "Item", buy);
    }

    /// <summary>The confirmed paid refresh: sent for the ranking-coin tab; the exchange's buy popup closes either way.</summary>
    [KVCommand]
    public void RefreshExchangeCommand(KVEntity context)
    {
        if (context["Type"].ToString() == RankingCoin)
        {
            var request = KVEntity.Empty;
            request["UseGem"] = context["UseGem"] ? true : false;
            KVGameServer.Request(RefreshApi, request, OnReceiveExchangeRankingCoinRefresh, ConnectionCommands.OnReceiveError);
        }
        ExchangeStoreBuyOff(KVEntity.Empty);
    }

    /// <summary>Opens the exchange's buy popup for a slot's reward (kept as the buy context).</summary>
    [KVCommand]
    public void ExchangeStoreBuyOn(KVEntity context)
    {
        PZGame.Current.buyContext = context.Clone();
        var popup = View["StoreBuy"];
        popup["On"] = true;
        popup["Cost"] = context["Price"].Clone();
        foreach (var key in (string[])["PriceType", "Name", "Icon", "Value"])
            popup[key] = context[key].Clone();
    }

    /// <summary>Closes the exchange's buy popup and drops its context.</summary>
    [KVCommand]
    public void ExchangeStoreBuyOff(KVEntity context)
    {
        PZGame.Current.buyContext = KVEntity.Empty;
        View["StoreBuy"] = false;
    }

    /// <summary>
    /// The buy popup's confirmation: with too few ranking coins for its "Cost" it closes and sends nothing (exactly
    /// enough buys); otherwise the slot, price type and reward index are sent and the popup closes at once.
    /// </summary>
    [KVCommand]
    public void ExchangeStoreBuyOK(KVEntity context)
    {
        if (context["PriceType"].ToString() == RankingCoin && Player[RankingCoin].GetDouble() < context["Cost"].GetDouble())
        {
            ExchangeStoreBuyOff(KVEntity.Empty);
            return;
        }
        var buy = PZGame.Current.buyContext;
        var request = KVEntity.Empty;
        request["Slot"] = buy["Slot"].Clone();
        request["PriceType"] = buy["PriceType"].Clone();
        request["Index"] = buy["Index"].Clone();
        KVGameServer.Request(BuyApi, request, OnReceiveExchangeStoreBuy, ConnectionCommands.OnReceiveError);
        ExchangeStoreBuyOff(KVEntity.Empty);
    }

    /// <summary>The purchase's result popup: "STR_Exchange" over the granted rewards.</summary>
    [KVCommand]
    public void ExchangeRewardsOn(KVEntity context)
    {
        var popup = Session["Purchase"];
        popup["Title"] = "STR_Exchange";
        popup["Msg"] = false;
        if (context["Rewards"])
        {
            popup["Rewards"] = context["Rewards"].Clone();
        }
        else
        {
            popup["Rewards"] = false;
            popup["Rewards"]["0"] = context["Reward"].Clone();
        }
        popup["RewardCount"] = popup["Rewards"].Count(e => !e.IsValue);
        popup["On"] = true;
    }

    /// <summary>The refresh's reply: gems spent counted, the new state and gems taken (when the reply has them), the list rebuilt.</summary>
    public static void OnReceiveExchangeRankingCoinRefresh(KVEntity reply)
    {
        if (reply["Gem"].IsExist())
            GemCommands.MakeUseGemEvent("ExchangeRefresh", reply);
        Player["Exchange"][RankingCoin] = reply["Exchange"].Clone();
        Daily.DailyRewardCommands.TakeBalances(reply, "Gem");
        SetExchangeRankingCoinList(Player["Exchange"][RankingCoin]);
    }

    /// <summary>
    /// The purchase's reply: the paid currency's new balance and its exchange state taken (only what the reply carries),
    /// the list rebuilt for ranking coins, the reward granted with "ExchangeRewardsOn" as its result.
    /// </summary>
    public static void OnReceiveExchangeStoreBuy(KVEntity reply)
    {
        string type = reply["PriceType"].ToString();
        if (type.Length > 0)
        {
            Daily.DailyRewardCommands.TakeBalances(reply, type);
            if (reply["Exchange"].IsExist())
                Player["Exchange"][type] = reply["Exchange"].Clone();
        }
        if (type == RankingCoin)
            SetExchangeRankingCoinList(Player["Exchange"][RankingCoin]);
        RewardGrantCommands.GetReward(reply["Reward"].Clone(), "ExchangeRewardsOn");
    }

    /// <summary>
    /// Builds "Exchange"."List" from a state: per slot its lock text while the best stage is below its "StageLock", a
    /// copy of its reward row from the league's table (with "Slot", "Index", and for a sale "Sale" and the reduced
    /// "Price"), "SoldOut"; then the paid refresh's count and price.
    /// </summary>
    public static void SetExchangeRankingCoinList(KVEntity state)
    {
        View["RefreshTime"] = state["RefreshTime"].Clone();
        var list = KVEntity.Empty;
        var table = KVSystem.GetEntity("RankingCoinExchangeReward", state["League"].ToString());
        foreach (var child in state["Slot"].Where(c => !c.IsValue))
        {
            string slot = child.ID!;
            var row = KVSystem.GetEntity("RankingCoinExchange", slot);
            if (Player["MaxClearStage"].GetDouble() < row["StageLock"].GetDouble())
                list[slot]["LockDesc"] = row["LockDesc"].Clone();
            string index = child["Reward"].ToString();
            var reward = table[index];
            if (!reward)
                continue;
            var copy = reward.Clone();
            copy["Slot"] = slot;
            copy["Index"] = child["Reward"].Clone();
            if (child["Sale"])
            {
                double sale = child["Sale"].GetDouble();
                copy["Price"] = reward["Price"].GetDouble() * (1 - (sale / 100));
                copy["Sale"] = sale;
            }
            list[slot]["Reward"] = copy;
            list[slot]["SoldOut"] = child["SoldOut"].Clone();
        }
        View["Type"] = RankingCoin;
        View["List"] = list;
        var refresh = View["Refresh"];
        int count = state["RefreshCount"].GetInt();
        int max = KVSystem.GetGV("ExchangeMaxRefreshCount").GetInt();
        refresh["CurrentCount"] = count;
        refresh["MaxCount"] = max;
        refresh["Cost"] = RefreshCost(count, max, KVSystem.GetGV("ExchangeRefreshCost").GetDouble());
    }

    /// <summary>The price of the next paid refresh: one unit per refresh already paid plus one, at most <paramref name="max"/> units.</summary>
    public static double RefreshCost(int count, int max, double unit) => unit * Math.Min(count + 1, max);
}
