using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Lancer;

/// <summary>
/// The behaviour of the Lancer hero family. Its attacks put the stacking <see cref="Weaken"/> on monsters (a target
/// buff of its ability data); its ability, a triple thrust, gives back "ActiveAChargeValue" of charge at the third
/// thrust for every distinct monster the first two hit; its relic skill, the explosion spear, charges at the most
/// weakened monster and explodes, filling every caught Weaken (doubling its maximum with "WeakenMaxStack2X", the
/// whole battle and longer with "ExplosionSpearWeakenDurationAddValue"). State lives in the hero's entity.
/// </summary>
public class Lancer : UnitUpdator
{
    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior()
    {
    }

    protected override void OnEnd() => entity[LancerKeys.TripleAttackHandles] = false;

    /// <summary>The triple thrust: every monster it hits is reported back, the first thrust starts the roster, the third refunds.</summary>
    public void BeforeAttack(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        if (!EntityRead.Has(e, "ActiveAChargeValue") || !EntityRead.Has(self.currAction, "ActiveAbility"))
            return;
        context["HitSkill"] = LancerKeys.AddTripleAttackHandle;
        int thrust = context["AttackCount"].GetInt();
        if (thrust == 1)
            e[LancerKeys.TripleAttackHandles] = false;
        else if (thrust == 3)
        {
            int hit = EntityRead.Child(e, LancerKeys.TripleAttackHandles) is { } roster && roster.IsExist() && !roster.IsValue ? roster.Count() : 0;
            e[AttackKeys.CurrentActiveACharge] = EntityRead.Number(e, AttackKeys.CurrentActiveACharge) + hit * e["ActiveAChargeValue"].GetDouble();
        }
    }

    /// <summary>A monster hit by the triple thrust joins the roster (a monster hit twice counts once).</summary>
    public void AddTripleAttackHandle(KVEntity context)
    {
        var handle = context["HitSkillTargetHandle"];
        if (handle.IsExist())
            entity[LancerKeys.TripleAttackHandles][handle.ToString()] = handle.Clone();
    }

    /// <summary>
    /// The spear's target when the relic's is gone: within "ViewRange" of the holding, the targetable monster whose
    /// Weaken has the most stacks (the first in the world's order among equals); never one without a Weaken.
    /// </summary>
    public static Unit? FindSpearTarget(Unit lancer)
    {
        Unit? best = null;
        double most = 0;
        float range = (float)EntityRead.Number(lancer.entity, AttackKeys.ViewRange);
        foreach (var monster in WorldUtil.GetUnitsArea(lancer.world, range, "Monster", UnitUtil.GetHoldingPosition(lancer),
                     m => !EntityRead.Has(m.entity, HitKeys.CantTarget)))
        {
            double stacks = Weaken.MostStacks(monster);
            if (stacks > most)
            {
                most = stacks;
                best = monster;
            }
        }
        return best;
    }

    /// <summary>The spear's charge at its target, 2 units short of it, at ten times the Lancer's speed.</summary>
    public void ExplosionSpearStart(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        var aim = world?.GetUnit(e[LancerKeys.ExplosionSpearTargetHandle].GetInt()) is { IsDestroyed: false } kept && kept.HasEntity
            ? kept
            : FindSpearTarget(self);
        if (aim is null)
            return;
        var action = self.currAction;
        if (action[UnitKeys.Tag].ToString() != LancerKeys.RelicTag)
            return;
        action["Move"] = true;
        action["Relic"] = true;
        e[UnitKeys.MoveSpeedModify][LancerKeys.ExplosionSpear] = LancerKeys.ChargeSpeed;
        self.dest = ChargeMove.ShortOf(self.position, aim.position);
        self.target = aim;
    }

    /// <summary>The explosion: an attack over its area (or the whole battle), every caught Weaken filled 0.1 s later, its effect.</summary>
    public void ExplosionSpear(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        bool global = EntityRead.Has(e, "ExplosionSpearWeakenDurationAddValue");
        double radius = EntityRead.Number(e, "RelicRangeBuffRangeValue");
        var attack = KVEntity.Empty;
        attack[HitKeys.DamageRate] = KVMath.ToKVRate(e["ExplosionSpearDamageRate"]);
        var caught = global
            ? WorldUtil.GetMonsters(world).Where(m => m.HasEntity).ToList()
            : WorldUtil.GetUnitsArea(world, (float)radius, "Monster", self.position, null);
        if (global)
        {
            foreach (var monster in caught)
                AttackUtil.SetTarget(attack["Targets"][monster.entity[UnitKeys.Handle].ToString()], monster);
            attack["FakeSplash"] = true;
        }
        else
        {
            attack["Splash"] = radius;
        }
        var aim = self.target;
        self.Event("Attack", attack);

        var fill = KVEntity.Empty;
        fill["WeakenMaxStack2X"] = e["WeakenMaxStack2X"];
        fill["BuffIcon"] = context["BuffIcon"];
        fill["ExplosionSpearWeakenDurationAddValue"] = e["ExplosionSpearWeakenDurationAddValue"];
        foreach (var monster in caught)
            monster.Event(LancerKeys.ExplosionSpear, fill, 0.1);
        e[UnitKeys.MoveSpeedModify][LancerKeys.ExplosionSpear] = false;
        Explode(self, context, global, radius, aim);
    }

    private static void Explode(Unit self, KVEntity context, bool global, double radius, Unit? aim)
    {
        string effect = context["ExplosionEffect"].ToString();
        if (effect.Length == 0)
            return;
        var look = KVEntity.Empty;
        look["Priority"] = "High";
        double scaleBase = context["ExplosionEffectScaleBase"].GetDouble();
        if (!global)
        {
            look["Scale"] = scaleBase * radius;
            KVEffect.MakeEffect(effect, look, self);
            return;
        }
        look["Scale"] = scaleBase * LancerKeys.GlobalExplosionScale;
        KVEffect.MakeEffect(effect, look, self.world, ExplosionPoint(self, aim), Quaternion.Identity, Vector3.One);
    }

    /// <summary>
    /// Where the battle-wide explosion shows: in the clan raid off the Lancer's target (the Lancer itself without
    /// one), in every other mode at the map's point "Center"."1".
    /// </summary>
    public static Vector3 ExplosionPoint(Unit self, Unit? aim)
    {
        var session = KVGame.session;
        if (session["PlayMode"]["Mode"].ToString() == "ClanRaid")
            return (aim?.position ?? self.position) + LancerKeys.RaidExplosionOffset;
        return KVVectorMath.ExtractEntityXYZ(session["Map"]["Center"]["1"]);
    }
}
