using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Controls;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Raider;

/// <summary>
/// The Raider's net on a monster (a buff shot of its active skill). While it lasts the monster is pinned on the
/// ground (by the caster's handle, <see cref="AirGround"/> and <see cref="Pin"/>; a "CantMoveImmune" monster keeps
/// walking but still loses its flight), takes "SnareATKRate", "MedalATKRate" (the prestige medal multiplier × 
/// "SnareMedalATKRate", normal game only) and "MaxRaiderMarkSnareDamageRate" more damage, and a net obstacle (Type
/// "Snare", one per monster, session "Nets") lies over it. Dying under it pays an extra gold burst of the monster's
/// gold × "SnareGoldRate" in its coin count + 2 coins (at most 8) and may leave a one-shot catch trap. At the end the
/// flight is restored from what remains and the monster walks on slowed ("SpeedModifyAdd"."SnareSlow").
/// </summary>
public sealed class Snare : UnitBuff
{
    public const string SnareSlow = "SnareSlow";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var m = unit.entity;
        buffContext[UnitKeys.IsDebuff] = true;
        string handle = m[UnitKeys.Handle].ToString();
        var nets = KVGame.session[RaiderKeys.Nets];
        if (!EntityRead.Has(nets, handle))
        {
            var net = KVEntity.Empty;
            net["Type"] = RaiderKeys.Snare;
            if (UnitFactory.MakeObstacle(net, unit.position) is { HasEntity: true } made)
                KVGame.session[RaiderKeys.Nets][handle] = made.entity[UnitKeys.Handle];
        }
        string caster = buffContext[RaiderKeys.CasterHandle].ToString();
        AirGround.PutDown(m, caster);
        Pin.Hold(unit, caster, movable: true, stun: false);
        if (EntityRead.Has(buffContext, "SnareMedalATKRate") && Raider.InNormalGame)
            buffContext["MedalATKRate"] = KVMath.ToKVRate(buffContext["SnareMedalATKRate"]) * Raider.SnareMedalATKRate.GetDouble();
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        var m = unit.entity;
        string caster = buffContext[RaiderKeys.CasterHandle].ToString();
        m[AirGround.ToGround][caster] = false;
        Pin.Release(unit, caster);
        AirGround.Restore(m);
        string handle = m[UnitKeys.Handle].ToString();
        if (EntityRead.Child(KVGame.session, RaiderKeys.Nets) is { } nets && EntityRead.Has(nets, handle))
        {
            if (unit.world?.GetUnit(nets[handle].GetInt()) is { } net)
                unit.world.RemoveUnit(net);
            KVGame.session[RaiderKeys.Nets][handle] = false;
        }
        m[UnitKeys.SpeedModifyAdd][SnareSlow] = KVMath.ToKVRate(buffContext["SnareSlowRate"]);
    }

    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity hit) =>
        hit["DamageRate"] = RaiderKeys.HitRate(hit)
            * KVMath.ToKVRate(buffContext["SnareATKRate"])
            * KVMath.ToKVRate(buffContext["MedalATKRate"])
            * KVMath.ToKVRate(buffContext["MaxRaiderMarkSnareDamageRate"]);

    public void BeforeDead(Unit unit, KVEntity buffContext, KVEntity dead)
    {
        var m = unit.entity;
        if (EntityRead.Has(buffContext, "SnareGoldRate"))
        {
            // The burst is paid from a copy, and the monster's own reward entry stays as its drop made it. Writing the
            // burst into that entry would pay the snare twice: a monster that eats another at its death and comes back
            // pays its entry again as its next normal drop, and a second snared death would double it once more.
            var gold = m["Rewards"]["Gold"].Clone();
            gold["TotalCoin"] = gold["TotalCoin"].GetDouble() * KVMath.ToKVRate(buffContext["SnareGoldRate"]);
            gold["TotalCoinCount"] = Math.Min(gold["TotalCoinCount"].GetDouble() + 2, 8);
            if (!EntityRead.Has(gold, "Position"))
                KVVectorMath.MakeXYZToEntity(gold["Position"], unit.position);
            var paid = CoinManager.RegisterCoinMaker(gold, 0);
            var rewards = KVGame.session["Stage"]["Rewards"];
            rewards["Gold"] = rewards["Gold"].GetDouble() + paid.GetDouble();
        }
        if (WorldUtil.GetWorldHeroUnit(unit.world, RaiderKeys.HeroID) is not { HasEntity: true } raider)
            return;
        var r = raider.entity;
        if (CountOf(RaiderKeys.DisposableCatchTrap) >= EntityRead.Number(r, "SnareToCatchTrapMaxCountValue"))
            return;
        var trap = KVEntity.Empty;
        trap["Type"] = RaiderKeys.CatchTrap;
        trap[RaiderKeys.CatchTrapATKRate] = r[RaiderKeys.CatchTrapATKRate];
        trap[RaiderKeys.OwnerHandle] = r[UnitKeys.Handle];
        trap[RaiderKeys.Disposable] = true;
        UnitFactory.MakeObstacle(trap, unit.position);
    }

    private static int CountOf(string key) =>
        EntityRead.Child(KVGame.session, key) is { } entries && entries.IsExist() && !entries.IsValue ? entries.Count() : 0;
}
