using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using static Glenspire.Store.Rewards.RewardKeys;

namespace Glenspire.Store.Rewards;

/// <summary>
/// Plays the reveals of granted rewards and runs the confirm step after them. It ticks on the clock "Frame" (every
/// 0.0666 s), so the reveals go on while the popups keep "Game" paused. Each tick advances the first reveal present
/// in the order relic, expedition box, awakening, hero, costume, gear, then the rune gacha
/// (<see cref="RewardShows"/>); while one is on, session "GetGachaReward" is true. Once none is on, a stored
/// "RewardConfirm" with a command runs that command with its context and is deleted.
/// </summary>
[KVOrder(13)]
public sealed partial class RewardManager : PZManager
{
    private static KVEntity Session => KVGame.session;

    /// <summary>Advances the reveals by <paramref name="deltaTime"/> seconds of "Frame" (see the class summary).</summary>
    public static void UpdateReward(float deltaTime) => RewardShows.Of(GameRuntime.Current).Update(deltaTime);

    /// <summary>
    /// Stores the confirm step: "RewardConfirm"."RewardContext" = <paramref name="context"/> and "Command" =
    /// <paramref name="command"/> (a null or empty command deletes the key, so a waiting step runs nothing).
    /// </summary>
    public static void SetRewardConfirm(string? command, KVEntity context)
    {
        Session[RewardConfirm]["RewardContext"] = context;
        Session[RewardConfirm]["Command"] = command ?? "";
    }

    /// <summary>
    /// Runs the stored confirm command with its context and then deletes "RewardConfirm"; without a command the step
    /// stays, context and all, until a later <see cref="SetRewardConfirm"/> names one or its owner deletes it.
    /// </summary>
    public static void RewardConfirmOn()
    {
        var confirm = Session[RewardConfirm];
        var command = confirm["Command"].ToString();
        if (command.Length == 0)
            return;
        var context = confirm["RewardContext"];
        KVGame.Command(command, context ? context : KVEntity.Empty);
        Session[RewardConfirm] = false;
    }

    /// <summary>
    /// The rune gacha bought again from its own result: the shown batch ("RuneRewardsEffect"."List" and "AfterEffect")
    /// is cleared and every rune of "RuneRewards"."List" is added, in order, to "RuneRewardsStacked" under its running
    /// "Count".
    /// </summary>
    public static void RuneGachaAgain()
    {
        Session[RuneRewardsEffect][List] = false;
        Session[RuneRewardsEffect]["AfterEffect"] = false;
        StackRunes();
    }

    /// <summary>Adds every entry of "RuneRewards"."List", in order, to "RuneRewardsStacked"."List" under the key "Count", counting up.</summary>
    internal static void StackRunes()
    {
        if (!Session[RuneRewardsStacked])
            Session[RuneRewardsStacked]["Count"] = 0;
        var stacked = Session[RuneRewardsStacked];
        foreach (var entry in Session[RuneRewards][List])
        {
            if (entry.IsValue)
                continue;
            int count = stacked["Count"].GetInt();
            stacked[List][count.ToString(System.Globalization.CultureInfo.InvariantCulture)] = entry.Clone();
            stacked["Count"] = count + 1;
        }
    }

    protected override void OnInit(KVManagerParam param)
    {
    }

    protected override void UpdateManager() => RewardShows.Of(Runtime).Update(DeltaTime);
}
