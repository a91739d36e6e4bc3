using System.Globalization;
using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Clan;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Raid;

/// <summary>
/// The static rules of the clan raid: the season clock (the clan's, <see cref="ClanUtil"/>), the boss's HP and its stacked
/// HP bar, the raid keys' regeneration and price, the fixed rewards, the raid stage entity and the draw of a tactic
/// timeline. Nothing here keeps state: every rule reads the data root's global values and rows and the entities it
/// is given. A missing global value counts as 0.
/// </summary>
public static partial class ClanRaidUtil
{
    // Whether this game was told already that the key charge time is not positive.
    private static ChargeTimeWarning Warning => GameRuntime.Current.State<ChargeTimeWarning>();

    private sealed class ChargeTimeWarning
    {
        public bool Told { get; set; }
    }

    /// <summary>The KV date of the current raid season's start.</summary>
    public static KVEntity GetRaidInitTime() => ClanUtil.GetWeeklyClanPointInitTime();

    /// <summary>Whether a raid can be played now: the clan season is in its play part.</summary>
    public static bool CanStartClanRaid() => ClanUtil.CanDropClanCoin();

    /// <summary>The KV date of the end of the play part (of the next season once this one's has passed).</summary>
    public static KVEntity GetRaidEndTime() => ClanUtil.GetWeeklyClanPointEndTime();

    /// <summary>The time the ranking rewards come: the end of the play part.</summary>
    public static KVEntity GetNextRewardTime() => GetRaidEndTime();

    /// <summary>The KV date of the next season's start.</summary>
    public static KVEntity GetRaidNextInitTime() => ClanUtil.GetWeeklyClanPointNextInitTime();

    /// <summary>
    /// The boss's full HP at a level: N × lin(level − 1) up to level C1 + 1, then × "RaidHPPower" per level past it,
    /// and past C2 + 1 × "RaidHPPower2" per level, N being "NormalToHugeNumber" and C1, C2 the change levels.
    /// lin(k) is the base plus "ClanRaidBossHPAdd" per level plus each jump once per full term of levels; a jump
    /// whose term is 0 or less adds nothing.
    /// </summary>
    public static double CalcMaxHP(int level)
    {
        double n = GV("NormalToHugeNumber");
        double c1 = GV("ClanRaidBossHPChangeLevel");
        double c2 = GV("ClanRaidBossHPChangeLevel2");
        if (level > c1 + 1 && level > c2 + 1)
            return n * Linear(c1) * Math.Pow(GV("RaidHPPower"), c2 - c1) * Math.Pow(GV("RaidHPPower2"), level - c2 - 1);
        if (level > c1 + 1)
            return n * Linear(c1) * Math.Pow(GV("RaidHPPower"), level - c1 - 1);
        return n * Linear(level - 1);
    }

    private static double Linear(double k) =>
        GV("ClanRaidBossHPBase") + (GV("ClanRaidBossHPAdd") * k)
        + Jump(k, "ClanRaidBossHPAddJump", "ClanRaidBossHPAddJumpTerm")
        + Jump(k, "ClanRaidBossHPAddJump2", "ClanRaidBossHPAddJump2Term");

    private static double Jump(double k, string jump, string term)
    {
        double t = GV(term);
        return t > 0 ? GV(jump) * Math.Floor(k / t) : 0;
    }

    /// <summary>The stacked HP bar {"Count", "Color"} of a boss with that HP left and bars of that size (<see cref="MultiHPBar.Make"/>).</summary>
    public static KVEntity MakeMultiHPBar(double realHP, double maxHP) => MultiHPBar.Make(realHP, maxHP);

