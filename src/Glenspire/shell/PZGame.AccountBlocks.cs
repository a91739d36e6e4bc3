using Glenspire.Entity;
using Glenspire.Live;

namespace Glenspire.Shell;

/// <summary>
/// The account load's block handlers in the least form the load relies on: each stores its block where its feature
/// reads it. The features replace them with their full forms (views, badges, boosts) when they are built. They are reply
/// handlers, never commands.
/// </summary>
public partial class PZGame
{
    /// <summary>The gear dungeon's keys ("GearKey") and state ("GearDungeon").</summary>
    public void OnReceiveGearDungeonInit(KVEntity block) => AccountMerge.Copy(player, block, "GearKey", "GearDungeon");

    /// <summary>The awaken dungeon's tickets ("AwakenTicket") and state ("AwakenDungeon").</summary>
    public void OnReceiveAwakenDungeonInit(KVEntity block) => AccountMerge.Copy(player, block, "AwakenTicket", "AwakenDungeon");

    /// <summary>The exceed dungeon's keys ("ExceedKey") and state ("ExceedDungeon").</summary>
    public void OnReceiveExceedDungeonInit(KVEntity block) => AccountMerge.Copy(player, block, "ExceedKey", "ExceedDungeon");

    /// <summary>The account's "RelicDungeon".</summary>
    public void OnReceiveRelicDungeonInfo(KVEntity block) => player["RelicDungeon"] = block;

    /// <summary>Session "Fellowships" and the account's "FellowshipQuickClearCount".</summary>
    public void OnReceiveFellowshipInfo(KVEntity block)
    {
        session["Fellowships"] = block["Fellowships"];
        player["FellowshipQuickClearCount"] = block["FellowshipQuickClearCount"];
    }

    /// <summary>The player's clan from a clan block: handed to the clan's receivers (<see cref="GameHooks.ClanBlockReceivers"/>).</summary>
    public void OnReceiveClanInfo(KVEntity block)
    {
        foreach (var receive in GameHooks.Of(Runtime).ClanBlockReceivers)
            receive(block);
    }

    /// <summary>The account's and the session's "ClanRaid".</summary>
    public void OnReceiveClanRaidInfo(KVEntity block)
    {
        player["ClanRaid"] = block;
        session["ClanRaid"] = block;
    }

    /// <summary>The account's "Statistics", merged with the player's (<see cref="QuestCommands.OnReceiveStatistics"/>).</summary>
    public void OnReceiveStatistics(KVEntity block) => QuestCommands.OnReceiveStatistics(block);

    /// <summary>The account's daily quests (<see cref="QuestCommands.OnReceiveDailyQuestList"/>).</summary>
    public void OnReceiveDailyQuestList(KVEntity block) => QuestCommands.OnReceiveDailyQuestList(block);

    /// <summary>The claimed achievement levels (<see cref="QuestCommands.OnReceiveAchievements"/>).</summary>
    public void OnReceiveAchievements(KVEntity block) => QuestCommands.OnReceiveAchievements(block);

    /// <summary>The account's "UpgradeStore".</summary>
    public void OnReceiveUpgradeStoreInfo(KVEntity block) => player["UpgradeStore"] = block;

    /// <summary>The account's "UpgradeToken".</summary>
    public void OnReceiveUpgradeTokenInfo(KVEntity block) => player["UpgradeToken"] = block;

    /// <summary>The account's "ExceedStore".</summary>
    public void OnReceiveExceedStoreInfo(KVEntity block) => player["ExceedStore"] = block;

    /// <summary>The account's "ItemStore".</summary>
    public void OnReceiveItemStoreInfo(KVEntity block) => player["ItemStore"] = block;

    /// <summary>The account's "ItemBuffs".</summary>
    public void OnReceiveItemBuffsInfo(KVEntity block) => player["ItemBuffs"] = block;

    /// <summary>Each gear of the block under its id in the account's "Gears" (other gears stay).</summary>
    public void OnReceiveGearInfo(KVEntity block) => StoreEach(player["Gears"], block);

    /// <summary>
    /// Each hero of the block becomes the account's hero, keeping the "Level" the account already holds (from the
    /// save, or from a new-device sync); a hero without one takes the block's.
    /// </summary>
    public void OnReceiveHeroesInfo(KVEntity block)
    {
        foreach (var hero in block)
        {
            var held = player["Heroes"][hero.ID!]["Level"];
            var level = held.IsExist() ? held.Clone() : hero["Level"];
            player["Heroes"][hero.ID!] = hero;
            player["Heroes"][hero.ID!]["Level"] = level;
        }
    }

    /// <summary>The account's "Costumes".</summary>
    public void OnReceiveCostumesInfo(KVEntity block) => player["Costumes"] = block;

    /// <summary>Each relic of the block under its id in the account's "Relics" (other relics stay).</summary>
    public void OnReceiveRelicsInfo(KVEntity block) => StoreEach(player["Relics"], block);

    /// <summary>The account's "RelicStore" = the block's entries; an absent "BoxCount" becomes 0.</summary>
    public void OnReceiveRelicStoreInfo(KVEntity block)
    {
        player["RelicStore"] = block;
        if (!player["RelicStore"]["BoxCount"])
            player["RelicStore"]["BoxCount"] = 0;
    }

    /// <summary>The account's "DailyRelic"; the pending daily-relic sync goes.</summary>
    public void OnReceiveDailyRelicInfo(KVEntity block)
    {
        player["DailyRelic"] = block;
        session["SyncDailyRelicTime"] = false;
    }

