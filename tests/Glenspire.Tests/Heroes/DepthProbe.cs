using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Heroes;

namespace Glenspire.Tests.Heroes;

/// <summary>Notes the depth of the guarded hits at every hit its monster takes.</summary>
public sealed class DepthProbe : UnitComponent
{
    public List<int> Depths { get; } = [];

    public void Hit(KVEntity context) => Depths.Add(HitDepth.Of(unit!.Runtime).Depth);

    public static DepthProbe Of(Unit unit) => unit.GameObject.GetComponent<DepthProbe>()!;
}
