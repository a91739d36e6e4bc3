using Glenspire.Battle.Stats;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Play.Stages;

/// <summary>
/// The stage skips of a stage clear: the heroes that jump the player ahead (the Fortune Teller's time challenge, the
/// Druid's skill, the Elf's charge), the stage boosts they grant, the border of the hard range and the Miner's charge.
/// Everything lives in session entities: "SkipStage" (the skip of this clear: "Skip", "GoalStage" and one presentation
/// entry for the hero that caused it), "StageSkipUnits" (the skipping heroes' unit entities), "TimeChallenge",
/// "StageGlobalBuffs" and "MakeGoodsUnits". A missing hero, key or unit makes its step do nothing. Draws come from the
/// battle's seeded random source.
/// </summary>
public static class StageSkips
{
    public const string SkipStage = "SkipStage";
    public const string Skip = "Skip";
    public const string GoalStage = "GoalStage";
    public const string StageSkipUnits = "StageSkipUnits";
    public const string TimeChallenge = "TimeChallenge";
    public const string StageGlobalBuffs = "StageGlobalBuffs";
    public const string FortuneTeller = "FortuneTeller";
    public const string Druid = "Druid";
    public const string Elf = "Elf";

    /// <summary>The presentation action tags of a skip and of a starting time challenge.</summary>
    public const string SkipTag = "SKIP";

    /// <inheritdoc cref="SkipTag"/>
    public const string AttackTag = "ATTACK";

    /// <summary>The activity flag of the stage boosts in the account-wide boost list.</summary>
    public const string UseStageBuff = "UseStageBuff";

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    private static double GV(string id) => KVSystem.GetGV(id).GetDouble();

    /// <summary>The factor of the active "StageSkipRate" boosts (1 when none).</summary>
    public static double SkipFactor() => KVMath.ToKVRate(GlobalBuff.Current.GetRateBonus("StageSkipRate"));

    /// <summary>
    /// A boss clear charges the Fortune Teller by its "BossStageSkipChargeValue"; a full gauge starts a time challenge
    /// (outside the hard range, or below the best stage): "TimeChallenge" "Start" and "OldStage", the gauge and the
    /// saved charge back to 0.
    /// </summary>
    public static void ChargeFortuneTeller(KVEntity stage)
    {
        var teller = Session[StageSkipUnits][FortuneTeller];
        if (!teller || !stage[StageKeys.Boss])
            return;
        teller["CurrentActiveACharge"] = teller["CurrentActiveACharge"].GetDouble() + teller["BossStageSkipChargeValue"].GetDouble();
        double level = stage[StageKeys.Level].GetDouble();
        if (teller["CurrentActiveACharge"].GetDouble() < teller["MaxActiveACharge"].GetDouble())
            return;
        if (!(level < GV("HardModeStartStage") || level < Player["MaxClearStage"].GetDouble()))
            return;
        Session[TimeChallenge]["Start"] = true;
        Session[TimeChallenge]["OldStage"] = Session[StageKeys.Stage][StageKeys.Name];
        teller["CurrentActiveACharge"] = 0;
        Player["Modes"]["NormalGame"][FortuneTeller] = 0;
    }

    /// <summary>
    /// The one skip branch that applies, in this order: a won time challenge, a starting one, the Druid, the Elf. They
    /// run outside hard mode, or on a stage not above the best stage.
    /// </summary>
    public static void ApplySkips(KVEntity stage)
    {
        if (Session["HardMode"] && stage[StageKeys.Level].GetDouble() > Player["MaxClearStage"].GetDouble())
            return;
        var units = Session[StageSkipUnits];
        if (Session[TimeChallenge]["Success"])
            TimeChallengeWon(stage, units[FortuneTeller]);
        else if (Session[TimeChallenge]["Start"])
            Present(FortuneTeller, units[FortuneTeller], AttackTag)["Start"] = true;
        else if (units[Druid]["StageSkipStart"])
            DruidSkip(stage, units[Druid]);
        else if (units[Elf])
            ElfSkip(stage, units[Elf]);
    }

    private static void TimeChallengeWon(KVEntity stage, KVEntity teller)
    {
        Present(FortuneTeller, teller, SkipTag)["Success"] = true;
        if (teller["StageSkipNearDeadMonsterCountValue"]
            && PZWorld.inst?.GetUnit(teller[UnitKeys.Handle].GetInt()) is { } unit)
            unit.Event("CalcRuneTimeChallengeStageSkip", KVEntity.Empty);
        double skip = teller["StageSkipValue"].GetDouble();
        foreach (var add in Session[TimeChallenge]["StageSkipAddValues"])
            skip += add.GetDouble();
        SetSkip(stage, Math.Ceiling(skip * SkipFactor()));
        CountElfMarbles(allStages: false);
        CopyStageBoosts(teller, teller["Abilities"], needLearned: true);
        CopyStageBoosts(teller, teller["AwakenAbilities"], needLearned: false);
    }

