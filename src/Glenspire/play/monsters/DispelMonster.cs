using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Play.Monsters;

/// <summary>
/// A monster whose death ends heroes' timed buffs (those with a "Duration"; auras and lasting buffs stay): with
/// "Dispel" = "All" every timed buff of every hero, otherwise up to "Dispel" of them, picked at random, on one hero
/// picked at random. It works also while its skills are locked, and says nothing.
/// </summary>
public class DispelMonster : UnitUpdator
{
    /// <summary>The "Dispel" value that ends every timed buff of every hero.</summary>
    public const string All = "All";

    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior()
    {
    }

    protected override void OnEnd()
    {
    }

    /// <summary>The "Before" phase of the monster's death: the dispel.</summary>
    public void BeforeDead(KVEntity context)
    {
        var dispel = entity["Dispel"];
        var heroes = WorldUtil.UnitQuerys(WorldUtil.GetHeroes(world));
        if (dispel.ToString() == All)
        {
            foreach (var hero in heroes)
            {
                foreach (var buff in TimedBuffs(hero))
                    buff[UnitKeys.End] = true;
            }
            return;
        }
        if (DeathPicks.Pick(heroes, 1) is not [var picked])
            return;
        foreach (var buff in DeathPicks.Pick(TimedBuffs(picked), dispel.GetInt()))
            buff[UnitKeys.End] = true;
    }

    private static List<KVEntity> TimedBuffs(Unit hero)
    {
        var timed = new List<KVEntity>();
        if (EntityRead.Child(hero.entity, UnitKeys.Buffs) is { } buffs && buffs.IsExist())
        {
            foreach (var buff in new KVLiveChildren(buffs))
            {
                if (EntityRead.Has(buff, UnitKeys.Duration))
                    timed.Add(buff);
            }
        }
        return timed;
    }
}
