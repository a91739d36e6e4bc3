namespace Glenspire.DevServer.Rules;

/// <summary>
/// How far the statistics a progress report carries may grow, for the achievements and daily quests that pay from
/// them (section "DevServer:Statistics"). The server keeps its own bounded copy: a value never falls; a count
/// ("Accum…") grows at most by its rate per second of play since the last report (at most
/// <see cref="ProgressRules.PlayGapMinutes"/> of it), the stage clears also by the stages recorded; a best value
/// ("Max…") grows at most <see cref="MaxGrowthFactor"/> times per report (from at least <see cref="MaxGrowthFloor"/>).
/// What the record knows itself is read from it: the best stage, the prestiges, a hero's level, rank and promotion.
/// </summary>
public sealed class StatisticRules
{
    /// <summary>The most a count may grow per second of play, by statistic; others grow by <see cref="DefaultPerSecond"/>.</summary>
    public Dictionary<string, double> PerSecond { get; set; } = new(StringComparer.Ordinal)
    {
        ["AccumPlayedTime"] = 1,
        ["AccumTouchCount"] = 20,
        ["AccumMonsterKillCount"] = 50,
        ["AccumCriticalCount"] = 50,
        ["AccumStageClearCount"] = 0.1,
        ["AccumStartGameCount"] = 0.05,
        ["AccumStartSkillCount"] = 1,
        ["AccumActivateFeverCount"] = 0.2,
    };

    /// <summary>The growth per second of play of a count that <see cref="PerSecond"/> does not name.</summary>
    public double DefaultPerSecond { get; set; } = 1;

    /// <summary>The most a best value ("Max…") may grow in one report, as a factor.</summary>
    public double MaxGrowthFactor { get; set; } = 2;

    /// <summary>The value a best value may reach in one report from nothing (or from below it).</summary>
    public double MaxGrowthFloor { get; set; } = 10000;

    /// <summary>The play time credited to an account's first report, in seconds.</summary>
    public double FirstReportSeconds { get; set; } = 60;

    /// <summary>The rate of a count.</summary>
    public double Rate(string key) => PerSecond.TryGetValue(key, out double rate) ? rate : DefaultPerSecond;

    /// <summary>
    /// The bounded value of a statistic: <paramref name="stored"/> (null: none yet) never falls; a reported value above
    /// it is taken up to the growth this report allows (<paramref name="seconds"/> of play, <paramref name="extra"/>
    /// counted otherwise, such as the stages recorded) and never past <paramref name="cap"/>, what the record knows.
    /// </summary>
    public double Next(string key, double stored, double reported, double seconds, double extra = 0, double cap = double.PositiveInfinity)
    {
        double most = key.StartsWith("Max", StringComparison.Ordinal)
            ? Math.Max(stored * MaxGrowthFactor, MaxGrowthFloor)
            : stored + Rate(key) * Math.Max(0, seconds) + Math.Max(0, extra);
        return Math.Max(stored, Math.Min(Math.Min(reported, most), cap));
    }
}
