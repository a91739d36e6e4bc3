using Glenspire.Engine;
using Glenspire.Engine.Animation;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI;
using Glenspire.Entity;

namespace Glenspire.Framework.Resources;

/// <summary>
/// The one entry through which the game loads assets by name: object templates, sprites, atlases,
/// animation controllers, texts and fonts, from the built-in resources or the asset bundles in the
/// order of <see cref="loadResourceFrom"/>. Keeps preloaded assets, sprites of downloaded textures
/// and starts asset-bundle loading. Names come from data and server patches, so a name that could
/// leave the resources ("..", rooted paths, drives) is refused and logged (once per name). All state belongs to
/// the current runtime; the component form lets a scene start the loader.
/// </summary>
public sealed class ResourceManager : Component
{
    /// <summary>The mode of the loader that <see cref="InitializeLoader"/> creates.</summary>
    public static KVLoadResourceFrom loadResourceFrom
    {
        get => Settings.Mode;
        set => Settings.Mode = value;
    }

    /// <summary>The folder of the asset-bundle files; loading starts only when it is set.</summary>
    public static string? AssetBundleDownloadPath
    {
        get => Settings.BundleFolder;
        set => Settings.BundleFolder = value;
    }

    /// <summary>The file name of the manifest bundle in that folder.</summary>
    public static string? AssetBundleManifestName
    {
        get => Settings.ManifestName;
        set => Settings.ManifestName = value;
    }

    /// <summary>True once asset-bundle loading has ended (at once in ResourceOnly); never turns false.</summary>
    public static bool IsInit
    {
        get => S.IsInit;
        private set => S.IsInit = value;
    }

    /// <summary>The built-in resources; the engine's templates and texts unless a test sets its own.</summary>
    public static IKVResourceSource BuiltIn
    {
        get => Settings.BuiltIn;
        set => Settings.BuiltIn = value;
    }

    /// <summary>The loader in use, or null before <see cref="InitializeLoader"/>.</summary>
    public static KVAssetLoader? AssetLoader => S.Loader;

    /// <summary>
    /// True when a resource name stays inside the resources; a refused name is logged, an empty
    /// one (nothing asked for) is not.
    /// </summary>
    public static bool IsSafeName(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }

        // A backslash would be a separator on Windows only; names use "/" everywhere.
        if (AssetNames.IsValid(name) && !name.Contains('\\'))
        {
            return true;
        }

