using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Play.Monsters;

/// <summary>
/// A monster's wind shield: for one second of the "Game" clock it rides along with the monster that dropped it
/// ("Owner") and turns away every hero projectile that comes near ("Windshield" on the shot: it flies higher and
/// misses): a "Parabola" shot within 15 on the ground, any other within its "ShootSpeed" / 15. A ballista shot that
/// carries "BallistaBreakWindShield" breaks the shield instead and hits as usual. The shield is gone after the
/// second, at the first frame its monster is gone or skill-locked, or when it is broken.
/// </summary>
public class Windshield : UnitUpdator
{
    /// <summary>The seconds a wind shield lasts.</summary>
    public const double LifeSeconds = 1;

    /// <summary>The ground reach of a "Parabola" shot.</summary>
    public const float ParabolaReach = 15;

    /// <summary>A straight shot's reach is its "ShootSpeed" divided by this.</summary>
    public const float SpeedPerReach = 15;

    /// <summary>The monster that dropped the shield, while it is in the world.</summary>
    public Unit? Owner => world?.GetUnit(entity["Owner"].GetInt());

    protected override void OnStart() => entity["LifeTime"] = 0;

    protected override void OnUpdateBehavior()
    {
        if (unit is not { } self)
            return;
        var e = entity;
        double life = EntityRead.Number(e, "LifeTime") + self.gameTime.DeltaTime;
        e["LifeTime"] = life;
        var owner = Owner;
        if (owner is null || !(life < LifeSeconds) || MonsterSkill.Locked(owner.entity))
        {
            world?.RemoveUnit(self);
            return;
        }
        self.position = owner.position;
        foreach (var missile in WorldUtil.UnitQuerys(world?.ByTag("Missile")))
        {
            var m = missile.entity;
            if (m["Type"].ToString() != "Missile")
                continue;
            float reach = m["ShootType"].ToString() == "Parabola" ? ParabolaReach : (float)(EntityRead.Number(m, "ShootSpeed") / SpeedPerReach);
            var shot = m["Context"];
            if (EntityRead.Has(shot, "Missed") || KVVectorMath.Distance2D(missile.position, self.position) > reach)
                continue;
            if (EntityRead.Has(shot, "BallistaBreakWindShield"))
            {
                KVEffect.MakeEffect("Effects/WindShieldDestroy", KVEntity.Empty, self);
                world?.RemoveUnit(self);
                return;
            }
            missile.Event("Windshield");
        }
    }

    protected override void OnEnd()
    {
    }
}
