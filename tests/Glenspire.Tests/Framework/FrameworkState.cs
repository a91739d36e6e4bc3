using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Tests.Framework;

/// <summary>
/// The framework keeps class-wide state (clocks, managers, session, data root, time provider): tests that touch
/// it join this collection, which never runs beside another, and reset the state around each test.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FrameworkState
{
    public const string Name = "Framework class-wide state";

    private static readonly string s_defaultDataPath = KVSystemHost.dataPath;
    private static string? s_testDataPath;

    /// <summary>Forgets every clock, manager, session entry, the data root and the time provider.</summary>
    public static void Reset()
    {
        KVTime.ResetAll();
        KVTime.Source = null!;
        KVManager.ResetManagers();
        KVGame.ResetGame();
        KVSystem.ResetAll();
        KVSystemHost.ResetSystem();
        KVSystemHost.dataPath = s_defaultDataPath;
        KVDateTimeUtil.KVDateTime.Init(null);
        KVDateTimeClient.ResetBaseTime();
    }

    /// <summary>Points the desktop loader at a small data folder of the tests' own.</summary>
    public static void UseTestData()
    {
        if (s_testDataPath is null)
        {
            var folder = Path.Combine(AppContext.BaseDirectory, "framework-test-data");
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "test.json"), """
                {
                  "GlobalVariable": {"HugeToNormalNumber": 100, "NormalToHugeNumber": 0.01},
                  "Configuration": {"Title": {"Value": "Glenspire"}},
                  "Heroes": {"H1": {"Name": "First"}}
                }
                """);
            s_testDataPath = folder + Path.DirectorySeparatorChar;
        }
        KVSystemHost.dataPath = s_testDataPath;
    }

    /// <summary>Installs a time source whose frames last <paramref name="frameTime"/> seconds.</summary>
    public static FixedTimeSource UseFixedTime(float frameTime)
    {
        var source = new FixedTimeSource { UnscaledDeltaTime = frameTime };
        KVTime.Source = source;
        return source;
    }
}

/// <summary>Engine times set by the test.</summary>
public sealed class FixedTimeSource : IKVTimeSource
{
    public float UnscaledDeltaTime { get; set; }

    public float TimeScale { get; set; } = 1f;

    public double UnscaledTimeSinceStart { get; private set; }

    public void Advance(double seconds) => UnscaledTimeSinceStart += seconds;
}
