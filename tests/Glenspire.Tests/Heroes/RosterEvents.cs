using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Heroes;

/// <summary>Keeps a copy of the roster and attack events its hero raises ("UnsummonRandom", "Attack"), in order.</summary>
public sealed class RosterEvents : UnitComponent
{
    public List<(string Name, KVEntity Context)> Heard { get; } = [];

    public IEnumerable<KVEntity> Of(string name) => Heard.Where(h => h.Name == name).Select(h => h.Context);

    public void UnsummonRandom(KVEntity context) => Heard.Add((nameof(UnsummonRandom), context.Clone()));

    public void Attack(KVEntity context) => Heard.Add((nameof(Attack), context.Clone()));

    public static RosterEvents Of(Unit unit) => unit.GameObject.GetComponent<RosterEvents>()!;
}
