using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Queen;

/// <summary>
/// The Queen's awakened skill buff "Imperium" (also "Dignity" when its context has "DignityATKRate"), on the Queen:
/// her own "ImperiumATKRateValue" ("DignityATKRateValue") attack buff of ("ImperiumATKRateValue" × heroes + 100) ×
/// the rates of "ActiveAATKRate", "ImperiumATKRate" and "DignityATKRate" percent, heroes being the non-tapping heroes
/// of the world; re-run (with a chat) whenever that count or one of the Queen's two rates changes. It hands her call
/// buffs to the Queen alone.
/// </summary>
public sealed class Imperium : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext) => SetImperium(unit, buffContext);

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        var queen = unit.entity;
        if (!EntityRead.Has(queen, QueenKeys.ImperiumATKRateValue))
        {
            unit.RemoveBuff(QueenKeys.Imperium);
            unit.RemoveBuff(QueenKeys.ImperiumATKRateValue);
        }
        if (EntityRead.Int(buffContext, "HeroesCount") != HeroesCount(unit))
            Rerun(unit, buffContext);
        if (buffContext["ActiveAATKRate"] != queen["ActiveAATKRate"])
        {
            buffContext["ActiveAATKRate"] = queen["ActiveAATKRate"];
            Rerun(unit, buffContext);
        }
        if (buffContext["ImperiumATKRate"] != queen["ImperiumATKRate"])
        {
            buffContext["ImperiumATKRate"] = queen["ImperiumATKRate"];
            Rerun(unit, buffContext);
        }
    }

    public override void OnRefresh(Unit unit, KVEntity buffContext) => SetImperium(unit, buffContext);

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (!unit.HasEntity)
            return;
        unit.RemoveBuff(GivenID(buffContext));
        foreach (var call in QueenKeys.CallBuffs)
            unit.RemoveBuff(call);
    }

    private static string GivenID(KVEntity buffContext) =>
        EntityRead.Has(buffContext, QueenKeys.DignityATKRate) ? QueenKeys.DignityATKRateValue : QueenKeys.ImperiumATKRateValue;

    private static int HeroesCount(Unit unit) =>
        WorldUtil.UnitQuerys(WorldUtil.GetHeroes(unit.world), h => h.HasEntity && h.entity["Type"].ToString() != "Click").Count;

    private static void Rerun(Unit unit, KVEntity buffContext)
    {
        buffContext[UnitKeys.ResetBuff] = true;
        SetImperium(unit, buffContext);
        buffContext[UnitKeys.ResetBuff] = false;
    }

    private static void SetImperium(Unit unit, KVEntity buffContext)
    {
        int heroes = HeroesCount(unit);
        buffContext["HeroesCount"] = heroes;
        var own = KVEntity.Empty;
        own[UnitKeys.ResetBuff] = buffContext[UnitKeys.ResetBuff];
        own["BuffATKRate"] = (EntityRead.Number(buffContext, QueenKeys.ImperiumATKRateValue) * heroes + 100)
            * KVMath.ToKVRate(buffContext["ActiveAATKRate"]) * KVMath.ToKVRate(buffContext["ImperiumATKRate"])
            * KVMath.ToKVRate(buffContext[QueenKeys.DignityATKRate]);
        own[UnitKeys.Duration] = buffContext[UnitKeys.Duration];
        if (EntityRead.Has(own, UnitKeys.ResetBuff))
            unit.Event("SkillChat", own);
        unit.AddBuff(GivenID(buffContext), "ATKRateUp", own);
        QueenUtil.AddQueenBuff(unit, [unit], buffContext);
    }
}
