using System.Globalization;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store;

namespace Glenspire.Live;

/// <summary>
/// The season event window (session "SeasonEvent": a copy of the player's block of the event plus its looks): its tabs
/// ("TabType": "BattlePass", "Exchange", "Vote", and those other features add through <see cref="ViewBuilders"/> and a
/// command of their own that sets "TabType"), and the exchange, where event coins buy the rows of the event's
/// "SeasonEventExchangeReward" table, each a limited number of times ("StackLeft", kept by the server). The event is the
/// running one, else the one in its reward period (<see cref="SeasonEventManager.EventId"/>); in the reward period the
/// exchange still sells but coin refreshes are ignored.
/// </summary>
public sealed class SeasonEventCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The event coin refresh.</summary>
    public const string RefreshApi = "SeasonEventCoinRefresh";

    /// <summary>The exchange purchase.</summary>
    public const string BuyApi = "SeasonEventExchangeBuy";

    /// <summary>What a sold-out row adds to its "Index" (sold-out rows sort last).</summary>
    public const int SoldOutIndex = 1000;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static SeasonEventCommands Of(GameRuntime runtime) => runtime.State<SeasonEventCommands>();

    /// <summary>
    /// Builders of the parts of the view other features own (the battle passes, an event's dungeons...), run with the
    /// player's block of the event each time the view is rebuilt, after the exchange and before the vote.
    /// </summary>
    public List<Action<KVEntity>> ViewBuilders { get; } = [];

    /// <summary>
    /// What follows the running event besides the traits and this window (the clicker jobs' views...), run first each
    /// time the event's boosts change (<see cref="SeasonEventManager.UpdateSeasonEvent"/>).
    /// </summary>
    public List<Action> EventFollowers { get; } = [];

    /// <summary>The instance of the game being run, when there is one.</summary>
    internal static SeasonEventCommands? Current => KVGame.instance is PZGame game ? Of(game.Runtime) : null;

    /// <summary>The account's season event block comes here.</summary>
    public void OnAttach(GameRuntime runtime) => GameHooks.Of(runtime).BlockHandlers["SeasonEvent"] = OnReceiveSeasonEvent;

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    private static KVEntity View => KVGame.session["SeasonEvent"];

    private static KVEntity Setting(string id) => KVSystem.GetEntity("SeasonEvent", id)["Setting"];

    /// <summary>
    /// The player's season event block (by event id): the view becomes a copy of the event's entry (a bare one with
    /// "Type" when the block has none), then its exchange rows, battle passes and vote are built; in the reward period
    /// it keeps the end of that period ("ShowEndTime"). Without an event the view goes.
    /// </summary>
    public static void OnReceiveSeasonEvent(KVEntity block)
    {
        string id = SeasonEventManager.EventId();
        if (id.Length == 0)
        {
            Session["SeasonEvent"] = false;
            return;
        }
        var showEnd = SeasonEventManager.InRewardPeriod()
            ? Session["HotTimeBuffTypes"][Setting(id)["ShowHotTimeBuff"].ToString()]["EndTime"].Clone()
            : KVEntity.Empty;
        bool open = View["On"];
        string tab = View["TabType"].ToString();
        KVEntity view;
        if (block[id].IsExist() && !block[id].IsValue)
        {
            view = block[id].Clone();
        }
        else
        {
            view = KVEntity.Empty;
            view["Type"] = id;
        }
        Session["SeasonEvent"] = view;
        if (open)
        {
            View["On"] = true;
            View["TabType"] = tab;
            View["Title"] = "EventCoin";
        }
        SetSeasonEventExchangeRewardList(block[id]["Exchange"]["List"]);
        foreach (var build in Current?.ViewBuilders ?? [])
            build(block[id]);
        if (KVGame.instance is PZGame game)
        {
            foreach (var step in GameHooks.Of(game.Runtime).SeasonEventSteps)
                step();
        }
        SeasonEventVoteCommands.SetSeasonEventVote(KVEntity.Empty);
        if (showEnd.IsExist())
            View["ShowEndTime"] = showEnd;
        Looks(id);
    }

    /// <summary>
    /// The exchange rows of the event, in data order: a copy of each row with "Index" (its id as a number), "StackLeft"
    /// from the player's list, "SoldOut" and "Index" + 1000 when none is left (also when the list does not name it), and
    /// "StackLeftString" ("StackLeft / Stack"). Rows gone from the data go from the view.
    /// </summary>
    public static void SetSeasonEventExchangeRewardList(KVEntity list)
    {
        string id = SeasonEventManager.EventId();
        if (id.Length == 0)
            return;
        var rows = KVEntity.Empty;
        foreach (var row in KVSystem.GetEntity("SeasonEvent", id)["SeasonEventExchangeReward"])
        {
            if (row.IsValue || row.ID is not { Length: > 0 } key)
                continue;
            var view = row.Clone();
            int index = int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
            var left = list[key]["StackLeft"];
            view["StackLeft"] = left.Clone();
            if (left.GetDouble() == 0)
            {
                view["SoldOut"] = true;
                index += SoldOutIndex;
            }
            view["Index"] = index;
            view["StackLeftString"] = left.ToString() + " / " + row["Stack"].ToString();
            rows[key] = view;
        }
        View["Type"] = "EventCoin";
        View["Exchange"]["List"] = rows;
    }

    /// <summary>
    /// Opens the window on the running event (or the one in its reward period, with its "ShowEndTime"): the event's end,
    /// its looks, then the battle pass tab when the event has passes, else the exchange. Without either the view goes.
    /// </summary>
    [KVCommand]
    public void SeasonEventOn(KVEntity context)
    {
        string id = SeasonEventManager.EventId();
        if (id.Length == 0)
        {
            Session["SeasonEvent"] = false;
            return;
        }
        if (!View["Type"].IsExist() && !View["Exchange"].IsExist())
            OnReceiveSeasonEvent(Player["SeasonEvent"]);
        if (SeasonEventManager.InRewardPeriod())
            View["ShowEndTime"] = Session["HotTimeBuffTypes"][Setting(id)["ShowHotTimeBuff"].ToString()]["EndTime"].Clone();
        View["EndTime"] = Session["HotTimeBuffTypes"][id]["EndTime"].Clone();
        View["On"] = true;
        Looks(id);
        if (View["BattlePasses"].Any(p => !p.IsValue))
            KVGame.Command("BattlePassOn", KVEntity.Empty);
        else
            SeasonEventExchangeOn(KVEntity.Empty);
    }

    /// <summary>The event's looks, each where the view has none yet (the event dungeon's list may have set some).</summary>
    private static void Looks(string id)
    {
        var setting = Setting(id);
        void Fill(string key, KVEntity value)
        {
            if (!View[key].IsExist())
                View[key] = value.Clone();
        }
        Fill("Icon", setting["EventCoinIcon"]);
        Fill("CoinName", setting["EventCoinName"]);
        Fill("Name", setting["Name"].IsExist() ? setting["Name"] : KVSystem.GetEntity("SeasonEvent", id)["Name"]);
        if (!setting["EventDungeon"])
            return;
        Fill("EventDungeonKeyName", setting["EventDungeonKeyName"]);
        Fill("EventDungeonKeyIcon", setting["EventDungeonKeyIcon"]);
        if (!View["EventDungeonKey"].IsExist())
            View["EventDungeonKey"] = 0;
    }

    /// <summary>Closes the window (its tab and the pass shown).</summary>
    [KVCommand]
    public void SeasonEventOff(KVEntity context)
    {
        View["On"] = false;
        View["Title"] = false;
        View["TabType"] = false;
        View["CurrentBattlePass"] = false;
    }

    /// <summary>Shows the exchange tab and asks for the event coins (nothing is asked in the reward period).</summary>
    [KVCommand]
    public void SeasonEventExchangeOn(KVEntity context)
    {
        View["TabType"] = "Exchange";
        View["Title"] = "EventCoin";
        var running = SeasonEventManager.CurrentSeasonEvent();
        if (!running || !KVGameServer.HasClient)
            return;
        var request = KVEntity.Empty;
        request["SeasonEventCoinMax"] = Player["SeasonEvent"][running.ToString()]["SeasonEventCoinMax"].Clone();
        KVGameServer.Request(RefreshApi, request, OnReceiveSeasonEventCoinRefresh, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// The coin refresh's reply (the player's whole season event block), only while an event runs: taken as the
    /// player's, its coins shown, the exchange rebuilt; a vote tab's view follows too.
    /// </summary>
    public static void OnReceiveSeasonEventCoinRefresh(KVEntity reply)
    {
        var running = SeasonEventManager.CurrentSeasonEvent();
        if (!running)
            return;
        string id = running.ToString();
        Player["SeasonEvent"] = reply.Clone();
        View["EventCoin"] = reply[id]["EventCoin"].Clone();
        SetSeasonEventExchangeRewardList(reply[id]["Exchange"]["List"]);
    }

    /// <summary>Opens the buy popup of an exchange row (kept as the buy context).</summary>
    [KVCommand]
    public void SeasonEventExchangeBuyOn(KVEntity row)
    {
        PZGame.Current.buyContext = row.Clone();
        var popup = View["ExchangeBuy"];
        popup["On"] = true;
        popup["Cost"] = row["Price"].Clone();
        foreach (var key in new[] { "PriceType", "Name", "Icon", "Value" })
            popup[key] = row[key].Clone();
    }

    /// <summary>
    /// Confirms the buy popup: with event coins below the cost nothing is sent and only the general buy confirmation
    /// closes (the exchange popup stays); else the row is asked for and the popup closes. Other price types are
    /// judged by the server alone.
    /// </summary>
    [KVCommand]
    public void SeasonEventExchangeBuyOK(KVEntity context)
    {
        string id = SeasonEventManager.EventId();
        if (id.Length == 0)
            return;
        var popup = context["Cost"].IsExist() ? context : View["ExchangeBuy"];
        if (popup["PriceType"].ToString() == "EventCoin"
            && Player["SeasonEvent"][id]["EventCoin"].GetDouble() < popup["Cost"].GetDouble())
        {
            KVGame.Command("StoreBuyOff", KVEntity.Empty);
            return;
        }
        var row = PZGame.Current.buyContext;
        var request = KVEntity.Empty;
        request["Index"] = row["Index"].GetInt() % SoldOutIndex;
        request["PriceType"] = row["PriceType"].Clone();
        request["Price"] = row["Price"].Clone();
        KVGameServer.Request(BuyApi, request, OnReceiveSeasonEventExchangeBuy, ConnectionCommands.OnReceiveError);
        SeasonEventExchangeBuyOff(KVEntity.Empty);
    }

    /// <summary>Closes the buy popup and drops its kept row.</summary>
    [KVCommand]
    public void SeasonEventExchangeBuyOff(KVEntity context)
    {
        PZGame.Current.buyContext = KVEntity.Empty;
        View["ExchangeBuy"] = false;
    }

    /// <summary>
    /// A purchase's reply: the new balance of its price type in the player's block and on the view, the row's
    /// "StackLeft" in the player's list and the exchange rebuilt, then the reward granted (its popup follows).
    /// </summary>
    public static void OnReceiveSeasonEventExchangeBuy(KVEntity reply)
    {
        string id = SeasonEventManager.EventId();
        if (id.Length == 0)
            return;
        var block = Player["SeasonEvent"][id];
        string priceType = reply["PriceType"].ToString();
        if (priceType.Length > 0)
        {
            block[priceType] = reply[priceType].Clone();
            View["EventCoin"] = reply[priceType].Clone();
        }
        string index = reply["Index"].ToString();
        if (index.Length > 0)
            block["Exchange"]["List"][index]["StackLeft"] = reply["StackLeft"].Clone();
        SetSeasonEventExchangeRewardList(block["Exchange"]["List"]);
        var reward = reply["Reward"];
        if (!reward.IsExist() || reward.IsValue)
            return;
        if (reward["Type"].ToString() != "DurationItem")
            reward["ShowValue"] = reward["Value"].Clone();
        RewardGrantHook.GetReward(reward, nameof(SeasonEventRewardsOn));
    }

    /// <summary>The reward popup of an exchange purchase (session "Purchase"), titled with the event's name.</summary>
    [KVCommand]
    public void SeasonEventRewardsOn(KVEntity context)
    {
        var popup = Session["Purchase"];
        string id = SeasonEventManager.EventId();
        var row = KVSystem.GetEntity("SeasonEvent", id);
        popup["Title"] = row["Setting"]["Name"].IsExist() ? row["Setting"]["Name"].Clone() : row["Name"].Clone();
        KVEntity rewards;
        if (context["Rewards"].IsExist())
        {
            rewards = context["Rewards"].Clone();
        }
        else
        {
            rewards = KVEntity.Empty;
            rewards["0"] = context["Reward"].Clone();
        }
        popup["Rewards"] = rewards;
        popup["RewardCount"] = rewards.Count();
        popup["On"] = true;
    }
}
