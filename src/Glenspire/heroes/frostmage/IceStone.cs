using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Frostmage;

/// <summary>
/// The Frost Mage's ice stone. Ordinary form (shown): every frame it holds each monster within 20 on the ground
/// ("SpeedModify"."IceStone" 0 and "CantMove"."IceStone"; never an immune, hold-immune, enraged or speed-immune one)
/// until it melts. Blizzard form (the Frost Mage has "ActiveAChargeBonusRate"; hidden): at its start it shows the
/// blizzard on the hero and freezes every monster with the hero's last learned target buff (none without one). It
/// lives "LifeTime" seconds of the "Game" clock and goes in the first frame without a Frost Mage. At its end it
/// releases every monster, and with a Frost Mage slows ("IceStoneFreezeRateValue") and bursts ("SummonATKRate",
/// "IceExplosionCount" more waves 0.2 s apart) on the monsters within "IceStoneRangeValue" (every monster after a
/// blizzard).
/// </summary>
public class IceStone : ObstacleCompanion
{
    private const float HoldRange = 20;

    protected override string? OwnerHeroID => FrostKeys.HeroID;

    protected override bool LeavesWithoutOwner => true;

    private bool Blizzard(Unit? frost) => frost is not null && EntityRead.Has(frost.entity, FrostKeys.ActiveAChargeBonusRate);

    protected override void Begin()
    {
        var self = unit!;
        var frost = Owner;
        if (Blizzard(frost))
        {
            var look = KVEntity.Empty;
            look[UnitKeys.Bind] = frost!.entity[UnitKeys.Handle];
            look["Priority"] = "High";
            look[UnitKeys.Duration] = frost.entity["SummonDurationValue"];
            KVEffect.MakeEffect("Effects/Blizzard", look, frost);
            string id = "";
            KVEntity? freeze = null;
            foreach (var ability in EntityRead.Children(frost.entity, "Abilities"))
            {
                if (EntityRead.Has(ability, "Learned") && EntityRead.Has(ability, "TargetBuff"))
                {
                    id = ability.ID!;
                    freeze = AttackUtil.MakeTargetBuffContext(ability, frost.entity);
                }
            }
            // Without a learned target buff there is no freeze to give (it would carry an empty id).
            if (freeze is not null)
            {
                foreach (var monster in WorldUtil.UnitQuerys(WorldUtil.GetMonsters(world)))
                    monster.AddBuff(id, FrostKeys.Freeze, freeze);
            }
            self.Show = false;
            return;
        }
        self.Show = true;
        OnUpdateBehavior();
    }

    protected override void Step(Unit? owner, double dt)
    {
        if (Blizzard(owner))
            return;
        foreach (var monster in WorldUtil.GetUnitsArea(world, HoldRange, "Monster", unit!.position, null))
        {
            var m = monster.entity;
            if (EntityRead.Has(m, "Immuned") || EntityRead.Has(m, FrostKeys.CantMoveImmune) || EntityRead.Has(m, FrostKeys.StageRage)
                || EntityRead.Has(m, FrostKeys.SpeedChangeImmune))
                continue;
            m[FrostKeys.SpeedModify][FrostKeys.IceStone] = 0;
            m[FrostKeys.CantMove][FrostKeys.IceStone] = true;
        }
    }

    protected override void Finish()
    {
        foreach (var monster in WorldUtil.UnitQuerys(WorldUtil.GetMonsters(world)))
        {
            monster.entity[FrostKeys.SpeedModify][FrostKeys.IceStone] = false;
            monster.entity[FrostKeys.CantMove][FrostKeys.IceStone] = false;
        }
        if (Owner is not { } frost)
            return;
        var e = frost.entity;
        bool blizzard = Blizzard(frost);
        if (EntityRead.Has(e, "IceStoneFreezeRateValue"))
        {
            var slow = KVEntity.Empty;
            slow[UnitKeys.Duration] = 3;
            slow["SpeedRate"] = e["IceStoneFreezeRateValue"];
            slow[UnitKeys.IsDebuff] = true;
            foreach (var monster in Struck(e, blizzard))
                monster.AddBuff("IceStoneFreezeRateValue", "SpeedChange", slow);
        }
        if (!EntityRead.Has(e, "SummonATKRate"))
            return;
        var burst = KVEntity.Empty;
        burst["DamageRate"] = KVMath.ToKVRate(e["SummonATKRate"]);
        burst["Shoot"] = "Empty";
        burst["ShootType"] = "Delay";
        burst["ShootTime"] = 0.05;
        burst["NoPenetrate"] = true;
        burst["FakeSplash"] = true;
        foreach (var monster in Struck(e, blizzard))
            AttackUtil.SetTarget(burst["Targets"][monster.entity[UnitKeys.Handle].ToString()], monster);
        KVEffect.MakeEffect("Effects/Ice_Hit", KVEntity.Empty, unit!);
        frost.Event("Attack", burst);
        int waves = EntityRead.Int(e, "IceExplosionCount");
        for (int b = 1; b <= waves && frost.HasEntity; b++)
        {
            burst["ShootTime"] = b * 0.2 + 0.05;
            frost.Event("Attack", burst);
        }
    }

    private List<Unit> Struck(KVEntity frost, bool blizzard) => blizzard
        ? WorldUtil.UnitQuerys(WorldUtil.GetMonsters(world))
        : WorldUtil.GetUnitsArea(world, (float)EntityRead.Number(frost, "IceStoneRangeValue"), "Monster", unit!.position, null);
}
