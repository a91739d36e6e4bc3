using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Pyromancer;

/// <summary>
/// The Pyromancer's fire spirit on a hero (buff id "FireSpirit"): "ATKRate" × the rate of "FireSpiritATKRate" while it
/// runs; a holder without splash of its own ("Splash" 0 as a whole number) takes the spirit's "Splash" and gets its own
/// back at the end, an absent one too (the absence is recorded, so the lent splash never stays); a holder other than
/// the Pyromancer takes the Pyromancer's meteor chances × "MeteorRatio" as "FireSpiritMeteorFallRatioValue" and
/// "FireSpiritMeteorFallRatioAddValue", which the attack cycle rolls after each normal attack.
/// </summary>
public sealed class FireSpirit : UnitBuff
{
    public const string ID = "FireSpirit";

    /// <summary>Set in the buff context when the holder had no "Splash" key before the spirit lent one.</summary>
    private const string NoSplashBefore = "NoSplashBefore";

    /// <summary>Set in the buff context while the spirit's splash is lent.</summary>
    private const string Lent = "SplashLent";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        e["ATKRate"] = EntityRead.Number(e, "ATKRate") * KVMath.ToKVRate(buffContext["FireSpiritATKRate"]);
        if (EntityRead.Int(e, "Splash") == 0)
        {
            if (!EntityRead.Has(buffContext, Lent))
            {
                // A restart on rebuilt stats sees the lent splash again; what stood before is kept from the first start.
                e["BeforeSplash"] = e["Splash"];
                buffContext[NoSplashBefore] = !EntityRead.Has(e, "Splash");
                buffContext[Lent] = true;
            }
            e["Splash"] = buffContext["Splash"];
        }
        if (EntityRead.Has(buffContext, "MeteorRatio") && e[UnitKeys.HeroID].ToString() != Pyromancer.HeroID)
        {
            double ratio = buffContext["MeteorRatio"].GetDouble();
            e["FireSpiritMeteorFallRatioValue"] = EntityRead.Number(buffContext, "MeteorFallRatioValue") * ratio;
            e["FireSpiritMeteorFallRatioAddValue"] = EntityRead.Number(buffContext, "MeteorFallRatioAddValue") * ratio;
        }
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (!unit.HasEntity)
            return;
        var e = unit.entity;
        e["ATKRate"] = EntityRead.Number(e, "ATKRate") / KVMath.ToKVRate(buffContext["FireSpiritATKRate"]);
        if (EntityRead.Has(e, "BeforeSplash"))
            e["Splash"] = e["BeforeSplash"];
        else if (EntityRead.Has(buffContext, NoSplashBefore))
            e["Splash"] = false;
        e["BeforeSplash"] = false;
        e["FireSpiritMeteorFallRatioValue"] = false;
        e["FireSpiritMeteorFallRatioAddValue"] = false;
    }
}
