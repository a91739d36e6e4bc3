namespace Glenspire.Heroes.Tamer;

/// <summary>Keys of the Tamer family that more than one file reads.</summary>
public static class TamerKeys
{
    public const string HeroID = "Tamer";
    public const string Bear = "Bear";
    public const string Wolf = "Wolf";
    public const string Eagle = "Eagle";
    public const string Tiger = "Tiger";

    /// <summary>The kind a beast carries, from its summon row.</summary>
    public const string Beast = "Beast";

    /// <summary>The kinds in the order of the Tamer's dismissals and counts.</summary>
    public static readonly string[] Kinds = [Bear, Wolf, Eagle, Tiger];

    public const string CanSummon = "CanSummon";
    public const string BeastKindCount = "BeastKindCount";
    public const string BeastDurationValue = "BeastDurationValue";
    public const string RelicDurationValue = "RelicDurationValue";
    public const string WolfPackValue = "WolfPackValue";
    public const string BearRefreshCheck = "BearRefreshCheck";
    public const string WolfRefreshCheck = "WolfRefreshCheck";
    public const string EagleRefreshCheck = "EagleRefreshCheck";
    public const string BearGlobalATKRate = "BearGlobalATKRate";
    public const string HeraldAI = "HeraldAI";
    public const string BeastEffectRatioValue = "BeastEffectRatioValue";
    public const string ATKType = "ATKType";
    public const string BaseATKType = "BaseATKType";
    public const string ATKRate = "ATKRate";
    public const string OwnerHandle = "OwnerHandle";
    public const string MultiShotValue = "MultiShotValue";
    public const string Howling = "Howling";
    public const string StackCount = "StackCount";

    /// <summary>The flag of a kind: set while it is out.</summary>
    public static string Flag(string kind) => kind switch
    {
        Bear => "BearSummon",
        Wolf => "WolfSummon",
        Eagle => "EagleSummon",
        Tiger => "TigerSummon",
        _ => kind + "Summon",
    };

    /// <summary>The timer of a kind: seconds left.</summary>
    public static string Timer(string kind) => kind switch
    {
        Bear => "BearSummonDuration",
        Wolf => "WolfSummonDuration",
        Eagle => "EagleSummonDuration",
        Tiger => "TigerSummonDuration",
        _ => kind + "SummonDuration",
    };
}
