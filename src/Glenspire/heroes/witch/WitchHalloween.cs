using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Witch;

/// <summary>
/// The Witch's relic on herself for its "Duration": her cauldron holds "BuffCauldronMaxStackValue" more (once per
/// buff, not per refresh), and every second of buff time the monsters within "RangeValue" of her on the ground give
/// essence to the cauldron: one per "Spirit", per flyer ("Air", with "HalloweenExtractsAir") and per "Heavy"
/// monster (with "HalloweenExtractsMagic"), shot from each as one orb of its kind. A refresh extends the duration but
/// keeps the count, so the extraction pauses until the elapsed time passes it again.
/// </summary>
public sealed class WitchHalloween : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        buffContext["ExtractCount"] = 0;
        buffContext["BaseDuration"] = buffContext[UnitKeys.Duration].GetDouble();
        var e = unit.entity;
        e[WitchKeys.CauldronMaxStackValue] = e[WitchKeys.CauldronMaxStackValue] + buffContext["BuffCauldronMaxStackValue"];
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        double elapsed = EntityRead.Number(buffContext, "BaseDuration") - EntityRead.Number(buffContext, UnitKeys.Duration);
        if (!(elapsed > EntityRead.Number(buffContext, "ExtractCount")))
            return;
        buffContext["ExtractCount"] = EntityRead.Number(buffContext, "ExtractCount") + 1;
        var link = KVGame.session[WitchKeys.Cauldron];
        if (unit.world?.GetUnit(link[UnitKeys.Handle].GetInt()) is not { HasEntity: true } cauldron || !link.IsExist())
            return;
        var shot = KVEntity.Empty;
        shot["ShootEvent"] = WitchKeys.AddEssence;
        foreach (var monster in WorldUtil.GetUnitsArea2D(unit.world, (float)EntityRead.Number(buffContext, "RangeValue"), "Monster", unit.position, null))
        {
            var m = monster.entity;
            int count = 0;
            if (EntityRead.Has(m, "Spirit"))
                count++;
            if (EntityRead.Has(buffContext, "HalloweenExtractsAir") && EntityRead.Has(m, "Air"))
                count++;
            if (EntityRead.Has(buffContext, "HalloweenExtractsMagic") && m["DefenseType"].ToString() == "Heavy")
                count++;
            if (EssenceKinds.OfMonster(m) is not { } kind)
                continue;
            shot[WitchKeys.Value] = count;
            shot[WitchKeys.Compatibility] = kind;
            shot[WitchKeys.Boss] = EntityRead.Has(m, "Boss");
            shot[WitchKeys.MonsterID] = m[WitchKeys.MonsterID];
            EssenceKinds.Shoot(unit, shot, kind, monster.position, cauldron);
        }
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (!unit.HasEntity)
            return;
        var e = unit.entity;
        e[WitchKeys.CauldronMaxStackValue] = e[WitchKeys.CauldronMaxStackValue] - buffContext["BuffCauldronMaxStackValue"];
    }
}
