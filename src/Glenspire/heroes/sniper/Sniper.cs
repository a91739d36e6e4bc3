using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Sniper;

/// <summary>
/// The behaviour of the Sniper hero family: a magazine of "ReloadCountValue" bullets, empty when it is placed (the
/// first shot waits for a reload), aimed at the farthest monster in view by the attack cycle. Before each shot the
/// damage grows by "DistanceATKBonus" per full 100 of distance to the target, a head shot (chance
/// "HeadShotRatioRateValue" + "HeadShotRatioAddValue", halved for each head shot in a row) multiplies it and may
/// stun, the last bullet and every bullet already fired add more. With the Scout in the world both get
/// <see cref="SniperSynergy"/>. Its relic's last resort (<see cref="LastResort"/>) fires at monsters that reached the
/// markers near the end of the path.
/// </summary>
public class Sniper : UnitUpdator
{
    protected override void OnStart()
    {
        var e = entity;
        if (EntityRead.Has(e, SniperKeys.ReloadedCount))
            return;
        e[SniperKeys.ReloadedCount] = 0;
        e[SniperKeys.RemainReloadedCount] = e[SniperKeys.ReloadCountValue];
    }

    protected override void OnUpdateBehavior()
    {
        var e = entity;
        if (EntityRead.Has(e, "ScoutAddATKRate") && SynergyTracker.Partner(world, EntityRead.Text(e, "SynergyHero1")) is { } partner)
            AddSynergyHeroBuff(partner);
        else
            RemoveSynergyHeroBuff();
    }

    protected override void OnEnd()
    {
        if (unit is not { HasEntity: true })
            return;
        var e = entity;
        e[SniperKeys.ReloadedCount] = false;
        e[SniperKeys.RemainReloadedCount] = false;
        e[SniperKeys.ShootReloadedCount] = false;
    }

    /// <summary>Fills the magazine.</summary>
    public void Reload(KVEntity context) => Fill(entity);

    /// <summary>Raises the shot's damage by distance, head shot, last bullet and used bullets (in that order).</summary>
    public void BeforeAttack(KVEntity context)
    {
        var self = unit!;
        var e = entity;
        if (!EntityRead.Has(context, SniperKeys.DamageRate))
            context[SniperKeys.DamageRate] = 1;
        double rate = context[SniperKeys.DamageRate].GetDouble();
        if (target is { HasEntity: true } aim && EntityRead.Has(e, "DistanceATKBonus"))
        {
            double steps = Math.Floor(KVVectorMath.Distance3D(aim.position, self.position) / 100);
            rate *= KVMath.ToKVBonus(steps * EntityRead.Number(e, "DistanceATKBonus") * KVMath.ToKVRate(e["DistanceATKRate"]));
        }
        if (HeadShot(e))
        {
            rate *= KVMath.ToKVRate(e["HeadShotATKRate"]);
            context["Shoot"] = context["HeadShotShoot"];
            if (EntityRead.Has(e, "HeadShotStunDuration"))
            {
                var stun = context["TargetBuff"]["Stun"];
                stun["TargetBuff"] = "Stun";
                stun["Duration"] = e["HeadShotStunDuration"];
            }
            if (EntityRead.Has(e, "ContinuousHeadShotATKRate"))
            {
                e["ContinuousHeadShotStackCount"] = KVMath.Min(e["ContinuousHeadShotStackCount"].GetDouble() + 1, e["RuneSetAbils"]["15"]["ContinuousHeadShotMaxStack"]);
                rate *= Math.Pow(KVMath.ToKVRate(e["ContinuousHeadShotATKRate"]), e["ContinuousHeadShotStackCount"].GetDouble());
            }
        }
        else
        {
            e["ContinuousHeadShotStackCount"] = 0;
        }
        if (EntityRead.Has(e, "LastShotATKRate") && EntityRead.Number(e, SniperKeys.ShootReloadedCount) < 1)
        {
            rate *= KVMath.ToKVRate(e["LastShotATKRate"]);
            context["Shoot"] = context["LastShotShoot"];
        }
        if (EntityRead.Has(e, "UsedShotPerATKRateValue"))
        {
            rate *= 1 + (EntityRead.Number(e, SniperKeys.ReloadCountValue) - EntityRead.Number(e, SniperKeys.ShootReloadedCount))
                * EntityRead.Number(e, "UsedShotPerATKRateValue") * 0.01;
        }
        context[SniperKeys.DamageRate] = rate;
    }

