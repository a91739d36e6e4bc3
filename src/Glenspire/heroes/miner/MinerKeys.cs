namespace Glenspire.Heroes.Miner;

/// <summary>Entity keys and names of the Miner family that more than one of its files reads.</summary>
public static class MinerKeys
{
    public const string Miner = "Miner";
    public const string MiningDamageRate = "MiningDamageRate";
    public const string ReadyMakeGoods = "ReadyMakeGoods";
    public const string MiningPending = "MiningPending";
    public const string Goods = "Goods";
    public const string RefreshTime = "RefreshTime";
    public const string StackCount = "StackCount";
    public const string FeelsGoodRate = "FeelsGoodRate";
    public const string MakeGoodsUnits = "MakeGoodsUnits";

    /// <summary>The reward types a mining reply may name.</summary>
    public static readonly IReadOnlySet<string> RewardTypes = new HashSet<string>(StringComparer.Ordinal)
    {
        "Gold", "Gem", "GearStone", "AwakenStone", "ExceedStone", "RelicStone", "Rune",
    };

    /// <summary>
    /// The goods of the mining view in their order: the child and reward type, the column of its daily cap (with the
    /// rune's extra), the count of the player's Miner record, and whether the good is shown only while its cap is set.
    /// </summary>
    public static readonly IReadOnlyList<(string Good, string Cap, string Count, bool Optional)> View =
    [
        ("GearStone", "MiningGearStoneMax", "MiningGearStone", false),
        ("Gem", "MiningGemMaxValue", "MiningGem", false),
        ("AwakenStone", "MiningAwakenStoneMax", "MiningAwakenStone", true),
        ("ExceedStone", "MiningExceedStoneMax", "MiningExceedStone", true),
        ("RelicStone", "MiningRelicStoneMax", "MiningRelicStone", true),
        ("Rune", "MiningRuneMax", "MiningRune", true),
    ];

    /// <summary>The extra of the rune's daily cap.</summary>
    public const string RuneMaxAdd = "MiningRuneMaxAdd";
}
