namespace Glenspire.Engine.Rules;

/// <summary>
/// The medal multiplier of a prestige, one rule for the game's estimate and the local server's grant: the summed medal
/// bonus, the medal rate, the Raider's marks and the medal item buffs that run, and whether a doubling is free. The
/// game gives it the boosts it holds; the server gives it what its record holds (the item buffs it keeps and their end
/// times, the doubling package's end), so both sides agree whenever they know the same boosts.
/// </summary>
public static class PrestigeMedalRule
{
    /// <summary>The item buffs that multiply the medals of a prestige, with their factors.</summary>
    public static readonly IReadOnlyList<(string Buff, double Factor)> MedalItemBuffs =
    [
        ("MedalBonus150", 1.5),
        ("MedalBonus2X", 2),
        ("RankingStoreMedalBonus2X", 2),
    ];

    /// <summary>
    /// The multiplier in percent: 100 × (1 + <paramref name="medalBonus"/> × 0.01) × (<paramref name="medalRate"/> ×
    /// 0.01, or 1 for a rate of 0) × (<paramref name="raiderMark"/> × 0.01 × <paramref name="raiderStacks"/> + 1), times
    /// the factor of each item buff of <see cref="MedalItemBuffs"/> for which <paramref name="itemBuffRuns"/> holds.
    /// </summary>
    public static double TotalRate(double medalBonus, double medalRate, double raiderMark, int raiderStacks, Func<string, bool> itemBuffRuns)
    {
        double total = 100 * (1 + medalBonus * 0.01) * (medalRate == 0 ? 1 : medalRate * 0.01) * (raiderMark * 0.01 * raiderStacks + 1);
        foreach (var (buff, factor) in MedalItemBuffs)
        {
            if (itemBuffRuns(buff))
                total *= factor;
        }
        return total;
    }

    /// <summary>The medals of a prestige: the medals before bonuses × the total rate × 0.01 (a total rate of 0 counts as 100).</summary>
    public static double Medals(double origin, double totalRate) => origin * (totalRate == 0 ? 100 : totalRate) * 0.01;

    /// <summary>Whether a doubled prestige costs no gems: the doubling package (its end a KV date) runs at <paramref name="now"/>.</summary>
    public static bool FreeDoubling(double packageEnd, double now) => packageEnd > now;
}
