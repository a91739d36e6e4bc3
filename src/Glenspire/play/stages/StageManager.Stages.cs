using System.Globalization;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Play.Rules;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Sound;
using Glenspire.Play.Field;
using Glenspire.Battle.Attack;

namespace Glenspire.Play.Stages;

public partial class StageManager
{
    /// <summary>Levels served by one theme before the next theme of the range takes over.</summary>
    public const int LevelsPerTheme = 5;

    /// <summary>The weather effect of the rain stages and the sound tag of the weather.</summary>
    public const string RainEffect = "MapEffects/Rain";

    /// <inheritdoc cref="RainEffect"/>
    public const string WeatherSoundTag = "Weather";

    /// <summary>
    /// A fresh stage entity for a level of the main mode (nothing is stored): an overlay of the row
    /// "Stage{0:0000}" of ((level − 1) mod 100) + 1 of session "Stages" (the data's "Stages" when the session holds
    /// no copy), with "Name" and "Level", the difficulty row "Difficult{0:00}" of (level − 1) / 100 + 1, the theme of
    /// the level (every five levels the next of the themes whose range holds the level, by "Order"; its keys are
    /// copied onto the stage), "WaveCount" and "WaveCost", reduced by the boosts "WaveReduceRate" and, in a time
    /// challenge, "TimeTrialStageWaveReduceRate" outside hard mode. A level that no theme serves is composed
    /// without one and logged.
    /// </summary>
    public static KVEntity GetNormalStageInfo(int level) => Current?.Compose(level) ?? KVEntity.Empty;

    /// <summary>
    /// Composes the level, marks it "Grind" when it is not above player "ClearStage", starts it
    /// (<see cref="StartStage"/>) and sets player "CurrentStage" to it.
    /// </summary>
    public static void SetNormalStage(int level)
    {
        if (Current is not { } manager)
            return;
        var stage = manager.Compose(level);
        stage[StageKeys.Grind] = level <= player["ClearStage"].GetInt();
        manager.Start(stage);
        player["CurrentStage"] = level;
    }

    /// <summary>
    /// Starts the time-challenge stage composed for the level, shown and played as the challenge's old stage
    /// ("Name" and "Level" = "TimeChallenge"."OldStage", "NoStageNumber"): the holdings waiting for the stage make
    /// their heroes, "TimeChallenge"."StageStart" is set, and so is "TimeChallenge".&lt;type&gt; while a season
    /// event runs.
    /// </summary>
    public static void SetTimeChallengeStage(int level)
    {
        if (Current is not { } manager)
            return;
        MakeReadyHoldings(false);
        var stage = manager.Compose(level);
        var challenge = KVGame.session["TimeChallenge"];
        stage[StageKeys.NoStageNumber] = true;
        stage[StageKeys.Start] = true;
        stage[StageKeys.Name] = challenge["OldStage"];
        stage[StageKeys.Level] = challenge["OldStage"];
        ResetProgress(stage);
        KVGame.session[StageKeys.Stage] = stage;
        KVGame.session["TimeChallenge"]["StageStart"] = true;
        var season = Find<ISeasonEvents>()?.GetCurrentSeasonEvent() ?? KVEntity.Empty;
        if (season)
            KVGame.session["TimeChallenge"][season.ToString()] = true;
    }

    /// <summary>
    /// Makes <paramref name="stage"/> the current stage (any mode's stage entity): the holdings waiting for the stage
    /// make their heroes, the same level started again keeps its "DeltaTime", "StageHeroCheck" goes, the stage is
    /// stored as session "Stage" with "Start", and <see cref="SetStageModule"/> runs. The first wave begins on the
    /// next <see cref="UpdateWave"/>.
    /// </summary>
    public static void StartStage(KVEntity stage) => Current?.Start(stage);

    /// <summary>Asks for the stage list ("UpdateStageList" with the stage) and resets "Wave", "MaxProgress", "Progress" and "Rewards".</summary>
    public static void SetStageModule()
    {
        var stage = stageEntity;
        KVGame.Command("UpdateStageList", stage);
        ResetProgress(stage);
    }

    /// <summary>Forgets the current stage: session "Stage", "StageHeroCheck" and "StageMonsterType" go. The wave stays until the next one is set.</summary>
    public static void EndStage()
    {
        var session = KVGame.session;
        session[StageKeys.Stage] = false;
        session["StageHeroCheck"] = false;
        session["StageMonsterType"] = false;
    }

    /// <summary>Removes every unit of the battle world, then <see cref="EndStage"/>.</summary>
    public static void ClearStage()
    {
        PZWorld.inst?.Clear();
        EndStage();
    }

