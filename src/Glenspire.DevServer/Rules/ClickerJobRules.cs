namespace Glenspire.DevServer.Rules;

/// <summary>
/// The server's own rules for the tapping hero's jobs: which jobs it sells and to what level, which are event jobs
/// (never sold), the points a stage earns and the price of a refund. The game's data holds the same values for its
/// views (a test keeps the two in step). Configuration can change them under "DevServer:ClickerJobs".
/// </summary>
public sealed class ClickerJobRules
{
    /// <summary>The first job, held at level 1 from the start; a refund goes back to it.</summary>
    public const string FirstJob = "Fighter";

    /// <summary>The jobs by id.</summary>
    public Dictionary<string, ClickerJobRule> Jobs { get; set; } = new(StringComparer.Ordinal)
    {
        [FirstJob] = new ClickerJobRule { MaxLevel = 10 },
        ["Whirlwind"] = new ClickerJobRule { MaxLevel = 10 },
        ["Slinger"] = new ClickerJobRule { MaxLevel = 10 },
        ["Electromancer"] = new ClickerJobRule { MaxLevel = 10 },
        ["SantaClicker"] = new ClickerJobRule { MaxLevel = 10, Event = true },
    };

    /// <summary>Most clicker points the stages earn.</summary>
    public double CPMax { get; set; } = 300;

    /// <summary>Stages per clicker point.</summary>
    public double CPPerStage { get; set; } = 10;

    /// <summary>Stages per trait point (given back whole at a refund, which resets the traits).</summary>
    public double TPPerStage { get; set; } = 10;

    /// <summary>Gems of a refund: <see cref="ResetCostStep"/> for every <see cref="ResetCostPoints"/> points spent begun, at most <see cref="ResetCostMax"/>.</summary>
    public int ResetCostStep { get; set; } = 200;

    /// <inheritdoc cref="ResetCostStep"/>
    public int ResetCostPoints { get; set; } = 10;

    /// <inheritdoc cref="ResetCostStep"/>
    public int ResetCostMax { get; set; } = 1000;

    /// <summary>The clicker points a best stage earns: min(<see cref="CPMax"/>, floor(stage ÷ <see cref="CPPerStage"/>)).</summary>
    public int PointsOf(double bestStage) =>
        CPPerStage > 0 ? (int)Math.Clamp(Math.Min(CPMax, Math.Floor(bestStage / CPPerStage)), 0, int.MaxValue) : 0;

    /// <summary>The trait points a best stage earns: floor(stage ÷ <see cref="TPPerStage"/>).</summary>
    public int TraitPointsOf(double bestStage) =>
        TPPerStage > 0 ? (int)Math.Clamp(Math.Floor(bestStage / TPPerStage), 0, int.MaxValue) : 0;

    /// <summary>The gems to refund the spent points (nothing when none is spent).</summary>
    public int ResetCost(int spent) =>
        spent <= 0 || ResetCostPoints <= 0 ? 0 : (int)Math.Min(ResetCostMax, (spent / ResetCostPoints + 1) * (long)ResetCostStep);
}
