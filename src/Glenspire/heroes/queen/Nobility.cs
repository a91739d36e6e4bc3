using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Queen;

/// <summary>
/// The Queen's skill buff "Nobility" (also "Dignity" when its context has "DignityATKRate"), on the Queen. It gives
/// "NobilityATKRate" ("DignityATKRate") at her skill rate to the heroes nearest her (ground distance; the tapping hero
/// never counts): herself and "NobilityCountValue" + 1 others, or, with her "ActiveAATKAddRate", only the others at
/// that share of her rate; the plain skill also hands them her call buffs (<see cref="QueenUtil.AddQueenBuff"/>). The
/// heroes it reached are kept under "Targets" and lose what it gave when it ends.
/// </summary>
public sealed class Nobility : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var queen = unit.entity;
        double rate = EntityRead.Number(buffContext, "ActiveAATKRate");
        buffContext["NobilityCount"] = EntityRead.Has(queen, "NobilityCountValue") ? EntityRead.Number(queen, "NobilityCountValue") + 1 : 1;
        if (EntityRead.Has(queen, "ActiveAATKAddRate"))
            rate *= KVMath.ToKVRateValue(queen["ActiveAATKAddRate"]);
        if (EntityRead.Has(buffContext, QueenKeys.DignityATKRate))
            rate *= KVMath.ToKVRate(buffContext[QueenKeys.DignityATKRate]);
        buffContext["BuffATKRate"] = rate;
        SetNobility(unit, buffContext);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnRefresh(Unit unit, KVEntity buffContext) => SetNobility(unit, buffContext);

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        string given = GivenID(buffContext);
        foreach (var handle in EntityRead.Children(buffContext, QueenKeys.Targets))
        {
            if (unit.world?.GetUnit(handle.GetInt()) is not { HasEntity: true } hero)
                continue;
            hero.RemoveBuff(given);
            foreach (var call in QueenKeys.CallBuffs)
                hero.RemoveBuff(call);
        }
    }

    private static string GivenID(KVEntity buffContext) =>
        EntityRead.Has(buffContext, QueenKeys.DignityATKRate) ? QueenKeys.DignityATKRate : QueenKeys.NobilityATKRate;

    private static void SetNobility(Unit unit, KVEntity buffContext)
    {
        var queen = unit.entity;
        bool othersOnly = EntityRead.Has(queen, "ActiveAATKAddRate");
        int count = EntityRead.Int(buffContext, "NobilityCount") + (othersOnly ? 0 : 1);
        var taken = WorldUtil.UnitQuerys(WorldUtil.GetHeroes(unit.world),
                h => h.HasEntity && h.entity["Type"].ToString() != "Click" && (!othersOnly || h != unit))
            .Select((hero, order) => (hero, order, d: Ground(hero, unit)))
            .OrderBy(c => c.d).ThenBy(c => c.order)
            .Take(Math.Max(0, count)).Select(c => c.hero).ToList();
        bool dignity = EntityRead.Has(buffContext, QueenKeys.DignityATKRate);
        if (taken.Count > 0)
        {
            var given = buffContext.Clone();
            given[QueenKeys.Targets] = false;
            given[UnitKeys.Run] = false;
            given[UnitKeys.End] = false;
            given["RequireUnitHandle"] = queen[UnitKeys.Handle];
            given["MovableBuff"] = true;
            given[UnitKeys.Icon] = "Sprites/Icons/Ability/icon_queen5";
            if (othersOnly)
            {
                given["Name"] = "STR_Awaken_Queen_QueenCallTarget";
                given[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Queen_QueenCallTarget";
            }
            if (dignity)
            {
                given["Name"] = "STR_ExceedTrait_Queen_QueenDignity_Name";
                given[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Queen_QueenCallTarget";
            }
            given[UnitKeys.ResetBuff] = true;
            string id = GivenID(buffContext);
            foreach (var hero in taken)
            {
                hero.AddBuff(id, "ATKRateUp", given);
                hero.Event("SkillChat", given);
                buffContext[QueenKeys.Targets][hero.entity[UnitKeys.Handle].ToString()] = hero.entity[UnitKeys.Handle];
            }
        }
        if (!dignity)
            QueenUtil.AddQueenBuff(unit, taken, buffContext);
    }

    private static float Ground(Unit a, Unit b)
    {
        float dx = a.position.X - b.position.X, dz = a.position.Z - b.position.Z;
        return dx * dx + dz * dz;
    }
}