    /// <summary>Session "RelicFellowships".</summary>
    public void OnReceiveRelicFellowshipInfo(KVEntity block) => session["RelicFellowships"] = block["RelicFellowships"];

    /// <summary>The account's "InAppStore".</summary>
    public void OnReceivePackageStoreInfo(KVEntity block) => player["InAppStore"] = block;

    /// <summary>The account's "FirstBuy".</summary>
    public void OnReceiveFirstBuyInfo(KVEntity block) => player["FirstBuy"] = block;

    /// <summary>
    /// Each listed mail is marked "Acquire" in the account's "MailBox"; the mail poller asks for the mail list at its
    /// next tick (the title's own account asked for none).
    /// </summary>
    public void OnReceiveMailBoxInfo(KVEntity block)
    {
        foreach (var mail in block)
            player["MailBox"][mail.ID!]["Acquire"] = true;
        session["MailBox"]["LastRequestTime"] = false;
    }

    /// <summary>The account's "Traits" anew: each trait's "Level" from the block (a number, or an entry's "Level").</summary>
    public void OnReceiveTraitInfo(KVEntity block)
    {
        player["Traits"] = false;
        foreach (var trait in block)
            player["Traits"][trait.ID!]["Level"] = trait.IsValue ? trait : trait["Level"];
    }

    /// <summary>Each clicker job of the block under its id in the account's "ClickerJobs".</summary>
    public void OnReceiveClickerJob(KVEntity block) => StoreEach(player["ClickerJobs"], block);

    /// <summary>The notice popup's pages (<see cref="NoticeCommands.OnReceiveNoticeURL"/>).</summary>
    public void OnReceiveNoticeURL(KVEntity block) => NoticeCommands.Of(Runtime).OnReceiveNoticeURL(block);

    /// <summary>The hot-time boosts (<see cref="HotTimeBuffCommands.OnReceiveHotTimeBuffs"/>).</summary>
    public void OnReceiveHotTimeBuffs(KVEntity block) => HotTimeBuffCommands.OnReceiveHotTimeBuffs(block);

    /// <summary>Session "EventPackages" (the packages' handler when one is registered).</summary>
    public void OnReceiveEventPackages(KVEntity block)
    {
        if (!Forward("EventPackages", block))
            session["EventPackages"] = block;
    }

    /// <summary>The event quests (<see cref="EventQuestCommands.OnReceiveEventQuest"/>).</summary>
    public void OnReceiveEventQuest(KVEntity block) => EventQuestCommands.Of(Runtime).OnReceiveEventQuest(block);

    /// <summary>Session "GrowthPackage" (the growth packages' handler when one is registered).</summary>
    public void OnReceiveGrowthPackageInfo(KVEntity block)
    {
        if (!Forward("GrowthPackage", block))
            session["GrowthPackage"] = block;
    }

    /// <summary>Session "CouponOn".</summary>
    public void OnReceiveCouponOn(KVEntity block) => session["CouponOn"] = block;

    /// <summary>The daily reward lists' views, by their handler when one is registered (the block itself is copied into the account).</summary>
    public void OnReceiveRewardList(KVEntity block) => Forward("DailyReward", block);

    /// <summary>Each time-limited package of the block merged into session "TimePackages" (the packages' handler when one is registered).</summary>
    public void OnReceiveTimePackages(KVEntity block)
    {
        if (!Forward("TimePackages", block))
            StoreEach(session["TimePackages"], block);
    }

    private bool Forward(string block, KVEntity entity)
    {
        if (!GameHooks.Of(Runtime).BlockHandlers.TryGetValue(block, out var handler))
            return false;
        handler(entity);
        return true;
    }

    /// <summary>The beginner quests' progress (<see cref="BeginnerQuestCommands.OnReceiveBeginnerQuest"/>).</summary>
    public void OnReceiveBeginnerQuest(KVEntity block) => BeginnerQuestCommands.OnReceiveBeginnerQuest(block);

    /// <summary>Each token count of the block under its id in the account; an open token list shows the new counts.</summary>
    public void OnReceiveTokens(KVEntity block)
    {
        StoreEach(player, block);
        if (!session["Inventory"])
            return;
        foreach (var entry in session["Inventory"]["Tokens"])
        {
            if (!entry.IsValue)
                entry["RemainToken"] = player[entry.ID!];
        }
    }

    /// <summary>
    /// Each rune count of the block under its id in the account's "Runes", a 0 included (a count the server has used
    /// up must not survive from the device's copy); runes the block does not name keep their counts.
    /// </summary>
    public void OnReceiveRunes(KVEntity block)
    {
        foreach (var rune in block)
        {
            if (rune.IsValue && rune.ID is { Length: > 0 } id)
                player["Runes"][id] = rune.GetDouble();
        }
    }

    /// <summary>The account's "RuneWishlist".</summary>
    public void OnReceiveRuneWishlist(KVEntity block) => player["RuneWishlist"] = block;

    /// <summary>Session "SeasonEvent" (the block is copied into the account too).</summary>
    public void OnReceiveSeasonEvent(KVEntity block)
    {
        if (!Forward("SeasonEvent", block))
            session["SeasonEvent"] = block;
    }

    /// <summary>Rebuilds the clan coin trait boosts (<see cref="GameHooks.ClanTraitBuffRebuilders"/>).</summary>
    public void UpdateClanCoinTraitBuffs()
    {
        foreach (var rebuild in GameHooks.Of(Runtime).ClanTraitBuffRebuilders)
            rebuild();
    }

    private static void StoreEach(KVEntity target, KVEntity block)
    {
        foreach (var entry in block)
            target[entry.ID!] = entry;
    }
}
