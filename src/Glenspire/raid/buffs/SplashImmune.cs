using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Raid.Buffs;

/// <summary>Splash hits miss the bearer: a hit with "FakeSplash", a "Splash" above 0, "GroundSplashValue" or "AirSplashValue" shows "STR_Miss" and deals nothing; single-target hits pass.</summary>
public sealed class SplashImmune : UnitBuff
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

    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity context)
    {
        if (context["FakeSplash"] || context["Splash"].GetDouble() > 0 || context["GroundSplashValue"] || context["AirSplashValue"])
            context["HitImmune"] = "STR_Miss";
    }
}
