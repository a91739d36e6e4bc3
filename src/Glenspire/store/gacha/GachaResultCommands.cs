using Glenspire.Store.Rewards;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Shell;

namespace Glenspire.Store.Gacha;

/// <summary>
/// The result popups of a gacha box once its reveals are over, in the purchase result popup (session "Purchase"):
/// heroes and gears list the released batch on one page; runes list every rune of the whole rune session (repeat
/// purchases included) stacked by rune, highest tier first, 12 to a page with the rest waiting in "PurchaseStack".
/// </summary>
public sealed class GachaResultCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The distinct runes the first page of the rune result shows.</summary>
    public const int RunePage = 12;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static GachaResultCommands Of(GameRuntime runtime) => runtime.State<GachaResultCommands>();

    private static KVEntity Session => KVGame.session;

    /// <summary>The hero box's result: the released heroes (the context's "Rewards") on one page.</summary>
    [KVCommand]
    public void HeroGachaResultOn(KVEntity context) => BatchResult("STR_HeroGachaSuccess", context);

    /// <summary>The gear box's result: the released gears (the context's "Rewards") on one page.</summary>
    [KVCommand]
    public void GearGachaResultOn(KVEntity context) => BatchResult("STR_GearGachaSuccess", context);

    /// <summary>
    /// The rune box's result (the context is not read): every rune of "RuneRewardsStacked" is counted into one entry
    /// per rune ("Value" = how many came out) keyed by its "RuneID" in "PurchaseStack"."Rewards", ordered by "RewardID"
    /// = (t − tier) × t + the type's position in "RuneTypes" (t = the number of rune types); the first 12 move to
    /// "Purchase"."Rewards". The session event "RuneCount" reports how many runes were shown. The rune queue and the
    /// stack are deleted.
    /// </summary>
    [KVCommand]
    public void RuneGachaResultOn(KVEntity context)
    {
        var popup = Session[RewardKeys.Purchase];
        popup["Title"] = "STR_RuneGachaSuccess";
        popup["Msg"] = "STR_RuneGachaSuccess_Desc";
        popup[RewardKeys.RewardEntries] = false;
        var types = KVSystem.GetEntities("RuneTypes").Where(row => !row.IsValue).Select(row => row.ID!).ToList();
        int t = types.Count;
        var count = KVEntity.Empty;
        count["StatType"] = "Accum";
        count["Value"] = Session[RewardKeys.RuneRewardsStacked]["Count"].GetInt();
        KVGame.SessionEvent("RuneCount", count);
        Session[RewardKeys.PurchaseStack] = false;
        var stack = Session[RewardKeys.PurchaseStack];
        stack["Key"] = "RuneID";
        foreach (var rune in Session[RewardKeys.RuneRewardsStacked][RewardKeys.List].Where(e => !e.IsValue).ToList())
        {
            string id = rune["RuneID"].ToString();
            if (id.Length == 0)
                continue;
            int order = (t - rune["Tier"].GetInt()) * t + types.IndexOf(rune["Type"].ToString());
            var held = stack[RewardKeys.RewardEntries][id];
            if (held)
            {
                held["Value"] = held["Value"].GetDouble() + 1;
                continue;
            }
            var entry = rune.Clone();
            entry[RewardKeys.RewardID] = order;
            entry["Value"] = 1;
            stack[RewardKeys.RewardEntries][id] = entry;
        }
        Session[RewardKeys.RuneRewards] = false;
        Session[RewardKeys.RuneRewardsStacked] = false;
        foreach (var entry in stack[RewardKeys.RewardEntries].Where(e => !e.IsValue).OrderBy(e => e[RewardKeys.RewardID].GetDouble()).Take(RunePage).ToList())
        {
            popup[RewardKeys.RewardEntries][entry.ID!] = entry.Clone();
            stack[RewardKeys.RewardEntries][entry.ID!] = false;
        }
        popup[RewardKeys.RewardCount] = Entries(popup[RewardKeys.RewardEntries]);
        int left = Entries(stack[RewardKeys.RewardEntries]);
        stack[RewardKeys.RewardCount] = left;
        if (left == 0)
            Session[RewardKeys.PurchaseStack] = false;
        Session["StoreContext"] = false;
        KVGame.Command("StorePurchasePauseOn", KVEntity.Empty);
    }

    private static void BatchResult(string title, KVEntity context)
    {
        var popup = Session[RewardKeys.Purchase];
        popup["Title"] = title;
        popup["Msg"] = title + "_Desc";
        popup[RewardKeys.RewardEntries] = context[RewardKeys.RewardEntries];
        popup[RewardKeys.RewardCount] = Entries(context[RewardKeys.RewardEntries]);
        KVGame.Command("StorePurchasePauseOn", KVEntity.Empty);
    }

    private static int Entries(KVEntity rewards) => rewards.Count(e => !e.IsValue);
}
