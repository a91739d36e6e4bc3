using Glenspire.Entity;

namespace Glenspire.Store;

/// <summary>The reward rules' entry points for a reply's grant, as <see cref="RewardGrantHook"/> reaches them.</summary>
public interface IRewardGrants
{
    /// <summary>Applies one reward entry to the player by its "Type" and queues its reveal.</summary>
    void Reward(KVEntity entry);

    /// <summary>Applies every entry of a list, opens the reveals they call for and stores the confirm command.</summary>
    void GetRewards(KVEntity rewards, string? confirmCommand);

    /// <summary>Applies one entry, opens its reveal and stores the confirm command.</summary>
    void GetReward(KVEntity entry, string? confirmCommand);

    /// <summary>The gold that the instant item "GrindingGold" of that many seconds of play gives at the player's stage.</summary>
    double GrindingGold(double seconds);

    /// <summary>Fills a reward entry's display fields (name, icon, shown value).</summary>
    void MakePackageDetail(KVEntity entry);
}
