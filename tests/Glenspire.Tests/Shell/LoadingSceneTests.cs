/*
 * Runs the loading scene frame by frame in a headless game and checks each step up to the opening
 * of the Game scene. Bed prepares assets, preferences and a location answer, registers the scene,
 * loads it and records when the boot callback ran and when Game opened. Game is only a stub that
 * notes the time. RunToGame stops as soon as that happens, while the loading screen may still be
 * showing, so tests of its closing must step further. The last test needs no scene and checks the
 * loading log alone.
 */
using System.Globalization;
using Glenspire.Engine;
using Glenspire.Engine.UI.Templates;
using Glenspire.Entity;
using Glenspire.Framework.Resources;
using Glenspire.Shell;
using Glenspire.Testing;
using Glenspire.UI;

namespace Glenspire.Tests.Shell;

/// <summary>The loading scene: device id, country, data root, preloads, minimum time, bundle wait and the hand-over.</summary>
public sealed class LoadingSceneTests
{
    /// <summary>
    /// The smallest screen that can be built: a lone canvas.
    /// </summary>
    private const string Screen = """{"components": [{"type": "Canvas"}]}""";

    /// <summary>A headless game in the loading scene over a small manifest data root, stepping 0.1 s frames.</summary>
    private sealed class Bed : IDisposable
    {
        /// <param name="bootGame">When set, the scene is registered as the program does, booting the game with it.</param>
        public Bed(string country = "", Action<LoadingManager>? configure = null, Action<Glenspire.Engine.Preferences.IPreferenceStore>? seed = null,
            Action<GameRuntime>? bootGame = null)
        {
            // The manifest asset holds the path of the data asset, which is then read as JSON. The
            // canvases cover the preload cases: Plain has no canvas settings, Kept is marked,
            // Split is marked but split, NotMarked lacks the mark, and Missing is marked without a
            // screen asset.
            var assets = new MemoryTextAssets
            {
                ["Data/manifest"] = "Data/Test",
                ["Data/Test"] = """
                    {
                      "Heroes": {"Knight": {"Name": "Knight"}},
                      "Canvases": {
                        "Plain": {"Order": 1},
                        "Kept": {"KVUICanvas": {"isPreload": "True"}},
                        "Split": {"KVUICanvas": {"isPreload": "True", "split": "True"}},
                        "NotMarked": {"KVUICanvas": {}},
                        "Missing": {"KVUICanvas": {"isPreload": "True"}}
                      }
                    }
                    """,
                ["Canvases/Loading"] = Screen,
                ["Canvases/Kept"] = Screen,
                ["Canvases/Split"] = Screen,
                ["Canvases/NotMarked"] = Screen,
            };
            Headless = new HeadlessGame(frameTime: 0.1f, assets: assets);
            // A desktop platform, whose (empty) bundle catalogue is found and reports its end.
            Runtime.App = new Glenspire.Engine.Platform.FixedAppInfo { PlatformName = "Linux" };
            // Preferences and location are set before the scene loads, since the scene reads both.
            seed?.Invoke(Runtime.Preferences);
            PlatformServices.Of(Runtime).Location = new SettingLocationCode(country);
            ScreenTemplates.Install(Runtime);
            // Two ways to register. With bootGame the scene is set up from boot options alone, so
            // Manager and Root stay unset; otherwise the callback loads the data root itself and
            // the manager can be configured.
            if (bootGame is not null)
            {
                LoadingScene.Register(Runtime, GameBootOptions.PackagedResources(), rt =>
                {
                    BootedAt = rt.Time.TimeSinceSceneLoad;
                    bootGame(rt);
                });
            }
            else
            {
                LoadingScene.Register(Runtime, rt =>
                {
                    // Environment lookups answer null, so the machine's own variables cannot
                    // change which data is loaded.
                    Root = new KVMobileEnvEntityLoader("Data/manifest", _ => null).LoadRoot();
                    BootedAt = rt.Time.TimeSinceSceneLoad;
                }, m =>
                {
                    Manager = m;
                    configure?.Invoke(m);
                });
            }
            Runtime.Scenes.Register("Game", rt => GameOpenedAt = rt.Time.Time);
            Runtime.Scenes.Load(LoadingScene.Name);
        }

        public HeadlessGame Headless { get; }

        public GameRuntime Runtime => Headless.Runtime;

        public LoadingManager Manager { get; private set; } = null!;

        public KVEntity? Root { get; private set; }

        /// <summary>
        /// Seconds since the loading scene was loaded, while GameOpenedAt is the runtime's own
        /// time. Both are null until the event, so a comparison with them fails if it never came.
        /// </summary>
        public double? BootedAt { get; private set; }

        public double? GameOpenedAt { get; private set; }

        public void RunToGame(int maxFrames = 400) => Headless.RunUntil(() => GameOpenedAt is not null, maxFrames);

