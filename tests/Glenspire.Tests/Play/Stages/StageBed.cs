using System.Globalization;
using System.Numerics;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Play.Stages;
using Glenspire.Shell;
using Glenspire.Testing;
using Glenspire.Tests.Battle.World;

namespace Glenspire.Tests.Play.Stages;

/// <summary>
/// A game in the scene "Game" with the game object, the stage manager and a battle world whose paths "Path",
/// "Path1", "Path2" and "PathBoss" run 20 points along X (10 apart), small monster rows of known wave scores, the
/// mode row "NormalGame" as session "PlayMode", settable boosts and a seeded battle random source. Stage rows are
/// written into session "Stages" by each test.
/// </summary>
internal sealed class StageBed : IDisposable
{
    public const int PathPoints = 20;

    public const string Data = """
        {
          "GlobalVariable": { "TopOffsetBase": 30, "NormalToHugeNumber": 1, "HPPower": 1, "HardModeStartStage": 1000, "StageMultiply_0": 1, "MaxStage": 100000 },
          "PlayMode": {
            "NormalGame": { "Mode": "NormalGame", "NormalGame": "True", "UseMimicWave": "True", "UseBoss": "True", "UseWarning": "True" }
          },
          "Monsters": {
            "Ant": { "HPBase": 10, "MoveSpeedBase": 20, "WaveScore": 1, "Swarm": 1, "Name": "STR_Ant", "DefenseType": "Light" },
            "Beetle": { "HPBase": 20, "MoveSpeedBase": 20, "WaveScore": 2, "Swarm": 1 },
            "Cricket": { "HPBase": 30, "MoveSpeedBase": 20, "WaveScore": 3, "Swarm": 1 },
            "Drone": { "HPBase": 5, "MoveSpeedBase": 20, "WaveScore": 1, "Swarm": 3 },
            "Mimic": { "HPBase": 5, "MoveSpeedBase": 20, "WaveScore": 1, "Swarm": 1 },
            "Lord": { "HPBase": 900, "MoveSpeedBase": 10, "WaveScore": 5, "Swarm": 1, "Boss": "True" },
            "Herald": { "HPBase": 900, "MoveSpeedBase": 10, "Swarm": 1, "Boss": "True", "BossType": "Forward" },
            "Hermit": { "HPBase": 900, "MoveSpeedBase": 10, "Swarm": 1, "Boss": "True", "BossType": "Single" }
          },
          "StageDifficults": {
            "Difficult01": { "Difficult": 100, "MonsterSet": 10 },
            "Difficult02": { "Difficult": 150, "MonsterSet": 3, "BossHPRate": 300 }
          },
          "StageThemes": {
            "Plain": { "StartStage": 1, "EndStage": 150, "Order": 2, "Map": "MapPlain" },
            "Hill": { "StartStage": 1, "EndStage": 150, "Order": 1, "Map": "MapHill" }
          }
        }
        """;

    public StageBed(string data = Data, float frameTime = 0.05f)
    {
        Game = new HeadlessGame(new GameBootOptions { Data = new InlineData(data), Game = new PZGame(), Managers = [Stage = new StageManager()] }, frameTime);
        Game.Runtime.Scenes.Register("Game", _ => { });
        Game.Runtime.Scenes.Load("Game");
        World = BattleWorlds.Make(Game.Runtime);
        foreach (var path in new[] { "Path", "Path1", "Path2", "PathBoss" })
            World.MakePath(path, Enumerable.Range(0, PathPoints).Select(i => new Vector3(10f * i, 0, 0)).ToArray());
        BattleRandom.Source = new Random(3);
        GlobalBuff.Init(Boosts);
        KVGame.session["PlayMode"] = KVSystem.GetEntity("PlayMode", "NormalGame").Clone();
        KVGame.session["Player"]["Session"] = 1;
    }

    public HeadlessGame Game { get; }

    public StageManager Stage { get; }

    public PZWorld World { get; }

    public FixedBoosts Boosts { get; } = new();

    public static KVEntity Session => KVGame.session;

    public static KVEntity CurrentStage => KVGame.session["Stage"];

    public static KVEntity Json(string json) => JsonLoader.Parse(json)!;

    /// <summary>Writes the stage row of the level into session "Stages".</summary>
    public static void Row(int level, string json) => KVGame.session["Stages"][StageManager.StageRowID(level)] = Json(json);

    /// <summary>Starts the level as a normal stage (frontier unless the player cleared it).</summary>
    public static KVEntity Start(int level)
    {
        StageManager.SetNormalStage(level);
        return CurrentStage;
    }

    /// <summary>A wave as "group: id id ...; group: ..." in the wave's key order.</summary>
    public static string Show(KVEntity wave) =>
        string.Join("; ", wave.Select(g => g.ID + ": " + string.Join(" ", g.Select(e => e["Name"].ToString()))));

    /// <summary>The ids of a wave's entries in group order.</summary>
    public static List<string> Ids(KVEntity wave) => wave.SelectMany(g => g.Select(e => e["Name"].ToString())).ToList();

    public List<Unit> Monsters() => World.ByTag("Monster").ToList();

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>Steps frames while spawning: the mode's part of the loop, <see cref="StageManager.UpdateWave"/> with the frame's game time.</summary>
    public void Spawn(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Game.MakeCurrent();
            StageManager.UpdateWave(Game.FrameTime);
            Game.Step();
        }
    }

    public void Dispose() => Game.Dispose();

    public static string N(int i) => i.ToString(CultureInfo.InvariantCulture);
}
