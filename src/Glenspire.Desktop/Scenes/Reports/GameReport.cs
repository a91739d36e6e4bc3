using System.Globalization;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Engine;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Framework.Session;

namespace Glenspire.Desktop.Scenes.Reports;

/// <summary>
/// The game's report: every <see cref="ReportFrames"/> frames, and when the program ends, one line
/// "Game: stage S best B gold G kills K fails F" (the stage played, the best stage cleared, the gold, and the session
/// events "MonsterKill" and "StageFail" heard in the normal mode so far). With the environment variable <see cref="StopVariable"/> set to "stage N" or
/// "kills N" the program ends once stage N is played with its first monster on the field, or once N monsters were
/// killed, so a run under a slow virtual display stops at a moment of the game rather than of its frames.
/// </summary>
public sealed class GameReport : ReportComponent
{
    /// <summary>Frames between two report lines.</summary>
    public const int ReportFrames = 300;

    /// <summary>The environment variable that names the moment the program ends: "stage N" or "kills N".</summary>
    public const string StopVariable = "GLENSPIRE_GAME_STOP";

    private int _kills;
    private int _fails;
    private int _frames;

    /// <summary>The runtime the report ends.</summary>
    public GameRuntime? Game { get; set; }

    /// <summary>The moment at which the program ends, or null.</summary>
    public (string What, int Count)? Stop { get; set; }

    /// <summary>Adds the report to the game's scene, with the stop the environment names.</summary>
    public static GameReport Add(GameRuntime runtime)
    {
        var report = runtime.CreateObject("GameReport").AddComponent<GameReport>();
        report.Game = runtime;
        report.Stop = StopAt(Environment.GetEnvironmentVariable(StopVariable));
        return report;
    }

    /// <summary>The moment named by the stop variable ("stage 3", "kills 5"); null when unset or not understood (logged).</summary>
    public static (string What, int Count)? StopAt(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 2 && parts[0] is "stage" or "kills"
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var count))
            return (parts[0], count);
        EngineLog.Warn($"{StopVariable}='{text}' is not \"stage N\" or \"kills N\"; the game runs on");
        return null;
    }

    protected override void Listen()
    {
        Hear("MonsterKill", _ =>
        {
            if (Playing())
                _kills++;
        });
        Hear("StageFail", _ =>
        {
            if (Playing())
                _fails++;
        });
    }

    // Only the normal mode's monsters count: the title's demo battle and the intro are not the player's game.
    private static bool Playing() => KVGame.session["PlayMode"]["Mode"].ToString() == "NormalGame";

    protected override void OnFrame()
    {
        if (++_frames % ReportFrames == 0)
            Log();
        if (Stop is { } stop && Game is { QuitRequested: false } game && Reached(stop))
        {
            Log();
            game.RequestQuit();
        }
    }

    protected override void OnAppQuit()
    {
        if (Game is not { QuitRequested: true })
            Log();
    }

    /// <summary>Kills counted, or the normal mode's stage reached with its first monster on the field (the screen shows it by then; the title's demo battle does not count).</summary>
    private bool Reached((string What, int Count) stop) => stop.What == "stage"
        ? KVGame.session["PlayMode"]["Mode"].ToString() == "NormalGame"
          && KVGame.session["Player"]["CurrentStage"].GetInt() >= stop.Count && KVGame.session["Stage"]
          && WorldUtil.GetMonsters(PZWorld.inst).Any()
        : _kills >= stop.Count;

    private void Log()
    {
        var player = KVGame.session["Player"];
        EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
            $"Game: stage {player["CurrentStage"].GetInt()} best {player["MaxClearStage"].GetInt()} gold {player["Gold"].GetDouble():0} kills {_kills} fails {_fails}"));
    }
}
