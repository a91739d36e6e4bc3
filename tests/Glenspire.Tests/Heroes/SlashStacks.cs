using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Heroes;

/// <summary>Keeps a copy of every "ContinuousSlashStack" its unit hears.</summary>
public sealed class SlashStacks : UnitComponent
{
    public List<KVEntity> Heard { get; } = [];

    public void ContinuousSlashStack(KVEntity context) => Heard.Add(context.Clone());

    public static SlashStacks Of(Unit unit) => unit.GameObject.GetComponent<SlashStacks>()!;
}