    /// <summary>
    /// The map and weather of the current stage: with no stage the map is cleared; stages 21-25 of every hundred
    /// (the fifth five-level block of each twenty) rain ("Effect" "MapEffects/Rain", the looping "Rain" clip under the
    /// sound tag "Weather"), others stop the weather; then the stage's "Map" is shown.
    /// </summary>
    public static void ChangeMap()
    {
        var stage = stageEntity;
        if (!stage)
        {
            MapGenerator.ClearMap();
            return;
        }
        var k = (int)((stage[StageKeys.Name].GetDouble() - 1) / 5);
        if (k % 20 == 4)
        {
            stage[StageKeys.Effect] = RainEffect;
            KVSound.PlaySound(KVSystem.GetEntity("Sounds", "Rain")["Resource"].ToString(), WeatherSoundTag, true, true, false, 1f);
            MapEffectGenerator.GenerateMapEffect(stage);
        }
        else
        {
            KVSound.StopSound(WeatherSoundTag);
            MapEffectGenerator.ClearMapEffect();
        }
        MapGenerator.SetMap(stage[StageKeys.Map].ToString());
    }

    private KVEntity Compose(int level)
    {
        var rows = KVGame.session["Stages"];
        if (!rows)
            rows = KVSystem.GetEntities("Stages");
        var row = rows[StageRowID(level)];
        // An overlay keeps every write of the stage away from the row it reads.
        var stage = row.IsValue ? KVEntity.Empty : row.Override() ?? KVEntity.Empty;
        stage[StageKeys.Name] = level;
        stage[StageKeys.Level] = level;
        stage[StageKeys.Difficult] = NormalGameUtil.GetDifficult(level);

        if (ThemeOf(level) is { } theme)
        {
            stage[StageKeys.Theme] = theme;
            foreach (var key in theme)
                stage[key.ID!] = key;
        }
        else
        {
            WarnOnce("Theme" + level.ToString(CultureInfo.InvariantCulture), "No \"StageThemes\" row serves stage {0}: composed without a theme", level);
        }

        stage[StageKeys.WaveCount] = stage["FirstWaveCount"];
        double cost = stage["FirstWaveCost"].GetDouble() * stage[StageKeys.Difficult][StageKeys.Difficult].GetDouble() * 0.01;
        var session = KVGame.session;
        if (!session["HardMode"])
        {
            cost /= KVMath.ToKVRate(GlobalBuff.GetGlobalBoost("WaveReduceRate", null, null));
            if (session["TimeChallenge"])
            {
                double r = GlobalBuff.GetGlobalBoost("TimeTrialStageWaveReduceRate", null, null);
                if (r > 0 && r != 100)
                    cost *= 1 - r / 100;
            }
        }
        stage[StageKeys.WaveCost] = cost;
        return stage;
    }

    /// <summary>The row id of a level in "Stages": the rows repeat every 100 levels.</summary>
    public static string StageRowID(int level) =>
        "Stage" + ((level - 1) % 100 + 1).ToString("0000", CultureInfo.InvariantCulture);

    /// <summary>The row id of a level in "StageDifficults": the next row every 100 levels.</summary>
    public static string DifficultRowID(int level) => NormalGameUtil.DifficultRowID((level - 1) / 100 + 1);

    /// <summary>
    /// The theme of a level: among the "StageThemes" rows whose "StartStage" to "EndStage" holds the level, sorted by
    /// "Order" (equal orders keep the data order), the one of index floor((level − 1) / 5) mod their number; null
    /// when no row serves the level.
    /// </summary>
    private static KVEntity? ThemeOf(int level)
    {
        var serving = new List<KVEntity>();
        foreach (var theme in KVSystem.GetEntities("StageThemes"))
        {
            if (!theme.IsValue && theme["StartStage"].GetDouble() <= level && level <= theme["EndStage"].GetDouble())
                serving.Add(theme);
        }
        if (serving.Count == 0)
            return null;
        var sorted = serving.OrderBy(t => t["Order"].GetDouble()).ToList();
        int index = (int)Math.Floor((level - 1) / (double)LevelsPerTheme) % sorted.Count;
        if (index < 0)
            index += sorted.Count;
        return sorted[index];
    }

    private void Start(KVEntity stage)
    {
        MakeReadyHoldings(true);
        var session = KVGame.session;
        var current = session[StageKeys.Stage];
        if (current && current[StageKeys.Level] == stage[StageKeys.Level])
            stage[StageKeys.DeltaTime] = current[StageKeys.DeltaTime];
        session["StageHeroCheck"] = false;
        session[StageKeys.Stage] = stage;
        stageEntity[StageKeys.Start] = true;
        SetStageModule();
    }

    private static void ResetProgress(KVEntity stage)
    {
        stage[StageKeys.Wave] = 0;
        stage[StageKeys.MaxProgress] = 1;
        stage[StageKeys.Progress] = 0;
        stage[StageKeys.Rewards] = false;
    }

    /// <summary>
    /// Raises "MakeUnit" on every holding of session "ReadyHoldings" (the holding makes its hero and drops its entry);
    /// with <paramref name="updateHoldings"/>, the holdings are recounted whenever the list has become empty.
    /// </summary>
    private static void MakeReadyHoldings(bool updateHoldings)
    {
        var ready = KVGame.session["ReadyHoldings"];
        if (!ready)
            return;
        foreach (var entry in ready)
        {
            if (PZWorld.inst?.GetUnit(entry[UnitKeys.Handle].GetInt()) is { } holding)
                holding.Event("MakeUnit", KVEntity.Empty);
            if (updateHoldings && !KVGame.session["ReadyHoldings"])
                HeroPlacement.UpdateHoldings();
        }
    }
}
