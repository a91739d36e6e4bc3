using System.Globalization;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Sound;

namespace Glenspire.Battle.Attack;

/// <summary>
/// Turns a hero's attack frame into a hit: its "Attack" handler (after the "BeforeAttack" handlers, on the same
/// context) adds the air-shot and multi-target entries and the current target, keeps the single-target speed buff,
/// limits boomerangs, works out the attack's damage factor from the hero's stats and situation, adds the hero's
/// own buffs and hands the context to <see cref="AttackUtil.Attack"/>. A unit that no longer exists (a family hero
/// not in the world, a target gone before the frame) reads as an empty entity.
/// </summary>
public sealed class DamageDealer : UnitComponent
{
    private const string Targets = "Targets";
    private const string SingleTargetBuff = "SingleTargetATKSpeed";

    // The "Targets" branch of an attack at one target, named again at the next such attack once nothing holds it.
    private KVContainer? _targets;

    public void Attack(KVEntity context)
    {
        if (unit is not { } self)
            return;
        var e = self.entity;
        var c = context;
        bool activeAction = EntityRead.Has(self.PlayingNow, "ActiveAbility");
        bool active = activeAction || Has(c, "FakeActiveA");
        float viewRange = (float)Number(e, AttackKeys.ViewRange);
        float minRange = (float)Number(e, AttackKeys.MinRange);

        if (Has(e, "AirShotCountValue") && !activeAction)
        {
            int count = e["AirShotCountValue"].GetInt();
            var found = Has(e, "AirShotToGround")
                ? WorldUtil.GetMultiTargetsArea(world, viewRange, minRange, 400, 90, count, "Monster", self.position)
                : WorldUtil.GetMultiTargetsAreaAir(world, viewRange, minRange, 400, 90, count, "Monster", self.position);
            AddEntries(c, found);
            if (found is not null)
                c["ShootType"] = "Straight";
        }
        if (Has(e, "MultiTargetCountValue") && !activeAction)
        {
            int count = e["MultiTargetCountValue"].GetInt();
            float grouping = 100 * (float)Math.Floor(count / 2.0);
            AddEntries(c, WorldUtil.GetMultiTargetsArea(world, viewRange, minRange, grouping, 90, count, "Monster", self.position));
        }
        var aim = target;
        if (aim is not null)
        {
            if (!Has(c, Targets))
                AttackUtil.AddOnlyTarget(c, ref _targets, aim);
            SingleTarget(self, e, c, aim);
        }
        if (!Has(c, Targets))
            return;
        if (Has(e, "BoomerangCountValue"))
        {
            if (e["BoomerangCount"].GetDouble() >= e["BoomerangCountValue"].GetDouble())
                return;
            e["BoomerangCount"] = e["BoomerangCount"].GetDouble() + 1;
        }

        double a = Has(c, HitKeys.DamageRate) ? Number(c, HitKeys.DamageRate) : 1;
        if (Has(c, "NormalAttack"))
        {
            a *= Rate(e, "NormalAttackATKRate");
            if (Has(e, "NormalAttackSplashValue"))
                c["Splash"] = e["NormalAttackSplashValue"];
        }
        a = Summons(e, c, a);
        DoubleAttack(self, e);
        if (Has(e, "RelayHitCountSynergyValue") && WorldUtil.GetWorldHeroUnit(world, e["SynergyHero2"].ToString()) is not null)
            c["RelayHitCountValue"] = e["RelayHitCountSynergyValue"];
        if (Has(e, AttackKeys.NextMultiShot))
        {
            if (Has(e, "MultiShotCritical"))
                c["CriticalRatio"] = c["CriticalRatio"].GetDouble() + Rate(e, "CriticalRatioRate") * 9999999;
            a *= Rate(e, "MultiShotDamageRate");
            e[AttackKeys.NextMultiShot] = false;
        }
        if (Has(e, "BeforeATKCritical"))
        {
            a *= Rate(e, "CriticalNextATKRate");
            e["BeforeATKCritical"] = false;
        }
        if (active)
            a = ActiveAttack(e, c, a, aim);
        if (Has(e, "SlowShotRatioValue") && Has(e, "ArrowShowerSpeedChangeRate") && AttackUtil.Chance(e["SlowShotRatioValue"]))
        {
            var slow = c["TargetBuff"]["ArrowShowerSpeedChangeRate"];
            slow[UnitKeys.Duration] = e["ArrowShowerSpeedChangeDurationValue"];
            slow["TargetBuff"] = "SpeedChange";
            slow["SpeedRate"] = e["ArrowShowerSpeedChangeRate"];
        }
        if (Has(c, "AttackSound"))
            KVSound.PlaySound(c["AttackSound"].ToString(), "Effect", false, false, true, 1f);
        EntityWrite.Number(c, HitKeys.DamageRate, a);
        AttackUtil.Attack(self, c);
    }

