using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Puppet;

/// <summary>
/// The Puppet's joker: every attack carries the bearer's three compatibility rates and the attack type "Joker", which
/// the damage resolution answers with all three against a monster the "Joker" row favours. It lasts while the Puppet
/// keeps its awaken ability ("AbilityOwnerHandle", "AbilityID").
/// </summary>
public sealed class Joker : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }

    public void BeforeAttack(Unit unit, KVEntity buffContext, KVEntity context)
    {
        var e = unit.entity;
        foreach (var key in (ReadOnlySpan<string>)["MeleeCompatibilityATKRate", "RangedCompatibilityATKRate", "MagicCompatibilityATKRate"])
            context[key] = e[key];
        context[PuppetKeys.ATKType] = "Joker";
    }
}
