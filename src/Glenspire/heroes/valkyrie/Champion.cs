using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Valkyrie;

/// <summary>
/// The champion's mark: the wing part over its head ("ValkyrieWing"), its "ATKRate" × rate("BuffChampionATKRate") and
/// "MeleeCompatibilityATKRate" × rate("BuffChampionMeleeATKRate"); the Valkyrie as her own champion also gets
/// "ATKRate" × rate("BuffSelfChampionATKRate") and "GroundATKRate" × rate("BuffSelfChampionGroundATKRate"). While it
/// lives the champion's hits mark their monster in session "ChampionTarget" ("IsChampion"). The end takes back
/// exactly what the start applied (<see cref="StatPair"/>) and forgets the champion's target.
/// </summary>
public sealed class Champion : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        if (!unit.IsAttached(ValkyrieKeys.ValkyrieWing))
        {
            var wing = KVEntity.Empty;
            wing["Part"] = "Effects/Valkyrie_Wing";
            wing["X"] = e["TopOffset"]["X"].GetDouble();
            wing["Y"] = e["TopOffset"]["Y"].GetDouble() - 35;
            wing["Z"] = e["TopOffset"]["Z"].GetDouble() - 3;
            wing["Scale"] = 1;
            unit.AttachObject(ValkyrieKeys.ValkyrieWing, wing);
        }
        StatPair.Begin(buffContext);
        bool self = e[UnitKeys.HeroID].ToString() == ValkyrieKeys.HeroID;
        double atk = Framework.Numbers.KVMath.ToKVRate(buffContext["BuffChampionATKRate"]);
        if (self)
            atk *= Framework.Numbers.KVMath.ToKVRate(buffContext["BuffSelfChampionATKRate"]);
        StatPair.SetFactor(unit, buffContext, "ATKRate", atk);
        StatPair.SetRate(unit, buffContext, "MeleeCompatibilityATKRate", buffContext["BuffChampionMeleeATKRate"]);
        if (self)
            StatPair.SetRate(unit, buffContext, "GroundATKRate", buffContext["BuffSelfChampionGroundATKRate"]);
        e["IsChampion"] = true;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        unit.DetachObject(ValkyrieKeys.ValkyrieWing);
        StatPair.End(unit, buffContext);
        unit.entity["IsChampion"] = false;
        KVGame.session[ValkyrieKeys.ChampionTarget] = false;
    }
}
