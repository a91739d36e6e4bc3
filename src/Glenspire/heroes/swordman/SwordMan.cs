using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Swordman;

/// <summary>
/// The behaviour of the SwordMan hero family; the factory gives it to heroes of that id. Every hit of a whirlwind
/// ("WHIRLWIND" spun in place, "WHIRLWINDSHOOT" thrown) makes the next hits of the same skill stronger by
/// "ActiveAATKPerHitDuringActiveARateValue" percent and wider by "ActiveARangePerHitDuringActiveAValue", an echo of
/// "WhirlwindDamageEcho" counting as that many more hits. Its relic leaps at the monster furthest along the path
/// (<see cref="JumpAttackBuff"/>), lands with an area blow that pulls the monsters around to 5 from it and stuns them,
/// and may leave <see cref="WhirlwindKnockback"/>. All its state lives in the hero's entity; absent values switch a
/// feature off.
/// </summary>
public class SwordMan : UnitUpdator
{
    public const string HeroID = "SwordMan";

    /// <summary>The spin's action tag.</summary>
    public const string Whirlwind = "WHIRLWIND";

    /// <summary>The thrown whirlwind's action tag.</summary>
    public const string WhirlwindShoot = "WHIRLWINDSHOOT";

    /// <summary>Pulled monsters end this far from the SwordMan.</summary>
    public const float PullStop = 5;

    /// <summary>The pull's slide, in seconds.</summary>
    public const double PullTime = 0.15;

    // Below this length the way to the SwordMan has no direction to pull along.
    private const float MinPullLength = 0.00001f;

    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior()
    {
    }

    protected override void OnEnd()
    {
    }

    /// <summary>The action tag the unit plays now.</summary>
    public static string Tag(Unit unit) => unit.currAction[UnitKeys.Tag].ToString();

    /// <summary>Edits a whirlwind's hit: the spin's growth, area and echo, or what the thrown whirlwind carries.</summary>
    public void BeforeAttack(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        switch (Tag(self))
        {
            case Whirlwind:
                if (EntityRead.Has(e, "ActiveAATKPerHitDuringActiveARateValue"))
                {
                    double rate = EntityRead.Has(context, HitKeys.DamageRate) ? context[HitKeys.DamageRate].GetDouble() : 1;
                    context[HitKeys.DamageRate] = rate * (1 + EntityRead.Number(e, "ActiveAHitCount") * KVMath.ToKVRateValue(e["ActiveAATKPerHitDuringActiveARateValue"]));
                }
                context["FakeSplash"] = true;
                e["AARangeAddValue"] = EntityRead.Number(e, "ActiveAHitCount") * EntityRead.Number(e, "ActiveARangePerHitDuringActiveAValue");
                if (EntityRead.Has(e, "WhirlwindDamageEcho"))
                    context[HitKeys.DamageEcho] = e["WhirlwindDamageEcho"];
                float radius = (float)(EntityRead.Number(e, "AARangeValue") + EntityRead.Number(e, "AARangeAddValue"));
                foreach (var monster in WorldUtil.GetUnitsArea(self.world, radius, "Monster", self.position, m => !EntityRead.Has(m.entity, HitKeys.CantTarget)))
                    AttackUtil.SetTarget(context["Targets"][monster.entity[UnitKeys.Handle].ToString()], monster);
                break;
            case WhirlwindShoot:
                context["FakeSplash"] = true;
                double count = (1 + EntityRead.Number(e, "AALoopCountValue")) * 3;
                context["PenetrateAttackCountValue"] = count;
                context["PenetrateAttackRangeValue"] = e["AARangeValue"];
                context["PenetrateRangeValue"] = EntityRead.Number(context, "ShootSpeed") * count * 0.15;
                context["Scale"] = EntityRead.Number(e, "AARangeValue") * 0.025;
                foreach (var key in (ReadOnlySpan<string>)["AARangeValue", "ActiveAATKPerHitDuringActiveARateValue", "ActiveARangePerHitDuringActiveAValue"])
                    context[key] = e[key];
                context[HitKeys.DamageEcho] = e["WhirlwindDamageEcho"];
                if (e[UnitKeys.Buffs].IsExistChild(nameof(WhirlwindKnockback)))
                    context["WhirlwindKnockBack"] = true;
                break;
        }
    }

