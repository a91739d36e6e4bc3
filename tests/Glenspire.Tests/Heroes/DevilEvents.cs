/*
 * Records the events a unit receives: each handler adds its own name and a clone of the context to
 * one list, which Of(name) filters without changing the order.
 */
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Heroes;

/// <summary>Keeps a copy of the devil's events its unit hears ("DevilAttack", "Absorb", "KarmaStackDown", "RevengeKill"), in order.</summary>
public sealed class DevilEvents : UnitComponent
{
    public List<(string Name, KVEntity Context)> Heard { get; } = [];

    public IEnumerable<KVEntity> Of(string name) => Heard.Where(h => h.Name == name).Select(h => h.Context);

    /// <summary>
    /// The clone keeps the entry as it was heard, even if the context is changed afterwards.
    /// </summary>
    public void DevilAttack(KVEntity context) => Heard.Add((nameof(DevilAttack), context.Clone()));

    public void Absorb(KVEntity context) => Heard.Add((nameof(Absorb), context.Clone()));

    public void KarmaStackDown(KVEntity context) => Heard.Add((nameof(KarmaStackDown), context.Clone()));

    public void RevengeKill(KVEntity context) => Heard.Add((nameof(RevengeKill), context.Clone()));

    public static DevilEvents Of(Unit unit) => unit.GameObject.GetComponent<DevilEvents>()!;
}
