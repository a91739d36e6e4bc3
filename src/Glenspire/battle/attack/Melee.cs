using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Battle.Attack;

/// <summary>
/// The ordinary attacker: plays the "ATTACK", ability and relic actions the attack cycle decides on, and keeps a unit
/// that walks out to fight ("Type" "Unit") within its band of "MinRange" to "Range" from its target: a ready walker
/// steps to the edge of the band, one waiting for its next attack to the middle. The hits come from the actions'
/// frame events.
/// </summary>
public sealed class Melee : Attacker
{
    protected override void OnStart()
    {
    }

    /// <summary>
    /// The band placement: distances on the ground decide, the step follows the full direction from the target to
    /// the unit (none when they stand on one point, so the destination is the target itself).
    /// </summary>
    protected override void UpdateTargetPosition()
    {
        var self = unit!;
        var e = self.entity;
        if (MonsterSelector.Text(e, AttackKeys.Type) != AttackKeys.TypeUnit || target is not { } aim)
            return;
        bool ready = EntityRead.Number(e, AttackKeys.ATKDelay) <= 0;
        var at = aim.position;
        float b = KVVectorMath.Distance2D(self.position, at);
        var toUnit = self.position - at;
        float length = toUnit.Length();
        var u = length > 0.00001f ? toUnit / length : Vector3.Zero;
        double range = EntityRead.Number(e, AttackKeys.Range);
        double minRange = EntityRead.Number(e, AttackKeys.MinRange);
        // Absent ranges count as 0, as the entity arithmetic reads them.
        double middle = (range - minRange) * 0.5 + minRange;
        if (b < minRange)
            self.dest = at + u * (float)(ready ? minRange : middle);
        if (b > range)
            self.dest = at + u * (float)(ready ? range : middle);
    }

    protected override void OnAttack() => SetAction(AttackKeys.Attack);

    /// <summary>Repeats the ability action "AALoopCountValue" times (none without it) and starts the action named by "ActiveAAction".</summary>
    protected override void OnActiveAbility()
    {
        var e = entity;
        EntityWrite.Copy(e, UnitKeys.LoopCount, e, "AALoopCountValue");
        PlayNamed(e, AttackKeys.ActiveAAction);
    }

    /// <summary>The relic speaks ("SkillChat" with the relic's entity), then its action starts.</summary>
    protected override void OnActiveRelic()
    {
        var e = entity;
        unit?.Event("SkillChat", e[AttackKeys.ActiveRelic]);
        PlayNamed(e, AttackKeys.ActiveRelicAction);
    }
}
