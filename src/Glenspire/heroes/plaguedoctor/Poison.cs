using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Plaguedoctor;

/// <summary>
/// The poison debuff on a monster, each effect switched on by a key of its context (the poisoning hero's columns).
/// Every "PoisonTickTime" seconds of the "Game" clock (1 when absent; at most one tick a frame) it takes a share of the
/// current HP ("BuffTickATKRateValue"; the monster's first poison hit "FirstPoisonRateValue") as an HP-rate hit; with
/// "NiddlePoisonATKRate" there are no ticks and every other hit brings such a hit instead. It raises the damage of
/// ordinary hits ("PoisonDamageRate", "PoisonDurationDamageRateValue" per whole second, "PoisonHPLowDamageRate"
/// below "PoisonHPLowRate"), executes below rate("PoisonDeathATKRate") × "BuffTickATKRateValue" % of "MaxHP" (the
/// monster takes no HP-rate damage meanwhile), bursts on the monster's own skill, and spreads within
/// "InfectionRange": once a second after a spread copy took hold (by chance) and when the monster dies. A monster
/// below "DeathPoisonHPLimitRate" % of its HP shakes it off at the next buff step.
/// The look ("POISON_ON" on the model and the particles), the slow ("SpeedModifyAdd"."PoisonSlow") and the
/// HP-rate immunity are shared by every poison on the monster: each is counted per holder and only the last holder
/// to end takes it off.
/// </summary>
public sealed class Poison : UnitBuff
{
    public const string ClassName = "Poison";
    public const string Look = "POISON_ON";
    public const string Slow = "PoisonSlow";
    public const string DeathImmune = "HPPercentDamageImmune";
    public const string Poisoned = "Poisoned";
    public const string Holds = "PoisonHolds";
    private const string Elapsed = "Poison";
    private const string TickTime = "PoisonTickTime";
    private const string OriginalDuration = "OriginalDuration";
    private const string PoisonTime = "PoisonTime";
    private const string Infection = "Infection";
    private const string HeldSlow = "HeldSlow";
    private const string HeldImmune = "HeldImmune";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        if (EntityRead.Has(buffContext, "DeathPoisonHPLimitRate")
            && e["HP"].GetDouble() < e["MaxHP"].GetDouble() * KVMath.ToKVRate(buffContext["DeathPoisonHPLimitRate"]))
        {
            buffContext[UnitKeys.End] = true;
            return;
        }
        buffContext[UnitKeys.IsDebuff] = true;
        buffContext[Elapsed] = 0;
        buffContext[OriginalDuration] = buffContext[UnitKeys.Duration];
        if (EntityRead.Has(buffContext, "PoisonDeathATKRate") && !EntityRead.Has(buffContext, HeldImmune))
        {
            Hold(unit, DeathImmune);
            e[DeathImmune] = true;
            buffContext[HeldImmune] = true;
        }
        if (!EntityRead.Has(buffContext, TickTime))
            buffContext[TickTime] = 1;
        ParticleLook.Hold(unit, buffContext, Look);
        if (EntityRead.Has(buffContext, "BuffSlowRate"))
        {
            if (!EntityRead.Has(buffContext, HeldSlow))
            {
                Hold(unit, Slow);
                buffContext[HeldSlow] = true;
            }
            e[UnitKeys.SpeedModifyAdd][Slow] = KVMath.ToKVRate(buffContext["BuffSlowRate"]);
        }
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        double dt = unit.gameTime.DeltaTime;
        double elapsed = buffContext[Elapsed].GetDouble() + dt;
        buffContext[Elapsed] = elapsed;

        if (EntityRead.Has(buffContext, Infection) && elapsed >= 1)
        {
            buffContext[Infection] = false;
            double chance = EntityRead.Number(buffContext, "InfectionChainRatioValue");
            if (chance > 0 && HeroChance.Roll(chance))
                Spread(unit, buffContext);
        }
        if (!unit.HasEntity)
            return;

        double tick = buffContext[TickTime].GetDouble();
        if (elapsed >= tick && !EntityRead.Has(buffContext, "NiddlePoisonATKRate"))
        {
            buffContext[Elapsed] = elapsed - tick;
            PoisonHit(unit, buffContext, ShareHit(e, buffContext));
        }
        if (!unit.HasEntity)
            return;

