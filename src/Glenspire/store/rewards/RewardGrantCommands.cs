using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Shell;
using static Glenspire.Store.Rewards.RewardKeys;

namespace Glenspire.Store.Rewards;

/// <summary>
/// The two ways a reply hands its grant over: a list (<see cref="GetRewards"/>) or one entry
/// (<see cref="GetReward"/>). Each entry is applied (<see cref="RewardCommands.Reward"/>), the reveals it brought are
/// opened, and the confirm step is stored so that it runs once every reveal has ended (<see cref="RewardManager"/>).
/// Also the hero and gear queue readers and the result popup's pause.
/// </summary>
public sealed class RewardGrantCommands : IKVCommandHandlers<PZGame>, IRewardGrants
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static RewardGrantCommands Of(GameRuntime runtime) => runtime.State<RewardGrantCommands>();

    private static KVEntity Session => KVGame.session;

    /// <summary>Installs these grants for the features below the reward rules.</summary>
    public void OnAttach(GameRuntime runtime) => RewardGrantHook.Of(runtime).Install(this);

    void IRewardGrants.Reward(KVEntity entry) => RewardCommands.Reward(entry);

    void IRewardGrants.GetRewards(KVEntity rewards, string? confirmCommand) => GetRewards(rewards, confirmCommand);

    void IRewardGrants.GetReward(KVEntity entry, string? confirmCommand) => GetReward(entry, confirmCommand);

    double IRewardGrants.GrindingGold(double seconds) => RewardCommands.GrindingGold(seconds);

    void IRewardGrants.MakePackageDetail(KVEntity entry) => RewardItemRules.MakePackageDetail(entry);

    private static KVTime Game => KVTime.Get(KVTime.Game);

    /// <summary>
    /// Applies every entry of <paramref name="rewards"/>, boxes ("GearBox", "HeroBox") after all others and the rest in
    /// list order; opens the expedition box, hero, gear and costume reveals the entries call for, in that order; then
    /// stores the confirm step <paramref name="confirmCommand"/> with {"Rewards": a copy of the granted list} (without
    /// a command, a waiting step is replaced by one that runs nothing).
    /// </summary>
    public static void GetRewards(KVEntity rewards, string? confirmCommand)
    {
        var entries = rewards.Where(e => !e.IsValue).ToList();
        foreach (var entry in entries.Where(e => !IsBox(e)).Concat(entries.Where(IsBox)))
            RewardCommands.Reward(entry);
        if (entries.Any(e => e["FellowshipBox"]))
            RewardPopupCommands.ShowFellowshipBoxReward(rewards);
        if (entries.Any(e => Type(e) is "HeroStoreBuy" or "HireHero"))
            ShowHeroReward();
        if (entries.Any(e => Type(e) == "Gear"))
            ShowGearReward();
        if (entries.Any(e => Type(e) == "Costume"))
            RewardPopupCommands.ShowCostumeReward();
        var context = KVEntity.Empty;
        context[RewardEntries] = rewards.Clone();
        RewardManager.SetRewardConfirm(confirmCommand, context);
    }

    /// <summary>
    /// Applies one entry and opens its reveal (hero, gear, relic, rune or costume); with <paramref name="confirmCommand"/>
    /// stores it with {"Reward": a copy of the entry, "StoreContext"}. A box ("HeroBox", "GearBox", "RuneBox") then
    /// closes the result popup at once, which releases its first batch of reveals; the step that close stored keeps its
    /// context but runs the caller's command, or is deleted when the caller named none.
    /// </summary>
    public static void GetReward(KVEntity entry, string? confirmCommand)
    {
        RewardCommands.Reward(entry);
        switch (Type(entry))
        {
            case "HeroStoreBuy" or "HireHero":
                ShowHeroReward();
                break;
            case "Gear":
                ShowGearReward();
                break;
            case "Relic":
                RewardPopupCommands.ShowRelicReward(entry);
                break;
            case "Rune":
                RewardPopupCommands.ShowRuneReward();
                break;
            case "Costume":
                RewardPopupCommands.ShowCostumeReward();
                break;
        }
        if (!string.IsNullOrEmpty(confirmCommand))
        {
            var context = KVEntity.Empty;
            context["Reward"] = entry.Clone();
            context["StoreContext"] = entry["StoreContext"];
            RewardManager.SetRewardConfirm(confirmCommand, context);
        }
        if (Type(entry) is not ("HeroBox" or "GearBox" or "RuneBox"))
            return;
        KVGame.Command("StorePurchaseOff", KVEntity.Empty);
        if (string.IsNullOrEmpty(confirmCommand))
        {
            Session[RewardConfirm] = false;
            return;
        }
        var stored = Session[RewardConfirm]["RewardContext"].Clone();
        Session[RewardConfirm] = false;
        RewardManager.SetRewardConfirm(confirmCommand, stored);
    }

    /// <summary>
    /// Opens the next hero reveal: session "HeroReward" = the popup of the "HeroRewards"."List" entry with the smallest
    /// "RewardID" (plus its "Count" and "ShowShortcut"), which leaves the queue; "Game" is paused with "HeroReward" when
    /// no hero reveal was open. Nothing when no hero waits.
    /// </summary>
    public static void ShowHeroReward()
    {
        var next = Smallest(Session[HeroRewards][List]);
        if (next is null)
            return;
        if (!Session[HeroReward])
            Game.Pause(HeroReward);
        var info = RewardManager.MakeHeroRewardInfo(next["HeroID"].ToString(), next["New"], next["Exp"].GetInt(), next["Value"].GetInt());
        info["Count"] = next["Count"];
        info["ShowShortcut"] = next["ShowShortcut"];
        Session[HeroReward] = info;
        Session[HeroRewards][List][next.ID!] = false;
        RewardManager.UpdateReward(0);
    }

    /// <summary>
    /// Opens the next gear reveal the same way from "GearRewards"."List" (pause reason "GearReward"); a gear-stone entry
    /// (no "GearID") found first is dropped and the next one taken. Nothing when no gear is left.
    /// </summary>
    public static void ShowGearReward()
    {
        var list = Session[GearRewards][List];
        var next = Smallest(list);
        if (next is not null && !next["GearID"])
        {
            list[next.ID!] = false;
            next = Smallest(Session[GearRewards][List]);
        }
        if (next is null || !next["GearID"])
            return;
        if (!Session[GearReward])
            Game.Pause(GearReward);
        var info = RewardManager.MakeGearRewardInfo(next["GearID"].ToString(), next["New"], next["Exp"].GetInt(), next["Value"].GetInt());
        info["Count"] = next["Count"];
        Session[GearReward] = info;
        Session[GearRewards][List][next.ID!] = false;
        RewardManager.UpdateReward(0);
    }

    /// <summary>Shows the result popup ("Purchase"."On") and pauses "Game" with "Purchase" unless that pause is on already.</summary>
    [KVCommand]
    public void StorePurchasePauseOn(KVEntity context)
    {
        Session[Purchase]["On"] = true;
        if (!Game.IsPause(Purchase))
            Game.Pause(Purchase);
    }

    /// <summary>The entry of <paramref name="list"/> with the smallest "RewardID" (the first of equals), or null when it holds none.</summary>
    public static KVEntity? Smallest(KVEntity list)
    {
        KVEntity? best = null;
        foreach (var entry in list)
        {
            if (!entry.IsValue && (best is null || entry[RewardID].CompareTo(best[RewardID]) < 0))
                best = entry;
        }
        return best;
    }

    private static bool IsBox(KVEntity entry) => Type(entry) is "GearBox" or "HeroBox";

    private static string Type(KVEntity entry) => entry["Type"].ToString();
}