    /// <summary>
    /// The raid keys' recharge, with now read once: "ClanRaidKeyMax" = global "ClanRaidKeyMax" + the boost
    /// "ClanRaidKeyMaxCountValue"; missing keys count 0 and a missing or future "ClanRaid"."LastChargeTime" becomes
    /// now. With full keys the charge time moves to now (no time is banked). Otherwise floor(seconds since the last
    /// charge / global "ClanRaidKeyChargeTime") keys are added up to the cap and the last charge moves on by those
    /// periods (never past now), so the unfinished period carries over. A charge time of 0 or less regenerates
    /// nothing (told once per game). True when anything changed.
    /// </summary>
    public static bool UpdateKeyChargeTime(KVEntity player)
    {
        var now = KVSystem.Now;
        double nowDate = KVDateTimeUtil.ToKVDate(now);
        double max = GV("ClanRaidKeyMax") + GlobalBuff.GetGlobalBoost("ClanRaidKeyMaxCountValue", player, null);
        bool changed = !player.IsExistChild("ClanRaidKeyMax") || player["ClanRaidKeyMax"].GetDouble() != max;
        // Written and read in place: the cap and, with full keys, the charge time are written every tick, mostly unchanged.
        KVInPlace.SetNumber(player, "ClanRaidKeyMax", max);
        if (!player.IsExistChild("ClanRaidKey"))
        {
            player["ClanRaidKey"] = 0;
            changed = true;
        }
        var raid = player["ClanRaid"];
        if (!raid.IsExistChild("LastChargeTime") || KVDateTimeUtil.FromKVDate(KVInPlace.Number(raid, "LastChargeTime")) > now)
        {
            raid["LastChargeTime"] = nowDate;
            changed = true;
        }
        double have = player["ClanRaidKey"].GetDouble();
        if (have >= max)
        {
            changed |= KVInPlace.Number(raid, "LastChargeTime") != nowDate;
            KVInPlace.SetNumber(raid, "LastChargeTime", nowDate);
            return changed;
        }
        double period = GV("ClanRaidKeyChargeTime");
        if (!(period > 0))
        {
            var warning = Warning;
            if (!warning.Told)
                KVShared.Log.Warn("ClanRaidKeyChargeTime is {0}: raid keys do not regenerate", period);
            warning.Told = true;
            return changed;
        }
        var last = KVDateTimeUtil.ToDateTime(raid["LastChargeTime"]);
        double keys = Math.Min(Math.Max(0, Math.Floor((now - last).TotalSeconds / period)), max - have);
        if (keys <= 0)
            return changed;
        player["ClanRaidKey"] = have + keys;
        var moved = last.AddSeconds(keys * period);
        raid["LastChargeTime"] = KVDateTimeUtil.ToKVDate(moved < now ? moved : now);
        return true;
    }

    /// <summary>
    /// The gem price of the next bought key: global "ClanRaidKeyChargeCost" for the first purchase of a day
    /// ("ClanRaid"."LastBuyKeyDate" is not today's start), else ("BuyKeyCount" + 1) × that, at most
    /// "ClanRaidKeyChargeCostMax".
    /// </summary>
    public static double ClanRaidKeyBuyCost(KVEntity player)
    {
        double step = GV("ClanRaidKeyChargeCost");
        var raid = player["ClanRaid"];
        double today = KVDateTimeUtil.ToKVDate(KVDateTimeUtil.ToDayStart(KVSystem.Now));
        if (!raid.IsExistChild("LastBuyKeyDate") || raid["LastBuyKeyDate"].GetDouble() != today)
            return step;
        return Math.Min(GV("ClanRaidKeyChargeCostMax"), (raid["BuyKeyCount"].GetDouble() + 1) * step);
    }

    /// <summary>The rewards of one supporter period: {"ClanPoint", "ClanCoin"} from their global values.</summary>
    public static KVEntity GetRaidSupporterRewards(KVEntity player)
    {
        var rewards = KVEntity.Empty;
        rewards["ClanPoint"] = KVSystem.GetGV("ClanRaidSupporterClanPoint");
        rewards["ClanCoin"] = KVSystem.GetGV("ClanRaidSupporterClanCoin");
        return rewards;
    }

    /// <summary>The clan points of one raid run: {"ClanPoint"}.</summary>
    public static KVEntity GetClanRaidRewardClanPoint(KVEntity clan, KVEntity context)
    {
        var rewards = KVEntity.Empty;
        rewards["ClanPoint"] = KVSystem.GetGV("ClanRaidEndClanPoint");
        return rewards;
    }

