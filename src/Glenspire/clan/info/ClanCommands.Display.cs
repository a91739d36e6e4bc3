using Glenspire.Clan;
using Glenspire.Clan.Buffs;
using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Clan.Info;

public sealed partial class ClanCommands
{
    /// <summary>The "Code" shown for a clan whose code the server keeps to its members.</summary>
    public const string PrivateCode = "STR_Clan_Private";

    /// <summary>
    /// Prepares a clan record for display, in place, and returns it: "Code" ("STR_Clan_Private" without one; the code
    /// as the server sent it stays in "RawCode", which requests send), the
    /// picture ids kept as "BackgroundID" and "IconID" and turned into "ClanIcons" resources, the level keys and the
    /// member limit "Max", the coin box keys with the player's own season points (whichever clan the record is), the
    /// buffs of the store items in effect, the raid buff icon, and "CantJoin" below the record's "StageLimit". The
    /// player's own clan shares its store, buffs and raid buff icon with session "Clan"."Info".
    /// </summary>
    public KVEntity ReprocessClanInfo(KVEntity record)
    {
        if (record["Code"].ToString() != PrivateCode)
            record["RawCode"] = record["Code"].Clone();
        if (!record["Code"])
            record["Code"] = PrivateCode;
        record["BackgroundID"] = record["Background"].Clone();
        record["IconID"] = record["Icon"].Clone();
        record["Background"] = KVSystem.GetEntity("ClanIcons", "Background")[record["BackgroundID"].ToString()]["Resource"];
        record["Icon"] = KVSystem.GetEntity("ClanIcons", "Icon")[record["IconID"].ToString()]["Resource"];
        var level = ClanUtil.GetClanLevel(record);
        record["Level"] = level["Level"];
        record["CurrentPoint"] = level["CurrentPoint"];
        record["MaxPoint"] = level["RequirePoint"];
        record["Max"] = ClanUtil.GetClanMemberMax(record);
        var box = ClanUtil.MakeClanCoinBoxInfo(record, Player, Info["PlayerClanPoint"].GetInt());
        SetBoxKeys(record, box);
        record["PersonalClanCoin"] = box["ClanCoinResult"]["Personal"];
        record["ClanClanCoin"] = box["ClanCoinResult"]["ClanCoinBox"];
        record["TotalClanCoin"] = box["ClanCoinResult"]["Total"];
        SetBuffs(record);
        record["SeasonRaidRankingMark"] = false;
        SetRaidBuffIcon(record);
        var own = Info;
        if (own && !ReferenceEquals(own, record) && record[ClanKeys.ClanGlobalToken].ToString() == own[ClanKeys.ClanGlobalToken].ToString())
        {
            own["Store"] = record["Store"].Clone();
            own["Buffs"] = record["Buffs"].Clone();
            own["RaidBuffIcon"] = record["RaidBuffIcon"].Clone();
        }
        record["CantJoin"] = Player["MaxClearStage"].GetDouble() < record["StageLimit"].GetDouble();
        return record;
    }

    /// <summary>
    /// The own clan's display in session "Clan"."Info": level keys, buffs, raid buff icon, coin box keys, the level's
    /// "Bonus", the season dates "EndDate" and "InitDate" and "ClanEffectDesc"; the personal coins and "Max" stay.
    /// </summary>
    public void UpdateClanMyInfo()
    {
        var info = Info;
        if (!info)
            return;
        var level = ClanUtil.GetClanLevel(info);
        info["Level"] = level["Level"];
        info["CurrentPoint"] = level["CurrentPoint"];
        info["MaxPoint"] = level["RequirePoint"];
        SetBuffs(info);
        info["RaidBuffIcon"] = false;
        SetRaidBuffIcon(info);
        SetBoxKeys(info, ClanUtil.GetClanCoinBox(info));
        info["Bonus"] = KVSystem.GetEntity("ClanLevel", info["Level"].ToString())["Bonus"];
        info["EndDate"] = ClanUtil.GetWeeklyClanPointEndTime();
        info["InitDate"] = ClanUtil.GetWeeklyClanPointNextInitTime();
        info["ClanEffectDesc"] = "STR_ClanLevel_MedalRate";
        ClanManager.UpdateClanBuff();
    }

