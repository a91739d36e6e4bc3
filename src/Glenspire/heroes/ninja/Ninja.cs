using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Ninja;

/// <summary>
/// The behaviour of the Ninja hero family. With "RemoveDebuffBySummon" the Ninja sheds one debuff a frame, drawn at
/// random from the battle's seeded source, and pays for it with one of its summons ("UnsummonRandom" to the
/// summoner; nothing goes when none is left). When its summons' time runs out, "ReSummonRatioValue" is the percent
/// chance that the active skill is fully charged again at once. The relic's "Smoke" drops the obstacle named by
/// "ObstacleName" at the hero's feet (the <see cref="Smoke"/> cloud for "Smoke"). The component keeps no state.
/// </summary>
public class Ninja : UnitUpdator
{
    public const string HeroID = "Ninja";

    private readonly List<KVEntity> _debuffs = [];

    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        if (!EntityRead.Has(e, "RemoveDebuffBySummon"))
            return;
        _debuffs.Clear();
        foreach (var buff in EntityRead.Children(e, UnitKeys.Buffs))
        {
            if (!buff.IsValue && EntityRead.Has(buff, UnitKeys.IsDebuff))
                _debuffs.Add(buff);
        }
        if (_debuffs.Count == 0)
            return;
        KVEntity? shed = null;
        double lowest = double.MaxValue;
        foreach (var debuff in _debuffs)
        {
            double key = HeroChance.Between(0, 1);
            if (shed is null || key < lowest)
            {
                shed = debuff;
                lowest = key;
            }
        }
        _debuffs.Clear();
        shed![UnitKeys.End] = true;
        self.Event("UnsummonRandom", KVEntity.Empty);
    }

    protected override void OnEnd()
    {
    }

    /// <summary>The summons' time ran out: by "ReSummonRatioValue" the active skill is ready again at once.</summary>
    public void SummonEndSummonerEvent(KVEntity context)
    {
        var e = entity;
        if (EntityRead.Has(e, "ReSummonRatioValue") && HeroChance.Roll(EntityRead.Number(e, "ReSummonRatioValue")))
            e["CurrentActiveACharge"] = e["MaxActiveACharge"];
    }

    /// <summary>The relic: the smoke obstacle at the hero's current position.</summary>
    public void Smoke(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        var obstacle = KVEntity.Empty;
        obstacle["Type"] = e["ObstacleName"];
        obstacle["LifeTime"] = e["RelicDurationValue"];
        obstacle["SmokeBleedATKRate"] = e["SmokeBleedATKRate"];
        obstacle["RangeBuffRangeValue"] = e["RelicRangeBuffRangeValue"];
        foreach (var key in (string[])["SmokeSlowRate", "SmokeLostRangeRate", "SmokeLost"])
            obstacle[key] = e[key];
        UnitFactory.MakeObstacle(obstacle, self.position);
    }
}
