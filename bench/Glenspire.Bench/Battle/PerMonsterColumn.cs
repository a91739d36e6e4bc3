/*
 * Adds a summary column that divides a benchmark's median time by its monster count; a benchmark
 * class opts in through the attribute, which hands the column to BenchmarkDotNet.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Glenspire.Bench.Battle;

/// <summary>
/// The median frame over the benchmark's "Monsters" parameter: what each monster on the field costs a frame.
/// </summary>
public sealed class PerMonsterColumn : IColumn
{
    public string Id => nameof(PerMonsterColumn);

    public string ColumnName => "Per monster";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Statistics;

    public int PriorityInCategory => 10;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Time;

    public string Legend => "Median frame time divided by the monsters on the field";

    public bool IsAvailable(Summary summary) => true;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    /// <summary>
    /// Both overloads give the same text, because the style is not read: the unit stays μs whatever
    /// the rest of the summary uses.
    /// </summary>
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var stats = summary[benchmarkCase]?.ResultStatistics;
        // Found by name, so renaming the benchmark's Monsters property turns the column into a
        // dash.
        var monsters = benchmarkCase.Parameters.Items.FirstOrDefault(p => p.Name == "Monsters")?.Value;
        // A missing result, a parameter that is not an int, or a count of zero or less gives a
        // dash and avoids the division.
        if (stats is null || monsters is not int count || count <= 0)
            return "-";
        // BenchmarkDotNet keeps times in nanoseconds, hence the 1000: a median of 450,000 ns over
        // 300 monsters prints 1.500 μs.
        return (stats.Median / count / 1000).ToString("0.000", CultureInfo.InvariantCulture) + " μs";
    }
}

/// <summary>Adds <see cref="PerMonsterColumn"/> to a benchmark class's summary.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class PerMonsterColumnAttribute : ColumnConfigBaseAttribute
{
    public PerMonsterColumnAttribute() : base(new PerMonsterColumn())
    {
    }
}
