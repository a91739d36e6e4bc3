using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Glenspire.Engine;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Routines;
using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Resources;
using Glenspire.UI;

namespace Glenspire.Shell;

/// <summary>
/// The loading scene's component: it prepares what must exist before the scene "Game" opens (the device id, the
/// attribution and analytics services, the asset source and its bundles, the notification object, the parsed data
/// root, the country code, the held and preloaded assets, the canvases marked for preloading), shows its progress on
/// the loading bar and then opens "Game", whose boot reuses the data root parsed here. The loading screen stays over the
/// game's start (its boot, the sign-in, the title's first steps) until it has shown <see cref="MinimumSeconds"/>, so
/// the title comes right after that minimum; then the screen and this component go.
/// </summary>
public sealed class LoadingManager : Component
{
    /// <summary>The seconds the scene waits before it touches the notification object and the data.</summary>
    public const double FirstWaitSeconds = 1.0;

    /// <summary>The least time the loading screen is shown, from the scene's load.</summary>
    public const double MinimumSeconds = 3.5;

    /// <summary>The frame rate while loading.</summary>
    public const int LoadingFrameRate = 15;

    /// <summary>
    /// The work one loading frame may take on the preloads after the first ones before the next one waits for the next
    /// frame: those assets load back to back while they are quick, so start-up does not slow with the frame rate, and
    /// still no frame grows long.
    /// </summary>
    public const double PreloadFrameSeconds = 0.05;

    /// <summary>The bar's maximum beyond the bundle count.</summary>
    public const int BarSpare = 25;

    /// <summary>The environment the attribution service starts in.</summary>
    public const string AttributionEnvironment = "production";

    /// <summary>Held for good, then unloadable, one per frame after the data root.</summary>
    public static IReadOnlyList<(string Name, bool Kept)> FirstPreloads { get; } =
        [("Models/Coin", true), ("Effects/Coin_Pop", true), ("Maps/Meadow", false)];

    /// <summary>The effects held for good after the minimum time.</summary>
    public IReadOnlyList<string> EffectPreloads { get; } = ["Effects/Hit_Common", "Effects/Touch", "Effects/LevelUp"];

    /// <summary>The models preloaded, unloadable, after the effects.</summary>
    public static IReadOnlyList<string> ModelPreloads { get; } =
    [
        "Models/Goblin", "Models/Slime", "Models/Tamer", "Models/Knight", "Models/Cannoneer", "Models/Cannon",
        "Models/Witch", "Models/Mage", "Models/Fighter", "Models/Skeleton", "Models/Wolf", "Models/Bear",
        "Models/Ogre", "Models/GoblinChief", "Models/Arrow",
    ];

    /// <summary>The sprite sheets held for good.</summary>
    public IReadOnlyList<string> SpritePreloads { get; } = ["Sprites/Icons_closeup", "Sprites/Icons_Ability"];

    private long _workFrame = -1;
    private long _workStart;
    private double _shownFrom;

    /// <summary>The loading bar: its value counts finished steps.</summary>
    public Slider? loadingGauge { get; set; }

    /// <summary>The listener handed to the asset loader.</summary>
    public KVAssetBundlesLoadingListener? assetBundleListener { get; private set; }

    /// <summary>True once the asset loader reports that every bundle has loaded.</summary>
    public bool bAssetBundleLoadingEnd { get; private set; }

    /// <summary>The data-root loader made here, whose kept root is read again for the canvases.</summary>
    public KVEntityLoader? loader { get; private set; }

    /// <summary>The scene opened at the end.</summary>
    public string GameSceneName { get; set; } = GameScene.Name;

    /// <summary>
    /// Where the scene's resources come from (the resource part of the game's boot options): the packaged bundles
    /// unless the host gives its own; <see cref="InitResourceManager"/> installs them.
    /// </summary>
    public GameBootOptions Resources { get; set; } = GameBootOptions.PackagedResources();

    /// <summary>How long the scene waits for the bundles before it goes on with the built-in resources alone.</summary>
    public double BundleTimeoutSeconds { get; set; } = 30;

    /// <summary>Runs right before the scene "Game" is loaded.</summary>
    public Action<GameRuntime>? BeforeGame { get; set; }

    /// <summary>
    /// Runs once the data root is parsed, the country answered and the first preloads made, before the other preloads:
    /// the host boots the game there, so that its server check and sign-in go on over the loading frames that follow.
    /// </summary>
    public Action<GameRuntime>? WhileShown { get; set; }

