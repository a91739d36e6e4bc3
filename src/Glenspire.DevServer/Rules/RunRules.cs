namespace Glenspire.DevServer.Rules;

/// <summary>
/// How fast a dungeon or raid run may go by the server's own clock, whatever its reports claim (section
/// "DevServer:Runs"). A stage or a fight is sent over time, so it cannot be won sooner than this, even with the game's
/// speed boosts.
/// </summary>
public sealed class RunRules
{
    /// <summary>
    /// The shortest a relic dungeon stage can be won in, in seconds: a stage's report sooner than this after the run's
    /// last one (or its entry) is refused, and a run's end claiming less time than this for each stage cleared is too.
    /// </summary>
    public double RelicStageSeconds { get; set; } = 3;

    /// <summary>
    /// The shortest time, in seconds of the server's clock from the entry, in which a clan raid run can deal a whole
    /// level's life to the boss: a run ended sooner counts that share of it at most.
    /// </summary>
    public double RaidKillSeconds { get; set; } = 10;
}