    /// <summary>The rewards of one raid run: {"ClanCoin", "ClanPoint"}.</summary>
    public static KVEntity GetClanRaidReward(KVEntity player, KVEntity context)
    {
        var rewards = KVEntity.Empty;
        rewards["ClanCoin"] = KVSystem.GetGV("ClanRaidEndClanCoin");
        rewards["ClanPoint"] = KVSystem.GetGV("ClanRaidEndClanPoint");
        return rewards;
    }

    /// <summary>
    /// The raid's stage entity for the boss information (its "Level", 1 when missing): a copy of the stage template
    /// "ClanRaidDungeonThemes"."ClanRaid1" with one boss wave, the level, the boss's icon, the season's clear reward
    /// for the level (rows wrap after global "ClanRaidMaxClearReawrdLevel"), the fixed rewards and the names, icons
    /// and defence types of the boss and its monsters ("MonsterBoss", "Monsters", "MonsterList").
    /// </summary>
    public static KVEntity MakeClanRaidInfo(KVEntity bossInfo)
    {
        var stage = KVSystem.GetEntity("ClanRaidDungeonThemes", "ClanRaid1").Clone();
        int level = bossInfo.IsExistChild("Level") ? bossInfo["Level"].GetInt() : 1;
        var bossID = stage["BossMonster"].ToString();
        var boss = KVSystem.GetEntity("Monsters", bossID);
        stage["Boss"] = true;
        stage["WaveCount"] = 1;
        stage["WaveCost"] = 0;
        stage["RandomPath"] = 2;
        stage["Level"] = level;
        stage["Icon"] = boss["Icon"];
        stage["Cost"] = 1;
        int rows = (int)GV("ClanRaidMaxClearReawrdLevel");
        int row = rows == 0 ? level : ((level - 1) % rows) + 1;
        var reward = KVSystem.GetEntity(ClanUtil.GetClanRaidClearRewardSeason().ToString(), row.ToString(CultureInfo.InvariantCulture));
        // A season past the reward rows clears for no artifact: an empty id would name no row.
        string artifact = reward["RewardDetail"].ToString();
        stage["ClearReward"] = artifact.Length == 0 ? KVEntity.Empty : KVSystem.GetEntity("Artifacts", artifact);
        stage["RewardValue1"] = KVSystem.GetGV("ClanRaidEndClanCoin");
        stage["RewardValue2"] = KVSystem.GetGV("ClanRaidEndClanPoint");
        CopyLook(stage["MonsterBoss"], boss);
        ListMonster(stage, bossID, boss);
        for (int i = 1; stage.IsExistChild("Monster" + i.ToString(CultureInfo.InvariantCulture)); i++)
        {
            string index = i.ToString(CultureInfo.InvariantCulture);
            string id = stage["Monster" + index].ToString();
            var monster = KVSystem.GetEntity("Monsters", id);
            CopyLook(stage["Monsters"][index], monster);
            ListMonster(stage, id, monster);
        }
        return stage;
    }

    private static void CopyLook(KVEntity into, KVEntity monster)
    {
        into["Name"] = monster["Name"];
        into["Icon"] = monster["Icon"];
        into["DefenseType"] = monster["DefenseType"];
    }

    private static void ListMonster(KVEntity stage, string id, KVEntity monster)
    {
        if (id.Length == 0)
            return;
        var row = stage["MonsterList"][id];
        row["Name"] = monster["Name"];
        row["Icon"] = monster["Icon"];
        row["Boss"] = monster["HPBase"].GetDouble() > 500;
        row["Order"] = monster["HPBase"];
        row["DefenseType"] = monster["DefenseType"];
    }

    /// <summary>Takes a lent supporter's hero off its raid holding (<see cref="ClanRaidHeroPlacement.EntryDown"/> with no holding).</summary>
    public static void EntryDownSupporter(KVEntity heroView, string userToken) => ClanRaidHeroPlacement.EntryDown(null, heroView, userToken);

    private static double GV(string id) => KVSystem.GetGV(id).GetDouble();
}
