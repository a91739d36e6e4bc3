using System.Numerics;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Battle.Attack;

public sealed partial class Hitable
{
    /// <summary>Seconds between the coins of a boss's drop.</summary>
    private const float BossCoinDelay = 0.0065f;

    /// <summary>The finale's slowest game speed, reached in three steps and left in eight.</summary>
    private const double FinaleSpeed = 0.31;

    private readonly List<Unit> _heroes = [];

    /// <summary>
    /// The kill sequence of a hit that took the monster to 0 HP. The marks ("Kill", HP 0, "CantMove"."Dead", a
    /// lasting glow) are written every time; the rest runs once per monster: the kill events of the heroes in kill
    /// range and of the credited hero, the boss-stage finale (slow motion, camera event, a one-second delay) for
    /// the last monster of a boss stage, the drops (each reward entry as a coin burst, its amount added to session
    /// "Stage"."Rewards") and the unit event "Dead".
    /// </summary>
    private void Kill(Unit monster, KVEntity context, double damage, Unit? hero)
    {
        var e = entity;
        context[HitKeys.Kill] = true;
        e[MonsterKeys.HP] = 0;
        e[MonsterKeys.RealHP] = 0;
        e["CantMove"][HitKeys.Dead] = true;
        e[UnitKeys.HitGlow] = 999;
        if (EntityRead.Has(e, HitKeys.Dead))
            return;
        e[HitKeys.Dead] = true;

        var at = monster.position;
        KillRangeEvents(monster, context, at);
        if (EntityRead.Has(context, "KillEvent") && hero is not null)
        {
            var kill = KVEntity.Empty;
            kill[UnitKeys.Handle] = e[UnitKeys.Handle];
            DataNames.Raise(hero, context["KillEvent"], kill, "KillEvent");
        }
        if (EntityRead.Has(context, "KillSummon") && hero is not null)
        {
            double count = context["KillSummonAddCountValue"].GetDouble() + 1;
            for (int l = 1; l <= count; l++)
            {
                var summon = KVEntity.Empty;
                summon["SummonDuration"] = context["KillSummon"].GetDouble() + hero.entity["SkeletonDurationValue"].GetDouble();
                KVVectorMath.MakeXYZToEntity(summon[HitKeys.Position], at);
                hero.Event("KillSummon", summon);
            }
        }
        if (EntityRead.Has(context, HitKeys.HeroHandle) && hero is not null)
        {
            var report = KVEntity.Empty;
            KVVectorMath.MakeXYZToEntity(report[HitKeys.Position], at);
            report[HitKeys.Shoot] = context[HitKeys.Shoot];
            report[HitKeys.HeroID] = context[HitKeys.HeroID];
            report[HitKeys.Damage] = damage;
            report[UnitKeys.Handle] = e[UnitKeys.Handle];
            hero.Event("KillMonster", report);
        }
        if (EntityRead.Has(context, "ExecutionRate") && hero is not null && Succeeds(context["ExecutionRate"]))
            hero.Event("Execution");
        if (EntityRead.Has(context, "PurifyHit"))
            monster.Event("PurifyDead");

        bool isBoss = e[MonsterKeys.Boss];
        double delay = 0;
        if (KVGame.session["Stage"][MonsterKeys.Boss] && !EntityRead.Has(e, "NextMonster") && (Manager<IStageProgress>()?.isLastMonster ?? false))
        {
            Finale(monster, context, at);
            delay = 1;
        }
        Drops(monster, at, isBoss);

        var dead = KVEntity.Empty;
        dead[HitKeys.HeroHandle] = context[HitKeys.HeroHandle];
        dead[HitKeys.AttackerHandle] = context[HitKeys.AttackerHandle];
        monster.Event(HitKeys.Dead, dead, delay);
    }

    /// <summary>
    /// Every hero with a "KillRangeEvent" whose "KillRangeValue" (a present 0 counts; else its "Range") reaches
    /// the monster on the ground hears of the kill, whoever made it.
    /// </summary>
    private void KillRangeEvents(Unit monster, KVEntity context, Vector3 at)
    {
        // A snapshot, so a handler that summons or dismisses heroes does not disturb the walk.
        _heroes.Clear();
        _heroes.AddRange(WorldUtil.GetHeroes(monster.world));
        var e = entity;
        foreach (var hero in _heroes)
        {
            var h = hero.entity;
            if (!h["KillRangeEvent"])
                continue;
            float range = (float)(h.IsExistChild("KillRangeValue") ? h["KillRangeValue"] : h["Range"]).GetDouble();
            if (KVVectorMath.Distance2DSq(hero.position, at) > range * range)
                continue;
            var near = KVEntity.Empty;
            KVVectorMath.MakeXYZToEntity(near[HitKeys.Position], at);
            near[MonsterKeys.Boss] = e[MonsterKeys.Boss];
            near[MonsterKeys.MonsterID] = e["IndexID"];
            near[HitKeys.HeroID] = context[HitKeys.HeroID];
            DataNames.Raise(hero, h["KillRangeEvent"], near, "KillRangeEvent");
        }
        _heroes.Clear();
    }

