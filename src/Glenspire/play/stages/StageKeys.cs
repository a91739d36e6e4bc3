/*
 * Names the entries through which stage composition, wave spawning and stage clearing share state,
 * so a changed value must still match the data rows read with it.
 */
namespace Glenspire.Play.Stages;

/// <summary>Keys of the stage entity (session "Stage"), its wave groups and the monsters the waves make.</summary>
public static class StageKeys
{
    public const string Stage = "Stage";
    public const string Name = "Name";
    public const string Level = "Level";
    public const string Difficult = "Difficult";
    public const string Theme = "Theme";
    public const string WaveCount = "WaveCount";
    public const string WaveCost = "WaveCost";
    public const string Grind = "Grind";
    public const string Start = "Start";
    /// <summary>
    /// Zero means no wave has begun: the next spawn tick then starts wave 1 and sets its first
    /// delays.
    /// </summary>
    public const string Wave = "Wave";
    public const string MaxProgress = "MaxProgress";
    public const string Progress = "Progress";
    public const string Rewards = "Rewards";
    public const string DeltaTime = "DeltaTime";
    public const string NoStageNumber = "NoStageNumber";
    public const string Map = "Map";
    public const string Effect = "Effect";
    public const string Warning = "Warning";
    public const string StageRage = "StageRage";
    public const string StageRageTime = "StageRageTime";
    public const string Holdings = "Holdings";
    public const string HeroCheck = "HeroCheck";
    public const string Boss = "Boss";
    public const string BossMonster = "BossMonster";
    public const string BossType = "BossType";
    public const string BossLevel = "BossLevel";
    public const string MonsterList = "MonsterList";

    /// <summary>
    /// These three live in the stage's child named after a group's path, beside the stage's own
    /// keys, so a path must not bear the name of one. A monster spawns only once the time exceeds
    /// the delay.
    /// </summary>
    public const string CurrentTime = "CurrentTime";
    public const string CurrentDelay = "CurrentDelay";
    public const string MonsterCount = "MonsterCount";

    /// <summary>
    /// Without a custom delay, a score of 3 makes the group wait (3 − 1) × 0.3 + 1 = 1.6 s, before
    /// any mode weight.
    /// </summary>
    public const string WaveScore = "WaveScore";
    public const string Swarm = "Swarm";
    public const string MoveContext = "MoveContext";
    public const string PathOffset = "PathOffset";
    public const string SwarmIndex = "SwarmIndex";
    public const string EndPath = "EndPath";

    /// <summary>The bosses that come in the first wave, in front.</summary>
    public const string Forward = "Forward";

    /// <summary>The bosses that come without the stage's listed monsters.</summary>
    public const string Single = "Single";
}
