using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Battle.Stats;

public static partial class UnitUtil
{
    /// <summary>Boss hit-point factors by the upper bound of the HP level, first match.</summary>
    private static readonly (int MaxLevel, double Factor)[] BossLevelFactors =
    [
        (10, 0.8), (20, 1), (30, 1.2), (40, 1.4), (50, 1.6), (100, 1.8),
    ];

    /// <summary>
    /// Gives a monster entity (a fresh copy of its data row with the stage's "Level") its stats in place: "MaxHP"
    /// and "HP" from the hit-point curve of its HP level (or from session "Stage"."HP" with "FixMaxHP"), the
    /// boss factors and the account's reduce rates; "MoveSpeed" from "MoveSpeedBase", faster past levels 1800
    /// and 2500; the account-wide slow and skill lock; "RageBoss" on bosses from level 50; and one reward entry
    /// under "Rewards" per reward switch ("GoldMonster", "MimicScrollFragmentMonster", "NewGearMonster",
    /// "GearStoneMonster"). Absent bases give 0, absent rates the factor 1. A reused monster starts at full HP.
    /// </summary>
    public static void ValidateMonsterUnit(KVEntity monsterEntity)
    {
        if (Utility.IsNullOrFalse(monsterEntity) || monsterEntity.IsValue)
            return;
        var e = monsterEntity;
        int level = e[MonsterKeys.Level].GetInt();
        int hpLevel = e[MonsterKeys.HPLevel] ? e[MonsterKeys.HPLevel].GetInt() : level;
        int goldLevel = e[MonsterKeys.GoldLevel] ? e[MonsterKeys.GoldLevel].GetInt() : level;
        bool boss = e[MonsterKeys.Boss];

        // Kept inline, as numbers the walk, the hits and the health bar read every frame without a node of their own.
        double maxHP = MonsterMaxHP(e, hpLevel, boss);
        EntityWrite.Number(e, MonsterKeys.MaxHP, maxHP);
        EntityWrite.Number(e, MonsterKeys.HP, maxHP);

        double speed = e[MonsterKeys.MoveSpeedBase].GetDouble();
        if (level > 2500)
            speed *= 1.2;
        else if (level > 1800)
            speed *= 1.1;
        EntityWrite.Number(e, UnitKeys.MoveSpeed, speed);

        var boosts = KVGame.session[MonsterKeys.GlobalBoost];
        var slow = boosts[MonsterKeys.MonsterSpeedReduceRate];
        if (slow.GetInt() != 0)
            e[UnitKeys.SpeedModifyAdd][MonsterKeys.MonsterSpeedReduceRate] = KVMath.ToKVRate(slow);
        if (Boost("GlobalLockSkillValue") != 0)
            e[MonsterKeys.LockSkill]["GlobalBuff"] = true;
        if (level >= 50 && boss)
            e[MonsterKeys.RageBoss] = true;

        if (e[MonsterKeys.GoldMonster])
            GoldReward(e, level, goldLevel, boss);
        if (e[MonsterKeys.MimicScrollFragmentMonster])
            MimicScrollReward(e);
        if (e[MonsterKeys.NewGearMonster])
        {
            var gear = Reward(e, MonsterKeys.NewGear);
            gear[MonsterKeys.Virtual] = true;
            var count = KVGame.session["GearDungeon"]["DropGearBoxCount"];
            gear[MonsterKeys.TotalCoin] = count;
            gear[MonsterKeys.TotalCoinCount] = count;
            gear[MonsterKeys.PowerMode] = true;
        }
        if (e[MonsterKeys.GearStoneMonster])
        {
            var stone = Reward(e, MonsterKeys.GearStone);
            stone[MonsterKeys.Virtual] = true;
            int total = boss ? 20 : 1;
            stone[MonsterKeys.TotalCoin] = total;
            stone[MonsterKeys.TotalCoinCount] = e["Reward"] > 20 ? 20 : total;
        }
    }

