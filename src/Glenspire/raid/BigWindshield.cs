using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Raid;

/// <summary>
/// The boss's wind shield, an obstacle that rides with the unit it guards ("Owner") for "Duration" seconds of the
/// "Game" clock (1 when absent) and turns away every projectile within 15 × "Scale" on the ground (the bound
/// included; "Scale" 1 when absent), again on every update while it stays inside. The first shot that carries
/// "BallistaBreakWindShield" breaks the shield instead, and the projectiles after it in that update are not looked
/// at. The shield is gone at its first update after its owner is.
/// </summary>
public class BigWindshield : UnitUpdator
{
    /// <summary>The ground reach of a shield of scale 1.</summary>
    public const float ReachPerScale = 15;

    /// <summary>The unit the shield guards, while it is in the world.</summary>
    public Unit? Owner => world?.GetUnit(entity["Owner"].GetInt());

    protected override void OnStart()
    {
        var e = entity;
        e["LifeTime"] = 0;
        if (!e.IsExistChild("Duration"))
            e["Duration"] = 1;
        if (!e.IsExistChild("Scale"))
            e["Scale"] = 1;
    }

    protected override void OnUpdateBehavior()
    {
        if (unit is not { } self)
            return;
        var e = entity;
        double life = e["LifeTime"].GetDouble() + self.gameTime.DeltaTime;
        e["LifeTime"] = life;
        if (Owner is not { } owner || life >= e["Duration"].GetDouble())
        {
            world?.RemoveUnit(self);
            return;
        }
        self.position = owner.position;
        float reach = ReachPerScale * (float)e["Scale"].GetDouble();
        foreach (var missile in WorldUtil.UnitQuerys(world?.ByTag("Missile"), m => m.entity["Type"].ToString() == "Missile"))
        {
            if (KVVectorMath.Distance2D(missile.position, self.position) > reach)
                continue;
            if (missile.entity["Context"]["BallistaBreakWindShield"])
            {
                KVEffect.MakeEffect("Effects/WindShieldDestroy", KVEntity.Empty, self);
                world?.RemoveUnit(self);
                return;
            }
            var away = KVEntity.Empty;
            KVVectorMath.MakeXYZToEntity(away["Position"], self.position);
            missile.Event("BigWindshield", away);
        }
    }

    protected override void OnEnd()
    {
    }
}
