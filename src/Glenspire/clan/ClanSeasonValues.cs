using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Clan;

/// <summary>
/// The season lengths the clan clock runs on, read from the global values: "ClanSeasonTotalTime" (a positive whole
/// number of units), "ClanSeasonPlayTime" (units, 0 or more) and "ClanSeasonCalcTime" (minutes, 0 or more). A value
/// that breaks that (missing, a text, zero or negative, a fraction of a season) is replaced by its default, 7, 5 or
/// 60, so the clock never divides by zero; <see cref="Problems"/> names them for the log at load.
/// </summary>
/// <param name="Total">T, the season length in units.</param>
/// <param name="Play">P, the play part at the start of each season, in units.</param>
/// <param name="Calc">C, the calculation window after the play part, in minutes.</param>
public readonly record struct ClanSeasonValues(long Total, double Play, double Calc)
{
    /// <summary>The values a broken data row falls back to.</summary>
    public static readonly ClanSeasonValues Defaults = new(7, 5, 60);

    /// <summary>The values of the data in force, each broken one replaced by its default.</summary>
    public static ClanSeasonValues Read()
    {
        var total = KVSystem.GetGV("ClanSeasonTotalTime");
        var play = KVSystem.GetGV("ClanSeasonPlayTime");
        var calc = KVSystem.GetGV("ClanSeasonCalcTime");
        return new ClanSeasonValues(
            IsTotal(total) ? (long)total.GetDouble() : Defaults.Total,
            IsLength(play) ? play.GetDouble() : Defaults.Play,
            IsLength(calc) ? calc.GetDouble() : Defaults.Calc);
    }

    /// <summary>One line per season value of the data that <see cref="Read"/> replaces; none when all are sound.</summary>
    public static IEnumerable<string> Problems()
    {
        var total = KVSystem.GetGV("ClanSeasonTotalTime");
        if (!IsTotal(total))
            yield return $"ClanSeasonTotalTime [{total}] is not a positive whole number: the clan season lasts {Defaults.Total}";
        var play = KVSystem.GetGV("ClanSeasonPlayTime");
        if (!IsLength(play))
            yield return $"ClanSeasonPlayTime [{play}] is not a length: the play part lasts {Defaults.Play}";
        var calc = KVSystem.GetGV("ClanSeasonCalcTime");
        if (!IsLength(calc))
            yield return $"ClanSeasonCalcTime [{calc}] is not a length: the calculation lasts {Defaults.Calc} minutes";
    }

    private static bool IsTotal(KVEntity value) =>
        value.IsNumeric && value.GetDouble() is var t && t >= 1 && t == Math.Floor(t) && t <= int.MaxValue;

    private static bool IsLength(KVEntity value) =>
        value.IsNumeric && value.GetDouble() is var v && v >= 0 && double.IsFinite(v);
}