    /// <summary>
    /// The season quest panel "ClanView"."Quest": the unfinished quest of "Clan"."Info"."Quests" with the highest share
    /// done (the earlier on a tie), or the first when all are done, as a copy of its row in the quest season's space
    /// with "CurrentValue", "MaxProgress" (the number of quests), "CurrentProgress" (the number done) and its reward's
    /// icon and name. Nothing without quests.
    /// </summary>
    public void UpdateQuestInfo()
    {
        var quests = Info["Quests"];
        var space = Info["QuestSeason"].ToString();
        KVEntity? chosen = null;
        int done = 0, count = 0;
        foreach (var quest in quests)
        {
            count++;
            double progress = quest.GetDouble();
            var row = KVSystem.GetEntity(space, quest.ID ?? "");
            double goal = row["GoalValue"].GetDouble();
            bool better = chosen is null || Share(progress, goal) > Share(chosen["CurrentValue"].GetDouble(), chosen["GoalValue"].GetDouble());
            if (better && progress < goal)
            {
                chosen = row.Clone();
                chosen["CurrentValue"] = progress;
            }
            if (progress >= goal)
                done++;
        }
        if (chosen is null && quests.FirstOrDefault() is { } first)
        {
            chosen = KVSystem.GetEntity(space, first.ID ?? "").Clone();
            chosen["CurrentValue"] = first.GetDouble();
        }
        if (chosen is null)
        {
            View["Quest"] = false;
            return;
        }
        chosen["MaxProgress"] = count;
        chosen["CurrentProgress"] = done;
        View["Quest"] = chosen;
        SetClanQuestReward(View["Quest"]);
    }

    /// <summary>
    /// The store tab's items ("ClanView"."Store", built by the clan store): each item's "Info" from the clan's store
    /// record ("Activated" while it runs); a clan buff's "Locked" (past its "BuyableTime", or never bought; never the
    /// "ATKRate" one), the attack boost's "Value" and the "Price" after the flag cost reduction.
    /// </summary>
    public void UpdateClanStoreView()
    {
        double now = NowKV;
        foreach (var item in View["Store"])
        {
            if (item.IsValue || item.ID is not { } id)
                continue;
            var bought = Info["Store"][id];
            if (bought)
            {
                item["Info"] = bought.Clone();
                item["Info"]["Activated"] = bought["EndTime"].GetDouble() > now;
            }
            if (item["Type"].ToString() != "ClanBuff")
                continue;
            bool locked = item["RewardDetail"].ToString() != "ATKRate" && (!item["Info"] || item["Info"]["BuyableTime"].GetDouble() < now);
            item["Info"]["Locked"] = locked;
            if (id == ClanManager.FlagItem)
                item["Value"] = GlobalBuff.GetGlobalBoost(ClanManager.FlagBoost, Player, null);
            item["Price"] = Math.Floor(item["BasePrice"].GetDouble() * (1 - GlobalBuff.GetGlobalBoost("FlagCostReduceRateValue", Player, null) * 0.01));
        }
        foreach (var refresh in StoreViewRefreshers)
            refresh();
    }

    /// <summary>What the store tab's refresh also rebuilds (the contribution panel of the info tab).</summary>
    public List<Action> StoreViewRefreshers { get; } = [];

    private static double Share(double progress, double goal) => goal == 0 ? 0 : progress / goal;

    private static void SetBoxKeys(KVEntity record, KVEntity box)
    {
        record["BoxLevel"] = box["Level"];
        record["CurrentWeeklyClanPoint"] = box["CurrentPoint"];
        record["BoxMaxPoint"] = box["RequirePoint"];
        record["BoxIcon"] = box["Resource"];
    }

    // A store item in effect runs until its "EndTime"; a raid reward ("ClanRaidReward" of its row) is no clan buff.
    private static void SetBuffs(KVEntity record)
    {
        record["Buffs"] = false;
        double now = NowKV;
        foreach (var item in record["Store"])
        {
            if (item.ID is not { } id || !(now < item["EndTime"].GetDouble()))
                continue;
            var row = KVSystem.GetEntity("ClanStore", id);
            if (row["ClanRaidReward"])
                continue;
            record["Buffs"][id] = row.Clone();
            record["Buffs"][id]["On"] = true;
        }
    }

    private static void SetRaidBuffIcon(KVEntity record)
    {
        double now = NowKV;
        foreach (var item in record["Store"])
        {
            if (item.ID is not { } id || !(now < item["EndTime"].GetDouble()))
                continue;
            var row = KVSystem.GetEntity("ClanStore", id);
            if (row["ClanRaidReward"])
            {
                record["RaidBuffIcon"] = row["SmallIcon"];
                return;
            }
        }
    }
}
