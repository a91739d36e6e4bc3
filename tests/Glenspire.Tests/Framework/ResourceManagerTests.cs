/*
 * Checks how ResourceManager finds assets by name in the built-in resources and in asset bundles,
 * and how the load mode decides which source is asked and in what order. The constructor puts the
 * same names into both with different content, so the asset that comes back tells which source
 * answered. Both resource managers are static and are reset for each test. Tests that need bundles
 * call StartBundles, which sets the mode, folder and manifest name before InitializeLoader; the
 * rest work on the built-in side or check the start-up itself.
 */
using Glenspire.Engine;
using Glenspire.Engine.Animation;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.Sprites;
using Glenspire.Engine.UI;
using Glenspire.Framework.Resources;
using Glenspire.Testing;

namespace Glenspire.Tests.Framework;

public sealed class ResourceManagerTests
{
    private readonly GameRuntime _runtime = new();
    private readonly MemoryTextAssets _texts = new() { ["Texts/Hello"] = "built-in hello" };
    private readonly KVEngineResources _builtIn = new();
    private readonly InMemoryBundleProvider _bundles = new();
    /// <summary>
    /// The two atlases have the same name and the same sprite name, so only the object reference
    /// tells which source a sprite came from.
    /// </summary>
    private readonly SpriteAtlas _builtInAtlas = Atlas("Sprites/Hero_Icon", "Knight");
    private readonly SpriteAtlas _bundleAtlas = Atlas("Sprites/Hero_Icon", "Knight");
    private readonly KVPrefab _bundlePrefab = new("Units/Knight", o => o.Name = "from bundle");
    private readonly KVTextAsset _bundleText = new("Texts/Hello", "bundle hello");

    public ResourceManagerTests()
    {
        // Built-in assets arrive by three routes: texts through the runtime's Assets, templates
        // through its Templates, and the atlas through _builtIn.
        _runtime.Assets = _texts;
        _runtime.Templates.Register("Units/Knight", o => o.Name = "built-in");
        _builtIn.Register("Sprites/Hero_Icon", _builtInAtlas);
        // Clears what an earlier test left in the static managers and points them at this test's
        // sources.
        ResourceManager.Reset(_builtIn);
        KVAssetBundleManager.Reset(_bundles);
        // This name is the download folder and manifest name from StartBundles joined together, so
        // all three have to change together.
        _bundles.AddManifest("bundles/Linux", ("assets", []));
        // Bundle entries use the lower-case path below assets/resources with an extension, while
        // callers ask for Units/Knight. The archer exists only here, which lets a test see whether
        // a mode reaches the bundles.
        _bundles.Add(
            "bundles/assets",
            ("assets/resources/units/knight.prefab", _bundlePrefab),
            ("assets/resources/texts/hello.txt", _bundleText),
            ("assets/resources/sprites/hero_icon.spriteatlas", _bundleAtlas),
            ("assets/resources/units/archer.prefab", new KVPrefab("Units/Archer", o => o.Name = "archer")));
    }

