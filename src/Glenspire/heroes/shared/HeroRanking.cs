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
        return PickBy(world, stat ?? r.Stat, r.Highest, filter, tie);
    }

    /// <summary>The hero of the world's heroes ranked first by the stat (highest or lowest), or null; walked without allocating.</summary>
    public static Unit? PickBy(IWorld? world, string stat, bool highest, Func<Unit, bool>? filter = null, Tie tie = Tie.First)
    {
        var ranking = new Ranking(stat, highest, filter, tie);
        foreach (var hero in WorldUtil.Tagged(world, "Hero"))
            ranking.Offer(hero);
        return ranking.Best;
    }

    /// <summary>The hero of the list ranked first by the stat (highest or lowest), or null.</summary>
    public static Unit? Pick(IEnumerable<Unit> heroes, string stat, bool highest, Func<Unit, bool>? filter = null, Tie tie = Tie.First)
    {
        var ranking = new Ranking(stat, highest, filter, tie);
        foreach (var hero in heroes)
            ranking.Offer(hero);
        return ranking.Best;
    }

    /// <summary>The running pick of one ranking: the tapping hero and the filter's refusals are passed over.</summary>
    private struct Ranking(string stat, bool highest, Func<Unit, bool>? filter, Tie tie)
    {
        private double _bestValue;

        public Unit? Best { get; private set; }

        public void Offer(Unit hero)
        {
            if (!hero.HasEntity || EntityRead.Text(hero.entity, "Type") == "Click" || (filter is not null && !filter(hero)))
                return;
            double value = EntityRead.Number(hero.entity, stat);
            bool better = Best is null
                || (highest ? value > _bestValue : value < _bestValue)
                || (tie == Tie.Last && value == _bestValue);
            if (better)
            {
                Best = hero;
                _bestValue = value;
            }
        }
    }
}
