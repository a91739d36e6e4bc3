using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Scout;

/// <summary>
/// The Scout's link on the hero standing at the linked holding: it hands the hero "AddStageSkipMaxStageValue" (the
/// Elf's larger stage skip) and, with "SwapHandle", a standing point at the Scout's holding ("ChangeHolding"."SwapHero",
/// priority 1). It ends once the Scout is gone or links another holding than this hero's own.
/// </summary>
public sealed class HoldingLink : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        bool hasRequest = EntityRead.Has(e[HoldingChange.Key], ScoutKeys.SwapHero);
        if (!EntityRead.Has(buffContext, ScoutKeys.SwapHandle))
        {
            if (hasRequest)
                HoldingChange.Clear(unit, ScoutKeys.SwapHero);
        }
        else if (!hasRequest)
        {
            HoldingChange.Set(unit, ScoutKeys.SwapHero, 1, buffContext[ScoutKeys.SwapHandle]);
        }
        e[ScoutKeys.AddStageSkipMaxStageValue] = buffContext[ScoutKeys.StageSkipMaxStageValue];
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        e[ScoutKeys.AddStageSkipMaxStageValue] = buffContext[ScoutKeys.StageSkipMaxStageValue];
        var scout = WorldUtil.GetWorldHeroUnit(unit.world, ScoutKeys.HeroID);
        string link = scout is { HasEntity: true } ? scout.entity[ScoutKeys.Link].ToString() : "";
        var holding = link.Length > 0 ? KVGame.session[ScoutKeys.Holdings][link] : KVEntity.Empty;
        if (scout is null || !holding.IsExist() || holding[UnitKeys.Handle] != e[UnitKeys.ParentHandle])
            buffContext[UnitKeys.End] = true;
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        if (EntityRead.Has(e[HoldingChange.Key], ScoutKeys.SwapHero))
            HoldingChange.Clear(unit, ScoutKeys.SwapHero);
        e[ScoutKeys.AddStageSkipMaxStageValue] = false;
    }
}