        if (EntityRead.Has(buffContext, "PoisonDeathATKRate"))
        {
            double t = KVMath.ToKVRate(buffContext["PoisonDeathATKRate"]) * KVMath.ToKVRateValue(buffContext["BuffTickATKRateValue"]);
            if (EntityRead.Has(KVGame.session["PlayMode"], "UseLogScale"))
                t *= KVSystem.GetEntity("LogScaleSetting", "PoisonDeath").GetDouble();
            if (e["HP"].GetDouble() < t * e["MaxHP"].GetDouble())
                Execute(unit, buffContext);
        }
        if (!unit.HasEntity)
            return;

        if (EntityRead.Has(buffContext, "PoisonDurationDamageRateValue"))
            buffContext[PoisonTime] = Math.Min(buffContext[PoisonTime].GetDouble() + dt, buffContext[OriginalDuration].GetDouble());
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (!unit.HasEntity)
            return;
        var e = unit.entity;
        if (EntityRead.Has(buffContext, HeldSlow))
        {
            buffContext[HeldSlow] = false;
            if (Release(unit, Slow))
                e[UnitKeys.SpeedModifyAdd][Slow] = false;
        }
        if (EntityRead.Has(buffContext, HeldImmune))
        {
            buffContext[HeldImmune] = false;
            if (Release(unit, DeathImmune))
                e[DeathImmune] = false;
        }
        ParticleLook.Release(unit, buffContext, Look);
    }

    /// <summary>Every hit on the monster, from any source: the poison's damage factors.</summary>
    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity hit)
    {
        var e = unit.entity;
        double rate = EntityRead.Has(hit, HitKeys.DamageRate) ? hit[HitKeys.DamageRate].GetDouble() : 1;
        rate *= KVMath.ToKVRate(buffContext["PoisonDamageRate"]);
        if (EntityRead.Has(buffContext, "PoisonDurationDamageRateValue"))
            rate *= 1 + KVMath.ToKVRateValue(buffContext["PoisonDurationDamageRateValue"]) * Math.Floor(buffContext[PoisonTime].GetDouble());
        if (EntityRead.Has(buffContext, "PoisonHPLowDamageRate")
            && e["HP"].GetDouble() < KVMath.ToKVRate(buffContext["PoisonHPLowRate"]) * e["MaxHP"].GetDouble())
            rate *= KVMath.ToKVRate(buffContext["PoisonHPLowDamageRate"]);
        hit[HitKeys.DamageRate] = rate;
    }

    /// <summary>The needle: every hit that may chain brings a poison hit of its own.</summary>
    public void AfterHit(Unit unit, KVEntity buffContext, KVEntity hit)
    {
        if (!EntityRead.Has(buffContext, "NiddlePoisonATKRate") || EntityRead.Has(hit, HitKeys.CantChainHit))
            return;
        double atk = ShareHit(unit.entity, buffContext) * KVMath.ToKVRate(buffContext["NiddlePoisonATKRate"]);
        PoisonHit(unit, buffContext, atk);
    }

    /// <summary>The monster used its own skill: a burst of "CustomSkillPoisonRateValue" % of its current HP.</summary>
    public void CustomSkill(Unit unit, KVEntity buffContext, KVEntity context) =>
        PoisonHit(unit, buffContext, unit.entity["HP"].GetDouble() * KVMath.ToKVRateValue(buffContext["CustomSkillPoisonRateValue"]));

    /// <summary>
    /// The dying monster passes the poison on. A death inside a hit raised from a kill waits for that hit to finish
    /// (<see cref="HitDepth"/>), so chains of deaths spread one after another instead of one inside another.
    /// </summary>
    public void BeforeDead(Unit unit, KVEntity buffContext, KVEntity context)
    {
        if (!EntityRead.Has(buffContext, "InfectionRange"))
            return;
        var spread = SpreadContext(buffContext);
        var at = unit.position;
        string id = buffContext.ID!;
        float range = (float)buffContext["InfectionRange"].GetDouble();
        var world = unit.world;
        HitDepth.Of(unit.Runtime).Run(() => Infect(world, at, range, id, spread));
    }

    /// <summary>The spread now: every monster within "InfectionRange" on the ground, the spreading one included.</summary>
    public static void Spread(Unit unit, KVEntity buffContext)
    {
        if (!EntityRead.Has(buffContext, "InfectionRange"))
            return;
        Infect(unit.world, unit.position, (float)buffContext["InfectionRange"].GetDouble(), buffContext.ID!, SpreadContext(buffContext));
    }

    private static KVEntity SpreadContext(KVEntity buffContext)
    {
        var spread = buffContext.Override() ?? KVEntity.Empty;
        spread[Infection] = true;
        spread[UnitKeys.Duration] = buffContext[OriginalDuration];
        spread[UnitKeys.Run] = false;
        // What the source holds of the shared keys is its own; the copy takes its holds when it starts.
        foreach (var held in (string[])[HeldSlow, HeldImmune])
            spread[held] = false;
        ParticleLook.Forget(spread);
        return spread;
    }

    private static void Infect(IWorld? world, System.Numerics.Vector3 at, float range, string buffID, KVEntity spread)
    {
        foreach (var monster in WorldUtil.GetUnitsArea(world, range, "Monster", at, null))
            monster.AddBuff(buffID, ClassName, spread);
    }

    /// <summary>The share of current HP one poison hit takes: the first hit of the monster's life may take its own share.</summary>
    private static double ShareHit(KVEntity e, KVEntity buffContext)
    {
        double hp = e["HP"].GetDouble();
        if (!EntityRead.Has(e, Poisoned) && EntityRead.Has(buffContext, "FirstPoisonRateValue"))
        {
            e[Poisoned] = true;
            return hp * KVMath.ToKVRateValue(buffContext["FirstPoisonRateValue"]);
        }
        return hp * KVMath.ToKVRateValue(buffContext["BuffTickATKRateValue"]);
    }

    /// <summary>An HP-rate hit of exactly <paramref name="atk"/> on the monster, credited as the context says.</summary>
    private static void PoisonHit(Unit unit, KVEntity buffContext, double atk)
    {
        var hit = KVEntity.Empty;
        hit[HitKeys.DamageRate] = 1;
        hit[HitKeys.ATK] = atk;
        hit[HitKeys.HitEffect] = "Effects/Hit_Poison";
        hit[HitKeys.HitGlow] = 0.05;
        hit[HitKeys.DamageType] = "Normal";
        Credit(hit, buffContext);
        hit[HitKeys.HPRateDamage] = true;
        // An HP-rate hit never chains; marked here too, so its own after-hit brings no needle whoever takes it.
        hit[HitKeys.CantChainHit] = true;
        unit.Event(HitKeys.Hit, hit);
    }

    private static void Execute(Unit unit, KVEntity buffContext)
    {
        var hit = KVEntity.Empty;
        hit[HitKeys.ATK] = unit.entity["HP"];
        hit[HitKeys.RawDamage] = true;
        hit[HitKeys.HitEffect] = "Effects/Hit_DeathPoison";
        hit["Priority"] = "High";
        hit[HitKeys.HitGlow] = 0.05;
        hit[HitKeys.DamageType] = "Normal";
        Credit(hit, buffContext);
        unit.Event(HitKeys.Hit, hit);
    }

    private static void Credit(KVEntity hit, KVEntity buffContext)
    {
        foreach (var key in (string[])[HitKeys.HeroID, HitKeys.HeroHandle, HitKeys.AttackerHandle])
        {
            if (EntityRead.Has(buffContext, key))
                hit[key] = buffContext[key];
        }
    }

    private static void Hold(Unit unit, string key)
    {
        var holds = unit.entity[Holds];
        holds[key] = holds[key].GetInt() + 1;
    }

    /// <summary>One holder of the shared key fewer; true when it was the last.</summary>
    private static bool Release(Unit unit, string key)
    {
        var holds = unit.entity[Holds];
        int left = holds[key].GetInt() - 1;
        holds[key] = left > 0 ? left : false;
        return left <= 0;
    }
}
