using Glenspire.Battle.World.Buffs;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Necromancer;

/// <summary>
/// A maddened skeleton: its "ATKRate" is multiplied by the rate of "BuffATKRate" while the buff runs (for the
/// skeleton's life: no duration), it shows larger (1.5) with its fire effect and icon, and its look takes "PowerUp",
/// which stays on after the buff ends.
/// </summary>
public sealed class MadnessSkeleton : RateStatBuff
{
    public const string Look = "PowerUp";

    public MadnessSkeleton()
        : base("ATKRate", "BuffATKRate")
    {
    }

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        base.OnStart(unit, buffContext);
        buffContext["BuffScale"] = 1.5;
        buffContext[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Necromancer_MadnessSkeletonATK";
        buffContext["BuffEffect"] = "Effects/Fire_001";
        buffContext["BuffEffectContext"]["Scale"] = 2;
        // Held and never released: the look outlasts the buff.
        if (ShaderLooks.Holders(unit, Look) == 0)
            ShaderLooks.Hold(unit, Look);
    }
}
