using System.Globalization;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Factory;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Play.Stages;

public partial class StageManager
{
    /// <summary>The budget a mimic pair takes from its wave.</summary>
    public const int MimicPairCost = 10;

    /// <summary>The most monster ids a stage row lists; special stages list up to <see cref="SpecialStageMonsters"/>.</summary>
    public const int StageMonsters = 10;

    /// <inheritdoc cref="StageMonsters"/>
    public const int SpecialStageMonsters = 20;

    /// <summary>
    /// Composes the current wave of the current stage (session "Stage"), the same way every time for the same level:
    /// two generators seeded with "Level" + 5 (picks) and "Level" + 7 (order and paths). The wave is the groups by
    /// path id, each "0", "1", ... with the monster id under "Name": a mimic pair when due, the custom counts, each
    /// candidate once, seeded picks while the budget lasts (a candidate's chance inversely proportional to its
    /// rounded "WaveScore") and the boss in its wave, ordered by seeded keys (alphabetically on level 1). A special
    /// stage of the normal mode is its own list. A candidate whose rounded "WaveScore" is below 1 counts as 1
    /// (logged once), so the budget is always used up.
    /// </summary>
    public static KVEntity MakeWave() => Current?.ComposeWave() ?? KVEntity.Empty;

    private KVEntity ComposeWave()
    {
        var stage = stageEntity;
        var mode = CurrentMode;
        var session = KVGame.session;
        int level = stage[StageKeys.Level].GetInt();
        int budget = ToInt(stage[StageKeys.WaveCost].GetDouble());
        var list = new List<string>();

        if (mode["UseMimicWave"] && (player["Session"].GetDouble() > 1 || level > 5) && !session["HardMode"] && MimicDue())
        {
            list.Add("Mimic");
            list.Add("Mimic");
            budget -= MimicPairCost;
        }

        string boss = stage[StageKeys.BossMonster].ToString();
        if (stage[StageKeys.Boss])
            stage[StageKeys.BossType] = KVSystem.GetEntity("Monsters", boss)[StageKeys.BossType];
        string bossType = stage[StageKeys.BossType].ToString();

        var pick = new Random(level + 5);
        var order = new Random(level + 7);

        var special = KVSystem.GetEntity("SpecialStages", level.ToString(CultureInfo.InvariantCulture));
        if (CurrentMode["Mode"].ToString() == "NormalGame" && special && !session["TimeChallenge"])
            return SpecialWave(stage, special, order);

        ListMonsters(stage, list, ref budget, pick);

        int wave = stage[StageKeys.Wave].GetInt();
        if (stage[StageKeys.Boss] && wave == (bossType == StageKeys.Forward ? 1 : stage[StageKeys.WaveCount].GetInt())
            && !mode.IsExistChild("CustomBossWave"))
            list.Add(boss);

        return Paths(stage, Order(level, list, boss, bossType, order), boss, order);
    }

    /// <summary>
    /// Counts one more mimic wave (session "Mimic"): the first count draws the count after which the pair comes,
    /// max(5, round(15 / r)), r being the boost "MimicRatioBonus" as a rate; past it the counter starts over and the
    /// pair is due.
    /// </summary>
    private static bool MimicDue()
    {
        var mimic = KVGame.session["Mimic"];
        if (!mimic.IsExistChild("Count"))
            KVGame.session["Mimic"]["Count"] = 0;
        if (!KVGame.session["Mimic"]["Next"])
        {
            double r = KVMath.ToKVRate(GlobalBuff.GetGlobalBoost("MimicRatioBonus", null, null));
            int lo = Math.Max(5, ToInt(KVMath.RoundHalfEven(15 / r)));
            int hi = Math.Min(ToInt(KVMath.RoundHalfEven(60 / r)), lo + 1);
            KVGame.session["Mimic"]["Next"] = BattleRandom.Range(lo, hi);
        }
        mimic = KVGame.session["Mimic"];
        mimic["Count"] = mimic["Count"].GetInt() + 1;
        if (mimic["Next"].GetDouble() < mimic["Count"].GetDouble())
        {
            KVGame.session["Mimic"] = false;
            return true;
        }
        return false;
    }

    /// <summary>A special stage's wave: its "Monster1" to "Monster20", each on "Path" or a drawn one of its "RandomPath" paths (1 to n).</summary>
    private static KVEntity SpecialWave(KVEntity stage, KVEntity special, Random order)
    {
        var wave = KVEntity.Empty;
        for (int j = 1; j <= SpecialStageMonsters; j++)
        {
            var id = special["Monster" + j.ToString(CultureInfo.InvariantCulture)];
            if (!id)
                break;
            string group = stage["RandomPath"]
                ? "Path" + order.Next(1, stage["RandomPath"].GetInt() + 1).ToString(CultureInfo.InvariantCulture)
                : "Path";
            Append(wave, group, id.ToString());
        }
        return wave;
    }

