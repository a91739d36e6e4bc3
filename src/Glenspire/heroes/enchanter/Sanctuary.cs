using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Enchanter;

/// <summary>
/// The sanctuary aura's ATK factor on a hero near the Enchanter: "ATKRate" × "SanctuaryATKRate" / 100 while it lasts.
/// A context without "SanctuaryATKRate" counts it as 100 (no change), so its end never divides by 0.
/// </summary>
public sealed class Sanctuary : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        StatPair.Begin(buffContext);
        StatPair.SetRate(unit, buffContext, "ATKRate", buffContext[EnchanterKeys.SanctuaryATKRate]);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => StatPair.End(unit, buffContext);
}
