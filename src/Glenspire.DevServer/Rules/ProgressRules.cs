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
    /// How fast a reported clear stage may rise: at most this many stages above the recorded one, plus
    /// <see cref="StagesPerMinute"/> for each minute since the progress was last recorded. A report beyond it is
    /// recorded at the allowance, so the medals of a prestige follow stages that could have been played.
    /// </summary>
    public double StageAllowance { get; set; } = 50;

    /// <inheritdoc cref="StageAllowance"/>
    public double StagesPerMinute { get; set; } = 30;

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

    /// <summary>The medals a prestige from the clear stage grants (doubled on request).</summary>
    public double Medals(int clearStage, bool doubled)
    {
        double s = Math.Max(clearStage, PrestigeStageOffset);
        double medals = Math.Pow((s - PrestigeStageOffset) * PrestigeStageRate, PrestigeStagePow) * PrestigeRatio;
        foreach (var (stage, rate) in PrestigeStageBonus)
        {
            if (stage <= s)
                medals *= rate;
        }
        medals = Math.Floor(medals);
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
