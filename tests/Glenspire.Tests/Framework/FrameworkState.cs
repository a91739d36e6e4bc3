using Glenspire.Framework.Boot;
using Glenspire.Framework.Time;
using Glenspire.Testing;

namespace Glenspire.Tests.Framework;

/// <summary>Small settings of a test's game: the tests' own data folder and a fixed frame time.</summary>
public static class FrameworkState
{
    private static readonly Lazy<string> TestDataFolder = new(WriteTestData);

    /// <summary>Points the current game's desktop loader at a small data folder of the tests' own.</summary>
    public static void UseTestData() => KVSystemHost.dataPath = TestDataFolder.Value;

    /// <summary>Installs in the current game a time source whose frames last <paramref name="frameTime"/> seconds.</summary>
    public static FixedTimeSource UseFixedTime(float frameTime)
    {
        var source = new FixedTimeSource { UnscaledDeltaTime = frameTime };
        KVTime.Source = source;
        return source;
    }

    private static string WriteTestData()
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
        return folder + Path.DirectorySeparatorChar;
    }
}
