using Glenspire.Battle.Stats;
using Glenspire.Clan;
using Glenspire.Clan.Info;
using Glenspire.Clan.Store;
using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store;

namespace Glenspire.Raid;

/// <summary>
/// The raid window's tactics store ("ClanRaidView"."TacticsStore"): the tactics the clan's quest season rewards
/// ("RewardType" "RaidTactics"), each priced in gems after the tactic cost reduction and shown at the clan's level, its
/// buy popup, the purchase "ClanTacticsBuy" and its success popup ("ClanRaidView"."Purchase"), the tactic detail and the
/// ready screen's reward/season-buff toggle. The server checks the level, takes the gems and raises the clan's tactic;
/// the new levels come in the reply's clan sync block.
/// </summary>
public sealed class TacticsStoreCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The state of a purchase whose level no longer matched the clan's.</summary>
    public const string InvalidLevel = "STR_Error_ClanTacticsBuyInvalidLevel";

    private GameRuntime? _runtime;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static TacticsStoreCommands Of(GameRuntime runtime) => runtime.State<TacticsStoreCommands>();

    private static KVEntity Player => KVGame.session[PZGame.PlayerKey];

    private static KVEntity View => KVGame.session[RaidKeys.ClanRaidView];

    private static KVEntity Store => View["TacticsStore"];

    private static KVEntity Info => KVGame.session[ClanKeys.Clan][ClanKeys.Info];

    private ClanCommands Clan => ClanCommands.Of(_runtime ?? throw new InvalidOperationException("not attached"));

    /// <inheritdoc/>
    public void OnAttach(GameRuntime runtime) => _runtime = runtime;

    /// <summary>Opens the store with its entries (<see cref="UpdateTacticsStore"/>).</summary>
    [KVCommand]
    public void ClanTacticsStoreOn(KVEntity context)
    {
        UpdateTacticsStore();
        KVShared.Log.Info("Tactics store: {0} tactics for {1}", Store["Tactics"].Count(t => !t.IsValue), Info["QuestSeason"].ToString());
    }

    /// <summary>Closes the store with its popups.</summary>
    [KVCommand]
    public void ClanTacticsStoreOff(KVEntity context) => View["TacticsStore"] = false;

    /// <summary>
    /// The entries: every "RaidTactics" reward of the clan's quest season as a copy of its tactic row with "ItemID",
    /// "Price" (floor of "CostBase" × (1 − "TacticsCostReduceRateValue" × 0.01)), "MaxLevel" (+ "AllTacticsLevelAdd")
    /// and "BGIcon"; then every entry at the clan's level of it (0 when the clan has none).
    /// </summary>
    public void UpdateTacticsStore()
    {
        var tactics = Store["Tactics"];
        string season = Info["QuestSeason"].ToString();
        // Outside a clan there is no quest season: the store opens empty.
        var quests = season.Length == 0 ? KVEntity.Empty : KVSystem.GetEntities(season);
        foreach (var quest in quests)
        {
            if (quest.IsValue || quest["RewardType"].ToString() != "RaidTactics")
                continue;
            string id = quest["RewardDetail"].ToString();
            var row = KVSystem.GetEntity("RaidTactics", id);
            if (id.Length == 0 || !row)
                continue;
            var entry = row.Clone();
            entry["ItemID"] = id;
            entry["Price"] = Price(row);
            entry["MaxLevel"] = row["MaxLevel"].GetDouble() + GlobalBuff.GetGlobalBoost("AllTacticsLevelAdd", null, null);
            entry["Level"] = 0;
            entry["BGIcon"] = "Sprites/Game/Raid/bg_raidtactic_" + row["Type"].ToString();
            tactics[id] = entry;
        }
        foreach (var entry in tactics)
        {
            if (!entry.IsValue && entry.ID is { } id)
                ClanRaidTacticsManager.UpdateTactic(entry, Info["Tactics"][id]["Level"].GetInt());
        }
    }

    /// <summary>A tactic's gem price: floor("CostBase" × (1 − the boost "TacticsCostReduceRateValue" × 0.01)).</summary>
    public static double Price(KVEntity row) =>
        Math.Floor(row["CostBase"].GetDouble() * (1 - (GlobalBuff.GetGlobalBoost("TacticsCostReduceRateValue", null, null) * 0.01)));

    /// <summary>Opens the buy popup for a store entry.</summary>
    [KVCommand]
    public void ClanTacticsBuy(KVEntity entry) => ClanTacticsStoreBuyOn("ClanTacticsBuyCommand", "Item", entry);

    /// <summary>
    /// Fills the buy popup from <paramref name="context"/> (gems when it names neither a price type nor an icon) and
    /// keeps it as the game's pending buy context.
    /// </summary>
    public void ClanTacticsStoreBuyOn(string command, string type, KVEntity context) =>
        ClanStoreCommands.FillBuyPopup(Store["StoreBuy"], command, type, context);

    /// <summary>The popup's confirmation: its command with the entry kept when it opened (not the popup's copy), then it closes.</summary>
    [KVCommand]
    public void ClanTacticsStoreBuyOK(KVEntity popup)
    {
        string command = popup["Command"].ToString();
        var kept = PZGame.Current.buyContext;
        if (command.Length > 0)
            KVGame.Command(command, kept);
        ClanTacticsStoreBuyOff(KVEntity.Empty);
    }

    /// <summary>Closes the buy popup and forgets the pending entry.</summary>
    [KVCommand]
    public void ClanTacticsStoreBuyOff(KVEntity context)
    {
        Store["StoreBuy"]["On"] = false;
        PZGame.Current.buyContext = KVEntity.Empty;
    }

    /// <summary>The purchase: fewer gems than the price open the gem-shortage reaction; otherwise "ClanTacticsBuy" with the clan's level of it.</summary>
    [KVCommand]
    public void ClanTacticsBuyCommand(KVEntity entry)
    {
        if (Player["Gem"].GetDouble() < entry["Price"].GetDouble())
        {
            GemCommands.RequireGem();
            return;
        }
        string id = entry["ItemID"].ToString();
        var request = KVEntity.Empty;
        request["ItemID"] = id;
        request["ItemLevel"] = Info["Tactics"][id]["Level"].GetInt();
        KVGameServer.Request("ClanTacticsBuy", request, OnReceiveClanTacticsBuy, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// The purchase reply: stops after a kick; applies its "Sync"; a stale level shows the error and applies nothing
    /// more; otherwise books the gem spend, copies gems and contribution points, grants the rewards (the success
    /// popup follows) and refreshes the entries.
    /// </summary>
    public void OnReceiveClanTacticsBuy(KVEntity reply)
    {
        string state = reply["State"].ToString();
        if (Clan.CheckKicked(state))
            return;
        if (reply["Sync"])
            Clan.OnReceiveClanSync(reply["Sync"]);
        if (state == InvalidLevel)
        {
            View["Error"] = state;
            return;
        }
        GemCommands.MakeUseGemEvent("ClanTacticsStoreBuy", reply);
        Player["Gem"] = reply["Gem"].Clone();
        Info["ContributePoint"] = reply["ContributePoint"].Clone();
        RewardGrantHook.GetRewards(reply["Rewards"], "ClanTacticsStorePurchaseItemOn");
        UpdateTacticsStore();
        KVShared.Log.Info("Tactic bought: {0}", reply["Rewards"].FirstOrDefault(r => !r.IsValue)?["RewardDetail"].ToString() ?? "");
    }

    /// <summary>The success popup with the rewards of the confirm context and their count.</summary>
    [KVCommand]
    public void ClanTacticsStorePurchaseItemOn(KVEntity context)
    {
        var popup = View["Purchase"];
        popup["Rewards"] = false;
        popup["Rewards"] = context["Rewards"].Clone();
        popup["RewardCount"] = popup["Rewards"].Count(r => !r.IsValue);
        popup["Title"] = "STR_PurchaseSuccess";
        popup["Msg"] = "STR_PurchaseSuccess_Desc";
        popup["On"] = true;
    }

    /// <summary>Closes the success popup.</summary>
    [KVCommand]
    public void ClanTacticsStorePurchaseOff(KVEntity context) => View["Purchase"]["On"] = false;

    /// <summary>Shows a store entry's detail.</summary>
    [KVCommand]
    public void ClanTacticsDetailOn(KVEntity entry) => View["TacticsDetail"] = entry.Clone();

    /// <summary>Closes the detail.</summary>
    [KVCommand]
    public void ClanTacticsDetailOff(KVEntity context) => View["TacticsDetail"] = false;

    /// <summary>The ready screen's tab: "SeasonBuff" after "Reward", otherwise "Reward".</summary>
    [KVCommand]
    public void ToggleClanRaidReadyMode(KVEntity context) =>
        View["ReadyMode"] = View["ReadyMode"].ToString() == "Reward" ? "SeasonBuff" : "Reward";
}
