using Glenspire.Battle.World.Factory;

namespace Glenspire.Play.Monsters;

/// <summary>
/// The random picks of the on-death skills: a sequence ordered by a random key from 0 to 99 drawn once per element
/// from the battle's seeded source, equal keys keeping their order; the picks are its first elements.
/// </summary>
public static class DeathPicks
{
    /// <summary>Up to <paramref name="count"/> elements of the sequence in their drawn order (none for a count of 0 or less).</summary>
    public static List<T> Pick<T>(IReadOnlyList<T> items, int count)
    {
        var keys = new int[items.Count];
        for (int i = 0; i < keys.Length; i++)
            keys[i] = BattleRandom.Range(0, 100);
        // OrderBy is stable: equal keys keep their sequence order.
        return Enumerable.Range(0, items.Count).OrderBy(i => keys[i]).Take(Math.Max(0, count)).Select(i => items[i]).ToList();
    }
}
