using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Play.Rules;

namespace Glenspire.Heroes.Thief;

/// <summary>
/// The behaviour of the Thief hero family: two gold mechanisms raised by the frame events of its actions. A glory coin
/// ("GloryCoin") drops one gold coin at the screen centre worth "GloryCoinGoldRate" percent of the stage-clear gold of
/// the best cleared stage and, with "ATKPerMaxClearStageRateValue", gives the Thief an attack buff that grows with that
/// stage (bounded by "GloryCoinMaxATKRate" when there is one). A double attack ("DoubleAttackStart" to
/// "DoubleAttackEnd") is, by chance on the battle's seeded source and only where monsters drop gold, paid with a share
/// of the player's gold (whole coins) and marked "UseGoldDoubleAttack", which the damage dealer strengthens. The mark
/// never outlives its action: it goes at "DoubleAttackEnd", when the action changes and when the Thief ends.
/// </summary>
public class Thief : UnitUpdator
{
    public const string GloryCoinBuff = "GloryCoinATK";
    public const string UseGoldDoubleAttack = "UseGoldDoubleAttack";

    // The action tag the paid double attack belongs to; another tag playing means the action was cut short.
    private const string PaidAction = "UseGoldDoubleAttackAction";

    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior()
    {
        var e = entity;
        if (e[UseGoldDoubleAttack] && unit!.currAction[UnitKeys.Tag].ToString() != e[PaidAction].ToString())
            ClearPaid(e);
    }

    protected override void OnEnd()
    {
        if (unit is { HasEntity: true })
            ClearPaid(entity);
    }

    /// <summary>The glory coin: a gold burst of one coin from "ScreenCenterPos", then the attack buff with "ATKPerMaxClearStageRateValue".</summary>
    public void GloryCoin(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        var session = KVGame.session;
        int stage = session["Player"]["MaxClearStage"].GetInt();
        double gold = NormalGameUtil.GetClearBonus(stage)
            * KVMath.ToKVBonus(GlobalBuff.GetGlobalBoost("StageClearGoldBonus", null, null))
            * GlobalBuffUtil.GoldBonus()
            * KVMath.ToKVRate(e["GloryCoinGoldRate"]);
        var burst = KVEntity.Empty;
        burst["RewardType"] = "Gold";
        burst["TotalCoinCount"] = 1;
        burst["TotalCoin"] = Math.Floor(gold);
        burst["Position"] = session["ScreenCenterPos"].Clone();
        KVManager.Find<ICoinMaker>()?.RegisterCoinMaker(burst, 0);

        if (!e["ATKPerMaxClearStageRateValue"])
            return;
        var buff = KVEntity.Empty;
        buff["Name"] = "STR_RelicTraits_Thief01_Name";
        buff[UnitKeys.Icon] = "Sprites/Icons/Relics/buff_thief_GloryCoin";
        buff[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        buff[UnitKeys.Duration] = e["RelicDurationValue"];
        buff["BuffATKRate"] = GloryCoinATKRate(stage, e);
        self.AddBuff(GloryCoinBuff, "ATKRateUp", buff);
    }

    /// <summary>
    /// The glory coin's attack rate in percent: 100 + stage × "ATKPerMaxClearStageRateValue", at most
    /// "GloryCoinMaxATKRate". An absent cap is no cap (as 0 it would zero the Thief's attack).
    /// </summary>
    public static double GloryCoinATKRate(int stage, KVEntity thief)
    {
        double rate = 100 + stage * thief["ATKPerMaxClearStageRateValue"].GetDouble();
        return thief["GloryCoinMaxATKRate"] ? Math.Min(rate, thief["GloryCoinMaxATKRate"].GetDouble()) : rate;
    }

    /// <summary>
    /// The start of a double attack: where monsters drop gold and with "DoubleAttackUseGoldRatioValue", a draw below that
    /// chance pays for it. The player keeps "DoubleAttackUseGoldRateValue" percent of the gold (all without it), in whole coins.
    /// </summary>
    public void DoubleAttackStart(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        var session = KVGame.session;
        if (!session["PlayMode"]["DropGold"] || !e["DoubleAttackUseGoldRatioValue"])
            return;
        if (!(HeroChance.Range(0, 100) < e["DoubleAttackUseGoldRatioValue"].GetDouble()))
            return;
        e[UseGoldDoubleAttack] = true;
        e[PaidAction] = self.currAction[UnitKeys.Tag].ToString();
        var player = session["Player"];
        player["Gold"] = Math.Floor(player["Gold"].GetDouble() * KVMath.ToKVRate(e["DoubleAttackUseGoldRateValue"]));
    }

    /// <summary>The end of the double attack: the mark goes.</summary>
    public void DoubleAttackEnd(KVEntity context) => ClearPaid(entity);

    private static void ClearPaid(KVEntity e)
    {
        e[UseGoldDoubleAttack] = false;
        e[PaidAction] = false;
    }
}
