using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Play.Monsters;

/// <summary>
/// A monster's web: it stays where it fell for five seconds of the "Game" clock, whatever becomes of its monster,
/// and every frame gives each hero within 30 on the ground (the tap hero excepted) the slow "Spiderweb" (class
/// "SpeedChange", "SpeedRate" 900: the hero walks at its speed divided by 1 + 8 × the global slow rate). The slow
/// ends once the web is gone or the hero is more than 30 away from it.
/// </summary>
public class Spiderweb : UnitUpdator
{
    /// <summary>The seconds a web lasts.</summary>
    public const double LifeSeconds = 5;

    /// <summary>The web's reach (heroes at this ground distance or nearer are slowed).</summary>
    public const float Range = 30;

    /// <summary>The buff id of the slow.</summary>
    public const string Buff = "Spiderweb";

    private KVEntity _auraContext = KVEntity.Empty;

    /// <summary>The monster that dropped the web, while it is in the world.</summary>
    public Unit? Owner => world?.GetUnit(entity["Owner"].GetInt());

    /// <summary>The buff context the web gives (filled at its start).</summary>
    public KVEntity auraContext => _auraContext;

    protected override void OnStart()
    {
        var e = entity;
        e["LifeTime"] = 0;
        var aura = KVEntity.Empty;
        aura["Range"] = Range;
        aura[UnitKeys.Bind] = e[UnitKeys.Handle];
        aura[UnitKeys.Time] = e[UnitKeys.Time];
        aura["AuraOwnerHandle"] = e[UnitKeys.Handle];
        aura[UnitKeys.Icon] = Owner?.entity[UnitKeys.Icon] ?? KVEntity.Empty;
        aura["SpeedRate"] = 900;
        aura[UnitKeys.IsDebuff] = true;
        _auraContext = aura;
    }

    protected override void OnUpdateBehavior()
    {
        if (unit is not { } self)
            return;
        var e = entity;
        double life = EntityRead.Number(e, "LifeTime") + self.gameTime.DeltaTime;
        e["LifeTime"] = life;
        if (life >= LifeSeconds)
        {
            world?.RemoveUnit(self);
            return;
        }
        foreach (var hero in WorldUtil.UnitQuerys(WorldUtil.GetHeroes(world)))
        {
            if (hero.entity["Type"].ToString() != "Click" && KVVectorMath.Distance2D(hero.position, self.position) <= Range)
                hero.AddBuff(Buff, "SpeedChange", _auraContext);
        }
    }

    protected override void OnEnd()
    {
    }
}
