using Glenspire.Engine.Audio;
using Glenspire.Engine.Net;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Resources;
using Glenspire.Framework.Session;
using Glenspire.Framework.Text;
using Glenspire.Framework.Time;
using Glenspire.Server;
using Glenspire.Server.Session;

namespace Glenspire.Shell;

/// <summary>
/// What <see cref="GameBoot.Install"/> installs, grouped by boot step. A setting left unset leaves that part of the
/// runtime as it is, so a scene booting inside the program keeps the program's audio and resources; the time
/// source is the exception and always follows the runtime's frame clock unless one is given.
/// </summary>
public sealed record GameBootOptions
{
    /// <summary>The folder of the asset-bundle files packaged with the app.</summary>
    public const string PackagedBundleFolder = "Bundles";

    /// <summary>
    /// The resources of a packaged game: built-in resources first, then the bundles of <see cref="PackagedBundleFolder"/>
    /// under this platform's manifest (named when called, for the platform the runtime runs on).
    /// </summary>
    public static GameBootOptions PackagedResources() => new()
    {
        ResourceMode = KVLoadResourceFrom.ResourceFirst,
        BundleFolder = PackagedBundleFolder,
        BundleManifest = KVAssetBundleUtility.GetPlatformName(),
    };

    /// <summary>Data source: the loader of the data root; wins over <see cref="DataSpace"/>.</summary>
    public KVEntityLoader? Data { get; init; }

    /// <summary>Data source: the kind of loader that opens the data root (phones always use the manifest loader).</summary>
    public EntitySpace? DataSpace { get; init; }

    /// <summary>Data source: the folder of the desktop loader; <see cref="KVSystemHost.dataPath"/> when unset.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Data source: format tags registered after every tag class of the game, when the data opens.</summary>
    public IReadOnlyList<KVStringOption> MoreFormatTags { get; init; } = [];

    /// <summary>Resources: the screens of "Canvases/" and the game's screen bindings become templates.</summary>
    public bool Screens { get; init; }

    /// <summary>Resources: templates may name the components of the engine and of the game.</summary>
    public bool TemplateComponents { get; init; }

    /// <summary>Resources: the built-in resources (the engine's templates and texts unless set).</summary>
    public IKVResourceSource? BuiltInResources { get; init; }

    /// <summary>Resources: the asset-bundle files (none unless set).</summary>
    public IKVAssetBundleProvider? Bundles { get; init; }

    /// <summary>Resources: the loader's order; when set, the loader starts and bundle loading begins.</summary>
    public KVLoadResourceFrom? ResourceMode { get; init; }

    /// <summary>Resources: the folder of the bundle files and the manifest bundle's file name.</summary>
    public string? BundleFolder { get; init; }

    /// <inheritdoc cref="BundleFolder"/>
    public string? BundleManifest { get; init; }

    /// <summary>Resources: called once bundle loading has ended.</summary>
    public Action? ResourcesReady { get; init; }

    /// <summary>Audio back end: when set, sound starts over on it and the sound root is made.</summary>
    public IAudioBackend? Audio { get; init; }

    /// <summary>Time source: the engine times of the named clocks; the runtime's frame clock when unset.</summary>
    public IKVTimeSource? Time { get; init; }

    /// <summary>Time source: the provider of the game's current time, when set.</summary>
    public KVDateTimeUtil.KVDateTime? Clock { get; init; }

    /// <summary>Server settings: when set, the server client is installed with them (the data's rows applied).</summary>
    public GameServerSettings? Server { get; init; }

    /// <summary>Server settings: the client's transport; the process's HTTP transport when unset.</summary>
    public IHttpTransport? ServerTransport { get; init; }

    /// <summary>Server settings: the client's view of the network; the system's when unset.</summary>
    public INetworkStatus? Network { get; init; }

    /// <summary>Server settings: the social sign-in provider; a stand-in that answers "cancelled" when unset.</summary>
    public ISocialSignIn? SocialSignIn { get; init; }

    /// <summary>Managers: these managers, in order, after the game object.</summary>
    public IReadOnlyList<KVManager> Managers { get; init; } = [];

    /// <summary>Managers: one of every manager class of the game instead of <see cref="Managers"/>.</summary>
    public bool AllManagers { get; init; }

    /// <summary>Managers: whether a component steps the managers every frame.</summary>
    public bool StepManagers { get; init; } = true;

    /// <summary>Game object: the title presses its own start button once the game may start (demo scenes, test beds).</summary>
    public bool PressStart { get; init; }

    /// <summary>Game object: a developer build, whose commands include the developer tools (the debug and cheat switches).</summary>
    public bool DeveloperBuild { get; init; }

    /// <summary>Game object: the session owner and target of commands, initialised first of the managers.</summary>
    public KVGame? Game { get; init; }
}
