namespace Glenspire.Items.Runes;

/// <summary>The session nodes and global values of the rune screens, which several of their handler classes read.</summary>
public static class RuneKeys
{
    /// <summary>The rune inventory window's node (also the count view the hero's rune tab fills).</summary>
    public const string Inventory = "RuneInventory";

    /// <summary>The equip popup of one hero slot.</summary>
    public const string EquipInfo = "RuneEquipInfo";

    /// <summary>The single upgrade popup.</summary>
    public const string Upgrade = "RuneUpgrade";

    /// <summary>The upgrade-all popup.</summary>
    public const string AllUpgrade = "AllRuneUpgrade";

    /// <summary>The shown hero's node (a link to its view).</summary>
    public const string HeroInfo = "HeroInfo";

    /// <summary>The global value of the highest tier.</summary>
    public const string MaxTier = "RuneMaxTier";

    /// <summary>The global value of the copies one upgrade combines.</summary>
    public const string NeedCount = "RuneUpgradeNeedCount";

    /// <summary>The global value of the cleared stage from which runes can be used.</summary>
    public const string LimitStage = "RuneLimitMaxClearStage";

    /// <summary>The slot keys of a hero view ("Rune1" to "Rune3").</summary>
    public static readonly string[] SlotKeys = ["Rune1", "Rune2", "Rune3"];

    /// <summary>The record's slot ("1" to "3") of a view's slot key ("Rune1" to "Rune3"); empty text for any other value.</summary>
    public static string RecordSlot(string slotKey) => slotKey switch
    {
        "Rune1" => "1",
        "Rune2" => "2",
        "Rune3" => "3",
        _ => "",
    };
}
