/*
 * Makes a monster run at a fixed speed by undoing competing movement state on every update, not by
 * blocking it when set. The start writes a speed entry under the buff's id, updates clear the
 * other entries, and the end removes it. That id must stay the same throughout.
 */
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Battle.World.Buffs;

/// <summary>
/// The rage of an overlong stage: the monster burns ("Effects/Fire_001"), runs ten times as fast, and no slow,
/// stop, reversal or other speed change holds it. Survives buff stripping.
/// </summary>
public sealed class StageRage : UnitBuff
{
    public const string Effect = "Effects/Fire_001";
    private const double Speed = 10;

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        e["StageRage"] = true;
        e[UnitKeys.SpeedModify][buffContext.ID!] = Speed;
        buffContext[UnitKeys.Bind] = e[UnitKeys.Handle];
        buffContext["Unremovable"] = true;
        KVEffect.MakeEffect(Effect, buffContext, unit);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        e["ReverseMove"] = false;
        e[UnitKeys.SpeedModifyAdd] = false;
        // Drops all hold reasons at once, including the "Stun" entry that Stun sets.
        e["CantMove"] = false;
        e["CantMovable"] = false;
        // The tag check keeps a running move action from being restarted each frame.
        if (unit.currAction[UnitKeys.Tag].ToString() != "MOVE" && unit.GetActionEntityByTag("MOVE") is { } move)
            unit.ChangeAction(move);
        var modifiers = e[UnitKeys.SpeedModify];
        if (Utility.IsNullOrFalse(modifiers) || modifiers.IsValue)
            return;
        // Ids are copied first because the loop writes to the map it came from.
        foreach (var id in KVContainerUtil.UnsafeLoop(modifiers).Select(m => m.ID!).ToList())
        {
            if (id != buffContext.ID)
                modifiers[id] = false;
        }
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        unit.entity["StageRage"] = false;
        unit.entity[UnitKeys.SpeedModify][buffContext.ID!] = false;
    }
}