    private static void AddEntries(KVEntity c, List<Unit>? found)
    {
        if (found is null)
            return;
        foreach (var monster in found)
            AttackUtil.AddTarget(c, monster.entity[UnitKeys.Handle].ToString(), monster);
    }

    /// <summary>Two attacks in a row on the one target add (or refresh) the single-target speed buff; another target removes it.</summary>
    private static void SingleTarget(Unit self, KVEntity e, KVEntity c, Unit aim)
    {
        var targets = c[Targets];
        if (KVInPlace.Count(targets) != 1 || !SameHandle(OnlyChild(targets), aim.entity))
            return;
        var handle = aim.entity[UnitKeys.Handle];
        if (Has(e, "SingleTargetATKSpeedRate"))
        {
            if (e["LastAttackTarget"] != handle)
            {
                self.RemoveBuff(SingleTargetBuff);
                e["LastAttackTarget"] = handle;
                return;
            }
            var buff = e["AwakenAbilities"]["Awaken_Archer_SingleTargetATKSpeed1"].Override() ?? KVEntity.Empty;
            buff["BuffEffect"] = "Effects/Fire_001";
            buff["BuffEffectContext"]["Scale"] = 1;
            self.AddBuff(SingleTargetBuff, "SingleTargetATKSpeedRateUp", buff);
        }
        else if (Has(e, "LastAttackTarget"))
        {
            self.RemoveBuff(SingleTargetBuff);
            e["LastAttackTarget"] = false;
        }
    }

    /// <summary>The specter and skeleton factors, with the summon factor of kills and of stages without a summon kill.</summary>
    private double Summons(KVEntity e, KVEntity c, double a)
    {
        bool specter = Has(e, "Specter");
        bool skeleton = Has(e, "Skeleton");
        if (!specter && !skeleton)
            return a;
        var necromancer = HeroEntity("Necromancer");
        double stageNoKill = Math.Min(necromancer["StageNotKillSummon"].GetDouble(), KVSystem.GetGV("StageHeroCheckMaxValue").GetDouble());
        double s = (1 + (e["KillSummon"].GetDouble() + e["SkeletonDurationValue"].GetDouble()) * Value(e, "KillSummonUnlimitATKRateValue"))
            * (1 + stageNoKill * Value(e, "StageNotKillSummonATKRateValue"));
        if (specter)
        {
            int d = EntityRead.Children(HeroEntity(e[UnitKeys.HeroID].ToString()), "Summons").Count();
            a = a * Rate(e, "SpecterATKRate") * Rate(e, "SkeletonATKRate") * (Value(e, "ATKRatePerSkeletonBonus") * (d - 1) + 1) * s;
            if (Has(e, "SpecterSplashValue"))
                c["Splash"] = e["SpecterSplashValue"];
        }
        if (skeleton)
        {
            a = a * Rate(e, "SkeletonATKRate") * s;
            double r = e["SkeletonSplashRateValue"].GetDouble();
            if (r > 0 && AttackUtil.Chance(e["SkeletonSplashRateValue"]))
                c["Splash"] = 20;
        }
        return a;
    }

