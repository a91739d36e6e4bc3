using System.Globalization;
using Glenspire.Engine.Rules;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Time;
using Glenspire.Items;

namespace Glenspire.Play.Rules;

/// <summary>
/// The rules of the main stage mode, with no state of their own: a new player's defaults, the offline limits and
/// rates, the gold of a wave and of a stage clear, the bookkeeping of a newly cleared stage, the gold-dungeon tier,
/// achievement goals and the timed item and clan buffs. Inputs come from the arguments, the player entity, the
/// global variables and the data spaces "Stages" and "StageDifficults"; a missing value reads as 0. A division by 0
/// follows the entity division (infinity, with its warning) and a whole number made from such a result is held to
/// the range of int with a warning. The gold worth N seconds of play is
/// <see cref="GetForwardStageByTime"/>(N, 0, 1) × <see cref="GetWaveGold"/>(player) × the gold bonus.
/// </summary>
public static partial class NormalGameUtil
{
    /// <summary>The sub-mode (hero preset) a new player starts with.</summary>
    public const string FirstPreset = "Preset1";

    private static double GV(string id) => KVSystem.GetGV(id).GetDouble();

    /// <summary>Fills <paramref name="player"/> with a new player's defaults (whole numbers stored as values, so the keys exist) and returns it.</summary>
    public static KVEntity InitPlayer(KVEntity player)
    {
        player["Name"] = "NewPlayer";
        var normal = player["Modes"]["NormalGame"];
        normal["SubMode"] = FirstPreset;
        normal[FirstPreset]["ClickerJob"] = "Fighter";
        normal[FirstPreset]["Leader"] = "Fighter";
        player["BeginnerQuest"]["Init"] = KVDateTimeUtil.ToKVDate(KVSystem.Now);
        foreach (var zero in new[] { "Gold", "Gem", "Medal", "MimicScrollFragment", "GearStone", "RankingCoin", "ClearStage", "MaxClearStage", "ClickerPoint", "TraitPoint" })
            player[zero] = 0;
        player["MimicScroll"] = 1;
        player["MimicScrollMax"] = 1;
        player["CheckFreeBox"] = 3;
        player["Session"] = 1;
        return player;
    }

    /// <summary>
    /// The highest stage offline progress may reach: from the best stage "OfflineStageTargetStage" on,
    /// "OfflineStageHigherRate" × <paramref name="maxLevel"/> + "OfflineStageHigherBiasRate" ×
    /// <paramref name="maxClearStage"/> − "OfflineStageHigherBias", below it "OfflineStageLowerRate" ×
    /// <paramref name="maxLevel"/>; rounded up.
    /// </summary>
    public static int MaxStage(int maxLevel, int maxClearStage)
    {
        var value = maxClearStage >= GV("OfflineStageTargetStage")
            ? GV("OfflineStageHigherRate") * maxLevel + GV("OfflineStageHigherBiasRate") * maxClearStage - GV("OfflineStageHigherBias")
            : GV("OfflineStageLowerRate") * maxLevel;
        return KVMath.ToIntSaturated(Math.Ceiling(value), "The offline maximum stage");
    }

    /// <summary>
    /// Stages gained in <paramref name="second"/> seconds: (second × rateBonus) ÷ ("ForwardStageByTimeRate" − bonus).
    /// The offline mode passes the boosts "ResumeStageBonus" (seconds off each stage) and "ResumeStageRate" (as a
    /// rate); rewards worth seconds of play pass 0 and 1.
    /// </summary>
    public static double GetForwardStageByTime(double second, double bonus, double rateBonus) =>
        KVMath.Divide(second * rateBonus, GV("ForwardStageByTimeRate") - bonus);

    /// <summary>The inverse of <see cref="GetForwardStageByTime"/>: the seconds after which <paramref name="stageAdd"/> more stages are reached.</summary>
    public static double GetForwardStageTimeByForwardStage(int stageAdd, double bonus, double rateBonus) =>
        KVMath.Divide(stageAdd, KVMath.Divide(rateBonus, GV("ForwardStageByTimeRate") - bonus));

    /// <summary>The gold of one wave at the player's "ClearStage".</summary>
    public static double GetWaveGold(KVEntity player) => GetWaveClearBonus(player["ClearStage"].GetInt());

    /// <summary>The gold of one wave of stage <paramref name="level"/> (at least 1), with the base cost "WaveBaseCost".</summary>
    public static double GetWaveClearBonus(int level) => GetStageWaveClearBonus(level, GV("WaveBaseCost"));

    /// <summary>
    /// The gold paid for clearing stage <paramref name="level"/>: its wave gold for the wave cost of its stage row
    /// ("Stage0001" to "Stage0100", repeating every 100 stages: "FirstWaveCost") scaled by its difficulty row
    /// (<see cref="GetDifficult"/>: "Difficult", a percent), times
    /// "StageClearBonus". The level is not raised: level 0 reads "Stage0000" and "Difficult01".
    /// </summary>
    public static double GetClearBonus(int level)
    {
        var stage = KVSystem.GetEntity("Stages", string.Format(CultureInfo.InvariantCulture, "Stage{0:0000}", (level - 1) % 100 + 1));
        var difficult = GetDifficult(level);
        var firstWaveCost = stage["FirstWaveCost"].GetInt();
        var waveCost = KVMath.ToIntSaturated(firstWaveCost * (difficult["Difficult"].GetDouble() * 0.01), "The wave cost of stage " + level);
        return GetStageWaveClearBonus(level, waveCost) * GV("StageClearBonus");
    }

