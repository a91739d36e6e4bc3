using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Legion;

/// <summary>The Legion's foot soldier (summon "BattleAI" "Legionnaire"): it fights through the common components; see <see cref="LegionSoldier"/>.</summary>
public class Legionnaire : UnitUpdator
{
    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior()
    {
        if (unit is { HasEntity: true } self)
            LegionSoldier.Step(self);
    }

    protected override void OnEnd()
    {
    }

    public void BeforeAttack(KVEntity context)
    {
        if (unit is { HasEntity: true } self)
            LegionSoldier.PrepareAttack(self, context);
    }
}
