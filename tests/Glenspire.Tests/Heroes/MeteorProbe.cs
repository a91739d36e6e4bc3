using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Heroes;

/// <summary>Keeps a copy of every "MeteorFall" its unit hears.</summary>
public sealed class MeteorProbe : UnitComponent
{
    public List<KVEntity> Calls { get; } = [];

    public void MeteorFall(KVEntity context) => Calls.Add(context.Clone());

    public static MeteorProbe Of(Unit unit) => unit.GameObject.GetComponent<MeteorProbe>()!;
}
