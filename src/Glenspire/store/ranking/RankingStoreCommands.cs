using Glenspire.Controls;
using Glenspire.Dungeons.Rules;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Items.Gear;
using Glenspire.Progression.Costumes;
using Glenspire.Progression.Heroes;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store.Heroes;
using Glenspire.Store.Rewards;

namespace Glenspire.Store.Ranking;

/// <summary>
/// The league ranking window's two shop tabs, paid in ranking coin (session "NormalGameRanking"): the ranking-coin store
/// ("Stores", a copy of the data "RankingStore" kept for the run and recomputed at each opening and purchase: prices that
/// grow with the day's buys ("PriceCalc" "Add"), daily limits ("MaxBuyCount", counts reset at the next day's start),
/// hero, gear and timed-boost goods) and the ranking hero store ("HeroesStore", the server's hero offer as in the hero
/// store). The server prices, counts and grants; times are KV dates of <see cref="KVSystem.Now"/>.
/// </summary>
public sealed class RankingStoreCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The purchase of a hero good.</summary>
    public const string BuyHeroApi = "HeroesStoreBuyRanking";

    /// <summary>The purchase of a timed boost.</summary>
    public const string BuyItemApi = "StoreBuyCoinRanking";

    /// <summary>The ranking hero store's offer.</summary>
    public const string HeroesRefreshApi = "NormalGameRankingHeroesStoreRefresh";

    /// <summary>The purchase of an offered ranking hero.</summary>
    public const string HeroesBuyApi = "NormalGameRankingHeroesStoreBuy";

    /// <summary>The currency of both tabs.</summary>
    public const string RankingCoin = "RankingCoin";

    /// <summary>The runtime's instance of these handlers.</summary>
    public static RankingStoreCommands Of(GameRuntime runtime) => runtime.State<RankingStoreCommands>();

    private static KVEntity Player => KVGame.session["Player"];

    private static KVEntity View => KVGame.session["NormalGameRanking"];

    private static double Now => KVDateTimeUtil.ToKVDate(KVSystem.Now);

    /// <summary>The ranking-coin store tab: the goods copied once, then recomputed.</summary>
    [KVCommand]
    public void NormalGameRankingStoreOn(KVEntity context)
    {
        View["Tabs"] = "Store";
        if (!View["Stores"])
            View["Stores"] = KVSystem.GetEntities("RankingStore").Clone();
        RankingStoreRefresh();
    }

    /// <summary>
    /// Recomputes every good after the daily reset of the counts: "StoreID", "Price" (the gear key's own price; with
    /// "PriceCalc" "Add" the day's count × "PriceAdd" + "PriceBase"), "BuyCount", "MaxBuy" (no "MaxBuyCount" is sold out),
    /// and the keys of its type.
    /// </summary>
    public static void RankingStoreRefresh()
    {
        StoreUtil.UpdateRankingStoreCount(Player);
        foreach (var good in View["Stores"])
        {
            if (good.IsValue || good.ID is not { } id)
                continue;
            good["StoreID"] = id;
            if (id == "GearKey")
                good["Price"] = GearDungeonUtil.GearKeyRankingBuyCost(Player);
            double count = Player["BuyCounts"]["Ranking"][id].GetDouble();
            good["BuyCount"] = count;
            good["MaxBuy"] = good["MaxBuyCount"].GetDouble() <= count;
            if (good["PriceCalc"].ToString() == "Add")
                good["Price"] = (int)(count * good["PriceAdd"].GetDouble() + good["PriceBase"].GetDouble());
            switch (good["Type"].ToString())
            {
                case "HeroStoreBuy":
                    HeroGood(good);
                    break;
                case "Gear":
                    GearGood(good);
                    break;
                case "DurationItem":
                    var end = Player["ItemBuffs"][good["RewardDetail"].ToString()]["EndTime"];
                    good["EndTime"] = end.GetDouble() > Now ? end.Clone() : KVEntity.Empty;
                    break;
            }
        }
    }

    /// <summary>
    /// A hero good: hidden ("Invisible") when it has no "Value" and the hero is hired, or has one and it is not; the
    /// hero's level, key ability, looks and promotion shown.
    /// </summary>
    private static void HeroGood(KVEntity good)
    {
        string heroID = good["RewardDetail"].ToString();
        good["Invisible"] = false;
        int level = HeroStoreOffers.Level(heroID);
        if ((!good["Value"] && level > 0) || (level < 1 && good["Value"]))
            good["Invisible"] = true;
        good["HeroID"] = heroID;
        good["Level"] = level;
        HeroStoreOffers.SetKeyAbility(good, heroID);
        var view = HeroManager.GetHero(heroID);
        var source = view ? view : KVSystem.GetEntity("Heroes", heroID);
        foreach (var key in (string[])["BasePromote", "Icon", "Name", "Awaken", "UnitBind"])
            good[key] = source[key].Clone();
        HeroStoreOffers.SetPromotion(good, heroID, level > 0 ? view : KVEntity.Empty);
    }

    /// <summary>
    /// A gear good: the gear's view with its effects 1 to 4 (up to the first bonus missing, a level 0 shown at 1), the
    /// tier lock above the player's gear dungeon tier, and the bound hero's view (or a copy of the data hero).
    /// </summary>
    private static void GearGood(KVEntity good)
    {
        var detail = KVGame.session["GearsView"][good["RewardDetail"].ToString()].Clone();
        int level = Math.Max(1, detail["Level"].GetInt());
        for (int i = 1; i <= 4 && detail["Bonus" + i]; i++)
            detail["Effect" + i] = GearManager.MakeGearEffect(detail, i, level);
        int tier = GearDungeonUtil.GetDungeonTier(Player["GearDungeon"]["GearClearStage"].GetInt());
        good["LockTier"] = false;
        if (detail["Tier"].GetInt() > tier)
            good["LockTier"]["Temp"]["Tier"] = detail["Tier"].Clone();
        if (detail["HeroBind"])
        {
            string hero = detail["HeroBind"].ToString();
            var view = HeroManager.GetHero(hero);
            detail["Hero"] = view ? view.Clone() : KVSystem.GetEntity("Heroes", hero).Clone();
        }
        else
        {
            detail["Hero"] = false;
        }
        good["GearDetail"] = detail;
    }

    /// <summary>
    /// Tapping a good: a hero good or a timed boost opens its buy popup (priced in ranking coin for a hero); every good
    /// raises the session event "RankingStore" after that.
    /// </summary>
    [KVCommand]
    public void NormalGameRankingStoreBuy(KVEntity context)
    {
        string type = context["Type"].ToString();
        if (type is "HeroStoreBuy" or "DurationItem")
        {
            var buy = KVEntity.Empty;
            string command;
            if (type == "HeroStoreBuy")
            {
                string heroID = context["RewardDetail"].ToString();
                var view = HeroManager.GetHero(heroID);
                buy["Name"] = (view ? view : KVSystem.GetEntity("Heroes", heroID))["Name"].Clone();
                buy["Icon"] = CostumeManager.GetPublicHeroIcon(heroID).Clone();
                buy["Price"] = context["Price"].Clone();
                buy["PriceType"] = RankingCoin;
                command = "RankingStoreBuyHeroCommand";
            }
            else
            {
                foreach (var key in (string[])["Name", "Icon", "Price", "PriceType", "PriceIcon"])
                    buy[key] = context[key].Clone();
                command = "RankingStoreBuyDurationItemCommand";
            }
            buy["StoreID"] = context["StoreID"].Clone();
            StoreBuyCommands.StoreBuyOn(command, "Item", buy);
        }
        KVGame.SessionEvent("RankingStore", context);
    }

    /// <summary>The confirmed hero good.</summary>
    [KVCommand]
    public void RankingStoreBuyHeroCommand(KVEntity context) =>
        KVGameServer.Request(BuyHeroApi, StoreRequest(context), OnReceiveRankingStoreBuyHero, ConnectionCommands.OnReceiveError);

    /// <summary>The confirmed timed boost.</summary>
    [KVCommand]
    public void RankingStoreBuyDurationItemCommand(KVEntity context) =>
        KVGameServer.Request(BuyItemApi, StoreRequest(context), OnReceiveRankingStoreBuyItem, ConnectionCommands.OnReceiveError);

    private static KVEntity StoreRequest(KVEntity context)
    {
        var request = KVEntity.Empty;
        request["StoreID"] = context["StoreID"].Clone();
        return request;
    }

    /// <summary>A hero good's reply: the coins, the grant with a shortcut, the server's counts, the goods recomputed.</summary>
    public static void OnReceiveRankingStoreBuyHero(KVEntity reply)
    {
        Player[RankingCoin] = reply[RankingCoin].Clone();
        reply["Reward"]["ShowShortcut"] = true;
        RewardGrantCommands.GetReward(reply["Reward"], null);
        foreach (var member in reply["BuyCounts"])
        {
            if (member.ID is { } key)
                Player["BuyCounts"][key] = member.Clone();
        }
        RankingStoreRefresh();
        KVGame.SessionEvent("Gacha", reply);
        KVShared.Log.Info("Ranking store: {0} bought, ranking coins {1}", reply["Reward"]["RewardDetail"].ToString(), Player[RankingCoin].GetDouble());
    }

    /// <summary>A timed boost's reply: the coins, the grant with a shortcut, the goods recomputed (the counts stay until the server sends them).</summary>
    public static void OnReceiveRankingStoreBuyItem(KVEntity reply)
    {
        Player[RankingCoin] = reply[RankingCoin].Clone();
        reply["Reward"]["ShowShortcut"] = true;
        RewardGrantCommands.GetReward(reply["Reward"], null);
        RankingStoreRefresh();
        KVShared.Log.Info("Ranking store: {0} bought, ranking coins {1}", reply["Reward"]["RewardDetail"].ToString(), Player[RankingCoin].GetDouble());
    }

    /// <summary>The ranking hero store tab: its offer asked anew once "ResetTime" is absent or past, else rebuilt.</summary>
    [KVCommand]
    public void NormalGameRankingStoreHeroesOn(KVEntity context)
    {
        View["Tabs"] = "HeroesStore";
        var shop = View["HeroesStore"];
        shop["UnitBind"] = "NPC_Raccoon";
        if (!shop["ResetTime"] || shop["ResetTime"].GetDouble() < Now)
        {
            KVGameServer.Request(HeroesRefreshApi, KVEntity.Empty, OnReceiveRankingStoreRefreshHeroes, ConnectionCommands.OnReceiveError);
            return;
        }
        var copy = shop.Clone();
        copy["NormalGameRanking"] = true;
        HeroStoreCommands.UpdateHeroesStore(copy);
    }

    /// <summary>A gem refresh of the ranking hero store: too few gems open the gem shortage reaction, else the buy popup.</summary>
    [KVCommand]
    public void NormalGameRankingStoreRefreshHeroes(KVEntity context)
    {
        var cost = View["HeroesStore"]["RefreshCost"];
        if (Player["Gem"].GetDouble() < cost.GetDouble())
        {
            GemCommands.RequireGem();
            return;
        }
        var item = KVSystem.GetEntity("CustomItems", "ResetNormalGameRankingHeroStore").Clone();
        item["Price"] = cost.Clone();
        StoreBuyCommands.StoreBuyOn("NormalGameRankingStoreRefreshHeroesCommand", "Item", item);
    }

    /// <summary>The confirmed gem refresh.</summary>
    [KVCommand]
    public void NormalGameRankingStoreRefreshHeroesCommand(KVEntity context)
    {
        var request = KVEntity.Empty;
        request["Refresh"] = true;
        KVGameServer.Request(HeroesRefreshApi, request, OnReceiveRankingStoreRefreshHeroes, ConnectionCommands.OnReceiveError);
    }

    /// <summary>The ranking hero store's offer: the gem spend booked, the gems taken, the offer built into the tab.</summary>
    public static void OnReceiveRankingStoreRefreshHeroes(KVEntity reply)
    {
        GemCommands.MakeUseGemEvent(HeroesRefreshApi, reply);
        Player["Gem"] = reply["Gem"].Clone();
        var offer = reply["HeroesStore"].Clone();
        offer["NormalGameRanking"] = true;
        HeroStoreCommands.UpdateHeroesStore(offer);
    }

    /// <summary>Opens the buy popup for a ranking hero: priced in ranking coin, with the looks by awakening alone.</summary>
    [KVCommand]
    public void NormalGameRankingStoreBuyHero(KVEntity context) =>
        StoreBuyCommands.StoreBuyOn("NormalGameRankingStoreBuyHeroCommand", "Item", HeroStoreOffers.BuyContext(context, RankingCoin, publicLook: true));

    /// <summary>The confirmed ranking hero: "HeroID" and, for scrolls, the last "CurrentScroll".</summary>
    [KVCommand]
    public void NormalGameRankingStoreBuyHeroCommand(KVEntity context) =>
        KVGameServer.Request(HeroesBuyApi, HeroStoreOffers.BuyRequest(context), OnReceiveHeroesStoreBuyRanking, ConnectionCommands.OnReceiveError);

    /// <summary>A ranking hero's reply: the coins, the grant with a shortcut, the new offer.</summary>
    public static void OnReceiveHeroesStoreBuyRanking(KVEntity reply)
    {
        Player[RankingCoin] = reply[RankingCoin].Clone();
        reply["Reward"]["ShowShortcut"] = true;
        RewardGrantCommands.GetReward(reply["Reward"], null);
        var offer = reply["HeroesStore"].Clone();
        offer["NormalGameRanking"] = true;
        HeroStoreCommands.UpdateHeroesStore(offer);
        KVGame.SessionEvent("Gacha", reply);
    }
}
