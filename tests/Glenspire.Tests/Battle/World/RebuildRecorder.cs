using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Battle.World;

/// <summary>Records the unit events the hero rebuild raises.</summary>
public sealed class RebuildRecorder : UnitComponent
{
    public void ResetAura(KVEntity context) => Journal.Add("aura:" + entity[UnitKeys.Handle]);

    public void UpdateSummon(KVEntity context) => Journal.Add("summon:" + entity[UnitKeys.Handle]);
}
