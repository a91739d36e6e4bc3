using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Play.Monsters.Buffs;

/// <summary>
/// A monster's debuff protection: while it runs the reason "Immune" of "Immuned" is set, so new debuffs are refused
/// (with the chat line "STR_Chat_Immune"); its start marks every debuff the monster carries to end at its next buff
/// update. It has no duration and lasts until it is removed.
/// </summary>
public sealed class Immune : UnitBuff
{
    /// <summary>The reason under "Immuned".</summary>
    public const string Reason = "Immune";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        e[UnitKeys.Immuned][Reason] = true;
        if (EntityRead.Child(e, UnitKeys.Buffs) is not { } buffs || !buffs.IsExist())
            return;
        foreach (var buff in new KVLiveChildren(buffs))
        {
            if (EntityRead.Has(buff, UnitKeys.IsDebuff))
                buff[UnitKeys.End] = true;
        }
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => unit.entity[UnitKeys.Immuned][Reason] = false;
}
