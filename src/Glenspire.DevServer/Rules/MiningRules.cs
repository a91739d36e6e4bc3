namespace Glenspire.DevServer.Rules;

/// <summary>
/// The server's own rules of the Miner's mining ("Player/MiningGoods"): each good's daily cap, the most one mining
/// digs up and its chance in percent per mining, and the seed of the draws. The game's Miner data shows the same caps
/// in the mining window (a test keeps the two in step). Configuration can change them under "DevServer:Mining".
/// </summary>
public sealed class MiningRules
{
    /// <summary>The goods by reward type, in the order a mining draws them (gold is not among them: it is always mined).</summary>
    public Dictionary<string, MiningGood> Goods { get; set; } = new(StringComparer.Ordinal)
    {
        ["GearStone"] = new MiningGood { Max = 30, PerMining = 3, Chance = 60 },
        ["Gem"] = new MiningGood { Max = 50, PerMining = 5, Chance = 50 },
        ["AwakenStone"] = new MiningGood { Max = 10, PerMining = 2, Chance = 30 },
        ["ExceedStone"] = new MiningGood { Max = 5, PerMining = 1, Chance = 20 },
        ["RelicStone"] = new MiningGood { Max = 5, PerMining = 1, Chance = 20 },
        ["Rune"] = new MiningGood { Max = 3, PerMining = 1, Chance = 15 },
    };

    /// <summary>
    /// The seed of the draws: with the account and its count of minings it makes each mining's generator, so the same
    /// seed gives the same goods.
    /// </summary>
    public int Seed { get; set; } = 20261229;

    /// <summary>Percent of a gear dungeon clear's stones the Miner adds as its own bonus (source "Miner").</summary>
    public double GearStoneBonusRate { get; set; } = 10;

    /// <summary>The Miner's gear stone bonus on a clear of that many stones: the rate's share rounded down, at least 1 (0 for no stones).</summary>
    public double GearStoneBonus(double stones) =>
        stones > 0 && double.IsFinite(stones) ? Math.Max(1, Math.Floor(stones * Math.Max(0, GearStoneBonusRate) / 100)) : 0;

    /// <summary>The daily cap of the good (0 for a good this server does not mine).</summary>
    public int Max(string good) => Goods.TryGetValue(good, out var rule) ? Math.Max(0, rule.Max) : 0;
}

/// <summary>One good of the mining rules.</summary>
public sealed class MiningGood
{
    /// <summary>Most of it mined in a day.</summary>
    public int Max { get; set; }

    /// <summary>Most of it one mining digs up (at least 1 when it is dug up).</summary>
    public int PerMining { get; set; } = 1;

    /// <summary>Percent chance that a mining digs it up while the day's cap is not reached.</summary>
    public int Chance { get; set; }
}
