using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Battle.Attack;

/// <summary>The attack rules the battle world asks (<see cref="IAttackRules"/>): those of <see cref="AttackUtil"/>.</summary>
[BattleDefault]
internal sealed class HitRules : IAttackRules
{
    public void SetTarget(KVEntity context, Unit target) => AttackUtil.SetTarget(context, target);

    public void Attack(Unit unit, KVEntity context) => AttackUtil.Attack(unit, context);
}
