using Glenspire.Entity;

namespace Glenspire.Battle.Attack;

/// <summary>The stacked HP bar of a monster whose HP is several bars of one size (the raid boss).</summary>
public static class MultiHPBar
{
    /// <summary>
    /// A new entity with "Count" = floor(<paramref name="realHP"/> / <paramref name="maxHP"/>), the full bars left,
    /// and "Color" = 4 - ("Count" mod 5), or 5 when "Count" is below 1. A bar size of 0 or less shows no bars.
    /// </summary>
    public static KVEntity Make(double realHP, double maxHP)
    {
        double count = maxHP > 0 ? Math.Floor(realHP / maxHP) : 0;
        if (!double.IsFinite(count))
            count = 0;
        var bar = KVEntity.Empty;
        bar["Count"] = count;
        bar["Color"] = count < 1 ? 5 : 4 - (count % 5);
        return bar;
    }
}
