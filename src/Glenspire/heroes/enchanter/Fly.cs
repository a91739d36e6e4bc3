using Glenspire.Battle.Attack;
using System.Numerics;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Enchanter;

/// <summary>
/// The Enchanter's flight, on the unit's "Game" clock ("ActiveTime"): it rises (up to 0.1 s), is lifted above its
/// holding (to 0.3 s), then reappears 1000 above the map's centre point "1" and sinks a tenth of the remaining way a
/// frame until it is within 1 of it, where its aura shows and its own cycle takes over ("NoAttack"). While it flies its
/// "SanctuaryATKRate" and "BlessATKRate" carry the flight's factors, its "RangeValue" is 9999 larger, its position is
/// its own ("PositionFix") and it has no relic charge. The buff has no duration: it ends when the unit leaves the
/// world, and a restart on rebuilt columns applies its changes once without starting the flight over.
/// </summary>
public sealed class Fly : UnitBuff
{
    private const string AuraKey = "AuraEffect";
    private const string ActiveTime = "ActiveTime";
    private const string DestPos = "DestPos";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        KVVectorMath.MakeXYZToEntity(buffContext["TargetPosition"], unit.position + new Vector3(1, 501, 1));
        StatPair.Begin(buffContext);
        // An absent rate is no sanctuary or blessing at all: it stays absent rather than becoming a stored 0.
        if (EntityRead.Has(e, EnchanterKeys.SanctuaryATKRate))
            StatPair.SetRate(unit, buffContext, EnchanterKeys.SanctuaryATKRate, e["FlySanctuaryBuffATKRate"]);
        if (EntityRead.Has(e, EnchanterKeys.BlessATKRate))
            StatPair.SetRate(unit, buffContext, EnchanterKeys.BlessATKRate, e["FlyBlessBuffATKRate"]);
        StatPair.SetAmount(unit, buffContext, EnchanterKeys.RangeValue, EnchanterKeys.FlightRange);
        e[AttackKeys.PositionFix] = true;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        double time = buffContext[ActiveTime].GetDouble() + unit.gameTime.DeltaTime;
        buffContext[ActiveTime] = time;
        if (time > 0.3)
        {
            e[AttackKeys.ActionOverride]["NeedCustomAction"] = true;
            e[AttackKeys.LockAction][EnchanterKeys.Fly] = false;
        }
        else
        {
            e[AttackKeys.LockAction][EnchanterKeys.Fly] = true;
        }
        if (time <= 0.1)
        {
            unit.dest = KVVectorMath.ExtractEntityXYZ(buffContext["TargetPosition"]);
            e[EnchanterKeys.AuraOff] = true;
        }
        else if (time <= 0.3)
        {
            unit.dest = UnitUtil.GetHoldingPosition(unit) + new Vector3(0, 500, 0);
        }
        else
        {
            Hover(unit, buffContext);
        }
        e[AttackKeys.MaxActiveRelicCharge] = false;
        e[AttackKeys.CurrentActiveRelicCharge] = false;
    }

    private static void Hover(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        if (!buffContext.IsExistChild(DestPos))
        {
            var centre = KVVectorMath.ExtractEntityXYZ(KVGame.session["Map"]["Center"]["1"]);
            unit.position = centre + new Vector3(0, 1000, 0);
            // The hover moves the unit itself: its own movement must not pull it back toward the lift's point.
            unit.dest = unit.position;
            KVVectorMath.MakeXYZToEntity(buffContext[DestPos], centre);
            var ring = KVEntity.Empty;
            ring["BuffEffect"] = "Effects/AngelRing";
            var ringLook = ring["BuffEffectContext"];
            ringLook["BindTransform"] = "Head";
            ringLook[UnitKeys.Y] = 15;
            ringLook["Priority"] = "High";
            unit.AddBuff(EnchanterKeys.FlyRingEffect, "FakeBuff", ring);
            var cross = KVEntity.Empty;
            cross["BuffEffect"] = "Effects/BigCross";
            var crossLook = cross["BuffEffectContext"];
            crossLook["Scale"] = 2;
            crossLook[UnitKeys.Y] = 25;
            crossLook[UnitKeys.Z] = -10;
            crossLook["Priority"] = "High";
            unit.AddBuff(EnchanterKeys.FlyCrossEffect, "FakeBuff", cross);
        }
        var dest = KVVectorMath.ExtractEntityXYZ(buffContext[DestPos]);
        if (Vector3.Distance(unit.position, dest) >= 1)
        {
            unit.position += 0.1f * (dest - unit.position);
            unit.dest = unit.position;
        }
        else
        {
            e[EnchanterKeys.AuraOff] = false;
            e[AttackKeys.NoAttack] = true;
            if (EffectUtil.CheckResetAura(BuffEffects.Find(unit, buffContext, AuraKey)))
                BuffEffects.Keep(unit, buffContext, AuraKey, MakeAura(unit));
        }
        unit.Transform.Rotation = Yaw.Rotation(-120);
    }

    private static KVEffect? MakeAura(Unit unit)
    {
        var e = unit.entity;
        var look = KVEntity.Empty;
        look[UnitKeys.Bind] = e[UnitKeys.Handle];
        look["NoBindRotate"] = true;
        look["NoBindOffset"] = true;
        look[UnitKeys.Time] = e[UnitKeys.Time];
        look["RotateY"] = 90;
        look["Priority"] = "High";
        look["Loop"] = "True";
        look["Aura"] = true;
        var scaleBase = e["Abilities"]["Enchanter01"]["RangeBuffAuraScaleBase"];
        double range = e["RangeBuffRangeValue"].GetDouble() + e["AuraRangeAddValue"].GetDouble()
            + BattleStats.Current.GetSumBonus("AuraRangeAddValue").GetDouble();
        if (scaleBase.IsExist() && range != 0)
            look["Scale"] = scaleBase.GetDouble() * range;
        return KVEffect.MakeEffect("Effects/AngelAura", look, unit.world, unit.position, unit.Transform.Rotation, Vector3.One);
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        BuffEffects.End(unit, buffContext, AuraKey);
        if (!unit.HasEntity)
            return;
        var e = unit.entity;
        e[AttackKeys.ATKDelay] = 0;
        e[AttackKeys.ActionOverride] = false;
        e[AttackKeys.PositionFix] = false;
        e[EnchanterKeys.AuraOff] = false;
        e[AttackKeys.LockAction][EnchanterKeys.Fly] = false;
        unit.dest = UnitUtil.GetHoldingPosition(unit);
        StatPair.End(unit, buffContext);
        unit.RemoveBuff(EnchanterKeys.FlyRingEffect);
        unit.RemoveBuff(EnchanterKeys.FlyCrossEffect);
        unit.Transform.LookDirection(new Vector3(-1, 0, 0));
    }
}
