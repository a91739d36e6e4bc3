using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Sound;
using Glenspire.Progression.Heroes;

namespace Glenspire.Heroes.Queen;

/// <summary>
/// The Queen's call buffs, handed to the heroes her skill buffs reach, each only with its column on the Queen: the
/// aura "Dejure" ("CallRangeATKRate"), an attack bonus for a target fighting from another hero's holding
/// ("CallMoveHoldingATKRate"), a gold-cost reduction ("NobilityGoldCostReduceRate") and an automatic level-up paid
/// in gold ("NobilityLevelUp" levels at most), which a skill buff pays once ("LevelUpApply") and never in a mode
/// without levels. Every call buff carries the skill buff's remaining "Duration" and ends with the Queen.
/// </summary>
public static class QueenUtil
{
    public const string LevelUpApply = "LevelUpApply";

    /// <summary>Hands the call buffs to the targets, in order; gold is read again for every level-up.</summary>
    public static void AddQueenBuff(Unit queen, IReadOnlyList<Unit> targets, KVEntity context)
    {
        var q = queen.entity;
        if (EntityRead.Has(q, "CallRangeATKRate"))
        {
            var dejure = DejureContext(queen, context);
            foreach (var target in targets)
                target.AddBuff(QueenKeys.Dejure, QueenKeys.Dejure, dejure);
        }
        if (EntityRead.Has(q, "CallMoveHoldingATKRate"))
        {
            var moved = SynergyTracker.OwnedBy(KVEntity.Empty, queen);
            moved["Name"] = "STR_Awaken_Queen_CallMoveHoldingATKRate";
            moved["BuffATKRate"] = q["CallMoveHoldingATKRate"];
            moved["MovableBuff"] = true;
            moved[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Queen_CallMoveHoldingATKRate";
            moved[UnitKeys.HeroID] = q[UnitKeys.HeroID];
            moved[UnitKeys.Duration] = context[UnitKeys.Duration];
            moved[UnitKeys.ResetBuff] = true;
            foreach (var target in targets)
            {
                if (!FightsAway(target))
                    continue;
                target.AddBuff(QueenKeys.MoveHoldingATKRate, "ATKRateUp", moved);
                target.Event("SkillChat", moved);
            }
        }
        if (EntityRead.Has(q, QueenKeys.GoldCostReduce))
        {
            var gold = SynergyTracker.OwnedBy(KVEntity.Empty, queen);
            gold["BuffGoldCostReduceRate"] = q[QueenKeys.GoldCostReduce];
            gold[UnitKeys.Duration] = context[UnitKeys.Duration];
            gold[UnitKeys.ResetBuff] = true;
            foreach (var target in targets)
                target.AddBuff(QueenKeys.GoldCostReduce, "GoldCostReduceRateUp", gold);
        }
        if (EntityRead.Has(q, "NobilityLevelUp") && !EntityRead.Has(context, LevelUpApply) && !KVGame.session["PlayMode"]["NoUseLevel"])
        {
            context[LevelUpApply] = true;
            foreach (var target in targets)
                LevelUp(target, EntityRead.Number(q, "NobilityLevelUp"));
        }
    }

    private static KVEntity DejureContext(Unit queen, KVEntity context)
    {
        var q = queen.entity;
        KVEntity? entry = null;
        foreach (var awaken in EntityRead.Children(q, "AwakenAbilities"))
        {
            if (EntityRead.Has(awaken, "CallRangeATKRate"))
            {
                entry = awaken;
                break;
            }
        }
        var dejure = SynergyTracker.OwnedBy(KVEntity.Empty, queen);
        dejure["Name"] = "STR_Awaken_Queen_CallRangeATKRate";
        dejure[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Queen_CallRangeATKRate";
        dejure[UnitKeys.HeroID] = q[UnitKeys.HeroID];
        dejure[UnitKeys.Duration] = context[UnitKeys.Duration];
        dejure["CallRangeATKRate"] = q["CallRangeATKRate"];
        dejure[UnitKeys.ResetBuff] = true;
        dejure["Effect"] = q["RangeBuffAura"];
        dejure["RangeValue"] = EntityRead.Number(q, "DejureRangeValue") + EntityRead.Number(q, "DejureRangeAddValue")
            + EntityRead.Number(q, "AuraRangeAddValue") + BattleStats.Current.GetSumBonus("AuraRangeAddValue").GetDouble();
        // Without an awakening row that names the aura the buff still goes out, only without its ground effect.
        if (entry is not null)
        {
            dejure[UnitKeys.Level] = entry[UnitKeys.Level];
            dejure["AuraScaleBase"] = entry["RangeBuffAuraScaleBase"];
            dejure["Aura"] = entry["RangeBuffAura"];
        }
        return dejure;
    }

    /// <summary>Whether the target's acting holding (its "ChangeHolding" entry of lowest priority) is another than its own; false when that holding is gone.</summary>
    private static bool FightsAway(Unit target)
    {
        if (HoldingChange.Lowest(target) is not { } lowest || target.world?.GetUnit(lowest[UnitKeys.Handle].GetInt()) is not { HasEntity: true } holding)
            return false;
        return holding.entity["HoldingID"].ToString() != target.entity["Holding"].ToString();
    }

    /// <summary>
    /// One target's level-up: skipped at its cap or when one level costs more than the gold; otherwise as many levels
    /// as the gold pays, at most <paramref name="most"/>. The sound, the level marks and the events follow only a
    /// level-up that was made.
    /// </summary>
    private static void LevelUp(Unit target, double most)
    {
        var e = target.entity;
        int level = e["Level"].GetInt();
        if (level >= HeroUtil.GetHeroMaxLevel(e, null))
            return;
        double one = UnitUtil.GetLevelUpCost(e, level, 1);
        if (one > KVGame.session["Player"]["Gold"].GetDouble())
            return;
        var paid = UnitUtil.GetLevelUpCostAndLevel(target, most, one);
        string heroID = e[UnitKeys.HeroID].ToString();
        if (!HeroManager.LevelUp(heroID, paid["Cost"].GetDouble(), paid["Level"].GetInt()))
            return;
        KVSound.PlaySound(KVSystem.GetEntity("Sounds", "LevelUp")["Resource"].ToString(), "Effect");
        string newLevel = e["Level"].ToString();
        if (!KVGame.session["Tabs"]["BottomHide"])
            e["AutoLevelUpUIEffect"][newLevel] = true;
        e["LVUpEffect"][newLevel]["LVUpValue"] = paid["Level"];
        if (!EntityRead.Has(e, UnitKeys.Handle))
            return;
        var context = KVEntity.Empty;
        context[UnitKeys.Handle] = e[UnitKeys.Handle];
        context[UnitKeys.HeroID] = heroID;
        target.Event("LevelUp", context);
        KVGame.SessionEvent("LevelUp", context);
    }
}