    /// <summary>The stage's custom counts and candidates: each candidate once, then seeded picks while the budget lasts.</summary>
    private void ListMonsters(KVEntity stage, List<string> list, ref int budget, Random pick)
    {
        var difficult = stage[StageKeys.Difficult];
        bool useCustom = difficult && difficult["UseCustom"];
        int monsterSet = difficult ? difficult["MonsterSet"].GetInt() : 5;
        bool single = stage[StageKeys.BossType].ToString() == StageKeys.Single;
        var custom = new List<(string Id, int Count)>();
        var candidates = new List<string>();
        for (int i = 1; i <= StageMonsters; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            var id = stage["Monster" + n];
            if (!id)
                break;
            if (useCustom && stage["CustomCount" + n])
            {
                int at = custom.FindIndex(e => e.Id == id.ToString());
                if (at >= 0)
                    custom[at] = (id.ToString(), stage["CustomCount" + n].GetInt());
                else
                    custom.Add((id.ToString(), stage["CustomCount" + n].GetInt()));
                continue;
            }
            if (i > monsterSet || single)
                break;
            candidates.Add(id.ToString());
        }

        foreach (var (id, count) in custom)
        {
            double score = KVSystem.GetEntity("Monsters", id)[StageKeys.WaveScore].GetDouble();
            for (int k = 0; k < count; k++)
            {
                list.Add(id);
                budget = ToInt(budget - score);
            }
        }
        if (candidates.Count == 0)
            return;

        var pool = new PickPool();
        foreach (var id in candidates)
        {
            var (cost, weight) = Score(id);
            list.Add(id);
            budget = ToInt(budget - cost);
            pool.Add(id, cost, weight);
        }
        while (budget >= 1)
        {
            var (id, cost) = pool.Draw(pick);
            list.Add(id);
            budget = ToInt(budget - cost);
        }
    }

    /// <summary>
    /// A candidate's cost in the budget ("WaveScore") and its rounded score; a rounded score below 1 would never use
    /// the budget up, so both become 1 (logged once per monster).
    /// </summary>
    private (double Cost, long Weight) Score(string id)
    {
        double score = KVSystem.GetEntity("Monsters", id)[StageKeys.WaveScore].GetDouble();
        double rounded = KVMath.RoundHalfEven(score);
        if (rounded >= 1 && rounded < long.MaxValue)
            return (score, (long)rounded);
        WarnOnce("WaveScore" + id, "Monster [{0}] has \"WaveScore\" {1}, below 1 when rounded: it counts as 1", id, score);
        return (1, 1);
    }

    /// <summary>
    /// Orders the list by a seeded key per entry (the boss first as a "Forward" boss, else last; the others 1 to 98,
    /// drawn in list order; equal keys keep their order); on level 1 alphabetically instead, with no draws.
    /// </summary>
    private static List<string> Order(int level, List<string> list, string boss, string bossType, Random order)
    {
        if (level == 1)
            return list.OrderBy(id => id, StringComparer.Create(CultureInfo.InvariantCulture, false)).ToList();
        var keys = new int[list.Count];
        for (int i = 0; i < list.Count; i++)
            keys[i] = list[i] == boss ? (bossType == StageKeys.Forward ? 0 : 9999) : order.Next(1, 99);
        return Enumerable.Range(0, list.Count).OrderBy(i => keys[i]).Select(i => list[i]).ToList();
    }

    /// <summary>Puts each entry on its path group: the mode's custom boss place, the boss-only path, fixed, random or plain paths.</summary>
    private KVEntity Paths(KVEntity stage, List<string> ordered, string boss, Random order)
    {
        var wave = KVEntity.Empty;
        var customBoss = CurrentMode["CustomBossWave"];
        for (int p = 0; p < ordered.Count; p++)
        {
            string id = ordered[p];
            if (customBoss && customBoss.GetInt() == p)
                id = boss;
            if (stage["BossOnlyPath"] && id == boss)
            {
                wave["PathBoss"]["0"]["Name"] = id;
                continue;
            }
            Append(wave, Group(stage, id, order), id);
        }
        return wave;
    }

    /// <summary>
    /// The path group of an entry. With "FixedPath": the path named by the stage key (key) + "_Path" of the first
    /// stage key whose value is the id; when there is none (a mimic) or it is empty, "Path" and a draw from 1 to 2.
    /// Otherwise "Path" and a draw from 1 to "RandomPath", or plain "Path". The upper ends are excluded.
    /// </summary>
    private string Group(KVEntity stage, string id, Random order)
    {
        if (stage["FixedPath"])
        {
            string? key = null;
            foreach (var child in stage)
            {
                if (child.IsValue && child.ToString() == id)
                {
                    key = child.ID;
                    break;
                }
            }
            if (key is null)
                WarnOnce("FixedPath" + id, "Monster [{0}] of a fixed-path stage has no path of its own: it takes a drawn path", id);
            string group = key is null ? "" : stage[key + "_Path"].ToString();
            return group.Length > 0 ? group : "Path" + order.Next(1, 2).ToString(CultureInfo.InvariantCulture);
        }
        if (stage["RandomPath"])
            return "Path" + order.Next(1, Math.Max(1, stage["RandomPath"].GetInt())).ToString(CultureInfo.InvariantCulture);
        return "Path";
    }

    private static void Append(KVEntity wave, string group, string id)
    {
        int k = 0;
        foreach (var _ in wave[group])
            k++;
        wave[group][k.ToString(CultureInfo.InvariantCulture)]["Name"] = id;
    }

    /// <summary>A double as an integer, truncated toward zero and held inside the integer range (NaN gives 0).</summary>
    private static int ToInt(double value) =>
        double.IsNaN(value) ? 0 : value >= int.MaxValue ? int.MaxValue : value <= int.MinValue ? int.MinValue : (int)value;
}
