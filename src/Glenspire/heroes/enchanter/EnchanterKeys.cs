namespace Glenspire.Heroes.Enchanter;

/// <summary>Entity keys and names of the Enchanter family that more than one of its files reads.</summary>
public static class EnchanterKeys
{
    public const string Enchanter = "Enchanter";
    public const string Fly = "Fly";
    public const string FlyTag = "FLY";
    public const string SanctuaryATKRate = "SanctuaryATKRate";
    public const string BlessATKRate = "BlessATKRate";
    public const string BlessSpiritATKRate = "BlessSpiritATKRate";
    public const string SelfCureAffectsGroundAir = "SelfCureAffectsGroundAir";
    public const string Idolized = "Idolized";
    public const string RangeValue = "RangeValue";
    public const string AuraOff = "AuraOff";
    public const string FlyRingEffect = "FlyRingEffect";
    public const string FlyCrossEffect = "FlyCrossEffect";

    /// <summary>What the flight adds to "RangeValue": every hero counts as in range while it flies.</summary>
    public const double FlightRange = 9999;
}
