using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Heroes;

/// <summary>Keeps a copy of each "KillSummon" its unit hears, in order.</summary>
public sealed class NecromancerCalls : UnitComponent
{
    public List<KVEntity> KillSummons { get; } = [];

    public void KillSummon(KVEntity context) => KillSummons.Add(context.Clone());

    public static NecromancerCalls Of(Unit unit) => unit.GameObject.GetComponent<NecromancerCalls>()!;
}
