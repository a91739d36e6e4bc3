using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Battle.World.Buffs;

/// <summary>
/// Locks the bearer's own skills: an entry "LockSkill".&lt;buff id&gt; while it runs; a debuff. A bearer with
/// "LockSkillImmune" ends the lock at the next buff update, also when it becomes immune later.
/// </summary>
public sealed class LockSkill : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        if (!Utility.IsNullOrFalse(unit.entity["LockSkillImmune"]))
        {
            buffContext[UnitKeys.End] = true;
            return;
        }
        buffContext[UnitKeys.IsDebuff] = true;
        unit.entity["LockSkill"][buffContext.ID!] = true;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        if (!Utility.IsNullOrFalse(unit.entity["LockSkillImmune"]))
            buffContext[UnitKeys.End] = true;
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => unit.entity["LockSkill"][buffContext.ID!] = false;
}
