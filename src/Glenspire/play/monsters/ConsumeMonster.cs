using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Play.Monsters;

/// <summary>
/// A monster that eats another monster instead of dying: at its death, unless the skill check finds its skills
/// locked, a monster picked at random among the others that are not dying already ("Dead") dies at once (marked
/// "Dead", through its own "Dead" event, its on-death skills included, without kill rewards), and the consumer
/// comes back at full "HP": its death handling is skipped ("Consumed"), its death hold and "Dead" mark go and it
/// flashes briefly. With no other monster it dies as usual.
/// The kill rewards its own killing hit gave stay given; each comeback costs one other monster.
/// </summary>
public class ConsumeMonster : UnitUpdator
{
    /// <summary>The glow of a comeback.</summary>
    public const double ComebackGlow = 0.1;

    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior()
    {
    }

    protected override void OnEnd()
    {
    }

    /// <summary>The "Before" phase of the monster's death: the meal and the comeback.</summary>
    public void BeforeDead(KVEntity context)
    {
        if (unit is not { } self || !MonsterSkill.Check(self))
            return;
        var e = entity;
        // A monster that is dying already is no meal: two consumers would otherwise eat each other back and forth
        // without end inside one death.
        var others = WorldUtil.UnitQuerys(WorldUtil.GetMonsters(world),
            m => m.entity[UnitKeys.Handle] != e[UnitKeys.Handle] && !EntityRead.Has(m.entity, HitKeys.Dead));
        if (DeathPicks.Pick(others, 1) is not [var victim])
            return;
        victim.entity[HitKeys.Dead] = true;
        victim.Event(HitKeys.Dead, KVEntity.Empty);
        context[HitKeys.Consumed] = true;
        e[MonsterKeys.HP] = e[MonsterKeys.MaxHP];
        e["CantMove"][HitKeys.Dead] = false;
        e[UnitKeys.HitGlow] = ComebackGlow;
        e[HitKeys.Dead] = false;
    }
}