    /// <summary>The data space of the stage difficulty rows.</summary>
    public const string DifficultSpace = "StageDifficults";

    /// <summary>
    /// The difficulty row of <paramref name="level"/>: "Difficult01" for stages 1 to 100, "Difficult02" for 101 to 200
    /// and on. Past the last row of the data the last row holds: the stages climb on by their level (monster strength,
    /// the gold power) with the last row's wave budget, instead of having no budget and no clear gold. A level whose
    /// row is missing below the last one reads as the missing row does (an empty entity).
    /// </summary>
    public static KVEntity GetDifficult(int level)
    {
        int number = (level - 1) / 100 + 1;
        var row = KVSystem.GetEntity(DifficultSpace, DifficultRowID(number));
        if (row)
            return row;
        int last = 0;
        KVEntity? lastRow = null;
        foreach (var candidate in KVSystem.GetEntities(DifficultSpace))
        {
            string id = candidate.ID ?? "";
            if (id.StartsWith("Difficult", StringComparison.Ordinal)
                && int.TryParse(id.AsSpan("Difficult".Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > last)
            {
                last = n;
                lastRow = candidate;
            }
        }
        return lastRow is not null && number > last ? lastRow : row;
    }

    /// <summary>The id of the difficulty row of the given number: "Difficult" and at least two digits.</summary>
    public static string DifficultRowID(int number) => "Difficult" + number.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>
    /// The gold of a wave of stage max(level, 1) for the wave cost: "NormalToHugeNumber" × cost × "GoldPower" ^ level,
    /// and from "HardModeStartStage" on × "TenThousandSquare" × "GoldPower" ^ (level − "HardModeStartStage").
    /// </summary>
    private static double GetStageWaveClearBonus(int level, double waveCost)
    {
        double l = Math.Max(level, 1);
        var hard = GV("HardModeStartStage");
        var scale = GV("NormalToHugeNumber") * waveCost;
        return l < hard
            ? scale * Math.Pow(GV("GoldPower"), l)
            : scale * GV("TenThousandSquare") * Math.Pow(GV("GoldPower"), l - hard);
    }

    /// <summary>
    /// Records <paramref name="level"/> as cleared: nothing (false) below the player's "ClearStage"; otherwise
    /// "ClearStage" = min(level, "MaxStage" − 1), "MaxClearStage" the larger of it and the old one, and the clicker
    /// points (of the best stage ever) and trait points (of this run's clear stage) earned since the last count are
    /// added to "ClickerPoint" and "TraitPoint". An equal level only brings the point counts up to date.
    /// </summary>
    public static bool SetClearStage(KVEntity player, int level)
    {
        if (level < player["ClearStage"].GetDouble())
            return false;
        var clear = KVMath.ToIntSaturated(Math.Min(level, GV("MaxStage") - 1), "The clear stage");
        player["ClearStage"] = clear;
        player["MaxClearStage"] = Math.Max(player["MaxClearStage"].GetInt(), clear);
        var cp = GetClickerPointByStage(player["MaxClearStage"].GetInt());
        AddPoints(player, "ClickerPoint", cp);
        AddPoints(player, "TraitPoint", TraitUtil.GetTraitPointByStage(clear));
        return true;
    }

    /// <summary>Adds the points earned since the last count (key + "Stage") to the key and records the new count.</summary>
    private static void AddPoints(KVEntity player, string key, int earned)
    {
        var counted = key + "Stage";
        // In whole numbers held to the range of int: a count that saturated must not wrap round.
        player[key] = KVMath.ToIntSaturated((double)player[key].GetInt() + earned - player[counted].GetInt(), key);
        player[counted] = earned;
    }

    /// <summary>The gold-dungeon tier of a stage: its clicker points, at most "MimicDungeonFloorLimit".</summary>
    public static int GetClickerTierByStage(int level) =>
        KVMath.ToIntSaturated(Math.Min(GetClickerPointByStage(level), GV("MimicDungeonFloorLimit")), "The clicker tier of stage " + level);

    /// <summary>The clicker points a stage earns: floor(level ÷ "CPPerStage"), at most "CPMax".</summary>
    public static int GetClickerPointByStage(int level) =>
        KVMath.ToIntSaturated(Math.Min(GV("CPMax"), Math.Floor(KVMath.Divide(level, GV("CPPerStage")))), "The clicker points of stage " + level);

    /// <summary>The goal of level <paramref name="level"/> (0 first) of an achievement row (<see cref="AchievementGoalRule.Goal"/>).</summary>
    public static double GetAchievementGoalValue(KVEntity achievement, int level) =>
        AchievementGoalRule.Goal(key => achievement[key] ? achievement[key].GetDouble() : null, key => achievement[key].ToString(), level);

    /// <summary>Whether the player's item buff of the type runs; one whose "EndTime" (a KV date) has passed is deleted from the save.</summary>
    public static bool GetItemBuff(KVEntity player, string type) => TimedBuff(player["ItemBuffs"], type);

    /// <summary>Whether the player's clan buff of the type runs; one whose "EndTime" has passed is deleted from the save.</summary>
    public static bool GetClanBuff(KVEntity player, string type) => TimedBuff(player["Clan"]["Buffs"], type);

    // A buff without "EndTime" reads as ending at day 0 and goes at its first query.
    private static bool TimedBuff(KVEntity buffs, string type)
    {
        var buff = buffs[type];
        if (buff["EndTime"].GetDouble() < KVDateTimeUtil.ToKVDate(KVSystem.Now))
            buffs[type] = false;
        return buffs[type];
    }
}
