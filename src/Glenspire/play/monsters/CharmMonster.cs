using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Play.Monsters;

/// <summary>
/// A monster that charms the nearest hero: every "CharmInterval" seconds of its unit's clock (drawn from 7 to 12
/// once per spawn; the timer pauses while the monster is held or skill-locked) it picks the hero nearest on the
/// ground that is neither the tap hero ("Fighter") nor has "CantDebuff", says "STR_Chat_Charm" and, unless the skill
/// check locks it, shoots a charm at it. On arrival the hero takes the buff "Charm" under "Charm" + the monster's
/// handle for "Charm" seconds (no global duration bonus) and stands still. Without a hero to charm the timer just
/// restarts.
/// </summary>
public class CharmMonster : UnitUpdator
{
    /// <summary>The seconds the charm shot flies.</summary>
    public const double ShootTime = 1.5;

    private const string CharmInterval = "CharmInterval";
    private const string CharmDelay = "CharmDelay";

    protected override void OnStart() => entity[CharmInterval] = MonsterSkill.Real(7, 12);

    protected override void OnUpdateBehavior()
    {
        if (unit is not { } self)
            return;
        var e = entity;
        if (MonsterSkill.Locked(e) || EntityRead.Has(e, "CantMove"))
            return;
        double delay = EntityRead.Number(e, CharmDelay) + self.time.DeltaTime;
        e[CharmDelay] = delay;
        if (!(delay > EntityRead.Number(e, CharmInterval)))
            return;
        e[CharmDelay] = 0;
        var hero = WorldUtil.GetNearestTarget(world, "Hero", self.position, Charmable);
        if (hero is null)
            return;
        MonsterSkill.Chat(self, "STR_Chat_Charm");
        if (!MonsterSkill.Check(self))
            return;
        UnitFactory.MakeShootUnit("Straight", ShootTime, KVEntity.Empty, self.position, Shot(e), hero);
        MonsterSkill.Fired(self);
    }

    protected override void OnEnd()
    {
    }

    private static readonly Func<Unit, bool> Charmable = hero =>
        hero.entity[UnitKeys.HeroID].ToString() != "Fighter" && !EntityRead.Has(hero.entity, "CantDebuff");

    /// <summary>The charm shot's context: on arrival it becomes the hero's buff "Charm" of the monster.</summary>
    private static KVEntity Shot(KVEntity e)
    {
        var shot = KVEntity.Empty;
        shot["Shoot"] = "Effects/Charm_Shoot";
        shot["ShootTime"] = ShootTime;
        shot["ShootType"] = "Straight";
        shot["ShootEvent"] = "Buff";
        shot[UnitKeys.IsDebuff] = true;
        shot[UnitKeys.Buff] = Buffs.Charm.Class;
        shot["BuffID"] = Buffs.Charm.Class + e[UnitKeys.Handle].ToString();
        shot[UnitKeys.Duration] = e["Charm"];
        shot["BuffEffect"] = "Effects/CharmHit";
        var look = shot["BuffEffectContext"];
        look["Priority"] = "High";
        look[UnitKeys.Y] = 5;
        look["NoBindRotate"] = true;
        shot[UnitKeys.FixDuration] = true;
        return shot;
    }
}
