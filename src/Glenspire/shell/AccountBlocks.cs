using Glenspire.Entity;

namespace Glenspire.Shell;

/// <summary>
/// The feature blocks of a "PlayGame" reply, handed in this order to their handlers on the game object (or copied into
/// the account where no handler takes them). The order matters where handlers read what earlier steps wrote: the hero
/// block keeps the levels the account already holds, and the clan block sees the "Force" set just before it.
/// </summary>
public static class AccountBlocks
{
    private static readonly (string Key, Action<PZGame, KVEntity>? Handler)[] Steps =
    [
        ("GearDungeon", (g, b) => g.OnReceiveGearDungeonInit(b)),
        ("AwakenDungeon", (g, b) => g.OnReceiveAwakenDungeonInit(b)),
        ("ExceedDungeon", (g, b) => g.OnReceiveExceedDungeonInit(b)),
        ("RelicDungeon", (g, b) => g.OnReceiveRelicDungeonInfo(b)),
        ("ClanRaidKeyMax", null),
        ("Fellowships", (g, b) => g.OnReceiveFellowshipInfo(b)),
        ("Clan", (g, b) => g.OnReceiveClanInfo(b)),
        ("ClanRaid", (g, b) => g.OnReceiveClanRaidInfo(b)),
        ("ClanRaidKey", null),
        ("Statistics", (g, b) => g.OnReceiveStatistics(b)),
        ("DailyQuest", (g, b) => g.OnReceiveDailyQuestList(b)),
        ("Achievements", (g, b) => g.OnReceiveAchievements(b)),
        ("UpgradeStore", (g, b) => g.OnReceiveUpgradeStoreInfo(b)),
        ("UpgradeToken", (g, b) => g.OnReceiveUpgradeTokenInfo(b)),
        ("ExceedStore", (g, b) => g.OnReceiveExceedStoreInfo(b)),
        ("ItemStore", (g, b) => g.OnReceiveItemStoreInfo(b)),
        ("ItemBuffs", (g, b) => g.OnReceiveItemBuffsInfo(b)),
        ("Gears", (g, b) => g.OnReceiveGearInfo(b)),
        ("Heroes", (g, b) => g.OnReceiveHeroesInfo(b)),
        ("Costumes", (g, b) => g.OnReceiveCostumesInfo(b)),
        ("RelicLearned", null),
        ("Relics", (g, b) => g.OnReceiveRelicsInfo(b)),
        ("RelicStore", (g, b) => g.OnReceiveRelicStoreInfo(b)),
        ("DailyRelic", (g, b) => g.OnReceiveDailyRelicInfo(b)),
        ("RelicFellowships", (g, b) => g.OnReceiveRelicFellowshipInfo(b)),
        ("InAppStore", (g, b) => g.OnReceivePackageStoreInfo(b)),
        ("FirstBuy", (g, b) => g.OnReceiveFirstBuyInfo(b)),
        ("MailBox", (g, b) => g.OnReceiveMailBoxInfo(b)),
        ("Traits", (g, b) => g.OnReceiveTraitInfo(b)),
        ("ClickerJobs", (g, b) => g.OnReceiveClickerJob(b)),
        ("Notices", (g, b) => g.OnReceiveNoticeURL(b)),
        ("HotTimeBuffs", (g, b) => g.OnReceiveHotTimeBuffs(b)),
        ("EventPackages", (g, b) => g.OnReceiveEventPackages(b)),
        ("EventQuest", (g, b) => g.OnReceiveEventQuest(b)),
        ("GrowthPackage", (g, b) => g.OnReceiveGrowthPackageInfo(b)),
        ("CouponOn", (g, b) => g.OnReceiveCouponOn(b)),
        ("DailyReward", (g, b) => g.OnReceiveRewardList(b)),
        ("TimePackages", (g, b) => g.OnReceiveTimePackages(b)),
        ("BeginnerQuest", (g, b) => g.OnReceiveBeginnerQuest(b)),
        ("Tokens", (g, b) => g.OnReceiveTokens(b)),
        ("Runes", (g, b) => g.OnReceiveRunes(b)),
        ("RuneWishlist", (g, b) => g.OnReceiveRuneWishlist(b)),
        ("SeasonEvent", (g, b) => g.OnReceiveSeasonEvent(b)),
        ("HotTimePurchase", null),
        ("HeroStoreRefreshToken", null),
        ("LastAccessTime", null),
        ("StageFirstClearBonus", null),
    ];

    /// <summary>The keys every account load reads, in order (a key without a handler is copied into the account).</summary>
    public static IEnumerable<string> Keys => Steps.Select(s => s.Key);

    /// <summary>
    /// Hands each block of <paramref name="reply"/> to its handler, in order; an absent block is handed as the empty
    /// entity, so each handler leaves the account as the server says. The account's "Clan" is cleared and the reply's
    /// "Clan" gets "Force" before the clan handler runs; "DailyReward" and "SeasonEvent" are copied too.
    /// </summary>
    public static void Hand(PZGame game, KVEntity player, KVEntity reply)
    {
        foreach (var (key, handler) in Steps)
        {
            if (key == "Fellowships")
            {
                player["Clan"] = false;
                reply["Clan"]["Force"] = true;
            }
            if (handler is null || key is "DailyReward" or "SeasonEvent")
                player[key] = reply[key];
            handler?.Invoke(game, reply[key]);
        }
    }
}