    private static void DruidSkip(KVEntity stage, KVEntity druid)
    {
        Present(Druid, druid, SkipTag);
        SetSkip(stage, Math.Ceiling(druid["StageSkipValue"].GetDouble() * SkipFactor()));
        CountElfMarbles(allStages: false);
        druid["StageSkipStart"] = false;
    }

    private static void ElfSkip(KVEntity stage, KVEntity elf)
    {
        int n = Truncate(elf["StageSkipChargeValue"].GetDouble() * KVMath.ToKVRate(elf["StageSkipChargeRateValue"]));
        int gain = n > 0 ? BattleRandom.Range(0, n) : 0;
        elf["CurrentActiveACharge"] = elf["CurrentActiveACharge"].GetDouble() + gain;
        if (!(elf["CurrentActiveACharge"].GetDouble() > elf["MaxActiveACharge"].GetDouble()))
            return;
        elf["CurrentActiveACharge"] = 0;
        double most = Math.Max(1, elf["StageSkipMaxStageValue"].GetDouble() + elf["AddStageSkipMaxStageValue"].GetDouble());
        Present(Elf, elf, SkipTag);
        int k = BattleRandom.Range(1, Truncate(most) + 1);
        SetSkip(stage, Math.Ceiling(SkipFactor() * k));
        CountElfMarbles(allStages: true);
        CopyStageBoosts(elf, elf["Abilities"], needLearned: true);
        CopyStageBoosts(elf, elf["AwakenAbilities"], needLearned: true);
        ElfAttackBoost(elf);
        if (elf["ActiveARechargeRatioValue"] && elf["ActiveARechargeRatioValue"].GetDouble() > BattleRandom.Chance())
            elf["CurrentActiveACharge"] = elf["CurrentActiveACharge"].GetDouble() + elf["MaxActiveACharge"].GetDouble() / 2;
    }

    /// <summary>The Elf's attack boost of a skip, on the Elf and, when it shares it, on every other hero.</summary>
    private static void ElfAttackBoost(KVEntity elf)
    {
        if (!elf["StageSkipATKRate"] || PZWorld.inst is not { } world || world.GetUnit(elf[UnitKeys.Handle].GetInt()) is not { } unit)
            return;
        double rate = elf["StageSkipATKRate"].GetDouble();
        if (elf["StageSkipATKPerStageSkipRateValue"])
            rate *= 1 + Session[SkipStage][Skip].GetDouble() * elf["StageSkipATKPerStageSkipRateValue"].GetDouble() * 0.01;
        var buff = KVEntity.Empty;
        buff["Level"] = elf["StageSkipATKRate"];
        buff["BuffATKRate"] = rate;
        buff["Duration"] = elf["StageSkipATKDuration"];
        buff["Name"] = "STR_Up_Elf09";
        buff["Icon"] = elf["Abilities"]["Elf09"]["Icon"];
        buff[UnitKeys.HeroID] = Elf;
        buff["MovableBuff"] = true;
        unit.AddBuff("StageSkipATK", "ATKRateUp", buff.Clone());
        if (!unit.entity["ShareStageSkipATKRate"])
            return;
        buff["BuffATKRate"] = rate * KVMath.ToKVRate(unit.entity["ShareStageSkipATKRate"]);
        buff["Level"] = buff["BuffATKRate"];
        foreach (var hero in WorldUtil.GetHeroes(world).ToList())
        {
            if (hero != unit && hero.entity[UnitKeys.HeroID].ToString() != Elf)
                hero.AddBuff("StageSkipATK", "ATKRateUp", buff.Clone());
        }
    }

    /// <summary>"Skip" and "GoalStage" = min(level + skip + 1, "MaxStage" − 1).</summary>
    private static void SetSkip(KVEntity stage, double skip)
    {
        var entry = Session[SkipStage];
        entry[Skip] = skip;
        Session[SkipStage][GoalStage] = Math.Min(stage[StageKeys.Level].GetDouble() + skip + 1, GV("MaxStage") - 1);
    }

    /// <summary>The Elf counts the stages skipped: always for its own skip, for the others' only with "AllowAllStageSkipMarble".</summary>
    private static void CountElfMarbles(bool allStages)
    {
        var elf = Session[StageSkipUnits][Elf];
        if (!elf || !(allStages || elf["AllowAllStageSkipMarble"]))
            return;
        elf["CurrentSkippedStages"] = elf["CurrentSkippedStages"].GetDouble() + Session[SkipStage][Skip].GetDouble();
    }

