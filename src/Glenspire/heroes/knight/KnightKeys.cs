namespace Glenspire.Heroes.Knight;

/// <summary>The entity keys and buff ids the Knight's rush, its escort and their buffs share.</summary>
public static class KnightKeys
{
    public const string HeroID = "Knight";

    /// <summary>The tag of the rush action.</summary>
    public const string RushTag = "RUSH";

    /// <summary>The move-speed factor of the rush and of the escort run.</summary>
    public const double ChargeSpeed = 10;

    public const string Rush = "Rush";
    public const string Escort = "Escort";
    public const string Redeem = "Redeem";
    public const string RushTarget = "RushTarget";

    /// <summary>Buff ids.</summary>
    public const string RushATKSpeedBonus = "RushATKSpeedBonus";
    public const string RushTargetATKRate = "RushTargetATKRate";
    public const string EscortATKRate = "EscortATKRate";
    public const string Stun = "Stun";

    /// <summary>Chain state on the Knight.</summary>
    public const string NeedActiveAbility = "NeedActiveAbility";
    public const string CanChangeAction = "CanChangeAction";
    public const string RushTargetHandle = "RushTargetHandle";
    public const string CurrentRushCount = "CurrentRushCount";
    public const string CurrentContinuousRushCount = "CurrentContinuousRushCount";
    public const string LastRushTarget = "LastRushTarget";
    public const string RushBossNoKill = "RushBossNoKill";
    public const string SameBossRushCount = "SameBossRushCount";
    public const string RushBossHandle = "RushBossHandle";
    public const string FixedTargetHandle = "FixedTargetHandle";

    /// <summary>Escort state on the Knight.</summary>
    public const string EscortTargetHandle = "EscortTargetHandle";
    public const string EscortFirstRushReady = "EscortFirstRushReady";
    public const string EscortFirstRushATKRate = "EscortFirstRushATKRate";
    public const string HoldingOffsetX = "HoldingOffsetX";
    public const string HoldingOffsetZ = "HoldingOffsetZ";
    public const string SmokeEffect = "SmokeEffect";
    public const string DustEffect = "Effects/Tinker_Dust";

    /// <summary>Redeem state on the escorted hero.</summary>
    public const string RedeemHandle = "RedeemHandle";
    public const string DebuffCoverUnitHandle = "DebuffCoverUnitHandle";

    /// <summary>How far from the escorted hero's holding the Knight's post lies.</summary>
    public const float PostDistance = 40;

    /// <summary>Within this distance of its post the escort run raises its dust.</summary>
    public const float DustDistance = 25;
}