    /// <summary>Whether <see cref="WhileShown"/> has run.</summary>
    public bool Booted { get; private set; }

    /// <summary>The bar's value: finished steps.</summary>
    public int Progress { get; private set; }

    /// <summary>The bar's maximum: the bundle count + <see cref="BarSpare"/>.</summary>
    public int Maximum { get; private set; } = BarSpare;

    /// <summary>Whether the routine has loaded the scene "Game".</summary>
    public bool Finished { get; private set; }

    /// <summary>The loading screen, kept over the scene "Game" until the minimum time has passed.</summary>
    public GameObject? Screen { get; set; }

    /// <summary>
    /// Real seconds since the loading scene was loaded: how long the loading screen has shown (the game's clock would
    /// lag behind it through the long frames of the game's boot).
    /// </summary>
    public double ShownSeconds => Time.UnscaledTime - _shownFrom;

    /// <summary>
    /// When the component is created: a device id is made once ("DUID", stored at once), the thread's culture
    /// becomes the invariant culture, and the attribution service starts when its credentials are set.
    /// </summary>
    protected override void OnCreated()
    {
        _shownFrom = Time.UnscaledTime;
        var preferences = Runtime.Preferences;
        if (!preferences.HasKey("DUID"))
        {
            preferences.SetString("DUID", Guid.NewGuid().ToString("D"));
            preferences.Save();
        }
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        if (VendorSecrets.FromEnvironment() is { } secrets)
            PlatformServices.Current.Attribution.Start(AttributionEnvironment, secrets);
        else
            KVShared.Log.Info("The attribution service has no credentials here: not started");
    }

    /// <summary>Its first frame: the loading log opens, the frame rate drops to 15 and the start-up routine runs.</summary>
    protected override void OnFirstFrame()
    {
        LoadingLogger.Install();
        Runtime.Time.TargetFrameRate = LoadingFrameRate;
        StartRoutine(LoadingGame());
    }

    /// <summary>The start-up routine, across frames; it ends by loading the scene "Game".</summary>
    public IEnumerator LoadingGame()
    {
        PZFirebase.Init();
        InitResourceManager();
        yield return new WaitUntil(() => ShownSeconds > FirstWaitSeconds);
        KVNotificationManager.Init();
        yield return WaitForEndOfFrame.Instance;
        yield return PreLoadEntitySpace();
        var preferences = Runtime.Preferences;
        preferences.SetString("Country", "");
        preferences.Save();
        KVNotificationManager.GetLocationCode(code => ConturyCodeManager.SetContury((code ?? "").ToUpperInvariant()));
        foreach (var (name, kept) in FirstPreloads)
            yield return Preload(name, kept);
        // The game's consent gates read what the country's answer stored (it comes a frame after the question).
        if (WhileShown is { } boot)
        {
            boot((GameRuntime)Runtime);
            Booted = true;
            // A boot that could not go on (the program's server did not start) has asked the program to end.
            if (((GameRuntime)Runtime).QuitRequested)
                yield break;
        }
        var waitStart = Time.UnscaledTime;
        yield return new WaitUntil(() => bAssetBundleLoadingEnd || Time.UnscaledTime - waitStart > BundleTimeoutSeconds);
        if (!bAssetBundleLoadingEnd)
            UseBuiltInResources();
        foreach (var name in EffectPreloads)
            yield return PreloadPaced(name, true);
        foreach (var name in ModelPreloads)
            yield return PreloadPaced(name, false);
        foreach (var name in SpritePreloads)
            yield return PreloadSprite(name);
        foreach (var entry in KVContainerUtil.UnsafeLoop(loader?.LoadRoot()?["Canvases"] ?? KVEntity.Empty).ToList())
        {
            var frameStart = FrameWorkStart();
            if (PreloadCanvas(entry) && FrameSpent(frameStart))
                yield return WaitForEndOfFrame.Instance;
        }
        yield return WaitForEndOfFrame.Instance;
        KVShared.Log.Info("Loading done after {0} s: bar {1}/{2}; opening {3}",
            ShownSeconds.ToString("0.00", CultureInfo.InvariantCulture), Progress, Maximum, GameSceneName);
        Finished = true;
        var game = (GameRuntime)Runtime;
        BeforeGame?.Invoke(game);
        // The game starts under the loading screen: the screen and this component outlive the scene's load.
        GameObject.KeepAcrossSceneLoads = true;
        if (Screen is { } screen)
            screen.KeepAcrossSceneLoads = true;
        game.Scenes.Load(GameSceneName);
        yield return new WaitUntil(() => ShownSeconds > MinimumSeconds);
        // The last frame shows the bar where the steps are: the preloads may have come faster than it glides.
        loadingGauge?.SetValueWithoutNotify(Progress);
        yield return null;
        KVShared.Log.Info("Loading screen closed after {0} s", ShownSeconds.ToString("0.00", CultureInfo.InvariantCulture));
        Screen?.Destroy();
        GameObject.Destroy();
    }

