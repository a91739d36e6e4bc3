using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Librarian;

/// <summary>
/// The weakness a distorted-logic hit puts on a monster (id "Librarian01"): hits with an "ATKType" are multiplied by
/// the rate of "BuffPower" when that type has the advantage (compatibility above 100) and by the rate of
/// "AntiCompatibilityATKRate" otherwise (exactly 100 included); the monster shows "WEAK_ON"; and when it dies its gold
/// drops again: "WeakGoldRate" % of its gold entry's "TotalCoin" in 2 more coins than the entry had, at most 8,
/// added to the stage's gold.
/// </summary>
public sealed class Weak : UnitBuff
{
    public const string Look = "WEAK_ON";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        buffContext[UnitKeys.IsDebuff] = true;
        ParticleLook.Hold(unit, buffContext, Look);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => ParticleLook.Release(unit, buffContext, Look);

    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity hit)
    {
        if (!EntityRead.Has(hit, HitKeys.ATKType))
            return;
        double factor = MatchUp.Of(unit, hit) > 100
            ? KVMath.ToKVRate(buffContext["BuffPower"])
            : KVMath.ToKVRate(buffContext["AntiCompatibilityATKRate"]);
        double rate = EntityRead.Has(hit, HitKeys.DamageRate) ? hit[HitKeys.DamageRate].GetDouble() : 1;
        hit[HitKeys.DamageRate] = rate * factor;
    }

    /// <summary>The extra gold burst of a monster dying weak (after its normal drop).</summary>
    public void BeforeDead(Unit unit, KVEntity buffContext, KVEntity context)
    {
        if (!EntityRead.Has(buffContext, "WeakGoldRate") || EntityRead.Child(unit.entity["Rewards"], "Gold") is not { } gold || gold.IsValue)
            return;
        var burst = gold.Clone();
        burst["TotalCoin"] = burst["TotalCoin"].GetDouble() * KVMath.ToKVRate(buffContext["WeakGoldRate"]);
        burst["TotalCoinCount"] = Math.Min(burst["TotalCoinCount"].GetDouble() + 2, 8);
        double paid = KVManager.Find<ICoinMaker>()?.RegisterCoinMaker(burst, 0) ?? 0;
        var rewards = KVGame.session["Stage"]["Rewards"];
        rewards["Gold"] = rewards["Gold"].GetDouble() + paid;
    }
}
