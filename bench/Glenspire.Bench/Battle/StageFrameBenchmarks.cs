using System.Globalization;
using BenchmarkDotNet.Attributes;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Play.Stages;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Bench.Battle;

/// <summary>
/// One frame (1/60 s) of the game on our data, headless, on the busiest of our first 20 stages: the stage whose waves
/// put the most monster units on the field, played as a cleared stage (its waves start again whenever the field is
/// empty and its monsters loop round the path), with a new account's heroes in their holdings, measured once every wave
/// is out: a full field of monsters walking, heroes choosing targets and striking, hits, deaths and coins. Every manager, the normal mode, the waves, the mover, the heroes' attacks and the
/// monsters' damage and deaths run; drawing does not.
/// Targets: at most 0.5 ms a frame on one core (33 times inside a 60 fps frame), and no growth of memory over 10,000
/// frames (the cleanup steps 10,000 more frames and prints the managed memory before and after, after full collections).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class StageFrameBenchmarks
{
    private const float FrameTime = 1f / 60f;

    /// <summary>Frames played before anything is measured: every wave of the stage is out by then.</summary>
    private const int WarmUpFrames = 12_000;

    /// <summary>The stages looked at for the busiest.</summary>
    private const int FirstStages = 20;
    private GameRuntime _runtime = new();

    /// <summary>The level played.</summary>
    public int Level { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = DataGame.Boot();
        Level = BusiestLevel();
        DataGame.StartClearedStage(Level, ratingAnswered: false);
        for (int i = 0; i < WarmUpFrames; i++)
            Frame();
    }

    [Benchmark]
    public void Frame()
    {
        _runtime.Step(FrameTime);
        AnswerBossScreens();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.MakeCurrent();
        long before = Settled();
        int monstersBefore = Monsters();
        for (int i = 0; i < 10_000; i++)
            Frame();
        long after = Settled();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// Stage {Level}: {monstersBefore} monsters on the field, {Monsters()} after 10,000 more frames; managed memory {before / 1024} KiB before, {after / 1024} KiB after ({(after - before) / 1024} KiB)"));
    }

    /// <summary>The level of our first stages whose waves make the most monster units, counting each spawn's "Swarm".</summary>
    private static int BusiestLevel()
    {
        int best = 1;
        double most = 0;
        for (int level = 1; level <= FirstStages; level++)
        {
            var row = KVSystem.GetEntity("Stages", StageManager.StageRowID(level));
            double units = 0;
            double perScore = 0;
            int listed = 0;
            for (int i = 1; i <= StageManager.StageMonsters && row["Monster" + i.ToString(CultureInfo.InvariantCulture)]; i++)
            {
                var monster = KVSystem.GetEntity("Monsters", row["Monster" + i.ToString(CultureInfo.InvariantCulture)].ToString());
                perScore += monster["Swarm"].GetDouble() / Math.Max(1, monster["WaveScore"].GetDouble());
                listed++;
            }
            if (listed > 0)
                units = row["FirstWaveCost"].GetDouble() * row["FirstWaveCount"].GetDouble() * perScore / listed;
            if (units > most)
            {
                most = units;
                best = level;
            }
        }
        return best;
    }

    /// <summary>Ends each boss entrance as its screen does (at once), so a boss wave does not hold the battle still.</summary>
    private static void AnswerBossScreens()
    {
        if (KVGame.session["Events"]["Boss"])
            KVGame.Command("EndBossEvent", KVEntity.Empty);
    }

    private static int Monsters() => WorldUtil.GetMonsters(PZWorld.inst).Count();

    private static long Settled()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