    private static void DoubleAttack(Unit self, KVEntity e)
    {
        if (!Has(e, "DoubleAttackATKSpeedRatio") || !AttackUtil.Chance(e["DoubleAttackATKSpeedRatio"]))
            return;
        var buff = KVEntity.Empty;
        buff["Name"] = "STR_Awaken_Thief_DoubleAttackATKSpeed1";
        buff[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Thief_DoubleAttackATKSpeed";
        buff[UnitKeys.HeroID] = "Thief";
        buff[UnitKeys.Duration] = e["DoubleAttackATKSpeedDuration"];
        buff["MovableBuff"] = true;
        buff["BuffATKSpeedBonus"] = e["DoubleAttackATKSpeedValue"];
        self.AddBuff("DoubleAttackSpeed", "ATKSpeedBonusUp", buff);
    }

    /// <summary>The factors and keys of an active-ability attack (or one that counts as such).</summary>
    private static double ActiveAttack(KVEntity e, KVEntity c, double a, Unit? aim)
    {
        if (Has(e, "AACriticalRatioValue"))
            c["CriticalRatio"] = (e["CriticalRatio"].GetDouble() + e["AACriticalRatioValue"].GetDouble()) * Rate(e, "CriticalRatioRate");
        if (Has(e, "AASplashValue"))
            c["Splash"] = e["AASplashValue"];
        if (Has(e, "DoubleAttackGoldStealRate"))
            c["GoldStealRate"] = e["GoldStealRate"].GetDouble() * Rate(e, "DoubleAttackGoldStealRate");
        a *= Rate(e, "ActiveAATKRate");
        if (KVGame.session["PlayMode"]["Mode"].ToString() == "NormalGame" && Has(e, "ActiveAATKPerLevelRateValue"))
            a *= 1 + e["Level"].GetDouble() * Value(e, "ActiveAATKPerLevelRateValue");
        if (Has(e, "UseGoldDoubleAttack"))
            a *= Rate(e, "DoubleAttackUseGoldDamageRate");
        if (Has(e, "EscortFirstRushReady"))
        {
            a *= Rate(e, "EscortFirstRushATKRate");
            e["EscortFirstRushReady"] = false;
        }
        if (Has(e, "SwordStomLoopCountATKRateValue"))
            a *= 1 + Value(e, "SwordStomLoopCountATKRateValue") * e["AALoopCountValue"].GetDouble();
        // A target gone before the frame fired reads as an empty entity: no boss, no rush count.
        var aimEntity = aim?.entity ?? KVEntity.Empty;
        if (Has(e, "SameBossRushATKRateValue"))
        {
            if (Has(aimEntity, "Boss"))
            {
                if (e["RushBossHandle"] != aimEntity[UnitKeys.Handle])
                {
                    e["SameBossRushCount"] = 0;
                    e["RushBossHandle"] = aimEntity[UnitKeys.Handle];
                }
                else
                {
                    e["SameBossRushCount"] = Math.Min(e["SameBossRushCount"].GetDouble() + 1, e["SameBossRushMaxCountValue"].GetDouble());
                }
            }
            a *= 1 + Value(e, "SameBossRushATKRateValue") * e["SameBossRushCount"].GetDouble();
        }
        if (aim is not null && Has(aimEntity, "Boss"))
        {
            a *= Rate(e, "RushBossATKRate");
            if (Has(e, "RushBossNoKill"))
            {
                a *= Rate(e, "NoKillBossRushATKRate");
                e["RushBossNoKill"] = false;
            }
        }
        return a;
    }

    /// <summary>The entity of the world's hero of that id, or an empty entity when it is not in the world.</summary>
    private KVEntity HeroEntity(string heroID) =>
        WorldUtil.GetWorldHeroUnit(world, heroID) is { IsDestroyed: false } hero && hero.entity.IsExist() ? hero.entity : KVEntity.Empty;

    /// <summary>The one child of an entity that has one; read in place from a container's own map.</summary>
    private static KVEntity OnlyChild(KVEntity targets)
    {
        if (KVChildLookup.Live(targets) is not { } live)
            return targets.First();
        ref var map = ref live.Map;
        return map.ValueAt(map.Slots.Next(-1));
    }

    // Handles are numbers, read in place; anything else is compared as the entities are.
    private static bool SameHandle(KVEntity a, KVEntity b) =>
        KVInPlace.TryNumber(a, UnitKeys.Handle, out double x) && KVInPlace.TryNumber(b, UnitKeys.Handle, out double y)
            ? x == y
            : a[UnitKeys.Handle] == b[UnitKeys.Handle];

    // Asked on every attack of most heroes for keys they mostly lack: read without placeholders.
    private static double Rate(KVEntity e, string key) => Has(e, key) ? Number(e, key) * 0.01 : 1.0;

    private static double Value(KVEntity e, string key) => Number(e, key) * 0.01;

    private static bool Has(KVEntity e, string key) => EntityRead.Has(e, key);

    private static double Number(KVEntity e, string key) => EntityRead.Number(e, key);
}
