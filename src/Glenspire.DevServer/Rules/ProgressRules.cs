using Glenspire.Engine.Rules;
namespace Glenspire.DevServer.Rules;

/// <summary>
/// The server's own rules for progress, first-clear bonuses and prestige: what it grants is computed from these and
/// from its own record of the player, never from totals a client sends. The game's data holds the same values for
/// its estimates and its stage list (a test keeps the two in step). Configuration can change them under
/// "DevServer:Progress".
/// </summary>
public sealed class ProgressRules
{
    /// <summary>The last stage; a clear stage is at most one below it.</summary>
    public int MaxStage { get; set; } = 100000;

    /// <summary>
    /// How fast a reported clear stage may rise, measured by the server's clock, not per call: the record banks at most
    /// this many stages of allowance, and gains <see cref="StagesPerMinute"/> for each minute since the progress was
    /// last recorded; each stage recorded spends one, whatever run it belongs to (a prestige does not refill it). A
    /// report beyond it is recorded at the allowance, so the medals of a prestige follow stages that could have been
    /// played.
    /// </summary>
    public double StageAllowance { get; set; } = 50;

    /// <inheritdoc cref="StageAllowance"/>
    public double StagesPerMinute { get; set; } = 30;

    /// <summary>The highest level a reported hero may hold (the data's "MaxHeroLevel").</summary>
    public int MaxHeroLevel { get; set; } = 1000;

    /// <summary>
    /// The most mimic scrolls a report may hold: the data's one scroll plus the boost "MimicDungeonMaxCountValue",
    /// of which this server grants none.
    /// </summary>
    public int MimicScrollMax { get; set; } = 1;

    /// <summary>The fragments one mimic scroll takes (the data's "MimicScrollFragmentCount"); a report holds fewer.</summary>
    public int MimicScrollFragmentCount { get; set; } = 10;

    /// <summary>
    /// The largest block ("Heroes", "Modes", "Skills", "Statistics") a report may store, as compact JSON text in UTF-8
    /// bytes; a report with a larger one is refused whole.
    /// </summary>
    public int MaxBlockBytes { get; set; } = 256 * 1024;

    /// <summary>
    /// The stages a report may add to the recorded clear stage: the banked allowance (a record without one holds the
    /// full <see cref="StageAllowance"/>) plus the minutes since the last record (a clock that went back gives none).
    /// </summary>
    public double Allowance(double? banked, double minutes) =>
        Math.Clamp(banked ?? StageAllowance, 0, StageAllowance) + StagesPerMinute * Math.Max(0, minutes);

    /// <summary>The best stage needed before a prestige is served.</summary>
    public int PrestigeStage { get; set; } = 20;

    /// <summary>Medals of a prestige: ((max(clear, offset) − offset) × rate) ^ pow × ratio, times each stage bonus reached.</summary>
    public double PrestigeStageOffset { get; set; } = 10;

    /// <inheritdoc cref="PrestigeStageOffset"/>
    public double PrestigeStageRate { get; set; } = 1;

    /// <inheritdoc cref="PrestigeStageOffset"/>
    public double PrestigeStagePow { get; set; } = 1.5;

    /// <inheritdoc cref="PrestigeStageOffset"/>
    public double PrestigeRatio { get; set; } = 1;

    /// <summary>Medal factors by the stage from which they apply (a plain factor each).</summary>
    public Dictionary<int, double> PrestigeStageBonus { get; set; } = new() { [100] = 1.5, [200] = 2 };

    /// <summary>Gems of a doubled prestige: min(max, floor(clear ÷ add) × add cost + base cost).</summary>
    public double PrestigeCostAdd { get; set; } = 50;

    /// <inheritdoc cref="PrestigeCostAdd"/>
    public double PrestigeCostAddCost { get; set; } = 10;

    /// <inheritdoc cref="PrestigeCostAdd"/>
    public double PrestigeCostBaseCost { get; set; } = 50;

    /// <inheritdoc cref="PrestigeCostAdd"/>
    public double PrestigeCostAddMax { get; set; } = 300;

    /// <summary>The clear stage a new run starts from (the first stage played is one above it).</summary>
    public int PrestigeStartStage { get; set; } = 0;

    /// <summary>The first-clear bonuses: the bonus id (the stage number as text) → the stage and the gems it grants.</summary>
    public Dictionary<string, FirstClearBonus> StageFirstClearBonus { get; set; } = new()
    {
        ["5"] = new FirstClearBonus { Stage = 5, Gem = 20 },
        ["10"] = new FirstClearBonus { Stage = 10, Gem = 30 },
        ["25"] = new FirstClearBonus { Stage = 25, Gem = 50 },
        ["50"] = new FirstClearBonus { Stage = 50, Gem = 100 },
        ["100"] = new FirstClearBonus { Stage = 100, Gem = 200 },
    };

    /// <summary>
    /// The medals a prestige from the clear stage grants (doubled on request): the medals before bonuses times the
    /// game's own medal rule (<see cref="PrestigeMedalRule"/>) with the item buffs for which
    /// <paramref name="itemBuffRuns"/> holds (none when null); this server keeps no other medal boost.
    /// </summary>
    public double Medals(int clearStage, bool doubled, Func<string, bool>? itemBuffRuns = null)
    {
        double s = Math.Max(clearStage, PrestigeStageOffset);
        double medals = Math.Pow((s - PrestigeStageOffset) * PrestigeStageRate, PrestigeStagePow) * PrestigeRatio;
        foreach (var (stage, rate) in PrestigeStageBonus)
        {
            if (stage <= s)
                medals *= rate;
        }
        medals = Math.Floor(PrestigeMedalRule.Medals(medals, PrestigeMedalRule.TotalRate(0, 0, 0, 0, itemBuffRuns ?? (_ => false))));
        return doubled ? medals * 2 : medals;
    }

    /// <summary>The gems of a doubled prestige from the clear stage.</summary>
    public int DoubleCost(int clearStage)
    {
        double steps = PrestigeCostAdd > 0 ? Math.Floor(clearStage / PrestigeCostAdd) : 0;
        return (int)Math.Min(PrestigeCostAddMax, steps * PrestigeCostAddCost + PrestigeCostBaseCost);
    }

    /// <summary>One first-clear bonus: its stage and its gems.</summary>
    public sealed class FirstClearBonus
    {
        public int Stage { get; set; }

        public int Gem { get; set; }
    }
}
