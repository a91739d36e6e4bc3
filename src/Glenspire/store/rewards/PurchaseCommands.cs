using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Shell;
using static Glenspire.Store.Rewards.RewardKeys;

namespace Glenspire.Store.Rewards;

/// <summary>
/// The result popup that lists what a grant brought (session "Purchase": "On", "Title", "Msg", "Rewards",
/// "RewardCount"), 12 entries a page where the writer pages them, the rest waiting in "PurchaseStack". Its close is
/// also where the rewards a box held back are released to their reveals, one kind per close.
/// </summary>
public sealed class PurchaseCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The entries one page shows.</summary>
    public const int PageSize = 12;

    /// <summary>The heroes one close releases when more wait.</summary>
    public const int HeroBatch = 11;

    /// <summary>The gears one close releases when more wait.</summary>
    public const int GearBatch = 12;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static PurchaseCommands Of(GameRuntime runtime) => runtime.State<PurchaseCommands>();

    private static KVEntity Session => KVGame.session;

    private static KVTime Game => KVTime.Get(KVTime.Game);

    /// <summary>
    /// Opens the popup for a store purchase: a restore's title and message with "Restore", the context's own with
    /// "Title", else "STR_PurchaseSuccess"; the context's "Rewards" on the page.
    /// </summary>
    [KVCommand]
    public void StorePurchaseOn(KVEntity context)
    {
        var popup = Session[Purchase];
        if (context["Restore"])
        {
            popup["Title"] = "STR_RestoreSuccess";
            popup["Msg"] = "STR_RestoreSuccess_Desc";
        }
        else if (context["Title"])
        {
            popup["Title"] = context["Title"];
            popup["Msg"] = context["Msg"];
        }
        else
        {
            popup["Title"] = "STR_PurchaseSuccess";
            popup["Msg"] = "STR_PurchaseSuccess_Desc";
        }
        Session[Purchase][RewardEntries] = context[RewardEntries];
        Session[Purchase][RewardCount] = Entries(context[RewardEntries]);
        PauseOn();
    }

    /// <summary>Opens the popup for one bought item: the confirm context's "Reward" as the one entry "1" (none when the context has none).</summary>
    [KVCommand]
    public void StorePurchaseItemOn(KVEntity context)
    {
        var popup = Session[Purchase];
        popup["Title"] = "STR_PurchaseSuccess";
        popup["Msg"] = "STR_PurchaseSuccess_Desc";
        Session[Purchase][RewardEntries] = false;
        Session[Purchase][RewardEntries]["1"] = context["Reward"];
        Session[Purchase][RewardCount] = Entries(Session[Purchase][RewardEntries]);
        PauseOn();
    }

    /// <summary>
    /// The next page ("Purchase"."Page" counts up from 1): the page is emptied and refilled with the next 12 entries of "PurchaseStack"."Rewards" by
    /// "RewardID", which leave the stack; both counts follow, and an emptied stack is deleted. The popup stays open.
    /// </summary>
    [KVCommand]
    public void StorePurchaseNextReward(KVEntity context)
    {
        Session[Purchase][RewardEntries] = false;
        var stack = Session[PurchaseStack][RewardEntries];
        var next = stack.Where(e => !e.IsValue).OrderBy(e => e[RewardID]).Take(PageSize).ToList();
        foreach (var entry in next)
        {
            Session[Purchase][RewardEntries][entry.ID!] = entry.Clone();
            Session[PurchaseStack][RewardEntries][entry.ID!] = false;
        }
        Session[Purchase][RewardCount] = Entries(Session[Purchase][RewardEntries]);
        Session[Purchase]["Page"] = Math.Max(1, Session[Purchase]["Page"].GetInt()) + 1;
        int left = Entries(Session[PurchaseStack][RewardEntries]);
        Session[PurchaseStack][RewardCount] = left;
        if (left == 0)
            Session[PurchaseStack] = false;
    }

    /// <summary>
    /// Closes the popup (<paramref name="context"/> may name a "CustomEndCommand" that replaces the confirm command):
    /// "Purchase" is resumed when paused and the overflow of its pages is dropped with it; then the first kind a box
    /// held back is released to its reveals and the confirm step re-armed: up to 11 heroes ("HeroGachaResultOn"),
    /// else up to 12 gears ("GearGachaResultOn"; gear stones alone reveal nothing), else every rune
    /// ("RuneGachaResultOn"). The rest stays held back for the next close. "Purchase" is deleted.
    /// </summary>
    [KVCommand]
    public void StorePurchaseOff(KVEntity context)
    {
        var custom = context["CustomEndCommand"].ToString();
        if (Game.IsPause(Purchase))
            Game.Resume(Purchase);
        // A page closed before its last one leaves the rest behind; the next popup must not show them as its own.
        Session[PurchaseStack] = false;
        if (Session[HeroRewards][DelayList])
        {
            Release(HeroRewards, HeroBatch, HeroBatch);
            var heroes = KVEntity.Empty;
            heroes[RewardEntries] = Session[HeroRewards][List].Clone();
            RewardGrantCommands.ShowHeroReward();
            RewardManager.SetRewardConfirm(ResultCommand(custom, "HeroGachaResultOn"), heroes);
        }
        else if (Session[GearRewards][DelayList])
        {
            var delayed = Session[GearRewards][DelayList];
            if (!delayed.Any(e => !e.IsValue && e["GearID"]))
            {
                var stones = KVEntity.Empty;
                stones[RewardEntries] = delayed.Clone();
                stones["CustomEndCommand"] = custom;
                RewardManager.SetRewardConfirm(ResultCommand(custom, "GearGachaResultOn"), stones);
                Session[GearRewards][DelayList] = false;
                Session[Purchase] = false;
                return;
            }
            Release(GearRewards, GearBatch + 1, GearBatch);
            var gears = KVEntity.Empty;
            gears[RewardEntries] = Session[GearRewards][List].Clone();
            gears["CustomEndCommand"] = custom;
            RewardGrantCommands.ShowGearReward();
            RewardManager.SetRewardConfirm(ResultCommand(custom, "GearGachaResultOn"), gears);
        }
        else if (Session[RuneRewards][DelayList])
        {
            Session[RuneRewards][List] = Session[RuneRewards][DelayList].Clone();
            Session[RuneRewards][DelayList] = false;
            Session[RuneRewardsEffect][DelayList] = false;
            var runes = KVEntity.Empty;
            runes[RewardEntries] = Session[RuneRewards][List].Clone();
            runes["CustomEndCommand"] = custom;
            runes["StoreContext"] = Session[RewardConfirm]["RewardContext"]["StoreContext"];
            RewardPopupCommands.ShowRuneReward();
            RewardManager.SetRewardConfirm(ResultCommand(custom, "RuneGachaResultOn"), runes);
        }
        Session[Purchase] = false;
    }

    /// <summary>
    /// Moves held-back entries of a queue into its "List": with at least <paramref name="threshold"/> waiting, the first
    /// <paramref name="batch"/> in the container's order (under their own keys); otherwise all of them, and "DelayList" goes.
    /// The clan's result popup releases its held-back rewards the same way.
    /// </summary>
    public static void Release(string queue, int threshold, int batch)
    {
        var delayed = Session[queue][DelayList];
        var entries = delayed.Where(e => !e.IsValue).ToList();
        if (entries.Count < threshold)
        {
            Session[queue][List] = delayed.Clone();
            Session[queue][DelayList] = false;
            return;
        }
        foreach (var entry in entries.Take(batch))
        {
            Session[queue][List][entry.ID!] = entry.Clone();
            Session[queue][DelayList][entry.ID!] = false;
        }
    }

    private static void PauseOn() => KVGame.Command("StorePurchasePauseOn", KVEntity.Empty);

    private static int Entries(KVEntity rewards) => rewards.Count(e => !e.IsValue);

    /// <summary>
    /// The confirm of a released batch: the close's own command, else the gacha result popup of its kind, else (in a
    /// game without that popup) this result popup listing the batch, so that every batch still ends in a result.
    /// </summary>
    private static string ResultCommand(string custom, string result)
    {
        if (custom.Length > 0)
            return custom;
        return KVGame.CommandNames.Contains(result) ? result : nameof(StorePurchaseOn);
    }
}
