using System.Numerics;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Cannoneer;

/// <summary>
/// The Cannoneer's cannon: it walks to its holding and stands, plays the attack actions its Cannoneer hands it (their
/// "PlayToEnd" keeps them playing to the shot), and answers the carpet fire with a volley of shells falling on a square
/// around the target point. Its hits are resolved in the owner's name by its owner-stat attack handler.
/// </summary>
public sealed class Cannon : UnitUpdator
{
    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        if (e["Holding"] != e["OldHolding"] || EntityRead.Has(e, "LockAction"))
            SetAction("MOVE");
        else
            SetAction(KVVectorMath.Distance2DSq(self.position, self.dest) > 0.1f ? "MOVE" : "IDLE");
    }

    protected override void OnEnd()
    {
    }

    /// <summary>Plays the action the Cannoneer names ("Action"), under the usual start rules.</summary>
    public void OnAttack(KVEntity context)
    {
        string action = context["Action"].ToString();
        if (action.Length > 0)
            SetAction(action);
    }

    /// <summary>
    /// The carpet fire: the owner's "CarpetFireCountValue" shells, each from 500 to 3499 above a ground point of the
    /// square of side 2 × "CarpetFireRangeValue" around "TargetPosition", with the event's damage and critical values.
    /// Nothing without an owner that has "CarpetFireRatioValue".
    /// </summary>
    public void CarpetFire(KVEntity context)
    {
        if (unit is not { } self || self.world?.GetUnit(self.entity["OwnerHandle"].GetInt()) is not { HasEntity: true } owner)
            return;
        var o = owner.entity;
        if (!EntityRead.Has(o, "CarpetFireRatioValue"))
            return;
        var p = KVVectorMath.ExtractEntityXYZ(context["TargetPosition"]);
        var look = KVEntity.Empty;
        look["Duration"] = 1.7;
        look["NoBindRotate"] = true;
        look["Priority"] = "High";
        look["Scale"] = 0.0125 * o["CarpetFireRangeValue"].GetDouble();
        KVEffect.MakeEffect("Effects/cannon_Aura", look, self.world, p - new Vector3(0, 5, 0), Quaternion.Identity, Vector3.One);

        var shell = KVEntity.Empty;
        shell["CarpetFire"] = true;
        shell["Shoot"] = "Effects/cannon_fall";
        shell["ShootEndEffect"] = "Effects/Hit_FireExplosion";
        shell["ShootEndEffectPriority"] = "High";
        shell["Scale"] = 1;
        shell["Splash"] = o["Splash"];
        shell["DamageRate"] = context["DamageRate"];
        shell["CriticalATK"] = context["CriticalATK"];
        shell["ShootEvent"] = "Hit";
        shell["ShootType"] = "Straight";
        shell["ShootSpeed"] = 1000;
        for (int i = 0; i < EntityRead.Number(o, "CarpetFireCountValue"); i++)
        {
            int h = HeroChance.Range(500, 3500);
            int r = (int)Math.Truncate(o["CarpetFireRangeValue"].GetDouble());
            int x = HeroChance.Range(-r, r);
            int z = HeroChance.Range(-r, r);
            var ground = new Vector3(p.X - x, p.Y, p.Z - z);
            KVVectorMath.MakeXYZToEntity(shell["StartPosition"], ground + new Vector3(0, h, 0));
            KVVectorMath.MakeXYZToEntity(shell["Targets"]["0"]["Position"], ground);
            self.Event("Attack", shell);
        }
    }
}
