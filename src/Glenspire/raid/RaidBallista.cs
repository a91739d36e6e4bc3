using System.Numerics;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Raid;

/// <summary>
/// The raid's ballista ally: it aims at the boss and starts its "ATTACK" action every 5 seconds of the "Game" clock
/// (the first 5 seconds after it is placed), its frames raising "Attack". Each shot is a raw hit of
/// "NormalToHugeNumber" × its tactic's "Value" ("Tactics"."SetUpBallista") × the factor of "AllyATKRate", credited to
/// the ballista, which is listed in session "HeroUnits" under its handle while it stands so that its damage shows
/// beside the heroes'.
/// </summary>
public class RaidBallista : UnitUpdator
{
    /// <summary>Seconds between two shots.</summary>
    public const double AttackPeriod = 5;

    protected override void OnStart()
    {
        if (unit is not { } self)
            return;
        KVGame.session[RaidKeys.HeroUnits][entity[UnitKeys.Handle].ToString()] = self.entityLink;
        Sparkle(self);
        SetTarget();
        entity["AttackDelay"] = AttackPeriod;
    }

    /// <summary>The dust and spark effects of a placed ally.</summary>
    internal static void Sparkle(Unit unit)
    {
        var look = KVEntity.Empty;
        look["Scale"] = 3;
        look["X"] = -7;
        look["Y"] = 4;
        look["Z"] = 16;
        KVEffect.MakeEffect("Effects/Tinker_Dust", look, unit);
        look["Y"] = 10;
        KVEffect.MakeEffect("Effects/Tinker_Spark", look, unit);
    }

    private void SetTarget()
    {
        if (unit is not { } self || target is not null)
            return;
        target = world?.GetUnit(KVGame.session[RaidKeys.BossMonster][UnitKeys.Handle].GetInt());
        if (target is { } boss)
        {
            var to = boss.position - self.position;
            if (to.X != 0 || to.Z != 0)
                self.Transform.LookDirection(new Vector3(to.X, 0, to.Z));
        }
    }

    protected override void OnUpdateBehavior()
    {
        if (unit is not { } self)
            return;
        SetTarget();
        double delay = entity["AttackDelay"].GetDouble() - self.gameTime.DeltaTime;
        if (delay <= 0)
        {
            entity["AttackDelay"] = AttackPeriod;
            SetAction("ATTACK");
        }
        else
        {
            entity["AttackDelay"] = delay;
            SetAction("IDLE");
        }
    }

    protected override void OnEnd() => KVGame.session[RaidKeys.HeroUnits][entity[UnitKeys.Handle].ToString()] = false;

    /// <summary>
    /// A shot from an "ATTACK" frame (context: the offset "X", "Y", "Z", "ShootType", "ShootSpeed" and what the shot
    /// needs) at the target, from the ballista's position plus the offset turned and scaled with it; nothing
    /// without a target. A frame with "Ballista" from a ballista with "BallistaBreakWindShield" breaks wind shields.
    /// </summary>
    public void Attack(KVEntity context)
    {
        if (unit is not { } self || target is not { } boss)
            return;
        var e = entity;
        context["Priority"] = "High";
        context["ShootEvent"] = "Hit";
        context["ATK"] = KVSystem.GetGV(RaidKeys.NormalToHugeNumber).GetDouble() * e[RaidKeys.Tactics]["SetUpBallista"][RaidKeys.Value].GetDouble()
            * KVMath.ToKVRate(e["AllyATKRate"]);
        context["RawDamage"] = true;
        context["HeroHandle"] = e[UnitKeys.Handle];
        context["AttackerHandle"] = e[UnitKeys.Handle];
        if (e["BallistaBreakWindShield"] && context["Ballista"])
            context["BallistaBreakWindShield"] = true;
        var offset = KVVectorMath.ExtractEntityXYZ(context) * self.Transform.LossyScale;
        var start = self.position + self.Transform.TransformDirection(offset);
        UnitFactory.MakeShootUnit(context["ShootType"], KVEntity.Empty, context["ShootSpeed"], start, context, boss);
    }
}
