using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Heroes;

/// <summary>Stands in for the damage dealer: every target of an attack survives it ("NoKillPurify" on the attacker).</summary>
public sealed class Survivors : UnitComponent
{
    public List<KVEntity> Heard { get; } = [];

    public void Attack(KVEntity context)
    {
        Heard.Add(context.Clone());
        foreach (var target in context["Targets"])
            unit!.Event(context["NoKillEvent"].ToString(), target);
    }

    public static Survivors Of(Unit unit) => unit.GameObject.GetComponent<Survivors>()!;
}
