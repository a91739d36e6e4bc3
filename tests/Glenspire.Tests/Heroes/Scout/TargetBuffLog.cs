using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Heroes;

/// <summary>Keeps a copy of every buff-shot context ("TargetBuff") its unit hears.</summary>
public sealed class TargetBuffLog : UnitComponent
{
    public List<KVEntity> Shots { get; } = [];

    public void TargetBuff(KVEntity context) => Shots.Add(context.Clone());
}
