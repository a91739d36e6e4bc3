using Glenspire.Battle.Attack;
using Glenspire.Desktop.Demo;
using Glenspire.Engine;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Audio;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Platform;
using Glenspire.Engine.Preferences;
using Glenspire.Engine.Raylib;
using Glenspire.Engine.Raylib.Audio;
using Glenspire.Engine.Raylib.Rendering;
using Glenspire.Engine.Raylib.UI;
using Glenspire.Engine.Rendering;
using Glenspire.Entity;
using Glenspire.Progression.Heroes;
using Glenspire.Shell;

namespace Glenspire.Desktop;

/// <summary>
/// The desktop program: opens the game window and plays the game, against a local game server it starts inside itself
/// (its accounts beside the preferences) unless <c>--server</c> names another; <c>--scene</c> shows a demo scene instead. The content folders (data/ and resources/) are
/// found by walking up from the program's folder, so a run from the repository (or its bin folders) uses the
/// repository's folders; <c>--content</c> overrides that.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"glenspire: {error}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            Console.WriteLine("Scenes:");
            foreach (var scene in DemoScenes.All())
            {
                Console.WriteLine($"  {scene.Name,-12} {scene.Description}");
            }
            return 0;
        }
        // The game (not a demo scene) holds its user-data folder while it runs: a second copy would overwrite the save.
        string? locked = null;
        using var userData = options.Scene is null ? UserDataLock.TryTake(UserData(options), out locked) : null;
        if (options.Scene is null && userData is null)
        {
            Console.Error.WriteLine($"glenspire: {locked}");
            return 1;
        }
        // Before the game's code is first compiled: a later start compiles it on background threads under the loading screen.
        if (userData is not null)
            StartJitProfile(UserData(options), Content(options));
        // Held until the program ends: the X server must not reset between this check and the window opening.
        using var display = DisplayCheck.Probe();
        if (display.Problem is { } noDisplay)
        {
            Console.Error.WriteLine($"glenspire: {noDisplay}");
            return 1;
        }
        using var console = EngineLog.AddSink(WriteLine);
        KVShared.Log.logger = new GameLogSink();
        var runtime = CreateRuntime(options);
        using var signals = StopSignals.Install(runtime);
        if (options.ServerSelect && (!IsDeveloperBuild || options.Scene is not null))
        {
            Console.Error.WriteLine(IsDeveloperBuild ? "glenspire: --server-select starts the game, not a demo scene" : "glenspire: --server-select is in developer builds only");
            return 2;
        }
        if (options.Scene is { } named && !runtime.Scenes.IsRegistered(named))
        {
            Console.Error.WriteLine($"glenspire: no scene '{named}'; scenes: {string.Join(", ", runtime.Scenes.Names.Order())}");
            return 2;
        }
        // The local server starts on the thread pool beside the window, which opens meanwhile; the game's boot waits
        // for it. One that cannot start ends the program as before, with its line and exit code 1.
        using var localServer = options.Scene is null && options.Server is null ? LocalServer.StartBeside(UserData(options)) : null;
        var host = new RaylibHost(runtime, new HostOptions { MaxFrames = options.Frames, ScreenshotPath = options.Screenshot, Verbose = options.Verbose, Multisampling = options.Multisampling, DrawBeside = options.DrawBeside ?? Environment.GetEnvironmentVariable("GLENSPIRE_DRAW_THREAD") != "off", ShowApart = Environment.GetEnvironmentVariable("GLENSPIRE_SHOW_THREAD") != "off" });
        host.Renderer.CameraSource = rt => SceneRenderPass.MainView(rt, CameraView.Default);
        host.Renderer.AddPass(new SceneRenderPass());
        host.Renderer.AddPass(new SceneRenderPass(overScreens: true));
        host.Renderer.AddPass(new DemoShapesPass());
        host.Renderer.AddPass(new CaptionPass());
        using var audio = RaylibAudioBackend.Open(new ClipFiles(Content(options).Resources), EngineLog.Warn, EngineLog.Info);
        RaylibUI.Install(host, runtime);
        string? serverUrl = options.Server;
        var ran = host.Run(rt =>
        {
            if (localServer is not null)
                LocalServer.Watch(rt, localServer);
            if (options.Scene is { } scene)
            {
                Shell.GameBoot.Install(rt, Boot(audio));
                SceneArguments.Set(rt, options.SceneArgument);
                rt.Scenes.Load(scene);
                return;
            }
            // The loading scene comes first: it parses the data, asks the country (the location stand-in answers the
            // setting or the system's region), boots the game (its sign-in goes on meanwhile), preloads and opens the
            // game's scene under its screen, where the game's managers start.
            PlatformServices.Of(rt).Location = new SettingLocationCode(DesktopCountry());
            // The stand-in store keeps its unconfirmed purchases in a file of their own beside the preferences.
            Glenspire.Store.Billing.PurchasePlatform.Of(rt).Service = Glenspire.Store.Billing.StandInPurchaseService.FromEnvironment(
                new FilePreferenceStore(Path.Combine(UserData(options), "purchases")));
            if (options.Reports)
                Scenes.Reports.LoadingReport.Add(rt);
            LoadingScene.Register(rt, Boot(audio), game =>
            {
                if (localServer is not null)
                {
                    if (localServer.Wait() is not { } started)
                    {
                        game.RequestQuit();
                        return;
                    }
                    serverUrl = started.BaseAddress;
                }
                Shell.GameBoot.Install(game, GameOptions(audio, ServerFor(game, serverUrl!)) with { PressStart = options.PressStart, StepManagers = false });
                if (options.Reports)
                    Scenes.Reports.HeroRefreshReport.Add(game);
                GameScene.Register(game, scene => ComposeGameScene(scene, options));
                // The hero views' refresh is then run ahead on a copy of its own once the title shows, so the game's
                // later first refreshes run on optimized code; nothing of the game is touched.
                WarmUpAfterLoading.Add(game, new FolderTextAssetSource(Content(options)));
            });
#if GLENSPIRE_DEVTOOLS
            // A developer build shows the server selector first only when asked: a plain run goes straight into the game.
            if (options.ServerSelect)
            {
                DevTools.DeveloperStart.RegisterSelector(rt);
                rt.Scenes.Load(DevTools.DeveloperStart.SelectorScene);
                return;
            }
#endif
            rt.Scenes.Load(LoadingScene.Name);
        });
        return localServer is { Failed: true } ? 1 : ran;
    }

    /// <summary>
    /// The game's scene as the program composes it: the game view (<see cref="Scenes.GameView"/>); with
    /// <c>--reports</c> the reports that log the lines the CI window steps read (<see cref="Scenes.Reports.GameReports"/>),
    /// which a player's game runs none of; with <c>--skip-intro</c> the intro's skipper (and the tutorials' unless <c>--keep-tutorials</c>); in a developer build the log
    /// console.
    /// </summary>
    public static void ComposeGameScene(GameRuntime scene, DesktopOptions options)
    {
        var screens = Scenes.GameView.Compose(scene);
        if (options.Reports)
            Scenes.Reports.GameReports.Add(scene, screens);
        if (options.SkipIntro)
            scene.CreateObject("IntroSkipper").AddComponent<Scenes.IntroSkipper>().SkipTutorials = !options.KeepTutorials;
#if GLENSPIRE_DEVTOOLS
        DevTools.DeveloperStart.AddConsole(scene);
#endif
    }

    /// <summary>The game server of a run: the one the developers' server selector chose, else <paramref name="fallback"/>.</summary>
    private static string ServerFor(GameRuntime game, string fallback) =>