    /// <summary>
    /// The last monster of a boss stage: its burst effect, the slow motion (the "Game" clock down to 0.31 of its
    /// speed within 0.1 s and back to full speed between 0.65 s and 1 s of the monster's clock) and the camera's
    /// session event "BossStageClearTransition" with "DeadPosition".
    /// </summary>
    private void Finale(Unit monster, KVEntity context, Vector3 at)
    {
        entity[HitKeys.BossStageLastMonster] = true;
        var burst = KVEntity.Empty;
        burst["Resource"] = "Effects/CriticalDamage_Up";
        burst["Scale"] = 5;
        burst[UnitKeys.Y] = 10;
        monster.Event("Effect", burst);

        double down = Math.Pow(FinaleSpeed, 0.3333333333333333);
        for (int i = 0; i < 3; i++)
            monster.Event(HitKeys.BossStageClearGameSpeed, Speed(Math.Pow(down, i + 1)), 0.05 * i);
        double up = Math.Pow(FinaleSpeed, 0.125);
        for (int n = 7; n >= 0; n--)
            monster.Event(HitKeys.BossStageClearGameSpeed, Speed(Math.Pow(up, n)), (float)(1 - 0.05 * n));

        KVVectorMath.MakeXYZToEntity(context["DeadPosition"], at);
        KVGame.SessionEvent("BossStageClearTransition", context);
    }

    private static KVEntity Speed(double gameSpeed)
    {
        var step = KVEntity.Empty;
        step[HitKeys.GameSpeed] = gameSpeed;
        return step;
    }

    /// <summary>
    /// Each reward entry, in order, at the monster's position (in power mode on the boss stage's last monster):
    /// gear stones double for each hero whose "Drop2XRatioBonus" draw wins; the entry goes to the coin maker
    /// (0.0065 s between a boss's coins) and what it pays joins session "Stage"."Rewards" under the entry's key.
    /// </summary>
    private void Drops(Unit monster, Vector3 at, bool isBoss)
    {
        var e = entity;
        if (!EntityRead.Has(e, MonsterKeys.Rewards))
            return;
        var coins = Manager<ICoinMaker>();
        var stageRewards = KVGame.session["Stage"][MonsterKeys.Rewards];
        foreach (var reward in e[MonsterKeys.Rewards])
        {
            KVVectorMath.MakeXYZToEntity(reward[HitKeys.Position], at);
            if (EntityRead.Has(e, HitKeys.BossStageLastMonster))
                reward[MonsterKeys.PowerMode] = true;
            if (reward[MonsterKeys.RewardType].ToString() == MonsterKeys.GearStone)
                DoubleGearStones(monster, reward);
            string key = reward.ID!;
            double paid = 0;
            if (double.IsFinite(reward[MonsterKeys.TotalCoin].GetDouble()))
                paid = Finite(coins?.RegisterCoinMaker(reward, isBoss ? BossCoinDelay : 0) ?? 0, key);
            else
                Finite(reward[MonsterKeys.TotalCoin].GetDouble(), key);
            stageRewards[key] = stageRewards[key].GetDouble() + paid;
        }
    }

    /// <summary>Every hero with "Drop2XRatioBonus" draws on its own; each win doubles the stones and their coins.</summary>
    private static void DoubleGearStones(Unit monster, KVEntity reward)
    {
        foreach (var hero in WorldUtil.GetHeroes(monster.world))
        {
            var h = hero.entity;
            if (!h["Drop2XRatioBonus"] || !Succeeds(h["Drop2XRatioBonus"].GetDouble() + h["GearStoneDrop2XRatioBonus"].GetDouble()))
                continue;
            reward[MonsterKeys.TotalCoin] = reward[MonsterKeys.TotalCoin].GetDouble() * 2;
            reward[MonsterKeys.TotalCoinCount] = reward[MonsterKeys.TotalCoinCount].GetDouble() * 2;
        }
    }

    /// <summary>
    /// The amount when it is a finite number; otherwise 0, logged once per game, so that no amount that is not a
    /// number reaches the stage's rewards, the coins or the server.
    /// </summary>
    private double Finite(double amount, string what)
    {
        if (double.IsFinite(amount))
            return amount;
        var warnings = Runtime.State<AmountWarnings>();
        if (!warnings.Logged)
        {
            warnings.Logged = true;
            KVShared.Log.Warn("Monster [{0}]: a {1} amount of {2} is not a number; it pays 0", entity[MonsterKeys.MonsterID], what, amount);
        }
        return 0;
    }

    /// <summary>Whether this game has logged a reward amount that is not a number.</summary>
    private sealed class AmountWarnings
    {
        public bool Logged { get; set; }
    }
}