    /// <summary>The presentation entry of the skipping hero: its model binding, the action event and the tag.</summary>
    private static KVEntity Present(string heroID, KVEntity hero, string tag)
    {
        var entry = Session[SkipStage][heroID];
        entry["UnitBind"] = hero["UnitBind"];
        Session[SkipStage][heroID]["Event"] = "SetUnitActionByTag";
        Session[SkipStage][heroID]["ActionTag"] = tag;
        return Session[SkipStage][heroID];
    }

    /// <summary>
    /// Copies the hero's abilities that grant a stage boost into "StageGlobalBuffs" by ability id, with the hero's
    /// handle; the hero's own current value of the boost's stat wins over the ability's number.
    /// </summary>
    private static void CopyStageBoosts(KVEntity hero, KVEntity abilities, bool needLearned)
    {
        foreach (var ability in abilities)
        {
            if (ability.IsValue || !ability["StageGlobalBuff"] || (needLearned && !ability["Learned"]))
                continue;
            var copy = ability.Clone();
            copy["SkipHeroHandle"] = hero[UnitKeys.Handle];
            string stat = ability["StageGlobalBuffStat"].ToString();
            if (stat.Length > 0 && hero[stat])
                copy[stat] = hero[stat];
            Session[StageGlobalBuffs][ability.ID!] = copy;
        }
    }

    /// <summary>
    /// The border of the hard range: a skip from the normal range stops at its first stage, one inside it never goes
    /// past the best stage + 1. A skip is never negative: where the border leaves less than the cleared stage, "Skip" is
    /// 0 and the goal the next stage (below the last stage), so the clear is still announced and the game goes on.
    /// </summary>
    public static void HardRangeBorder(KVEntity stage)
    {
        var entry = Session[SkipStage];
        double hard = GV("HardModeStartStage");
        double level = stage[StageKeys.Level].GetDouble();
        if (entry[GoalStage].GetDouble() > hard)
        {
            double goal = level >= hard ? Math.Min(entry[GoalStage].GetDouble(), Player["MaxClearStage"].GetDouble() + 1) : hard;
            Session[SkipStage][GoalStage] = goal;
            Session[SkipStage][Skip] = goal - level - 1;
        }
        if (Session[SkipStage][Skip].GetDouble() < 0)
        {
            Session[SkipStage][Skip] = 0.0;
            Session[SkipStage][GoalStage] = Math.Min(level + 1, GV("MaxStage") - 1);
        }
    }

    /// <summary>A clear charges the Miner (unless its attack charges it) by "StageClearChargeBonus" × its rate.</summary>
    public static void ChargeMiner()
    {
        var miner = Session["MakeGoodsUnits"]["Miner"];
        if (!miner || miner["AttackChargeBonus"])
            return;
        miner["CurrentActiveACharge"] = miner["CurrentActiveACharge"].GetDouble()
            + miner["StageClearChargeBonus"].GetDouble() * KVMath.ToKVRate(miner["StageClearChargeBonusRate"]);
    }

    /// <summary>
    /// Each stage boost goes into the account-wide boost list when it is not there yet; a running one counts one clear
    /// down (not on a grind stage) and ends at 0.
    /// </summary>
    public static void UpdateStageBoosts(KVEntity stage)
    {
        var boosts = GlobalBuff.Current;
        var ended = new List<string>();
        foreach (var child in Session[StageGlobalBuffs])
        {
            if (child.IsValue)
                continue;
            string id = child.ID!;
            if (!boosts.HasBuff(child["StageGlobalBuff"].ToString(), id))
            {
                var boost = KVEntity.Empty;
                boost["Icon"] = child["Icon"];
                boost["ShortDesc"] = child["Name"];
                boost["Order"] = 0;
                boost["Type"] = child["StageGlobalBuff"];
                boost["Bonus"] = child[child["StageGlobalBuffStat"].ToString()];
                boost["SkipHeroHandle"] = child["SkipHeroHandle"];
                boost["CheckActive"] = UseStageBuff;
                boosts.AddBuff(id, "Hero", boost);
                continue;
            }
            if (!stage[StageKeys.Grind])
                child["StageDurationValue"] = child["StageDurationValue"].GetDouble() - 1;
            if (child["StageDurationValue"].GetDouble() <= 0)
                ended.Add(id);
        }
        foreach (var id in ended)
        {
            boosts.RemoveBuff(id);
            Session[StageGlobalBuffs][id] = false;
        }
    }

    /// <summary>A double truncated toward zero, held inside the int range (NaN gives 0).</summary>
    private static int Truncate(double value) =>
        double.IsNaN(value) ? 0 : value >= int.MaxValue ? int.MaxValue : value <= int.MinValue ? int.MinValue : (int)value;
}
