/*
 * Mirrors a count held on the unit into the buff's own context, at start and again on each update,
 * through one helper that both calls share.
 */
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Elf;

/// <summary>The Elf relic's display: its context's "ElfSkipStage" follows the Elf's "CurrentSkippedStages" every frame.</summary>
public sealed class ElfSkipStageFakeBuff : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext) => Follow(unit, buffContext);

    public override void OnUpdate(Unit unit, KVEntity buffContext) => Follow(unit, buffContext);

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }

    private static void Follow(Unit unit, KVEntity buffContext)
    {
        var skipped = unit.entity[ElfKeys.CurrentSkippedStages];
        // The existence test also covers a context with no entry yet: a count of 0 could otherwise
        // compare equal and leave the key unwritten.
        if (buffContext[ElfKeys.ElfSkipStage].GetDouble() != skipped.GetDouble() || !buffContext.IsExistChild(ElfKeys.ElfSkipStage))
            buffContext[ElfKeys.ElfSkipStage] = skipped;
    }
}
