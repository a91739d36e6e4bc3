using System.Globalization;
using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Text;
using Glenspire.Framework.Time;

namespace Glenspire.Dungeons.Rules;

/// <summary>
/// What the awaken, exceed and gear dungeons share: the daily refill of their tickets and keys, the escalating gem
/// price, the ranking-store price, the stage information built from a theme row, and the box contents view. Every
/// rule reads the clock <see cref="KVSystem.Now"/> once per call and changes nothing but the player entity it is given.
/// </summary>
internal static class DungeonRules
{
    /// <summary>Today's start as a KV date (midnight of the date of <see cref="KVSystem.Now"/>).</summary>
    public static double TodayStart() => KVDateTimeUtil.ToKVDate(KVDateTimeUtil.ToDayStart(KVSystem.Now));

    /// <summary>
    /// The daily refill: maximum = global + boost, stored; a missing count is the maximum; a missing last charge gives
    /// the maximum and a charge time of now; a last charge before today's start gives the larger of the count and the
    /// maximum and a charge time of now. A count above the maximum is never lowered.
    /// </summary>
    public static void DailyRefill(KVEntity player, string countKey, string maxKey, string boost, string recordKey)
    {
        var now = KVSystem.Now;
        double max = KVSystem.GetGV(maxKey).GetDouble() + GlobalBuff.GetGlobalBoost(boost, player, null);
        player[maxKey] = max;
        if (!player[countKey].IsExist())
            player[countKey] = max;
        var record = player[recordKey];
        if (!record["LastChargeTime"].IsExist())
        {
            player[countKey] = max;
            player[recordKey]["LastChargeTime"] = KVDateTimeUtil.ToKVDate(now);
            return;
        }
        if (KVDateTimeUtil.ToDateTime(record["LastChargeTime"]) < KVDateTimeUtil.ToDayStart(now))
        {
            player[countKey] = Math.Max(player[countKey].GetDouble(), max);
            player[recordKey]["LastChargeTime"] = KVDateTimeUtil.ToKVDate(now);
        }
    }

    /// <summary>
    /// The gem price of the next ticket or key of an escalating kind: base while no purchase was made
    /// (c &lt;= 0), else min(base + c × add, cap); then the reduction boost in percent, unrounded.
    /// </summary>
    public static double EscalatingPrice(KVEntity player, double count, string baseKey, string addKey, string maxKey, string reduceBoost)
    {
        double price = KVSystem.GetGV(baseKey).GetDouble();
        if (count > 0)
            price = Math.Min(price + count * KVSystem.GetGV(addKey).GetDouble(), KVSystem.GetGV(maxKey).GetDouble());
        return Reduced(player, price, reduceBoost);
    }

    /// <summary>The price less the boost's percent.</summary>
    public static double Reduced(KVEntity player, double price, string reduceBoost) =>
        price * (1 - GlobalBuff.GetGlobalBoost(reduceBoost, player, null) * 0.01);

    /// <summary>
    /// A ranking-store price: the row's "Price" p; on the day of the last ranking purchase min(cap, (count + 1) × p),
    /// otherwise p.
    /// </summary>
    public static double RankingPrice(string row, KVEntity record, string dateKey, string countKey, string capKey)
    {
        double price = KVSystem.GetEntity("RankingStore", row)["Price"].GetDouble();
        if (record[dateKey].IsExist() && record[dateKey].GetDouble() == TodayStart())
            return Math.Min(KVSystem.GetGV(capKey).GetDouble(), (record[countKey].GetDouble() + 1) * price);
        return price;
    }

    /// <summary>
    /// Warns once per game (kept under session "ErrorState"."Dungeons") about a fault of the data that stops a rule,
    /// so a rule polled every second does not fill the log.
    /// </summary>
    public static void WarnOnce(string key, string format, params object?[] args)
    {
        var reported = KVGame.session["ErrorState"]["Dungeons"];
        if (reported[key])
            return;
        KVGame.session["ErrorState"]["Dungeons"][key] = true;
        KVShared.Log.Warn(format, args);
    }

