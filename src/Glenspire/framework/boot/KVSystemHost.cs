using Glenspire.Engine;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Resources;
using Glenspire.Framework.Time;

namespace Glenspire.Framework.Boot;

/// <summary>
/// The engine component that starts the framework. When created it logs "AwakeSystem", opens the data root
/// (once per runtime; later hosts reuse it), registers the text-format tags and, with
/// <see cref="useKVManager"/> set, creates every manager; then every frame it steps the managers.
/// Settings are read at creation: make the host with <see cref="Create"/>, or add it to an inactive object,
/// set them, and activate the object.
/// </summary>
public sealed partial class KVSystemHost : Component
{
    /// <summary>The manifest of the data files for the manifest loader.</summary>
    public const string ManifestFile = "Data/manifest";

    // Where the program's data folder is does not change while it runs: found once.
    private static readonly Lazy<string> ProgramDataFolder = new(() => ContentFolders.Locate(AppContext.BaseDirectory)?.Data ?? "data/");

    /// <summary>Which loader opens the data root; phones always use the manifest loader.</summary>
    public EntitySpace entitySpaceType = EntitySpace.WindowsLoader;

    /// <summary>Whether this host creates and steps the managers.</summary>
    public bool useKVManager;

    /// <summary>The folder of the desktop loader: the data/ folder found from the program's folder unless set.</summary>
    public static string dataPath
    {
        get => S.DataPath ?? ProgramDataFolder.Value;
        set => S.DataPath = value;
    }

    /// <summary>The one data access of the runtime, created by the first host or the boot.</summary>
    public static KVSystem? system => S.System;

    private static HostState S => GameRuntime.Current.State<HostState>();

    /// <summary>The data root, opening it first when needed.</summary>
    public KVEntity rootSpace
    {
        get
        {
            InitEntitySpace();
            return KVSystem.GetFileRoot();
        }
    }

    /// <summary>Creates a host object with the given settings; the boot sequence runs before this returns.</summary>
    public static KVSystemHost Create(GameRuntime runtime, bool useKVManager,
        EntitySpace entitySpaceType = EntitySpace.WindowsLoader, string name = "KVSystem")
    {
        var holder = runtime.CreateObject(name);
        holder.SetActive(false);
        var host = holder.AddComponent<KVSystemHost>();
        host.useKVManager = useKVManager;
        host.entitySpaceType = entitySpaceType;
        holder.SetActive(true);
        return host;
    }

    /// <summary>Chooses the loader and creates the data access, once per runtime.</summary>
    public void InitEntitySpace()
    {
        if (IsPhone(Runtime.App.PlatformName))
            entitySpaceType = EntitySpace.MobileLoader;
        OpenDataRoot(Runtime, entitySpaceType);
    }

    /// <summary>
    /// Opens the data root with a loader of that kind (the manifest loader on phones), unless one is open:
    /// the desktop loader reads <paramref name="folder"/> (<see cref="dataPath"/> when null), the manifest loader
    /// the runtime's text assets. Gives the data access, or null when the kind is unknown (logged).
    /// </summary>
    public static KVSystem? OpenDataRoot(ObjectRuntime runtime, EntitySpace kind, string? folder = null)
    {
        if (runtime.State<HostState>().System is { } open)
            return open;
        if (IsPhone(runtime.App.PlatformName))
            kind = EntitySpace.MobileLoader;
        KVEntityLoader? loader = kind switch
        {
            EntitySpace.MobileLoader => new KVMobileEnvEntityLoader(ManifestFile, ReadAsset(runtime.Assets)),
            EntitySpace.WindowsLoader => new KVWindowsEntityLoader(folder ?? dataPath),
            _ => null,
        };
        if (loader is null)
        {
            KVShared.Log.Error("Fail InitEntitySpace");
            return null;
        }
        return OpenDataRoot(runtime, loader);
    }

    /// <summary>Opens the data root over the loader, replacing any open one.</summary>
    public static KVSystem OpenDataRoot(KVEntityLoader loader) => OpenDataRoot(GameRuntime.Current, loader);

    /// <summary>The same for the game of <paramref name="runtime"/>.</summary>
    public static KVSystem OpenDataRoot(ObjectRuntime runtime, KVEntityLoader loader)
    {
        var system = new KVSystem(loader);
        runtime.State<HostState>().System = system;
        KVShared.Log.Info("InitEntitySpace");
        return system;
    }

    /// <summary>Registers every text-format tag (a second registration is ignored by the registry).</summary>
    public void InitKVString() => RegisterFormatTags([]);

    protected override void OnCreated()
    {
        KVShared.Log.Info("AwakeSystem");
        var runtime = (GameRuntime)Runtime;
        BootSteps.UseEngineTime(runtime);
        InitEntitySpace();
        InitKVString();
        if (useKVManager)
            BootSteps.StartManagers(runtime, BootSteps.AllManagers());
    }

    protected override void OnFrame()
    {
        if (useKVManager)
            KVManager.Update();
    }

    /// <summary>The manifest loader's view of the engine's text assets.</summary>
    public static TextAssetReader ReadAsset(ITextAssetSource assets) =>
        name => assets.TryRead(name, out var text) ? text : null;

    private static bool IsPhone(string platformName) =>
        KVAssetBundleUtility.FromPlatformName(platformName) is KVPlatform.Android or KVPlatform.IPhone;

    private sealed class HostState
    {
        public KVSystem? System { get; set; }

        public string? DataPath { get; set; }
    }
}