    /// <summary>
    /// The flag says whether the built-in copy is expected when both sources hold the name.
    /// </summary>
    public static TheoryData<KVLoadResourceFrom, bool> Modes => new()
    {
        { KVLoadResourceFrom.ResourceOnly, true },
        { KVLoadResourceFrom.ResourceFirst, true },
        { KVLoadResourceFrom.AssetBundleFirst, false },
        { KVLoadResourceFrom.AssetBundleOnly, false },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void TemplatesSpritesAndTextsLoadByNameInTheModesOrder(KVLoadResourceFrom mode, bool builtInFirst)
    {
        StartBundles(mode);

        Assert.Equal(builtInFirst ? "built-in hello" : "bundle hello", ResourceManager.Get<KVTextAsset>("Texts/Hello")?.Text);
        Assert.Equal(builtInFirst ? "built-in" : "from bundle", ResourceManager.GetPrefabInstance("Units/Knight", false)?.Name);
        // The last part names the sprite and the parts between the first and the last are joined
        // by an underscore, so this asks the atlas Sprites/Hero_Icon for Knight.
        var sprite = ResourceManager.GetSprite("Sprites/Hero/Icon/Knight");
        Assert.Same((builtInFirst ? _builtInAtlas : _bundleAtlas).GetSprite("Knight"), sprite);
    }

    [Theory]
    [InlineData(KVLoadResourceFrom.ResourceOnly, false, true)]
    [InlineData(KVLoadResourceFrom.AssetBundleOnly, true, false)]
    [InlineData(KVLoadResourceFrom.ResourceFirst, true, true)]
    [InlineData(KVLoadResourceFrom.AssetBundleFirst, true, true)]
    public void EachModeFallsBackOnlyWhereItSays(KVLoadResourceFrom mode, bool findsBundleOnly, bool findsBuiltInOnly)
    {
        // This text exists only in the built-in resources, as the counterpart to the archer that
        // exists only in the bundle.
        _texts["Texts/OnlyHere"] = "here";
        StartBundles(mode);
        Assert.Equal(findsBundleOnly, ResourceManager.GetPrefab("Units/Archer") is not null);
        Assert.Equal(findsBuiltInOnly, ResourceManager.Get<KVTextAsset>("Texts/OnlyHere") is not null);
        // A name in neither source gives null in each mode, after any fallback has been tried.
        Assert.Null(ResourceManager.Get<KVTextAsset>("Texts/Nowhere"));
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void ControllersMadeFromTheModelsLoadByNameInTheModesOrder(KVLoadResourceFrom mode, bool builtInFirst)
    {
        var models = VisualResources.For(_runtime).Controllers;
        var run = AnimatorController.FromClips("Run", []);
        var idle = AnimatorController.FromClips("Idle", []);
        var bundleRun = AnimatorController.FromClips("Run", []);
        models.Register("Anims/Knight/Run", run);
        models.Register("Anims/Knight/Idle", idle);
        // Idle now exists twice on the built-in side, among the models and as a registered asset.
        // The registered one is expected to win in the checks below.
        var registeredIdle = AnimatorController.FromClips("Idle", []);
        _builtIn.Register("Anims/Knight/Idle", registeredIdle);
        // The bundle holds Run but no Idle, so a bundles-only lookup of Idle must give null.
        _bundles.Add("bundles/assets", ("assets/resources/anims/knight/run.controller", bundleRun));
        StartBundles(mode);
        var bundlesOnly = mode == KVLoadResourceFrom.AssetBundleOnly;

        Assert.Same(builtInFirst ? run : bundleRun, ResourceManager.GetAnimControler("Anims/Knight/Run"));
        Assert.Same(bundlesOnly ? null : registeredIdle, ResourceManager.GetAnimControler("Anims/Knight/Idle"));
        Assert.Equal(bundlesOnly ? null : AnimatorController.BaseName, ResourceManager.GetAnimControler(AnimatorController.BaseName)?.Name);
        Assert.Null(ResourceManager.GetAnimControler("Anims/Knight/Nowhere"));
        var all = ResourceManager.LoadAll<RuntimeAnimatorController>("Anims/Knight");
        // The mode decides which source is listed first. Run appears twice when both sources are
        // read, because the two are different objects under one name, whereas the models' Idle
        // stays hidden behind the registered one.
        Assert.Equal(mode switch
        {
            KVLoadResourceFrom.AssetBundleOnly => [bundleRun],
            KVLoadResourceFrom.AssetBundleFirst => [bundleRun, registeredIdle, run],
            KVLoadResourceFrom.ResourceFirst => [registeredIdle, run, bundleRun],
            _ => new RuntimeAnimatorController[] { registeredIdle, run },
        }, all);
    }

    [Fact]
    public void LoadAllListsEachAssetOnceWhenBothSourcesHoldIt()
    {
        // The same object is placed in both sources, since the list leaves out repeats of an
        // object and not of a name.
        var shared = new KVTextAsset("Texts/Shared", "shared");
        _builtIn.Register("Texts/Shared", shared);
        _builtIn.Register("Texts/Own", new KVTextAsset("Texts/Own", "own"));
        // The prefab lies in the same folder to show that LoadAll filters by the requested type.
        _bundles.Add("bundles/assets", ("assets/resources/texts/shared.txt", shared), ("assets/resources/texts/extra.txt", new KVTextAsset("x", "extra")), ("assets/resources/texts/notatext.prefab", _bundlePrefab));
        StartBundles(KVLoadResourceFrom.ResourceFirst);

        // Built-in assets come first in this mode. The shared text keeps that place and is not
        // repeated when the bundle is read.
        Assert.Equal(["shared", "own", "extra"], ResourceManager.LoadAll<KVTextAsset>("Texts").Select(t => t.Text));
    }

    [Fact]
    public void PreloadsKeepMissingAssetsAndReleaseOnlyThePreloads()
    {
        using var log = LogCapture.Start();
        ResourceManager.Preload("Texts/Missing", cantUnload: false);
        ResourceManager.Preload("Texts/Hello", cantUnload: true);
        // The first number counts preloads that may be released and the second those that may not.
        // The missing asset is counted too, so a failed preload still takes an entry.
        Assert.Equal((1, 1), ResourceManager.PreloadCounts);
        Assert.Contains("Texts/Missing Load", log.Infos);

        // Releases the first group only; the entry made with cantUnload stays.
        ResourceManager.UnloadAllPreload();
        Assert.Equal((0, 1), ResourceManager.PreloadCounts);
    }

    [Fact]
    public void AMissingTemplateIsReportedUnlessAnEmptyObjectIsAskedFor()
    {
        using var log = LogCapture.Start();
        Assert.Null(ResourceManager.GetPrefabInstance("Units/Nobody", false));
        // The text has to match the logged message letter for letter, including its spelling.
        Assert.Contains("Can't Find Preafb. [Units/Nobody]", log.Errors);

        // With true the caller gets a bare object without components instead of null.
        var empty = ResourceManager.GetPrefabInstance("Units/Nobody", true);
        Assert.NotNull(empty);
        Assert.Empty(empty.Components);
    }

    [Fact]
    public void SpritePathsResolveThroughTheirAtlasAndRememberIt()
    {
        // Wraps the built-in source so that the requests reaching it can be compared.
        var source = new CountingSource(_builtIn);
        ResourceManager.Reset(source);
        Assert.NotNull(ResourceManager.GetSprite("Sprites/Hero/Icon/Knight"));
        Assert.NotNull(ResourceManager.GetSprite("Sprites/Hero/Icon/Knight"));
        // The source is asked for the atlas name and not for the sprite path.
        Assert.Equal(["Sprites/Hero_Icon", "Sprites/Hero_Icon"], source.Loads);

        // There is no part between the first folder and the sprite name, so no atlas can be named.
        // The source is not asked, and the list below has no entry for this path.
        Assert.Null(ResourceManager.GetSprite("Sprites/Knight"));
        Assert.Null(ResourceManager.GetSprite("Sprites/Gone/Knight"));
        Assert.Null(ResourceManager.GetSprite("Sprites/Gone/Knight"));
        Assert.Equal(["Sprites/Hero_Icon", "Sprites/Hero_Icon", "Sprites/Gone", "Sprites/Gone"], source.Loads);
    }

    [Fact]
    public void DownloadedTexturesComeFirstAndTheFirstTextureOfAKeyWins()
    {
        // Uses the path of a sprite that the atlas also holds, to show that an added texture is
        // preferred. The second call for the same key changes nothing.
        ResourceManager.AddTexture("Sprites/Hero/Icon/Knight", "Downloads/Profile");
        ResourceManager.AddTexture("Sprites/Hero/Icon/Knight", "Downloads/Other");

        var sprite = ResourceManager.GetSprite("Sprites/Hero/Icon/Knight");
        Assert.Equal("Downloads/Profile", sprite?.Texture);
        Assert.Null(sprite!.Region);
    }

    [Fact]
    public void SpritesDataFindsItsPathsAndWarnsOfOthers()
    {
        var sprite = new Sprite("Knight", "Sprites/Heroes");
        // The two lists belong together by index: a path's position gives the position of its
        // sprite.
        var data = new KVSpritesData { sprites = [sprite], pathes = ["Hero/Knight"] };
        using var log = LogCapture.Start();
        Assert.Same(sprite, data.GetSprite("Hero/Knight"));
        Assert.Null(data.GetSprite("Hero/Archer"));
        Assert.Null(data.GetSprite(""));
        Assert.Contains("Not Exist Sprite Path : Hero/Archer", log.Warnings);
    }

    /// <summary>
    /// The cases cover a parent step at the start, parent steps further in, a rooted path, a drive
    /// letter and a backslash.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("Texts/../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("Texts\\Hello")]
    public void NamesLeavingTheResourcesAreRefusedAndLogged(string name)
    {
        var source = new CountingSource(_builtIn);
        ResourceManager.Reset(source);
        using var log = LogCapture.Start();
        Assert.Null(ResourceManager.Get<KVTextAsset>(name));
        Assert.Empty(ResourceManager.LoadAll<KVTextAsset>(name));
        // The refusal has to come before the source is asked; a null result alone would not show
        // that.
        Assert.Empty(source.Loads);
        Assert.Contains(log.Errors, e => e.StartsWith("Refused resource name", StringComparison.Ordinal));
    }

    [Fact]
    public void AnEmptyNameFindsNothingQuietly()
    {
        // An empty name is treated as nothing to find, so it gives null without the error that a
        // refused name logs.
        using var log = LogCapture.Start();
        Assert.Null(ResourceManager.Get<KVTextAsset>(string.Empty));
        Assert.Null(ResourceManager.GetSprite(string.Empty));
        Assert.DoesNotContain(log.Errors, e => e.StartsWith("Refused resource name", StringComparison.Ordinal));
    }

    [Fact]
    public void ResourceOnlyIsReadyAtOnceAndRunsTheCallersEndCallbacks()
    {
        // In this mode there are no bundles to wait for, so InitializeLoader finishes inside the
        // call: the callback has run and IsInit is true without a Step, and the bundle manager is
        // never started.
        ResourceManager.loadResourceFrom = KVLoadResourceFrom.ResourceOnly;
        var ended = 0;
        var listener = new KVAssetBundlesLoadingListener();
        listener.EndCallbacks.Add(() => ended++);
        ResourceManager.InitializeLoader(listener);
        Assert.True(ResourceManager.IsInit);
        Assert.Equal(1, ended);
        Assert.False(KVAssetBundleManager.InitStarted);
    }

    [Fact]
    public void AnEmptyBundleCatalogueEndsOnTheNextFrameAndMarksTheResourcesReady()
    {
        // Swaps the provider set in the constructor for one without bundles before anything
        // starts.
        KVAssetBundleManager.Reset(new KVEmptyAssetBundleProvider());
        ResourceManager.AssetBundleDownloadPath = "bundles";
        ResourceManager.AssetBundleManifestName = "Linux";
        ResourceManager.InitializeLoader(new KVAssetBundlesLoadingListener());
        Assert.True(KVAssetBundleManager.InitStarted);
        // Even with nothing to load, the end is not reported inside the call. It takes the Step
        // below, so callers must wait at least a frame.
        Assert.False(ResourceManager.IsInit);

        _runtime.Step(1f / 60);
        Assert.True(ResourceManager.IsInit);
    }

    [Fact]
    public void WithoutABundleFolderNothingStarts()
    {
        // The folder and manifest name are static and other tests set them, so this case depends
        // on the reset in the constructor leaving them unset.
        ResourceManager.InitializeLoader(new KVAssetBundlesLoadingListener());
        Assert.False(KVAssetBundleManager.InitStarted);
        Assert.False(ResourceManager.IsInit);
    }

    [Fact]
    public void ASecondInitializeAddsItsCallbackButStartsNothingMore()
    {
        StartBundles(KVLoadResourceFrom.ResourceFirst);
        // Remembers how many bundles the first start opened, so that any further opening by the
        // second call would show.
        var opened = _bundles.Opened.Count;
        var second = new KVAssetBundlesLoadingListener();
        ResourceManager.InitializeLoader(second);
        Assert.Equal(opened, _bundles.Opened.Count);
        // The listener began with no callbacks, so the one it holds was added by InitializeLoader.
        Assert.Single(second.EndCallbacks);
    }

    [Fact]
    public void ALoaderKeepsItsModeUntilANewOneIsSet()
    {
        var loader = new KVAssetLoader();
        var first = loader.Loader;
        Assert.Equal(KVLoadResourceFrom.ResourceFirst, loader.Mode);
        // Setting the mode it already has keeps the same loader object; only a different mode
        // brings a new one.
        loader.Mode = KVLoadResourceFrom.ResourceFirst;
        Assert.Same(first, loader.Loader);
        loader.Mode = KVLoadResourceFrom.AssetBundleOnly;
        Assert.IsType<KVAssetBundleOnlyLoader>(loader.Loader);
    }

    /// <summary>
    /// Static, because the field initialisers call it and they cannot use instance methods.
    /// </summary>
    private static SpriteAtlas Atlas(string name, string sprite)
    {
        var atlas = new SpriteAtlas(name);
        atlas.Add(new Sprite(sprite, name));
        return atlas;
    }

    /// <summary>
    /// Settings come first because InitializeLoader acts on them. Callers load bundle assets
    /// straight afterwards without a Step, so this counts on the in-memory provider finishing
    /// within the call.
    /// </summary>
    private void StartBundles(KVLoadResourceFrom mode)
    {
        ResourceManager.loadResourceFrom = mode;
        ResourceManager.AssetBundleDownloadPath = "bundles";
        ResourceManager.AssetBundleManifestName = "Linux";
        ResourceManager.InitializeLoader(new KVAssetBundlesLoadingListener());
    }

    /// <summary>
    /// Passes requests on to the inner source and notes each name beforehand, so names that are not
    /// found are recorded as well.
    /// </summary>
    private sealed class CountingSource(IKVResourceSource inner) : IKVResourceSource
    {
        public List<string> Loads { get; } = [];

        public T? Load<T>(string name) where T : class
        {
            Loads.Add(name);
            return inner.Load<T>(name);
        }

        public List<T> LoadAll<T>(string folder) where T : class
        {
            // Folders go into the same list as single names, so an empty list shows that neither
            // kind of request was made.
            Loads.Add(folder);
            return inner.LoadAll<T>(folder);
        }
    }
}
