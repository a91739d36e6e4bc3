using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Knight;

/// <summary>
/// The Knight's relic skill, the escort, raised by the frame events of its relic action in this order:
/// "EscortTarget" picks the hero of the highest "ATK" (not the tapping hero, not a Knight) and starts the
/// <see cref="Escort"/> buff, which moves the Knight's holding to that hero's; "EscortMoveStart" runs it to its post
/// at ten times its speed, locked; "Escort" gives both the attack buff (and the escorted hero <see cref="Redeem"/>);
/// "EscortAttack" strikes once; "EscortMoveEnd" unlocks it.
/// </summary>
public partial class Knight
{
    private const string EscortBuffName = "STR_RelicTraits_Knight01_Name";

    /// <summary>Picks the escorted hero and starts the escort on the Knight; nothing without an eligible hero.</summary>
    public void EscortTarget(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        var chosen = HeroRanking.Pick(world, "ATKHigh", h => h.entity[UnitKeys.HeroID].ToString() is not ("Fighter" or KnightKeys.HeroID));
        if (chosen is null)
            return;
        var escort = KVEntity.Empty;
        escort["RequireUnitHandle"] = chosen.entity[UnitKeys.Handle];
        escort[UnitKeys.Duration] = e["RelicDurationValue"];
        escort[KnightKeys.EscortFirstRushATKRate] = e[KnightKeys.EscortFirstRushATKRate];
        self.AddBuff(KnightKeys.Escort, KnightKeys.Escort, escort);
    }

    /// <summary>The run to the post (the holding plus the post offset, at the holding's height) starts.</summary>
    public void EscortMoveStart(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        self.Event("TrailStart", KVEntity.Empty);
        self.currAction["Move"] = true;
        e[UnitKeys.MoveSpeedModify][KnightKeys.Escort] = KnightKeys.ChargeSpeed;
        e[AttackKeys.LockAction][KnightKeys.Escort] = true;
        self.dest = Post(self);
    }

    /// <summary>The escort post: the holding position plus ("HoldingOffsetX", 0, "HoldingOffsetZ").</summary>
    public static Vector3 Post(Unit knight)
    {
        var e = knight.entity;
        return UnitUtil.GetHoldingPosition(knight)
            + new Vector3((float)EntityRead.Number(e, KnightKeys.HoldingOffsetX), 0, (float)EntityRead.Number(e, KnightKeys.HoldingOffsetZ));
    }

    /// <summary>The attack buff for the Knight and the escorted hero, their effects, and Redeem with "EscortRedeem".</summary>
    public void Escort(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        var buff = KVEntity.Empty;
        buff["RequireUnitHandle"] = e[UnitKeys.Handle];
        buff["Name"] = EscortBuffName;
        buff[UnitKeys.Icon] = context[UnitKeys.Icon];
        buff["BuffEffect"] = context["BuffEffect"];
        buff["BuffEffectContext"] = context["BuffEffectContext"];
        buff[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        buff["BuffATKRate"] = e["EscortBuffATKRate"];
        buff[UnitKeys.Duration] = e["RelicDurationValue"];
        buff["MovableBuff"] = true;
        self.AddBuff(KnightKeys.EscortATKRate, "ATKRateUp", buff);
        ShowEffect(context, self);
        if (LiveUnit(e[KnightKeys.EscortTargetHandle]) is not { } escorted)
            return;
        escorted.AddBuff(KnightKeys.EscortATKRate, "ATKRateUp", buff);
        ShowEffect(context, escorted);
        if (!Has(e, "EscortRedeem"))
            return;
        var redeem = KVEntity.Empty;
        redeem[KnightKeys.RedeemHandle] = e[UnitKeys.Handle];
        redeem[UnitKeys.Duration] = e["RelicDurationValue"];
        escorted.AddBuff(KnightKeys.Redeem, KnightKeys.Redeem, redeem);
    }

    private static void ShowEffect(KVEntity context, Unit at)
    {
        string effect = context["Effect"].ToString();
        if (effect.Length == 0)
            return;
        var look = context["EffectContext"].Override() ?? KVEntity.Empty;
        look[UnitKeys.Bind] = at.entity[UnitKeys.Handle];
        KVEffect.MakeEffect(effect, look, at);
    }

    /// <summary>The escort's strike: one attack of the Knight at its current target with "EscortATKRate".</summary>
    public void EscortAttack(KVEntity context) =>
        HeroStrikes.Strike(unit!, null, KVMath.ToKVRate(entity["EscortATKRate"]));

    /// <summary>The run ends: the trail goes off, the lock, the speed and the move go, the target is dropped.</summary>
    public void EscortMoveEnd(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        self.Event("TrailEnd", KVEntity.Empty);
        self.currAction["Move"] = false;
        e[UnitKeys.MoveSpeedModify][KnightKeys.Escort] = false;
        e[AttackKeys.LockAction][KnightKeys.Escort] = false;
        self.target = null;
    }
}
