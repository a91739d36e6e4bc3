namespace Glenspire.Store.Rewards;

/// <summary>The session keys of the reward queues, the reveal popups and the result popup, read by several files.</summary>
public static class RewardKeys
{
    /// <summary>The queue of hero reveals.</summary>
    public const string HeroRewards = "HeroRewards";

    /// <summary>The queue of gear reveals (gear-stone entries carry no "GearID").</summary>
    public const string GearRewards = "GearRewards";

    /// <summary>The queue of rune reveals, with "Count", the runes of the last rune grant.</summary>
    public const string RuneRewards = "RuneRewards";

    /// <summary>The queue of costume reveals.</summary>
    public const string CostumeRewards = "CostumeRewards";

    /// <summary>A queue's entries shown next.</summary>
    public const string List = "List";

    /// <summary>A queue's entries held back until the result popup closes.</summary>
    public const string DelayList = "DelayList";

    /// <summary>A queue entry's place in its queue: the number of entries before it when it was appended.</summary>
    public const string RewardID = "RewardID";

    /// <summary>The hero reveal popup (and its pause reason on the clock "Game").</summary>
    public const string HeroReward = "HeroReward";

    /// <summary>The gear reveal popup (and its pause reason).</summary>
    public const string GearReward = "GearReward";

    /// <summary>The costume reveal popup (and its pause reason).</summary>
    public const string CostumeReward = "CostumeReward";

    /// <summary>The relic reveal popup (and its pause reason).</summary>
    public const string RelicReward = "RelicReward";

    /// <summary>The expedition box reveal popup (and its pause reason).</summary>
    public const string FellowshipBoxReward = "FellowshipBoxReward";

    /// <summary>The hero awakening reveal.</summary>
    public const string AwakenReward = "AwakenReward";

    /// <summary>The rune gacha reveal, one batch of at most 10 runes.</summary>
    public const string RuneRewardsEffect = "RuneRewardsEffect";

    /// <summary>Every rune shown in one rune gacha session ({"Count", "List"}).</summary>
    public const string RuneRewardsStacked = "RuneRewardsStacked";

    /// <summary>The command run once every reveal has ended ({"Command", "RewardContext"}).</summary>
    public const string RewardConfirm = "RewardConfirm";

    /// <summary>True while any reveal plays.</summary>
    public const string GetGachaReward = "GetGachaReward";

    /// <summary>The result popup ({"On", "Title", "Msg", "Rewards", "RewardCount"}) and its pause reason.</summary>
    public const string Purchase = "Purchase";

    /// <summary>The result popup's entries that did not fit on its page ({"Rewards", "RewardCount", "Key"}).</summary>
    public const string PurchaseStack = "PurchaseStack";

    /// <summary>The entries of a result page or of its overflow.</summary>
    public const string RewardEntries = "Rewards";

    /// <summary>The number of entries under "Rewards".</summary>
    public const string RewardCount = "RewardCount";
}
