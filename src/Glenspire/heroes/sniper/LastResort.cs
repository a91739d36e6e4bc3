using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Sniper;

/// <summary>
/// The Sniper's last resort: markers near the end of the monsters' paths (<see cref="SniperTrap"/>, session
/// "SniperTrap", none on a grinding stage) mark the monsters that reach them ("BeforeEndPath"), and while shots are
/// left and a bullet is loaded the Sniper fixes on the first marked monster and fires its custom shot at it
/// ("LastResortShoot"): the buff's "DamageRate", the magazine emptied, the instant-reload chance. It ends when its
/// shots are used up; the markers go with it.
/// </summary>
public sealed class LastResort : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var s = unit.entity;
        s[SniperKeys.LastResortMaxCount] = buffContext["MaxCount"];
        s[SniperKeys.LastResortCurrentCount] = buffContext["CurrentCount"];
        Release(s);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        var s = unit.entity;
        var session = KVGame.session;
        if (EntityRead.Has(session["Stage"], "Grind"))
        {
            session[SniperKeys.SniperTrap] = false;
        }
        else if (!EntityRead.Has(session, SniperKeys.SniperTrap))
        {
            if (EntityRead.Has(session["Map"], "Path"))
            {
                Marker(s, "Path");
            }
            else
            {
                if (session["PlayMode"]["Mode"].ToString() == "AwakenDungeon")
                    Marker(s, "Path2");
                Marker(s, "Path1");
            }
            session[SniperKeys.SniperTrap]["Count"] = s[SniperKeys.LastResortCurrentCount];
        }
        if (EntityRead.Number(s, SniperKeys.LastResortCurrentCount) <= 0)
        {
            buffContext[UnitKeys.End] = true;
            return;
        }
        if (s[SniperKeys.LastResortCurrentCount] == s[SniperKeys.LastResortMaxCount])
            s["CurrentActiveRelicCharge"] = 0;
        if (EntityRead.Has(s, SniperKeys.FixedTargetHandle))
        {
            if (unit.world?.GetUnit(s[SniperKeys.FixedTargetHandle].GetInt()) is { HasEntity: true })
                return;
            s[SniperKeys.FixedTargetHandle] = false;
            s[SniperKeys.ActionOverride] = false;
        }
        Unit? marked = null;
        foreach (var monster in WorldUtil.GetUnitsArea(unit.world, 999999, "Monster", unit.position, null))
        {
            if (!EntityRead.Has(monster.entity, "CantTarget") && EntityRead.Has(monster.entity, SniperKeys.BeforeEndPath))
            {
                marked = monster;
                break;
            }
        }
        if (marked is null || !(EntityRead.Number(s, SniperKeys.ReloadedCount) > 0))
            return;
        s[SniperKeys.ActionOverride]["NeedCustomAction"] = true;
        s[SniperKeys.FixedTargetHandle] = marked.entity[UnitKeys.Handle];
        s[SniperKeys.NoCheckRange] = true;
        unit.target = marked;
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        var s = unit.entity;
        s[SniperKeys.LastResortMaxCount] = false;
        s[SniperKeys.LastResortCurrentCount] = false;
        Release(s);
        if (EntityRead.Has(buffContext, "AttachWeapon"))
            unit.DetachObject("Object005");
        KVGame.session[SniperKeys.SniperTrap] = false;
    }

    /// <summary>The custom shot at the fixed target: the buff's damage rate, one bullet that empties the magazine.</summary>
    public void LastResortShoot(Unit unit, KVEntity buffContext, KVEntity context)
    {
        var s = unit.entity;
        if (unit.target is not { HasEntity: true } aim || aim.entity[UnitKeys.Handle] != s[SniperKeys.FixedTargetHandle])
            return;
        context[SniperKeys.DamageRate] = KVMath.ToKVRate(buffContext[SniperKeys.DamageRate]);
        s[SniperKeys.ShootReloadedCount] = 1;
        s[SniperKeys.ReloadedCount] = 0;
        s[SniperKeys.RemainReloadedCount] = s[SniperKeys.ReloadCountValue];
        if (EntityRead.Has(s, "ReloadMaxRatioValue") && HeroChance.Range(0, 100) <= EntityRead.Number(s, "ReloadMaxRatioValue"))
        {
            unit.Event("SkillChat", s["Abilities"]["Sniper10"]);
            unit.Event("Reload", KVEntity.Empty);
        }
        unit.Event("Attack", context);
        buffContext["CurrentCount"] = EntityRead.Number(buffContext, "CurrentCount") - 1;
        s[SniperKeys.LastResortCurrentCount] = buffContext["CurrentCount"];
        KVGame.session[SniperKeys.SniperTrap]["Count"] = buffContext["CurrentCount"];
        Release(s);
    }

    private static void Marker(KVEntity s, string path)
    {
        var marker = KVEntity.Empty;
        marker["Type"] = SniperKeys.SniperTrap;
        marker["Distance"] = s["LastResortDistance"];
        marker["PathID"] = path;
        UnitFactory.MakeObstacle(marker, System.Numerics.Vector3.Zero);
    }

    private static void Release(KVEntity s)
    {
        s[SniperKeys.ActionOverride] = false;
        s[SniperKeys.FixedTargetHandle] = false;
        s[SniperKeys.NoCheckRange] = false;
    }
}
