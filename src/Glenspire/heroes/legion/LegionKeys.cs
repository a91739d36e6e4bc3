namespace Glenspire.Heroes.Legion;

/// <summary>Entity keys and names of the Legion family that more than one of its files reads.</summary>
public static class LegionKeys
{
    public const string Legion = "Legion";
    public const string Summons = "Summons";
    public const string ArrangeTime = "ArrangeTime";
    public const string OwnerHandle = "OwnerHandle";
    public const string BannerCount = "BannerLegionnareCount";
    public const string LegionATKPerCriticalRateValue = "LegionATKPerCriticalRateValue";
    public const string Combat = "Combat";
    public const string DoAttack = "DoAttack";
    public const string RangeBuffs = "RangeBuffs";
    public const string RangeOwnerRange = "RangeOwnerRange";
    public const string BannerATK = "LegionnaireBannerATK";
    public const string BannerATKRate = "LegionnaireBannerATKRate";
    public const string HitDamageRate = "LegionnaireHitDamageRateValue";
    public const string StackCount = "StackCount";

    /// <summary>Seconds between two arrangements of the formation.</summary>
    public const double ArrangeInterval = 5;

    /// <summary>The spacing of the formation's grid, across and between rows.</summary>
    public const float GridStep = 20;
}