    /// <summary>Preloads one resource (held for good when <paramref name="noUnload"/>), adds 1 to the bar and waits for the end of the frame.</summary>
    public IEnumerator Preload(string name, bool noUnload)
    {
        ResourceManager.Preload(name, noUnload);
        Step();
        yield return WaitForEndOfFrame.Instance;
    }

    /// <summary>
    /// As <see cref="Preload"/>, but the wait for the end of the frame comes only once this frame's preloads have
    /// taken <see cref="PreloadFrameSeconds"/>: quick assets load back to back.
    /// </summary>
    public IEnumerator PreloadPaced(string name, bool noUnload)
    {
        var frameStart = FrameWorkStart();
        ResourceManager.Preload(name, noUnload);
        Step();
        if (FrameSpent(frameStart))
            yield return WaitForEndOfFrame.Instance;
    }

    /// <summary>The same for a sprite sheet, always held for good.</summary>
    public IEnumerator PreloadSprite(string path) => PreloadPaced(path, true);

    // The frame's preload time is measured on the stopwatch: it paces work within a frame and decides nothing of the
    // game, which runs on the named clocks.
    private long FrameWorkStart()
    {
        if (_workFrame != Time.FrameCount)
        {
            _workFrame = Time.FrameCount;
            _workStart = Stopwatch.GetTimestamp();
        }
        return _workStart;
    }

    private static bool FrameSpent(long frameStart) => Stopwatch.GetElapsedTime(frameStart).TotalSeconds >= PreloadFrameSeconds;

    /// <summary>Parses the whole data root once through the manifest and keeps it, adds 1 to the bar and waits for the end of the frame.</summary>
    public IEnumerator PreLoadEntitySpace()
    {
        loader = new KVMobileEnvEntityLoader(KVSystemHost.ManifestFile, KVSystemHost.ReadAsset(Runtime.Assets));
        loader.Preload();
        Step();
        yield return WaitForEndOfFrame.Instance;
    }

    /// <summary>
    /// The asset source as <see cref="Resources"/> says (through the boot's own resource step; built-in resources first,
    /// then the packaged bundles, unless the host says otherwise); the bundles load in the background and report to this
    /// component.
    /// </summary>
    public void InitResourceManager()
    {
        var runtime = (GameRuntime)Runtime;
        GameBoot.InstallResourceSettings(runtime, Resources);
        KVAssetBundleManager.AsyncLoad = true;
        bAssetBundleLoadingEnd = false;
        var listener = new KVAssetBundlesLoadingListener();
        listener.StartLoadCallbacks.Add(StartLoadAssetBundles);
        listener.ProgressCallbacks.Add(LoadingAssetBundleProgress);
        listener.LoadingEndCallbacks.Add(LoadingEndAssetBundleProgress);
        listener.EndCallbacks.Add(EndLoadAssetBundles);
        assetBundleListener = listener;
        ResourceManager.InitializeLoader(runtime, listener);
        if (ResourceManager.IsInit)
            bAssetBundleLoadingEnd = true;
    }

    /// <summary>The bundle count is known: the bar's maximum is it + 25.</summary>
    public void StartLoadAssetBundles(int totalCount)
    {
        Maximum = totalCount + BarSpare;
        if (loadingGauge is { } gauge)
            gauge.MaxValue = Maximum;
    }

    public void LoadingAssetBundleProgress(string bundleName, float currentProgress)
    {
    }

    /// <summary>One bundle has loaded: 1 more on the bar.</summary>
    public void LoadingEndAssetBundleProgress(string bundleName, int tickCount) => Step();

    /// <summary>Every bundle has loaded.</summary>
    public void EndLoadAssetBundles() => bAssetBundleLoadingEnd = true;

