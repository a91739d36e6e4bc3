using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Shell;
using static Glenspire.Store.Rewards.RewardKeys;

namespace Glenspire.Store.Rewards;

/// <summary>
/// The reveal popups: opening the costume, relic, expedition box and rune reveals, and the popups' buttons (the next
/// reveal, skip the rest, or close and jump to the hero, gear or relic window). A popup is open while its session key
/// exists; the first of a kind pauses "Game" with the popup's name, the next of the same kind does not pause again,
/// and the close of the last resumes it.
/// </summary>
public sealed class RewardPopupCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runes one rune reveal shows at a time.</summary>
    public const int RuneBatch = 10;

    private GameRuntime? _runtime;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static RewardPopupCommands Of(GameRuntime runtime) => runtime.State<RewardPopupCommands>();

    private static KVEntity Session => KVGame.session;

    private static KVTime Game => KVTime.Get(KVTime.Game);

    /// <inheritdoc />
    public void OnAttach(GameRuntime runtime) => _runtime = runtime;

    /// <summary>Opens the expedition box reveal: a copy of the first entry's "FellowshipBox" of the granted list, with "Count" 1 and "ShowShortcut".</summary>
    public static void ShowFellowshipBoxReward(KVEntity rewards)
    {
        var entry = rewards.FirstOrDefault(e => !e.IsValue && e["FellowshipBox"]);
        if (entry is null)
            return;
        if (!Session[FellowshipBoxReward])
            Game.Pause(FellowshipBoxReward);
        var box = entry["FellowshipBox"].IsValue ? KVEntity.Empty : entry["FellowshipBox"].Clone();
        box["Count"] = 1;
        box["ShowShortcut"] = true;
        Session[FellowshipBoxReward] = box;
        RewardManager.UpdateReward(0);
    }

    /// <summary>
    /// Opens the reveal of the next queued costume (the smallest "RewardID" of "CostumeRewards"."List", which leaves the
    /// queue): a copy with its "ShowShortcut", its model kept as "UnitBindTemp" until the reveal. Nothing when none waits.
    /// </summary>
    public static void ShowCostumeReward()
    {
        var next = RewardGrantCommands.Smallest(Session[CostumeRewards][List]);
        if (next is null)
            return;
        if (!Session[CostumeReward])
            Game.Pause(CostumeReward);
        var popup = next.Clone();
        popup["ShowShortcut"] = next["ShowShortcut"];
        popup["UnitBindTemp"] = popup["UnitBind"];
        popup["UnitBind"] = false;
        Session[CostumeReward] = popup;
        Session[CostumeRewards][List][next.ID!] = false;
        RewardManager.UpdateReward(0);
    }

    /// <summary>Opens the relic reveal of an applied "Relic" entry (its "RewardDetail", "New", "Exp" and "Value").</summary>
    public static void ShowRelicReward(KVEntity entry)
    {
        if (!Session[RelicReward])
            Game.Pause(RelicReward);
        Session[RelicReward] = RewardManager.MakeRelicRewardInfo(entry["RewardDetail"].ToString(), entry["New"], entry["Exp"].GetInt(), entry["Value"].GetInt());
        RewardManager.UpdateReward(0);
    }

    /// <summary>
    /// Opens the next batch of the rune gacha: the first 10 runes of "RuneRewards"."List" (by "RewardID") stay there and
    /// become the reveal's "RuneRewardsEffect"."List" (keyed 0 to 9 in order); the rest go back to "DelayList". "Game"
    /// is paused with "RuneRewards" unless it is already. Nothing when no rune waits.
    /// </summary>
    public static void ShowRuneReward()
    {
        var queue = Session[RuneRewards];
        var runes = queue[List].Where(e => !e.IsValue).OrderBy(e => e[RewardID]).Select(e => e.Clone()).ToList();
        if (runes.Count == 0)
            return;
        if (!Game.IsPause(RuneRewards))
            Game.Pause(RuneRewards);
        queue[List] = false;
        queue[DelayList] = false;
        var effect = KVEntity.Empty;
        for (int i = 0; i < runes.Count; i++)
        {
            bool shown = i < RuneBatch;
            var key = (shown ? i : i - RuneBatch).ToString(System.Globalization.CultureInfo.InvariantCulture);
            runes[i][RewardID] = shown ? i : i - RuneBatch;
            Session[RuneRewards][shown ? List : DelayList][key] = runes[i];
            if (shown)
                effect[List][key] = RevealEntry(runes[i], key);
        }
        effect["CanGachaAgain"] = CanGachaAgain();
        Session[RuneRewardsEffect] = effect;
        RewardManager.UpdateReward(0);
    }

    /// <summary>
    /// Whether the rune box can be paid once more from the reveal: the player's gems (the box reply's balance, taken
    /// before the reveal opens) cover the last buy popup's "Cost" again.
    /// </summary>
    private static bool CanGachaAgain() => PZGame.player["Gem"].GetDouble() >= Session["StoreBuy"]["Cost"].GetDouble();

    /// <summary>A rune of the reveal: "Icon1" to "Icon4" = the icons of its type's tiers 1 to 4, "Order" = its key.</summary>
    private static KVEntity RevealEntry(KVEntity rune, string key)
    {
        var entry = rune.Clone();
        string type = rune["Type"].ToString();
        for (int tier = 1; tier <= 4; tier++)
            entry["Icon" + tier] = KVSystem.GetEntity("Runes", type + tier)["Icon"];
        entry["Order"] = key;
        return entry;
    }

    /// <summary>The hero popup's next button: the next hero, or the close when none waits (resumes "HeroReward").</summary>
    [KVCommand]
    public void EndHeroReward(KVEntity context)
    {
        if (Session[HeroRewards][List])
        {
            RewardGrantCommands.ShowHeroReward();
            return;
        }
        Resume(HeroReward);
        Session[HeroReward] = false;
    }

    /// <summary>Skips the heroes still waiting (they were granted already) and closes as <see cref="EndHeroReward"/>.</summary>
    [KVCommand]
    public void SkipHeroReward(KVEntity context)
    {
        Session[HeroRewards][List] = false;
        EndHeroReward(context);
    }

    /// <summary>Closes the store, ranking and inventory windows and the deploy mode, opens the hero (an entity with "HeroID") on its detail tab, then as <see cref="EndHeroReward"/>.</summary>
    [KVCommand]
    public void EndHeroRewardToHeroInfo(KVEntity hero) => ToHeroInfo(hero, "TabHeroInfo_Detail");

    /// <summary>As <see cref="EndHeroRewardToHeroInfo"/>, on the promotion tab.</summary>
    [KVCommand]
    public void EndHeroRewardToHeroInfoPromotion(KVEntity hero) => ToHeroInfo(hero, "TabHeroInfo_Promote");

    /// <summary>Closes the store, ranking and inventory windows, enters the deploy mode with the paths shown and presses the hero's placement button, then as <see cref="EndHeroReward"/>.</summary>
    [KVCommand]
    public void EndHireToDeploy(KVEntity hero)
    {
        CloseWindows();
        DeployModeCommands.Of(Runtime).DeployModeOn(true);
        RunIfAnswered("DeployHero", hero);
        EndHeroReward(hero);
    }

    /// <summary>The gear popup's next button: the next gear while an entry with a "GearID" waits, else the close (resumes "GearReward").</summary>
    [KVCommand]
    public void EndGearReward(KVEntity context)
    {
        if (Session[GearRewards][List].Any(e => !e.IsValue && e["GearID"]))
        {
            RewardGrantCommands.ShowGearReward();
            return;
        }
        Resume(GearReward);
        Session[GearReward] = false;
    }

    /// <summary>Skips the gears still waiting and closes as <see cref="EndGearReward"/>.</summary>
    [KVCommand]
    public void SkipGearReward(KVEntity context)
    {
        Session[GearRewards][List] = false;
        EndGearReward(context);
    }

    /// <summary>Closes the store and ranking windows, opens the gear window on the gear (an entity with "GearID"), then as <see cref="EndGearReward"/>.</summary>
    [KVCommand]
    public void EndGearRewardAndShowGearInfo(KVEntity gear)
    {
        RunIfAnswered("StoreOff", KVEntity.Empty);
        RunIfAnswered("NormalGameRankingOff", KVEntity.Empty);
        RunIfAnswered("GearInfoOn", gear);
        EndGearReward(gear);
    }

    /// <summary>The costume popup's next button: the next costume, or the close (resumes "CostumeReward").</summary>
    [KVCommand]
    public void EndCostumeReward(KVEntity context)
    {
        if (Session[CostumeRewards][List])
        {
            ShowCostumeReward();
            return;
        }
        Resume(CostumeReward);
        Session[CostumeReward] = false;
    }

    /// <summary>Skips the costumes still waiting and closes as <see cref="EndCostumeReward"/>.</summary>
    [KVCommand]
    public void SkipCostumeReward(KVEntity context)
    {
        Session[CostumeRewards][List] = false;
        EndCostumeReward(context);
    }

    /// <summary>Closes the relic popup (resumes "RelicReward").</summary>
    [KVCommand]
    public void EndRelicReward(KVEntity context)
    {
        Resume(RelicReward);
        Session[RelicReward] = false;
    }

    /// <summary>Closes the relic and inventory windows and the deploy mode, opens the relic's hero on its item tab, then as <see cref="EndRelicReward"/>.</summary>
    [KVCommand]
    public void EndRelicRewardToHeroInfoItem(KVEntity hero)
    {
        RunIfAnswered("RelicsInfoOff", KVEntity.Empty);
        RunIfAnswered("InventoryOff", KVEntity.Empty);
        DeployModeCommands.Of(Runtime).DeployModeOff();
        OpenHero(hero, "TabHeroInfo_Item");
        EndRelicReward(hero);
    }

    /// <summary>Closes the expedition box popup (resumes "FellowshipBoxReward").</summary>
    [KVCommand]
    public void EndFellowshipBoxReward(KVEntity context)
    {
        Resume(FellowshipBoxReward);
        Session[FellowshipBoxReward] = false;
    }

    /// <summary>
    /// Closes one batch of the rune gacha: its runes join "RuneRewardsStacked", "RuneRewards" is resumed, and the next
    /// batch (from "DelayList") opens; after the last batch the reveal ends.
    /// </summary>
    [KVCommand]
    public void EndRuneReward(KVEntity context)
    {
        RewardManager.StackRunes();
        Resume(RuneRewards);
        var queue = Session[RuneRewards];
        if (queue[DelayList])
        {
            queue[List] = queue[DelayList].Clone();
            queue[DelayList] = false;
            Session[RuneRewardsEffect][List] = false;
            Session[RuneRewardsEffect]["AfterEffect"] = false;
            ShowRuneReward();
            return;
        }
        Session[RuneRewardsEffect] = false;
    }

    private GameRuntime Runtime => _runtime ?? GameRuntime.Current;

    private void ToHeroInfo(KVEntity hero, string tab)
    {
        CloseWindows();
        DeployModeCommands.Of(Runtime).DeployModeOff();
        OpenHero(hero, tab);
        EndHeroReward(hero);
    }

    /// <summary>Opens the hero window on the popup's hero, on that tab; a popup that names no hero opens nothing.</summary>
    private static void OpenHero(KVEntity hero, string tab)
    {
        if (hero["HeroID"].ToString().Length == 0)
            return;
        RunIfAnswered("ViewHero", hero);
        RunIfAnswered(tab, KVEntity.Empty);
    }

    private static void CloseWindows()
    {
        RunIfAnswered("StoreOff", KVEntity.Empty);
        RunIfAnswered("NormalGameRankingOff", KVEntity.Empty);
        RunIfAnswered("InventoryOff", KVEntity.Empty);
    }

    /// <summary>Runs a command of another window when this game has it: a window that does not exist has nothing to close or open.</summary>
    private static void RunIfAnswered(string command, KVEntity context)
    {
        if (KVGame.CommandNames.Contains(command))
            KVGame.Command(command, context);
    }

    /// <summary>Resumes a popup's pause; a second press of a close button finds none and resumes nothing.</summary>
    private static void Resume(string reason)
    {
        if (Game.IsPause(reason))
            Game.Resume(reason);
    }
}
