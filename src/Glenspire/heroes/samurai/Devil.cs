using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Samurai;

/// <summary>
/// The Rakshasa form's devil, a summon of the Samurai (its "OwnerHandle"). It never attacks on its own timer
/// ("NoAttack"); idle, it stands on the Samurai's holding turning toward the Samurai's facing. "DevilAttack" strikes
/// the Samurai's target (splash "RakshasaSplashRangeValue", the skill and Rakshasa rates, "DevilATKRateValue"
/// percent × "DevilATKRateValueRate" per soul, "DevilATKRate", the kill event "DevilKillEvent"). "Absorb" takes a
/// soul up to "DevilMaxStackCountValue" and grows the model from 0.8 by 0.04 per soul over 1.3 s of the "Game" clock
/// (overshooting by 0.05 before it settles); with the "High" performance option a soul ball flies to it. Souls
/// vanish when the Samurai loses "DevilATKRateValue". A devil whose Samurai is gone leaves the world.
/// </summary>
public class Devil : UnitUpdator
{
    private const string Scale = "Scale";
    private const string MaxScale = "MaxScale";
    private const string ScaleTime = "ScaleTime";
    private const float BaseScale = 0.8f;

    private Unit? Owner => world?.GetUnit(entity[SummonKeys.OwnerHandle].GetInt()) is { HasEntity: true } owner ? owner : null;

    protected override void OnStart()
    {
        var e = entity;
        e["NoAttack"] = true;
        if (!EntityRead.Has(e, Scale))
            e[Scale] = (double)BaseScale;
        ShowScale();
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        if (Owner is not { } owner)
        {
            self.world?.RemoveUnit(self);
            return;
        }
        if (self.currAction[UnitKeys.Tag].ToString() == "IDLE")
        {
            self.position = UnitUtil.GetHoldingPosition(owner);
            float t = Math.Clamp(self.gameTime.DeltaTime, 0f, 1f);
            self.Transform.Rotation = Quaternion.Slerp(self.Transform.Rotation, owner.Transform.Rotation, t);
        }
        if (!EntityRead.Has(owner.entity, "DevilATKRateValue") && EntityRead.Has(e, SamuraiKeys.Soul))
            e[SamuraiKeys.Soul] = false;
        if (EntityRead.Has(e, ScaleTime))
            Grow(self, e);
        ShowScale();
    }

    /// <summary>The growth after a soul: toward the goal + 0.05 until 0.3 s are left, toward the goal in the last 0.1 s, exactly the goal at the end.</summary>
    private static void Grow(Unit self, KVEntity e)
    {
        float dt = self.gameTime.DeltaTime;
        float left = (float)(e[ScaleTime].GetDouble() - dt);
        e[ScaleTime] = (double)left;
        float scale = (float)e[Scale].GetDouble();
        float goal = (float)e[MaxScale].GetDouble();
        float step = Math.Clamp(dt, 0f, 1f);
        if (left <= 0)
        {
            e[Scale] = (double)goal;
            e[MaxScale] = false;
            e[ScaleTime] = false;
        }
        else if (left <= 0.1f)
            e[Scale] = (double)(scale + (goal - scale) * step);
        else if (left <= 0.3f)
            e[Scale] = (double)(scale + (goal + 0.05f - scale) * step);
    }

    private void ShowScale()
    {
        if (unit is { } self && EntityRead.Has(self.entity, Scale))
            self.Transform.LocalScale = new Vector3((float)self.entity[Scale].GetDouble());
    }

    protected override void OnEnd()
    {
        entity[Scale] = false;
        entity[SamuraiKeys.Soul] = false;
    }

    /// <summary>Strikes the Samurai's target of this moment.</summary>
    public void DevilAttack(KVEntity context)
    {
        if (Owner is not { } owner)
            return;
        target = owner.target;
        SetAction("ATTACK");
    }

    /// <summary>Every strike of the devil: the Samurai's target when it has none, the splash, the rates, the kill event and the mark for the distance buff.</summary>
    public void BeforeAttack(KVEntity context)
    {
        if (Owner is not { } owner)
            return;
        var o = owner.entity;
        target ??= owner.target;
        context["Splash"] = o["RakshasaSplashRangeValue"];
        double rate = Samurai.Rate(context) * KVMath.ToKVRate(o[SamuraiKeys.ActiveAATKRate]) * KVMath.ToKVRate(o["RakshasaATKRate"]);
        rate *= 1 + EntityRead.Number(entity, SamuraiKeys.Soul) * KVMath.ToKVRateValue(o["DevilATKRateValue"]) * KVMath.ToKVRate(o["DevilATKRateValueRate"]);
        context[HitKeys.DamageRate] = rate * KVMath.ToKVRate(o["DevilATKRate"]);
        if (EntityRead.Has(o, "DevilKillEvent"))
            context["KillEvent"] = o["DevilKillEvent"];
        context["DevilAttack"] = true;
    }

    /// <summary>A soul from a kill: one more (up to the Samurai's maximum), the growth, and the soul ball when effects show in full.</summary>
    public void Absorb(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        if (Owner is not { } owner)
            return;
        if (EntityRead.Number(e, SamuraiKeys.Soul) < EntityRead.Number(owner.entity, "DevilMaxStackCountValue"))
        {
            double souls = EntityRead.Number(e, SamuraiKeys.Soul) + 1;
            e[SamuraiKeys.Soul] = souls;
            e[ScaleTime] = (double)1.3f;
            e[MaxScale] = (double)(BaseScale + (float)souls * 0.04f);
        }
        if (EffectThinning.ShowsAll && world?.GetUnit(context[UnitKeys.Handle].GetInt()) is { } killed)
        {
            var shot = KVEntity.Empty;
            shot["Shoot"] = "Effects/SoulBallDevil";
            AttackUtil.ShotFactory.MakeShootUnit("Parabola", 1.0, KVEntity.Empty, killed.position, shot, self);
        }
    }
}
