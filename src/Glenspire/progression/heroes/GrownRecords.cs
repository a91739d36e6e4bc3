using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;

namespace Glenspire.Progression.Heroes;

/// <summary>
/// Hired heroes' records grown as a long-played account holds them, so that a view's refresh takes every path a grown
/// account's does: the n-th levelled to 100 + n, ranked, promoted, every ability of its rows learned, five badges of
/// the data's common kinds, the data's first two awaken abilities and its awakened costume worn. The hero views'
/// warm-up grows its heroes so, and so do the benchmarks and tests of the refresh.
/// </summary>
public sealed class GrownRecords
{
    private readonly List<string> _badges;
    private readonly List<string> _awaken;

    /// <summary>The badge kinds and awaken abilities of the current game's data.</summary>
    public GrownRecords()
    {
        _badges = KVSystem.GetEntities("BadgeCommon").Where(b => !b.IsValue && !b["HeroSpecial"]).Select(b => b.ID!).ToList();
        _awaken = KVSystem.GetEntities("AwakenAbils").Where(a => !a.IsValue).Select(a => a.ID!).Take(2).ToList();
    }

    /// <summary>The level the n-th record is grown to.</summary>
    public static int Level(int n) => 100 + n;

    /// <summary>Grows <paramref name="record"/>, the n-th hired one, of hero <paramref name="heroID"/>.</summary>
    public void Grow(KVEntity record, string heroID, int n)
    {
        record[HeroStatKeys.Level] = Level(n);
        record["Rank"] = 5 + n % 30;
        record["Promote"] = 1 + n % 5;
        record["PromoteExp"] = 3 * n;
        foreach (var ability in KVSystem.GetEntity(HeroStatKeys.Abilities, heroID))
        {
            if (!ability.IsValue)
                record[ability.ID!] = 1 + n % 5;
        }
        for (int slot = 1; slot <= 5 && _badges.Count > 0; slot++)
        {
            var badge = record["Badges"]["Slot" + slot];
            badge["Key"] = _badges[(n + slot) % _badges.Count];
            badge["Grade"] = 2 + (n + slot) % 4;
            badge["Tier"] = slot % 5;
        }
        foreach (var ability in _awaken)
            record["AwakenAbils"][ability]["Level"] = 2;
        var costumes = KVGame.session["Player"]["Costumes"][heroID];
        costumes["Basic"]["Active"] = false;
        costumes["Awaken"]["Acquired"] = true;
        costumes["Awaken"]["Active"] = true;
    }
}
