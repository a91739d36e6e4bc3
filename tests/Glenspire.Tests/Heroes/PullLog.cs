using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Heroes;

/// <summary>Keeps a copy of every "KnockBack" its unit hears.</summary>
public sealed class PullLog : UnitComponent
{
    public List<KVEntity> Heard { get; } = [];

    public void KnockBack(KVEntity context) => Heard.Add(context.Clone());

    public static PullLog Of(Unit unit) => unit.GameObject.GetComponent<PullLog>()!;
}