#if GLENSPIRE_DEVTOOLS
        DevTools.DeveloperStart.ServerFor(game, fallback);
#else
        fallback;
#endif

    /// <summary>The game's boot in the program: the whole game (<see cref="GameScene.Boot"/>) with the program's part.</summary>
    public static GameBootOptions GameOptions(IAudioBackend audio, string serverUrl)
    {
        var program = Boot(audio);
        return GameScene.Boot(serverUrl) with
        {
            DeveloperBuild = IsDeveloperBuild,
            Screens = program.Screens,
            ResourceMode = program.ResourceMode,
            BundleFolder = program.BundleFolder,
            BundleManifest = program.BundleManifest,
            ResourcesReady = program.ResourcesReady,
            Audio = program.Audio,
        };
    }

    /// <summary>Whether this program was built for developers (every build but Release): its game has the developer tools and commands.</summary>
    public const bool IsDeveloperBuild = Framework.Boot.BuildFlags.DeveloperTools;

    /// <summary>The country the desktop's location stand-in answers: the setting GLENSPIRE_COUNTRY, else the system's region.</summary>
    private static string DesktopCountry() =>
        CountryCode(Environment.GetEnvironmentVariable("GLENSPIRE_COUNTRY"), System.Globalization.RegionInfo.CurrentRegion.TwoLetterISORegionName);

    /// <summary>
    /// The country code from the setting, else from the system's region, upper-cased. A system without a region
    /// (the invariant region "IV", or anything but two letters) gives no country, the empty text.
    /// </summary>
    public static string CountryCode(string? configured, string systemRegion)
    {
        if (!string.IsNullOrWhiteSpace(configured))
            return configured.Trim().ToUpperInvariant();
        var region = systemRegion.Trim().ToUpperInvariant();
        return region.Length == 2 && region.All(char.IsAsciiLetter) && region != InvariantRegion ? region : "";
    }

    /// <summary>The two-letter code the runtime gives the invariant region, which names no country.</summary>
    private const string InvariantRegion = "IV";

    /// <summary>
    /// The program's part of the boot: the window's audio, and resources from the built-in folders first; this
    /// machine ships no asset bundles, so the bundle catalogue is empty and reports its end on the first frame.
    /// The scenes add their data, managers and game object.
    /// </summary>
    public static GameBootOptions Boot(IAudioBackend audio) => GameBootOptions.PackagedResources() with
    {
        Screens = true,
        ResourcesReady = () => EngineLog.Info("Resources ready"),
        Audio = audio,
    };

    private static GameRuntime CreateRuntime(DesktopOptions options)
    {
        var runtime = new GameRuntime
        {
            App = new DesktopAppInfo(),
            Random = new SeededRandom(Environment.TickCount),
        };
        var content = Content(options);
        EngineLog.Info($"Content: {content.Data} and {content.Resources}");
        Compose(runtime, content);
        VisualResources.For(runtime).LoadModels(Path.Combine(content.Resources, "Models"));
        VisualResources.For(runtime).LoadClipControllers(runtime.Assets, Scenes.DemoStage.FlightClips, Missile.ShootTypePrefix);
        var userData = UserData(options);
        runtime.Preferences = new FilePreferenceStore(userData);
        EngineLog.Info($"Preferences: {Path.Combine(Path.GetFullPath(userData), FilePreferenceStore.FileName)}");
        return runtime;
    }

    /// <summary>What the program gives a runtime besides its window: the content's texts, the demo components and scenes.</summary>
    public static void Compose(GameRuntime runtime, ContentFolders content)
    {
        runtime.Assets = new FolderTextAssetSource(content);
        Glenspire.Framework.Resources.SpriteFiles.Of(runtime).AddFolder(content.Resources);
        runtime.Templates.ComponentTypes.RegisterAssembly(typeof(Program).Assembly);
        DemoScenes.RegisterAll(runtime.Scenes);
    }

    /// <summary>
    /// Records which methods this start compiles into a profile in the user data (the game's own copy holds that
    /// folder, so one process writes it at a time), and has a later start compile the methods the last one recorded
    /// on background threads ahead of the code that calls them. A missing or unreadable profile only means that
    /// start compiles everything as it goes, but for the hero views' make and refresh (<see cref="HeroRefreshPrecompile"/>,
    /// and one round of their warm-up on a game of its own, <see cref="HeroViewWarmUp.LaunchRounds"/>).
    /// </summary>
    private static void StartJitProfile(string userData, ContentFolders content)
    {
        // A start with no profile (a player's first) has the hero views' make and refresh compiled ahead instead:
        // the game's first calls, under the loading screen, would otherwise compile them on first use. The warm-up's
        // round also compiles the generic code and loads the types they use, which the compiling ahead leaves out;
        // it ends well before the title's demo player makes its views.
        if (!File.Exists(Path.Combine(Path.GetFullPath(userData), JitProfileName)))
        {
            HeroRefreshPrecompile.Start();
            HeroViewWarmUp.Start(new FolderTextAssetSource(content), HeroViewWarmUp.LaunchRounds);
        }
        System.Runtime.ProfileOptimization.SetProfileRoot(Path.GetFullPath(userData));
        System.Runtime.ProfileOptimization.StartProfile(JitProfileName);
    }

    /// <summary>The file name of the start-up compile profile in the user data.</summary>
    public const string JitProfileName = "startup.jitprofile";

    private static string UserData(DesktopOptions options) => options.UserData ?? FilePreferenceStore.DefaultFolder();

    private static ContentFolders Content(DesktopOptions options) => options.Content is { } dir
        ? ContentFolders.At(dir)
        : ContentFolders.Locate(AppContext.BaseDirectory) ?? ContentFolders.Locate(Environment.CurrentDirectory) ?? ContentFolders.At(AppContext.BaseDirectory);

    private static void WriteLine(LogLevel level, string message)
    {
        if (level != LogLevel.Debug)
        {
            Console.WriteLine(ConsoleLines.Text(message, (int)level, [], static (m, tag, _) => $"[{(LogLevel)tag}] {m}"));
        }
    }

    // The console's lines, made once for a message logged again and again at one level.
    private static readonly KeptLogTexts ConsoleLines = new();
}
