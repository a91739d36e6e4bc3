namespace Glenspire.Heroes.Lancer;

/// <summary>The entity keys and buff ids the Lancer, its Weaken and its full-weakness buff share.</summary>
public static class LancerKeys
{
    public const string HeroID = "Lancer";
    public const string Weaken = "Weaken";
    public const string FullWeakBuff = "FullWeakBuff";

    /// <summary>The tag of the relic action (the explosion spear).</summary>
    public const string RelicTag = "RELIC";

    public const string ExplosionSpear = "ExplosionSpear";
    public const string ExplosionSpearTargetHandle = "ExplosionSpearTargetHandle";
    public const string TripleAttackHandles = "TripleAttackHandles";
    public const string AddTripleAttackHandle = "AddTripleAttackHandle";

    /// <summary>The shader keyword of a weakened monster's look and of its hit and death particles.</summary>
    public const string WeakenLook = "WEAKEN_ON";

    /// <summary>The key of a particle entry naming the shader keyword of its look.</summary>
    public const string ShaderKeyword = "ShaderKeyword";

    /// <summary>The slow every Weaken of a monster shares (a buff id and a Weaken context key).</summary>
    public const string WeakenSpeedChangeRate = "WeakenSpeedChangeRate";

    public const string StackCount = "StackCount";
    public const string MaxStackCount = "MaxStackCount";
    public const string BaseMaxCount = "BaseMaxCount";
    public const string BuffPower = "BuffPower";

    public const string FullWeakIcon = "Sprites/Icons/Ability/Awaken_Lancer_FullWeakenBuff";

    /// <summary>The charge speed factor of the spear.</summary>
    public const double ChargeSpeed = 10;

    /// <summary>Scale of the battle-wide explosion effect per unit of its base scale.</summary>
    public const double GlobalExplosionScale = 400;

    /// <summary>In the clan raid the battle-wide explosion is made this far off the Lancer's target.</summary>
    public static readonly System.Numerics.Vector3 RaidExplosionOffset = new(-65, -40, -40);
}
