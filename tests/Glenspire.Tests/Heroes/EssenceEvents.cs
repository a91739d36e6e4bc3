using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Heroes;

/// <summary>Keeps a copy of every "AddEssence" its unit hears, in order.</summary>
public sealed class EssenceEvents : UnitComponent
{
    public List<KVEntity> Heard { get; } = [];

    public void AddEssence(KVEntity context) => Heard.Add(context.Clone());

    public static EssenceEvents Of(Unit unit) => unit.GameObject.GetComponent<EssenceEvents>()!;
}
