using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Controls;

/// <summary>
/// The tapping hero's attack boost during a fever: "ATKRate" × the context's "ATKRate" (a factor) from its start to its
/// end, which comes on the first update that finds no fever time left. Its attacks sound with the attack's
/// "FeverAttackSound" in place of their attack and hit sounds.
/// </summary>
public sealed class FeverClickATKRate : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext) => FeverFactors.Apply(unit, buffContext, false, "ATKRate");

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        if (!FeverFactors.FeverRunning)
            buffContext[UnitKeys.End] = true;
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => FeverFactors.Apply(unit, buffContext, true, "ATKRate");

    /// <summary>Handler of "BeforeAttack": the attack and hit sounds become the attack's "FeverAttackSound".</summary>
    public void BeforeAttack(Unit unit, KVEntity buffContext, KVEntity context)
    {
        var sound = context["FeverAttackSound"];
        context["AttackSound"] = sound;
        context["HitSound"] = sound;
    }
}