    private static double MonsterMaxHP(KVEntity e, int hpLevel, bool boss)
    {
        double huge = GVNumber(MonsterKeys.NormalToHugeNumber);
        if (e[MonsterKeys.FixMaxHP])
            return KVGame.session["Stage"]["HP"].GetDouble() * huge;

        int hardStart = KVSystem.GetGV("HardModeStartStage").GetInt();
        double hpBase = e[MonsterKeys.HPBase].GetDouble();
        double curve = hpLevel < hardStart
            ? huge * hpBase * Math.Pow(GVNumber("HPPower"), hpLevel)
            : huge * hpBase * GVNumber("TenThousandSquare") * Math.Pow(GVNumber("HardModeHPPower"), hpLevel - hardStart);

        var boosts = KVGame.session[MonsterKeys.GlobalBoost];
        double bossReduce = boss ? 1 / KVMath.ToKVRate(boosts["BossHPReduceRate"]) : 1;
        double hp = curve * StageMultiply(hpLevel) * (bossReduce * (1 / KVMath.ToKVRate(boosts["MonsterHPReduceRate"])));
        hp *= KVMath.ToKVRate(e["HPRate"]);
        if (!boss)
            return hp;
        hp *= KVMath.ToKVRate(e["BossHPRate"]);
        return BossFactor(e, hp, hpLevel);
    }

    /// <summary>The boss's hit points times its factor: the intro's, the level-free ones, else the level table's.</summary>
    private static double BossFactor(KVEntity e, double hp, int hpLevel)
    {
        if (KVGame.session["Stage"]["Intro"])
            return hp * 0.35;
        if (e["NoUseLevel"])
        {
            // The half comes first, then the second factor, as two separate products.
            hp *= 0.5;
            if (e["UseLogScale"])
                return hp * 0.66;
            int steps = (hpLevel - 100) / 75;
            return hp * Math.Clamp(steps + 1, 1, 100);
        }
        foreach (var (maxLevel, factor) in BossLevelFactors)
        {
            if (hpLevel <= maxLevel)
                return hp * factor;
        }
        return hp * 2;
    }

    private static void GoldReward(KVEntity e, int level, int goldLevel, bool boss)
    {
        var gold = Reward(e, MonsterKeys.Gold);
        double huge = GVNumber(MonsterKeys.NormalToHugeNumber);
        int hardStart = KVSystem.GetGV("HardModeStartStage").GetInt();
        double goldBase = e[MonsterKeys.GoldBase].GetDouble();
        // The gold curve runs one level behind the hit points, and hard mode keeps the normal gold power.
        double curve = goldLevel <= hardStart
            ? huge * goldBase * Math.Pow(GVNumber("GoldPower"), goldLevel - 1)
            : huge * goldBase * GVNumber("TenThousandSquare") * Math.Pow(GVNumber("GoldPower"), goldLevel - hardStart - 1);
        double total = curve * StageMultiply(level);
        total *= 1 + Boost(boss ? "BossGoldBonus" : "MonsterGoldBonus") * 0.01;
        total *= GlobalBuffUtil.GoldBonus();
        gold[MonsterKeys.TotalCoin] = total;

        double pieces = KVGame.session["PlayMode"]["Mode"].ToString() == "GoldDungeon" ? goldBase / 20 : goldBase;
        int count = Math.Clamp(WholePart(pieces), 1, 60);
        gold[MonsterKeys.TotalCoinCount] = count;
        gold[MonsterKeys.PowerMode] = count > 20;
    }

    private static void MimicScrollReward(KVEntity e)
    {
        int draw = BattleRandom.Chance();
        // With no bonus boost a draw of 0 still doubles the drop: one time in a hundred, as the rule stands.
        int times = Boost("MimicScrollBonusValue") >= draw ? 2 : 1;
        int each = WholePart(KVMath.ToKVRate(Boost("MimicScrollDropRate")));
        var scroll = Reward(e, MonsterKeys.MimicScrollFragment);
        scroll[MonsterKeys.TotalCoin] = times * each;
        scroll[MonsterKeys.TotalCoinCount] = times * each;
        scroll[MonsterKeys.PowerMode] = true;
    }

    /// <summary>The reward entry of the kind under "Rewards", its "RewardType" set to the kind.</summary>
    private static KVEntity Reward(KVEntity e, string kind)
    {
        var entry = e[MonsterKeys.Rewards][kind];
        entry[MonsterKeys.RewardType] = kind;
        return e[MonsterKeys.Rewards][kind];
    }

    /// <summary>The global value "StageMultiply_" followed by the last digit of the level (absent: 0).</summary>
    private static double StageMultiply(int level) => GVNumber(StageMultiplyIds[Math.Abs(level % 10)]);

    private static readonly string[] StageMultiplyIds = Enumerable.Range(0, 10).Select(d => "StageMultiply_" + d).ToArray();

    private static double GVNumber(string id) => KVSystem.GetGV(id).GetDouble();

    /// <summary>The whole part of a number, toward zero; what cannot be a count (NaN, out of range) gives 0.</summary>
    private static int WholePart(double v) =>
        double.IsFinite(v) && Math.Abs(v) < int.MaxValue ? (int)Math.Truncate(v) : 0;
}
