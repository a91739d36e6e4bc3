using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes;

/// <summary>
/// Picks one hero of the world by a ranking rule: "ATKHigh" / "ATKLow" rank by "ATK", "ATKSpeedHigh" /
/// "ATKSpeedLow" by "ATKSpeed" (another stat key may be given), highest or lowest first. The tapping hero ("Type"
/// "Click") is never picked, nor a hero the filter refuses. Ties go to the first hero in the world's order unless
/// <see cref="Tie.Last"/> is asked for. An unknown rule picks nobody.
/// </summary>
public static class HeroRanking
{
    /// <summary>Which of equally ranked heroes wins.</summary>
    public enum Tie
    {
        First,
        Last,
    }

    /// <summary>The stat key and direction of a rule, or null for an unknown rule.</summary>
    public static (string Stat, bool Highest)? Rule(string rule) => rule switch
    {
        "ATKHigh" => ("ATK", true),
        "ATKLow" => ("ATK", false),
        "ATKSpeedHigh" => ("ATKSpeed", true),
        "ATKSpeedLow" => ("ATKSpeed", false),
        _ => null,
    };

    /// <summary>The hero the rule picks among the world's heroes, or null.</summary>
    public static Unit? Pick(IWorld? world, string rule, Func<Unit, bool>? filter = null, Tie tie = Tie.First, string? stat = null)
    {
        if (Rule(rule) is not { } r)
            return null;
        return Pick(WorldUtil.GetHeroes(world), stat ?? r.Stat, r.Highest, filter, tie);
    }

    /// <summary>The hero of the list ranked first by the stat (highest or lowest), or null.</summary>
    public static Unit? Pick(IEnumerable<Unit> heroes, string stat, bool highest, Func<Unit, bool>? filter = null, Tie tie = Tie.First)
    {
        Unit? best = null;
        double bestValue = 0;
        foreach (var hero in heroes)
        {
            if (!hero.HasEntity || EntityRead.Text(hero.entity, "Type") == "Click" || (filter is not null && !filter(hero)))
                continue;
            double value = EntityRead.Number(hero.entity, stat);
            bool better = best is null
                || (highest ? value > bestValue : value < bestValue)
                || (tie == Tie.Last && value == bestValue);
            if (better)
            {
                best = hero;
                bestValue = value;
            }
        }
        return best;
    }
}
