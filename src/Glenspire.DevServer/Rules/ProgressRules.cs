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
    /// this many stages of allowance, refilled by play between two reports at the stages' own pace
    /// (<see cref="StageSeconds"/>); each stage recorded spends one, whatever run it belongs to (a prestige does not
    /// refill it). A report beyond it is recorded at the allowance, so the medals of a prestige follow stages that could
    /// have been played.
    /// </summary>
    public double StageAllowance { get; set; } = 50;

    /// <summary>
    /// The seconds of play one stage refills the allowance by when the data does not describe the stage (no stage row,
    /// no waves, or no data at all): the game clears an early stage in about 40 s, its waves are sent over about 20 s.
    /// </summary>
    public double SecondsPerStage { get; set; } = 20;

    /// <summary>
    /// The fastest the game's battle clock runs: 1 + (200 + 150) × 0.01 with the 5X and the 3X speed boosts together (no
    /// hero of our data adds "GameSpeedBonus"); the stages' least time is game time, cut by this much at most.
    /// </summary>
    public double FastestGameSpeed { get; set; } = 4.5;

    /// <summary>
    /// The most stages one clear moves the player on: the stage itself and a skip of up to three more (the Fortune
    /// Teller's won time challenge; the Druid and the Elf skip two); a stage's least time is shared by this many.
    /// </summary>
    public double StagesPerClear { get; set; } = 4;

    /// <summary>The stages' least time from the game's data (the shipped data unless set otherwise).</summary>
    public StagePace Pace { get; set; } = StagePace.Shipped;

    /// <summary>
    /// The longest gap between two reports, in minutes, that counts as play: a playing game reports every minute or
    /// every few stages and when it is left. A longer gap is time away, which refills no allowance and moves the
    /// player only as the offline reward does (<see cref="OfflineReach"/>).
    /// </summary>
    public double PlayGapMinutes { get; set; } = 3;

    /// <summary>The best stage from which time away pays the offline reward.</summary>
    public int OfflineRewardStage { get; set; } = 50;

    /// <summary>The offline reward's rule (the data's global values of the same names).</summary>
    public double OfflineStageLimitRate { get; set; } = 0.9;

    /// <inheritdoc cref="OfflineStageLimitRate"/>
    public double MinOfflineStage { get; set; } = 5;

    /// <inheritdoc cref="OfflineStageLimitRate"/>
    public double OfflineStageTargetStage { get; set; } = 100;

    /// <inheritdoc cref="OfflineStageLimitRate"/>
    public double OfflineStageHigherRate { get; set; } = 0.1;

    /// <inheritdoc cref="OfflineStageLimitRate"/>
    public double OfflineStageHigherBiasRate { get; set; } = 0.9;

    /// <inheritdoc cref="OfflineStageLimitRate"/>
    public double OfflineStageHigherBias { get; set; } = 10;

    /// <inheritdoc cref="OfflineStageLimitRate"/>
    public double OfflineStageLowerRate { get; set; } = 0.5;

    /// <inheritdoc cref="OfflineStageLimitRate"/>
    public double ForwardStageByTimeRate { get; set; } = 30;

    /// <summary>
    /// How fast the recorded hero levels may rise, all heroes together: the record banks at most this many levels,
    /// refilled by <see cref="HeroLevelsPerMinute"/> for each minute since the last report. A level beyond it is recorded
    /// at what the allowance reaches (the game keeps its own levels; the record follows at the next reports).
    /// </summary>
    public double HeroLevelAllowance { get; set; } = 500;

    /// <inheritdoc cref="HeroLevelAllowance"/>
    public double HeroLevelsPerMinute { get; set; } = 100;

    /// <summary>Most progress reports ("Update", "Prestige") one account may send in a minute.</summary>
    public int ReportsPerMinute { get; set; } = 30;

    /// <summary>The highest level a reported hero may hold (the data's "MaxHeroLevel").</summary>
    public int MaxHeroLevel { get; set; } = 1000;

    /// <summary>
    /// The most mimic scrolls an account holds: the data's one scroll plus the boost "MimicDungeonMaxCountValue",
    /// of which this server grants none.
    /// </summary>
    public int MimicScrollMax { get; set; } = 1;

    /// <summary>The most mimic scroll fragments one stage recorded by a report may add (a stage holds at most a pair of mimics).</summary>
    public double FragmentsPerStage { get; set; } = 2;

    /// <summary>The fragments one mimic scroll takes (the data's "MimicScrollFragmentCount"); a report holds fewer.</summary>
    public int MimicScrollFragmentCount { get; set; } = 10;

    /// <summary>
    /// The largest block ("Heroes", "Modes", "Skills", "Statistics") a report may store, as compact JSON text in UTF-8
    /// bytes; a report with a larger one is refused whole.
    /// </summary>
    public int MaxBlockBytes { get; set; } = 64 * 1024;

    /// <summary>
    /// The stages a report may add to the recorded clear stage <paramref name="clearStage"/>: the banked allowance (a
    /// record without one holds the full <see cref="StageAllowance"/>) refilled by the minutes since the last record when
    /// they count as play (at most <see cref="PlayGapMinutes"/>; a clock that went back gives none), never more than the
    /// full allowance. The banked stages are the next ones after the clear stage; the play refills the stages after
    /// them, each for its own <see cref="StageSeconds"/> (the last one it reaches in part), so a client climbs no faster
    /// than the stages it claims can be played. The walk covers at most the full allowance of stages (and 1,000).
    /// </summary>
    public double Allowance(double? banked, double minutes, double clearStage)
    {
        double kept = Math.Clamp(banked ?? StageAllowance, 0, StageAllowance);
        if (minutes <= 0 || minutes > PlayGapMinutes || !(kept < StageAllowance))
            return kept;
        double seconds = minutes * 60;
        double allowance = kept;
        double stage = Math.Max(1, Math.Min(Math.Floor(clearStage) + Math.Floor(kept) + 1, MaxStage - 1));
        for (int walked = 0; allowance < StageAllowance && seconds > 0; walked++)
        {
            double least = StageSeconds((int)stage);
            if (!(least > 0))
                return allowance;
            // What is left of a stage the bank holds in part is paid first; past the longest walk the stage reached
            // paces the rest.
            double share = Math.Min(1 - (allowance - Math.Floor(allowance)), StageAllowance - allowance);
            if (seconds < share * least || walked >= MaxStageWalk)
                return Math.Min(StageAllowance, allowance + seconds / least);
            seconds -= share * least;
            allowance += share;
            stage = Math.Max(1, Math.Min(stage + 1, MaxStage - 1));
        }
        return Math.Min(StageAllowance, allowance);
    }

    /// <summary>The most stages one allowance walks, one by one, whatever <see cref="StageAllowance"/> is set to.</summary>
    private const int MaxStageWalk = 1000;

    /// <summary>
    /// The least seconds of play one stage takes, shared by the stages a clear may move on: the data's least game time
    /// of the stage (<see cref="StagePace.LeastGameSeconds"/>) at the <see cref="FastestGameSpeed"/>, over
    /// <see cref="StagesPerClear"/>; <see cref="SecondsPerStage"/> for a stage the data does not describe.
    /// </summary>
    public double StageSeconds(int level) =>
        Pace.LeastGameSeconds(level) is { } game
            ? game / Math.Max(1, FastestGameSpeed) / Math.Max(1, StagesPerClear)
            : SecondsPerStage;

    /// <summary>
    /// The clear stage that time away reaches by the offline reward's rule, or null when it pays none (a best stage
    /// below <see cref="OfflineRewardStage"/>, or a gap that counts as play): the stages the heroes clear in the
    /// seconds away (one per <see cref="ForwardStageByTimeRate"/>), capped by the best stage (×
    /// <see cref="OfflineStageLimitRate"/>) and by the strength of the highest hero level (<see cref="OfflineMaxStage"/>).
    /// No boost is counted: this server grants none of the offline ones. The highest hero level is asked for only when
    /// the reward applies.
    /// </summary>
    public double? OfflineReach(double clearStage, double maxClearStage, Func<double> highestHeroLevel, double minutes)
    {
        if (minutes <= PlayGapMinutes || maxClearStage < OfflineRewardStage || ForwardStageByTimeRate <= 0)
            return null;
        double forward = Math.Floor(minutes * 60 / ForwardStageByTimeRate);
        double reach = Math.Min(Math.Ceiling(maxClearStage * OfflineStageLimitRate),
            Math.Min(OfflineMaxStage(highestHeroLevel(), maxClearStage), clearStage + forward));
        return Math.Max(clearStage, reach);
    }

    /// <summary>The highest stage offline progress may reach with the highest hero level and the best stage.</summary>
    public double OfflineMaxStage(double highestHeroLevel, double maxClearStage)
    {
        double value = maxClearStage >= OfflineStageTargetStage
            ? OfflineStageHigherRate * highestHeroLevel + OfflineStageHigherBiasRate * maxClearStage - OfflineStageHigherBias
            : OfflineStageLowerRate * highestHeroLevel;
        return Math.Max(Math.Ceiling(value), MinOfflineStage);
    }

    /// <summary>
    /// The hero levels a report may add, all heroes together: the banked allowance (a record without one holds the
    /// full <see cref="HeroLevelAllowance"/>) plus the minutes since the last report, at most the full allowance.
    /// </summary>
    public double LevelAllowance(double? banked, double minutes) =>
        Math.Min(HeroLevelAllowance, Math.Clamp(banked ?? HeroLevelAllowance, 0, HeroLevelAllowance) + HeroLevelsPerMinute * Math.Max(0, minutes));

    /// <summary>The clear stage of the current run needed before a prestige is served.</summary>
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
