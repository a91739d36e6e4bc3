using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Battle.World.Buffs;

/// <summary>Keeps "LockSkillImmune" on the bearer while it runs, so no skill lock holds.</summary>
public sealed class LockSkillImmune : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext) => unit.entity["LockSkillImmune"] = true;

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => unit.entity["LockSkillImmune"] = false;
}
