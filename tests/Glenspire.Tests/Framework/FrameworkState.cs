using Glenspire.Framework;

namespace Glenspire.Tests.Framework;

/// <summary>
/// The framework keeps class-wide state (clocks, managers, session, data root, time provider): tests that touch
/// it join this collection, which never runs beside another, and reset the state around each test.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FrameworkState
{
    public const string Name = "Framework class-wide state";

    /// <summary>Forgets every clock, manager, session entry, the data root and the time provider.</summary>
    public static void Reset()
    {
        KVTime.ResetAll();
        KVTime.Source = null!;
        KVManager.ResetManagers();
        KVGame.ResetGame();
        KVSystem.ResetAll();
        KVDateTimeUtil.KVDateTime.Init(null);
        KVDateTimeClient.ResetBaseTime();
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
