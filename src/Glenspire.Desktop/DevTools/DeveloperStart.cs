#if GLENSPIRE_DEVTOOLS
using Glenspire.DevTools;
using Glenspire.Engine;

namespace Glenspire.Desktop.DevTools;

/// <summary>
/// The program's developer tools (developer builds only): the server selector as the first scene with
/// <c>--server-select</c>, the log console in the game's scene (it stays only with the tag option "Logger"), and the
/// scripted presses of GLENSPIRE_DEVTOOLS_AUTOPLAY=1 for unattended runs.
/// </summary>
public static class DeveloperStart
{
    /// <summary>The scene of the server selector.</summary>
    public const string SelectorScene = "ServerSelect";

    /// <summary>The variable that turns the scripted presses on.</summary>
    public const string AutoplayVariable = "GLENSPIRE_DEVTOOLS_AUTOPLAY";

    private static bool Autoplay => Scenes.DemoStage.AutoplayOn(AutoplayVariable);

    /// <summary>Registers the selector's scene; its start loads the loading scene "Splash".</summary>
    public static void RegisterSelector(GameRuntime runtime) =>
        runtime.Scenes.Register(SelectorScene, rt =>
        {
            var select = rt.CreateObject("ServerSelect");
            select.AddComponent<ServerSelect>();
            if (Autoplay)
                select.AddComponent<DevToolsAutoplay>().Script = DevToolsAutoplay.Selector;
        });

    /// <summary>Adds the log console to the game's scene.</summary>
    public static void AddConsole(GameRuntime scene)
    {
        var console = scene.CreateObject("LogConsole");
        console.AddComponent<KVLogManager>();
        if (Autoplay)
            console.AddComponent<DevToolsAutoplay>().Script = DevToolsAutoplay.Console;
    }

    /// <summary>The server the selector chose for this run, else <paramref name="fallback"/>.</summary>
    public static string ServerFor(GameRuntime game, string fallback) => ServerSelection.Of(game).BaseAddress ?? fallback;

    /// <summary>Whether the simulator scene should press its batch button by script.</summary>
    internal static bool SimulatorAutoplay => Autoplay;
}
#endif