    /// <summary>The number in decimal, as data ids and keys write it.</summary>
    public static string Id(int number) => number.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The stage information of a numbered dungeon stage (see the callers): a clone of the theme row
    /// <paramref name="prefix"/> + i, i = ((stage − 1) mod n) + 1, with the stage keys, the cost, the instant and lock
    /// flags and the monster lists; null, with a warning, when no theme row matches or the numbered row is missing.
    /// </summary>
    public static KVEntity? StageInfo(string themeSpace, string prefix, bool prefixOnly, int stage, int level, double clearStage, string costKey, string maxStageKey, bool withBoss)
    {
        int n = 0;
        foreach (var row in KVSystem.GetEntities(themeSpace))
        {
            if (!prefixOnly || (row.ID ?? "").StartsWith(prefix, StringComparison.Ordinal))
                n++;
        }
        if (n == 0)
        {
            WarnOnce(themeSpace + "." + prefix, "No \"{0}\" rows for [{1}]: no stage information", themeSpace, prefix);
            return null;
        }
        int index = (int)(((stage - 1) % n + n) % n) + 1;
        var theme = KVSystem.GetEntity(themeSpace, prefix + Id(index));
        if (!theme || theme.IsValue)
        {
            WarnOnce(themeSpace + "." + prefix + Id(index), "No \"{0}\" row [{1}]: no stage information", themeSpace, prefix + Id(index));
            return null;
        }
        var info = theme.Clone();
        info["Name"] = stage;
        info["Stage"] = stage;
        info["RequireStage"] = stage - 1;
        info["Level"] = level;
        info["Cost"] = KVSystem.GetGV(costKey);
        info["Instant"] = stage <= clearStage;
        bool maxStage = stage > KVSystem.GetGV(maxStageKey).GetDouble();
        bool requireStage = stage - 1 > clearStage;
        info["Off"]["MaxStage"] = maxStage;
        info["Off"]["RequireStage"] = requireStage;
        if (maxStage)
            info["Off"]["STR"] = "STR_PreparingDesc";
        else if (requireStage)
            info["Off"]["STR"] = "STR_GearClearRequire";
        if (withBoss)
        {
            var boss = KVSystem.GetEntity("Monsters", info["BossMonster"].ToString());
            info["Icon"] = boss["Icon"];
            CopyMonster(info["MonsterBoss"], boss);
            AddToList(info, info["BossMonster"].ToString(), boss, true);
        }
        for (int k = 1; ; k++)
        {
            var id = info["Monster" + Id(k)];
            if (!id)
                break;
            var monster = KVSystem.GetEntity("Monsters", id.ToString());
            CopyMonster(info["Monsters"][Id(k)], monster);
            AddToList(info, id.ToString(), monster, withBoss);
        }
        return info;
    }

    private static void CopyMonster(KVEntity target, KVEntity monster)
    {
        target["Name"] = monster["Name"];
        target["Icon"] = monster["Icon"];
        target["DefenseType"] = monster["DefenseType"];
    }

    private static void AddToList(KVEntity info, string id, KVEntity monster, bool markBoss)
    {
        if (id.Length == 0 || info["MonsterList"].IsExistChild(id))
            return;
        var entry = info["MonsterList"][id];
        CopyMonster(entry, monster);
        entry["Order"] = monster["HPBase"];
        if (markBoss)
            info["MonsterList"][id]["Boss"] = monster["HPBase"].GetDouble() > 500;
    }

    /// <summary>
    /// The contents view of a box at a tier (t = tier − 1): "Count" = floor("BaseCount" × (1 + "CountRate" % × t)), and
    /// the descriptions of two grades ("Desc1", "Desc2": grades 3 and 4 when grade 5's ratio is below 5, else 4 and 5),
    /// each the grade's coloured name and its ratio in percent, or from 100 % on the count text
    /// <paramref name="countText"/> filled with {Ratio, Min, Max}.
    /// </summary>
    public static KVEntity BoxInfo(string space, string boxID, int tier, string countText)
    {
        var box = KVSystem.GetEntity(space, boxID);
        int t = tier - 1;
        var view = KVEntity.Empty;
        view["Count"] = Math.Floor(box["BaseCount"].GetDouble() * (1 + box["CountRate"].GetDouble() * 0.01 * t));
        var descs = new string[6];
        double ratio5 = 0;
        for (int g = 3; g <= 5; g++)
        {
            double ratio = Math.Floor(box["Grade" + Id(g)].GetDouble() * (1 + box["GradeRate"].GetDouble() * 0.01 * t));
            if (g == 5)
                ratio5 = ratio;
            descs[g] = GradePrefix(g) + GradeText(ratio, countText);
        }
        view["Desc1"] = ratio5 < 5 ? descs[3] : descs[4];
        view["Desc2"] = ratio5 < 5 ? descs[4] : descs[5];
        if (box["BaseGearStone"].IsExist())
            view["GearStone"] = Math.Floor(box["BaseGearStone"].GetDouble() * (1 + box["CountRate"].GetDouble() * 0.01 * t));
        return view;
    }

    private static string GradePrefix(int g) => "<SColor:G" + Id(g) + "><STR:STR_GradeFull" + Id(g) + "></SColor>: ";

    /// <summary>A grade's ratio below 100 % in percent; from 100 % on the count text with Min = max(1, floor(r × 0.75 %)) and Max = ceil(r × 1.25 %).</summary>
    public static string GradeText(double ratio, string countText)
    {
        if (ratio < 100)
            return ratio.ToString(CultureInfo.InvariantCulture) + "%";
        var context = KVEntity.Empty;
        context["Ratio"] = ratio;
        context["Min"] = Math.Max(1, Math.Floor(ratio * 0.01 * 0.75));
        context["Max"] = Math.Ceiling(ratio * 0.01 * 1.25);
        return KVStringUtil.Format(KVStringUtil.Translation(countText, context), context) ?? "";
    }
}
