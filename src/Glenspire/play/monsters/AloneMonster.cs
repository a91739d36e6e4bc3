using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Play.Monsters;

/// <summary>
/// A monster that others shield: while its skills are free and at least one other monster is on the field, each
/// hit it takes has its "DamageRate" multiplied by the rate of "Alone" (percent: 30 takes 30 % of each hit). The
/// last monster on the field takes full damage. No chat line.
/// </summary>
public class AloneMonster : UnitUpdator
{
    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior()
    {
    }

    protected override void OnEnd()
    {
    }

    /// <summary>The "Before" phase of a hit: the damage rate falls while the monster is not alone.</summary>
    public void BeforeHit(KVEntity context)
    {
        if (unit is not { } self || MonsterSkill.Locked(entity))
            return;
        if (!MonsterSkill.Check(self) || !OthersOnField(self))
            return;
        context[HitKeys.DamageRate] = context[HitKeys.DamageRate] * KVMath.ToKVRate(entity["Alone"]);
    }

    private bool OthersOnField(Unit self)
    {
        foreach (var monster in WorldUtil.GetMonsters(world))
        {
            if (monster != self)
                return true;
        }
        return false;
    }
}
