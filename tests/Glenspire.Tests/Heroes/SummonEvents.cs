using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Heroes;

/// <summary>
/// Keeps a copy of the summon events its unit hears ("Summon", "Unsummon", "UnsummonAll"), in order, with the
/// extra-unit count at the time, and the unit's "ATKType" as it stood at the unit's end (after the components before it).
/// </summary>
public sealed class SummonEvents : UnitUpdator
{
    public string? ATKTypeAtEnd { get; private set; }

    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior()
    {
    }

    protected override void OnEnd() => ATKTypeAtEnd = entity["ATKType"].ToString();

    public List<(string Name, KVEntity Context, double AddCount)> Heard { get; } = [];

    public void Summon(KVEntity context) => Keep(nameof(Summon), context);

    public void Unsummon(KVEntity context) => Keep(nameof(Unsummon), context);

    public void UnsummonAll(KVEntity context) => Keep(nameof(UnsummonAll), context);

    public IEnumerable<KVEntity> Of(string name) => Heard.Where(h => h.Name == name).Select(h => h.Context);

    private void Keep(string name, KVEntity context) => Heard.Add((name, context.Clone(), entity["AddSummonCountValue"].GetDouble()));

    public static SummonEvents Of(Unit unit) => unit.GameObject.GetComponent<SummonEvents>()!;
}
