using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Tests.Heroes;

/// <summary>Keeps a copy of every "TargetBuff" context its unit raises, as the handlers before it left it.</summary>
public sealed class BuffRecorder : UnitComponent
{
    public List<KVEntity> Heard { get; } = [];

    public void TargetBuff(KVEntity context) => Heard.Add(context.Clone());

    public static BuffRecorder Of(Unit unit) => unit.GameObject.GetComponent<BuffRecorder>()!;
}