        // Data names the same path again and again (every unit of a row); one line tells it.
        if (S.Refused.Add(name))
            KVShared.Log.Error("Refused resource name [{0}]", name);
        return false;
    }

    /// <summary>One asset of the kind through the loader, or null.</summary>
    public static T? Get<T>(string name) where T : class =>
        IsSafeName(name) ? Loader().LoadObjectSync<T>(name) : null;

    /// <summary>Every asset of the kind under a folder name through the loader.</summary>
    public static List<T> LoadAll<T>(string name) where T : class =>
        IsSafeName(name) ? Loader().LoadAllObjectSync<T>(name) : [];

    /// <summary>Loads an asset ahead and keeps it in the holds (never released) or the preloads; a missing asset is kept as null.</summary>
    public static void Preload(string name, bool cantUnload)
    {
        KVShared.Log.Info("{0} Load", name);
        var asset = Get<object>(name);
        (cantUnload ? S.Holds : S.Preloads).Add(asset);
    }

    /// <summary>Releases the preloads; the holds stay.</summary>
    public static void UnloadAllPreload() => S.Preloads.Clear();

    /// <summary>The number of preloaded and of held entries.</summary>
    public static (int Preloads, int Holds) PreloadCounts => (S.Preloads.Count, S.Holds.Count);

    public static KVPrefab? GetPrefab(string name) => Get<KVPrefab>(name);

    /// <summary>
    /// A new instance of the named template; when it does not exist, a new empty object of that name
    /// when <paramref name="emptyWhenMissing"/> is set, else "Can't Find Preafb. [{0}]" and null.
    /// </summary>
    public static GameObject? GetPrefabInstance(string name, bool emptyWhenMissing) => GetPrefabInstance(GameRuntime.Current, name, emptyWhenMissing);

    /// <summary>The same in the game of <paramref name="runtime"/>, where the empty object is made.</summary>
    public static GameObject? GetPrefabInstance(GameRuntime runtime, string name, bool emptyWhenMissing)
    {
        var prefab = GetPrefab(name);
        if (prefab is not null)
        {
            return prefab.Instantiate();
        }

        if (emptyWhenMissing)
        {
            if (name.Length > 0 && IsSafeName(name) && S.Missing.Add(name))
                KVShared.Log.Warn("No template [{0}]: an empty object stands in for it", name);
            return runtime.CreateObject(name);
        }

        KVShared.Log.Error("Can't Find Preafb. [{0}]", name);
        return null;
    }

    /// <summary>The sprite of a downloaded texture under that key, else the sprite of the path through its atlas.</summary>
    public static Sprite? GetSprite(string name) =>
        S.Downloaded.TryGetValue(name, out var sprite) ? sprite : KVSpritesLoader.GetSprite(name);

    public static RuntimeAnimatorController? GetAnimControler(string name) => Get<RuntimeAnimatorController>(name);

    /// <summary>
    /// Keeps a sprite of the whole texture (a texture name the renderer knows, such as a downloaded
    /// picture) under the key; the first texture of a key wins.
    /// </summary>
    public static void AddTexture(string key, string texture) => S.Downloaded.TryAdd(key, new Sprite(key, texture));

    /// <summary>
    /// Creates the loader once and starts asset-bundle loading: the listener's end marks
    /// <see cref="IsInit"/>. In ResourceOnly the end is reported at once; in a bundle mode loading
    /// starts when <see cref="AssetBundleDownloadPath"/> is set and has not started before.
    /// </summary>
    public static void InitializeLoader(KVAssetBundlesLoadingListener listener) => InitializeLoader(GameRuntime.Current, listener);

    /// <summary>The same for the game of <paramref name="runtime"/>.</summary>
    public static void InitializeLoader(GameRuntime runtime, KVAssetBundlesLoadingListener listener)
    {
        var state = runtime.State<ResourceState>();
        var settings = ResourceSettings.Of(runtime);
        var loader = state.Loader ??= new KVAssetLoader { Mode = settings.Mode };
        listener.EndCallbacks.Add(() => state.IsInit = true);
        if (KVAssetBundleManager.InitStarted || loader.Mode == KVLoadResourceFrom.ResourceOnly)
        {
            if (loader.Mode == KVLoadResourceFrom.ResourceOnly)
            {
                listener.EndLoadAssetBundles();
            }

            return;
        }

        if (string.IsNullOrEmpty(settings.BundleFolder))
        {
            return;
        }

        KVShared.Log.Info("AssetBundleDownloadPath : [" + settings.BundleFolder + "]");
        KVShared.Log.Info("AssetBundleManifestPath : [" + settings.ManifestName + "]");
        KVAssetBundleManager.BaseDownloadingURL = settings.BundleFolder;
        KVAssetBundleManager.Initialize(runtime, listener, settings.ManifestName);
    }

    /// <summary>Forgets the loader, the preloads, the downloaded sprites and the settings, for tests.</summary>
    internal static void Reset(IKVResourceSource builtIn)
    {
        S.Loader = null;
        loadResourceFrom = KVLoadResourceFrom.ResourceFirst;
        AssetBundleDownloadPath = null;
        AssetBundleManifestName = null;
        IsInit = false;
        BuiltIn = builtIn;
        S.Preloads.Clear();
        S.Holds.Clear();
        S.Downloaded.Clear();
        KVSpritesLoader.Reset();
    }

    protected override void OnCreated()
    {
        if (S.Loader is null)
        {
            InitializeLoader(new KVAssetBundlesLoadingListener());
        }
    }

    private static IKVResourceLoader Loader() => (S.Loader ??= new KVAssetLoader { Mode = loadResourceFrom }).Loader;

    private static ResourceState S => GameRuntime.Current.State<ResourceState>();

    private static ResourceSettings Settings => ResourceSettings.Of(GameRuntime.Current);

    /// <summary>What the resources of a game hold; one per runtime.</summary>
    private sealed class ResourceState
    {
        public List<object?> Preloads { get; } = [];

        public List<object?> Holds { get; } = [];

        public Dictionary<string, Sprite> Downloaded { get; } = new(StringComparer.Ordinal);

        public KVAssetLoader? Loader { get; set; }

        public bool IsInit { get; set; }

        /// <summary>Refused names already logged.</summary>
        public HashSet<string> Refused { get; } = new(StringComparer.Ordinal);

        /// <summary>Missing templates already logged.</summary>
        public HashSet<string> Missing { get; } = new(StringComparer.Ordinal);
    }
}