        public void Dispose() => Headless.Dispose();
    }

    [Fact]
    public void The_game_opens_under_the_loading_screen_which_goes_once_it_has_shown_the_minimum_time()
    {
        using var bed = new Bed("us");

        bed.RunToGame();

        // The game boots and its scene opens while the loading screen still shows, over it.
        Assert.True(bed.GameOpenedAt < LoadingManager.MinimumSeconds, $"the game opened at {bed.GameOpenedAt} s");
        Assert.Equal("Game", bed.Runtime.Scenes.ActiveSceneName);
        Assert.NotNull(bed.Runtime.FindObject("Loading"));
        // One more frame after the change of scene, to show that the loading screen is not
        // destroyed along with its scene.
        bed.Headless.Step();
        Assert.NotNull(bed.Runtime.FindObject("Loading"));

        bed.Headless.RunUntil(() => bed.Runtime.FindComponent<LoadingManager>() is null, 100);

        var closedAt = bed.Runtime.Time.UnscaledTime;
        // The half second of slack leaves room for the 0.1 s frames and the closing itself.
        Assert.InRange(closedAt, LoadingManager.MinimumSeconds, LoadingManager.MinimumSeconds + 0.5);
        Assert.Null(bed.Runtime.FindObject("Loading"));
        Assert.Equal("Game", bed.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_scene_hands_over_to_the_game_with_the_data_parsed_once_and_the_bar_one_short()
    {
        using var bed = new Bed("us");

        bed.RunToGame();

        Assert.Equal("Game", bed.Runtime.Scenes.ActiveSceneName);
        Assert.Equal("Knight", bed.Root!["Heroes"]["Knight"]["Name"].ToString());
        // No bundles here: 1 for the data, 3 + 3 + 15 object preloads and 2 sprite sheets, of 0 + 25.
        Assert.Equal((24, 25), (bed.Manager.Progress, bed.Manager.Maximum));
        // The notification object must be there once Game is open.
        Assert.NotNull(bed.Runtime.FindObject(KVNotificationManager.ObjectName));
        Assert.Equal("US", bed.Runtime.Preferences.GetString("Country"));
        // The fallback of -1 keeps a missing flag from passing as 0.
        Assert.Equal(0, bed.Runtime.Preferences.GetInt("IsEU", -1));
        Assert.Equal(CultureInfo.InvariantCulture, CultureInfo.CurrentCulture);
    }

    [Fact]
    public void The_quick_preloads_do_not_wait_a_frame_each()
    {
        using var bed = new Bed("us");

        bed.RunToGame();

        // The first wait, the data root, the three first preloads one a frame: one a frame, the 20 preloads after them
        // would take 2 s more of 0.1 s frames.
        Assert.True(bed.GameOpenedAt < LoadingManager.FirstWaitSeconds + 1.0, $"the game opened at {bed.GameOpenedAt} s");
        Assert.Equal(24, bed.Manager.Progress);
    }

    [Fact]
    public void A_device_id_is_made_once_and_kept_by_the_next_start()
    {
        string first;
        using (var bed = new Bed())
        {
            first = bed.Runtime.Preferences.GetString("DUID");
            // A GUID in lower-case hex with dashes. It is read without stepping a frame, so the id
            // must exist by the time the bed is built.
            Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", first);
        }

        // The second bed is a new runtime, so the first id is carried over through the seed, as
        // kept preferences would do.
        using var again = new Bed(seed: p => p.SetString("DUID", first));

        Assert.Equal(first, again.Runtime.Preferences.GetString("DUID"));
    }

    [Fact]
    public void Only_whole_canvases_marked_for_preloading_are_made_and_outlive_the_scene()
    {
        using var bed = new Bed();

        bed.RunToGame();

        // This is read after Game has opened, so Kept has outlived the scene that made it.
        Assert.Equal(["Kept"], UIRoot.SceneCanvases.Select(c => c.GameObject.Name));
        Assert.NotNull(bed.Runtime.FindObject("Kept"));
        Assert.Null(bed.Runtime.FindObject("Split"));
        Assert.Contains(bed.Headless.Log.Lines, l => l.Text.Contains("[Missing] marked for preloading has no screen", StringComparison.Ordinal));
    }

    /// <summary>
    /// A null folder leaves the manager's options alone and so checks the default; the other case
    /// replaces only the folder.
    /// </summary>
    [Theory]
    [InlineData(null, GameBootOptions.PackagedBundleFolder)]
    [InlineData("Elsewhere", "Elsewhere")]
    public void The_scene_loads_its_resources_as_the_boot_options_say(string? folder, string expected)
    {
        using var bed = new Bed(configure: m =>
        {
            if (folder is not null)
                m.Resources = GameBootOptions.PackagedResources() with { BundleFolder = folder };
        });

        bed.RunToGame();

        var settings = ResourceSettings.Of(bed.Runtime);
        Assert.Equal(expected, settings.BundleFolder);
        Assert.Equal(KVLoadResourceFrom.ResourceFirst, settings.Mode);
        Assert.Equal(KVAssetBundleUtility.GetPlatformName(), settings.ManifestName);
    }

    [Fact]
    public void Bundles_that_never_finish_are_given_up_with_an_error_and_the_game_goes_on_with_the_built_in_resources()
    {
        using var bed = new Bed(configure: m =>
        {
            // Only the folder changes, to an empty one, and the shorter timeout keeps the run
            // within RunToGame's 400 frames of 0.1 s, which is 40 s.
            m.Resources = m.Resources with { BundleFolder = "" };
            m.BundleTimeoutSeconds = 2;
        });
        // The error is announced before the run that logs it.
        bed.Headless.Log.ExpectErrorStartingWith("The asset bundles did not finish loading within 2 s");

        bed.RunToGame();

        // The wait starts after the data root and the first preloads, at least a second in.
        Assert.True(bed.BootedAt > LoadingManager.FirstWaitSeconds + 2, $"booted at {bed.BootedAt}");
        Assert.Contains(bed.Headless.Log.Errors, e => e.StartsWith("The asset bundles did not finish loading within 2 s", StringComparison.Ordinal));
        // After giving up the mode is ResourceOnly, not the packaged ResourceFirst, so later loads
        // no longer look for bundles.
        Assert.Equal(KVLoadResourceFrom.ResourceOnly, ResourceManager.loadResourceFrom);
    }

    [Theory]
    [InlineData("us", 0)]
    [InlineData("fr", 1)]
    public void The_game_boots_while_the_screen_shows_once_the_country_has_answered_and_its_managers_step_with_its_scene(string answer, int isEU)
    {
        // Both start as null, so the assertions fail if the boot callback never runs.
        int? isEUAtBoot = null;
        bool? steppingAtBoot = null;
        using var bed = new Bed(answer, bootGame: rt =>
        {
            // StepManagers is false, so this boot adds no stepper. It is absent during the
            // callback and present once Game is open, which keeps managers from being stepped
            // under the loading screen.
            GameBoot.Install(rt, new GameBootOptions { Managers = [], StepManagers = false });
            isEUAtBoot = rt.Preferences.GetInt("IsEU", -1);
            steppingAtBoot = rt.FindComponent<Glenspire.Framework.Managers.ManagerStepper>() is not null;
        });

        bed.RunToGame();

        // The consent gates of the game's boot read the answer: an absent one would count as the EU.
        Assert.Equal(isEU, isEUAtBoot);
        Assert.True(bed.BootedAt < LoadingManager.MinimumSeconds, $"booted at {bed.BootedAt} s");
        Assert.False(steppingAtBoot);
        Assert.NotNull(bed.Runtime.FindComponent<Glenspire.Framework.Managers.ManagerStepper>());
    }

    /// <summary>
    /// An empty answer counts as the EU, the stricter reading; "kr" shows a known country outside
    /// it.
    /// </summary>
    [Theory]
    [InlineData("fr", "FR", 1)]
    [InlineData("", "", 1)]
    [InlineData("kr", "KR", 0)]
    public void The_location_answer_is_upper_cased_and_decides_the_EU_flag_of_a_fresh_install(string answer, string country, int isEU)
    {
        // The old country must be overwritten, even by an empty answer; the "absent" fallback
        // below tells an empty value from a missing key.
        using var bed = new Bed(answer, seed: p => p.SetString("Country", "stale"));

        bed.RunToGame();

        Assert.Equal(country, bed.Runtime.Preferences.GetString("Country", "absent"));
        Assert.Equal(isEU, bed.Runtime.Preferences.GetInt("IsEU", -1));
    }

    [Fact]
    public void The_loading_log_keeps_lines_while_open_drops_them_while_frozen_and_keeps_the_earlier_ones_when_reopened()
    {
        using var headless = new HeadlessGame();
        // Install leaves the log open, so the first line is kept without a StartLog.
        LoadingLogger.Install();

        KVShared.Log.Info("first {0}", 1);
        KVShared.Log.Debug("not kept");
        LoadingLogger.EndLog();
        KVShared.Log.Warn("dropped");
        // Taken before the log is reopened, to show that the warning written while frozen was
        // dropped and that the debug line was not kept.
        var frozen = LoadingLogger.log;
        LoadingLogger.StartLog();
        KVShared.Log.Error("second");
        LoadingLogger.EndLog();

        Assert.Matches(@"^\d\d:\d\d\.\d\d : first 1\n$", frozen);
        // Reopening appends: the first line is still there, followed by the second.
        Assert.Matches(@"^\d\d:\d\d\.\d\d : first 1\n\d\d:\d\d\.\d\d : second\n$", LoadingLogger.log);
    }
}
