namespace Glenspire.Battle.Attack;

/// <summary>Keys of hit contexts, damage reports and the hit state of monsters that more than one file reads.</summary>
public static class HitKeys
{
    /// <summary>The critical damage of a hit context, in percent of the damage.</summary>
    public const string CriticalATK = "CriticalATK";

    /// <summary>The critical damage of a context without "CriticalATK": twice the damage.</summary>
    public const double DefaultCriticalATK = 200;

    /// <summary>The context's "CriticalATK", or <see cref="DefaultCriticalATK"/> when it has none.</summary>
    public static double CriticalPercent(Glenspire.Entity.KVEntity context) =>
        Glenspire.Entity.KVInPlace.Has(context, CriticalATK) ? Glenspire.Entity.KVInPlace.Number(context, CriticalATK) : DefaultCriticalATK;

    public const string ATK = "ATK";
    public const string DamageRate = "DamageRate";
    public const string DamageType = "DamageType";
    public const string ATKType = "ATKType";
    public const string HeroHandle = "HeroHandle";
    public const string AttackerHandle = "AttackerHandle";
    public const string HeroID = "HeroID";
    public const string Damage = "Damage";
    public const string Critical = "Critical";
    public const string Compatibility = "Compatibility";
    public const string DefenseType = "DefenseType";
    public const string FixDamage = "FixDamage";
    public const string RawDamage = "RawDamage";
    public const string HPRateDamage = "HPRateDamage";
    public const string CantChainHit = "CantChainHit";
    public const string FutureDamage = "FutureDamage";
    public const string MultiHit = "MultiHit";
    public const string DamageEcho = "DamageEcho";
    public const string NoDamage = "NoDamage";
    public const string Skill = "Skill";
    public const string Shoot = "Shoot";
    public const string Kill = "Kill";
    public const string HitEffect = "HitEffect";
    public const string HitGlow = "HitGlow";
    public const string Position = "Position";
    public const string DamageSize = "DamageSize";
    public const string Status = "Status";

    public const string Hit = "Hit";
    public const string Dead = "Dead";
    public const string Consumed = "Consumed";
    public const string CurrentShield = "CurrentShield";
    public const string CantTarget = "CantTarget";
    public const string FutureHit = "FutureHit";
    public const string LifeTime = Glenspire.Battle.World.Units.UnitKeys.LifeTime;
    public const string Meteored = "Meteored";
    public const string DragonFire = "DragonFire";
    public const string BossStageLastMonster = "BossStageLastMonster";
    public const string BossStageClear = "BossStageClear";
    public const string GameSpeed = "GameSpeed";
    public const string BossStageClearGameSpeed = "BossStageClearGameSpeed";
    public const string DeadParticle = "DeadParticle";
    public const string HitParticle = "HitParticle";

    public const string DamageNormal = "DamageNormal";
    public const string DamageSpecial = "DamageSpecial";
    public const string DamageStatus = "DamageStatus";

    // The attack classes of our data; the keys of any other class are made when asked.
    private static readonly string[] KnownClasses = ["Melee", "Ranged", "Magic", "Joker"];
    private static readonly string[] KnownRates = [.. KnownClasses.Select(c => c + "CompatibilityATKRate")];
    private static readonly string[] KnownCharges = [.. KnownClasses.Select(c => c + "CompatibilityActiveAChargeValue")];

    /// <summary>The attack class's compatibility rate key, class + "CompatibilityATKRate".</summary>
    public static string CompatibilityRate(string attackClass) =>
        Array.IndexOf(KnownClasses, attackClass) is int i and >= 0 ? KnownRates[i] : attackClass + "CompatibilityATKRate";

    /// <summary>The attack class's active-charge key, class + "CompatibilityActiveAChargeValue".</summary>
    public static string CompatibilityCharge(string attackClass) =>
        Array.IndexOf(KnownClasses, attackClass) is int i and >= 0 ? KnownCharges[i] : attackClass + "CompatibilityActiveAChargeValue";
}
