using Glenspire.Battle.World.Units;

namespace Glenspire.Heroes.Witch;

/// <summary>The component of an obstacle of Type "Essence": it has no behaviour (the Witch picks essence orbs up and removes them).</summary>
public class Essence : UnitUpdator
{
    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior()
    {
    }

    protected override void OnEnd()
    {
    }
}
