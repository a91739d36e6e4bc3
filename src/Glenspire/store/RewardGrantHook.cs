using Glenspire.Engine;
using Glenspire.Entity;

namespace Glenspire.Store;

/// <summary>
/// How features that the reward rules themselves build on (quests, achievements) hand a reply's grant over without
/// depending on those rules: the reward rules install their grants here when the game's commands are built, and these
/// forwarders reach the current game's. A game without them logs the grant as not applied.
/// </summary>
public sealed class RewardGrantHook
{
    private IRewardGrants? _grants;

    /// <summary>The hook of <paramref name="runtime"/>'s game.</summary>
    public static RewardGrantHook Of(GameRuntime runtime) => runtime.State<RewardGrantHook>();

    /// <summary>Installs the game's grants.</summary>
    public void Install(IRewardGrants grants) => _grants = grants;

    /// <summary>Applies one reward entry (see <see cref="IRewardGrants.Reward"/>).</summary>
    public static void Reward(KVEntity entry) => Grants(entry)?.Reward(entry);

    /// <summary>Grants a list and arms its confirm step (see <see cref="IRewardGrants.GetRewards"/>).</summary>
    public static void GetRewards(KVEntity rewards, string? confirmCommand) => Grants(rewards)?.GetRewards(rewards, confirmCommand);

    /// <summary>Grants one entry and arms its confirm step (see <see cref="IRewardGrants.GetReward"/>).</summary>
    public static void GetReward(KVEntity entry, string? confirmCommand) => Grants(entry)?.GetReward(entry, confirmCommand);

    /// <summary>
    /// The gold of "GrindingGold" for that many seconds (see <see cref="IRewardGrants.GrindingGold"/>); a game without
    /// reward rules shows the seconds themselves.
    /// </summary>
    public static double GrindingGold(double seconds) =>
        Of(GameRuntime.Current)._grants?.GrindingGold(seconds) ?? seconds;

    /// <summary>Fills a reward entry's display fields; a game without reward rules leaves it as it is.</summary>
    public static void MakePackageDetail(KVEntity entry) => Of(GameRuntime.Current)._grants?.MakePackageDetail(entry);

    private static IRewardGrants? Grants(KVEntity grant)
    {
        var grants = Of(GameRuntime.Current)._grants;
        if (grants is null)
            KVShared.Log.Error("No reward rules in this game: the grant [{0}] is not applied", grant.ID ?? "");
        return grants;
    }
}