    /// <summary>Starts the last resort anew: "LastResortDamageRate" shots, at least one.</summary>
    public void LastResort(KVEntity context)
    {
        var e = entity;
        var c = KVEntity.Empty;
        c[SniperKeys.DamageRate] = e["LastResortDamageRate"];
        c["MaxCount"] = KVMath.Max(e["LastResortCountValue"], 1);
        c["CurrentCount"] = KVMath.Max(e["LastResortCountValue"], 1);
        c[UnitKeys.ResetBuff] = true;
        unit!.AddBuff(SniperKeys.LastResort, SniperKeys.LastResort, c);
    }

    /// <summary>Puts the synergy on the partner and the Sniper; a changed rate restarts both.</summary>
    public void AddSynergyHeroBuff(Unit partner)
    {
        var self = unit!;
        var e = entity;
        var kept = e[SniperKeys.SynergyHeroBuff];
        if (kept["BuffATKRate"] != e["ScoutAddATKRate"])
        {
            var c = KVEntity.Empty;
            c["Name"] = "STR_Awaken_Sniper_ScoutAddATK1";
            c[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Sniper_ScoutAddATK";
            c[UnitKeys.HeroID] = e[UnitKeys.HeroID];
            c["BuffATKRate"] = e["ScoutAddATKRate"];
            c["RequireUnitHandle"] = e[UnitKeys.Handle];
            c["AddBulletCountValue"] = e["AddBulletCountValue"];
            c[UnitKeys.ResetBuff] = true;
            e[SniperKeys.SynergyHeroBuff] = c;
            kept = e[SniperKeys.SynergyHeroBuff];
        }
        partner.AddBuff(SniperKeys.SniperSynergy, SniperKeys.SniperSynergy, kept);
        self.AddBuff(SniperKeys.SniperSynergy, SniperKeys.SniperSynergy, kept);
        kept[UnitKeys.ResetBuff] = false;
    }

    /// <summary>Takes the synergy off the Scout (whatever hero the partner column names) and the Sniper.</summary>
    public void RemoveSynergyHeroBuff()
    {
        WorldUtil.GetWorldHeroUnit(world, "Scout")?.RemoveBuff(SniperKeys.SniperSynergy);
        if (EntityRead.Has(entity[UnitKeys.Buffs], SniperKeys.SniperSynergy))
            unit!.RemoveBuff(SniperKeys.SniperSynergy);
        entity[SniperKeys.SynergyHeroBuff] = false;
    }

    /// <summary>The magazine is full: "ReloadedCount" = "ReloadCountValue", none missing.</summary>
    internal static void Fill(KVEntity e)
    {
        e[SniperKeys.ReloadedCount] = e[SniperKeys.ReloadCountValue];
        e[SniperKeys.RemainReloadedCount] = 0;
    }

    private static bool HeadShot(KVEntity e)
    {
        if (!EntityRead.Has(e, SniperKeys.ReloadCountValue) || !(EntityRead.Number(e, "HeadShotRatioRateValue") > 0))
            return false;
        int r = HeroChance.Range(0, 100);
        double chance = EntityRead.Number(e, "HeadShotRatioRateValue") + EntityRead.Number(e, "HeadShotRatioAddValue");
        return chance > r * Math.Pow(2, EntityRead.Number(e, "ContinuousHeadShotStackCount"));
    }
}
