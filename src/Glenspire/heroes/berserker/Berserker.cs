using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Berserker;

/// <summary>
/// The Berserker: its relic skill Derange (a frame of the relic action) multiplies its attack and hits several times
/// per attack, followed by a penalty; kills stack Blood Thirst, full stacks widen its reach (Overwhelming), and its
/// active skill Corruption (given by the attack cycle) is a rampage around its holding or a run of empowered attacks.
/// </summary>
public sealed class Berserker : UnitUpdator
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

    /// <summary>Starts Derange for "RelicDurationValue" seconds with the looks the relic frame names.</summary>
    public void Derange(KVEntity context)
    {
        if (unit is not { } self)
            return;
        var e = self.entity;
        var c = KVEntity.Empty;
        c["DerangeCountValue"] = e["DerangeCountValue"];
        c[UnitKeys.Duration] = e["RelicDurationValue"];
        c["DerangeATKRate"] = e["DerangeATKRate"];
        c["DerangePenaltyDuration"] = e["DerangePenaltyDuration"];
        c["BuffEffect"] = context["Effect"];
        c["BuffEffectContext"]["Priority"] = "High";
        c[UnitKeys.Icon] = context["BuffIcon"];
        c["PenaltyEffect"] = context["PenaltyEffect"];
        c["PenaltyBuffIcon"] = context["PenaltyBuffIcon"];
        self.AddBuff("Derange", "Derange", c);
    }
}
