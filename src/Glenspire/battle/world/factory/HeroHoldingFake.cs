using Glenspire.Battle.World.Units;

namespace Glenspire.Battle.World.Factory;

/// <summary>
/// The behaviour of a placeholder holding without a hero (made while a hero behaviour lifts a hero out of its slot
/// for a while): it only stands on its map slot every step.
/// </summary>
public sealed class HeroHoldingFake : UnitUpdator
{
    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior()
    {
        if (unit is { } self)
            HeroHolding.StandOnSlot(self, entity);
    }

    protected override void OnEnd()
    {
    }
}