    /// <summary>After a hit: a whirlwind hit counts once, and every echo as many more hits.</summary>
    public void AfterAttack(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        if (Tag(self) is Whirlwind or WhirlwindShoot
            && (EntityRead.Has(e, "ActiveAATKPerHitDuringActiveARateValue") || EntityRead.Has(e, "ActiveARangePerHitDuringActiveAValue")))
            e["ActiveAHitCount"] = EntityRead.Number(e, "ActiveAHitCount") + 1;
        if (EntityRead.Has(context, HitKeys.DamageEcho))
            e["ActiveAHitCount"] = EntityRead.Number(e, "ActiveAHitCount") + context[HitKeys.DamageEcho].GetDouble();
    }

    /// <summary>The leap's take-off: the SwordMan locks on to the monster furthest along the path and flies at it.</summary>
    public void JumpAttackTarget(KVEntity context) => unit!.AddBuff(nameof(JumpAttackBuff), nameof(JumpAttackBuff), KVEntity.Empty);

    /// <summary>
    /// The landing: a blow of "RelicRangeBuffRangeValue" around the SwordMan, then every monster within it (3D) that
    /// is not immune is pulled to 5 from it and stunned for "JumpAttackStunDurationValue" on arrival; the leap ends and
    /// "JumpAttackWhirlwindDamageRate" gives <see cref="WhirlwindKnockback"/>.
    /// </summary>
    public void JumpAttack(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        context["Splash"] = e["RelicRangeBuffRangeValue"];
        context[HitKeys.DamageRate] = KVMath.ToKVRate(e["ActiveAATKRate"]) * KVMath.ToKVRate(e["JumpAttackDamageRate"]);
        self.Event("Attack", context);
        if (!self.HasEntity)
            return;
        if (EntityRead.Has(e, "JumpAttackNoDelay"))
        {
            e[AttackKeys.ATKDelay] = 0;
            e[AttackKeys.CurrentActiveACharge] = 1000;
        }
        var stun = KVEntity.Empty;
        stun["KnockBackEndBuff"] = "Stun";
        stun[UnitKeys.Duration] = e["JumpAttackStunDurationValue"];
        stun["CasterHandle"] = e[UnitKeys.Handle];
        stun[UnitKeys.IsDebuff] = true;
        float splash = (float)EntityRead.Number(context, "Splash");
        foreach (var monster in WorldUtil.GetUnitsArea3D(self.world, splash, "Monster", self.position, null))
        {
            if (!monster.HasEntity || monster.CheckMonsterImmuned())
                continue;
            Pull(self, monster, stun);
        }
        self.RemoveBuff(nameof(JumpAttackBuff));
        if (EntityRead.Has(e, "JumpAttackWhirlwindDamageRate"))
        {
            var buff = KVEntity.Empty;
            buff[UnitKeys.Duration] = e["RelicDurationValue"];
            buff[HitKeys.DamageRate] = e["JumpAttackWhirlwindDamageRate"];
            self.AddBuff(nameof(WhirlwindKnockback), nameof(WhirlwindKnockback), buff);
        }
    }

    /// <summary>
    /// Pulls the monster to <see cref="PullStop"/> from the SwordMan (a nearer one is pushed out) in <see cref="PullTime"/>
    /// seconds, walking back afterwards by the SwordMan's target's path when it has one; with an end buff it gets that
    /// buff on arrival. A monster standing on the SwordMan has no way to be pulled along and is left alone.
    /// </summary>
    public static void Pull(Unit swordMan, Unit monster, KVEntity? endBuff)
    {
        var way = swordMan.position - monster.position;
        float length = way.Length();
        if (!(length >= MinPullLength))
            return;
        if (swordMan.target is { HasEntity: true } aim)
            monster.entity["MoveContext"] = aim.entity["MoveContext"].Clone();
        var push = KVEntity.Empty;
        KVVectorMath.MakeXYZToEntity(push["Direction"], way);
        push["KnockBackPower"] = length - PullStop;
        push["KnockBackTime"] = PullTime;
        if (endBuff is not null)
            push["KnockBackEndBuff"] = endBuff;
        monster.Event("KnockBack", push);
    }
}