    /// <summary>
    /// The bar follows the steps, gliding there so that it moves smoothly; a long frame (the game's boot under the
    /// screen) counts as one loading frame, so the bar does not jump over the way.
    /// </summary>
    protected override void OnFrame()
    {
        if (loadingGauge is not { } gauge)
            return;
        if (gauge.MaxValue != Maximum)
            gauge.MaxValue = Maximum;
        var step = Math.Min(Time.UnscaledDeltaTime, 1f / LoadingFrameRate);
        var shown = gauge.Value + (Progress - gauge.Value) * Math.Min(1f, step * 8f);
        gauge.SetValueWithoutNotify(Math.Abs(Progress - shown) < 0.01f ? Progress : shown);
    }

    private void Step() => Progress++;

    /// <summary>The bundles did not report their end in time: the error is logged and the game goes on with the built-in resources.</summary>
    private void UseBuiltInResources()
    {
        KVShared.Log.Error("The asset bundles did not finish loading within {0} s: going on with the built-in resources",
            BundleTimeoutSeconds.ToString(CultureInfo.InvariantCulture));
        ResourceManager.loadResourceFrom = KVLoadResourceFrom.ResourceOnly;
        if (ResourceManager.AssetLoader is { } assets)
            assets.Mode = KVLoadResourceFrom.ResourceOnly;
    }

    /// <summary>
    /// A "Canvases" entry whose "KVUICanvas" has "split" false and "isPreload" true: its screen is made, named after the
    /// entry, kept across scene loads and added to the scene canvases. True when one was made.
    /// </summary>
    private static bool PreloadCanvas(KVEntity entry)
    {
        var canvasEntity = entry["KVUICanvas"];
        if (!canvasEntity.IsExist() || canvasEntity["split"] || !canvasEntity["isPreload"])
            return false;
        var id = entry.ID ?? "";
        var instance = ResourceManager.GetPrefab("Canvases/" + id)?.Instantiate();
        if (instance?.GetComponent<Canvas>() is not { } canvas)
        {
            KVShared.Log.Warn("The canvas [{0}] marked for preloading has no screen of its own: passed over", id);
            instance?.Destroy();
            return false;
        }
        instance.Name = id;
        instance.KeepAcrossSceneLoads = true;
        UIRoot.AddSceneCanvas(canvas);
        return true;
    }
}

/// <summary>
/// The loading scene, "Splash": the loading screen with its bar and the <see cref="LoadingManager"/> that opens the
/// game when it is done.
/// </summary>
public static class LoadingScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = "Splash";

    /// <summary>The loading screen.</summary>
    public const string Screen = "Canvases/Loading";

    /// <summary>Registers the scene; <paramref name="beforeGame"/> runs right before the scene "Game" loads.</summary>
    public static void Register(GameRuntime runtime, Action<GameRuntime>? beforeGame = null, Action<LoadingManager>? configure = null) =>
        runtime.Scenes.Register(Name, rt => Build(rt, beforeGame, configure));

    /// <summary>
    /// Registers the scene for a host that boots with <paramref name="boot"/>: its screens are installed now (the boot's
    /// own screens step) and the scene loads its resources as <paramref name="boot"/> says. <paramref name="bootGame"/>
    /// boots the game (without stepping its managers) once the data root is parsed (<see cref="LoadingManager.WhileShown"/>);
    /// the managers start stepping right before the scene "Game" loads, so none of them runs before its scene.
    /// </summary>
    public static void Register(GameRuntime runtime, GameBootOptions boot, Action<GameRuntime> bootGame)
    {
        GameBoot.InstallScreens(runtime, boot);
        Register(runtime, GameBoot.StartStepping, manager =>
        {
            manager.Resources = boot;
            manager.WhileShown = bootGame;
        });
    }

    /// <summary>The scene's objects: the loading screen (when screens are installed) and the loading component.</summary>
    public static LoadingManager Build(GameRuntime runtime, Action<GameRuntime>? beforeGame = null, Action<LoadingManager>? configure = null)
    {
        Slider? gauge = null;
        GameObject? screen = null;
        if (Glenspire.Engine.UI.Templates.ScreenTemplates.IsInstalled(runtime) && (screen = runtime.Templates.Instantiate(Screen)) is not null)
            gauge = screen.Subtree(includeInactive: true).Select(o => o.GetComponent<Slider>()).FirstOrDefault(s => s is not null);
        var manager = runtime.CreateObject("LoadingManager").AddComponent<LoadingManager>();
        manager.Screen = screen;
        manager.loadingGauge = gauge;
        manager.BeforeGame = beforeGame;
        configure?.Invoke(manager);
        return manager;
    }
}
